/*
 * Drives the real menu scene without a window and checks what a player would see, from first
 * launch to the second level of the arena. A MenuGame runs the game; the tests press buttons by
 * name, let game time pass, then read the panels, the profile, the log and the static fields that
 * carry choices from one scene to the next. Those statics decide which way the menu opens, so the
 * return tests set them before the menu is built, and Dispose resets them. The waits matter as
 * much as the presses, since several panels come in on timers.
 */
using IronClash.Game.Ads;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Scenes;
using IronClash.Platform.Core;
using IronClash.Game;

namespace IronClash.Tests.Frontend;

/// <summary>A new player's way through the menu, pressing the real buttons.</summary>
[Collection("Game statics")]
public sealed class MenuScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so flags such as
    /// DirectLS or isSecondLoad left by one test don't steer the menu of the next.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Fact]
    public void Fresh_launch_splash_loading_tap_consent_daily_reward_then_level_one_with_truck_zero()
    {
        var g = new MenuGame();
        var boot = g.Menu.Boot;
        g.Frames(2);
        Assert.True(MenuGame.Shown(boot.logo));
        Assert.False(MenuGame.Shown(boot.LoadingPanel));
        Assert.False(MenuGame.Shown(g.Mm.Object));

        // After the first 3.1 seconds the loading panel is up and the tap panel is not; after the
        // second they have changed places. Shorter waits could check before the change.
        g.Seconds(3.1);
        Assert.True(MenuGame.Shown(boot.LoadingPanel));
        Assert.False(MenuGame.Shown(boot.TapToStartPanel));
        g.Seconds(3.1);
        Assert.False(MenuGame.Shown(boot.LoadingPanel));
        Assert.True(MenuGame.Shown(boot.TapToStartPanel));

        g.Press("TapToStartPanel");
        g.Frames(2);
        Assert.True(MMController.isSecondLoad);
        Assert.True(MenuGame.Shown(g.Mm.MMPanel));
        Assert.True(MenuGame.Shown(g.Menu.Consent.dialog));
        // The clock is stopped while consent is asked. The menu items checked below must still
        // come in at time scale 0, and answering Yes sets it back to 1.
        Assert.Equal(0f, g.Engine.Clock.TimeScale);
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.ConsentOpenOnce, 0));
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.DailyOpen, 0));

        // The menu items come in behind the dialog; the daily reward waits for the answer.
        g.Seconds(3);
        Assert.All(g.Mm.MMItems, i => Assert.True(i.ActiveSelf, i.Name + " did not come in"));
        Assert.False(MenuGame.Shown(g.Mm.dailyRewardPanel));

        g.Press("ConsentHolder/Dialog/Card/Yes");
        Assert.Equal(1, g.Profile.ReadInt("setConsent", 0));
        Assert.Equal(1, g.Profile.ReadInt("showConsent", 0));
        Assert.Equal(1f, g.Engine.Clock.TimeScale);
        Assert.True(g.Engine.Log.Contains("Consent: Yes pressed Consent Given 1"));
        // Brackets the delay of the daily reward: still hidden 1.8 seconds after Yes, shown by 2.2
        // seconds.
        g.Seconds(1.8);
        Assert.False(MenuGame.Shown(g.Mm.dailyRewardPanel));
        g.Seconds(0.4);
        Assert.True(MenuGame.Shown(g.Mm.dailyRewardPanel));
        g.Press("DailyRewardPanel/Card/Close");
        Assert.False(MenuGame.Shown(g.Mm.dailyRewardPanel));

        g.Press("PlayButton");
        g.Seconds(6.5);
        Assert.True(MenuGame.Shown(g.Mm.modeSelection));
        Assert.False(MenuGame.Shown(g.Mm.MMPanel));
        g.Press("ModePanel/DemolitionArena");
        g.Seconds(0.6); // the level buttons pop in
        g.Press("DemolitionArenaLevels/Grid/Level1");
        Assert.Equal(1, ModeSelection.modeSelected);
        Assert.Equal(1, ModeSelection.daLevelNum);
        g.Seconds(3.3);
        Assert.True(MenuGame.Shown(g.Mm.CarSelectPanel));
        Assert.False(MenuGame.Shown(g.Mm.modeSelection));
        // The truck shown first has index 0, and the start button below must carry that same index
        // into CurrentCar_active for the level.
        Assert.Equal(0, swipejhaz.currentIndex);

        g.Press("CarSelectPanel/StartButton");
        Assert.Equal(0, GameManagerScript.CurrentCar_active);
        g.Seconds(7.5);
        Assert.Equal("DemolitionArena", g.Engine.Scene.Name);
        PlayOnIfTheArenaIsBuilt(g);
    }

    /// <summary>Wins level 1 of the arena the menu loaded, presses next, and lands in level 2 directly.</summary>
    private static void PlayOnIfTheArenaIsBuilt(MenuGame g)
    {
        // Kept to tell the levels apart later: both are the scene "DemolitionArena", so the name
        // alone can't show that a new one was loaded.
        var ui = g.Engine.Scene.FindComponent<UIController>(includeInactive: true);
        Assert.NotNull(ui);
        g.Seconds(1);
        g.Press("StartContinue"); // the level waits on its start panel
        g.Seconds(1);
        // Read before the win, so the reward is checked as a difference and coins already held
        // don't matter.
        int coins = g.Profile.CoinBalance();
        ui.LevelComlete();
        g.Seconds(3);
        Assert.True(MenuGame.Shown(ui.LevelCompleteP));
        Assert.Equal(2, g.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
        Assert.Equal(coins + UIController.CompletionCoins, g.Profile.CoinBalance());
        g.CloseAds();
        g.Press("Next");
        // Polls in half-second steps for at most 20 seconds and stops once the first level's
        // controller is no longer the one found. If the load never happens, the NotSame check
        // below fails instead of the loop hanging.
        for (int i = 0; i < 40 && g.Engine.Scene.FindComponent<UIController>() == ui; i++) g.Seconds(0.5);
        g.Seconds(2);
        Assert.Equal("DemolitionArena", g.Engine.Scene.Name);
        Assert.Equal(2, ModeSelection.daLevelNum);
        Assert.NotSame(ui, g.Engine.Scene.FindComponent<UIController>(includeInactive: true));
        // Counts over the engine's whole run, so a component that failed back in the menu or in
        // level 1 fails the test here too.
        Assert.Equal(0, g.Engine.ComponentFailures);
    }

    /// <summary>
    /// Six unlocked levels open the main panel; five, or no stored number at all (null leaves the
    /// key unwritten), open the mode selection.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(5, false)]
    [InlineData(null, false)]
    public void Return_with_DirectLS_new_opens_the_main_panel_at_six_levels_else_the_mode_selection(int? levels, bool mainPanel)
    {
        CrossSceneState.ResetForNewLaunch();
        // Both flags are set after the reset and before MenuGame loads the scene; freshLaunch:
        // false makes the menu start as a return within the same run.
        MMController.DirectLS_new = true;
        MMController.DirectLS = true;
        var g = new MenuGame(p => { if (levels.HasValue) p.WriteInt(ProfileKeys.LevelsUnlocked, levels.Value); p.WriteInt(ProfileKeys.ConsentOpenOnce, 1); }, freshLaunch: false);
        g.Frames(3);
        Assert.Equal(mainPanel, MenuGame.Shown(g.Mm.MMPanel));
        Assert.Equal(!mainPanel, MenuGame.Shown(g.Mm.modeSelection));
        Assert.False(MenuGame.Shown(g.Menu.Boot.Object));
        // One entry uses up one flag: DirectLS_new wins when both are set and is cleared, while
        // DirectLS stays true.
        Assert.False(MMController.DirectLS_new);
        Assert.True(MMController.DirectLS, "DirectLS waits for the next entry");
        Assert.False(MenuGame.Shown(g.Menu.Consent.dialog));
        g.Seconds(1.5);
        // Checked for the six-level row only, since the other rows have the main panel hidden.
        if (mainPanel) Assert.True(g.CanPress("PlayButton"));
    }

    [Fact]
    public void Return_with_DirectLS_skips_the_splash_and_consent_and_shows_the_main_panel()
    {
        CrossSceneState.ResetForNewLaunch();
        MMController.DirectLS = true;
        // No consent key is written to the profile here, so it is the flag that keeps the consent
        // object hidden.
        var g = new MenuGame(freshLaunch: false);
        g.Frames(3);
        Assert.True(MenuGame.Shown(g.Mm.MMPanel));
        Assert.False(MMController.DirectLS);
        Assert.False(MenuGame.Shown(g.Menu.Consent.Object));
        Assert.NotEqual(AdsWrapper.CurrentBanner.Big, g.Banner);
    }

    [Fact]
    public void Second_entry_in_a_run_without_a_flag_fades_the_disclaimer_and_opens_the_menu()
    {
        CrossSceneState.ResetForNewLaunch();
        // With neither DirectLS flag set, isSecondLoad alone picks this way in: no tap panel, and
        // a main panel still hidden after two frames but open 1.2 seconds later.
        MMController.isSecondLoad = true;
        var g = new MenuGame(freshLaunch: false);
        g.Frames(2);
        Assert.True(g.Engine.Log.Contains("this is mine error"));
        Assert.False(MenuGame.Shown(g.Mm.MMPanel));
        g.Seconds(1.2);
        Assert.True(MenuGame.Shown(g.Mm.MMPanel));
        Assert.False(MenuGame.Shown(g.Menu.Boot.TapToStartPanel));
        Assert.False(MenuGame.Shown(g.Menu.Boot.Object));
        Assert.True(g.Engine.Log.Contains("Main MEnu"));
    }

    [Fact]
    public void A_level_that_returns_to_the_menu_finds_the_kept_dialogs_once()
    {
        var g = new MenuGame();
        g.BootToMenu();
        // Taken before the reload so that the Same checks can prove the objects outlived the scene
        // change and were not built again.
        var sc = SC_Manager.SC_Instance;
        var ex = exit.instanc;
        MMController.DirectLS = true;
        g.Engine.Scenes.Load(MainMenuScene.Name);
        g.Frames(3);
        Assert.Same(sc, SC_Manager.SC_Instance);
        Assert.Same(ex, exit.instanc);
        // Inactive objects are counted too, or a hidden second copy of the dialog would go
        // unnoticed.
        Assert.Single(g.Engine.Scene.FindComponents<exit>(includeInactive: true));
        Assert.True(MenuGame.Shown(MainMenuScene.Last!.Controller.MMPanel));
        g.Seconds(1.5);
        Assert.True(g.CanPress("PlayButton"));
    }

    [Fact]
    public void Enter_taps_to_start_on_a_keyboard()
    {
        var g = new MenuGame();
        // Long enough to pass the splash and the loading panel, which the first test sees gone
        // after about 6.2 seconds; Enter is meant for the tap panel.
        g.Seconds(6.3);
        g.Engine.Input.Tap(Platform.Input.Key.Enter);
        g.Frames(2);
        Assert.True(MMController.isSecondLoad);
        Assert.True(MenuGame.Shown(g.Mm.MMPanel));
    }
}
