using ContentTool.Synth;

namespace ContentTool.Content;

/// <summary>
/// The background loop: 72 s at 60 beats a minute in D, in three sections of six bars (D, B minor, D). A guzheng
/// (koto) plays slow broken chords with a rising sweep into each section, a xiao (shakuhachi) sings long phrases
/// that end on a slow quotation of 茉莉花, and a warm pad holds a drone of the root and fifth under both.
/// Times are in beats of one second; notes that ring past the end belong to the loop's start.
/// </summary>
public static class BackgroundTrack
{
    public const double LoopSeconds = 72;
    public const double TailSeconds = 8;

    private const int Zheng = 0, Xiao = 1, Drone = 2;
    private const int D2 = 38, D3 = 50, D4 = 62;

    public static readonly IReadOnlyList<ChannelSetup> Channels =
    [
        new(Zheng, 0, 107, Volume: 127, Pan: 44, Reverb: 60),
        new(Xiao, 0, 77, Volume: 100, Pan: 84, Reverb: 70),
        new(Drone, 0, 89, Volume: 100, Pan: 64, Reverb: 80),
    ];

    private const string A1 = "1/0.5 5/0.5 1'/0.5 2'/0.5 3'/1 2'/1";
    private const string A2 = "6,/0.5 3/0.5 6/0.5 1'/0.5 2'/2";
    private const string A3 = "1/0.5 5/0.5 1'/0.5 3'/0.5 5'/1 3'/1";
    private const string A4 = "5,/0.5 2/0.5 5/0.5 6/0.5 1'/2";
    private const string A6 = "5,/0.5 2/0.5 5/0.5 2'/0.5 1'/2";
    private const string B1 = "6,/0.5 3/0.5 6/0.5 1'/0.5 2'/1 1'/1";
    private const string B2 = "5,/0.5 2/0.5 5/0.5 6/0.5 1'/1 6/1";
    private const string B3 = "6,/0.5 3/0.5 6/0.5 2'/0.5 3'/2";
    private const string B4 = "2/0.5 6/0.5 2'/0.5 3'/0.5 5'/1 3'/1";
    private const string B6 = "3,/0.5 6,/0.5 3/0.5 6/0.5 5/2";
    private const string End = "1/1 5/1 1'/2";

    private static readonly string ZhengPart = string.Join(" ", A1, A2, A3, A4, A1, A6, B1, B2, B3, B4, B1, B6, A1, A2, A3, A4, A1, End);

    private const string XiaoPart =
        "0/8 " +
        "3/2 5/1 6/1 5/4 " +
        "3/1.5 2/0.5 1/2 2/4 " +
        "0/2 6,/1 1/1 2/3 3/1 " +
        "2/1.5 1/0.5 6,/2 0/4 " +
        "5/2 3/2 2/4 " +
        "3/1 3/0.5 5/0.5 6/0.5 1'/0.5 1'/0.5 6/0.5 5/1 5/0.5 6/0.5 5/2 " +
        "3/1 2/0.5 3/0.5 5/1 3/0.5 2/0.5 1/1 1/0.5 2/0.5 1/2 " +
        "0/8";

    private const string DronePart = "1+5/24 6,+3/24 1+5/24";

    /// <summary>The rising sweep on the zheng that leads into each section, eight strings 60 ms apart.</summary>
    private static readonly string[] Sweep = ["1", "2", "3", "5", "6", "1'", "2'", "3'"];

    public static IReadOnlyList<NoteEvent> Notes()
    {
        var notes = new List<NoteEvent>();
        AddVoice(notes, Zheng, D3, ZhengPart, velocity: 88, minimumSeconds: 2.5, legato: 1);
        AddVoice(notes, Xiao, D4, XiaoPart, velocity: 84, minimumSeconds: 0, legato: 0.96);
        AddVoice(notes, Drone, D2, DronePart, velocity: 60, minimumSeconds: 0, legato: 1);
        foreach (var sectionStart in new[] { 24.0, 48.0, LoopSeconds })
        {
            for (var i = 0; i < Sweep.Length; i++)
            {
                var key = Jianpu.Parse(Sweep[i])[0].Notes[0].Key(D3);
                notes.Add(new NoteEvent(Zheng, key, 50 + 3 * i, sectionStart - 0.5 + i * 0.06, 2.0));
            }
        }
        return notes;
    }

    public static double Beats(string part) => Jianpu.Parse(part).Sum(s => s.Beats);

    public static IEnumerable<(string Voice, double Beats)> VoiceLengths() =>
        [("zheng", Beats(ZhengPart)), ("xiao", Beats(XiaoPart)), ("drone", Beats(DronePart))];

    private static void AddVoice(List<NoteEvent> notes, int channel, int doKey, string part, int velocity,
        double minimumSeconds, double legato)
    {
        var time = 0.0;
        foreach (var step in Jianpu.Parse(part))
        {
            foreach (var note in step.Notes.Where(n => !n.IsRest))
                notes.Add(new NoteEvent(channel, note.Key(doKey), velocity, time, Math.Max(minimumSeconds, step.Beats * legato)));
            time += step.Beats;
        }
    }
}
