using System.Globalization;
using IronClash.Game.Profiles;
using IronClash.Game.Scenes;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Logging;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Bench;

/// <summary>
/// The child process of a windowed measurement: the real game in a real window (uncapped, so frames follow
/// each other as fast as they are made), with the figures written as JSON for the parent. Arena runs are
/// driven by the built-in bot and nobody can win or lose; menu runs boot through the splash and tap to start.
/// After the measured stretch, <c>--loads N</c> goes from the menu to the arena N times and times each load.
/// </summary>
public static class WindowRun
{
    public sealed class Args
    {
        public string Scene = "DemolitionArena";
        public int Level = 10, Truck = 3, Width = 1280, Height = 720, Loads;
        public double Warmup = 5, Seconds = 10;
        public string Out = "window.json", Label = "";
        public string? Screenshot;
        public RenderPasses Passes = RenderPasses.All;
        public bool Dump, PerPixel, Daily;
        /// <summary>Measured in turns with another program (see <see cref="Turns"/>) instead of in one stretch.</summary>
        public bool Turns;
        /// <summary>Render scale: a percentage, or 0 for the game's Automatic (measured at the start, as a player's first launch does).</summary>
        public int RenderScale = 100;
        /// <summary>The frame rows carry the frame-time goals (the runs at the game's default scale).</summary>
        public bool Goals;
        /// <summary>Start the level in play, without the launch's driving tutorial.</summary>
        public bool SkipTutorial;

        public static Args Parse(string[] a)
        {
            var r = new Args();
            for (int i = 0; i < a.Length - 1; i++)
            {
                string v = a[i + 1];
                switch (a[i])
                {
                    case "--scene": r.Scene = v; i++; break;
                    case "--level": r.Level = int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                    case "--truck": r.Truck = int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                    case "--size":
                        var wh = v.Split('x');
                        r.Width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                        r.Height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                        i++; break;
                    case "--warmup": r.Warmup = double.Parse(v, CultureInfo.InvariantCulture); i++; break;
                    case "--seconds": r.Seconds = double.Parse(v, CultureInfo.InvariantCulture); i++; break;
                    case "--loads": r.Loads = int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                    case "--out": r.Out = v; i++; break;
                    case "--label": r.Label = v; i++; break;
                    case "--screenshot": r.Screenshot = v; i++; break;
                    case "--passes": r.Passes = ParsePasses(v); i++; break;
                    case "--dump": r.Dump = v == "1"; i++; break;
                    case "--daily": r.Daily = v == "1"; i++; break;
                    case "--per-pixel": r.PerPixel = v == "1"; i++; break;
                    case "--turns": r.Turns = v == "1"; i++; break;
                    case "--render-scale": r.RenderScale = v == "auto" ? 0 : int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                    case "--goals": r.Goals = v == "1"; i++; break;
                    case "--skip-tutorial": r.SkipTutorial = v == "1"; i++; break;
                }
            }
            return r;
        }

        /// <summary>"all", or "all-sky-shadows", or "opaque+gui".</summary>
        public static RenderPasses ParsePasses(string v)
        {
            var p = RenderPasses.None;
            foreach (var part in v.Replace("-", ",-").Replace("+", ",+").Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                bool off = part.StartsWith('-');
                var name = part.TrimStart('-', '+');
                var flag = name.Equals("all", StringComparison.OrdinalIgnoreCase) ? RenderPasses.All : Enum.Parse<RenderPasses>(name, ignoreCase: true);
                p = off ? p & ~flag : p | flag;
            }
            return p;
        }
    }

