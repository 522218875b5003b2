using BenchmarkDotNet.Running;

namespace IronClash.Bench;

/// <summary>
/// Performance record. With no argument (or `suite`) it runs the whole suite and prints the table
/// (`--short --check` is the quick version CI runs); `window` and `bare` are its child processes;
/// anything else goes to BenchmarkDotNet (e.g. --filter '*Physics*').
/// </summary>
public static class Program
{
    private static readonly string[] SuiteOptions = { "--short", "--check", "--out", "--shots", "--no-passes", "--headless-only" };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] == "suite" || SuiteOptions.Contains(args[0]))
            return Suite.Run(args.SkipWhile(a => a == "suite").ToArray());
        if (args[0] == "window") return WindowRun.Run(args.Skip(1).ToArray());
        if (args[0] == "headless-loop")
        {
            // A steady stream of level 10 frames for an outside profiler (dotnet-trace) to sample.
            var host = ArenaLevelBench.Create(1.0 / 60.0);
            int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6000;
            host.RunFrames(frames);
            return 0;
        }
        if (args[0] == "alloc-types") return AllocationTypes.Run(args.Skip(1).ToArray());
        if (args[0] == "simspeed")
        {
            // The simulation-speed figure alone (and the headless frame's), for quick comparisons of two builds.
            int seconds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20;
            var speed = HeadlessFigures.SimulationSpeed(seconds);
            Console.WriteLine($"simulation speed: median {speed.Median:F1}x, min {speed.Min:F1}x, max {speed.Max:F1}x over {seconds} simulated seconds");
            return 0;
        }
        if (args[0] == "bare") return BareDraw.Run(args.Skip(1).ToArray());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
