using System.Globalization;
using IronClash.Game.Content;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Input;
using IronClash.Platform.Vehicles;
using IronClash.Game.Ads;

namespace IronClash.Reliability;

/// <summary>
/// Presses random visible interactable buttons, the back key and the driving controls, seeded, across every
/// scene of the game. Every slice of play (a minute, shorter when the run is too short for a whole round) it
/// takes the game to the next scene of its round (as a player starting
/// that level would land there); in between it roams freely. A quit from the exit dialog, a crash or a dead end
/// ends that launch and the game is launched again on the same profile.
/// <para>Finds: exceptions in the log; dead ends (no visible interactable button, no running sequence and no truck
/// being driven for more than 30 s); scene objects that pile up across loads (the menu's object count, 3 s after
/// each return to it, more than 5 % away from the first visit of that launch).</para>
/// </summary>
internal sealed class Monkey
{
    private const double MaxSliceSeconds = 60, DeadEndSeconds = 30, LeakTolerance = 0.05, MenuSettleSeconds = 3;
    private const string Menu = "NewMainMenu1";
    private const string QuitButton = "ExitDialog/ExitPanel/Card/Yes";
    private static readonly HashSet<string> Arenas = new() { "DemolitionArena", "WhirlPool", "DeathMatch" };

    private static readonly HashSet<string> AdIdentifiers = new(StringComparer.Ordinal)
    {
        AdSettings.TestRewardedInterstitialUnit, AdSettings.TestAppOpenUnit,
        AdSettings.SecondaryGameId, AdSettings.SecondaryBannerPlacement,
        AdSettings.SecondaryVideoPlacement, AdSettings.SecondaryRewardedPlacement,
    };

    static Monkey()
    {
        foreach (var list in new[] { AdSettings.InterstitialUnits, AdSettings.BannerUnits, AdSettings.BigBannerUnits,
                     AdSettings.RewardedUnits, AdSettings.RewardedInterstitialUnits, AdSettings.AppOpenUnits })
            AdIdentifiers.UnionWith(list);
    }

    private readonly AdsMode _ads;
    private readonly int _seed;
    private readonly double _seconds;
    private readonly string _profile;

    private sealed class SceneFigures
    {
        public double Seconds, DrivingSeconds;
        public int Visits, Presses, Backs;
    }

    public Monkey(AdsMode ads, int seed, double seconds, string profile)
    {
        _ads = ads;
        _seed = seed;
        _seconds = seconds;
        _profile = profile;
    }

