using System.Collections;
using IronClash.Game.Ads;
using IronClash.Game.Content;
using IronClash.Game.Frontend;
using IronClash.Game.Profiles;
using IronClash.Platform.Ads;
using IronClash.Platform.Analytics;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Timing;
using IronClash.Platform.UI;

namespace IronClash.Game.Level;

/// <summary>
/// The level's flow between loading and leaving: start panel and briefing, the once-per-run tutorial,
/// pause, restart, next level, back to the menu, coins and drift points handed out during play, and the
/// house banner on the panels.
/// </summary>
public partial class UIController
{
    public const string MenuScene = "NewMainMenu1";

    public SceneObject? PausePanel;
    public SceneObject? briefPanel;
    public SceneObject? levelStartPanel;
    /// <summary>A briefing that a scene event opens during play.</summary>
    public SceneObject? MideBriefPanel;
    public SceneObject? loading;
    /// <summary>The clock's ticking sound (optional).</summary>
    public SceneObject? TimerTick;
    /// <summary>The tutorial panel and its three hints (all optional).</summary>
    public SceneObject? TutorialPanel, throttle, airbrakes, tilt;
    /// <summary>The coin balance.</summary>
    public Label? coinstext;
    /// <summary>The popup with the coins just received; holds a label.</summary>
    public SceneObject? showCoins;
    public Label? DriftText;
    /// <summary>Pictures of the two promoted games.</summary>
    public Texture?[] BannerSprites = new Texture?[2];
    public Image? BannerPause, BannerComplete, BannerFail;
    /// <summary>Which promoted game is on show, 0 or 1.</summary>
    public int r;
    /// <summary>Store pages of the two promoted games.</summary>
    public string[] PromotedLinks = AdSettings.PromotedGames.Select(g => g.Link).ToArray();
    /// <summary>The click played by the button operations.</summary>
    public AudioClip? clickSound;

    private int score_temp;
    private string? _leavingBy;

    /// <summary>The leaving button that put the loading panel up ("Restart", "BackToMM", ...), or null while the level runs.</summary>
    public string? LeavingBy => _leavingBy;

    /// <summary>Drift points collected toward the next payout.</summary>
    public int DriftScore => score_temp;

    public const int DriftPayout = 1000;

    protected override void Start()
    {
        // Play waits for the start panel, except in Death Match, which starts at once. A scene built without
        // any start panel has nothing to start it from, so it plays at once too.
        bool waits = GameModes.Of(Scene.Name)?.WaitsForStartPanel ?? true;
        if (waits && levelStartPanel == null && briefPanel == null)
        {
            Log.Info("UIController: no start panel in this scene; play starts at once");
            waits = false;
        }
        Time.TimeScale = waits ? 0 : 1;
        Started = !waits;
        AnalyticsCustomCallings.LevelStarted(Engine);
        UpdateCoins();
        DriftTexts.Make();
    }

    private AdsWrapper? Ads => AdsWrapper.Instance;

    private void PlayClick()
    {
        var source = GetComponent<AudioSource>();
        if (source == null) return;
        if (clickSound != null) source.PlayOneShot(clickSound);
        else source.Play();
    }

    private void Listener(bool on)
    {
        var listener = Scene.FindWithTag("MainCamera")?.GetComponent<AudioListener>();
        if (listener != null) listener.Enabled = on;
    }

    private void TickVolume(float volume)
    {
        var source = TimerTick?.GetComponent<AudioSource>();
        if (source != null) source.Volume = volume;
    }

    public void HintOk()
    {
        PlayClick();
        StartLevel();
        briefPanel?.SetActive(false);
        Ads?.HideBigBanner();
    }

    /// <summary>True once play has begun: the start panel was answered, or the level needs none.</summary>
    public bool Started { get; private set; }

    public void StartLevel()
    {
        PlayClick();
        Started = true;
        Time.TimeScale = 1;
        InGameUI?.SetActive(true);
        bannerplace?.SetActive(true);
        StartLevelsub();
        if (tut && TutorialPanel != null) StartSequence(Tutorial(), nameof(Tutorial));
        levelStartPanel?.SetActive(false);
    }

    /// <summary>Opens and closes the pause panel once, so its enable and disable handlers have run before play.</summary>
    public void StartLevelsub()
    {
        Time.TimeScale = 0;
        Listener(false);
        InGameUI?.SetActive(false);
        PausePanel?.SetActive(true);
        Time.TimeScale = 1;
        Listener(true);
        InGameUI?.SetActive(true);
        PausePanel?.SetActive(false);
    }

