using System.Numerics;

namespace IronClash.Platform.Rendering;

/// <summary>One piece of a merged mesh: its geometry, where it sits, and an optional colour that replaces its own.</summary>
public readonly record struct MeshPart(MeshData Mesh, Matrix4x4 Transform, Color? Color = null);

/// <summary>
/// Builds meshes in code. Primitives are added through the current <see cref="Transform"/> and
/// <see cref="Color"/>, so a truck or a barrier is a sequence of parts placed by matrices and then one
/// <see cref="Build"/>: one mesh, one draw call. Triangles wind counter-clockwise seen from outside.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    /// <summary>Applied to every vertex added from now on.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;
    public Color Color { get; set; } = Color.White;

    public int VertexCount => _v.Count;

    public MeshData Build(string name) =>
        new(name, _v.ToArray(), _n.ToArray(), _uv.ToArray(), _c.ToArray(), _i.ToArray());

    // ---- low level ---------------------------------------------------------------------------------

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, Color);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _v.Add(Vector3.Transform(position, Transform));
        var n = Vector3.TransformNormal(normal, NormalMatrix());
        var l = n.Length();
        _n.Add(l > 1e-12f ? n / l : Vector3.UnitY);
        _uv.Add(uv);
        _c.Add(color);
        return _v.Count - 1;
    }

    private Matrix4x4 _normalSource = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;

    private Matrix4x4 NormalMatrix()
    {
        if (Transform == _normalSource) return _normalMatrix;
        _normalSource = Transform;
        // Normals follow the inverse transpose, so non-uniform scale keeps them perpendicular.
        _normalMatrix = Matrix4x4.Invert(Transform, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        return _normalMatrix;
    }

    public void AddTriangle(int a, int b, int c) { _i.Add(a); _i.Add(b); _i.Add(c); }

    /// <summary>A quad from four corners counter-clockwise seen from the side <paramref name="normal"/> points to.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 uvMin, Vector2 uvMax)
    {
        int a = AddVertex(p0, normal, new Vector2(uvMin.X, uvMax.Y));
        int b = AddVertex(p1, normal, new Vector2(uvMax.X, uvMax.Y));
        int c = AddVertex(p2, normal, new Vector2(uvMax.X, uvMin.Y));
        int d = AddVertex(p3, normal, new Vector2(uvMin.X, uvMin.Y));
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A face rectangle: centre, outward normal n, axes u and v with u × v = n.</summary>
    private void AddFace(Vector3 center, Vector3 n, Vector3 u, Vector3 v, Vector2 uvMax)
    {
        AddQuad(center - u - v, center + u - v, center + u + v, center - u + v, n, Vector2.Zero, uvMax);
    }

    // ---- primitives --------------------------------------------------------------------------------

    /// <summary>Box centred on <paramref name="center"/>; <paramref name="uvPerUnit"/> above 0 tiles the texture by size.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, float uvPerUnit = 0) => AddBox(center, size, uvPerUnit, bottom: true);

    /// <summary>A box; without its <paramref name="bottom"/> face where that sits against something and is never seen.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, float uvPerUnit, bool bottom)
    {
        var h = size * 0.5f;
        Vector2 Uv(float a, float b) => uvPerUnit > 0 ? new Vector2(a * uvPerUnit, b * uvPerUnit) : Vector2.One;
        AddFace(center + new Vector3(h.X, 0, 0), Vector3.UnitX, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), Uv(size.Z, size.Y));
        AddFace(center - new Vector3(h.X, 0, 0), -Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Uv(size.Z, size.Y));
        AddFace(center + new Vector3(0, h.Y, 0), Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), Uv(size.X, size.Z));
        if (bottom) AddFace(center - new Vector3(0, h.Y, 0), -Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Uv(size.X, size.Z));
        AddFace(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Uv(size.X, size.Y));
        AddFace(center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), Uv(size.X, size.Y));
        return this;
    }

    /// <summary>Cylinder along Y centred on the origin (of the current transform), with caps.</summary>
    public MeshBuilder AddCylinder(float radius, float height, int segments = 24, bool caps = true) =>
        AddCylinder(radius, radius, height, segments, caps);

    /// <summary>Cylinder or truncated cone along Y; <paramref name="topRadius"/> 0 makes a cone.</summary>
    public MeshBuilder AddCylinder(float bottomRadius, float topRadius, float height, int segments, bool caps) =>
        AddCylinder(bottomRadius, topRadius, height, segments, caps, caps);

    /// <summary>As above, with each cap chosen: a ring seen only from above needs no underside.</summary>
    public MeshBuilder AddCylinder(float bottomRadius, float topRadius, float height, int segments, bool topCap, bool bottomCap)
    {
        segments = Math.Max(3, segments);
        float hy = height * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int start = _v.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            float x = MathF.Cos(a), z = -MathF.Sin(a);
            var n = Vector3.Normalize(new Vector3(x, slope, z));
            AddVertex(new Vector3(x * bottomRadius, -hy, z * bottomRadius), n, new Vector2(s / (float)segments, 1));
            AddVertex(new Vector3(x * topRadius, hy, z * topRadius), n, new Vector2(s / (float)segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int b0 = start + s * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            AddTriangle(b0, b1, t1);
            AddTriangle(b0, t1, t0);
        }
        if (topCap && topRadius > 0) AddDisc(hy, topRadius, segments, true);
        if (bottomCap && bottomRadius > 0) AddDisc(-hy, bottomRadius, segments, false);
        return this;
    }

    private void AddDisc(float y, float radius, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = _v.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            float x = MathF.Cos(a), z = -MathF.Sin(a);
            AddVertex(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int s = 0; s < segments; s++)
        {
            // Angle grows counter-clockwise seen from +Y.
            if (up) AddTriangle(center, first + s, first + s + 1);
            else AddTriangle(center, first + s + 1, first + s);
        }
    }

    /// <summary>UV sphere centred on the origin.</summary>
    public MeshBuilder AddSphere(float radius, int rings = 12, int segments = 24)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        int start = _v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = r / (float)rings * MathF.PI;
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Cos(a) * ring, y, -MathF.Sin(a) * ring);
                AddVertex(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, b = a + stride, c = b + 1, d = a + 1;
                if (r != 0) AddTriangle(a, b, d);
                if (r != rings - 1) AddTriangle(d, b, c);
            }
        return this;
    }

    /// <summary>Flat plane in XZ facing +Y, centred on the origin; the texture repeats <paramref name="tiles"/> times.</summary>
    public MeshBuilder AddPlane(float width, float depth, Vector2 tiles, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        int start = _v.Count;
        for (int z = 0; z <= subdivisions; z++)
            for (int x = 0; x <= subdivisions; x++)
            {
                float fx = x / (float)subdivisions, fz = z / (float)subdivisions;
                AddVertex(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth), Vector3.UnitY, new Vector2(fx * tiles.X, fz * tiles.Y));
            }
        int stride = subdivisions + 1;
        for (int z = 0; z < subdivisions; z++)
            for (int x = 0; x < subdivisions; x++)
            {
                int a = start + z * stride + x, b = a + 1, c = a + stride, d = c + 1;
                AddTriangle(a, c, d);
                AddTriangle(a, d, b);
            }
        return this;
    }

    /// <summary>
    /// A ramp: footprint size.X by size.Z, rising from nothing at +Z (the back) to size.Y at -Z (the front).
    /// Bounds are centred on the origin.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 size)
    {
        var h = size * 0.5f;
        var bl = new Vector3(-h.X, -h.Y, h.Z); var br = new Vector3(h.X, -h.Y, h.Z);
        var fl = new Vector3(-h.X, -h.Y, -h.Z); var fr = new Vector3(h.X, -h.Y, -h.Z);
        var tl = new Vector3(-h.X, h.Y, -h.Z); var tr = new Vector3(h.X, h.Y, -h.Z);
        // Bottom, front wall, slope.
        AddQuad(fl, fr, br, bl, -Vector3.UnitY, Vector2.Zero, Vector2.One);
        AddQuad(fr, fl, tl, tr, -Vector3.UnitZ, Vector2.Zero, Vector2.One);
        var slopeN = Vector3.Normalize(new Vector3(0, size.Z, size.Y));
        AddQuad(bl, br, tr, tl, slopeN, Vector2.Zero, new Vector2(1, MathF.Max(1, size.Z / MathF.Max(size.X, 1e-3f))));
        // Sides.
        int a = AddVertex(bl, -Vector3.UnitX, new Vector2(1, 1)), b = AddVertex(tl, -Vector3.UnitX, new Vector2(0, 0)), c = AddVertex(fl, -Vector3.UnitX, new Vector2(0, 1));
        AddTriangle(a, b, c);
        a = AddVertex(br, Vector3.UnitX, new Vector2(0, 1)); b = AddVertex(fr, Vector3.UnitX, new Vector2(1, 1)); c = AddVertex(tr, Vector3.UnitX, new Vector2(1, 0));
        AddTriangle(a, b, c);
        return this;
    }

    /// <summary>
    /// A heavy off-road wheel, axle along X: a tyre, chunky tread lugs in a chevron pattern and a rim
    /// showing on both sides. <paramref name="rimColor"/> colours the hub; <paramref name="hubBolts"/> off leaves out
    /// the caps and bolts (for a wheel only ever seen from afar).
    /// </summary>
    /// <param name="rimSegments">Sides of the rim (default half the tyre's, at least 8).</param>
    /// <param name="lugUndersides">False leaves out each lug's face against the tyre, which nobody sees.</param>
    public MeshBuilder AddWheel(float radius, float width, Color tyreColor, Color rimColor, int lugs = 14, float treadDepth = -1, int segments = 24, bool hubBolts = true,
        int rimSegments = 0, bool lugUndersides = true)
    {
        if (treadDepth < 0) treadDepth = radius * 0.09f;
        var outer = Transform;
        var saveColor = Color;
        var axleToX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);

        Color = tyreColor;
        Transform = axleToX * outer;
        AddCylinder(radius - treadDepth, width, segments);

        // Lugs: short boxes on the tyre surface, alternately shifted left and right.
        float lugLength = MathF.Tau * radius / lugs * 0.5f;
        for (int k = 0; k < lugs; k++)
        {
            float a = k / (float)lugs * MathF.Tau;
            float side = (k & 1) == 0 ? 1f : -1f;
            var place = Matrix4x4.CreateTranslation(side * width * 0.12f, radius - treadDepth * 0.5f, 0) * Matrix4x4.CreateRotationX(a);
            Transform = place * outer;
            AddBox(Vector3.Zero, new Vector3(width * 0.72f, treadDepth * 1.05f, lugLength), 0, lugUndersides);
        }

        Color = rimColor;
        Transform = axleToX * outer;
        AddCylinder(radius * 0.55f, width * 1.04f, rimSegments > 0 ? rimSegments : Math.Max(8, segments / 2));
        // Hub caps stand out a little so the spin reads.
        for (int sideSign = -1; hubBolts && sideSign <= 1; sideSign += 2)
        {
            Transform = Matrix4x4.CreateTranslation(0, sideSign * width * 0.53f, 0) * axleToX * outer;
            AddCylinder(radius * 0.2f, width * 0.06f, 6);
            for (int bolt = 0; bolt < 4; bolt++)
            {
                float a = bolt / 4f * MathF.Tau;
                Transform = Matrix4x4.CreateTranslation(MathF.Cos(a) * radius * 0.38f, sideSign * width * 0.53f, MathF.Sin(a) * radius * 0.38f) * axleToX * outer;
                AddBox(Vector3.Zero, new Vector3(radius * 0.08f, width * 0.06f, radius * 0.08f));
            }
        }

        Transform = outer;
        Color = saveColor;
        return this;
    }

    /// <summary>Appends a mesh through the current transform; with a colour, it replaces the mesh's own.</summary>
    public MeshBuilder Append(MeshData mesh, Color? color = null)
    {
        int start = _v.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
            AddVertex(mesh.Vertices[i], mesh.Normals[i], mesh.Uvs[i], color ?? mesh.Colors[i]);
        foreach (var idx in mesh.Indices) _i.Add(start + idx);
        return this;
    }

    // ---- one-call shapes ---------------------------------------------------------------------------

    public static MeshData Box(Vector3 size, Color? color = null, float uvPerUnit = 0) =>
        new MeshBuilder { Color = color ?? Color.White }.AddBox(Vector3.Zero, size, uvPerUnit).Build("Box");

    public static MeshData Cube(float size = 1f) => Box(new Vector3(size));

    public static MeshData Cylinder(float radius, float height, int segments = 24, Color? color = null) =>
        new MeshBuilder { Color = color ?? Color.White }.AddCylinder(radius, height, segments).Build("Cylinder");

    public static MeshData Sphere(float radius, int rings = 12, int segments = 24, Color? color = null) =>
        new MeshBuilder { Color = color ?? Color.White }.AddSphere(radius, rings, segments).Build("Sphere");

    public static MeshData Plane(float width, float depth, Vector2 tiles, int subdivisions = 1, Color? color = null) =>
        new MeshBuilder { Color = color ?? Color.White }.AddPlane(width, depth, tiles, subdivisions).Build("Plane");

    public static MeshData Wedge(Vector3 size, Color? color = null) =>
        new MeshBuilder { Color = color ?? Color.White }.AddWedge(size).Build("Wedge");

    public static MeshData Wheel(float radius, float width, Color tyre, Color rim, int lugs = 14) =>
        new MeshBuilder().AddWheel(radius, width, tyre, rim, lugs).Build("Wheel");

    /// <summary>Several parts as one mesh (one draw call), each placed by its transform.</summary>
    public static MeshData Merge(string name, IEnumerable<MeshPart> parts)
    {
        var b = new MeshBuilder();
        foreach (var p in parts)
        {
            b.Transform = p.Transform;
            b.Append(p.Mesh, p.Color);
        }
        return b.Build(name);
    }
}
