using Tessary;
using Tessary.Audio;
using Tessary.Logging;

namespace GameTests.Content;

/// <summary>The shipped music data read by the game's own loader, the way the score player and switchboard read it.</summary>
public class ShippedMusicLoadTests
{
    [Fact]
    public void Every_sheet_instrument_clip_effect_and_the_score_load_without_a_message()
    {
        var e = new Engine(new EngineOptions { DataRoot = RepoPaths.Data });
        GameJson.RegisterKinds(e.Assets);
        var clips = new List<(SoundClip? Clip, string From)>();

        var catalogue = e.Assets.Load<DataConfig>("Data/DataConfigs");
        Assert.NotNull(catalogue);
        foreach (var config in catalogue.musicSheetConfigs)
        {
            var sheet = e.Assets.Load<MusicSheetData>(config.path);
            Assert.True(sheet is not null, $"{config.path} does not load as a sheet");
            Assert.Equal(config.id, sheet.id);
            if (sheet.type == MusicType.Rhythm)
            {
                var scale = e.Assets.Load<MusicScaleData>(sheet.instrumentpath);
                Assert.True(scale is not null, $"{sheet.instrumentpath} does not load as an instrument");
                SoundClip?[] notes = [scale.doClip, scale.reClip, scale.miClip, scale.faClip, scale.soClip, scale.laClip, scale.siClip, scale.doGClip];
                clips.AddRange(notes.Concat(scale.scaleClips ?? []).Select(c => (c, sheet.instrumentpath)));
            }
            else clips.AddRange((sheet.SheetAudioClips ?? []).Select(c => (c, config.path)));
        }
        foreach (var (clip, from) in clips)
        {
            Assert.True(e.Assets.LoadClipData(clip), $"a clip of {from} ({clip?.Path ?? "unset"}) holds no sound");
            Assert.InRange(clip!.LengthSeconds, 0.03f, 1.6f);
        }
        foreach (var effect in new[] { "Audio/Effects/Achieved", "Audio/Effects/Click" })
            Assert.Equal(SoundClip.NameOf(effect), e.Assets.LoadClip(effect)?.Name);
        Assert.True(e.Assets.LoadPackedClip("Audio/Music/Background") is { IsStreamed: true, Channels: 2 });

        var (numbers, warnings) = SoundEffect.ParseScore(e.Assets.LoadText("MusicScore/liangzhu") ?? "");
        Assert.Empty(warnings);
        Assert.True(numbers.Length >= 300, $"the score holds {numbers.Length} steps");

        Assert.Empty(e.Log.Lines.Where(l => l.Level is LogLevel.Error or LogLevel.Warning).Select(l => l.Text));
    }
}
