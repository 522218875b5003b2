using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Game.Cosmetic;

namespace IronClash.Game.Missions;

/// <summary>
/// Course pieces for the driving missions: asphalt roads with kerbs and lane paint, parking bays and way-point
/// gates (trigger volumes with the tags the vehicle rules read), the direction arrow over the driven vehicle,
/// and the buildings and quarry dressing around them.
/// </summary>
internal static class MissionPieces
{
    private const float Deg = 180f / MathF.PI;

    /// <summary>Heading (degrees about Y) that turns -Z onto the direction <paramref name="d"/>.</summary>
    public static float YawOf(Vector3 d) => MathF.Atan2(-d.X, -d.Z) * Deg;

    private static Matrix4x4 Place(Vector3 at, float yawDeg) => Matrix4x4.CreateRotationY(yawDeg / Deg) * Matrix4x4.CreateTranslation(at);

    // ---- roads ------------------------------------------------------------------------------------

    /// <summary>
    /// A road through <paramref name="nodes"/> (on the ground, y ignored): asphalt with rounded joints, a dashed
    /// centre line, white edge lines and red-and-white kerbs. Three meshes, no collider (it lies on the ground).
    /// </summary>
    public static void Road(ArenaKit kit, string name, IReadOnlyList<Vector3> nodes, float width = 9f, bool kerbs = true)
    {
        var asphalt = new MeshBuilder { Color = Color.White };
        var paint = new MeshBuilder();
        var kerb = new MeshBuilder();
        float half = width / 2;
        for (int i = 0; i + 1 < nodes.Count; i++)
        {
            var a = Flat(nodes[i]);
            var b = Flat(nodes[i + 1]);
            var d = b - a;
            float len = d.Length();
            float yaw = YawOf(d);
            var mid = (a + b) / 2;
            // Each segment a hair higher than the last, so overlaps at the joints do not flicker.
            float y = 0.03f + i * 0.002f;
            asphalt.Transform = Place(mid + new Vector3(0, y, 0), yaw);
            asphalt.AddPlane(width, len, new Vector2(width / 8f, len / 8f));

            paint.Color = new Color(236, 200, 60);
            paint.Transform = Place(mid + new Vector3(0, y + 0.012f, 0), yaw);
            for (float z = -len / 2 + 1.5f; z < len / 2 - 1.5f; z += 4.5f) paint.AddBox(new Vector3(0, 0, z + 1.25f), new Vector3(0.22f, 0.01f, 2.5f));
            paint.Color = new Color(230, 230, 226);
            paint.AddBox(new Vector3(-half + 0.45f, 0, 0), new Vector3(0.16f, 0.01f, MathF.Max(0.1f, len - 1f)));
            paint.AddBox(new Vector3(half - 0.45f, 0, 0), new Vector3(0.16f, 0.01f, MathF.Max(0.1f, len - 1f)));

            if (!kerbs) continue;
            kerb.Transform = Place(mid, yaw);
            // Kept short of the joints, where the next segment's asphalt turns away.
            float start = -len / 2 + (i > 0 ? half : 0), end = len / 2 - (i + 2 < nodes.Count ? half : 0);
            int n = 0;
            for (float z = start; z < end - 0.1f; z += 1.2f, n++)
            {
                float l = MathF.Min(1.2f, end - z);
                kerb.Color = n % 2 == 0 ? new Color(200, 40, 34) : new Color(236, 236, 232);
                kerb.AddBox(new Vector3(-half - 0.3f, 0.07f, z + l / 2), new Vector3(0.6f, 0.14f, l));
                kerb.AddBox(new Vector3(half + 0.3f, 0.07f, z + l / 2), new Vector3(0.6f, 0.14f, l));
            }
        }
        for (int i = 1; i + 1 < nodes.Count; i++)
        {
            asphalt.Transform = Matrix4x4.CreateTranslation(Flat(nodes[i]) + new Vector3(0, 0.02f, 0));
            asphalt.AddCylinder(half, 0.02f, 28);
        }
        asphalt.Transform = paint.Transform = kerb.Transform = Matrix4x4.Identity;
        var mat = new Material(name + "Asphalt", new Color(86, 88, 92), kit.Concrete);
        kit.Mesh(name, asphalt.Build(name), mat, Vector3.Zero);
        kit.Mesh(name + "Paint", paint.Build(name + "Paint"), new Material(name + "Paint", Color.White), Vector3.Zero);
        if (kerbs) kit.Mesh(name + "Kerbs", kerb.Build(name + "Kerbs"), new Material(name + "Kerbs", Color.White), Vector3.Zero);
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);

