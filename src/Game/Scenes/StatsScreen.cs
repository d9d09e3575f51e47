using Tessary;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The statistics screen (统计) over the whole canvas: a bar with back and the title, a table of each mode's totals,
/// the collection's size, and a chart of the best tile of the last finished games.
/// </summary>
public static class StatsScreen
{
    public static readonly string[] RowNames = ["局数", "最高分", "最高方块", "步数", "合并", "时长"];
    public static readonly GameMode[] Columns = [GameMode.Official, GameMode.Troops, GameMode.Classics];
    private const float TableTop = 1070, RowStep = 62, LabelX = 112;
    private static readonly float[] ColumnX = [280, 440, 600];
    /// <summary>The chart's bars: their foot in the chart card, the tallest one's height, the width they share.</summary>
    public const float BarFoot = 70, ChartHeight = 230, ChartWidth = 580;

    public static StatsUI Build(SceneObject canvas, SceneObject start, RoleData? catalogue, TileState[] levels)
    {
        var root = SceneKit.Fill(canvas, "StatsCanvas");
        SceneKit.AddImage(root, Palette.Paper).BlocksPointer = true;
        var ui = root.AddComponent<StatsUI>();
        ui.startCanvas = start;
        ui.catalogue = catalogue;
        ui.levels = levels;

        var back = SceneKit.ScreenBar(root, "StatsBar", "StatsBackButton", "统计", ui.Close);
        var keys = root.AddComponent<FocusGroup>();
        keys.SetOrder(back);
        keys.Cancel = ui.Close;

        var table = SceneKit.Box(root, "StatsTable", 360, 875, 660, 470);
        SceneKit.AddPanelCard(table);
        for (int c = 0; c < Columns.Length; c++)
            SceneKit.Text<TextLabel>(root, $"Head{c}", ColumnX[c], TableTop, 150, 44, ModeTitle.Name(Columns[c]), 28, Palette.Lacquer, font: "title");
        ui.cells = new TextLabel[RowNames.Length, Columns.Length];
        for (int r = 0; r < RowNames.Length; r++)
        {
            float y = TableTop - RowStep * (r + 1) - 8;
            SceneKit.AddImage(SceneKit.Box(root, $"Rule{r}", 360, y + RowStep / 2, 620, 1), Palette.Gold.WithAlpha(0.5f));
            SceneKit.Text<TextLabel>(root, $"Row{r}", LabelX, y, 150, 40, RowNames[r], 28, Palette.InkSoft);
            for (int c = 0; c < Columns.Length; c++)
                ui.cells[r, c] = SceneKit.Text<TextLabel>(root, $"Cell{r}_{c}", ColumnX[c], y, 156, 40, "", 30, Palette.Ink, bold: true);
        }
        ui.collectionLabel = SceneKit.Text<TextLabel>(root, "CollectionSize", 360, 590, 640, 44, "", 30, Palette.Lacquer);

        var chart = SceneKit.Box(root, "RecentChart", 360, 335, 660, 400);
        SceneKit.AddPanelCard(chart);
        ui.chartTitle = SceneKit.Text<TextLabel>(chart, "Title", 330, 360, 600, 40, "", 26, Palette.InkSoft);
        ui.chartEmpty = SceneKit.Text<TextLabel>(chart, "Empty", 330, 170, 600, 40, "还没有下完的棋局", 28, Palette.InkSoft).Owner;
        ui.bars = new Image[GameStats.RecentKept];
        ui.barLabels = new TextLabel[GameStats.RecentKept];
        float step = ChartWidth / GameStats.RecentKept;
        for (int i = 0; i < GameStats.RecentKept; i++)
        {
            float x = 40 + step * (i + 0.5f);
            var o = SceneObject.Create($"Bar{i}", chart);
            o.Rect.Place(Vec2.Zero, new Vec2(0.5f, 0), new Vec2(x, BarFoot), new Vec2(step - 12, 10));
            ui.bars[i] = SceneKit.AddImage(o, Palette.Vermilion, 6);
            ui.barLabels[i] = SceneKit.Text<TextLabel>(chart, $"BarLabel{i}", x, 36, step, 28, "", 18, Palette.Ink);
        }
        root.SetActive(false);
        return ui;
    }
}
