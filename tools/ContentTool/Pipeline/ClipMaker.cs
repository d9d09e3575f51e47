using ContentTool.Audio;
using ContentTool.Content;
using ContentTool.Synth;

namespace ContentTool.Pipeline;

/// <summary>Renders recipes and the background loop, shapes and levels them, and encodes them into data/.</summary>
public sealed class ClipMaker(SoundFontRenderer renderer, string dataDir, string workDir)
{
    private const int Rate = SoundFontRenderer.SampleRate;

    public void Make(ClipRecipe recipe)
    {
        var stereo = renderer.Render(recipe.Channels, recipe.Notes, recipe.RenderSeconds, recipe.Bends);
        var mono = Pcm.ToMono(stereo);
        if (recipe.LowPassHz > 0) Pcm.LowPass(mono, recipe.LowPassHz, Rate);
        float[][] clip = [ClipShaper.Shape(mono, Rate, recipe.MaxSeconds, recipe.FadeSeconds)];
        if (recipe.DecaySeconds > 0)
            for (var i = 0; i < clip[0].Length; i++) clip[0][i] *= (float)Math.Exp(-i / (recipe.DecaySeconds * Rate));
        Leveller.ToMomentary(clip, Rate, Levels.NoteLufs + recipe.LevelDb);
        Encode(recipe.ClipPath, clip, Levels.NoteQuality);
    }

    /// <summary>
    /// Renders the loop with a tail, then adds the tail onto the start: what rings past the loop's end is heard
    /// again over its beginning, so the joint is seamless.
    /// </summary>
    public void MakeMusic(string clipPath)
    {
        var loop = (int)(BackgroundTrack.LoopSeconds * Rate);
        var rendered = renderer.Render(BackgroundTrack.Channels, BackgroundTrack.Notes(),
            BackgroundTrack.LoopSeconds + BackgroundTrack.TailSeconds);
        var music = rendered.Select(channel =>
        {
            var folded = channel[..loop];
            for (var i = loop; i < channel.Length; i++) folded[i - loop] += channel[i];
            return folded;
        }).ToArray();
        Leveller.ToIntegrated(music, Rate, Levels.MusicLufs);
        WavFile.WriteImaAdpcm(Path.Combine(dataDir, clipPath + ".wav"), ImaAdpcm.Encode(music, Levels.MusicFramesPerBlock),
            music.Length, Rate, Levels.MusicFramesPerBlock);
    }

    private void Encode(string clipPath, float[][] channels, int quality)
    {
        var wav = Path.Combine(workDir, clipPath.Replace('/', '_') + ".wav");
        WavFile.Write(wav, channels, Rate);
        OggEncoder.Encode(wav, Path.Combine(dataDir, clipPath + ".ogg"), quality);
    }
}
