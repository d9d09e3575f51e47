namespace Tessary.Text;

/// <summary>Where text sits in its rectangle: a corner, an edge's middle or the centre.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
