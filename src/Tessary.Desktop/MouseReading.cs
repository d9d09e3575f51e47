using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;

namespace Tessary.Desktop;

/// <summary>
/// The mouse as the host reads it once per update. Reading it asks the X server where the pointer is (a round trip
/// every frame), yet the pointer, its buttons and its wheel change only with a mouse event, and where it stands in
/// the window only with a window event (moved, entered, left, focus). With an SDL event watch telling of those
/// events, a resting mouse is read again only after one came; without the watch it is read every time.
/// </summary>
internal sealed unsafe class MouseReading
{
    private const uint WindowEvent = 0x200, FirstMouseEvent = 0x400, LastMouseEvent = 0x4FF;
    private readonly Func<MouseState> _read;
    private MouseState _last;
    private int _stirred = 1;

    public MouseReading(Func<MouseState> read) => _read = read;

    /// <summary>True once events tell when the mouse may have changed; until then every call reads it.</summary>
    public bool FollowsEvents { get; internal set; }

    /// <summary>Watches SDL's events from now on; false when SDL or the call cannot be found.</summary>
    public bool TryFollowEvents()
    {
        if (FollowsEvents) return true;
        // SDL holds this reading for the life of the process, through a handle the collector never frees.
        var self = GCHandle.Alloc(this);
        FollowsEvents = SdlEventWatch.TryAdd(&OnEvent, GCHandle.ToIntPtr(self));
        if (!FollowsEvents) self.Free();
        return FollowsEvents;
    }

    /// <summary>The mouse now: read afresh unless no mouse or window event came since the last read.</summary>
    public MouseState Read()
    {
        if (FollowsEvents && Interlocked.Exchange(ref _stirred, 0) == 0) return _last;
        _last = _read();
        return _last;
    }

    /// <summary>An event that may change the mouse's state or where it stands in the window came.</summary>
    public void Stir() => Interlocked.Exchange(ref _stirred, 1);

    /// <summary>Stirs for an SDL event type that can move, press or turn the mouse, or move the window under it.</summary>
    public void Notice(uint sdlEventType)
    {
        if (sdlEventType == WindowEvent || sdlEventType is >= FirstMouseEvent and <= LastMouseEvent) Stir();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(nint userData, nint e)
    {
        ((MouseReading)GCHandle.FromIntPtr(userData).Target!).Notice((uint)Marshal.ReadInt32(e, 0));
        return 1;
    }
}
