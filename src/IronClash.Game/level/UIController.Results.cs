using IronClash.Game.Profiles;
using IronClash.Game.Rewards;
using IronClash.Platform.Core;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;

namespace IronClash.Game.Level;

/// <summary>
/// The level's results: complete (three flavours, one per arena mode) and failed. A level has one result:
/// the first call wins and later calls change nothing, so a race finish or kill zone reached after the end
/// can neither pay the completion twice nor turn a win into a loss.
/// </summary>
public partial class UIController
{
    /// <summary>The driving interface (controls, clock, counters).</summary>
    public SceneObject? InGameUI;
    /// <summary>The area kept for the standard banner during play.</summary>
    public SceneObject? bannerplace;
    public SceneObject? LevelCompleteP, LevelFailedP;
    /// <summary>The extra-time offer, shown and hidden by the level run manager.</summary>
    public SceneObject? extraTime;
    /// <summary>The reward text on the complete panel.</summary>
    public Label? coinTextReward;
    public LevelChecker? lc;

    private string? _result;

    /// <summary>The result this level ended with ("Complete", "WhirlPoolComplete", "DeathMatchComplete", "Failed"), or null.</summary>
    public string? Result => _result;

    public const int CompletionCoins = 1000;

    public void LevelComlete() => Complete(GameModes.Demolition);
    public void WPLevelComplete() => Complete(GameModes.WhirlPool);
    public void DMLevelComplete() => Complete(GameModes.DeathMatch);

    /// <summary>The completion of any mode by its row: the result is named by the row's completion name.</summary>
    public void CompleteAs(GameMode mode) => Complete(mode);

    private void Complete(GameMode mode) =>
        Complete(mode.CompleteName, mode.Level, lc == null ? null : mode.CheckedLevel(lc), mode.UnlockKey, mode.CompletedEvent);

    private bool ClaimResult(string operation)
    {
        if (_leavingBy != null)
        {
            Log.Info($"UIController: {operation} ignored, the level is being left ({_leavingBy})");
            return false;
        }
        if (_result != null)
        {
            Log.Info($"UIController: {operation} ignored, the level already ended ({_result})");
            return false;
        }
        _result = operation;
        return true;
    }

    private void Complete(string operation, int modeLevel, int? comparedLevel, string unlockKey, string eventName)
    {
        if (!ClaimResult(operation)) return;
        AssignSprite();
        Log.Debug("UiComplete");
        Time.TimeScale = 0;
        LevelCompleteP?.SetActive(true);
        bannerplace?.SetActive(false);
        InGameUI?.SetActive(false);
        LevelHooks.ShowResultBanner(this, modeLevel % 3 != 0);

        if (comparedLevel == null) Log.Warning("UIController: no LevelChecker in lc; the next level is not opened");
        else
        {
            int n = comparedLevel.Value;
            int s = this.Profile.ReadInt(unlockKey, 0);
            if (n >= s && s <= 9)
            {
                this.Profile.WriteInt(unlockKey, n + 1);
                Log.Debug("Levels after 10 " + (n + 1));
            }
        }
        this.Profile.CreditCoins(CompletionCoins);
        if (coinTextReward != null) coinTextReward.Text = CompletionCoins.ToString();
        UpdateCoins();
        LevelHooks.Progression(this, eventName, "Completed", "Level" + modeLevel);
    }

    /// <summary>Why the level was lost; the first path to fail it sets this.</summary>
    public FailReason FailedBecause;

    /// <summary>The failed panel's "Reason" line names the cause and its "Hint" gives advice that fits it.</summary>
    private void ShowFailReason()
    {
        if (LevelFailedP == null) return;
        bool arena = GameModes.Of(Scene.Name) != null;
        var advice = FailureText.Advice(FailedBecause, arena);
        foreach (var label in LevelFailedP.GetComponentsInChildren<Label>(true))
        {
            if (label.Object.Name == "Reason")
            {
                label.Text = FailureText.Reason(FailedBecause);
                label.Object.SetActive(label.Text.Length > 0);
            }
            else if (label.Object.Name == "Hint" && advice != null) label.Text = advice;
            // A driving mission has no crowd to answer to; a mission that words its own subtitle keeps it.
            else if (label.Object.Name == "Subtitle" && !arena && label.Text == FailureText.ArenaSubtitle) label.Text = FailureText.MissionSubtitle;
        }
    }

    public void LevelFailed()
    {
        if (!ClaimResult(nameof(LevelFailed))) return;
        AssignSprite();
        Time.TimeScale = 0;
        LevelFailedP?.SetActive(true);
        ShowFailReason();
        bannerplace?.SetActive(false);
        InGameUI?.SetActive(false);
        LevelHooks.CustomEvent(this, "LevelFailed" + Scene.Name);
        if (GameModes.Of(Scene.Name) is { } mode) LevelHooks.Progression(this, mode.ProgressionEvent, "Failed", "Level" + mode.Level);
    }

    /// <summary>After a rewarded-coins advertisement on the complete panel: 500 more, and the panel says 1500 in all.</summary>
    public void UpdatecoinText()
    {
        this.Profile.CreditCoins(500);
        if (coinTextReward != null) coinTextReward.Text = "1500";
        UpdateCoins();
    }

    /// <summary>
    /// The rewarded interstitial's reward popup: only while a rewarded interstitial is marked shown. The popup's
    /// first child shrinks to nothing at once and then grows in over half a second, in real time.
    /// </summary>
    public void ShowRewardPopup()
    {
        Log.Debug("openpopup");
        if (!RewardedInterstitalManager.adShown) return;
        Ads?.HideAllBanner();
        Log.Debug("openpopup1");
        var popup = RewardedAdsManager.Instance?.RewardPopup;
        var child = popup != null && popup.Transform.ChildCount > 0 ? popup.Transform.GetChild(0) : null;
        if (popup == null || child == null) Log.Warning("UIController: no reward popup to open");
        else
        {
            child.TweenScale(0f, 0f).SetUpdate(true).OnComplete(() =>
            {
                Log.Debug("openpopup2");
                popup.SetActive(true);
                child.TweenScale(1f, 0.5f).SetUpdate(true);
                Log.Debug("openpopup3");
            });
        }
        RewardedInterstitalManager.adShown = false;
    }

    // The complete panel's reward buttons. Each names its reward; the dispatcher pays it once an
    // advertisement has been watched.
    public void RequestRewardedCoins() => RequestReward("RewardedCoins");
    public void RequestLevelCompleteCoins() => RequestReward("LevelCompleteCoins");
    public void RequestClaim5x() => RequestReward("Claim5x");

    private void RequestReward(string reward)
    {
        PlayClick();
        var dispatcher = RewardedAdsManager.Instance;
        if (dispatcher == null || dispatcher.Object.IsDestroyed)
        {
            RewardedAdsManager.RewardName = reward;
            Log.Info($"UIController: reward \"{reward}\" requested; no reward dispatcher in this level, nothing is paid");
            return;
        }
        Log.Info($"UIController: reward \"{reward}\" requested");
        dispatcher.CallReward(reward);
    }
}
