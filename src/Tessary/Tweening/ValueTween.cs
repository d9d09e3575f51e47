namespace Tessary.Tweening;

/// <summary>A tween of a value that the caller's own getter and setter read and set.</summary>
internal sealed class ValueTween<T> : LerpTween<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;

    public ValueTween(Tweens runner, Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T to, float seconds, object? target)
        : base(runner, lerp, to, seconds, target)
    {
        _get = get;
        _set = set;
    }

    private protected override T Read() => _get();

    private protected override void Write(T value) => _set(value);
}
