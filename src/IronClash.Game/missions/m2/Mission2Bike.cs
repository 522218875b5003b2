using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using IronClash.Game.Cosmetic;

namespace IronClash.Game.Missions;

/// <summary>
/// A courier trail bike for the hand-over missions: frame, tank, seat, engine, forks and bars, two spinning
/// wheels and a rider. It waits hidden, parked under heavy drag with its controller off, until the vehicle
/// before it in the chain completes its parking zone.
/// </summary>
internal static class Mission2Bike
{
    public static SceneObject Build(ArenaKit kit, string name, Vector3 at, float yaw, Color paint, Image gauge, LookAt arrow)
    {
        var s = kit.Scene;
        var bike = s.CreateObject(name, at);
        bike.Transform.EulerAngles = new Vector3(0, yaw, 0);
        bike.Tag = "Player";
        bike.AddComponent<Rigidbody>(r => { r.Mass = 220; r.AngularDrag = 1f; r.CenterOfMass = new Vector3(0, -0.2f, 0); r.Drag = VehicleCollision.ParkedDrag; r.UseGravity = false; });
        bike.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.45f, 0.55f, 1.8f); c.Friction = 0.4f; });

        var body = new MeshBuilder { Color = new Color(40, 40, 44) };
        // Frame rails from the steering head down to the swing-arm pivot.
        body.Transform = Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0, 0.05f, -0.3f);
        body.AddBox(Vector3.Zero, new Vector3(0.12f, 0.1f, 0.9f));
        body.Transform = Matrix4x4.Identity;
        body.Color = new Color(70, 72, 78);
        body.AddBox(new Vector3(0, -0.12f, 0.05f), new Vector3(0.32f, 0.3f, 0.42f)); // engine
        body.Color = new Color(160, 160, 166);
        body.AddBox(new Vector3(0.2f, -0.05f, 0.55f), new Vector3(0.09f, 0.09f, 0.7f)); // exhaust
        body.Color = paint;
        body.AddBox(new Vector3(0, 0.22f, -0.2f), new Vector3(0.36f, 0.22f, 0.5f));    // tank
        body.AddBox(new Vector3(0, 0.16f, 0.62f), new Vector3(0.28f, 0.08f, 0.5f));    // tail
        body.AddBox(new Vector3(0, 0.32f, -0.82f), new Vector3(0.3f, 0.06f, 0.36f));   // front mudguard
        body.Color = new Color(24, 24, 26);
        body.AddBox(new Vector3(0, 0.3f, 0.25f), new Vector3(0.3f, 0.09f, 0.55f));     // seat
        body.Color = new Color(180, 180, 186);
        body.Transform = Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0, 0.1f, -0.72f);
        body.AddBox(new Vector3(0.11f, 0, 0), new Vector3(0.05f, 0.8f, 0.05f));        // forks
        body.AddBox(new Vector3(-0.11f, 0, 0), new Vector3(0.05f, 0.8f, 0.05f));
        body.Transform = Matrix4x4.Identity;
        body.Color = new Color(30, 30, 32);
        body.AddBox(new Vector3(0, 0.52f, -0.56f), new Vector3(0.7f, 0.05f, 0.05f));   // bars
        body.Color = new Color(255, 250, 220);
        body.AddBox(new Vector3(0, 0.42f, -0.68f), new Vector3(0.18f, 0.14f, 0.06f));  // headlight
        kit.Mesh(name + "Body", body.Build(name + "Body"), new Material(name + "Body", Color.White) { EmissionColor = new Color(6, 6, 6) }, Vector3.Zero, 0, bike, shadow: true);

        var wheelMesh = MeshBuilder.Wheel(0.34f, 0.16f, new Color(26, 26, 28), new Color(190, 190, 196), 12);
        var wheelMat = new Material(name + "Wheel", Color.White, kit.Tread);
        var front = s.CreateObject("FrontWheel", new Vector3(0, -0.3f, -0.75f), bike);
        kit.Mesh("FrontTyre", wheelMesh, wheelMat, Vector3.Zero, 0, front);
        var rear = s.CreateObject("RearWheel", new Vector3(0, -0.3f, 0.75f), bike);
        kit.Mesh("RearTyre", wheelMesh, wheelMat, Vector3.Zero, 0, rear);

        bike.AddComponent<BikeController>(b => { b.FrontWheel = front; b.RearWheel = rear; b.TopSpeedKmh = 90; b.Enabled = false; });
        bike.AddComponent<BikeInputReader>();
        var rider = s.CreateObject("Rider", new Vector3(0, 0.22f, 0.22f), bike);
        rider.AddComponent<RiderAnimation>(r => r.SuitColour = new Color(30, 110, 200));
        rider.SetActive(false);

        bike.AddComponent<VehicleCollision>(v =>
        {
            v.gameManager = kit.Gm; v.HPText = kit.HpText; v.HP = 200; v.mycar = VehicleCollision.VehicleType.Bike;
            v.parkingSplash = gauge; v.arrow = arrow;
        });
        bike.SetActive(false);
        return bike;
    }

    /// <summary>The follow camera for the bike, hidden until a bike is in control.</summary>
    public static BikeCamera Camera(ArenaKit kit)
    {
        var cam = kit.Scene.CreateObject("BikeCamera", new Vector3(0, 5, 0));
        cam.Tag = "MainCamera";
        var fog = kit.FogColor;
        cam.AddComponent<IronClash.Platform.Rendering.Camera>(c => { c.FieldOfView = 62; c.NearClip = 0.2f; c.FarClip = 600; c.FogColor = fog; c.FogStart = 60; c.FogEnd = 260; });
        cam.AddComponent<IronClash.Platform.Audio.AudioListener>();
        var follow = cam.AddComponent<BikeCamera>(b => { b.Distance = 4.6f; b.Height = 1.9f; });
        cam.SetActive(false);
        return follow;
    }

    /// <summary>The on-screen bike control set: here the keys that ride it, shown while a bike is in control.</summary>
    public static SceneObject Controls(ArenaKit kit)
    {
        // The keys line at the bottom says the bike's keys while the bike is in control, on its own strip,
        // which grows to fit them.
        var set = kit.Scene.CreateObject("BikeControls", kit.InGameUI);
        set.AddComponent<UIRect>(r => r.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
        var keys = kit.Scene.FindObject("Keys", includeInactive: true)?.GetComponent<Label>();
        set.AddComponent<KeysLine>(k => { k.Keys = keys; k.Line = "BIKE:  W/S ride   A/D steer   SPACE brake   SHIFT high gear"; k.Colour = new Color(140, 220, 255, 230); });
        set.SetActive(false);
        return set;
    }
}

/// <summary>While its object is shown, the HUD's keys line reads <see cref="Line"/>; hidden, it reads what it did before.</summary>
public sealed class KeysLine : Component
{
    public Label? Keys;
    public string Line = "";
    public Color? Colour;
    private string? _before;
    private Color _beforeColour;

    protected override void OnEnable()
    {
        if (Keys == null) { Log.Warning("KeysLine: no keys line on the HUD"); return; }
        _before = Keys.Text;
        _beforeColour = Keys.Color;
        Keys.Text = Line;
        if (Colour is { } c) Keys.Color = c;
    }

    protected override void OnDisable()
    {
        if (Keys == null || _before == null || Scene.Unloaded) return;
        Keys.Text = _before;
        Keys.Color = _beforeColour;
    }
}
