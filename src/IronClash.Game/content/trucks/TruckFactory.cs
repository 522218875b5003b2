using System.Numerics;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Content;

/// <summary>
/// Builds a driveable truck from the catalogue: rigid body, box colliders, car controller with its wheels,
/// body and wheel models, dents, and the player's input reader or an enemy's AI driver. Game rules
/// (health, ramming) are added on top by the level.
///
/// Object layout: "TruckN" (rigid body, colliders, controller) with children "Collider" (a trigger box a
/// little larger than the body, hidden by the rules when the truck is destroyed), "Visual/Body" (paint and detail
/// meshes), "WheelN" pivots (each with a "Tyre" mesh child; the body's shadow outline takes in the tyres) and "StrutN" shock absorbers, the last three
/// under "Visual", which follows the body smoothly between physics steps.
/// </summary>
public static class TruckFactory
{
    /// <summary>Height of the chassis collider; the truck's origin is its centre.</summary>
    public const float ChassisHeight = 0.7f;

    private static readonly Dictionary<(int, float, float, int), MeshData> WheelMeshes = new();
    private static Texture? _tread;
    private static AudioClip[]? _crashClips;

    public static SceneObject Build(Scene scene, int index, Vector3 position, Quaternion rotation, TruckRole role, Color? enemyColour = null)
    {
        if (index < 0 || index >= TruckCatalog.Count)
        {
            scene.Engine.Log.Warning($"Truck index {index} is outside 0..{TruckCatalog.Count - 1}; building truck {Math.Clamp(index, 0, TruckCatalog.Count - 1)}");
            index = Math.Clamp(index, 0, TruckCatalog.Count - 1);
        }
        var info = TruckCatalog.Get(index);
        var paint = role == TruckRole.Enemy && enemyColour is { } ec ? ec : info.BodyColour;
        var cabPaint = role == TruckRole.Enemy && enemyColour is { } ec2 ? Darken(ec2, 0.82f) : info.CabColour;

        var truck = scene.CreateObject("Truck" + index, position);
        truck.Transform.Rotation = rotation;
        var layout = Layout.For(info);

        truck.AddComponent<Rigidbody>(r =>
        {
            r.Mass = info.Mass;
            r.AngularDrag = 0.6f;
            r.Drag = 0.02f;
        });
        // Chassis box plus a cab box; both sit above the wheel mounts so the suspension rays start outside them.
        truck.AddComponent<BoxCollider>(b => { b.Size = new Vector3(info.Width, ChassisHeight, info.Length); b.Friction = 0.4f; });
        var cabShape = scene.CreateObject("CabShape", new Vector3(0, layout.CabColliderY, layout.CabColliderZ), truck);
        cabShape.AddComponent<BoxCollider>(b => { b.Size = layout.CabColliderSize; b.Friction = 0.4f; });

        // Tall rear bodies (lockers, dump body, canvas tilt, armour) get their own box so nothing passes through them.
        float bedHeight = info.Design switch
        {
            TruckDesign.FireRescue => 1.75f,
            TruckDesign.DumpTruck => 1.55f,
            TruckDesign.Military6x6 => 2.1f,
            TruckDesign.ArmouredHauler => 1.3f,
            TruckDesign.TowTruck => 0.9f,
            _ => 0f,
        };
        if (bedHeight > 0)
        {
            float z0 = layout.CabBack, z1 = info.Length * 0.5f;
            var bed = scene.CreateObject("BedShape", new Vector3(0, layout.DeckY + bedHeight * 0.5f, (z0 + z1) * 0.5f), truck);
            bed.AddComponent<BoxCollider>(b => { b.Size = new Vector3(info.Width - 0.1f, bedHeight, MathF.Max(0.5f, z1 - z0)); b.Friction = 0.4f; });
        }

        var trigger = scene.CreateObject("Collider", new Vector3(0, layout.TriggerY, 0), truck);
        trigger.AddComponent<BoxCollider>(b => { b.Size = layout.TriggerSize; b.IsTrigger = true; });

        var car = truck.AddComponent<CarController>(c =>
        {
            c.EngineRating = info.EngineRating;
            c.TopSpeedKmh = info.TopSpeedKmh;
            c.ArmourRating = info.ArmourRating;
            c.SuspensionTravel = info.SuspensionTravel;
            c.MinimumCollisionForce = 4f;
            c.CrashVolume = 0.9f;
            // Low centre of mass: heavy, planted, hard to roll.
            c.CenterOfMass = new Vector3(0, layout.MountY - 0.35f, 0.1f);
            // Heavier builds carry their weight in the springs and corner a bit flatter.
            c.AntiRoll = 0.7f + 0.15f * info.ArmourRating;
            c.LateralGrip = 0.5f + 0.05f * info.ArmourRating;
        });
        car.CrashClips.AddRange(CrashClips());

        // Everything drawn hangs under "Visual", which the controller eases between physics steps.
        var visual = scene.CreateObject("Visual", truck);
        car.VisualRoot = visual;
        BuildBody(scene, visual, info, layout, paint, cabPaint);
        BuildWheels(scene, visual, car, info, layout);

        truck.AddComponent<MeshDeformation>(d =>
        {
            d.MinimumImpactSpeed = 4f;
            d.Radius = 0.9f + 0.05f * info.ArmourRating;
            d.MaxDent = 0.32f;
            d.OwnsMeshes = true;
        });

        AddEffects(scene, truck, info, layout, role);

        switch (role)
        {
            case TruckRole.Player:
                truck.Tag = "Player";
                truck.AddComponent<VehicleInputReader>();
                break;
            case TruckRole.Enemy:
                truck.Tag = "Enemy";
                truck.AddComponent<AiDriver>();
                break;
        }
        return truck;
    }

