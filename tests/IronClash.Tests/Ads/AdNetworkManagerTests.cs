/*
 * Checks the network manager's waterfalls, loading flags, consent and reward hand-over against
 * simulated networks. An availability query is not passive: when no advertisement is ready it
 * returns false and starts a load, so many tests query, advance time and then look at the recorded
 * calls. A failed unit passes the turn to the next one, and the house advertisements fill in when
 * the network cannot. Several tests pin down loading flags that stay set, because those flags
 * decide whether the network is asked again.
 */
using IronClash.Game.Ads;
using IronClash.Game.Rewards;
using IronClash.Platform.Ads;
using IronClash.Platform.Hosting;

namespace IronClash.Tests.Ads;

[Collection("Game statics")]
public sealed class AdNetworkManagerTests : IDisposable
{
    /// <summary>
    /// Runs after each case, so static state left by one game does not reach the next.
    /// </summary>
    public void Dispose() => IronClash.Game.CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// The expected npa is the reverse of consent: 1 gives "0", and everything else gives "1". A
    /// missing key is logged as consent 0.
    /// </summary>
    [Theory]
    [InlineData(1, "0")]
    [InlineData(0, "1")]
    [InlineData(null, "1")]
    [InlineData(2, "1")] // only 1 is consent
    public void Every_network_request_carries_npa_from_the_consent_read_at_start(int? setConsent, string npa)
    {
        var g = new AdGame(setConsent: setConsent).Started();
        Assert.True(g.Logged("Initialized with consent : " + (setConsent ?? 0)));
        g.Facade.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        g.Facade.ShowInterstitial();
        g.Facade.ShowRewardedAd(g.Facade.RewardedAdSuccessCalled);
        g.Seconds(1);
        // The rewarded interstitial asks with the same consent, and a consent changed mid-run is not seen.
        g.Profile.WriteInt(AdsWrapper.ConsentValue, setConsent == 1 ? 0 : 1);
        g.Facade.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
        g.Seconds(1);

        // App-open loads are left out of the comparison; the other recorded network requests must
        // all carry the same npa.
        var requests = g.Ads.Calls.Calls.Where(c => AdCalls.IsNetworkRequest(c.Method) && c.Method != AdCalls.AppOpenLoad).ToList();
        // Assert.All passes on an empty list, so these checks first make sure that each kind of
        // request was really made.
        Assert.Contains(requests, c => c.Method == AdCalls.BannerLoad);
        Assert.Contains(requests, c => c.Method == AdCalls.InterstitialLoad);
        Assert.Contains(requests, c => c.Method == AdCalls.RewardedLoad);
        Assert.Contains(requests, c => c.Method == AdCalls.RewardedInterstitialLoad);
        // The big banner is requested after the stored consent was changed, so its npa shows that
        // the start-up value is still in use.
        Assert.Contains(requests, c => c.Detail == "300x250@TopRight");
        Assert.All(requests, c => Assert.Equal(npa, c.Extra("npa")));
    }

    [Fact]
    public void A_rewarded_request_right_after_start_up_falls_back_and_the_next_finds_the_ad_loaded()
    {
        var g = new AdGame().Started();
        // Start-up loads no rewarded advertisement. This first request starts the load and, with
        // nothing ready yet, goes to the fallback in the same call.
        g.Facade.ShowRewardedAd(g.Facade.RewardedAdSuccessCalled);
        Assert.True(g.Logged(" ELSE +++ ShowRewardedAd of AdsWrapper Working"));
        Assert.Single(g.Calls(AdCalls.RewardedLoad));
        Assert.Equal("ironclash/rewarded-high", g.Calls(AdCalls.RewardedLoad)[0].UnitId);
        // The rewarded interstitial stood in and is on screen; it goes.
        Assert.Equal("Rewarded Interstitial", g.Ads.Presenter.Current?.Kind);
        g.Ads.CloseCurrentAd();
        g.Seconds(1);

        g.Facade.ShowRewardedAd(g.Facade.RewardedAdSuccessCalled);
        Assert.True(g.Logged(" IF+++ ShowRewardedAd of AdsWrapper Working"));
        Assert.Single(g.Calls(AdCalls.RewardedShow));
        // The show call is recorded at once, but the presenter is read only after a frame has run.
        g.Frames(1);
        Assert.Equal("Rewarded", g.Ads.Presenter.Current?.Kind);
    }