    public bool Run(List<string> report)
    {
        var random = new Random(_seed);
        var options = new LaunchOptions { Headless = true, Ads = _ads, ProfilePath = _profile };
        var scenes = new SortedDictionary<string, SceneFigures>(StringComparer.Ordinal);
        SceneFigures For(string name) => scenes.TryGetValue(name, out var f) ? f : scenes[name] = new SceneFigures();
        var exceptions = new List<string>();
        var deadEnds = new List<string>();
        var leaks = new List<string>();
        var recent = new Queue<string>();
        var menuCounts = new List<string>();
        double total = 0, scaled = 0, worstMenuDeviation = 0;
        int launches = 0, quits = 0, crashes = 0, menuComparisons = 0, slice = 0;
        List<string>? round = null;
        int? baseline = null;
        double longestCalm = 0;
        long calmFrames = 0, frames = 0;
        string target = Menu;
        double nextSlice = 0, sliceSeconds = MaxSliceSeconds;

        var foreignIds = new SortedSet<string>(StringComparer.Ordinal);
        var refusedLinks = new SortedSet<string>(StringComparer.Ordinal);
        var idsSeen = new HashSet<string>(StringComparer.Ordinal);
        int linksOpened = 0;
        // Whatever the monkey reaches, the networks are asked only for identifiers from the settings and the
        // browser only for http(s) links; the call log keeps a bounded tail, so it is looked at often.
        void CheckOutbound(GameRun run)
        {
            foreach (var net in new IronClash.Platform.Ads.AdCallLog?[] { run.Engine.GetService<IronClash.Platform.Ads.SimulatedAdNetwork>()?.Calls, run.Engine.GetService<IronClash.Platform.Ads.SimulatedVideoNetwork>()?.Calls })
                foreach (var c in net?.Calls ?? [])
                    if (c.UnitId != null && idsSeen.Add(c.UnitId) && !AdIdentifiers.Contains(c.UnitId)) foreignIds.Add(c.UnitId);
        }

        void Remember(string what)
        {
            recent.Enqueue(what);
            while (recent.Count > 12) recent.Dequeue();
        }

        while (scaled < _seconds)
        {
            launches++;
            int launchSeed = random.Next();
            double measureAt = -1;
            using var run = new GameRun(options with { Seed = launchSeed }, launchSeed, scene =>
            {
                For(scene.Name).Visits++;
                if (scene.Name == Menu) measureAt = scene.Engine.Clock.RealTime + MenuSettleSeconds;
            });
            // Every scene the game registers except the menu tours (they close the game by design), each followed
            // by a return to the menu, so the menu is revisited often within one launch.
            if (round == null)
            {
                round = run.Engine.Scenes.Names.Where(n => n != Menu && !n.StartsWith("MenuTour", StringComparison.Ordinal))
                    .SelectMany(n => new[] { n, Menu }).ToList();
                // Short runs shorten the slices so the whole round fits; long runs keep a minute per slice and repeat it.
                sliceSeconds = Math.Min(MaxSliceSeconds, _seconds / round.Count);
            }
            Remember($"launch {launches} (seed {launchSeed})");
            // A new launch goes back to the scene of the round it left.
            if (target != Menu && run.Engine.Scenes.Exists(target)) GoTo(run, target, random, options, Remember);
            double nextAction = run.Now + 0.5, nextDriveChange = 0, nextReaderLook = 0, calmSince = run.Now;
            float throttle = 0, brake = 0, steer = 0;
            bool handbrake = false, boost = false;
            VehicleInputReader? reader = null;

            while (scaled < _seconds)
            {
                double now = run.Now;
                var sceneName = run.Engine.Scene.Name;
                if (total >= nextSlice)
                {
                    target = round[slice++ % round.Count];
                    nextSlice = total + sliceSeconds;
                    if (sceneName != target) GoTo(run, target, random, options, Remember);
                }
                if (now >= nextAction)
                {
                    nextAction = now + 0.15 + random.NextDouble() * 1.2;
                    double roll = random.NextDouble();
                    if (roll < 0.8)
                    {
                        var buttons = run.Ui.VisibleInteractableButtons();
                        var b = buttons.Count > 0 ? buttons[random.Next(buttons.Count)] : null;
                        // The exit dialog's yes closes the game; pressed every time, launches would last seconds.
                        if (b != null && b.Object.Path.EndsWith(QuitButton, StringComparison.Ordinal) && random.NextDouble() > 0.03) b = null;
                        if (b != null)
                        {
                            Remember($"{now:F1}s {sceneName}: press {b.Object.Path}");
                            run.Ui.Click(b);
                            For(sceneName).Presses++;
                        }
                    }
                    else if (roll < 0.92)
                    {
                        Remember($"{now:F1}s {sceneName}: back key");
                        run.Engine.Input.Tap(Key.Escape);
                        For(sceneName).Backs++;
                    }
                }
                if (now >= nextReaderLook || reader is { Object.IsDestroyed: true })
                {
                    nextReaderLook = now + 0.5;
                    reader = run.PlayerReader();
                }
                if (reader != null)
                {
                    if (now >= nextDriveChange)
                    {
                        nextDriveChange = now + 0.5 + random.NextDouble() * 2.5;
                        throttle = random.NextDouble() < 0.75 ? (float)random.NextDouble() : 0f;
                        brake = random.NextDouble() < 0.15 ? 1f : 0f;
                        steer = (float)(random.NextDouble() * 2 - 1);
                        handbrake = random.NextDouble() < 0.1;
                        boost = random.NextDouble() < 0.15;
                    }
                    reader.SetOnScreen(throttle, brake, steer, handbrake, boost);
                }

                double gameBefore = run.Engine.Clock.Time;
                bool ok = run.Step();
                double dt = run.Now - now;
                total += dt;
                scaled += run.Engine.Clock.Time - gameBefore;
                var figures = For(sceneName);
                figures.Seconds += dt;
                bool driving = reader != null && !reader.Object.IsDestroyed && run.Engine.Clock.TimeScale > 0;
                if (driving) figures.DrivingSeconds += dt;
                if (!ok) { crashes++; Remember("crash"); break; }
                if (run.Engine.QuitRequested)
                {
                    quits++;
                    if (Environment.GetEnvironmentVariable("MONKEY_TRACE") == "1") Console.Error.WriteLine("QUIT after " + string.Join(" | ", recent));
                    break;
                }

                frames++;
                if (frames % 600 == 0) CheckOutbound(run);
                if (driving || run.Engine.Sequences.Count > 0 || run.Ui.VisibleInteractableButtons().Count > 0) calmSince = run.Now;
                else
                {
                    calmFrames++;
                    longestCalm = Math.Max(longestCalm, run.Now - calmSince);
                }
                if (run.Now - calmSince > DeadEndSeconds)
                {
                    deadEnds.Add($"dead end in {run.Engine.Scene.Name} at {run.Now:F1}s of launch {launches} (ads {_ads}, monkey seed {_seed}, launch seed {launchSeed}); last steps: {string.Join(" | ", recent)}");
                    break;
                }

                if (measureAt >= 0 && run.Now >= measureAt && run.Engine.Scene.Name == Menu)
                {
                    measureAt = -1;
                    int count = run.Engine.Scene.ObjectCount;
                    menuCounts.Add(count.ToString(CultureInfo.InvariantCulture));
                    // Every visit against the first of the run: a relaunch is a fresh game and must match it too.
                    if (baseline == null) baseline = count;
                    else
                    {
                        menuComparisons++;
                        double deviation = Math.Abs(count - baseline.Value) / (double)baseline.Value;
                        worstMenuDeviation = Math.Max(worstMenuDeviation, deviation);
                        if (deviation > LeakTolerance)
                            leaks.Add($"menu holds {count} objects against {baseline} at its first visit (ads {_ads}, monkey seed {_seed}, launch {launches}, seed {launchSeed}, {run.Now:F1}s); last steps: {string.Join(" | ", recent)}");
                    }
                }
            }
            CheckOutbound(run);
            var opener = IronClash.Platform.Analytics.UrlOpener.For(run.Engine);
            linksOpened += opener.Opened.Count;
            foreach (var r in opener.Refused) refusedLinks.Add(r);
            exceptions.AddRange(run.Exceptions.Select(e => $"{e} (ads {_ads}, monkey seed {_seed}, launch {launches}, launch seed {launchSeed}); last steps: {string.Join(" | ", recent)}"));
        }

        int presses = scenes.Values.Sum(s => s.Presses), backs = scenes.Values.Sum(s => s.Backs);
        report.Add(FormattableString.Invariant($"monkey ads={_ads} seed={_seed}: {scaled / 60:F1} min of game time ({total / 60:F1} min on the unscaled clock), {launches} launches, {quits} quits from the game, {crashes} crashes, {presses} presses, {backs} back keys"));
        foreach (var (name, f) in scenes)
            report.Add(FormattableString.Invariant($"  scene {name}: {f.Seconds / 60:F1} min ({f.DrivingSeconds / 60:F1} driving), {f.Visits} visits, {f.Presses} presses, {f.Backs} back keys"));
        report.Add(FormattableString.Invariant($"  menu objects 3 s after each visit: {string.Join(" ", menuCounts)}; {menuComparisons} returns compared, worst deviation {worstMenuDeviation * 100:F1} %"));
        report.Add(FormattableString.Invariant($"  frames with no interactable button, no running sequence and no driving: {calmFrames} of {frames}, longest such stretch {longestCalm:F1} s (dead end above {DeadEndSeconds:F0} s)"));
        report.Add($"  advertising identifiers used: {idsSeen.Count}, not from the settings: {foreignIds.Count}; links opened: {linksOpened}, refused: {refusedLinks.Count}");
        foreach (var id in foreignIds) report.Add("  FOREIGN IDENTIFIER " + id);
        foreach (var r in refusedLinks) report.Add("  REFUSED LINK " + r);
        report.Add($"  exceptions: {exceptions.Count}, dead ends: {deadEnds.Count}, leaks: {leaks.Count}");
        foreach (var e in exceptions.Take(10)) report.Add("  EXCEPTION " + e);
        foreach (var d in deadEnds.Take(10)) report.Add("  DEAD END " + d);
        foreach (var l in leaks.Take(10)) report.Add("  LEAK " + l);
        var missed = (round ?? new List<string>()).Distinct().Where(n => !scenes.ContainsKey(n)).ToList();
        if (missed.Count > 0) report.Add("  NOT VISITED " + string.Join(", ", missed));
        return exceptions.Count == 0 && deadEnds.Count == 0 && leaks.Count == 0 && missed.Count == 0 && foreignIds.Count == 0 && refusedLinks.Count == 0;
    }

    /// <summary>Takes the game to <paramref name="target"/> with a random level and truck, as the menu would start it.</summary>
    private static void GoTo(GameRun run, string target, Random random, LaunchOptions options, Action<string> remember)
    {
        int level = random.Next(1, 11), truck = random.Next(0, 8);
        if (Arenas.Contains(target)) IronClash.ArenaLaunch.Apply(options with { Scene = target, Level = level, Truck = truck });
        else GameManagerScript.CurrentCar_active = truck;
        remember($"{run.Now:F1}s go to {target} (level {level}, truck {truck})");
        run.Engine.Scenes.Load(target);
    }
}
