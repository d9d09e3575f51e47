namespace Tessary.Desktop;

/// <summary>
/// Blocks until SDL has a window event for the loop (a key, the mouse, the window system) or a time has passed,
/// leaving the event queued for MonoGame's loop to take. SDL waits on the window system's connection only where
/// the video driver can (X11, Wayland, Windows, macOS) and no joystick or sensor is open; otherwise its wait
/// polls every millisecond, which costs more than the frames it saves, so <see cref="CanBlock"/> is false then.
/// </summary>
internal sealed unsafe class SdlEventWait
{
    private readonly delegate* unmanaged[Cdecl]<nint, int, int> _wait;
    private readonly delegate* unmanaged[Cdecl]<int> _joysticks;
    private readonly delegate* unmanaged[Cdecl]<int> _sensors;

    private SdlEventWait(nint wait, nint joysticks, nint sensors)
    {
        _wait = (delegate* unmanaged[Cdecl]<nint, int, int>)wait;
        _joysticks = (delegate* unmanaged[Cdecl]<int>)joysticks;
        _sensors = (delegate* unmanaged[Cdecl]<int>)sensors;
    }

    /// <summary>The wait on a driver that blocks on the window system; none elsewhere or without the calls.</summary>
    public static SdlEventWait? TryOpen(string? videoDriver)
    {
        if (videoDriver is not ("x11" or "wayland" or "windows" or "cocoa")) return null;
        var wait = SdlLibrary.Find("SDL_WaitEventTimeout");
        var joysticks = SdlLibrary.Find("SDL_NumJoysticks");
        if (wait == 0 || joysticks == 0) return null;
        return new SdlEventWait(wait, joysticks, SdlLibrary.Find("SDL_NumSensors"));
    }

    /// <summary>True while a wait would block rather than poll: no joystick or sensor is attached.</summary>
    public bool CanBlock => _joysticks() <= 0 && (_sensors is null || _sensors() <= 0);

    /// <summary>Returns when an event is queued or the time has passed, whichever comes first.</summary>
    public void Wait(TimeSpan time) => _wait(0, Math.Max(0, (int)Math.Ceiling(time.TotalMilliseconds)));
}
