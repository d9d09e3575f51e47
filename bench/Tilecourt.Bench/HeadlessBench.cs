using System.Diagnostics;
using Tessary;
using Tessary.Desktop;
using Tessary.Input;
using Tessary.UI;

namespace Tilecourt.Bench;

/// <summary>Frames of the real board scene on the manual clock, with the real font measurer.</summary>
internal sealed class HeadlessBench
{
    private const float Dt = 1f / 60f;

    public void Run()
    {
        var engine = Start();
        // Warm up: the first frames create everything that is created once, and a few seconds of frames let tiered
        // compilation finish with the frame's code (600 frames left it half-way, and the idle figure too slow).
        WarmUp(engine);

        var (idleFps, idleBytes) = Measure(engine, 20000, _ => { });
        Console.WriteLine($"headless idle:   {idleFps,10:N0} frames/s   {idleBytes,8:N1} bytes allocated per frame (number mode)");
        // The game's controllers are single instances: one world at a time.
        Stop(engine);
        var named = Start("OfficialButton");
        WarmUp(named);
        var (namedFps, namedBytes) = Measure(named, 20000, _ => { });
        Console.WriteLine($"headless idle:   {namedFps,10:N0} frames/s   {namedBytes,8:N1} bytes allocated per frame (official mode, role panel shown)");
        idleBytes = Math.Max(idleBytes, namedBytes);
        // A mouse resting on a button: the highlight is looked up every frame.
        var restart = (Tessary.Scene.RectTransform)named.FindActive("RestartButton")!.Transform;
        named.Input.HoverPosition = restart.WorldRect.Center;
        for (int i = 0; i < 60; i++) named.Step(Dt);
        var (hoverFps, hoverBytes) = Measure(named, 20000, _ => { });
        Console.WriteLine($"headless idle:   {hoverFps,10:N0} frames/s   {hoverBytes,8:N1} bytes allocated per frame (official mode, pointer resting on a button)");
        idleBytes = Math.Max(idleBytes, hoverBytes);
        Stop(named);
        Goal.Add("bytes allocated, idle frame", $"{idleBytes:N1}", "0", idleBytes < 1);

        double movingBytes = 0;
        foreach (var (mode, button, target) in new[] { ("number", "ClassicsButton", 20000), ("official", "OfficialButton", 15000) })
        {
            engine = Start(button);
            var mover = new Mover(engine);
            // Steady state: tiered compilation has promoted the hot paths after a few seconds of play.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 4) { mover.Frame(engine); engine.Step(Dt); }
            mover.MoveFrameCosts.Clear();
            int movesBefore = mover.Moves;
            var watch = Stopwatch.StartNew();
            var (moveFps, moveBytes) = Measure(engine, 40000, mover.Frame);
            double movesPerSecond = (mover.Moves - movesBefore) / watch.Elapsed.TotalSeconds;
            Console.WriteLine($"headless moving: {moveFps,10:N0} frames/s   {moveBytes,8:N1} bytes allocated per frame   {movesPerSecond,8:N0} moves/s ({mode} mode, {mover.Games} games)");
            var costs = mover.MoveFrameCosts;
            costs.Sort();
            double idleFrameUs = 1e6 / idleFps;
            Console.WriteLine($"one move:        {Median(costs) - idleFrameUs,10:N1} µs median CPU above an idle frame  (p95 {costs[(int)(costs.Count * 0.95)] - idleFrameUs:N1} µs; frame with the move {Median(costs):N1} µs; {mode} mode)");
            Goal.Add($"headless moves per second, {mode}", $"{movesPerSecond:N0}", $"≥ {target:N0}", movesPerSecond >= target);
            movingBytes = Math.Max(movingBytes, moveBytes);
            Stop(engine);
        }
        Goal.Add("bytes allocated, moving frame", $"{movingBytes:N1}", "≤ 64", movingBytes <= 64);
    }

    private static double Median(List<double> sorted) => sorted[sorted.Count / 2];

    private static void WarmUp(Engine engine)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) engine.Step(Dt);
    }

    private static Engine Start(string modeButton = "ClassicsButton")
    {
        var log = new Tessary.Logging.Log();
        var engine = new Engine(new EngineOptions
        {
            Seed = 1,
            DataRoot = RepoPaths.Data,
            Log = log,
            Text = FontStashTextMeasurer.ForDataFolder(RepoPaths.Data, log),
        });
        MainScene.Register(engine);
        engine.LoadScene(MainScene.Name);
        engine.Step(Dt);
        engine.FindActive(modeButton)!.GetComponent<Button>()!.Press();
        engine.Step(Dt);
        return engine;
    }

    private static void Stop(Engine engine)
    {
        engine.DestroyNow(engine.SceneRoot);
        engine.DestroyNow(engine.PersistentRoot);
    }

    private static (double Fps, double BytesPerFrame) Measure(Engine engine, int frames, Action<Engine> beforeFrame)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int startFrame = engine.FrameCount;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            beforeFrame(engine);
            engine.Step(Dt);
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The mover steps frames of its own (the touch's two frames), so count what the engine ran.
        int ran = engine.FrameCount - startFrame;
        return (ran / watch.Elapsed.TotalSeconds, allocated / (double)ran);
    }

    /// <summary>Swipes in a fixed cycle as fast as the board takes them, counting those that moved a tile; restarts when a game ends.</summary>
    private sealed class Mover
    {
        private static readonly Vec2[] Directions = [new(-1, 0), new(0, 1), new(1, 0), new(0, -1)];
        private readonly Vec2 _centre;
        private int _next;
        private readonly TileBoard _board;

        public Mover(Engine engine)
        {
            _board = GameManager.Instance!.board;
            _centre = _board.Rect.WorldRect.Center;
        }

        public int Moves { get; private set; }
        public int Games { get; private set; } = 1;
        public List<double> MoveFrameCosts { get; } = new();

        public void Frame(Engine engine)
        {
            if (!_board.Enabled)
            {
                GameManager.Instance!.ResetGame();
                Games++;
                return;
            }
            if (_board.IsWaiting || engine.Input.HasPending || engine.Input.TouchCount > 0) return;
            var d = Directions[_next++ % 4];
            engine.Input.QueueTouch(0, TouchPhase.Began, _centre);
            engine.Input.QueueTouch(0, TouchPhase.Ended, _centre + d * 200);
            engine.Step(Dt); // the touch begins
            var watch = Stopwatch.StartNew();
            engine.Step(Dt); // the touch ends: the move happens in this frame
            watch.Stop();
            // A swipe that moved nothing leaves the board free at once; it is no move, and its frame no move's cost.
            if (!_board.IsWaiting) return;
            MoveFrameCosts.Add(watch.Elapsed.TotalMilliseconds * 1000);
            Moves++;
        }
    }
}
