using System.Collections;
using Tessary;
using Tessary.Routines;
using Tessary.Scene;
using Tessary.Tweening;

/// <summary>
/// A tile's slide to a cell as a routine the tile keeps and restarts for every move (a move makes no new routine
/// object): it eases out (fast start, soft landing) over 0.1 s of scaled time, one step a frame; a merging tile
/// hands its arrival to the receiver and leaves the board. A tile's rectangle slides by its anchored position, the
/// world path carried into its parent's space once at the start, so a step costs no conversion of its own.
/// </summary>
internal sealed class TileSlide : IEnumerator
{
    public const float Seconds = 0.1f;
    private readonly Tile _tile;
    private Vec3 _from, _to;
    private Vec2 _fromAnchored, _toAnchored;
    private RectTransform? _rect;
    private Tile? _into;
    private bool _merging, _started, _done;
    private float _elapsed;

    public TileSlide(Tile tile) => _tile = tile;

    /// <summary>Sets up the next slide; it starts from wherever the tile stands at its first step.</summary>
    public TileSlide Begin(Vec3 to, Tile? mergeInto, bool merging)
    {
        _to = to;
        _into = mergeInto;
        _merging = merging;
        _started = false;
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
        var t = _tile.Transform;
        if (!_started)
        {
            _started = true;
            _elapsed = 0;
            _from = t.Position;
            _rect = t as RectTransform;
            if (_rect is not null)
            {
                _fromAnchored = _rect.AnchoredPosition;
                var d = t.Parent is { } p ? p.WorldToLocal(_to) - p.WorldToLocal(_from) : _to - _from;
                _toAnchored = new Vec2(_fromAnchored.x + d.x, _fromAnchored.y + d.y);
            }
        }
        if (_elapsed < Seconds)
        {
            float k = Easing.OutQuad(Math.Clamp(_elapsed / Seconds, 0f, 1f));
            if (_rect is not null) _rect.AnchoredPosition = Vec2.Lerp(_fromAnchored, _toAnchored, k);
            else t.Position = Vec3.Lerp(_from, _to, k);
            _elapsed += _tile.Engine.Clock.FrameTime;
            return true;
        }
        t.Position = _to;
        _done = true;
        var into = _into;
        _into = null;
        if (_merging) _tile.MergeArrived(into);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
