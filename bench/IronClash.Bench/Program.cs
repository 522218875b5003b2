using BenchmarkDotNet.Running;

namespace IronClash.Bench;

/// <summary>
/// Performance record. `frames` runs the quick frame report (medians, min, max, bytes per frame) and
/// writes it as JSON; anything else goes to BenchmarkDotNet (e.g. --filter '*Physics*').
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames")
            return FrameReport.Run(args.Skip(1).ToArray());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
