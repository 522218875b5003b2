/*
 * Runs the headless level 10 and prints the bytes its frames allocate by type, largest first. The
 * listener subscribes to the runtime's GC events as it is created, and adds up samples only while
 * its flag is set around the measured frames. The totals are locked because events may arrive on
 * another thread.
 */
using System.Diagnostics.Tracing;

namespace IronClash.Bench;

/// <summary>
/// Which types the steady level-10 frames allocate, from the runtime's allocation samples (one event per
/// ~100 KB allocated, naming the type that crossed the mark): `alloc-types [frames]`.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    /// <summary>
    /// Initialised before the base constructor runs, which can already call the overrides below.
    /// </summary>
    private readonly Dictionary<string, long> _bytes = new();
    private bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int ti = e.PayloadNames!.IndexOf("TypeName");
        int ai = e.PayloadNames.IndexOf("AllocationAmount64");
        var type = ti >= 0 ? e.Payload[ti]?.ToString() ?? "?" : "?";
        // An event that carries no amount counts as one nominal sampling step.
        long amount = ai >= 0 ? Convert.ToInt64(e.Payload[ai]) : 100_000;
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3000;
        var host = ArenaLevelBench.Create(1.0 / 60.0);
        // 300 frames are 5 s of play, so start-up allocations stay out.
        host.RunFrames(300);
        using var l = new AllocationTypes();
        long before = GC.GetAllocatedBytesForCurrentThread();
        l._on = true;
        host.RunFrames(frames);
        l._on = false;
        // Counted exactly, but for this thread alone, so the sampled types need not add up to it.
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{total / (double)frames:F0} bytes per frame over {frames} frames; sampled by type:");
        lock (l._bytes)
            foreach (var (type, bytes) in l._bytes.OrderByDescending(kv => kv.Value).Take(30))
                Console.WriteLine($"{bytes / (double)frames,10:F0} B/frame  {type}");
        return 0;
    }
}
