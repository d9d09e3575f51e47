namespace Tessary.Desktop;

/// <summary>
/// How the design area (720×1280 by default, origin bottom-left, y up) sits in a window (origin top-left, y down):
/// scaled uniformly by <see cref="Scale"/> = min(width / design width, height / design height), centred, with bars on
/// the two sides that are left over. The view's offset is a whole number of pixels so that it lines up with pixels.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, float DesignWidth, float DesignHeight,
    float Scale, int OffsetX, int OffsetY)
{
    public const float DefaultDesignWidth = 720;
    public const float DefaultDesignHeight = 1280;

    /// <summary>The letterbox for a window size; a zero-sized (minimised) window is treated as one pixel.</summary>
    public static Letterbox For(int windowWidth, int windowHeight, float designWidth = DefaultDesignWidth, float designHeight = DefaultDesignHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / designWidth, h / designHeight);
        int viewW = Math.Min(w, (int)MathF.Round(designWidth * scale));
        int viewH = Math.Min(h, (int)MathF.Round(designHeight * scale));
        return new Letterbox(w, h, designWidth, designHeight, scale, (w - viewW) / 2, (h - viewH) / 2);
    }

    /// <summary>Width of the design area on the window, in window pixels.</summary>
    public int ViewWidth => Math.Min(WindowWidth, (int)MathF.Round(DesignWidth * Scale));

    public int ViewHeight => Math.Min(WindowHeight, (int)MathF.Round(DesignHeight * Scale));

    /// <summary>A design point (y up) as a window pixel position (y down).</summary>
    public Vec2 DesignToWindow(Vec2 design) =>
        new(OffsetX + design.x * Scale, OffsetY + (DesignHeight - design.y) * Scale);

    /// <summary>A window pixel position (y down) as a design point (y up); points in the bars fall outside the design area.</summary>
    public Vec2 WindowToDesign(Vec2 window) =>
        new((window.x - OffsetX) / Scale, DesignHeight - (window.y - OffsetY) / Scale);

    /// <summary>A design rectangle as a window rectangle: x, y of its top-left corner (y down), width and height.</summary>
    public Rect DesignToWindow(Rect design)
    {
        var topLeft = DesignToWindow(new Vec2(design.x, design.yMax));
        return new Rect(topLeft.x, topLeft.y, design.width * Scale, design.height * Scale);
    }

    /// <summary>True when a window pixel position lies inside the design area.</summary>
    public bool IsInView(Vec2 window) =>
        window.x >= OffsetX && window.x < OffsetX + ViewWidth && window.y >= OffsetY && window.y < OffsetY + ViewHeight;
}