    [Fact]
    public void Two_failing_rewarded_units_are_each_tried_once_then_the_next_query_starts_again_at_unit_0()
    {
        var g = new AdGame(prepare: (ads, _) => { ads.FailingUnits.Add("ironclash/rewarded-high"); ads.FailingUnits.Add("ironclash/rewarded-all"); }).Started();
        // The query answers false and starts loading unit 0 as a side effect, which is why the
        // loading flag is set on the next line.
        Assert.False(g.Manager.isRewardedAdAvailable());
        Assert.True(g.Manager.isRewardedLoading);
        // Long enough for both units to fail one after the other; the second is requested only
        // once the first has failed.
        g.Seconds(1.5);
        Assert.Equal(new[] { "ironclash/rewarded-high", "ironclash/rewarded-all" }, g.Calls(AdCalls.RewardedLoad).Select(c => c.UnitId));
        Assert.Equal(2, g.LogCount("rewarded ad failed"));
        Assert.Equal(2, g.LogCount("rewarded ad not available, show UI accordingly"));
        // The exhausted rewarded waterfall clears its flag, so the query below may start again:
        // the third recorded load is for unit 0.
        Assert.False(g.Manager.isRewardedLoading);

        Assert.False(g.Manager.isRewardedAdAvailable());
        Assert.Equal("ironclash/rewarded-high", g.Calls(AdCalls.RewardedLoad)[^1].UnitId);
        Assert.Equal(0, g.Manager.rewardedIndex);
    }

    [Fact]
    public void Three_failing_interstitial_units_end_in_the_house_interstitial_and_the_network_is_never_asked_again()
    {
        var g = new AdGame(prepare: (ads, _) => { foreach (var u in IronClash.Game.Ads.AdSettings.InterstitialUnits) ads.FailingUnits.Add(u); }).Started();
        // Keep the video network out of the chain so the waterfall's own fallback is what shows.
        SecondaryAdsManager.Instance = null;
        // This single query sets off the whole waterfall; no further call is needed for the
        // remaining units to be tried.
        Assert.False(g.Manager.isInterstitialAdAvailable());
        g.Seconds(2);
        Assert.Equal(IronClash.Game.Ads.AdSettings.InterstitialUnits, g.Calls(AdCalls.InterstitialLoad).Select(c => c.UnitId));
        Assert.True(g.House.isInterstitialShowing);
        // The house interstitial stops game time while it is up.
        Assert.Equal(0f, g.Engine.Clock.TimeScale);
        Assert.True(g.Manager.isInterLoading); // left set: no further first-unit load this run
        g.House.HideInterstitialCP();

        // Each round hides the house interstitial again so that the next request can show a new
        // one. The load count stays at 3 because the loading flag is still set.
        for (int i = 0; i < 3; i++) { g.Facade.ShowInterstitial(); g.Seconds(0.5); g.House.HideInterstitialCP(); }
        Assert.Equal(3, g.Calls(AdCalls.InterstitialLoad).Count);
        // The text is logged four times in all, once at the end of the waterfall and three times
        // in the loop, so 4 - 1 = 3.
        Assert.Equal(3, g.LogCount("interstitialCp") - 1);
    }

    [Fact]
    public void Offline_a_banner_request_shows_the_house_banner_and_creates_no_network_view()
    {
        var g = new AdGame(AdsMode.Offline).Started();
        g.Facade.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        g.Seconds(1);
        Assert.True(g.House.BannerCP!.ActiveSelf);
        // The picture is one of several in BannerCPImage, so the test checks membership and not a
        // particular texture.
        Assert.Contains(g.House.BannerCP.Children[0].GetComponent<IronClash.Platform.UI.Image>()!.Texture, g.House.BannerCPImage);
        Assert.Empty(g.Ads.AllBanners);
        Assert.Empty(g.Calls(AdCalls.BannerLoad));
        // The facade records the kind that was asked for, even when the house banner is what
        // stands in for it.
        Assert.Equal(AdsWrapper.CurrentBanner.Smart, g.Facade._currentBanner);
    }

