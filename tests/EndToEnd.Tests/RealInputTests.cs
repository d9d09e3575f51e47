using System.Diagnostics;
using System.Text.Json;

namespace EndToEndTests;

/// <summary>Real X input into the real window: key presses and a mouse drag sent with xdotool.</summary>
public sealed class RealInputTests
{
    [Fact]
    public async Task Arrow_keys_WASD_and_a_mouse_drag_move_the_board()
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var dump = Path.Combine(dir, "dump.json");
        using var game = Start(dir, "--seed", "9", "--dump-state", dump, "--exit-after", "30");
        var stderr = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(dir, "user", "tilecourt.log");
        int moves = 0;
        try
        {
            // The game's own window (other tests may have windows open on the same display), once a game is on.
            var window = await FindWindow(game.Id);
            await Until(() => Read(log).Contains("[info] Start"), "the start screen did not show");
            await Run("xdotool", "windowactivate", "--sync", window);
            await Task.Delay(300);
            // A click as quick as xdotool makes it (press and release together) on the number mode's button,
            // at design (360, 395): window (270, 664) in the 540×960 window.
            await Run("xdotool", "mousemove", "--window", window, "270", "664", "click", "1");
            await Until(() => Read(log).Contains("StartState -> GameState"), "a quick click did not start the game", seconds: 10);
            int baseline = Settles(log);
            foreach (var key in new[] { "Left", "Up", "d", "s" })
            {
                await Run("xdotool", "key", "--window", window, key);
                if (await Moved(log, baseline + 2 * (moves + 1))) moves++;
            }
            // A drag across the board from right to left, in window pixels (540×960: the board's centre is at 270, 667).
            await Run("xdotool", "mousemove", "--window", window, "380", "667", "mousedown", "1");
            await Task.Delay(80);
            await Run("xdotool", "mousemove", "--window", window, "300", "667");
            await Task.Delay(80);
            await Run("xdotool", "mousemove", "--window", window, "160", "667", "mouseup", "1");
            if (await Moved(log, baseline + 2 * (moves + 1))) moves++;
            // Escape pauses: the dump taken at exit shows time stopped.
            await Run("xdotool", "key", "--window", window, "Escape");
            await Until(() => Read(log).Length > 0, "");
            await Task.Delay(500);
        }
        finally
        {
            Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();
            game.WaitForExit(30_000);
        }
        Assert.True(game.ExitCode == 0, await stderr);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var notes = state.RootElement.GetProperty("notesPlayed").GetInt32();
        Assert.True(moves >= 4, $"only {moves} of 5 inputs moved the board");
        Assert.Equal(moves, notes);
        Assert.Equal(0, state.RootElement.GetProperty("timeScale").GetSingle());
    }

    [Fact]
    public async Task The_settings_are_worked_with_the_real_mouse_a_drag_on_the_slider_and_clicks_on_a_switch_and_save()
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var dump = Path.Combine(dir, "dump.json");
        using var game = Start(dir, "--seed", "9", "--dump-state", dump, "--exit-after", "30");
        var stderr = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(dir, "user", "tilecourt.log");
        var prefs = Path.Combine(dir, "user", "prefs.json");
        try
        {
            var window = await FindWindow(game.Id);
            await Until(() => Read(log).Contains("[info] Start"), "the start screen did not show");
            await Run("xdotool", "windowactivate", "--sync", window);
            await Task.Delay(300);
            // Window pixels of the 540×960 window (design × 0.75, y from the top): the start screen's 设置 at
            // design (505, 150).
            await Run("xdotool", "mousemove", "--window", window, "379", "848", "click", "1");
            await Task.Delay(400);
            // The slider's handle stands at the middle of its track (design x 260 to 590, y 860); drag it to a fifth.
            // Moves by a relative amount are seen while the button is held.
            await Run("xdotool", "mousemove", "--window", window, "319", "315", "mousedown", "1");
            await Task.Delay(80);
            await Run("xdotool", "mousemove_relative", "--", "-40", "0");
            await Task.Delay(80);
            await Run("xdotool", "mousemove_relative", "--", "-34", "0");
            await Task.Delay(80);
            await Run("xdotool", "mouseup", "1");
            await Task.Delay(200);
            // 关 of the sound switch at design (530, 720), then 保存 at (500, 185).
            await Run("xdotool", "mousemove", "--window", window, "398", "420", "click", "1");
            await Task.Delay(300);
            await Run("xdotool", "mousemove", "--window", window, "375", "821", "click", "1");
            await Until(() => Read(prefs).Contains("SoundOn"), "saving did not write the preferences", seconds: 10);
        }
        finally
        {
            Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();
            game.WaitForExit(30_000);
        }
        Assert.True(game.ExitCode == 0, await stderr);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Start", state.RootElement.GetProperty("screen").GetString());
        var stored = state.RootElement.GetProperty("prefs");
        Assert.InRange(stored.GetProperty("Volume").GetSingle(), 0.17f, 0.23f);
        Assert.Equal(0, stored.GetProperty("sound_enabled").GetInt32());
        Assert.Equal(0, stored.GetProperty("SoundOn").GetInt32());
    }

    [Fact]
    public async Task After_frames_that_draw_only_what_changed_the_window_shows_the_whole_picture()
    {
        var display = VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var shot = Path.Combine(dir, "board.png");
        var script = Path.Combine(dir, "script.txt");
        // Moves that slide, merge and spawn tiles and change the panel, then a rest: the window then holds the
        // sum of many partly drawn frames, and the screenshot the same state.
        File.WriteAllLines(script, ["wait 0.3", "swipe left", "wait 0.3", "swipe up", "wait 0.3", "swipe right", "wait 0.3",
            "swipe down", "wait 0.3", "swipe left", "wait 1", $"screenshot {shot}"]);
        using var game = Start(dir, "--seed", "9", "--mode", "official", "--script", script, "--exit-after", "60");
        var stderr = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(dir, "user", "tilecourt.log");
        (byte[] Rgb, int Width, int Height) shown;
        try
        {
            var window = await FindWindow(game.Id);
            await Until(() => Read(log).Contains("Screenshot saved"), "the screenshot was not taken", seconds: 60);
            await Task.Delay(300);
            shown = WindowImage.Read(display, window);
        }
        finally
        {
            Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();
            game.WaitForExit(30_000);
        }
        Assert.True(game.ExitCode == 0, await stderr);
        Assert.Contains("frames draw and show only what changed", Read(log));

        var drawn = Pixels.Load(shot);
        Assert.Equal((drawn.Width, drawn.Height), (shown.Width, shown.Height));
        int differ = 0;
        for (int i = 0; i < drawn.Data.Length; i++) if (drawn.Data[i] != shown.Rgb[i]) differ++;
        Assert.True(differ == 0, $"{differ} colour values of the window differ from the frame drawn");
    }

    [Fact]
    public async Task The_window_carries_the_games_class_and_icon_and_letterboxes_into_a_new_size()
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var shot = Path.Combine(dir, "wide.png");
        using var game = Start(dir, "--seed", "9", "--mode", "classics", "--screenshot", shot, "--exit-after", "30");
        var stderr = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(dir, "user", "tilecourt.log");
        try
        {
            var window = await FindWindow(game.Id);
            await Until(() => Read(log).Contains("StartState -> GameState"), "the game did not start");
            // The desktop sees the game's own window class and its 256×256 seal icon.
            var (_, windowClass) = await Run("xprop", "-id", window, "WM_CLASS");
            Assert.Contains("\"tilecourt\"", windowClass);
            var (_, icon) = await Run("xprop", "-id", window, "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
            Assert.StartsWith("_NET_WM_ICON(CARDINAL) = 256, 256,", icon);
            await Run("xdotool", "windowsize", "--sync", window, "900", "700");
            await Task.Delay(1000);
        }
        finally
        {
            Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();
            game.WaitForExit(30_000);
        }
        Assert.True(game.ExitCode == 0, await stderr);

        // Wider than tall, the window gets the 1280×720 landscape area, scaled by 900/1280 and centred: bars above
        // and below, the board on the left and the panel on the right.
        var image = Pixels.Load(shot);
        Assert.True((image.Width, image.Height) == (900, 700), $"screenshot {image.Width}×{image.Height}; log:\n{Read(log)}");
        var bar = (0x3A, 0x21, 0x19); // the deep lacquer of the bars
        Assert.Equal(bar, Pixels.At(image, 450, 20));
        Assert.Equal(bar, Pixels.At(image, 450, 690));
        Assert.True(Pixels.CountNearInColumns(image, (0x5E, 0x2F, 0x22), 500, 900) > 5000, "no top bar on the right");
        int cells = Pixels.CountNearInColumns(image, (0x7A, 0x45, 0x36), 0, 480);
        Assert.True(cells > 30_000, $"{cells} pixels of empty cells: the board is not drawn at the new size");
    }

    [Fact]
    public async Task Closing_the_window_saves_the_preferences_the_dump_and_the_screenshot()
    {
        VirtualScreen.Require();
        var dir = GameProcess.NewWorkDir();
        var shot = Path.Combine(dir, "closed.png");
        var dump = Path.Combine(dir, "dump.json");
        using var game = Start(dir, "--seed", "9", "--mode", "classics", "--screenshot", shot, "--dump-state", dump, "--exit-after", "30");
        var stderr = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(dir, "user", "tilecourt.log");
        try
        {
            var window = await FindWindow(game.Id);
            await Until(() => Read(log).Contains("StartState -> GameState"), "the game did not start");
            await Task.Delay(300);
            X11Close.Send(window); // the close button of a window manager
            Assert.True(game.WaitForExit(20_000), "the game did not close");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
        Assert.True(game.ExitCode == 0, await stderr);
        Assert.True(File.Exists(Path.Combine(dir, "user", "prefs.json")), "the preferences were not saved");
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Game", state.RootElement.GetProperty("screen").GetString());
        var image = Pixels.Load(shot);
        Assert.True(Pixels.CountNear(image, (0x7A, 0x45, 0x36), yFrom: 480) > 20000, "the screenshot shows no board");
    }

    /// <summary>Starts the game in a window with its own user folder under <paramref name="dir"/> and these options.</summary>
    private static Process Start(string dir, params string[] options)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.Executable, "--user-dir", Path.Combine(dir, "user") }.Concat(options))
            psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        return Process.Start(psi)!;
    }

    private static async Task<string> FindWindow(int pid)
    {
        for (int i = 0; i < 300; i++)
        {
            // Only a mapped window: SDL makes and destroys a hidden window of the same name before the real one.
            var (code, output) = await Run("xdotool", "search", "--onlyvisible", "--pid", pid.ToString(), "--name", "Tilecourt");
            if (code == 0 && output.Trim().Length > 0) return output.Trim().Split('\n')[0];
            await Task.Delay(100);
        }
        throw new TimeoutException("the game's window did not show");
    }

    private static async Task Until(Func<bool> condition, string failure, int seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException(failure);
            await Task.Delay(50);
        }
    }

    // Each settled move writes two time lines to the log; waits (up to a few seconds) for the count to reach n.
    private static async Task<bool> Moved(string log, int n)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 5)
        {
            if (Settles(log) >= n) return true;
            await Task.Delay(50);
        }
        return false;
    }

    private static int Settles(string log) =>
        Read(log).Split('\n').Count(l => l.StartsWith("[info] ") && float.TryParse(l[7..], System.Globalization.CultureInfo.InvariantCulture, out _));

    private static string Read(string path)
    {
        if (!File.Exists(path)) return "";
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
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
