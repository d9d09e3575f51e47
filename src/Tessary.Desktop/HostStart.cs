using Tessary.Audio;

namespace Tessary.Desktop;

/// <summary>
/// What a window is opened for: the engine (its scene still to be built, see <see cref="DesktopHostOptions.Prepare"/>)
/// and how the host runs it. Both can be made on a loading thread while the window system starts. Making one starts
/// opening the sound device, unless the options say no sound: it opens meanwhile, on a thread of the pool.
/// </summary>
public sealed class HostStart
{
    public HostStart(Engine engine, DesktopHostOptions options)
    {
        Engine = engine;
        Options = options;
        Sound = options.Audio ? Task.Run(() => OpenAlAudioBackend.Open(engine.Log, engine.Clock)) : null;
    }

    public Engine Engine { get; }

    public DesktopHostOptions Options { get; }

    /// <summary>The sound device being opened (the silent backend when none could be); none without sound.</summary>
    internal Task<IAudioBackend>? Sound { get; }
}
