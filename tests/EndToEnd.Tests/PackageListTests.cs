namespace EndToEndTests;

/// <summary>
/// What a newcomer installs to run the window tests is written in three places: README.md, .ci/run and the
/// message a window test fails with. They must name the same packages.
/// </summary>
public sealed class PackageListTests
{
    [Fact]
    public void The_readme_the_ci_script_and_the_window_tests_name_the_same_packages()
    {
        var expected = Words(VirtualScreen.Packages);

        var readme = File.ReadAllLines(Path.Combine(RepoPaths.Root, "README.md"))
            .Where(l => l.Contains("apt-get install ", StringComparison.Ordinal)).ToList();
        Assert.True(readme.Count == 1, $"README.md has {readme.Count} apt-get install lines, one expected");
        Assert.Equal(expected, Words(readme[0][(readme[0].IndexOf("apt-get install ", StringComparison.Ordinal) + 16)..]));

        var ci = File.ReadAllLines(Path.Combine(RepoPaths.Root, ".ci", "run")).Single(l => l.StartsWith("packages=", StringComparison.Ordinal));
        Assert.Equal(expected, Words(ci["packages=".Length..].Trim('"')));
    }

    private static SortedSet<string> Words(string list) =>
        new(list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => w.Trim('`')), StringComparer.Ordinal);
}
