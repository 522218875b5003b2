/*
 * Assembles the player's aircraft as a tree of scene objects and returns its root. Build puts the
 * sound source, rigid body, controller, effects and input reader on the root, box colliders on
 * child objects, and everything drawn under a separate Visual child. The meshes are generated by
 * helpers that feed a MeshBuilder, whose Color and Transform act as a pen: they apply to each
 * shape added until changed. The controller must exist before the gear legs, which register with
 * it, and the propeller objects before the effects that refer to them.
 */
using System.Numerics;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Aircraft;

/// <summary>
/// Builds the player's light aircraft: a low-wing single-engine monoplane with tricycle gear, drawn from
/// low-poly primitives, on a rigid body with the flight controller, the input reader, the propeller and
/// the engine drone. Nose toward -Z; the origin sits on the fuselage's axis near the wing.
/// </summary>
public static class AircraftFactory
{
    public const float Mass = 1000f;
    /// <summary>Height of the origin above flat ground when standing on the gear.</summary>
    public const float StandingHeight = 1.12f;
    /// <summary>
    /// Lies between the nose wheel at z = -2.5 and the main wheels at z = -0.15, 0.45 ahead of the
    /// mains. At rest the nose wheel carries about 0.45 / 2.35, or 19%, of the weight. Moved behind
    /// the main wheels, it would tip the aircraft onto its tail.
    /// </summary>
    public static readonly Vector3 CenterOfMass = new(0, -0.15f, -0.6f);

    /// <summary>
    /// These colours are built into the meshes, so the one white AircraftPaint material can serve
    /// all the solid parts.
    /// </summary>
    private static readonly Color Hull = new(238, 238, 232), Trim = new(200, 36, 30), Glass = new(60, 110, 150),
        Dark = new(40, 42, 46), Metal = new(150, 154, 160), Tyre = new(26, 26, 28);

    /// <summary>The aircraft at <paramref name="position"/> facing <paramref name="rotation"/>, tagged "Player".</summary>
    public static SceneObject Build(Scene scene, Vector3 position, Quaternion rotation, string name = "Aircraft")
    {
        var plane = scene.CreateObject(name, position);
        plane.Transform.Rotation = rotation;
        plane.Tag = "Player";
        // The engine's source comes first: the crash rule plays its explosion on the aircraft's own source.
        var engine = plane.AddComponent<AudioSource>(a =>
        {
            a.Clip = AircraftEffects.PropellerDrone();
            a.Loop = true;
            a.Volume = 0.7f;
            a.Spatial = true;
            a.MinDistance = 30f;
            a.MaxDistance = 400f;
        });
        var body = plane.AddComponent<Rigidbody>(r => { r.Mass = Mass; r.Drag = 0; r.AngularDrag = 0.05f; });
        body.CenterOfMass = CenterOfMass;

        // Three plain boxes stand in for the drawn shape in collisions. The fuselage box reaches
        // down to y = -0.6, so at the standing height of 1.12 it clears flat ground by 0.52 and
        // the wheels carry the aircraft.
        Collider(scene, plane, "FuselageCollider", new Vector3(0, 0, 0.3f), new Vector3(1.2f, 1.2f, 7.6f));
        Collider(scene, plane, "WingCollider", new Vector3(0, -0.35f, -0.9f), new Vector3(10.4f, 0.25f, 1.6f));
        Collider(scene, plane, "TailCollider", new Vector3(0, 0.45f, 3.55f), new Vector3(3.4f, 1.5f, 0.9f));

        var visual = scene.CreateObject("Visual", plane);
        var material = new Material("AircraftPaint", Color.White);
        var mesh = scene.CreateObject("Airframe", visual);
        mesh.AddComponent<MeshRenderer>(r => { r.Mesh = Airframe(); r.Material = material; r.CastShadow = true; });

        // The hub sits 0.13 ahead of the cowling's front at z = -3.65. Blades and blur disc are
        // both children of this object, so they share its centre and its motion.
        var prop = scene.CreateObject("Propeller", new Vector3(0, 0, -3.78f), visual);
        var blades = scene.CreateObject("Blades", prop);
        blades.AddComponent<MeshRenderer>(r => { r.Mesh = PropellerMesh(); r.Material = material; });
        var disc = scene.CreateObject("PropellerDisc", prop);
        // An alpha of 70 out of 255 leaves the disc about 27% opaque, and drawing both sides keeps
        // it visible from behind as well as from ahead.
        var discMat = new Material("PropellerBlur", new Color(200, 200, 200, 70)) { Blend = BlendMode.Alpha, DoubleSided = true };
        // The quarter turn about X lays the cylinder's axis from Y onto Z, the propeller's axis.
        // The radius of 0.92 matches the blade tips: 0.47 + 0.9 / 2.
        var discMesh = new MeshBuilder { Color = Color.White, Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) };
        discMesh.AddCylinder(0.92f, 0.02f, 20);
        disc.AddComponent<MeshRenderer>(r => { r.Mesh = discMesh.Build("PropellerDisc"); r.Material = discMat; });
        // The aircraft starts with its solid blades showing; the effects component receives the
        // disc below.
        disc.SetActive(false);

