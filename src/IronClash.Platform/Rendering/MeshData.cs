using System.Numerics;

namespace IronClash.Platform.Rendering;

/// <summary>
/// Triangle mesh kept on the CPU: positions, normals, texture coordinates, vertex colours and indices.
/// The window host uploads it on first draw and again whenever <see cref="Version"/> moves, so code that
/// dents vertices at run time calls <see cref="MarkChanged"/> afterwards. Nothing here touches the GPU.
/// </summary>
public sealed class MeshData
{
    public string Name { get; set; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    public Color[] Colors { get; private set; }
    public int[] Indices { get; private set; }

    /// <summary>Bumped on every change; the renderer compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Axis-aligned bounds in mesh space (recomputed by <see cref="RecalculateBounds"/>).</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>GPU-side state owned by the window host.</summary>
    internal object? NativeHandle;
    internal int UploadedVersion = -1;

    public MeshData(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        Validate();
        RecalculateBounds();
    }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>Tells the renderer the arrays were edited in place (vertex dents, colour changes).</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Replaces the whole geometry.</summary>
    public void SetGeometry(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        Vertices = vertices; Normals = normals; Uvs = uvs; Colors = colors; Indices = indices;
        Validate();
        MarkChanged();
    }

    public void SetColor(Color c)
    {
        Array.Fill(Colors, c);
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min; BoundsMax = max;
    }

    /// <summary>Smooth normals from the triangles (area weighted); for meshes whose shape was changed.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            var l = n[i].Length();
            Normals[i] = l > 1e-12f ? n[i] / l : Vector3.UnitY;
        }
        Version++;
    }

    private void Validate()
    {
        int n = Vertices.Length;
        if (Normals.Length != n || Uvs.Length != n || Colors.Length != n)
            throw new ArgumentException($"mesh {Name}: normals, uvs and colours must match the {n} vertices");
        if (Indices.Length % 3 != 0) throw new ArgumentException($"mesh {Name}: index count {Indices.Length} is not a multiple of 3");
        foreach (var i in Indices)
            if ((uint)i >= (uint)n) throw new ArgumentException($"mesh {Name}: index {i} is outside the {n} vertices");
    }

    public MeshData Clone(string? name = null) =>
        new(name ?? Name, (Vector3[])Vertices.Clone(), (Vector3[])Normals.Clone(), (Vector2[])Uvs.Clone(), (Color[])Colors.Clone(), (int[])Indices.Clone());
}
