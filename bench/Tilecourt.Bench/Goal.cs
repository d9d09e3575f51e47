namespace Tilecourt.Bench;

/// <summary>One figure the benchmark reports against its goal, printed together at the end of a run.</summary>
internal sealed record Goal(string Figure, string Measured, string Target, bool Met)
{
    private static readonly List<Goal> All = new();

    public static void Add(string figure, string measured, string target, bool met) =>
        All.Add(new Goal(figure, measured, target, met));

    /// <summary>Prints every goal of the run with met or not; returns how many were not met.</summary>
    public static int PrintAll()
    {
        if (All.Count == 0) return 0;
        Console.WriteLine();
        Console.WriteLine("goals:");
        int w = All.Max(g => g.Figure.Length), m = All.Max(g => g.Measured.Length);
        foreach (var g in All)
            Console.WriteLine($"  {g.Figure.PadRight(w)}  {g.Measured.PadRight(m)}  goal {g.Target,-22} {(g.Met ? "met" : "NOT met")}");
        return All.Count(g => !g.Met);
    }
}
