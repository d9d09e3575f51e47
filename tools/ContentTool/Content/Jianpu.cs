using System.Globalization;

namespace ContentTool.Content;

/// <summary>
/// Numbered notation as the tool's melodies are written: a token is a scale degree 1–7 (0 a rest), each ' after it
/// an octave up and each , an octave down, then optionally /beats (default 1); a chord joins notes with +
/// ("1+5/24"). Tokens are separated by spaces; "|" bar lines are ignored.
/// </summary>
public static class Jianpu
{
    private static readonly int[] Semitones = [0, 0, 2, 4, 5, 7, 9, 11];

    /// <summary>One note of a tune: a degree 1–7 (0 for a rest) with its octave, 0 being the octave of do.</summary>
    public readonly record struct Note(int Degree, int Octave)
    {
        public bool IsRest => Degree == 0;

        /// <summary>Steps along the scale from do of octave 0 (do = 0, re = 1, …, high do = 7).</summary>
        public int ScaleIndex => Degree - 1 + 7 * Octave;

        public int Key(int doKey) => doKey + Semitones[Degree] + 12 * Octave;
    }

    public readonly record struct Step(IReadOnlyList<Note> Notes, double Beats);

    public static IReadOnlyList<Step> Parse(string text)
    {
        var steps = new List<Step>();
        foreach (var token in text.Split([' ', '\t', '\n', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var slash = token.IndexOf('/');
            var beats = slash < 0 ? 1 : double.Parse(token[(slash + 1)..], CultureInfo.InvariantCulture);
            var notes = (slash < 0 ? token : token[..slash]).Split('+').Select(ParseNote).ToList();
            steps.Add(new Step(notes, beats));
        }
        return steps;
    }

    private static Note ParseNote(string token)
    {
        if (token.Length == 0 || token[0] < '0' || token[0] > '7')
            throw new FormatException($"'{token}' is not a numbered note");
        var octave = 0;
        foreach (var mark in token[1..])
            octave += mark switch
            {
                '\'' => 1,
                ',' => -1,
                _ => throw new FormatException($"'{token}' has a stray '{mark}'"),
            };
        return new Note(token[0] - '0', octave);
    }
}
