using System.Text.Json;
using Automation;
using GameTests.Flow;
using Tessary;
using Tessary.Audio;

namespace GameTests.Sound;

[Collection("GameStatics")]
public sealed class SoundInGameTests
{
    private static (GameWorld, RecordingAudioBackend) Game()
    {
        var w = new GameWorld();
        var audio = new RecordingAudioBackend(w.Engine.Clock);
        w.Engine.Audio = audio;
        SoundManager.instance!.AddSounds([SoundClip.FromPcm("Click", 44100, 1, new short[2205])]);
        return (w, audio);
    }

    [Fact]
    public void Every_button_ticks_through_the_switchboard_and_not_while_sound_is_off()
    {
        var (w, audio) = Game();
        using var _ = w;
        w.Click("ClassicsButton");
        w.Frames(1);
        Assert.Equal(["Click"], audio.Names);
        w.Engine.Prefs.SetInt("sound_enabled", 0);
        w.Click("PauseButton");
        Assert.Single(audio.Names);
    }

    [Fact]
    public void The_dump_tells_the_sound_state()
    {
        var (w, _) = Game();
        using var __ = w;
        w.StartGame(GameMode.Classics);
        w.Engine.Prefs.SetInt("music_enabled", 0);
        w.Swipe(Vec2i.Left);
        w.Swipe(Vec2i.Right);
        using var doc = JsonDocument.Parse(StateDump.ToJson(w.Engine));
        var sound = doc.RootElement.GetProperty("sound");
        Assert.Equal("silent", sound.GetProperty("backend").GetString());
        Assert.True(sound.GetProperty("effectsOn").GetBoolean());
        Assert.False(sound.GetProperty("musicOn").GetBoolean());
        Assert.Equal(0.5, sound.GetProperty("volume").GetDouble());
        int moves = doc.RootElement.GetProperty("notesPlayed").GetInt32();
        Assert.InRange(moves, 1, 2);
        // A few frames in, the start button's click and every move's beat of the default sheet are still sounding.
        Assert.Equal(1 + moves, sound.GetProperty("voices").GetInt32());
        foreach (var field in new[] { "sheetId", "sheetType", "currentIndex", "currentClipsIndex", "notes" })
            Assert.True(sound.TryGetProperty(field, out _), field);
    }
}
