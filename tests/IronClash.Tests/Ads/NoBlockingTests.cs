using IronClash.Game.Ads;
using IronClash.Game.Rewards;
using IronClash.Platform.Ads;
using IronClash.Platform.Hosting;

namespace IronClash.Tests.Ads;

/// <summary>Whatever the network does, every request ends and the game goes on.</summary>
[Collection("Game statics")]
public sealed class NoBlockingTests : IDisposable
{
    public void Dispose() => IronClash.Game.CrossSceneState.ResetForNewLaunch();

    [Theory]
    [InlineData(AdsMode.Fill)]
    [InlineData(AdsMode.NoFill)]
    [InlineData(AdsMode.Offline)]
    [InlineData(AdsMode.Slow)]
    [InlineData(AdsMode.Flaky)]
    public void Every_request_ends_shown_failed_or_fallen_back_with_every_profile(AdsMode mode)
    {
        var g = new AdGame(mode, appOpen: true);
        RewardedAdsManager.RewardName = "LevelPlayedReward";
        for (int round = 0; round < 6; round++)
        {
            g.Facade.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
            g.Seconds(0.5);
            g.Facade.ShowInterstitial();
            g.Seconds(0.5);
            g.Facade.ShowRewardedAd(g.Facade.RewardedAdSuccessCalled);
            g.Seconds(0.5);
            g.Facade.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
            // Nobody touches anything: test advertisements close by themselves, and a player closes the house one.
            g.Seconds(12);
            if (g.House.isInterstitialShowing) g.House.HideInterstitialCP();
            Assert.False(g.Ads.Presenter.IsShowing, $"{mode}: an advertisement is still up in round {round}");
            Assert.Equal(1f, g.Engine.Clock.TimeScale);
        }
        Assert.Equal(0, g.Engine.ComponentFailures);
        Assert.DoesNotContain(g.Engine.Log.Captured, e => e.Level == IronClash.Platform.Logging.LogLevel.Error);
        // Each interstitial request ended one way or another: a network or video ad shown, the house one, or a logged failure.
        int shown = g.Ads.Presenter.History.Count(h => h.Kind is "Interstitial" or "Video");
        int house = g.LogCount("interstitialCp");
        int failed = g.Engine.Log.Captured.Count(e => e.Text.StartsWith("Show Failure: ", StringComparison.Ordinal));
        Assert.True(shown + house + failed >= 6, $"{mode}: {shown} shown, {house} house, {failed} failed");
        Assert.Equal(AdsWrapper.CurrentBanner.Big, g.Facade._currentBanner);
    }
}
