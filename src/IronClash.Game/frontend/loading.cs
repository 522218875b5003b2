/*
 * Carries the player from scene start to the main menu, asks about personalised advertising,
 * silences menu music under a loading panel and shows loading hints. loading.Start picks a route
 * from static MMController flags: a direct flag leads to DirectEntry, otherwise the st sequence
 * runs. On a first entry st stops at the tap panel and leaves TapToStart to open the menu; on
 * later ones it opens the menu itself. Whichever method opens the menu ends by deactivating the
 * overlay object. ConsentScript keeps its answers in the profile, where its static methods read
 * them back.
 */
#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using System.Collections;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;
using IronClash.Platform.UI;

namespace IronClash.Game.Frontend;

/// <summary>
/// The boot overlay of the menu scene: splash, loading screen and tap to start on the first entry of a run,
/// a straight jump to the menu when a level sends the player back, a short disclaimer fade otherwise.
/// </summary>
public sealed class loading : Component
{
    public SceneObject? Mainmenu;
    public SceneObject? fadePanel;
    public SceneObject? disclaimer;
    public SceneObject? ConsentPrefab;
    public SceneObject? logo;
    public SceneObject? LoadingPanel;
    public SceneObject? TapToStartPanel;

    public const float SplashSeconds = 3f;
    public const float LoadingSeconds = 3f;

    /// <summary>
    /// Looks on Mainmenu first and falls back to the static MMController.MMC. The lookup runs anew
    /// at every read and may give null, so callers use ?. on the result.
    /// </summary>
    private MMController? Controller
    {
        get
        {
            var c = Mainmenu?.GetComponent<MMController>() ?? MMController.MMC;
            if (c == null) Log.Warning("loading: no main-menu controller");
            return c;
        }
    }

    /// <summary>The overlay's own full-screen splash background.</summary>
    private void SplashBackgroundOff()
    {
        var img = GetComponent<Image>();
        if (img != null) img.Enabled = false;
    }

    private void Fade()
    {
        var p = fadePanel?.GetComponent<PlayUIAnim>();
        if (p != null) p.PlayAnim();
        else Menu.Toggle(this, fadePanel);
    }

    protected override void Start()
    {
        // The time scale outlives a scene change, and at 0 the scaled waits in st would never
        // finish.
        Time.TimeScale = 1f;
        // DirectLS_new wins when both flags are set. DirectEntry clears only the flag it was
        // called for, so DirectLS would then still apply at the next Start.
        if (MMController.DirectLS_new) DirectEntry(choosePanel: true);
        else if (MMController.DirectLS) DirectEntry(choosePanel: false);
        else StartSequence(st(), "st");
        Fade();
    }

