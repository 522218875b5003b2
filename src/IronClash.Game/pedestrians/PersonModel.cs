/*
 * Builds pedestrians for a scene: an object with physics, navigation and behaviour components, a
 * jointed body of coloured meshes beneath it, and the looks that vary one person from the next. A
 * look comes from Civilian or Soldier and goes through Template or BuildWalker, which sets up the
 * root and then hands it to Dress for the limbs. Dress takes its meshes from a cache kept as a
 * service on the engine, so people with equal looks share geometry. Each limb mesh is modelled
 * around its own joint, which ties the offsets in the mesh methods to the joint heights in the
 * constants. The Animator has to be on the root before Dress runs, because Dress looks it up
 * there.
 */
using System.Numerics;
using IronClash.Platform.Animation;
using IronClash.Platform.Core;
using IronClash.Platform.Navigation;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Pedestrians;

/// <summary>What a person wears.</summary>
public enum Headwear { Hair, LongHair, Cap, Helmet, Bald }

/// <summary>The colours and cut of one person's clothes.</summary>
public readonly record struct PersonLook(Color Skin, Color Shirt, Color Trousers, Color Shoes, Color Hair, Headwear Head, bool Skirt = false, bool Vest = false, Color? Bag = null);

/// <summary>
/// Low-poly people built from boxes and spheres: a torso with head, two arms and two legs with knees, each
/// limb on its own pivot so <see cref="PedestrianPose"/> can swing it. Feet stand at the object's origin,
/// facing -Z.
/// </summary>
public static class PersonModel
{
    public const float CapsuleRadius = 0.28f, CapsuleHeight = 1.76f;
    /// <summary>
    /// Joint positions measured from the ground, in step with the boxes in the mesh methods. The
    /// knee sits at 0.93 - 0.45 = 0.48, and the shoe's underside lies 0.48 below the knee, so the
    /// sole lands at 0. Changing HipY or KneeDrop alone makes the feet float or sink.
    /// </summary>
    const float HipY = 0.93f, KneeDrop = 0.45f, ShoulderY = 1.44f, ShoulderX = 0.245f, HipX = 0.095f;

    /// <summary>
    /// One vertex-coloured material and one set of meshes per look for every person of an engine, so a pool of
    /// copies shares its geometry.
    /// </summary>
    private sealed class Assets
    {
        public readonly Material Material = new("Person", Color.White);
        /// <summary>
        /// Keyed by look and part name. PersonLook is a record struct, so two looks with equal
        /// values find the same entry even when they were made separately.
        /// </summary>
        public readonly Dictionary<(PersonLook, string), MeshData> Meshes = new();
    }

    /// <summary>
    /// Fetches the engine's cache, creating and registering it on first use. Holding it on the
    /// engine rather than in a static field keeps the meshes of separate engines apart.
    /// </summary>
    private static Assets For(Engine engine)
    {
        var a = engine.GetService<Assets>();
        if (a == null) { a = new Assets(); engine.AddService(a); }
        return a;
    }

    /// <summary>A template of a walking person: tag, physics body, walker, animator, the pedestrian rules and the model.</summary>
    public static ObjectTemplate Template(string name, string tag, PersonLook look, float speed) =>
        new(name, (scene, parent) => BuildWalker(scene, parent, name, tag, look, speed));

