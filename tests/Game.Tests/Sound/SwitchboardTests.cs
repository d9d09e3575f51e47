using Tessary.Audio;

namespace GameTests.Sound;

[Collection("GameStatics")]
public sealed class SwitchboardTests
{
    private static SoundWorld Started(Action<SoundWorld>? before = null)
    {
        var w = new SoundWorld();
        before?.Invoke(w);
        return w.Start();
    }

    [Fact]
    public void On_a_first_run_the_loader_writes_both_switches_on_and_effects_and_music_are_heard()
    {
        using var w = Started();
        Assert.Equal(1, w.Prefs.GetInt("sound_enabled"));
        Assert.Equal(1, w.Prefs.GetInt("music_enabled"));
        var music = w.Audio.Log.Single(s => s.Clip.Name == "Background");
        Assert.True(music.Loop);
        Assert.True(music.Volume > 0);
        w.Switchboard.PlaySound("Achieved", false);
        Assert.Equal("Achieved", w.Heard[^1]);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Effects_play_only_while_the_sound_switch_is_exactly_1(int value, bool heard)
    {
        using var w = Started();
        w.Prefs.SetInt("sound_enabled", value);
        w.Switchboard.PlaySound("Click", false);
        Assert.Equal(heard, w.Heard.Contains("Click"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, -1)]
    public void Toggling_sound_writes_1_minus_the_switch(int before, int after)
    {
        using var w = Started();
        w.Prefs.SetInt("sound_enabled", before);
        w.Switchboard.ToggleSound();
        Assert.Equal(after, w.Prefs.GetInt("sound_enabled"));
    }

    [Fact]
    public void The_sound_device_may_sleep_only_while_both_switches_are_off()
    {
        using var w = Started(w => w.Prefs.SetInt("sound_enabled", 0));
        Assert.False(w.Audio.MaySleep); // music on
        w.Switchboard.SetMusicEnabled(false);
        Assert.True(w.Audio.MaySleep);
        w.Switchboard.ToggleSound();
        Assert.False(w.Audio.MaySleep);
        w.Switchboard.SetSoundEnabled(false);
        Assert.True(w.Audio.MaySleep);
        w.Switchboard.ToggleMusic();
        Assert.False(w.Audio.MaySleep);

        // Read from the stored switches when the switchboard starts.
        using var off = Started(w => { w.Prefs.SetInt("sound_enabled", 0); w.Prefs.SetInt("music_enabled", 0); });
        Assert.True(off.Audio.MaySleep);
    }

    [Fact]
    public void Without_the_loader_both_switches_read_off_and_the_music_starts_muted()
    {
        using var w = new SoundWorld();
        var template = MainScene.BuildSoundManagerTemplate(w.Engine);
        w.Engine.Copy(template);
        MainScene.BuildBackgroundMusic(w.Engine).SetParent(w.Engine.SceneRoot);
        w.Frames(1);
        Assert.False(w.Prefs.HasKey("sound_enabled"));
        w.Switchboard.PlaySound("Click", false);
        Assert.DoesNotContain("Click", w.Heard);
        Assert.Equal(0f, w.Audio.Log.Single(s => s.Clip.Name == "Background").Volume);
    }

    [Fact]
    public void Effects_overlap_on_players_of_their_own_which_go_back_to_the_pool_after_length_plus_a_tenth()
    {
        using var w = Started();
        var clip = w.Engine.Assets.LoadClip("Audio/Notes/do")!; // 0.2 s
        int ahead = MainScene.SoundPlayersAhead;
        for (int i = 0; i < ahead + 1; i++) w.Switchboard.PlaySound(clip, false);
        Assert.Equal(ahead + 1, w.Switchboard.VoicesInUse);
        var players = w.Switchboard.Owner.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(ahead + 1, players.Count);
        // 0.3 s = 18 frames: still out after 17, back after 18.
        w.Frames(17);
        Assert.Equal(ahead + 1, w.Switchboard.VoicesInUse);
        w.Frames(1);
        Assert.Equal(0, w.Switchboard.VoicesInUse);
        Assert.All(players, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void A_looping_effect_is_cut_when_its_player_goes_back_and_a_paused_game_keeps_its_players_out()
    {
        using var w = Started();
        var clip = w.Engine.Assets.LoadClip("Audio/Notes/do")!;
        w.Switchboard.PlaySound(clip, true);
        var player = w.Switchboard.Owner.Children.Single(c => c.ActiveSelf).GetComponent<AudioPlayer>()!;
        w.Frames(6);
        w.Engine.TimeScale = 0;
        w.Frames(60);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, w.Switchboard.VoicesInUse);
        w.Engine.TimeScale = 1;
        w.Frames(12);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, w.Switchboard.VoicesInUse);
    }

    [Fact]
    public void Unknown_names_unset_clips_and_removed_names_play_nothing()
    {
        using var w = Started();
        int before = w.Heard.Count;
        w.Switchboard.PlaySound("Nonesuch", false);
        w.Switchboard.PlaySound((SoundClip?)null, false);
        var extra = SoundClip.FromPcm("Gong", 1000, 1, new short[100]);
        w.Switchboard.AddSounds([extra]);
        w.Switchboard.PlaySound("Gong", false);
        w.Switchboard.RemoveSounds([extra, SoundClip.FromPcm("NeverAdded", 1000, 1, new short[1])]);
        w.Switchboard.PlaySound("Gong", false);
        Assert.Equal(["Gong"], w.Heard.Skip(before));
    }

    [Fact]
    public void The_saved_volume_reaches_effects_from_the_start_and_a_new_volume_reaches_those_playing()
    {
        using var w = Started(w => w.Prefs.SetFloat("Volume", 0.25f));
        w.Switchboard.PlaySound("Click", false);
        Assert.Equal(0.25f, w.Audio.Log[^1].Volume);
        var player = w.Switchboard.Owner.Children.Single(c => c.ActiveSelf).GetComponent<AudioPlayer>()!;
        w.Switchboard.SetVolume(0.8f);
        Assert.Equal(0.8f, player.Volume);
        w.Switchboard.SetVolume(7f);
        Assert.Equal(1f, w.Switchboard.Volume);
    }

    [Fact]
    public void A_fresh_install_plays_effects_at_the_slider_default_of_one_half()
    {
        using var w = Started();
        w.Switchboard.PlaySound("Click", false);
        Assert.Equal(0.5f, w.Audio.Log[^1].Volume);
    }

    [Fact]
    public void The_music_switch_mutes_and_unmutes_the_background_music_as_it_is_written()
    {
        using var w = Started();
        var music = w.Switchboard.Music!.audioSource!;
        w.Switchboard.SetMusicEnabled(false);
        Assert.Equal(0, w.Prefs.GetInt("music_enabled"));
        Assert.True(music.Mute);
        Assert.True(music.IsPlaying);
        w.Switchboard.ToggleMusic();
        Assert.Equal(1, w.Prefs.GetInt("music_enabled"));
        Assert.False(music.Mute);
        w.Switchboard.SetSoundEnabled(false);
        Assert.Equal(0, w.Prefs.GetInt("sound_enabled"));
    }

    [Fact]
    public void Saved_music_off_starts_the_music_muted()
    {
        using var w = Started(w => w.Prefs.SetInt("music_enabled", 0));
        Assert.True(w.Switchboard.Music!.audioSource!.Mute);
    }

    [Fact]
    public void A_second_switchboard_and_a_second_music_player_remove_themselves()
    {
        using var w = Started();
        var first = w.Switchboard;
        var music = w.Switchboard.Music!;
        w.Engine.Copy(MainScene.BuildSoundManagerTemplate(w.Engine));
        MainScene.BuildBackgroundMusic(w.Engine).SetParent(w.Engine.SceneRoot);
        w.Frames(1);
        Assert.Same(first, SoundManager.instance);
        Assert.Single(w.Engine.PersistentRoot.GetComponentsInChildren<SoundManager>());
        Assert.Single(w.Engine.PersistentRoot.GetComponentsInChildren<BackgroundMusic>());
        Assert.Same(music, w.Switchboard.Music);
        Assert.Single(w.Audio.Log, s => s.Clip.Name == "Background");
    }
}
