namespace ContentTool.Content;

/// <summary>
/// Puts a tune into the score's one octave. The score has numbers 1–7 only (do to si of one octave), so a tune
/// keeps its pitch classes and loses its octaves: a leap across the si–do boundary turns round. A pentatonic tune
/// (no fa or si) can be played with its do on do, fa or so of the scale without changing any interval, which moves
/// the boundary; the key that turns the fewest steps round inside the phrases is taken (between phrases the
/// singer breathes, and a turned step there is barely heard).
/// </summary>
public static class ScoreFolding
{
    public sealed record Result(int[] Numbers, int Shift, int TurnedSteps);

    public static Result Fold(IReadOnlyList<IReadOnlyList<Jianpu.Note>> phrases)
    {
        var pentatonic = phrases.SelectMany(p => p).All(n => n.IsRest || n.Degree is not (4 or 7));
        var shifts = pentatonic ? new[] { 0, 3, 4 } : [0];
        return shifts.Select(shift =>
        {
            var folded = phrases.Select(p => Apply(p, shift)).ToList();
            return new Result(folded.SelectMany(r => r.Numbers).ToArray(), shift, folded.Sum(r => r.TurnedSteps));
        }).MinBy(r => r.TurnedSteps)!;
    }

    private static Result Apply(IReadOnlyList<Jianpu.Note> tune, int shift)
    {
        var numbers = tune.Select(n => n.IsRest ? 0 : Mod(n.ScaleIndex + shift, 7) + 1).ToArray();
        var turned = 0;
        Jianpu.Note? previous = null;
        var previousNumber = 0;
        for (var i = 0; i < tune.Count; i++)
        {
            if (tune[i].IsRest) continue;
            if (previous is { } p)
            {
                var sung = Math.Sign(tune[i].ScaleIndex - p.ScaleIndex);
                var played = Math.Sign(numbers[i] - previousNumber);
                if (sung != played) turned++;
            }
            previous = tune[i];
            previousNumber = numbers[i];
        }
        return new Result(numbers, shift, turned);
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;
}
