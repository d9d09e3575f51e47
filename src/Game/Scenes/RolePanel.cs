using Tessary;
using Tessary.Scene;
using Tessary.Text;
using Tessary.UI;

/// <summary>
/// The role panel of the two name modes, above the board: the column of role entries on the left (the role on
/// offer in the middle, framed), and on the right the offered role's description, its progress rows, the unlock
/// counter, the drop-down of roles unlocked in this game and the best tile's names. The spoken-line spawner, the
/// unlock popup and the dialog box are built inside the panel, over its other parts.
/// </summary>
public static class RolePanel
{
    public const float Width = 640, Height = 425, CentreY = 937;
    private const float EntryWidth = 184, EntryHeight = 42, ColumnX = 104, ColumnY = Height / 2 + 12;

    public static SceneObject Build(SceneObject gameCanvas, RoleData? catalogue)
    {
        var panel = SceneKit.Box(gameCanvas, "RolePanel", 360, CentreY, Width, Height);
        SceneKit.AddPanelCard(panel);

        // The column: a frame marks the middle slot, where the role on offer stands.
        // A little above the middle: the column holds one more entry below the offer than above it.
        var frame = SceneKit.Box(panel, "OfferFrame", ColumnX, ColumnY, EntryWidth + 18, EntryHeight + 14);
        // The role on offer stands out: a vermilion band around its entry, wider than the others.
        SceneKit.AddImage(frame, Palette.Vermilion.WithAlpha(0.85f), 14, 3, Palette.Gold);
        var column = SceneKit.Box(panel, "RoleColumn", ColumnX, ColumnY, EntryWidth, EntryHeight);

        var side = SceneKit.Box(panel, "Details", 425, Height / 2, 400, Height - 20);
        SceneKit.Text<TextLabel>(side, "OfferCaption", 50, 385, 100, 30, "当前人物", 22, Palette.InkSoft, TextAlign.Left);
        var offerName = SceneKit.Text<TextLabel>(side, "OfferName", 212, 386, 210, 34, "", 28, Palette.Lacquer, TextAlign.Left, font: "title");
        var kind = SceneKit.Text<TextLabel>(side, "OfferKind", 362, 385, 76, 30, "", 24, Palette.Vermilion, TextAlign.Right, bold: true);
        var description = SceneKit.Text<TextLabel>(side, "Description", 200, 325, 400, 84, "", 24, Palette.Ink, TextAlign.TopLeft);
        description.BestFit = true;
        description.MinFontSize = 16;
        var rows = SceneKit.Box(side, "Conditions", 200, 218, 400, 130);
        rows.AddComponent<VerticalStack>().Gap = 4;

        SceneKit.Text<TextLabel>(side, "CountCaption", 50, 122, 100, 36, "已解锁", 24, Palette.InkSoft, TextAlign.Left);
        var count = SceneKit.Text<RichTextLabel>(side, "UnlockCount", 125, 122, 50, 40, "0", 34, Palette.Vermilion, TextAlign.Left, bold: true);
        var dropdown = BuildDropdown(side);

        SceneKit.Text<TextLabel>(side, "BestCaption", 60, 70, 120, 32, "本局最高", 22, Palette.InkSoft, TextAlign.Left);
        var current = SceneKit.Text<RichTextLabel>(side, "BestNow", 230, 70, 220, 34, "", 26, Palette.Lacquer, TextAlign.Left, bold: true);
        SceneKit.Text<TextLabel>(side, "StoredCaption", 60, 30, 120, 32, "上局最高", 22, Palette.InkSoft, TextAlign.Left);
        var stored = SceneKit.Text<RichTextLabel>(side, "BestStored", 230, 30, 220, 34, "0", 26, Palette.InkSoft, TextAlign.Left);

        var roles = panel.AddComponent<UIVAnimation>();
        roles.roleData = catalogue;
        roles.popupText = description;
        roles.countText = count;
        roles.currtxt = current;
        roles.highttxt = stored;
        roles.roleLsitDropdown = dropdown;
        roles.itemTemplate = EntryTemplate();
        roles.container = column.Transform;
        roles.conditionTemplate = ConditionTemplate();
        roles.conditionContainer = rows.Transform;
        // Rows of a role that gives way wait here for the next role's rows, instead of being made anew each time.
        var rowPool = SceneKit.Fill(side, "ConditionPool").AddComponent<ObjectPool>();
        rowPool.templateObject = roles.conditionTemplate.Owner;
        roles.conditionPool = rowPool;
        roles.gaps = 8;
        roles.reduceSize = 0.03f;
        var heading = panel.AddComponent<OfferHeading>();
        heading.panel = roles;
        heading.nameLabel = offerName;
        heading.kindLabel = kind;
        return panel;
    }

