using Tessary.Scene;
using Tessary.UI;

/// <summary>One note cell of the rhythm editor: the note it shows, its label and its image.</summary>
public sealed class ScaleItem : Behaviour
{
    /// <summary>The note shown: 1 to 7 for do to si, <see cref="HighDo"/> for the high do, <see cref="Rest"/> for a rest.</summary>
    public int scaleId;
    public RichTextLabel Text = null!;
    public Image img = null!;

    /// <summary>The rest: a step that plays nothing.</summary>
    public const int Rest = 0;

    /// <summary>The high do, an octave over do (the score's numbers stop at 7, so it has an id of its own).</summary>
    public const int HighDo = 8;

    /// <summary>No note: the cell lies past the end of the melody.</summary>
    public const int Empty = -1;
}
