using Tessary;
using Tessary.Scene;
using Tessary.Text;
using Tessary.UI;

/// <summary>The playing screen's parts around the board: the top bar, the mode's panel and the game-over panel.</summary>
public static class PlayScreen
{
    public readonly record struct Panels(SceneObject Classics, SceneObject Roles, RichTextLabel Score, RichTextLabel Hiscore,
        RecordFlourish Record);

    public readonly record struct TopBar(SceneObject Root, SceneObject PauseButton);

    /// <summary>
    /// The bar above the board: back and the rank ladder on the left, the mode's name in the middle, restart and
    /// pause on the right. The confirmation dialog is built after the bar, so that it covers it: the bar reaches it
    /// when a button is pressed.
    /// </summary>
    public static TopBar BuildTopBar(SceneObject canvas, GameManager manager, TileBoard board, Func<ConfirmDialog> confirm,
        Func<RankLadder> ladder)
    {
        var ui = SceneKit.Fill(canvas, "UICanvas");
        var bar = SceneKit.Box(ui, "TopBar", 360, 1220, 720, 120);
        SceneKit.AddImage(bar, Palette.Lacquer);
        SceneKit.AddButton(bar, "BackButton", 70, 60, 112, 76, "返回", ButtonStyle.Quiet,
            () => confirm().AskIfPlaying(board, "返回首页？", manager.Back, ConfirmDialog.KeptDetail), 32);
        SceneKit.AddButton(bar, "RankLadderButton", 188, 60, 112, 76, "位阶", ButtonStyle.Quiet, () => ladder().Open(), 32);
        var pause = SceneKit.AddButton(bar, "PauseButton", 650, 60, 112, 76, "暂停", ButtonStyle.Quiet, manager.Pause, 32);
        SceneKit.AddButton(bar, "RestartButton", 532, 60, 112, 76, "重来", ButtonStyle.Quiet,
            () => confirm().AskIfPlaying(board, "重新开始？", manager.ResetGame), 32);
        var mode = SceneKit.Text<TextLabel>(bar, "ModeName", 360, 60, 200, 70, "", 40, Palette.GoldPale, font: "title");
        ui.AddComponent<ModeTitle>().label = mode;
        return new TopBar(ui, pause.Owner);
    }

    /// <summary>The number mode's score boxes, and the area the role panel fills in the two name modes.</summary>
    public static Panels BuildPanels(SceneObject gameCanvas, RoleData? catalogue)
    {
        var classics = SceneKit.Box(gameCanvas, "ClassicsPanel", 360, RolePanel.CentreY, RolePanel.Width, RolePanel.Height);
        SceneKit.AddPanelCard(classics);
        var score = ScoreBox(classics, "ScoreBox", 165, "分数", Palette.Vermilion);
        var hiscore = ScoreBox(classics, "HiscoreBox", 475, "最高", Palette.Lacquer);
        SceneKit.Text<TextLabel>(classics, "Hint", 320, 80, 600, 44, "相同的方块相撞即合并，数字相加计分", 26, Palette.InkSoft);
        // 撤销 stands in the hint's place while the switch is on (MoveUndo shows it and wires the click).
        SceneKit.AddButton(classics, "UndoButton", 320, 80, 220, 68, "撤销", ButtonStyle.Quiet, () => { }, 32).Owner.SetActive(false);
        var flourish = RecordFlourish.Build(classics, 475, 362, 160, 46, 28);

        var roles = RolePanel.Build(gameCanvas, catalogue);
        return new Panels(classics, roles, score, hiscore, flourish);
    }

    private static RichTextLabel ScoreBox(SceneObject parent, string name, float x, string caption, Rgba fill)
    {
        var box = SceneKit.Box(parent, name, x, 250, 290, 200);
        SceneKit.AddImage(box, fill, 22, 2, Palette.Gold.WithAlpha(0.8f));
        SceneKit.Text<TextLabel>(box, "Caption", 145, 158, 250, 44, caption, 32, Palette.GoldPale);
        var value = SceneKit.Text<RichTextLabel>(box, "Value", 145, 75, 260, 100, "0", 76, Palette.Paper, bold: true);
        value.Wrap = false;
        return value;
    }

