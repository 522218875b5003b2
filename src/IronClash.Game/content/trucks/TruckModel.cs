using System.Numerics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Content;

/// <summary>
/// Collects a truck's body geometry: the paint (subdivided, so dents read), the details (glass, chrome,
/// rubber, arches), the lamps (drawn unlit, so they shine in sun and shade alike) and the soft halos in front
/// of the head- and tail lamps. Coordinates are the truck's local frame: +X right, +Y up, -Z front.
/// </summary>
internal sealed class TruckModel
{
    public readonly MeshBuilder Paint = new();
    public readonly MeshBuilder Detail = new();
    /// <summary>
    /// The details as seen from across the arena: round parts with half the sides, and no part whose largest
    /// side is under <see cref="FarSmallest"/> (handles, bolts, thin trim). Not dented: dents live on the paint.
    /// </summary>
    public readonly MeshBuilder DetailFar = new();

    /// <summary>Lenses of the head- and tail lamps, light bars and beacons; <see cref="LampsFar"/> is their far level.</summary>
    public readonly MeshBuilder Lamps = new();
    public readonly MeshBuilder LampsFar = new();
    /// <summary>Flat halos facing out of the head- and tail lamps, drawn added to what is behind them: seen from
    /// the lamp's side they glow, edge-on and from behind they are not there.</summary>
    public readonly MeshBuilder Glow = new();

    /// <summary>Parts smaller than this (m) are left out of <see cref="DetailFar"/>.</summary>
    public const float FarSmallest = 0.15f;

    public static readonly Color Glass = new(44, 62, 80);
    public static readonly Color GlassEdge = new(70, 92, 112);
    public static readonly Color Rubber = new(28, 28, 30);
    public static readonly Color Chrome = new(206, 210, 216);
    public static readonly Color Lamp = new(255, 246, 206);
    public static readonly Color TailLamp = new(255, 36, 26);
    public static readonly Color LampHalo = new(255, 236, 190, 150);
    public static readonly Color TailHalo = new(255, 40, 24, 130);
    /// <summary>The dark housing round a round headlamp up close.</summary>
    public static readonly Color LampHousing = new(40, 40, 44);
    public static readonly Color Amber = new(255, 150, 20);
    public static readonly Color Steel = new(96, 98, 104);

    /// <summary>The colour of the door roundels the cabs wear; none when unset.</summary>
    public Color? Livery;

    /// <summary>Cells per metre on painted faces; dents need vertices to move.</summary>
    public float Density = 2.5f;

    public void PaintBox(Vector3 center, Vector3 size, Color color) => SubdividedBox(Paint, center, size, color, Density);

