using System.Diagnostics;
using System.Numerics;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;
using IronClash.Platform.Vehicles;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace IronClash.Bench;

/// <summary>
/// Figures measured in this process without a window: level 10's frame split, its physics step against
/// Jitter's own, bytes per frame, simulation speed, profile writes.
/// </summary>
public static class HeadlessFigures
{
    private const string L10 = "DemolitionArena level 10";

    public static IEnumerable<Row> Level10(int frames)
    {
        var host = ArenaLevelBench.Create();
        var engine = host.Engine;
        // Past the first 5 s (settled, met, first dents), and on until the runtime has compiled the hot code
        // at its final tier: a figure of the JIT's warm-up is not one of the game.
        for (int i = 0; i < 600; i++) host.Step();
        Warm(host.Step, 3);
        var whole = new double[frames];
        var physics = new double[frames];
        var logic = new double[frames];
        var prep = new double[frames];
        var solver = new double[frames];
        var bytes = new double[frames];
        var world = PhysicsWorld.Of(engine.Scene)!;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var wall = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            double c0 = ThreadClock.NowUs();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            double c1 = ThreadClock.NowUs();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            var f = engine.LastFrame;
            whole[i] = c1 - c0;
            wall[i] = FrameSections.Us(t1 - t0);
            physics[i] = FrameSections.Us(f.Physics);
            logic[i] = FrameSections.Us(f.Logic + f.EndOfFrame);
            prep[i] = FrameSections.Us(f.DrawPrep);
            solver[i] = FrameSections.Us(world.LastSolverTicks);
        }
        var ui = engine.Scene.FindComponent<Game.Level.UIController>(includeInactive: true);
        string? ended = ui?.Result != null || engine.Clock.TimeScale != 1f ? $"the level ended while measured ({ui?.Result}): not figures of play" : null;

