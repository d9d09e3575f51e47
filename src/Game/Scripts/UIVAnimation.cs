using Tessary.Scene;

/// <summary>The role panel of the two name modes: it hears about merges and the best tile after each move.</summary>
public sealed class UIVAnimation : Behaviour
{
    /// <summary>The best tile's display name after a changing move; an empty or absent name is ignored.</summary>
    public void SetCurrState(string? text)
    {
    }

    /// <summary>A merge produced a tile of this level.</summary>
    public void PostEvent(TileState state)
    {
    }

    public void ResetGameState()
    {
    }

    public void StartGame()
    {
    }
}
