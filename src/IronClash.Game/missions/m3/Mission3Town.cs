using System.Numerics;
using IronClash.Game.Content.Arenas;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Missions;

/// <summary>An axis-aligned rectangle of the town plan (x and z ranges, in metres).</summary>
internal readonly record struct Plot(float X0, float X1, float Z0, float Z1)
{
    public float Width => X1 - X0;
    public float Depth => Z1 - Z0;
    public Vector3 Center(float y = 0) => new((X0 + X1) / 2, y, (Z0 + Z1) / 2);
}

/// <summary>
/// Accumulates static geometry of one material and turns it into as few meshes as the 16-bit index limit
/// allows, each one draw call.
/// </summary>
internal sealed class MeshBatch
{
    private readonly Scene _scene;
    private readonly string _name;
    private readonly Material _material;
    private readonly bool _shadow;
    private int _part;
    public MeshBuilder B = new();

    public MeshBatch(Scene scene, string name, Material material, bool shadow = false)
    {
        _scene = scene; _name = name; _material = material; _shadow = shadow;
    }

    /// <summary>Starts a new mesh when the current one is nearly full; call before adding a piece.</summary>
    public MeshBuilder Room(int vertices = 2000)
    {
        if (B.VertexCount + vertices > 56000) Flush();
        return B;
    }

    public void Flush()
    {
        if (B.VertexCount == 0) return;
        var o = _scene.CreateObject($"{_name} {++_part}");
        var mesh = B.Build(o.Name);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = _material; r.CastShadow = _shadow; });
        B = new MeshBuilder();
    }
}

/// <summary>
/// The town of the delivery mission: streets with lane markings and zebra crossings, raised pavements with
/// kerbs, lamps and trees, and blocks of shops and flats with lit windows. The plan is fixed; the colours,
/// heights and widths of the buildings vary with a seed.
/// </summary>
internal sealed class Mission3Town
{
    public const float Kerb = 0.12f, RoadHalf = 5f, PavementWidth = 4.5f;

    /// <summary>Town limits.</summary>
    public static readonly Plot Limits = new(-66, 96, -112, 96);

    /// <summary>The roads: the main street south to north, the cross street and the delivery street.</summary>
    public static readonly Plot MainStreet = new(-5, 5, -85, 96), CrossStreet = new(-66, 66, -5, 5), DeliveryStreet = new(-5, 96, -85, -75);

    /// <summary>The blocks between the roads: pavement all round, buildings behind it. The market block runs deep enough for a row of its own.</summary>
    public static readonly Plot[] Blocks =
    {
        new(-66, -5, 5, 96), new(5, 96, 5, 96), new(66, 96, -5, 5), new(-66, -5, -96, -5), new(5, 96, -75, -5), new(-5, 96, -112, -85),
    };

    private readonly Scene _scene;
    private readonly ArenaKit _kit;
    private readonly Random _rng = new(303);
    private readonly MeshBatch _buildings, _paving, _paint, _props, _glass;

    public readonly List<SceneObject> Colliders = new();

    /// <summary>Leave the main street's south end open, for a level whose road comes into town from there.</summary>
    public bool OpenSouth;

    public Mission3Town(Scene scene, ArenaKit kit)
    {
        _scene = scene;
        _kit = kit;
        var brick = new Material("TownWalls", Color.White, kit.Concrete) { TextureTiling = new Vector2(1, 1) };
        var paving = new Material("Paving", Color.White, kit.Concrete);
        _buildings = new MeshBatch(scene, "Buildings", brick, shadow: false);
        _paving = new MeshBatch(scene, "Pavements", paving);
        _paint = new MeshBatch(scene, "RoadPaint", new Material("RoadPaint", Color.White));
        _props = new MeshBatch(scene, "StreetProps", new Material("StreetProps", Color.White, kit.Noise) { TextureTiling = new Vector2(0.5f, 0.5f) });
        _glass = new MeshBatch(scene, "Windows", new Material("Windows", Color.White) { EmissionColor = new Color(26, 24, 14) });
    }

    public void Build()
    {
        // Asphalt everywhere; the blocks sit on it as raised slabs.
        _kit.Ground(420, _kit.Noise, new Color(74, 76, 82), 90, "Asphalt");
        foreach (var road in new[] { MainStreet, CrossStreet, DeliveryStreet }) Markings(road);
        foreach (var block in Blocks) Block(block);
        EndWalls();
        _buildings.Flush(); _paving.Flush(); _glass.Flush();
    }

