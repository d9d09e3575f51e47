using Tessary.Prefs;

/// <summary>
/// The game's own switches in the preferences store, both off by default: "undo_enabled" (1 = 撤销 may take back the
/// last move of the number mode) and "high_contrast" (1 = tiles in the high-contrast palette).
/// </summary>
public static class GameOptions
{
    public const string UndoKey = "undo_enabled";
    public const string HighContrastKey = "high_contrast";

    public static bool UndoEnabled(PreferencesStore prefs) => prefs.GetInt(UndoKey, 0) == 1;

    public static bool HighContrast(PreferencesStore prefs) => prefs.GetInt(HighContrastKey, 0) == 1;

    public static void Set(PreferencesStore prefs, string key, bool on)
    {
        prefs.SetInt(key, on ? 1 : 0);
        prefs.Save();
    }
}
