using Microsoft.Xna.Framework;
using Tessary;
using Tessary.Assets;
using Tessary.Audio;
using Tessary.Desktop;
using Tessary.Logging;

namespace TessaryTests.Desktop;

/// <summary>
/// The sound device backend on whatever device OpenAL Soft opens here (the null device on CI). Where none opens,
/// the backend must have fallen back to silence with one warning.
/// </summary>
[Collection("SoundDevice")]
public sealed class OpenAlAudioBackendTests
{
    private static readonly SoundClip Long = SoundClip.FromPcm("long", 44100, 1, new short[44100 * 5]);

    private static (IAudioBackend, Log) Open()
    {
        var log = new Log();
        return (OpenAlAudioBackend.Open(log, new Tessary.Timing.FrameClock()), log);
    }

    [Fact]
    public void One_shots_are_capped_and_the_oldest_yields_to_a_new_sound()
    {
        var (backend, log) = Open();
        if (backend is not OpenAlAudioBackend device)
        {
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("No sound device"));
            return;
        }
        using var _ = device;
        Assert.Equal("openal", device.Name);
        var voices = Enumerable.Range(0, OpenAlAudioBackend.MaxOneShots + 8).Select(_ => device.Start(Long, false, 0.1f)).ToList();
        Assert.Equal(OpenAlAudioBackend.MaxOneShots, device.PlayingVoices);
        Assert.All(voices.Take(8), v => Assert.False(v.IsPlaying));
        Assert.All(voices.Skip(8), v => Assert.True(v.IsPlaying));
        voices[0].Stop(); // a handle whose voice was taken over stops nothing
        Assert.True(voices[^1].IsPlaying);
        Assert.Equal(OpenAlAudioBackend.MaxOneShots, device.PlayingVoices);
        voices[^1].Stop();
        Assert.False(voices[^1].IsPlaying);
    }

    [Fact]
    public void Music_streams_on_past_its_end_when_it_loops_and_stops_at_its_end_when_it_does_not()
    {
        var (backend, _) = Open();
        if (backend is not OpenAlAudioBackend device) return;
        using var __ = device;
        var file = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Audio", "packed.wav"); // one second
        var clip = ImaAdpcmWav.OpenStreamed(file, "music");
        var looping = device.Start(clip, true, 0.1f);
        var once = device.Start(clip, false, 0.1f);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(1.8))
        {
            FrameworkDispatcher.Update();
            device.Update();
            Thread.Sleep(10);
        }
        Assert.True(looping.IsPlaying);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void Music_at_volume_zero_is_paused_where_it_stands_and_goes_on_when_its_volume_comes_back()
    {
        var (backend, _) = Open();
        if (backend is not OpenAlAudioBackend device) return;
        using var __ = device;
        int reads = 0;
        var clip = SoundClip.Streamed("counted", 44100, 1, 44100, () => new CountingStream(() => reads++));
        var voice = device.Start(clip, true, 0f);
        int afterStart = reads;

        Pump(device, 0.5);
        Assert.True(voice.IsPlaying);
        Assert.Equal(afterStart, reads); // muted: nothing decoded

        voice.SetVolume(0.1f);
        Pump(device, 0.5);
        Assert.True(voice.IsPlaying);
        Assert.True(reads > afterStart);
    }

    [Fact]
    public void Allowed_to_sleep_the_device_stops_mixing_while_nothing_is_heard_and_wakes_for_the_next_sound()
    {
        var (backend, _) = Open();
        if (backend is not OpenAlAudioBackend device) return;
        using var __ = device;
        var muted = device.Start(SoundClip.Streamed("counted", 44100, 1, 44100, () => new CountingStream(() => { })), true, 0f);
        device.Update();
        Assert.False(device.IsAsleep); // not allowed yet

        device.MaySleep = true;
        device.Update();
        Assert.True(device.IsAsleep); // muted music is not heard
        Assert.True(muted.IsPlaying);

        var note = device.Start(SoundClip.FromPcm("short", 44100, 1, new short[4410]), false, 0.1f);
        Assert.False(device.IsAsleep);
        Assert.True(note.IsPlaying);
        device.Update();
        Assert.False(device.IsAsleep); // the note is heard
        Pump(device, 0.5);
        Assert.False(note.IsPlaying); // it played out on a device that mixed
        Assert.True(device.IsAsleep);

        device.MaySleep = false;
        device.Update();
        Assert.False(device.IsAsleep);
    }

    [Fact]
    public async Task A_device_whose_mixing_was_stopped_for_closing_mixes_again_for_the_next_backend()
    {
        var (backend, _) = Open();
        if (backend is not OpenAlAudioBackend first) return;
        first.Dispose();
        await first.StopMixing();

        using var device = (OpenAlAudioBackend)Open().Item1;
        var note = device.Start(SoundClip.FromPcm("short", 44100, 1, new short[4410]), false, 0.1f);
        Assert.True(note.IsPlaying);
        Pump(device, 0.5);
        Assert.False(note.IsPlaying); // it played out: the device mixed
    }

    private static void Pump(OpenAlAudioBackend device, double seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            FrameworkDispatcher.Update();
            device.Update();
            Thread.Sleep(10);
        }
    }

    /// <summary>An endless quiet tone that counts the reads made of it.</summary>
    private sealed class CountingStream(Action onRead) : IPcmStream
    {
        public int Read(Span<short> into)
        {
            onRead();
            into.Fill(100);
            return into.Length;
        }

        public void Rewind() { }

        public void Dispose() { }
    }
}