    /// <summary>
    /// The panel over the board when no move is left: it takes input at once and fades in. In the two name modes
    /// it stands its title higher, to make room for the roles of the game: which were new to the collection, and
    /// the cloud of their names.
    /// </summary>
    public static GroupAlpha BuildGameOver(SceneObject gameCanvas, GameManager manager)
    {
        var panel = SceneKit.Box(gameCanvas, "GameOverPanel", MainScene.BoardCentreX, MainScene.BoardCentreY,
            MainScene.BoardSize, MainScene.BoardSize);
        var group = panel.AddComponent<GroupAlpha>();
        group.Alpha = 0;
        group.Interactable = false;
        SceneKit.AddImage(panel, Palette.Ink.WithAlpha(0.9f), 26).BlocksPointer = true;
        var title = SceneKit.Text<TextLabel>(panel, "Title", 320, 450, 560, 110, "棋局已终", 92, Palette.GoldPale, font: "title");
        var summary = SceneKit.Text<TextLabel>(panel, "Summary", 320, 345, 560, 60, "", 34, Palette.Paper);
        var undoNote = SceneKit.Text<TextLabel>(panel, "UndoNote", 320, 290, 560, 36, "本局用过撤销 · 不计最高分", 26, Palette.GoldPale);
        undoNote.Owner.SetActive(false);
        var roles = SceneKit.Box(panel, "RoleBlock", 320, 350, 600, 230);
        var newLine = SceneKit.Text<TextLabel>(roles, "NewRoles", 300, 208, 580, 36, "", 24, Palette.GoldPale);
        newLine.MinFontSize = 20;
        newLine.Overflow = TextOverflow.Ellipsis;
        newLine.Wrap = false;
        var cloud = BuildCloud(roles);
        var cloudHint = SceneKit.Text<TextLabel>(roles, "RoleCloudHint", 300, 95, 560, 40, "合成更高的方块，便能结识历史人物", 24,
            Palette.Paper.WithAlpha(0.55f));
        roles.SetActive(false);
        var restart = SceneKit.AddButton(panel, "GameOverRestartButton", 320, 215, 400, 96, "再来一局", ButtonStyle.Primary, manager.ResetGame, 40);
        var back = SceneKit.AddButton(panel, "GameOverBackButton", 320, 100, 400, 86, "返回首页", ButtonStyle.Quiet, manager.Back, 36);
        // Keys reach the card only once it can be seen: keys pressed as the game ends were meant for the board.
        var keys = panel.AddComponent<FocusGroup>();
        keys.SetOrder(restart, back);
        keys.MinimumAlpha = 0.5f;
        var s = panel.AddComponent<GameOverSummary>();
        s.label = summary;
        s.title = title;
        s.roleBlock = roles;
        s.undoNote = undoNote.Owner;
        s.newRolesLabel = newLine;
        s.restartButton = restart.Owner;
        s.backButton = back.Owner;
        var seal = RecordFlourish.Build(panel, 320, 566, 210, 62, 36);
        seal.holdSeconds = float.PositiveInfinity;
        manager.recordSeal = seal;
        s.cloud = cloud;
        s.cloudHint = cloudHint.Owner;
        return group;
    }

    /// <summary>The cloud of the game's unlocked names, under the line of new roles.</summary>
    private static TextObjectPool BuildCloud(SceneObject roleBlock)
    {
        var o = SceneKit.Box(roleBlock, "RoleCloud", 300, 95, 600, 186);
        // A deeper ground under the names, so the faded tiles beneath do not read through them.
        SceneKit.AddImage(o, Palette.Ink.WithAlpha(0.6f), 18);
        var template = SceneObject.CreateDetached("CloudName");
        template.Rect.Place(Vec2.Half, Vec2.Half, Vec2.Zero, new Vec2(160, 56));
        SceneKit.AddLabel<TextLabel>(template, "", 40, Palette.GoldPale, font: "title");
        var cloud = o.AddComponent<TextObjectPool>();
        cloud.textTemplate = template;
        cloud.newTextMaxFontSize = 46;
        cloud.newTextMinFontSize = 26;
        cloud.otherTextMaxFontSize = 28;
        cloud.otherTextMinFontSize = 16;
        cloud.textPadding = new Vec2(6, 2);
        cloud.ellipseMajorAxis = 205;
        cloud.ellipseMinorAxis = 58;
        cloud.minimumDistance = 14;
        cloud.fadeTime = 0.4f;
        cloud.moveDuration = 0.6f;
        cloud.parentPadding = new Vec2(8, 4);
        return cloud;
    }
}

