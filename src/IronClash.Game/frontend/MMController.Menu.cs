/*
 * Drives the main menu: it swaps panels, reads and writes the player's profile, and starts the
 * scene of a chosen level. Public methods answer buttons, and most of them start a sequence that
 * fades, waits a second of game time, swaps panels and fades again. Start_MainMenu prepares the
 * screen, so it has to run before the level buttons and LevelsUnlocked mean anything. Levels start
 * through LoadLevel, TransportMissionActive or StartStuntLevel, and a failed load in any of them
 * ends in NoSceneToLoad. Choices made on earlier panels wait in LevelToloadAfterCarSelect and
 * ModeSelection.modeSelected until the load reads them.
 */
using System.Collections;
using IronClash.Game.Ads;
using IronClash.Game.Profiles;
using IronClash.Platform.Analytics;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;
using IronClash.Platform.UI;
using IronClash.Game.Level;

namespace IronClash.Game.Frontend;

/// <summary>The main menu's panels, the moves between them and the way into a level.</summary>
public partial class MMController
{
    /// <summary>Copy of "LevelsUnlocked".</summary>
    public int LevelsUnlocked = 1;
    public AudioClip? Button_Sound;
    public List<SceneObject> MMItems = new();
    public SceneObject? MMPanel;
    public SceneObject? TransportMissionPanel;
    public SceneObject? FadePanel;
    public List<SceneObject> allLevels = new();
    public SceneObject? loading;
    public SceneObject? SettingsPanel;
    public Button? lowQ, highQ;
    public SceneObject? LevelTypePanel;
    public Label? coinstext;
    public List<Label> coinText = new();
    /// <summary>
    /// Scene name kept by SelectLevelType while the player picks a truck; LoadStuntLevel reads it
    /// only when its load starts.
    /// </summary>
    private string LevelToloadAfterCarSelect = "";
    public SceneObject? CarSelectPanel;
    public SceneObject? modeSelection;
    public swipejhaz? carselectionswipe;
    public SceneObject? dailyRewardButton, dailyRewardPanel;

    public string DeveloperPageLink = "";
    public string StorePageLink = "";
    public string PrivacyPolicyLink = "";

    /// <summary>Seconds of game time after the first menu start before the daily-reward panel opens itself.</summary>
    public const float DailyRewardDelay = 2f;

    private AudioSource? _source;