    /// <summary>
    /// Adds the components to a new root and finishes with Dress. The same speed goes to the
    /// NavAgent and to PedestrianBehaviour, so a change to one should reach the other.
    /// </summary>
    public static SceneObject BuildWalker(Scene scene, SceneObject? parent, string name, string tag, PersonLook look, float speed)
    {
        var root = scene.CreateObject(name, parent);
        root.Tag = tag;
        root.Layer = PedestrianLayers.Walker;
        // The walker holds the body on the ground itself, so the capsule floats a hair above it and never drags.
        root.AddComponent<Rigidbody>(b => { b.Mass = 75; b.FreezeRotation = true; b.Drag = 0; b.AngularDrag = 0; b.UseGravity = false; });
        root.AddComponent<CapsuleCollider>(c =>
        {
            // The centre is at 0.88 + 0.03 = 0.91, which lifts the capsule's lower end to 0.03
            // above the feet.
            c.Radius = CapsuleRadius; c.Height = CapsuleHeight; c.Center = new Vector3(0, CapsuleHeight / 2 + 0.03f, 0); c.Friction = 0;
        });
        root.AddComponent<NavAgent>(a =>
        {
            a.Speed = speed; a.AngularSpeed = 420; a.StoppingDistance = 0.3f;
            a.KeepOnGround = true; a.StepProbe = CapsuleRadius + 0.08f;
            // The walker layer is masked out so that the ground probe cannot take a person's own
            // capsule, or another walker's, for ground.
            a.GroundMask = PhysicsSettings.DefaultRaycastLayers & ~(1 << PedestrianLayers.Walker);
        });
        root.AddComponent<Animator>();
        root.AddComponent<CharacterWalker>();
        root.AddComponent<PedestrianBehaviour>(p => p.speed = speed);
        Dress(scene, root, look);
        return root;
    }

    /// <summary>Builds the model under <paramref name="root"/> and the pose component that moves it.</summary>
    public static PedestrianPose Dress(Scene scene, SceneObject root, PersonLook look)
    {
        var assets = For(scene.Engine);
        var mat = assets.Material;
        var model = scene.CreateObject("Model", root);

        // Returns the cached mesh for this look and part, calling build only on a miss. The part
        // name must stand for one shape: whichever builder runs first under a name supplies the
        // mesh for every later request.
        MeshData Mesh(string part, Func<PersonLook, MeshData> build)
        {
            if (!assets.Meshes.TryGetValue((look, part), out var m)) assets.Meshes[(look, part)] = m = build(look);
            return m;
        }
        // The torso alone casts a shadow; the limbs below keep the default of none.
        Part(scene, "Torso", model, Vector3.Zero, Mesh("torso", TorsoMesh), mat, shadow: true);
        // The model faces -Z, so its left side is at -X.
        var legL = Pivot(scene, "LegL", model, new Vector3(-HipX, HipY, 0));
        var legR = Pivot(scene, "LegR", model, new Vector3(HipX, HipY, 0));
        Part(scene, "ThighL", legL, Vector3.Zero, Mesh("thigh", ThighMesh), mat);
        Part(scene, "ThighR", legR, Vector3.Zero, Mesh("thigh", ThighMesh), mat);
        // The shin pivots hang from the leg pivots, so a swinging thigh carries its shin along and
        // the knee bend adds to it.
        var shinL = Pivot(scene, "ShinL", legL, new Vector3(0, -KneeDrop, 0));
        var shinR = Pivot(scene, "ShinR", legR, new Vector3(0, -KneeDrop, 0));
        Part(scene, "ShinMeshL", shinL, Vector3.Zero, Mesh("shin", ShinMesh), mat);
        Part(scene, "ShinMeshR", shinR, Vector3.Zero, Mesh("shin", ShinMesh), mat);
        var armL = Pivot(scene, "ArmL", model, new Vector3(-ShoulderX, ShoulderY, 0));
        var armR = Pivot(scene, "ArmR", model, new Vector3(ShoulderX, ShoulderY, 0));
        // The arms need a key each because their boxes are shifted outward in opposite directions,
        // whereas both legs share one thigh and one shin mesh.
        Part(scene, "ArmMeshL", armL, Vector3.Zero, Mesh("armL", l => ArmMesh(l, -1)), mat);
        Part(scene, "ArmMeshR", armR, Vector3.Zero, Mesh("armR", l => ArmMesh(l, 1)), mat);

        return root.AddComponent<PedestrianPose>(p =>
        {
            p.animator = root.GetComponent<Animator>();
            p.Model = model.Transform;
            // The pose is given the pivots, not the mesh objects, so that rotation happens about
            // the hip, knee and shoulder.
            p.LegL = legL.Transform; p.LegR = legR.Transform;
            p.ShinL = shinL.Transform; p.ShinR = shinR.Transform;
            p.ArmL = armL.Transform; p.ArmR = armR.Transform;
        });
    }

