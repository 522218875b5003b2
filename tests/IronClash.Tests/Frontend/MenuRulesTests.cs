/*
 * Drives the real menu scene without a window and checks what the player would see, what the
 * profile stores, which banner is up and which scene loads. Each test starts a MenuGame, usually
 * through AtMenu or AtGarage, which fill the in-memory profile before launch and then play through
 * the boot steps. Tests then press buttons by path or call controllers directly, advance time, and
 * assert just before and just after each delay. Mode, level and carousel choices live in static
 * fields shared by the whole process, so the class belongs to a collection, whose tests xUnit does
 * not run in parallel, and resets cross-scene state after each case.
 */
using System.Numerics;
using IronClash.Game.Ads;
using IronClash.Game.Content;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Scenes;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Tests.Frontend;

/// <summary>The edge cases of the boot overlay, the menu's panels and its rules, on the real menu scene.</summary>
[Collection("Game statics")]
public sealed class MenuRulesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, even when an
    /// assertion failed, so this runs between the rows of a theory too.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// Reaches a menu with neither the consent dialog nor the daily reward in the way. The two
    /// flags are written before the caller's own preparation runs, so a caller can still overwrite
    /// them. The extra 1.5 seconds come on top of the boot steps, and the delays measured in the
    /// tests start after them.
    /// </summary>
    private static MenuGame AtMenu(Action<ProfileStore>? prepare = null)
    {
        var g = new MenuGame(p => { p.WriteInt(ProfileKeys.ConsentOpenOnce, 1); p.WriteInt(ProfileKeys.DailyOpen, 1); prepare?.Invoke(p); });
        g.BootToMenu();
        g.Seconds(1.5);
        return g;
    }

    // ---- boot and consent --------------------------------------------------------------------

    [Theory]
    [InlineData("Decline")]
    [InlineData("PrivacyPolicy")]
    [InlineData("No")]
    public void Second_launch_shows_no_consent_whatever_the_first_answer(string answer)
    {
        // No preparation here: the consent flags must be missing for the dialog to come up and its
        // buttons to be pressable.
        var first = new MenuGame();
        first.BootToMenu();
        first.Press("ConsentHolder/Dialog/Card/" + answer);
        // Each MenuGame has its own in-memory store, so a second launch has to be imitated by
        // copying the answer across. A flag the first launch never wrote is read as 0 and reaches
        // the second profile as a stored 0.
        var keys = new[] { ProfileKeys.ConsentOpenOnce, ProfileKeys.ShowConsent, ProfileKeys.SetConsent }
            .ToDictionary(k => k, k => first.Profile.ReadInt(k, 0));

        var second = new MenuGame(p => { foreach (var (k, v) in keys) p.WriteInt(k, v); });
        second.BootToMenu();
        Assert.False(MenuGame.Shown(second.Menu.Consent.Object));
        // A scale of 1 shows that the second launch was not left paused behind a dialog nobody can
        // see.
        Assert.Equal(1f, second.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// Declining is not final: the dialog closes with showConsent at 0 and the clock running, and a
    /// later ShowConsentDialog call can still collect a yes.
    /// </summary>
    [Fact]
    public void Decline_then_show_again_then_yes_stores_consent()
    {
        var g = new MenuGame();
        g.BootToMenu();
        var c = g.Menu.Consent;
        g.Press("ConsentHolder/Dialog/Card/Decline");
        Assert.False(MenuGame.Shown(c.dialog));
        Assert.Equal(0, g.Profile.ReadInt("showConsent", 0));
        Assert.Equal(1f, g.Engine.Clock.TimeScale);
        Assert.True(g.Engine.Log.Contains("Consent: Decline pressed Consent Given 0"));
        c.ShowConsentDialog();
        Assert.True(MenuGame.Shown(c.dialog));
        g.Press("ConsentHolder/Dialog/Card/Yes");
        Assert.Equal(1, g.Profile.ReadInt("setConsent", 0));
    }

    /// <summary>
    /// Opening the policy stores the same flag that marks the question as answered, yet the player
    /// can still choose because the dialog stays up. The link is checked in the opener's list, so
    /// the test needs no browser.
    /// </summary>
    [Fact]
    public void Privacy_policy_counts_as_answered_and_keeps_the_dialog_up()
    {
        var g = new MenuGame();
        g.BootToMenu();
        g.Press("ConsentHolder/Dialog/Card/PrivacyPolicy");
        Assert.Equal(1, g.Profile.ReadInt("showConsent", 0));
        Assert.True(MenuGame.Shown(g.Menu.Consent.dialog));
        Assert.Contains(g.Menu.Consent.PrivacyPolicy, Platform.Analytics.UrlOpener.For(g.Engine).Opened);
    }

    // ---- main menu -----------------------------------------------------------------------------

    [Fact]
    public void Play_waits_four_real_seconds_behind_the_loading_panel_with_the_big_banner()
    {
        // Time since the press at each check: 1.1 s loading panel, 1.4 s big banner, 4.9 s still
        // no mode selection, 6.3 s mode selection, 6.6 s small banner.
        var g = AtMenu();
        g.Press("PlayButton");
        g.Seconds(1.1);
        Assert.True(MenuGame.Shown(g.Mm.loading));
        Assert.False(MenuGame.Shown(g.Mm.MMPanel));
        // The four seconds are real time: a slowed game clock does not stretch them.
        g.Engine.Clock.TimeScale = 0.25f;
        // This step and the next run 3.8 s at quarter speed, worth only 0.95 s of game time. A
        // wait on the game clock would have gained about 2.4 s of its four by the time the mode
        // selection is checked, and that check would fail.
        g.Seconds(0.3);
        Assert.Equal(AdsWrapper.CurrentBanner.Big, g.Banner);
        g.Seconds(3.5);
        g.Engine.Clock.TimeScale = 1f;
        Assert.False(MenuGame.Shown(g.Mm.modeSelection));
        g.Seconds(1.4);
        Assert.True(MenuGame.Shown(g.Mm.modeSelection));
        Assert.False(MenuGame.Shown(g.Mm.loading));
        g.Seconds(0.3);
        Assert.Equal(AdsWrapper.CurrentBanner.Smart, g.Banner);
    }

    /// <summary>
    /// The checks bracket the delays. One second plus five ends at 6.0 s, and the final second at
    /// about 7.0 s, so the menu must still be there at 5.9 s and 6.7 s and the level must be loaded
    /// at 7.3 s.
    /// </summary>
    [Fact]
    public void Whirlpool_start_loads_after_one_second_five_real_seconds_an_interstitial_and_one_more()
    {
        var g = AtMenu(p => p.WriteInt(ProfileKeys.LevelsUnlocked, 6));
        // Mode 2 is the value WPLoadLevel stores. Setting it directly skips the level choice, and
        // TransportMissionActive picks the scene from it.
        ModeSelection.modeSelected = 2;
        g.Mm.CarSelectPanel!.SetActive(true);
        g.Mm.TransportMissionActive();
        g.Seconds(1.1);
        Assert.True(MenuGame.Shown(g.Mm.loading));
        Assert.True(g.Engine.Log.Contains("Loading 1"));
        g.Seconds(4.8);
        Assert.Equal(MainMenuScene.Name, g.Engine.Scene.Name);
        g.Seconds(0.3);
        g.Seconds(0.5);
        Assert.Equal(MainMenuScene.Name, g.Engine.Scene.Name);
        g.Seconds(0.6);
        Assert.Equal("WhirlPool", g.Engine.Scene.Name);
    }

    [Fact]
    public void No_scene_to_load_brings_the_player_back_to_the_mode_selection_with_the_small_banner()
    {
        var g = AtMenu();
        // Mode 0 matches none of the three modes, so the start sequence ends with nothing to load.
        // Eight seconds is longer than the whole sequence of about seven, so the menu must have
        // recovered by then.
        ModeSelection.modeSelected = 0;
        g.Mm.CarSelectPanel!.SetActive(true);
        g.Mm.TransportMissionActive();
        g.Seconds(8);
        Assert.Equal(MainMenuScene.Name, g.Engine.Scene.Name);
        Assert.True(MenuGame.Shown(g.Mm.modeSelection));
        Assert.False(MenuGame.Shown(g.Mm.loading));
        Assert.False(MenuGame.Shown(g.Mm.CarSelectPanel));
        Assert.Equal(AdsWrapper.CurrentBanner.Smart, g.Banner);

        // A numbered level whose scene is not in this build ends the same way.
        g.Mm.MMPanel!.SetActive(false);
        // The level number itself becomes the scene name, which is why the log quotes "99". The
        // main panel is hidden first so that the mode selection has to be brought back by the
        // failed load.
        g.Mm.LoadLevel(99);
        g.Seconds(3);
        Assert.True(MenuGame.Shown(g.Mm.modeSelection));
        Assert.True(g.Engine.Log.ContainsFragment("cannot load \"99\""));
    }

    [Fact]
    public void BackToModeS_swaps_after_one_second_without_a_fade()
    {
        var g = AtMenu();
        // Puts the panels in the state they have in the garage without walking through a level
        // choice. The one frame that follows lets the change take effect before the press looks
        // for visible buttons.
        g.Mm.modeSelection!.SetActive(false);
        g.Mm.CarSelectPanel!.SetActive(true);
        g.Frames(1);
        g.Press("CarSelectPanel/Back");
        g.Frames(1);
        Assert.False(g.Mm.FadePanel!.ActiveSelf);
        // About 0.9 s after the press the old panel must still be up, and 0.2 s later the swap
        // must be done. The fade panel is checked before and after because a fade would switch it
        // on.
        g.Seconds(0.9);
        Assert.True(MenuGame.Shown(g.Mm.CarSelectPanel));
        g.Seconds(0.2);
        Assert.False(MenuGame.Shown(g.Mm.CarSelectPanel));
        Assert.True(MenuGame.Shown(g.Mm.modeSelection));
        Assert.False(g.Mm.FadePanel!.ActiveSelf);
    }

    [Fact]
    public void LowQ_then_HighQ_stores_high_and_the_buttons_follow_the_stored_choice_on_the_next_visit()
    {
        var g = AtMenu();
        g.Press("SettingsButton");
        g.Seconds(0.5);
        g.Press("SettingsPanel/Card/LowQ");
        // The fallback given to ReadInt is the opposite of the expected value, so a key that was
        // never written fails the check instead of passing by default. The same habit is used for
        // many stored values below.
        Assert.Equal(0, g.Profile.ReadInt(ProfileKeys.Graphics, 1));
        Assert.False(GraphicsQuality.For(g.Engine).High);
        Assert.All(g.Engine.Scene.FindComponents<MeshRenderer>(), r => Assert.False(r.CastShadow));
        g.Press("SettingsPanel/Card/HighQ");
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.Graphics, 0));
        Assert.True(g.Mm.lowQ!.Interactable);
        Assert.False(g.Mm.highQ!.Interactable);
        // One shadow caster is enough here, whereas low quality must leave none. High quality does
        // not promise that every renderer casts.
        Assert.Contains(g.Engine.Scene.FindComponents<MeshRenderer>(), r => r.CastShadow);

        // A separate launch with low already stored shows that the buttons are set from the
        // profile, not just by a press. The button of the current choice is the one that cannot be
        // pressed.
        var low = AtMenu(p => p.WriteInt(ProfileKeys.Graphics, 0));
        Assert.False(low.Mm.lowQ!.Interactable);
        Assert.True(low.Mm.highQ!.Interactable);
    }

    [Fact]
    public void Coins_show_in_every_label_and_the_links_open()
    {
        var g = AtMenu(p => p.WriteInt(ProfileKeys.GetCoins, 1234));
        // Assert.All passes on an empty list, so the count is checked first to be sure that labels
        // were really found.
        Assert.True(g.Mm.coinText.Count >= 3);
        Assert.All(g.Mm.coinText, l => Assert.Equal("1234", l.Text));
        g.Press("RateButton");
        g.Press("MoreButton");
        var opened = Platform.Analytics.UrlOpener.For(g.Engine).Opened;
        Assert.Contains(g.Mm.StorePageLink, opened);
        Assert.Contains(g.Mm.DeveloperPageLink, opened);
    }

    [Fact]
    public void Daily_reward_opens_once_per_installation_and_its_button_toggles_it()
    {
        // DailyOpen is left unset, so the panel opens by itself within 2.2 s of reaching the menu.
        // AtMenu writes that flag, which is why the later launch stays quiet until the button is
        // pressed.
        var first = new MenuGame(p => p.WriteInt(ProfileKeys.ConsentOpenOnce, 1));
        first.BootToMenu();
        first.Seconds(2.2);
        Assert.True(MenuGame.Shown(first.Mm.dailyRewardPanel));

        var later = AtMenu();
        later.Seconds(3);
        Assert.False(MenuGame.Shown(later.Mm.dailyRewardPanel));
        later.Press("DailyRewardButton");
        Assert.True(MenuGame.Shown(later.Mm.dailyRewardPanel));
        Assert.False(MenuGame.Shown(later.Mm.dailyRewardButton));
        later.Press("DailyRewardPanel/Card/Close");
        Assert.True(MenuGame.Shown(later.Mm.dailyRewardButton));
    }

    // ---- modes and levels -----------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(5, 0, false, false)]
    [InlineData(6, 2, true, false)]
    [InlineData(6, 3, true, true)]
    [InlineData(1, 3, false, true)]
    public void Mode_gates_and_their_lock_signs(int levels, int whirl, bool wpOpen, bool dmOpen)
    {
        // Zero means the key is not written at all, as in a new profile. The rows sit on both
        // sides of each gate: whirlpool opens at 6 arena levels and not at 5, death match at 3
        // whirlpool levels and not at 2. The last row shows that death match does not need the
        // whirlpool gate to be open.
        var g = AtMenu(p => { if (levels > 0) p.WriteInt(ProfileKeys.LevelsUnlocked, levels); if (whirl > 0) p.WriteInt(ProfileKeys.WhirlPoolLevelsUnlocked, whirl); });
        g.Mm.MMPanel!.SetActive(false);
        g.Mm.modeSelection!.SetActive(true);
        g.Frames(2);
        var ms = g.Menu.Modes;
        var ads = ms.GetComponent<ForAds>()!;
        Assert.True(ms.demolitionArena!.Interactable);
        Assert.Equal(wpOpen, ms.whirlPool!.Interactable);
        Assert.Equal(dmOpen, ms.deathMatch!.Interactable);
        Assert.Equal(!wpOpen, MenuGame.Shown(ads.wpLock));
        Assert.Equal(!wpOpen, MenuGame.Shown(ads.wpText));
        Assert.Equal(!dmOpen, MenuGame.Shown(ads.drLock));
        Assert.Equal(wpOpen, ads.wpAnim!.GetComponent<Button>()!.Interactable);
        Assert.Equal(dmOpen, ads.drAnim!.GetComponent<Platform.Tweens.PositionTween>()!.Enabled);
        var checker = ms.GetComponent<ModeChecker>()!;
        // Level 1 is open even with nothing stored, and the count is capped at the number of
        // buttons. With 0 stored, open is 1 and only the first button works; with 6, the first six
        // do.
        int open = Math.Min(Math.Max(levels, 1), checker.daAllLevels.Count);
        for (int i = 0; i < checker.daAllLevels.Count; i++)
            Assert.Equal(i < open, checker.daAllLevels[i].GetComponent<Button>()!.Interactable);
        // The first child of a level button is its locked sign, so it must be off on the last open
        // level, the one nearest the boundary.
        Assert.False(checker.daAllLevels[open - 1].Children[0].ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0)] // fresh profile: nothing won, not even the open level 1
    [InlineData(4, 0)]
    [InlineData(11, 2)] // an over-large count wins every level and no more
    public void Level_stars_are_gold_only_for_won_levels(int arena, int whirl)
    {
        var g = AtMenu(p => { if (arena > 0) p.WriteInt(ProfileKeys.LevelsUnlocked, arena); if (whirl > 0) p.WriteInt(ProfileKeys.WhirlPoolLevelsUnlocked, whirl); });
        g.Mm.MMPanel!.SetActive(false);
        g.Mm.modeSelection!.SetActive(true);
        var checker = g.Menu.Modes.GetComponent<ModeChecker>()!;
        // Both modes follow one rule, so each panel is switched on alone, given a frame to update,
        // checked and switched off again.
        foreach (var (panel, buttons, count) in new[] { (g.Menu.Modes.demolitionArenapanel!, checker.daAllLevels, arena), (g.Menu.Modes.whirlPoolpanel!, checker.wpAllLevels, whirl) })
        {
            panel.SetActive(true);
            g.Frames(1);
            for (int i = 0; i < buttons.Count; i++)
            {
                var stars = buttons[i].GetComponentInChildren<LevelStars>(includeInactive: true)!;
                // The highest open level is not yet won. With a count of 4, levels 1 to 3 are gold
                // and level 4 is not, since 4 < 4 is false. A count of 0 is raised to 1, which
                // leaves every level unearned.
                var expected = i + 1 < Math.Max(count, 1) ? LevelStars.Earned : LevelStars.Unearned;
                Assert.All(stars.Stars, st => Assert.Equal(expected, st.Color));
            }
            panel.SetActive(false);
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Choosing_a_level_waits_three_seconds_then_shows_the_truck_selection(int mode, bool smallBanner)
    {
        // Six arena and three whirlpool levels are just enough to open all three modes.
        var g = AtMenu(p => { p.WriteInt(ProfileKeys.LevelsUnlocked, 6); p.WriteInt(ProfileKeys.WhirlPoolLevelsUnlocked, 3); });
        var ms = g.Menu.Modes;
        g.Mm.MMPanel!.SetActive(false);
        g.Mm.modeSelection!.SetActive(true);
        // Each loader stores its mode and level in static fields at once, so both are checked
        // before any time passes. The panels are then checked at 0.5 s and 3.2 s, around the
        // three-second wait.
        if (mode == 1) ms.DALoadLevel(2); else if (mode == 2) ms.WPLoadLevel(2); else ms.DMLoadLevel(2);
        Assert.Equal(mode, ModeSelection.modeSelected);
        Assert.Equal(2, mode == 1 ? ModeSelection.daLevelNum : mode == 2 ? ModeSelection.wpLevelNum : ModeSelection.dmLevelNum);
        g.Seconds(0.5);
        Assert.True(MenuGame.Shown(ms.loading));
        Assert.Equal(AdsWrapper.CurrentBanner.Big, g.Banner);
        g.Seconds(2.7);
        Assert.False(MenuGame.Shown(ms.loading));
        Assert.False(MenuGame.Shown(ms.modeselectionpanel));
        Assert.True(MenuGame.Shown(ms.carSelection));
        g.Seconds(0.5);
        // Only the arena brings the small banner back over the truck selection; the other two
        // modes leave no banner.
        Assert.Equal(smallBanner ? AdsWrapper.CurrentBanner.Smart : AdsWrapper.CurrentBanner.Nothing, g.Banner);
    }

    [Fact]
    public void A_lent_level_stays_open_until_started_and_closes_at_the_next_visit()
    {
        // No unlocked count is stored, so level 3 can be open only because of its loan. Its button
        // is at index 2 because levels count from 1.
        var g = AtMenu(p => p.WriteInt(ProfileKeys.LevelsTrial(3), 1));
        var b3 = g.Mm.allLevels[2];
        Assert.True(b3.GetComponent<Button>()!.Interactable);
        Assert.False(b3.Children[0].ActiveSelf);
        g.Mm.LoadLevel(3);
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.TrialLevelsUnlocked(3), 0));
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.CarsPlayed(0), 0));

        // Calling Start_MainMenu directly stands for the next menu visit. It must come after
        // LoadLevel, which marks the loan as used: the boot visit had already passed with the loan
        // unused and left the level open.
        g.Mm.Start_MainMenu();
        Assert.Equal(0, g.Profile.ReadInt(ProfileKeys.LevelsTrial(3), 1));
        Assert.False(b3.GetComponent<Button>()!.Interactable);
        Assert.True(b3.Children[0].ActiveSelf);
        Assert.True(g.Mm.allLevels[0].GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// The count goes from 2 to 3, with a log line before and after the change. At the cap neither
    /// line is logged; one search covers both, since "afterRewardComplete" contains
    /// "RewardComplete".
    /// </summary>
    [Fact]
    public void RewardComplete_opens_the_next_level_and_stops_at_the_last_button()
    {
        var g = AtMenu(p => p.WriteInt(ProfileKeys.LevelsUnlocked, 2));
        g.Mm.RewardComplete();
        Assert.Equal(3, g.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
        Assert.Equal(3, g.Mm.LevelsUnlocked);
        Assert.True(g.Engine.Log.Contains("RewardComplete2"));
        Assert.True(g.Engine.Log.Contains("afterRewardComplete3"));
        Assert.True(g.Mm.allLevels[2].GetComponent<Button>()!.Interactable);

        int cap = g.Mm.allLevels.Count;
        var full = AtMenu(p => p.WriteInt(ProfileKeys.LevelsUnlocked, cap));
        full.Mm.RewardComplete();
        Assert.Equal(cap, full.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
        Assert.False(full.Engine.Log.ContainsFragment("RewardComplete"));
    }

    // ---- truck selection ------------------------------------------------------------------------

    private static MenuGame AtGarage(Action<ProfileStore>? prepare = null)
    {
        // Opens the garage by switching panels, without a mode or level being chosen, so a test
        // that goes on to start a level must set modeSelected itself. The two frames let the
        // carousel show its first truck.
        var g = AtMenu(prepare);
        g.Mm.MMPanel!.SetActive(false);
        g.Mm.CarSelectPanel!.SetActive(true);
        g.Frames(2);
        return g;
    }

    [Fact]
    public void Truck_zero_shows_start_and_truck_one_its_price_offer_and_bars_that_lerp()
    {
        var g = AtGarage();
        var sw = g.Menu.Carousel;
        Assert.True(MenuGame.Shown(sw.StartLevel_button));
        Assert.False(MenuGame.Shown(sw.coins_Button));
        Assert.False(MenuGame.Shown(sw.CoinsBuyImages_WithAds));
        g.Press("RightArrow");
        Assert.Equal(1, swipejhaz.currentIndex);
        Assert.False(MenuGame.Shown(sw.StartLevel_button));
        Assert.True(MenuGame.Shown(sw.coins_Button));
        Assert.True(MenuGame.Shown(sw.CoinsBuyImages[1]));
        Assert.True(MenuGame.Shown(sw.CoinsBuyImages_WithAds));
        Assert.True(MenuGame.Shown(sw.tryButtons[1]));
        Assert.Equal(TruckCatalog.Get(1).Price.ToString(), sw.coins_Button!.Children[0].GetComponentInChildren<Label>()!.Text);
        Assert.True(MenuGame.Shown(sw.leftBtn));
        // Halfway through, the bar must lie strictly between the two trucks' values. Min and Max
        // are used because truck 1 may have the higher or the lower figure. A further full
        // timeToLerp passes the end, where the bar must rest on the new value and toLerp be
        // cleared.
        g.Seconds(sw.timeToLerp / 2);
        float mid = sw.Engine_Bar!.FillAmount;
        Assert.InRange(mid, Math.Min(sw.Engine_[0], sw.Engine_[1]) + 0.001f, Math.Max(sw.Engine_[0], sw.Engine_[1]) - 0.001f);
        g.Seconds(sw.timeToLerp);
        Assert.Equal(sw.Engine_[1], sw.Engine_Bar.FillAmount, 3);
        Assert.Equal(sw.Armour[1], sw.Armour_Bar!.FillAmount, 3);
        Assert.False(sw.toLerp);
        Assert.Equal(1, g.Menu.Stand.Shown);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_truck_one_with_exactly_its_price_or_one_coin_short(int extra, bool bought)
    {
        int price = TruckCatalog.Get(1).Price;
        // With extra at 0 the balance is exactly the price and drops to 0. With -1 it is one coin
        // short, so the purchase is refused, the balance stays at price - 1, and the notice
        // reports a shortfall of 1.
        var g = AtGarage(p => p.WriteInt(ProfileKeys.GetCoins, price + extra));
        var sw = g.Menu.Carousel;
        g.Press("RightArrow");
        g.Seconds(0.6);
        g.Press("BuyButton");
        Assert.Equal(bought ? 0 : price - 1, g.Profile.CoinBalance());
        Assert.Equal(bought ? 1 : 0, g.Profile.ReadInt(ProfileKeys.Cars(1), 0));
        Assert.Equal(bought, MenuGame.Shown(sw.StartLevel_button));
        Assert.Equal(bought, MenuGame.Shown(sw.NewCarsUnlocked));
        Assert.Equal(!bought, MenuGame.Shown(sw.coins_Button));
        Assert.All(g.Mm.coinText, l => Assert.Equal(g.Profile.CoinBalance().ToString(), l.Text));
        Assert.Equal(!bought, MenuGame.Shown(sw.NotEnoughCoinsNotice));
        if (!bought)
        {
            Assert.StartsWith("You need 1 more coins.", sw.NotEnoughCoinsText!.Text);
            // The notice closes by itself after its set time; the extra 0.2 s keeps the check
            // clear of the boundary.
            g.Seconds(swipejhaz.NotEnoughCoinsSeconds + 0.2);
            Assert.False(MenuGame.Shown(sw.NotEnoughCoinsNotice));
            g.Press("BuyButton"); // again, then dismissed by its button
            g.Press("NotEnoughCoins/Ok");
            Assert.False(MenuGame.Shown(sw.NotEnoughCoinsNotice));
            return;
        }
        Assert.True(MenuGame.Shown(sw.CoinsBuyImages_WithAds), "the ad offer stays until the next move");
        g.Seconds(1.1);
        Assert.False(MenuGame.Shown(sw.NewCarsUnlocked));
    }

    // Lent, driven once and locked again, then paid for: it stays the player's when the selection moves off it
    // and back, by coins or by advertisements.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_truck_bought_after_its_loan_stays_bought(bool withCoins)
    {
        int price = TruckCatalog.Get(1).Price;
        var g = AtGarage(p =>
        {
            // Both cases must end with no coins: the exact price is spent in one, and in the other
            // there was nothing to spend. The trial and played flags without an owned flag
            // describe a loan that is already used up.
            p.WriteInt(ProfileKeys.GetCoins, withCoins ? price : 0);
            p.WriteInt(ProfileKeys.CarsTrial(1), 1); p.WriteInt(ProfileKeys.CarsPlayed(1), 1);
        });
        var sw = g.Menu.Carousel;
        g.Press("RightArrow");
        g.Seconds(0.6);
        Assert.Equal(0, g.Profile.ReadInt(ProfileKeys.Cars(1), 0));
        if (withCoins) g.Press("BuyButton");
        else sw.BuyCarsWithAds();
        Assert.Equal(0, g.Profile.CoinBalance());
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.Cars(1), 0));

        // Moving away and back runs the loan check on truck 1 twice more. The purchase must have
        // cleared the trial flag, or the used loan would lock the truck again.
        g.Press("RightArrow");
        g.Seconds(0.6);
        g.Press("LeftArrow");
        g.Seconds(0.6);
        Assert.Equal(1, swipejhaz.currentIndex);
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.Cars(1), 0));
        Assert.Equal(0, g.Profile.ReadInt(ProfileKeys.CarsTrial(1), 1));
        Assert.Equal(0, g.Profile.CoinBalance());
        Assert.True(MenuGame.Shown(sw.StartLevel_button));
        Assert.False(MenuGame.Shown(sw.tryButtons[1]));
    }

    [Fact]
    public void Two_quick_presses_move_one_slot_and_the_ends_hide_their_arrows()
    {
        var g = AtGarage();
        var sw = g.Menu.Carousel;
        float x0 = sw.buttonPanel!.Transform.LocalPosition.X;
        // The second press comes three frames into the first move and is ignored, so the index is
        // 1 and the strip has shifted by one slot only.
        g.Press("RightArrow");
        g.Frames(3);
        g.Press("RightArrow");
        g.Seconds(0.6);
        Assert.Equal(1, swipejhaz.currentIndex);
        Assert.Equal(x0 - swipejhaz.SlotSpacing, sw.buttonPanel.Transform.LocalPosition.X, 1);
        // MoveLeft slides the strip left and so raises the index. From 1, six calls reach the last
        // slot, 7, and the other four must do nothing; on the way back seven calls count and three
        // do not. The 0.6 s between calls lets each move finish, since a call during a move is
        // dropped.
        for (int i = 0; i < 10; i++) { sw.MoveLeft(); g.Seconds(0.6); }
        Assert.Equal(7, swipejhaz.currentIndex);
        Assert.False(MenuGame.Shown(sw.rightBtn));
        Assert.Equal(x0 - 7 * swipejhaz.SlotSpacing, sw.buttonPanel.Transform.LocalPosition.X, 1);
        for (int i = 0; i < 10; i++) { sw.MoveRight(); g.Seconds(0.6); }
        Assert.Equal(0, swipejhaz.currentIndex);
        Assert.False(MenuGame.Shown(sw.leftBtn));
        Assert.True(MenuGame.Shown(sw.rightBtn));
    }

    [Fact]
    public void A_lent_truck_driven_once_is_locked_again_when_the_garage_next_opens_on_it()
    {
        // The index is static and a launch that is not fresh is meant to keep it, so it is set
        // before the launch and again after it to be sure the garage opens on truck 2. AtMenu
        // cannot ask for such a launch, so its two flags are written here by hand.
        swipejhaz.currentIndex = 2;
        var g = new MenuGame(p =>
        {
            p.WriteInt(ProfileKeys.ConsentOpenOnce, 1); p.WriteInt(ProfileKeys.DailyOpen, 1);
            p.WriteInt(ProfileKeys.Cars(2), 1); p.WriteInt(ProfileKeys.CarsTrial(2), 1); p.WriteInt(ProfileKeys.CarsPlayed(2), 1);
        }, freshLaunch: false);
        swipejhaz.currentIndex = 2;
        g.BootToMenu();
        Assert.False(MenuGame.Shown(g.Menu.Carousel.tryButtons[2]));
        g.Mm.CarSelectPanel!.SetActive(true);
        g.Frames(2);
        // Opening the garage takes the truck back but leaves its trial flag stored, and the
        // selection returns to truck 0, which can be driven.
        Assert.Equal(0, g.Profile.ReadInt(ProfileKeys.Cars(2), 1));
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.CarsTrial(2), 0));
        Assert.Equal(0, swipejhaz.currentIndex);
    }

    [Fact]
    public void A_lent_truck_not_yet_driven_can_start()
    {
        // Owned and on trial but without a played flag, so the loan is still good: the truck can
        // start, and moving off it does not take it away.
        var g = AtGarage(p => { p.WriteInt(ProfileKeys.Cars(1), 1); p.WriteInt(ProfileKeys.CarsTrial(1), 1); });
        var sw = g.Menu.Carousel;
        g.Press("RightArrow");
        g.Seconds(0.6);
        Assert.True(MenuGame.Shown(sw.StartLevel_button));
        g.Press("RightArrow");
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.Cars(1), 0));
        // The check on leaving it puts the sign up, but the locked truck now on view does not keep it.
        Assert.False(MenuGame.Shown(sw.NewCarsUnlocked));
        Assert.False(MenuGame.Shown(sw.StartLevel_button));
    }

    [Fact]
    public void Start_hands_the_truck_on_view_to_the_level()
    {
        var g = AtGarage(p => p.WriteInt(ProfileKeys.Cars(1), 1));
        ModeSelection.modeSelected = 1;
        g.Press("RightArrow");
        g.Seconds(0.6);
        g.Press("StartButton");
        // The choice is handed over by the press itself, before any time passes. The 7.5 s that
        // follow cover the loading waits and the advertisement.
        Assert.Equal(1, GameManagerScript.CurrentCar_active);
        g.Seconds(7.5);
        Assert.Equal("DemolitionArena", g.Engine.Scene.Name);
    }

    // ---- rate-us, exit, stars ---------------------------------------------------------------------

    [Fact]
    public void Rate_us_shows_on_every_fourth_occasion_and_never_after_rate()
    {
        var g = AtMenu(p => p.WriteInt(ProfileKeys.LevelsUnlocked, 4));
        var sc = SC_Manager.SC_Instance!;
        var counter = g.Mm.MMPanel!.GetComponent<PopUpCounter>()!;
        // The first menu visit was one occasion.
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.PlayedLevelsCount, 0));
        // With one occasion already counted, these two calls make three and the panel stays
        // hidden. The next makes four, which shows it and sets the counter back to 0.
        counter.CheckCounterSetting();
        counter.CheckCounterSetting();
        Assert.False(MenuGame.Shown(sc.RPU_Root));
        counter.CheckCounterSetting();
        Assert.True(MenuGame.Shown(sc.RPU_Root));
        Assert.Equal(0, g.Profile.ReadInt(ProfileKeys.PlayedLevelsCount, 9));
        g.Seconds(0.5);
        g.Press("RPU_Panel/NotNow");
        // The rate button is blocked while the panel closes, so a late press cannot count, and it
        // works again once the panel is gone.
        Assert.False(sc.RPU_RateButton!.GetComponent<Button>()!.Interactable);
        g.Seconds(1.1);
        Assert.False(MenuGame.Shown(sc.RPU_Root));
        Assert.True(sc.RPU_RateButton.GetComponent<Button>()!.Interactable);

        for (int i = 0; i < 4; i++) counter.CheckCounterSetting();
        Assert.True(MenuGame.Shown(sc.RPU_Root));
        g.Seconds(0.5);
        g.Press("RPU_Panel/Rate");
        Assert.False(g.Profile.ReadFlag(ProfileKeys.IsShowRateUs, true));
        g.Seconds(1.1);
        // Eight more occasions would be two full rounds of four, so the cleared flag, not the
        // counter, is what keeps the panel away.
        for (int i = 0; i < 8; i++) counter.CheckCounterSetting();
        Assert.False(MenuGame.Shown(sc.RPU_Root));
    }

    [Fact]
    public void Rate_us_counts_nothing_away_from_four_levels()
    {
        // At five levels neither the boot visit nor the direct calls may count, so the key must
        // not even exist.
        var g = AtMenu(p => p.WriteInt(ProfileKeys.LevelsUnlocked, 5));
        var counter = g.Mm.MMPanel!.GetComponent<PopUpCounter>()!;
        for (int i = 0; i < 5; i++) counter.CheckCounterSetting();
        Assert.False(g.Profile.Contains(ProfileKeys.PlayedLevelsCount));
    }

    [Fact]
    public void Back_key_opens_the_exit_dialog_in_a_level_and_no_resumes_the_clock()
    {
        var g = AtMenu();
        g.Press("ExitButton");
        Assert.Equal(0f, g.Engine.Clock.TimeScale);
        // The clock stands still here, yet the dialog must still become usable, so its opening
        // cannot depend on game time.
        g.Seconds(0.5);
        g.Press("ExitDialog/ExitPanel/Card/No");
        Assert.Equal(1f, g.Engine.Clock.TimeScale);

        g.Engine.Scenes.Load("DeathMatch");
        g.Frames(2);
        // The instance is fetched after the new scene has loaded, so that it is the level's dialog
        // and not the menu's.
        var ex = exit.instanc!;
        g.Engine.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.True(ex.exitcall);
        Assert.True(MenuGame.Shown(ex.ExitPanel));
        Assert.Equal(0f, g.Engine.Clock.TimeScale);
        // A second press of the key must not toggle the dialog shut.
        g.Engine.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.True(ex.exitcall);
        g.Seconds(0.5);
        // Closing twice in a row must be harmless, as with a double press: the clock returns to 1
        // and the panel is hidden within half a second.
        ex.exitclose();
        ex.exitclose();
        Assert.Equal(1f, g.Engine.Clock.TimeScale);
        g.Seconds(0.5);
        Assert.False(MenuGame.Shown(ex.ExitPanel));
        ex.Quit();
        Assert.True(g.Engine.QuitRequested);
    }

    [Fact]
    public void Star_Rate_Work_three_shows_three_stars_and_reports_them()
    {
        var g = AtMenu();
        // The settings panel is closed at this point, so the search has to include inactive
        // objects.
        var rating = g.Mm.SettingsPanel!.GetComponentInChildren<Rating>(includeInactive: true)!;
        rating.Star_Rate_Work(3);
        for (int i = 0; i < rating.star_Img.Count; i++) Assert.Equal(i < 3, rating.star_Img[i].ActiveSelf);
        Assert.Contains("Rating Ingame : 3", g.Analytics.Recorder.Names);
    }
}