    private IEnumerator Tutorial()
    {
        tut = false;
        yield return Wait.RealSeconds(0.5f);
        Time.TimeScale = 0;
        TutorialPanel?.SetActive(true);
        throttle?.SetActive(true);
        yield return HintCard(3);
        throttle?.SetActive(false);
        airbrakes?.SetActive(true);
        yield return HintCard(3);
        airbrakes?.SetActive(false);
        tilt?.SetActive(true);
        yield return HintCard(3);
        tilt?.SetActive(false);
        TutorialPanel?.SetActive(false);
        Time.TimeScale = 1;
    }

    public void BriefEndOk()
    {
        MideBriefPanel?.SetActive(false);
        Time.TimeScale = 1;
    }

    public void AssignSprite()
    {
        r = Random.Range(0, 2);
        var sprite = BannerSprites != null && r < BannerSprites.Length ? BannerSprites[r] : null;
        if (BannerPause != null) BannerPause.Texture = sprite;
        if (BannerComplete != null) BannerComplete.Texture = sprite;
        if (BannerFail != null) BannerFail.Texture = sprite;
    }

    public void OpenURL()
    {
        int game = r == 1 ? 1 : 0;
        var link = PromotedLinks != null && game < PromotedLinks.Length ? PromotedLinks[game] : null;
        if (link == null) { Log.Warning("UIController: no store link for promoted game " + game); return; }
        UrlOpener.For(Engine).Open(link);
    }

    public void PauseGame()
    {
        AssignSprite();
        Ads?.HideBanner();
        Ads?.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
        PlayClick();
        Time.TimeScale = 0;
        Listener(false);
        InGameUI?.SetActive(false);
        bannerplace?.SetActive(false);
        PausePanel?.SetActive(true);
        if (TimerTick != null) TickVolume(0);
        StartSequence(PauseAd(), nameof(PauseAd));
        AnalyticsCustomCallings.LevelPaused(Engine);
    }

    private IEnumerator PauseAd()
    {
        yield return Wait.Seconds(0);
        AnalyticsCustomCallings.PauseClicked(Engine);
    }

    public void ResumeGame()
    {
        Ads?.HideBanner();
        Ads?.HideBigBanner();
        PlayClick();
        Time.TimeScale = 1;
        Listener(true);
        InGameUI?.SetActive(true);
        bannerplace?.SetActive(true);
        PausePanel?.SetActive(false);
        Ads?.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        if (TimerTick != null) TickVolume(1);
    }

    /// <summary>Reloads this level: same mode, level and truck.</summary>
    public void Restart()
    {
        if (!BeginLeaving(nameof(Restart))) return;
        StartSequence(RestartAD(), nameof(RestartAD));
    }

    /// <summary>
    /// The loading panel goes up: from here the level can no longer end, fail or pay. The scene keeps running
    /// behind the panel, so without this a failure there would put the failed panel (and a stopped clock)
    /// under the loading panel. The first leaving button wins; a second press changes nothing.
    /// </summary>
    private bool BeginLeaving(string how)
    {
        if (_leavingBy != null)
        {
            Log.Info($"UIController: {how} ignored, the level is already being left ({_leavingBy})");
            return false;
        }
        _leavingBy = how;
        StopSequence(nameof(Tutorial));
        TutorialPanel?.SetActive(false);
        MideBriefPanel?.SetActive(false);
        Scene.FindComponent<GameManagerScript>()?.StopForLeaving();
        return true;
    }

    private IEnumerator RestartAD()
    {
        Ads?.HideBanner();
        PlayClick();
        Time.TimeScale = 1;
        loading?.SetActive(true);
        var ads = Ads;
        if (ads != null)
        {
            ads.HideAllBanner();
            ads.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
            yield return Wait.RealSeconds(5);
            ads.ShowInterstitial();
        }
        Engine.Scenes.Load(Scene.Name);
        var mode = AnalyticsCustomCallings.ModeOf(Scene.Name);
        if (mode != null)
        {
            var arena = mode.Value.Event.Substring("LevelProgression_".Length);
            Log.Error("TAVIKFIRE CHECK --Restart ()LevelProgression_" + arena + "   " + mode.Value.Level);
            AnalyticsCustomCallings.LevelRestart(Engine);
        }
    }

