using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tilecourt.Bench;

/// <summary>
/// The game as whole processes beside an empty MonoGame window, both made as the game's player build is
/// (self-contained: one trimmed, ahead-of-time compiled file) and measured in the same run: start-up (launch to
/// exit, through the first drawn frame), peak memory, idle CPU on four screens against an empty window paced and
/// suppressed as the game's host is, and the CPU of one drawn frame on software GL with one thread. For reference,
/// start-up and peak memory again with both published framework-dependent and run by <c>dotnet</c>.
/// </summary>
internal sealed partial class WindowBench(string root)
{
    private const int StartupPairs = 15;
    private const int SoundMemoryPairs = 3;
    // The same game with no sound device opened: what sound adds is measured against it.
    private static readonly Dictionary<string, string> NoSound = new() { ["TILECOURT_NO_SOUND"] = "1" };
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private string _game = "", _empty = "", _work = "";

    public void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: skipped (no DISPLAY; run under xvfb-run -a)");
            return;
        }
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine("window: skipped (the process figures read Linux's /proc)");
            return;
        }
        var game = Build("src/Tilecourt", selfContained: true);
        var empty = Build("bench/EmptyWindow", selfContained: true);
        if (game is null || empty is null) return;
        _game = game;
        _empty = empty;
        _work = Directory.CreateTempSubdirectory("tilecourt-bench-").FullName;
        try
        {
            Startup();
            Idle();
            DrawnFrame();
            FrameworkDependent();
        }
        finally
        {
            try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
        }
    }

    // Launch → first drawn frame → orderly exit, for both programs, in alternating pairs after one warm-up each
    // (the first runs fill the disk cache). Both take the same steps: the empty window quits in the first update
    // after its first drawn frame, and the game's script does the same (its first frame shows the scene, the next
    // one asks to quit), so the game is not timed for frames the empty window never waits for.
    private void Startup()
    {
        var quit = Script("startup", "frames 1", "quit");
        var startupDir = UserDir("startup");
        string gameArgs = $"--user-dir \"{startupDir}\" --script \"{quit}\"";
        Processes.RunToExit(_game, gameArgs, Limit);
        Processes.RunToExit(_empty, "", Limit);
        var games = new List<double>();
        var empties = new List<double>();
        var ratios = new List<double>();
        var soundRatios = new List<double>();
        var spriteRatios = new List<double>();
        for (int i = 0; i < StartupPairs; i++)
        {
            var e = Processes.RunToExit(_empty, "", Limit);
            var g = Processes.RunToExit(_game, gameArgs, Limit);
            var q = Processes.RunToExit(_game, gameArgs, Limit, NoSound);
            var s = Processes.RunToExit(_empty, "--sprite", Limit);
            if (e is null || g is null) continue;
            empties.Add(e.Value);
            games.Add(g.Value);
            ratios.Add(g.Value / e.Value);
            if (q is not null) soundRatios.Add(g.Value / q.Value);
            if (s is not null) spriteRatios.Add(s.Value / e.Value);
        }
        // A run that quit before drawing would time less than it should: the game's log says what it drew.
        if (DrawnFrames(startupDir) is not >= 1)
        {
            Console.WriteLine("start-up: no measurement (the game quit before drawing a frame)");
            Goal.Add("start-up, whole process", "not measured", "≤ 1.20× empty", false);
            return;
        }
        if (games.Count < StartupPairs / 2)
        {
            Console.WriteLine("start-up: no measurement (a program did not exit cleanly)");
            Goal.Add("start-up, whole process", "not measured", "≤ 1.20× empty", false);
            return;
        }
        var gs = Processes.Summary(games);
        var es = Processes.Summary(empties);
        var rs = Processes.Summary(ratios);
        Console.WriteLine($"start-up, launch to exit through the first drawn frame ({games.Count} paired runs):");
        Console.WriteLine($"  game  median {gs.Median,6:N0} ms  (range {gs.Low:N0}–{gs.High:N0})");
        Console.WriteLine($"  empty median {es.Median,6:N0} ms  (range {es.Low:N0}–{es.High:N0})");
        Console.WriteLine($"  ratio of each pair: median {rs.Median:N2}× (range {rs.Low:N2}–{rs.High:N2})");
        Goal.Add("start-up, whole process", $"{rs.Median:N2}× empty", "≤ 1.20× empty", rs.Median <= 1.2);
        if (soundRatios.Count > 0)
        {
            var ss = Processes.Summary(soundRatios);
            Console.WriteLine($"  with sound beside without (no device opened): median {ss.Median:N3}× (range {ss.Low:N2}–{ss.High:N2})");
            Goal.Add("start-up added by sound", $"{(ss.Median - 1) * 100:+0.0;-0.0} %", "≤ +5 %", ss.Median <= 1.05);
        }
        if (spriteRatios.Count > 0)
        {
            var ps = Processes.Summary(spriteRatios);
            Console.WriteLine($"  for reference, the empty window drawing one sprite: median {ps.Median:N2}× the empty window (range {ps.Low:N2}–{ps.High:N2})");
        }
    }

    // Each program sits where a player leaves it; after it settles, its CPU time over a fixed span is read
    // from the kernel, and its peak resident memory at the end.
    private static readonly (string Name, string[] Script)[] IdleScreens =
    [
        ("start screen", []),
        ("board", ["click ClassicsButton"]),
        ("pause menu", ["click ClassicsButton", "wait 0.5", "key Escape"]),
        // Of a left and a right swipe one always moves a tile; Escape comes in the frame after, mid-slide.
        ("pause menu opened mid-move", ["click ClassicsButton", "swipe left", "wait 0.3", "swipe right", "key Escape"]),
    ];

    private void Idle()
    {
        var (emptyCpu, emptyPeak) = IdleCpu(_empty, "--stay --paced");
        Console.WriteLine($"idle CPU, share of one core over 8 s (empty window paced and suppressed as the game: {emptyCpu:P2}):");
        double gamePeak = 0;
        foreach (var (name, lines) in IdleScreens)
        {
            var (cpu, peak) = IdleCpu(_game, IdleArgs(name, lines));
            gamePeak = Math.Max(gamePeak, peak);
            Console.WriteLine($"  {name,-28} {cpu,7:P2}   ({(cpu - emptyCpu) * 100:+0.00;-0.00;+0.00} points)");
            Goal.Add($"idle CPU, {name}", $"{(cpu - emptyCpu) * 100:+0.00;-0.00;+0.00} points", "≤ +0.50 points", cpu - emptyCpu <= 0.005);
        }
        Console.WriteLine($"peak memory: game {gamePeak:N0} MB, empty window {emptyPeak:N0} MB; ratio {gamePeak / emptyPeak:N2}×");
        // What drawing anything textured costs on this GL: software GL loads and runs its shader compiler then.
        var (_, spritePeak) = IdleCpu(_empty, "--stay --paced --sprite");
        Console.WriteLine($"  for reference, the empty window drawing one sprite: {spritePeak:N0} MB, {spritePeak / emptyPeak:N2}× the empty window");
        Goal.Add("peak memory", $"{gamePeak / emptyPeak:N2}× empty", "≤ 1.30× empty", gamePeak / emptyPeak <= 1.3);
        // On the board, music playing, after moves that played notes; beside the same without a sound device.
        string[] played = ["click ClassicsButton", "swipe left", "wait 0.3", "swipe up", "wait 0.3", "swipe right", "wait 0.3", "swipe down"];
        string playedArgs = $"--user-dir \"{UserDir("idle")}\" --script \"{Script("idle-played", played)}\"";
        // A single pair moves by a percent or so: the median of a few pairs is the figure.
        var sounds = new List<double>();
        var silents = new List<double>();
        var added = new List<double>();
        for (int i = 0; i < SoundMemoryPairs; i++)
        {
            var (_, withSound) = IdleCpu(_game, playedArgs);
            var (_, withoutSound) = IdleCpu(_game, playedArgs, NoSound);
            sounds.Add(withSound);
            silents.Add(withoutSound);
            added.Add(withSound / withoutSound - 1);
        }
        var (addedMedian, addedLow, addedHigh) = Processes.Summary(added);
        Console.WriteLine($"peak memory after four moves: {Processes.Summary(sounds).Median:N0} MB with sound, " +
            $"{Processes.Summary(silents).Median:N0} MB without a sound device; sound adds {addedMedian * 100:+0.0;-0.0} % " +
            $"(median of {SoundMemoryPairs} pairs, range {addedLow * 100:+0.0;-0.0}–{addedHigh * 100:+0.0;-0.0} %)");
        Goal.Add("peak memory added by sound", $"{addedMedian * 100:+0.0;-0.0} %", "≤ +5 %", addedMedian <= 0.05);
    }

    private string IdleArgs(string screen, string[] lines)
    {
        string args = $"--user-dir \"{UserDir("idle")}\"";
        if (lines.Length > 0) args += $" --script \"{Script("idle-" + screen.Replace(' ', '-'), lines)}\"";
        return args;
    }

    private static (double Cpu, double PeakMb) IdleCpu(string program, string args, IReadOnlyDictionary<string, string>? env = null)
    {
        using var p = Processes.Start(program, args, env);
        Thread.Sleep(4000);
        double? c1 = ProcessClock.CpuSeconds(p.Id);
        double t1 = Processes.CpuSeconds(p.Id);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(8000);
        double? c2 = ProcessClock.CpuSeconds(p.Id);
        double t2 = Processes.CpuSeconds(p.Id);
        double seconds = watch.Elapsed.TotalSeconds;
        double peak = Processes.PeakMegabytes(p.Id);
        Processes.Stop(p);
        // To the nanosecond where the kernel gives the process's CPU clock; in /proc's 10 ms ticks otherwise.
        double cpu = c1 is { } a && c2 is { } b ? b - a : t2 - t1;
        return (cpu / seconds, peak);
    }

    // The busiest screen (a name mode: board, role panel, tiles sliding and popping) drawn on every frame while
    // playing; software GL on one thread, as on the slowest machine we run on. The figure is the steady cost: a game
    // of 120 moves beside the same game stopped after its first 40, the extra CPU over the extra frames drawn. The
    // first 40 moves are the same in both (the same seed and swipes), so what they cost once (the JIT compiling the
    // code that became hot, and other first-time work) falls out; the 80 moves after them keep the difference well
    // above the noise of two whole runs. Beside it, for reference, the first 40 moves against the same span left
    // idle, which counts that first-time work in. A single run's CPU time moves by a tenth or more on a shared
    // machine, so each is run three times and the medians are the figures.
    private const int DrawnFrameRounds = 3;
    private const int WarmMoves = 40;
    private const int MeasuredMoves = 80;

    private void DrawnFrame()
    {
        var env = new Dictionary<string, string> { ["LP_NUM_THREADS"] = "1" };
        var idleLines = new List<string> { "click OfficialButton", "wait 0.5", "wait 8", "quit" };
        var steady = new List<double>();
        var first = new List<double>();
        long longDraws = 0, shortDraws = 0, idleDraws = 0;
        for (int i = 0; i < DrawnFrameRounds; i++)
        {
            var shortRun = FramesAndCpu("short", Playing(WarmMoves), env);
            var longRun = FramesAndCpu("long", Playing(WarmMoves + MeasuredMoves), env);
            var idle = FramesAndCpu("quiet", idleLines, env);
            if (shortRun is null || longRun is null || longRun.Value.Draws <= shortRun.Value.Draws) continue;
            steady.Add((longRun.Value.Cpu - shortRun.Value.Cpu) * 1000 / (longRun.Value.Draws - shortRun.Value.Draws));
            (longDraws, shortDraws) = (longRun.Value.Draws, shortRun.Value.Draws);
            if (idle is null || shortRun.Value.Draws <= idle.Value.Draws) continue;
            first.Add((shortRun.Value.Cpu - idle.Value.Cpu) * 1000 / (shortRun.Value.Draws - idle.Value.Draws));
            idleDraws = idle.Value.Draws;
        }
        if (steady.Count < 2)
        {
            Console.WriteLine("drawn frame: no measurement (a run did not finish or report its frames)");
            Goal.Add("CPU of one drawn frame, 1 GL thread", "not measured", "≤ 5.0 ms", false);
            return;
        }
        var (ms, low, high) = Processes.Summary(steady);
        Console.WriteLine($"drawn frame on software GL, one thread: {ms:N2} ms CPU, median of {steady.Count} rounds (range {low:N2}–{high:N2}; " +
            $"moves {WarmMoves + 1}–{WarmMoves + MeasuredMoves} of a game: {longDraws - shortDraws} frames drawn, after {shortDraws} in its first {WarmMoves})");
        if (first.Count > 0)
        {
            var f = Processes.Summary(first);
            Console.WriteLine($"  for reference, the first {WarmMoves} moves against the same span idle, first-time work included: {f.Median:N2} ms " +
                $"(range {f.Low:N2}–{f.High:N2}; {shortDraws} frames drawn while playing, {idleDraws} idle)");
        }
        Goal.Add("CPU of one drawn frame, 1 GL thread", $"{ms:N2} ms", "≤ 5.0 ms", ms <= 5.0);
    }

    private static readonly string[] Swipes = ["swipe left", "swipe up", "swipe right", "swipe down"];

    // The official mode's board, then the four swipes in turn, one every 0.2 s.
    private static List<string> Playing(int moves)
    {
        var lines = new List<string> { "click OfficialButton", "wait 0.5" };
        for (int i = 0; i < moves; i++)
            lines.AddRange([Swipes[i % 4], "wait 0.2"]);
        lines.Add("quit");
        return lines;
    }

    private (double Cpu, long Draws)? FramesAndCpu(string name, List<string> lines, Dictionary<string, string> env)
    {
        var dir = UserDir("frames-" + name);
        using var p = Processes.Start(_game, $"--user-dir \"{dir}\" --seed 7 --script \"{Script("frames-" + name, [.. lines])}\"", env);
        double cpu = 0;
        var watch = Stopwatch.StartNew();
        while (!p.HasExited && watch.Elapsed < Limit)
        {
            try { cpu = Processes.CpuSeconds(p.Id); } catch (IOException) { break; }
            Thread.Sleep(20);
        }
        if (!p.HasExited)
        {
            Processes.Stop(p);
            return null;
        }
        return DrawnFrames(dir) is { } draws ? (cpu, draws) : null;
    }

    // How many frames the latest run on a user folder drew, from its log; none when it did not say.
    private static long? DrawnFrames(string userDir)
    {
        var log = Path.Combine(userDir, "tilecourt.log");
        if (!File.Exists(log)) return null;
        var m = FramesDrawn().Matches(File.ReadAllText(log));
        if (m.Count == 0) return null;
        return long.Parse(m[^1].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"Frames drawn: (\d+) in")]
    private static partial Regex FramesDrawn();

    private string UserDir(string name)
    {
        var dir = Path.Combine(_work, "user-" + name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private string Script(string name, params string[] lines)
    {
        var path = Path.Combine(_work, name + ".txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    // A developer's Release publish of both programs, run by dotnet: start-up and peak memory beside the player's
    // build's, as a reference with no goal of its own.
    private void FrameworkDependent()
    {
        var game = Build("src/Tilecourt", selfContained: false);
        var empty = Build("bench/EmptyWindow", selfContained: false);
        if (game is null || empty is null) return;
        var quit = Script("startup-fd", "frames 1", "quit");
        string gameArgs = $"--user-dir \"{UserDir("startup-fd")}\" --script \"{quit}\"";
        Processes.RunToExit(game, gameArgs, Limit);
        Processes.RunToExit(empty, "", Limit);
        var ratios = new List<double>();
        for (int i = 0; i < StartupPairs; i++)
        {
            var e = Processes.RunToExit(empty, "", Limit);
            var g = Processes.RunToExit(game, gameArgs, Limit);
            if (e is not null && g is not null) ratios.Add(g.Value / e.Value);
        }
        double gamePeak = 0;
        foreach (var (name, lines) in IdleScreens) gamePeak = Math.Max(gamePeak, IdleCpu(game, IdleArgs(name, lines)).PeakMb);
        double emptyPeak = IdleCpu(empty, "--stay --paced").PeakMb;
        Console.WriteLine("for reference, both published framework-dependent and run by dotnet (a developer's Release publish):");
        if (ratios.Count > 0)
        {
            var rs = Processes.Summary(ratios);
            Console.WriteLine($"  start-up: ratio of each pair, median {rs.Median:N2}× (range {rs.Low:N2}–{rs.High:N2}, {ratios.Count} pairs)");
        }
        Console.WriteLine($"  peak memory: game {gamePeak:N0} MB, empty window {emptyPeak:N0} MB; ratio {gamePeak / emptyPeak:N2}×");
    }

    // Self-contained, each program is made as the game's player build is (its project file makes that one trimmed,
    // ahead-of-time compiled file), and run itself; framework-dependent, it is a Release publish (ReadyToRun in
    // both project files) run by dotnet.
    private string? Build(string project, bool selfContained)
    {
        var name = Path.GetFileName(project);
        var output = Path.Combine(root, "artifacts", "bench", name + (selfContained ? "-player" : "-dotnet"));
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        var psi = new ProcessStartInfo("dotnet", $"publish \"{Path.Combine(root, project)}\" -c Release -r {rid} --self-contained {(selfContained ? "true" : "false")} -o \"{output}\" -nologo -v q")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.WriteLine($"window: could not build {project}");
            return null;
        }
        // Each project's folder is named as its program is.
        return Path.Combine(output, selfContained ? name : name + ".dll");
    }
}
