using System.Diagnostics;
using System.Text.Json;

namespace IronClash.Bench;

/// <summary>
/// Measures whole frames of headless scenes: wall time per frame (median, min, max, p99) and bytes
/// allocated per frame in steady state, after a warm-up. Prints a table and writes JSON.
/// </summary>
public static class FrameReport
{
    public sealed record Row(string Name, int Frames, double MedianUs, double MinUs, double MaxUs, double P99Us, double BytesPerFrame, string Unit = "us/frame");

    public static int Run(string[] args)
    {
        string output = "bench-frames.json";
        int frames = 3000;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
        }

        var rows = new List<Row>();
        foreach (var scenario in Scenarios.All)
        {
            using var s = scenario.Create();
            rows.Add(Measure(scenario.Name, s.Frame, frames, warmup: 3000));
        }
        rows.AddRange(Scenarios.Extra());

        Console.WriteLine($"{"benchmark",-44} {"median",10} {"min",10} {"max",10} {"p99",10} {"B/frame",10}  unit");
        foreach (var r in rows)
            Console.WriteLine($"{r.Name,-44} {r.MedianUs,10:F1} {r.MinUs,10:F1} {r.MaxUs,10:F1} {r.P99Us,10:F1} {r.BytesPerFrame,10:F1}  {r.Unit}");
        File.WriteAllText(output, JsonSerializer.Serialize(rows, new JsonSerializerOptions { WriteIndented = true }));
        Console.WriteLine($"written {Path.GetFullPath(output)}");
        return 0;
    }

    public static Row Measure(string name, Action frame, int frames, int warmup)
    {
        for (int i = 0; i < warmup; i++) frame();
        var times = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        return Summarise(name, times, (after - before) / (double)frames);
    }

    public static Row Summarise(string name, double[] samples, double bytesPerFrame, string unit = "us/frame")
    {
        var sorted = samples.OrderBy(x => x).ToArray();
        double Pct(double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * (sorted.Length - 1)))];
        return new Row(name, samples.Length, Pct(0.5), sorted[0], sorted[^1], Pct(0.99), bytesPerFrame, unit);
    }
}