    public static int Run(string[] argv)
    {
        var a = Args.Parse(argv);
        var log = new GameLog { MinimumLevel = LogLevel.Warning };
        log.AddSink(GameLog.ConsoleSink);
        var dir = Directory.CreateTempSubdirectory("ironclash-bench-window-");
        bool arena = ArenaLaunch.ModeOf(a.Scene) != 0;
        var engine = new Engine(log, seed: 7);
        var options = new LaunchOptions
        {
            Scene = a.Scene, Level = a.Level, Truck = a.Truck, LevelGiven = true, TruckGiven = true, Autoplay = arena,
            ProfilePath = Path.Combine(dir.FullName, "profile.db"), Width = a.Width, Height = a.Height, Seed = 7,
        };
        engine.AddService(options);
        CrossSceneState.ResetForNewLaunch();
        // The driving tutorial of a launch's first level stops play for about ten seconds under a dimmed
        // screen. The runs the frame goals are judged on measure the level in play, as a later level of a
        // launch starts; the checked run keeps it, its counts then the same whatever the machine's pace.
        if (a.SkipTutorial) Game.Level.UIController.tut = false;
        GameRegistry.InstallServices(engine);
        var profile = engine.GetService<ProfileStore>()!;
        // A returning player: the consent question was answered on an earlier launch.
        profile.WriteInt(ProfileKeys.ShowConsent, 1);
        profile.WriteInt(ProfileKeys.SetConsent, 1);
        profile.WriteInt(ProfileKeys.ConsentOpenOnce, 1);
        IronClash.Platform.Rendering.RenderScale.Of(engine).Chosen = a.RenderScale;
        GameRegistry.RegisterScenes(engine);
        ArenaLaunch.Apply(options);
        engine.Scenes.LoadImmediately(a.Scene);

        var director = new Director(engine, a, arena);
        engine.AddSystem(director);
        var host = new WindowHost(engine, new WindowOptions
        {
            Width = a.Width, Height = a.Height, Uncapped = true, Passes = a.Passes, PerPixelLighting = a.PerPixel, ScreenshotPath = a.Screenshot, Title = "IronClash bench",
        });
        host.FrameObserver = director.Record;
        int code = host.Run();
        (engine.GetService<IronClash.Platform.Storage.IPreferenceStore>() as IDisposable)?.Dispose();
        if (a.Dump) DumpRenderers(engine);
        var rows = director.Rows();
        FrameReport.WriteJson(rows, a.Out);
        director.Series()?.Write(a.Out);
        try { dir.Delete(true); } catch (IOException) { }
        return code;
    }

    /// <summary>What the 3D pass had to draw, biggest first (for finding where the frame goes).</summary>
    private static void DumpRenderers(Engine engine)
    {
        var world = RenderWorld.Of(engine);
        var list = world.ActiveRenderers.Where(r => r.Visible && r.Mesh != null).ToList();
        Console.WriteLine($"{list.Count} renderers, {list.Sum(r => r.Mesh!.TriangleCount)} triangles, {list.Count(r => r.CastShadow)} shadow casters, " +
            $"{world.ActiveParticleSystems.Count} particle systems ({world.ActiveParticleSystems.Sum(p => p.ParticleCount)} particles), {world.ActiveCameras.Count} cameras");
        foreach (var g in list.GroupBy(r => r.Mesh!.Name).OrderByDescending(g => g.Sum(r => r.Mesh!.TriangleCount)).Take(40))
            Console.WriteLine($"{g.Sum(r => r.Mesh!.TriangleCount),8} tris {g.Count(),4}x  {g.Key}  [{string.Join(",", g.Select(r => r.Material?.Name ?? "-").Distinct().Take(3))}] {g.First().Object.Path}");
        foreach (var c in world.ActiveCameras)
            Console.WriteLine($"camera {c.Object.Path}: target {(c.TargetTexture == null ? "screen" : $"{c.TargetTexture.Width}x{c.TargetTexture.Height}")} depth {c.Depth} far {c.FarClip} sky {c.Sky} fog {c.FogEnabled}");
    }

    /// <summary>Steers the run through its phases and keeps the frames of the measured one.</summary>
    private sealed class Director : IEngineSystem
    {
        private readonly Engine _engine;
        private readonly Args _a;
        private readonly bool _arena;
        private readonly WindowFrame[] _frames = new WindowFrame[200_000];
        private int _count;
        private double _measureFrom = double.MaxValue, _measureUntil = double.MaxValue;
        private bool _tapped, _madeSafe, _measuring, _dailyClosed;
        private double _tappedAt;
        private int _loadsDone;
        private double _nextLoad = double.MaxValue;
        private bool _loadAsked, _loadApplied;
        private double _loadWork;
        private readonly List<double> _loads = new();
        private readonly List<double> _loadBuild = new();
        private int _texts, _drawCalls, _gui, _triangles;
        private double _cpuAtStart, _cpuMs, _mainAtStart, _mainMs;

        private long _framesAtStart, _cpuFrames;

        public Director(Engine engine, Args a, bool arena)
        {
            _engine = engine;
            _a = a;
            _arena = arena;
            if (arena && !a.Turns) _measureFrom = a.Warmup;
        }

