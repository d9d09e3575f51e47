using ContentTool.Content;
using ContentTool.Pipeline;
using ContentTool.Report;
using ContentTool.Synth;

// Renders the game's sound clips and music data (see render-audio.sh).
//   ContentTool render --soundfont FILE --data DIR    render, encode and write every clip and data file, then report
//   ContentTool report --data DIR                     decode the shipped clips and report on them only
const string MusicPath = "Audio/Music/Background";

var command = args.Length > 0 ? args[0] : "";
string? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

var dataDir = Path.GetFullPath(Option("--data") ?? "data");
var recipes = InstrumentTable.All.SelectMany(i => i.Notes())
    .Concat(PercussionTable.All.SelectMany(p => p.Clips))
    .Concat(EffectClips.All)
    .ToList();

if (command == "render")
{
    var soundFont = Option("--soundfont") ?? "/usr/share/sounds/sf2/FluidR3_GM.sf2";
    if (!File.Exists(soundFont))
    {
        Console.Error.WriteLine($"SoundFont not found: {soundFont}");
        return 2;
    }
    foreach (var (voice, beats) in BackgroundTrack.VoiceLengths())
        if (beats > BackgroundTrack.LoopSeconds) throw new InvalidOperationException($"the {voice} part is {beats} beats long");

    var work = Directory.CreateTempSubdirectory("tilecourt-audio-");
    try
    {
        foreach (var folder in new[] { "Instruments", "Sheets", "Effects", "Music" })
        {
            var old = Path.Combine(dataDir, "Audio", folder);
            if (Directory.Exists(old)) Directory.Delete(old, recursive: true);
        }
        var maker = new ClipMaker(new SoundFontRenderer(soundFont), dataDir, work.FullName);
        Parallel.ForEach(recipes, new ParallelOptions { MaxDegreeOfParallelism = 4 }, maker.Make);
        maker.MakeMusic(MusicPath);
    }
    finally
    {
        work.Delete(recursive: true);
    }
    CatalogueWriter.Write(dataDir);
    foreach (var (song, fold) in ScoreWriter.Write(dataDir))
        Console.WriteLine($"{song.Title}: do on scale degree {fold.Shift + 1}, {fold.TurnedSteps} steps turned round by the one-octave score");
}
else if (command != "report")
{
    Console.Error.WriteLine("usage: ContentTool render [--soundfont FILE] [--data DIR] | report [--data DIR]");
    return 2;
}

var problems = ClipReport.Run(dataDir, recipes, MusicPath, Console.Out);
foreach (var p in problems) Console.Error.WriteLine($"problem: {p}");
return problems.Count == 0 ? 0 : 1;
