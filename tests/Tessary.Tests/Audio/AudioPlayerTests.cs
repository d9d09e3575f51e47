using Tessary;
using Tessary.Audio;
using Tessary.Scene;

namespace TessaryTests.Audio;

public sealed class AudioPlayerTests
{
    private const float Dt = 1f / 60f;
    private static readonly SoundClip Tone = SoundClip.FromPcm("tone", 1000, 1, new short[500]); // 0.5 s

    private static (Engine, RecordingAudioBackend, SceneObject, AudioPlayer) World()
    {
        var e = new Engine { RethrowErrors = true };
        var audio = new RecordingAudioBackend(e.Clock);
        e.Audio = audio;
        var o = e.CreateObject("speaker", rect: false);
        var p = o.AddComponent<AudioPlayer>();
        p.Clip = Tone;
        return (e, audio, o, p);
    }

    [Fact]
    public void A_clip_plays_for_its_length_and_a_looping_one_until_stopped()
    {
        var (e, audio, _, p) = World();
        p.Play();
        Assert.True(p.IsPlaying);
        for (int i = 0; i < 29; i++) e.Step(Dt);
        Assert.True(p.IsPlaying);
        e.Step(Dt * 2);
        Assert.False(p.IsPlaying);

        p.Loop = true;
        p.Play();
        for (int i = 0; i < 120; i++) e.Step(Dt);
        Assert.True(p.IsPlaying);
        p.Stop();
        Assert.False(p.IsPlaying);
        Assert.Equal([("tone", false), ("tone", true)], audio.Log.Select(s => (s.Clip.Name, s.Loop)));
    }

    public static TheoryData<string> Endings => new() { "deactivated", "parent deactivated", "destroyed", "disabled" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_sound_stops_when_its_object_goes(string how)
    {
        var (e, _, o, p) = World();
        var parent = e.CreateObject("parent", rect: false);
        o.SetParent(parent);
        p.Loop = true;
        p.Play();
        switch (how)
        {
            case "deactivated": o.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "destroyed": e.DestroyNow(o); break;
            default: p.Enabled = false; break;
        }
        Assert.Equal(0, e.Audio.PlayingVoices);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Mute_keeps_the_sound_running_unheard_and_an_inactive_player_plays_nothing()
    {
        var (e, audio, o, p) = World();
        p.Loop = true;
        p.Mute = true;
        p.Play();
        Assert.True(p.IsPlaying);
        Assert.Equal(0f, audio.Log[^1].Volume);
        o.SetActive(false);
        p.Play();
        Assert.False(p.IsPlaying);
        Assert.Single(audio.Log);
    }

    [Fact]
    public void A_voice_reused_for_a_newer_sound_is_no_longer_the_old_players()
    {
        var (e, _, _, first) = World();
        first.Play();
        for (int i = 0; i < 40; i++) e.Step(Dt); // the clip ended: its voice is free
        var second = e.CreateObject("other", rect: false).AddComponent<AudioPlayer>();
        second.Clip = Tone;
        second.Play();
        first.Stop(); // an old handle: it must not stop the newer sound
        Assert.True(second.IsPlaying);
        Assert.False(first.IsPlaying);
    }

    [Fact]
    public void A_clip_not_yet_loaded_plays_nothing()
    {
        var (_, audio, _, p) = World();
        p.Clip = SoundClip.Reference("Audio/Nowhere");
        p.Play();
        Assert.False(p.IsPlaying);
        Assert.Empty(audio.Log);
    }
}
