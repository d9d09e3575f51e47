using System.Text.Json;
using GameTests.Flow;
using Tessary.Audio;

namespace GameTests.MusicRoom;

/// <summary>The music room's listening view: a song of the score played on the room's instrument with its words.</summary>
[Collection("GameStatics")]
public sealed class ListeningTests
{
    private static (ScoreListening View, AdaptiveLyricScroll Words) Listen(GameWorld w)
    {
        w.Click("MusicRoomButton");
        w.Frames(2);
        w.Click("ListenTab");
        w.Frames(2);
        var view = w.Engine.SceneRoot.FindDescendant("Listener")!.GetComponent<ScoreListening>()!;
        return (view, view.scroller);
    }

    [Fact]
    public void A_song_plays_on_the_rooms_instrument_while_its_words_follow_phrase_by_phrase()
    {
        using var w = new GameWorld();
        var (view, words) = Listen(w);
        Assert.True(w.Engine.FindActive("Listener") is not null);
        Assert.False(w.IsShown("NoteGrid"));
        Assert.Equal("好一朵茉莉花", words.LineLabels[1].Text);
        Assert.Equal(21, words.lyrics.Count);

        var audio = new RecordingAudioBackend(w.Engine.Clock);
        w.Engine.Audio = audio;
        w.Click("ListenPlayButton");
        Assert.True(view.IsPlaying);
        // The score starts 6 6 1 2: la la do re on the zheng, one step every 0.36 s.
        w.Seconds(1.2f);
        Assert.Equal(["la", "la", "do", "re"], audio.Names.Where(n => n != "Click").Take(4));
        // Eleven steps into the song the second phrase begins, and the words slide on to its line.
        w.Seconds(11 * ScoreListening.StepSeconds - 1.2f + 0.45f);
        Assert.Equal(1, words.CurrentIndex);
        Assert.Equal("好一朵茉莉花", words.LineLabels[0].Text);

        // A press on the words slides on, and the song goes on from that line.
        w.Frames(20);
        w.Click("LyricScroll");
        Assert.Equal(2, words.CurrentIndex);
        Assert.Equal(22, view.Step);
        w.Frames(20);
        Assert.Equal("满园的花开", words.LineLabels[1].Text);

        // Leaving the view stops the song.
        w.Click("ComposeTab");
        w.Frames(1);
        Assert.False(view.IsPlaying);
    }

    [Fact]
    public void A_song_whose_words_are_not_free_shows_its_phrases_in_numbered_notation()
    {
        using var w = new GameWorld();
        var (view, words) = Listen(w);
        w.Click("SongButton1");
        w.Frames(2);
        Assert.Equal(1, view.Song);
        Assert.Equal("3 5 6 6 5 6 3", words.LineLabels[1].Text);
        Assert.Equal(24, words.lyrics.Count);
        Assert.Contains("只列曲谱", view.creditText.Text);
    }

    [Fact]
    public void The_words_beside_the_score_give_one_line_for_every_phrase_of_every_song()
    {
        using var songsDoc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RepoPaths.Data, "MusicScore", "liangzhu-songs.json")));
        using var wordsDoc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RepoPaths.Data, "MusicScore", "liangzhu-lyrics.json")));
        Assert.Equal("ScoreLyrics", wordsDoc.RootElement.GetProperty("kind").GetString());
        var lyrics = wordsDoc.RootElement.GetProperty("songs").EnumerateArray().ToDictionary(s => s.GetProperty("title").GetString()!);
        foreach (var song in songsDoc.RootElement.GetProperty("songs").EnumerateArray())
        {
            var title = song.GetProperty("title").GetString()!;
            Assert.True(lyrics.TryGetValue(title, out var words), $"no words for {title}");
            Assert.False(string.IsNullOrWhiteSpace(words.GetProperty("credit").GetString()));
            var verses = words.GetProperty("verses");
            if (verses.ValueKind == JsonValueKind.Null) continue;
            var phrases = song.GetProperty("verses").EnumerateArray().Select(v => v.GetProperty("phrases").GetArrayLength()).ToList();
            Assert.Equal(phrases, verses.EnumerateArray().Select(v => v.GetArrayLength()).ToList());
            Assert.All(verses.EnumerateArray().SelectMany(v => v.EnumerateArray()), l => Assert.False(string.IsNullOrWhiteSpace(l.GetString())));
        }
    }
}
