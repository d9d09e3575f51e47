using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessary.Desktop;

/// <summary>
/// Left mouse button presses and releases as SDL reports them, in order, through an SDL event watch. MonoGame only
/// offers the button's state at the moment it is read, so a click shorter than one update would be lost; the
/// watch keeps every press and release. Without SDL (or the call) nothing is installed and polling stays in charge.
/// </summary>
internal static unsafe class SdlMouseButtons
{
    public readonly record struct Change(bool Down, float X, float Y);

    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private static readonly object Gate = new();
    private static readonly List<Change> Pending = new();

    /// <summary>True once the watch is installed.</summary>
    public static bool IsActive { get; private set; }

    public static bool TryInstall()
    {
        if (IsActive) return true;
        IsActive = SdlEventWatch.TryAdd(&OnEvent);
        return IsActive;
    }

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding (1 byte
    // each), then x and y (4 bytes each) in window coordinates.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(nint userData, nint e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        if (type is not (MouseButtonDown or MouseButtonUp)) return 1;
        if (Marshal.ReadByte(e, 16) != LeftButton) return 1;
        var change = new Change(type == MouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
        lock (Gate) Pending.Add(change);
        return 1;
    }

    /// <summary>Moves the changes seen since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<Change> into)
    {
        lock (Gate)
        {
            into.AddRange(Pending);
            Pending.Clear();
        }
    }
}
