namespace ContentTool.Synth;

/// <summary>One note: a MIDI key pressed on a channel at a time, held for a duration (both in seconds).</summary>
public sealed record NoteEvent(int Channel, int Key, int Velocity, double StartSeconds, double DurationSeconds);
