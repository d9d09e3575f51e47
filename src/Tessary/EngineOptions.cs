using Tessary.Logging;
using Tessary.Prefs;
using Tessary.Text;
using Tessary.Timing;

namespace Tessary;

/// <summary>
/// What an engine is built with. Everything has a default, so a test's engine can be built with none: seed 0, the
/// manual clock, the data folder beside the program, a fresh log, preferences in memory, and text measured by
/// estimate.
/// </summary>
public sealed record EngineOptions
{
    /// <summary>Seeds the engine's one random generator: the same seed gives the same game.</summary>
    public int Seed { get; init; }

    /// <summary>The clock's source of real time; none runs the clock by hand (tests, headless runs).</summary>
    public IRealTimeSource? RealTime { get; init; }

    /// <summary>The folder assets load from; none means the "data" folder beside the program.</summary>
    public string? DataRoot { get; init; }

    /// <summary>The log, when the caller attached sinks to it first (so that building the services can log).</summary>
    public Log? Log { get; init; }

    /// <summary>The preferences store; none keeps the values in memory only.</summary>
    public PreferencesStore? Prefs { get; init; }

    /// <summary>The folder the player's own files are written to (beside the preferences); none writes none.</summary>
    public string? UserFolder { get; init; }

    /// <summary>Measures text with the real fonts; none measures by estimate.</summary>
    public ITextMeasurer? Text { get; init; }

    /// <summary>The data folder beside the program: where the application ships its data.</summary>
    public static string DataBesideProgram => Path.Combine(AppContext.BaseDirectory, "data");
}
