using System.Globalization;
using Tessary.Audio;
using Tessary.Scene;

/// <summary>
/// The score player: after every move that changed the board it plays the next note of the current music sheet
/// through the switchboard. A <see cref="MusicType.Rhythm"/> sheet plays the score "MusicScore/liangzhu", each
/// number 1 to 7 picking a scale note of the sheet's instrument; other sheets cycle through their own clips. The
/// two positions are kept across sheet changes and never saved. Only the current sheet's clips are decoded, when it
/// becomes current.
/// </summary>
public sealed class SoundEffect : Behaviour
{
    private const string ConfigPath = "Data/DataConfigs";
    private const string DefaultSheetPath = "Data/MusicSheetData/MusicSheetData0";
    private const string ScorePath = "MusicScore/liangzhu";

    // A game longer than this keeps its first notes only (an hour of moves at one a second).
    private const int MaxGameNotes = 4000;

    public int currentIndex;
    public int currentClipsIndex;
    public static SoundEffect? instance;
    public MusicSheetData? currentMusicSheetData;
    public MusicScaleData? currentMusicScaleData;
    public DataConfig? dataConfig;
    public List<BindKeyAndClip> bindKeyAndClips = new();

    // The score as last read: the loader hands out the same text until its cache is released, and the same text
    // reads as the same numbers, with the same warnings, every time.
    private string? _scoreText;
    private int[] _score = [];
    private string[] _scoreWarnings = [];
    private string _scoreInfo = "";

    /// <summary>How many notes have been asked for since the scene started.</summary>
    public int notesPlayed { get; private set; }

    /// <summary>How many notes were handed to the switchboard while sound effects were on.</summary>
    public int notesHanded { get; private set; }

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstRun()
    {
        LoadConfig();
        LoadMusicSheetData();
    }

    /// <summary>Plays the next note of the current sheet and advances its position.</summary>
    public void Play()
    {
        notesPlayed++;
        var sheet = currentMusicSheetData;
        if (sheet is null) return;
        if (sheet.type == MusicType.Rhythm)
        {
            var score = ReadScoreFromFile(ScorePath);
            if (score is null || score.Length == 0 || bindKeyAndClips.Count == 0) return;
            if (currentClipsIndex >= score.Length) currentClipsIndex = 0;
            int n = score[currentClipsIndex];
            foreach (var binding in bindKeyAndClips)
                if (binding.key == n) Hand(binding.clip);
            currentClipsIndex++;
            return;
        }
        var clips = sheet.SheetAudioClips;
        if (clips is null || clips.Length == 0) return;
        if (clips.Length == 1)
        {
            Hand(clips[0]);
            return;
        }
        if (currentIndex >= clips.Length) currentIndex = 0;
        Hand(clips[currentIndex]);
        currentIndex++;
    }

    /// <summary>
    /// Makes current the sheet whose config has this id, with its instrument (the settings' save). The sheet that
    /// is already current is left alone; an id without a loadable sheet leaves the player without one.
    /// </summary>
    public void SetMusicSheetData(int musicSheetId)
    {
        if (currentMusicSheetData is { } current && current.id == musicSheetId) return;
        if (musicSheetId == CustomMelody.SheetId)
        {
            // The player's own melody starts from its first note, wherever the last sheet had got to.
            currentMusicSheetData = LoadCustomSheet();
            currentIndex = 0;
            return;
        }
        currentMusicSheetData = LoadMusicSheetData(GetMusicSheetConfig(musicSheetId)?.path);
        if (currentMusicSheetData is not { } sheet) return;
        LoadSheetClips(sheet);
        if (string.IsNullOrEmpty(sheet.instrumentpath)) return;
        if (LoadMusicScaleData(sheet.instrumentpath) is not { } instrument) return;
        currentMusicScaleData = instrument;
        SetInstrument();
    }

