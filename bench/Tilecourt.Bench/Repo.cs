namespace Tilecourt.Bench;

internal static class Repo
{
    /// <summary>The folder that holds Tilecourt.sln, found from the working folder or the program's folder.</summary>
    public static string Root()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tilecourt.sln"))) return d.FullName;
        throw new InvalidOperationException("run the benchmark inside the repository");
    }
}