    private static RectTransform EntryTemplate()
    {
        var entry = SceneObject.CreateDetached("RoleEntry");
        entry.Rect.Place(Vec2.Half, Vec2.Half, Vec2.Zero, new Vec2(EntryWidth, EntryHeight));
        // A dark entry: both name colours (the emperors' apricot and the common grey-brown) read on it.
        var image = SceneKit.AddImage(entry, Palette.EntryInk, 10, 1, Palette.Gold.WithAlpha(0.5f));
        var item = entry.AddComponent<RoleItem>();
        var name = SceneKit.Fill(entry, "Name");
        name.Rect.Stretch(5, 1, 5, 1);
        item.roleName = SceneKit.AddLabel<RichTextLabel>(name, "", 30, RoleItem.CommonColor, bold: true);
        item.roleName.BestFit = true;
        item.roleName.MinFontSize = 16;
        item.roleName.Wrap = false;
        var icon = SceneKit.Fill(entry, "Lock", 3);
        item.icon = SceneKit.AddImage(icon, Rgba.Clear, 8);
        // A padlock drawn from two rounded shapes: the shackle's ring, half hidden behind the body.
        var ink = Palette.GoldPale.WithAlpha(0.75f);
        SceneKit.AddImage(SceneKit.Box(icon, "Shackle", 40, 24, 12, 12), Rgba.Clear, 6f, 2.4f, ink);
        SceneKit.AddImage(SceneKit.Box(icon, "Body", 40, 14, 19, 13), ink, 3);
        SceneKit.Text<TextLabel>(icon, "Caption", 106, 18, 120, 32, "未解锁", 24, Palette.GoldPale.WithAlpha(0.75f));
        return entry.Rect;
    }

    public static RectTransform ConditionTemplate()
    {
        var row = SceneObject.CreateDetached("ConditionRow");
        row.Rect.Place(Vec2.Half, Vec2.Half, Vec2.Zero, new Vec2(400, 40));
        SceneKit.AddImage(row, Palette.Paper, 10);
        var item = row.AddComponent<RoleConditionItem>();
        item.text = SceneKit.Text<RichTextLabel>(row, "Level", 130, 20, 240, 34, "", 26, Palette.Lacquer, TextAlign.Left, bold: true);
        SceneKit.Text<TextLabel>(row, "Times", 300, 20, 50, 34, "还差", 20, Palette.InkSoft, TextAlign.Right);
        item.countTxt = SceneKit.Text<RichTextLabel>(row, "Count", 352, 20, 44, 34, "0", 28, Palette.Vermilion, TextAlign.Center, bold: true);
        var tick = SceneKit.Box(row, "Tick", 336, 20, 120, 32);
        item.tickIcon = SceneKit.AddImage(tick, Palette.Vermilion, 16);
        SceneKit.AddLabel<TextLabel>(tick, "✓ 达成", 20, Palette.Paper, bold: true);
        tick.SetActive(false);
        item.barMax = 1;
        return row.Rect;
    }