    /// <summary>Closes the meshes of paint and props once the crossings are drawn.</summary>
    public void FlushPaint() { _paint.Flush(); _props.Flush(); }

    // ---- roads ------------------------------------------------------------------------------------------

    private static bool InJunction(float x, float z) =>
        (MathF.Abs(z) < RoadHalf + 0.5f && MathF.Abs(x) < RoadHalf + 0.5f) || (z > -85.5f && z < -74.5f && MathF.Abs(x) < RoadHalf + 0.5f);

    /// <summary>Dashed centre line and edge lines along a road, left out where roads meet.</summary>
    private void Markings(Plot road)
    {
        bool alongZ = road.Depth > road.Width;
        float len = alongZ ? road.Depth : road.Width;
        var white = new Color(236, 236, 228);
        var b = _paint.Room(40000);
        b.Color = white;
        for (float t = 2; t < len - 2; t += 6)
        {
            float x = alongZ ? 0 : road.X0 + t, z = alongZ ? road.Z0 + t : (road.Z0 + road.Z1) / 2;
            if (alongZ) x = (road.X0 + road.X1) / 2;
            if (InJunction(x, z) || InJunction(x + (alongZ ? 0 : 3), z + (alongZ ? 3 : 0))) continue;
            b.AddBox(new Vector3(x + (alongZ ? 0 : 1.5f), 0.012f, z + (alongZ ? 1.5f : 0)), alongZ ? new Vector3(0.18f, 0.02f, 3f) : new Vector3(3f, 0.02f, 0.18f));
        }
    }

    /// <summary>A zebra crossing across a road at <paramref name="at"/>, stripes running along the road's traffic.</summary>
    public void Zebra(Vector3 at, bool acrossX)
    {
        var b = _paint.Room();
        b.Color = new Color(240, 240, 234);
        for (float o = -RoadHalf + 0.6f; o < RoadHalf - 0.3f; o += 1.1f)
            b.AddBox(at + (acrossX ? new Vector3(o, 0.014f, 0) : new Vector3(0, 0.014f, o)), acrossX ? new Vector3(0.55f, 0.02f, 3.2f) : new Vector3(3.2f, 0.02f, 0.55f));
        // Stop lines on both approaches.
        b.AddBox(at + (acrossX ? new Vector3(0, 0.014f, 2.6f) : new Vector3(2.6f, 0.014f, 0)), acrossX ? new Vector3(RoadHalf * 2 - 0.4f, 0.02f, 0.3f) : new Vector3(0.3f, 0.02f, RoadHalf * 2 - 0.4f));
        b.AddBox(at + (acrossX ? new Vector3(0, 0.014f, -2.6f) : new Vector3(-2.6f, 0.014f, 0)), acrossX ? new Vector3(RoadHalf * 2 - 0.4f, 0.02f, 0.3f) : new Vector3(0.3f, 0.02f, RoadHalf * 2 - 0.4f));
        // Striped beacons at the kerbs.
        foreach (float side in new[] { -1f, 1f })
        {
            var post = at + (acrossX ? new Vector3(side * (RoadHalf + 0.5f), Kerb, 2.1f) : new Vector3(2.1f, Kerb, side * (RoadHalf + 0.5f)));
            var p = _props.Room();
            p.Color = new Color(30, 30, 30);
            p.AddBox(post + new Vector3(0, 1.2f, 0), new Vector3(0.1f, 2.4f, 0.1f));
            p.Color = new Color(255, 170, 20);
            p.Transform = Matrix4x4.CreateTranslation(post + new Vector3(0, 2.55f, 0));
            p.AddSphere(0.2f, 6, 10);
            p.Transform = Matrix4x4.Identity;
        }
    }

    // ---- blocks -----------------------------------------------------------------------------------------

    private static readonly Color[] Facades =
    {
        new(196, 120, 92), new(220, 200, 168), new(170, 176, 184), new(232, 214, 180), new(150, 96, 78), new(206, 186, 150),
        new(180, 196, 200), new(236, 226, 210), new(160, 130, 110), new(214, 168, 120),
    };
    private static readonly Color[] Awnings = { new(196, 40, 40), new(30, 110, 60), new(30, 70, 150), new(230, 160, 20), new(120, 40, 110) };

