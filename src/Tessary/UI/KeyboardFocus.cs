using Tessary.Input;
using Tessary.Scene;

namespace Tessary.UI;

/// <summary>
/// Gives the frame's keys to the topmost focus group that takes keys: the last one drawn, searching in the reverse
/// of draw order as the pointer does (the persistent root's objects, then the scene's; later children before earlier
/// ones, children before their parent). It runs in the input phase, after the pointer dispatcher; each key finds the
/// topmost group afresh, since the key before may have opened or closed one. The keys no group took are left in
/// <see cref="KeysLeft"/> for the screen's own shortcuts.
/// </summary>
public sealed class KeyboardFocus
{
    private readonly Engine _engine;
    private readonly Action<Behaviour, Exception> _onError;
    private readonly List<Key> _left = new(4);

    /// <param name="engine">The engine whose keys and scene the focus reads; its constructor makes one.</param>
    /// <param name="onError">Receives an exception thrown by what a key set off (a button's click handler).</param>
    internal KeyboardFocus(Engine engine, Action<Behaviour, Exception> onError)
    {
        _engine = engine;
        _onError = onError;
    }

    /// <summary>This frame's keys that no focus group took, in the order they were pressed.</summary>
    public IReadOnlyList<Key> KeysLeft => _left;

    /// <summary>The focus group that takes keys now, if any.</summary>
    public FocusGroup? Topmost => Search(_engine.PersistentRoot) ?? Search(_engine.SceneRoot);

    /// <summary>Called by the engine once per frame, in its input phase, after the pointer dispatcher.</summary>
    internal void Step()
    {
        _left.Clear();
        var keys = _engine.Input.KeysThisFrame;
        for (int i = 0; i < keys.Count; i++)
        {
            var group = Topmost;
            if (group is null || !Handle(group, keys[i])) _left.Add(keys[i]);
        }
    }

    private bool Handle(FocusGroup group, Key key)
    {
        try
        {
            return group.Handle(key);
        }
        catch (Exception e) when (!_engine.RethrowErrors)
        {
            _onError(group, e);
            return true;
        }
    }

    private static FocusGroup? Search(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return null;
        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (Search(children[i]) is { } found) return found;
        return o.GetComponent<FocusGroup>() is { TakesKeys: true } group ? group : null;
    }
}
