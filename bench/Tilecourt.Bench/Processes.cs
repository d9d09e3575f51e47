using System.Diagnostics;

namespace Tilecourt.Bench;

/// <summary>Starting, timing and watching whole processes of the published programs (Linux /proc).</summary>
internal static class Processes
{
    /// <summary>A started program with its output drained, so it never blocks on a full pipe.</summary>
    /// <remarks>A program ending in .dll is run by <c>dotnet</c>; any other is run itself.</remarks>
    public static Process Start(string program, string args, IReadOnlyDictionary<string, string>? env = null,
        Action<string>? onLine = null)
    {
        var psi = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo("dotnet", $"\"{program}\" {args}")
            : new ProcessStartInfo(program, args);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        // No sound card on a benchmark machine: a silent device keeps audio out of the figures.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (env is not null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data is { } line) onLine?.Invoke(line); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Launch to exit of a program that ends by itself; null when it did not end in time.</summary>
    public static double? RunToExit(string program, string args, TimeSpan limit, IReadOnlyDictionary<string, string>? env = null)
    {
        var watch = Stopwatch.StartNew();
        using var p = Start(program, args, env);
        if (!p.WaitForExit(limit))
        {
            Stop(p);
            return null;
        }
        p.WaitForExit();
        return p.ExitCode == 0 ? watch.Elapsed.TotalMilliseconds : null;
    }

    public static void Stop(Process p)
    {
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
    }

    /// <summary>utime + stime of a live process, in seconds.</summary>
    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }

    /// <summary>The peak resident memory of a live process so far (VmHWM), in MB.</summary>
    public static double PeakMegabytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0]) / 1024.0;
        return double.NaN;
    }

    /// <summary>Median and the spread (lowest, highest) of a set of figures.</summary>
    public static (double Median, double Low, double High) Summary(IReadOnlyList<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int n = sorted.Length;
        double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        return (median, sorted[0], sorted[^1]);
    }
}
