using System.Collections;
using Tessary.Routines;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The music room's listening view: a song of the score plays on the room's instrument at a steady tempo while
/// the lyric scroller shows its words, the line being sung current; the scroller slides on as each phrase begins.
/// A press on the words slides on and the song goes on from that line. A song without words shows its phrases in
/// numbered notation.
/// </summary>
public sealed class ScoreListening : Behaviour
{
    private const string ScorePath = "MusicScore/liangzhu";
    private const string SongsPath = "MusicScore/liangzhu-songs";
    private const string LyricsPath = "MusicScore/liangzhu-lyrics";

    /// <summary>Time from one step of the score to the next.</summary>
    public const float StepSeconds = 0.36f;

    public AdaptiveLyricScroll scroller = null!;
    public RhythmSettingUI editor = null!;
    public TextLabel titleText = null!;
    public TextLabel creditText = null!;
    public Button playButton = null!;
    public TextLabel playLabel = null!;
    public Button[] songButtons = [];

    private int[] score = [];
    private ScoreSong[] songs = [];
    private ScoreLyrics? lyrics;
    private int song;
    // The first step of every line shown, in order.
    private readonly List<int> lineSteps = new();
    private RoutineHandle? playing;
    private int step;

    public bool IsPlaying => playing is { IsDone: false };

    /// <summary>The step of the score that plays next.</summary>
    public int Step => step;

    public int Song => song;

    protected override void OnFirstRun()
    {
        if (Engine.Assets.LoadText(ScorePath) is { } text) score = SoundEffect.ParseScore(text).Numbers;
        songs = Engine.Assets.Load<ScoreSongs>(SongsPath)?.songs ?? [];
        lyrics = Engine.Assets.Load<ScoreLyrics>(LyricsPath);
        for (int i = 0; i < songButtons.Length; i++)
        {
            int index = i;
            songButtons[i].Clicked += () => SelectSong(index);
            if (i >= songs.Length) songButtons[i].Owner.SetActive(false);
            else if (songButtons[i].Owner.FindDescendant("Label")?.GetComponent<TextLabel>() is { } label) label.Text = songs[i].title;
        }
        playButton.Clicked += TogglePlay;
        // After the scroller's own handler: the press has moved it on, and the song follows it there.
        scroller.Owner.GetComponent<Button>()!.Clicked += FollowScroller;
        SelectSong(0);
    }

    /// <summary>Shows a song from its first line, stopped.</summary>
    public void SelectSong(int index)
    {
        Stop();
        if (index < 0 || index >= songs.Length)
        {
            titleText.Text = "没有可听的曲子";
            creditText.Text = "";
            scroller.ShowLyrics([""]);
            return;
        }
        song = index;
        var s = songs[index];
        var words = lyrics?.songs.FirstOrDefault(l => l.title == s.title);
        titleText.Text = s.title;
        creditText.Text = words?.credit is { Length: > 0 } credit ? credit : s.origin;
        lineSteps.Clear();
        var lines = new List<string>();
        for (int v = 0; v < s.verses.Length; v++)
        {
            var verse = s.verses[v];
            for (int p = 0; p < verse.phrases.Length; p++)
            {
                var phrase = verse.phrases[p];
                lineSteps.Add(phrase.firstStep);
                var line = words?.verses is { } verses && v < verses.Length && p < verses[v].Length ? verses[v][p] : null;
                lines.Add(line ?? Notation(phrase));
            }
        }
        step = lineSteps.Count > 0 ? lineSteps[0] : s.firstStep;
        for (int i = 0; i < songButtons.Length; i++) songButtons[i].Interactable = i != index;
        scroller.ShowLyrics(lines);
    }

    // A phrase as numbered notation: the numbers the score plays for it.
    private string Notation(ScorePhrase phrase) =>
        string.Join(" ", Enumerable.Range(phrase.firstStep, phrase.stepCount).Where(i => i < score.Length).Select(i => score[i]));

    public void TogglePlay()
    {
        if (IsPlaying) Stop();
        else Play();
    }

    /// <summary>Plays the song from the line the scroller shows; a song played to its end starts again.</summary>
    public void Play()
    {
        if (lineSteps.Count == 0 || song >= songs.Length) return;
        var s = songs[song];
        if (step >= s.firstStep + s.stepCount)
        {
            SelectSong(song);
        }
        step = lineSteps[Math.Min(scroller.CurrentIndex, lineSteps.Count - 1)];
        playing = StartRoutine(PlaySong(s));
        playLabel.Text = "■ 停止";
    }

    public void Stop()
    {
        StopRoutine(playing);
        playing = null;
        playLabel.Text = "▶ 播放";
    }

    private IEnumerator PlaySong(ScoreSong s)
    {
        int end = Math.Min(s.firstStep + s.stepCount, score.Length);
        while (step < end)
        {
            // A new phrase: the words slide on to its line.
            int line = lineSteps.FindLastIndex(ls => ls <= step);
            if (line > scroller.CurrentIndex && !scroller.IsScrolling) scroller.OnClick();
            int n = score[step];
            if (n is >= 1 and <= 7) SoundManager.instance?.PlaySound(editor.Notes.ClipOf(n), false);
            step++;
            yield return new WaitSeconds(StepSeconds);
        }
        playing = null;
        playLabel.Text = "▶ 播放";
    }

    // The words were pressed on: a playing song goes on from the line they show now.
    private void FollowScroller()
    {
        if (!IsPlaying) return;
        step = lineSteps[Math.Min(scroller.CurrentIndex, lineSteps.Count - 1)];
    }

    protected override void OnDisabled() => Stop();
}