    /// <summary>Where things sit on a truck of this info, in its local frame.</summary>
    internal readonly record struct Layout(
        float MountY, float RestWheelY, float WheelX, float WheelWidth, float[] AxleZ,
        float DeckY, float CabFront, float CabBack, float CabColliderY, float CabColliderZ, Vector3 CabColliderSize,
        float TriggerY, Vector3 TriggerSize, float GroundY)
    {
        public static Layout For(TruckSpec s)
        {
            float mountY = -ChassisHeight * 0.5f - 0.05f;
            float restLen = s.SuspensionTravel * 0.6f;
            float wheelY = mountY - restLen;
            float ww = s.WheelRadius * (s.Design == TruckDesign.MonsterTruck ? 0.95f : 0.78f);
            float wx = s.Width * 0.5f - ww * 0.2f;
            float front = -s.Length * 0.5f + s.WheelRadius + 0.15f;
            float rear = s.Length * 0.5f - s.WheelRadius - 0.2f;
            float[] axles = s.Axles >= 3
                ? new[] { front, rear - s.WheelRadius * 2.25f, rear }
                : new[] { front, rear };
            float deck = ChassisHeight * 0.5f;
            float cabFront = -s.Length * 0.5f + 0.05f;
            float cabDepth = s.Design switch
            {
                TruckDesign.MonsterTruck => 2.0f,
                TruckDesign.RallyPickup => 2.3f,
                TruckDesign.FireRescue => 2.2f,
                TruckDesign.ArmouredHauler => 2.4f,
                _ => 1.9f,
            };
            if (s.Design is TruckDesign.MonsterTruck or TruckDesign.RallyPickup) cabFront += 1.1f;
            else cabFront += 0.35f;
            float cabBack = cabFront + cabDepth;
            float cabHeight = 1.45f;
            var cabSize = new Vector3(s.Width - 0.1f, cabHeight, cabDepth);
            float groundY = wheelY - s.WheelRadius;
            var triggerSize = new Vector3(s.Width + 0.3f, ChassisHeight + cabHeight + 0.3f, s.Length + 0.3f);
            return new Layout(mountY, wheelY, wx, ww, axles, deck, cabFront, cabBack,
                deck + cabHeight * 0.5f, (cabFront + cabBack) * 0.5f, cabSize,
                (ChassisHeight + cabHeight) * 0.5f - ChassisHeight * 0.5f, triggerSize, groundY);
        }
    }

    /// <summary>How high above the ground the truck's origin rides at rest.</summary>
    public static float RideHeight(int index) => -Layout.For(TruckCatalog.Get(index)).GroundY;

    // ---- wheels ----------------------------------------------------------------------------------------

    private static void BuildWheels(Scene scene, SceneObject truck, CarController car, TruckSpec info, Layout l)
    {
        var tyreMat = new Material("Tyre", Color.White, Tread()) { TextureTiling = new Vector2(4, 1) };
        var strutMat = new Material("Strut", Color.White);
        // Three levels each: software GL pays for every vertex, and a wheel across the arena is a dozen pixels.
        var wheelMesh = WheelMesh(info, 0);
        var farWheel = WheelMesh(info, 1);
        var farthestWheel = WheelMesh(info, 2);
        var strutMesh = StrutMesh(info, 0);
        var farStrut = StrutMesh(info, 1);
        var farthestStrut = StrutMesh(info, 2);
        int n = 0;
        for (int a = 0; a < l.AxleZ.Length; a++)
        {
            float z = l.AxleZ[a];
            bool front = a == 0;
            // Six-wheelers steer the front axle; all wheels drive (off-road trucks are four- or six-wheel drive).
            for (int side = -1; side <= 1; side += 2)
            {
                var mount = new Vector3(side * l.WheelX, l.MountY, z);
                var pivot = scene.CreateObject("Wheel" + n, new Vector3(mount.X, l.RestWheelY, z), truck);
                var tyre = scene.CreateObject("Tyre", pivot);
                tyre.AddComponent<MeshRenderer>(r => { r.Mesh = wheelMesh; r.FarMesh = farWheel; r.FarthestMesh = farthestWheel; r.Material = tyreMat; });
                var strut = scene.CreateObject("Strut" + n, truck);
                strut.AddComponent<MeshRenderer>(r => { r.Mesh = strutMesh; r.FarMesh = farStrut; r.FarthestMesh = farthestStrut; r.Material = strutMat; });
                var w = car.AddWheel(mount, info.WheelRadius, steers: front, driven: true, rear: !front, visual: pivot);
                w.Strut = strut;
                w.StrutTop = new Vector3(side * (l.WheelX - l.WheelWidth * 0.65f), l.MountY + 0.3f, z);
                n++;
            }
        }
    }

    /// <summary>
    /// The wheel at a level of detail: 0 up close (lugs, rim, hub caps and bolts), 1 from across the arena
    /// (the lugs stay, the tyre and rim coarser, no hub), 2 far off (the tread texture on a plain tyre).
    /// No level has faces nobody sees: each lug's underside lies on the tyre.
    /// </summary>
    private static MeshData WheelMesh(TruckSpec info, int level)
    {
        int lugs = info.Design == TruckDesign.MonsterTruck ? 16 : 14;
        float width = info.WheelRadius * (info.Design == TruckDesign.MonsterTruck ? 0.95f : 0.78f);
        var key = (lugs, info.WheelRadius, width, level);
        lock (WheelMeshes)
        {
            if (WheelMeshes.TryGetValue(key, out var m)) return m;
            var rim = info.Design switch
            {
                TruckDesign.Military6x6 or TruckDesign.ArmouredHauler => new Color(70, 74, 60),
                TruckDesign.MonsterTruck => new Color(220, 220, 224),
                TruckDesign.RallyPickup => new Color(250, 196, 24),
                _ => new Color(180, 182, 188),
            };
            var b = new MeshBuilder();
            float tread = info.WheelRadius * 0.11f;
            if (level < 2)
                b.AddWheel(info.WheelRadius, width, new Color(86, 84, 80), rim, lugs, tread, level == 0 ? lugs : 12, hubBolts: level == 0,
                    rimSegments: level == 0 ? 10 : 6, lugUndersides: false);
            else
            {
                // The tyre out to halfway up the lugs, so the outline stays the same size.
                var axleToX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
                b.Transform = axleToX;
                b.Color = new Color(86, 84, 80);
                b.AddCylinder(info.WheelRadius - tread * 0.5f, width, 10);
                b.Color = rim;
                b.AddCylinder(info.WheelRadius * 0.55f, width * 1.04f, 6);
                b.Transform = Matrix4x4.Identity;
            }
            m = b.Build(level switch { 0 => "Wheel", 1 => "WheelFar", _ => "WheelFarthest" });
            WheelMeshes[key] = m;
            return m;
        }
    }

