using System.Diagnostics;
using System.Globalization;

namespace IronClash.Bench;

/// <summary>
/// The whole performance record in one command: headless figures in this process, windowed ones in child
/// processes under a virtual display (started here when there is none), the start-up from fresh
/// executables. Prints the table and writes it as JSON. Every goal is judged on the figure as measured over
/// the whole run; ratios come from the game and its reference taking turns in the same minute. With --check
/// it fails only on figures the machine's load cannot move (see <see cref="Gate"/>).
/// </summary>
public static class Suite
{
    public sealed class Settings
    {
        public bool Short, Check, Passes = true, Window = true;
        public string Out = "bench-results.json";
        public string Shots = "bench-shots";
    }

    public static int Run(string[] args)
    {
        var s = new Settings();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--short": s.Short = true; s.Passes = false; break;
                case "--check": s.Check = true; break;
                case "--no-passes": s.Passes = false; break;
                case "--headless-only": s.Window = false; break;
                case "--out" when i + 1 < args.Length: s.Out = args[++i]; break;
                case "--shots" when i + 1 < args.Length: s.Shots = args[++i]; break;
                default: Console.Error.WriteLine($"unknown option {args[i]} (--short, --check, --no-passes, --headless-only, --out FILE, --shots FOLDER)"); return 2;
            }
        }
#if DEBUG
        Console.WriteLine("warning: a Debug build; the figures are only meaningful in Release (dotnet run -c Release ...)");
