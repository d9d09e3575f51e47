using System.Globalization;
using Tessary.Scene;
using Tessary.UI;

/// <summary>The statistics screen's behaviour: fills the table and the chart as it opens; back returns to the start screen.</summary>
public sealed class StatsUI : Behaviour
{
    public GameManager manager = null!;
    public SceneObject startCanvas = null!;
    public RoleData? catalogue;
    public TileState[] levels = [];
    public TextLabel[,] cells = new TextLabel[0, 0];
    public TextLabel collectionLabel = null!;
    public TextLabel chartTitle = null!;
    public SceneObject chartEmpty = null!;
    public Image[] bars = [];
    public TextLabel[] barLabels = [];

    public bool IsOpen => Owner.ActiveSelf;

    public void Open()
    {
        if (IsOpen) return;
        manager.gameStateType = GameStateType.Stats;
        startCanvas.SetActive(false);
        Owner.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Owner.SetActive(false);
        startCanvas.SetActive(true);
        manager.gameStateType = GameStateType.Start;
    }

    /// <summary>Shows the totals as they stand.</summary>
    public void Refresh()
    {
        manager.stats?.Flush();
        var stats = new GameStats(Engine.Prefs);
        for (int c = 0; c < StatsScreen.Columns.Length; c++)
        {
            var mode = StatsScreen.Columns[c];
            var t = stats.For(mode);
            cells[0, c].Text = Number(t.Games);
            cells[1, c].Text = mode == GameMode.Classics ? Number(t.BestScore) : "—";
            cells[2, c].Text = t.BestTile == 0 ? "—" : TileName(t.BestTile, mode);
            cells[3, c].Text = Number(t.Moves);
            cells[4, c].Text = Number(t.Merges);
            cells[5, c].Text = Duration(t.Seconds);
        }
        var collection = RoleCollection.Of(Engine.Prefs, Engine.Log);
        int size = catalogue?.roles.Length ?? 0;
        collectionLabel.Text = $"人物谱：已收 {collection.CountIn(catalogue)} / {size} 位";
        ShowChart(stats.Recent);
    }

    private void ShowChart(IReadOnlyList<GameStats.Finished> recent)
    {
        chartTitle.Text = recent.Count == 0 ? "最近的棋局" : $"最近 {recent.Count} 局的最高方块";
        chartEmpty.SetActive(recent.Count == 0);
        int top = 1;
        foreach (var g in recent) top = Math.Max(top, Level(g.BestTile));
        for (int i = 0; i < bars.Length; i++)
        {
            bool shown = i < recent.Count;
            bars[i].Owner.SetActive(shown);
            barLabels[i].Owner.SetActive(shown);
            if (!shown) continue;
            var g = recent[i];
            var r = bars[i].Owner.Rect;
            r.SizeOffset = new Vec2(r.SizeOffset.x, MathF.Max(8, StatsScreen.ChartHeight * Level(g.BestTile) / top));
            bars[i].Color = g.Mode switch
            {
                GameMode.Official => Palette.Vermilion,
                GameMode.Troops => Palette.Lacquer,
                _ => Palette.Gold,
            };
            barLabels[i].Text = Number(g.BestTile);
        }
    }

    // A tile number's step on the ladder (1 for the lowest); the chart's bars grow by steps, not by numbers.
    private int Level(int number)
    {
        int i = Array.FindIndex(levels, l => l.number == number);
        return i < 0 ? 1 : i + 1;
    }

    private string TileName(int number, GameMode mode) =>
        Array.Find(levels, l => l.number == number)?.NameIn(mode) ?? Number(number);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Time played as hours and minutes (minutes and seconds under an hour, seconds under a minute).</summary>
    public static string Duration(double seconds)
    {
        long s = (long)seconds;
        if (s < 60) return $"{s}秒";
        if (s < 3600) return $"{s / 60}分{s % 60:00}秒";
        return $"{s / 3600}时{s % 3600 / 60:00}分";
    }
}