    /// <summary>
    /// The strut at a level of detail (0 near, 1 across the arena, 2 far off): a body, a coil spring and a
    /// chrome piston, unit height (scaled along Y each frame). The coils are thin rings seen from the side
    /// and from above, so they keep their sides and top and lose the underside.
    /// </summary>
    private static MeshData StrutMesh(TruckSpec info, int level)
    {
        var b = new MeshBuilder();
        bool monster = info.Design == TruckDesign.MonsterTruck;
        float r = monster ? 0.11f : 0.07f;
        int segments = level switch { 0 => 8, 1 => 6, _ => 5 };
        b.Color = new Color(40, 40, 44);
        b.Transform = Matrix4x4.CreateTranslation(0, 0.25f, 0);
        b.AddCylinder(r, r, 0.5f, segments, caps: level < 2);
        if (level < 2)
        {
            b.Color = TruckModel.Chrome;
            b.Transform = Matrix4x4.CreateTranslation(0, -0.25f, 0);
            b.AddCylinder(r * 0.45f, r * 0.45f, 0.5f, level == 0 ? 6 : 4, caps: false);
        }
        b.Color = monster ? new Color(250, 210, 30) : new Color(200, 40, 30);
        int coils = level == 2 ? 3 : 6;
        for (int i = 0; i < coils; i++)
        {
            b.Transform = Matrix4x4.CreateTranslation(0, -0.4f + i * (0.8f / (coils - 1)), 0);
            b.AddCylinder(r * 1.5f, r * 1.5f, level == 2 ? 0.1f : 0.05f, segments, topCap: level == 0, bottomCap: false);
        }
        b.Transform = Matrix4x4.Identity;
        return b.Build(level switch { 0 => "Strut", 1 => "StrutFar", _ => "StrutFarthest" });
    }

    // ---- body ------------------------------------------------------------------------------------------

    private static void BuildBody(Scene scene, SceneObject truck, TruckSpec s, Layout l, Color paint, Color cab)
    {
        var m = new TruckModel();
        float W = s.Width, L = s.Length;
        float frameY = l.MountY + 0.18f;
        var trim = s.TrimColour;

        // Frame rails and cross members run the whole length under every design.
        foreach (var sx in new[] { -1f, 1f })
            m.Box(new Vector3(sx * W * 0.3f, frameY, 0), new Vector3(0.16f, 0.26f, L - 0.2f), TruckModel.Rubber);
        foreach (var az in l.AxleZ)
        {
            m.Box(new Vector3(0, l.RestWheelY, az), new Vector3(W - l.WheelWidth * 0.6f, 0.16f, 0.16f), TruckModel.Steel);
            m.Box(new Vector3(0, l.RestWheelY + 0.05f, az), new Vector3(0.4f, 0.3f, 0.34f), TruckModel.Steel);
        }
        // An arch over every wheel, cut short where it would meet its neighbour's on a tandem; mud flaps behind the last axle.
        // Paint a shade deeper than the body, so the arch reads against the black tyre it hangs over.
        var archColour = Darken(paint, s.Design == TruckDesign.MonsterTruck ? 0.6f : 0.7f);
        float archOuter = s.WheelRadius + 0.17f;
        for (int a = 0; a < l.AxleZ.Length; a++)
        {
            float az = l.AxleZ[a];
            float front = a > 0 ? ArchReach(az - l.AxleZ[a - 1], archOuter) : 1.25f;
            float back = a < l.AxleZ.Length - 1 ? ArchReach(l.AxleZ[a + 1] - az, archOuter) : 1.25f;
            foreach (var sx in new[] { -1f, 1f })
                m.Arch(sx * l.WheelX, l.RestWheelY, az, s.WheelRadius, l.WheelWidth, archColour, front, back);
        }
        foreach (var sx in new[] { -1f, 1f })
            m.Box(new Vector3(sx * l.WheelX, l.RestWheelY - s.WheelRadius * 0.05f, l.AxleZ[^1] + s.WheelRadius + 0.16f),
                new Vector3(l.WheelWidth * 0.9f, s.WheelRadius, 0.03f), TruckModel.Rubber);

        // Door roundels in the trim colour, except where the design carries its own marks (stars, flames, stripes).
        // A grey or white trim would vanish in the white ring: those wear the body colour, deepened, instead.
        if (s.Design is TruckDesign.TowTruck or TruckDesign.FireRescue or TruckDesign.DumpTruck or TruckDesign.BullFlatbed)
            m.Livery = Math.Max(trim.R, Math.Max(trim.G, trim.B)) - Math.Min(trim.R, Math.Min(trim.G, trim.B)) > 80 ? trim : Darken(paint, 0.55f);
        switch (s.Design)
        {
            case TruckDesign.MonsterTruck: Monster(m, s, l, paint, cab, trim); break;
            case TruckDesign.RallyPickup: Rally(m, s, l, paint, cab, trim); break;
            case TruckDesign.TowTruck: Tow(m, s, l, paint, cab, trim); break;
            case TruckDesign.FireRescue: Fire(m, s, l, paint, cab, trim); break;
            case TruckDesign.DumpTruck: Dump(m, s, l, paint, cab, trim); break;
            case TruckDesign.BullFlatbed: Flatbed(m, s, l, paint, cab, trim); break;
            case TruckDesign.ArmouredHauler: Armoured(m, s, l, paint, cab, trim); break;
            case TruckDesign.Military6x6: Military(m, s, l, paint, cab, trim); break;
        }

        var body = scene.CreateObject("Body", truck);
        var bodyMat = new Material("TruckPaint", Color.White);
        var paintObj = scene.CreateObject("Paint", body);
        var paintMesh = m.Paint.Build("TruckPaint");
        var shadow = ShadowOutline.Extremes(ShadowShape(paintMesh, s, l));
        paintObj.AddComponent<MeshRenderer>(r => { r.Mesh = paintMesh; r.Material = bodyMat; r.CastShadow = true; r.ShadowPoints = shadow; });
        var detailObj = scene.CreateObject("Detail", body);
        detailObj.AddComponent<MeshRenderer>(r => { r.Mesh = m.Detail.Build("TruckDetail"); r.FarMesh = m.DetailFar.Build("TruckDetailFar"); r.Material = new Material("TruckDetail", Color.White); });
        var lampsObj = scene.CreateObject("Lamps", body);
        lampsObj.AddComponent<MeshRenderer>(r => { r.Mesh = m.Lamps.Build("TruckLamps"); r.FarMesh = m.LampsFar.Build("TruckLampsFar"); r.Material = LampMaterial; });
        var glowObj = scene.CreateObject("LampGlow", body);
        glowObj.AddComponent<MeshRenderer>(r => { r.Mesh = m.Glow.Build("TruckLampGlow"); r.Material = GlowMaterial; });
    }

    /// <summary>How far round (radians from straight up) an arch may reach towards a wheel <paramref name="spacing"/> metres away.</summary>
    internal static float ArchReach(float spacing, float outerRadius) =>
        MathF.Min(1.25f, MathF.Asin(Math.Clamp((spacing * 0.5f - 0.04f) / outerRadius, 0f, 1f)));