    public void BackToMM()
    {
        if (!BeginLeaving(nameof(BackToMM))) return;
        Ads?.HideBanner();
        Ads?.HideBigBanner();
        Ads?.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
        loading?.SetActive(true);
        PlayClick();
        Time.TimeScale = 1;
        StartSequence(IntersAdWithDelay_forMM(), nameof(IntersAdWithDelay_forMM));
        MMController.DirectLS = true;
    }

    private IEnumerator IntersAdWithDelay_forMM()
    {
        // Real time: something behind the loading panel may still stop the game clock (a mid-level
        // briefing, a tutorial card), and a wait in game time would then never end.
        yield return Wait.RealSeconds(3);
        Ads?.ShowInterstitial();
        Log.Debug("Interstitial");
        LoadMenu();
    }

    /// <summary>The main menu by name; until a build has it, a bare stand-in that leads back into a level.</summary>
    private void LoadMenu()
    {
        if (!Engine.Scenes.Exists(MenuScene))
        {
            Log.Warning($"UIController: scene \"{MenuScene}\" is not in this build; opening the stand-in menu");
            MenuStandIn.Register(Engine);
            Engine.Scenes.Load(MenuStandIn.SceneName);
            return;
        }
        Engine.Scenes.Load(MenuScene);
    }

    public void LoadNextLevel()
    {
        if (!BeginLeaving(nameof(LoadNextLevel))) return;
        Ads?.HideBanner();
        Ads?.HideBigBanner();
        Ads?.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
        StartSequence(GameplayAd(), nameof(GameplayAd));
        loading?.SetActive(true);
        Time.TimeScale = 1;
        StartSequence(Loading(), nameof(Loading));
        AnalyticsCustomCallings.LevelNext(Engine);
    }

    private IEnumerator GameplayAd()
    {
        yield return Wait.RealSeconds(0.3f);
        Ads?.ShowInterstitial();
    }

    private IEnumerator Loading()
    {
        yield return Wait.RealSeconds(5);
        MMController.DirectLS_new = true;
        int level = lc?.dalevelno ?? 0;
        // The first two Demolition levels lead straight on to the next one.
        var demolition = GameModes.Demolition;
        if (Scene.Name == demolition.Scene && (level == 1 || level == 2))
        {
            demolition.Level = level + 1;
            Engine.Scenes.Load(demolition.Scene);
        }
        else LoadMenu();
        Ads?.HideBigBanner();
    }

    public void GameFinishLoading()
    {
        if (!BeginLeaving(nameof(GameFinishLoading))) return;
        StartSequence(GameFinishLoadingRoutine(), nameof(GameFinishLoading));
    }

    private IEnumerator GameFinishLoadingRoutine()
    {
        loading?.SetActive(true);
        yield return Wait.RealSeconds(5);
        MMController.DirectLS = true;
        LoadMenu();
    }

    public void GameplayAdFail() => StartSequence(GameplayAdFailRoutine(), nameof(GameplayAdFail));

    private IEnumerator GameplayAdFailRoutine()
    {
        yield return Wait.RealSeconds(1);
        Ads?.HideBanner();
        Ads?.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
        Ads?.ShowInterstitial();
    }

    public void ShowBigBanner()
    {
        Ads?.HideBanner();
        Ads?.HideBigBanner();
        Ads?.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
    }

    public void GiveCoins(int c)
    {
        if (_leavingBy != null) { Log.Info($"UIController: {c} coins not paid, the level is being left"); return; }
        this.Profile.CreditCoins(c);
        var label = showCoins?.GetComponentInChildren<Label>(true);
        if (label != null) label.Text = c.ToString();
        UpdateCoins();
        showCoins?.SetActive(true);
        StopSequence(nameof(cf));
        StartSequence(cf(), nameof(cf));
    }

    private IEnumerator cf()
    {
        yield return Wait.Seconds(5);
        showCoins?.SetActive(false);
    }

    public void UpdateCoins()
    {
        if (coinstext != null) coinstext.Text = this.Profile.CoinBalance().ToString();
    }

    public void UpdateDriftPoints()
    {
        if (_leavingBy != null) return;
        score_temp += 1;
        if (DriftText != null) DriftText.Text = DriftTexts.For(score_temp);
        if (score_temp == DriftPayout)
        {
            this.Profile.CreditCoins(DriftPayout);
            UpdateCoins();
            score_temp = 0;
        }
    }
}
