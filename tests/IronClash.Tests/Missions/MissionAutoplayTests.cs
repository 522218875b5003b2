using IronClash.Game.Level;
using IronClash.Tests.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Scenes;
using IronClash.Platform.Core;
using IronClash.Platform.Storage;
using IronClash.Game;
using IronClash.Tests.DevTools;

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

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Autoplay_completes_the_mission_and_opens_the_next(int mission)
    {
        var a = AutoplayTests.PlayWithBot(mission.ToString(), 1, frames: 0, seconds: 300);
        var ui = a.Ui;
        var engine = a.Engine;
        bool ended = ui.Result != null;

        Assert.True(ended, $"mission {mission} had no result after 300 s of autoplay");
        Assert.True(ui.Result == "LevelComlete",
            $"mission {mission} ended {ui.Result} at {engine.Clock.Time:0.0} s: " + string.Join(" | ", engine.Log.Captured.TakeLast(12).Select(e => e.Text)));
        Assert.False(engine.Log.ContainsFragment("Exception"), "an exception was logged");
        Assert.True(engine.GetService<IPreferenceStore>()!.GetInt("LevelsUnlocked", 1) >= mission + 1, "the next mission did not open");
    }

    // Death Match is a race: the bot has to beat the rivals to the flag, on the steady step and on uneven
    // frames as a window delivers them. Levels 1 and 2 race the gentle stage a newcomer starts on.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 12)]
    [InlineData(1, 29)]
    [InlineData(2, 0)]
    public void Autoplay_wins_the_gentle_death_match_and_opens_the_next_level(int level, int frames)
    {
        var a = AutoplayTests.PlayWithBot(DeathMatchScene.Name, level, frames, seconds: 180);
        var engine = a.Engine;

        Assert.True(a.Ui.Result == "DMLevelComplete",
            $"Death Match level {level} ended {a.Ui.Result ?? "without a result"} at {engine.Clock.Time:0.0} s: " + string.Join(" | ", engine.Log.Captured.TakeLast(12).Select(e => e.Text)));
        Assert.False(engine.Log.ContainsFragment("Exception"), "an exception was logged");
        Assert.Equal(level + 1, engine.GetService<IPreferenceStore>()!.GetInt("DeathMatchLevelsUnlocked", 1));
    }
}
