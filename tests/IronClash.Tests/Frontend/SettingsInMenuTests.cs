/*
 * Checks who gets the keys while settings are open, in the menu and over a paused level. The menu
 * tests start from AtMenu, which brings the game to a main panel free of dialogs; the level tests
 * start an arena and go through its pause panel. Panels stack, and the back key must close only
 * the topmost: settings before the exit dialog, the bindings page before settings, settings before
 * pause. Changes are checked both in the profile and in their effect.
 */
using IronClash.Game.Frontend;
using IronClash.Game.Profiles;
using IronClash.Game.Level;
using IronClash.Platform.Input;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Tests.Frontend;

/// <summary>The settings panel in the real menu: reached by the pointer and the keys, closed by the back key.</summary>
[Collection("Game statics")]
public class SettingsInMenuTests
{
    private static MenuGame AtMenu()
    {
        // With both keys already 1, neither the consent dialog nor the daily reward stands between
        // the test and the settings button.
        var g = new MenuGame(p => { p.WriteInt(ProfileKeys.ConsentOpenOnce, 1); p.WriteInt(ProfileKeys.DailyOpen, 1); });
        g.BootToMenu();
        g.Seconds(1.5);
        return g;
    }

    [Fact]
    public void The_back_key_closes_the_settings_and_leaves_the_exit_dialog_shut()
    {
        var g = AtMenu();
        g.Press("SettingsButton");
        g.Seconds(0.5);
        Assert.True(MenuGame.Shown(g.Mm.SettingsPanel));
        g.Engine.Input.Tap(Key.Escape);
        g.Seconds(0.6);
        Assert.False(MenuGame.Shown(g.Mm.SettingsPanel));
        // One press must not do two things: the settings panel takes it, and the exit dialog must
        // not react to the same tap.
        Assert.False(exit.instanc!.exitcall);
        Assert.Equal(1f, g.Engine.Clock.TimeScale);
        // With the panel shut the back key is the exit dialog's again.
        g.Engine.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.True(exit.instanc!.exitcall);
    }

    [Fact]
    public void The_keys_reach_a_slider_change_it_and_move_on_down_the_panel()
    {
        var g = AtMenu();
        g.Press("SettingsButton");
        g.Seconds(0.5);
        var master = g.Mm.SettingsPanel!.GetComponentsInChildren<Slider>().Single(s => s.Object.Name == "MasterVolume");
        // The first key shows where the focus is: the panel opens on its first row.
        g.Engine.Input.Tap(Key.Down);
        g.Frames(1);
        // Down did not move on to the second row, because nothing had the focus yet; the first
        // press only places it.
        Assert.Same(master.Button, g.Ui.FocusedButton);
        g.Engine.Input.Tap(Key.Left);
        g.Frames(1);
        g.Engine.Input.Tap(Key.Left);
        g.Frames(1);
        // Two presses of 5 each take the volume from 100 to 90. The default of -1 would show that
        // nothing was stored.
        Assert.Equal(90, g.Profile.ReadInt(GameSettings.MasterVolumeKey, -1));
        Assert.Same(master.Button, g.Ui.FocusedButton);
        g.Engine.Input.Tap(Key.Down);
        g.Frames(1);
        Assert.Equal("MusicVolume", g.Ui.FocusedButton?.Object.Name);
        // Enter on a toggle flips it, as a click does.
        var mute = g.Mm.SettingsPanel!.GetComponentsInChildren<Toggle>().Single(t => t.Object.Name == "Mute");
        // Focus is set directly, so the test doesn't depend on how many rows lie between the
        // sliders and the toggle.
        g.Ui.Focus(mute.Button);
        g.Engine.Input.Tap(Key.Enter);
        g.Frames(1);
        Assert.Equal(1, g.Profile.ReadInt(GameSettings.MuteKey, -1));
    }
}

/// <summary>The settings panel over a level's pause panel.</summary>
[Collection("Game statics")]
public class SettingsInLevelTests : IDisposable
{
    /// <summary>
    /// Starting an arena fills statics that would otherwise reach the next test.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Fact]
    public void Pause_then_settings_changes_apply_in_the_level_and_the_back_key_returns_to_the_pause_panel()
    {
        var a = Level.ArenaSceneTests.Start("DemolitionArena", 1);
        var ui = UiSystem.For(a.Engine);
        Assert.True(ui.ClickByName("PauseB"));
        a.Host.RunFrames(2);
        // Looked up inside the pause panel, so a button of the same name elsewhere in the scene
        // can't be pressed by mistake.
        Assert.True(ui.Click(a.Ui.PausePanel!.GetComponentsInChildren<Button>().Single(b => b.Object.Name == "Settings")));
        a.Host.AdvanceSeconds(0.5);
        var panel = a.Scene.FindComponent<SettingsMenu>()!;
        Assert.True(panel.Object.ActiveInHierarchy);
        Assert.True(ui.ClickByName("ChaseDistance"));
        a.Host.RunFrames(1);
        Assert.Equal(1, a.Profile.ReadInt(GameSettings.ChaseFarKey, 0));
        var chase = a.Scene.FindComponents<Platform.Vehicles.FollowCamera>().First();
        // The click must reach the live camera as well as the profile, while the level is still
        // paused.
        Assert.True(chase.Distance > 10f, $"chase distance {chase.Distance}");

        a.Engine.Input.Tap(Key.Escape);
        a.Host.AdvanceSeconds(0.5);
        Assert.False(panel.Object.ActiveInHierarchy);
        Assert.True(MenuGame.Shown(a.Ui.PausePanel));
        // Closing settings goes back one step only: the level stays paused with the clock at 0.
        Assert.Equal(0f, a.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_controls_entry_opens_the_bindings_page_over_the_settings_and_the_back_key_closes_only_the_page()
    {
        var a = Level.ArenaSceneTests.Start("DemolitionArena", 1);
        var ui = UiSystem.For(a.Engine);
        ui.ClickByName("PauseB");
        a.Host.RunFrames(2);
        ui.Click(a.Ui.PausePanel!.GetComponentsInChildren<Button>().Single(b => b.Object.Name == "Settings"));
        a.Host.AdvanceSeconds(0.5);
        var settings = a.Scene.FindComponent<SettingsMenu>()!;
        Assert.True(ui.Click(settings.ControlsButton));
        a.Host.RunFrames(2);
        Assert.True(ControlsPage.IsOpenIn(a.Engine));
        a.Engine.Input.Tap(Key.Escape);
        a.Host.RunFrames(2);
        Assert.False(ControlsPage.IsOpenIn(a.Engine));
        // The same tap must not fall through to the settings panel underneath.
        Assert.True(settings.Object.ActiveInHierarchy);
    }
}
