using System.Numerics;
using IronClash.Game.Content.Menu;
using IronClash.Game.Frontend;
using IronClash.Game.Rewards;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using static IronClash.Game.Frontend.MenuWidgets;

namespace IronClash.Game.Scenes;

/// <summary>
/// The menu's rewarded offers and their popups: free coins on the main panel, the doubled daily reward, a
/// locked mission lent for one play, the truck try and the watch-to-unlock count, all asked through the
/// reward dispatcher.
/// </summary>
public static partial class MainMenuScene
{
    private static void BuildRewards(Scene s, SceneObject root, MMController mm, RewardedAdsManager d, swipejhaz sw)
    {
        // Free coins under the main panel's coin counter: a prompt first, then the video.
        var main = mm.MMPanel!;
        var free = Btn(s, main, "FreeCoinsButton", "FREE +" + RewardedAdsManager.FreeCoins, MenuArt.Film, Purple, TopRight, new Vector2(200, 50),
            new Vector2(-120, -BannerRoom - 96), d, nameof(RewardedAdsManager.OpenRewardWatchPopup), fontSize: 22);
        Entrance(free.Object, 0.2f, mm.MMItems, OpenCloseKind.Slide, SlideEdge.Right);
        if (mm.coinText.Count > 0) d.coins = mm.coinText[0];

        d.RewardWatchPopup = WatchPopup(s, root, d);
        d.RewardPopup = CoinPopup(s, root, "RewardPopup", "REWARD!", "+" + RewardedAdsManager.FreeCoins + " COINS", d);
        d.RewardNotAvailablePopup = NotAvailablePopup(s, root, d);

        // The daily reward's double button asks the dispatcher, which pays the day's coins again.
        if (mm.dailyRewardPanel?.GetComponent<DailyRewared>() is { coins2x: { } x2 } && x2.GetComponent<Button>() is { } x2b)
        {
            x2b.OnClick.Clear();
            x2b.OnClick.Add(d, nameof(RewardedAdsManager.CallReward), "DailyRewardCoins");
        }

        // A locked mission can be lent for one play: the offer hangs under its lock, so it goes with the lock.
        for (int n = 1; n <= mm.allLevels.Count; n++)
        {
            var lockO = mm.allLevels[n - 1].Children.Count > 0 ? mm.allLevels[n - 1].Children[0] : null;
            if (lockO == null) continue;
            var offer = Btn(s, lockO, "LevelPlayedReward", "PLAY", MenuArt.Film, Purple, Bottom, new Vector2(104, 34), new Vector2(0, -24), fontSize: 16);
            offer.OnClick.Add(d, nameof(RewardedAdsManager.SelectUnlockedLevelToPlayOnce), n);
            offer.OnClick.Add(d, nameof(RewardedAdsManager.CallReward), "LevelPlayedReward");
        }

        // The truck selection: try once, and the watch-to-unlock offer with its count.
        for (int i = 0; i < sw.tryButtons.Count; i++)
        {
            var b = sw.tryButtons[i].GetComponent<Button>();
            if (b == null) continue;
            b.OnClick.Clear();
            b.OnClick.Add(d, nameof(RewardedAdsManager.SelectUnlockedCarToPlayOnce), i);
            b.OnClick.Add(d, nameof(RewardedAdsManager.CallReward), "CarsReward");
        }
        if (sw.CoinsBuyImages_WithAds is { } offerAds && offerAds.GetComponent<Button>() is { } wb)
        {
            wb.OnClick.Clear();
            wb.OnClick.Add(d, nameof(RewardedAdsManager.CallReward), "carBuy");
            var badge = Rect(s, offerAds, "AdWatchBadge", TopRight, new Vector2(104, 26), new Vector2(-40, -4));
            Picture(badge, MenuArt.Rounded(104, 26, 12), new Color(14, 16, 24, 235));
            d.AdWatch = Text(s, badge, "AdWatch", "", 15, Gold);
        }
    }

    /// <summary>A full-screen dimmer whose first child is the window (the part that grows and shrinks).</summary>
    private static SceneObject PopupHolder(Scene s, SceneObject root, string name, Vector2 size, out SceneObject window)
    {
        var holder = Stretch(s, root, name);
        Picture(holder, null, new Color(0, 0, 0, 170), raycast: true);
        window = Card(s, holder, "Window", Centre, size, new Vector2(0, -10));
        holder.SetActive(false);
        return holder;
    }

    private static SceneObject WatchPopup(Scene s, SceneObject root, RewardedAdsManager d)
    {
        var holder = PopupHolder(s, root, "RewardWatchPopup", new Vector2(480, 300), out var w);
        Text(s, w, "Title", "FREE COINS", 38, Gold, TextAlign.Center, Top, new Vector2(440, 50), new Vector2(0, -42));
        Picture(Rect(s, w, "Coin", Centre, new Vector2(64, 64), new Vector2(-70, 20)), MenuArt.Coin, Color.White);
        Text(s, w, "Amount", "+" + RewardedAdsManager.FreeCoins, 42, Color.White, TextAlign.Left, Centre, new Vector2(160, 56), new Vector2(50, 20));
        Text(s, w, "Sub", "Watch a short video to get them", 18, Muted, TextAlign.Center, Centre, new Vector2(440, 24), new Vector2(0, -32));
        Btn(s, w, "WatchButton", "WATCH", MenuArt.Film, Green, Bottom, new Vector2(200, 60), new Vector2(0, 56), d, nameof(RewardedAdsManager.CallReward), "MainMenuCoins", fontSize: 26);
        RoundBtn(s, w, "Close", "", MenuArt.Close, new Color(200, 50, 40), TopRight, new Vector2(-8, -8), d, nameof(RewardedAdsManager.CloseRewardWatchPopup), 50);
        return holder;
    }

    private static SceneObject CoinPopup(Scene s, SceneObject root, string name, string title, string amount, RewardedAdsManager d)
    {
        var holder = PopupHolder(s, root, name, new Vector2(440, 300), out var w);
        w.Transform.LocalScale = Vector3.Zero; // grown in when the video has paid
        Text(s, w, "Title", title, 40, Gold, TextAlign.Center, Top, new Vector2(400, 50), new Vector2(0, -42));
        Picture(Rect(s, w, "Coin", Centre, new Vector2(84, 84), new Vector2(0, 30)), MenuArt.Coin, Color.White);
        Text(s, w, "Amount", amount, 34, Color.White, TextAlign.Center, Centre, new Vector2(400, 44), new Vector2(0, -36));
        Btn(s, w, "CollectButton", "COLLECT", MenuArt.Check, Orange, Bottom, new Vector2(210, 60), new Vector2(0, 50), d, nameof(RewardedAdsManager.RewardedAdCompletedCallback), fontSize: 26);
        return holder;
    }

    private static SceneObject NotAvailablePopup(Scene s, SceneObject root, RewardedAdsManager d)
    {
        var holder = PopupHolder(s, root, "RewardNotAvailablePopup", new Vector2(460, 200), out var w);
        Text(s, w, "Title", RewardedAdsManager.NotAvailableMessage.ToUpperInvariant(), 24, Gold, TextAlign.Center, Top, new Vector2(430, 40), new Vector2(0, -44));
        Text(s, w, "Sub", "Please try again in a little while", 18, Muted, TextAlign.Center, Centre, new Vector2(430, 24), new Vector2(0, 4));
        Btn(s, w, "OkButton", "OK", null, Orange, Bottom, new Vector2(150, 52), new Vector2(0, 44), d, nameof(RewardedAdsManager.CloseRewardNotAvailablePopup), fontSize: 24);
        return holder;
    }
}
