/// <summary>
/// The repository's folders, found by walking up from the working folder or the program's folder to the folder
/// holding the solution. Shared by the test projects and the benchmark, which build their engines on the
/// repository's data folder.
/// </summary>
internal static class RepoPaths
{
    public static readonly string Root = FindRoot();
    public static string Data => Path.Combine(Root, "data");
    public static string Source => Path.Combine(Root, "src");
    public static string Fonts => Path.Combine(Data, "Fonts");

    /// <summary>A path relative to the repository root, with forward slashes, for failure messages.</summary>
    public static string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    private static string FindRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tilecourt.sln"))) return d.FullName;
        throw new InvalidOperationException($"No folder holding Tilecourt.sln above {AppContext.BaseDirectory}; run inside the repository.");
    }
}
