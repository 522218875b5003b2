/*
 * Checks which banner the ad facade holds once a level has started and once it is completed. Level
 * starts an AdGame on its first scene and then loads a small second one with interface, run
 * manager and level checker, so the facade has to survive the change of scene before a test reads
 * it.
 */
using IronClash.Game.Ads;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Tests.Ads;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>The level's banner calls on the real ad facade, kept from the menu scene.</summary>
[Collection("Game statics")]
public sealed class LevelBannerTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    private static (AdGame Game, UIController Ui) Level(int daLevel)
    {
        // Assigned inside the scene builder, so it is usable only after that scene has been built.
        UIController ui = null!;
        var game = new AdGame(secondScene: s =>
        {
            var uiObj = s.CreateObject("UIController");
            var gmObj = s.CreateObject("GameManagerPrefab");
            var gm = gmObj.AddComponent<GameManagerScript>(g => { g.UIController = uiObj; g.Ltype = GameManagerScript.LevelType.Transport; });
            var lc = gmObj.AddComponent<LevelChecker>(c => c.gms = gm);
            ui = uiObj.AddComponent<UIController>(u => u.lc = lc);
        }).Started();
        // Chosen before the load, so the number is in place when the level's components start.
        ModeSelection.daLevelNum = daLevel;
        game.Engine.Scenes.Load("Second");
        game.Seconds(1);
        return (game, ui);
    }

    [Fact]
    public void A_level_puts_up_the_smart_banner_at_the_top()
    {
        var (game, _) = Level(1);
        Assert.Equal(AdsWrapper.CurrentBanner.Smart, game.Facade._currentBanner);
    }

    [Theory]
    [InlineData(1, AdsWrapper.CurrentBanner.Big)]
    [InlineData(2, AdsWrapper.CurrentBanner.Big)]
    [InlineData(3, AdsWrapper.CurrentBanner.Nothing)] // every third level shows no big banner
    [InlineData(4, AdsWrapper.CurrentBanner.Big)]
    [InlineData(6, AdsWrapper.CurrentBanner.Nothing)]
    public void A_completion_shows_the_medium_rectangle_except_after_every_third_level(int level, AdsWrapper.CurrentBanner banner)
    {
        var (game, ui) = Level(level);
        ui.LevelComlete();
        game.Seconds(1);
        Assert.Equal(banner, game.Facade._currentBanner);
        // The 1000 coins are paid in the rows without a big banner as well.
        Assert.Equal(1000, game.Profile.CoinBalance());
        Assert.Contains(game.Analytics.Recorder.Events, e => e.Name == "LevelProgression_Demolition");
    }
}