    /// <summary>A raised pavement slab with kerb stones, buildings along every edge that faces a road, and street furniture.</summary>
    private void Block(Plot p)
    {
        // Slab and kerb.
        var slab = _scene.CreateObject("Block", p.Center(Kerb / 2));
        slab.AddComponent<BoxCollider>(c => { c.Size = new Vector3(p.Width, Kerb, p.Depth); c.Friction = 0.8f; });
        var b = _paving.Room(200);
        b.Color = new Color(196, 192, 184);
        b.AddBox(p.Center(Kerb / 2), new Vector3(p.Width, Kerb, p.Depth), 0.25f);
        b.Color = new Color(150, 150, 148);
        b.AddBox(new Vector3((p.X0 + p.X1) / 2, Kerb / 2 + 0.004f, p.Z0 + 0.15f), new Vector3(p.Width, Kerb + 0.01f, 0.3f), 0.5f);
        b.AddBox(new Vector3((p.X0 + p.X1) / 2, Kerb / 2 + 0.004f, p.Z1 - 0.15f), new Vector3(p.Width, Kerb + 0.01f, 0.3f), 0.5f);
        b.AddBox(new Vector3(p.X0 + 0.15f, Kerb / 2 + 0.004f, (p.Z0 + p.Z1) / 2), new Vector3(0.3f, Kerb + 0.01f, p.Depth), 0.5f);
        b.AddBox(new Vector3(p.X1 - 0.15f, Kerb / 2 + 0.004f, (p.Z0 + p.Z1) / 2), new Vector3(0.3f, Kerb + 0.01f, p.Depth), 0.5f);

        // The inner plot behind the pavements: one low filler so no gap shows daylight, buildings round its rim.
        var inner = new Plot(p.X0 + PavementWidth, p.X1 - PavementWidth, p.Z0 + PavementWidth, p.Z1 - PavementWidth);
        if (inner.Width <= 2 || inner.Depth <= 2) return;
        var fill = _buildings.Room(100);
        fill.Color = new Color(120, 116, 110);
        fill.AddBox(inner.Center(Kerb + 3), new Vector3(inner.Width - 0.4f, 6, inner.Depth - 0.4f), 0.1f);
        Collider(inner.Center(Kerb + 3), new Vector3(inner.Width, 6, inner.Depth));

        // Frontages: along x at z0 (faces -Z) and z1 (faces +Z), along z at x0 (faces -X) and x1 (faces +X).
        Frontage(new Vector3(inner.X0, 0, inner.Z0), Vector3.UnitX, -Vector3.UnitZ, inner.Width, MathF.Min(14, inner.Depth / 2));
        Frontage(new Vector3(inner.X1, 0, inner.Z1), -Vector3.UnitX, Vector3.UnitZ, inner.Width, MathF.Min(14, inner.Depth / 2));
        // The rows along z stop short of the corners, which the rows along x already fill.
        float dx = MathF.Min(14, inner.Depth / 2), sideLength = inner.Depth - 2 * dx;
        if (sideLength > 1)
        {
            Frontage(new Vector3(inner.X0, 0, inner.Z1 - dx), -Vector3.UnitZ, -Vector3.UnitX, sideLength, MathF.Min(14, inner.Width / 2));
            Frontage(new Vector3(inner.X1, 0, inner.Z0 + dx), Vector3.UnitZ, Vector3.UnitX, sideLength, MathF.Min(14, inner.Width / 2));
        }

        // Lamps and trees along the kerbs that face a road.
        StreetFurniture(p);
    }

    private void Collider(Vector3 center, Vector3 size)
    {
        var o = _scene.CreateObject("BuildingCollider", center);
        o.AddComponent<BoxCollider>(c => c.Size = size);
        Colliders.Add(o);
    }

    /// <summary>
    /// A row of buildings from <paramref name="start"/> along <paramref name="along"/>, fronts facing
    /// <paramref name="facing"/>, each <paramref name="depth"/> deep.
    /// </summary>
    private void Frontage(Vector3 start, Vector3 along, Vector3 facing, float length, float depth)
    {
        float t = 0;
        while (t < length - 0.5f)
        {
            float w = MathF.Min(length - t, 9 + (float)_rng.NextDouble() * 10);
            if (length - t - w < 6) w = length - t;
            float h = 7 + _rng.Next(0, 6) * 3.2f;
            var centre = start + along * (t + w / 2) - facing * (depth / 2);
            Building(centre, along, facing, w, depth, h);
            t += w;
        }
    }