/// <summary>Shows the current mode's name in the top bar.</summary>
public sealed class ModeTitle : Behaviour
{
    public TextLabel label = null!;

    protected override void OnEnabled() => label.Text = Name(DataManager.gameMode);

    public static string Name(GameMode mode) => mode switch
    {
        GameMode.Official => "官场晋升",
        GameMode.Troops => "沙场点兵",
        _ => "经典数字",
    };
}

/// <summary>
/// Fills the game-over panel when it shows: the score in the number mode; in the name modes the best tile and the
/// game's unlocks, which of them were new to the collection, with the title and buttons moved to make room.
/// </summary>
public sealed class GameOverSummary : Behaviour
{
    public TextLabel label = null!;
    public TextLabel title = null!;
    public SceneObject roleBlock = null!;
    public TextLabel newRolesLabel = null!;
    /// <summary>Says that the game took a move back and so set no best score.</summary>
    public SceneObject? undoNote;
    public SceneObject restartButton = null!;
    public SceneObject backButton = null!;
    public TextObjectPool cloud = null!;
    public SceneObject cloudHint = null!;
    /// <summary>保存本局旋律, on the back button's row.</summary>
    public SceneObject? exportButton;
    private bool _shown;
    private Tessary.Routines.RoutineHandle? _arrivals;

    /// <summary>Seconds between two names arriving in the cloud.</summary>
    public const float ArrivalSeconds = 0.45f;

    protected override void OnFrame()
    {
        var manager = GameManager.Instance;
        if (manager is null) return;
        bool shown = manager.GameOverPanel.Interactable;
        if (shown == _shown) return;
        _shown = shown;
        _arrivals?.Stop();
        _arrivals = null;
        cloud.Clear();
        if (!shown) return;
        bool classics = DataManager.gameMode == GameMode.Classics;
        Layout(classics);
        undoNote?.SetActive(classics && manager.UndoUsed);
        label.Text = classics
            ? $"本局得分 {manager.score}"
            : $"最高：{manager.BestTileName ?? "—"} · 解锁 {manager.UnlockCount} 位人物";
        if (classics) return;
        newRolesLabel.Text = NewRolesLine(manager.Roles);
        var names = manager.Roles?.UnlockedInOrder.Select(r => r.name).ToList() ?? [];
        cloud.Tags = names;
        cloudHint.SetActive(names.Count == 0);
        if (names.Count > 0) _arrivals = StartRoutine(Arrive(names));
    }

    // The names arrive one after another once the card has faded in; a press in the cloud then shows the next.
    private System.Collections.IEnumerator Arrive(List<string> names)
    {
        yield return new Tessary.Routines.WaitSeconds(1.2f);
        foreach (var name in names)
        {
            cloud.SpawnNewText(name);
            yield return new Tessary.Routines.WaitSeconds(ArrivalSeconds);
        }
        _arrivals = null;
    }

    /// <summary>What the card says of the collection: the roles new to it, or why there are none.</summary>
    public static string NewRolesLine(UIVAnimation? roles)
    {
        if (roles is null || roles.UnlockedInOrder.Count == 0) return "本局未解锁人物";
        var fresh = roles.NewToCollection;
        if (fresh.Count == 0) return "本局人物皆已收入人物谱";
        return $"新收入人物谱 {fresh.Count} 位：" + string.Join("、", fresh.Select(r => r.name));
    }

    private void Layout(bool classics)
    {
        roleBlock.SetActive(!classics);
        Place(title.Owner, classics ? 450 : 580, classics ? 110 : 80);
        title.MaxFontSize = classics ? 92 : 68;
        Place(label.Owner, classics ? 345 : 512, classics ? 60 : 44);
        label.MaxFontSize = classics ? 34 : 28;
        Place(restartButton, classics ? 215 : 168, classics ? 96 : 84);
        Place(backButton, classics ? 100 : 70, classics ? 86 : 72);
        if (exportButton is not null) Place(exportButton, classics ? 100 : 70, classics ? 86 : 72);
    }

    private static void Place(SceneObject o, float y, float height)
    {
        var r = o.Rect;
        r.AnchoredPosition = new Vec2(r.AnchoredPosition.x, y);
        r.SizeOffset = new Vec2(r.SizeOffset.x, height);
    }
}
