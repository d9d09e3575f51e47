using System.Diagnostics;
using Tessary;
using Tessary.Desktop;
using Tessary.Input;
using Tessary.UI;
using Tilecourt.Bench;

// The benchmark: headless frame cost and allocations on the board scene (idle and while moving), the CPU cost of
// one move, moves per second; and, in a real window beside an empty MonoGame window measured in the same run,
// start-up, peak memory, idle CPU and the cost of a drawn frame. Every goal is printed at the end, met or not.
// Run it from the repository root: dotnet run -c Release --project bench/Tilecourt.Bench [-- --no-window]
// With --soak [GAMES [PROCESSES]] it plays that many seeded games (10,000 by default, in 4 processes) with every
// invariant checked, and nothing else: dotnet run -c Release --project bench/Tilecourt.Bench -- --soak
if (args.Length > 0 && args[0] == "--soak")
{
    int games = args.Length > 1 && int.TryParse(args[1], out var g) && g > 0 ? g : 10_000;
    int processes = args.Length > 2 && int.TryParse(args[2], out var p) && p > 0 ? p : 4;
    return Soak.Run(games, processes);
}
if (args.Length == 4 && args[0] == "--soak-part")
    return new Soak().RunPart(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]));

bool window = !args.Contains("--no-window");
var root = RepoPaths.Root;

Console.WriteLine("Tilecourt benchmark");
Console.WriteLine($"  machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {(Debugger.IsAttached ? "debugger attached" : "no debugger")}");
Console.WriteLine();

// No sound card on a benchmark machine: OpenAL Soft's null device plays into nothing, at the real cost. It reads
// the C environment, which .NET's own copy does not reach.
if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") is null) NativeEnvironment.Set("ALSOFT_DRIVERS", "null");

var headless = new HeadlessBench();
headless.Run();
Console.WriteLine();
new NoteBench().Run();

if (window)
{
    Console.WriteLine();
    new WindowBench(root).Run();
}

return Goal.PrintAll() == 0 ? 0 : 1;