    private void Building(Vector3 centre, Vector3 along, Vector3 facing, float width, float depth, float height)
    {
        var colour = Facades[_rng.Next(Facades.Length)];
        bool shop = _rng.Next(3) > 0;
        // Box sizes in world axes.
        Vector3 Size(float a, float y, float f) => new(MathF.Abs(along.X) * a + MathF.Abs(facing.X) * f, y, MathF.Abs(along.Z) * a + MathF.Abs(facing.Z) * f);
        var b = _buildings.Room(300);
        b.Color = colour;
        b.AddBox(centre + new Vector3(0, Kerb + height / 2, 0), Size(width - 0.1f, height, depth), 0.2f);
        // Parapet and cornice.
        b.Color = colour.Scale(0.8f);
        b.AddBox(centre + facing * (depth / 2) + new Vector3(0, Kerb + height + 0.3f, 0), Size(width, 0.6f, 0.4f), 0.2f);
        b.AddBox(centre + facing * (depth / 2 + 0.1f) + new Vector3(0, Kerb + 3.4f, 0), Size(width - 0.1f, 0.25f, 0.3f), 0.2f);
        Collider(centre + new Vector3(0, Kerb + height / 2, 0), Size(width, height, depth));

        var front = centre + facing * (depth / 2 + 0.03f);
        var g = _glass.Room(4000);
        // Ground floor: a shop window under a striped awning, or a door and two windows.
        if (shop)
        {
            g.Color = new Color(60, 80, 96);
            g.AddBox(front + new Vector3(0, Kerb + 1.5f, 0), Size(width - 2.2f, 2.2f, 0.06f));
            var awning = Awnings[_rng.Next(Awnings.Length)];
            var a = _props.Room(600);
            int stripes = Math.Max(3, (int)(width - 2));
            float sw = (width - 1.6f) / stripes;
            for (int s = 0; s < stripes; s++)
            {
                a.Color = s % 2 == 0 ? awning : new Color(240, 236, 226);
                var at = front - along * ((width - 1.6f) / 2 - sw * (s + 0.5f)) + facing * 0.6f + new Vector3(0, Kerb + 3.0f, 0);
                a.Transform = Matrix4x4.CreateRotationX(0) * Matrix4x4.CreateTranslation(at);
                a.AddBox(Vector3.Zero, Size(sw, 0.12f, 1.3f));
                a.Transform = Matrix4x4.Identity;
            }
        }
        else
        {
            g.Color = new Color(70, 48, 34);
            g.AddBox(front + new Vector3(0, Kerb + 1.1f, 0), Size(1.3f, 2.2f, 0.06f));
            g.Color = new Color(70, 96, 112);
            g.AddBox(front + along * (width / 4) + new Vector3(0, Kerb + 1.6f, 0), Size(1.4f, 1.3f, 0.06f));
            g.AddBox(front - along * (width / 4) + new Vector3(0, Kerb + 1.6f, 0), Size(1.4f, 1.3f, 0.06f));
        }
        // Upper floors: a grid of windows, some lit.
        int cols = Math.Max(1, (int)((width - 1) / 2.6f));
        float step = (width - 1) / cols;
        for (float y = 4.6f; y + 1.6f < height; y += 3.2f)
            for (int c = 0; c < cols; c++)
            {
                bool lit = _rng.Next(5) == 0;
                g.Color = lit ? new Color(250, 226, 150) : new Color((byte)(58 + _rng.Next(20)), (byte)(78 + _rng.Next(20)), (byte)(96 + _rng.Next(24)));
                var at = front - along * ((width - 1) / 2 - step * (c + 0.5f)) + new Vector3(0, Kerb + y + 0.8f, 0);
                g.AddBox(at, Size(1.2f, 1.5f, 0.06f));
                g.Color = colour.Scale(0.7f);
                g.AddBox(at + new Vector3(0, -0.82f, 0) + facing * 0.04f, Size(1.4f, 0.14f, 0.12f));
            }
    }

