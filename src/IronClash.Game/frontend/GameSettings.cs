using System.Runtime.CompilerServices;
using IronClash.Game.Profiles;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Frontend;

/// <summary>
/// The player's settings beyond the graphics choice: volumes and mute, the window, the chase camera. Each
/// lives in the profile under a key of its own and is applied the moment it changes, and again at every
/// launch and scene load. The graphics choice keeps its own key and handlers (<see cref="GraphicsQuality"/>).
/// </summary>
public sealed class GameSettings : IEngineSystem
{
    public const string MasterVolumeKey = "Settings.MasterVolume";
    public const string MusicVolumeKey = "Settings.MusicVolume";
    public const string EffectsVolumeKey = "Settings.EffectsVolume";
    public const string MuteKey = "Settings.Mute";
    public const string FullscreenKey = "Settings.Fullscreen";
    public const string WindowWidthKey = "Settings.WindowWidth";
    public const string WindowHeightKey = "Settings.WindowHeight";
    public const string VSyncKey = "Settings.VSync";
    public const string ChaseFarKey = "Settings.ChaseFar";
    public const string FieldOfViewKey = "Settings.FieldOfView";
    public const string CameraShakeKey = "Settings.CameraShake";

    public const int VolumeDefault = 100;
    public const int FieldOfViewDefault = 60, FieldOfViewMin = 50, FieldOfViewMax = 90;
    /// <summary>How much further back the far chase camera sits than the near one.</summary>
    public const float FarChaseFactor = 1.35f;

    private readonly Engine _engine;
    private readonly ConditionalWeakTable<FollowCamera, StrongBox<float>> _baseDistance = new();
    private readonly ConditionalWeakTable<FollowCamera, StrongBox<float>> _baseCinematic = new();
    private readonly ConditionalWeakTable<Camera, StrongBox<float>> _baseFieldOfView = new();

    public int MasterVolume { get; private set; } = VolumeDefault;
    public int MusicVolume { get; private set; } = VolumeDefault;
    public int EffectsVolume { get; private set; } = VolumeDefault;
    public bool Muted { get; private set; }
    public bool ChaseFar { get; private set; }
    public int FieldOfView { get; private set; } = FieldOfViewDefault;
    public bool CameraShake { get; private set; } = true;

    /// <summary>Raised after any setting changed (the panel refreshes its rows).</summary>
    public event Action? Changed;

    private GameSettings(Engine engine) { _engine = engine; }

    /// <summary>The engine's settings, read from the profile and applied the first time they are asked for.</summary>
    public static GameSettings For(Engine engine)
    {
        var s = engine.GetService<GameSettings>();
        if (s != null) return s;
        s = new GameSettings(engine);
        engine.AddService(s);
        engine.AddSystem(s);
        s.Load();
        DisplaySettings.For(engine).Changed += s.StoreDisplay;
        s.ApplyAudio();
        return s;
    }

    private ProfileStore Profile => _engine.Profile;

    private void Load()
    {
        MasterVolume = ReadRange(MasterVolumeKey, VolumeDefault, 0, 100);
        MusicVolume = ReadRange(MusicVolumeKey, VolumeDefault, 0, 100);
        EffectsVolume = ReadRange(EffectsVolumeKey, VolumeDefault, 0, 100);
        Muted = ReadRange(MuteKey, 0, 0, 1) == 1;
        ChaseFar = ReadRange(ChaseFarKey, 0, 0, 1) == 1;
        FieldOfView = ReadRange(FieldOfViewKey, FieldOfViewDefault, FieldOfViewMin, FieldOfViewMax);
        CameraShake = ReadRange(CameraShakeKey, 1, 0, 1) == 1;
        var d = DisplaySettings.For(_engine);
        d.Load(ReadRange(FullscreenKey, 0, 0, 1) == 1, StoredWindowSize(), ReadRange(VSyncKey, 1, 0, 1) == 1);
    }

    /// <summary>The stored window size (1280x720 until one is chosen).</summary>
    public WindowSize StoredWindowSize() => new(
        ReadRange(WindowWidthKey, DisplaySettings.DefaultSize.Width, 320, 16384),
        ReadRange(WindowHeightKey, DisplaySettings.DefaultSize.Height, 240, 16384));

    /// <summary>A stored value outside its range is used clamped, and said once; the key keeps what it held.</summary>
    private int ReadRange(string key, int fallback, int min, int max)
    {
        int v = Profile.ReadInt(key, fallback);
        if (v >= min && v <= max) return v;
        int used = Math.Clamp(v, min, max);
        _engine.Log.Warning($"Settings: stored {key} {v} is outside {min} to {max}; {used} is used");
        return used;
    }

