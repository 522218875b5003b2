/*
 * Builds an arena's hazards and pick-ups in code, putting coloured boxes and cylinders together
 * into meshes and hanging colliders, particles, sounds and behaviours on them. Each public method
 * returns the root object, and the tag on that root tells other code, such as the trucks' radar,
 * what was touched or seen. The barrel's mesh and material and the pick-up sound are made once and
 * kept in fields for later calls. Particle and crash-sound seeds come from the kit's running
 * NextSeed, so adding, dropping or reordering a draw changes what is built afterwards.
 * PlayerTrucks has to run before KillZone, which stores the chosen truck's health.
 */
using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;


namespace IronClash.Game.Content.Arenas;

/// <summary>What lies about an arena to be hit or taken: hazards and pick-ups.</summary>
internal sealed partial class ArenaKit
{
    // ---- hazards ---------------------------------------------------------------------------------------

    private MeshData? _barrelMesh;
    /// <summary>
    /// Filled in the same branch as _barrelMesh, so Barrel tests only the mesh and may still treat
    /// this as non-null. The barrels share it: changing its colour on one changes them all.
    /// </summary>
    private Material? _barrelMat;

    /// <summary>An explosive barrel (tag "Explosive"): red with a hazard band; its blast goes off when it is hit.</summary>
    public SceneObject Barrel(string name, Vector3 position, SceneObject? parent = null)
    {
        if (_barrelMesh == null)
        {
            // The body is 1.2 high and lifted by half of that, so the object's origin lies on the
            // floor. The bands have radii of 0.435 and 0.44 against the body's 0.42, which keeps
            // their surfaces clear of it and of each other.
            var b = new MeshBuilder { Color = new Color(196, 40, 30) };
            b.Transform = Matrix4x4.CreateTranslation(0, 0.6f, 0);
            b.AddCylinder(0.42f, 1.2f, 16);
            b.Color = new Color(250, 210, 30);
            b.Transform = Matrix4x4.CreateTranslation(0, 0.75f, 0);
            b.AddCylinder(0.435f, 0.22f, 16, false);
            b.Color = new Color(30, 30, 30);
            b.Transform = Matrix4x4.CreateTranslation(0, 0.75f, 0);
            b.AddCylinder(0.44f, 0.06f, 16, false);
            b.Color = new Color(150, 30, 24);
            b.Transform = Matrix4x4.CreateTranslation(0, 0.35f, 0);
            b.AddCylinder(0.44f, 0.06f, 16, false);
            b.Transform = Matrix4x4.Identity;
            _barrelMesh = b.Build("Barrel");
            _barrelMat = new Material("Barrel", Color.White) { EmissionColor = new Color(28, 6, 0) };
        }
        var o = Mesh(name, _barrelMesh, _barrelMat!, position, 0, parent, shadow: true);
        o.Tag = "Explosive";
        // Taller than it looks, so a truck riding high on its springs still strikes it with its body.
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.84f, 1.8f, 0.84f); c.Center = new Vector3(0, 0.9f, 0); });
        // The blast is not a child of the barrel: hiding the barrel would hide its children too,
        // and the explosion would never be seen. ExplosiveBarrel moves it to the barrel's place
        // when it goes off.
        var blast = Scene.CreateObject(name + "Blast");
        // Switched off before the particle systems are added, so PlayOnAwake does not set off the
        // explosion while the arena is being built.
        blast.SetActive(false);
        var boom = Scene.CreateObject("Explosion", new Vector3(0, 0.6f, 0), blast);
        boom.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Explosion); p.PlayOnAwake = true; p.Seed = (uint)NextSeed(); });
        var smoke = Scene.CreateObject("Smoke", new Vector3(0, 0.4f, 0), blast);
        smoke.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Smoke); p.EmissionRate = 8; p.Seed = (uint)NextSeed(); });
        var fire = Scene.CreateObject("Fire", new Vector3(0, 0.1f, 0), blast);
        fire.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Fire); p.EmissionRate = 14; p.Seed = (uint)NextSeed(); });
        // The sound sits on the blast's root because ExplosiveBarrel looks for it there alone,
        // while it searches the children for particle systems.
        blast.AddComponent<AudioSource>(a => { a.Clip = SoundSynth.Crash(NextSeed()); a.Spatial = true; a.MinDistance = 5; a.MaxDistance = 40; });
        // The barrel has to be hidden, not destroyed, to explode: OnDisable does nothing for a
        // destroyed object or an unloaded scene.
        o.AddComponent<ExplosiveBarrel>(e => e.Blast = blast);
        return o;
    }

    /// <summary>A big industrial fan (tag "Fan") on a frame, blades turning, hazard stripes round the cage.</summary>
    public SceneObject Fan(string name, Vector3 position, float yaw, SceneObject? parent = null)
    {
        var frame = new MeshBuilder { Color = new Color(70, 74, 80) };
        frame.AddBox(new Vector3(0, 0.4f, 0), new Vector3(6.4f, 0.8f, 2.2f));
        frame.AddBox(new Vector3(-2.9f, 3.3f, 0), new Vector3(0.5f, 5.0f, 1.2f));
        frame.AddBox(new Vector3(2.9f, 3.3f, 0), new Vector3(0.5f, 5.0f, 1.2f));
        frame.AddBox(new Vector3(0, 5.9f, 0), new Vector3(6.3f, 0.5f, 1.2f));
        int stripes = 8;
        // Eight stripes 0.8 wide, centred from -2.8 to 2.8, cover the base's 6.4 width exactly.
        // They straddle its -Z face at -1.1, so they stand just proud of it.
        for (int s = 0; s < stripes; s++)
        {
            frame.Color = s % 2 == 0 ? new Color(250, 200, 20) : new Color(24, 24, 24);
            frame.AddBox(new Vector3(-2.8f + s * 0.8f, 0.82f, -1.12f), new Vector3(0.8f, 0.24f, 0.04f));
        }
        frame.Color = new Color(50, 50, 54);
        // The cylinders stand along Y, so they are first laid along Z and then raised to the hub
        // height of 3.3. In the other order the rotation would swing the offset away as well.
        frame.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 3.3f, 0.3f);
        frame.AddCylinder(2.45f, 0.5f, 24, false);
        frame.AddCylinder(0.5f, 1.0f, 12);
        frame.Transform = Matrix4x4.Identity;
        var o = Mesh(name, frame.Build(name), MetalMat, position, yaw, parent, shadow: true);
        o.Tag = "Fan";
        // One solid box from the floor to 6.2 fills the cage opening too, so a truck is stopped
        // there and cannot drive through the ring.
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(6.4f, 6.2f, 2.2f); c.Center = new Vector3(0, 3.1f, 0); });
        var blades = new MeshBuilder { Color = new Color(190, 192, 196) };
        for (int i = 0; i < 5; i++)
        {
            blades.Transform = Matrix4x4.CreateRotationZ(i * MathF.PI * 2 / 5) * Matrix4x4.CreateRotationY(0.35f);
            // A blade reaches from 0.15 to 2.25 out from the hub, with its corners at about 2.28,
            // inside the cage's radius of 2.45.
            blades.AddBox(new Vector3(0, 1.2f, 0), new Vector3(0.7f, 2.1f, 0.06f));
        }
        blades.Transform = Matrix4x4.Identity;
        // The blades are a separate child so that Spinner turns them and leaves the frame and its
        // collider still. Spinner overwrites the local rotation every frame, so a yaw given here
        // would be lost.
        var b = Mesh(name + "Blades", blades.Build(name + "Blades"), MetalMat, new Vector3(0, 3.3f, -0.1f), 0, o);
        b.AddComponent<Spinner>(s => { s.Axis = Vector3.UnitZ; s.DegreesPerSecond = 420; });
        return o;
    }

    /// <summary>
    /// A kill zone: an electrified crusher plate behind a hazard curb, sparking and smoking. Touching the
    /// plate loses the level (the player's wreck is shown).
    /// </summary>
    public SceneObject KillZone(string name, Vector3 center, Vector2 size, SceneObject? parent = null)
    {
        var m = new MeshBuilder { Color = new Color(40, 36, 34) };
        m.AddBox(new Vector3(0, 0.05f, 0), new Vector3(size.X, 0.1f, size.Y));
        // Glowing grill bars.
        m.Color = new Color(255, 90, 30);
        // Bars start 0.6 in from the edge and repeat every 1.2: a width of 6 gives five, at -2.4,
        // -1.2, 0, 1.2 and 2.4.
        for (float x = -size.X / 2 + 0.6f; x < size.X / 2; x += 1.2f) m.AddBox(new Vector3(x, 0.11f, 0), new Vector3(0.18f, 0.04f, size.Y * 0.92f));
        // Hazard curb round the edge.
        int n = 0;
        // Blocks are one unit long, so whole-number sizes fit exactly: 6 gives six blocks, from -3
        // to 3. The 0.01 margin stops a size a hair over a whole number from gaining an extra
        // block.
        for (float x = -size.X / 2; x < size.X / 2 - 0.01f; x += 1f, n++)
        {
            m.Color = n % 2 == 0 ? new Color(250, 200, 20) : new Color(20, 20, 20);
            m.AddBox(new Vector3(x + 0.5f, 0.2f, -size.Y / 2), new Vector3(1f, 0.4f, 0.4f));
            m.AddBox(new Vector3(x + 0.5f, 0.2f, size.Y / 2), new Vector3(1f, 0.4f, 0.4f));
        }
        // The count n runs on from the first pair of sides, and goes up once per pair of blocks,
        // so opposite sides carry matching colours.
        for (float z = -size.Y / 2; z < size.Y / 2 - 0.01f; z += 1f, n++)
        {
            m.Color = n % 2 == 0 ? new Color(250, 200, 20) : new Color(20, 20, 20);
            m.AddBox(new Vector3(-size.X / 2, 0.2f, z + 0.5f), new Vector3(0.4f, 0.4f, 1f));
            m.AddBox(new Vector3(size.X / 2, 0.2f, z + 0.5f), new Vector3(0.4f, 0.4f, 1f));
        }
        // Warning posts with skull-red lamps.
        m.Color = new Color(200, 30, 20);
        // The signs pick the four corners, each multiplied by half the size.
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            m.AddBox(new Vector3(x * size.X / 2, 1.2f, z * size.Y / 2), new Vector3(0.2f, 2.4f, 0.2f));
            m.AddBox(new Vector3(x * size.X / 2, 2.5f, z * size.Y / 2), new Vector3(0.45f, 0.3f, 0.45f));
        }
        var o = Mesh(name, m.Build(name), new Material(name, Color.White) { EmissionColor = new Color(70, 18, 4) }, center, 0, parent);
        o.Tag = "KillZone";
        // The zone is a crackling field up to chassis height: trucks ride on ray-cast wheels, so only a
        // volume their bodies run into can be touched.
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size.X - 0.6f, 2.2f, size.Y - 0.6f); c.Center = new Vector3(0, 1.1f, 0); });
        // Drawn 0.1 smaller than the collider in each dimension, so the visible glow lies just
        // inside the volume that counts as a touch. The collider itself starts 0.1 inside the
        // curb's inner face, so brushing the curb from outside does not reach it.
        var field = MeshBuilder.Box(new Vector3(size.X - 0.7f, 2.1f, size.Y - 0.7f), new Color(255, 70, 30));
        Mesh(name + "Field", field, new Material(name + "Field", new Color(255, 90, 40, 70)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true }, new Vector3(0, 1.1f, 0), 0, o);
        // Both references are read now, not at the moment of touch; the zone keeps the health
        // script of the truck chosen when it was built.
        o.AddComponent<DestroyPlayer>(d => { d.hs = PlayerHealth; d.ui = Ui; });
        var sparks = Scene.CreateObject(name + "Sparks", new Vector3(0, 0.3f, 0), o);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Sparks);
            // Set after the preset, which could otherwise write over these values. Emptying the
            // bursts and looping at a fixed rate turns a single shower into steady crackling.
            p.Looping = true; p.EmissionRate = 18; p.Bursts = Array.Empty<ParticleBurst>(); p.ShapeRadius = size.X * 0.3f; p.Shape = ParticleShape.Sphere; p.Seed = (uint)NextSeed();
        });
        var smoke = Scene.CreateObject(name + "Smoke", new Vector3(0, 0.3f, 0), o);
        smoke.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Smoke); p.EmissionRate = 4; p.ShapeRadius = size.X * 0.3f; p.Seed = (uint)NextSeed(); });
        return o;
    }

    // ---- pick-ups ---------------------------------------------------------------------------------------

    private AudioClip? _pickupClip;

    /// <summary>A health pick-up (tag "Health"): a green cross turning over a pad.</summary>
    public SceneObject HealthPickup(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        // The player trucks' radar looks for this exact tag to draw its green cross.
        o.Tag = "Health";
        // A trigger, so trucks drive through without a bump. The sphere spans heights from -0.4 to
        // 2.8 and so takes in the chassis, not just the ground.
        o.AddComponent<SphereCollider>(c => { c.Radius = 1.6f; c.Center = new Vector3(0, 1.2f, 0); c.IsTrigger = true; });
        _pickupClip ??= SoundFiles.Clip("Tick", SoundSynth.Tick);
        o.AddComponent<AudioSource>(a => { a.Clip = _pickupClip; a.Pitch = 1.6f; a.Spatial = true; });
        var cross = new MeshBuilder { Color = new Color(40, 220, 90) };
        cross.AddBox(Vector3.Zero, new Vector3(1.2f, 0.36f, 0.36f));
        cross.AddBox(Vector3.Zero, new Vector3(0.36f, 1.2f, 0.36f));
        cross.Color = Color.White;
        // Thinner than the green bar but 0.1 longer, so only white tips show, 0.05 at each end.
        cross.AddBox(Vector3.Zero, new Vector3(1.3f, 0.2f, 0.2f));
        var icon = Mesh(name + "Cross", cross.Build("HealthCross"), new Material("HealthGlow", Color.White) { EmissionColor = new Color(20, 110, 40) }, new Vector3(0, 1.4f, 0), 0, o);
        // Spinner bobs about the local position held at Start, here between 1.15 and 1.65. The
        // trigger is on the parent and stays put.
        icon.AddComponent<Spinner>(s => { s.DegreesPerSecond = 90; s.Bob = 0.25f; });
        Mesh(name + "Pad", MeshBuilder.Cylinder(1.3f, 0.08f, 20, new Color(30, 120, 60)), new Material("Pad", Color.White) { EmissionColor = new Color(0, 50, 20) }, new Vector3(0, 0.04f, 0), 0, o);
        return o;
    }

    /// <summary>The power-up (tag "powerHit"): a golden bolt that makes the next attacker's wreck.</summary>
    public SceneObject PowerUp(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        // Spelt with this capital because the radar's tag list has it so; its third entry gives
        // the gold blip.
        o.Tag = "powerHit";
        o.AddComponent<SphereCollider>(c => { c.Radius = 1.6f; c.Center = new Vector3(0, 1.2f, 0); c.IsTrigger = true; });
        var bolt = new MeshBuilder { Color = new Color(255, 200, 30) };
        // The transform also turns each box's centre, so the two bars lean by the same 0.5 radians
        // on opposite sides of the middle. It must be reset before the level crossbar that joins
        // them into a zigzag.
        bolt.Transform = Matrix4x4.CreateRotationZ(0.5f);
        bolt.AddBox(new Vector3(0.15f, 0.35f, 0), new Vector3(0.28f, 0.8f, 0.2f));
        bolt.Transform = Matrix4x4.CreateRotationZ(0.5f);
        bolt.AddBox(new Vector3(-0.15f, -0.35f, 0), new Vector3(0.28f, 0.8f, 0.2f));
        bolt.Transform = Matrix4x4.Identity;
        bolt.AddBox(Vector3.Zero, new Vector3(0.6f, 0.16f, 0.2f));
        var icon = Mesh(name + "Bolt", bolt.Build("PowerBolt"), new Material("PowerGlow", Color.White) { EmissionColor = new Color(140, 90, 0) }, new Vector3(0, 1.5f, 0), 0, o);
        icon.AddComponent<Spinner>(s => { s.DegreesPerSecond = 140; s.Bob = 0.3f; });
        var glow = Scene.CreateObject(name + "Glow", new Vector3(0, 1.2f, 0), o);
        glow.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Sparks);
            // The upward gravity makes the sparks drift up round the bolt where the blast sparks
            // of a truck fall.
            p.Looping = true; p.EmissionRate = 10; p.Bursts = Array.Empty<ParticleBurst>(); p.Gravity = new Vector3(0, 1f, 0);
            p.StartSpeedMin = 0.5f; p.StartSpeedMax = 1.5f; p.Shape = ParticleShape.Sphere; p.ShapeRadius = 0.7f; p.Seed = (uint)NextSeed();
        });
        return o;
    }
}
