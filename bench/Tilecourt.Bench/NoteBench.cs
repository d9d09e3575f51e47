using System.Diagnostics;
using Tessary;
using Tessary.Desktop;
using Tessary.UI;

namespace Tilecourt.Bench;

/// <summary>
/// What one note costs a move: the score player's call on the real data, through the switchboard's pool, onto the
/// sound device (OpenAL Soft's null device), with its player handed back in a later frame. Measured for a sheet
/// of its own clips and for an instrument played from the score, after a warm-up that has made every voice the
/// steady state needs.
/// </summary>
internal sealed class NoteBench
{
    private const float Dt = 1f / 60f;
    private const int FramesBetweenNotes = 8; // a move every settle step, as fast as the board takes them

    public void Run()
    {
        foreach (var (entry, name) in new[] { (0, "梆子, its own clips"), (13, "钢琴, from the score") })
        {
            var log = new Tessary.Logging.Log();
            var engine = new Engine(new EngineOptions { Seed = 1, DataRoot = RepoPaths.Data, Log = log });
            using var device = OpenAlAudioBackend.Open(log, engine.Clock) as OpenAlAudioBackend;
            if (device is null)
            {
                Console.WriteLine("note: no sound device opened; not measured");
                Goal.Add("CPU of a note", "not measured", "≤ 0.20 ms", false);
                return;
            }
            engine.Audio = device;
            MainScene.Register(engine);
            engine.LoadScene(MainScene.Name);
            engine.Step(Dt);
            engine.FindActive("ClassicsButton")!.GetComponent<Button>()!.Press();
            engine.Step(Dt);
            var player = SoundEffect.instance!;
            player.SetMusicSheetData(entry);
            // Long enough for the log (a score note logs a line) to reach the number of lines it keeps.
            for (int i = 0; i < 5000; i++) Note(engine, device, player, null);

            int notes = 2000;
            var costs = new List<double>(notes);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < notes; i++) Note(engine, device, player, costs);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            costs.Sort();
            double median = costs[costs.Count / 2], p95 = costs[(int)(costs.Count * 0.95)];
            double perNote = allocated / (double)notes;
            Console.WriteLine($"note ({name}): {median * 1000,7:N1} µs median CPU (p95 {p95 * 1000:N1} µs), {perNote:N1} bytes allocated per note with its frames, {SoundManager.instance!.VoicesInUse} players out");
            Goal.Add($"CPU of a note, {name}", $"{median:N3} ms", "≤ 0.20 ms", median <= 0.2);
            Goal.Add($"bytes allocated per note, {name}", $"{perNote:N1}", "0", perNote < 1);
            engine.DestroyNow(engine.SceneRoot);
            engine.DestroyNow(engine.PersistentRoot);
        }
    }

    private static void Note(Engine engine, OpenAlAudioBackend device, SoundEffect player, List<double>? costs)
    {
        long start = Stopwatch.GetTimestamp();
        player.Play();
        long end = Stopwatch.GetTimestamp();
        costs?.Add((end - start) * 1000.0 / Stopwatch.Frequency);
        for (int f = 0; f < FramesBetweenNotes; f++)
        {
            engine.Step(Dt);
            device.Update();
        }
    }
}
