using System.Numerics;
using IronClash.Game.Aircraft;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Missions;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Missions;

/// <summary>
/// Numbered level 4: a ferry flight into Ironfield. The player starts in the air on the approach lined up
/// with 36 LEFT; halfway in, the tower's new orders send them to 36 RIGHT, the parallel runway. Touching down
/// on the right runway and rolling to a stop fills the gauge and completes the level; rolling onto the
/// closed one fails it, and so does any fast contact with the ground or a building.
/// </summary>
public static class Mission4Scene
{
    public const string Name = "4";
    public const float TimeLimit = 180f;
    /// <summary>Where the flight starts: south of the field, lined up with 36 LEFT, heading north.</summary>
    public static readonly Vector3 StartPosition = new(Mission4Airfield.LeftRunwayX, 95f, 2500f);
    public const float StartSpeed = 47f;
    public const float StartThrottle = 0.4f;
    /// <summary>The new orders come over the radio here (z), about a third of the way in.</summary>
    public const float BriefZ = 1700f;

    public static void Build(Scene scene)
    {
        var kit = new ArenaKit(scene);
        kit.Atmosphere(new Color(92, 146, 214), new Color(214, 226, 236), new Color(196, 212, 226),
            new Vector3(-42, 28, 0), new Color(255, 244, 224), new Color(106, 112, 124));
        kit.LevelRun(TimeLimit, StartPosition + new Vector3(0, 5, 18));
        kit.Checker.dalevelno = 4;
        kit.Brief.Text = "Ferry flight: follow the radar, land gently at Ironfield on 36 LEFT  -  a hard touch-down or a wrong runway fails";

        var field = new Mission4Airfield(kit);
        field.Build();

        var plane = AircraftFactory.Build(scene, StartPosition, Quaternion.Identity);
        var controller = plane.GetComponent<AircraftController>()!;
        var reader = plane.GetComponent<VehicleInputReader>()!;
        controller.Throttle = StartThrottle;
        reader.SetOnScreenFlight(StartThrottle, 0, 0, 0, false);
        plane.AddComponent<LaunchAirborne>(l => l.Speed = StartSpeed);

        // Far sight for flying: the approach is two kilometres long.
        var cam = kit.FollowCam.Object;
        var camera = cam.GetComponent<Camera>()!;
        camera.FarClip = 5000; camera.FogStart = 500; camera.FogEnd = 3400; camera.NearClip = 0.5f;
        kit.FollowCam.Target = null;
        kit.FollowCam.Enabled = false;
        var chase = cam.AddComponent<AircraftCamera>(c => c.Target = plane);

        var explosion = Explosion(scene, plane);
        var hud = new Mission4Hud(kit);
        hud.Build();
        hud.Buttons(reader);

        // Radar markers: the filed destination until the new orders, then the open runway with its beacon.
        var falseMark = scene.CreateObject("FalseRadarpoint", new Vector3(Mission4Airfield.LeftRunwayX, 0, 0));
        falseMark.Tag = "RunwayMark";
        var runwayMark = scene.CreateObject("RunwayRadarObject", new Vector3(Mission4Airfield.RightRunwayX, 0, 0));
        runwayMark.Tag = "RunwayMark";
        Beacon(scene, runwayMark);
        runwayMark.SetActive(false);

        var briefPoint = scene.CreateObject("BriefPoint", new Vector3(0, 400, BriefZ));
        briefPoint.Tag = "briefpoint";
        briefPoint.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1400, 800, 60); b.IsTrigger = true; });
        // The panel's own text line, not its title band.
        var briefText = kit.Ui.MideBriefPanel?.GetComponentsInChildren<IronClash.Platform.UI.Label>(true).FirstOrDefault(l => l.Object.Name == "BriefText");
        if (briefText != null) { briefText.Text = "TOWER: 36 LEFT is closed for works.\nLand on 36 RIGHT (green lights) and stop."; briefText.FontSize = 19; }
        else scene.Engine.Log.Warning("Mission 4: the mid-flight brief panel has no BriefText line");

        var rules = plane.AddComponent<PlaneCollisions>(p =>
        {
            p.explosionParticle = explosion;
            p.explosionSound = IronClash.Platform.Audio.SoundSynth.Crash(77);
            p.parkingSplash = hud.Gauge;
            p.MidBriefPanel = kit.Ui.MideBriefPanel;
            p.FalseRadarpoint = falseMark;
            p.RunwayRadarObject = runwayMark;
            p.LFailWrong = hud.WrongRunway;
            p.MCamera = cam;
        });
        kit.InGameUI.AddComponent<FlightHud>(h =>
        {
            h.Plane = controller; h.Rules = rules; h.Reader = reader;
            h.SpeedText = hud.Speed; h.AltitudeText = hud.Altitude; h.ClimbText = hud.Climb; h.ThrottleText = hud.Throttle; h.ThrottleBar = hud.ThrottleBar;
            h.StallWarning = hud.Stall; h.GaugePlate = hud.GaugePlate;
            h.Objective = kit.Brief; h.ObjectiveAfterBrief = "New orders: land on 36 RIGHT (green lights) and roll to a full stop";
        });
        plane.AddComponent<RadarSystem>(r =>
        {
            // 40 m a pixel: the field is on the radar from the start of the approach, 2.5 km out, so the
            // pilot has something to follow from the first second. The range (Distance x Scale) shrinks on
            // wider screens while the disc keeps its 3 km; set well past the disc, the disc's edge decides.
            r.Size = 150;
            r.Distance = 200;
            r.Scale = 40f;
            r.ScaleIndicator = 40f; // blips shrink by the scale; keep them their drawn size
            r.PositionAlignment = AlignmentOfRadar.None;
            r.EnemyTag = new[] { "RunwayMark" };
            r.Navtexture = new Texture?[] { RadarTextures.Blip(new Color(80, 230, 100), cross: true) };
            r.NavBG = RadarTextures.Background();
            r.NavCompass = RadarTextures.Arrow();
            r.radarRotate = RadarTextures.Sweep();
        });

        if (scene.Engine.GetService<LaunchOptions>()?.Autoplay == true)
            plane.AddComponent<LandingAutopilot>(p =>
            {
                p.FiledRunwayX = Mission4Airfield.LeftRunwayX; p.OrderedRunwayX = Mission4Airfield.RightRunwayX;
                p.TouchdownZ = Mission4Airfield.ThresholdZ - 120f; p.CruiseHeight = StartPosition.Y - 5f;
            });

        // One vehicle in the chain, placed in the scene: the run manager leaves it as it stands.
        kit.Gm.Ltype = GameManagerScript.LevelType.Transport;
        kit.Gm.Vehicles = new[] { plane };
        kit.Gm.Pickups = 0;
        kit.Gm.Vehicle = plane;
        kit.Gm.radarCam = plane;
        kit.Player = plane;
    }

    /// <summary>Fireball, flames and smoke that ride with the aircraft, hidden until a crash shows them.</summary>
    private static SceneObject Explosion(Scene scene, SceneObject plane)
    {
        var root = scene.CreateObject("PlaneExplosion", plane);
        var boom = scene.CreateObject("Explosion", root);
        boom.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Explosion); p.PlayOnAwake = true; p.Seed = 404; });
        var fire = scene.CreateObject("Fire", root);
        fire.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Fire); p.EmissionRate = 20; p.Seed = 405; });
        var smoke = scene.CreateObject("Smoke", new Vector3(0, 1, 0), root);
        smoke.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Smoke); p.EmissionRate = 12; p.Seed = 406; });
        root.SetActive(false);
        return root;
    }

    /// <summary>A tall green light column and a turning arrow over the open runway's threshold.</summary>
    private static void Beacon(Scene scene, SceneObject mark)
    {
        var glow = new Material("Beacon", new Color(60, 255, 120, 70)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true };
        var column = scene.CreateObject("BeaconColumn", new Vector3(0, 60, Mission4Airfield.ThresholdZ - 60), mark);
        column.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Cylinder(2.5f, 120, 10, Color.White); r.Material = glow; });
        var arrow = new MeshBuilder { Color = new Color(70, 240, 110) };
        arrow.AddBox(new Vector3(0, 6, 0), new Vector3(3, 8, 1));
        arrow.AddCylinder(0.01f, 5, 6, 4, true);
        var a = scene.CreateObject("BeaconArrow", new Vector3(0, 30, Mission4Airfield.ThresholdZ - 60), mark);
        a.Transform.LocalScale = new Vector3(1.4f);
        a.AddComponent<MeshRenderer>(r => { r.Mesh = arrow.Build("BeaconArrow"); r.Material = new Material("BeaconArrow", Color.White) { EmissionColor = new Color(20, 140, 50) }; });
        a.AddComponent<Spinner>(s => { s.DegreesPerSecond = 60; s.Bob = 2f; });
    }
}

/// <summary>Sends the aircraft off at flying speed when play begins, so the level starts in the air.</summary>
public sealed class LaunchAirborne : Component
{
    public float Speed = 45f;
    protected override void Start() => GetComponent<AircraftController>()?.StartAirborne(Speed);
}