    /// <summary>Lamps and trees every so often along each edge of a block that meets a road.</summary>
    private void StreetFurniture(Plot p)
    {
        var edges = new (Vector3 A, Vector3 B, Vector3 Out)[]
        {
            (new(p.X0, Kerb, p.Z0), new(p.X1, Kerb, p.Z0), -Vector3.UnitZ),
            (new(p.X0, Kerb, p.Z1), new(p.X1, Kerb, p.Z1), Vector3.UnitZ),
            (new(p.X0, Kerb, p.Z0), new(p.X0, Kerb, p.Z1), -Vector3.UnitX),
            (new(p.X1, Kerb, p.Z0), new(p.X1, Kerb, p.Z1), Vector3.UnitX),
        };
        foreach (var (a, bEnd, outward) in edges)
        {
            var probe = (a + bEnd) / 2 + outward * 2;
            if (!OnRoad(probe.X, probe.Z)) continue;
            var dir = Vector3.Normalize(bEnd - a);
            float len = Vector3.Distance(a, bEnd);
            int n = 0;
            for (float t = 6; t < len - 6; t += 11, n++)
            {
                var spot = a + dir * t - outward * 0.7f;
                if (NearCrossing(spot)) continue;
                if (n % 2 == 0) Lamp(spot, outward);
                else Tree(spot - outward * 0.2f);
            }
        }
    }

    public static bool OnRoad(float x, float z)
    {
        foreach (var r in new[] { MainStreet, CrossStreet, DeliveryStreet })
            if (x > r.X0 && x < r.X1 && z > r.Z0 && z < r.Z1) return true;
        return false;
    }

    /// <summary>Crossing spots, where the kerb stays clear of lamps and trees.</summary>
    public readonly List<Vector3> Crossings = new();

    private bool NearCrossing(Vector3 at)
    {
        foreach (var c in Crossings) if (new Vector2(c.X - at.X, c.Z - at.Z).Length() < 9) return true;
        return false;
    }

    private void Lamp(Vector3 at, Vector3 outward)
    {
        var b = _props.Room(400);
        b.Color = new Color(46, 50, 54);
        b.Transform = Matrix4x4.CreateTranslation(at + new Vector3(0, 2.6f, 0));
        b.AddCylinder(0.07f, 0.09f, 5.2f, 8, true);
        b.Transform = Matrix4x4.Identity;
        b.AddBox(at + outward * 0.6f + new Vector3(0, 5.15f, 0), new Vector3(MathF.Abs(outward.X) * 1.3f + 0.12f, 0.1f, MathF.Abs(outward.Z) * 1.3f + 0.12f));
        var g = _glass.Room();
        g.Color = new Color(255, 240, 190);
        g.AddBox(at + outward * 1.15f + new Vector3(0, 5.02f, 0), new Vector3(0.42f, 0.12f, 0.42f));
    }

    private void Tree(Vector3 at)
    {
        var b = _props.Room(600);
        b.Color = new Color(60, 60, 58);
        b.AddBox(at + new Vector3(0, 0.05f, 0), new Vector3(1.3f, 0.1f, 1.3f));
        b.Color = new Color(96, 70, 46);
        b.Transform = Matrix4x4.CreateTranslation(at + new Vector3(0, 1.4f, 0));
        b.AddCylinder(0.12f, 0.16f, 2.8f, 8, false);
        float s = 1.4f + (float)_rng.NextDouble() * 0.6f;
        b.Color = new Color((byte)(60 + _rng.Next(30)), (byte)(120 + _rng.Next(40)), (byte)(50 + _rng.Next(20)));
        b.Transform = Matrix4x4.CreateScale(1f, 1.15f, 1f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 3.3f + s * 0.5f, 0));
        b.AddSphere(s, 6, 9);
        b.Color = b.Color.Scale(0.85f);
        b.Transform = Matrix4x4.CreateTranslation(at + new Vector3(0.6f, 3.0f + s * 0.4f, 0.3f));
        b.AddSphere(s * 0.7f, 5, 8);
        b.Transform = Matrix4x4.Identity;
    }

    /// <summary>Buildings across the ends of the roads that run out of town, so no street opens onto nothing.</summary>
    private void EndWalls()
    {
        if (!OpenSouth) Building(new Vector3(0, 0, 103), Vector3.UnitX, -Vector3.UnitZ, 12, 14, 16);
        Building(new Vector3(103, 0, -80), -Vector3.UnitZ, -Vector3.UnitX, 12, 14, 13);
        Building(new Vector3(-73, 0, 0), Vector3.UnitZ, Vector3.UnitX, 12, 14, 19);
        var slab = _paving.Room();
        slab.Color = new Color(196, 192, 184);
        if (!OpenSouth) slab.AddBox(new Vector3(0, Kerb / 2, 103), new Vector3(12, Kerb, 14), 0.25f);
        slab.AddBox(new Vector3(103, Kerb / 2, -80), new Vector3(14, Kerb, 12), 0.25f);
        slab.AddBox(new Vector3(-73, Kerb / 2, 0), new Vector3(14, Kerb, 12), 0.25f);
    }
}
