namespace Tessary.Tweening;

/// <summary>
/// A tween of one property of an object it holds (a transform's position, an image's colour), read and set by
/// accessors that capture nothing: the engine's own tweens make one object each instead of a tween, two closures
/// and what they capture.
/// </summary>
internal sealed class BoundTween<TOwner, T> : LerpTween<T> where TOwner : class
{
    private readonly TOwner _owner;
    private readonly Func<TOwner, T> _get;
    private readonly Action<TOwner, T> _set;

    /// <param name="get">Reads the property; a static lambda, so that no delegate is made per tween.</param>
    /// <param name="set">Sets the property; a static lambda as well.</param>
    public BoundTween(Tweens runner, TOwner owner, Func<TOwner, T> get, Action<TOwner, T> set, Func<T, T, float, T> lerp, T to, float seconds)
        : base(runner, lerp, to, seconds, owner)
    {
        _owner = owner;
        _get = get;
        _set = set;
    }

    private protected override T Read() => _get(_owner);

    private protected override void Write(T value) => _set(_owner, value);
}