    private static SceneObject Pivot(Scene scene, string name, SceneObject parent, Vector3 at) => scene.CreateObject(name, at, parent);

    private static SceneObject Part(Scene scene, string name, SceneObject parent, Vector3 at, MeshData mesh, Material mat, bool shadow = false)
    {
        var o = scene.CreateObject(name, at, parent);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = mat; r.CastShadow = shadow; r.ShadowScale = 1.6f; });
        return o;
    }

    // ---- meshes ------------------------------------------------------------------------------------------

    private static MeshData TorsoMesh(PersonLook look)
    {
        // Positions here are heights above the feet, since the torso part sits at the model's
        // origin. The builder's Color and Transform stay in force for the shapes that follow, so
        // Transform goes back to Identity before any box placed in model coordinates.
        var b = new MeshBuilder();
        // Hips in the trouser colour, a skirt flaring over them when worn.
        b.Color = look.Trousers;
        b.AddBox(new Vector3(0, HipY + 0.02f, 0), new Vector3(0.36f, 0.16f, 0.21f));
        if (look.Skirt)
        {
            // Scaling comes before the translation, so the flattening to 0.62 front to back leaves
            // the height of 0.79 untouched. The skirt takes the trouser colour still set above.
            b.Transform = Matrix4x4.CreateScale(1f, 1f, 0.62f) * Matrix4x4.CreateTranslation(0, HipY - 0.14f, 0);
            b.AddCylinder(0.27f, 0.2f, 0.34f, 10, true);
            b.Transform = Matrix4x4.Identity;
        }
        // Shirt: a waist and a broader chest.
        b.Color = look.Shirt;
        // The boxes overlap to leave no gaps: hips 0.87 to 1.03, waist 0.98 to 1.28, chest 1.25 to
        // 1.45.
        b.AddBox(new Vector3(0, 1.13f, 0), new Vector3(0.37f, 0.3f, 0.21f));
        b.AddBox(new Vector3(0, 1.35f, 0), new Vector3(0.44f, 0.2f, 0.24f));
        b.Color = look.Shirt.Scale(0.85f);
        b.AddBox(new Vector3(0, 1.46f, 0), new Vector3(0.36f, 0.05f, 0.2f));
        if (look.Vest)
        {
            b.Color = look.Shirt.Scale(0.62f);
            // Deeper than the chest (0.27 against 0.24), so the vest stands out in front and
            // behind, while the wider chest still shows at the sides.
            b.AddBox(new Vector3(0, 1.25f, 0), new Vector3(0.4f, 0.34f, 0.27f));
            b.Color = new Color(30, 30, 26);
            b.AddBox(new Vector3(0, 0.99f, 0), new Vector3(0.38f, 0.06f, 0.23f)); // belt
        }
        if (look.Bag is { } bag)
        {
            b.Color = bag;
            // +Z is the back. The bag starts at 0.11, just inside the chest's rear face at 0.12,
            // and the straps reach -0.13, a little proud of its front at -0.12.
            b.AddBox(new Vector3(0, 1.24f, 0.17f), new Vector3(0.3f, 0.34f, 0.12f));
            b.Color = bag.Scale(0.7f);
            b.AddBox(new Vector3(-0.12f, 1.36f, -0.005f), new Vector3(0.04f, 0.22f, 0.25f));
            b.AddBox(new Vector3(0.12f, 1.36f, -0.005f), new Vector3(0.04f, 0.22f, 0.25f));
        }
        // Neck and head.
        b.Color = look.Skin;
        b.Transform = Matrix4x4.CreateTranslation(0, 1.53f, 0);
        b.AddCylinder(0.055f, 0.09f, 8, false);
        b.Transform = Matrix4x4.CreateScale(0.92f, 1.05f, 1f) * Matrix4x4.CreateTranslation(0, 1.655f, 0);
        b.AddSphere(0.115f, 8, 12);
        b.Transform = Matrix4x4.Identity;
        b.AddBox(new Vector3(0, 1.64f, -0.115f), new Vector3(0.03f, 0.04f, 0.03f)); // nose
        b.Color = new Color(26, 22, 20);
        b.AddBox(new Vector3(-0.042f, 1.68f, -0.103f), new Vector3(0.025f, 0.018f, 0.012f));
        b.AddBox(new Vector3(0.042f, 1.68f, -0.103f), new Vector3(0.025f, 0.018f, 0.012f));
        // Bald has no case and adds nothing. For Cap and Helmet the look's Hair colour paints the
        // headgear instead of hair.
        switch (look.Head)
        {
            case Headwear.Hair:
                b.Color = look.Hair;
                b.Transform = Matrix4x4.CreateScale(1f, 0.72f, 1.02f) * Matrix4x4.CreateTranslation(0, 1.70f, 0.012f);
                b.AddSphere(0.118f, 6, 12);
                break;
            case Headwear.LongHair:
                b.Color = look.Hair;
                b.Transform = Matrix4x4.CreateScale(1.02f, 0.8f, 1.04f) * Matrix4x4.CreateTranslation(0, 1.69f, 0.015f);
                b.AddSphere(0.12f, 6, 12);
                b.Transform = Matrix4x4.Identity;
                b.AddBox(new Vector3(0, 1.56f, 0.07f), new Vector3(0.22f, 0.24f, 0.08f));
                break;
            case Headwear.Cap:
                b.Color = look.Hair;
                b.Transform = Matrix4x4.CreateScale(1f, 0.6f, 1f) * Matrix4x4.CreateTranslation(0, 1.71f, 0.01f);
                b.AddSphere(0.12f, 6, 12);
                b.Transform = Matrix4x4.Identity;
                b.AddBox(new Vector3(0, 1.72f, -0.13f), new Vector3(0.17f, 0.02f, 0.1f)); // peak
                break;
            case Headwear.Helmet:
                b.Color = look.Hair;
                b.Transform = Matrix4x4.CreateScale(1.12f, 0.78f, 1.12f) * Matrix4x4.CreateTranslation(0, 1.70f, 0);
                b.AddSphere(0.125f, 6, 12);
                b.Transform = Matrix4x4.CreateTranslation(0, 1.665f, 0);
                b.AddCylinder(0.15f, 0.02f, 12, true); // brim
                break;
        }
        b.Transform = Matrix4x4.Identity;
        return b.Build("PersonTorso");
    }

    private static MeshData ThighMesh(PersonLook look)
    {
        var b = new MeshBuilder { Color = look.Skirt ? look.Skin : look.Trousers };
        // Hangs from the hip at the mesh's origin. The extra 0.02 makes the box run from 0.01
        // above the hip to 0.01 past the knee, overlapping the shin there.
        b.AddBox(new Vector3(0, -KneeDrop / 2, 0), new Vector3(look.Skirt ? 0.12f : 0.155f, KneeDrop + 0.02f, look.Skirt ? 0.13f : 0.165f));
        return b.Build("PersonThigh");
    }

    private static MeshData ShinMesh(PersonLook look)
    {
        var b = new MeshBuilder { Color = look.Skirt ? look.Skin : look.Trousers };
        b.AddBox(new Vector3(0, -0.2f, 0.005f), new Vector3(0.125f, 0.42f, 0.135f));
        b.Color = look.Shoes;
        // Shifted towards -Z so the toe reaches 0.165 ahead of the ankle line and the heel 0.095
        // behind it.
        b.AddBox(new Vector3(0, -0.435f, -0.035f), new Vector3(0.13f, 0.09f, 0.26f));
        return b.Build("PersonShin");
    }

    /// <summary>
    /// Modelled from the shoulder down; side is -1 for left and 1 for right and only moves the
    /// boxes outward.
    /// </summary>
    private static MeshData ArmMesh(PersonLook look, int side)
    {
        var b = new MeshBuilder { Color = look.Shirt };
        // Sleeve, then a bare forearm held slightly forward, then the hand.
        b.AddBox(new Vector3(side * 0.012f, -0.14f, 0), new Vector3(0.11f, 0.3f, 0.12f));
        // A vest wearer gets long sleeves: the forearm keeps the shirt colour and just the hand is
        // bare.
        b.Color = look.Vest ? look.Shirt : look.Skin;
        // Rotates about the elbow first, then moves it 0.29 below the shoulder. The 0.18 radians
        // bring the hand, 0.3 down the forearm, about 0.05 towards -Z. The hand box is added under
        // the same transform, so it follows the forearm.
        b.Transform = Matrix4x4.CreateRotationX(0.18f) * Matrix4x4.CreateTranslation(side * 0.015f, -0.29f, 0);
        b.AddBox(new Vector3(0, -0.13f, 0), new Vector3(0.09f, 0.27f, 0.095f));
        b.Color = look.Skin;
        b.AddBox(new Vector3(0, -0.3f, 0), new Vector3(0.08f, 0.1f, 0.06f));
        b.Transform = Matrix4x4.Identity;
        return b.Build("PersonArm");
    }

    // ---- looks -------------------------------------------------------------------------------------------

    private static readonly Color[] Skins = { new(241, 204, 170), new(224, 172, 130), new(186, 128, 88), new(141, 90, 60), new(96, 62, 42), new(250, 220, 192) };
    private static readonly Color[] Shirts =
    {
        new(200, 40, 46), new(40, 110, 200), new(246, 246, 240), new(250, 196, 40), new(60, 150, 80), new(230, 110, 160),
        new(90, 60, 140), new(240, 140, 40), new(30, 160, 170), new(70, 70, 76),
    };
    private static readonly Color[] Trousers = { new(40, 52, 90), new(30, 30, 34), new(120, 100, 76), new(70, 90, 120), new(150, 150, 146), new(96, 60, 40) };
    private static readonly Color[] Hairs = { new(30, 24, 20), new(90, 56, 30), new(200, 160, 90), new(140, 60, 30), new(120, 120, 120), new(20, 20, 22) };
    private static readonly Color[] Shoes = { new(30, 30, 30), new(240, 240, 240), new(110, 60, 30), new(40, 40, 90) };

    /// <summary>A town customer, varied by <paramref name="seed"/>: shirt, trousers or skirt, hair or cap, sometimes a bag.</summary>
    public static PersonLook Civilian(int seed)
    {
        // The same seed repeats the same person because the draws below run in a fixed order;
        // adding, removing or moving one alters the results after it.
        var r = new Random(seed * 7919 + 13);
        Color Pick(Color[] from) => from[r.Next(from.Length)];
        bool skirt = r.Next(4) == 0;
        // The table holds Headwear values: of five draws two give Hair and one each LongHair, Cap
        // and Bald. Helmet, value 3, is left out. A skirt skips this draw and fixes long hair.
        var head = skirt ? Headwear.LongHair : (Headwear)new[] { 0, 0, 1, 2, 4 }[r.Next(5)];
        Color? bag = r.Next(3) == 0 ? Pick(new[] { new Color(120, 70, 40), new Color(40, 40, 44), new Color(180, 40, 60) }) : null;
        // Drawn even when no cap is worn, so this step uses up one number either way.
        var capColour = Pick(Shirts);
        // Arguments are evaluated left to right, which sets the order of these draws. A skirt's
        // colour is a darkened shirt colour stored as Trousers.
        return new PersonLook(Pick(Skins), Pick(Shirts), skirt ? Pick(Shirts).Scale(0.7f) : Pick(Trousers), Pick(Shoes),
            head == Headwear.Cap ? capColour : Pick(Hairs), head, skirt, false, bag);
    }

    /// <summary>A soldier in olive drab with a vest, helmet and boots; <paramref name="seed"/> varies the face.</summary>
    public static PersonLook Soldier(int seed)
    {
        var r = new Random(seed * 104729 + 5);
        // Skin is the one value that varies, so soldiers have at most six distinct looks, and six
        // sets of meshes serve them all.
        return new PersonLook(Skins[r.Next(Skins.Length)], new Color(92, 104, 62), new Color(84, 92, 58), new Color(34, 30, 26),
            new Color(70, 80, 50), Headwear.Helmet, false, true);
    }
}
