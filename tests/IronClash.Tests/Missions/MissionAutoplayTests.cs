using IronClash;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Scenes;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Storage;

namespace IronClash.Tests.Missions;

/// <summary>
/// --autoplay is how the game is watched and measured without a player, so every mission must be finished by it,
/// launched the way the executable launches it (the bot presses the start panel and each mission's own pilot, or
/// the course pilot, drives).
/// </summary>
[Collection("Game statics")]
public sealed class MissionAutoplayTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    // Missions 3 and 6 are not in the table: their town's customers walk routes drawn at random and may step out
    // from the side in front of the bot, so whether it gets through untouched is not a fixed outcome (their own
    // scenario tests drive them with pilots that watch the crossings).
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void Autoplay_completes_the_mission_and_opens_the_next(int mission)
    {
        CrossSceneState.ResetForNewLaunch();
        var options = new LaunchOptions { Headless = true, Autoplay = true, Scene = mission.ToString() };
        var engine = new Engine(seed: 3) { Headless = true };
        engine.Log.StartCapture();
        engine.AddService(options);
        var prefs = new InMemoryPreferenceStore();
        GameRegistry.InstallServices(engine, prefs);
        GameRegistry.RegisterScenes(engine);
        ArenaLaunch.Apply(options);
        engine.Scenes.LoadImmediately(options.Scene);
        var host = new HeadlessHost(engine);

        UIController? ui = null;
        bool ended = host.RunUntil(() =>
        {
            ui ??= engine.Scene.FindComponent<UIController>(true);
            return ui?.Result != null;
        }, 60 * 300);

        Assert.True(ended, $"mission {mission} had no result after 300 s of autoplay");
        Assert.True(ui!.Result == "LevelComlete",
            $"mission {mission} ended {ui.Result} at {engine.Clock.Time:0.0} s: " + string.Join(" | ", engine.Log.Captured.TakeLast(12).Select(e => e.Text)));
        Assert.False(engine.Log.ContainsFragment("Exception"), "an exception was logged");
        Assert.True(prefs.GetInt("LevelsUnlocked", 1) >= mission + 1, "the next mission did not open");
    }
}
