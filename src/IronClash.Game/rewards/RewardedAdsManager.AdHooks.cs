using IronClash.Platform.Core;

namespace IronClash.Game.Rewards;

/// <summary>
/// What the advertising code needs of the reward dispatcher: its popups, the objects a coin reward hides,
/// and the call that pays the pending reward. The payouts by reward name belong to the dispatcher itself
/// and plug in through <see cref="PayReward"/>.
/// </summary>
public partial class RewardedAdsManager
{
    /// <summary>The prompt that offers an advertisement; hidden when one starts.</summary>
    public SceneObject? RewardWatchPopup;
    /// <summary>The popup that offers a coin reward for confirmation.</summary>
    public SceneObject? RewardPopup;
    /// <summary>The level's collect popup, used when there is no reward popup.</summary>
    public SceneObject? RewardCollectPopup;
    /// <summary>Objects hidden when the collect popup opens.</summary>
    public List<SceneObject> toClose = new();

    /// <summary>Rewards this dispatcher has paid, in order (the reward names), for the log and tests.</summary>
    public readonly List<string?> PaidRewards = new();

    /// <summary>Pays <see cref="RewardName"/>. Called when a rewarded advertisement has paid, and by the popups' confirm buttons.</summary>
    public void RewardedAdCompletedCallback()
    {
        var name = RewardName;
        Log.Debug("RewardedAdCompletedCallback: " + name);
        PaidRewards.Add(name);
        PayReward(name);
    }

    /// <summary>The payout of one reward name (coins, a lent level or truck, ...), written with the dispatcher.</summary>
    partial void PayReward(string? name);
}