    [Fact]
    public void Hiding_a_banner_while_its_first_unit_loads_leaves_the_flag_set_and_later_requests_get_only_the_house_banner()
    {
        var g = new AdGame().Started();
        g.Manager.ShowBannerAd(AdSize.SmartBanner, AdPosition.Top);
        Assert.True(g.Manager.isBannerLoading);
        // No frame has run since the request, so the load is still in flight when the banner is
        // hidden.
        g.Manager.HideBannerAd();
        g.Seconds(1);
        // Hiding drops the banner but not the flag, and a full second brings no event that clears
        // it. The next request therefore skips the network, and the only recorded load remains the
        // first one.
        Assert.True(g.Manager.isBannerLoading);
        Assert.False(g.House.BannerCP!.ActiveSelf);

        g.Manager.ShowBannerAd(AdSize.SmartBanner, AdPosition.Top);
        g.Seconds(1);
        Assert.Single(g.Calls(AdCalls.BannerLoad));
        Assert.True(g.House.BannerCP.ActiveSelf);
        Assert.Empty(g.Ads.VisibleBanners());
    }

    [Fact]
    public void A_filled_banner_goes_up_over_the_house_banner_at_its_size_and_position()
    {
        var g = new AdGame().Started();
        g.Facade.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        g.Seconds(1);
        var view = Assert.Single(g.Ads.VisibleBanners());
        Assert.Equal(("ironclash/banner-high", AdSize.SmartBanner, AdPosition.Top), (view.AdUnitId, view.Size, view.Position));
        Assert.True(g.LoggedKelvo("HandleBannerAdLoaded event received"));
        Assert.True(g.Logged("<color=red>===================Banner Request==================</color>"));
        // A filled load clears the flag, unlike the load whose banner was hidden before it
        // finished.
        Assert.False(g.Manager.isBannerLoading);
        // One hide call takes down both the network view and the house banner beneath it.
        g.Facade.HideBanner();
        Assert.Empty(g.Ads.VisibleBanners());
        Assert.False(g.House.BannerCP!.ActiveSelf);
    }

    [Fact]
    public void The_reward_is_handed_over_in_the_frame_after_the_earned_event_never_inside_it()
    {
        var g = new AdGame().Started();
        // Called for its side effect: it starts the load that the next second completes.
        g.Manager.isRewardedAdAvailable();
        g.Seconds(1);
        int paid = 0;
        g.Manager.ShowRewardedAd(() => paid++);
        g.Frames(1);
        // The handler only sets isRewarded; the callback waits for the manager's next frame, so
        // paid is still 0 here.
        g.Manager.HandleUserEarnedReward(new Reward("coins", 1)); // as the network reports it
        Assert.Equal(0, paid);
        Assert.True(g.Manager.isRewarded);
        int loadsBefore = g.Calls(AdCalls.RewardedLoad).Count;
        // This one frame pays the reward, clears the flag and starts exactly one new load, hence
        // loadsBefore + 1.
        g.Frames(1);
        Assert.Equal(1, paid);
        Assert.False(g.Manager.isRewarded);
        Assert.True(g.LoggedKelvo("Giving Reward"));
        Assert.Equal(loadsBefore + 1, g.Calls(AdCalls.RewardedLoad).Count);

        // Through the network: the advertisement is still on screen when the reward is reported, and paid at once after.
        g.Seconds(1);
        g.Ads.CloseCurrentAd();
        g.Seconds(1);
        g.Manager.ShowRewardedAd(() => paid++);
        g.Frames(1);
        // Makes the network itself report the reward while the advertisement stays up, so the
        // second payment does not depend on closing it.
        g.Ads.SkipToEnd();
        g.Frames(1);
        Assert.Equal(2, paid);
        Assert.True(g.Ads.Presenter.IsShowing);
    }

