using Tessary;
using Tessary.Maths;
using Tessary.Scene;
using Tessary.Text;
using Tessary.UI;

/// <summary>
/// The gallery screen (人物谱) over the whole canvas: a bar with back and the title, the band where the barrage
/// runs, the collection's heading, the carousel row (clipped to the screen, with arrow buttons at its ends), and a
/// card with the current role's name, state, progress rows and lines.
/// </summary>
public static class GalleryScreen
{
    public const float RowY = 800, RowHeight = 290, CardWidth = 170, CardHeight = 250;

    public static GalleryUI Build(SceneObject canvas, GameManager manager, SceneObject start, RoleData? catalogue, TileState[] levels)
    {
        var root = SceneKit.Fill(canvas, "GalleryCanvas");
        SceneKit.AddImage(root, Palette.Paper).BlocksPointer = true;
        var gallery = root.AddComponent<GalleryUI>();
        gallery.manager = manager;
        gallery.startCanvas = start;
        gallery.levels = levels;
        // The paper covers the whole screen; the gallery itself is drawn in the portrait design inside it.
        var frame = SceneKit.Fill(root, "Frame");
        gallery.frame = frame;

        var back = SceneKit.ScreenBar(frame, "GalleryBar", "GalleryBackButton", "人物谱", gallery.Close);

        // The barrage's band: the lines of collected roles fly across it, clipped to it, over no control.
        var band = SceneKit.Box(frame, "BarrageBand", 360, 1092, 720, 132);
        SceneKit.AddImage(band, Palette.Lacquer.WithAlpha(0.92f));
        band.AddComponent<ClipRect>();
        var barrage = band.AddComponent<BarrageManager>();
        barrage.barrageArea = band.Rect;
        barrage.barrageItemTemplate = CommentTemplate();
        barrage.minSpeed = 90;
        barrage.maxSpeed = 150;
        barrage.lanes = 3;
        gallery.barrage = barrage;
        gallery.barrageHint = SceneKit.Text<TextLabel>(band, "BarrageHint", 360, 66, 660, 40, "收集人物之后，他们的话语会在这里飞过", 24,
            Palette.GoldPale.WithAlpha(0.5f)).Owner;

        gallery.heading = SceneKit.Text<TextLabel>(frame, "Heading", 360, 988, 600, 50, "", 32, Palette.Lacquer, bold: true);

        var row = SceneKit.Box(frame, "CarouselRow", 360, RowY, 720, RowHeight);
        var rowImage = SceneKit.AddImage(row, Palette.PaperDeep.WithAlpha(0.6f), 0, 0, Palette.Gold);
        row.AddComponent<ClipRect>();
        var track = SceneKit.Box(row, "Track", 360, RowHeight / 2, 720, RowHeight);
        var carousel = row.AddComponent<UIAnimation>();
        carousel.roleData = catalogue;
        carousel.itemTemplate = CardTemplate(gallery);
        carousel.itemParent = track.Transform;
        carousel.gaps = 16;
        carousel.reduceSize = 0.12f;
        var drag = row.AddComponent<CarouselDrag>();
        drag.carousel = carousel;
        drag.gallery = gallery;
        drag.frame = rowImage;
        gallery.row = drag;
        gallery.carousel = carousel;
        SceneKit.AddButton(frame, "GalleryPrevButton", 36, RowY, 60, 130, "〈", ButtonStyle.Dark, carousel.Right, 40);
        SceneKit.AddButton(frame, "GalleryNextButton", 684, RowY, 60, 130, "〉", ButtonStyle.Dark, carousel.Left, 40);

        var details = SceneKit.Box(frame, "GalleryDetails", 360, 400, 660, 480);
        SceneKit.AddPanelCard(details);
        gallery.nameLabel = SceneKit.Text<TextLabel>(details, "RoleName", 330, 440, 420, 56, "", 44, Palette.Lacquer, font: "title");
        gallery.kindLabel = SceneKit.Text<TextLabel>(details, "RoleKind", 585, 440, 110, 40, "", 26, Palette.Vermilion, bold: true);
        gallery.stateLabel = SceneKit.Text<TextLabel>(details, "RoleState", 330, 395, 600, 34, "", 24, Palette.InkSoft);
        var rows = SceneKit.Box(details, "GalleryConditions", 330, 305, 400, 130);
        rows.AddComponent<VerticalStack>().Gap = 4;
        carousel.conditionTemplate = RolePanel.ConditionTemplate();
        carousel.conditionParent = rows.Transform;

        var lines = SceneKit.Box(details, "GalleryLines", 330, 140, 620, 190);
        var fade = lines.AddComponent<FadeInTextManager>();
        fade.maxWidth = 580;
        fade.DefaultPool = catalogue;
        fade.textTemplate = LineTemplate();
        var linesButton = lines.AddComponent<Button>();
        linesButton.Clicked += gallery.NextLine;
        gallery.lines = fade;
        SceneKit.Text<TextLabel>(details, "LinesHint", 330, 24, 600, 30, "轻触文字听下一句 · ←/→ 或 A/D 翻看人物", 20, Palette.InkSoft);

        var keys = root.AddComponent<FocusGroup>();
        keys.SetRows([back], [drag], [linesButton]);
        keys.Default = drag;
        keys.Cancel = gallery.Close;

        root.SetActive(false);
        return gallery;
    }

