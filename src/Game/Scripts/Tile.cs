using System.Globalization;
using Tessary;
using Tessary.Routines;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// A tile on the board: a level, the cell it stands on, and its own slide. Cell bookkeeping and levels change at
/// once; only the picture follows over 0.1 s of scaled time. A tile that receives a merge keeps showing its old
/// level until the merging tile arrives, then shows the new one and pops, so the player sees the two meet first.
/// </summary>
public sealed class Tile : Behaviour
{
    public TileState state { get; private set; } = null!;
    public TileCell? cell { get; private set; }
    public bool locked;
    public GameMode gameMode;

    /// <summary>Where a merge shows its gain ("+N" or the rank reached) as it lands; none in tests that need none.</summary>
    public MergeFloats? floats;

    /// <summary>The board's levels in order, for the step a rank mark shows; empty where none is needed.</summary>
    public TileState[] ladder = [];

    /// <summary>True to show the high-contrast palette (the 高对比 switch) instead of the level's own colours.</summary>
    public bool highContrast;

    private Image? background;
    private RichTextLabel? text;
    private TextLabel? rankMark;
    private GameMode laidOutFor = (GameMode)(-1);
    private RoutineHandle? moveRoutine;
    private RoutineHandle? mergeRoutine;
    private RoutineHandle? popRoutine;
    private TileSlide? moveSlide, mergeSlide;
    private TilePulse? pulse;
    // Tiles sliding into this one whose arrival is still to be drawn; the picture shows the new level after the last.
    private int incoming;

    protected override void OnCreated()
    {
        background = Owner.GetComponent<Image>();
        text = Owner.GetComponentInChildren<RichTextLabel>();
        // The mark is the plain label on the tile's own object; the name is the rich label below it.
        rankMark = Owner.GetComponent<TextLabel>() is { } mark and not RichTextLabel ? mark : null;
    }

    /// <summary>Switches the palette, and shows the tile in it at once.</summary>
    public void SetHighContrast(bool on)
    {
        if (highContrast == on) return;
        highContrast = on;
        if (incoming == 0) ShowState();
    }

    public void SetState(TileState newState)
    {
        state = newState;
        if (incoming == 0) ShowState();
    }

    /// <summary>True while the picture still shows the level the tile had before a merge that is on its way.</summary>
    public bool IsAwaitingMerge => incoming > 0;

    private void ShowState()
    {
        var (fill, ink) = highContrast ? HighContrastTiles.For(Math.Max(0, Array.IndexOf(ladder, state))) : (state.backgroundColor, state.textColor);
        if (background is not null) background.Color = fill;
        if (text is not null)
        {
            text.Color = ink;
            text.Text = state.NameIn(gameMode);
        }
        if (rankMark is not null) ShowRankMark(rankMark);
    }

    // In the name modes the name moves up to make room for its rank mark; the number mode has none.
    private void ShowRankMark(TextLabel mark)
    {
        bool named = gameMode is GameMode.Official or GameMode.Troops;
        if (laidOutFor != gameMode)
        {
            laidOutFor = gameMode;
            if (text?.Owner.Transform is RectTransform r) r.Stretch(10, named ? 40 : 10, 10, named ? 6 : 10);
        }
        if (!named)
        {
            mark.Text = "";
            return;
        }
        mark.Color = text?.Color ?? state.textColor;
        mark.Text = RankMark(state, gameMode, Array.IndexOf(ladder, state));
    }

    /// <summary>The mark under a name: the civil grade in the officials' mode, the rank's step among the troops.</summary>
    public static string RankMark(TileState level, GameMode mode, int index)
    {
        if (mode == GameMode.Official && level.grade.Length > 0) return level.grade;
        return index >= 0 ? StepName(index + 1) : "";
    }

    private static readonly string[] Steps = MakeSteps(32);

    private static string[] MakeSteps(int count)
    {
        var steps = new string[count + 1];
        for (int i = 1; i <= count; i++) steps[i] = "第" + i.ToString(CultureInfo.InvariantCulture) + "级";
        return steps;
    }

    public static string StepName(int step) =>
        step < Steps.Length ? Steps[step] : "第" + step.ToString(CultureInfo.InvariantCulture) + "级";

    public void Spawn(TileCell newCell)
    {
        if (cell is not null) cell.tile = null;
        cell = newCell;
        newCell.tile = this;
        Transform.Position = newCell.Transform.Position;
        Pop(0.55f);
    }

    public void MoveTo(TileCell newCell)
    {
        if (cell is not null) cell.tile = null;
        cell = newCell;
        newCell.tile = this;
        moveRoutine = StartRoutine(Slide(ref moveSlide).Begin(newCell.Transform.Position, null, false), moveRoutine);
    }

    public void Merge(TileCell target)
    {
        if (cell is not null) cell.tile = null;
        cell = null;
        // A tile merged away while its own merge was still arriving shows that level as it leaves.
        FlushPicture();
        Tile? receiver = target.tile;
        if (receiver is not null)
        {
            receiver.locked = true;
            receiver.incoming++;
        }
        mergeRoutine = StartRoutine(Slide(ref mergeSlide).Begin(target.Transform.Position, receiver, true), mergeRoutine);
    }

    public void ResetTile()
    {
        moveRoutine?.Stop();
        mergeRoutine?.Stop();
        FlushPicture();
    }

    /// <summary>
    /// Takes the tile off the board: back to the pool it came from, its slides and pulse stopped and its state
    /// cleared for the next spawn, or destroyed when it came from no pool.
    /// </summary>
    public void Remove()
    {
        var pooled = Owner.GetComponent<PooledObject>();
        if (pooled is { IsIdle: true }) return;  // already back in its pool
        ResetTile();
        if (pooled is not { pool: { } pool } || !pool.Exists())
        {
            Engine.Destroy(Owner);
            return;
        }
        popRoutine?.Stop();
        if (cell is not null && cell.tile == this) cell.tile = null;
        cell = null;
        locked = false;
        Transform.LocalScale = Vec3.One;
        pool.ReturnObject(Owner);
        Owner.SetParent(pool.Owner);
    }

    private void FlushPicture()
    {
        if (incoming == 0) return;
        incoming = 0;
        ShowState();
    }

    private TileSlide Slide(ref TileSlide? slide) => slide ??= new TileSlide(this);

    // The end of a merging slide: the receiver shows its new level, and this tile leaves the board.
    internal void MergeArrived(Tile? receiver)
    {
        if (receiver.Exists()) receiver!.OnMergeArrived();
        Remove();
    }

    private void OnMergeArrived()
    {
        if (incoming == 0) return;
        if (--incoming > 0) return;
        ShowState();
        Pop(1.18f);
        floats?.Show(this);
    }

    // A short scale pulse (spawn: grows in from small; merge: swells and settles).
    private void Pop(float startScale) =>
        popRoutine = StartRoutine((pulse ??= new TilePulse(this)).Begin(startScale), popRoutine);

    // The routines' state belongs to each tile: a copy of the template makes its own.
    protected override void OnCloned(CloneMap map)
    {
        moveSlide = mergeSlide = null;
        pulse = null;
    }
}