    public void Box(Vector3 center, Vector3 size, Color color) =>
        Both(color, Matrix4x4.Identity, MathF.Max(size.X, MathF.Max(size.Y, size.Z)), (b, _) => b.AddBox(center, size));

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Quaternion rotation) =>
        Both(color, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), MathF.Max(size.X, MathF.Max(size.Y, size.Z)),
            (b, _) => b.AddBox(Vector3.Zero, size));

    /// <summary>
    /// A round plate standing <paramref name="proud"/> off a surface at <paramref name="at"/>, facing along
    /// <paramref name="outward"/> (+X, -X or -Z): only its face and rim, the back lies on the body.
    /// </summary>
    public void Disc(Vector3 at, Vector3 outward, float radius, float proud, Color color, int segments = 12, bool nearOnly = false)
    {
        var rot = FromTo(Vector3.UnitY, outward);
        var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at + outward * (proud * 0.5f));
        Both(color, m, nearOnly ? 0 : radius * 2,
            (b, far) => b.AddCylinder(radius, radius, proud, far ? Math.Max(6, segments / 2) : segments, topCap: true, bottomCap: false));
    }

    /// <summary>Adds a detail part to both levels (the far one only when it is big enough to see there).</summary>
    private void Both(Color color, Matrix4x4 transform, float largest, Action<MeshBuilder, bool> add) =>
        Both(Detail, DetailFar, color, transform, largest, add);

    private static void Both(MeshBuilder near, MeshBuilder far, Color color, Matrix4x4 transform, float largest, Action<MeshBuilder, bool> add)
    {
        near.Color = color;
        near.Transform = transform;
        add(near, false);
        near.Transform = Matrix4x4.Identity;
        if (largest < FarSmallest) return;
        far.Color = color;
        far.Transform = transform;
        add(far, true);
        far.Transform = Matrix4x4.Identity;
    }

    /// <summary>A lit lamp: a box in the lamps' meshes (both levels when it is big enough).</summary>
    public void LampBox(Vector3 center, Vector3 size, Color color) =>
        Both(Lamps, LampsFar, color, Matrix4x4.Identity, MathF.Max(size.X, MathF.Max(size.Y, size.Z)), (b, _) => b.AddBox(center, size));

    /// <summary>A lit beacon: an upright cylinder in the lamps' meshes.</summary>
    public void LampCylinder(Vector3 center, float radius, float height, Color color, int segments = 12) =>
        Both(Lamps, LampsFar, color, Matrix4x4.CreateTranslation(center), MathF.Max(height, radius * 2),
            (b, far) => b.AddCylinder(radius, height, far ? Math.Max(6, segments / 2) : segments));

    /// <summary>
    /// A halo of <paramref name="size"/> metres standing just off a lamp at <paramref name="at"/>, facing along
    /// <paramref name="outward"/> (-Z for a headlamp, +Z for a tail lamp). The colour's alpha is its strength.
    /// </summary>
    public void Halo(Vector3 at, Vector3 outward, float size, Color color)
    {
        var rot = FromTo(Vector3.UnitY, outward);
        var h = size * 0.5f;
        var right = Vector3.Transform(Vector3.UnitX, rot) * h;
        var up = Vector3.Transform(-Vector3.UnitZ, rot) * h;
        var c = at + outward * 0.02f;
        Glow.Color = color;
        Quad(Glow, c - right - up, c + right - up, c + right + up, c - right + up, outward);
    }

    public void PaintBox(Vector3 center, Vector3 size, Color color, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center);
        Paint.Transform = m;
        SubdividedBox(Paint, Vector3.Zero, size, color, Density);
        Paint.Transform = Matrix4x4.Identity;
    }

    /// <summary>A round bar from <paramref name="a"/> to <paramref name="b"/> (roll cages, bull bars, exhausts).</summary>
    public void Tube(Vector3 a, Vector3 b, float radius, Color color, int segments = 8)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var dir = d / len;
        var rot = FromTo(Vector3.UnitY, dir);
        Both(color, Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((a + b) * 0.5f), MathF.Max(len, radius * 2),
            (m, far) => m.AddCylinder(radius, len, far ? Math.Max(4, segments / 2) : segments));
    }

    /// <summary>A vertical cylinder (tanks, beacons, stacks).</summary>
    public void Cylinder(Vector3 center, float radius, float height, Color color, Quaternion? rotation = null, int segments = 14)
    {
        Both(color, Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center), MathF.Max(height, radius * 2),
            (m, far) => m.AddCylinder(radius, height, far ? Math.Max(6, segments / 2) : segments));
    }

    /// <summary>
    /// A cab: painted lower shell, a glass band with pillars all round and a painted roof.
    /// <paramref name="front"/> is the cab's front face z (the more negative one), <paramref name="back"/> its rear face.
    /// </summary>
    public void Cab(float front, float back, float bottom, float lowerHeight, float glassHeight, float width, Color paint, Color roof, float roofThickness = 0.12f)
    {
        float depth = back - front;
        float cz = (front + back) * 0.5f;
        PaintBox(new Vector3(0, bottom + lowerHeight * 0.5f, cz), new Vector3(width, lowerHeight, depth), paint);
        float gy = bottom + lowerHeight + glassHeight * 0.5f;
        // Windscreen leans back a little; the glass volume sits just inside the pillars.
        Box(new Vector3(0, gy, cz + 0.04f), new Vector3(width - 0.1f, glassHeight, depth - 0.16f), Glass);
        float p = 0.1f;
        foreach (var sx in new[] { -1f, 1f })
        foreach (var z in new[] { front + 0.1f, back - 0.06f })
            PaintBox(new Vector3(sx * (width * 0.5f - p * 0.5f), gy, z), new Vector3(p, glassHeight, p), roof);
        // Door line and mirror.
        Box(new Vector3(0, gy - glassHeight * 0.5f - 0.02f, cz), new Vector3(width + 0.02f, 0.05f, depth - 0.1f), Rubber);
        foreach (var sx in new[] { -1f, 1f })
        {
            Box(new Vector3(sx * (width * 0.5f + 0.16f), gy - 0.05f, front + 0.2f), new Vector3(0.06f, 0.28f, 0.16f), Rubber);
            Tube(new Vector3(sx * width * 0.5f, gy - 0.12f, front + 0.2f), new Vector3(sx * (width * 0.5f + 0.14f), gy - 0.1f, front + 0.2f), 0.02f, Rubber);
            // Door handle.
            Box(new Vector3(sx * (width * 0.5f + 0.01f), bottom + lowerHeight * 0.7f, cz + 0.1f), new Vector3(0.03f, 0.04f, 0.18f), Chrome);
            // The team roundel on the door: a white ring round the livery colour.
            if (Livery is { } livery && lowerHeight >= 0.5f)
            {
                float r = MathF.Min(lowerHeight * 0.32f, depth * 0.2f);
                var at = new Vector3(sx * width * 0.5f, bottom + lowerHeight * 0.45f, cz - 0.05f);
                var outward = new Vector3(sx, 0, 0);
                Disc(at, outward, r, 0.02f, new Color(236, 236, 230), 14);
                Disc(at, outward, r * 0.7f, 0.035f, livery, 14);
            }
        }
        PaintBevel(new Vector3(0, bottom + lowerHeight + glassHeight + roofThickness * 0.5f, cz), new Vector3(width, roofThickness, depth), roof, roofThickness * 0.8f);
    }

    /// <summary>Headlamps, grille and bumper on a front face at z = <paramref name="z"/>.</summary>
    public void Front(float z, float y, float width, Color grille, bool chromeBumper, float bumperY)
    {
        Box(new Vector3(0, y, z - 0.02f), new Vector3(width * 0.5f, 0.42f, 0.05f), grille);
        for (int i = -2; i <= 2; i++) Box(new Vector3(i * width * 0.09f, y, z - 0.05f), new Vector3(0.04f, 0.38f, 0.03f), Steel);
        foreach (var sx in new[] { -1f, 1f })
        {
            // Up close the lamp is a round lens in a chrome bezel on a dark housing; from afar a plain lit block.
            var lamp = new Vector3(sx * width * 0.36f, y + 0.04f, z - 0.03f);
            var housing = new Vector3(width * 0.16f, 0.2f, 0.06f);
            Detail.Color = LampHousing;
            Detail.AddBox(lamp, housing);
            LampsFar.Color = Lamp;
            LampsFar.AddBox(lamp, housing);
            float lr = MathF.Min(width * 0.07f, 0.095f);
            var lens = new Vector3(lamp.X, lamp.Y, z - 0.06f);
            Disc(lens, -Vector3.UnitZ, lr * 1.2f, 0.02f, Chrome, 12, nearOnly: true);
            var rot = FromTo(Vector3.UnitY, -Vector3.UnitZ);
            Lamps.Color = Lamp;
            Lamps.Transform = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(lens - Vector3.UnitZ * 0.02f);
            Lamps.AddCylinder(lr, lr, 0.04f, 12, topCap: true, bottomCap: false);
            Lamps.Transform = Matrix4x4.Identity;
            Halo(lens - Vector3.UnitZ * 0.04f, -Vector3.UnitZ, 0.75f, LampHalo);
            Box(new Vector3(sx * width * 0.36f, y - 0.14f, z - 0.03f), new Vector3(width * 0.1f, 0.07f, 0.05f), Amber);
        }
        Box(new Vector3(0, bumperY, z - 0.1f), new Vector3(width + 0.12f, 0.22f, 0.2f), chromeBumper ? Chrome : Rubber);
    }

    public void Rear(float z, float y, float width, float bumperY)
    {
        foreach (var sx in new[] { -1f, 1f })
        {
            var lamp = new Vector3(sx * (width * 0.5f - 0.14f), y, z + 0.03f);
            // A dark rim round the lens, so a red lamp still shows on red paint.
            Box(lamp - Vector3.UnitZ * 0.01f, new Vector3(0.26f, 0.22f, 0.05f), Rubber);
            LampBox(lamp, new Vector3(0.2f, 0.16f, 0.06f), TailLamp);
            Halo(lamp + Vector3.UnitZ * 0.03f, Vector3.UnitZ, 0.55f, TailHalo);
        }
        Box(new Vector3(0, bumperY, z + 0.08f), new Vector3(width, 0.18f, 0.16f), Rubber);
    }

    /// <summary>The dark inside of a wheel arch, where the well is in shadow.</summary>
    public static readonly Color Liner = new(22, 22, 24);

    /// <summary>
    /// A wheel arch over the wheel at (<paramref name="x"/>, <paramref name="wheelY"/>, <paramref name="z"/>): a flare
    /// curving round the tyre from <paramref name="front"/> radians ahead of straight up to <paramref name="back"/>
    /// behind it, painted outside, dark underneath so the well reads as a hollow, and up close a rubber lip rolled
    /// round its outer edge. Far off it keeps its curve with half the steps and loses the lip.
    /// </summary>
    public void Arch(float x, float wheelY, float z, float radius, float wheelWidth, Color color, float front, float back)
    {
        float w = wheelWidth + 0.14f;
        float ri = radius + 0.1f, ro = ri + 0.07f;
        var centre = new Vector3(x, wheelY, z);
        ArchBand(Detail, centre, ri, ro, w, front, back, 10, color, Liner);
        ArchBand(DetailFar, centre, ri, ro, w, front, back, 5, color, Liner);
        float side = x < 0 ? -1f : 1f;
        ArchBand(Detail, centre + new Vector3(side * (w * 0.5f - 0.025f), 0, 0), ri - 0.025f, ro + 0.03f, 0.07f, front, back, 10, Rubber, Rubber);
    }

    /// <summary>
    /// A curved band of rectangular section round the X axis through <paramref name="c"/>: radius <paramref name="r0"/>
    /// to <paramref name="r1"/>, <paramref name="width"/> across, from angle -<paramref name="back"/> to <paramref name="front"/>
    /// (0 straight up, positive towards -Z), in <paramref name="segments"/> steps. The outer face is shaded smooth along the curve.
    /// </summary>
    private static void ArchBand(MeshBuilder b, Vector3 c, float r0, float r1, float width, float front, float back, int segments, Color outside, Color underside)
    {
        var dir = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = -back + (front + back) * i / segments;
            dir[i] = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
        }
        var hx = new Vector3(width * 0.5f, 0, 0);
        b.Color = outside;
        Strip(b, dir, i => c + hx + dir[i] * r1, i => c - hx + dir[i] * r1, i => dir[i]);
        Strip(b, dir, i => c + hx + dir[i] * r0, i => c + hx + dir[i] * r1, _ => Vector3.UnitX);
        Strip(b, dir, i => c - hx + dir[i] * r1, i => c - hx + dir[i] * r0, _ => -Vector3.UnitX);
        b.Color = underside;
        Strip(b, dir, i => c - hx + dir[i] * r0, i => c + hx + dir[i] * r0, i => -dir[i]);
        // The two cut ends, each facing on round the curve.
        b.Color = outside;
        foreach (var (i, sign) in new[] { (0, -1f), (segments, 1f) })
        {
            var d = dir[i];
            var outward = new Vector3(0, d.Z, -d.Y) * sign;
            Quad(b, c - hx + d * r0, c + hx + d * r0, c + hx + d * r1, c - hx + d * r1, outward);
        }
    }

    /// <summary>
    /// Quads between two rails of points along the band (<paramref name="railA"/>, <paramref name="railB"/>), the
    /// vertices shared along the rails so a curved face shades smooth; wound to face along the normals.
    /// </summary>
    private static void Strip(MeshBuilder b, Vector3[] dir, Func<int, Vector3> railA, Func<int, Vector3> railB, Func<int, Vector3> normal)
    {
        int n = dir.Length;
        int start = b.VertexCount;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)(n - 1);
            b.AddVertex(railA(i), normal(i), new Vector2(u, 0));
            b.AddVertex(railB(i), normal(i), new Vector2(u, 1));
        }
        for (int i = 0; i < n - 1; i++)
        {
            int a0 = start + i * 2, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
            var facing = Vector3.Dot(Vector3.Cross(railA(i + 1) - railA(i), railB(i) - railA(i)), normal(i));
            if (facing > 0) { b.AddTriangle(a0, a1, b1); b.AddTriangle(a0, b1, b0); }
            else { b.AddTriangle(a0, b1, a1); b.AddTriangle(a0, b0, b1); }
        }
    }

    /// <summary>One flat quad p0-p1-p2-p3 (round its edge either way), wound to face along <paramref name="n"/>.</summary>
    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
    {
        int i0 = b.AddVertex(p0, n, new Vector2(0, 1)), i1 = b.AddVertex(p1, n, new Vector2(1, 1));
        int i2 = b.AddVertex(p2, n, new Vector2(1, 0)), i3 = b.AddVertex(p3, n, new Vector2(0, 0));
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p3 - p0), n) > 0) { b.AddTriangle(i0, i1, i2); b.AddTriangle(i0, i2, i3); }
        else { b.AddTriangle(i0, i2, i1); b.AddTriangle(i0, i3, i2); }
    }

    /// <summary>Roof lamp bar.</summary>
    public void LightBar(float y, float z, float width, Color housing, Color lamps, int count = 4)
    {
        Box(new Vector3(0, y, z), new Vector3(width, 0.1f, 0.22f), housing);
        for (int i = 0; i < count; i++)
        {
            float x = (i - (count - 1) * 0.5f) * (width / count);
            LampBox(new Vector3(x, y, z - 0.12f), new Vector3(width / count * 0.7f, 0.12f, 0.04f), lamps);
        }
    }

    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>
    /// A painted box whose four top edges are cut back by <paramref name="bevel"/> at 45 degrees, so roofs,
    /// bonnets and bodies catch the light along a rounded-off edge instead of ending in a knife line. The
    /// cuts meet in mitres at the corners, so it is closed without corner pieces.
    /// </summary>
    public void PaintBevel(Vector3 center, Vector3 size, Color color, float bevel)
    {
        var h = size * 0.5f;
        bevel = MathF.Min(bevel, MathF.Min(MathF.Min(h.X, h.Z) * 0.8f, size.Y * 0.8f));
        var b = Paint;
        int nx = Math.Clamp((int)MathF.Ceiling(size.X * Density), 1, 16);
        int nz = Math.Clamp((int)MathF.Ceiling(size.Z * Density), 1, 16);
        int ny = Math.Clamp((int)MathF.Ceiling((size.Y - bevel) * Density), 1, 16);
        b.Color = color;
        float sideMid = (-h.Y + h.Y - bevel) * 0.5f, sideHalf = (size.Y - bevel) * 0.5f;
        // The four sides, up to where the cut starts, and the bottom.
        Face(b, center + new Vector3(h.X, sideMid, 0), Vector3.UnitX, new Vector3(0, 0, -h.Z), new Vector3(0, sideHalf, 0), nz, ny);
        Face(b, center + new Vector3(-h.X, sideMid, 0), -Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, sideHalf, 0), nz, ny);
        Face(b, center + new Vector3(0, sideMid, h.Z), Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, sideHalf, 0), nx, ny);
        Face(b, center + new Vector3(0, sideMid, -h.Z), -Vector3.UnitZ, new Vector3(-h.X, 0, 0), new Vector3(0, sideHalf, 0), nx, ny);
        Face(b, center - new Vector3(0, h.Y, 0), -Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), nx, nz);
        // The top, inset by the cut.
        Face(b, center + new Vector3(0, h.Y, 0), Vector3.UnitY, new Vector3(h.X - bevel, 0, 0), new Vector3(0, 0, -(h.Z - bevel)), nx, nz);
        // The four cuts: each from a side's top edge up to the top's edge, one cell deep.
        float y0 = h.Y - bevel, y1 = h.Y, ix = h.X - bevel, iz = h.Z - bevel;
        Trapezoid(b, center, new(h.X, y0, h.Z), new(h.X, y0, -h.Z), new(ix, y1, -iz), new(ix, y1, iz), Vector3.Normalize(new Vector3(1, 1, 0)), nz);
        Trapezoid(b, center, new(-h.X, y0, -h.Z), new(-h.X, y0, h.Z), new(-ix, y1, iz), new(-ix, y1, -iz), Vector3.Normalize(new Vector3(-1, 1, 0)), nz);
        Trapezoid(b, center, new(-h.X, y0, h.Z), new(h.X, y0, h.Z), new(ix, y1, iz), new(-ix, y1, iz), Vector3.Normalize(new Vector3(0, 1, 1)), nx);
        Trapezoid(b, center, new(h.X, y0, -h.Z), new(-h.X, y0, -h.Z), new(-ix, y1, -iz), new(ix, y1, -iz), Vector3.Normalize(new Vector3(0, 1, -1)), nx);
    }

    /// <summary>A strip from edge a-b (below) to edge d-c (above), cut into <paramref name="cells"/> along its length.</summary>
    private static void Trapezoid(MeshBuilder b, Vector3 o, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector3 n, int cells)
    {
        int start = b.VertexCount;
        for (int i = 0; i <= cells; i++)
        {
            float t = i / (float)cells;
            b.AddVertex(o + Vector3.Lerp(a, bb, t), n, new Vector2(t, 1));
            b.AddVertex(o + Vector3.Lerp(d, c, t), n, new Vector2(t, 0));
        }
        for (int i = 0; i < cells; i++)
        {
            int lo = start + i * 2, hi = lo + 1, lo2 = lo + 2, hi2 = lo + 3;
            b.AddTriangle(lo, lo2, hi2);
            b.AddTriangle(lo, hi2, hi);
        }
    }

    /// <summary>A box whose faces are grids of cells about 1/<paramref name="density"/> m wide, so dents bend it smoothly.</summary>
    public static void SubdividedBox(MeshBuilder b, Vector3 center, Vector3 size, Color color, float density)
    {
        var h = size * 0.5f;
        int nx = Math.Clamp((int)MathF.Ceiling(size.X * density), 1, 16);
        int ny = Math.Clamp((int)MathF.Ceiling(size.Y * density), 1, 16);
        int nz = Math.Clamp((int)MathF.Ceiling(size.Z * density), 1, 16);
        b.Color = color;
        Face(b, center + new Vector3(h.X, 0, 0), Vector3.UnitX, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), nz, ny);
        Face(b, center - new Vector3(h.X, 0, 0), -Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), nz, ny);
        Face(b, center + new Vector3(0, h.Y, 0), Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), nx, nz);
        Face(b, center - new Vector3(0, h.Y, 0), -Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), nx, nz);
        Face(b, center + new Vector3(0, 0, h.Z), Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), nx, ny);
        Face(b, center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), nx, ny);
    }

    private static void Face(MeshBuilder b, Vector3 c, Vector3 n, Vector3 u, Vector3 v, int nu, int nv)
    {
        int start = b.VertexCount;
        for (int j = 0; j <= nv; j++)
        for (int i = 0; i <= nu; i++)
        {
            float fu = i / (float)nu * 2f - 1f, fv = j / (float)nv * 2f - 1f;
            b.AddVertex(c + u * fu + v * fv, n, new Vector2(i / (float)nu, 1f - j / (float)nv));
        }
        int row = nu + 1;
        for (int j = 0; j < nv; j++)
        for (int i = 0; i < nu; i++)
        {
            int a = start + j * row + i, bb = a + 1, cc = a + row + 1, d = a + row;
            b.AddTriangle(a, bb, cc);
            b.AddTriangle(a, cc, d);
        }
    }
}
