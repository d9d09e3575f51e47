using System.Collections;
using Tessary.Input;
using Tessary.Routines;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The settings panel: the instrument (music sheet) to play moves with, the effects volume, the sound and music
/// switches, 撤销 (undo in the number mode) and 高对比 (high-contrast tiles), save and back. The switches and the volume act at once; the instrument waits for the save, which also
/// stores the settings and closes the panel, showing again the menu that opened it. Picking an instrument plays a
/// few of its notes. Back (or Escape) leaves without the instrument and the volume that were not saved.
/// </summary>
public sealed class SettingsUI : Behaviour
{
    /// <summary>The panel's object name; the state dump reads the screen as settings while it is shown.</summary>
    public const string ObjectName = "SettingsPanel";

    private const string OptionKey = PrefKeys.SoundEffectOption;
    private const string VolumeKey = PrefKeys.Volume;
    private const string SoundEnabledKey = PrefKeys.SoundEnabled;
    private const string MusicEnabledKey = PrefKeys.MusicEnabled;
    private const string SoundOnKey = PrefKeys.SoundOn;
    private const float DefaultVolume = 0.5f;

    /// <summary>How many notes a preview plays, and how far apart (in real seconds: the game may be paused).</summary>
    public const int PreviewNotes = 4;
    public const float PreviewSpacingSeconds = 0.3f;

    private Dropdown soundEffectDropdown = null!;
    private Slider volumeSlider = null!;
    private Toggle soundOnToggle = null!;
    private Toggle soundOffToggle = null!;
    private Button saveBtn = null!;
    private SceneObject? menuObj;
    private readonly string[] soundEffectNames =
        ["梆子", "经典", "打更", "鼓", "古琴", "琵琶", "萧", "笛子", "埙", "古筝", "二胡", "编钟", "唢呐", "钢琴", "小提琴", "吉他", CustomMelody.SheetName];

    private Toggle musicOnToggle = null!;
    private Toggle musicOffToggle = null!;
    private Toggle undoOnToggle = null!;
    private Toggle undoOffToggle = null!;
    private Toggle contrastOnToggle = null!;
    private Toggle contrastOffToggle = null!;

    /// <summary>Runs when 撤销 or 高对比 is switched, with its key in <see cref="GameOptions"/> (stored already).</summary>
    public event Action<string>? GameSwitchChanged;
    private Button backBtn = null!;
    private RoutineHandle? preview;
    private bool loaded;

    /// <summary>Runs when the panel closes, by save or by back (the opener refreshes what it shows).</summary>
    public event Action? Closed;

    public IReadOnlyList<string> SoundEffectNames => soundEffectNames;

    /// <summary>True while the panel is shown.</summary>
    public bool IsOpen => Owner.ActiveInHierarchy;

    /// <summary>How many previews were started (one per instrument picked in the list).</summary>
    public int PreviewsPlayed { get; private set; }

    /// <summary>Wires the panel's widgets (the scene builder calls this once).</summary>
    public void Wire(Dropdown dropdown, Slider slider, Toggle soundOn, Toggle soundOff, Toggle musicOn, Toggle musicOff,
        Toggle undoOn, Toggle undoOff, Toggle contrastOn, Toggle contrastOff, Button save, Button back)
    {
        undoOnToggle = undoOn;
        undoOffToggle = undoOff;
        contrastOnToggle = contrastOn;
        contrastOffToggle = contrastOff;
        soundEffectDropdown = dropdown;
        volumeSlider = slider;
        soundOnToggle = soundOn;
        soundOffToggle = soundOff;
        musicOnToggle = musicOn;
        musicOffToggle = musicOff;
        saveBtn = save;
        backBtn = back;
        // The panel's keys: the open list takes every key, Escape goes back, and Enter with nothing focused opens
        // the instrument list (as on every menu, Enter alone takes the first choice).
        var keys = Owner.AddComponent<FocusGroup>();
        keys.SetRows([dropdown], [slider], [soundOn, soundOff], [musicOn, musicOff], [undoOn, undoOff],
            [contrastOn, contrastOff], [back, save]);
        keys.Cancel = Back;
    }

    /// <summary>Shows the panel; saving or going back shows <paramref name="returnTo"/> again (none keeps what lies beneath).</summary>
    public void Open(SceneObject? returnTo)
    {
        menuObj = returnTo;
        if (!Owner.ActiveSelf) Owner.SetActive(true);
    }

    // The switches may have changed since the panel last showed (the start screen's sound button): show them as
    // they stand. The first opening reads everything in its first frame instead.
    protected override void OnEnabled()
    {
        if (loaded) ShowSwitches();
    }

