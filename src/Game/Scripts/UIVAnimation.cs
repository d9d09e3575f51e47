using System.Globalization;
using Tessary;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The role panel of the two name modes: a column of role entries around the role on offer, that role's progress
/// rows, the unlock counter, the best tile's name and the list of roles unlocked in this game. Each merge counts
/// down the offered role's matching row; when all rows are met the role is unlocked once per game, speaks a line,
/// and the column moves on to the next role.
/// </summary>
public sealed class UIVAnimation : Behaviour
{
    private const string HiCountKey = PrefKeys.HiCount;
    private const float SlideSeconds = 0.5f;

    public RoleData? roleData;
    public TextLabel popupText = null!;
    public RichTextLabel countText = null!;
    public RichTextLabel currtxt = null!;
    public RichTextLabel highttxt = null!;
    public Dropdown roleLsitDropdown = null!;
    public DialogueSpawnMgr? dialoguemgr;
    private List<RoleItem> roleItems = new();
    private List<Role> UnLockitems = new();
    private List<Role> newToCollection = new();
    private List<Role> unlockedInOrder = new();
    public float gaps = 12;
    public float reduceSize = 0.03f;
    public RectTransform itemTemplate = null!;
    public Transform container = null!;
    public RectTransform conditionTemplate = null!;
    public Transform conditionContainer = null!;
    /// <summary>Where the progress rows are taken from and go back to; none to copy and destroy them each time.</summary>
    public ObjectPool? conditionPool;
    private List<RectTransform> uiElements = new();
    public int unlockCount { get; private set; }
    public int visibleCount = 10;
    private int centerIndex;
    private int dataOffset;
    private Dictionary<int, (Vec3 pos, Vec3 scale)> layoutCache = new();
    private Dictionary<int, TileState> idWithTileStates = new();

    /// <summary>Runs after a role is unlocked, with that role (the panel's screen announces it).</summary>
    public event Action<Role>? Unlocked;

    /// <summary>Runs when the panel forgets a game (its screen ends the announcements still showing).</summary>
    public event Action? GameReset;

    public int CenterIndex => centerIndex;
    public IReadOnlyList<RoleItem> RoleItems => roleItems;
    public IReadOnlyList<Role> UnlockedRoles => UnLockitems;

    /// <summary>Roles unlocked in this game that the player had never unlocked before, in the order they came.</summary>
    public IReadOnlyList<Role> NewToCollection => newToCollection;

    /// <summary>Roles unlocked in this game, in the order they came (the list above is sorted for the drop-down).</summary>
    public IReadOnlyList<Role> UnlockedInOrder => unlockedInOrder;
    public IReadOnlyDictionary<int, (Vec3 pos, Vec3 scale)> LayoutCache => layoutCache;

    /// <summary>The role on offer; none without a catalogue or while the panel is not shown (the number mode).</summary>
    public Role? RoleOnOffer => roleData is { roles.Length: > 0 } d && Owner.ActiveInHierarchy ? d.roles[dataOffset] : null;

    protected override void OnCloned(CloneMap map)
    {
        roleItems = new();
        UnLockitems = new();
        newToCollection = new();
        unlockedInOrder = new();
        uiElements = new();
        layoutCache = new();
        idWithTileStates = new();
        scratch = new();
        lastProgress = null;
    }

    protected override void OnCreated()
    {
        centerIndex = visibleCount / 2;
        InitUIElements();
        InitLayoutCache();
    }

    private void InitUIElements()
    {
        foreach (var slot in uiElements) Engine.DestroyNow(slot.Owner);
        uiElements.Clear();
        roleItems.Clear();
        for (int i = 0; i < visibleCount; i++)
        {
            var copy = Engine.Copy(itemTemplate.Owner, container.Owner);
            var r = copy.Rect;
            r.AnchorMin = Vec2.Half;
            r.AnchorMax = Vec2.Half;
            r.Pivot = Vec2.Half;
            uiElements.Add(r);
            if (copy.GetComponent<RoleItem>() is { } item) roleItems.Add(item);
        }
    }

    private void InitLayoutCache()
    {
        layoutCache.Clear();
        float h = itemTemplate.Size.y;
        for (int k = 0; k < visibleCount; k++)
        {
            float r = reduceSize * k;
            float s = MathF.Max(1 - r, 0.3f);
            float y = (gaps + h * s - 0.5f * h * r) * k;
            layoutCache[k] = (new Vec3(0, y, 0), new Vec3(s, s, 1));
            layoutCache[-k] = (new Vec3(0, -y, 0), new Vec3(s, s, 1));
        }
    }

