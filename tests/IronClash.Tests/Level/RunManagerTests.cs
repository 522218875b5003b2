/*
 * Plays a level in a small fixture by stepping frames or seconds, and reads the outcome from the
 * clock text, panel flags, log, time scale and saved profile. Level ends are reached two ways:
 * through the manager, whose kills, clock and StartSequence run timed sequences, and through
 * direct calls to the result methods on Ui. Where a scene needs more objects or other values, the
 * extra callback supplies them before play is stepped. Results stop the game clock, so a test that
 * waits beyond one sets the time scale back to 1 first.
 */
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>
/// Shares one xUnit collection with the other tests that touch the game's statics, because classes
/// in a collection do not run in parallel.
/// </summary>
[Collection("Game statics")]
public sealed class RunManagerTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test case, also after a failed assertion, so a broken test still
    /// resets the cross-scene state for the next one.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    // ---- the clock -----------------------------------------------------------------------------------

    [Fact]
    public void A_30_second_clock_warns_at_00_22_and_fails_at_00_00()
    {
        var f = new LevelFixture(clock: 30);
        f.Frames(1);
        Assert.Equal("00:29", f.Clock.Text); // it shows 00:30 until the first frame's time is taken off
        Assert.True(f.RunUntilClock("00:23"));
        // Off at 00:23 and on at 00:22 pins the threshold to one second from both sides.
        Assert.False(f.Tick.ActiveSelf);
        Assert.True(f.RunUntilClock("00:22", 120));
        Assert.True(f.Tick.ActiveSelf);
        Assert.True(f.ExtraTime.ActiveSelf);
        Assert.True(f.Gm.TimeLowSoundStarted);

        Assert.True(f.RunUntilClock("00:00"));
        Assert.False(f.Gm.allowTimer);          // the level failed the frame the display read 00:00
        Assert.False(f.Tick.ActiveSelf);
        Assert.True(f.Gm.HasEnded);
        // The two waits place the checks at 1.9 s and 2.1 s after the failure, on either side of
        // the delay.
        f.Seconds(1.9);
        Assert.False(f.FailedP.ActiveSelf);     // the failure shows after 2 s
        f.Seconds(0.2);
        Assert.True(f.FailedP.ActiveSelf);
        Assert.Equal("LevelFailed", f.Ui.Result);
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_display_starts_at_the_scene_value_and_stands_still_at_time_scale_0()
    {
        // With the timer off during the first frame nothing is subtracted; otherwise the display
        // would already read 00:29.
        var f = new LevelFixture(clock: 30, extra: (fx, s) => fx.Gm.allowTimer = false);
        f.Frames(1);
        Assert.Equal("00:30", f.Clock.Text);
        f.Gm.allowTimer = true;
        f.Engine.Clock.TimeScale = 0;
        // The timer is allowed again here, so only the zero time scale can hold the clock. Exact
        // equality with 30 shows that not even a fraction was taken off.
        f.Seconds(5);
        Assert.Equal(30f, f.Gm.Level_clockTime);
        Assert.Equal("00:30", f.Clock.Text);
        f.Engine.Clock.TimeScale = 1;
        // 30 less about 1.05 s leaves about 28.95, and the display drops the fraction, hence
        // 00:28.
        f.Seconds(1.05);
        Assert.Equal("00:28", f.Clock.Text);
    }

    [Fact]
    public void Extra_time_at_00_15_hides_the_offer_and_rearms_the_warning()
    {
        var f = new LevelFixture(clock: 30);
        Assert.True(f.RunUntilClock("00:15"));
        Assert.True(f.Tick.ActiveSelf);
        // While 00:15 shows, the clock holds between 15 and 16 s, so ten more gives 25 and a
        // fraction. That is above the warning threshold, so the tick and the offer must both go
        // away.
        f.Gm.UpdateTime(10);
        Assert.Equal("00:25", f.Clock.Text);
        Assert.False(f.Tick.ActiveSelf);
        Assert.False(f.ExtraTime.ActiveSelf);
        // Counting down through 00:23 and 00:22 a second time shows that the warning can fire more
        // than once in a level.
        Assert.True(f.RunUntilClock("00:23"));
        Assert.False(f.Tick.ActiveSelf);
        Assert.True(f.RunUntilClock("00:22", 120));
        Assert.True(f.Tick.ActiveSelf);
        Assert.True(f.ExtraTime.ActiveSelf);
    }

    /// <summary>
    /// Minutes are not capped and do not roll over into hours: 75 s is 1 × 60 + 15, or 01:15, while
    /// 6000 s gives three-digit minutes.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(9, "00:09")]
    [InlineData(75, "01:15")]
    [InlineData(600, "10:00")]
    [InlineData(6000, "100:00")]
    public void The_clock_text_has_two_digit_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, GameManagerScript.ClockText(seconds));

    // ---- kills and the end guard --------------------------------------------------------------------

    [Fact]
    public void The_last_kill_in_WhirlPool_stops_the_clock_and_a_failure_inside_the_6_s_changes_nothing()
    {
        var f = new LevelFixture("WhirlPool");
        f.Gm.Total_Enemies = 2;
        f.Frames(2);
        f.Gm.IncreamentEnemies();
        Assert.True(f.Gm.allowTimer);
        // This kill brings the count to Total_Enemies, which stops the clock at once, although the
        // panel is still seconds away.
        f.Gm.IncreamentEnemies();
        Assert.False(f.Gm.allowTimer);
        Assert.True(f.Engine.Log.Contains("CallComplete"));
        var clock = f.Gm.Level_clockTime;
        f.Seconds(3);
        Assert.Equal(clock, f.Gm.Level_clockTime);
        // Asked for 3 s into the wait, a failure that was let in would show its panel after 2 s,
        // at about 5 s. The checks at 5.9 s would catch it.
        f.Gm.StartSequence(f.Gm.LevelFailed(), "LevelFailed");
        f.Seconds(2.9);
        Assert.False(f.CompleteP.ActiveSelf);
        Assert.False(f.FailedP.ActiveSelf);
        f.Seconds(0.2);
        Assert.True(f.CompleteP.ActiveSelf);
        Assert.Equal("WPLevelComplete", f.Ui.Result);
        // The game clock is set running again so that a failure still waiting in the background
        // would have time to show.
        f.Engine.Clock.TimeScale = 1;
        f.Seconds(3);
        Assert.False(f.FailedP.ActiveSelf);
    }

    /// <summary>
    /// The expected strings are the result names that Ui records and must match letter for letter,
    /// spelling included. The numbered mission ends in the same result as DemolitionArena.
    /// </summary>
    [Theory]
    [InlineData("DemolitionArena", "LevelComlete")]
    [InlineData("WhirlPool", "WPLevelComplete")]
    [InlineData("DeathMatch", "DMLevelComplete")]
    [InlineData("5", "LevelComlete")]
    public void The_last_kill_picks_the_completion_by_scene(string scene, string result)
    {
        var f = new LevelFixture(scene);
        f.Gm.Total_Enemies = 1;
        f.Frames(1);
        f.Gm.IncreamentEnemies();
        f.Seconds(6.05);
        Assert.Equal(result, f.Ui.Result);
    }

    [Theory]
    [InlineData(0, 1)]  // a level with no enemies is never completed by kills
    [InlineData(2, 3)]  // kills past the target start nothing
    public void Only_the_kill_that_equals_the_target_completes(int total, int kills)
    {
        // With a target of 2 and three kills, the second kill equals the target and logs
        // CallComplete. The third still raises EnemiesKilled to 3 but logs nothing more. With a
        // target of 0, the first kill already makes the count 1, so the two never match.
        var f = new LevelFixture();
        f.Gm.Total_Enemies = total;
        f.Frames(1);
        for (int i = 0; i < kills; i++) f.Gm.IncreamentEnemies();
        Assert.Equal(total == 0 ? 0 : 1, f.Engine.Log.Count("CallComplete"));
        Assert.Equal(kills, f.Gm.EnemiesKilled);
        f.Seconds(6.1);
        Assert.Equal(total == 0 ? null : "LevelComlete", f.Ui.Result);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // a last kill by an explosive leaves the camera alone
    public void The_last_kill_turns_on_the_cinematic_camera_only_while_CameraActive(bool cameraActive, bool cinematic)
    {
        IronClash.Platform.Vehicles.FollowCamera cam = null!;
        // The callback hands the new camera out through the captured local, so the assertion can
        // look at the same component the manager uses.
        var f = new LevelFixture(extra: (fx, s) =>
        {
            cam = s.CreateObject("Main Camera").AddComponent<IronClash.Platform.Vehicles.FollowCamera>();
            fx.Gm.rccamera = cam;
            fx.Gm.CameraActive = cameraActive;
            fx.Gm.Total_Enemies = 1;
        });
        f.Frames(1);
        f.Gm.IncreamentEnemies();
        Assert.Equal(cinematic, cam.Cinematic);
    }

    [Fact]
    public void The_camera_cut_shows_the_showcase_camera_for_4_s()
    {
        SceneObject cam = null!, show = null!;
        var f = new LevelFixture(extra: (fx, s) =>
        {
            cam = s.CreateObject("Main Camera");
            fx.Gm.rccamera = cam.AddComponent<IronClash.Platform.Vehicles.FollowCamera>();
            show = s.CreateObject("ShowCam");
            // The showcase camera starts switched off, so finding it active later proves that the
            // cut turned it on.
            show.SetActive(false);
            fx.Gm.ShowCam = show;
        });
        f.Frames(1);
        f.Gm.Active2ndcamera();
        // The cut must be showing 1.05 s after the call and be over at 5.05 s. In between, the
        // main camera and the in-game UI are off, and both have to come back.
        f.Seconds(1.05);
        Assert.False(cam.ActiveSelf);
        Assert.True(show.ActiveSelf);
        Assert.False(f.Ui.InGameUI!.ActiveSelf);
        f.Seconds(4);
        Assert.True(cam.ActiveSelf);
        Assert.False(show.ActiveSelf);
        Assert.True(f.Ui.InGameUI!.ActiveSelf);
    }

    [Fact]
    public void The_first_end_sequence_wins_and_hides_TimerTick()
    {
        var f = new LevelFixture();
        f.Frames(1);
        // The tick is switched on by hand because the clock is nowhere near its warning; otherwise
        // finding it off at the end would prove nothing.
        f.Tick.SetActive(true);
        // All three are started before another frame runs, so the order of the calls alone decides
        // the winner. The balance of 1000 is the pay for a single completion.
        f.Gm.StartSequence(f.Gm.LevelComplete(), "LevelComplete");
        f.Gm.StartSequence(f.Gm.LevelFailed(), "LevelFailed");
        f.Gm.StartSequence(f.Gm.LevelCompleteDirect(0.5f), "LevelCompleteDirect");
        f.Seconds(2.05);
        Assert.Equal("LevelComlete", f.Ui.Result);
        Assert.False(f.Tick.ActiveSelf);
        Assert.Equal(1000, f.Profile.CoinBalance());
    }

    [Fact]
    public void The_reset_button_locks_for_2_s_and_rights_the_truck_keeping_its_heading()
    {
        SceneObject truck = null!, reset = null!;
        var f = new LevelFixture(extra: (fx, s) =>
        {
            truck = s.CreateObject("Truck");
            truck.Transform.Position = new System.Numerics.Vector3(4, 2, -3);
            // The truck is pitched and rolled as well as turned, so the reset has something to
            // undo on X and Z and a heading to keep on Y.
            truck.Transform.EulerAngles = new System.Numerics.Vector3(30, 70, 160);
            reset = s.CreateObject("ResetB");
            reset.AddComponent<Button>();
            fx.Gm.ResetB = reset;
            fx.Gm.Vehicle = truck;
        });
        f.Frames(1);
        f.Gm.RCar();
        var button = reset.GetComponent<Button>()!;
        Assert.False(button.Interactable);
        var p = truck.Transform.Position;
        // The reset lifts the truck one unit, from 2 to 3, and leaves X where it was.
        Assert.Equal(3f, p.Y, 3);
        Assert.Equal(4f, p.X, 3);
        var e = truck.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
        // The expected heading goes through a quaternion and back because one rotation can be
        // written as different Euler angles, so the Y read back need not be 70. Wrap brings both
        // sides into the same range before comparing.
        Assert.Equal(EulerMath.Wrap(EulerMath.ToEuler(EulerMath.FromEuler(30, 70, 160)).Y), EulerMath.Wrap(e.Y), 2);
        f.Seconds(1.9);
        Assert.False(button.Interactable);
        f.Seconds(0.2);
        Assert.True(button.Interactable);
    }

    // ---- results: one per level ---------------------------------------------------------------------

    [Fact]
    public void A_race_finish_after_the_end_changes_nothing()
    {
        var f = new LevelFixture("DeathMatch");
        ModeSelection.dmLevelNum = 1;
        f.Frames(1);
        // These calls go to Ui without passing through the manager, so the results themselves must
        // refuse a second ending. Level 1 won once pays 1000 and records 2 as unlocked, and the
        // repeat and the failure alter neither.
        f.Ui.DMLevelComplete();
        f.Ui.DMLevelComplete();
        f.Ui.LevelFailed();
        Assert.Equal(1000, f.Profile.CoinBalance());
        Assert.Equal(2, f.Profile.ReadInt(ProfileKeys.DeathMatchLevelsUnlocked, 0));
        Assert.True(f.CompleteP.ActiveSelf);
        Assert.False(f.FailedP.ActiveSelf);
        Assert.Equal("DMLevelComplete", f.Ui.Result);
    }

    [Fact]
    public void A_kill_zone_failure_first_blocks_a_later_completion()
    {
        var f = new LevelFixture();
        f.Frames(1);
        f.Ui.LevelFailed();
        f.Ui.LevelComlete();
        Assert.Equal(0, f.Profile.CoinBalance());
        Assert.False(f.CompleteP.ActiveSelf);
        Assert.True(f.FailedP.ActiveSelf);
    }

    /// <summary>
    /// The unlocked value becomes the larger of its old value and the level plus one, capped at 10.
    /// Unlocked 4 with level 2 won compares 4 with 3 and stays at 4; with level 4 won it compares 4
    /// with 5 and moves to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]    // fresh profile: level 1 opens level 2
    [InlineData(4, 2, 4)]    // a replay opens nothing
    [InlineData(4, 4, 5)]
    [InlineData(9, 9, 10)]
    [InlineData(10, 10, 10)] // never above 10
    public void Completion_opens_the_next_level_and_pays_1000(int unlocked, int level, int after)
    {
        var f = new LevelFixture();
        ModeSelection.daLevelNum = level;
        f.Profile.WriteInt(ProfileKeys.LevelsUnlocked, unlocked);
        f.Frames(1);
        f.Ui.LevelComlete();
        Assert.Equal(after, f.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
        Assert.Equal(1000, f.Profile.CoinBalance());
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
        Assert.False(f.Ui.InGameUI!.ActiveSelf);
    }
}
