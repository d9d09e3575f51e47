using System.Collections;
using Tessary;
using Tessary.Routines;

/// <summary>
/// A tile's short scale pulse (a spawn grows in from small; a merge swells and settles) as a routine the tile keeps
/// and restarts. It only touches the scale, never the position or the cell, and it freezes with the time scale.
/// </summary>
internal sealed class TilePulse : IEnumerator
{
    public const float Seconds = 0.12f;
    private readonly Tile _tile;
    private float _startScale, _elapsed;
    private bool _done;

    public TilePulse(Tile tile) => _tile = tile;

    public TilePulse Begin(float startScale)
    {
        _startScale = startScale;
        _elapsed = 0;
        _done = false;
        return this;
    }

    // Between steps the routine waits for scaled time to pass, so a game paused mid-move does not run it every
    // frame for nothing; before its last step (which lands the tile) it waits only for the next frame, as it would
    // at any time scale.
    public object? Current => _elapsed < Seconds ? WaitScaledFrame.Next : null;

    public bool MoveNext()
    {
        if (_done) return false;
        if (_elapsed < Seconds)
        {
            float t = _elapsed / Seconds;
            float k = _startScale + (1f - _startScale) * (1f - (1f - t) * (1f - t));
            _tile.Transform.LocalScale = new Vec3(k, k, 1);
            _elapsed += _tile.Engine.Clock.FrameTime;
            return true;
        }
        _tile.Transform.LocalScale = Vec3.One;
        _done = true;
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