    /// <summary>
    /// The first few notes the sheet of this id plays from its start (for a preview), their sound loaded; the
    /// player's own sheet, instrument and positions are untouched. Steps that play nothing are skipped.
    /// </summary>
    public List<SoundClip> PreviewClips(int musicSheetId, int count)
    {
        var result = new List<SoundClip>();
        var sheet = musicSheetId == CustomMelody.SheetId
            ? CustomMelody.LoadWithSheet(Engine)?.Sheet
            : LoadMusicSheetData(GetMusicSheetConfig(musicSheetId)?.path);
        if (sheet is null || count <= 0) return result;
        if (sheet.type == MusicType.Rhythm)
        {
            var instrument = LoadMusicScaleData(sheet.instrumentpath);
            var score = instrument is null ? null : Engine.Assets.LoadText(ScorePath) is { } text ? ParseScore(text).Numbers : null;
            if (instrument is null || score is null) return result;
            SoundClip?[] notes = [instrument.doClip, instrument.reClip, instrument.miClip, instrument.faClip, instrument.soClip, instrument.laClip, instrument.siClip];
            foreach (int n in score)
            {
                if (result.Count == count) break;
                if (n is >= 1 and <= 7 && notes[n - 1] is { } clip && Engine.Assets.LoadClipData(clip)) result.Add(clip);
            }
            return result;
        }
        foreach (var clip in sheet.SheetAudioClips ?? [])
        {
            if (result.Count == count) break;
            if (clip is not null && Engine.Assets.LoadClipData(clip)) result.Add(clip);
        }
        return result;
    }

    /// <summary>
    /// Reads the catalogue and decodes the clips of the saved entry's sheet (and the score) ahead, into the asset
    /// loader's cache, so that the first frame finds them ready: start-up runs it on its loading thread.
    /// </summary>
    public static void Preload(Tessary.Engine engine)
    {
        var assets = engine.Assets;
        if (assets.Load<DataConfig>(ConfigPath) is not { } config) return;
        int id = engine.Prefs.GetInt(PrefKeys.SoundEffectOption, 0);
        // The player's own melody is read from the user folder on the first frame.
        if (id == CustomMelody.SheetId) return;
        var path = config.musicSheetConfigs.FirstOrDefault(c => c.id == id)?.path;
        if (assets.Load<MusicSheetData>(string.IsNullOrEmpty(path) ? DefaultSheetPath : path) is not { } sheet) return;
        if (sheet.type != MusicType.Rhythm)
        {
            foreach (var clip in sheet.SheetAudioClips ?? []) assets.LoadClipData(clip);
            return;
        }
        assets.LoadText(ScorePath);
        if (string.IsNullOrEmpty(sheet.instrumentpath) || assets.Load<MusicScaleData>(sheet.instrumentpath) is not { } s) return;
        foreach (var clip in new[] { s.doClip, s.reClip, s.miClip, s.faClip, s.soClip, s.laClip, s.siClip }) assets.LoadClipData(clip);
    }

    /// <summary>
    /// Reads the player's melody again after the music room saved it, when it is the sheet in use or the one the
    /// settings chose (a choice made while none was saved left the default sheet playing): the next move plays the
    /// new melody from its first note.
    /// </summary>
    public void ReloadCustomSheet()
    {
        if (currentMusicSheetData is not { id: CustomMelody.SheetId } &&
            Engine.Prefs.GetInt(PrefKeys.SoundEffectOption, 0) != CustomMelody.SheetId) return;
        currentMusicSheetData = LoadCustomSheet();
        currentIndex = 0;
    }

    // The player's melody from the user folder, its clips decoded; none when nothing (or nothing readable) is saved.
    private MusicSheetData? LoadCustomSheet()
    {
        var sheet = CustomMelody.LoadWithSheet(Engine)?.Sheet;
        if (sheet is not null) LoadSheetClips(sheet);
        return sheet;
    }

    /// <summary>The notes this game has played, with the game time of each (the melody a game can keep).</summary>
    public IReadOnlyList<PlayedNote> GameMelody => _gameMelody;

    private readonly List<PlayedNote> _gameMelody = new();

    /// <summary>Starts a new game's melody (the game controller calls it with every new game).</summary>
    public void BeginGameMelody() => _gameMelody.Clear();

    private void Hand(SoundClip? clip)
    {
        // Kept whether or not sound is on: the melody is the game's, heard or not.
        if (clip is not null && _gameMelody.Count < MaxGameNotes) _gameMelody.Add(new PlayedNote(clip, Engine.Clock.Time));
        if (Engine.Prefs.GetInt(PrefKeys.SoundEnabled, 0) == 1) notesHanded++;
        SoundManager.instance?.PlaySound(clip, false);
    }

    private void LoadConfig() => dataConfig = Engine.Assets.Load<DataConfig>(ConfigPath);

    private MusicSheetConfig? GetMusicSheetConfig(int id)
    {
        if (dataConfig is null) return null;
        foreach (var config in dataConfig.musicSheetConfigs)
            if (config.id == id) return config;
        return null;
    }

