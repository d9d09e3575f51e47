using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Tessary.Routines;

namespace Tessary.Scene;

/// <summary>
/// A piece of behaviour or state attached to a scene object. The engine calls the moments below, in this order
/// over a behaviour's life; each is an empty virtual here:
/// <list type="number">
/// <item><see cref="OnCreated"/> — once, when the object is first live and active in the hierarchy (at once for a
/// behaviour added to such an object). Other behaviours of the same tree may not have been created yet.</item>
/// <item><see cref="OnEnabled"/> — after creation and whenever the behaviour becomes enabled on an active object.</item>
/// <item><see cref="OnFirstRun"/> — once, in the first-run phase of the first frame the behaviour is enabled and
/// registered (behaviours added during a frame join at the end of that frame).</item>
/// <item><see cref="OnFrame"/> — every frame while enabled and active, ordered by <see cref="ExecutionOrder"/>.</item>
/// <item><see cref="OnAfterFrame"/> — every frame after routines and tweens, in the same order.</item>
/// <item><see cref="OnDisabled"/> — when disabled or its object is deactivated or destroyed while enabled.</item>
/// <item><see cref="OnDestroyed"/> — once, when destroyed (only if it was created).</item>
/// </list>
/// Disabling a behaviour stops its frame moments but not its routines; deactivating or destroying its object
/// stops its routines.
/// </summary>
// A copy of a template remaps the scene references in every field of every behaviour type (see CloneFields), so
// trimming keeps the fields of each type derived from this one.
[DynamicallyAccessedMembers(CloneFields.Kept)]
public abstract class Behaviour : IRoutineOwner
{
    private bool _enabled = true;
    // True between an OnEnabled and its OnDisabled: the two moments always come in pairs.
    private bool _live;
    private FrameHooks? _hooks;

    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The engine running this behaviour's object.</summary>
    public Engine Engine => Owner.Engine ?? throw new InvalidOperationException($"'{Owner.Name}' is not live");

    public Transform Transform => Owner.Transform;

    public RectTransform Rect => Owner.Rect;

    /// <summary>Lower runs earlier within each phase; 0 by default.</summary>
    public virtual int ExecutionOrder => 0;

    internal bool IsCreated { get; private set; }
    internal bool HasRun { get; set; }
    internal bool IsRegistered { get; set; }
    internal int RegistrationSequence { get; set; }

    /// <summary>Which of the per-frame moments this behaviour's type overrides; the engine schedules only those.</summary>
    internal FrameHooks Hooks => _hooks ??= FrameHookTable.Of(this);

    public bool IsDestroyed { get; private set; }

    /// <summary>True from the start of this behaviour's destruction; no routine can be started from then on.</summary>
    internal bool IsBeingDestroyed { get; private set; }

    bool IRoutineOwner.AcceptsRoutines => !IsDestroyed && !IsBeingDestroyed && Owner.ActiveInHierarchy;

