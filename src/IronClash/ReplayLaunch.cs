using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Storage;

namespace IronClash;

/// <summary>
/// --record, --replay and the last level's recording kept in the data folder. Every run that is not itself a
/// replay is recorded from its first frame; the file replays from launch, since the state a level starts in (the
/// menu's kept objects, the random source, the clock) comes from what came before it.
/// </summary>
public sealed class ReplayLaunch : IEngineSystem
{
    public const string LastRunFile = "last-run.replay";

    public static string LastRunPath => Path.Combine(DataFolders.DataFolder(), LastRunFile);

    private readonly Engine _engine;
    private readonly LaunchOptions _options;
    private readonly ReplayRecorder? _recorder;
    private readonly ReplayPlayer? _player;
    private bool _levelEnded;

    private ReplayLaunch(Engine engine, LaunchOptions options, ReplayRecorder? recorder, ReplayPlayer? player)
    {
        _engine = engine;
        _options = options;
        _recorder = recorder;
        _player = player;
    }

    /// <summary>The options a replay runs with: the recorded run's, with the window's own from this command line.</summary>
    public static LaunchOptions OptionsFor(LaunchOptions given, ReplayHeader h) => given with
    {
        Scene = h.Scene, Level = h.Level, LevelGiven = h.LevelGiven, Truck = h.Truck, TruckGiven = h.TruckGiven,
        Seed = h.SeedGiven ? h.Seed : null, Ads = h.Ads, Autoplay = h.Autoplay, Frames = null,
    };

    /// <summary>--record may only write a new file or one of its own recordings.</summary>
    public static string? RecordRefusal(LaunchOptions options)
    {
        var path = options.RecordPath;
        if (path == null) return null;
        if (Directory.Exists(path)) return $"--record: '{path}' is a folder; give a file in it, such as {Path.Combine(path, "run" + Replay.Extension)}";
        if (File.Exists(path) && !Replay.LooksLikeReplay(path)) return $"--record: '{path}' exists and is not a replay file; it is left as it is";
        return null;
    }

    /// <summary>Sets the engine's tape: a replay's player, or a recorder for every other run.</summary>
    public static ReplayLaunch Attach(Engine engine, LaunchOptions options, Replay? replay, int seed, DateTime startMoment, string startScene)
    {
        ReplayLaunch launch;
        if (replay != null)
        {
            var player = replay.Player();
            engine.Tape = player;
            if (!options.Headless) engine.AddSystem(player);
            launch = new ReplayLaunch(engine, options, null, player);
            engine.Log.Info($"Replaying {options.ReplayPath}: scene {replay.Header.Scene}, seed {replay.Header.Seed}, {replay.FrameCount} frames");
        }
        else
        {
            var store = engine.GetService<IPreferenceStore>();
            var recorder = new ReplayRecorder(new ReplayHeader
            {
                Seed = seed, SeedGiven = options.Seed != null, Scene = startScene, Level = options.Level, LevelGiven = options.LevelGiven,
                Truck = options.Truck, TruckGiven = options.TruckGiven, Ads = options.Ads, Autoplay = options.Autoplay,
                StartMoment = startMoment, Profile = store != null ? ReplayHeader.Snapshot(store) : new(),
            });
            engine.Tape = recorder;
            launch = new ReplayLaunch(engine, options, recorder, null);
            recorder.BetweenFrames = launch.BetweenFrames;
        }
        engine.AddSystem(launch);
        return launch;
    }

    /// <summary>Frames a replay lasts; null for a recorded run.</summary>
    public int? ReplayFrames => _player?.Replay.FrameCount;

    void IEngineSystem.SceneUnloading(Scene scene)
    {
        if (_recorder != null && IsLevel(scene)) _levelEnded = true;
    }

    private static bool IsLevel(Scene scene) => scene.FindComponent<GameManagerScript>(includeInactive: true) != null;

    /// <summary>A level ended in the frame just run: its recording, through that frame, goes to the data folder.</summary>
    private void BetweenFrames()
    {
        if (!_levelEnded) return;
        _levelEnded = false;
        KeepLastRun();
    }

    private void KeepLastRun()
    {
        try
        {
            _recorder!.WriteTo(LastRunPath, StateDigest.Of(_engine));
            _engine.Log.Debug($"The last level's recording is in {LastRunPath}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"The last level's recording could not be written to {LastRunPath}: {ex.Message}");
        }
    }

    /// <summary>At the end of the run: writes the recording, or says whether the replay ended where the recording did. Returns the exit code.</summary>
    public int Finish(int code)
    {
        var digest = StateDigest.Of(_engine);
        if (_player != null)
        {
            var replay = _player.Replay;
            if (!_options.Headless) _engine.Log.Info($"state digest: {digest}");
            if (!_player.Finished)
            {
                _engine.Log.Info($"Replay stopped after {_player.FramesPlayed} of {replay.FrameCount} frames");
                return code;
            }
            if (digest == replay.Digest)
            {
                _engine.Log.Info("Replay ended on the recorded state digest");
                return code;
            }
            _engine.Log.Warning($"Replay ended on state digest {digest}; the recording ended on {replay.Digest}");
            return code == 0 ? 1 : code;
        }
        if (_recorder == null) return code;
        if (_options.RecordPath is { } path)
        {
            try
            {
                _recorder.WriteTo(path, digest);
                _engine.Log.Info($"Recorded {_recorder.FrameCount} frames to {path}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _engine.Log.Error($"--record: the recording could not be written to {path}: {ex.Message}");
                if (code == 0) code = 1;
            }
        }
        if (IsLevel(_engine.Scene)) KeepLastRun();
        return code;
    }
}