    private void DirectEntry(bool choosePanel)
    {
        Menu.Hide(disclaimer);
        Menu.Hide(logo);
        SplashBackgroundOff();
        Menu.Show(Mainmenu);
        Menu.HideBigBanner(this);
        // Read after Mainmenu is shown, because enabling the menu is what registers the controller
        // that the fallback finds.
        var mm = Controller;
        mm?.Start_MainMenu();
        if (!choosePanel)
        {
            Menu.Show(mm?.MMPanel);
            // The main panel's items are laid out closed; without their entrance the panel would be empty.
            mm?.EntranceAnimations();
            MMController.DirectLS = false;
            Object.SetActive(false);
            return;
        }
        // Only a stored value of exactly 6 opens the main panel; 5, 7 or a missing entry (read as
        // 0) opens the mode selection.
        if (this.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0) == 6)
        {
            Menu.Show(mm?.MMPanel);
            mm?.EntranceAnimations();
        }
        else
        {
            Menu.Hide(mm?.MMPanel);
            Menu.Show(mm?.modeSelection);
        }
        MMController.DirectLS_new = false;
        Object.SetActive(false);
    }

    /// <summary>
    /// The first entry takes 3 + 3 = 6 seconds of game time to reach the tap panel, then ends with
    /// the overlay still active so that Update can watch for the tap. Later entries need no tap and
    /// open the menu after about one second.
    /// </summary>
    private IEnumerator st()
    {
        if (!MMController.isSecondLoad)
        {
            yield return Wait.Seconds(SplashSeconds);
            SplashBackgroundOff();
            Menu.Hide(logo);
            Menu.Hide(disclaimer);
            Fade();
            Menu.Show(LoadingPanel);
            Fade();
            yield return Wait.Seconds(LoadingSeconds);
            Menu.Hide(LoadingPanel);
            Menu.Show(TapToStartPanel);
            yield break;
        }
        Log.Debug("this is mine error");
        yield return Wait.Seconds(0f);
        Menu.Hide(Menu.Child(disclaimer, "Text"));
        Fade();
        yield return Wait.Seconds(1f);
        Menu.Hide(disclaimer);
        Menu.Hide(logo);
        SplashBackgroundOff();
        Fade();
        var mm = Controller;
        Menu.Show(mm?.MMPanel);
        Menu.Show(Mainmenu);
        mm?.Start_MainMenu();
        mm?.CallMainMenuAd();
        mm?.EntranceAnimations();
        ConsentOneTime();
        Object.SetActive(false);
    }

    // On a desktop, Enter or Space taps too, and a pad's A or Start.
    protected override void Update()
    {
        // Keys count only while the tap panel is visible, so a press during the splash or loading
        // screen does not skip ahead.
        if (TapToStartPanel == null || !TapToStartPanel.ActiveInHierarchy) return;
        var input = Engine.Input;
        // Alt blocks Enter only; Space and the pad buttons tap with or without it.
        bool alt = input.IsDown(Platform.Input.Key.LeftAlt) || input.IsDown(Platform.Input.Key.RightAlt);
        if ((!alt && input.WasPressed(Platform.Input.Key.Enter)) || input.WasPressed(Platform.Input.Key.Space)
            || input.WasPadPressed(Platform.Input.PadButton.FaceDown) || input.WasPadPressed(Platform.Input.PadButton.Start))
            TapToStart();
    }

    /// <summary>The tap-to-start button: reveals the menu.</summary>
    public void TapToStart()
    {
        Fade();
        Menu.Hide(TapToStartPanel);
        var mm = Controller;
        Menu.Show(mm?.MMPanel);
        Menu.Show(Mainmenu);
        mm = Controller; // showing the menu enables (and registers) its controller
        // Static, so later entries in this run take the short branch of st. It is set on the tap,
        // not when the splash ends.
        MMController.isSecondLoad = true;
        mm?.Start_MainMenu();
        mm?.CallMainMenuAd();
        mm?.EntranceAnimations();
        Fade();
        ConsentOneTime();
        Object.SetActive(false);
    }

    /// <summary>Offers the consent dialog once per installation.</summary>
    public void ConsentOneTime()
    {
        if (this.Profile.ReadInt(ProfileKeys.ConsentOpenOnce, ProfileKeys.ConsentOpenOnceDefault) != 0) return;
        Menu.Show(ConsentPrefab);
        // Written when the dialog is offered, not when it is answered, so closing it unanswered
        // does not bring it back through this method.
        this.Profile.WriteInt(ProfileKeys.ConsentOpenOnce, 1);
    }
}

/// <summary>Asks once whether advertisements may be personalised; the answer is kept for the ad requests.</summary>
public sealed class ConsentScript : Component
{
    public string PrivacyPolicy = "";
    public SceneObject? dialog;

    /// <summary>True while the question has not been answered.</summary>
    public static bool showConsent(Engine engine) => engine.Profile.ReadInt(ProfileKeys.ShowConsent, ProfileKeys.ShowConsentDefault) == 0;
    /// <summary>True when the player allowed personalised advertising.</summary>
    public static bool getuserconsent(Engine engine) => engine.Profile.ReadInt(ProfileKeys.SetConsent, ProfileKeys.SetConsentDefault) != 0;

