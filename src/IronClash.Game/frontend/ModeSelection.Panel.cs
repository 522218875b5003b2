/*
 * Takes the player from the mode buttons through a mode's level panel to the truck selection, and
 * shows what is still locked on the way. Enabling the panel sets which gated mode buttons respond,
 * from the stored unlock counts; pressing a mode swaps modePanel for its level panel. A level
 * press stores mode and level in statics, then runs ToTruckSelection as a timed sequence.
 * ModeChecker opens level buttons from the profile, while ForAds derives its signs from a button's
 * Interactable, which must therefore be set before its Start runs.
 */
using System.Collections;
using IronClash.Game.Profiles;
using IronClash.Platform.Analytics;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;

namespace IronClash.Game.Frontend;

/// <summary>The mode-selection panel: mode gates, each mode's level panel, and a level choice on to the truck selection.</summary>
public partial class ModeSelection
{
    public SceneObject? modeselectionpanel;
    /// <summary>
    /// Trades places with the level panels: OpenMode hides it while modeselectionpanel stays shown.
    /// </summary>
    public SceneObject? modePanel;
    public Button? demolitionArena, whirlPool, deathMatch;
    public SceneObject? demolitionArenapanel, whirlPoolpanel, deathMatchpanel;
    public SceneObject? carSelection;
    public SceneObject? mainMenuPanel;
    public SceneObject? loading;

    /// <summary>"LevelsUnlocked" needed to open Whirlpool.</summary>
    public const int WhirlPoolGate = 6;
    /// <summary>"WhirlPoolLevelsUnlocked" needed to open Death Match.</summary>
    public const int DeathMatchGate = 3;

    /// <summary>
    /// The gates are checked again on each enable, so progress made since the last visit counts.
    /// Each gated mode depends on the one before it: a LevelsUnlocked of 5 keeps whirlPool shut, 6
    /// opens it. A missing count reads as 0, below both gates.
    /// </summary>
    protected override void OnEnable()
    {
        var p = this.Profile;
        if (whirlPool != null) whirlPool.Interactable = p.ReadInt(ProfileKeys.LevelsUnlocked, 0) >= WhirlPoolGate;
        if (deathMatch != null) deathMatch.Interactable = p.ReadInt(ProfileKeys.WhirlPoolLevelsUnlocked, 0) >= DeathMatchGate;
    }

    /// <summary>The three mode buttons again, no level panel open.</summary>
    public void ShowModePanel()
    {
        Menu.Hide(demolitionArenapanel);
        Menu.Hide(whirlPoolpanel);
        Menu.Hide(deathMatchpanel);
        Menu.Show(modeselectionpanel);
        Menu.Show(modePanel);
    }

    public void DemolitionArenaSelection() => OpenMode(demolitionArena, demolitionArenapanel);
    public void WhirlPoolSelection() => OpenMode(whirlPool, whirlPoolpanel);
    public void DeathMatchSelection() => OpenMode(deathMatch, deathMatchpanel);

    private void OpenMode(Button? button, SceneObject? panel)
    {
        Menu.Hide(modePanel);
        if (button != null) button.Interactable = true;
        Menu.Show(panel);
    }

    public void DALoadLevel(int dalevelno)
    {
        // Set before the sequence starts, since these statics carry the choice onward. The other
        // modes' level numbers keep their old values, so modeSelected decides which number counts.
        modeSelected = 1;
        daLevelNum = dalevelno;
        StartSequence(LoadingLevelforDA(dalevelno), "LoadingLevelforDA");
    }

    public void WPLoadLevel(int wplevelno)
    {
        modeSelected = 2;
        wpLevelNum = wplevelno;
        StartSequence(LoadingLevelforWP(wplevelno), "LoadingLevelforWP");
    }

    public void DMLoadLevel(int dmlevelno)
    {
        modeSelected = 3;
        dmLevelNum = dmlevelno;
        StartSequence(LoadingLevelforDM(dmlevelno), "LoadingLevelforDM");
    }

    /// <summary>Seconds of game time behind the loading panel between a level choice and the truck selection.</summary>
    public const float ToTruckSelectionSeconds = 3f;

