using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessary.Desktop;

/// <summary>
/// Tells the host when the window system needs the window drawn again although the scene did not change: the
/// window was shown, exposed (uncovered, or its contents lost), restored, maximised or resized. An idle game then
/// draws only on change and on these events, never on a timer. Read through an SDL event watch; without SDL (or
/// the call) nothing is installed and the host falls back to redrawing an idle window now and then.
/// </summary>
internal static unsafe class SdlWindowEvents
{
    private const uint WindowEvent = 0x200;
    // SDL_WindowEventID values that leave the window needing its contents again.
    private const byte Shown = 1, Exposed = 3, Resized = 5, SizeChanged = 6, Maximized = 8, Restored = 9;
    private static int _pending;

    /// <summary>True once the watch is installed.</summary>
    public static bool IsActive { get; private set; }

    public static bool TryInstall()
    {
        if (IsActive) return true;
        IsActive = SdlEventWatch.TryAdd(&OnEvent);
        return IsActive;
    }

    // SDL_WindowEvent: type, timestamp, windowID (4 bytes each), then the event id (1 byte).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(nint userData, nint e)
    {
        if ((uint)Marshal.ReadInt32(e, 0) != WindowEvent) return 1;
        byte id = Marshal.ReadByte(e, 12);
        if (id is Shown or Exposed or Resized or SizeChanged or Maximized or Restored) Interlocked.Exchange(ref _pending, 1);
        return 1;
    }

    /// <summary>True when such an event came since the last call.</summary>
    public static bool TakeRedrawRequest() => Interlocked.Exchange(ref _pending, 0) == 1;
}