    protected override void Start()
    {
        bool ask = showConsent(Engine);
        // While the question is open the game clock stands still; Yes, No and Decline each set it
        // back to 1.
        Time.TimeScale = ask ? 0f : 1f;
        Menu.Show(dialog, ask);
        if (!ask) Log.Debug(getuserconsent(Engine) ? "Consent Given as True" : "Consent Given as False");
        Log.Debug("Initailizing start called...");
    }

    /// <summary>
    /// Reads the profile again, so the log lines report what was stored rather than what was
    /// pressed.
    /// </summary>
    private int Stored => this.Profile.ReadInt(ProfileKeys.SetConsent, ProfileKeys.SetConsentDefault);

    public void Yes()
    {
        Menu.Hide(dialog);
        this.Profile.WriteInt(ProfileKeys.ShowConsent, 1);
        this.Profile.WriteInt(ProfileKeys.SetConsent, 1);
        Time.TimeScale = 1f;
        Log.Info("Consent: Yes pressed Consent Given " + Stored);
    }

    public void No()
    {
        Menu.Hide(dialog);
        this.Profile.WriteInt(ProfileKeys.ShowConsent, 1);
        this.Profile.WriteInt(ProfileKeys.SetConsent, 0);
        Log.Info("Consent: No pressed Consent Given " + Stored);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Stores the refusal but leaves ShowConsent alone, so if the question was still open, the next
    /// Start asks again.
    /// </summary>
    public void Decline()
    {
        Menu.Hide(dialog);
        this.Profile.WriteInt(ProfileKeys.SetConsent, 0);
        Log.Info("Consent: Decline pressed Consent Given " + Stored);
        Time.TimeScale = 1f;
    }

    public void openPrivacyPolicy()
    {
        this.Profile.WriteInt(ProfileKeys.ShowConsent, 1);
        Platform.Analytics.UrlOpener.For(Engine).Open(PrivacyPolicy);
    }

    /// <summary>
    /// Unlike Start, this leaves the clock running.
    /// </summary>
    public void ShowConsentDialog() => Menu.Show(dialog);
}

/// <summary>Silences the menu music while its loading panel is up.</summary>
public sealed class LoadingSoundManager : Component
{
    public Platform.Audio.AudioSource? menu;
    public Platform.Audio.AudioSource? selection;

    protected override void OnEnable()
    {
        menu?.Stop();
        selection?.Stop();
    }

    protected override void OnDisable()
    {
        // Disabling also happens during teardown; music must not start again on a destroyed object
        // or in an unloaded scene.
        if (Object.IsDestroyed || Scene.Unloaded) return;
        menu?.Play();
        selection?.Play();
    }
}

/// <summary>A rotating hint on the loading screens.</summary>
public sealed class hintLoading : Component
{
    public List<string> hints = new();
    public Label? hint_text;
    public int hintsIndex;
    public bool isLinear;

    /// <summary>The loading screens start their hint when they are shown.</summary>
    public bool PlayOnEnable = true;

    protected override void OnEnable()
    {
        if (PlayOnEnable) StartSequence(ShowHints(), "ShowHints");
    }

    /// <summary>
    /// Runs once per start and changes the label after three seconds. In linear mode with three
    /// hints and hintsIndex 2, the next run reaches 3, which is out of range: the label keeps its
    /// text and the index becomes -1, so the run after that shows hint 0. An empty list also ends
    /// at -1.
    /// </summary>
    public IEnumerator ShowHints()
    {
        hintsIndex = isLinear ? hintsIndex + 1 : (hints.Count > 0 ? Random.Range(0, hints.Count) : 0);
        // With the clock stopped a scaled wait would never end, so real time is used. The choice
        // is made once, before the wait.
        if (Time.TimeScale == 0f) yield return Wait.RealSeconds(3f);
        else yield return Wait.Seconds(3f);
        if (hintsIndex >= 0 && hintsIndex < hints.Count)
        {
            if (hint_text != null) hint_text.Text = hints[hintsIndex];
        }
        else hintsIndex = -1;
    }
}
