using System.Text;
using System.Text.Json;
using Tessary;

namespace Automation;

/// <summary>
/// The state dump: one JSON object describing what the game shows and stores, written at every "dump" of a
/// script (one line in the trace) and when the game exits. Fields are only ever added, never renamed.
/// </summary>
public static class StateDump
{
    public static string ToJson(Engine engine)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            Write(engine, w);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void Write(Engine engine, Utf8JsonWriter w)
    {
        var manager = GameManager.Instance;
        var board = manager?.board;
        w.WriteStartObject();
        w.WriteNumber("frame", engine.FrameCount);
        bool settings = engine.FindActive(SettingsUI.ObjectName)?.GetComponent<SettingsUI>() is not null;
        w.WriteString("screen", settings ? "Settings" : (manager?.gameStateType ?? GameStateType.Start).ToString());
        w.WriteString("mode", DataManager.gameMode.ToString());
        w.WriteNumber("timeScale", engine.TimeScale);
        w.WriteStartArray("levels");
        if (board is not null)
            foreach (var level in board.tileStates) w.WriteNumberValue(level.number);
        w.WriteEndArray();
        w.WriteStartArray("board");
        if (board?.Grid is { } grid)
        {
            for (int y = 0; y < grid.Height; y++)
            {
                w.WriteStartArray();
                for (int x = 0; x < grid.Width; x++)
                {
                    var cell = grid.GetCell(x, y)!;
                    w.WriteNumberValue(cell.Occupied ? cell.tile!.state.number : 0);
                }
                w.WriteEndArray();
            }
        }
        else
        {
            // Before the playing screen is first shown the board has no grid yet: it is empty.
            for (int y = 0; y < 4; y++)
            {
                w.WriteStartArray();
                for (int x = 0; x < 4; x++) w.WriteNumberValue(0);
                w.WriteEndArray();
            }
        }
        w.WriteEndArray();
        w.WriteBoolean("waiting", board?.IsWaiting ?? false);
        w.WriteBoolean("boardEnabled", board is not null && board.Enabled);
        w.WriteNumber("score", manager?.score ?? 0);
        w.WriteNumber("hiscore", engine.Prefs.GetInt(PrefKeys.Hiscore, 0));
        w.WriteBoolean("gameOverShown", manager?.GameOverPanel.Interactable ?? false);
        w.WriteNumber("gameOverAlpha", manager?.GameOverPanel.Alpha ?? 0);
        var roles = manager?.Roles;
        w.WriteNumber("unlockCount", manager?.UnlockCount ?? 0);
        if (roles?.RoleOnOffer is { } offer) w.WriteString("roleOnOffer", offer.name);
        else w.WriteNull("roleOnOffer");
        w.WriteStartArray("unlocked");
        if (roles is not null)
            foreach (var r in roles.UnlockedRoles) w.WriteStringValue(r.name);
        w.WriteEndArray();
        w.WriteStartArray("collection");
        foreach (var name in CollectionNames(engine, roles?.roleData)) w.WriteStringValue(name);
        w.WriteEndArray();
        WriteStats(engine, w, roles?.roleData);
        w.WriteString("hiCount", engine.Prefs.GetString(PrefKeys.HiCount, "0"));
        w.WriteNumber("sheet", engine.Prefs.GetInt(PrefKeys.SoundEffectOption, 0));
        w.WriteNumber("notesPlayed", SoundEffect.instance?.notesPlayed ?? 0);
        WriteSound(engine, w);
        w.WriteStartObject("prefs");
        foreach (var (key, value) in engine.Prefs.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i: w.WriteNumber(key, i); break;
                case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                case float f: w.WriteString(key, f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                default: w.WriteString(key, value.ToString()); break;
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>The collected roles: those of the catalogue in its order, then any others by name.</summary>
    private static IEnumerable<string> CollectionNames(Engine engine, RoleData? catalogue)
    {
        var collection = RoleCollection.Of(engine.Prefs, engine.Log);
        var listed = new HashSet<string>(StringComparer.Ordinal);
        if (catalogue is not null)
            foreach (var r in catalogue.roles)
                if (collection.Has(r.name) && listed.Add(r.name)) yield return r.name;
        foreach (var name in collection.Names)
            if (!listed.Contains(name)) yield return name;
    }

    /// <summary>"stats": each mode's totals, the collection's size, and the recent finished games.</summary>
    private static void WriteStats(Engine engine, Utf8JsonWriter w, RoleData? catalogue)
    {
        var stats = new GameStats(engine.Prefs);
        w.WriteStartObject("stats");
        foreach (var mode in StatsScreen.Columns)
        {
            var t = stats.For(mode);
            w.WriteStartObject(mode.ToString());
            w.WriteNumber("games", t.Games);
            w.WriteNumber("bestScore", t.BestScore);
            w.WriteNumber("bestTile", t.BestTile);
            w.WriteNumber("moves", t.Moves);
            w.WriteNumber("merges", t.Merges);
            w.WriteNumber("seconds", Math.Round(t.Seconds, 3));
            w.WriteEndObject();
        }
        w.WriteNumber("collection", RoleCollection.Of(engine.Prefs, engine.Log).CountIn(catalogue));
        w.WriteStartArray("recent");
        foreach (var g in stats.Recent)
        {
            w.WriteStartObject();
            w.WriteString("mode", g.Mode.ToString());
            w.WriteNumber("score", g.Score);
            w.WriteNumber("bestTile", g.BestTile);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteSound(Engine engine, Utf8JsonWriter w)
    {
        var sound = SoundManager.instance;
        var player = SoundEffect.instance;
        w.WriteStartObject("sound");
        w.WriteString("backend", engine.Audio.Name);
        w.WriteBoolean("effectsOn", engine.Prefs.GetInt(PrefKeys.SoundEnabled, 0) == 1);
        w.WriteBoolean("musicOn", engine.Prefs.GetInt(PrefKeys.MusicEnabled, 0) != 0);
        w.WriteBoolean("maySleep", engine.Audio.MaySleep);
        w.WriteNumber("volume", sound?.Volume ?? 0);
        if (player?.currentMusicSheetData is { } sheet)
        {
            w.WriteNumber("sheetId", sheet.id);
            w.WriteString("sheetType", sheet.type.ToString());
        }
        else
        {
            w.WriteNull("sheetId");
            w.WriteNull("sheetType");
        }
        w.WriteNumber("currentIndex", player?.currentIndex ?? 0);
        w.WriteNumber("currentClipsIndex", player?.currentClipsIndex ?? 0);
        w.WriteNumber("voices", sound?.VoicesInUse ?? 0);
        w.WriteNumber("notes", player?.notesHanded ?? 0);
        w.WriteEndObject();
    }
}
