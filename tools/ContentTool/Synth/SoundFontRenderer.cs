using MeltySynth;

namespace ContentTool.Synth;

/// <summary>
/// Renders note lists to stereo PCM with MeltySynth. Every render starts a fresh synthesizer, so the same notes give
/// the same samples on every run. Messages are applied between render slices, so their timing is exact to the
/// synthesizer's block (64 samples, 1.5 ms).
/// </summary>
public sealed class SoundFontRenderer
{
    public const int SampleRate = 44100;

    private readonly SoundFont _soundFont;

    public SoundFontRenderer(string soundFontPath) => _soundFont = new SoundFont(soundFontPath);

    /// <summary>Returns left and right channels of <paramref name="seconds"/> of audio.</summary>
    public float[][] Render(IReadOnlyList<ChannelSetup> channels, IReadOnlyList<NoteEvent> notes, double seconds,
        IReadOnlyList<BendEvent>? bends = null)
    {
        var synth = new Synthesizer(_soundFont, new SynthesizerSettings(SampleRate) { EnableReverbAndChorus = true });
        foreach (var c in channels)
        {
            if (c.Channel != ChannelSetup.DrumChannel)
            {
                synth.ProcessMidiMessage(c.Channel, 0xB0, 0, c.Bank); // bank select
                synth.ProcessMidiMessage(c.Channel, 0xC0, c.Program, 0);
            }
            synth.ProcessMidiMessage(c.Channel, 0xB0, 7, c.Volume);
            synth.ProcessMidiMessage(c.Channel, 0xB0, 10, c.Pan);
            synth.ProcessMidiMessage(c.Channel, 0xB0, 91, c.Reverb);
            synth.ProcessMidiMessage(c.Channel, 0xB0, 93, c.Chorus);
        }

        var messages = new List<(int Sample, int Order, Action Send)>();
        foreach (var n in notes)
        {
            var on = ToSample(n.StartSeconds);
            messages.Add((on, 1, () => synth.NoteOn(n.Channel, n.Key, n.Velocity)));
            messages.Add((Math.Max(on + 1, ToSample(n.StartSeconds + n.DurationSeconds)), 0, () => synth.NoteOff(n.Channel, n.Key)));
        }
        foreach (var b in bends ?? [])
        {
            var value = (int)Math.Round(8192 + b.Semitones / 2.0 * 8192);
            value = Math.Clamp(value, 0, 16383);
            messages.Add((ToSample(b.TimeSeconds), 0, () => synth.ProcessMidiMessage(b.Channel, 0xE0, value & 0x7F, value >> 7)));
        }
        // Stable order: by time, note-offs before note-ons at the same moment, then as listed.
        var ordered = messages.Select((m, i) => (m, i)).OrderBy(x => x.m.Sample).ThenBy(x => x.m.Order).ThenBy(x => x.i)
            .Select(x => x.m).ToList();

        var length = ToSample(seconds);
        var left = new float[length];
        var right = new float[length];
        var position = 0;
        foreach (var m in ordered)
        {
            var until = Math.Min(m.Sample, length);
            if (until > position)
            {
                synth.Render(left.AsSpan(position, until - position), right.AsSpan(position, until - position));
                position = until;
            }
            if (m.Sample < length) m.Send();
        }
        if (position < length) synth.Render(left.AsSpan(position), right.AsSpan(position));
        return [left, right];
    }

    private static int ToSample(double seconds) => (int)Math.Round(seconds * SampleRate);
}
