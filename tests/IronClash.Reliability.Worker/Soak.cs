using System.Globalization;
using System.Runtime.CompilerServices;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.UI;

namespace IronClash.Reliability;

/// <summary>
/// The autoplay bot (<c>--autoplay</c>) plays arena levels one after another; when a result panel comes up
/// the soak presses its menu button, so every level ends with a return to the menu, and from the menu it
/// starts the next arena level (modes and levels in turn). Managed memory is measured, after a full
/// collection, 3 s into each menu visit; each must stay within 5 % of the first.
/// </summary>
internal sealed class Soak
{
    private const double MenuSettleSeconds = 3, Tolerance = 0.05, ResultWaitSeconds = 0.5;
    private const string Menu = "NewMainMenu1";
    private static readonly string[] Arenas = { "DemolitionArena", "WhirlPool", "DeathMatch" };

    private readonly int _seed;
    private readonly double _seconds;
    private readonly string _profile;

    public Soak(int seed, double seconds, string profile)
    {
        _seed = seed;
        _seconds = seconds;
        _profile = profile;
    }

    private Button? _candidate;
    private double _candidateSince;

    // Separate, never inlined: a level's buttons left in this frame's stack slots would keep the whole
    // unloaded level alive and count against the menu's memory.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PressResultMenu(GameRun run, double now)
    {
        // Once a result panel (the clock stopped) has shown its menu button for a moment, press it.
        Button? menu = null;
        if (run.Engine.Clock.TimeScale == 0)
            menu = run.Ui.VisibleInteractableButtons().Find(b => b.Name == "Menu");
        if (menu != _candidate) { _candidate = menu; _candidateSince = now; }
        else if (menu != null && now - _candidateSince >= ResultWaitSeconds)
        {
            run.Ui.Click(menu);
            _candidate = null;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long ManagedMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    public bool Run(List<string> report)
    {
        var random = new Random(_seed);
        var options = new LaunchOptions { Headless = true, Autoplay = true, ProfilePath = _profile, Seed = _seed, Scene = Arenas[0], Level = 1 };
        double measureAt = -1;
        using var run = new GameRun(options, _seed, scene =>
        {
            if (scene.Name == Menu) measureAt = scene.Engine.Clock.RealTime + MenuSettleSeconds;
        });
        var memory = new List<long>();
        int levels = 1, next = 1;
        double menuSince = -1;
        double nextLook = 0;
        bool clean = true;

        while (run.Engine.Clock.Time < _seconds)
        {
            if (!run.Step()) { clean = false; break; }
            double now = run.Now;
            var scene = run.Engine.Scene.Name;
            if (scene == Menu)
            {
                if (measureAt >= 0 && now >= measureAt)
                {
                    measureAt = -1;
                    memory.Add(ManagedMemory());
                    menuSince = now;
                }
                else if (menuSince >= 0)
                {
                    menuSince = -1;
                    var arena = Arenas[next % Arenas.Length];
                    int level = 1 + next / Arenas.Length % 10;
                    next++;
                    levels++;
                    IronClash.ArenaLaunch.Apply(options with { Scene = arena, Level = level, Truck = random.Next(0, 8) });
                    run.Engine.Scenes.Load(arena);
                }
                continue;
            }
            if (now >= nextLook)
            {
                nextLook = now + 0.1;
                PressResultMenu(run, now);
            }
        }

        var first = memory.Count > 0 ? memory[0] : 0;
        double worst = memory.Count > 1 ? memory.Skip(1).Max(m => Math.Abs(m - first) / (double)first) : 0;
        double last = memory.Count > 1 ? (memory[^1] - first) / (double)first : 0;
        bool withinTolerance = memory.Count >= 2 && worst <= Tolerance;
        report.Add(FormattableString.Invariant($"soak seed={_seed}: {run.Engine.Clock.Time / 60:F1} min of game time ({run.Now / 60:F1} min on the unscaled clock), {levels} levels started, {memory.Count} returns to the menu measured"));
        report.Add(FormattableString.Invariant($"  managed memory at each return (KiB): {string.Join(" ", memory.Select(m => (m / 1024).ToString(CultureInfo.InvariantCulture)))}"));
        report.Add(FormattableString.Invariant($"  growth from the first return to the last: {last * 100:F2} %, largest deviation {worst * 100:F2} % (limit {Tolerance * 100:F0} %)"));
        report.Add($"  exceptions: {run.Exceptions.Count}");
        foreach (var e in run.Exceptions.Take(10)) report.Add("  EXCEPTION " + e);
        if (memory.Count < 2) report.Add("  TOO FEW RETURNS to the menu to compare");
        return clean && withinTolerance && run.Exceptions.Count == 0;
    }
}
