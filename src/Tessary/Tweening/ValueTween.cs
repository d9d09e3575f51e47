namespace Tessary.Tweening;

/// <summary>
/// Moves one value from where it is when the tween starts to an end value: each step sets
/// lerp(start, end, ease(progress)), and the ends are set exactly.
/// </summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _to;
    private readonly double _seconds;
    private T _from = default!;

    public ValueTween(Tweens runner, Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T to, float seconds, object? target)
        : base(runner, Easing.Default)
    {
        _get = get;
        _set = set;
        _lerp = lerp;
        _to = to;
        _seconds = seconds > 0 ? seconds : 0;
        SetTarget(target);
    }

    internal override double Length => _seconds;

    private protected override void OnStart() => _from = _get();

    private protected override void Render(double elapsed, bool finished)
    {
        Locate(elapsed, finished, out _, out var progress);
        if (progress >= 1) _set(_to);
        else if (progress <= 0) _set(_from);
        else _set(_lerp(_from, _to, Easing.Evaluate(Ease, (float)progress)));
    }
}
