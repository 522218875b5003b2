/*
 * Pays the reward named in RewardName once RewardedAdCompletedCallback reports a watched
 * advertisement, and keeps the per-truck count that turns several advertisements into a purchase.
 * PayReward picks one payout method by name, then empties the name. The payouts change the profile
 * before they touch the screen, except the doubled daily reward, which credits its coins after a
 * count-up. Which level or truck is meant comes from LevelNo, carNo, carOnView and currentCarAds,
 * so those must be set before the advertisement pays. A missing menu, carousel or level interface
 * costs only the display, though a truck purchase and the doubled daily reward need theirs to
 * happen.
 */
using System.Collections;
using System.Globalization;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;

namespace IronClash.Game.Rewards;

/// <summary>
/// What each reward name pays once its advertisement has been watched, and the per-truck count of
/// advertisements watched toward owning it.
/// </summary>
public partial class RewardedAdsManager
{
    // Advertisements to watch for the truck with carousel number n (truck 1 is free).
    public const int car2Ads = 3, car3Ads = 4, car4Ads = 5, car5Ads = 6, car6Ads = 7, car7Ads = 8, car8Ads = 10;

    /// <summary>
    /// Credited for both "MainMenuCoins" and "RewardedCoins", which share one payout.
    /// </summary>
    public const int FreeCoins = 500;
    public const int LevelCompleteBonus = 2000;

    /// <summary>Advertisements required for carousel number <paramref name="n"/> (2 to 8), else 0.</summary>
    public static int AdsRequiredFor(int n) => n switch
    {
        2 => car2Ads, 3 => car3Ads, 4 => car4Ads, 5 => car5Ads, 6 => car6Ads, 7 => car7Ads, 8 => car8Ads,
        _ => 0,
    };

    /// <summary>
    /// Builds the count's text: 2 watched of 5 gives "2/5 Unlock".
    /// </summary>
    private static string Progress(int watched, int required) =>
        watched.ToString(CultureInfo.InvariantCulture) + "/" + required.ToString(CultureInfo.InvariantCulture) + " Unlock";

    /// <summary>
    /// Matches names exactly, case included; a name used in CallReward needs its own case here or
    /// it pays nothing.
    /// </summary>
    partial void PayReward(string? name)
    {
        // Emptied whatever the name is, so objects listed for one request are not carried over to
        // the next.
        toClose.Clear();
        switch (name)
        {
            case "Claim5x": Claim5x(); break;
            case "MainMenuCoins":
            case "RewardedCoins": FreeCoinsPaid(); break;
            case "DailyRewardCoins":
                // The coins are credited inside this sequence, at the end of its count, not by
                // this call.
                StartSequence(AddCoinsAnimationDailyReward(), nameof(AddCoinsAnimationDailyReward));
                LiveMenu()?.UpdateCoins();
                break;
            case "LevelCompleteCoins": LevelCompleteCoins(); break;
            case "LevelPlayedReward": LevelPlayedReward(); break;
            case "CarsReward": CarsReward(); break;
            case "carBuy": AdCallBack_WatchedRewarededAdToBuyCar(); break;
            default:
                // An unknown name is logged and dropped; a null or empty one is passed over
                // silently.
                if (!string.IsNullOrEmpty(name)) Log.Warning("RewardedAdsManager: no payout for \"" + name + "\"; dropped");
                break;
        }
        // With the name emptied, a second callback without a new request falls to the default case
        // and pays nothing.
        RewardName = "";
    }

    // ---- the rows -------------------------------------------------------------------------------------

    private void Claim5x()
    {
        // The whole balance is multiplied; the profile saturates a large balance instead of wrapping it.
        this.Profile.MultiplyCoins(5);
        ShrinkThenHide(RewardCollectPopup);
        var ui = LevelUi();
        if (ui?.coinTextReward != null)
        {
            ui.coinTextReward.Text = "5000";
            ui.coinTextReward.Object.SetActive(true);
        }
        if (ui != null) ui.UpdateCoins();
        LiveMenu()?.UpdateCoins();
    }

    private void FreeCoinsPaid()
    {
        // Credited before looking for an interface, so the coins stand even when neither a menu
        // nor a level can show them.
        this.Profile.CreditCoins(FreeCoins);
        var mm = LiveMenu();
        if (mm != null) mm.UpdateCoins();
        else
        {
            var ui = Scene.FindComponent<UIController>(includeInactive: true);
            if (ui == null) Log.Warning("RewardedAdsManager: neither a menu nor a level interface to show the coins");
            else
            {
                ui.UpdatecoinText();
                ui.coinTextReward?.Object.SetActive(true);
                ui.ShowBigBanner();
            }
        }
        PulseCoins();
        ShrinkThenHide(RewardPopup);
    }

