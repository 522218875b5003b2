/*
 * Builds a self-contained showcase yard in an empty scene and leaves it running by itself. Build
 * is the entry point: it installs physics, sets up sky, camera and light, then places the ground,
 * walls, props, falling bodies and truck, and finishes with the canvas and status line. The
 * private helpers either create scene objects or return a mesh for Build to place, and they share
 * no fields, so everything passes through arguments. After building, motion comes from the
 * attached components: DemoDropper re-drops the crates and balls, DemoTruckDriver moves the truck
 * and OrbitCamera turns the view. Positions, collider sizes and emitter offsets are tied to mesh
 * dimensions by hand, so a changed size has to be followed through to its partners.
 */
using System.Numerics;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;
using IronClash.Game.Cosmetic;

namespace IronClash.Game.DevTools;

/// <summary>
/// The engine showcase and, for now, the start scene: a dirt yard with a concrete pad, barrier walls and
/// ramps, crates and balls dropping in and tumbling under real physics, a truck lapping the yard with dust
/// behind it that shoves whatever strays into its path, a burning barrel, an overhead camera on the canvas
/// and a main camera that orbits slowly. It exercises every drawing feature the arenas use.
/// </summary>
public static class EngineDemoScene
{
    public const string Name = "EngineDemo";

    public static void Build(Scene scene)
    {
        // Physics goes in before the first collider or rigid body is added further down.
        PhysicsModule.Install(scene.Engine);
        var world = RenderWorld.Of(scene.Engine);
        world.SkyTop = new Color(58, 112, 190);
        world.SkyHorizon = new Color(204, 214, 224);
        world.GroundHeight = 0;
        // Blob shadows land on the pad where it is, on the dirt elsewhere.
        world.GroundProbe = p => MathF.Abs(p.X) < 9f && MathF.Abs(p.Z) < 9f ? 0.12f : 0f;

        var fog = new Color(196, 206, 216);

        // Camera and ears.
        var cam = scene.CreateObject("Main Camera", new Vector3(0, 9, 24));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c =>
        {
            // Fog starts at 35, beyond the orbit radius of 25, so the middle of the yard stays
            // clear while the distant dirt fades.
            c.FieldOfView = 55; c.NearClip = 0.3f; c.FarClip = 500;
            c.FogColor = fog; c.FogStart = 35; c.FogEnd = 190;
        });
        cam.AddComponent<AudioListener>();
        // At 7 degrees per second a full orbit takes about 51 seconds. The height of 9.5 keeps the
        // view well above the 1.16 high walls, which the orbit crosses.
        cam.AddComponent<OrbitCamera>(o => { o.Center = new Vector3(0, 1.2f, 0); o.Radius = 25; o.Height = 9.5f; o.DegreesPerSecond = 7; o.StartAngle = 20; });

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-52, 35, 0);
        sun.AddComponent<Light>(l => { l.Color = new Color(255, 242, 220); l.Intensity = 1.05f; l.AmbientColor = new Color(96, 104, 122); });

        // Ground: a wide dirt yard, fogged into the distance, with a concrete pad in the middle.
        var dirt = ProceduralTextures.Dirt(256, 7);
        var concrete = ProceduralTextures.Concrete(256, 3, 2);
        var ground = AddMesh(scene, "Ground", MeshBuilder.Plane(400, 400, new Vector2(1, 1), 8), new Material("Dirt", Color.White, dirt) { TextureTiling = new Vector2(60, 60) }, Vector3.Zero);
        // The box is 1 thick and centred at -0.5, which puts its top face exactly at y = 0, level
        // with the drawn plane and with GroundHeight.
        ground.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, -0.5f, 0); b.Size = new Vector3(400, 1, 400); });
        // Centred at 0.06 with a height of 0.12, the pad spans y 0 to 0.12 and x and z from -9 to
        // 9. GroundProbe above repeats those numbers, so resizing the pad means changing the probe
        // and the collider too.
        var pad = AddMesh(scene, "Pad", MeshBuilder.Box(new Vector3(18, 0.12f, 18)), new Material("Concrete", new Color(235, 235, 230), concrete) { TextureTiling = new Vector2(3, 3) }, new Vector3(0, 0.06f, 0));
        pad.AddComponent<BoxCollider>(b => b.Size = new Vector3(18, 0.12f, 18));

        // Barrier walls round a 44 m yard: concrete blocks with hazard stripes along the top.
        var barrier = BuildBarrier(6f);
        var barrierMat = new Material("Barrier", Color.White, concrete) { TextureTiling = new Vector2(2, 1) };
        // Collects the 28 wall blocks and 12 tyres for the batching step below. Each object gets
        // its final position and rotation before that step, and nothing that has to move later
        // belongs in this list.
        var statics = new List<SceneObject>();
        for (int side = 0; side < 4; side++)
            for (int k = -3; k <= 3; k++)
            {
                // Blocks 6 long at a spacing of 6.2 leave gaps of 0.2. With k from -3 to 3 the
                // centres run from -18.6 to 18.6 and the outer ends reach 21.6, just short of the
                // neighbouring wall line at 22.
                float along = k * 6.2f, half = 22f;
                // Sides 0 and 1 run along X at the two Z limits, sides 2 and 3 along Z at the two
                // X limits. The height of 0.6 cancels the mesh's lowest point at -0.6, so the
                // blocks stand on the dirt.
                var pos = side switch
                {
                    0 => new Vector3(along, 0.6f, -half),
                    1 => new Vector3(along, 0.6f, half),
                    2 => new Vector3(-half, 0.6f, along),
                    _ => new Vector3(half, 0.6f, along),
                };
                var o = AddMesh(scene, $"Barrier{side}_{k + 3}", barrier, barrierMat, pos);
                // The barrier mesh is long in X, so the two walls that run along Z need a quarter
                // turn.
                o.Transform.EulerAngles = new Vector3(0, side >= 2 ? 90 : 0, 0);
                // In local space this covers y from -0.6 to 0.56, the mesh's foot to the top of
                // its stripes. Its depth of 0.9 follows the main block and leaves out the wider
                // foot.
                o.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, -0.02f, 0); b.Size = new Vector3(6f, 1.16f, 0.9f); });
                statics.Add(o);
            }

        // Ramps and a container stack to give the yard shape.
        var rampMat = new Material("Ramp", new Color(236, 196, 84), concrete) { TextureTiling = new Vector2(1, 1.5f) };
        // One wedge serves both ramps, and its vertices and indices also feed their colliders, so
        // the physical slope follows the drawn one if the size changes.
        var wedge = MeshBuilder.Wedge(new Vector3(5, 1.6f, 7));
        var ramp1 = AddMesh(scene, "Ramp1", wedge, rampMat, new Vector3(-11.6f, 0.8f, 4));
        ramp1.Transform.EulerAngles = new Vector3(0, 90, 0);
        ramp1.AddComponent<MeshCollider>(m => m.SetMesh(wedge.Vertices, wedge.Indices, convex: true));
        // This is the first ramp turned half a circle about the yard's centre: x, z and yaw all
        // change sign.
        var ramp2 = AddMesh(scene, "Ramp2", wedge, rampMat, new Vector3(11.6f, 0.8f, -4));
        ramp2.Transform.EulerAngles = new Vector3(0, -90, 0);
        ramp2.AddComponent<MeshCollider>(m => m.SetMesh(wedge.Vertices, wedge.Indices, convex: true));
        // A container is 2.6 high, so a centre at 1.3 rests on the dirt and one at 3.9 rests
        // exactly on the first. The differing yaws, 20 and 14, make the stack look roughly placed.
        AddContainer(scene, "Container1", new Vector3(-15.5f, 1.3f, -15), 20, new Color(176, 60, 40));
        AddContainer(scene, "Container2", new Vector3(-15.5f, 3.9f, -15), 14, new Color(40, 96, 150));
        AddContainer(scene, "Container3", new Vector3(16, 1.3f, 15.5f), -70, new Color(70, 132, 70));

        // Tyre stacks at the corners.
        var tyre = MeshBuilder.Wheel(0.8f, 0.55f, new Color(38, 38, 40), new Color(60, 60, 64), 16);
        var stackRubber = new Material("Rubber", Color.White);
        foreach (var corner in new[] { new Vector3(-19, 0, -19), new Vector3(19, 0, -19), new Vector3(-19, 0, 19), new Vector3(19, 0, 19) })
            for (int level = 0; level < 3; level++)
            {
                // Centres sit at 0.3, 0.86 and 1.42; the step of 0.56 is just over the tyre width
                // of 0.55, so the layers do not cut into each other.
                var t = AddMesh(scene, "TyreStack", tyre, stackRubber, corner + new Vector3(0, 0.3f + level * 0.56f, 0));
                // The 90 about Z tips the axle from X to upright so the tyre lies flat, and 40
                // degrees of yaw per level keeps the treads from lining up.
                t.Transform.EulerAngles = new Vector3(0, level * 40, 90);
                statics.Add(t);
            }

        // Walls and tyre stacks never move: one draw call per material instead of forty.
        StaticBatcher.Combine(scene, "YardStatics", statics);

        // A burning barrel: fire, smoke and a warm glow.
        var barrel = AddMesh(scene, "Barrel", MeshBuilder.Cylinder(0.45f, 1.2f, 20, new Color(190, 70, 30)), new Material("Barrel", Color.White) { EmissionColor = new Color(30, 8, 0) }, new Vector3(6.5f, 0.6f, -8.5f));
        barrel.GetComponent<MeshRenderer>()!.CastShadow = true;
        barrel.AddComponent<CapsuleCollider>(c => { c.Radius = 0.45f; c.Height = 1.2f; });
        // The barrel is 1.2 high about its own centre, so its rim is at local y 0.6 and the fire
        // starts 0.05 above it. Smoke begins higher, at 1.3, over the flames.
        var fire = scene.CreateObject("Fire", new Vector3(0, 0.65f, 0), barrel);
        fire.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Fire); p.Seed = 5; });
        var smoke = scene.CreateObject("Smoke", new Vector3(0, 1.3f, 0), barrel);
        // The preset is applied first so that the seed and rate set after it are the values that
        // stand.
        smoke.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Smoke); p.Seed = 9; p.EmissionRate = 10; });

        // Crates and balls dropping onto the pad.
        var crate = BuildCrate();
        var crateMat = new Material("Crate", Color.White, ProceduralTextures.Noise(64, 12, 4, 3)) { TextureTiling = new Vector2(1, 1) };
        var ball = MeshBuilder.Sphere(0.7f, 14, 28);
        Color[] ballColors = { new(230, 190, 40), new(220, 70, 50), new(60, 150, 220), new(240, 240, 240) };
        for (int i = 0; i < 10; i++)
        {
            // Picks 2, 5 and 8 as balls, giving three balls and seven crates. Their colour index i
            // % 4 comes out as 2, 1 and 0.
            bool isBall = i % 3 == 2;
            var mat = isBall ? new Material("Ball", ballColors[i % ballColors.Length]) : crateMat;
            // This height only spaces the bodies until DemoDropper starts: its first drop moves
            // each to a hashed spot, with Index * 2.5 of extra height so they arrive one after
            // another.
            var o = AddMesh(scene, isBall ? $"Ball{i}" : $"Crate{i}", isBall ? ball : crate, mat, new Vector3(0, 10 + i * 2.2f, 0));
            o.GetComponent<MeshRenderer>()!.CastShadow = true;
            if (isBall) o.AddComponent<SphereCollider>(c => { c.Radius = 0.7f; c.Restitution = 0.6f; c.Friction = 0.4f; });
            else o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.2f); c.Restitution = 0.2f; });
            // Added ahead of DemoDropper, which looks the body up in its Start and can neither
            // launch nor re-drop the object without one.
            o.AddComponent<Rigidbody>(r => { r.Mass = isBall ? 12f : 30f; r.AngularDrag = 0.2f; });
            // The index seeds the drop position and also lengthens the rest before the next drop:
            // 4 seconds for body 0, 4 + 9 * 0.35 = 7.15 for body 9, so they do not all lift
            // together.
            o.AddComponent<DemoDropper>(d => d.Index = i);
        }

        // The truck lapping the yard.
        BuildTruck(scene);

        BuildCanvas(scene);
        scene.CreateObject("Demo Status").AddComponent<DemoHud>();
    }

    /// <summary>Title plate and the DRIVE button on the canvas (960 x 640 reference, scaled to the window).</summary>
    private static void BuildCanvas(Scene scene)
    {
        // Both modules go in before the canvas is filled; the button's click handler relies on
        // tweens.
        UiModule.Install(scene.Engine);
        TweenModule.Install(scene.Engine);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var plate = Element(scene, canvas, "TitlePlate", new Vector2(0.5f, 1f), new Vector2(440, 84), new Vector2(0, -64));
        plate.AddComponent<Image>(i => { i.Color = new Color(16, 18, 24, 160); i.RaycastTarget = false; });
        var stripe = Element(scene, plate, "Stripe", new Vector2(0.5f, 0f), new Vector2(440, 5), new Vector2(0, 2.5f));
        stripe.AddComponent<Image>(i => { i.Color = new Color(232, 140, 30); i.RaycastTarget = false; });
        // A dark copy of the title, offset by 2.5 and created before it so that the bright text
        // lies on top.
        var shadow = Element(scene, plate, "TitleShadow", new Vector2(0.5f, 0.5f), new Vector2(440, 84), new Vector2(2.5f, -2.5f));
        shadow.AddComponent<Label>(l => { l.Text = "IronClash"; l.FontSize = 56; l.Color = new Color(0, 0, 0, 150); });
        var title = Element(scene, plate, "Title", new Vector2(0.5f, 0.5f), new Vector2(440, 84), Vector2.Zero);
        title.AddComponent<Label>(l => { l.Text = "IronClash"; l.FontSize = 56; l.Color = new Color(250, 246, 236); });
        var sub = Element(scene, canvas, "Subtitle", new Vector2(0.5f, 1f), new Vector2(600, 24), new Vector2(0, -122));
        sub.AddComponent<Label>(l => { l.Text = "ENGINE DEMO  ·  HEAVY METAL, SOFT DIRT"; l.FontSize = 16; l.Color = new Color(255, 255, 255, 225); });

        // Overhead view of the yard drawn by a second camera into a render target, shown as a canvas image.
        var radarTarget = new RenderTarget(256, 256, "DemoRadar");
        // The render target links two objects: this camera draws into it and the Radar image below
        // shows its texture. From a height of 60 the far clip of 120 reaches well past the ground.
        var radarCam = scene.CreateObject("RadarCamera", new Vector3(0, 60, 0));
        // Forward is -Z here, as on the truck, so a pitch of -90 looks straight down.
        radarCam.Transform.EulerAngles = new Vector3(-90, 0, 0);
        radarCam.AddComponent<Camera>(c =>
        {
            c.TargetTexture = radarTarget; c.Orthographic = true; c.OrthographicSize = 24; c.Sky = false; c.FogEnabled = false;
            c.ClearColor = new Color(30, 36, 30); c.NearClip = 1; c.FarClip = 120; c.Depth = -1;
        });
        var radarFrame = Element(scene, canvas, "RadarFrame", new Vector2(1f, 1f), new Vector2(150, 150), new Vector2(-92, -92));
        radarFrame.AddComponent<Image>(i => { i.Color = new Color(16, 18, 24, 200); i.RaycastTarget = false; });
        // At 140 inside a 150 frame, the picture leaves a border of 5 on each side.
        var radar = Element(scene, radarFrame, "Radar", new Vector2(0.5f, 0.5f), new Vector2(140, 140), Vector2.Zero);
        radar.AddComponent<Image>(i => { i.Texture = radarTarget.Texture; i.RaycastTarget = false; });
        var radarLabel = Element(scene, radarFrame, "RadarLabel", new Vector2(0.5f, 0f), new Vector2(150, 20), new Vector2(0, -14));
        radarLabel.AddComponent<Label>(l => { l.Text = "OVERHEAD"; l.FontSize = 12; l.Color = new Color(255, 255, 255, 200); });

        // Same size as the button but 5 units lower, so a strip shows beneath it like a thick
        // edge. It is a sibling, not a child, and stays put when the button is punched.
        var buttonShadow = Element(scene, canvas, "DriveShadow", new Vector2(0.5f, 0f), new Vector2(210, 54), new Vector2(0, 66));
        buttonShadow.AddComponent<Image>(i => { i.Color = new Color(100, 50, 8, 230); i.RaycastTarget = false; });
        var drive = Element(scene, canvas, "DriveButton", new Vector2(0.5f, 0f), new Vector2(210, 54), new Vector2(0, 71));
        // RaycastTarget is left at its default here, while the decorative images switch it off so
        // they do not catch pointer hits.
        drive.AddComponent<Image>(i => i.Color = new Color(232, 136, 28));
        var button = drive.AddComponent<Button>(b => { b.HighlightedColor = new Color(255, 214, 170); b.PressedColor = new Color(190, 150, 120); });
        var label = Element(scene, drive, "DriveText", new Vector2(0.5f, 0.5f), new Vector2(210, 54), Vector2.Zero);
        label.AddComponent<Label>(l => { l.Text = "DRIVE"; l.FontSize = 30; l.Color = Color.White; });
        // Clicking only logs and plays a short scale punch; no scene is changed. The DRIVE text is
        // a child of the scaled object and moves with it.
        button.OnClick.Add(() =>
        {
            scene.Engine.Log.Info("Demo button pressed");
            drive.Transform.TweenPunchScale(new Vector3(0.12f), 0.35f);
        });
    }

    private static SceneObject Element(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var o = scene.CreateObject(name, parent);
        // The same anchor is passed twice, which pins the element to one point of its parent: its
        // size stays as given instead of stretching, and position is an offset from that point.
        o.AddComponent<UIRect>(r => r.Set(anchor, anchor, size, position));
        return o;
    }

    /// <summary>
    /// Adds only the drawn part. Colliders and shadow casting are left to the callers, some of
    /// which fetch the MeshRenderer again with a null-forgiving operator, relying on it being added
    /// here.
    /// </summary>
    private static SceneObject AddMesh(Scene scene, string name, MeshData mesh, Material material, Vector3 position)
    {
        var o = scene.CreateObject(name, position);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o;
    }

    /// <summary>
    /// The mesh is built about a centre 0.6 above its foot; the wall loop in Build depends on that
    /// offset and on the length it passes in.
    /// </summary>
    private static MeshData BuildBarrier(float length)
    {
        var b = new MeshBuilder { Color = new Color(200, 198, 190) };
        b.AddBox(new Vector3(0, -0.1f, 0), new Vector3(length, 1.0f, 0.9f), 0.5f);
        b.AddBox(new Vector3(0, -0.55f, 0), new Vector3(length, 0.1f, 1.4f), 0.5f);
        // Red and white stripes along the top edge.
        int stripes = 8;
        for (int s = 0; s < stripes; s++)
        {
            b.Color = s % 2 == 0 ? new Color(210, 40, 36) : new Color(240, 240, 236);
            float w = length / stripes;
            // For a length of 6 each stripe is 0.75 wide, with centres from -2.625 to 2.625. The
            // stripes start at 0.4, the top of the main block, and are 0.02 deeper than it, so
            // they stand slightly proud.
            b.AddBox(new Vector3(-length / 2 + w * (s + 0.5f), 0.48f, 0), new Vector3(w, 0.16f, 0.92f));
        }
        return b.Build("Barrier");
    }

    private static MeshData BuildCrate()
    {
        var b = new MeshBuilder { Color = new Color(170, 124, 70) };
        b.AddBox(Vector3.Zero, new Vector3(1.2f));
        // Darker battens on each face edge read as a wooden crate from afar.
        b.Color = new Color(110, 76, 40);
        // Battens reach 0.62 from the centre against 0.6 for the box, so they stand out by 0.02
        // and avoid faces in the same plane. The crate's collider follows the plain 1.2 box.
        foreach (var y in new[] { -0.55f, 0.55f })
        {
            b.AddBox(new Vector3(0, y, 0.55f), new Vector3(1.24f, 0.14f, 0.14f));
            b.AddBox(new Vector3(0, y, -0.55f), new Vector3(1.24f, 0.14f, 0.14f));
            b.AddBox(new Vector3(0.55f, y, 0), new Vector3(0.14f, 0.14f, 1.24f));
            b.AddBox(new Vector3(-0.55f, y, 0), new Vector3(0.14f, 0.14f, 1.24f));
        }
        foreach (var x in new[] { -0.55f, 0.55f })
            foreach (var z in new[] { -0.55f, 0.55f })
                b.AddBox(new Vector3(x, 0, z), new Vector3(0.14f, 1.24f, 0.14f));
        return b.Build("Crate");
    }

    /// <summary>
    /// The position is the container's centre, so a caller has to raise it by half the height of
    /// 2.6. Colour goes into the mesh, which is why the material stays white.
    /// </summary>
    private static void AddContainer(Scene scene, string name, Vector3 pos, float yaw, Color color)
    {
        var b = new MeshBuilder { Color = color };
        b.AddBox(Vector3.Zero, new Vector3(2.5f, 2.6f, 7f));
        // Corrugation ribs down both long sides.
        b.Color = color.Scale(0.78f);
        for (int i = 0; i < 14; i++)
        {
            // Fourteen ribs 0.5 apart run from -3.25 to 3.25, inside the 7 long side. Each sticks
            // out 0.05 beyond the wall at 1.25.
            float z = -3.25f + i * 0.5f;
            b.AddBox(new Vector3(1.27f, 0, z), new Vector3(0.06f, 2.4f, 0.22f));
            b.AddBox(new Vector3(-1.27f, 0, z), new Vector3(0.06f, 2.4f, 0.22f));
        }
        var o = AddMesh(scene, name, b.Build(name), new Material(name, Color.White), pos);
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.GetComponent<MeshRenderer>()!.CastShadow = true;
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.5f, 2.6f, 7f));
    }

    /// <summary>
    /// Builds the truck with its front towards -Z and its origin on the ground, so heights are
    /// measured from the dirt. The body becomes a single mesh; colour and transform are builder
    /// state that applies to the shapes added after each change.
    /// </summary>
    private static void BuildTruck(Scene scene)
    {
        var paint = new Color(214, 128, 28);
        var dark = new Color(44, 44, 48);
        var glass = new Color(40, 64, 86);
        var b = new MeshBuilder { Color = dark };
        b.AddBox(new Vector3(0, 0.95f, 0), new Vector3(1.7f, 0.35f, 5.0f));           // frame
        b.Color = paint;
        b.AddBox(new Vector3(0, 1.6f, 1.25f), new Vector3(2.3f, 0.95f, 2.5f));          // bed
        b.AddBox(new Vector3(0, 2.05f, -0.75f), new Vector3(2.3f, 1.45f, 1.7f));        // cab
        b.AddBox(new Vector3(0, 1.55f, -2.35f), new Vector3(2.2f, 0.75f, 1.5f));        // bonnet
        b.Color = paint.Scale(0.7f);
        b.AddBox(new Vector3(1.2f, 1.3f, -1.9f), new Vector3(0.3f, 0.12f, 1.6f));       // wheel arches
        b.AddBox(new Vector3(-1.2f, 1.3f, -1.9f), new Vector3(0.3f, 0.12f, 1.6f));
        b.AddBox(new Vector3(1.2f, 1.3f, 1.7f), new Vector3(0.3f, 0.12f, 1.6f));
        b.AddBox(new Vector3(-1.2f, 1.3f, 1.7f), new Vector3(0.3f, 0.12f, 1.6f));
        b.Color = glass;
        b.AddBox(new Vector3(0, 2.3f, -1.6f), new Vector3(2.0f, 0.7f, 0.06f));          // windscreen
        b.AddBox(new Vector3(1.16f, 2.3f, -0.75f), new Vector3(0.06f, 0.6f, 1.3f));     // side windows
        b.AddBox(new Vector3(-1.16f, 2.3f, -0.75f), new Vector3(0.06f, 0.6f, 1.3f));
        b.Color = dark;
        b.AddBox(new Vector3(0, 1.05f, -3.15f), new Vector3(2.5f, 0.35f, 0.35f));       // bull bar
        b.AddBox(new Vector3(0, 1.5f, -3.12f), new Vector3(1.6f, 0.5f, 0.1f));
        b.AddBox(new Vector3(0, 2.95f, -0.75f), new Vector3(2.1f, 0.08f, 0.12f));       // light bar
        b.Color = new Color(255, 236, 170);
        b.AddBox(new Vector3(0.75f, 1.6f, -3.12f), new Vector3(0.3f, 0.22f, 0.06f));    // headlights
        b.AddBox(new Vector3(-0.75f, 1.6f, -3.12f), new Vector3(0.3f, 0.22f, 0.06f));
        for (int i = 0; i < 4; i++) b.AddBox(new Vector3(-0.75f + i * 0.5f, 3.05f, -0.75f), new Vector3(0.22f, 0.14f, 0.14f));
        b.Color = new Color(200, 40, 30);
        b.AddBox(new Vector3(0.9f, 1.45f, 2.52f), new Vector3(0.25f, 0.15f, 0.05f));    // tail lights
        b.AddBox(new Vector3(-0.9f, 1.45f, 2.52f), new Vector3(0.25f, 0.15f, 0.05f));
        b.Color = dark;
        // Places the stack's centre at 2.6, so its 1.4 length ends at 3.3, just under the Exhaust
        // emitter at 3.35. The transform is reset afterwards so later shapes would not be shifted.
        b.Transform = Matrix4x4.CreateTranslation(0.9f, 2.6f, -0.1f);                    // exhaust stack
        b.AddCylinder(0.08f, 1.4f, 10);
        b.Transform = Matrix4x4.Identity;

        // A provisional spot: the driver's Start puts the truck at lap angle 0, where the radius
        // is 15.5 * 1.08 = 16.74.
        var truck = scene.CreateObject("DemoTruck", new Vector3(12, 0, 0));
        // The body is a child of its own so the driver can rock it without moving the wheels or
        // the collider.
        var bodyObj = scene.CreateObject("Body", Vector3.Zero, truck);
        bodyObj.AddComponent<MeshRenderer>(r => { r.Mesh = b.Build("TruckBody"); r.Material = new Material("TruckPaint", Color.White); r.CastShadow = true; });

        var wheel = MeshBuilder.Wheel(0.72f, 0.62f, new Color(34, 34, 36), new Color(170, 170, 176), 14);
        var rubber = new Material("Tyre", Color.White);
        var wheels = new List<Transform>();
        var steer = new List<Transform>();
        foreach (var (x, z) in new[] { (1.3f, -1.9f), (-1.3f, -1.9f), (1.3f, 1.7f), (-1.3f, 1.7f) })
        {
            // The pivot steers about Y and the wheel inside it spins about X. The driver
            // overwrites the whole local rotation of each, so one shared object would lose one of
            // the two motions. A height of 0.72 equals the wheel radius and sets the tyre on the
            // ground.
            var pivot = scene.CreateObject("WheelPivot", new Vector3(x, 0.72f, z), truck);
            var w = scene.CreateObject("Wheel", Vector3.Zero, pivot);
            w.AddComponent<MeshRenderer>(r => { r.Mesh = wheel; r.Material = rubber; });
            wheels.Add(w.Transform);
            // Negative z is the front axle, so only those two pivots steer.
            if (z < 0) steer.Add(pivot.Transform);
        }
        var dust = scene.CreateObject("Dust", new Vector3(0, 0.2f, 2.6f), truck);
        dust.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Dust); p.EmissionRate = 26; p.Seed = 3; });
        var exhaust = scene.CreateObject("Exhaust", new Vector3(0.9f, 3.35f, -0.1f), truck);
        exhaust.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Smoke);
            p.EmissionRate = 8; p.StartSizeMin = 0.25f; p.StartSizeMax = 0.4f; p.StartLifetimeMin = 1.2f; p.StartLifetimeMax = 1.8f; p.Seed = 17;
        });
        // Spans y from 0.75 to 2.65, leaving the underside clear of the dirt and the raised pad.
        truck.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 1.7f, -0.3f); c.Size = new Vector3(2.5f, 1.9f, 6.3f); });
        // Kinematic, because the driver sets the pose itself each physics step: the truck shoves
        // loose bodies but is not knocked off its lap.
        truck.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.Mass = 4000; });
        // The listener orbits at 25 and the lap reaches 16.74, so the truck passes beyond the
        // maximum distance of 30 on the far side and the hum swells and fades.
        truck.AddComponent<AudioSource>(a => { a.Clip = SoundSynth.EngineHum(); a.Loop = true; a.Spatial = true; a.Volume = 0.5f; a.MinDistance = 5; a.MaxDistance = 30; a.PlayOnAwake = true; });
        // The radius has to match the wheel mesh for the tyres to roll without slipping: at speed
        // 7 it gives 7 / 0.72, about 9.7 radians or 557 degrees per second.
        truck.AddComponent<DemoTruckDriver>(d => { d.Body = bodyObj.Transform; d.Wheels = wheels.ToArray(); d.SteeringPivots = steer.ToArray(); d.WheelRadius = 0.72f; });
    }
}
