using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EndToEndTests;

/// <summary>
/// The X display the window tests draw on: the one named by DISPLAY when it is set, otherwise a private Xvfb that
/// starts when the first window test asks for it and ends with the test run. The run holds one connection to
/// that server, and Xvfb is started to end when its last client leaves, so it also goes when the test process is
/// killed. Every game and tool the tests start inherits DISPLAY.
/// </summary>
internal static class VirtualScreen
{
    /// <summary>What the window tests need installed (Debian names), the same list README.md and .ci/run give.</summary>
    public const string Packages = "xvfb xauth xdotool x11-utils libgl1 libgl1-mesa-dri libglx-mesa0 libegl1";

    private static readonly Lazy<string> Display = new(Open, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? _server;
    private static nint _connection;

    /// <summary>
    /// The display to use ("host:n" or ":n"); fails the calling test with one line naming the packages when there
    /// is no display and none can be started, or when a tool the tests drive the window with is missing.
    /// </summary>
    public static string Require()
    {
        var display = Display.Value;
        foreach (var tool in new[] { "xdotool", "xprop" })
            if (!OnPath(tool)) throw Missing($"{tool} is missing");
        return display;
    }

    private static string Open()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(given)) return given;
        if (!OnPath("Xvfb")) throw Missing("no DISPLAY is set and Xvfb is missing");

        // -displayfd picks a free display number and writes it once the server accepts clients.
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1200x24", "-nolisten", "tcp", "-terminate" })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out var n))
        {
            server.Kill();
            throw Missing("Xvfb did not start");
        }
        var name = $":{n}";
        // Held for the whole run: without it the server would end as soon as the first game closes its window.
        try
        {
            _connection = XOpenDisplay(name);
        }
        catch (DllNotFoundException)
        {
            server.Kill();
            throw Missing("libX11 is missing");
        }
        if (_connection == 0)
        {
            server.Kill();
            throw Missing($"Xvfb started on {name} but refuses connections");
        }
        _server = server;
        Environment.SetEnvironmentVariable("DISPLAY", name);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
        return name;
    }

    private static void Close()
    {
        if (_connection != 0) XCloseDisplay(_connection);
        _connection = 0;
        if (_server is { HasExited: false } s)
        {
            s.Kill();
            s.WaitForExit(5000);
        }
    }

    private static InvalidOperationException Missing(string what) =>
        new($"The window tests need a virtual screen: {what}. Install: apt-get install {Packages}");

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
}
