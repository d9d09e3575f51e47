using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Tessary.Audio;
using Tessary.Logging;

namespace Tessary.Desktop;

/// <summary>
/// Plays the engine's sounds on the sound device through MonoGame's audio (OpenAL Soft). A clip is uploaded to the
/// device once, the first time it plays. Short clips play on reusable one-shot voices, at most
/// <see cref="MaxOneShots"/> at a time: when all are sounding, the oldest yields to the new sound. A streamed clip
/// (music) is decoded piece by piece into a queue of a few buffers, topped up at every <see cref="Update"/>, and a
/// looping stream goes back to its start inside the buffer it is filling, so the loop has no gap. A stream at
/// volume 0 (music switched off) is paused where it stands, so no decoding goes on that nobody hears; it goes on
/// from there when its volume comes back. While the game allows it (<see cref="MaySleep"/>) and no voice is heard,
/// the device's mixing is stopped; the next sound started wakes it first.
/// </summary>
public sealed class OpenAlAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>OpenAL has 256 sources here; the one-shots keep well inside them.</summary>
    public const int MaxOneShots = 32;

    private readonly List<OneShot> _oneShots = new(MaxOneShots);
    private readonly List<Stream> _streams = new(2);
    private long _started;
    private OpenAlDeviceSleep? _sleep;
    private bool _asleep;

    private OpenAlAudioBackend() { }

    /// <summary>
    /// Opens the sound device. Without one (MonoGame throws at the first sound call, and audio then stays failed for
    /// the process) it logs one warning and returns a silent backend, which is used from then on.
    /// </summary>
    public static IAudioBackend Open(Log log, Timing.FrameClock clock)
    {
        try
        {
            // The first sound call opens the device; a silent frame makes that call here, once.
            using var probe = new SoundEffect(new byte[4], 44100, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            instance.Volume = 0;
            var sleep = OpenAlDeviceSleep.Find();
            // A device left stopped by an earlier backend of this process (see StopMixing) mixes again.
            sleep?.Resume();
            return new OpenAlAudioBackend { _sleep = sleep };
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            var reason = e is TypeInitializationException { InnerException: { } inner } ? inner.Message : e.Message;
            log.Warning($"No sound device ({reason}): the game plays silently.");
            return new SilentAudioBackend(clock);
        }
    }

    public string Name => "openal";

    public int PlayingVoices
    {
        get
        {
            int n = 0;
            foreach (var v in _oneShots)
                if (v.IsSounding) n++;
            foreach (var s in _streams)
                if (s.IsSounding) n++;
            return n;
        }
    }

    public bool MaySleep { get; set; }

    /// <summary>True while the device's mixing is stopped.</summary>
    public bool IsAsleep => _asleep;

    public AudioVoice Start(SoundClip clip, bool loop, float volume)
    {
        if (!clip.IsLoaded) return default;
        Wake();
        if (clip.IsStreamed) return StartStream(clip, loop, volume);
        if (clip.Pcm is not { Length: > 0 }) return default;
        var effect = clip.BackendData as SoundEffect;
        if (effect is null || effect.IsDisposed)
        {
            effect = new SoundEffect(MemoryMarshal.AsBytes(clip.Pcm.AsSpan()).ToArray(), clip.SampleRate,
                clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            clip.BackendData = effect;
        }
        var voice = TakeOneShot(effect);
        try
        {
            voice.Play(effect, loop, volume, ++_started);
        }
        catch (InstancePlayLimitException)
        {
            // The device has no source left for it (other programs' sounds count too): this one sound is skipped.
            return default;
        }
        return new AudioVoice(voice, voice.Ticket);
    }

    // A free voice that last played this sound keeps its instance; else a new voice while there is room; else a
    // free voice of another sound; else the voice that started first yields.
    private OneShot TakeOneShot(SoundEffect effect)
    {
        OneShot? freeOther = null, oldest = null;
        foreach (var v in _oneShots)
        {
            if (!v.IsSounding)
            {
                if (v.Effect == effect) return v;
                freeOther ??= v;
            }
            if (oldest is null || v.StartOrder < oldest.StartOrder) oldest = v;
        }
        if (_oneShots.Count < MaxOneShots)
        {
            var v = new OneShot();
            _oneShots.Add(v);
            return v;
        }
        return freeOther ?? oldest!;
    }

    private AudioVoice StartStream(SoundClip clip, bool loop, float volume)
    {
        Stream? slot = null;
        foreach (var s in _streams)
            if (!s.IsSounding) { slot = s; break; }
        if (slot is null) _streams.Add(slot = new Stream());
        slot.Start(clip, loop, volume);
        return new AudioVoice(slot, slot.Ticket);
    }

    /// <summary>
    /// Tops up the music's buffers, and stops or restarts the device's mixing as <see cref="MaySleep"/> and the
    /// voices heard allow; the host calls it once per frame on the main thread.
    /// </summary>
    public void Update()
    {
        foreach (var s in _streams) s.Feed();
        if (_sleep is null) return;
        if (!MaySleep) Wake();
        else if (!_asleep && !AnyHeard())
        {
            _sleep.Pause();
            _asleep = true;
        }
    }

    /// <summary>
    /// How long the streams can go without <see cref="Update"/> and keep a buffer in hand: the sound queued beyond
    /// the buffer playing now, less one buffer; infinity when no stream is playing.
    /// </summary>
    public double SecondsUntilFeed
    {
        get
        {
            double least = double.PositiveInfinity;
            foreach (var s in _streams)
                if (s.QueuedSeconds is { } queued) least = Math.Min(least, Math.Max(0, queued - s.BufferSeconds));
            return least;
        }
    }

    private void Wake()
    {
        if (!_asleep) return;
        _sleep!.Resume();
        _asleep = false;
    }

    // A voice that plays, counting a stream paused for its silence as not heard.
    private bool AnyHeard()
    {
        foreach (var v in _oneShots)
            if (v.IsSounding) return true;
        foreach (var s in _streams)
            if (s.IsSounding && !s.IsPaused) return true;
        return false;
    }

    /// <summary>
    /// For a host that closes the device for good once the voices are disposed: stops the device's mixing on a thread
    /// of the pool, and returns at once. Stopping waits for the mixer thread to wake from its sleep (up to a mixing
    /// period); begun here, that wait passes while the window and its graphics close, instead of inside MonoGame's
    /// closing of the device, which then finds the mixing stopped. No voice is left to be heard, so nothing is cut.
    /// The task ends once the mixing has stopped.
    /// </summary>
    public Task StopMixing()
    {
        if (_sleep is not { } sleep || _asleep) return Task.CompletedTask;
        _asleep = true;
        return Task.Run(sleep.Pause);
    }

    public void Dispose()
    {
        Wake();
        foreach (var v in _oneShots) v.Dispose();
        foreach (var s in _streams) s.Dispose();
        _oneShots.Clear();
        _streams.Clear();
    }

    private sealed class OneShot : IAudioVoiceSlot, IDisposable
    {
        private SoundEffectInstance? _instance;

        public int Ticket { get; private set; }
        public long StartOrder { get; private set; }
        public SoundEffect? Effect { get; private set; }

        public bool IsSounding => _instance is { IsDisposed: false, State: SoundState.Playing };

        public void Play(SoundEffect effect, bool loop, float volume, long order)
        {
            if (_instance is not null && Effect != effect)
            {
                _instance.Dispose();
                _instance = null;
            }
            _instance ??= effect.CreateInstance();
            Effect = effect;
            _instance.Stop();
            _instance.IsLooped = loop;
            _instance.Volume = volume;
            _instance.Play();
            Ticket++;
            StartOrder = order;
        }

        public bool IsPlaying(int ticket) => ticket == Ticket && IsSounding;

        public void SetVolume(int ticket, float volume)
        {
            if (ticket == Ticket && _instance is { IsDisposed: false }) _instance.Volume = volume;
        }

        public void Stop(int ticket)
        {
            if (ticket == Ticket && _instance is { IsDisposed: false }) _instance.Stop();
        }

        public void Dispose() => _instance?.Dispose();
    }

    private sealed class Stream : IAudioVoiceSlot, IDisposable
    {
        private const int QueuedBuffers = 4;
        private const int FramesPerBuffer = 4096;

        private DynamicSoundEffectInstance? _instance;
        private IPcmStream? _pcm;
        private int _rate, _channels;
        private bool _loop, _ended, _stopped = true, _paused;
        private short[] _samples = [];
        private byte[] _bytes = [];

        public int Ticket { get; private set; }

        public bool IsSounding => !_stopped && _instance is { IsDisposed: false } i && (!_ended || i.PendingBufferCount > 0);

        /// <summary>Seconds of one full buffer.</summary>
        public double BufferSeconds => _rate > 0 ? (double)FramesPerBuffer / _rate : 0;

        /// <summary>Sound queued beyond the buffer playing now, while the stream is fed; none otherwise.</summary>
        public double? QueuedSeconds =>
            _stopped || _paused || _ended || _instance is not { IsDisposed: false } i ? null : Math.Max(0, i.PendingBufferCount - 1) * BufferSeconds;

        public void Start(SoundClip clip, bool loop, float volume)
        {
            Close();
            if (_instance is null || _rate != clip.SampleRate || _channels != clip.Channels)
            {
                _instance?.Dispose();
                _rate = clip.SampleRate;
                _channels = clip.Channels;
                _instance = new DynamicSoundEffectInstance(_rate, _channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                _samples = new short[FramesPerBuffer * _channels];
                _bytes = new byte[_samples.Length * 2];
            }
            _pcm = clip.OpenStream();
            _loop = loop;
            _ended = false;
            _stopped = false;
            Ticket++;
            _paused = false;
            _instance.Volume = volume;
            Feed();
            _instance.Play();
            PauseWhenSilent(volume);
        }

        public void Feed()
        {
            if (_stopped || _paused || _instance is null || _pcm is null) return;
            while (!_ended && _instance.PendingBufferCount < QueuedBuffers)
            {
                int filled = Fill();
                if (filled == 0)
                {
                    _ended = true;
                    break;
                }
                MemoryMarshal.AsBytes(_samples.AsSpan(0, filled)).CopyTo(_bytes);
                _instance.SubmitBuffer(_bytes, 0, filled * 2);
            }
            if (_ended && _instance.PendingBufferCount == 0) Close();
        }

        // One buffer's worth: a looping stream starts again within the same buffer when it reaches its end.
        private int Fill()
        {
            int filled = 0;
            bool rewound = false;
            while (filled < _samples.Length)
            {
                int n = _pcm!.Read(_samples.AsSpan(filled));
                if (n > 0)
                {
                    filled += n;
                    rewound = false;
                    continue;
                }
                if (!_loop || rewound) break;
                _pcm.Rewind();
                rewound = true;
            }
            // Whole frames only.
            return filled - filled % _channels;
        }

        public bool IsPlaying(int ticket) => ticket == Ticket && IsSounding;

        public void SetVolume(int ticket, float volume)
        {
            if (ticket != Ticket || _stopped || _instance is not { IsDisposed: false }) return;
            _instance.Volume = volume;
            PauseWhenSilent(volume);
        }

        /// <summary>True while the stream is paused for being silent.</summary>
        public bool IsPaused => _paused;

        private void PauseWhenSilent(float volume)
        {
            if (_instance is null) return;
            if (volume <= 0 && !_paused)
            {
                _instance.Pause();
                _paused = true;
            }
            else if (volume > 0 && _paused)
            {
                _paused = false;
                Feed();
                _instance.Resume();
            }
        }

        public void Stop(int ticket)
        {
            if (ticket == Ticket) Close();
        }

        private void Close()
        {
            _stopped = true;
            _paused = false;
            if (_instance is { IsDisposed: false }) _instance.Stop();
            _pcm?.Dispose();
            _pcm = null;
        }

        public void Dispose()
        {
            Close();
            _instance?.Dispose();
        }
    }
}
