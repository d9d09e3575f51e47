using System.Runtime.InteropServices;

namespace Tessary.Desktop;

/// <summary>
/// Blocks until SDL has a window event for the loop (a key, the mouse, the window system) or a time has passed,
/// leaving the event queued for MonoGame's loop to take. SDL waits on the window system's connection only where
/// the video driver can (X11, Wayland, Windows, macOS) and no joystick or sensor is open; otherwise its wait
/// polls every millisecond, which costs more than the frames it saves, so <see cref="CanBlock"/> is false then.
/// </summary>
internal sealed class SdlEventWait
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WaitEventTimeout(IntPtr sdlEvent, int timeoutMs);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DeviceCount();

    private readonly WaitEventTimeout _wait;
    private readonly DeviceCount _joysticks;
    private readonly DeviceCount? _sensors;

    private SdlEventWait(WaitEventTimeout wait, DeviceCount joysticks, DeviceCount? sensors)
    {
        _wait = wait;
        _joysticks = joysticks;
        _sensors = sensors;
    }

    /// <summary>The wait on a driver that blocks on the window system; none elsewhere or without the calls.</summary>
    public static SdlEventWait? TryOpen(string? videoDriver)
    {
        if (videoDriver is not ("x11" or "wayland" or "windows" or "cocoa")) return null;
        var wait = SdlLibrary.Find<WaitEventTimeout>("SDL_WaitEventTimeout");
        var joysticks = SdlLibrary.Find<DeviceCount>("SDL_NumJoysticks");
        if (wait is null || joysticks is null) return null;
        return new SdlEventWait(wait, joysticks, SdlLibrary.Find<DeviceCount>("SDL_NumSensors"));
    }

    /// <summary>True while a wait would block rather than poll: no joystick or sensor is attached.</summary>
    public bool CanBlock => _joysticks() <= 0 && (_sensors?.Invoke() ?? 0) <= 0;

    /// <summary>Returns when an event is queued or the time has passed, whichever comes first.</summary>
    public void Wait(TimeSpan time) => _wait(IntPtr.Zero, Math.Max(0, (int)Math.Ceiling(time.TotalMilliseconds)));
}
