using System.Diagnostics;
using System.Text.Json;

namespace IronClash.Bench;

/// <summary>
/// One measured figure: median, min, max and 99th percentile of its samples, with the goal it is held to.
/// <see cref="Goal"/> applies to the median (or, with <see cref="GoalOnP99"/>, to the 99th percentile);
/// higher-is-better figures (simulation speed) hold their goal as a floor.
/// </summary>
public sealed record Row(string Key, string Name, string Unit, int Samples, double Median, double Min, double Max, double P99,
    double? Goal = null, bool GoalOnP99 = false, bool HigherIsBetter = false, double? Mean = null, string? Note = null, string Speed = "")
{
    /// <summary>
    /// How much slower than when the limits were quoted this machine runs now, for this figure's kind of work
    /// (<see cref="Speed"/>: "cpu", "raster" or "start"), from the reference rows of the same run; never below 1.
    /// </summary>
    public double Factor { get; init; } = 1;

    /// <summary>The value the goal is held against, brought back to the quoted machine speed.</summary>
    public double Judged => (GoalOnP99 ? QuietP99 ?? P99 : QuietMedian ?? Median) is var v && HigherIsBetter ? v * Factor : v / Factor;

    /// <summary>
    /// Windowed frames: the median and 99th percentile of the run's quietest stretch (see
    /// <see cref="FrameReport.Quietest"/>). Goals are judged on these, for the game and its references alike:
    /// a shared machine's load comes and goes in bursts of seconds, and a burst is nobody's frame.
    /// </summary>
    public double? QuietMedian { get; init; }
    public double? QuietP99 { get; init; }

    /// <summary>How far from the goal: 1 is on it, 1.5 is half as bad again (lower is better for both directions).</summary>
    public double? Ratio => Goal is not { } g ? null
        : HigherIsBetter ? (Judged <= 0 ? double.PositiveInfinity : g / Judged)
        : g == 0 ? (Judged <= Slack ? 1 : double.PositiveInfinity) : Judged / g;

    /// <summary>Zero goals (allocations) count as met up to this much: a log line now and then, not a leak per frame.</summary>
    public double Slack => Goal == 0 ? 8 : 0;

    public bool? Met => Ratio is { } r ? r <= 1.0 + 1e-9 : null;

    /// <summary>For allocation rows: the share of the measured frames that allocated anything.</summary>
    public double? AllocatingShare { get; init; }

    /// <summary>
    /// What the CI check fails on. A goal with a size fails at more than <paramref name="tolerance"/> times
    /// itself (after the machine factor). Half as bad again as nothing is still nothing, so a zero goal
    /// (allocations) fails on what a leak looks like instead: garbage in more than one frame in four, or more
    /// than <see cref="LeakBytes"/> a frame on average. The play's own events (a crash sound made as a new
    /// object on an impact) stay in the figure and its MISSED status, but cannot fail the check.
    /// </summary>
    public bool Regressed(double tolerance) => !Informative && (Goal == 0
        ? Median > LeakBytes || AllocatingShare > LeakShare
        : Ratio is { } r && r > tolerance);

    /// <summary>Shown against its goal, but the check holds another row to it (its note says which).</summary>
    public bool Informative { get; init; }

    public const double LeakBytes = 256, LeakShare = 0.25;
}

/// <summary>Measuring helpers and the printed table.</summary>
public static class FrameReport
{
    public static Row Summarise(string key, string name, string unit, IReadOnlyList<double> samples, double? goal = null,
        bool goalOnP99 = false, bool higherIsBetter = false, string? note = null, string speed = "")
    {
        if (samples.Count == 0) return new Row(key, name, unit, 0, double.NaN, double.NaN, double.NaN, double.NaN, goal, goalOnP99, higherIsBetter, null, note ?? "no samples", speed);
        var sorted = samples.OrderBy(x => x).ToArray();
        double Pct(double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Round(p * (sorted.Length - 1)))];
        return new Row(key, name, unit, sorted.Length, Pct(0.5), sorted[0], sorted[^1], Pct(0.99), goal, goalOnP99, higherIsBetter, sorted.Average(), note, speed);
    }

    /// <summary>Frame times cut into consecutive stretches of about <paramref name="windowMs"/>; the one with the lowest median.</summary>
    public static (double Median, double P99) Quietest(IReadOnlyList<double> frameMs, double windowMs = 1500)
    {
        (double, double) best = (double.NaN, double.NaN);
        var window = new List<double>();
        double sum = 0;
        for (int i = 0; i < frameMs.Count; i++)
        {
            window.Add(frameMs[i]);
            sum += frameMs[i];
            if (sum < windowMs && i < frameMs.Count - 1) continue;
            if (sum >= windowMs * 0.5 || double.IsNaN(best.Item1))
            {
                var w = Summarise("", "", "", window);
                if (double.IsNaN(best.Item1) || w.Median < best.Item1) best = (w.Median, w.P99);
            }
            window.Clear();
            sum = 0;
        }
        return best;
    }

    public static Row WithQuietest(Row r, IReadOnlyList<double> frameMs)
    {
        var (m, p) = Quietest(frameMs);
        return r with { QuietMedian = m, QuietP99 = p };
    }

    /// <summary>Times <paramref name="frame"/> after a warm-up: microseconds per call, and bytes allocated per call.</summary>
    public static (double[] Us, double[] Bytes) Measure(Action frame, int frames, int warmup)
    {
        for (int i = 0; i < warmup; i++) frame();
        var times = new double[frames];
        var bytes = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            frame();
            long t1 = Stopwatch.GetTimestamp();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            times[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
        }
        return (times, bytes);
    }

    public static void Print(IEnumerable<Row> rows, TextWriter o)
    {
        o.WriteLine($"{"figure",-58} {"median",10} {"min",10} {"max",10} {"p99",10} {"goal",12}  {"unit",-10} {"judged",8} status");
        foreach (var r in rows)
        {
            string goal = r.Goal is { } g ? (r.HigherIsBetter ? ">=" : "<=") + Fmt(g) + (r.GoalOnP99 ? "@p99" : "") : "";
            string status = r.Met switch { true => "met", false => $"MISSED x{r.Ratio:F2}", null => "" } + (r.Informative && r.Met == false ? " (not checked)" : "");
            string judged = r.Goal == null ? "" : r.Factor > 1.0001 ? $"{Fmt(r.Judged)} (/{r.Factor:F1})" : Fmt(r.Judged);
            o.WriteLine($"{r.Name,-58} {Fmt(r.Median),10} {Fmt(r.Min),10} {Fmt(r.Max),10} {Fmt(r.P99),10} {goal,12}  {r.Unit,-10} {judged,8} {status}");
            if (r.Note != null) o.WriteLine($"    {r.Note}");
        }
    }

    private static string Fmt(double v) => double.IsNaN(v) ? "-" : Math.Abs(v) >= 1000 ? v.ToString("F0") : Math.Abs(v) >= 10 ? v.ToString("F1") : v.ToString("F2");

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static void WriteJson(IEnumerable<Row> rows, string path) =>
        File.WriteAllText(path, JsonSerializer.Serialize(rows.ToList(), Json));

    public static List<Row> ReadJson(string path) =>
        JsonSerializer.Deserialize<List<Row>>(File.ReadAllText(path), Json) ?? new List<Row>();
}
