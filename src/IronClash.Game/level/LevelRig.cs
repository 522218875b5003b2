using System.Numerics;
using IronClash.Game.Cosmetic;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Level;

/// <summary>
/// A level's run objects other than its HUD: the canvas and tween systems, the chase camera and the show
/// camera of the ending, the run manager with its level checker, and the rear-view camera. Built in two
/// halves around the HUD, which needs the run manager and gives it its canvas.
/// </summary>
internal sealed class LevelRig
{
    private readonly Scene _scene;
    private readonly Color _fog;

    public FollowCamera FollowCam = null!;
    public GameManagerScript Gm = null!;
    public LevelChecker Checker = null!;
    public SceneObject RearView = null!;
    /// <summary>The picture the rear-view camera draws into, for the HUD's mirror.</summary>
    public RenderTarget RearPicture = null!;

    public LevelRig(Scene scene, Color fog)
    {
        _scene = scene;
        _fog = fog;
    }

    /// <summary>The systems, both cameras and the run manager with its checker, with <paramref name="clockSeconds"/> on the clock.</summary>
    public void Build(float clockSeconds, Vector3 cameraStart)
    {
        UiModule.Install(_scene.Engine);
        TweenModule.Install(_scene.Engine);

        var cam = _scene.CreateObject("Main Camera", cameraStart);
        cam.Tag = "MainCamera";
        var fog = _fog;
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60; c.NearClip = 0.3f; c.FarClip = 600; c.FogColor = fog; c.FogStart = 60; c.FogEnd = 260; });
        var mainListener = cam.AddComponent<AudioListener>();
        FollowCam = cam.AddComponent<FollowCamera>(f => f.ForTruck());

        var show = _scene.CreateObject("ShowCam", new Vector3(0, 20, 40));
        show.AddComponent<Camera>(c => { c.FieldOfView = 50; c.FarClip = 600; c.FogColor = fog; c.FogStart = 60; c.FogEnd = 260; });
        show.AddComponent<OrbitCamera>(o => { o.Center = new Vector3(0, 1, 0); o.Radius = 40; o.Height = 16; o.DegreesPerSecond = 10; });
        // While the show camera has the picture, the sound is heard from it too.
        show.AddComponent<AudioListener>();
        show.AddComponent<EnableDisableAudioListener>(e => e.MainAudioListner = mainListener);
        show.SetActive(false);

        var gmObj = _scene.CreateObject("GameManagerPrefab");
        Gm = gmObj.AddComponent<GameManagerScript>(g =>
        {
            g.Level_clockTime = clockSeconds;
            g.rccamera = FollowCam;
            g.ShowCam = show;
            g.explode = false;
        });
        // A numbered level is its scene's number unless the mission says otherwise; the results unlock the
        // next level from it, so a mission that forgot to set it would never open the one after.
        int numbered = int.TryParse(_scene.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
        Checker = gmObj.AddComponent<LevelChecker>(c => { c.gms = Gm; c.dalevelno = numbered; });
    }

    /// <summary>The HUD's canvas handed to the run manager, with the clock's tick under it; then the rear-view camera.</summary>
    public void AttachCanvas(SceneObject canvas)
    {
        Gm.UIController = canvas;
        Gm.timerTickSound = _scene.FindObject("TimerTick", includeInactive: true);

        RearView = _scene.CreateObject("RearViewCamera");
        RearPicture = new RenderTarget(320, 140, "RearView");
        var target = RearPicture;
        var fog = _fog;
        RearView.AddComponent<Camera>(c => { c.FieldOfView = 55; c.FarClip = 300; c.TargetTexture = target; c.FogColor = fog; c.FogStart = 40; c.FogEnd = 200; c.Depth = -1; });
    }
}
