using System.Reflection;

namespace GameTests.Architecture;

public sealed class ReferenceTests
{
    [Theory]
    [InlineData(typeof(Tessary.Engine))]  // the engine
    [InlineData(typeof(TileBoard))]       // the game
    public void The_engine_and_the_game_never_reference_the_graphics_library(Type inAssembly)
    {
        var refs = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.DoesNotContain(refs, r => r.StartsWith("MonoGame", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r.StartsWith("FontStashSharp", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r.StartsWith("Tessary.Desktop", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_engine_never_references_the_game()
    {
        var refs = typeof(Tessary.Engine).Assembly.GetReferencedAssemblies().Select(a => a.Name!);
        Assert.DoesNotContain("Tilecourt.Game", refs);
    }
}
