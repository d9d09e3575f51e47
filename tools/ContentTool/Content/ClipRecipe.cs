using ContentTool.Synth;

namespace ContentTool.Content;

/// <summary>
/// How one mono clip is made: the notes rendered on set-up channels, then cut to at most <see cref="MaxSeconds"/>
/// with a <see cref="FadeSeconds"/> fade, optionally softened by a low-pass and given a decay, and levelled to the note loudness plus
/// <see cref="LevelDb"/>. <see cref="ClipPath"/> is the path below data/ without extension.
/// </summary>
public sealed record ClipRecipe(string ClipPath, IReadOnlyList<ChannelSetup> Channels, IReadOnlyList<NoteEvent> Notes,
    double RenderSeconds, double MaxSeconds, double FadeSeconds)
{
    public IReadOnlyList<BendEvent> Bends { get; init; } = [];
    public double LowPassHz { get; init; }
    public double LevelDb { get; init; }

    /// <summary>When above zero, the clip dies away exponentially with this time constant from its onset.</summary>
    public double DecaySeconds { get; init; }

    /// <summary>The MIDI key the clip should sound at, for the pitch report; none for unpitched clips.</summary>
    public int? ExpectedKey { get; init; }
}