        void IEngineSystem.FrameStart(Engine engine)
        {
            double now = engine.Clock.RealTime;
            // Measured in turns, another program's window takes the focus; the game would pause for it. It is the
            // one drawing whenever it is measured, so it is played as the window in front.
            engine.Input.WindowFocused = true;
            if (_arena && !_madeSafe && engine.Clock.FrameCount > 2 && engine.Scene.Name == _a.Scene) MakeSafe(engine);
            if (!_arena && !_tapped && now > 6.5)
            {
                // The boot overlay's splash and loading screen have run: tap to start, as a player would.
                var ui = engine.GetService<UiSystem>()!;
                var tap = ui.VisibleInteractableButtons().Find(b => b.Object.Name == "TapToStartPanel");
                if (tap != null && ui.Click(tap))
                {
                    _tapped = true;
                    _tappedAt = now;
                    // The daily-reward panel opens 2 s into the menu: measuring starts after it.
                    _measureFrom = now + Math.Max(_a.Warmup, 3.0);
                }
            }
            // A fresh profile opens the daily-reward panel over the menu; it is closed (what its close button
            // does), so the figure is the menu's own. The panel's frames are measured with --daily 1.
            if (!_arena && _tapped && !_dailyClosed && !_a.Daily && !_measuring)
            {
                var mm = engine.Scene.FindComponent<Game.Frontend.MMController>();
                if (mm?.dailyRewardPanel is { ActiveInHierarchy: true })
                {
                    _dailyClosed = true;
                    mm.DailyRewardBackButton();
                    _measureFrom = Math.Max(_measureFrom, now + 1.0); // its closing animation is not the menu
                }
            }
            if (!_measuring && now >= _measureFrom)
            {
                _measuring = true;
                _measureUntil = now + _a.Seconds;
                _cpuAtStart = ThreadClock.ProcessMs();
                _mainAtStart = ThreadClock.NowUs() / 1000.0;
                _framesAtStart = engine.Clock.FrameCount;
            }
            if (_measuring && now >= _measureUntil)
            {
                _measuring = false;
                _cpuMs = ThreadClock.ProcessMs() - _cpuAtStart;
                _mainMs = ThreadClock.NowUs() / 1000.0 - _mainAtStart;
                _cpuFrames = engine.Clock.FrameCount - _framesAtStart;
                _measureFrom = double.MaxValue;
                if (_a.Loads > 0 && !_arena) _nextLoad = now;
                else engine.RequestQuit();
            }
            if (now >= _nextLoad && !_loadAsked)
            {
                if (engine.Scene.Name == _a.Scene || engine.Scene.Name == MainMenuScene.Name)
                {
                    if (_loadsDone >= _a.Loads) { engine.RequestQuit(); _nextLoad = double.MaxValue; return; }
                    ArenaLaunch.Apply(new LaunchOptions { Scene = "DemolitionArena", Level = 10, Truck = 3 });
                    engine.Scenes.Load("DemolitionArena");
                    _loadAsked = true;
                }
            }
        }

        private void MakeSafe(Engine engine)
        {
            _madeSafe = true;
            var gm = engine.Scene.FindComponent<Game.Level.GameManagerScript>();
            // An hour on the clock, its texts made now as a pick-up's extra time makes them (not one a second in play).
            if (gm != null) gm.UpdateTime(3600f - gm.Level_clockTime);
            foreach (var h in engine.Scene.FindComponents<Game.Combat.HealthScript>(includeInactive: true))
            {
                h.startingHealth = 1e9f;
                h.currentHealth = 1e9f;
            }
            foreach (var zone in engine.Scene.FindComponents<Game.Combat.DestroyPlayer>(includeInactive: true)) engine.Scene.DestroyComponent(zone);
            foreach (var v in engine.Scene.FindComponents<Game.Combat.VehicleCollision>(includeInactive: true)) v.applydamage = false;
        }

        private GlCounters? _gl;
        private bool _glTried;
        private readonly (double V, double F, double P)[] _work = new (double, double, double)[200_000];

        /// <summary>The driver's counts for the frame just stored (a few frames late; NaN while none are in).</summary>
        private void Counted(int index)
        {
            var last = _gl?.Last;
            _work[index] = last is { } l ? (l.Vertices, l.Fragments, l.Primitives) : (double.NaN, double.NaN, double.NaN);
        }

        public void Record(WindowFrame f)
        {
            if (!_glTried) { _glTried = true; _gl = GlCounters.TryCreate(); }
            _gl?.NextFrame();
            if (_a.Turns && _arena) { TakeTurns(f); return; }
            if (_measuring && _count < _frames.Length)
            {
                Counted(_count);
                _frames[_count++] = f;
                _texts = f.Texts; _drawCalls = f.DrawCalls; _gui = f.GuiCommands; _triangles = f.Triangles;
            }
            if (_loadAsked && f.Sections.SceneLoaded)
            {
                // The frame that built the scene: its end-of-frame work is the load; the next frame is the arena's first.
                _loadWork = FrameSections.Us(f.Sections.EndOfFrame) / 1000.0;
                _loadApplied = true;
                return;
            }
            if (_loadApplied)
            {
                _loads.Add(_loadWork + f.FrameMs);
                _loadBuild.Add(_loadWork);
                _loadApplied = false;
                _loadAsked = false;
                _loadsDone++;
                // Back to the menu after a moment in the arena, then again.
                _engine.Post(() => _engine.Scenes.Load(MainMenuScene.Name));
                _nextLoad = _engine.Clock.RealTime + 1.5;
            }
        }

