using System.Diagnostics;
using System.Text.Json;

namespace EndToEndTests;

/// <summary>Real X input into the real window: key presses and a mouse drag sent with xdotool.</summary>
public sealed class RealInputTests
{
    [Fact]
    public async Task Arrow_keys_WASD_and_a_mouse_drag_move_the_board()
    {
        Assert.True(GameProcess.HasDisplay, "these tests need a display: run them under xvfb-run");
        Assert.True(Exists("xdotool"), "xdotool is needed (apt-get install xdotool)");
        var dir = GameProcess.NewWorkDir();
        var dump = Path.Combine(dir, "dump.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.Executable, "--user-dir", Path.Combine(dir, "user"), "--mode", "classics",
                     "--seed", "9", "--dump-state", dump, "--exit-after", "30" })
            psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var window = await FindWindow("Tilecourt");
            await Run("xdotool", "windowactivate", "--sync", window);
            await Task.Delay(700);
            foreach (var key in new[] { "Left", "Up", "d", "s" })
            {
                await Run("xdotool", "key", "--window", window, key);
                await Task.Delay(250);
            }
            // A drag across the board from right to left, in window pixels (540×960: the board's centre is at 270, 667).
            await Run("xdotool", "mousemove", "--window", window, "380", "667", "mousedown", "1");
            await Task.Delay(80);
            await Run("xdotool", "mousemove", "--window", window, "300", "667");
            await Task.Delay(80);
            await Run("xdotool", "mousemove", "--window", window, "160", "667", "mouseup", "1");
            await Task.Delay(400);
            // Escape pauses: the dump taken at exit shows time stopped.
            await Run("xdotool", "key", "--window", window, "Escape");
            await Task.Delay(300);
        }
        finally
        {
            Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();
            game.WaitForExit(30_000);
        }
        Assert.True(game.ExitCode == 0, await stderr);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var notes = state.RootElement.GetProperty("notesPlayed").GetInt32();
        Assert.True(notes >= 4, $"only {notes} moves reached the board");
        Assert.Equal(0, state.RootElement.GetProperty("timeScale").GetSingle());
    }

    private static bool Exists(string tool) =>
        Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private static async Task<string> FindWindow(string name)
    {
        for (int i = 0; i < 100; i++)
        {
            var (code, output) = await Run("xdotool", "search", "--name", name);
            if (code == 0 && output.Trim().Length > 0) return output.Trim().Split('\n')[0];
            await Task.Delay(100);
        }
        throw new TimeoutException("the game's window did not appear");
    }

    private static async Task<(int, string)> Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        return (p.ExitCode, output);
    }
}