    bool IRoutineOwner.KeepsRoutines => !IsDestroyed && Owner.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (value) Owner?.Engine?.NoteMayRunFirst();
            if (IsCreated) SyncEnabled();
            Owner?.MarkChanged();
        }
    }

    /// <summary>
    /// Sets a field that shows on screen (the renderer or the layout reads it) and, when the value differs, tells
    /// the engine that the picture changed, so the window draws the next frame. Every such property's setter goes
    /// through here, so none can forget to ask for a redraw. Returns true when the value changed.
    /// </summary>
    protected bool SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        Owner?.MarkChanged();
        return true;
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstRun() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Starts a timed routine owned by this behaviour; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(routine, this);

    /// <summary>Starts a routine on the handle of an earlier one of this behaviour's, stopping that one first.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine, RoutineHandle? reuse) => Engine.Routines.Start(routine, this, reuse);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Owner.Engine?.Routines.StopAllOf(this);

    internal void HandleActivated()
    {
        if (IsDestroyed || IsBeingDestroyed) return;
        if (!IsCreated)
        {
            IsCreated = true;
            Safe(Moment.Created);
            if (IsDestroyed || IsBeingDestroyed || !Owner.ActiveInHierarchy) return;
        }
        SyncEnabled();
    }

    internal void HandleDeactivated()
    {
        if (IsDestroyed) return;
        Owner.Engine?.Routines.StopAllOf(this);
        SyncEnabled();
    }

    // Calls OnEnabled or OnDisabled when the behaviour's live state differs from what its flags now say.
    private void SyncEnabled()
    {
        bool want = IsCreated && _enabled && !IsDestroyed && !IsBeingDestroyed && Owner.ActiveInHierarchy;
        if (want == _live) return;
        _live = want;
        Safe(want ? Moment.Enabled : Moment.Disabled);
    }

    internal void HandleDestroyed(bool wasActive)
    {
        if (IsDestroyed || IsBeingDestroyed) return;
        IsBeingDestroyed = true;
        if (IsRegistered) Owner.Engine?.NoteDestroyed();
        var routines = Owner.Engine?.Routines;
        routines?.StopAllOf(this);
        if (_live)
        {
            _live = false;
            Safe(Moment.Disabled);
        }
        IsDestroyed = true;
        if (IsCreated) Safe(Moment.Destroyed);
        // Nothing a hook started may outlive the behaviour.
        routines?.StopAllOf(this);
    }

    private void Safe(Moment moment)
    {
        if (Owner.Engine is { } e) e.RunHook(this, moment);
        else Invoke(moment);
    }

    internal void Invoke(Moment moment)
    {
        switch (moment)
        {
            case Moment.Created: OnCreated(); break;
            case Moment.Enabled: OnEnabled(); break;
            case Moment.FirstRun: OnFirstRun(); break;
            case Moment.Frame: OnFrame(); break;
            case Moment.AfterFrame: OnAfterFrame(); break;
            case Moment.Disabled: OnDisabled(); break;
            case Moment.Destroyed: OnDestroyed(); break;
        }
    }

    /// <summary>A member-by-member copy with the engine's bookkeeping reset; <see cref="OnCloned"/> runs later.</summary>
    internal Behaviour CloneShallow()
    {
        var c = (Behaviour)MemberwiseClone();
        c.Owner = null!;
        c.IsCreated = false;
        c.HasRun = false;
        c.IsRegistered = false;
        c.IsDestroyed = false;
        c.IsBeingDestroyed = false;
        c._live = false;
        return c;
    }

    internal void RemapAfterClone(CloneMap map)
    {
        foreach (var f in CloneFields.Of(GetType()))
        {
            var value = f.GetValue(this);
            switch (value)
            {
                case null: break;
                // A copy starts with no routine or tween of its own; the template's belong to the template.
                case RoutineHandle or IRunningHandle:
                    f.SetValue(this, null);
                    break;
                case SceneObject or Behaviour or Tessary.Scene.Transform:
                    f.SetValue(this, map.Remap(value));
                    break;
                case Array array when IsSceneType(array.GetType().GetElementType()!):
                    var copy = (Array)array.Clone();
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(map.Remap(copy.GetValue(i)), i);
                    f.SetValue(this, copy);
                    break;
            }
        }
        OnCloned(map);
    }

    private static bool IsSceneType(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Behaviour).IsAssignableFrom(t) || typeof(Tessary.Scene.Transform).IsAssignableFrom(t);

    /// <summary>
    /// Called on a fresh copy after references into the template were remapped. A behaviour that holds other
    /// mutable state (lists, caches) makes its own copies here; by default such state is shared with the template.
    /// The map serves this call only: it is emptied and reused once the copy is made.
    /// </summary>
    protected virtual void OnCloned(CloneMap map) { }

    // The per-frame moments a behaviour type overrides, found once per type: a delegate to a virtual method is
    // bound to its most derived override, so its declaring type says whether the type has work of its own there.
    private static class FrameHookTable
    {
        private static readonly Dictionary<Type, FrameHooks> Cache = new();

        public static FrameHooks Of(Behaviour b)
        {
            var type = b.GetType();
            lock (Cache)
            {
                if (Cache.TryGetValue(type, out var hooks)) return hooks;
                Action first = b.OnFirstRun, frame = b.OnFrame, after = b.OnAfterFrame;
                hooks = (Overrides(first) ? FrameHooks.FirstRun : 0)
                    | (Overrides(frame) ? FrameHooks.Frame : 0)
                    | (Overrides(after) ? FrameHooks.AfterFrame : 0);
                return Cache[type] = hooks;
            }
        }

        private static bool Overrides(Action hook) => hook.Method.DeclaringType != typeof(Behaviour);
    }

    private static class CloneFields
    {
        public const DynamicallyAccessedMemberTypes Kept =
            DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

        private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

        public static FieldInfo[] Of([DynamicallyAccessedMembers(Kept)] Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out var fields)) return fields;
                var list = new List<FieldInfo>();
                // Only fields that can hold a reference: a value-type field is never a scene reference, an array or
                // a handle, and reading it would box it on every copy.
                for (var k = t; k is not null; k = BaseBehaviour(k))
                    foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (!f.FieldType.IsValueType) list.Add(f);
                return Cache[t] = list.ToArray();
            }
        }

        /// <summary>The base type of a behaviour type, or none when that base is <see cref="Behaviour"/> itself.</summary>
        // A base below Behaviour is itself derived from Behaviour, so the annotation on Behaviour keeps its fields.
        [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Every type derived from Behaviour keeps its fields.")]
        [return: DynamicallyAccessedMembers(Kept)]
        private static Type? BaseBehaviour([DynamicallyAccessedMembers(Kept)] Type t) =>
            t.BaseType == typeof(Behaviour) ? null : t.BaseType;
    }
}

/// <summary>The per-frame moments a behaviour type has work in.</summary>
[Flags]
internal enum FrameHooks { None = 0, FirstRun = 1, Frame = 2, AfterFrame = 4 }

/// <summary>The moments at which the engine calls a behaviour.</summary>
public enum Moment { Created, Enabled, FirstRun, Frame, AfterFrame, Disabled, Destroyed }
