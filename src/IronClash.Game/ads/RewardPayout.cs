using IronClash.Game.Rewards;
using IronClash.Platform.Core;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;

namespace IronClash.Game.Ads;

/// <summary>
/// What happens once a rewarded advertisement has paid, whichever advertisement it was: the pending reward
/// is paid at once, or, for the coin kinds that the player confirms, the reward popup is offered.
/// </summary>
public static class RewardPayout
{
    /// <summary>Rewards that are paid only when the player confirms a popup.</summary>
    public static readonly string[] CoinKinds = { "MainMenuCoins", "RewardedCoins", "Claim5x" };

    /// <summary>Name of the level's reward text object, looked up when no level interface supplies it.</summary>
    public const string RewardTextObjectName = "coinTextReward";

    /// <summary>
    /// The level's reward text label; the level interface may set this. When unset, the active scene's
    /// object named <see cref="RewardTextObjectName"/> is used.
    /// </summary>
    public static Func<Engine, Label?>? RewardTextLabel;

    public static bool IsCoinKind(string? name) => name != null && Array.IndexOf(CoinKinds, name) >= 0;

    /// <summary>Pays or offers <see cref="RewardedAdsManager.RewardName"/>; <paramref name="host"/> is any live component (for the log and the tweens).</summary>
    public static void PayOrOffer(Component? host)
    {
        var engine = host?.Engine ?? KelvoAdsManager.engine;
        var mgr = RewardedAdsManager.Instance;
        if (mgr == null || mgr.Object.IsDestroyed)
        {
            engine?.Log.Warning("RewardedAdsManager is missing; the reward " + RewardedAdsManager.RewardName + " is not paid");
            return;
        }
        var name = RewardedAdsManager.RewardName;
        if (!IsCoinKind(name))
        {
            mgr.RewardedAdCompletedCallback();
            return;
        }
        // The five-times claim belongs to the collect popup and the free coins to the reward popup; a scene
        // with only one of the two offers every coin kind through that one.
        bool collectFirst = name == "Claim5x" && mgr.RewardCollectPopup != null;
        if (mgr.RewardPopup != null && !collectFirst)
        {
            var popup = mgr.RewardPopup;
            GrowFirstChild(popup, () => popup.SetActive(true));
        }
        else if (mgr.RewardCollectPopup != null)
        {
            var popup = mgr.RewardCollectPopup;
            var label = RewardTextLabel != null ? RewardTextLabel(mgr.Engine) : FindRewardText(mgr.Engine);
            if (label != null) label.Text = "5000";
            else mgr.Log.Warning("Reward text " + RewardTextObjectName + " is missing");
            foreach (var o in mgr.toClose) o?.SetActive(false);
            GrowFirstChild(popup, () => popup.SetActive(true));
        }
    }

    private static Label? FindRewardText(Engine engine) =>
        engine.Scene.FindObject(RewardTextObjectName, includeInactive: true)?.GetComponent<Label>();

    /// <summary>Scales the popup's first child to 1 over 0.2 s of real time (it runs while the game clock is stopped), then shows the popup.</summary>
    private static void GrowFirstChild(SceneObject popup, Action done)
    {
        if (popup.Children.Count == 0) { done(); return; }
        popup.Children[0].Transform.TweenScale(1f, 0.2f).SetUpdate(true).OnComplete(done);
    }
}
