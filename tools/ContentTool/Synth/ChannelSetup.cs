namespace ContentTool.Synth;

/// <summary>
/// How one MIDI channel is set up before the first note: the SoundFont preset (bank and program), channel volume,
/// pan (0 left, 64 centre, 127 right) and the reverb and chorus sends. Channel 9 is the drum kit.
/// </summary>
public sealed record ChannelSetup(int Channel, int Bank, int Program, int Volume = 100, int Pan = 64, int Reverb = 30, int Chorus = 0)
{
    public const int DrumChannel = 9;

    public static ChannelSetup Drums(int reverb = 20) => new(DrumChannel, 128, 0, Reverb: reverb);
}