    private static Dropdown BuildDropdown(SceneObject side)
    {
        var o = SceneKit.Box(side, "UnlockedList", 290, 122, 200, 40);
        SceneKit.AddImage(o, Palette.Lacquer, 12);
        var dropdown = o.AddComponent<Dropdown>();
        var caption = SceneKit.Fill(o, "Caption", 4);
        dropdown.Caption = SceneKit.AddLabel<TextLabel>(caption, "", 22, Palette.GoldPale);
        // The arrow points the way the list will go: down to open it, up to close it.
        dropdown.CaptionText = () => dropdown.IsOpen ? "已解锁人物 ▲" : "已解锁人物 ▼";
        var list = SceneObject.Create("List", o);
        list.Rect.AnchorMin = new Vec2(0, 0);
        list.Rect.AnchorMax = new Vec2(1, 0);
        list.Rect.Pivot = new Vec2(0.5f, 1);
        list.Rect.SizeOffset = new Vec2(0, 40);
        list.Rect.AnchoredPosition = new Vec2(0, -4);
        var listImage = SceneKit.AddImage(list, Palette.Paper, 10, 2, Palette.Gold);
        listImage.BlocksPointer = true;
        // Every role of the game is listed: past eight lines the list scrolls (wheel, drag, the arrow keys).
        var window = SceneKit.Fill(list, "Window");
        window.AddComponent<ClipRect>();
        var scroll = window.AddComponent<ScrollView>();
        var content = SceneObject.Create("Content", window);
        content.Rect.AnchorMin = new Vec2(0, 1);
        content.Rect.AnchorMax = new Vec2(1, 1);
        content.Rect.Pivot = new Vec2(0.5f, 1);
        content.Rect.SizeOffset = Vec2.Zero;
        scroll.Content = content.Rect;
        scroll.LineStep = 40;
        dropdown.Scroll = scroll;
        dropdown.MaxListHeight = 8 * 40;
        list.SetActive(false);
        dropdown.List = list;
        var item = SceneObject.CreateDetached("Item");
        item.Rect.Place(Vec2.Half, Vec2.Half, Vec2.Zero, new Vec2(200, 40));
        item.AddComponent<Button>();
        SceneKit.AddLabel<TextLabel>(SceneKit.Fill(item, "Label", 4), "", 22, Palette.Lacquer);
        dropdown.ItemTemplate = item;
        return dropdown;
    }

    /// <summary>
    /// The announcements of an unlock, all inside the panel's right side and none over the board, the column or a
    /// row the player reads at that moment: the dialog box over the offer's heading and description (the offer
    /// changes then, so its old text has nothing to say), with the unlock seal on its top line beside the name; the
    /// spoken line over the best tiles' rows at the foot, rising without reaching the counter. The column, the
    /// progress rows of the next role, the counter and the list of unlocked roles stay in sight, and no two
    /// announcements cover each other. Built last in the panel, so drawn over it.
    /// </summary>
    public static DialogueSystem BuildOverlays(UIVAnimation roles)
    {
        var panel = roles.Owner;
        var speech = SceneKit.Box(panel, "Speech", SideX, SpeechY, 10, 10);
        var spawner = speech.AddComponent<DialogueSpawnMgr>();
        spawner.textTemplate = SpeechTemplate();
        // A line that has faded out waits here for the next unlock's line instead of being made anew.
        var linePool = SceneKit.Fill(speech, "LinePool").AddComponent<ObjectPool>();
        linePool.templateObject = spawner.textTemplate;
        spawner.linePool = linePool;
        roles.dialoguemgr = spawner;

        var box = SceneKit.Box(panel, "RoleDialog", SideX, DialogY, DialogWidth, DialogHeight);
        SceneKit.AddImage(box, Palette.Lacquer, 18, 3, Palette.Gold);
        var dialog = box.AddComponent<DialogueSystem>();
        // Anchored x is the box's centre in the panel: hidden past the screen's right edge, shown over the panel's
        // right side. It slides along its own band, so it never crosses the column.
        dialog.startX = HiddenDialogX(720 - (360 - Width / 2));
        dialog.targetX = SideX;
        const float line = DialogHeight - 28;
        dialog.nametxt = SceneKit.Text<RichTextLabel>(box, "Name", DialogWidth - 110, line, 200, 42, "", 32, Palette.GoldPale, font: "title");
        var desc = SceneKit.Text<TextLabel>(box, "Description", DialogWidth / 2, 36, DialogWidth - 30, 60, "", 24, Palette.Paper);
        desc.MinFontSize = 14;
        dialog.descTxt = desc;
        box.Rect.AnchoredPosition = new Vec2(dialog.startX, DialogY);

        // The seal on the box's top line: its label sits on an ink pill that fades with it, so the gold reads on the
        // lacquer. It rides with the box, so it is never anywhere the box is not.
        var pill = SceneKit.Box(box, "UnlockPill", 12 + SealWidth / 2, line, SealWidth, 44);
        var pillImage = SceneKit.AddImage(pill, Palette.Ink.WithAlpha(0), 22);
        var popupObject = SceneKit.Box(pill, "UnlockPopup", SealWidth / 2, 22, SealWidth - 12, 44);
        var popupLabel = SceneKit.AddLabel<TextLabel>(popupObject, "", 30, Palette.Gold.WithAlpha(0), font: "title");
        var follow = pill.AddComponent<FollowAlpha>();
        follow.source = popupLabel;
        follow.image = pillImage;
        follow.scale = 0.92f;
        popupLabel.Wrap = false;
        var popup = popupObject.AddComponent<PopupText>();
        popup.text = popupLabel;
        popup.maxFontSize = 30;
        popup.minFontSize = 18;
        popup.widthLimit = SealWidth - 16;

        roles.Unlocked += role =>
        {
            popup.ShowPopup($"解锁 · {role.name}");
            dialog.TriggerDialog(role.name, role.description);
        };
        roles.GameReset += () =>
        {
            popup.Hide();
            dialog.Hide();
            spawner.ClearAll();
        };
        return dialog;
    }

