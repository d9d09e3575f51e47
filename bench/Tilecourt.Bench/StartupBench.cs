using System.Diagnostics;

namespace Tilecourt.Bench;

/// <summary>
/// Start-up to the first drawn frame: the game and an empty MonoGame window, both published the same way and
/// each started as a fresh process several times in alternation, timed from launch to the line the program
/// prints at the first update after its first drawn frame.
/// </summary>
internal sealed class StartupBench(string root)
{
    private const int Runs = 7;

    public void Run()
    {
        var game = Build("src/Tilecourt", "Tilecourt.dll");
        var empty = Build("bench/EmptyWindow", "EmptyWindow.dll");
        if (game is null || empty is null) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("start-up: skipped (no DISPLAY; run under xvfb-run -a)");
            return;
        }
        var userDir = Directory.CreateTempSubdirectory("tilecourt-bench-").FullName;
        var gameTimes = new List<double>();
        var emptyTimes = new List<double>();
        Time(game, $"--user-dir {userDir} --exit-after 2");
        Time(empty, "");
        for (int i = 0; i < Runs; i++)
        {
            if (Time(empty, "") is { } e) emptyTimes.Add(e);
            if (Time(game, $"--user-dir {userDir} --exit-after 2") is { } g) gameTimes.Add(g);
        }
        if (gameTimes.Count == 0 || emptyTimes.Count == 0)
        {
            Console.WriteLine("start-up: no measurement (a program did not report its first frame)");
            return;
        }
        gameTimes.Sort();
        emptyTimes.Sort();
        double g50 = gameTimes[gameTimes.Count / 2], e50 = emptyTimes[emptyTimes.Count / 2];
        Console.WriteLine($"start-up to first frame: game {g50:N0} ms, empty MonoGame window {e50:N0} ms (medians of {Runs}); ratio {g50 / e50:N2} (target ≤ 1.5: {(g50 / e50 <= 1.5 ? "met" : "NOT met")})");
        Console.WriteLine($"  game runs:  {string.Join(", ", gameTimes.Select(t => t.ToString("N0")))} ms");
        Console.WriteLine($"  empty runs: {string.Join(", ", emptyTimes.Select(t => t.ToString("N0")))} ms");

        if (OperatingSystem.IsLinux())
        {
            var g = IdleCpu(game, $"--user-dir {userDir} --mode classics --exit-after 12");
            var e = IdleCpu(empty, "--stay");
            Console.WriteLine($"idle CPU over 5 s with a game on the board: game {g:P1} of one core; empty MonoGame window drawing every frame {e:P1}");
        }
    }

    /// <summary>The share of one core a program uses while it sits idle, from the kernel's count of its CPU time.</summary>
    private static double IdleCpu(string dll, string args)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Thread.Sleep(4000);
        long t1 = CpuTicks(p.Id);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(5000);
        long t2 = CpuTicks(p.Id);
        double seconds = watch.Elapsed.TotalSeconds;
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        return (t2 - t1) / 100.0 / seconds;
    }

    // utime + stime, in clock ticks (100 a second on Linux).
    private static long CpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11]) + long.Parse(fields[12]);
    }

    private string? Build(string project, string dll)
    {
        var output = Path.Combine(root, "artifacts", "bench", Path.GetFileName(project));
        // Both programs are published the way the game ships: Release, ahead-of-time compiled where the
        // runtime allows it (ReadyToRun), framework-dependent.
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        var psi = new ProcessStartInfo("dotnet", $"publish \"{Path.Combine(root, project)}\" -c Release -r {rid} --self-contained false -p:PublishReadyToRun=true -o \"{output}\" -nologo -v q")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.WriteLine($"start-up: could not build {project}");
            return null;
        }
        return Path.Combine(output, dll);
    }

    private static double? Time(string dll, string args)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["TILECOURT_REPORT_FIRST_FRAME"] = "1";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double? at = null;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.Trim() == "first-frame")
            {
                at = watch.Elapsed.TotalMilliseconds;
                break;
            }
        }
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        return at;
    }
}
