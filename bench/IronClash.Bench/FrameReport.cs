using System.Diagnostics;
using System.Text.Json;

namespace IronClash.Bench;

/// <summary>
/// One measured figure: median, min, max and 99th percentile of its samples, with the goal it is held to.
/// <see cref="Goal"/> applies to the median (or, with <see cref="GoalOnP99"/>, to the 99th percentile) of the
/// whole measured run, as measured: nothing divides it. Higher-is-better figures (simulation speed) hold
/// their goal as a floor. Goals are reported, never failed on: wall-clock figures move with the machine's load.
/// <see cref="Limit"/> is what the CI check fails on, set only on figures load cannot move (see <see cref="Gate"/>).
/// </summary>
public sealed record Row(string Key, string Name, string Unit, int Samples, double Median, double Min, double Max, double P99,
    double? Goal = null, bool GoalOnP99 = false, bool HigherIsBetter = false, double? Mean = null, string? Note = null)
{
    /// <summary>The value the goal is held against: the run's own median or 99th percentile.</summary>
    public double Judged => GoalOnP99 ? P99 : Median;

    /// <summary>How far from the goal: 1 is on it, 1.5 is half as bad again (lower is better for both directions).</summary>
    public double? Ratio => Goal is not { } g ? null
        : HigherIsBetter ? (Judged <= 0 ? double.PositiveInfinity : g / Judged)
        : g == 0 ? (Judged <= Slack ? 1 : double.PositiveInfinity) : Judged / g;

    /// <summary>Zero goals (allocations) count as met up to this much: a log line now and then, not a leak per frame.</summary>
    public double Slack => Goal == 0 ? 8 : 0;

    public bool? Met => Ratio is { } r ? r <= 1.0 + 1e-9 : null;

    /// <summary>For allocation rows: the share of the measured frames that allocated anything.</summary>
    public double? AllocatingShare { get; init; }

    /// <summary>The CI check's ceiling for <see cref="Median"/> (null: not checked). Allocation rows also fail on <see cref="LeakShare"/>.</summary>
    public double? Limit { get; init; }

    /// <summary>Why the limit is where it is (printed beside a failure).</summary>
    public string? LimitNote { get; init; }

    public bool Checked => Limit != null;

    /// <summary>
    /// What the CI check fails on: the median above its limit, or for allocation rows garbage in more than one
    /// frame in four (a leak's pattern; the play's own events, an impact's crash sound, stay in the figure).
    /// A checked row that measured nothing fails too: a figure that vanished is not a pass.
    /// </summary>
    public bool Regressed => Limit is { } l && (double.IsNaN(Median)
        || (Unit == "B/frame" ? (PerSecond is { } ps ? ps > LeakBytesPerSecond : Median > l) || AllocatingShare > ShareLimit : Median > l));

    /// <summary>
    /// Headless frames are all one length, so the share of them that allocate is the play's alone; in a window a
    /// slower frame rate packs the same events into fewer frames, so the share allowed there is wider.
    /// </summary>
    public double ShareLimit => PerSecond != null ? LeakShare : LeakShareHeadless;

    /// <summary>Windowed allocation rows: bytes per second of play (load lowers the frame rate, not the events that allocate).</summary>
    public double? PerSecond { get; init; }

    // Measured with the level built and warmed: 0.7-4.2 B a frame headless (5-19 of 1500 frames allocating: the first
    // crash sounds of the fight and the physics' contact sets reaching their size), and 9 B with 36 frames when the
    // warm-up is cut to nothing, as a fully loaded machine cuts its wall-clock seconds; 530-1390 B a second windowed
    // at 1280x720 (9-10% of frames at 30-40 frames a second under load). The limits sit several times above those,
    // where garbage in every frame lands far past them.
    public const double LeakBytes = 32, LeakShareHeadless = 0.10, LeakShare = 0.25, LeakBytesPerSecond = 8192;
}

/// <summary>Measuring helpers and the printed table.</summary>
public static class FrameReport
{
    public static Row Summarise(string key, string name, string unit, IReadOnlyList<double> samples, double? goal = null,
        bool goalOnP99 = false, bool higherIsBetter = false, string? note = null)
    {
        if (samples.Count == 0) return new Row(key, name, unit, 0, double.NaN, double.NaN, double.NaN, double.NaN, goal, goalOnP99, higherIsBetter, null, note ?? "no samples");
        var sorted = samples.OrderBy(x => x).ToArray();
        double Pct(double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Round(p * (sorted.Length - 1)))];
        return new Row(key, name, unit, sorted.Length, Pct(0.5), sorted[0], sorted[^1], Pct(0.99), goal, goalOnP99, higherIsBetter, sorted.Average(), note);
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
        o.WriteLine($"{"figure",-58} {"median",10} {"min",10} {"max",10} {"p99",10} {"goal",12}  {"unit",-10} {"status",-14} {"CI limit",10} check");
        foreach (var r in rows)
        {
            string goal = r.Goal is { } g ? (r.HigherIsBetter ? ">=" : "<=") + Fmt(g) + (r.GoalOnP99 ? "@p99" : "") : "";
            string status = r.Met switch { true => "met", false => $"MISSED x{r.Ratio:F2}", null => "" };
            string limit = r.Limit is { } l ? "<=" + Fmt(l) : "";
            string check = r.Checked ? r.Regressed ? "FAIL" : "pass" : "";
            o.WriteLine($"{r.Name,-58} {Fmt(r.Median),10} {Fmt(r.Min),10} {Fmt(r.Max),10} {Fmt(r.P99),10} {goal,12}  {r.Unit,-10} {status,-14} {limit,10} {check}");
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