    public void StartGame()
    {
        ResetGameState();
        InitData();
        RefreshDisplay(placeAtOnce: true);
    }

    private void InitData()
    {
        SetScore(0);
        highttxt.Text = Engine.Prefs.GetString(HiCountKey, "0");
        // "This game's best" starts empty: the last game's name would otherwise show until the first move.
        currtxt.Text = "";
        LoadTileStates();
        InitDropdown();
    }

    private void LoadTileStates()
    {
        // The levels stay as they were loaded for the first game: each new game would list the folder again.
        if (idWithTileStates.Count > 0) return;
        // The loader reports each broken file itself and skips it; an empty folder is the failure left to tell.
        var levels = Engine.Assets.LoadAll<TileState>("Tiles");
        foreach (var level in levels) idWithTileStates.TryAdd(level.number, level);
        if (levels.Count == 0) Engine.Log.Error("加载Tile数据失败: " + $"no tile levels in '{Engine.Assets.Root}/Tiles'");
    }

    // At a game's start the slots are put in place at once: tweened from where they were made, they fanned out of
    // a pile with their labels over each other. Later refreshes slide (the slots keep their places, so nothing moves).
    private void RefreshDisplay(bool placeAtOnce = false)
    {
        if (roleData is null || roleData.roles.Length == 0)
        {
            Engine.Log.Warning("角色数据未初始化");
            return;
        }
        int n = roleData.roles.Length;
        var tweens = Engine.Tweens;
        // A panel that was never shown has no slots yet (the number mode resets it all the same).
        for (int i = 0; i < visibleCount && i < uiElements.Count; i++)
        {
            int d = i - centerIndex;
            var (pos, scale) = layoutCache[d];
            var slot = uiElements[i];
            if (placeAtOnce)
            {
                tweens.Kill(slot);
                slot.Position = container.LocalToWorld(pos);
                slot.LocalScale = scale;
            }
            else
            {
                // A slot already standing in its place has nothing to slide (the slots keep their places as the
                // column moves on): a tween would only redraw it where it is for half a second.
                var to = container.LocalToWorld(pos);
                if (!IsAt(slot.Position, to)) tweens.MoveTo(slot, to, SlideSeconds);
                if (slot.LocalScale != scale) tweens.ScaleTo(slot, scale, SlideSeconds);
            }
            if (i < roleItems.Count)
            {
                var role = roleData.roles[Mod(d + dataOffset, n)];
                roleItems[i].SetRole(role, IsUnlocked(role));
            }
        }
        UpdateCenterData();
    }

    private static int Mod(int a, int n) => ((a % n) + n) % n;

    // Within a thousandth of a pixel: the same place on any screen.
    private static bool IsAt(Vec3 a, Vec3 b) =>
        MathF.Abs(a.x - b.x) < 1e-3f && MathF.Abs(a.y - b.y) < 1e-3f && MathF.Abs(a.z - b.z) < 1e-3f;

    private void UpdateCenterData()
    {
        if (roleData is null || roleData.roles.Length == 0 || centerIndex >= roleItems.Count) return;
        var entry = roleItems[centerIndex];
        entry.SetRoleData(conditionTemplate, conditionContainer, idWithTileStates, rowPool: conditionPool);
        popupText.Text = entry.role?.description ?? "";
    }

    private bool IsUnlocked(Role role)
    {
        foreach (var r in UnLockitems)
            if (r.id == role.id) return true;
        return false;
    }

    public void PostEvent(TileState? state)
    {
        if (state is null) return;
        CheckRoleState(state.number);
    }

    private void CheckRoleState(int tileId)
    {
        if (roleData is null || roleData.roles.Length == 0 || centerIndex >= roleItems.Count) return;
        var role = roleData.roles[dataOffset];
        var entry = roleItems[centerIndex];
        if (!entry.CountMerge(role, tileId)) return;
        var unlocked = entry.role!;
        if (IsUnlocked(unlocked)) return;
        UnLockitems.Add(unlocked);
        unlockedInOrder.Add(unlocked);
        if (RoleCollection.Of(Engine.Prefs, Engine.Log).Record(unlocked.name)) newToCollection.Add(unlocked);
        InitDropdown();
        SetDanmu();
        entry.DestroyConditions();
        SetScore(unlockCount + 1);
        Up();
        Unlocked?.Invoke(unlocked);
    }

