using System.Collections;
using Tessary;
using Tessary.Input;
using Tessary.Maths;
using Tessary.Routines;
using Tessary.Scene;
using Tessary.Text;
using Tessary.UI;

/// <summary>
/// A cloud of short floating texts inside this object's rectangle. Each new text fades in at the centre in a large
/// font; the texts before it shrink to a smaller range and glide onto a rotated ellipse around it, each pushed away
/// from the others until it overlaps none and kept inside the rectangle. At most seven texts are in the cloud: an
/// eighth makes the oldest fade out and go back to a queue of idle text objects for reuse. A press inside the
/// cloud's rectangle shows the next of its <see cref="Tags"/>. Positions are anchored positions from the centre.
/// </summary>
public sealed class TextObjectPool : Behaviour
{
    private const int MaxInCloud = 7;

    /// <summary>The cloud registered first; a later one destroys its own object.</summary>
    public static TextObjectPool? Instance { get; private set; }

    // 文本设置
    public SceneObject textTemplate = null!;
    public int newTextMaxFontSize = 30;
    public int newTextMinFontSize = 20;
    public int otherTextMaxFontSize = 25;
    public int otherTextMinFontSize = 15;
    public Vec2 textPadding = new(10, 10);
    // 动画设置
    public float fadeTime = 0.5f;
    public float moveDuration = 1.0f;
    // 椭圆分布设置
    public float ellipseMajorAxis = 150;
    public float ellipseMinorAxis = 100;
    public float ellipseRotation;
    public float minimumDistance = 60;
    // 对象池设置
    public int initialPoolSize = 7;
    public int maxPoolSize = 10;
    // 边界设置
    public bool restrictToParentBounds = true;
    public Vec2 parentPadding = new(20, 20);

    private RoleData? defaultPool;
    private List<string>? tags;
    private Queue<SceneObject> pool = new();
    private List<SceneObject> activeTexts = new();
    private RectTransform? parentRect;
    private Rect parentAvailableBounds;
    private Dictionary<SceneObject, RoutineHandle> moves = new(ReferenceEqualityComparer.Instance);
    private int spawned;

    /// <summary>The texts presses go through, in turn; set by whoever fills the cloud (the turn starts again).</summary>
    public List<string> Tags
    {
        get => tags ??= new List<string>();
        set
        {
            tags = value;
            spawned = 0;
        }
    }

    /// <summary>The role catalogue the scene hands the cloud (kept for whoever fills it).</summary>
    public RoleData? DefaultPool { get => defaultPool; set => defaultPool = value; }

    public IReadOnlyList<SceneObject> ActiveTexts => activeTexts;
    public int IdleCount => pool.Count;
    public Rect AvailableBounds => parentAvailableBounds;

    protected override void OnCloned(CloneMap map)
    {
        tags = null;
        pool = new();
        activeTexts = new();
        moves = new(ReferenceEqualityComparer.Instance);
    }

    protected override void OnCreated()
    {
        if (Instance.Exists() && Instance != this)
        {
            Engine.Destroy(Owner);
            return;
        }
        Instance = this;
        parentRect = Owner.Transform as RectTransform ?? Owner.Parent?.Transform as RectTransform;
        InitializePool();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // Tags given before the first run are kept.
    protected override void OnFirstRun() => tags ??= new List<string>();

    private void InitializePool()
    {
        for (int i = 0; i < initialPoolSize; i++)
        {
            var o = CreateNewTextObject();
            pool.Enqueue(o);
            o.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (restrictToParentBounds && parentRect is not null) UpdateParentAvailableBounds();
        // Only a press inside the cloud shows the next text: a swipe elsewhere (the board) is not meant for it.
        var input = Engine.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId != 0 || t.Phase != TouchPhase.Began) continue;
            if (!Rect.WorldRect.Contains(t.Position) || !GroupAlpha.IsInteractable(Owner)) continue;
            // Counted over every text shown, not the texts in the cloud: once the cloud holds its seven, that count
            // stands still and every press would bring the same text.
            if (tags is { Count: > 0 }) SpawnNewText(tags[spawned % tags.Count]);
        }
    }

    /// <summary>Brings every text of the cloud back to the idle queue at once (a fresh cloud).</summary>
    public void Clear()
    {
        foreach (var o in activeTexts) ReturnToPool(o);
        activeTexts.Clear();
    }

