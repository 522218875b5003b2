using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Logging;

namespace IronClash;

public static class Program
{
    /// <summary>Frames a headless run without --frames lasts (ten seconds of play).</summary>
    public const int DefaultHeadlessFrames = 600;

    public static int Main(string[] args)
    {
        // Developer mode for the durability tests; not listed in --help.
        if (args.Length > 0 && args[0] == ProfileStress.Option) return ProfileStress.Run(args[1..]);
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"IronClash: {parsed.Error}");
            return CommandLine.BadUsageExitCode;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Run(options);
    }

    /// <summary>
    /// The engine as a launch sets it up: options, services (the profile among them) and every scene
    /// registered, nothing loaded yet. The reliability worker boots the game through this too.
    /// </summary>
    public static Engine Boot(LaunchOptions options, GameLog log, int seed)
    {
        var engine = new Engine(log, seed) { Headless = options.Headless };
        engine.AddService(options);
        GameRegistry.InstallServices(engine);
        StartupTrace.Stage(log, "services installed");
        GameRegistry.RegisterScenes(engine);
        return engine;
    }

    public static int Run(LaunchOptions options)
    {
        var log = new GameLog { MinimumLevel = LogLevel.Info };
        log.AddSink(GameLog.ConsoleSink);

        // What the launch says before the log file opens (the profile's state above all) is kept for the file.
        var early = new List<LogEntry>();
        bool keepEarly = true;
        log.AddSink(e => { if (keepEarly) early.Add(e); });

        StartupTrace.Stage(log, "main");
        int seed = options.Seed ?? Environment.TickCount;
        var engine = Boot(options, log, seed);
        StartupTrace.Stage(log, "engine booted");

        var start = options.Scene ?? GameRegistry.StartScene;
        if (!engine.Scenes.Exists(start))
        {
            Console.Error.WriteLine($"IronClash: --scene: no scene called '{start}'; scenes are {string.Join(", ", engine.Scenes.Names)}");
            return CommandLine.BadUsageExitCode;
        }
        // The log file opens only for a run that goes ahead, so a mistyped command leaves no trace.
        var file = GameLog.FileSink(DataPaths.LogFile, out var problem);
        keepEarly = false;
        if (file != null)
        {
            foreach (var e in early) file(e);
            log.AddSink(file);
        }
        else if (problem != null) log.Warning(problem);
        early.Clear();
        log.Info($"IronClash starting: scene {start}, seed {seed}, {(options.Headless ? "headless" : $"window {options.Width}x{options.Height}")}");
        ArenaLaunch.Apply(options with { Scene = start });
        StartupTrace.Stage(log, "log file open");
        void LoadFirstScene()
        {
            engine.Scenes.LoadImmediately(start);
            StartupTrace.Stage(log, "first scene built");
        }

        int code;
        if (options.Headless)
        {
            LoadFirstScene();
            AudioSystem.Of(engine).OpenDevice(null);
            var host = new HeadlessHost(engine);
            int frames = options.Frames ?? DefaultHeadlessFrames;
            if (options.Frames == null) log.Info($"Headless without --frames: stopping after {frames} frames");
            host.RunFrames(frames);
            log.Info($"Headless run finished after {engine.Clock.FrameCount} frames");
            code = 0;
        }
        else
        {
            var window = new WindowHost(engine, new WindowOptions
            {
                Width = options.Width,
                Height = options.Height,
                Fullscreen = options.Fullscreen,
                // Low graphics chosen in the settings also turns multisampling off from the next launch.
                LowQuality = options.LowQuality || !IronClash.Game.Frontend.GraphicsQuality.StoredHigh(engine),
                MaxFrames = options.Frames ?? 0,
                ScreenshotPath = options.ScreenshotPath,
                // The window takes as long to open as the menu takes to build: both at once.
                Prepare = LoadFirstScene,
                // The menu opens behind the splash's black fade: its first frame needs no 3D pass.
                FirstFrameWithout3D = start == IronClash.Game.Scenes.MainMenuScene.Name,
            });
            code = window.Run();
        }
        if (engine.ComponentFailures > 0) log.Warning($"{engine.ComponentFailures} component callbacks failed during the run (see above)");
        // Every write is already committed; closing just releases the file.
        (engine.GetService<IronClash.Platform.Storage.IPreferenceStore>() as IDisposable)?.Dispose();
        return code;
    }
}