        // Wheel rays replayed against the same world: through the engine's query, then straight into Jitter's tree.
        var cars = engine.Scene.FindComponents<CarController>();
        var ours = new double[frames];
        var raw = new double[frames];
        var origins = new List<(Vector3 From, Vector3 Down)>();
        foreach (var car in cars)
        {
            var t = car.Transform;
            foreach (var x in new[] { -1f, 1f })
                foreach (var z in new[] { -1.6f, 1.6f })
                    origins.Add((t.TransformPoint(new Vector3(x, 0, z)), -t.Up));
        }
        var tree = world.JitterWorld.DynamicTree;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            foreach (var (o, d) in origins) world.Raycast(o, d, out _, 1.6f);
            long t1 = Stopwatch.GetTimestamp();
            foreach (var (o, d) in origins) tree.RayCast(new JVector(o.X, o.Y, o.Z), new JVector(d.X, d.Y, d.Z), 1.6f, null, null, out _, out _, out _);
            long t2 = Stopwatch.GetTimestamp();
            ours[i] = physics[i] + FrameSections.Us(t1 - t0);
            raw[i] = solver[i] + FrameSections.Us(t2 - t1);
        }
        var jitter = FrameReport.Summarise("l10.jitter", $"{L10}: Jitter2's own step + {origins.Count} raw rays", "us", raw);
        yield return FrameReport.Summarise("l10.headless.frame", $"{L10}: headless frame (CPU time)", "us/frame", whole,
            note: ended ?? $"wall-clock median {FrameReport.Summarise("", "", "", wall).Median:F0} us; the sections below are wall-clock");
        yield return FrameReport.Summarise("l10.headless.physics", $"{L10}: physics step + {origins.Count} wheel rays", "us", ours, goal: 150,
            note: $"{world.RigidbodyCount} bodies, {world.ColliderCount} colliders");
        yield return jitter;
        double ratio = FrameReport.Summarise("", "", "", ours).Median / Math.Max(1e-9, jitter.Median);
        yield return new Row("l10.physics.ratio", $"{L10}: physics / Jitter2's own", "x", frames, ratio, ratio, ratio, ratio, Goal: 1.5,
            Note: "medians of the two rows above");
        yield return FrameReport.Summarise("l10.headless.logic", $"{L10}: game logic", "us/frame", logic);
        yield return FrameReport.Summarise("l10.headless.prep", $"{L10}: drawing-command preparation", "us/frame", prep);
        yield return AllocationRow("l10.headless.bytes", $"{L10}: bytes allocated per frame, headless", bytes);
    }

    /// <param name="seconds">Wall (and game) time the frames covered, for windowed runs: their garbage comes with
    /// events of play (a contact beginning), which a slower frame rate packs into fewer frames.</param>
    public static Row AllocationRow(string key, string name, IReadOnlyList<double> bytes, double? seconds = null)
    {
        var row = FrameReport.Summarise(key, name, "B/frame", bytes, goal: 0);
        // Judged on the mean: a frame's worth of garbage every few frames is still garbage.
        double mean = bytes.Count == 0 ? double.NaN : bytes.Average();
        int allocating = bytes.Count(b => b > 0);
        return row with
        {
            Median = mean,
            AllocatingShare = bytes.Count == 0 ? null : allocating / (double)bytes.Count,
            PerSecond = seconds is > 0 ? bytes.Sum() / seconds.Value : null,
            Note = seconds is > 0
                ? $"mean over {bytes.Count} frames, {bytes.Sum() / seconds.Value:F0} B a second of play (median frame {row.Median:F0} B, {allocating} frames allocated; CI fails above {Row.LeakBytesPerSecond:F0} B a second or one frame in {1 / Row.LeakShare:F0})"
                : $"mean over {bytes.Count} frames (median frame {row.Median:F0} B, {allocating} frames allocated; CI fails above {Row.LeakBytes:F0} B or one frame in {1 / Row.LeakShareHeadless:F0})",
        };
    }

    /// <summary>Simulated seconds per wall second, in chunks of one simulated second, at the headless host's own 1/60 s frames.</summary>
    public static Row SimulationSpeed(int simulatedSeconds)
    {
        var host = ArenaLevelBench.Create(1.0 / 60.0);
        host.AdvanceSeconds(5);
        Warm(() => host.RunFrames(1), 3);
        var speed = new double[simulatedSeconds];
        for (int i = 0; i < simulatedSeconds; i++)
        {
            double t0 = ThreadClock.NowUs();
            host.RunFrames(60);
            double cpu = (ThreadClock.NowUs() - t0) / 1e6;
            speed[i] = 1.0 / cpu;
        }
        return FrameReport.Summarise("l10.simspeed", $"{L10}: headless simulation speed (60 frames/s)", "x realtime", speed, goal: 200, higherIsBetter: true,
            note: "simulated seconds per second of the thread's CPU time, one simulated second a sample");
    }

    /// <summary>
    /// Runs <paramref name="step"/> for <paramref name="seconds"/> of wall time: long enough for tiered
    /// compilation to have replaced the first, quick code of every hot method.
    /// </summary>
    public static void Warm(Action step, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) step();
    }

    /// <summary>Writes to a profile file on disk, and a coin credit.</summary>
    public static IEnumerable<Row> Profile(int n)
    {
        var dir = Directory.CreateTempSubdirectory("ironclash-bench-");
        try
        {
            var log = new IronClash.Platform.Logging.GameLog();
            using var store = new SqlitePreferenceStore(Path.Combine(dir.FullName, "profile.db"), log);
            var profile = new ProfileStore(store);
            for (int i = 0; i < 200; i++) profile.WriteInt("Warm", i);
            yield return Time("profile.write", "profile write latency (SQLite, synchronous FULL)", n, i => profile.WriteInt("GetCoins", i));
            yield return Time("profile.credit", "CreditCoins (SQLite)", n, _ => profile.CreditCoins(1));
            var memory = new ProfileStore(new InMemoryPreferenceStore());
            yield return Time("profile.credit.memory", "CreditCoins (in memory: the logic alone)", n, _ => memory.CreditCoins(1));
        }
        finally { dir.Delete(true); }
    }

    private static Row Time(string key, string name, int n, Action<int> op)
    {
        var samples = new double[n];
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            op(i);
            samples[i] = FrameSections.Us(Stopwatch.GetTimestamp() - t0);
        }
        return FrameReport.Summarise(key, name, "us/call", samples);
    }

    /// <summary>
    /// A small physics world: 8 truck-sized boxes and 32 wheel rays, Jitter2 through
    /// the engine (<see cref="PhysicsStepBench"/>): how fast this machine steps a small world right now, printed beside the level's.
    /// </summary>
    public static Row PhysicsReference(int steps)
    {
        var b = new PhysicsStepBench();
        b.Setup();
        Warm(b.Step, 3);
        var samples = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            double t0 = ThreadClock.NowUs();
            b.Step();
            samples[i] = ThreadClock.NowUs() - t0;
        }
        return FrameReport.Summarise("ref.physics8", "reference: 8 boxes + 32 rays, Jitter2 through the engine", "us", samples,
            note: "not a goal, and nothing is divided by it: how fast this machine steps a small world now (thread CPU, warmed as level 10 is)");
    }

    /// <summary>The generic scenes: engine overhead without game content.</summary>
    public static IEnumerable<Row> Scenes(int frames)
    {
        foreach (var scenario in Scenarios.All)
        {
            using var s = scenario.Create();
            var (us, _) = FrameReport.Measure(s.Frame, frames, warmup: 1000);
            yield return FrameReport.Summarise("scene." + scenario.Key, scenario.Name, "us/frame", us);
        }
    }
}
