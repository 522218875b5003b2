using System.Numerics;
using IronClash.Game.Content;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Input;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.DevTools;

/// <summary>
/// A lot to look at the trucks: all eight parked in an arc on a lit dirt yard with a concrete pad and a ramp,
/// the player in truck 0 (or the one given with --truck) with the chase camera. C toggles the cinematic orbit.
/// </summary>
public static class TruckYardScene
{
    public const string Name = "TruckYard";

    public static void Build(Scene scene)
    {
        PhysicsModule.Install(scene.Engine);
        var world = RenderWorld.Of(scene.Engine);
        world.SkyTop = new Color(62, 116, 192);
        world.SkyHorizon = new Color(206, 214, 222);
        world.GroundHeight = 0;
        world.GroundProbe = p => MathF.Abs(p.X) < 14f && MathF.Abs(p.Z) < 14f ? 0.1f : 0f;

        var options = scene.Engine.GetService<LaunchOptions>();
        int playerIndex = options is { TruckGiven: true } ? options.Truck : 0;

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-48, 38, 0);
        sun.AddComponent<Light>(l => { l.Color = new Color(255, 242, 222); l.Intensity = 1.05f; l.AmbientColor = new Color(98, 106, 124); });

        var dirt = ProceduralTextures.Dirt(256, 7);
        var concrete = ProceduralTextures.Concrete(256, 3, 2);
        var ground = scene.CreateObject("Ground", Vector3.Zero);
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Plane(400, 400, Vector2.One, 8); r.Material = new Material("Dirt", Color.White, dirt) { TextureTiling = new Vector2(60, 60) }; });
        var groundBody = scene.CreateObject("GroundCollider", new Vector3(0, -0.5f, 0));
        groundBody.AddComponent<BoxCollider>(b => { b.Size = new Vector3(400, 1, 400); b.Friction = 0.9f; });
        var pad = scene.CreateObject("Pad", new Vector3(0, 0.01f, 0));
        pad.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Plane(28, 28, Vector2.One, 2); r.Material = new Material("Concrete", new Color(232, 232, 226), concrete) { TextureTiling = new Vector2(4, 4) }; });

        // A ramp to jump off, out past the pad.
        var ramp = scene.CreateObject("Ramp", new Vector3(0, 0.35f, -34));
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.22f);
        var rampMesh = MeshBuilder.Box(new Vector3(7, 1.2f, 9), new Color(236, 196, 84), 0.5f);
        ramp.AddComponent<MeshRenderer>(r => { r.Mesh = rampMesh; r.Material = new Material("Ramp", Color.White, concrete); r.CastShadow = true; });
        ramp.AddComponent<BoxCollider>(b => b.Size = new Vector3(7, 1.2f, 9));

        // Barriers round the yard so a runaway truck stops somewhere.
        var barrierMesh = MeshBuilder.Box(new Vector3(8, 1.2f, 1), new Color(210, 210, 204), 0.5f);
        var barrierMat = new Material("Barrier", Color.White, concrete);
        for (int side = 0; side < 4; side++)
            for (int k = -7; k <= 7; k++)
            {
                float half = 60f, along = k * 8.2f;
                var pos = side switch { 0 => new Vector3(along, 0.6f, -half), 1 => new Vector3(along, 0.6f, half), 2 => new Vector3(-half, 0.6f, along), _ => new Vector3(half, 0.6f, along) };
                var b = scene.CreateObject("Barrier", pos);
                if (side >= 2) b.Transform.EulerAngles = new Vector3(0, 90, 0);
                b.AddComponent<MeshRenderer>(r => { r.Mesh = barrierMesh; r.Material = barrierMat; });
                b.AddComponent<BoxCollider>(c => c.Size = new Vector3(8, 1.2f, 1));
            }

        // The player's truck at the front of the lot facing the arc; the others parked facing it.
        SceneObject? player = null;
        for (int i = 0; i < TruckCatalog.Count; i++)
        {
            float h = TruckFactory.RideHeight(i);
            if (i == playerIndex)
            {
                player = TruckFactory.Build(scene, i, new Vector3(0, h + 0.05f, 9), Quaternion.Identity, TruckRole.Player);
                continue;
            }
            int slot = i < playerIndex ? i : i - 1;
            float a = (slot - 3f) * 0.34f;
            var pos = new Vector3(MathF.Sin(a) * 17f, h + 0.05f, 9 - MathF.Cos(a) * 17f);
            // Each parked truck faces the player's spot.
            float yaw = MathF.Atan2(pos.X, pos.Z - 9);
            TruckFactory.Build(scene, i, pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), TruckRole.Display);
        }

        var cam = scene.CreateObject("Main Camera", new Vector3(0, 5, 20));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c => { c.FieldOfView = 58; c.FarClip = 600; c.FogColor = new Color(198, 208, 218); c.FogStart = 50; c.FogEnd = 260; });
        cam.AddComponent<AudioListener>();
        var follow = cam.AddComponent<FollowCamera>(f => f.Target = player);
        follow.ForTruck();
        if (options is { TruckGiven: true })
        {
            // A close three-quarter look at the chosen truck, slowly circling it.
            follow.Cinematic = true;
            follow.CinematicDistance = 10.5f;
            follow.CinematicHeight = 2.6f;
            follow.CinematicSpeed = 10f;
            follow.OrbitAngle = 215f;
        }
        else { follow.Distance = 12f; follow.Height = 5.5f; }
        cam.AddComponent<YardKeys>();
    }

    /// <summary>C toggles the cinematic orbit of the yard's camera.</summary>
    private sealed class YardKeys : Component
    {
        protected override void Update()
        {
            if (!Engine.Input.WasPressed(Key.C)) return;
            var f = GetComponent<FollowCamera>();
            if (f != null) f.Cinematic = !f.Cinematic;
        }
    }
}
