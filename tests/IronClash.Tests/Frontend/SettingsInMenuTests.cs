using IronClash.Game.Frontend;
using IronClash.Game.Profiles;
using IronClash.Platform.Input;
using IronClash.Platform.UI;

namespace IronClash.Tests.Frontend;

/// <summary>The settings panel in the real menu: reached by the pointer and the keys, closed by the back key.</summary>
[Collection("Game statics")]
public class SettingsInMenuTests
{
    private static MenuGame AtMenu()
    {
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
        Assert.Same(master.Button, g.Ui.FocusedButton);
        g.Engine.Input.Tap(Key.Left);
        g.Frames(1);
        g.Engine.Input.Tap(Key.Left);
        g.Frames(1);
        Assert.Equal(90, g.Profile.ReadInt(GameSettings.MasterVolumeKey, -1));
        Assert.Same(master.Button, g.Ui.FocusedButton);
        g.Engine.Input.Tap(Key.Down);
        g.Frames(1);
        Assert.Equal("MusicVolume", g.Ui.FocusedButton?.Object.Name);
        // Enter on a toggle flips it, as a click does.
        var mute = g.Mm.SettingsPanel!.GetComponentsInChildren<Toggle>().Single(t => t.Object.Name == "Mute");
        g.Ui.Focus(mute.Button);
        g.Engine.Input.Tap(Key.Enter);
        g.Frames(1);
        Assert.Equal(1, g.Profile.ReadInt(GameSettings.MuteKey, -1));
    }
}