    private static SceneObject CommentTemplate()
    {
        var o = SceneObject.CreateDetached("Comment");
        o.Rect.Place(Vec2.Half, Vec2.Half, Vec2.Zero, new Vec2(100, 38));
        var item = o.AddComponent<BarrageItem>();
        item.Colors = [Palette.GoldPale, Palette.Paper, Palette.Gold, RoleItem.EmperorColor, Rgba.Hex("#F0B8A0")];
        var label = SceneKit.AddLabel<TextLabel>(SceneKit.Fill(o, "MessageText"), "", 25, Palette.GoldPale, TextAlign.Left);
        label.BestFit = true;
        label.MinFontSize = 10;
        label.Wrap = false;
        return o;
    }

    private static TextLabel LineTemplate()
    {
        var o = SceneObject.CreateDetached("Line");
        var label = o.AddComponent<TextLabel>();
        label.Wrap = true;
        label.Overflow = TextOverflow.Truncate;
        label.LineSpacing = 1.15f;
        return label;
    }

    private static RectTransform CardTemplate(GalleryUI gallery)
    {
        var entry = SceneObject.CreateDetached("GalleryEntry");
        entry.Rect.Place(Vec2.Half, Vec2.Half, Vec2.Zero, new Vec2(CardWidth, CardHeight));
        var image = SceneKit.AddImage(entry, Palette.EntryInk, 18, 2, Palette.Gold.WithAlpha(0.8f));
        var item = entry.AddComponent<RoleItem>();

        var kind = SceneKit.Box(entry, "Kind", CardWidth / 2, 218, 88, 34);
        SceneKit.AddImage(kind, Palette.Vermilion, 17);
        var kindLabel = SceneKit.AddLabel<TextLabel>(SceneKit.Fill(kind, "Label", 2), "", 20, Palette.Paper, bold: true);

        var name = SceneKit.Box(entry, "Name", CardWidth / 2, 128, 150, 120);
        item.roleName = SceneKit.AddLabel<RichTextLabel>(name, "", 42, RoleItem.CommonColor, font: "title");
        item.roleName.BestFit = true;
        item.roleName.MinFontSize = 22;
        item.roleName.Wrap = true;

        var icon = SceneKit.Box(entry, "Lock", CardWidth / 2, 128, 150, 120);
        item.icon = SceneKit.AddImage(icon, Rgba.Clear);
        var ink = Palette.GoldPale.WithAlpha(0.55f);
        SceneKit.AddImage(SceneKit.Box(icon, "Shackle", 75, 82, 30, 30), Rgba.Clear, 15, 5, ink);
        SceneKit.AddImage(SceneKit.Box(icon, "Body", 75, 58, 44, 32), ink, 6);
        SceneKit.Text<TextLabel>(icon, "Caption", 75, 18, 140, 30, "未收集", 22, Palette.GoldPale.WithAlpha(0.6f));

        var foot = SceneKit.Text<TextLabel>(entry, "Foot", CardWidth / 2, 36, 150, 52, "", 18, Palette.GoldPale.WithAlpha(0.85f));
        foot.MinFontSize = 12;

        var card = entry.AddComponent<GalleryCard>();
        card.gallery = gallery;
        card.item = item;
        card.card = image;
        card.kindLabel = kindLabel;
        card.footLabel = foot;
        card.collectedColor = Palette.EntryInk;
        card.lockedColor = Palette.InkSoft.WithAlpha(0.55f);
        card.nameLabel = item.roleName;
        return entry.Rect;
    }
}
