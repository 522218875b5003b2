/*
 * Decides when the rate-us prompt appears and runs its closing. PopUpCounter reports an occasion
 * to the single SC_Manager, which keeps the count in the profile and opens the panel when it is
 * due. Either button then closes the panel through Close and a one-second wait, after which Closed
 * resets everything for the next showing.
 */
using System.Collections;
using IronClash.Game.Ads;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;
using IronClash.Platform.UI;

namespace IronClash.Game.Frontend;

/// <summary>The rate-us prompt: every fourth occasion while the player's progress stands at the trigger point, until Rate.</summary>
public partial class SC_Manager
{
    public SceneObject? RPU_Root;
    public SceneObject? RPU_Panel;
    public SceneObject? RPU_RateButton, RPU_NotNowButton;

    /// <summary>Occasions counted before the prompt shows on the next one.</summary>
    public const int OccasionsBeforePrompt = 3;

    partial void AwakeClaimed() => ShowRateUs = this.Profile.ReadFlag(ProfileKeys.IsShowRateUs, ProfileKeys.IsShowRateUsDefault);

    public void RateUsPanelEvent()
    {
        var p = this.Profile;
        ShowRateUs = p.ReadFlag(ProfileKeys.IsShowRateUs, ProfileKeys.IsShowRateUsDefault);
        int count = p.ReadInt(ProfileKeys.PlayedLevelsCount, ProfileKeys.PlayedLevelsCountDefault);
        if (!ShowRateUs) return;
        // Stored counts of 0, 1 and 2 only move up by one; a call that finds 3 resets the count
        // and goes on to the prompt.
        if (count < OccasionsBeforePrompt)
        {
            p.WriteInt(ProfileKeys.PlayedLevelsCount, count + 1);
            return;
        }
        p.WriteInt(ProfileKeys.PlayedLevelsCount, 0);
        if (RPU_Root == null) return;
        RPU_Root.SetActive(true);
        Menu.Toggle(this, RPU_Panel);
    }

    public void RPU_NotNow() => Close(RPU_NotNowWait(), "RPU_NotNowWait");
    public void RPU_RateUS() => Close(RPU_RateUsWait(), "RPU_RateUsWait");

    /// <summary>
    /// The buttons are disabled first because the panel is toggled: a second press during the wait
    /// would toggle it open again.
    /// </summary>
    private void Close(IEnumerator wait, string name)
    {
        Menu.SetInteractable(RPU_RateButton, false);
        Menu.SetInteractable(RPU_NotNowButton, false);
        Menu.Toggle(this, RPU_Panel);
        StartSequence(wait, name);
    }

    private IEnumerator RPU_NotNowWait()
    {
        // Real time, so the prompt still closes while game time is stopped.
        yield return Wait.RealSeconds(1f);
        Closed();
    }

    private IEnumerator RPU_RateUsWait()
    {
        // Stored before the wait, so the answer is kept even if the sequence is cut short.
        this.Profile.WriteFlag(ProfileKeys.IsShowRateUs, false);
        ShowRateUs = false;
        yield return Wait.RealSeconds(1f);
        Closed();
    }

    private void Closed()
    {
        Menu.Hide(RPU_Root);
        Menu.SetInteractable(RPU_RateButton, true);
        Menu.SetInteractable(RPU_NotNowButton, true);
    }
}

/// <summary>Counts a rate-us occasion each time its panel is shown while the progress stands at the trigger point.</summary>
public sealed class PopUpCounter : Component
{
    /// <summary>"LevelsUnlocked" at which the occasions count.</summary>
    public const int TriggerLevels = 4;

    protected override void OnEnable() => CheckCounterSetting();

    public void CheckCounterSetting()
    {
        // Exact match: at 3 or 5 nothing is counted, and the stored count stays as it was.
        if (this.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 1) != TriggerLevels) return;
        var m = SC_Manager.SC_Instance;
        if (m == null) { Log.Warning("PopUpCounter: no rate-us manager"); return; }
        m.RateUsPanelEvent();
    }
}
