namespace Tessary.Text;

/// <summary>What happens to text that does not fit: drawn past the rectangle, cut at the edge, or cut with "…".</summary>
public enum TextOverflow { Overflow, Truncate, Ellipsis }
