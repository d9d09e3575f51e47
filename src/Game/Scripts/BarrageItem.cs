using Tessary;
using Tessary.Maths;
using Tessary.Scene;
using Tessary.Text;
using Tessary.UI;

/// <summary>
/// One comment of a barrage: it enters just past the right edge of its area at a height of its own, moves left at
/// its own speed every frame, and reports once it has wholly left the area on the left. Positions are measured
/// from the area's centre. The comment is as wide as its text and stays inside the area's height.
/// </summary>
public sealed class BarrageItem : Behaviour
{
    public TextLabel messageText = null!;
    public Rgba[] Colors = [Rgba.White];
    public RectTransform rectTransform = null!;
    public RectTransform? parentArea;
    public float speed;
    public Action<BarrageItem>? onCompleteCallback;

    protected override void OnCloned(CloneMap map)
    {
        parentArea = null;
        onCompleteCallback = null;
    }

    protected override void OnCreated()
    {
        rectTransform = Rect;
        if (Owner.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
        {
            messageText = label;
            return;
        }
        var o = SceneObject.Create("MessageText", Owner);
        o.Rect.Stretch();
        o.Transform.LocalScale = Vec3.One;
        messageText = o.AddComponent<TextLabel>();
        // The engine's own font (no name) carries every character the game's lines use.
        messageText.Alignment = TextAlign.Left;
        messageText.Color = Rgba.White;
        messageText.BestFit = true;
        messageText.MaxFontSize = 25;
        messageText.MinFontSize = 10;
        messageText.Wrap = false;
    }

    public void Initialize(Action<BarrageItem> callback) => onCompleteCallback = callback;

    /// <summary>Starts the comment on its way across <paramref name="area"/> with this text and speed.</summary>
    public void Setup(string message, float moveSpeed, RectTransform area)
    {
        messageText.Text = message;
        parentArea = area;
        speed = moveSpeed;
        float width = messageText.PreferredWidth + 20;
        rectTransform.SizeOffset = new Vec2(width, rectTransform.SizeOffset.y);
        float areaHeight = area.Size.y, height = rectTransform.Size.y;
        // The whole comment stays inside the band: its centre keeps half its height from either edge.
        float reach = MathF.Max(0, 0.5f * (areaHeight - height));
        float y = Engine.Random.Range(-reach, reach);
        rectTransform.AnchoredPosition = new Vec2(0.5f * area.Size.x + 0.5f * width, y);
        // Every configured colour can be drawn, the last one too.
        if (Colors.Length > 0) messageText.Color = Colors[Engine.Random.Range(0, Colors.Length)];
    }

    protected override void OnFrame()
    {
        if (parentArea is null) return;
        var p = rectTransform.AnchoredPosition;
        float x = p.x - speed * Engine.Clock.FrameTime;
        rectTransform.AnchoredPosition = new Vec2(x, p.y);
        float w = rectTransform.Size.x;
        if (x < -(0.5f * parentArea.Size.x + 0.5f * w)) onCompleteCallback?.Invoke(this);
    }
}
