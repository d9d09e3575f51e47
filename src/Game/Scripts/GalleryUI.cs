using System.Globalization;
using Tessary;
using Tessary.Input;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The gallery (人物谱): the carousel of every role of the catalogue over the player's collection, the heading with
/// how many are collected, and below the carousel the current role's name, state and lines. A collected role shows
/// its description, then its spoken lines one after another as the player presses the text or waits; a role not yet
/// collected shows how to meet it. Across the top band the barrage carries lines of the collected roles. Opened from
/// the start screen; back, or Escape, returns there. The screen's focus group holds the back button, the carousel
/// (where the keys start: Left/Right and A/D slide it, Enter and Space show the next line) and the lines; Up and Down
/// move between them.
/// </summary>
public sealed class GalleryUI : Behaviour
{
    /// <summary>Seconds a line stays before the next one comes by itself.</summary>
    public const float LineSeconds = 4.5f;

    public GameManager manager = null!;
    public SceneObject startCanvas = null!;
    /// <summary>The gallery in its portrait design, which the screen layout fits to a landscape window.</summary>
    public SceneObject frame = null!;
    public UIAnimation carousel = null!;
    public FadeInTextManager lines = null!;
    public TextLabel heading = null!;
    public TextLabel nameLabel = null!;
    public TextLabel kindLabel = null!;
    public TextLabel stateLabel = null!;
    public TileState[] levels = [];
    public BarrageManager barrage = null!;
    public CarouselDrag? row;
    public SceneObject barrageHint = null!;
    private readonly DanmakuManager _kinds = new();
    private float _nextComment;
    private Role? _shown;
    private float _lineTimer;
    private bool _opened;

    public bool IsOpen => Owner.ActiveSelf;

    /// <summary>Opens the gallery over the start screen, showing the collection as it stands now.</summary>
    public void Open()
    {
        if (IsOpen) return;
        manager.gameStateType = GameStateType.Gallery;
        startCanvas.SetActive(false);
        Owner.SetActive(true);
        // The rows of the gallery name the levels by the ladder of the last name mode played.
        carousel.ladder = DataManager.gameMode == GameMode.Troops ? GameMode.Troops : GameMode.Official;
        carousel.MarkUnlocked(CollectedRoles());
        _shown = null;
        Refresh();
        // The keys start on the carousel: Left and Right browse at once.
        row?.Focus();
    }

    /// <summary>Back to the start screen.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Owner.SetActive(false);
        startCanvas.SetActive(true);
        manager.gameStateType = GameStateType.Start;
    }

    /// <summary>Seconds between two comments of the barrage, at random in this range.</summary>
    public static readonly (float Min, float Max) CommentGap = (0.9f, 1.8f);

    // A line of a collected role now and then: its kind drawn by the kinds' weights among the kinds collected.
    private void SendComments()
    {
        _nextComment -= Engine.Clock.FrameTime;
        if (_nextComment > 0 || !barrage.HasRoom()) return;
        _nextComment = Engine.Random.Range(CommentGap.Min, CommentGap.Max);
        var speakers = CollectedRoles().Where(r => r.sentences.Length > 0).ToList();
        barrageHint.SetActive(speakers.Count == 0);
        if (speakers.Count == 0) return;
        if (_kinds.Pick(Engine.Random, k => speakers.Any(r => r.roleType == k)) is not { } kind) return;
        var ofKind = speakers.Where(r => r.roleType == kind).ToList();
        var role = ofKind[Engine.Random.Range(0, ofKind.Count)];
        barrage.SpawnBarrage($"{role.name}：{role.sentences[Engine.Random.Range(0, role.sentences.Length)]}");
    }

    private IEnumerable<Role> CollectedRoles()
    {
        var collection = RoleCollection.Of(Engine.Prefs, Engine.Log);
        return carousel.roleData?.roles.Where(r => collection.Has(r.name)) ?? [];
    }

    /// <summary>The next line of the current role, at once.</summary>
    public void NextLine()
    {
        lines.UnlockRole();
        _lineTimer = 0;
    }

    protected override void OnFirstRun() => carousel.Changed += Refresh;

    protected override void OnFrame()
    {
        // The row starts with the first role in the middle and nothing to its left; one step back and forth, each
        // settled at once, fills both sides before the player sees it.
        if (!_opened && carousel.AllInfos.Count > 0)
        {
            _opened = true;
            carousel.Right();
            carousel.SnapToPlace();
            carousel.Left();
            carousel.SnapToPlace();
        }
        SendComments();
        if (_shown is null || lines.Tags.Count < 2) return;
        _lineTimer += Engine.Clock.FrameTime;
        if (_lineTimer >= LineSeconds) NextLine();
    }

    private void Refresh()
    {
        if (!Owner.ActiveInHierarchy) return;
        var collection = RoleCollection.Of(Engine.Prefs, Engine.Log);
        int total = carousel.roleData?.roles.Length ?? 0;
        heading.Text = $"已收集 {collection.CountIn(carousel.roleData)} / {total}";
        var role = carousel.CurrentRole;
        if (ReferenceEquals(role, _shown)) return;
        _shown = role;
        if (role is null)
        {
            nameLabel.Text = "";
            kindLabel.Text = "";
            stateLabel.Text = total == 0 ? "没有可以展示的人物" : "";
            lines.SetTags([]);
            return;
        }
        nameLabel.Text = role.name;
        kindLabel.Text = OfferHeading.Name(role.roleType);
        if (collection.Has(role.name))
        {
            var first = collection.FirstUnlocked(role.name);
            string when = first is { } t ? $"{t.ToLocalTime().ToString("yyyy年M月d日", CultureInfo.InvariantCulture)} 收入人物谱" : "已收入人物谱";
            stateLabel.Text = $"{when} · 共解锁 {collection.TimesUnlocked(role.name)} 次";
            lines.SetTags(new[] { role.description }.Concat(role.sentences));
        }
        else
        {
            stateLabel.Text = "尚未收集";
            lines.SetTags([HowToMeet(role)]);
        }
        NextLine();
    }

    /// <summary>What unlocks a role, short: each level and how many merges of it.</summary>
    public string ShortConditions(Role role) => string.Join(" ", role.conditions.Select(c => $"{LevelName(c.tileId)}×{c.count}"));

    private string LevelName(int number)
    {
        var level = levels.FirstOrDefault(l => l.number == number);
        if (level is null) return number.ToString(CultureInfo.InvariantCulture);
        return carousel.ladder == GameMode.Troops ? level.troops : level.official;
    }

    /// <summary>The hint for a role not yet collected: which merges unlock it, on the ladder of the rows.</summary>
    public string HowToMeet(Role role)
    {
        var parts = role.conditions.Select(c => $"{LevelName(c.tileId)} {c.count} 次");
        return $"在官场晋升或沙场点兵中遇见此人时，合成 {string.Join("、", parts)}，即可收入人物谱。";
    }
}