    // ---- changes (the settings panel calls these) --------------------------------------------------------

    public void SetMasterVolume(int v) => SetVolume(MasterVolumeKey, v, x => MasterVolume = x);
    public void SetMusicVolume(int v) => SetVolume(MusicVolumeKey, v, x => MusicVolume = x);
    public void SetEffectsVolume(int v) => SetVolume(EffectsVolumeKey, v, x => EffectsVolume = x);

    private void SetVolume(string key, int v, Action<int> set)
    {
        v = Math.Clamp(v, 0, 100);
        set(v);
        Store(key, v, camera: false);
    }

    public void SetMuted(bool on) { Muted = on; Store(MuteKey, on ? 1 : 0, camera: false); }
    public void SetChaseFar(bool far) { ChaseFar = far; Store(ChaseFarKey, far ? 1 : 0, camera: true); }
    public void SetCameraShake(bool on) { CameraShake = on; Store(CameraShakeKey, on ? 1 : 0, camera: true); }

    public void SetFieldOfView(int degrees)
    {
        FieldOfView = Math.Clamp(degrees, FieldOfViewMin, FieldOfViewMax);
        Store(FieldOfViewKey, FieldOfView, camera: true);
    }

    /// <summary>Keeps a changed setting and puts it in force: on the cameras, or on the sound.</summary>
    private void Store(string key, int value, bool camera)
    {
        Profile.WriteInt(key, value);
        if (camera) ApplyCamera(_engine.Scene); else ApplyAudio();
        Changed?.Invoke();
    }

    public DisplaySettings Display => DisplaySettings.For(_engine);

    /// <summary>
    /// A change of the display, from the panel or the window's own fullscreen key, is stored; only what changed,
    /// so a size given on the command line for one run is not kept by pressing F11 in it.
    /// </summary>
    private void StoreDisplay(DisplaySettings d, DisplayChange what)
    {
        if ((what & DisplayChange.Fullscreen) != 0) Profile.WriteInt(FullscreenKey, d.Fullscreen ? 1 : 0);
        if ((what & DisplayChange.Size) != 0)
        {
            Profile.WriteInt(WindowWidthKey, d.Size.Width);
            Profile.WriteInt(WindowHeightKey, d.Size.Height);
        }
        if ((what & DisplayChange.VSync) != 0) Profile.WriteInt(VSyncKey, d.VSync ? 1 : 0);
        Changed?.Invoke();
    }

    // ---- applying ------------------------------------------------------------------------------------------

    private void ApplyAudio()
    {
        var audio = AudioSystem.Of(_engine);
        audio.MasterVolume = MasterVolume / 100f;
        audio.MusicVolume = MusicVolume / 100f;
        audio.EffectsVolume = EffectsVolume / 100f;
        audio.Muted = Muted;
    }

    void IEngineSystem.SceneLoaded(Scene scene) => ApplyCamera(scene);

    /// <summary>The chase cameras of <paramref name="scene"/>: distance, field of view and shake as set.</summary>
    public void ApplyCamera(Scene scene)
    {
        foreach (var f in scene.FindComponents<FollowCamera>(includeInactive: true))
        {
            float near = _baseDistance.GetValue(f, x => new StrongBox<float>(x.Distance)).Value;
            float wide = _baseCinematic.GetValue(f, x => new StrongBox<float>(x.CinematicDistance)).Value;
            f.Distance = ChaseFar ? near * FarChaseFactor : near;
            f.CinematicDistance = ChaseFar ? wide * FarChaseFactor : wide;
            f.ShakeEnabled = CameraShake;
            ApplyFieldOfView(f.GetComponent<Camera>());
        }
        foreach (var b in scene.FindComponents<BikeCamera>(includeInactive: true)) ApplyFieldOfView(b.GetComponent<Camera>());
    }

    /// <summary>Widest and narrowest a chase camera is taken, whatever its own angle and the setting add up to.</summary>
    public const float CameraFieldOfViewMin = 30f, CameraFieldOfViewMax = 110f;

    /// <summary>
    /// The setting moves each chase camera by its distance from the default, from that camera's own angle:
    /// the truck's 60 degrees reads as the number on the slider, and a camera built wider or narrower (the
    /// bike's, the yard's) keeps its difference instead of being forced to the same angle.
    /// </summary>
    private void ApplyFieldOfView(Camera? cam)
    {
        if (cam == null || cam.Orthographic) return;
        float own = _baseFieldOfView.GetValue(cam, x => new StrongBox<float>(x.FieldOfView)).Value;
        cam.FieldOfView = Math.Clamp(own + (FieldOfView - FieldOfViewDefault), CameraFieldOfViewMin, CameraFieldOfViewMax);
    }
}
