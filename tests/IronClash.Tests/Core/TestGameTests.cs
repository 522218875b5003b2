/*
 * Checks the scenario harness: a launch brings up the game's services on an in-memory profile, and
 * a step that fails or is never reached throws StepFailed with its name. Both tests launch an
 * arena and drive it by named steps and frames.
 */
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Input;
using IronClash.Game;

namespace IronClash.Tests.Core;

/// <summary>The scenario harness itself: the game's own boot, and failures that name their step.</summary>
[Collection("Game statics")]
public sealed class TestGameTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the test object after each test, so static state left by one launch is reset
    /// before the next.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Fact]
    public void A_launch_boots_the_games_own_services_on_an_in_memory_profile_and_plays_named_steps()
    {
        var g = TestGame.Launch("DemolitionArena", level: 1);
        UIController.tut = false; // the first-run tutorial has tests of its own
        g.Step("let the start panel come up", () => { }, frames: 2);
        g.Tap("press START", Key.Enter)
         .Until("play begins", () => g.Gm.Phase == LevelPhase.Playing, 5)
         .Until("clock reads 01:35", () => g.Gm.timerText!.Text == "01:35", 60 * 10);

        Assert.IsType<IronClash.Platform.Storage.InMemoryPreferenceStore>(g.Store);
        Assert.NotNull(g.Engine.GetService<InputBindings>());
        Assert.Empty(g.Analytics.Sinks.OfType<IronClash.Platform.Analytics.JsonLinesAnalyticsSink>());
        Assert.Equal(0, g.Engine.ComponentFailures);
    }

    [Fact]
    public void A_step_that_is_not_reached_or_fails_says_which_step_and_on_which_frame()
    {
        var g = TestGame.Launch("DemolitionArena", level: 1);
        g.Frames(5);

        // The condition is never true, so all 30 frames are used up. The frame in the message must
        // equal g.Frame as it stands after the throw.
        var late = Assert.Throws<TestGame.StepFailed>(() => g.Until("clock reads 00:22", () => false, maxFrames: 30));
        Assert.Contains("\"clock reads 00:22\"", late.Message);
        Assert.Contains("after 30 frames", late.Message);
        Assert.Contains($"frame {g.Frame}", late.Message);

        // An exception from the step's own body comes out as StepFailed, carrying both the step
        // name and the inner message.
        var wrong = Assert.Throws<TestGame.StepFailed>(() => g.Step("press START", () => Assert.Fail("no START button")));
        Assert.Contains("\"press START\"", wrong.Message);
        Assert.Contains("no START button", wrong.Message);
    }
}
