using System.Diagnostics;
using System.Globalization;

namespace IronClash.Bench;

/// <summary>
/// The whole performance record in one command: headless figures in this process, windowed ones in child
/// processes under a virtual display (started here when there is none), the start-up from a fresh
/// executable. Prints the table, writes it as JSON, and with --check fails when a figure is more than half
/// as bad again as its goal.
/// </summary>
public static class Suite
{
    public sealed class Settings
    {
        public bool Short, Check, Passes = true, Window = true;
        public string Out = "bench-results.json";
        public string Shots = "bench-shots";
        public double Tolerance = 1.5;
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
                case "--tolerance" when i + 1 < args.Length: s.Tolerance = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
            }
        }
#if DEBUG
        Console.WriteLine("warning: a Debug build; the figures are only meaningful in Release (dotnet run -c Release ...)");
#endif
        var total = Stopwatch.StartNew();
        var rows = new List<Row>();
        string loadBefore = ThreadClock.LoadAverage();
        Console.WriteLine($"{(s.Short ? "short" : "full")} suite; load average {loadBefore}");

        Step("physics reference", () => rows.Add(HeadlessFigures.PhysicsReference(s.Short ? 1000 : 3000)));
        Step("headless level 10", () => rows.AddRange(HeadlessFigures.Level10(s.Short ? 1500 : 5000)));
        Step("simulation speed", () => rows.Add(HeadlessFigures.SimulationSpeed(s.Short ? 10 : 40)));
        Step("profile writes", () => rows.AddRange(HeadlessFigures.Profile(s.Short ? 300 : 2000)));
        if (!s.Short) Step("generic scenes", () => rows.AddRange(HeadlessFigures.Scenes(3000)));

        if (s.Window)
        {
            using var display = VirtualDisplay.Ensure();
            if (display.Error != null) Console.WriteLine($"windowed figures skipped: {display.Error}");
            else WindowFigures(s, rows);
        }

        rows = Normalise(rows);
        Console.WriteLine($"load average before {loadBefore}, after {ThreadClock.LoadAverage()} (other work on the machine slows the wall-clock figures)");
        FrameReport.Print(rows.Where(r => r.Key != "counts" && !r.Key.EndsWith(".counts", StringComparison.Ordinal)), Console.Out);
        FrameReport.WriteJson(rows, s.Out);
        Console.WriteLine($"written {Path.GetFullPath(s.Out)} in {total.Elapsed.TotalSeconds:F0} s");
        if (!s.Check) return 0;
        var failed = rows.Where(r => r.Regressed(s.Tolerance)).ToList();
        foreach (var r in failed)
            Console.WriteLine(r.Goal == 0
                ? $"REGRESSION: {r.Name}: {r.Median:F0} B a frame on average, {r.AllocatingShare:P0} of frames allocating (limits {Row.LeakBytes:F0} B, {Row.LeakShare:P0})"
                : $"REGRESSION: {r.Name}: {r.Judged:F2} {r.Unit} against a goal of {r.Goal} (limit x{s.Tolerance})");
        Console.WriteLine(failed.Count == 0 ? $"performance check passed: every figure within x{s.Tolerance} of its goal, no per-frame garbage" : $"performance check FAILED: {failed.Count} figures");
        return failed.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// How much slower this machine is now than when the limits were quoted, per kind of work, from the
    /// reference rows; each goal is then judged on the figure brought back to that speed (never made worse).
    /// </summary>
    private static List<Row> Normalise(List<Row> rows)
    {
        // A key's figure, or the mean of several taken at different moments of the run (the load moves).
        double F(string key, double quoted)
        {
            var refs = rows.Where(r => (r.Key == key || r.Key.StartsWith(key + ".", StringComparison.Ordinal)) && r.Median > 0).ToList();
            return refs.Count == 0 ? 1 : Math.Max(1, refs.Average(r => r.QuietMedian ?? r.Median) / quoted);
        }
        var factors = new Dictionary<string, double>
        {
            ["cpu"] = F("ref.physics8", 36),
            ["raster"] = F("ref.cubes", 3.9),
            ["start"] = F("ref.startup", 230),
        };
        var result = rows.Select(r => factors.TryGetValue(r.Speed, out var f) ? r with { Factor = f } : r).ToList();
        result.Add(new Row("machine", "machine slowdown now: cpu / raster / start-up", "x", 0, factors["cpu"], factors["raster"], factors["start"], 0,
            Note: "reference figures of this run against the quoted ones; goals are judged on figures divided by these"));
        return result;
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
        double warm = 5, secs = s.Short ? 5 : 10;
        // The machine's drawing speed is taken before the windowed figures as well as after them.
        Step("reference before", () => rows.AddRange(References(true, ".before")));
        List<Row> l10 = new();
        Step("window: level 10 1280x720", () => l10 = Child("window", "l10.720", "--scene", "DemolitionArena", "--size", "1280x720", "--warmup", Inv(warm), "--seconds", Inv(secs),
            "--screenshot", Path.Combine(s.Shots, "level10-1280x720.png")));
        rows.AddRange(l10);
        if (!s.Short)
            Step("window: level 10 1920x1080", () => rows.AddRange(Child("window", "l10.1080", "--scene", "DemolitionArena", "--size", "1920x1080", "--warmup", Inv(warm), "--seconds", Inv(secs),
                "--screenshot", Path.Combine(s.Shots, "level10-1920x1080.png"))));
        Step("window: main menu 1280x720 and scene loads", () => rows.AddRange(Child("window", "menu.720", "--scene", "NewMainMenu1", "--size", "1280x720", "--warmup", "2", "--seconds", Inv(s.Short ? 4 : 8),
            "--loads", s.Short ? "3" : "6", "--screenshot", Path.Combine(s.Shots, "menu-1280x720.png"))));
        if (!s.Short)
            Step("window: main menu 1280x720, daily-reward panel open", () => rows.AddRange(Child("window", "menu.720.daily", "--scene", "NewMainMenu1", "--size", "1280x720", "--warmup", "2", "--seconds", Inv(secs), "--daily", "1")
                .Select(r => r with { Name = r.Name.Replace("main menu", "main menu + daily panel", StringComparison.Ordinal) })));
        if (!s.Short)
            Step("window: main menu 1920x1080", () => rows.AddRange(Child("window", "menu.1080", "--scene", "NewMainMenu1", "--size", "1920x1080", "--warmup", "2", "--seconds", Inv(secs))));

        // The bare program draws what the level's frame drew: the same meshes, rectangles and texts.
        var counts = l10.FirstOrDefault(r => r.Key.EndsWith(".counts", StringComparison.Ordinal));
        var game = l10.FirstOrDefault(r => r.Key == "l10.720.frame");
        if (counts != null && game != null)
        {
            int meshes = (int)counts.Median, texts = (int)counts.Min, rects = Math.Max(0, (int)counts.Max - texts), triangles = (int)counts.P99;
            List<Row> bare = new();
            Step("window: bare Raylib-cs 1280x720", () => bare = Child("bare", "bare.720", "--size", "1280x720", "--meshes", I(meshes), "--triangles", I(triangles),
                "--texts", I(texts), "--rects", I(rects), "--warmup", "2", "--seconds", Inv(secs), "--malloc-tuned", "1"));
            rows.AddRange(bare);
            if (bare.Count > 0)
            {
                double ratio = game.Median / bare[0].Median;
                var gameMain = l10.FirstOrDefault(r => r.Key == "l10.720.cpu.main");
                var bareMain = bare.FirstOrDefault(r => r.Key == "bare.720.cpu.main");
                // The frame's ratio also holds the pixels the bare program does not draw (textures, the lit
                // shader, sky, blob shadows, particles, HUD panels): the rasteriser's threads, which a loaded
                // machine slows the most. The check holds the game thread's own CPU time to the goal instead.
                rows.Add(new Row("overhead.720", "engine overhead: level 10 frame / bare Raylib-cs frame", "x", game.Samples, ratio, ratio, ratio, ratio, Goal: 1.3,
                    Note: $"medians {game.Median:F2} ms / {bare[0].Median:F2} ms, measured in this run; the bare program has the game's malloc setting too; not what the check fails on (the row below)")
                    { Informative = true });
                if (gameMain != null && bareMain != null)
                {
                    double cpu = gameMain.Median / bareMain.Median;
                    rows.Add(new Row("overhead.720.cpu", "engine overhead: game-thread CPU per frame, level 10 / bare", "x", game.Samples, cpu, cpu, cpu, cpu, Goal: 1.3,
                        Note: $"{gameMain.Median:F2} ms / {bareMain.Median:F2} ms: engine, game logic, draw submission and vertex work against the bare program's"));
                }
            }
        }

        Step("start-up", () => rows.Add(Startup(s.Short ? 3 : 7)));
        Step("references", () => { rows.AddRange(References(s.Short)); rows.Add(BareStartup(s.Short ? 3 : 5)); });

        if (s.Passes && game != null)
        {
            // What each part of the picture costs: the level drawn with one pass left out.
            foreach (var pass in new[] { "sky", "shadows", "transparent", "particles", "gui", "opaque" })
            {
                var r = Child("window", "l10.720.no-" + pass, "--scene", "DemolitionArena", "--size", "1280x720", "--warmup", "4", "--seconds", "6", "--passes", "all-" + pass);
                var f = r.FirstOrDefault(x => x.Key.EndsWith(".frame", StringComparison.Ordinal));
                if (f == null) continue;
                double saved = game.Median - f.Median;
                rows.Add(new Row($"pass.{pass}", $"  cost of the {pass} pass (level 10 frame minus a frame without it)", "ms", f.Samples, saved, saved, saved, saved,
                    Note: $"without it: {f.Median:F2} ms median"));
            }
        }
    }

    /// <summary>The bare program's figures the limits were quoted from, measured now: how fast this machine is at the moment.</summary>
    private static IEnumerable<Row> References(bool brief, string suffix = "")
    {
        foreach (var (label, name, quoted, args) in new[]
        {
            ("ref.clear", "reference: bare clear and present", 1.2, new[] { "--meshes", "0", "--texts", "0", "--rects", "0" }),
            ("ref.hud", "reference: bare HUD of 100 rects and 100 texts", 3.3, new[] { "--meshes", "0", "--texts", "100", "--rects", "100" }),
            ("ref.cubes", "reference: bare 50 cubes with that HUD", 3.9, new[] { "--meshes", "50", "--ground", "0", "--texts", "100", "--rects", "100" }),
        })
        {
            if (brief && label != "ref.cubes") continue;
            var r = Child("bare", label + suffix, new[] { "--size", "1280x720", "--warmup", "1", "--seconds", "4" }.Concat(args).ToArray()).FirstOrDefault();
            if (r != null) yield return r with { Key = label + suffix, Name = $"{name}{(suffix == "" ? "" : " (" + suffix.TrimStart('.') + ")")} (quoted {quoted} ms)", Note = "not a goal: this machine's speed now against the quoted figure" };
        }
    }

    private static Row BareStartup(int runs)
    {
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "IronClash.Bench.exe" : "IronClash.Bench");
        var output = Path.Combine(Path.GetTempPath(), $"ironclash-bench-barestart-{Environment.ProcessId}.json");
        var row = Startup(runs, apphost, "ref.startup", "reference: bare Raylib-cs window, exec to first frame (quoted 230 ms)", null,
            new[] { "bare", "--meshes", "0", "--texts", "0", "--rects", "0", "--warmup", "0", "--seconds", "0", "--out", output });
        File.Delete(output);
        return row;
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Inv(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs this program again in a child mode and reads the rows it writes.</summary>
    private static List<Row> Child(string mode, string label, params string[] args)
    {
        var output = Path.Combine(Path.GetTempPath(), $"ironclash-bench-{label}-{Environment.ProcessId}.json");
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "IronClash.Bench.exe" : "IronClash.Bench");
        var psi = new ProcessStartInfo(File.Exists(apphost) ? apphost : Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (!File.Exists(apphost)) psi.ArgumentList.Add(typeof(Suite).Assembly.Location);
        psi.ArgumentList.Add(mode);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--out");
        psi.ArgumentList.Add(output);
        psi.ArgumentList.Add("--label");
        psi.ArgumentList.Add(label);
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
        return rows;
    }

    /// <summary>
    /// From exec to the first presented frame of the splash, of a fresh game process, several times: the game as
    /// published in Release (precompiled), or the build beside this program when it cannot be published here.
    /// </summary>
    private static Row Startup(int runs)
    {
        var built = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "IronClash.exe" : "IronClash");
        var published = PublishGame(out var why);
        var row = Startup(runs, published ?? built, "startup.first-frame", "start-up: exec to the first presented splash frame", 600, null);
        if (published != null)
            try { Directory.Delete(Path.GetDirectoryName(published)!, true); } catch (IOException) { }
        return row with { Note = $"{(published != null ? "published Release build (ReadyToRun)" : $"the plain build ({why})")}; {row.Note}" };
    }

    /// <summary>Publishes the game as it ships into a temporary folder; null (and why) when that fails.</summary>
    private static string? PublishGame(out string why)
    {
        why = "";
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "IronClash.slnx"))) dir = dir.Parent;
        var project = dir == null ? null : Path.Combine(dir.FullName, "src", "IronClash", "IronClash.csproj");
        if (project == null || !File.Exists(project)) { why = "no source tree found"; return null; }
        var output = Path.Combine(Path.GetTempPath(), $"ironclash-bench-published-{Environment.ProcessId}");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "false", "-o", output, "--nologo", "-v", "q" })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var outText = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(true); why = "publishing timed out"; return null; }
            var exe = Path.Combine(output, OperatingSystem.IsWindows() ? "IronClash.exe" : "IronClash");
            if (p.ExitCode == 0 && File.Exists(exe)) return exe;
            why = $"publishing failed: {(outText + err.Result).Trim().Split('\n').LastOrDefault()}";
            return null;
        }
        catch (System.ComponentModel.Win32Exception ex) { why = $"no dotnet to publish with: {ex.Message}"; return null; }
    }

    private static Row Startup(int runs, string exe, string key, string name, double? goal, string[]? exeArgs)
    {
        var samples = new List<double>();
        var reported = new List<double>();
        var dir = Directory.CreateTempSubdirectory("ironclash-bench-start-");
        for (int i = 0; i < runs + 1; i++)
        {
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in exeArgs ?? new[] { "--frames", "3", "--profile", Path.Combine(dir.FullName, $"p{i}.db"), "--seed", "1" }) psi.ArgumentList.Add(a);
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
                if (at >= 0 && at + 1 < parts.Length && double.TryParse(parts[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var self)) reported.Add(self * 1000);
            }
            p.WaitForExit();
            // The first launch warms the disk cache; it is not counted.
            if (i > 0 && !double.IsNaN(seen)) samples.Add(seen);
        }
        try { dir.Delete(true); } catch (IOException) { }
        return FrameReport.Summarise(key, name, "ms", samples, goal, speed: goal != null ? "start" : "",
            note: exeArgs != null ? "not a goal: this machine's speed now against the quoted figure" : reported.Count > 0 ? $"the game's own count from its process start: {reported.Median():F0} ms median" : "the game never reported its first frame");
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
