using System.Globalization;
using Tessary;
using Tessary.Input;

namespace Automation;

public enum ScriptOp { Swipe, Drag, Tap, Click, Select, Slide, Key, Wheel, Wait, Frames, Dump, Screenshot, Quit }

/// <summary>One command of an input script, with the line it came from.</summary>
public sealed record ScriptCommand(int Line, ScriptOp Op, Vec2 From = default, Vec2 To = default, float Seconds = 0,
    int Count = 0, string Name = "", Key Key = Key.None);

/// <summary>A bad script line: the message names the file and the line.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// Parses input scripts: one command a line, '#' starts a comment, coordinates in design pixels (origin
/// bottom-left). The whole script is checked before the game starts, so a bad line never runs half a script.
/// </summary>
public static class InputScript
{
    /// <summary>The most frames one <c>frames</c> line may ask for: an hour at 60 frames a second.</summary>
    public const int MaxFrames = 216_000;

    /// <summary>The most seconds one <c>wait</c> or <c>drag</c> line may ask for: an hour.</summary>
    public const float MaxSeconds = 3600;

    private const int ExcerptLength = 60;

    /// <summary>
    /// Script text as an error message shows it: at most a short excerpt (cut with "…"), control characters escaped
    /// (\t, \u001B), so a huge or binary line neither floods nor breaks the terminal.
    /// </summary>
    public static string Excerpt(string text, int max = ExcerptLength)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (var ch in text)
        {
            if (sb.Length >= max)
            {
                sb.Append('…');
                break;
            }
            switch (ch)
            {
                case '\t': sb.Append("\\t"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    // Control characters, and the line and paragraph separators some terminals break lines at.
                    if (char.IsControl(ch) || ch is (char)0x2028 or (char)0x2029) sb.Append(FormattableString.Invariant($"\\u{(int)ch:X4}"));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.ToString();
    }

    public static List<ScriptCommand> Parse(string text, string source)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            commands.Add(ParseLine(words, lineNo, source, lines[i].Trim()));
        }
        return commands;
    }

    /// <summary>The names the <c>key</c> command takes.</summary>
    public static IEnumerable<string> KeyNames => Enum.GetNames<Key>().Skip(1);

    private static ScriptCommand ParseLine(string[] w, int line, string source, string raw)
    {
        string Fail(string why) => throw new ScriptException($"{Excerpt(source)}:{line}: {why}: \"{Excerpt(raw)}\"");
        string Quote(string word) => $"'{Excerpt(word, 30)}'";
        void Args(int min, int max)
        {
            int n = w.Length - 1;
            if (n < min || n > max)
                Fail(min == max ? $"{Quote(w[0])} takes {min} argument{(min == 1 ? "" : "s")}" : $"{Quote(w[0])} takes {min} to {max} arguments");
        }
        float Seconds(int k)
        {
            if (!float.TryParse(w[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                Fail($"{Quote(w[k])} is not a number");
            if (v < 0 || v > MaxSeconds) Fail(FormattableString.Invariant($"{Quote(w[k])} must be from 0 to {MaxSeconds} seconds"));
            return v;
        }
        float Coord(int k, string what = "coordinate")
        {
            if (!float.TryParse(w[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                Fail($"{Quote(w[k])} is not a {what}");
            return v;
        }

        switch (w[0].ToLowerInvariant())
        {
            case "swipe":
                Args(1, 1);
                var dir = w[1].ToLowerInvariant() switch
                {
                    "left" => new Vec2(-1, 0),
                    "right" => new Vec2(1, 0),
                    "up" => new Vec2(0, 1),
                    "down" => new Vec2(0, -1),
                    _ => (Vec2?)null,
                };
                if (dir is null) Fail("swipe takes left, right, up or down");
                return new ScriptCommand(line, ScriptOp.Swipe, To: dir!.Value);
            case "drag":
                Args(4, 5);
                return new ScriptCommand(line, ScriptOp.Drag, new Vec2(Coord(1), Coord(2)), new Vec2(Coord(3), Coord(4)),
                    w.Length == 6 ? Seconds(5) : 0.1f);
            case "tap":
                Args(2, 2);
                return new ScriptCommand(line, ScriptOp.Tap, new Vec2(Coord(1), Coord(2)));
            case "click":
                Args(1, 1);
                return new ScriptCommand(line, ScriptOp.Click, Name: w[1]);
            case "select":
                Args(2, 2);
                if (!int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                    Fail($"{Quote(w[2])} is not an entry number (0 or more)");
                return new ScriptCommand(line, ScriptOp.Select, Count: index, Name: w[1]);
            case "slide":
                Args(2, 2);
                return new ScriptCommand(line, ScriptOp.Slide, Seconds: Coord(2, "value"), Name: w[1]);
            case "key":
                Args(1, 1);
                if (w[1].Contains(',') || !Enum.TryParse<Key>(w[1], ignoreCase: true, out var key) || key == Key.None || int.TryParse(w[1], out _))
                    Fail($"unknown key {Quote(w[1])} (keys: {string.Join(", ", KeyNames)})");
                return new ScriptCommand(line, ScriptOp.Key, Key: key);
            case "wheel":
                // Notches: positive turns the wheel away from the player (towards a list's top).
                Args(3, 3);
                var notches = Coord(3, "number of notches");
                if (notches == 0) Fail("'wheel' needs a number of notches other than 0");
                return new ScriptCommand(line, ScriptOp.Wheel, new Vec2(Coord(1), Coord(2)), Seconds: notches);
            case "wait":
                Args(1, 1);
                return new ScriptCommand(line, ScriptOp.Wait, Seconds: Seconds(1));
            case "frames":
                Args(1, 1);
                if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > MaxFrames)
                    Fail(FormattableString.Invariant($"{Quote(w[1])} is not a whole number of frames from 0 to {MaxFrames}"));
                return new ScriptCommand(line, ScriptOp.Frames, Count: n);
            case "dump":
                Args(0, 0);
                return new ScriptCommand(line, ScriptOp.Dump);
            case "screenshot":
                Args(1, 1);
                // A missing folder is made when the picture is saved; a folder in the file's place never works.
                if (Directory.Exists(w[1])) Fail($"{Quote(w[1])} is a folder, not a file name");
                return new ScriptCommand(line, ScriptOp.Screenshot, Name: w[1]);
            case "quit":
                Args(0, 0);
                return new ScriptCommand(line, ScriptOp.Quit);
            default:
                Fail($"unknown command {Quote(w[0])}");
                return null!;
        }
    }
}
