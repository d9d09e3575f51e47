using System.Text;
using System.Text.Json;
using Tessary;

namespace Tilecourt.Automation;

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
        w.WriteEndArray();
        w.WriteBoolean("waiting", board?.IsWaiting ?? false);
        w.WriteBoolean("boardEnabled", board is not null && board.Enabled);
        w.WriteNumber("score", manager?.score ?? 0);
        w.WriteNumber("notesPlayed", SoundEffect.instance?.notesPlayed ?? 0);
        w.WriteEndObject();
    }
}
