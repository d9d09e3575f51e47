using Tessary;
using Tessary.Maths;
using Tessary.Scene;

/// <summary>
/// The role carousel: a row of ten role entries that slides left and right, the entry in the middle being the
/// current one, each further one smaller. Entry i shows catalogue role (i + <see cref="CurrentDataIndex"/>) mod n.
/// When a slide leaves the first entry past the row's left edge it is recycled to the right end of the row and every
/// entry moves on by one role (and the mirror image on the right edge for <see cref="Right"/>), so the row browses
/// the whole catalogue either way without end. Like the role panel it builds the progress rows of the current entry
/// (after every slide) and counts merges reported through <see cref="PostEvent"/>; a current role whose rows are all
/// met is unlocked (again, if it was before) and the row slides on.
/// </summary>
public sealed class UIAnimation : Behaviour
{
    private const int EntryCount = 10;
    private const float SlideSeconds = 0.5f;

    /// <summary>The carousel created last.</summary>
    public static UIAnimation? Instance { get; private set; }

    public RoleData? roleData;
    private List<RoleItem> allInfos = new();
    private List<Role> UnLockitems = new();
    public float gaps = 20;
    public float reduceSize = 0.1f;
    public RectTransform itemTemplate = null!;
    public Transform itemParent = null!;
    public RectTransform conditionTemplate = null!;
    public Transform conditionParent = null!;
    private List<RectTransform> allItems = new();
    private Dictionary<int, TileState> idWithTileStates = new();
    private int currentItem;
    private int currentDataIndex;
    private Dictionary<int, (Vec3 pos, Vec3 scale)> posCache = new();

    /// <summary>Which ladder's names the progress rows show; the current mode's when none.</summary>
    public GameMode? ladder;

    /// <summary>Runs after every slide and every change of what the entries show.</summary>
    public event Action? Changed;

    /// <summary>The current entry's index; a value outside the entries stores 0.</summary>
    public int CurrentItem
    {
        get => currentItem;
        set => currentItem = value >= 0 && value < allItems.Count ? value : 0;
    }

    public int CurrentDataIndex => currentDataIndex;
    public IReadOnlyList<RoleItem> AllInfos => allInfos;
    public IReadOnlyList<RectTransform> AllItems => allItems;
    public IReadOnlyList<Role> UnlockedRoles => UnLockitems;
    public IReadOnlyDictionary<int, (Vec3 pos, Vec3 scale)> PosCache => posCache;

    /// <summary>The role the current entry shows; none before the first frame or without roles.</summary>
    public Role? CurrentRole => currentItem < allInfos.Count ? allInfos[currentItem].role : null;

    /// <summary>The current entry; none before the first frame or without roles.</summary>
    public RoleItem? CurrentEntry => currentItem < allInfos.Count ? allInfos[currentItem] : null;

    private bool HasRoles => roleData is { roles.Length: > 0 };

