namespace ContentTool.Synth;

/// <summary>A pitch-bend message at a time: <paramref name="Semitones"/> within the default ±2 semitone range.</summary>
public sealed record BendEvent(int Channel, double TimeSeconds, double Semitones);