        var controller = plane.AddComponent<AircraftController>(c => c.VisualRoot = visual);
        var wheelMesh = WheelMesh();
        // Tricycle layout: a smaller steering nose wheel in front, and two braking main wheels set
        // 1.3 to either side. The mounts are relative to the aircraft's origin.
        GearLeg(scene, controller, visual, material, wheelMesh, new Vector3(0, -0.55f, -2.5f), 0.26f, nose: true);
        GearLeg(scene, controller, visual, material, wheelMesh, new Vector3(-1.3f, -0.6f, -0.15f), 0.32f, nose: false);
        GearLeg(scene, controller, visual, material, wheelMesh, new Vector3(1.3f, -0.6f, -0.15f), 0.32f, nose: false);

        plane.AddComponent<AircraftEffects>(e => { e.Propeller = prop; e.PropellerDisc = disc; e.EngineSound = engine; });
        plane.AddComponent<VehicleInputReader>(r => r.AllowReset = false);
        return plane;
    }

    private static void Collider(Scene scene, SceneObject plane, string name, Vector3 center, Vector3 size)
    {
        // Each box gets its own child object, which stays at the aircraft's origin; the offset is
        // held in the collider's Center.
        var o = scene.CreateObject(name, plane);
        o.AddComponent<BoxCollider>(b => { b.Center = center; b.Size = size; b.Friction = 0.5f; });
    }

    private static void GearLeg(Scene scene, AircraftController controller, SceneObject visual, Material material, MeshData wheelMesh, Vector3 mount, float radius, bool nose)
    {
        // The strut is drawn fixed from the mount to the wheel's standing height; the wheel moves with the leg.
        var strut = new MeshBuilder { Color = Metal };
        // The strut's object stays at the visual's origin, so the mount is built into the mesh.
        // The box runs from 0.025 above the mount to 0.425 below it.
        strut.AddBox(new Vector3(mount.X, mount.Y - 0.2f, mount.Z), new Vector3(0.1f, 0.45f, 0.1f));
        var s = scene.CreateObject(nose ? "NoseStrut" : "MainStrut", visual);
        s.AddComponent<MeshRenderer>(r => { r.Mesh = strut.Build("Strut"); r.Material = material; });
        // Created without a position, since the controller receives this object as the leg's
        // visual. The tyre's scale sits on a child, so moving or turning the wheel object does not
        // involve it.
        var wheel = scene.CreateObject(nose ? "NoseWheel" : "MainWheel", visual);
        var scaled = scene.CreateObject("Tyre", wheel);
        // The shared mesh has a radius of 0.32, so the nose wheel is scaled by 0.26 / 0.32 = 0.81
        // in all directions and the main wheels by 1. Changing the mesh's radius means changing
        // this divisor too.
        scaled.Transform.LocalScale = new Vector3(radius / 0.32f);
        scaled.AddComponent<MeshRenderer>(r => { r.Mesh = wheelMesh; r.Material = material; });
        controller.AddGear(mount, radius, steers: nose, brakes: !nose, visual: wheel);
    }

    /// <summary>
    /// Built once and shared by the three legs; the radius here is the reference for the scale in
    /// GearLeg.
    /// </summary>
    private static MeshData WheelMesh()
    {
        var b = new MeshBuilder();
        b.AddWheel(0.32f, 0.2f, Tyre, Metal, 10, 0.02f, 14);
        return b.Build("AircraftWheel");
    }

    private static MeshData PropellerMesh()
    {
        var b = new MeshBuilder { Color = Dark };
        for (int i = 0; i < 2; i++)
        {
            // With these matrices the left factor applies first: the blade is pitched by 0.35
            // radians (20 degrees) about its own length, then swung round the hub to 0 or 180
            // degrees. In the other order the two blades would not be pitched alike as they turn.
            b.Transform = Matrix4x4.CreateRotationY(0.35f) * Matrix4x4.CreateRotationZ(i * MathF.PI);
            b.AddBox(new Vector3(0, 0.47f, 0), new Vector3(0.16f, 0.9f, 0.04f));
            b.Color = new Color(240, 200, 40);
            // The yellow tip is 0.001 thicker than the blade, so the two surfaces do not coincide
            // and flicker.
            b.AddBox(new Vector3(0, 0.88f, 0), new Vector3(0.161f, 0.1f, 0.041f));
            b.Color = Dark;
        }
        // Spinner: a cone pointing forward.
        b.Color = Trim;
        // The narrow end comes first in AddCylinder and ends up toward -Z, which is forward. The
        // cone runs from 0.345 ahead of the hub to 0.105 behind it.
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -0.12f);
        b.AddCylinder(0.03f, 0.24f, 0.45f, 10, true);
        b.Transform = Matrix4x4.Identity;
        return b.Build("Propeller");
    }

    /// <summary>Fuselage, cowling, canopy, wings with dihedral, tailplane, fin and trim stripes.</summary>
    private static MeshData Airframe()
    {
        var b = new MeshBuilder { Color = Hull };
        // Turns a cylinder's Y axis onto Z, so that its first radius faces the nose.
        var alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2);
        void Section(float frontRadius, float backRadius, float frontZ, float backZ, Color color, float y = 0)
        {
            b.Color = color;
            // The cylinder is built around its own centre, so it is moved to the middle of its
            // span. The tail cone from 0.4 to 4.05 is 3.65 long and centred at 2.225.
            b.Transform = alongZ * Matrix4x4.CreateTranslation(0, y, (frontZ + backZ) / 2);
            b.AddCylinder(frontRadius, backRadius, backZ - frontZ, 10, true);
        }
        // Neighbouring sections share the z and nearly the radius where they meet, so moving one
        // end means moving its neighbour's too.
        Section(0.5f, 0.6f, -3.65f, -3.0f, Hull);           // cowling
        Section(0.6f, 0.62f, -3.0f, 0.4f, Hull);             // cabin
        Section(0.625f, 0.6f, -0.2f, 0.25f, Trim);           // cheat line band
        Section(0.62f, 0.2f, 0.4f, 4.05f, Hull, 0.12f);      // tail cone
        Section(0.51f, 0.52f, -3.62f, -3.5f, Dark);          // cowling lip
        // Section leaves its last transform in the builder; without this reset it would carry over
        // to later shapes.
        b.Transform = Matrix4x4.Identity;

        // Canopy: a squashed sphere of glass with a frame bar.
        b.Color = Glass;
        // Scaling comes before moving, otherwise the offset would be squashed too. The glass ends
        // up reaching from z = -2.5 to 0 and up to y = 0.9, just under the top of the frame bar at
        // 0.91.
        b.Transform = Matrix4x4.CreateScale(0.5f, 0.42f, 1.25f) * Matrix4x4.CreateTranslation(0, 0.48f, -1.25f);
        b.AddSphere(1f, 6, 10);
        b.Transform = Matrix4x4.Identity;
        b.Color = Hull;
        b.AddBox(new Vector3(0, 0.88f, -1.3f), new Vector3(0.08f, 0.06f, 1.4f));

        // Low wing in two halves with a little dihedral, red tips.
        for (int side = -1; side <= 1; side += 2)
        {
            // The sign of side turns each half the opposite way, so both tips rise by 4 degrees.
            // At 5.1 out that is about 0.36, which lifts the tip from the root's y = -0.38 to
            // about -0.02.
            var half = Matrix4x4.CreateRotationZ(side * 4f * MathF.PI / 180f) * Matrix4x4.CreateTranslation(side * 0.3f, -0.38f, -0.9f);
            b.Transform = half;
            b.Color = Hull;
            b.AddBox(new Vector3(side * 2.6f, 0, 0), new Vector3(4.9f, 0.16f, 1.6f));
            b.AddBox(new Vector3(side * 2.6f, 0.0f, 0.72f), new Vector3(3.6f, 0.1f, 0.3f)); // flap line
            b.Color = Trim;
            // The tip starts at 4.975, inside the wing's end at 5.05, and is thicker, so it caps
            // the end without a visible gap.
            b.AddBox(new Vector3(side * 5.1f, 0, 0), new Vector3(0.25f, 0.2f, 1.6f));
            b.Color = Dark;
            b.AddBox(new Vector3(side * 4.0f, -0.1f, -0.2f), new Vector3(0.06f, 0.04f, 0.5f)); // pitot / light
        }
        b.Transform = Matrix4x4.Identity;

        // Tailplane and fin with a red rudder.
        b.Color = Hull;
        b.AddBox(new Vector3(0, 0.2f, 3.6f), new Vector3(3.4f, 0.1f, 0.85f));
        b.Color = Trim;
        b.AddBox(new Vector3(0, 0.2f, 4.05f), new Vector3(3.2f, 0.1f, 0.25f));
        b.Color = Hull;
        // Rotated about its own centre, then moved into place. The rudder below uses the same
        // angle, so both must change together to stay parallel.
        b.Transform = Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(0, 0.9f, 3.55f);
        b.AddBox(Vector3.Zero, new Vector3(0.1f, 1.35f, 0.9f));
        b.Color = Trim;
        b.Transform = Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(0, 0.95f, 4.05f);
        b.AddBox(Vector3.Zero, new Vector3(0.11f, 1.2f, 0.3f));
        // Back to aircraft coordinates, which the three boxes below are given in.
        b.Transform = Matrix4x4.Identity;

        // Exhaust stubs and the engine's air intake.
        b.Color = Dark;
        b.AddBox(new Vector3(0.52f, -0.3f, -2.9f), new Vector3(0.12f, 0.1f, 0.3f));
        b.AddBox(new Vector3(-0.52f, -0.3f, -2.9f), new Vector3(0.12f, 0.1f, 0.3f));
        b.AddBox(new Vector3(0, -0.48f, -3.4f), new Vector3(0.5f, 0.14f, 0.3f));
        return b.Build("Airframe");
    }
}