    [Fact]
    public void Requests_before_start_up_completes_are_refused_and_the_interstitial_falls_back()
    {
        // Started is left out on purpose: no time passes, so the manager has not finished its
        // start-up when the requests arrive.
        var g = new AdGame(AdsMode.Offline);
        g.Facade.ShowInterstitial(); // same frame as the launch: the network has not answered
        Assert.True(g.LoggedKelvo("isInterstitialAvailable! AdMob is Not Initialized yet."));
        Assert.True(g.House.isInterstitialShowing);
        g.Manager.ShowBannerAd(AdSize.SmartBanner, AdPosition.Top);
        Assert.True(g.LoggedKelvo("BannerShow! AdMob is Not Initialized yet."));
        Assert.False(g.Manager.isRewardedAdAvailable());
        Assert.True(g.LoggedKelvo("RewaredAvailable! AdMob is Not Initialized yet."));
        // A rewarded interstitial load is let through by the filter, so its presence in the call
        // list does not fail the test.
        Assert.DoesNotContain(g.Ads.Calls.Calls, c => AdCalls.IsNetworkRequest(c.Method) && c.Method != AdCalls.RewardedInterstitialLoad);
    }
    /// <summary>
    /// After three failures the small banner's index is back at 0, while the big banner's stays at
    /// 3, one past its last unit. In both cases the loading flag stays set, and that is what holds
    /// back further requests.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void Three_failing_banner_units_leave_the_house_banner_up_and_no_further_banner_requests(bool big, int indexAfter)
    {
        var units = big ? IronClash.Game.Ads.AdSettings.BigBannerUnits : IronClash.Game.Ads.AdSettings.BannerUnits;
        var g = new AdGame(prepare: (ads, _) => { foreach (var u in units) ads.FailingUnits.Add(u); }).Started();
        if (big) g.Facade.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
        else g.Facade.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        g.Seconds(2);
        Assert.Equal(units, g.Calls(AdCalls.BannerLoad).Select(c => c.UnitId));
        var house = big ? g.House.BigBannerCP! : g.House.BannerCP!;
        Assert.True(house.ActiveSelf);
        Assert.Equal(indexAfter, big ? g.Manager.BigBannerIndex : g.Manager.bannerIndex);
        Assert.True(big ? g.Manager.isBigBannerLoading : g.Manager.isBannerLoading);
        // One failure event per unit; the manager's tag is part of the text, so only its own log
        // lines count.
        Assert.Equal(3, g.LogCount(AdMobManager.TAG + (big ? "HandleFailedToReceiveLargeBannerAd" : "HandleFailedToReceiveBannerAd") + " event received with message: No fill."));

        if (big) g.Facade.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
        else g.Facade.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        // The repeated request gets another second to reach the network, yet the count stays at
        // the three loads of the first round.
        g.Seconds(1);
        Assert.Equal(3, g.Calls(AdCalls.BannerLoad).Count);
        Assert.True(house.ActiveSelf);
    }

    [Fact]
    public void A_closed_interstitial_starts_loading_the_next_one()
    {
        var g = new AdGame().Started();
        // Starts the first load, so that an interstitial is ready when ShowInterstitial is called.
        g.Manager.isInterstitialAdAvailable();
        g.Seconds(1);
        g.Facade.ShowInterstitial();
        g.Frames(1);
        Assert.True(g.LoggedKelvo("HandleInterstitialAdOpened event received"));
        g.Ads.CloseCurrentAd();
        g.Seconds(1);
        Assert.True(g.LoggedKelvo("HandleInterstitialAdClosed event received"));
        // The first load came from the query at the start, the second from the close event; the
        // query below finds that second one ready.
        Assert.Equal(2, g.Calls(AdCalls.InterstitialLoad).Count);
        Assert.True(g.Manager.isInterstitialAdAvailable());
    }
}
