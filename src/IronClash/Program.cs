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
        ParentConsole.Attach();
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
        if (options.ShowVersion)
        {
            Console.WriteLine($"IronClash {GameVersion.Text}");
            return 0;
        }
        return Run(options);
    }

    /// <summary>
    /// The engine as a launch sets it up: options, services (the profile among them) and every scene
    /// registered, nothing loaded yet. The reliability worker boots the game through this too.
    /// </summary>
    public static Engine Boot(LaunchOptions options, GameLog log, int seed, IronClash.Platform.Storage.IPreferenceStore? profile = null)
    {
        var engine = new Engine(log, seed) { Headless = options.Headless };
        engine.AddService(options);
        GameRegistry.InstallServices(engine, profile);
        StartupTrace.Stage(log, "services installed");
        GameRegistry.RegisterScenes(engine);
        return engine;
    }

    /// <summary>The local date a seeded headless run starts on.</summary>
    public static readonly DateTime SeededStartMoment = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>What stops a launch that parsed: an unknown scene, or a default profile that is not a file.</summary>
    private static string? LaunchRefusal(LaunchOptions options, string start)
    {
        var scenes = GameRegistry.SceneNames();
        if (!scenes.Contains(start, StringComparer.Ordinal))
            return $"--scene: no scene called '{start}'; scenes are {string.Join(", ", scenes)}";
        if (options.ProfilePath == null && CommandLine.ProfileRefusal("the profile", IronClash.Platform.Storage.DataFolders.DefaultProfilePath()) is { } profile)
            return profile;
        if (!options.Headless && !HasDisplay(Environment.GetEnvironmentVariable))
            return "there is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set): run with --headless, or start the game from a desktop session (or under xvfb-run)";
        return null;
    }

    /// <summary>Whether a window can open: the window library crashes, rather than fails, without a display server.</summary>
    public static bool HasDisplay(Func<string, string?> env) =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));

    public static int Run(LaunchOptions options)
    {
        var log = new GameLog { MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info };
        log.AddSink(GameLog.ConsoleSink);

        // What the launch says before the log file opens (the profile's state above all) is kept for the file.
        var early = new List<LogEntry>();
        bool keepEarly = true;
        log.AddSink(e => { if (keepEarly) early.Add(e); });

        StartupTrace.Stage(log, "main");
        // A replay runs as it was recorded: its scene, seed, options and profile (a copy: the player's stays as it is).
        Replay? replay = null;
        if (options.ReplayPath != null)
        {
            try { replay = Replay.Read(options.ReplayPath); }
            catch (ReplayFileException ex)
            {
                Console.Error.WriteLine($"IronClash: --replay: {ex.Message}");
                return CommandLine.BadUsageExitCode;
            }
            options = ReplayLaunch.OptionsFor(options, replay.Header);
        }
        if (ReplayLaunch.RecordRefusal(options) is { } recordRefusal)
        {
            Console.Error.WriteLine($"IronClash: {recordRefusal}");
            return CommandLine.BadUsageExitCode;
        }
        // Everything is checked before the profile opens: a refused run leaves it untouched.
        var start = options.Scene ?? GameRegistry.StartScene;
        var refusal = LaunchRefusal(options, start);
        if (refusal != null)
        {
            Console.Error.WriteLine($"IronClash: {refusal}");
            return CommandLine.BadUsageExitCode;
        }
        int seed = replay?.Header.Seed ?? options.Seed ?? Environment.TickCount;
        var engine = Boot(options, log, seed, replay?.Header.ProfileCopy());
        // The calendar moves with the run's own clock from a start moment; a seeded headless run starts on a fixed
        // date so that the daily reward, like everything else in it, repeats.
        var startMoment = replay?.Header.StartMoment ?? (options.Headless && options.Seed != null ? SeededStartMoment : DateTime.Now);
        engine.LocalNow = () => startMoment.AddSeconds(engine.Clock.RealTime);
        var tape = ReplayLaunch.Attach(engine, options, replay, seed, startMoment, start);
        StartupTrace.Stage(log, "engine booted");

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
            var recorder = options.RecordAudioPath != null ? new RecordingAudioBackend() : null;
            AudioSystem.Of(engine).OpenDevice(recorder == null ? null : _ => recorder);
            var host = new HeadlessHost(engine);
            int frames = tape.ReplayFrames ?? options.Frames ?? DefaultHeadlessFrames;
            if (options.Frames == null && tape.ReplayFrames == null) log.Info($"Headless without --frames: stopping after {frames} frames");
            // Developers finding where two runs part: every frame's digest, one line each.
            using var trace = Environment.GetEnvironmentVariable("IRONCLASH_DIGEST_TRACE") is { Length: > 0 } tracePath ? new StreamWriter(tracePath) : null;
            for (int i = 0; i < frames && !engine.QuitRequested; i++)
            {
                host.Step();
                trace?.WriteLine($"{engine.Clock.FrameCount} {StateDigest.Of(engine)}");
            }
            log.Info($"Headless run finished after {engine.Clock.FrameCount} frames");
            log.Info($"state digest: {StateDigest.Of(engine)}");
            code = recorder == null || recorder.SaveWav(options.RecordAudioPath!, log) ? 0 : 1;
        }
        else
        {
            // The window as the settings left it, unless the command line says otherwise for this run.
            var display = DisplaySettings.For(engine);
            var window = new WindowHost(engine, new WindowOptions
            {
                Width = options.SizeGiven ? options.Width : display.Size.Width,
                Height = options.SizeGiven ? options.Height : display.Size.Height,
                Fullscreen = options.Fullscreen || display.Fullscreen,
                VSync = display.VSync,
                // Low graphics chosen in the settings also turns multisampling off from the next launch.
                LowQuality = options.LowQuality || !IronClash.Game.Frontend.GraphicsQuality.StoredHigh(engine),
                MaxFrames = tape.ReplayFrames ?? options.Frames ?? 0,
                ScreenshotPath = options.ScreenshotPath,
                // The window takes as long to open as the menu takes to build: both at once.
                Prepare = LoadFirstScene,
                // The menu opens behind the splash's black fade: its first frame needs no 3D pass.
                FirstFrameWithout3D = start == IronClash.Game.Scenes.MainMenuScene.Name,
            });
            code = window.Run();
        }
        code = tape.Finish(code);
        if (engine.ComponentFailures > 0) log.Warning($"{engine.ComponentFailures} component callbacks failed during the run (see above)");
        // Every write is already committed; closing just releases the file.
        (engine.GetService<IronClash.Platform.Storage.IPreferenceStore>() as IDisposable)?.Dispose();
        return code;
    }
}
