using Tessary.Scene;

/// <summary>
/// A barrage: short comments that scroll across <see cref="barrageArea"/> from right to left, each at its own
/// speed, height and colour. Comments that have crossed are hidden and queued, and reused oldest first.
/// </summary>
public sealed class BarrageManager : Behaviour
{
    public RectTransform barrageArea = null!;
    public SceneObject barrageItemTemplate = null!;
    public float minSpeed = 300;
    public float maxSpeed = 500;
    /// <summary>
    /// With lanes, each comment runs along the middle of one of this many bands of equal height, the one with the
    /// most room, never faster than the comment ahead of it there, so no two comments meet; with none, at a height
    /// drawn at random.
    /// </summary>
    public int lanes;

    /// <summary>Free space a lane needs behind its last comment before it takes another.</summary>
    public float laneGap = 48;

    private List<BarrageItem> activeBarrages = new();
    private Queue<BarrageItem> pooledBarrages = new();
    private BarrageItem?[] laneLast = [];

    public IReadOnlyList<BarrageItem> ActiveBarrages => activeBarrages;
    public int PooledCount => pooledBarrages.Count;

    protected override void OnCloned(CloneMap map)
    {
        activeBarrages = new();
        pooledBarrages = new();
        laneLast = [];
    }

    /// <summary>Sends one comment across the area.</summary>
    public void SpawnBarrage(string message)
    {
        var item = GetBarrageItem();
        float speed = Engine.Random.Range(minSpeed, maxSpeed);
        int lane = lanes > 0 ? RoomiestLane() : -1;
        if (lane >= 0 && laneLast[lane] is { } ahead && IsOnItsWay(ahead)) speed = MathF.Min(speed, ahead.speed);
        item.Setup(message, speed, barrageArea);
        if (lane >= 0)
        {
            float h = barrageArea.Size.y / lanes;
            var p = item.rectTransform.AnchoredPosition;
            item.rectTransform.AnchoredPosition = new Tessary.Maths.Vec2(p.x, 0.5f * barrageArea.Size.y - h * (lane + 0.5f));
            laneLast[lane] = item;
        }
        activeBarrages.Add(item);
    }

    /// <summary>True when a comment sent now would not run into another: some lane has room (always without lanes).</summary>
    public bool HasRoom() => lanes <= 0 || Room(RoomiestLane()) >= laneGap;

    private bool IsOnItsWay(BarrageItem item) => item.Owner.ActiveSelf && activeBarrages.Contains(item);

    // How far a lane's last comment has come in from the right edge, less its width: the room behind it.
    private float Room(int lane)
    {
        if (laneLast[lane] is not { } last || !IsOnItsWay(last)) return float.MaxValue;
        var r = last.rectTransform;
        return 0.5f * barrageArea.Size.x - (r.AnchoredPosition.x + 0.5f * r.Size.x);
    }

    private int RoomiestLane()
    {
        if (laneLast.Length != lanes) laneLast = new BarrageItem?[lanes];
        int best = 0;
        for (int i = 1; i < lanes; i++)
            if (Room(i) > Room(best)) best = i;
        return best;
    }

    private BarrageItem GetBarrageItem()
    {
        if (pooledBarrages.Count > 0)
        {
            var reused = pooledBarrages.Dequeue();
            reused.Owner.SetActive(true);
            return reused;
        }
        var copy = Engine.Copy(barrageItemTemplate, barrageArea.Owner);
        copy.SetActive(true);
        var item = copy.GetComponent<BarrageItem>() ?? copy.AddComponent<BarrageItem>();
        item.onCompleteCallback = OnBarrageComplete;
        return item;
    }

    private void OnBarrageComplete(BarrageItem item)
    {
        activeBarrages.Remove(item);
        item.Owner.SetActive(false);
        pooledBarrages.Enqueue(item);
    }
}