        private bool _ready;
        private int _skip, _stretchStart;
        private long _stretchUntil;
        private double _stretchCpu0, _stretchMain0;

        /// <summary>
        /// Measuring in turns: once warmed, the game waits here (inside the frame observer, so the engine's clock
        /// does not see the wait) until told to draw for a stretch, and again after each stretch.
        /// </summary>
        private void TakeTurns(WindowFrame f)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!_ready)
            {
                if (_engine.Clock.RealTime < _a.Warmup || !_madeSafe) return;
                _ready = true;
                _drawCalls = f.DrawCalls; _texts = f.Texts; _gui = f.GuiCommands; _triangles = f.Triangles;
                Turns.Ready($"{f.DrawCalls} {f.Texts} {f.GuiCommands} {f.Triangles}");
                NextStretch();
                return;
            }
            _cpuFrames++;
            // The frame that held the wait, and the one after it while caches refill, are not the game's.
            if (_skip > 0) _skip--;
            else if (_count < _frames.Length)
            {
                Counted(_count);
                _frames[_count++] = f;
                _texts = f.Texts; _drawCalls = f.DrawCalls; _gui = f.GuiCommands; _triangles = f.Triangles;
            }
            if (now < _stretchUntil) return;
            _cpuMs += ThreadClock.ProcessMs() - _stretchCpu0;
            _mainMs += ThreadClock.NowUs() / 1000.0 - _stretchMain0;
            Turns.Done(new ArraySegment<WindowFrame>(_frames, _stretchStart, _count - _stretchStart).Select(x => x.FrameMs).Median());
            NextStretch();
        }

        private void NextStretch()
        {
            if (Turns.Wait() is not { } seconds) { _engine.RequestQuit(); _stretchUntil = long.MaxValue; return; }
            _skip = 2;
            _stretchStart = _count;
            _stretchCpu0 = ThreadClock.ProcessMs();
            _stretchMain0 = ThreadClock.NowUs() / 1000.0;
            _stretchUntil = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(seconds * System.Diagnostics.Stopwatch.Frequency);
        }

        /// <summary>The measured frames for the frame-time picture (null when none were measured).</summary>
        public FrameSeries? Series()
        {
            if (_count == 0) return null;
            var span = new ArraySegment<WindowFrame>(_frames, 0, _count);
            double logic = span.Average(f => FrameSections.Us(f.Sections.Logic + f.Sections.EndOfFrame + f.Sections.DrawPrep) / 1000.0);
            double physics = span.Average(f => FrameSections.Us(f.Sections.Physics) / 1000.0);
            double submit = span.Average(f => f.SceneMs + f.GuiMs);
            double present = span.Average(f => f.PresentMs);
            double other = Math.Max(0, span.Average(f => f.FrameMs) - logic - physics - submit - present);
            string what = _arena ? $"{_a.Scene} level {_a.Level}" : "main menu";
            var scale = IronClash.Platform.Rendering.RenderScale.Of(_engine).Effective;
            bool goals = _a.Goals && _a.Passes == RenderPasses.All && !_a.Daily;
            return new FrameSeries(_a.Label, $"{what} {_a.Width}x{_a.Height}, render scale {scale}%", span.Select(f => f.FrameMs).ToArray(),
                goals ? (_arena ? 10 : 8) : null, goals && _arena ? 16.7 : null, logic, physics, submit, present, other);
        }

        public List<Row> Rows()
        {
            string k = _a.Label;
            string what = _arena ? $"{_a.Scene} level {_a.Level}" : "main menu";
            string size = $"{_a.Width}x{_a.Height}";
            var span = new ArraySegment<WindowFrame>(_frames, 0, _count);
            var frame = span.Select(f => f.FrameMs).ToArray();
            var rows = new List<Row>();
            string counts = $"{_drawCalls} draw calls ({_triangles} triangles), {_gui} canvas/GUI commands ({_texts} texts) in the last measured frame";
            bool target = _a.Passes == RenderPasses.All;
            // The menu with its daily-reward panel open is shown for what it costs, not held to the menu's goal.
            // The arena's goal is quoted at 1280x720 (10 ms) and at 1920x1080 (14 ms); the menu's at 1280x720.
            double? medianGoal = !target || _a.Daily || !_a.Goals ? null : _arena ? (_a.Width >= 1920 ? 14 : 10) : 8;
            var scale = IronClash.Platform.Rendering.RenderScale.Of(_engine);
            counts += $"; render scale {scale.Effective}%{(_a.RenderScale == 0 ? " (Automatic" + (scale.SoftwareGl ? ", measured" : "") + ")" : "")}";
            string how = _a.Turns ? "; measured in turns with its reference" : "";
            rows.Add(FrameReport.Summarise($"{k}.frame", $"{what} {size}: window frame", "ms", frame, medianGoal, note: counts + how));
            if (_arena && target && _a.Width == 1280 && _a.Goals)
                rows.Add(FrameReport.Summarise($"{k}.frame.p99", $"{what} {size}: window frame, 99th percentile", "ms", frame, 16.7, goalOnP99: true));
            rows.Add(FrameReport.Summarise($"{k}.engine", $"{what} {size}: engine frame (logic, physics, commands)", "ms", span.Select(f => f.EngineMs).ToArray()));
            rows.Add(FrameReport.Summarise($"{k}.scene", $"{what} {size}: 3D pass (submit)", "ms", span.Select(f => f.SceneMs).ToArray()));
            rows.Add(FrameReport.Summarise($"{k}.gui", $"{what} {size}: canvas and GUI pass (submit)", "ms", span.Select(f => f.GuiMs).ToArray()));
            rows.Add(FrameReport.Summarise($"{k}.present", $"{what} {size}: flush and swap (rasterising)", "ms", span.Select(f => f.PresentMs).ToArray()));
            if (_cpuFrames > 0)
            {
                double cpu = _cpuMs / _cpuFrames;
                rows.Add(new Row($"{k}.cpu", $"{what} {size}: CPU time per frame, all threads", "ms", (int)_cpuFrames, cpu, cpu, cpu, cpu,
                    Note: "the work itself, whatever else the machine is doing: the software rasteriser's threads included"));
                double main = _mainMs / _cpuFrames;
                rows.Add(new Row($"{k}.cpu.main", $"{what} {size}: CPU time per frame, game thread", "ms", (int)_cpuFrames, main, main, main, main,
                    Note: "engine, draw submission and the rasteriser's vertex work run here; pixels on its worker threads"));
            }
            // Work per frame, counted: what the engine asked of the GL and what the GL then did.
            rows.Add(FrameReport.Summarise($"{k}.triangles", $"{what} {size}: triangles submitted per frame", "k/frame", span.Select(f => f.Triangles / 1000.0).ToArray(),
                note: "mesh draws of the 3D pass"));
            rows.Add(FrameReport.Summarise($"{k}.draws", $"{what} {size}: mesh draw calls per frame", "/frame", span.Select(f => (double)f.DrawCalls).ToArray()));
            var work = new ArraySegment<(double V, double F, double P)>(_work, 0, _count).Where(w => !double.IsNaN(w.F)).ToArray();
            if (work.Length > 0)
            {
                double pixels = _a.Width * _a.Height;
                rows.Add(FrameReport.Summarise($"{k}.fragments", $"{what} {size}: fragments shaded per frame (GL count)", "M/frame", work.Select(w => w.F / 1e6).ToArray(),
                    note: $"{work.Select(w => w.F).Median() / pixels:F2} times the screen's pixels"));
                rows.Add(FrameReport.Summarise($"{k}.vertices", $"{what} {size}: vertices shaded per frame (GL count)", "k/frame", work.Select(w => w.V / 1e3).ToArray()));
                rows.Add(FrameReport.Summarise($"{k}.primitives", $"{what} {size}: primitives rasterised per frame (GL count)", "k/frame", work.Select(w => w.P / 1e3).ToArray()));
            }
            rows.Add(HeadlessFigures.AllocationRow($"{k}.bytes", $"{what} {size}: bytes allocated per frame, windowed", span.Select(f => (double)f.AllocatedBytes).ToArray(),
                seconds: span.Sum(f => f.FrameMs) / 1000.0));
            rows.Add(new Row($"{k}.counts", "counts", "", _count, _drawCalls, _texts, _gui, _triangles));
            if (_loads.Count > 0)
            {
                rows.Add(FrameReport.Summarise("load.arena", "scene load, menu to first arena frame (work)", "ms", _loads, 300,
                    note: $"building the scene {_loadBuild.Median():F0} ms of it; the rest is the first frame (starts, GPU uploads)"));
            }
            return rows;
        }
    }

    public static double Median(this IEnumerable<double> v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }
}