#endif
        var total = Stopwatch.StartNew();
        var rows = new List<Row>();
        string loadBefore = ThreadClock.LoadAverage();
        Console.WriteLine($"{(s.Short ? "short" : "full")} suite; load average {loadBefore}");

        Step("headless level 10", () => rows.AddRange(HeadlessFigures.Level10(s.Short ? 1500 : 5000)));
        Step("simulation speed", () => rows.Add(HeadlessFigures.SimulationSpeed(s.Short ? 10 : 40)));
        Step("physics reference", () => rows.Add(HeadlessFigures.PhysicsReference(s.Short ? 1000 : 3000)));
        Step("profile writes", () => rows.AddRange(HeadlessFigures.Profile(s.Short ? 300 : 2000)));
        if (!s.Short) Step("generic scenes", () => rows.AddRange(HeadlessFigures.Scenes(3000)));

        if (s.Window)
        {
            using var display = VirtualDisplay.Ensure();
            if (display.Error != null) Console.WriteLine($"windowed figures skipped: {display.Error}");
            else WindowFigures(s, rows);
        }

        rows = Gate.Apply(rows);
        Console.WriteLine($"load average before {loadBefore}, after {ThreadClock.LoadAverage()} (other work on the machine slows the wall-clock figures; they are reported, not checked)");
        FrameReport.Print(rows.Where(r => !r.Key.EndsWith(".counts", StringComparison.Ordinal)), Console.Out);
        FrameReport.WriteJson(rows, s.Out);
        Console.WriteLine($"written {Path.GetFullPath(s.Out)} in {total.Elapsed.TotalSeconds:F0} s");
        // The runs the goals are judged on, drawn: frame time over the run against the goals, and where a frame goes.
        var plot = Path.ChangeExtension(Path.GetFullPath(s.Out), ".svg");
        var shown = Plotted.Where(p => p.MedianGoal != null).ToList();
        if (FramePlot.Write(shown.Count > 0 ? shown : Plotted, plot)) Console.WriteLine($"frame-time plot: {plot}");
        var missed = rows.Where(r => r.Met == false).Select(r => r.Key).ToList();
        Console.WriteLine(missed.Count == 0 ? "goals: every goal met, as measured" : $"goals: {missed.Count} missed as measured ({string.Join(", ", missed)}); goals are reported, the check holds the figures load cannot move");
        if (!s.Check) return 0;
        var failed = rows.Where(r => r.Regressed).ToList();
        foreach (var r in failed)
            Console.WriteLine(r.Unit == "B/frame"
                ? $"REGRESSION: {r.Name}: {r.Median:F0} B a frame on average{(r.PerSecond is { } ps ? $" ({ps:F0} B a second of play)" : "")}, {r.AllocatingShare:P0} of frames allocating (limits {(r.PerSecond != null ? $"{Row.LeakBytesPerSecond:F0} B a second" : $"{r.Limit:F0} B a frame")}, {r.ShareLimit:P0} of frames)"
                : $"REGRESSION: {r.Name}: {r.Median:F3} {r.Unit} against a limit of {r.Limit} ({r.LimitNote})");
        int checkedCount = rows.Count(r => r.Checked);
        Console.WriteLine(failed.Count == 0 ? $"performance check passed: {checkedCount} figures that load cannot move, all within their limits" : $"performance check FAILED: {failed.Count} of {checkedCount} figures");
        return failed.Count == 0 ? 0 : 1;
    }

    private static void Step(string what, Action run)
    {
        var sw = Stopwatch.StartNew();
        Console.Write($"  {what} ... ");
        run();
        Console.WriteLine($"{sw.Elapsed.TotalSeconds:F1} s");
    }

    private static void WindowFigures(Settings s, List<Row> rows)
    {
        Directory.CreateDirectory(s.Shots);
        double secs = s.Short ? 5 : 10;
        int rounds = s.Short ? 6 : 10;
        double stretch = s.Short ? 1.5 : 2;
        TurnTaker? game = null;
        Row? bareMain = null;
        try
        {
            // Level 10 and the bare program drawing what its frame drew take turns: their ratio is the engine's.
            Step($"window: level 10 1280x720 in turns with bare Raylib-cs ({rounds} x {stretch} s each)", () =>
            {
                game = TurnTaker.Start("window", "l10.720", "--scene", "DemolitionArena", "--size", "1280x720", "--warmup", "5", "--render-scale", "100",
                    "--screenshot", Path.Combine(s.Shots, "level10-1280x720-full-scale.png"));
                if (game.WaitReady() is not { Length: 4 } c) return;
                int meshes = int.Parse(c[0], CultureInfo.InvariantCulture), texts = int.Parse(c[1], CultureInfo.InvariantCulture);
                int rects = Math.Max(0, int.Parse(c[2], CultureInfo.InvariantCulture) - texts);
                using var bare = TurnTaker.Start("bare", "bare.720", "--size", "1280x720", "--meshes", I(meshes), "--triangles", c[3],
                    "--texts", I(texts), "--rects", I(rects), "--warmup", "2", "--malloc-tuned", "1");
                if (bare.WaitReady() != null) TurnTaker.Alternate(game, bare, rounds, stretch);
                var bareRows = bare.Finish();
                rows.AddRange(bareRows);
                bareMain = bareRows.FirstOrDefault(x => x.Key == "bare.720.cpu.main");
                if (game.Stretches.Count > 0 && bare.Stretches.Count > 0)
                {
                    // Round by round: each pair of stretches saw the same few seconds of the machine.
                    var perRound = game.Stretches.Zip(bare.Stretches, (g, b) => g / b).ToList();
                    rows.Add(FrameReport.Summarise("overhead.720", "engine overhead: level 10 frame / bare Raylib-cs frame, in turns", "x", perRound, goal: 1.3,
                        note: $"median of {perRound.Count} rounds' ratios; stretch medians game {game.Stretches.Median():F2} ms, bare {bare.Stretches.Median():F2} ms; the bare program has the game's malloc setting"));
                }
            });

            if (s.Passes && game is { Failure: null })
            {
                // What each part of the picture costs: the level with one pass left out, in turns with the whole.
                foreach (var pass in new[] { "sky", "shadows", "transparent", "particles", "gui", "opaque" })
                {
                    int from = game.Stretches.Count;
                    using var without = TurnTaker.Start("window", "l10.720.no-" + pass, "--scene", "DemolitionArena", "--size", "1280x720", "--warmup", "4", "--render-scale", "100", "--passes", "all-" + pass);
                    bool ok = without.WaitReady() != null && TurnTaker.Alternate(game, without, 4, 1.5);
                    without.Finish();
                    if (!ok) continue;
                    var with = game.Stretches.Skip(from).ToList();
                    var saved = with.Zip(without.Stretches, (a, b) => a - b).ToList();
                    rows.Add(FrameReport.Summarise($"pass.{pass}", $"  cost of the {pass} pass (level 10 frame minus a frame without it)", "ms", saved,
                        note: $"round by round, in turns: with it {with.Median():F2} ms, without it {without.Stretches.Median():F2} ms (stretch medians)"));
                }
            }
        }
        finally
        {
            if (game != null)
            {
                rows.AddRange(game.Finish());
                game.Dispose();
            }
        }
        var gameMain = rows.FirstOrDefault(x => x.Key == "l10.720.cpu.main");
        if (gameMain != null && bareMain is { Median: > 0 })
        {
            double cpu = gameMain.Median / bareMain.Median;
            rows.Add(new Row("overhead.720.cpu", "engine overhead: game-thread CPU per frame, level 10 / bare", "x", gameMain.Samples, cpu, cpu, cpu, cpu,
                Note: $"{gameMain.Median:F2} ms / {bareMain.Median:F2} ms, in turns: engine, game logic, draw submission and vertex work against the bare program's"));
        }

        // The goals are judged as a player gets the game: at the default (Automatic) render scale, measured by
        // the game at the start of each run as on a first launch. The runs above and the menu's checked run draw
        // at full scale, so what the check counts does not depend on what Automatic chose.
        Step("window: level 10 1280x720 at the default render scale", () => rows.AddRange(Child("window", "l10.720.default", "--scene", "DemolitionArena", "--size", "1280x720",
            "--warmup", "6", "--seconds", Inv(secs), "--render-scale", "auto", "--goals", "1", "--skip-tutorial", "1", "--screenshot", Path.Combine(s.Shots, "level10-1280x720.png"))));
        if (!s.Short)
            Step("window: level 10 1920x1080 at the default render scale", () => rows.AddRange(Child("window", "l10.1080", "--scene", "DemolitionArena", "--size", "1920x1080",
                "--warmup", "6", "--seconds", Inv(secs), "--render-scale", "auto", "--goals", "1", "--skip-tutorial", "1", "--screenshot", Path.Combine(s.Shots, "level10-1920x1080.png"))));
        Step("window: main menu 1280x720 at full scale, and scene loads", () => rows.AddRange(Child("window", "menu.720", "--scene", "NewMainMenu1", "--size", "1280x720", "--warmup", "2", "--seconds", Inv(s.Short ? 4 : 8),
            "--render-scale", "100", "--loads", s.Short ? "3" : "6", "--screenshot", Path.Combine(s.Shots, "menu-1280x720-full-scale.png"))));
        Step("window: main menu 1280x720 at the default render scale", () => rows.AddRange(Child("window", "menu.720.default", "--scene", "NewMainMenu1", "--size", "1280x720", "--warmup", "3", "--seconds", Inv(s.Short ? 4 : 8),
            "--render-scale", "auto", "--goals", "1", "--screenshot", Path.Combine(s.Shots, "menu-1280x720.png"))));
        if (!s.Short)
            Step("window: main menu 1280x720, daily-reward panel open", () => rows.AddRange(Child("window", "menu.720.daily", "--scene", "NewMainMenu1", "--size", "1280x720", "--warmup", "2", "--seconds", Inv(secs), "--daily", "1", "--render-scale", "auto")
                .Select(r => r with { Name = r.Name.Replace("main menu", "main menu + daily panel", StringComparison.Ordinal) })));
        if (!s.Short)
            Step("window: main menu 1920x1080", () => rows.AddRange(Child("window", "menu.1080", "--scene", "NewMainMenu1", "--size", "1920x1080", "--warmup", "2", "--seconds", Inv(secs), "--render-scale", "auto")));

        Step("start-up, in turns with a bare Raylib-cs window", () => rows.AddRange(Startup(s.Short ? 3 : 7)));
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Inv(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>How to run this program again in a child mode.</summary>
    public static ProcessStartInfo ChildStart(string mode, string[] args)
    {
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "IronClash.Bench.exe" : "IronClash.Bench");
        var psi = new ProcessStartInfo(File.Exists(apphost) ? apphost : Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (!File.Exists(apphost)) psi.ArgumentList.Add(typeof(Suite).Assembly.Location);
        psi.ArgumentList.Add(mode);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs this program again in a child mode and reads the rows it writes.</summary>
    private static List<Row> Child(string mode, string label, params string[] args)
    {
        var output = Path.Combine(Path.GetTempPath(), $"ironclash-bench-{label}-{Environment.ProcessId}.json");
        var psi = ChildStart(mode, args.Concat(new[] { "--out", output, "--label", label }).ToArray());
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(true);
            Console.WriteLine($"{label}: timed out");
            return new List<Row>();
        }
        if (!File.Exists(output))
        {
            Console.WriteLine($"{label}: no figures (exit {p.ExitCode}): {outText.Result}{err.Result}");
            return new List<Row>();
        }
        var rows = FrameReport.ReadJson(output);
        File.Delete(output);
        if (FrameSeries.Read(output) is { } series) Plotted.Add(series);
        return rows;
    }

    /// <summary>The windowed runs' frames, for the frame-time picture.</summary>
    private static readonly List<FrameSeries> Plotted = new();

    /// <summary>
    /// From exec to the first presented frame: the game as published (ReadyToRun, its splash) and the bare
    /// Raylib-cs window published the same way, launched alternately so both see the same load.
    /// </summary>
    private static IEnumerable<Row> Startup(int runs)
    {
        var root = SourceRoot();
        var gameExe = root == null ? null : Publish(Path.Combine(root, "src", "IronClash", "IronClash.csproj"), "IronClash", out var whyGame) ?? Fail(whyGame);
        var bareExe = root == null ? null : Publish(Path.Combine(root, "bench", "BareWindow", "BareWindow.csproj"), "BareWindow", out var whyBare) ?? Fail(whyBare);
        string? note = root == null ? "no source tree found" : null;
        if (gameExe == null)
        {
            // Without a publish the plain build beside this program is what there is (JIT, slower to start).
            gameExe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "IronClash.exe" : "IronClash");
            note = "the plain build (not ReadyToRun): publishing failed";
        }
        var dir = Directory.CreateTempSubdirectory("ironclash-bench-start-");
        var game = new List<double>();
        var bare = new List<double>();
        var reported = new List<double>();
        // The first launch of each warms the disk cache; it is not counted.
        for (int i = 0; i < runs + 1; i++)
        {
            double g = Launch(gameExe, new[] { "--frames", "3", "--profile", Path.Combine(dir.FullName, $"p{i}.db"), "--seed", "1" }, reported);
            double b = bareExe == null ? double.NaN : Launch(bareExe, Array.Empty<string>(), null);
            if (i == 0) { reported.Clear(); continue; }
            if (!double.IsNaN(g)) game.Add(g);
            if (!double.IsNaN(b)) bare.Add(b);
        }
        try { dir.Delete(true); } catch (IOException) { }
        foreach (var exe in new[] { gameExe, bareExe })
            if (exe != null && exe.StartsWith(Path.GetTempPath(), StringComparison.Ordinal))
                try { Directory.Delete(Path.GetDirectoryName(exe)!, true); } catch (IOException) { }
        var gameRow = FrameReport.Summarise("startup.first-frame", "start-up: exec to the first presented splash frame", "ms", game, 600,
            note: (note ?? "published Release build (ReadyToRun)") + (reported.Count > 0 ? $"; the game's own count from its process start: {reported.Median():F0} ms median" : "; the game never reported its first frame"));
        yield return gameRow;
        if (bare.Count > 0)
        {
            yield return FrameReport.Summarise("ref.startup", "reference: bare Raylib-cs window, published the same way, exec to first frame", "ms", bare,
                note: "not a goal: launched alternately with the game, the library's own floor on this machine now");
            double ratio = gameRow.Median / bare.Median();
            yield return new Row("startup.ratio", "start-up: game / bare window", "x", game.Count, ratio, ratio, ratio, ratio,
                Note: "medians of the two rows above, launched alternately");
        }
    }

    private static string? Fail(string why)
    {
        Console.Write($"({why}) ");
        return null;
    }

    private static string? SourceRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "IronClash.slnx"))) dir = dir.Parent;
        return dir?.FullName;
    }

    /// <summary>Publishes a project in Release for this machine into a temporary folder; null (and why) when that fails.</summary>
    private static string? Publish(string project, string exeName, out string why)
    {
        why = "";
        if (!File.Exists(project)) { why = $"no {project}"; return null; }
        var output = Path.Combine(Path.GetTempPath(), $"ironclash-bench-published-{exeName}-{Environment.ProcessId}");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "false", "-o", output, "--nologo", "-v", "q" })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var outText = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(true); why = "publishing timed out"; return null; }
            var exe = Path.Combine(output, OperatingSystem.IsWindows() ? exeName + ".exe" : exeName);
            if (p.ExitCode == 0 && File.Exists(exe)) return exe;
            why = $"publishing {exeName} failed: {(outText + err.Result).Trim().Split('\n').LastOrDefault()}";
            return null;
        }
        catch (System.ComponentModel.Win32Exception ex) { why = $"no dotnet to publish with: {ex.Message}"; return null; }
    }

    /// <summary>Milliseconds from exec to the process's "First frame presented" line (NaN if it never came).</summary>
    private static double Launch(string exe, string[] args, List<double>? reported)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        double seen = double.NaN;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (!double.IsNaN(seen) || !line.Contains("First frame presented", StringComparison.Ordinal)) continue;
            seen = sw.Elapsed.TotalMilliseconds;
            var parts = line.Split(' ');
            int at = Array.IndexOf(parts, "presented");
            if (reported != null && at >= 0 && at + 1 < parts.Length && double.TryParse(parts[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var self))
                reported.Add(self * 1000);
        }
        p.WaitForExit();
        return seen;
    }
}

/// <summary>An X display for the windowed figures: the one in DISPLAY, else an Xvfb started for the run.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private Process? _xvfb;
    public string? Error { get; private set; }

    public static VirtualDisplay Ensure()
    {
        var d = new VirtualDisplay();
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return d;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) { d.Error = "no DISPLAY and no Xvfb (apt-get install xvfb)"; return d; }
        int n = Enumerable.Range(90, 100).First(i => !File.Exists($"/tmp/.X{i}-lock") && !File.Exists($"/tmp/.X11-unix/X{i}"));
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        d._xvfb = Process.Start(psi);
        d._xvfb!.BeginErrorReadLine();
        d._xvfb.BeginOutputReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < until && !d._xvfb.HasExited) Thread.Sleep(50);
        if (!File.Exists($"/tmp/.X11-unix/X{n}")) { d.Error = "Xvfb did not start"; d.Dispose(); return d; }
        Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
        return d;
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(2000); } } catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
        Environment.SetEnvironmentVariable("DISPLAY", null);
    }
}
