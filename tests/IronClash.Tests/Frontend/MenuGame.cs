using System.Numerics;
using IronClash.Game.Ads;
using IronClash.Game.Frontend;
using IronClash.Game.Profiles;
using IronClash.Game.Scenes;
using IronClash.Platform.Ads;
using IronClash.Platform.Analytics;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;

namespace IronClash.Tests.Frontend;

/// <summary>
/// A fresh launch headless on the game's real scenes and services (a <see cref="TestGame"/>), opening on the
/// menu, with an in-memory profile.
/// </summary>
internal sealed class MenuGame
{
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public ProfileStore Profile { get; }
    public UiSystem Ui { get; }

    public MainMenuScene.Parts Menu => MainMenuScene.Last!;
    public MMController Mm => Menu.Controller;

    public MenuGame(Action<ProfileStore>? prepare = null, AdsMode ads = AdsMode.Fill, bool load = true, bool freshLaunch = true, bool savingDisabled = false)
    {
        var game = new TestGame(seed: 3, new LaunchOptions { Headless = true, Ads = ads, Seed = 3 }, prepare,
            store: _ => new InMemoryPreferenceStore(savingDisabled), freshLaunch: freshLaunch);
        Engine = game.Engine;
        Host = game.Host;
        Profile = game.Profile;
        Ui = game.Ui;
        if (load) Engine.Scenes.LoadImmediately(MainMenuScene.Name);
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(double s) => Host.AdvanceSeconds(s);

    public AnalyticsService Analytics => Engine.GetService<AnalyticsService>()!;

    /// <summary>Closes whatever full-screen advertisement is up, as a player would.</summary>
    public void CloseAds()
    {
        FullScreenAdPresenter.For(Engine).CloseCurrentAd();
        var house = Ui.VisibleInteractableButtons().Find(b => b.Object.Parent?.Name == "InterstitialCP");
        if (house != null) Ui.Click(house);
    }

    /// <summary>Presses the visible button whose path ends with <paramref name="path"/>; fails the test when it cannot.</summary>
    public void Press(string path)
    {
        CloseAds();
        var buttons = Ui.VisibleInteractableButtons();
        var b = buttons.FindLast(x => x.Object.Path == path || x.Object.Path.EndsWith("/" + path, StringComparison.Ordinal));
        Assert.True(b != null, $"no pressable button '{path}'; pressable: {string.Join(", ", buttons.Select(x => x.Object.Path))}");
        Assert.True(Ui.Click(b), $"the press on {path} was refused");
    }

    public bool CanPress(string path) =>
        Ui.VisibleInteractableButtons().Exists(x => x.Object.Path == path || x.Object.Path.EndsWith("/" + path, StringComparison.Ordinal));

    /// <summary>Splash, loading screen and tap to start.</summary>
    public void BootToMenu()
    {
        Seconds(6.3);
        Press("TapToStartPanel");
        Frames(2);
    }

    public static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    public AdsWrapper.CurrentBanner Banner => AdsWrapper.Instance!._currentBanner;
}
