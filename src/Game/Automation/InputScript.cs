using System.Globalization;
using Tessary;
using Tessary.Input;

namespace Tilecourt.Automation;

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

    private static ScriptCommand ParseLine(string[] w, int line, string source, string raw)
    {
        string Fail(string why) => throw new ScriptException($"{source}:{line}: {why}: \"{raw}\"");
        void Args(int min, int max)
        {
            int n = w.Length - 1;
            if (n < min || n > max)
                Fail(min == max ? $"'{w[0]}' takes {min} argument{(min == 1 ? "" : "s")}" : $"'{w[0]}' takes {min} to {max} arguments");
        }
        float Num(int k, bool positive = false)
        {
            if (!float.TryParse(w[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                Fail($"'{w[k]}' is not a number");
            if (v < 0 || (positive && v == 0)) Fail($"'{w[k]}' must be {(positive ? "greater than 0" : "0 or more")}");
            return v;
        }
        float Coord(int k, string what = "coordinate")
        {
            if (!float.TryParse(w[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                Fail($"'{w[k]}' is not a {what}");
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
                    w.Length == 6 ? Num(5) : 0.1f);
            case "tap":
                Args(2, 2);
                return new ScriptCommand(line, ScriptOp.Tap, new Vec2(Coord(1), Coord(2)));
            case "click":
                Args(1, 1);
                return new ScriptCommand(line, ScriptOp.Click, Name: w[1]);
            case "select":
                Args(2, 2);
                if (!int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                    Fail($"'{w[2]}' is not an entry number (0 or more)");
                return new ScriptCommand(line, ScriptOp.Select, Count: index, Name: w[1]);
            case "slide":
                Args(2, 2);
                return new ScriptCommand(line, ScriptOp.Slide, Seconds: Coord(2, "value"), Name: w[1]);
            case "key":
                Args(1, 1);
                if (w[1].Contains(',') || !Enum.TryParse<Key>(w[1], ignoreCase: true, out var key) || key == Key.None || int.TryParse(w[1], out _))
                    Fail($"unknown key '{w[1]}' (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                return new ScriptCommand(line, ScriptOp.Key, Key: key);
            case "wheel":
                // Notches: positive turns the wheel away from the player (towards a list's top).
                Args(3, 3);
                var notches = Coord(3, "number of notches");
                if (notches == 0) Fail("'wheel' needs a number of notches other than 0");
                return new ScriptCommand(line, ScriptOp.Wheel, new Vec2(Coord(1), Coord(2)), Seconds: notches);
            case "wait":
                Args(1, 1);
                return new ScriptCommand(line, ScriptOp.Wait, Seconds: Num(1));
            case "frames":
                Args(1, 1);
                if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) Fail($"'{w[1]}' is not a whole number of frames");
                return new ScriptCommand(line, ScriptOp.Frames, Count: n);
            case "dump":
                Args(0, 0);
                return new ScriptCommand(line, ScriptOp.Dump);
            case "screenshot":
                Args(1, 1);
                // A missing folder is made when the picture is saved; a folder in the file's place never works.
                if (Directory.Exists(w[1])) Fail($"'{w[1]}' is a folder, not a file name");
                return new ScriptCommand(line, ScriptOp.Screenshot, Name: w[1]);
            case "quit":
                Args(0, 0);
                return new ScriptCommand(line, ScriptOp.Quit);
            default:
                Fail($"unknown command '{w[0]}'");
                return null!;
        }
    }
}
