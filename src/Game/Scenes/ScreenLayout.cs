using Tessary.Scene;

/// <summary>
/// Lays the screens out for the shape of the design area the host gives (<see cref="Tessary.Engine.ScreenSize"/>):
/// the portrait layout the scene is built in, or, when the area is wider than tall, the playing screen side by side
/// — the board on the left, the top bar and the mode's panel on the right — with the start screen and the cards of
/// the modal layers centred and fitted to the height. It runs first in every frame, so nothing reads a stale layout.
/// </summary>
public sealed class ScreenLayout : Behaviour
{
    private const float Margin = 40, ColumnGap = 24;

    public SceneObject canvas = null!;
    public SceneObject startCanvas = null!;
    /// <summary>Other full screens built in the portrait design (music room, statistics, gallery), laid out as the start screen is.</summary>
    public SceneObject[] portraitScreens = [];
    public SceneObject topBar = null!;
    public SceneObject board = null!;
    public SceneObject gameOver = null!;
    public SceneObject[] panels = [];
    public DialogueSystem? roleDialog;
    private Vec2 laidOutFor;

    public override int ExecutionOrder => -10;

    /// <summary>True while the landscape layout is in use.</summary>
    public bool IsLandscape { get; private set; }

    protected override void OnFirstRun() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var size = Engine.ScreenSize;
        if (size == laidOutFor) return;
        laidOutFor = size;
        IsLandscape = size.x > size.y;
        canvas.Rect.SizeOffset = size;
        if (IsLandscape) Landscape(size);
        else Portrait();
        foreach (var ladder in canvas.GetComponentsInChildren<RankLadder>(includeInactive: true)) ladder.Arrange(IsLandscape);
        foreach (var card in canvas.GetComponentsInChildren<ModalCard>(includeInactive: true)) Fit(card, size);
    }

    private void Portrait()
    {
        foreach (var screen in PortraitScreens())
        {
            screen.Rect.Stretch();
            screen.Transform.LocalScale = Vec3.One;
        }
        Place(topBar, 360, 1220, 1);
        Place(board, MainScene.BoardCentreX, MainScene.BoardCentreY, 1);
        Place(gameOver, MainScene.BoardCentreX, MainScene.BoardCentreY, 1);
        foreach (var panel in panels) Place(panel, 360, RolePanel.CentreY, 1);
        SetDialogStart(RolePanel.HiddenDialogX(MainScene.DesignWidth - (360 - RolePanel.Width / 2)));
    }

    private void Landscape(Vec2 size)
    {
        // The start screen keeps its portrait design, fitted to the height in the middle.
        float fit = size.y / MainScene.DesignHeight;
        foreach (var screen in PortraitScreens())
        {
            screen.Rect.Place(Vec2.Half, Vec2.Half, Vec2.Zero, new Vec2(MainScene.DesignWidth, MainScene.DesignHeight));
            screen.Transform.LocalScale = new Vec3(fit, fit, 1);
        }

        // The board as tall as the screen allows, on the left; the bar and the panel share the column on its right.
        float boardScale = MathF.Min(1, (size.y - 2 * Margin) / MainScene.BoardSize);
        float boardSide = MainScene.BoardSize * boardScale;
        float boardX = Margin + boardSide / 2;
        Place(board, boardX, size.y / 2, boardScale);
        Place(gameOver, boardX, size.y / 2, boardScale);

        float columnLeft = Margin + boardSide + ColumnGap, columnWidth = size.x - Margin / 2 - columnLeft;
        float columnX = columnLeft + columnWidth / 2;
        float barScale = columnWidth / MainScene.DesignWidth;
        // The bar's top lines up with the board's.
        float barTop = size.y / 2 + boardSide / 2;
        Place(topBar, columnX, barTop - 60 * barScale, barScale);
        float panelScale = columnWidth / RolePanel.Width;
        float panelTop = barTop - 120 * barScale - ColumnGap / 2;
        foreach (var panel in panels) Place(panel, columnX, panelTop - RolePanel.Height * panelScale / 2, panelScale);
        // The unlocked role's box waits past the screen's right edge and slides in over the panel, never the board.
        SetDialogStart(RolePanel.HiddenDialogX((size.x - columnLeft) / panelScale));
    }

    private IEnumerable<SceneObject> PortraitScreens() => portraitScreens.Prepend(startCanvas);

    private static void Place(SceneObject o, float x, float y, float scale)
    {
        o.Rect.AnchoredPosition = new Vec2(x, y);
        o.Transform.LocalScale = new Vec3(scale, scale, 1);
    }

    private void SetDialogStart(float x)
    {
        if (roleDialog is null) return;
        roleDialog.startX = x;
        roleDialog.Hide();
    }

    private static void Fit(ModalCard card, Vec2 size)
    {
        var rect = card.Rect;
        if (size.x <= size.y)
        {
            rect.AnchoredPosition = card.portraitCentre;
            card.Transform.LocalScale = Vec3.One;
            return;
        }
        float scale = MathF.Min(1, MathF.Min((size.y - Margin) / rect.Size.y, (size.x - Margin) / rect.Size.x));
        rect.AnchoredPosition = new Vec2(size.x / 2, size.y / 2);
        card.Transform.LocalScale = new Vec3(scale, scale, 1);
    }
}