    private void InitDropdown()
    {
        roleLsitDropdown.ClearOptions();
        bool any = UnLockitems.Count > 0;
        roleLsitDropdown.Owner.SetActive(any);
        if (!any) return;
        UnLockitems.Sort((a, b) => a.id.CompareTo(b.id));
        UnLockitems.Reverse();
        roleLsitDropdown.AddOptions(UnLockitems.Select(r => r.name));
    }

    private void SetDanmu()
    {
        if (centerIndex >= roleItems.Count || dialoguemgr is null) return;
        var role = roleItems[centerIndex].role;
        if (role is null || role.sentences.Length == 0) return;
        var line = role.sentences[Engine.Random.Range(0, role.sentences.Length)];
        // The full-width colon of the game's Chinese text, as everywhere else on screen.
        dialoguemgr.SpawnText(role.name + "：" + line, Vec2.Zero);
    }

    private void SetScore(int score)
    {
        unlockCount = score;
        countText.Text = score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The best tile's display name after a changing move; shown and stored at once. Empty names are ignored.</summary>
    public void SetCurrState(string? state)
    {
        if (string.IsNullOrEmpty(state)) return;
        currtxt.Text = state;
        Engine.Prefs.SetString(HiCountKey, state);
        Engine.Prefs.SaveSoon();
    }

    public void Up()
    {
        if (roleData is null || roleData.roles.Length == 0) return;
        dataOffset = (dataOffset + 1) % roleData.roles.Length;
        RefreshDisplay();
    }

    public void Down()
    {
        if (roleData is null || roleData.roles.Length == 0) return;
        int n = roleData.roles.Length;
        dataOffset = (dataOffset + n - 1) % n;
        RefreshDisplay();
    }

    /// <summary>
    /// This game's progress as it stands, for keeping the game; none without a catalogue. The last one made is given
    /// again while it still holds (most moves change none of it).
    /// </summary>
    public RoleProgress? CaptureProgress()
    {
        if (!CaptureProgress(scratch)) return null;
        if (lastProgress is { } last && scratch.Matches(last)) return last;
        return lastProgress = scratch.ToProgress();
    }

    private RoleProgressCapture scratch = new();
    private RoleProgress? lastProgress;

    /// <summary>Copies this game's progress as it stands into <paramref name="into"/>; false without a catalogue.</summary>
    public bool CaptureProgress(RoleProgressCapture into)
    {
        if (roleData is not { roles.Length: > 0 }) return false;
        into.Offer = dataOffset;
        into.Unlocked.Clear();
        into.Unlocked.AddRange(unlockedInOrder);
        into.NewToCollection.Clear();
        into.NewToCollection.AddRange(newToCollection);
        into.Remaining.Clear();
        if (centerIndex < roleItems.Count) roleItems[centerIndex].CopyRemaining(into.Remaining);
        into.Best = currtxt.Text;
        into.LastBest = highttxt.Text;
        return true;
    }

    /// <summary>
    /// Puts a kept game's progress back on a panel just started for it: the role on offer with its rows counted as
    /// they were, the unlocked roles and counter, and the best-tile names. Nothing is recorded in the collection again.
    /// </summary>
    public void RestoreProgress(RoleProgress progress)
    {
        if (roleData is not { roles.Length: > 0 }) return;
        UnLockitems.Clear();
        unlockedInOrder.Clear();
        newToCollection.Clear();
        UnLockitems.AddRange(progress.Unlocked);
        unlockedInOrder.AddRange(progress.Unlocked);
        newToCollection.AddRange(progress.NewToCollection);
        SetScore(progress.Unlocked.Length);
        dataOffset = Mod(progress.Offer, roleData.roles.Length);
        InitDropdown();
        foreach (var item in roleItems) item.DestroyConditions();
        RefreshDisplay(placeAtOnce: true);
        if (centerIndex < roleItems.Count)
            foreach (var (tileId, row) in roleItems[centerIndex].Conditions)
                if (progress.Remaining.TryGetValue(tileId, out var left)) row.SetRemaining(left);
        currtxt.Text = progress.Best;
        highttxt.Text = progress.LastBest;
    }

    public void ResetGameState()
    {
        UnLockitems.Clear();
        unlockedInOrder.Clear();
        newToCollection.Clear();
        SetScore(0);
        dataOffset = 0;
        foreach (var item in roleItems) item.DestroyConditions();
        roleLsitDropdown.ClearOptions();
        roleLsitDropdown.Owner.SetActive(false);
        popupText.Text = "";
        GameReset?.Invoke();
    }
}