    protected override void OnCloned(CloneMap map)
    {
        allInfos = new();
        UnLockitems = new();
        allItems = new();
        idWithTileStates = new();
        posCache = new();
        Changed = null;
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstRun()
    {
        allInfos = new List<RoleItem>();
        var tiles = Engine.Assets.LoadAll<TileState>("Tiles");
        foreach (var level in tiles)
        {
            // Two levels with one number would make a condition ambiguous: the first is kept, the second named.
            if (!idWithTileStates.TryAdd(level.number, level))
                Engine.Log.Warning($"UIAnimation: two tile levels have the number {level.number}; the first one is kept.");
        }
        if (!HasRoles) Engine.Log.Warning("角色数据未初始化");
        InitItems();
        InitPosCache();
        UpdateItemData();
        UpdateRoleData();
        Engine.Log.Info("tiles.Length:" + tiles.Count);
    }

    private void InitItems()
    {
        foreach (var item in allItems) Engine.DestroyNow(item.Owner);
        allItems.Clear();
        float wt = itemTemplate.Size.x;
        for (int i = 0; i < EntryCount; i++)
        {
            var copy = Engine.Copy(itemTemplate.Owner, itemParent.Owner).Rect;
            copy.AnchorMin = Vec2.Half;
            copy.AnchorMax = Vec2.Half;
            copy.Pivot = Vec2.Half;
            float s = 1 - reduceSize * i;
            copy.LocalScale = new Vec3(s, s, s);
            float wc = copy.Size.x;
            copy.LocalPosition = new Vec3((wt + gaps - 0.5f * reduceSize * i * wc) * i, 0, 0);
            allItems.Add(copy);
        }
    }

    private void InitPosCache()
    {
        posCache.Clear();
        float w = itemTemplate.Size.x;
        for (int k = 0; k < allItems.Count; k++)
        {
            float s = MathF.Max(1 - reduceSize * k, 0.3f);
            float x = (gaps + w * s) * k;
            posCache[k] = (new Vec3(x, 0, 0), new Vec3(s, s, 1));
            posCache[-k] = (new Vec3(-x, 0, 0), new Vec3(s, s, 1));
        }
    }

    /// <summary>Gives every entry its role afresh, locked or unlocked.</summary>
    private void UpdateItemData()
    {
        allInfos.Clear();
        if (!HasRoles) return;
        int n = roleData!.roles.Length;
        for (int i = 0; i < allItems.Count; i++)
        {
            var role = roleData.roles[Mod(i + currentDataIndex, n)];
            if (allItems[i].Owner.GetComponent<RoleItem>() is not { } item) continue;
            item.SetRole(role, GetRoleItemLockState(role));
            allInfos.Add(item);
        }
    }

    // Only the current entry keeps progress rows: the rows of the entry slid away from are taken down first.
    private void UpdateRoleData()
    {
        foreach (var item in allInfos) item.DestroyConditions();
        if (CurrentEntry is { } entry) entry.SetRoleData(conditionTemplate, conditionParent, idWithTileStates, ladder);
        Changed?.Invoke();
    }

    private bool GetRoleItemLockState(Role role)
    {
        foreach (var r in UnLockitems)
            if (ReferenceEquals(r, role)) return true;
        return false;
    }

    /// <summary>
    /// Counts roles unlocked elsewhere (the player's collection) as unlocked here, and shows them so. A role
    /// already counted is not added twice.
    /// </summary>
    public void MarkUnlocked(IEnumerable<Role> roles)
    {
        foreach (var role in roles)
            if (!GetRoleItemLockState(role)) UnLockitems.Add(role);
        if (allItems.Count == 0) return;
        UpdateItemData();
        UpdateRoleData();
    }

    /// <summary>The next role comes to the middle: the row slides left.</summary>
    public void Left()
    {
        if (!HasRoles || allItems.Count == 0) return;
        CurrentItem = currentItem + 1;
        Slide();
        CheckBoundaryAndReset();
        UpdateRoleData();
    }

    /// <summary>The previous role comes to the middle: the row slides right (at the first entry, one is recycled from the right end first).</summary>
    public void Right()
    {
        if (!HasRoles || allItems.Count == 0) return;
        if (currentItem == 0) ResetItemToLeft(allItems.Count - 1);
        CurrentItem = currentItem - 1;
        Slide();
        CheckBoundaryAndResetRight();
        UpdateRoleData();
    }

    /// <summary>One merge produced a tile of this level; a missing level is ignored with a warning.</summary>
    public void PostEvent(TileState? state)
    {
        if (state is null)
        {
            Engine.Log.Warning("UIAnimation.PostEvent: no tile level was given; the merge is ignored.");
            return;
        }
        CheckRoleState(state.number);
    }

    private void CheckRoleState(int tileId)
    {
        if (CurrentEntry is not { role: { } role } entry) return;
        if (!entry.CountMerge(role, tileId)) return;
        UnLockitems.Add(role);
        entry.DestroyConditions();
        Left();
        UpdateRoleData();
    }

    private void Slide()
    {
        var tweens = Engine.Tweens;
        for (int i = 0; i < allItems.Count; i++)
        {
            var (pos, scale) = posCache[i - currentItem];
            tweens.MoveTo(allItems[i], itemParent.LocalToWorld(pos), SlideSeconds);
            tweens.ScaleTo(allItems[i], scale, SlideSeconds);
        }
    }

    /// <summary>Ends every slide at once: each entry stands at its place and size for the current entry.</summary>
    public void SnapToPlace()
    {
        for (int i = 0; i < allItems.Count; i++)
        {
            var (pos, scale) = posCache[i - currentItem];
            Place(allItems[i], pos, scale);
        }
    }

    private float ParentWidth => itemParent is RectTransform r ? r.Size.x : 0;

    // Positions are read as they stand now: the slide just started has not moved anything yet.
    private bool LeftEdgeBeyond(RectTransform item) =>
        item.LocalPosition.x < 0.5f * itemTemplate.Size.x * item.LocalScale.x - 0.5f * ParentWidth;

    private bool RightEdgeBeyond(RectTransform item) =>
        item.LocalPosition.x > 0.5f * ParentWidth - 0.5f * itemTemplate.Size.x * item.LocalScale.x;

    private void CheckBoundaryAndReset()
    {
        // Each reset moves the first entry to the end, so the next one to test is the first again; the middle
        // entry is never recycled, which bounds the loop.
        for (int guard = 0; guard < allItems.Count && currentItem > 0 && LeftEdgeBeyond(allItems[0]); guard++)
            ResetItemToRight(0);
    }

    private void CheckBoundaryAndResetRight()
    {
        int last = allItems.Count - 1;
        for (int guard = 0; guard < allItems.Count && currentItem < last && RightEdgeBeyond(allItems[last]); guard++)
        {
            ResetItemToLeft(last);
            Slide();
        }
    }

    /// <summary>
    /// Recycles entry <paramref name="i"/> (the first) to the right end of the row: placed at once where the last
    /// entry stands after the step back, every entry then shows the role one further on, and the current index
    /// steps back so the middle entry stays in the middle.
    /// </summary>
    private void ResetItemToRight(int i)
    {
        if (!HasRoles) return;
        var item = allItems[i];
        var (pos, scale) = posCache[allItems.Count - 1 - currentItem];
        Place(item, pos, scale);
        allItems.RemoveAt(i);
        allItems.Add(item);
        currentDataIndex = (currentDataIndex + 1) % roleData!.roles.Length;
        UpdateItemData();
        CurrentItem = currentItem - 1;
        Slide();
    }

    /// <summary>The mirror image: the last entry goes to the left end, every entry shows the role before.</summary>
    private void ResetItemToLeft(int i)
    {
        if (!HasRoles) return;
        var item = allItems[i];
        var (pos, scale) = posCache[currentItem - allItems.Count + 1];
        Place(item, pos, scale);
        allItems.RemoveAt(i);
        allItems.Insert(0, item);
        int n = roleData!.roles.Length;
        currentDataIndex = (currentDataIndex + n - 1) % n;
        UpdateItemData();
        CurrentItem = currentItem + 1;
    }

    // A direct placement stands: a slide still running on the entry would pull it back.
    private void Place(RectTransform item, Vec3 pos, Vec3 scale)
    {
        Engine.Tweens.Kill(item);
        item.Position = itemParent.LocalToWorld(pos);
        item.LocalScale = scale;
    }

    private static int Mod(int a, int n) => ((a % n) + n) % n;
}