    private SceneObject CreateNewTextObject()
    {
        var o = Engine.Copy(textTemplate, Owner);
        var item = o.GetComponent<TextPoolItem>() ?? o.AddComponent<TextPoolItem>();
        item.Initialize(this);
        var r = o.Rect;
        r.AnchorMin = Vec2.Half;
        r.AnchorMax = Vec2.Half;
        r.Pivot = Vec2.Half;
        if (o.GetComponent<TextLabel>() is { } label)
        {
            label.Wrap = true;
            label.Overflow = TextOverflow.Truncate;
            label.BestFit = true;
        }
        return o;
    }

    /// <summary>Adds a text with this content to the middle of the cloud.</summary>
    public void SpawnNewText(string content)
    {
        spawned++;
        SceneObject o;
        if (pool.Count > 0)
        {
            o = pool.Dequeue();
            o.SetActive(true);
        }
        else if (activeTexts.Count < maxPoolSize) o = CreateNewTextObject();
        else
        {
            var oldest = activeTexts[0];
            activeTexts.RemoveAt(0);
            ReturnToPool(oldest);
            o = pool.Dequeue();
            o.SetActive(true);
        }
        StopMove(o);
        var label = o.GetComponent<TextLabel>()!;
        label.Text = content;
        label.Color = label.Color with { a = 0 };
        label.MinFontSize = newTextMinFontSize;
        label.MaxFontSize = newTextMaxFontSize;
        AdjustTextToFitContent(o, true);
        StartRoutine(FadeText(label, 0, 1, fadeTime, null));
        if (activeTexts.Count > 0)
        {
            var previous = activeTexts[^1];
            if (previous.GetComponent<TextLabel>() is { } older)
            {
                older.MinFontSize = otherTextMinFontSize;
                older.MaxFontSize = otherTextMaxFontSize;
            }
            AdjustTextToFitContent(previous, false);
        }
        activeTexts.Add(o);
        if (activeTexts.Count > MaxInCloud)
        {
            var leaving = activeTexts[0];
            activeTexts.RemoveAt(0);
            StopMove(leaving);
            if (leaving.GetComponent<TextLabel>() is { } gone) StartRoutine(FadeText(gone, 1, 0, fadeTime, () => ReturnToPool(leaving)));
        }
        ArrangeTextsInEllipse();
    }

    private void AdjustTextToFitContent(SceneObject? o, bool isNew)
    {
        if (!o.Exists() || o.GetComponent<TextLabel>() is not { } label || o.Transform is not RectTransform r) return;
        _ = label.Layout;
        float pw = label.PreferredWidth, ph = label.PreferredHeight;
        float wCap = float.MaxValue, hCap = float.MaxValue;
        if (restrictToParentBounds && parentRect is not null)
        {
            wCap = (isNew ? 0.8f : 0.5f) * parentAvailableBounds.width;
            hCap = (isNew ? 0.6f : 0.3f) * parentAvailableBounds.height;
        }
        r.SizeOffset = new Vec2(MathF.Min(pw + 2 * textPadding.x, wCap), MathF.Min(ph + 2 * textPadding.y, hCap));
    }

    private void ArrangeTextsInEllipse()
    {
        int count = activeTexts.Count;
        if (count == 0) return;
        var newest = activeTexts[^1];
        SetTextPosition(newest, GetParentCenter());
        if (count - 1 < 1) return;
        int n = count - 1;
        var placed = new List<(Vec2 Position, Vec2 Size)> { (GetParentCenter(), SizeOf(newest)) };
        float r = ellipseRotation * MathF.PI / 180f;
        float step = 360f / n;
        for (int i = 0; i < n; i++)
        {
            var text = activeTexts[i];
            float a = i * step * MathF.PI / 180f;
            float x = ellipseMajorAxis * MathF.Cos(a), y = ellipseMinorAxis * MathF.Sin(a);
            var ideal = new Vec2(x * MathF.Cos(r) - y * MathF.Sin(r), x * MathF.Sin(r) + y * MathF.Cos(r));
            var size = SizeOf(text);
            var position = FindNonOverlappingPosition(ideal, size, placed);
            placed.Add((position, size));
            // The text glides from where it stands to its new place.
            StopMove(text);
            moves[text] = StartRoutine(MoveTextToPosition(text, position));
        }
    }

