namespace Tessary.Routines;

/// <summary>
/// Yield <see cref="Next"/> from a routine that steps by scaled frame time to go on in the next frame in which
/// scaled time passes. While the time scale is 0 (a paused game) such a routine could do nothing each frame, so it
/// is not run at all until time moves again.
/// </summary>
public sealed class WaitScaledFrame
{
    private WaitScaledFrame() { }

    public static WaitScaledFrame Next { get; } = new();
}
