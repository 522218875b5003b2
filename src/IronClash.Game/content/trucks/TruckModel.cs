using System.Numerics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Content;

/// <summary>
/// Collects a truck's body geometry into two meshes: the paint (subdivided, so dents read) and the
/// details (glass, chrome, rubber, lamps). Coordinates are the truck's local frame: +X right, +Y up, -Z front.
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

    /// <summary>Parts smaller than this (m) are left out of <see cref="DetailFar"/>.</summary>
    public const float FarSmallest = 0.15f;

    public static readonly Color Glass = new(44, 62, 80);
    public static readonly Color GlassEdge = new(70, 92, 112);
    public static readonly Color Rubber = new(28, 28, 30);
    public static readonly Color Chrome = new(206, 210, 216);
    public static readonly Color Lamp = new(255, 246, 206);
    public static readonly Color TailLamp = new(220, 24, 20);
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
    private void Both(Color color, Matrix4x4 transform, float largest, Action<MeshBuilder, bool> add)
    {
        Detail.Color = color;
        Detail.Transform = transform;
        add(Detail, false);
        Detail.Transform = Matrix4x4.Identity;
        if (largest < FarSmallest) return;
        DetailFar.Color = color;
        DetailFar.Transform = transform;
        add(DetailFar, true);
        DetailFar.Transform = Matrix4x4.Identity;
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
            Box(new Vector3(sx * width * 0.36f, y + 0.04f, z - 0.03f), new Vector3(width * 0.16f, 0.2f, 0.06f), Lamp);
            // Up close the lamp is a round lens in a chrome bezel; from afar the plain block reads the same.
            float lr = MathF.Min(width * 0.07f, 0.095f);
            Disc(new Vector3(sx * width * 0.36f, y + 0.04f, z - 0.06f), -Vector3.UnitZ, lr * 1.2f, 0.02f, Chrome, 12, nearOnly: true);
            Disc(new Vector3(sx * width * 0.36f, y + 0.04f, z - 0.06f), -Vector3.UnitZ, lr, 0.04f, Lamp, 12, nearOnly: true);
            Box(new Vector3(sx * width * 0.36f, y - 0.14f, z - 0.03f), new Vector3(width * 0.1f, 0.07f, 0.05f), Amber);
        }
        Box(new Vector3(0, bumperY, z - 0.1f), new Vector3(width + 0.12f, 0.22f, 0.2f), chromeBumper ? Chrome : Rubber);
    }

    public void Rear(float z, float y, float width, float bumperY)
    {
        foreach (var sx in new[] { -1f, 1f })
            Box(new Vector3(sx * (width * 0.5f - 0.14f), y, z + 0.03f), new Vector3(0.2f, 0.16f, 0.06f), TailLamp);
        Box(new Vector3(0, bumperY, z + 0.08f), new Vector3(width, 0.18f, 0.16f), Rubber);
    }

    /// <summary>A fender flare arching over a wheel: three slanted plates.</summary>
    public void Fender(float x, float wheelY, float z, float radius, float wheelWidth, Color color)
    {
        float w = wheelWidth + 0.12f;
        float top = wheelY + radius + 0.12f;
        PaintBox(new Vector3(x, top, z), new Vector3(w, 0.08f, radius * 1.1f), color);
        foreach (var s in new[] { -1f, 1f })
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s * 0.75f);
            PaintBox(new Vector3(x, top - radius * 0.28f, z + s * radius * 0.78f), new Vector3(w, 0.08f, radius * 0.7f), color, rot);
        }
    }

    /// <summary>Roof lamp bar.</summary>
    public void LightBar(float y, float z, float width, Color housing, Color lamps, int count = 4)
    {
        Box(new Vector3(0, y, z), new Vector3(width, 0.1f, 0.22f), housing);
        for (int i = 0; i < count; i++)
        {
            float x = (i - (count - 1) * 0.5f) * (width / count);
            Box(new Vector3(x, y, z - 0.12f), new Vector3(width / count * 0.7f, 0.12f, 0.04f), lamps);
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