    /// <summary>
    /// Shared by all three modes. The truck selection is shown at once while the loading panel is
    /// up, and the mode panel goes only after the wait, together with it. The wait runs on game
    /// time, so it would not end while that stands still.
    /// </summary>
    private IEnumerator ToTruckSelection(bool smallBannerAfter)
    {
        Menu.HideBanner(this);
        Menu.BigBanner(this);
        Menu.Show(loading);
        Menu.Show(carSelection);
        yield return Wait.Seconds(ToTruckSelectionSeconds);
        Menu.Interstitial(this);
        Menu.HideBanner(this);
        Menu.HideBigBanner(this);
        Menu.Hide(modeselectionpanel);
        Menu.Hide(loading);
        // Both banners are down by now; only the Demolition Arena sequence asks for the small one
        // back.
        if (smallBannerAfter) Menu.SmallBanner(this);
    }

    private IEnumerator LoadingLevelforDA(int n) => ToTruckSelection(smallBannerAfter: true);
    private IEnumerator LoadingLevelforWP(int n) => ToTruckSelection(smallBannerAfter: false);
    private IEnumerator LoadingLevelforDM(int n) => ToTruckSelection(smallBannerAfter: false);

    public void BackButtonforDA() => BackToModes(demolitionArenapanel);
    public void BackButtonforWP() => BackToModes(whirlPoolpanel);
    public void BackButtonforDM() => BackToModes(deathMatchpanel);

    /// <summary>
    /// Hides just the level panel it was called for, where ShowModePanel closes all three.
    /// </summary>
    private void BackToModes(SceneObject? panel)
    {
        Menu.Hide(panel);
        Menu.Show(modeselectionpanel);
        Menu.Show(modePanel);
    }

    public void backButton()
    {
        Menu.Hide(modeselectionpanel);
        Menu.Show(mainMenuPanel);
        // The main panel's items come in again, as on every other way back to it.
        MMController.MMC?.EntranceAnimations();
    }
}

/// <summary>Opens each mode's level buttons from the profile.</summary>
public sealed class ModeChecker : Component
{
    public List<SceneObject> daAllLevels = new(), wpAllLevels = new(), dmAllLevels = new();
    public int DALevelsUnlocked, WPLevelsUnlocked, DMLevelsUnlocked;

    /// <summary>
    /// The counts are read once here, so a later change in the profile does not open more buttons
    /// on this instance.
    /// </summary>
    protected override void Start()
    {
        var p = this.Profile;
        DALevelsUnlocked = p.ReadInt(ProfileKeys.LevelsUnlocked, 1);
        WPLevelsUnlocked = p.ReadInt(ProfileKeys.WhirlPoolLevelsUnlocked, 1);
        DMLevelsUnlocked = p.ReadInt(ProfileKeys.DeathMatchLevelsUnlocked, 1);
        Open(daAllLevels, DALevelsUnlocked);
        Open(wpAllLevels, WPLevelsUnlocked);
        Open(dmAllLevels, DMLevelsUnlocked);
    }

    /// <summary>
    /// Holds the count between 1 and the list's length: with ten buttons, 0 opens one, 4 opens the
    /// first four and 12 opens all ten. An empty list opens nothing.
    /// </summary>
    private static void Open(List<SceneObject> buttons, int count)
    {
        // Level 1 of a mode is always open, even when a damaged profile holds a count below 1.
        for (int i = 0; i < Math.Min(Math.Max(count, 1), buttons.Count); i++) Menu.OpenLevelButton(buttons[i]);
    }
}

/// <summary>The lock signs and unlock hints of the modes still locked; two cross-promotion buttons.</summary>
public sealed class ForAds : Component
{
    public Button? Wp, DR;
    public SceneObject? wpText, drText;
    public SceneObject? wpLock, drLock;
    public SceneObject? wpAnim, drAnim;

    public string FirstGameLink = "";
    public string SecondGameLink = "";

    protected override void Start()
    {
        Sign(Wp, wpText, wpLock, wpAnim);
        Sign(DR, drText, drLock, drAnim);
    }

    /// <summary>
    /// A missing button counts as locked. The state is sampled once from Start, so the signs do not
    /// follow a later change of Interactable.
    /// </summary>
    private static void Sign(Button? mode, SceneObject? text, SceneObject? lockSign, SceneObject? anim)
    {
        bool locked = mode == null || !mode.Interactable;
        Menu.Show(text, locked);
        Menu.Show(lockSign, locked);
        Menu.SetInteractable(anim, !locked);
        var tween = anim?.GetComponent<PositionTween>();
        if (tween != null) tween.Enabled = !locked;
    }

    public void first() => UrlOpener.For(Engine).Open(FirstGameLink);
    public void second() => UrlOpener.For(Engine).Open(SecondGameLink);
}
