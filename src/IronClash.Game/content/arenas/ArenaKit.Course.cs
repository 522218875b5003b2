using System.Numerics;
using IronClash.Game.Hud;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Game.Cosmetic;

namespace IronClash.Game.Content.Arenas;

/// <summary>HUD pieces for course levels: the hold-still gauge of the parking zones, control hints and the map view.</summary>
internal sealed partial class ArenaKit
{
    /// <summary>
    /// The hold-still gauge, centre screen below the middle: a plate reading "HOLD STILL" with a bar that fills
    /// as the vehicle stands in a parking zone. The plate shows only while the bar has something in it.
    /// Returns the bar, for <c>VehicleCollision.parkingSplash</c>.
    /// </summary>
    public Image ParkingGauge()
    {
        var plate = HudElement("ParkingPlate", InGameUI, new Vector2(0.5f, 0.5f), new Vector2(300, 62), new Vector2(0, -120));
        plate.AddComponent<Image>(i => { i.Color = new Color(14, 16, 22, 200); i.RaycastTarget = false; });
        Text("ParkingTitle", plate, new Vector2(0.5f, 1f), new Vector2(300, 24), new Vector2(0, -14), "PARKED  -  HOLD STILL", 17, new Color(255, 214, 90));
        var back = HudElement("ParkingBack", plate, new Vector2(0.5f, 0f), new Vector2(270, 18), new Vector2(0, 16));
        back.AddComponent<Image>(i => { i.Color = new Color(50, 50, 56); i.RaycastTarget = false; });
        var bar = HudElement("parkingSplash", back, new Vector2(0.5f, 0.5f), new Vector2(270, 18), Vector2.Zero);
        var fill = bar.AddComponent<Image>(i => { i.Color = new Color(250, 180, 30); i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; i.RaycastTarget = false; });
        // The plate's own children are hidden with it; the watcher sits outside so it keeps running.
        var watcher = Scene.CreateObject("ParkingPlateWatcher", InGameUI);
        watcher.AddComponent<ShowWhileFilling>(w => { w.Gauge = fill; w.Plate = plate; });
        plate.SetActive(false);
        return fill;
    }

    /// <summary>A line of text on the in-game HUD (control hints, mission notes).</summary>
    public Label HudText(string name, Vector2 anchor, Vector2 size, Vector2 position, string text, float fontSize, Color color, TextAlign align = TextAlign.Center) =>
        Text(name, InGameUI, anchor, size, position, text, fontSize, color, align);

    /// <summary>
    /// The map: an overhead camera kept over the driven vehicle by <see cref="followplane"/>, drawn into a
    /// picture at the top right of the HUD, where the enemy counter sits in the arenas (hidden here).
    /// Returns the camera object, for <c>GameManagerScript.radarCam</c>.
    /// </summary>
    public SceneObject MapView(SceneObject follow, float span = 70f)
    {
        Scene.FindObject("KillPlate")?.SetActive(false);
        var picture = new RenderTarget(256, 192, "MapView");
        var cam = Scene.CreateObject("RadarCamera");
        cam.Transform.EulerAngles = new Vector3(-90, 0, 0);
        cam.AddComponent<Camera>(c =>
        {
            c.Orthographic = true; c.OrthographicSize = span / 2; c.NearClip = 900; c.FarClip = 1100;
            c.TargetTexture = picture; c.FogEnabled = false; c.Sky = false; c.ClearColor = new Color(70, 80, 70); c.Depth = -2;
        });
        cam.AddComponent<followplane>(f => f.planeTarget = follow);
        cam.AddComponent<DrawEveryNthFrame>(d => d.Every = 5);
        var frame = HudElement("MapFrame", InGameUI, new Vector2(1f, 1f), new Vector2(206, 158), new Vector2(-107, -86));
        frame.AddComponent<Image>(i => { i.Color = new Color(14, 16, 22, 220); i.RaycastTarget = false; });
        var view = HudElement("MapPicture", frame, new Vector2(0.5f, 0.5f), new Vector2(198, 150), Vector2.Zero);
        view.AddComponent<Image>(i => { i.Texture = picture.Texture; i.RaycastTarget = false; });
        var you = HudElement("MapYou", frame, new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero);
        you.AddComponent<Image>(i => { i.Color = new Color(255, 220, 40); i.RaycastTarget = false; });
        you.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        Text("MapTitle", frame, new Vector2(0.5f, 0f), new Vector2(200, 18), new Vector2(0, 12), "MAP", 13, new Color(220, 220, 220));
        return cam;
    }
}

/// <summary>Shows a gauge's plate while the gauge has something in it.</summary>
internal sealed class ShowWhileFilling : Component
{
    public Image? Gauge;
    public SceneObject? Plate;

    protected override void LateUpdate()
    {
        if (Gauge == null || Plate == null) return;
        bool show = Gauge.FillAmount > 0;
        if (Plate.ActiveSelf != show) Plate.SetActive(show);
    }
}

/// <summary>
/// Lets its camera draw on one frame in <see cref="Every"/>: a map picture does not need sixty pictures a second,
/// and a second pass over the whole scene costs as much as the main view.
/// </summary>
internal sealed class DrawEveryNthFrame : Component
{
    public int Every = 5;
    private Camera? _camera;
    private int _frame;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        _frame = (_frame + 1) % Math.Max(1, Every);
        _camera.Enabled = _frame == 0;
    }
}
