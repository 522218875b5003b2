using IronClash.Platform.Analytics;
using IronClash.Platform.Core;
using IronClash.Game.Level;

namespace IronClash.Game.Level;

/// <summary>
/// The game's analytics events. The per-mode level events follow the active scene: "DemolitionArena",
/// "WhirlPool" and "DeathMatch" send them; any other scene sends none. Completion events spell two mode
/// names differently from the other events ("LevelProgression_WhirlPool", "LevelProgression_DeathRace"):
/// they are different events.
/// </summary>
public sealed class AnalyticsCustomCallings : Component
{
    public static string DemolitionScene => GameModes.Demolition.Scene;
    public static string WhirlPoolScene => GameModes.WhirlPool.Scene;
    public static string DeathMatchScene => GameModes.DeathMatch.Scene;

    /// <summary>Scene-bound: the generic level-start event.</summary>
    public void LevelStartCall()
    {
        Log.Debug("LevelStartCall");
        AnalyticsService.For(Engine).LogEvent("LevelProgression", "Started", "Level1");
    }

    /// <summary>The per-mode event name and level number of the active scene, or null outside the three arenas.</summary>
    public static (string Event, int Level)? ModeOf(string sceneName) =>
        GameModes.Of(sceneName) is { } mode ? (mode.ProgressionEvent, mode.Level) : null;

    private static void ModeEvent(Engine engine, string parameter)
    {
        var mode = ModeOf(engine.Scene.Name);
        if (mode == null) return;
        AnalyticsService.For(engine).LogEvent(mode.Value.Event, parameter, "Level" + mode.Value.Level);
    }

    public static void LevelStarted(Engine engine) => ModeEvent(engine, "Started");
    public static void LevelPaused(Engine engine) => ModeEvent(engine, "Paused");
    public static void LevelRestart(Engine engine) => ModeEvent(engine, "Restart");
    public static void LevelNext(Engine engine) => ModeEvent(engine, "Next");

    /// <summary>A failed level: the engine event with the scene's name first, then the per-mode event.</summary>
    public static void LevelFailed(Engine engine)
    {
        AnalyticsService.For(engine).CustomEvent("LevelFailed" + engine.Scene.Name);
        ModeEvent(engine, "Failed");
    }

    /// <summary>A level completed through the results' completion: always the Demolition event.</summary>
    public static void LevelCompleteDemolition(Engine engine) => Completed(engine, GameModes.Demolition);
    public static void WhirlPoolCompleted(Engine engine) => Completed(engine, GameModes.WhirlPool);
    public static void DeathMatchCompleted(Engine engine) => Completed(engine, GameModes.DeathMatch);

    private static void Completed(Engine engine, GameMode mode) =>
        AnalyticsService.For(engine).LogEvent(mode.CompletedEvent, "Completed", "Level" + mode.Level);

    /// <summary>The pause event without parameters, named by the scene's build index.</summary>
    public static void PauseClicked(Engine engine)
    {
        AnalyticsService.For(engine).LogEvent("Level" + engine.Scene.BuildIndex + ": PauseClicked");
        engine.Log.Debug("Pause");
    }

    public static void MainmenuStarted(Engine engine) => AnalyticsService.For(engine).CustomEvent("Mainmenu Started");

    public static void RatingChosen(Engine engine, int stars) => AnalyticsService.For(engine).CustomEvent("Rating Ingame : " + stars);
}
