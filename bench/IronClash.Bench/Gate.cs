namespace IronClash.Bench;

/// <summary>
/// What the CI check fails on: only figures the machine's load cannot move. Wall-clock frame times change
/// with whatever else the machine runs, so they are reported against their goals and never failed on.
/// Bytes allocated per frame are counted, not timed; so are the triangles the engine submits and the
/// vertices and fragments the GL shades (the driver's own counters). CPU time per frame is the work itself (the thread's or
/// the process's own clock, after warm-up), which waiting for a busy core does not lengthen.
/// The engine's overhead against the bare program, measured in turns, is reported and not checked: even in
/// turns its wall-clock ratio moved from 1.8 to 2.3 with eight more cores busy (the game's frame leans on the
/// rasteriser's threads, 65 ms of CPU a frame against the bare program's 25, and a busy machine has fewer to
/// give), and its CPU ratio from 1.6 to 2.3 at a load of 80, the bare program's own 3 to 6 ms a frame being
/// the unsteady part. The game's own CPU per frame stayed within 7.1-8.3 ms at every load tried.
/// </summary>
/// <remarks>
/// Each limit sits above what this code measures on the reference machine (15 cores, software GL under
/// Xvfb; the figures measured are beside each), quiet or loaded: a fifth above for counts, half again for
/// CPU time. A real regression (each truck drawn twice) lands past them; load does not.
/// Lower them when the figures fall for good; raise one only with the change that costs it, saying so.
/// </remarks>
public static class Gate
{
    private static readonly (string Key, double Limit, string Why)[] Limits =
    {
        // Counted work: what the engine submits and what the GL then shades. Exact, whatever the load.
        ("l10.720.triangles", 46, "triangles submitted per frame, level 10 (measured 38.5k)"),
        ("l10.720.vertices", 69, "vertices shaded per frame, level 10 (measured 57.1k)"),
        ("l10.720.fragments", 5.5, "fragments shaded per frame, level 10 (measured 4.05-4.57 M: smoke near the camera moves it)"),
        ("menu.720.triangles", 13.5, "triangles submitted per frame, main menu (measured 11.1k)"),
        ("menu.720.fragments", 3.5, "fragments shaded per frame, main menu (measured 2.9 M)"),
        // CPU time per frame, warmed. Load barely moves it at a few busy cores; with the machine three
        // times oversubscribed it rose by up to a fifth, so these catch what costs half again, not less.
        // (The headless frame's CPU time is not here: it rose from 130 to 206 us at a load of 45.)
        ("l10.720.cpu.main", 12.0, "game-thread CPU per frame, level 10 at 1280x720 (measured 7.1-8.3 ms)"),
        ("l10.720.cpu", 100.0, "all threads' CPU per frame, level 10 at 1280x720, the software rasteriser's included (measured 58-69 ms)"),
        ("menu.720.cpu.main", 5.0, "game-thread CPU per frame, main menu at 1280x720 (measured 2.9-3.4 ms)"),
        ("menu.720.cpu", 90.0, "all threads' CPU per frame, main menu at 1280x720 (measured 52-63 ms)"),
    };

    /// <summary>
    /// The rows with their limits set: every bytes-per-frame row (a leak's pattern: garbage in more than one
    /// frame in ten headless or one in four windowed, or on average more than 32 B a frame headless or 8 KB a second
    /// of play windowed), and the table above.
    /// </summary>
    public static List<Row> Apply(IEnumerable<Row> rows) => rows.Select(r =>
    {
        if (r.Unit == "B/frame") return r with { Limit = Row.LeakBytes, LimitNote = "a leak's pattern" };
        foreach (var (key, limit, why) in Limits)
            if (r.Key == key) return r with { Limit = limit, LimitNote = why };
        return r;
    }).ToList();
}
