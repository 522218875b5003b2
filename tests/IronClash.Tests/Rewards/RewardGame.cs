using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Rewards;
using IronClash.Platform.Ads;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.UI;
using IronClash.Tests.Frontend;
using IronClash.Game;

namespace IronClash.Tests.Rewards;

/// <summary>
/// The game headless on its real scenes and the simulated networks: the menu opened as on a return from a
/// level (no splash, consent already answered, no automatic daily reward), and from it an arena level.
/// Advertisements are watched to the end of their countdown, so the rewards arrive as the network's events.
/// </summary>
internal sealed class RewardGame
{
    public readonly MenuGame Game;

    public Engine Engine => Game.Engine;
    public ProfileStore Profile => Game.Profile;
    public FullScreenAdPresenter Presenter => FullScreenAdPresenter.For(Engine);
    public RewardedAdsManager Dispatcher => RewardedAdsManager.Instance!;

    /// <summary>Seconds from a rewarded advertisement opening until it has paid and closed itself.</summary>
    public static double WatchSeconds => AdsProfile.Default.RewardedSeconds + AdsProfile.Default.AutoCloseAfter + 0.5;

    public RewardGame(Action<ProfileStore>? prepare = null, AdsMode ads = AdsMode.Fill)
    {
        CrossSceneState.ResetForNewLaunch();
        MMController.DirectLS = true;
        Game = new MenuGame(p =>
        {
            p.WriteInt(ProfileKeys.ConsentOpenOnce, 1);
            p.WriteInt(ProfileKeys.DailyOpen, 1);
            prepare?.Invoke(p);
        }, ads, freshLaunch: false);
        Game.Frames(3);
        Game.Seconds(2); // the menu items come in; the networks start and load
        Game.CloseAds(); // the app-open advertisement of the launch
    }

    public void Seconds(double s) => Game.Seconds(s);
    public void Press(string path) => Game.Press(path);
    public bool Shown(string path) => MenuGame.Shown(Find(path));
    /// <summary>The object at <paramref name="path"/> (a name, or the end of its path), shown or hidden.</summary>
    public SceneObject Find(string path)
    {
        var o = path.Contains('/')
            ? Engine.Scene.FindComponents<UIRect>(includeInactive: true).Select(r => r.Object).FirstOrDefault(x => x.Path.EndsWith("/" + path, StringComparison.Ordinal))
            : Engine.Scene.FindObject(path, includeInactive: true);
        Assert.True(o != null, "no object " + path);
        return o;
    }
    public Label LabelOf(string name) => Find(name).GetComponent<Label>()!;

    /// <summary>Presses a reward control and watches the advertisement it brings up to its end.</summary>
    public void PressAndWatch(string path)
    {
        int before = Presenter.History.Count;
        Press(path);
        Watch(before);
    }

    public void Watch(int historyBefore)
    {
        Assert.True(Presenter.History.Count == historyBefore + 1, "no advertisement came up");
        var ad = Presenter.History[^1];
        Assert.True(ad.Rewarded, $"{ad.Kind} is not a rewarded advertisement");
        Seconds(WatchSeconds);
        Assert.False(Presenter.IsShowing, "the advertisement is still up");
    }

    /// <summary>From the main panel through the mode and level choice to the truck selection.</summary>
    public swipejhaz ToGarage()
    {
        Press("PlayButton");
        Seconds(6.5);
        Press("ModePanel/DemolitionArena");
        Seconds(0.6);
        Press("DemolitionArenaLevels/Grid/Level1");
        Seconds(3.3);
        Assert.True(MenuGame.Shown(Game.Mm.CarSelectPanel));
        return swipejhaz.Instance!;
    }

    /// <summary>The arena level loaded as the menu loads it, started from its panel and completed.</summary>
    public UIController CompleteArenaLevel(int level)
    {
        IronClash.ArenaLaunch.Apply(new LaunchOptions { Scene = "DemolitionArena", Level = level });
        Engine.Scenes.Load("DemolitionArena");
        Game.Frames(3);
        UIController.tut = false;
        Seconds(1);
        Press("StartContinue");
        Seconds(1);
        var ui = Engine.Scene.FindComponent<UIController>(includeInactive: true)!;
        ui.LevelComlete();
        Seconds(3); // panel, meter and banner settle
        Game.CloseAds();
        Assert.True(MenuGame.Shown(ui.LevelCompleteP));
        return ui;
    }
}
