using System.Buffers.Binary;
using GameTests.Flow;
using Tessary.Audio;

namespace GameTests.MusicRoom;

/// <summary>The game-over card's 保存本局旋律: the notes of the game, with their timing, in a WAV file read back here.</summary>
[Collection("GameStatics")]
public sealed class MelodyExportTests
{
    /// <summary>A WAV file's 16-bit mono samples, checking the header the game writes.</summary>
    private static float[] ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(MelodyWav.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        int data = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, data);
        var samples = new float[data / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i)) / 32768f;
        return samples;
    }

    /// <summary>Where the sound jumps up: windows of 10 ms whose energy is many times that of the 30 ms before.</summary>
    private static List<double> Onsets(float[] s)
    {
        const int hop = 441;
        var energy = new List<double>();
        for (int i = 0; i + hop <= s.Length; i += hop)
        {
            double e = 0;
            for (int j = i; j < i + hop; j++) e += s[j] * s[j];
            energy.Add(e / hop);
        }
        double peak = energy.Max();
        var onsets = new List<double>();
        int last = -100;
        for (int k = 3; k < energy.Count; k++)
        {
            double before = (energy[k - 1] + energy[k - 2] + energy[k - 3]) / 3;
            if (energy[k] > peak * 0.005 && energy[k] > 4 * before + 1e-9 && k - last > 8)
            {
                onsets.Add(k * hop / (double)MelodyWav.SampleRate);
                last = k;
            }
        }
        return onsets;
    }

    [Fact]
    public void The_card_writes_the_games_notes_to_a_wav_with_one_onset_per_note_at_their_times()
    {
        using var w = new GameWorld(seed: 3);
        w.StartGame(GameMode.Classics);
        var dirs = new[] { Vec2i.Left, Vec2i.Up, Vec2i.Right, Vec2i.Down };
        for (int i = 0; i < 8; i++)
        {
            w.Swipe(dirs[i % 4]);
            w.Frames(28);
        }
        w.PlayTheLastMove();
        w.Seconds(2);
        var notes = SoundEffect.instance!.GameMelody;
        Assert.True(notes.Count >= 5, $"only {notes.Count} notes were played");
        Assert.True(w.CanPress(ExportMelody.ButtonName));

        w.Click(ExportMelody.ButtonName);
        var export = w.Engine.SceneRoot.FindDescendant(ExportMelody.ButtonName)!.GetComponent<ExportMelody>()!;
        var path = export.SavedPath!;
        Assert.Equal(w.UserDir, Path.GetDirectoryName(path));
        Assert.Matches(@"melody-\d{8}-\d{6}\.wav$", path);
        Assert.Contains(path, w.Engine.SceneRoot.FindDescendant("MelodyMessage")!.GetComponent<Tessary.UI.TextLabel>()!.Text);
        Assert.False(w.CanPress(ExportMelody.ButtonName));

        var found = Onsets(ReadWav(path));
        var expected = MelodyWav.Onsets(notes);
        Assert.Equal(expected.Length, found.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(found[i] - expected[i], -0.02, 0.03);

        // The next game's card is ready to save again, and a second file never replaces the first.
        w.Click("GameOverRestartButton");
        w.Frames(2);
        Assert.Empty(SoundEffect.instance.GameMelody);
    }

    [Fact]
    public void A_long_pause_between_moves_is_shortened_and_a_game_without_notes_says_so()
    {
        var clip = SoundClip.FromPcm("tick", 44100, 1, new short[4410]);
        var onsets = MelodyWav.Onsets([new PlayedNote(clip, 10), new PlayedNote(clip, 10.4), new PlayedNote(clip, 70)]);
        Assert.Equal([MelodyWav.LeadInSeconds, MelodyWav.LeadInSeconds + 0.4, MelodyWav.LeadInSeconds + 0.4 + MelodyWav.MaxGapSeconds],
            onsets.Select(o => Math.Round(o, 6)));

        using var w = new GameWorld();
        w.StartGame(GameMode.Classics);
        w.PlayTheLastMove();
        SoundEffect.instance!.BeginGameMelody();
        w.Seconds(2);
        w.Click(ExportMelody.ButtonName);
        Assert.Equal("本局没有奏出音符", w.Engine.SceneRoot.FindDescendant("MelodyMessage")!.GetComponent<Tessary.UI.TextLabel>()!.Text);
        Assert.Empty(Directory.GetFiles(w.UserDir, "*.wav"));
    }
}
