using System.Globalization;
using Tessary;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The rank ladder the player opens from the top bar: every level of the board in order, lowest at the bottom as
/// the board climbs, each in its own tile colours with its name and its rank (the civil grade, the troop's unit),
/// the highest tile of the game in hand marked. While it is open time stands still, as under the pause menu. On a
/// window wider than tall the ladder stands in two columns side by side (the lower half on the left), so the card
/// fits the height at nearly its full size instead of shrinking to half.
/// </summary>
public sealed class RankLadder : Behaviour
{
    public const string CloseButtonName = "RankLadderCloseButton";
    private const float CardWidth = 660, CardHeight = 1180, TitleSpace = 130, ButtonSpace = 130;
    private const float WideTitleSpace = 110, WideButtonSpace = 110, ColumnWidth = CardWidth - 60, ColumnGap = 30;

    private RectTransform card = null!, closeButton = null!;
    private float rowHeight;
    private bool? laidOutWide;

    private TileBoard board = null!;
    private TextLabel title = null!;
    private Row[] rows = [];
    private float timeScaleBefore = 1;

    private sealed record Row(RectTransform Box, Image Swatch, TextLabel Name, TextLabel Rank, TextLabel Number);

    public bool IsOpen => Owner.ActiveSelf;

    public static RankLadder Build(SceneObject canvas, TileBoard board)
    {
        var (overlay, card) = SceneKit.Modal(canvas, "RankLadder", CardWidth, CardHeight, dim: 0.6f);
        card.Rect.AnchoredPosition = new Vec2(360, 640);
        card.GetComponent<ModalCard>()!.portraitCentre = new Vec2(360, 640);
        var ladder = overlay.AddComponent<RankLadder>();
        ladder.board = board;
        ladder.card = card.Rect;
        ladder.title = SceneKit.Text<TextLabel>(card, "Title", CardWidth / 2, CardHeight - 65, 560, 80, "", 56,
            Palette.Lacquer, font: "title");
        int n = board.tileStates.Length;
        float rowHeight = n == 0 ? 0 : MathF.Min(64, (CardHeight - TitleSpace - ButtonSpace) / n);
        ladder.rowHeight = rowHeight;
        ladder.rows = new Row[n];
        for (int i = 0; i < n; i++)
        {
            // The lowest level at the bottom: the ladder reads upwards, as a career climbs.
            float y = ButtonSpace + rowHeight * (i + 0.5f);
            var row = SceneKit.Box(card, $"Level{i + 1}", CardWidth / 2, y, CardWidth - 60, rowHeight - 6);
            var step = SceneKit.Text<TextLabel>(row, "Step", 30, (rowHeight - 6) / 2, 56, rowHeight - 10,
                (i + 1).ToString(CultureInfo.InvariantCulture), 26, Palette.InkSoft);
            step.Wrap = false;
            var swatchBox = SceneKit.Box(row, "Swatch", 160, (rowHeight - 6) / 2, 190, rowHeight - 10);
            var swatch = SceneKit.AddImage(swatchBox, Rgba.White, 10, 3, Rgba.Clear);
            var name = SceneKit.Text<TextLabel>(swatchBox, "Name", 95, (rowHeight - 10) / 2, 176, rowHeight - 14, "", 32,
                Rgba.Black, bold: true);
            name.Wrap = false;
            var rank = SceneKit.Text<TextLabel>(row, "Rank", 375, (rowHeight - 6) / 2, 220, rowHeight - 10, "", 30,
                Palette.Ink);
            rank.Wrap = false;
            var number = SceneKit.Text<TextLabel>(row, "Number", 540, (rowHeight - 6) / 2, 120, rowHeight - 10, "", 26,
                Palette.InkSoft, align: Tessary.Text.TextAlign.Right);
            number.Wrap = false;
            ladder.rows[i] = new Row(row.Rect, swatch, name, rank, number);
        }
        var close = SceneKit.AddButton(card, CloseButtonName, CardWidth / 2, 65, 360, 88, "返回棋局", ButtonStyle.Primary, ladder.Close, 38);
        ladder.closeButton = close.Owner.Rect;
        ladder.Arrange(wide: false);
        var keys = overlay.AddComponent<FocusGroup>();
        keys.SetOrder(close);
        keys.Cancel = ladder.Close;
        overlay.SetActive(false);
        return ladder;
    }

    /// <summary>
    /// Lays the card out for the window's shape: one column, lowest level at the bottom, on a tall window; on a wide
    /// one two columns of the same rows, the lower half on the left, each reading upwards.
    /// </summary>
    public void Arrange(bool wide)
    {
        if (laidOutWide == wide) return;
        laidOutWide = wide;
        int n = rows.Length, perColumn = wide ? (n + 1) / 2 : n;
        float titleSpace = wide ? WideTitleSpace : TitleSpace, buttonSpace = wide ? WideButtonSpace : ButtonSpace;
        float width = wide ? 2 * ColumnWidth + ColumnGap + 60 : CardWidth;
        float height = wide ? titleSpace + perColumn * rowHeight + buttonSpace : CardHeight;
        card.Size = new Vec2(width, height);
        for (int i = 0; i < n; i++)
        {
            int column = i / perColumn, place = i % perColumn;
            float x = wide ? 30 + ColumnWidth / 2 + column * (ColumnWidth + ColumnGap) : CardWidth / 2;
            rows[i].Box.AnchoredPosition = new Vec2(x, buttonSpace + rowHeight * (place + 0.5f));
        }
        title.Owner.Rect.AnchoredPosition = new Vec2(width / 2, height - titleSpace / 2);
        closeButton.AnchoredPosition = new Vec2(width / 2, buttonSpace / 2);
    }

    /// <summary>The ladder's title for a mode.</summary>
    public static string TitleFor(GameMode mode) => mode switch
    {
        GameMode.Official => "官阶品级",
        GameMode.Troops => "军阶次第",
        _ => "数字阶梯",
    };

    public void Open()
    {
        if (IsOpen) return;
        var mode = DataManager.gameMode;
        title.Text = TitleFor(mode);
        int best = BestIndex();
        for (int i = 0; i < rows.Length; i++)
        {
            var level = board.tileStates[i];
            var row = rows[i];
            row.Swatch.Color = level.backgroundColor;
            row.Swatch.OutlineColor = i == best ? Palette.Vermilion : Rgba.Clear;
            row.Name.Color = level.textColor;
            row.Name.Text = level.NameIn(mode);
            row.Rank.Text = mode switch
            {
                GameMode.Official => level.grade,
                GameMode.Troops => level.tier,
                _ => "",
            };
            row.Number.Text = mode == GameMode.Classics ? "" : level.number.ToString(CultureInfo.InvariantCulture);
        }
        timeScaleBefore = Engine.TimeScale;
        Engine.TimeScale = 0;
        Owner.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        Owner.SetActive(false);
        Engine.TimeScale = timeScaleBefore;
    }

    /// <summary>The row of the highest tile on the board; -1 with none.</summary>
    public int BestIndex() => board.BestTile is { } best ? Array.IndexOf(board.tileStates, best.state) : -1;

    /// <summary>What the row of a level shows now: its name and its rank.</summary>
    public (string Name, string Rank) RowText(int index) => (rows[index].Name.Text, rows[index].Rank.Text);
}
