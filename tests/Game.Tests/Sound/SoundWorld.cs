using System.Text.Json;
using Tessary;
using Tessary.Audio;
using Tessary.Prefs;
using Tessary.Scene;

namespace GameTests.Sound;

/// <summary>
/// The game's sound objects (loader, switchboard, score player, background music) on a data folder of the test's
/// own, with sine clips named after the notes (do … si), a recording audio backend and the manual clock.
/// </summary>
public sealed class SoundWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public static readonly string[] NoteNames = ["do", "re", "mi", "fa", "so", "la", "si"];

    public SoundWorld()
    {
        Data = Directory.CreateTempSubdirectory("tilecourt-sound-").FullName;
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Audio");
        Directory.CreateDirectory(Path.Combine(Data, "Audio", "Notes"));
        Directory.CreateDirectory(Path.Combine(Data, "Audio", "Effects"));
        Directory.CreateDirectory(Path.Combine(Data, "Audio", "Music"));
        foreach (var n in NoteNames) File.Copy(Path.Combine(fixtures, n + ".ogg"), Path.Combine(Data, "Audio", "Notes", n + ".ogg"));
        File.Copy(Path.Combine(fixtures, "mi.ogg"), Path.Combine(Data, "Audio", "Effects", "Achieved.ogg"));
        File.Copy(Path.Combine(fixtures, "si.ogg"), Path.Combine(Data, "Audio", "Effects", "Click.ogg"));
        File.Copy(Path.Combine(fixtures, "packed.wav"), Path.Combine(Data, "Audio", "Music", "Background.wav"));
        GameStatics.Reset();
        Engine = new Engine(new EngineOptions { DataRoot = Data }) { RethrowErrors = true };
        Audio = new RecordingAudioBackend(Engine.Clock);
        Engine.Audio = Audio;
        GameJson.RegisterKinds(Engine.Assets);
    }

    public string Data { get; }
    public Engine Engine { get; }
    public RecordingAudioBackend Audio { get; }
    public PreferencesStore Prefs => Engine.Prefs;
    public SoundManager Switchboard => SoundManager.instance!;
    public SoundEffect Player => SoundEffect.instance!;

    /// <summary>The names of the clips started so far, in order.</summary>
    public List<string> Heard => Audio.Names.ToList();

    /// <summary>The notes started so far, in order (effects and music left out).</summary>
    public List<string> Notes => Audio.Names.Where(n => NoteNames.Contains(n) || n.StartsWith("clip")).ToList();

    public void Json(string path, object content)
    {
        var file = Path.Combine(Data, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content as string ?? JsonSerializer.Serialize(content));
    }

    public void Text(string path, string text)
    {
        var file = Path.Combine(Data, path + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>An instrument whose notes are the sine clips do … si.</summary>
    public void Instrument(string path)
    {
        var d = new Dictionary<string, object> { ["kind"] = "MusicScaleData", ["name"] = path, ["multi"] = false };
        string[] fields = ["doClip", "reClip", "miClip", "faClip", "soClip", "laClip", "siClip"];
        for (int i = 0; i < 7; i++) d[fields[i]] = "Audio/Notes/" + NoteNames[i];
        d["doGClip"] = "Audio/Notes/do";
        Json(path, d);
    }

    /// <summary>Clip files clip0 … clip{n-1}, made from the note fixtures.</summary>
    public string[] Clips(int n)
    {
        var paths = new string[n];
        for (int i = 0; i < n; i++)
        {
            var file = Path.Combine(Data, "Audio", "Notes", $"clip{i}.ogg");
            if (!File.Exists(file)) File.Copy(Path.Combine(Data, "Audio", "Notes", NoteNames[i % 7] + ".ogg"), file);
            paths[i] = $"Audio/Notes/clip{i}";
        }
        return paths;
    }

    public void Sheet(int id, string type, string[]? clips = null, string instrument = "", string? path = null) =>
        Json(path ?? $"Data/MusicSheetData/MusicSheetData{id}", new Dictionary<string, object?>
        {
            ["kind"] = "MusicSheetData",
            ["name"] = $"sheet {id}",
            ["id"] = id,
            ["type"] = type,
            ["SheetAudioClips"] = clips ?? [],
            ["instrumentpath"] = instrument,
        });

    /// <summary>The catalogue: (id, path) in order.</summary>
    public void Catalogue(params (int id, string path)[] configs) =>
        Json("Data/DataConfigs", new Dictionary<string, object>
        {
            ["kind"] = "DataConfig",
            ["musicSheetConfigs"] = configs.Select(c => new Dictionary<string, object> { ["id"] = c.id, ["name"] = $"entry {c.id}", ["path"] = c.path }).ToArray(),
        });

    /// <summary>Builds the sound objects as the game's scene does and runs the first frame.</summary>
    public SoundWorld Start()
    {
        var root = SceneObject.CreateDetached("GameManager");
        root.AddComponent<Loader>().soundManager = MainScene.BuildSoundManagerTemplate(Engine);
        root.AddComponent<SoundEffect>();
        root.SetParent(Engine.SceneRoot);
        MainScene.BuildBackgroundMusic(Engine).SetParent(Engine.SceneRoot);
        Frames(1);
        return this;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(Dt);
    }

    /// <summary>Asks the score player for one note per move, as many times as given.</summary>
    public void Moves(int n)
    {
        for (int i = 0; i < n; i++) Player.Play();
    }

    public void Dispose()
    {
        Engine.DestroyNow(Engine.SceneRoot);
        Engine.DestroyNow(Engine.PersistentRoot);
        try { Directory.Delete(Data, recursive: true); } catch (IOException) { }
    }
}
