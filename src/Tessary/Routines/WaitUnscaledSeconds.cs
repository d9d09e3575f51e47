namespace Tessary.Routines;

/// <summary>Yield this to wait a number of seconds of unscaled time (ignores the time scale).</summary>
public sealed class WaitUnscaledSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
