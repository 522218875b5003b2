using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Scenes;
using IronClash.Platform.Ads;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.UI;
using IronClash.Game;
using IronClash.Game.DevTools;

namespace IronClash.Tests.Frontend;

/// <summary>
/// A new player without a mouse: from a fresh profile through the splash, consent, the daily reward, the
/// mode, level and truck, a level won and back to the menu, with key presses only, then with pad presses
/// only. No pointer event and no direct button call is made.
/// </summary>
[Collection("Game statics")]
public sealed class KeyboardAndPadScenarioTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>The player's hands: one set of keys or pad buttons for each menu gesture.</summary>
    private sealed class Hands
    {
        public required MenuGame G;
        public required bool Pad;

        private InputState Input => G.Engine.Input;
        public UiSystem Ui => G.Ui;

        public void Confirm()
        {
            // Pad A is also the hand-brake: a panel takes it only once it has been up for a moment.
            if (Pad) G.Seconds(0.4);
            Press(Key.Enter, PadButton.FaceDown);
        }
        public void Back() => Press(Key.Escape, PadButton.FaceRight);
        public void Up() => Press(Key.Up, PadButton.DpadUp);
        public void Down() => Press(Key.Down, PadButton.DpadDown);
        public void Left() => Press(Key.Left, PadButton.DpadLeft);
        public void Right() => Press(Key.Right, PadButton.DpadRight);
        public void Pause() => Press(Key.Escape, PadButton.Start);

        /// <summary>A press as a player makes it: an advertisement in the way is closed first.</summary>
        public void Press(Key key, PadButton button)
        {
            SitOutAds();
            Raw(key, button);
        }

        private void Raw(Key key, PadButton button)
        {
            if (Pad) { Input.GamepadConnected = true; Input.TapPad(button); }
            else Input.Tap(key);
            G.Frames(1);
            G.Frames(1);
        }

        public string? Focused => Ui.FocusedButton?.Object.Name;

        /// <summary>Full-screen test advertisements: wait out the countdown, then the back key closes them.</summary>
        public void SitOutAds()
        {
            var ads = FullScreenAdPresenter.For(G.Engine);
            for (int i = 0; i < 20 && ads.Current != null; i++)
            {
                for (int f = 0; f < 60 * 40 && ads.Current is { CountdownDone: false }; f++) G.Frames(1);
                Raw(Key.Escape, PadButton.FaceRight);
            }
            Assert.Null(ads.Current);
        }
    }

    public static TheoryData<bool> Devices => new() { false, true };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_player_without_a_mouse_reaches_wins_a_level_and_returns_to_the_menu(bool pad)
    {
        var g = new MenuGame();
        var h = new Hands { G = g, Pad = pad };

        // Splash and loading screen, then the tap-to-start screen takes Enter or pad A.
        g.Seconds(6.3);
        Assert.True(MenuGame.Shown(g.Menu.Boot.TapToStartPanel));
        h.Confirm();
        Assert.True(MenuGame.Shown(g.Mm.MMPanel));
        Assert.True(MenuGame.Shown(g.Menu.Consent.dialog));

        // Consent: nothing is chosen for the player; the first step picks YES.
        h.Confirm();
        Assert.True(MenuGame.Shown(g.Menu.Consent.dialog));
        h.Right();
        Assert.Equal("Yes", h.Focused);
        h.Confirm();
        Assert.False(MenuGame.Shown(g.Menu.Consent.dialog));
        Assert.Equal(1, g.Profile.ReadInt("setConsent", 0));

        // The daily reward opens by itself: claim it, then close it.
        g.Seconds(2.5);
        Assert.True(MenuGame.Shown(g.Mm.dailyRewardPanel));
        Assert.Equal("Claim", h.Focused);
        int coins = g.Profile.CoinBalance();
        h.Confirm();
        g.Seconds(3);
        h.SitOutAds();
        Assert.True(g.Profile.CoinBalance() > coins, "the claim paid nothing");
        for (int i = 0; i < 3 && MenuGame.Shown(g.Mm.dailyRewardPanel); i++) { h.Confirm(); g.Seconds(0.5); }
        Assert.False(MenuGame.Shown(g.Mm.dailyRewardPanel));

        // PLAY, the first mode, its newest level, the free truck.
        g.Seconds(1);
        Assert.Equal("PlayButton", h.Focused);
        h.Confirm();
        g.Seconds(6.5);
        Assert.True(MenuGame.Shown(g.Mm.modeSelection));
        Assert.Equal("DemolitionArena", h.Focused);
        h.Confirm();
        g.Seconds(0.6);
        Assert.Equal("Level1", h.Focused);
        h.Confirm();
        Assert.Equal(1, ModeSelection.daLevelNum);
        g.Seconds(3.3);
        h.SitOutAds();
        Assert.True(MenuGame.Shown(g.Mm.CarSelectPanel));
        Assert.Equal("StartButton", h.Focused);

        // Left and right change the truck as the on-screen arrows do.
        h.Right();
        Assert.Equal(1, swipejhaz.currentIndex);
        g.Seconds(0.6);
        h.Left();
        Assert.Equal(0, swipejhaz.currentIndex);
        g.Seconds(0.6);
        Assert.Equal("StartButton", h.Focused);
        h.Confirm();
        for (int i = 0; i < 30 && g.Engine.Scene.Name != "DemolitionArena"; i++) { g.Seconds(0.5); h.SitOutAds(); }
        Assert.Equal("DemolitionArena", g.Engine.Scene.Name);

        PlayTheLevel(h);
        Assert.Equal(2, g.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));

        // Level 2 comes straight after; pause it and go back to the menu from the pause panel.
        StartFromTheStartPanel(h);
        h.Pause();
        var ui = g.Engine.Scene.FindComponent<UIController>()!;
        Assert.True(MenuGame.Shown(ui.PausePanel));
        Assert.Equal("Resume", h.Focused);
        h.Down();
        h.Down();
        Assert.Equal("Settings", h.Focused);
        h.Down();
        Assert.Equal("Menu", h.Focused);
        h.Confirm();
        for (int i = 0; i < 30 && g.Engine.Scene.Name != MainMenuScene.Name; i++) { g.Seconds(0.5); h.SitOutAds(); }
        Assert.Equal(MainMenuScene.Name, g.Engine.Scene.Name);
        g.Seconds(2);
        h.SitOutAds();
        // The earlier NEXT LEVEL asked the menu for the mode selection on its next entry.
        Assert.True(MenuGame.Shown(MainMenuScene.Last!.Controller.modeSelection));
        Assert.Equal("DemolitionArena", h.Focused);
        h.Back();
        Assert.True(exit.instanc!.exitcall, "Escape in the menus is the back key");
        Assert.Equal(0, g.Engine.ComponentFailures);
    }

    public enum GarageInput { RightArrow, DKey, RightBumper, DpadRight, Stick }

    [Theory]
    [InlineData(GarageInput.RightArrow)]
    [InlineData(GarageInput.DKey)]
    [InlineData(GarageInput.RightBumper)]
    [InlineData(GarageInput.DpadRight)]
    [InlineData(GarageInput.Stick)]
    public void In_the_garage_left_and_right_change_the_truck_only_where_the_arrows_could(GarageInput way)
    {
        var g = new MenuGame(p => p.WriteInt(ProfileKeys.ConsentOpenOnce, 1));
        g.BootToMenu();
        g.Seconds(2.5);
        g.Press("DailyRewardPanel/Card/Close");
        g.Press("PlayButton");
        g.Seconds(6.5);
        g.Press("ModePanel/DemolitionArena");
        g.Seconds(0.6);
        g.Press("DemolitionArenaLevels/Grid/Level1");
        g.Seconds(3.3);
        g.CloseAds();
        Assert.True(MenuGame.Shown(g.Mm.CarSelectPanel));
        var input = g.Engine.Input;
        input.GamepadConnected = true;
        void Next()
        {
            switch (way)
            {
                case GarageInput.RightArrow: input.Tap(Key.Right); break;
                case GarageInput.DKey: input.Tap(Key.D); break;
                case GarageInput.RightBumper: input.TapPad(PadButton.RightBumper); break;
                case GarageInput.DpadRight: input.TapPad(PadButton.DpadRight); break;
                case GarageInput.Stick: input.SetPadAxis(PadAxis.LeftX, 0.9f); break;
            }
            g.Frames(2);
            input.SetPadAxis(PadAxis.LeftX, 0f);
            g.Frames(1);
        }

        // At the first truck the left arrow is hidden: left does nothing.
        input.Tap(Key.Left);
        g.Frames(2);
        Assert.Equal(0, swipejhaz.currentIndex);
        Next();
        Assert.Equal(1, swipejhaz.currentIndex);
        Next(); // during the slide: the arrow would not move the row either
        Assert.Equal(1, swipejhaz.currentIndex);
        g.Seconds(0.6);
        // Under the exit dialog the garage takes no keys.
        input.Tap(Key.Escape);
        g.Frames(2);
        Assert.True(exit.instanc!.exitcall);
        g.Seconds(0.5);
        Next();
        Assert.Equal(1, swipejhaz.currentIndex);
    }

    private static void StartFromTheStartPanel(Hands h)
    {
        var g = h.G;
        var ui = g.Engine.Scene.FindComponent<UIController>(includeInactive: true)!;
        g.Seconds(1);
        h.SitOutAds();
        Assert.True(MenuGame.Shown(ui.levelStartPanel));
        Assert.Equal("StartContinue", h.Focused);
        h.Confirm();
        Assert.False(MenuGame.Shown(ui.levelStartPanel));
    }

    /// <summary>Starts the level, skips the tutorial cards with presses, drives it to a win (retrying a loss) and presses NEXT LEVEL.</summary>
    private static void PlayTheLevel(Hands h)
    {
        var g = h.G;
        StartFromTheStartPanel(h);

        // The tutorial's cards go on at a press; no need to sit out 3 s each.
        var ui = g.Engine.Scene.FindComponent<UIController>()!;
        g.Seconds(0.6);
        Assert.True(MenuGame.Shown(ui.TutorialPanel));
        double shown = g.Engine.Clock.RealTime;
        for (int i = 0; i < 3; i++) h.Press(Key.K, PadButton.FaceLeft);
        Assert.False(MenuGame.Shown(ui.TutorialPanel));
        Assert.True(g.Engine.Clock.RealTime - shown < 1, "the cards did not move on at the presses");
        Assert.Equal(1f, g.Engine.Clock.TimeScale);

        // Escape or Start pauses; the back key on the pause panel asks to quit; NO keeps the level paused.
        h.Pause();
        Assert.True(MenuGame.Shown(ui.PausePanel));
        Assert.Equal(0f, g.Engine.Clock.TimeScale);
        Assert.True(g.Ui.FocusVisible, "the focus ring is not shown on the pause panel");
        h.Back();
        Assert.True(exit.instanc!.exitcall);
        Assert.Equal("No", h.Focused);
        h.Confirm();
        Assert.False(exit.instanc.exitcall);
        Assert.True(MenuGame.Shown(ui.PausePanel));
        g.Seconds(0.4); // the dialog fades out
        Assert.Equal(0f, g.Engine.Clock.TimeScale);
        Assert.Equal("Resume", h.Focused);
        h.Confirm();
        Assert.False(MenuGame.Shown(ui.PausePanel));
        Assert.Equal(1f, g.Engine.Clock.TimeScale);

        var bot = g.Engine.AddSystem(new AutoplayDriver { Hands = h.Pad ? AutoplayHands.Gamepad : AutoplayHands.Keyboard, PressesButtons = false });
        // The bot's hands on the keys (or the pad) of the bindings, as a player's; it presses no buttons.
        ((IEngineSystem)bot).SceneLoaded(g.Engine.Scene);
            for (int attempt = 0; attempt < 6; attempt++)
            {
                ui = g.Engine.Scene.FindComponent<UIController>()!;
                g.Host.RunUntil(() => ui.Result != null, 60 * 240);
                Assert.NotNull(ui.Result);
                g.Seconds(3);
                h.SitOutAds();
                if (MenuGame.Shown(ui.LevelCompleteP))
                {
                    Assert.Equal("Next", h.Focused);
                    h.Confirm();
                    for (int i = 0; i < 40 && g.Engine.Scene.FindComponent<UIController>() == ui; i++) { g.Seconds(0.5); h.SitOutAds(); }
                    Assert.Equal(2, ModeSelection.daLevelNum);
                    return;
                }
                Assert.True(MenuGame.Shown(ui.LevelFailedP));
                Assert.True("Retry" == h.Focused, "pressable: " + string.Join(", ", g.Ui.VisibleInteractableButtons().Select(b => b.Object.Path)) + " visible " + g.Ui.FocusVisible + " focused " + g.Ui.FocusedButton?.Object.Path);
                h.Confirm();
                for (int i = 0; i < 40 && g.Engine.Scene.FindComponent<UIController>() == ui; i++) { g.Seconds(0.5); h.SitOutAds(); }
                StartFromTheStartPanel(h);
            }
            Assert.Fail("six tries and no win");
    }
}