    // The right side's band in the panel: x from 215 to 630. The box covers the heading and the description
    // (y 296 to 416, above the progress rows); the spoken line stands on the foot (y 12) under the counter (y 112).
    private const float SideX = 422.5f, DialogWidth = 410, DialogHeight = 120, DialogY = 356, SealWidth = 190;
    private const float SpeechY = 12, SpeechWidth = 410, SpeechFloat = 14;

    /// <summary>
    /// The dialog box's hidden x in the panel: past the screen's right edge, which lies
    /// <paramref name="screenRightFromPanelLeft"/> right of the panel's left edge.
    /// </summary>
    public static float HiddenDialogX(float screenRightFromPanelLeft) => screenRightFromPanelLeft + DialogWidth / 2 + 20;

    private static SceneObject SpeechTemplate()
    {
        var bubble = SceneObject.CreateDetached("SpokenLine");
        // Standing on its foot: a line of two rows grows upwards, away from the panel's edge.
        bubble.Rect.Place(Vec2.Half, new Vec2(0.5f, 0), Vec2.Zero, new Vec2(300, 60));
        SceneKit.AddImage(bubble, Palette.Ink.WithAlpha(0.88f), 16);
        var text = bubble.AddComponent<DialogueText>();
        text.animationSettings = new TextAnimationSettings { maxWidth = SpeechWidth, maxHeight = 86, floatAmount = SpeechFloat, textMargin = (16, 6, 16, 6) };
        var label = SceneKit.Fill(bubble, "Text", 0);
        label.Rect.Stretch(16, 6, 16, 6);
        var t = SceneKit.AddLabel<TextLabel>(label, "", 24, Palette.GoldPale);
        t.Wrap = true;
        return bubble;
    }
}

/// <summary>Shows the name and the kind (emperor, minister, general…) of the role on offer beside the panel's caption.</summary>
public sealed class OfferHeading : Behaviour
{
    public UIVAnimation panel = null!;
    public TextLabel nameLabel = null!;
    public TextLabel kindLabel = null!;
    private Role? _shown;

    protected override void OnFrame()
    {
        var role = panel.RoleOnOffer;
        if (ReferenceEquals(role, _shown)) return;
        _shown = role;
        nameLabel.Text = role?.name ?? "";
        kindLabel.Text = role is null ? "" : Name(role.roleType);
    }

    public static string Name(RoleType type) => type switch
    {
        RoleType.Emperor => "帝王",
        RoleType.Official => "文臣",
        RoleType.General => "武将",
        RoleType.Eunuch => "宦官",
        RoleType.Concubine => "后妃",
        _ => "先贤",
    };
}

/// <summary>Keeps an image's alpha at a share of a label's alpha (a backing that fades with its text).</summary>
public sealed class FollowAlpha : Behaviour
{
    public TextLabel source = null!;
    public Image image = null!;
    public float scale = 1;

    protected override void OnAfterFrame() => image.Color = image.Color.WithAlpha(source.Color.a * scale);
}