    /// <summary>
    /// Called from Awake after MMC is set. The source may be null, in which case Click stays
    /// silent.
    /// </summary>
    partial void AwakeClaimed() => _source = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        // Claims the static again, so a controller that is switched back on becomes the current
        // one even though Awake does not run a second time.
        MMC = this;
        UpdateCoins();
        Menu.HideBanner(this);
        Menu.HideBigBanner(this);
        Menu.SmallBanner(this);
    }

    protected override void Start()
    {
        // Repeats the requests of OnEnable. Menu looks up the ad facade anew on each call, so one
        // that was absent at that point and exists now still gets the request.
        Menu.HideBanner(this);
        Menu.HideBigBanner(this);
        Menu.SmallBanner(this);
        UpdateCoins();
        AnalyticsCustomCallings.MainmenuStarted(Engine);
    }

    private void Click()
    {
        if (_source != null && Button_Sound != null) _source.PlayOneShot(Button_Sound);
    }

    /// <summary>
    /// Without a PlayUIAnim on the fade panel this falls back to a toggle, where a second call
    /// undoes the first. Sequences here therefore call it an even number of times; a path that
    /// skips one call would leave the panel in the wrong state.
    /// </summary>
    private void Fade()
    {
        var p = FadePanel?.GetComponent<PlayUIAnim>();
        if (p != null) p.PlayAnim();
        else Menu.Toggle(this, FadePanel);
    }

    /// <summary>Writes the balance into every coin label.</summary>
    public void UpdateCoins()
    {
        // The invariant culture keeps the digits the same whatever the device's language.
        string text = this.Profile.CoinBalance().ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var l in coinText) if (l != null) l.Text = text;
    }

    /// <summary>Runs on every entry of the menu.</summary>
    public void Start_MainMenu()
    {
        // The sequences wait in game time, so a clock left stopped by an earlier scene would hold
        // them at their first wait.
        Time.TimeScale = 1f;
        var p = this.Profile;
        LevelsUnlocked = p.ReadInt(ProfileKeys.LevelsUnlocked, 1);
        // Must run before UnlockedLevelPass. Suppose three levels are unlocked and level 2 has
        // been played: this pass closes button 2 because of its played mark, then the later pass
        // reopens 1 to 3. In the reverse order level 2 would stay locked.
        TrialLevelPass();
        // A truck already driven in a numbered level loses its try button. Element 0 is left
        // alone, and a short list ends the loop early: with 5 buttons, k runs from 1 to 4.
        if (carselectionswipe != null)
            for (int k = 1; k <= 8 && k < carselectionswipe.tryButtons.Count; k++)
                if (p.ReadInt(ProfileKeys.CarsPlayed(k), 0) == 1) Menu.Hide(carselectionswipe.tryButtons[k]);
        UnlockedLevelPass();
        if (p.ReadInt(ProfileKeys.DailyOpen, ProfileKeys.DailyOpenDefault) == 0)
        {
            // The flag is written as soon as the wait begins, not when the panel appears, so
            // entering the menu again during the wait does not start a second one.
            StartSequence(delay(), "delay");
            p.WriteInt(ProfileKeys.DailyOpen, 1);
        }
        // The settings buttons show the stored choice, and the choice is in force from the first frame.
        bool high = p.ReadInt(ProfileKeys.Graphics, ProfileKeys.GraphicsDefault) != 0;
        ShowQuality(high);
        GraphicsQuality.Apply(Engine, high);
    }

    private IEnumerator delay()
    {
        yield return Wait.Seconds(DailyRewardDelay);
        Menu.Show(dailyRewardPanel);
    }

    /// <summary>
    /// Only writes a debug line by way of its sequence; no ad is requested here.
    /// </summary>
    public void CallMainMenuAd() => StartSequence(MainMenuAd(), "MainMenuAd");

    private IEnumerator MainMenuAd()
    {
        yield return Wait.Seconds(0f);
        Log.Debug("Main MEnu");
    }

    /// <summary>Every main-panel element plays its entrance after its own delay.</summary>
    public void EntranceAnimations()
    {
        // One sequence per item lets the delays run side by side, all counted from this call,
        // instead of adding up. Empty entries and items without a PlayUIAnim are skipped.
        foreach (var item in MMItems)
        {
            var anim = item?.GetComponent<PlayUIAnim>();
            if (anim == null) continue;
            StartSequence(Entrance(anim), "Entrance");
        }
    }

    // Real time: the items come in behind the consent dialog too, which stops the game clock.
    private static IEnumerator Entrance(PlayUIAnim anim)
    {
        if (anim.delay > 0f) yield return Wait.RealSeconds(anim.delay);
        // The item can be destroyed during the wait, for example when its scene is unloaded, so it
        // is checked again before it plays.
        if (!anim.Object.IsDestroyed) anim.PlayEntrance();
    }

    // ---- numbered levels --------------------------------------------------------------------

    private void TrialLevelPass()
    {
        // Two profile marks decide a loan: LevelsTrial(n) opens the button, and
        // TrialLevelsUnlocked(n), written by LoadLevel when the level is started, ends the loan.
        // Level numbers count from 1 and list positions from 0, hence n - 1.
        var p = this.Profile;
        for (int n = 1; n <= allLevels.Count; n++)
            if (p.ReadInt(ProfileKeys.LevelsTrial(n), 0) == 1) Menu.OpenLevelButton(allLevels[n - 1]);
        // Runs after the opening loop so that a level carrying both marks ends up closed.
        for (int n = 1; n <= allLevels.Count; n++)
            if (p.ReadInt(ProfileKeys.TrialLevelsUnlocked(n), 0) == 1)
            {
                p.WriteInt(ProfileKeys.LevelsTrial(n), 0);
                Menu.SetInteractable(allLevels[n - 1], false);
                // Every opening path hides the lock; a withdrawn loan shows it again so the button reads as locked.
                var b = allLevels[n - 1];
                if (b != null && b.Children.Count > 0) b.Children[0].SetActive(true);
            }
    }

    /// <summary>
    /// Opens the buttons from level 1 up to the stored count, held within the list: a count of 0
    /// opens one button, a count of 25 with 20 buttons opens 20, and an empty list opens none.
    /// </summary>
    private void UnlockedLevelPass()
    {
        // Level 1 is always open, even when a damaged profile holds a count below 1.
        for (int n = 1; n <= Math.Min(Math.Max(LevelsUnlocked, 1), allLevels.Count); n++) Menu.OpenLevelButton(allLevels[n - 1]);
    }

    /// <summary>A numbered level button.</summary>
    public void LoadLevel(int levelno)
    {
        var p = this.Profile;
        // Written for whichever level is started, lent or not, and before the scene is known to
        // load. For levels within the unlocked count the mark does no harm, because
        // UnlockedLevelPass reopens them.
        p.WriteInt(ProfileKeys.TrialLevelsUnlocked(levelno), 1);
        // Marks the truck currently selected, under the same index that Start_MainMenu uses to
        // find its try button.
        p.WriteInt(ProfileKeys.CarsPlayed(swipejhaz.currentIndex), 1);
        StartSequence(LoadingLevel(levelno), "LoadingLevel");
    }

    private IEnumerator LoadingLevel(int levelno)
    {
        Fade();
        yield return Wait.Seconds(1f);
        Fade();
        Menu.Hide(TransportMissionPanel);
        Menu.Hide(MMPanel);
        Menu.Show(loading);
        // Keeps the loading panel up for a real second before the load is requested, even if the
        // game clock is stopped.
        yield return Wait.RealSeconds(1f);
        // Numbered levels live in scenes named by the bare number, so level 7 loads "7".
        string scene = levelno.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Load is tried only for a scene that exists; a missing scene and a refused load are
        // handled alike.
        if (!Engine.Scenes.Exists(scene) || !Engine.Scenes.Load(scene)) NoSceneToLoad($"\"{scene}\"");
    }

    /// <summary>Opens the next numbered level (bound in the scene).</summary>
    public void RewardComplete()
    {
        // Stops once the count has reached the last button, so the stored number does not grow
        // past the list through this method.
        if (LevelsUnlocked >= allLevels.Count) return;
        var p = this.Profile;
        // Counts up from the profile, since the field is only a copy. With 3 stored and 10
        // buttons, 4 is saved, the copy becomes 4 and buttons 1 to 4 can be pressed.
        int stored = p.ReadInt(ProfileKeys.LevelsUnlocked, 1);
        Log.Debug("RewardComplete" + stored);
        p.WriteInt(ProfileKeys.LevelsUnlocked, stored + 1);
        Log.Debug("afterRewardComplete" + (stored + 1));
        LevelsUnlocked = stored + 1;
        Log.Debug(LevelsUnlocked.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int n = 1; n <= Math.Min(LevelsUnlocked, allLevels.Count); n++) Menu.SetInteractable(allLevels[n - 1], true);
    }

    /// <summary>
    /// A level that cannot be loaded (no such scene in this build, or no mode chosen): the player goes back to
    /// the mode selection with the small banner rather than being left on an empty screen.
    /// </summary>
    private void NoSceneToLoad(string what)
    {
        Log.Warning($"MMController: cannot load {what}; back to the mode selection");
        // Callers arrive from different panels, so every one that might be up is hidden. Hiding an
        // unset panel does nothing.
        Menu.Hide(loading);
        Menu.Hide(CarSelectPanel);
        Menu.Hide(LevelTypePanel);
        Menu.Hide(TransportMissionPanel);
        Menu.Hide(MMPanel);
        Menu.HideBigBanner(this);
        Menu.Show(modeSelection);
        var ms = modeSelection?.GetComponent<ModeSelection>();
        if (ms != null) { ms.ShowModePanel(); }
        Menu.SmallBanner(this);
    }

    // ---- panel moves ------------------------------------------------------------------------

    public void PlayButton() => StartSequence(MM(), "MM");

    /// <summary>
    /// Takes about six seconds: one for the fade, four of loading screen with the big banner, one
    /// for the second fade. The four are real time and pass even with the clock stopped, while the
    /// two fades need it running.
    /// </summary>
    private IEnumerator MM()
    {
        Fade();
        yield return Wait.Seconds(1f);
        Fade();
        Menu.HideBanner(this);
        Menu.BigBanner(this);
        Menu.Show(loading);
        Menu.Hide(MMPanel);
        yield return Wait.RealSeconds(4f);
        Fade();
        yield return Wait.Seconds(1f);
        Menu.HideBanner(this);
        Menu.HideBigBanner(this);
        Menu.Show(modeSelection);
        Menu.Hide(loading);
        Menu.SmallBanner(this);
        Fade();
    }

    /// <summary>The truck selection's start: into the arena of the chosen mode.</summary>
    public void TransportMissionActive()
    {
        Click();
        StartSequence(MMToLS(), "MMToLS");
    }

    /// <summary>
    /// Gives null for a number that matches no mode; MMToLS treats that as a failed load.
    /// </summary>
    public static string? ArenaSceneFor(int mode) => GameModes.ByNumber(mode)?.Scene;

    private IEnumerator MMToLS()
    {
        EntranceAnimations();
        Fade();
        yield return Wait.Seconds(1f);
        Fade();
        StartSequence(loading1Ad(), "loading1Ad");
        Menu.HideBanner(this);
        Menu.BigBanner(this);
        Menu.Show(loading);
        Menu.Hide(LevelTypePanel);
        yield return Wait.RealSeconds(5f);
        // Requested while the loading panel is still up, before the arena scene is loaded.
        Menu.Interstitial(this);
        Menu.HideBanner(this);
        Fade();
        yield return Wait.RealSeconds(1f);
        Menu.Hide(CarSelectPanel);
        bool loaded = false;
        // Read after the waits, so the mode that counts is the one set at this moment, not at the
        // button press.
        string? scene = ArenaSceneFor(ModeSelection.modeSelected);
        // Without an SC_Manager instance no load is attempted, and loaded stays false even if the
        // scene exists.
        if (SC_Manager.SC_Instance != null && scene != null && Engine.Scenes.Exists(scene)) loaded = Engine.Scenes.Load(scene);
        // The loading panel and big banner are put away whether or not the load succeeded; only
        // then does a failure bring up the mode selection.
        Menu.Hide(loading);
        Menu.HideBigBanner(this);
        Fade();
        if (!loaded) NoSceneToLoad(scene == null ? $"mode {ModeSelection.modeSelected}" : $"\"{scene}\"");
    }

    private IEnumerator loading1Ad()
    {
        yield return Wait.Seconds(0f);
        Log.Debug("Loading 1");
    }

    /// <summary>
    /// Loads nothing yet: it remembers the scene name and moves on to the truck selection, from
    /// which StartStuntLevel loads it.
    /// </summary>
    public void SelectLevelType(string Lt)
    {
        Click();
        LevelToloadAfterCarSelect = Lt;
        StartSequence(LevelTypeToCarSelct(), "LevelTypeToCarSelct");
    }

    private IEnumerator LevelTypeToCarSelct()
    {
        Fade();
        yield return Wait.Seconds(1f);
        Menu.Hide(LevelTypePanel);
        Menu.Show(CarSelectPanel);
        EntranceAnimations();
        Fade();
    }

    public void StartStuntLevel()
    {
        Click();
        StartSequence(LoadStuntLevel(), "LoadStuntLevel");
    }

    private IEnumerator LoadStuntLevel()
    {
        Fade();
        yield return Wait.Seconds(1f);
        Fade();
        Menu.Show(loading);
        yield return Wait.Seconds(1f);
        if (!Engine.Scenes.Exists(LevelToloadAfterCarSelect) || !Engine.Scenes.Load(LevelToloadAfterCarSelect))
            NoSceneToLoad($"\"{LevelToloadAfterCarSelect}\"");
    }

    public void BackFromLevelToCarSelection()
    {
        Click();
        StartSequence(CarToLt(), "CarToLt");
    }

    private IEnumerator CarToLt()
    {
        Fade();
        yield return Wait.Seconds(1f);
        Menu.Show(CarSelectPanel);
        Menu.Hide(TransportMissionPanel);
        Fade();
    }

    public void BackToMMfromLeveltypePanel()
    {
        Click();
        StartSequence(LYToMM(), "LYToMM");
    }

    private IEnumerator LYToMM()
    {
        Fade();
        yield return Wait.Seconds(1f);
        Menu.Hide(LevelTypePanel);
        Menu.Show(MMPanel);
        EntranceAnimations();
        Fade();
    }

    public void BackToMM()
    {
        Click();
        StartSequence(LSToMM(), "LSToMM");
    }

    private IEnumerator LSToMM()
    {
        Fade();
        yield return Wait.Seconds(1f);
        // Whichever of these three panels the player came from is closed, so one sequence serves
        // them all.
        Menu.Hide(CarSelectPanel);
        Menu.Hide(modeSelection);
        Menu.Hide(TransportMissionPanel);
        Menu.Show(MMPanel);
        EntranceAnimations();
        Fade();
    }

    public void BackToModeS()
    {
        Click();
        StartSequence(CSToMS(), "CSToMS");
    }

    /// <summary>
    /// Swaps without a fade, and shows the selection object before asking its component for the
    /// mode panel.
    /// </summary>
    private IEnumerator CSToMS()
    {
        yield return Wait.Seconds(1f);
        Menu.Hide(CarSelectPanel);
        Menu.Show(modeSelection);
        modeSelection?.GetComponent<ModeSelection>()?.ShowModePanel();
    }

    /// <summary>The main panel's missions button: the list of numbered levels.</summary>
    public void OpenMissions()
    {
        Click();
        StartSequence(MMToMissions(), "MMToMissions");
    }

    private IEnumerator MMToMissions()
    {
        Fade();
        yield return Wait.Seconds(1f);
        Menu.Hide(MMPanel);
        Menu.Show(TransportMissionPanel);
        Fade();
    }

    // ---- settings, links, dialogs -----------------------------------------------------------

    public void Settings() => Menu.Toggle(this, SettingsPanel);

    public void LowQ()
    {
        // Stored as well as applied, because GraphicsQuality keeps its setting only in memory and
        // Start_MainMenu reads the profile on the next entry.
        this.Profile.WriteInt(ProfileKeys.Graphics, 0);
        ShowQuality(high: false);
        GraphicsQuality.Apply(Engine, high: false);
    }

    public void HighQ()
    {
        this.Profile.WriteInt(ProfileKeys.Graphics, 1);
        ShowQuality(high: true);
        GraphicsQuality.Apply(Engine, high: true);
    }

    /// <summary>The chosen quality's button is the one that cannot be pressed.</summary>
    private void ShowQuality(bool high)
    {
        if (lowQ != null) lowQ.Interactable = high;
        if (highQ != null) highQ.Interactable = !high;
    }

    public void More() { Click(); UrlOpener.For(Engine).Open(DeveloperPageLink); }
    public void Rate() { Click(); UrlOpener.For(Engine).Open(StorePageLink); }
    public void PrivacyPolicy() { Click(); UrlOpener.For(Engine).Open(PrivacyPolicyLink); }

    public void ExitFromMain()
    {
        // The search includes inactive objects because a closed dialog may be switched off and not
        // yet registered in the static.
        var e = exit.instanc ?? Scene.FindComponent<exit>(includeInactive: true);
        if (e == null) { Log.Warning("MMController: no exit dialog"); return; }
        e.Exit();
    }

    public void DailyRewardPButton()
    {
        // Panel and button change places here and in DailyRewardBackButton, so that closing the
        // panel leaves a way to open it again.
        Menu.Show(dailyRewardPanel);
        Menu.Hide(dailyRewardButton);
    }

    public void DailyRewardBackButton()
    {
        Menu.Hide(dailyRewardPanel);
        Menu.Show(dailyRewardButton);
    }
}

/// <summary>Click sounds and panel animations for a few menu buttons.</summary>
public sealed class MainMenuController : Component
{
    public SceneObject? loading;
    public List<SceneObject> MMPanel = new();
    public List<SceneObject> LSPanel = new();

    /// <summary>
    /// Looked up on each use; without an audio source the buttons are silent but still work.
    /// </summary>
    private AudioSource? Source => GetComponent<AudioSource>();

    protected override void Start() => Time.TimeScale = 1f;

    public void PlayButton() => Source?.Play();
    public void More() => Source?.Play();
    public void Rate() => Source?.Play();

    public void BackToMM()
    {
        Source?.Play();
        LSAnimation();
    }

    public void LSAnimation()
    {
        // Flips each object from its present state, so a second call reverses the first.
        foreach (var o in LSPanel) Menu.Toggle(this, o);
    }

    public void MMAnimation()
    {
        foreach (var o in MMPanel)
        {
            var t = o?.GetComponent<MenuAnim.PlayTween>();
            // The sequence is started on the tween component itself, not on this controller.
            if (t != null) t.StartSequence(t.Replay(), "PlayTween");
        }
    }

    public void LoadLevel() => Menu.Show(loading);
}
