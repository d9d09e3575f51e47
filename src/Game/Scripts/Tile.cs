using System.Collections;
using System.Globalization;
using Tessary;
using Tessary.Routines;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// A tile on the board: a level, the cell it stands on, and its own slide. Cell bookkeeping changes at once; only
/// the picture follows over 0.1 s of scaled time.
/// </summary>
public sealed class Tile : Behaviour
{
    private const float SlideSeconds = 0.1f;

    public TileState state { get; private set; } = null!;
    public TileCell? cell { get; private set; }
    public bool locked;
    public GameMode gameMode;

    private Image? background;
    private RichTextLabel? text;
    private RoutineHandle? moveRoutine;
    private RoutineHandle? mergeRoutine;
    private RoutineHandle? popRoutine;

    protected override void OnCreated()
    {
        background = Owner.GetComponent<Image>();
        text = Owner.GetComponentInChildren<RichTextLabel>();
    }

    public void SetState(TileState newState)
    {
        state = newState;
        if (background is not null) background.Color = newState.backgroundColor;
        if (text is not null)
        {
            text.Color = newState.textColor;
            text.Text = gameMode switch
            {
                GameMode.Official => newState.official,
                GameMode.Troops => newState.troops,
                _ => newState.number.ToString(CultureInfo.InvariantCulture),
            };
        }
    }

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
        moveRoutine?.Stop();
        moveRoutine = StartRoutine(Animate(newCell.Transform.Position, false));
    }

    public void Merge(TileCell target)
    {
        if (cell is not null) cell.tile = null;
        cell = null;
        if (target.tile is { } receiver)
        {
            receiver.locked = true;
            receiver.Pop(1.18f);
        }
        mergeRoutine?.Stop();
        mergeRoutine = StartRoutine(Animate(target.Transform.Position, true));
    }

    public void ResetTile()
    {
        moveRoutine?.Stop();
        mergeRoutine?.Stop();
    }

    private IEnumerator Animate(Vec3 to, bool merging)
    {
        float elapsed = 0;
        var from = Transform.Position;
        while (elapsed < SlideSeconds)
        {
            Transform.Position = Vec3.Lerp(from, to, Math.Clamp(elapsed / SlideSeconds, 0f, 1f));
            elapsed += Engine.Clock.FrameTime;
            yield return null;
        }
        Transform.Position = to;
        if (merging) Engine.Destroy(Owner);
    }

    // A short scale pulse (spawn: grows in from small; merge: swells and settles). It only touches the scale,
    // never the position or the cell, and it freezes with the time scale like every slide.
    private void Pop(float startScale)
    {
        popRoutine?.Stop();
        popRoutine = StartRoutine(PopRoutine(startScale));
    }

    private IEnumerator PopRoutine(float startScale)
    {
        const float seconds = 0.12f;
        float elapsed = 0;
        while (elapsed < seconds)
        {
            float t = elapsed / seconds;
            float k = startScale + (1f - startScale) * (1f - (1f - t) * (1f - t));
            Transform.LocalScale = new Vec3(k, k, 1);
            elapsed += Engine.Clock.FrameTime;
            yield return null;
        }
        Transform.LocalScale = Vec3.One;
    }
}
