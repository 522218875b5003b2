/*
 * Checks the numbers a level shows and pays: drift points, coins given during play, the reward
 * text, the coin meter and the reward popup. Tests build a LevelFixture, add the labels or panels
 * they need in its extra callback, and run one frame before calling the interface controller. They
 * then compare the label text with the balance in the profile store, since the display and the
 * payment have to agree.
 */
using IronClash.Game.Level;
using IronClash.Game.Rewards;
using IronClash.Platform.Tweens;
using IronClash.Game.Profiles;
using IronClash.Platform.Analytics;
using IronClash.Platform.Core;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>Drift points, coins during play, the reward text and the coin meter, on a bare level.</summary>
[Collection("Game statics")]
public sealed class LevelCountersTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// Creates an object of that name carrying a label, at the top of the scene when no parent is
    /// given.
    /// </summary>
    private static Label LabelIn(Scene s, string name, SceneObject? parent = null) => s.CreateObject(name, parent).AddComponent<Label>();

    [Fact]
    public void The_1000th_drift_point_pays_1000_coins_and_the_count_starts_again()
    {
        Label drift = null!, coins = null!;
        var f = new LevelFixture(extra: (fx, s) => { drift = LabelIn(s, "DriftText"); coins = LabelIn(s, "coinstext"); fx.Ui.DriftText = drift; fx.Ui.coinstext = coins; });
        f.Frames(1);
        // 999 calls stop one short of the payout, so the next call alone must bring the 1000
        // coins. The label still reads +1000 at that moment; the count starts over with the call
        // after it, which shows +1 and pays nothing.
        for (int i = 0; i < 999; i++) f.Ui.UpdateDriftPoints();
        Assert.Equal("+999", drift.Text);
        Assert.Equal(0, f.Profile.CoinBalance());
        f.Ui.UpdateDriftPoints();
        Assert.Equal("+1000", drift.Text);
        Assert.Equal(1000, f.Profile.CoinBalance());
        Assert.Equal("1000", coins.Text);
        f.Ui.UpdateDriftPoints();
        Assert.Equal("+1", drift.Text);
        Assert.Equal(1000, f.Profile.CoinBalance());
    }

    [Fact]
    public void GiveCoins_pays_shows_the_popup_and_hides_it_after_5_s_of_game_time()
    {
        SceneObject popup = null!;
        Label amount = null!;
        var f = new LevelFixture(extra: (fx, s) =>
        {
            popup = s.CreateObject("showCoins");
            amount = LabelIn(s, "Amount", popup);
            popup.SetActive(false);
            fx.Ui.showCoins = popup;
        });
        f.Frames(1);
        f.Ui.GiveCoins(250);
        Assert.Equal(250, f.Profile.CoinBalance());
        Assert.True(popup.ActiveSelf);
        Assert.Equal("250", amount.Text);
        // 4.9 s and then 0.2 s more put the two checks on either side of the 5 s.
        f.Seconds(4.9);
        Assert.True(popup.ActiveSelf);
        f.Seconds(0.2);
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_coins_payout_after_a_completion_shows_1500()
    {
        Label reward = null!;
        var f = new LevelFixture(extra: (fx, s) => { reward = LabelIn(s, "coinTextReward"); fx.Ui.coinTextReward = reward; });
        f.Frames(1);
        f.Ui.LevelComlete();
        // The completion has already paid 1000, and this call brings the balance to 1500. The
        // label shows that total, not the 500 added.
        f.Ui.UpdatecoinText();
        Assert.Equal("1500", reward.Text);
        Assert.Equal(1500, f.Profile.CoinBalance());
    }

    [Fact]
    public void A_pause_in_a_numbered_level_sends_the_build_index_event_but_no_progression_event()
    {
        SceneObject pausePanel = null!;
        // The scene is named 5 rather than after an arena, and a pause there sends no progression
        // event.
        var f = new LevelFixture(sceneName: "5", extra: (fx, s) => { pausePanel = s.CreateObject("PausePanel"); pausePanel.SetActive(false); fx.Ui.PausePanel = pausePanel; });
        f.Frames(1);
        f.Ui.PauseGame();
        f.Frames(2);
        var events = AnalyticsService.For(f.Engine).Recorder.Events;
        Assert.Contains(events, e => e.Name == $"Level{f.Scene.BuildIndex}: PauseClicked" && e.ParameterName == null);
        Assert.DoesNotContain(events, e => e.Name.StartsWith("LevelProgression", StringComparison.Ordinal));
        Assert.True(pausePanel.ActiveSelf);
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// The meter gains 50 a step, so a batch of twenty adds 1000. With a target of 1500 the first
    /// batch ends at 1000, still below it, so a second one runs through to 2000. A target of 0 is
    /// met before the first batch.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(1500, 2000)] // the target is checked only between batches of twenty steps
    [InlineData(0, 0)]       // never counts
    public void The_coin_meter_stops_on_the_first_thousand_at_or_above_its_target(int target, int shown)
    {
        Label text = null!;
        SceneObject holder = null!;
        var f = new LevelFixture(extra: (fx, s) =>
        {
            holder = s.CreateObject("Meter");
            // Kept inactive while the scene is built, so that counting begins only after the clock
            // has been stopped and the holder is switched on.
            holder.SetActive(false);
            text = holder.AddComponent<Label>();
            holder.AddComponent<CoinMeter>(m => { m.coinText = text; m.valueToshow = target; });
        });
        f.Engine.Clock.TimeScale = 0; // a result panel stops the clock; the meter counts in real time
        holder.SetActive(true);
        f.Frames(1);
        Assert.Equal(target == 0 ? "0" : "50", text.Text);
        f.Seconds(6);
        Assert.Equal(shown.ToString(), text.Text);
        Assert.Equal(shown, holder.GetComponent<CoinMeter>()!.Shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reward_popup_opens_only_while_a_rewarded_interstitial_is_marked_shown(bool adShown)
    {
        SceneObject popup = null!, card = null!;
        var f = new LevelFixture(extra: (fx, s) =>
        {
            // The popup grows by a tween, so the tween module is installed on the engine before
            // the popup is used.
            TweenModule.Install(s.Engine);
            popup = s.CreateObject("RewardPopup");
            card = s.CreateObject("Card", popup);
            popup.SetActive(false);
            s.CreateObject("RewardedAdsManager").AddComponent<RewardedAdsManager>(r => r.RewardPopup = popup);
        });
        f.Frames(1);
        RewardedInterstitalManager.adShown = adShown;
        f.Engine.Clock.TimeScale = 0; // behind a result panel; the popup grows in real time
        f.Ui.ShowRewardPopup();
        f.Seconds(0.8);
        Assert.True(f.Engine.Log.Contains("openpopup"));
        // The first log line appears in both rows, the later ones only when the flag was set. The
        // flag is down at the end either way, so one shown ad opens the popup once.
        Assert.Equal(adShown, f.Engine.Log.Contains("openpopup1"));
        Assert.Equal(adShown, f.Engine.Log.Contains("openpopup3"));
        Assert.Equal(adShown, popup.ActiveSelf);
        if (adShown) Assert.Equal(1f, card.Transform.LocalScale.X, 3);
        Assert.False(RewardedInterstitalManager.adShown);
    }

    [Fact]
    public void A_reward_button_without_a_dispatcher_names_its_reward_and_pays_nothing()
    {
        var f = new LevelFixture();
        f.Frames(1);
        f.Ui.RequestClaim5x();
        // The reward's name is stored in a static even though nothing is there to pay it out.
        Assert.Equal("Claim5x", RewardedAdsManager.RewardName);
        Assert.Equal(0, f.Profile.CoinBalance());
        Assert.True(f.Engine.Log.ContainsFragment("\"Claim5x\" requested; no reward dispatcher"));
    }
}
