namespace Tessary.Tweening;

/// <summary>
/// Moves one value from where it is when the tween starts to an end value: each step sets
/// lerp(start, end, ease(progress)), and the ends are set exactly. How the value is read and set is the subclass's.
/// </summary>
internal abstract class LerpTween<T> : Tween
{
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _to;
    private readonly double _seconds;
    private T _from = default!;

    private protected LerpTween(Tweens runner, Func<T, T, float, T> lerp, T to, float seconds, object? target)
        : base(runner, Easing.Default)
    {
        _lerp = lerp;
        _to = to;
        _seconds = seconds > 0 ? seconds : 0;
        SetTarget(target);
    }

    internal override double Length => _seconds;

    private protected abstract T Read();

    private protected abstract void Write(T value);

    private protected override void OnStart() => _from = Read();

    private protected override void Render(double elapsed, bool finished)
    {
        Locate(elapsed, finished, out _, out var progress);
        if (progress >= 1) Write(_to);
        else if (progress <= 0) Write(_from);
        else Write(_lerp(_from, _to, Easing.Evaluate(Ease, (float)progress)));
    }
}