    private static Vec2 SizeOf(SceneObject o) => o.Transform is RectTransform r ? r.Size : Vec2.Zero;

    private Vec2 FindNonOverlappingPosition(Vec2 ideal, Vec2 size, List<(Vec2 Position, Vec2 Size)> placed)
    {
        var result = ideal;
        if (IsOverlapping(ideal, size, placed))
        {
            for (int k = 0; k < 20; k++)
            {
                float phi = Engine.Random.Range(0f, 2 * MathF.PI);
                float d = minimumDistance + 10 * k;
                result = ideal + new Vec2(MathF.Cos(phi), MathF.Sin(phi)) * d;
                if (!IsOverlapping(result, size, placed)) break;
            }
        }
        if (restrictToParentBounds && parentRect is not null) result = ClampPositionToBounds(result, size);
        return result;
    }

    /// <summary>True when a box at the position meets a placed box and their centres are too near.</summary>
    public bool IsOverlapping(Vec2 position, Vec2 size, List<(Vec2 Position, Vec2 Size)> placed)
    {
        foreach (var (q, s) in placed)
        {
            bool meet = q.y - s.y / 2 < position.y + size.y / 2 && q.x - s.x / 2 < position.x + size.x / 2
                && q.x + s.x / 2 > position.x - size.x / 2 && q.y + s.y / 2 > position.y - size.y / 2;
            if (!meet) continue;
            float d1 = MathF.Sqrt(size.x * size.x + size.y * size.y), d2 = MathF.Sqrt(s.x * s.x + s.y * s.y);
            if ((position - q).Length < (d1 + d2) * 0.25f + minimumDistance) return true;
        }
        return false;
    }

    private static void SetTextPosition(SceneObject o, Vec2 position)
    {
        if (o.Transform is RectTransform r) r.AnchoredPosition = position;
    }

    private void UpdateParentAvailableBounds()
    {
        var s = parentRect!.Size;
        parentAvailableBounds = new Rect(parentPadding.x - s.x / 2, parentPadding.y - s.y / 2, s.x - 2 * parentPadding.x, s.y - 2 * parentPadding.y);
    }

    private static Vec2 GetParentCenter() => Vec2.Zero;

    /// <summary>Keeps a box inside the available bounds; one larger than them ends at the lower bound when below it, else the upper.</summary>
    public Vec2 ClampPositionToBounds(Vec2 position, Vec2 size)
    {
        if (!restrictToParentBounds || parentRect is null) return position;
        var b = parentAvailableBounds;
        return new Vec2(Clamp(position.x, b.x + size.x / 2, b.x + b.width - size.x / 2),
            Clamp(position.y, b.y + size.y / 2, b.y + b.height - size.y / 2));
    }

    private static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    private void StopMove(SceneObject o)
    {
        if (moves.Remove(o, out var h)) h.Stop();
    }

    private IEnumerator FadeText(TextLabel label, float from, float to, float time, Action? done)
    {
        float timer = 0;
        var c = label.Color;
        while (timer < time)
        {
            if (!label.Exists()) yield break;
            timer += Engine.Clock.FrameTime;
            float t = Math.Clamp(timer / time, 0f, 1f);
            label.Color = c with { a = from + (to - from) * t };
            yield return null;
        }
        if (!label.Exists()) yield break;
        label.Color = c with { a = to };
        done?.Invoke();
    }

    private IEnumerator MoveTextToPosition(SceneObject o, Vec2 target)
    {
        if (!o.Exists() || o.Transform is not RectTransform r) yield break;
        float timer = 0;
        var start = r.AnchoredPosition;
        while (timer < moveDuration)
        {
            if (!o.Exists()) yield break;
            timer += Engine.Clock.FrameTime;
            float t = Math.Clamp(timer / moveDuration, 0f, 1f);
            r.AnchoredPosition = start + (target - start) * t;
            yield return null;
        }
        if (o.Exists()) r.AnchoredPosition = target;
        moves.Remove(o);
    }

    /// <summary>Takes a text object back: queued while the queue has room, destroyed otherwise.</summary>
    public void ReturnToPool(SceneObject o)
    {
        if (pool.Contains(o)) return;
        StopMove(o);
        if (pool.Count >= maxPoolSize)
        {
            Engine.Destroy(o);
            return;
        }
        o.SetActive(false);
        pool.Enqueue(o);
    }
}