    protected override void OnFirstRun()
    {
        loaded = true;
        InitDropdown();
        LoadSettings();
        // Only now the handlers: loading the widgets fires none of them.
        soundOnToggle.ValueChanged += isOn => SoundManager.instance?.SetSoundEnabled(isOn);
        volumeSlider.ValueChanged += value => SoundManager.instance?.SetVolume(value);
        saveBtn.Clicked += () =>
        {
            SaveSettings();
            ShowMenu();
        };
        soundEffectDropdown.ValueChanged += Preview;
        musicOnToggle.ValueChanged += isOn => SoundManager.instance?.SetMusicEnabled(isOn);
        undoOnToggle.ValueChanged += isOn => SetGameSwitch(GameOptions.UndoKey, isOn);
        contrastOnToggle.ValueChanged += isOn => SetGameSwitch(GameOptions.HighContrastKey, isOn);
        backBtn.Clicked += Back;
        // The switches and the list tick as the buttons do; after the switch is written, so that switching sound
        // on is heard and switching it off is not.
        if (Owner.GetComponent<PlaySound>() is { } click)
        {
            foreach (var toggle in new[] { soundOnToggle, soundOffToggle, musicOnToggle, musicOffToggle, undoOnToggle,
                         undoOffToggle, contrastOnToggle, contrastOffToggle })
                toggle.ValueChanged += isOn => { if (isOn) click.Play("Click"); };
            soundEffectDropdown.OpenChanged += open => { if (open) click.Play("Click"); };
        }
    }

    private void InitDropdown()
    {
        soundEffectDropdown.ClearOptions();
        soundEffectDropdown.AddOptions(soundEffectNames);
    }

    private void LoadSettings()
    {
        soundEffectDropdown.Value = Engine.Prefs.GetInt(OptionKey, 0);
        volumeSlider.SetValueWithoutNotify(Engine.Prefs.GetFloat(VolumeKey, DefaultVolume));
        ShowSwitches();
    }

    private void ShowSwitches()
    {
        bool soundOn = Engine.Prefs.GetInt(SoundEnabledKey, 0) == 1;
        soundOnToggle.SetIsOnWithoutNotify(soundOn);
        soundOffToggle.SetIsOnWithoutNotify(!soundOn);
        bool musicOn = Engine.Prefs.GetInt(MusicEnabledKey, 0) != 0;
        musicOnToggle.SetIsOnWithoutNotify(musicOn);
        musicOffToggle.SetIsOnWithoutNotify(!musicOn);
        bool undo = GameOptions.UndoEnabled(Engine.Prefs);
        undoOnToggle.SetIsOnWithoutNotify(undo);
        undoOffToggle.SetIsOnWithoutNotify(!undo);
        bool contrast = GameOptions.HighContrast(Engine.Prefs);
        contrastOnToggle.SetIsOnWithoutNotify(contrast);
        contrastOffToggle.SetIsOnWithoutNotify(!contrast);
    }

    // The game's switches act at once, as the sound switches do, and are stored as they change.
    private void SetGameSwitch(string key, bool on)
    {
        GameOptions.Set(Engine.Prefs, key, on);
        GameSwitchChanged?.Invoke(key);
    }

    /// <summary>Applies the chosen instrument, stores the settings and hides the panel.</summary>
    public void SaveSettings()
    {
        int index = soundEffectDropdown.Value;
        SoundEffect.instance?.SetMusicSheetData(index);
        var prefs = Engine.Prefs;
        prefs.SetInt(OptionKey, index);
        prefs.SetFloat(VolumeKey, volumeSlider.Value);
        prefs.SetInt(SoundOnKey, soundOnToggle.IsOn ? 1 : 0);
        prefs.Save();
        if (Owner.ActiveSelf) Owner.SetActive(false);
    }

    /// <summary>
    /// Leaves without saving: the list goes back to the instrument in use and the slider (and the effects) to the
    /// stored volume. The switches stay as switched: they were stored when they changed.
    /// </summary>
    public void Back()
    {
        soundEffectDropdown.Close();
        soundEffectDropdown.Value = Engine.Prefs.GetInt(OptionKey, 0);
        float stored = Engine.Prefs.GetFloat(VolumeKey, DefaultVolume);
        if (volumeSlider.Value != stored)
        {
            volumeSlider.SetValueWithoutNotify(stored);
            SoundManager.instance?.SetVolume(volumeSlider.Value);
        }
        if (Owner.ActiveSelf) Owner.SetActive(false);
        ShowMenu();
    }

    private void ShowMenu()
    {
        if (menuObj.Exists()) menuObj.SetActive(true);
        menuObj = null;
        Closed?.Invoke();
    }

    // A few notes of the instrument just picked; picking another stops the one still playing.
    private void Preview(int index)
    {
        StopRoutine(preview);
        preview = StartRoutine(PlayPreview(index));
        PreviewsPlayed++;
    }

    private static IEnumerator PlayPreview(int index)
    {
        var notes = SoundEffect.instance?.PreviewClips(index, PreviewNotes) ?? [];
        for (int i = 0; i < notes.Count; i++)
        {
            if (i > 0) yield return new WaitUnscaledSeconds(PreviewSpacingSeconds);
            SoundManager.instance?.PlaySound(notes[i], false);
        }
    }
}
