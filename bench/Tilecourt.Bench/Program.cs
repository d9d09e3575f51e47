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
bool window = !args.Contains("--no-window");
var root = RepoPaths.Root;

Console.WriteLine("Tilecourt benchmark");
Console.WriteLine($"  machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {(Debugger.IsAttached ? "debugger attached" : "no debugger")}");
Console.WriteLine();

var headless = new HeadlessBench();
headless.Run();

if (window)
{
    Console.WriteLine();
    new WindowBench(root).Run();
}

return Goal.PrintAll() == 0 ? 0 : 1;
