/*
 * Starts a scene by name with play switched off and compares the text of its LevelLine label with
 * the full expected title. The numbered scenes must show their own number, and Death Match its
 * level number instead.
 */
using IronClash;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.UI;
using IronClash.Tests.Level;
using IronClash.Game;

namespace IronClash.Tests.Missions;

/// <summary>The start panel names a numbered level by its number, never by its place in the scene list.</summary>
[Collection("Game statics")]
public sealed class StartPanelTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Theory]
    [InlineData("1", "MISSION 1  -  QUARRY RUN")]
    [InlineData("2", "MISSION 2  -  DEPOT HAND-OVER")]
    [InlineData("3", "MISSION 3  -  TOWN DELIVERY")]
    [InlineData("5", "MISSION 5  -  STUNT YARD")]
    [InlineData("6", "MISSION 6  -  THE LAST RUN")]
    [InlineData("DeathMatch", "DEATH MATCH  -  LEVEL 1")]
    public void The_level_line_shows_the_mission_and_not_the_build_index(string scene, string expected)
    {
        // The lookup includes inactive objects, so this checks the label's text and not whether
        // its panel is visible.
        var a = ArenaSceneTests.Start(scene, 1, play: false);
        var line = a.Scene.FindObject("LevelLine", includeInactive: true)!.GetComponent<Label>()!;
        Assert.Equal(expected, line.Text);
        Assert.Equal(0, a.Engine.ComponentFailures);
    }
}
