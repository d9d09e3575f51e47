using System.Text;
using Tessary.Maths;

namespace Tessary.UI;

/// <summary>
/// A text label that understands a few tags: &lt;color=#RRGGBB&gt;…&lt;/color&gt; and &lt;b&gt;…&lt;/b&gt;.
/// Layout works on the text without tags; <see cref="Runs"/> gives the coloured pieces for drawing.
/// </summary>
public sealed class RichTextLabel : TextLabel
{
    private string? _plainFor;
    private string _plain = "";
    private List<TextRun> _runs = new();
    private bool _richText = true;

    /// <summary>When false the tags are shown as they are written; switching it lays the text out again.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            _plainFor = null;
            Invalidate();
        }
    }

    protected override void OnCloned(Tessary.Scene.CloneMap map)
    {
        base.OnCloned(map);
        _runs = new List<TextRun>();
        _plainFor = null;
    }

    public override string PlainText
    {
        get
        {
            Parse();
            return _plain;
        }
    }

    /// <summary>Pieces of the plain text with their colour (none: the label's colour) and weight.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Parse();
            return _runs;
        }
    }

    private void Parse()
    {
        if (ReferenceEquals(_plainFor, Text)) return;
        _plainFor = Text;
        _runs.Clear();
        if (!RichText || !Text.Contains('<'))
        {
            _plain = Text;
            _runs.Add(new TextRun(0, Text.Length, null, false));
            return;
        }
        var sb = new StringBuilder(Text.Length);
        var colours = new Stack<Rgba>();
        int bold = 0;
        int runStart = 0;
        void Flush()
        {
            if (sb.Length > runStart)
                _runs.Add(new TextRun(runStart, sb.Length - runStart, colours.Count > 0 ? colours.Peek() : null, bold > 0));
            runStart = sb.Length;
        }
        for (int i = 0; i < Text.Length; i++)
        {
            char c = Text[i];
            if (c == '<')
            {
                int end = Text.IndexOf('>', i);
                if (end > i)
                {
                    var tag = Text.AsSpan(i + 1, end - i - 1);
                    bool handled = true;
                    if (tag.StartsWith("color=") && Rgba.TryParseHex(tag[6..].Trim('"').ToString(), out var col)) { Flush(); colours.Push(col); }
                    else if (tag.SequenceEqual("/color")) { Flush(); if (colours.Count > 0) colours.Pop(); }
                    else if (tag.SequenceEqual("b")) { Flush(); bold++; }
                    else if (tag.SequenceEqual("/b")) { Flush(); bold = Math.Max(0, bold - 1); }
                    else handled = false;
                    if (handled) { i = end; continue; }
                }
            }
            sb.Append(c);
        }
        Flush();
        _plain = sb.ToString();
    }
}

/// <summary>A piece of plain text: start, length, colour (none for the label's own) and weight.</summary>
public readonly record struct TextRun(int Start, int Length, Rgba? Color, bool Bold);
