using System.Diagnostics;
using System.Text.Json;

namespace EndToEndTests;

/// <summary>Runs the real game executable with arguments and an input script, and collects what it leaves.</summary>
public sealed class GameProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Tilecourt.dll");

    public sealed record Result(int ExitCode, string StdOut, string StdErr, string WorkDir)
    {
        public string UserDir => Path.Combine(WorkDir, "user");
        public string TracePath => Path.Combine(WorkDir, "trace.jsonl");
        public string DumpPath => Path.Combine(WorkDir, "dump.json");

        public List<JsonElement> Trace() => File.Exists(TracePath)
            ? File.ReadAllLines(TracePath).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : new List<JsonElement>();

        public JsonElement Dump() => JsonDocument.Parse(File.ReadAllText(DumpPath)).RootElement.Clone();

        public string Log => File.Exists(Path.Combine(UserDir, "tilecourt.log")) ? File.ReadAllText(Path.Combine(UserDir, "tilecourt.log")) : "";
    }

    private static readonly List<string> WorkDirs = new();

    static GameProcess()
    {
        // The working folders go when the test run ends (keep them with TILECOURT_KEEP_E2E=1 to look inside).
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (Environment.GetEnvironmentVariable("TILECOURT_KEEP_E2E") == "1") return;
            lock (WorkDirs)
                foreach (var d in WorkDirs)
                    try { Directory.Delete(d, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }

    /// <summary>A fresh working folder with a user folder inside; reuse one to keep preferences between runs.</summary>
    public static string NewWorkDir()
    {
        var dir = Directory.CreateTempSubdirectory("tilecourt-e2e-").FullName;
        lock (WorkDirs) WorkDirs.Add(dir);
        return dir;
    }

    public static Result Run(string workDir, string? script, params string[] args) => Run(workDir, script, null, args);

    /// <summary>
    /// Runs the game with OpenAL Soft's wave writer as its sound device: what the game plays is recorded into the
    /// file (its header is finished when the game exits).
    /// </summary>
    public static Result RunRecorded(string workDir, string script, string wavPath, params string[] args)
    {
        var conf = Path.Combine(workDir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wavPath}\n");
        // ALSOFT_DRIVERS would override the file's driver list, so the child gets none.
        return Run(workDir, script, env => { env.Remove("ALSOFT_DRIVERS"); env["ALSOFT_CONF"] = conf; }, args);
    }

    /// <summary>Runs the game with changes to its environment (the sound device's, for example).</summary>
    public static Result Run(string workDir, string? script, Action<IDictionary<string, string?>>? env, params string[] args)
    {
        var all = new List<string> { Executable, "--user-dir", Path.Combine(workDir, "user") };
        if (script is not null)
        {
            var scriptPath = Path.Combine(workDir, "script.txt");
            File.WriteAllText(scriptPath, script);
            File.Delete(Path.Combine(workDir, "trace.jsonl")); // the trace appends: each run starts its own
            all.AddRange(["--script", scriptPath, "--trace", Path.Combine(workDir, "trace.jsonl")]);
        }
        all.AddRange(["--dump-state", Path.Combine(workDir, "dump.json")]);
        all.AddRange(args);
        return RunRaw(workDir, all, env);
    }

    /// <summary>Runs the game with these arguments; a silent sound device unless <paramref name="env"/> says otherwise.</summary>
    public static Result RunRaw(string workDir, IEnumerable<string> args, Action<IDictionary<string, string?>>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        env?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within two minutes");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, workDir);
    }
}