    // ---- zones and gates -----------------------------------------------------------------------------

    /// <summary>
    /// A parking bay: a painted pad with a hatched border, a glowing column that reads from afar and a "P" sign,
    /// over a trigger volume tagged <paramref name="tag"/> ("Target" or "CompleteTag"). <paramref name="size"/>
    /// is the bay's width and length.
    /// </summary>
    public static SceneObject ParkingBay(ArenaKit kit, string name, Vector3 centre, float yaw, string tag, Vector2 size, Color glow)
    {
        var zone = kit.Scene.CreateObject(name, Flat(centre));
        zone.Transform.EulerAngles = new Vector3(0, yaw, 0);
        zone.Tag = tag;
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(size.X, 4, size.Y); b.Center = new Vector3(0, 2, 0); b.IsTrigger = true; });

        var pad = new MeshBuilder { Color = new Color(64, 66, 70) };
        pad.AddBox(new Vector3(0, 0.045f, 0), new Vector3(size.X + 1.2f, 0.03f, size.Y + 1.2f));
        pad.Color = glow;
        float hx = size.X / 2, hz = size.Y / 2;
        pad.AddBox(new Vector3(-hx, 0.065f, 0), new Vector3(0.3f, 0.02f, size.Y));
        pad.AddBox(new Vector3(hx, 0.065f, 0), new Vector3(0.3f, 0.02f, size.Y));
        pad.AddBox(new Vector3(0, 0.065f, -hz), new Vector3(size.X + 0.3f, 0.02f, 0.3f));
        pad.AddBox(new Vector3(0, 0.065f, hz), new Vector3(size.X + 0.3f, 0.02f, 0.3f));
        // A big P painted in the bay.
        pad.Color = new Color(240, 240, 236);
        pad.AddBox(new Vector3(-0.6f, 0.066f, 0), new Vector3(0.45f, 0.02f, 3.2f));
        pad.AddBox(new Vector3(0.05f, 0.066f, -1.375f), new Vector3(1.3f, 0.02f, 0.45f));
        pad.AddBox(new Vector3(0.05f, 0.066f, -0.125f), new Vector3(1.3f, 0.02f, 0.45f));
        pad.AddBox(new Vector3(0.7f, 0.066f, -0.75f), new Vector3(0.45f, 0.02f, 1.7f));
        // Sign on a post at the back corner.
        pad.Color = new Color(120, 122, 128);
        pad.AddBox(new Vector3(hx + 0.9f, 1.4f, hz), new Vector3(0.14f, 2.8f, 0.14f));
        pad.Color = new Color(30, 90, 200);
        pad.AddBox(new Vector3(hx + 0.9f, 3.0f, hz), new Vector3(1.2f, 1.2f, 0.1f));
        pad.Color = Color.White;
        pad.AddBox(new Vector3(hx + 0.75f, 3.0f, hz - 0.06f), new Vector3(0.18f, 0.8f, 0.02f));
        pad.AddBox(new Vector3(hx + 0.97f, 3.28f, hz - 0.06f), new Vector3(0.42f, 0.16f, 0.02f));
        pad.AddBox(new Vector3(hx + 0.97f, 3.02f, hz - 0.06f), new Vector3(0.42f, 0.16f, 0.02f));
        pad.AddBox(new Vector3(hx + 1.15f, 3.15f, hz - 0.06f), new Vector3(0.14f, 0.4f, 0.02f));
        kit.Mesh(name + "Pad", pad.Build(name + "Pad"), new Material(name + "Pad", Color.White) { EmissionColor = glow.Scale(0.25f) }, Vector3.Zero, 0, zone);

        var column = MeshBuilder.Box(new Vector3(size.X, 6, size.Y), Color.White);
        kit.Mesh(name + "Glow", column, new Material(name + "Glow", new Color(glow.R, glow.G, glow.B, 46)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true },
            new Vector3(0, 3, 0), 0, zone);
        return zone;
    }

    /// <summary>
    /// A way-point gate: two striped posts with a chequered banner and a glowing curtain between them, over a
    /// thin trigger volume tagged <paramref name="tag"/>. It faces along <paramref name="yaw"/>.
    /// </summary>
    public static SceneObject Gate(ArenaKit kit, string name, Vector3 centre, float yaw, string tag, float width = 11f)
    {
        var gate = kit.Scene.CreateObject(name, Flat(centre));
        gate.Transform.EulerAngles = new Vector3(0, yaw, 0);
        gate.Tag = tag;
        gate.AddComponent<BoxCollider>(b => { b.Size = new Vector3(width, 5, 2.5f); b.Center = new Vector3(0, 2.5f, 0); b.IsTrigger = true; });
        var m = new MeshBuilder();
        float hx = width / 2 + 0.4f;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = 0; k < 6; k++)
            {
                m.Color = k % 2 == 0 ? new Color(240, 120, 20) : new Color(240, 240, 236);
                m.Transform = Matrix4x4.CreateTranslation(side * hx, 0.5f + k, 0);
                m.AddCylinder(0.28f, 1f, 12);
            }
        }
        m.Transform = Matrix4x4.Identity;
        int squares = (int)(width * 1.2f);
        float sq = (width + 0.8f) / squares;
        for (int k = 0; k < squares; k++)
            for (int row = 0; row < 2; row++)
            {
                m.Color = (k + row) % 2 == 0 ? new Color(20, 20, 22) : new Color(245, 245, 245);
                m.AddBox(new Vector3(-hx + sq * (k + 0.5f), 5.75f - row * sq, 0), new Vector3(sq, sq, 0.12f));
            }
        kit.Mesh(name + "Frame", m.Build(name + "Frame"), new Material(name + "Frame", Color.White), Vector3.Zero, 0, gate, shadow: true);
        var curtain = MeshBuilder.Box(new Vector3(width, 5, 0.05f), Color.White);
        kit.Mesh(name + "Curtain", curtain, new Material(name + "Curtain", new Color(60, 200, 255, 40)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true },
            new Vector3(0, 2.5f, 0), 0, gate);
        return gate;
    }

    /// <summary>
    /// The three way-point gates of a course, "FollowP1" to "FollowP3" tagged "point1" to "point3", each on the
    /// road part way along a leg and facing along it; only the first is shown at the start.
    /// </summary>
    public static SceneObject[] CourseGates(ArenaKit kit, IReadOnlyList<Vector3> road, IReadOnlyList<(Vector3 At, int Leg)> at, float width)
    {
        var gates = new SceneObject[3];
        for (int g = 0; g < 3; g++)
        {
            var (centre, leg) = at[g];
            gates[g] = Gate(kit, "FollowP" + (g + 1), centre, YawOf(road[leg + 1] - road[leg]), "point" + (g + 1), width);
            if (g > 0) gates[g].SetActive(false);
        }
        return gates;
    }

    /// <summary>
    /// The direction arrow: a glowing chevron floating over whichever vehicle the run manager says is driven,
    /// turned by its <see cref="LookAt"/> toward the current way-point.
    /// </summary>
    public static LookAt Arrow(ArenaKit kit, SceneObject?[] targets)
    {
        var carrier = kit.Scene.CreateObject("ArrowCarrier");
        carrier.AddComponent<FollowDrivenVehicle>(f => { f.Gm = kit.Gm; f.Height = 3.6f; });
        var arrow = kit.Scene.CreateObject("DirectionArrow", carrier);
        var b = new MeshBuilder();
        ArrowSolid(b);
        // Tipped toward the chase camera behind and above, so its face reads instead of its edge.
        var mesh = kit.Mesh("ArrowMesh", b.Build("Arrow"), new Material("Arrow", Color.White) { EmissionColor = new Color(30, 140, 40) }, Vector3.Zero, 0, arrow);
        mesh.AddComponent<TiltToCamera>();
        return arrow.AddComponent<LookAt>(l => l.target = targets);
    }

    /// <summary>
    /// A solid arrow pointing along -Z: a broad triangular head on a narrower shaft, cut out of a slab. The top is
    /// bright, the sides dark and the tail end white, so its outline, its thickness and which end is the tail all
    /// read whichever way it points, even straight at the camera or away from it.
    /// </summary>
    private static void ArrowSolid(MeshBuilder b)
    {
        // Outline, anticlockwise seen from above: tip, head's left barb, neck, tail, and back up the right.
        var outline = new Vector2[]
        {
            new(0, -2.0f), new(-1.35f, -0.35f), new(-0.5f, -0.35f), new(-0.5f, 1.5f), new(0.5f, 1.5f), new(0.5f, -0.35f), new(1.35f, -0.35f),
        };
        const float half = 0.22f;
        Vector3 Top(Vector2 p) => new(p.X, half, p.Y);
        Vector3 Bottom(Vector2 p) => new(p.X, -half, p.Y);
        var top = new Color(90, 245, 110);
        var under = new Color(20, 90, 40);
        void Tri(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n, Color c) =>
            b.AddTriangle(b.AddVertex(p0, n, Vector2.Zero, c), b.AddVertex(p1, n, Vector2.Zero, c), b.AddVertex(p2, n, Vector2.Zero, c));
        // Head and shaft, top and underside (the outline is concave only at the neck, so two convex pieces).
        int[][] pieces = { new[] { 0, 1, 6 }, new[] { 2, 3, 4, 5 } };
        foreach (var piece in pieces)
            for (int k = 1; k + 1 < piece.Length; k++)
            {
                Vector2 p0 = outline[piece[0]], p1 = outline[piece[k]], p2 = outline[piece[k + 1]];
                Tri(Top(p0), Top(p1), Top(p2), Vector3.UnitY, top);
                Tri(Bottom(p0), Bottom(p2), Bottom(p1), -Vector3.UnitY, under);
            }
        // Side walls, darker than the top; the tail end is white.
        for (int k = 0; k < outline.Length; k++)
        {
            Vector2 p = outline[k], q = outline[(k + 1) % outline.Length];
            var edge = q - p;
            var n = Vector3.Normalize(new Vector3(-edge.Y, 0, edge.X));
            b.Color = k == 3 ? new Color(245, 245, 240) : new Color(30, 150, 60);
            b.AddQuad(Bottom(p), Bottom(q), Top(q), Top(p), n, Vector2.Zero, Vector2.One);
        }
    }

    // ---- buildings and dressing ----------------------------------------------------------------------

    /// <summary>A flat-roofed building with window bands, a door and a parapet; one box collider.</summary>
    public static SceneObject Building(ArenaKit kit, string name, Vector3 at, float yaw, Vector3 size, Color wall, Color trim)
    {
        var m = new MeshBuilder { Color = wall };
        m.AddBox(new Vector3(0, size.Y / 2, 0), size, 0.25f);
        m.Color = trim;
        m.AddBox(new Vector3(0, size.Y + 0.25f, 0), new Vector3(size.X + 0.3f, 0.5f, size.Z + 0.3f));
        m.Color = new Color(40, 58, 80);
        int floors = Math.Max(1, (int)(size.Y / 3.2f));
        for (int f = 0; f < floors; f++)
        {
            float y = 1.8f + f * 3.2f;
            for (float x = -size.X / 2 + 1.2f; x < size.X / 2 - 1f; x += 2.4f)
            {
                m.AddBox(new Vector3(x + 0.6f, y, -size.Z / 2 - 0.03f), new Vector3(1.4f, 1.2f, 0.06f));
                m.AddBox(new Vector3(x + 0.6f, y, size.Z / 2 + 0.03f), new Vector3(1.4f, 1.2f, 0.06f));
            }
            for (float z = -size.Z / 2 + 1.2f; z < size.Z / 2 - 1f; z += 2.4f)
            {
                m.AddBox(new Vector3(-size.X / 2 - 0.03f, y, z + 0.6f), new Vector3(0.06f, 1.2f, 1.4f));
                m.AddBox(new Vector3(size.X / 2 + 0.03f, y, z + 0.6f), new Vector3(0.06f, 1.2f, 1.4f));
            }
        }
        m.Color = trim.Scale(0.6f);
        m.AddBox(new Vector3(0, 1.1f, -size.Z / 2 - 0.05f), new Vector3(1.6f, 2.2f, 0.1f));
        var o = kit.Mesh(name, m.Build(name), new Material(name, Color.White, kit.Concrete), at, yaw, null, shadow: true);
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0); });
        return o;
    }

    /// <summary>A corrugated shed with a pitched roof and a big open door; one box collider.</summary>
    public static SceneObject Shed(ArenaKit kit, string name, Vector3 at, float yaw, Vector3 size, Color colour)
    {
        var m = new MeshBuilder { Color = colour };
        m.AddBox(new Vector3(0, size.Y / 2, 0), size);
        m.Color = colour.Scale(0.8f);
        for (float x = -size.X / 2; x <= size.X / 2; x += 0.6f)
        {
            m.AddBox(new Vector3(x, size.Y / 2, -size.Z / 2 - 0.04f), new Vector3(0.12f, size.Y, 0.08f));
            m.AddBox(new Vector3(x, size.Y / 2, size.Z / 2 + 0.04f), new Vector3(0.12f, size.Y, 0.08f));
        }
        m.Color = new Color(120, 50, 40);
        float pitch = MathF.Atan2(1.6f, size.X / 2);
        float slope = MathF.Sqrt(1.6f * 1.6f + size.X * size.X / 4);
        m.Transform = Matrix4x4.CreateRotationZ(pitch) * Matrix4x4.CreateTranslation(-size.X / 4, size.Y + 0.8f, 0);
        m.AddBox(Vector3.Zero, new Vector3(slope + 0.3f, 0.15f, size.Z + 0.6f));
        m.Transform = Matrix4x4.CreateRotationZ(-pitch) * Matrix4x4.CreateTranslation(size.X / 4, size.Y + 0.8f, 0);
        m.AddBox(Vector3.Zero, new Vector3(slope + 0.3f, 0.15f, size.Z + 0.6f));
        m.Transform = Matrix4x4.Identity;
        m.Color = new Color(30, 30, 32);
        m.AddBox(new Vector3(0, size.Y * 0.4f, -size.Z / 2 - 0.09f), new Vector3(size.X * 0.5f, size.Y * 0.8f, 0.05f));
        var o = kit.Mesh(name, m.Build(name), kit.MetalMat, at, yaw, null, shadow: true);
        o.AddComponent<BoxCollider>(c => { c.Size = size + new Vector3(0, 1.6f, 0); c.Center = new Vector3(0, (size.Y + 1.6f) / 2, 0); });
        return o;
    }

    /// <summary>
    /// A heap of gravel or sand: a cone whose collider is the cone itself, so a truck that runs into it rides up
    /// the slope and rolls back off instead of meeting a hidden wall.
    /// </summary>
    public static void Heap(ArenaKit kit, string name, Vector3 at, float radius, float height, Color colour)
    {
        var m = new MeshBuilder { Color = colour };
        m.Transform = Matrix4x4.CreateTranslation(0, height / 2, 0);
        m.AddCylinder(radius, radius * 0.12f, height, 18, false);
        m.Transform = Matrix4x4.Identity;
        var o = kit.Mesh(name, m.Build(name), new Material(name, Color.White, kit.Dirt) { TextureTiling = new Vector2(3, 2) }, Flat(at), 0, null, shadow: true);
        const int sides = 12;
        var hull = new Vector3[sides * 2];
        for (int k = 0; k < sides; k++)
        {
            float a = k * MathF.Tau / sides;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            hull[k] = dir * radius;
            hull[sides + k] = dir * (radius * 0.12f) + new Vector3(0, height, 0);
        }
        o.AddComponent<MeshCollider>(c => c.SetMesh(hull, Array.Empty<int>(), convex: true));
    }

    /// <summary>Scree at the foot of a rock face: how far it reaches out from the wall and how high it climbs.</summary>
    public const float ScreeRun = 4f, ScreeRise = 1.9f;

    /// <summary>
    /// A rock face: a few tilted blocks of stone over one wall collider, with a slope of scree along its foot on
    /// both sides (and round the ends, with <paramref name="ends"/>). A truck that drives at the face climbs the
    /// scree nose-up and slides back, so it is never wedged against a sheer wall and can always back or turn away.
    /// </summary>
    public static void RockFace(ArenaKit kit, string name, Vector3 a, Vector3 b, float height, int seed, bool ends = false)
    {
        var rng = new Random(seed);
        var d = Flat(b) - Flat(a);
        float len = d.Length();
        float yaw = YawOf(d);
        var m = new MeshBuilder();
        for (float z = -len / 2; z < len / 2; z += 5f)
        {
            float h = height * (0.7f + (float)rng.NextDouble() * 0.5f);
            float w = 4 + (float)rng.NextDouble() * 4;
            byte g = (byte)(120 + rng.Next(40));
            m.Color = new Color((byte)(g + 14), (byte)(g + 4), g);
            m.Transform = Matrix4x4.CreateRotationY((float)(rng.NextDouble() - 0.5) * 0.6f) * Matrix4x4.CreateRotationX((float)(rng.NextDouble() - 0.5) * 0.25f)
                          * Matrix4x4.CreateTranslation((float)(rng.NextDouble() - 0.5) * 2, h / 2 - 0.4f, z + 2.5f);
            m.AddBox(Vector3.Zero, new Vector3(w, h, 6f), 0.2f);
        }
        // The scree: wedges with their high edge tucked under the wall; each collider is its own wedge.
        const float wall = 2.5f, tuck = 0.6f;
        float side = wall - tuck + ScreeRun / 2, end = len / 2 - tuck + ScreeRun / 2;
        var scree = new List<(Matrix4x4 At, Vector3 Size)>
        {
            (Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(side, ScreeRise / 2, 0), new Vector3(len, ScreeRise, ScreeRun)),
            (Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateTranslation(-side, ScreeRise / 2, 0), new Vector3(len, ScreeRise, ScreeRun)),
        };
        if (ends)
        {
            var across = new Vector3(2 * wall + 2 * ScreeRun, ScreeRise, ScreeRun);
            scree.Add((Matrix4x4.CreateTranslation(0, ScreeRise / 2, end), across));
            scree.Add((Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, ScreeRise / 2, -end), across));
        }
        m.Color = new Color(150, 142, 130);
        foreach (var (at, size) in scree)
        {
            m.Transform = at;
            m.AddWedge(size);
        }
        m.Transform = Matrix4x4.Identity;
        var o = kit.Mesh(name, m.Build(name), new Material(name, Color.White, kit.Noise) { TextureTiling = new Vector2(1, 1) }, (Flat(a) + Flat(b)) / 2, yaw, null, shadow: false);
        // Little grip on the stone, so a nose pushed against it slides along when the truck steers.
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2 * wall, height, len); c.Center = new Vector3(0, height / 2, 0); c.Friction = 0.15f; });
        for (int k = 0; k < scree.Count; k++)
        {
            var (at, size) = scree[k];
            var points = Wedge(size).Select(v => Vector3.Transform(v, at)).ToArray();
            kit.Scene.CreateObject(name + "Scree" + k, o).AddComponent<MeshCollider>(c => { c.SetMesh(points, Array.Empty<int>(), convex: true); c.Friction = 0.3f; });
        }
    }

    /// <summary>The six corners of a wedge of <paramref name="size"/> centred on the origin, high edge toward -Z.</summary>
    private static Vector3[] Wedge(Vector3 size)
    {
        var h = size * 0.5f;
        return new[]
        {
            new Vector3(-h.X, -h.Y, h.Z), new Vector3(h.X, -h.Y, h.Z), new Vector3(-h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, -h.Z),
            new Vector3(-h.X, h.Y, -h.Z), new Vector3(h.X, h.Y, -h.Z),
        };
    }

    /// <summary>A street lamp: a pole with an arm and a glowing head. Visual only, with a thin collider.</summary>
    public static void Lamp(ArenaKit kit, string name, Vector3 at, float yaw)
    {
        var m = new MeshBuilder { Color = new Color(90, 94, 100) };
        m.Transform = Matrix4x4.CreateTranslation(0, 3.5f, 0);
        m.AddCylinder(0.12f, 7f, 8);
        m.Transform = Matrix4x4.Identity;
        m.AddBox(new Vector3(0, 6.9f, -0.9f), new Vector3(0.12f, 0.12f, 1.8f));
        m.Color = new Color(255, 246, 210);
        m.AddBox(new Vector3(0, 6.8f, -1.7f), new Vector3(0.5f, 0.14f, 0.7f));
        var o = kit.Mesh(name, m.Build(name), new Material(name, Color.White) { EmissionColor = new Color(40, 38, 30) }, Flat(at), yaw);
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.3f, 7, 0.3f); c.Center = new Vector3(0, 3.5f, 0); });
    }

    /// <summary>A chain-link fence run: posts and rails, with a collider along it.</summary>
    public static void Fence(ArenaKit kit, string name, Vector3 a, Vector3 b)
    {
        var d = Flat(b) - Flat(a);
        float len = d.Length();
        var m = new MeshBuilder { Color = new Color(150, 154, 160) };
        for (float z = -len / 2; z <= len / 2 + 0.01f; z += 3f) m.AddBox(new Vector3(0, 1.1f, z), new Vector3(0.1f, 2.2f, 0.1f));
        m.AddBox(new Vector3(0, 2.15f, 0), new Vector3(0.06f, 0.06f, len));
        m.AddBox(new Vector3(0, 0.15f, 0), new Vector3(0.06f, 0.06f, len));
        m.Color = new Color(170, 176, 180, 255);
        m.AddBox(new Vector3(0, 1.15f, 0), new Vector3(0.02f, 1.9f, len));
        var o = kit.Mesh(name, m.Build(name), new Material(name, new Color(255, 255, 255)), (Flat(a) + Flat(b)) / 2, YawOf(d));
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.3f, 2.2f, len); c.Center = new Vector3(0, 1.1f, 0); });
    }

    /// <summary>A traffic cone; light, so trucks knock it about.</summary>
    public static void Cone(ArenaKit kit, string name, Vector3 at)
    {
        var m = new MeshBuilder { Color = new Color(250, 110, 20) };
        m.Transform = Matrix4x4.CreateTranslation(0, 0.4f, 0);
        m.AddCylinder(0.28f, 0.04f, 0.8f, 12, false);
        m.Transform = Matrix4x4.CreateTranslation(0, 0.45f, 0);
        m.Color = Color.White;
        m.AddCylinder(0.19f, 0.13f, 0.14f, 12, false);
        m.Transform = Matrix4x4.Identity;
        m.Color = new Color(40, 40, 40);
        m.AddBox(new Vector3(0, 0.03f, 0), new Vector3(0.6f, 0.06f, 0.6f));
        var o = kit.Mesh(name, m.Build("Cone"), new Material("Cone", Color.White), Flat(at));
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 0.8f, 0.5f); c.Center = new Vector3(0, 0.4f, 0); });
        o.AddComponent<Rigidbody>(r => r.Mass = 4);
    }
}

/// <summary>
/// Keeps its object a fixed height over the vehicle the run manager says is driven now. A bike's chase camera
/// rides low and close, so over a bike the object sits lower and smaller or it would fill the view.
/// </summary>
internal sealed class FollowDrivenVehicle : Component
{
    public GameManagerScript? Gm;
    public float Height = 4.5f;
    public float BikeHeight = 1.7f;
    public float BikeScale = 0.45f;

    protected override void LateUpdate()
    {
        var v = Gm?.Vehicle;
        if (v == null || v.IsDestroyed) return;
        bool bike = v.GetComponent<VehicleCollision>()?.mycar == VehicleCollision.VehicleType.Bike;
        Transform.Position = v.Transform.Position + new Vector3(0, bike ? BikeHeight : Height, 0);
        Transform.LocalScale = Vector3.One * (bike ? BikeScale : 1f);
    }
}