    private void LevelCompleteCoins()
    {
        this.Profile.CreditCoins(LevelCompleteBonus);
        var ui = Scene.FindComponent<UIController>(includeInactive: true);
        var panel = ui?.LevelCompleteP;
        // The bonus offer is the sixth child of the complete panel's reward row; it is taken once.
        if (panel != null && panel.Children.Count > 1 && panel.Children[1].Children.Count > 5) panel.Children[1].Children[5].SetActive(false);
        else Log.Warning("RewardedAdsManager: the complete panel has no bonus offer to hide");
        ui?.UpdateCoins();
        // For show only: the bonus is already in the profile when this count starts.
        StartSequence(AddCoinsAnimationLevelComplete(), nameof(AddCoinsAnimationLevelComplete));
    }

    private void LevelPlayedReward()
    {
        // Written before the button is looked up, so the trial is recorded even if the menu is
        // gone and the method returns early.
        this.Profile.WriteInt(ProfileKeys.LevelsTrial(LevelNo), 1);
        var mm = LiveMenu();
        if (mm == null || LevelNo < 1 || LevelNo > mm.allLevels.Count)
        {
            Log.Warning("RewardedAdsManager: no level button " + LevelNo + " to open");
            return;
        }
        // LevelNo counts from 1 and the list from 0: level 3 opens allLevels[2]. The check above
        // keeps the index in range.
        var button = mm.allLevels[LevelNo - 1];
        if (button == null) return;
        if (button.GetComponent<Button>() is { } b) b.Interactable = true;
        if (button.Children.Count > 0) button.Children[0].SetActive(false);
    }

    private void CarsReward()
    {
        var p = this.Profile;
        // Both keys are written before the carousel is sought, so the loan holds without one.
        p.WriteInt(ProfileKeys.Cars(carNo), 1);
        p.WriteInt(ProfileKeys.CarsTrial(carNo), 1);
        var sw = LiveCarousel();
        if (sw == null) { Log.Warning("RewardedAdsManager: no truck carousel to show the lent truck"); return; }
        // Unlike LevelNo, carNo indexes these lists as it is, with no one taken off.
        At(sw.tryButtons, carNo)?.SetActive(false);
        At(sw.CoinsBuyImages, carNo)?.SetActive(false);
        sw.coins_Button?.SetActive(false);
        sw.StartLevel_button?.SetActive(true);
        if (sw.NewCarsUnlocked != null)
        {
            sw.ShowNewCarSign(lent: true);
            StartSequence(HideLater(sw.NewCarsUnlocked, 1.5f), nameof(HideLater));
        }
    }

    /// <summary>One more advertisement watched toward the truck on view; enough of them buy it.</summary>
    public void AdCallBack_WatchedRewarededAdToBuyCar()
    {
        // Only numbers 2 to 8 have a count, as in AdsRequiredFor. CurrentCarBuyAds must have run
        // for the truck on view, since currentCarAds is the target here. Truck 3 needs 4: with 3
        // stored, this one writes 4, shows "4/4 Unlock" and buys.
        if (carOnView >= 2 && carOnView <= 8)
        {
            var key = ProfileKeys.CarRewardedAdsWatched(carOnView);
            int watched = this.Profile.ReadInt(key, 0) + 1;
            this.Profile.WriteInt(key, watched);
            if (AdWatch != null) AdWatch.Text = Progress(watched, currentCarAds);
            Log.Info("RewardedAdsManager: truck " + carOnView + " advertisements " + Progress(watched, currentCarAds));
            if (watched >= currentCarAds) BuyOnView();
        }
        else if (currentCarAds <= 0) BuyOnView();
    }

    private void BuyOnView()
    {
        var sw = LiveCarousel();
        if (sw == null) Log.Warning("RewardedAdsManager: no truck carousel to hand the truck to");
        else
        {
            sw.BuyCarsWithAds();
            // Owned now: a one-play loan of it would be a wasted video.
            At(sw.tryButtons, swipejhaz.currentIndex)?.SetActive(false);
        }
    }

    /// <summary>The carousel moved to carousel number <paramref name="num"/>: show its advertisement count.</summary>
    public void CurrentCarBuyAds(int num)
    {
        int required = AdsRequiredFor(num);
        // Outside 2 to 8 the label and currentCarAds keep their earlier values.
        if (required == 0) return;
        int watched = this.Profile.ReadInt(ProfileKeys.CarRewardedAdsWatched(num), 0);
        if (AdWatch != null) AdWatch.Text = Progress(watched, required);
        currentCarAds = required;
    }