    // The start-up choice: the saved entry, or the default sheet when the entry has no config or no path.
    private void LoadMusicSheetData()
    {
        if (dataConfig is null) return;
        int id = Engine.Prefs.GetInt(PrefKeys.SoundEffectOption, 0);
        if (id == CustomMelody.SheetId && LoadCustomSheet() is { } custom)
        {
            currentMusicSheetData = custom;
            return;
        }
        var path = GetMusicSheetConfig(id)?.path;
        if (string.IsNullOrEmpty(path))
        {
            currentMusicSheetData = Engine.Assets.Load<MusicSheetData>(DefaultSheetPath);
            if (currentMusicSheetData is { } fallback) LoadSheetClips(fallback);
            return;
        }
        if (LoadMusicSheetData(path) is not { } sheet) return;
        currentMusicSheetData = sheet;
        LoadSheetClips(sheet);
        if (string.IsNullOrEmpty(sheet.instrumentpath)) return;
        if (LoadMusicScaleData(sheet.instrumentpath) is not { } instrument) return;
        currentMusicScaleData = instrument;
        SetInstrument();
    }

    private MusicSheetData? LoadMusicSheetData(string? path) =>
        string.IsNullOrEmpty(path) ? null : Engine.Assets.Load<MusicSheetData>(path);

    private MusicScaleData? LoadMusicScaleData(string? path) =>
        string.IsNullOrEmpty(path) ? null : Engine.Assets.Load<MusicScaleData>(path);

    private void SetInstrument()
    {
        if (currentMusicScaleData is not { } s) return;
        bindKeyAndClips.Clear();
        bindKeyAndClips.Add(new BindKeyAndClip(1, s.doClip));
        bindKeyAndClips.Add(new BindKeyAndClip(2, s.reClip));
        bindKeyAndClips.Add(new BindKeyAndClip(3, s.miClip));
        bindKeyAndClips.Add(new BindKeyAndClip(4, s.faClip));
        bindKeyAndClips.Add(new BindKeyAndClip(5, s.soClip));
        bindKeyAndClips.Add(new BindKeyAndClip(6, s.laClip));
        bindKeyAndClips.Add(new BindKeyAndClip(7, s.siClip));
        // Decoded now, so that no move waits for a file.
        foreach (var b in bindKeyAndClips) Engine.Assets.LoadClipData(b.clip);
    }

    // A sheet of its own clips decodes them when it becomes current; a Rhythm sheet plays its instrument's.
    private void LoadSheetClips(MusicSheetData sheet)
    {
        if (sheet.type == MusicType.Rhythm || sheet.SheetAudioClips is null) return;
        foreach (var clip in sheet.SheetAudioClips) Engine.Assets.LoadClipData(clip);
    }

    private int[]? ReadScoreFromFile(string fileName)
    {
        var text = Engine.Assets.LoadText(fileName);
        if (text is null)
        {
            Engine.Log.Error("文本文件不存在！请检查文件名和路径。");
            return null;
        }
        if (!ReferenceEquals(text, _scoreText))
        {
            var parsed = ParseScore(text);
            _scoreText = text;
            _score = parsed.Numbers;
            _scoreWarnings = parsed.Warnings;
            _scoreInfo = string.Format(CultureInfo.InvariantCulture, "成功读取 {0} 个数字：", _score.Length);
        }
        foreach (var warning in _scoreWarnings) Engine.Log.Warning(warning);
        Engine.Log.Info(_scoreInfo);
        return _score;
    }

    private static readonly char[] ScoreSeparators = ['\n', '\r', '|'];

    /// <summary>
    /// Reads a score: entries cut at line feeds, carriage returns and "|" (empty ones dropped), each a signed
    /// 32-bit decimal integer with optional white space around it. Entries that do not read are named in a warning.
    /// </summary>
    internal static (int[] Numbers, string[] Warnings) ParseScore(string text)
    {
        var numbers = new List<int>();
        var warnings = new List<string>();
        foreach (var entry in text.Split(ScoreSeparators, StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(entry, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out int n))
                numbers.Add(n);
            else
                warnings.Add("无法转换为数字：" + entry + "，已跳过");
        }
        return (numbers.ToArray(), warnings.ToArray());
    }
}

/// <summary>A note a game played: its clip and the game time (seconds, scaled clock) at which it started.</summary>
public readonly record struct PlayedNote(SoundClip Clip, double Time);

/// <summary>One score number and the clip it plays.</summary>
public sealed class BindKeyAndClip(int key, SoundClip? clip)
{
    public int key = key;
    public SoundClip? clip = clip;
}