    /// <summary>
    /// What the truck's shadow is cast from: the painted body and every tyre at rest (bars, stacks and
    /// aerials would only stretch a convex outline into points that are not there).
    /// </summary>
    private static List<Vector3> ShadowShape(MeshData paint, TruckSpec s, Layout l)
    {
        var pts = new List<Vector3>(paint.Vertices);
        foreach (var z in l.AxleZ)
            foreach (var side in new[] { -1f, 1f })
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    foreach (var dx in new[] { -0.5f, 0.5f })
                        pts.Add(new Vector3(side * l.WheelX + dx * l.WheelWidth, l.RestWheelY + MathF.Sin(a) * s.WheelRadius, z + MathF.Cos(a) * s.WheelRadius));
                }
        return pts;
    }

    /// <summary>A short pickup body perched high on huge tyres, roll bar and lamp bar.</summary>
    private static void Monster(TruckModel m, TruckSpec s, Layout l, Color paint, Color cab, Color trim)
    {
        float W = s.Width - 0.2f, L = s.Length;
        float y0 = l.DeckY + 0.25f;
        float zf = -L * 0.5f;
        // Hood, cab and bed all sit on a raised body tub.
        m.PaintBox(new Vector3(0, y0 - 0.05f, 0), new Vector3(W, 0.5f, L - 0.2f), paint);
        m.PaintBevel(new Vector3(0, y0 + 0.35f, zf + 0.65f), new Vector3(W, 0.3f, 1.1f), paint, 0.14f);
        m.Front(zf + 0.1f, y0, W, TruckModel.Rubber, true, y0 - 0.3f);
        m.Cab(l.CabFront, l.CabBack - 0.3f, y0 + 0.2f, 0.25f, 0.6f, W, paint, cab);
        // Bed walls behind the cab.
        float bedZ0 = l.CabBack - 0.2f, bedZ1 = L * 0.5f - 0.1f;
        foreach (var sx in new[] { -1f, 1f })
            m.PaintBox(new Vector3(sx * (W * 0.5f - 0.05f), y0 + 0.42f, (bedZ0 + bedZ1) * 0.5f), new Vector3(0.1f, 0.45f, bedZ1 - bedZ0), paint);
        m.PaintBox(new Vector3(0, y0 + 0.42f, bedZ1 - 0.05f), new Vector3(W, 0.45f, 0.1f), paint);
        m.Rear(bedZ1, y0 + 0.3f, W, y0 - 0.25f);
        // Roll bar over the bed, lamp bar on the roof, flames of trim along the flanks.
        float rollZ = bedZ0 + 0.3f, top = y0 + 1.35f;
        foreach (var sx in new[] { -1f, 1f })
        {
            m.Tube(new Vector3(sx * (W * 0.5f - 0.1f), y0 + 0.25f, rollZ), new Vector3(sx * (W * 0.5f - 0.2f), top, rollZ), 0.06f, TruckModel.Chrome);
            m.PaintBox(new Vector3(sx * (W * 0.5f + 0.005f), y0 + 0.05f, 0), new Vector3(0.02f, 0.14f, L * 0.7f), trim);
        }
        m.Tube(new Vector3(-(W * 0.5f - 0.2f), top, rollZ), new Vector3(W * 0.5f - 0.2f, top, rollZ), 0.06f, TruckModel.Chrome);
        m.LightBar(y0 + 1.2f, l.CabFront + 0.3f, W * 0.7f, TruckModel.Rubber, TruckModel.Lamp, 5);
        // Exhaust stacks poking out of the hood.
        foreach (var sx in new[] { -1f, 1f })
            m.Tube(new Vector3(sx * 0.45f, y0 + 0.4f, zf + 0.9f), new Vector3(sx * 0.5f, y0 + 1.0f, zf + 0.95f), 0.07f, TruckModel.Chrome);
    }

    /// <summary>A long, low rally pickup: roll cage, bonnet scoop, spare tyre in the bed.</summary>
    private static void Rally(TruckModel m, TruckSpec s, Layout l, Color paint, Color cab, Color trim)
    {
        float W = s.Width - 0.1f, L = s.Length;
        float y0 = l.DeckY + 0.1f;
        float zf = -L * 0.5f;
        m.PaintBox(new Vector3(0, y0 - 0.1f, 0), new Vector3(W, 0.55f, L - 0.1f), paint);
        m.PaintBevel(new Vector3(0, y0 + 0.3f, zf + 0.6f), new Vector3(W, 0.25f, 1.15f), paint, 0.12f);
        m.Box(new Vector3(0, y0 + 0.47f, zf + 0.7f), new Vector3(0.5f, 0.12f, 0.5f), TruckModel.Rubber);
        m.Front(zf + 0.05f, y0 + 0.05f, W, TruckModel.Rubber, false, y0 - 0.3f);
        m.Cab(l.CabFront, l.CabBack - 0.5f, y0 + 0.17f, 0.2f, 0.58f, W, paint, cab);
        // Racing stripes over bonnet and roof.
        foreach (var sx in new[] { -0.25f, 0.25f })
        {
            m.PaintBox(new Vector3(sx, y0 + 0.43f, zf + 0.6f), new Vector3(0.18f, 0.02f, 1.14f), trim);
            m.PaintBox(new Vector3(sx, y0 + 1.09f, (l.CabFront + l.CabBack - 0.5f) * 0.5f), new Vector3(0.18f, 0.02f, l.CabBack - 0.5f - l.CabFront), trim);
        }
        float bedZ0 = l.CabBack - 0.4f, bedZ1 = L * 0.5f - 0.05f;
        foreach (var sx in new[] { -1f, 1f })
            m.PaintBox(new Vector3(sx * (W * 0.5f - 0.05f), y0 + 0.32f, (bedZ0 + bedZ1) * 0.5f), new Vector3(0.1f, 0.3f, bedZ1 - bedZ0), paint);
        m.PaintBox(new Vector3(0, y0 + 0.32f, bedZ1 - 0.05f), new Vector3(W, 0.3f, 0.1f), paint);
        m.Rear(bedZ1, y0 + 0.2f, W, y0 - 0.3f);
        // Roll cage over the bed and a spare lying flat.
        float cageTop = y0 + 1.1f, cz0 = bedZ0 + 0.15f, cz1 = bedZ1 - 0.3f;
        foreach (var sx in new[] { -1f, 1f })
        {
            float x = sx * (W * 0.5f - 0.15f);
            m.Tube(new Vector3(x, y0 + 0.2f, cz0), new Vector3(x, cageTop, cz0), 0.05f, trim);
            m.Tube(new Vector3(x, cageTop, cz0), new Vector3(x, y0 + 0.35f, cz1), 0.05f, trim);
        }
        m.Tube(new Vector3(-(W * 0.5f - 0.15f), cageTop, cz0), new Vector3(W * 0.5f - 0.15f, cageTop, cz0), 0.05f, trim);
        m.Cylinder(new Vector3(0, y0 + 0.3f, (bedZ0 + bedZ1) * 0.5f + 0.2f), s.WheelRadius * 0.9f, 0.3f, TruckModel.Rubber);
        m.LightBar(y0 + 1.08f, l.CabFront + 0.15f, W * 0.6f, TruckModel.Rubber, TruckModel.Lamp, 4);
    }

    /// <summary>Cab-forward tow truck: boom and hook at the back, beacons on the roof.</summary>
    private static void Tow(TruckModel m, TruckSpec s, Layout l, Color paint, Color cab, Color trim)
    {
        float W = s.Width - 0.1f, L = s.Length;
        float y0 = l.DeckY;
        m.PaintBevel(new Vector3(0, y0 + 0.35f, l.CabFront - 0.2f), new Vector3(W, 0.6f, 0.6f), paint, 0.16f);
        m.Front(l.CabFront - 0.5f, y0 + 0.35f, W, TruckModel.Chrome, true, y0 - 0.1f);
        m.Cab(l.CabFront + 0.1f, l.CabBack, y0, 0.75f, 0.6f, W, paint, cab);
        // Service bed with toolboxes.
        float bz0 = l.CabBack + 0.05f, bz1 = L * 0.5f - 0.1f;
        m.PaintBox(new Vector3(0, y0 + 0.15f, (bz0 + bz1) * 0.5f), new Vector3(W, 0.3f, bz1 - bz0), trim);
        foreach (var sx in new[] { -1f, 1f })
            m.PaintBox(new Vector3(sx * (W * 0.5f - 0.25f), y0 + 0.55f, (bz0 + bz1) * 0.5f - 0.2f), new Vector3(0.5f, 0.5f, (bz1 - bz0) * 0.6f), paint);
        // Boom: an angled arm from the bed to above the tail, the hook on a cable.
        var boomA = new Vector3(0, y0 + 0.4f, bz0 + 0.4f);
        var boomB = new Vector3(0, y0 + 1.6f, L * 0.5f + 0.3f);
        m.Tube(boomA, boomB, 0.12f, TruckModel.Steel);
        m.Tube(boomA + new Vector3(0, 0.05f, 0.3f), boomB + new Vector3(0, -0.2f, -0.4f), 0.07f, TruckModel.Chrome);
        m.Box(boomA, new Vector3(0.6f, 0.5f, 0.6f), TruckModel.Steel);
        m.Tube(boomB, boomB - new Vector3(0, 0.9f, 0), 0.02f, TruckModel.Rubber);
        m.Box(boomB - new Vector3(0, 1.0f, 0), new Vector3(0.16f, 0.22f, 0.08f), TruckModel.Amber);
        // Wheel-lift at the tail.
        m.Box(new Vector3(0, l.MountY + 0.1f, L * 0.5f + 0.25f), new Vector3(1.5f, 0.14f, 0.3f), TruckModel.Rubber);
        m.Rear(L * 0.5f - 0.1f, y0 + 0.2f, W, l.MountY + 0.3f);
        foreach (var sx in new[] { -1f, 1f })
            m.LampCylinder(new Vector3(sx * W * 0.3f, y0 + 1.55f, (l.CabFront + l.CabBack) * 0.5f), 0.12f, 0.16f, TruckModel.Amber);
        m.Box(new Vector3(0, y0 + 1.5f, (l.CabFront + l.CabBack) * 0.5f), new Vector3(W * 0.7f, 0.06f, 0.2f), TruckModel.Rubber);
        // Vertical exhaust behind the cab.
        m.Tube(new Vector3(W * 0.5f - 0.1f, y0, l.CabBack + 0.1f), new Vector3(W * 0.5f - 0.1f, y0 + 1.9f, l.CabBack + 0.1f), 0.07f, TruckModel.Chrome);
    }

    /// <summary>A long red rescue truck: equipment lockers, roof ladder, lamp bar, chrome trim.</summary>
    private static void Fire(TruckModel m, TruckSpec s, Layout l, Color paint, Color cab, Color trim)
    {
        float W = s.Width - 0.05f, L = s.Length;
        float y0 = l.DeckY;
        m.Front(l.CabFront - 0.05f, y0 + 0.4f, W, TruckModel.Chrome, true, y0 + 0.0f);
        m.Cab(l.CabFront, l.CabBack, y0 - 0.05f, 0.85f, 0.62f, W, paint, Color.White);
        // Lockers body, taller than the cab, with roll-up door lines.
        float bz0 = l.CabBack + 0.05f, bz1 = L * 0.5f - 0.05f;
        float bodyH = 1.75f;
        m.PaintBevel(new Vector3(0, y0 - 0.05f + bodyH * 0.5f, (bz0 + bz1) * 0.5f), new Vector3(W, bodyH, bz1 - bz0), paint, 0.14f);
        int doors = 3;
        for (int i = 0; i < doors; i++)
        {
            float z = bz0 + (i + 0.5f) * (bz1 - bz0) / doors;
            foreach (var sx in new[] { -1f, 1f })
            {
                m.Box(new Vector3(sx * (W * 0.5f + 0.01f), y0 + 0.85f, z), new Vector3(0.02f, 1.3f, (bz1 - bz0) / doors - 0.12f), TruckModel.Chrome);
                for (int k = 0; k < 5; k++)
                    m.Box(new Vector3(sx * (W * 0.5f + 0.025f), y0 + 0.3f + k * 0.26f, z), new Vector3(0.01f, 0.02f, (bz1 - bz0) / doors - 0.16f), TruckModel.Steel);
            }
        }
        // White stripe, ladder on the roof, lamp bar and side beacons.
        foreach (var sx in new[] { -1f, 1f })
            m.PaintBox(new Vector3(sx * (W * 0.5f + 0.005f), y0 + 0.25f, 0), new Vector3(0.02f, 0.12f, L - 0.4f), trim);
        float ry = y0 - 0.05f + bodyH + 0.12f;
        foreach (var sx in new[] { -0.35f, 0.35f })
            m.Tube(new Vector3(sx, ry, bz0 - 0.9f), new Vector3(sx, ry, bz1 + 0.15f), 0.04f, TruckModel.Chrome);
        for (float z = bz0 - 0.8f; z < bz1 + 0.1f; z += 0.35f)
            m.Tube(new Vector3(-0.35f, ry, z), new Vector3(0.35f, ry, z), 0.025f, TruckModel.Chrome);
        m.LightBar(y0 + 1.5f, l.CabFront + 0.2f, W * 0.8f, TruckModel.Steel, TruckModel.TailLamp, 6);
        m.Rear(bz1, y0 + 0.3f, W, y0 - 0.1f);
        // Hose reel on the side.
        m.Cylinder(new Vector3(W * 0.5f + 0.05f, y0 + 1.2f, bz1 - 0.6f), 0.3f, 0.14f, Color.White, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
    }

    /// <summary>Three-axle dump truck: short cab, tall tipping body with a cab guard.</summary>
    private static void Dump(TruckModel m, TruckSpec s, Layout l, Color paint, Color cab, Color trim)
    {
        float W = s.Width - 0.05f, L = s.Length;
        float y0 = l.DeckY;
        m.Front(l.CabFront - 0.05f, y0 + 0.45f, W - 0.3f, TruckModel.Steel, false, y0 - 0.05f);
        m.Cab(l.CabFront, l.CabBack, y0 - 0.05f, 0.9f, 0.62f, W - 0.2f, cab, cab);
        // Dump body: floor, sloped front, high sides with ribs, the guard over the cab.
        float bz0 = l.CabBack + 0.15f, bz1 = L * 0.5f;
        float bh = 1.35f, by = y0 + 0.25f;
        m.PaintBox(new Vector3(0, by, (bz0 + bz1) * 0.5f), new Vector3(W, 0.2f, bz1 - bz0), paint);
        foreach (var sx in new[] { -1f, 1f })
        {
            m.PaintBox(new Vector3(sx * (W * 0.5f - 0.06f), by + bh * 0.5f, (bz0 + bz1) * 0.5f), new Vector3(0.12f, bh, bz1 - bz0), paint);
            for (int k = 0; k < 5; k++)
                m.Box(new Vector3(sx * (W * 0.5f + 0.02f), by + bh * 0.5f, bz0 + 0.3f + k * (bz1 - bz0 - 0.6f) / 4f), new Vector3(0.06f, bh, 0.1f), Darken(paint, 0.75f));
            m.Box(new Vector3(sx * (W * 0.5f + 0.02f), by + bh, (bz0 + bz1) * 0.5f), new Vector3(0.08f, 0.1f, bz1 - bz0), Darken(paint, 0.75f));
        }
        m.PaintBox(new Vector3(0, by + bh * 0.55f, bz0 + 0.05f), new Vector3(W, bh * 1.1f, 0.14f), paint);
        m.PaintBox(new Vector3(0, by + bh * 0.5f, bz1 - 0.06f), new Vector3(W - 0.2f, bh, 0.12f), paint);
        m.PaintBox(new Vector3(0, by + bh + 0.05f, l.CabFront + (l.CabBack - l.CabFront) * 0.45f), new Vector3(W, 0.08f, (l.CabBack - l.CabFront) * 0.9f), paint);
        // A load of gravel heaped in the body.
        m.Box(new Vector3(0, by + bh * 0.6f, (bz0 + bz1) * 0.5f), new Vector3(W - 0.3f, bh * 0.9f, bz1 - bz0 - 0.3f), new Color(120, 110, 96));
        m.Box(new Vector3(0, by + bh * 1.02f, (bz0 + bz1) * 0.5f), new Vector3(W - 0.7f, 0.2f, bz1 - bz0 - 1.2f), new Color(132, 122, 106), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.05f));
        // Tipping ram and exhaust stack.
        m.Tube(new Vector3(0, l.MountY + 0.3f, bz0 + 0.2f), new Vector3(0, by, bz0 + 0.5f), 0.12f, TruckModel.Chrome);
        m.Tube(new Vector3(-(W * 0.5f - 0.12f), y0, l.CabBack + 0.07f), new Vector3(-(W * 0.5f - 0.12f), y0 + 2.0f, l.CabBack + 0.07f), 0.08f, TruckModel.Chrome);
        m.Rear(bz1, y0 - 0.05f, W, l.MountY + 0.2f);
        foreach (var sx in new[] { -1f, 1f })
            m.LampCylinder(new Vector3(sx * W * 0.35f, y0 + 1.6f, l.CabFront + 0.3f), 0.09f, 0.14f, TruckModel.Amber);
    }

    /// <summary>Flatbed with a massive bull bar, stake sides, twin stacks and a load strapped down.</summary>
    private static void Flatbed(TruckModel m, TruckSpec s, Layout l, Color paint, Color cab, Color trim)
    {
        float W = s.Width - 0.05f, L = s.Length;
        float y0 = l.DeckY;
        float zf = -L * 0.5f;
        m.PaintBevel(new Vector3(0, y0 + 0.3f, l.CabFront - 0.45f), new Vector3(W - 0.2f, 0.7f, 1.0f), paint, 0.18f);
        m.Front(l.CabFront - 0.95f, y0 + 0.35f, W - 0.2f, TruckModel.Chrome, true, y0 - 0.05f);
        m.Cab(l.CabFront + 0.05f, l.CabBack, y0 - 0.05f, 0.85f, 0.62f, W, cab, cab);
        // Bull bar: heavy tubes around the grille, well ahead of the nose.
        float bz = zf - 0.15f;
        foreach (var sx in new[] { -1f, 1f })
        {
            m.Tube(new Vector3(sx * (W * 0.5f - 0.1f), y0 - 0.3f, bz), new Vector3(sx * (W * 0.5f - 0.15f), y0 + 0.8f, bz + 0.05f), 0.08f, trim);
            m.Tube(new Vector3(sx * 0.35f, y0 - 0.3f, bz - 0.05f), new Vector3(sx * 0.35f, y0 + 0.95f, bz), 0.07f, trim);
        }
        m.Tube(new Vector3(-(W * 0.5f - 0.15f), y0 + 0.8f, bz + 0.05f), new Vector3(W * 0.5f - 0.15f, y0 + 0.8f, bz + 0.05f), 0.08f, trim);
        m.Tube(new Vector3(-(W * 0.5f - 0.1f), y0 + 0.2f, bz - 0.05f), new Vector3(W * 0.5f - 0.1f, y0 + 0.2f, bz - 0.05f), 0.09f, trim);
        m.Box(new Vector3(0, y0 - 0.3f, bz - 0.02f), new Vector3(W, 0.3f, 0.25f), trim);
        // Flat deck with stake pockets and stakes, a strapped crate.
        float dz0 = l.CabBack + 0.1f, dz1 = L * 0.5f;
        m.PaintBox(new Vector3(0, y0 + 0.05f, (dz0 + dz1) * 0.5f), new Vector3(W, 0.16f, dz1 - dz0), new Color(96, 72, 48));
        for (int k = 0; k < 4; k++)
        {
            float z = dz0 + 0.2f + k * (dz1 - dz0 - 0.4f) / 3f;
            foreach (var sx in new[] { -1f, 1f })
                m.Box(new Vector3(sx * (W * 0.5f - 0.04f), y0 + 0.45f, z), new Vector3(0.08f, 0.7f, 0.08f), TruckModel.Steel);
        }
        m.Box(new Vector3(0, y0 + 0.6f, (dz0 + dz1) * 0.5f + 0.2f), new Vector3(1.4f, 0.95f, 1.6f), new Color(150, 116, 70));
        m.Box(new Vector3(0, y0 + 0.62f, (dz0 + dz1) * 0.5f + 0.2f), new Vector3(1.44f, 0.06f, 1.64f), TruckModel.Amber);
        m.Box(new Vector3(0, y0 + 0.95f, dz0 + 0.1f), new Vector3(W, 0.9f, 0.08f), TruckModel.Steel);
        foreach (var sx in new[] { -1f, 1f })
            m.Tube(new Vector3(sx * (W * 0.5f - 0.1f), y0 - 0.2f, l.CabBack + 0.05f), new Vector3(sx * (W * 0.5f - 0.1f), y0 + 2.1f, l.CabBack + 0.05f), 0.08f, TruckModel.Chrome);
        m.Rear(dz1, y0 - 0.05f, W, l.MountY + 0.2f);
    }

    /// <summary>Armoured hauler: slab-sided plates, slit windows, a ram blade and spikes.</summary>
    private static void Armoured(TruckModel m, TruckSpec s, Layout l, Color paint, Color cab, Color trim)
    {
        float W = s.Width, L = s.Length;
        float y0 = l.DeckY;
        float zf = -L * 0.5f;
        // Angled nose plate and hull.
        m.PaintBox(new Vector3(0, y0 + 0.45f, zf + 0.55f), new Vector3(W - 0.1f, 0.8f, 1.0f), paint, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f));
        m.PaintBevel(new Vector3(0, y0 + 0.55f, 0.5f), new Vector3(W, 1.3f, L - 1.4f), paint, 0.22f);
        // Cab with only slits for windows.
        float cz = (l.CabFront + l.CabBack) * 0.5f;
        m.PaintBox(new Vector3(0, y0 + 1.45f, cz), new Vector3(W - 0.2f, 0.55f, l.CabBack - l.CabFront), cab);
        m.Box(new Vector3(0, y0 + 1.5f, l.CabFront - 0.01f), new Vector3(W - 0.6f, 0.14f, 0.04f), TruckModel.Glass);
        foreach (var sx in new[] { -1f, 1f })
            m.Box(new Vector3(sx * (W * 0.5f - 0.09f), y0 + 1.5f, cz), new Vector3(0.04f, 0.14f, 1.2f), TruckModel.Glass);
        // Rivets and plate seams.
        for (int k = 0; k < 6; k++)
            foreach (var sx in new[] { -1f, 1f })
                m.Box(new Vector3(sx * (W * 0.5f + 0.01f), y0 + 0.55f, -L * 0.5f + 1.2f + k * (L - 1.6f) / 5f), new Vector3(0.03f, 1.2f, 0.05f), Darken(paint, 0.7f));
        foreach (var sx in new[] { -1f, 1f })
            for (int k = 0; k < 7; k++)
                m.Box(new Vector3(sx * (W * 0.5f + 0.015f), y0 + 1.05f, -L * 0.5f + 1.3f + k * 0.62f), new Vector3(0.02f, 0.16f, 0.3f), trim, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f));
        // Ram blade with spikes.
        float rz = zf - 0.25f;
        m.Box(new Vector3(0, y0 - 0.05f, rz), new Vector3(W + 0.2f, 0.5f, 0.18f), TruckModel.Steel, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f));
        for (int k = -2; k <= 2; k++)
            m.Cylinder(new Vector3(k * W * 0.2f, y0 - 0.05f, rz - 0.25f), 0.08f, 0.4f, TruckModel.Chrome, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), 6);
        // Hazard stripe, roof hatch, lamps in cages.
        m.PaintBox(new Vector3(0, y0 + 1.22f, zf + 1.0f), new Vector3(W - 0.1f, 0.1f, 0.1f), trim);
        m.Cylinder(new Vector3(0, y0 + 1.78f, cz + 0.3f), 0.35f, 0.12f, Darken(paint, 0.8f));
        foreach (var sx in new[] { -1f, 1f })
        {
            m.LampBox(new Vector3(sx * W * 0.35f, y0 + 0.75f, zf + 0.1f), new Vector3(0.24f, 0.18f, 0.06f), TruckModel.Lamp);
            m.Halo(new Vector3(sx * W * 0.35f, y0 + 0.75f, zf + 0.07f), -Vector3.UnitZ, 0.8f, TruckModel.LampHalo);
            m.Box(new Vector3(sx * W * 0.35f, y0 + 0.75f, zf + 0.06f), new Vector3(0.28f, 0.02f, 0.02f), TruckModel.Rubber);
        }
        m.Rear(L * 0.5f - 0.05f, y0 + 0.6f, W, y0 - 0.05f);
        m.Tube(new Vector3(W * 0.5f - 0.2f, y0 + 1.2f, L * 0.5f - 0.4f), new Vector3(W * 0.5f - 0.2f, y0 + 2.2f, L * 0.5f - 0.4f), 0.09f, TruckModel.Rubber);
    }

    /// <summary>Six-wheel military truck: flat-faced cab, canvas-covered cargo bed, jerry cans and a spare.</summary>
    private static void Military(TruckModel m, TruckSpec s, Layout l, Color paint, Color cab, Color trim)
    {
        float W = s.Width - 0.05f, L = s.Length;
        float y0 = l.DeckY;
        // Square bonnet with a brush guard.
        m.PaintBevel(new Vector3(0, y0 + 0.35f, l.CabFront - 0.45f), new Vector3(W - 0.4f, 0.75f, 0.95f), paint, 0.16f);
        m.Front(l.CabFront - 0.93f, y0 + 0.35f, W - 0.4f, TruckModel.Rubber, false, y0 - 0.05f);
        foreach (var sx in new[] { -1f, 1f })
            m.Tube(new Vector3(sx * 0.6f, y0 - 0.1f, l.CabFront - 1.05f), new Vector3(sx * 0.55f, y0 + 0.75f, l.CabFront - 1.0f), 0.05f, trim);
        m.Tube(new Vector3(-0.6f, y0 + 0.75f, l.CabFront - 1.0f), new Vector3(0.6f, y0 + 0.75f, l.CabFront - 1.0f), 0.05f, trim);
        m.Cab(l.CabFront, l.CabBack, y0 - 0.05f, 0.85f, 0.55f, W, cab, cab);
        // Cargo bed with a canvas tilt over hoops.
        float bz0 = l.CabBack + 0.1f, bz1 = L * 0.5f;
        var canvas = new Color(118, 112, 78);
        m.PaintBox(new Vector3(0, y0 + 0.3f, (bz0 + bz1) * 0.5f), new Vector3(W, 0.6f, bz1 - bz0), paint);
        m.Box(new Vector3(0, y0 + 1.25f, (bz0 + bz1) * 0.5f), new Vector3(W - 0.1f, 1.3f, bz1 - bz0 - 0.05f), canvas);
        m.Cylinder(new Vector3(0, y0 + 1.9f, (bz0 + bz1) * 0.5f), (W - 0.1f) * 0.5f, bz1 - bz0 - 0.05f, canvas, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), 16);
        for (int k = 0; k < 4; k++)
            m.Box(new Vector3(0, y0 + 1.6f, bz0 + 0.2f + k * (bz1 - bz0 - 0.4f) / 3f), new Vector3(W - 0.02f, 0.05f, 0.06f), Darken(canvas, 0.7f));
        // Jerry cans and a spare on the flank, star insignia on the doors.
        for (int k = 0; k < 3; k++)
            m.Box(new Vector3(-(W * 0.5f + 0.1f), y0 + 0.3f, bz0 + 0.3f + k * 0.35f), new Vector3(0.16f, 0.45f, 0.3f), Darken(paint, 0.8f));
        m.Cylinder(new Vector3(W * 0.5f + 0.18f, y0 + 0.5f, bz0 + 0.8f), s.WheelRadius * 0.8f, 0.3f, TruckModel.Rubber, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        foreach (var sx in new[] { -1f, 1f })
            m.Box(new Vector3(sx * (W * 0.5f + 0.01f), y0 + 0.45f, (l.CabFront + l.CabBack) * 0.5f), new Vector3(0.02f, 0.35f, 0.35f), new Color(226, 226, 220));
        m.Rear(bz1, y0 + 0.2f, W, l.MountY + 0.3f);
        m.Tube(new Vector3(W * 0.5f - 0.12f, y0, l.CabBack + 0.05f), new Vector3(W * 0.5f - 0.12f, y0 + 1.9f, l.CabBack + 0.05f), 0.07f, TruckModel.Rubber);
    }

    private static void AddEffects(Scene scene, SceneObject truck, TruckSpec info, Layout l, TruckRole role)
    {
        var fx = truck.AddComponent<VehicleEffects>();
        float rearZ = l.AxleZ[^1] + info.WheelRadius * 0.9f;
        uint seed = 17;
        foreach (var sx in new[] { -1f, 1f })
        {
            var dust = scene.CreateObject("Dust", new Vector3(sx * l.WheelX, l.GroundY + 0.25f, rearZ), truck);
            var ps = dust.AddComponent<ParticleSystem>(p =>
            {
                ParticlePresets.Apply(p, ParticlePreset.Dust);
                p.EmissionRate = 0;
                p.MaxParticles = 60;
                p.Seed = seed++;
            });
            fx.DustEmitters.Add(ps);
        }
        bool player = role == TruckRole.Player;
        fx.EngineSound = Loop(truck, EngineClip(), player ? 0.5f : 0.35f, 6f, 45f);
        fx.LoadSound = Loop(truck, LoadClip(), player ? 0.35f : 0.2f, 6f, 45f);
        fx.SkidSound = Loop(truck, SkidClip(), player ? 0.45f : 0.3f, 5f, 35f);
    }

    /// <summary>A looping positional sound on the truck, heard fully within <paramref name="near"/> metres and not beyond <paramref name="far"/>.</summary>
    private static AudioSource Loop(SceneObject truck, AudioClip clip, float volume, float near, float far) =>
        truck.AddComponent<AudioSource>(a => { a.Clip = clip; a.Loop = true; a.Spatial = true; a.MinDistance = near; a.MaxDistance = far; a.Volume = volume; });

    // ---- shared assets ---------------------------------------------------------------------------------

    private static Texture Tread() => LazyInitializer.EnsureInitialized(ref _tread, () => ProceduralTextures.Tread(128, 5));

    private static Material? _lampMaterial, _glowMaterial;
    /// <summary>Lamps show their own colour whatever the sun and shadow do: that is what makes them read as lit.</summary>
    private static Material LampMaterial => LazyInitializer.EnsureInitialized(ref _lampMaterial, () => new Material("TruckLamps", Color.White) { Unlit = true });
    /// <summary>The halos add their light to what is behind them; no fog, or far ones would add the fog's colour.</summary>
    private static Material GlowMaterial => LazyInitializer.EnsureInitialized(ref _glowMaterial, () => new Material("TruckLampGlow", Color.White, ProceduralTextures.SoftCircle(32, 0.12f))
        { Unlit = true, Fog = false, Blend = BlendMode.Additive });

    private static AudioClip? _engine, _load, _skid;
    private static AudioClip EngineClip() => LazyInitializer.EnsureInitialized(ref _engine, () => SoundFiles.Clip("EngineNote", SoundSynth.EngineNote));
    private static AudioClip LoadClip() => LazyInitializer.EnsureInitialized(ref _load, () => SoundFiles.Clip("EngineLoad", SoundSynth.EngineLoad));
    private static AudioClip SkidClip() => LazyInitializer.EnsureInitialized(ref _skid, () => SoundFiles.Clip("TyreSkid", SoundSynth.TyreSkid));

    private static AudioClip[] CrashClips() => LazyInitializer.EnsureInitialized(ref _crashClips, () => new[]
    {
        SoundFiles.Clip("Crash", () => SoundSynth.Crash(11)), SoundFiles.Clip("Crash2", () => SoundSynth.Crash(23)), SoundFiles.Clip("Crash3", () => SoundSynth.Crash(37)),
    });

    private static Color Darken(Color c, float f) => c.Scale(f);
}