    // ---- count-ups --------------------------------------------------------------------------------------

    /// <summary>The doubled daily reward: the day's coins once more, counted up on the menu's coin text.</summary>
    public IEnumerator AddCoinsAnimationDailyReward()
    {
        var mm = Scene.FindComponent<MMController>(includeInactive: true);
        var daily = Scene.FindComponent<DailyRewared>(includeInactive: true);
        if (mm == null || daily == null)
        {
            Log.Warning("RewardedAdsManager: no menu or daily reward for the doubled daily reward");
            yield break;
        }
        // rewaredNo counts from 1 and keeps its value after the claim, so it still names the
        // claimed day; day 3 reads Coins[2].
        int day = daily.rewaredNo - 1;
        int amount = day >= 0 && day < daily.Coins.Count ? daily.Coins[day] : 0;
        if (amount == 0) Log.Warning("RewardedAdsManager: no coins for daily reward day " + daily.rewaredNo);
        int counter = this.Profile.CoinBalance();
        daily.coins2x?.SetActive(false);
        var label = mm.coinText.Count > 0 ? mm.coinText[0] : null;
        for (int i = 0; i < 20; i++)
        {
            // The label climbs by a fixed 20 steps of 50, whatever the day pays. From a balance of
            // 500 with 200 due, it runs from 550 to 1500; then 200 is credited and ShowBalance
            // receives 700.
            counter += 50;
            if (label != null) label.Text = counter.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(0.1f);
        }
        int balance = this.Profile.CreditCoins(amount);
        mm.UpdateCoins();
        daily.ShowBalance(balance);
    }

    /// <summary>The level-complete bonus counted on the result's coin meter, in real time (the clock is stopped).</summary>
    public IEnumerator AddCoinsAnimationLevelComplete()
    {
        var meter = Scene.FindComponent<CoinMeter>(includeInactive: true);
        var label = meter?.coinText;
        if (label == null) Log.Warning("RewardedAdsManager: no coin meter on the complete panel");
        for (int i = 0; i < 20; i++)
        {
            // A field, not a local: each run goes on from the value it already holds and adds 200
            // over 20 steps.
            coin += 10;
            if (label != null) label.Text = coin.ToString(CultureInfo.InvariantCulture);
            yield return Wait.RealSeconds(0.05f);
        }
        if (label != null) label.Text = "1500";
        yield return Wait.RealSeconds(0.2f);
    }

    // ---- helpers ----------------------------------------------------------------------------------------

    /// <summary>The menu controller, if this scene has one (the static outlives the menu scene).</summary>
    private static MMController? LiveMenu() => MMController.MMC is { } m && !m.Object.IsDestroyed ? m : null;

    /// <summary>
    /// Null when the carousel was never set or its object is destroyed, so callers need only a null
    /// check.
    /// </summary>
    private static swipejhaz? LiveCarousel() => swipejhaz.Instance is { } s && !s.Object.IsDestroyed ? s : null;

    /// <summary>The level's interface, as the run manager holds it.</summary>
    private static UIController? LevelUi()
    {
        var gm = GameManagerScript.instance;
        if (gm == null || gm.Object.IsDestroyed) return null;
        return gm.UIController?.GetComponent<UIController>();
    }

    /// <summary>
    /// An index outside the list gives null, which callers skip with "?.".
    /// </summary>
    private static SceneObject? At(List<SceneObject> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    /// <summary>Shrinks the popup's panel to nothing in real time, then hides the popup.</summary>
    private static void ShrinkThenHide(SceneObject? popup)
    {
        if (popup == null) return;
        // With no child panel to shrink, the popup is hidden at once.
        if (popup.Children.Count == 0) { popup.SetActive(false); return; }
        popup.Children[0].Transform.TweenScale(0f, 0.2f).SetUpdate(true).OnComplete(() => popup.SetActive(false));
    }

    private void PulseCoins()
    {
        if (coins == null) return;
        var t = coins.Object.Transform;
        // The return to normal size is started from the first tween's completion, so the two
        // half-second steps run in turn, not together.
        t.TweenScale(1.4f, 0.5f).SetUpdate(true).OnComplete(() => t.TweenScale(1f, 0.5f).SetUpdate(true));
    }

    private static IEnumerator HideLater(SceneObject o, float seconds)
    {
        yield return Wait.Seconds(seconds);
        // The object may have been destroyed during the wait.
        if (!o.IsDestroyed) o.SetActive(false);
    }
}
