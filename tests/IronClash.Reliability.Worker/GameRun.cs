using IronClash.Game.Profiles;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Logging;
using IronClash.Platform.Storage;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using IronClash.Game;

namespace IronClash.Reliability;

/// <summary>
/// One launch of the game, headless, booted exactly as the executable boots it. Counts every log line that
/// reports an exception, and every exception that escapes a frame.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public UiSystem Ui { get; }
    public GameLog Log { get; }

    /// <summary>Exception reports: the log line (or escaped exception) with the scene it happened in.</summary>
    public List<string> Exceptions { get; } = new();

    public GameRun(LaunchOptions options, int seed, Action<Scene>? onLoaded = null)
    {
        CrossSceneState.ResetForNewLaunch();
        Log = new GameLog { MinimumLevel = LogLevel.Info };
        Log.AddSink(e =>
        {
            if (e.Text.Contains("Exception", StringComparison.Ordinal))
                Exceptions.Add($"[{Engine?.Scene.Name}] {e.Level}: {e.Text}");
        });
        Engine = IronClash.Program.Boot(options, Log, seed);
        if (onLoaded != null) Engine.Scenes.Loaded += onLoaded;
        var start = options.Scene ?? IronClash.GameRegistry.StartScene;
        IronClash.ArenaLaunch.Apply(options with { Scene = start });
        Engine.Scenes.LoadImmediately(start);
        AudioSystem.Of(Engine).OpenDevice(null);
        Host = new HeadlessHost(Engine);
        Ui = UiSystem.For(Engine);
    }

    /// <summary>One frame; an exception escaping it is recorded (the game would have crashed) and rethrown as false.</summary>
    public bool Step()
    {
        try
        {
            Host.Step();
            return true;
        }
        catch (Exception ex)
        {
            Exceptions.Add($"[{Engine.Scene.Name}] escaped the frame: {ex}");
            return false;
        }
    }

    public double Now => Engine.Clock.RealTime;

    /// <summary>The player's truck controls, when a truck is being driven in this scene.</summary>
    public VehicleInputReader? PlayerReader()
    {
        foreach (var o in Engine.Scene.FindAllWithTag("Player"))
        {
            var reader = o.GetComponentInParent<VehicleInputReader>() ?? o.GetComponentInChildren<VehicleInputReader>();
            if (reader != null && reader.IsActiveAndEnabled) return reader;
        }
        return null;
    }

    public void Dispose() => (Engine.GetService<IPreferenceStore>() as IDisposable)?.Dispose();
}
