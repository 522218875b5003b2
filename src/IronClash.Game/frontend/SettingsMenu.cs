using IronClash.Game.Profiles;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.UI;

namespace IronClash.Game.Frontend;

/// <summary>
/// The rows of the settings panel, in the menu and in a level alike: it shows what <see cref="GameSettings"/>
/// holds whenever the panel opens or a setting changes (the window's own fullscreen key included), and hands
/// every change of a slider or toggle to it at once.
/// </summary>
public sealed class SettingsMenu : Component
{
    public Slider? Master, Music, Effects, FieldOfView;
    public Toggle? Mute, Fullscreen, VSync, ChaseFar, Shake;
    public Label? SizeText, RenderScaleText;
    /// <summary>The graphics buttons of a level's panel (the menu's belong to its controller).</summary>
    public Button? LowQButton, HighQButton;
    public Button? ControlsButton;
    /// <summary>The panel that closes on the back key.</summary>
    public SceneObject? Panel;
    /// <summary>Click sound of the panel's own buttons.</summary>
    public AudioClip? ClickSound;

    /// <summary>
    /// Over a level's pause panel: the pause panel's big banner sits where the panel's close button is, so it
    /// is put away while the panel is open and back when it closes.
    /// </summary>
    public bool MovesBigBanner;
    private bool _bannerMoved;

    private GameSettings? _settings;
    private bool _wired;

    private GameSettings Settings => _settings ??= GameSettings.For(Engine);

    protected override void Start() => Wire();

    protected override void OnEnable()
    {
        Settings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_settings != null) _settings.Changed -= Refresh;
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (Master != null) Master.ValueChanged += v => Settings.SetMasterVolume((int)v);
        if (Music != null) Music.ValueChanged += v => Settings.SetMusicVolume((int)v);
        if (Effects != null) Effects.ValueChanged += v => Settings.SetEffectsVolume((int)v);
        if (FieldOfView != null) FieldOfView.ValueChanged += v => Settings.SetFieldOfView((int)v);
        if (Mute != null) Mute.Toggled += on => { Settings.SetMuted(on); Click(); };
        if (Fullscreen != null) Fullscreen.Toggled += on => { Settings.Display.SetFullscreen(on); Click(); };
        if (VSync != null) VSync.Toggled += on => { Settings.Display.SetVSync(on); Click(); };
        if (ChaseFar != null) ChaseFar.Toggled += on => { Settings.SetChaseFar(on); Click(); };
        if (Shake != null) Shake.Toggled += on => { Settings.SetCameraShake(on); Click(); };
        Refresh();
    }

    /// <summary>Every row as the settings stand now.</summary>
    public void Refresh()
    {
        var s = Settings;
        if (Master != null) Master.Value = s.MasterVolume;
        if (Music != null) Music.Value = s.MusicVolume;
        if (Effects != null) Effects.Value = s.EffectsVolume;
        if (FieldOfView != null) FieldOfView.Value = s.FieldOfView;
        if (Mute != null) Mute.IsOn = s.Muted;
        if (Fullscreen != null) Fullscreen.IsOn = s.Display.Fullscreen;
        if (VSync != null) VSync.IsOn = s.Display.VSync;
        if (ChaseFar != null) ChaseFar.IsOn = s.ChaseFar;
        if (Shake != null) Shake.IsOn = s.CameraShake;
        if (SizeText != null) SizeText.Text = s.Display.Size.ToString();
        if (RenderScaleText != null) RenderScaleText.Text = RenderScaleSetting.Label(Engine, RenderScaleSetting.Get(Engine));
        bool high = GraphicsQuality.StoredHigh(Engine);
        if (LowQButton != null) LowQButton.Interactable = high;
        if (HighQButton != null) HighQButton.Interactable = !high;
    }

    protected override void Update()
    {
        // The back key closes the panel (the panel under it stays as it was); the controls page over it closes first.
        if (ControlsPage.IsOpenIn(Engine)) return;
        if (Panel != null && Panel.ActiveInHierarchy && Engine.Input.BackPressed)
        {
            Engine.Input.TakeBack();
            Close();
        }
    }

    /// <summary>A settings panel is on screen: the back key is its own (the exit dialog waits).</summary>
    public static bool AnyOpen(Engine engine)
    {
        var m = engine.Scene.FindComponent<SettingsMenu>();
        return m != null && m.Panel != null && m.Panel.ActiveInHierarchy;
    }

    // ---- bound to buttons ---------------------------------------------------------------------------------

    public void NextSize() { Settings.Display.SetSize(Settings.Display.Neighbour(1)); Click(); }
    public void PreviousSize() { Settings.Display.SetSize(Settings.Display.Neighbour(-1)); Click(); }

    /// <summary>The render scale's choices in their order (Automatic, then sharpest down), round and round.</summary>
    public void NextRenderScale() => StepRenderScale(1);
    public void PreviousRenderScale() => StepRenderScale(-1);

    private void StepRenderScale(int by)
    {
        var choices = Platform.Rendering.RenderScale.Choices;
        int i = Math.Max(0, IndexOf(choices, RenderScaleSetting.Get(Engine)));
        RenderScaleSetting.Set(Engine, choices[((i + by) % choices.Count + choices.Count) % choices.Count]);
        Click();
        Refresh();
    }

    private static int IndexOf(IReadOnlyList<int> list, int v)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == v) return i;
        return -1;
    }

    /// <summary>A level's graphics buttons: the same key and effect as the menu's.</summary>
    public void LowQ() => SetQuality(false);
    public void HighQ() => SetQuality(true);

    private void SetQuality(bool high)
    {
        this.Profile.WriteInt(ProfileKeys.Graphics, high ? 1 : 0);
        GraphicsQuality.Apply(Engine, high);
        Click();
        Refresh();
    }

    /// <summary>The key and pad bindings, on their own page over this panel.</summary>
    public void OpenControls()
    {
        Click();
        ControlsPage.Open(Engine);
    }

    public void Close()
    {
        if (Panel == null) return;
        Click();
        var anim = Panel.GetComponent<OpenCloseAnimation>();
        if (anim != null) anim.Close();
        else Panel.SetActive(false);
        if (_bannerMoved && IronClash.Game.Ads.AdsWrapper.Instance != null) Menu.BigBanner(this);
        _bannerMoved = false;
    }

    /// <summary>Opens the panel (a level's pause panel has a button for it).</summary>
    public void Open()
    {
        if (Panel == null) return;
        Click();
        var anim = Panel.GetComponent<OpenCloseAnimation>();
        if (anim != null) anim.Open();
        else Panel.SetActive(true);
        if (MovesBigBanner && IronClash.Game.Ads.AdsWrapper.Instance != null) { Menu.HideBigBanner(this); _bannerMoved = true; }
        Refresh();
    }

    private void Click()
    {
        if (ClickSound == null) return;
        GetComponent<AudioSource>()?.PlayOneShot(ClickSound);
    }
}
