/*
 * Keeps GPU copies in step with CPU-side textures, meshes and render targets. Each Get reads the
 * object's own NativeHandle and, for textures and meshes, returns it while UploadedVersion equals
 * Version; otherwise it rewrites the copy in place if the size allows, or replaces it. Uses are
 * stamped with a frame counter that EndFrame advances, and EndFrame periodically frees stale
 * textures and meshes. Render targets stay until Dispose. Calls need the thread that owns the
 * window's GL context.
 */
using System.Numerics;
using IronClash.Platform.Logging;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace IronClash.Platform.Rendering;

/// <summary>
/// GPU copies of textures, meshes and render targets, made on first use and refreshed when the CPU side's
/// version moves. Only the window host creates one (inside an open window).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// A class, so the Mesh inside can be changed in place while the MeshData keeps the same
    /// reference. Vertices and Expanded record how the buffers were laid out, which decides whether
    /// they can be reused.
    /// </summary>
    private sealed class MeshHandle
    {
        public Mesh Mesh;
        public int Vertices;
        public bool Expanded;
        public long LastUsed;
    }

    /// <summary>GPU copies unused for this many frames are released (meshes and textures of scenes left behind).</summary>
    public const int ReleaseAfterFrames = 600;

    private long _frame;
    /// <summary>
    /// Frame of each texture's last Get. Meshes carry the same stamp in their handle.
    /// </summary>
    private readonly Dictionary<Texture, long> _textureUse = new();

    private readonly GameLog _log;
    private readonly List<MeshData> _meshes = new();
    // Handles of released meshes, for the next upload: a mesh that comes back into view makes no garbage.
    private readonly Stack<MeshHandle> _freeHandles = new(256);
    private readonly List<Texture> _textures = new();
    private readonly List<RenderTarget> _targets = new();
    private readonly HashSet<string> _reported = new();

    public GpuCache(GameLog log) { _log = log; }

    // ---- textures ----------------------------------------------------------------------------------

    public RTexture Get(Texture texture)
    {
        // Hands back the target's colour texture before any stamping, so a texture that wraps a
        // render target is never tracked or released by EndFrame.
        if (texture.RenderTarget != null) return Get(texture.RenderTarget).Texture;
        _textureUse[texture] = _frame;
        if (texture.NativeHandle is RTexture t && texture.UploadedVersion == texture.Version) return t;
        // New pixels of the same size overwrite the existing GPU texture. Textures without CPU
        // pixels, or with a changed size, fall through to a full reload.
        if (texture.NativeHandle is RTexture old && texture.Pixels != null && old.Width == texture.Width && old.Height == texture.Height)
        {
            fixed (Color* p = texture.Pixels) Raylib.UpdateTexture(old, p);
            // UpdateTexture writes only the base level, so the smaller levels must be rebuilt or
            // distant surfaces would still show the old picture.
            if (texture.Repeat) Raylib.GenTextureMipmaps(ref old);
            // NativeHandle holds a boxed copy of the struct, so the changed local has to be stored
            // back.
            texture.NativeHandle = old;
            texture.UploadedVersion = texture.Version;
            return old;
        }
        if (texture.NativeHandle is RTexture stale) Raylib.UnloadTexture(stale);
        var made = Upload(texture);
        texture.NativeHandle = made;
        texture.UploadedVersion = texture.Version;
        if (!_textures.Contains(texture)) _textures.Add(texture);
        return made;
    }

    private RTexture Upload(Texture texture)
    {
        RTexture tex;
        if (texture.Pixels != null)
        {
            var img = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Blank);
            // GenImageColor allocates four bytes per pixel, matching Color. The copy length comes
            // from Width and Height, so Pixels must hold at least that many entries.
            fixed (Color* p = texture.Pixels)
                Buffer.MemoryCopy(p, img.Data, (long)texture.Width * texture.Height * 4, (long)texture.Width * texture.Height * 4);
            tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        else
        {
            var path = ResolveAsset(texture.FilePath ?? "");
            if (!File.Exists(path))
            {
                Report($"Texture {texture.Name}: file {texture.FilePath} not found; drawing it white");
                var img = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
                tex = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            else tex = Raylib.LoadTexture(path);
        }
        if (texture.Repeat)
        {
            // Mipmaps come first because the world filter samples them.
            Raylib.GenTextureMipmaps(ref tex);
            SetWorldFilter(tex);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        return tex;
    }

    private const int GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlLinear = 0x2601, GlLinearMipmapNearest = 0x2701;

    /// <summary>
    /// Tiled world textures (ground, tread, concrete): bilinear within the nearest mip level. Blending two
    /// levels as well (trilinear) reads twice the texels for a difference nobody sees on these noisy surfaces,
    /// and on software GL it was an eighth of the arena frame's pixel work.
    /// </summary>
    private static void SetWorldFilter(Texture2D tex)
    {
        Rlgl.TextureParameters(tex.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        Rlgl.TextureParameters(tex.Id, GlTextureMagFilter, GlLinear);
    }

    /// <summary>Asset paths are relative to the executable's folder unless absolute.</summary>
    public static string ResolveAsset(string path) =>
        Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);

    // ---- render targets ------------------------------------------------------------------------------

    public RenderTexture2D Get(RenderTarget target)
    {
        // Targets have no version check: the first call fixes the size, and the same handle is
        // returned until Dispose.
        if (target.NativeHandle is RenderTexture2D rt) return rt;
        rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        target.NativeHandle = rt;
        _targets.Add(target);
        return rt;
    }

    // ---- meshes ----------------------------------------------------------------------------------------

    public Mesh Get(MeshData data)
    {
        var h = data.NativeHandle as MeshHandle;
        // Stamped before the version test, so a mesh that needs a refresh also counts as used.
        if (h != null) h.LastUsed = _frame;
        if (h != null && data.UploadedVersion == data.Version) return h.Mesh;
        // Indices are 16-bit. Beyond 65,535 vertices the mesh is unrolled to one vertex per index:
        // 70,000 vertices with 300,000 indices become 300,000 vertices and no index buffer.
        bool expand = data.VertexCount > ushort.MaxValue;
        int vertices = expand ? data.Indices.Length : data.VertexCount;
        if (h != null && h.Vertices == vertices && h.Expanded == expand)
        {
            Fill(ref h.Mesh, data, expand);
            // Buffers 0 to 3 are positions, texture coordinates, normals and colours; the sizes
            // are bytes per vertex: three floats, two floats, three floats, four bytes.
            Raylib.UpdateMeshBuffer(h.Mesh, 0, h.Mesh.Vertices, vertices * 12, 0);
            Raylib.UpdateMeshBuffer(h.Mesh, 1, h.Mesh.TexCoords, vertices * 8, 0);
            Raylib.UpdateMeshBuffer(h.Mesh, 2, h.Mesh.Normals, vertices * 12, 0);
            Raylib.UpdateMeshBuffer(h.Mesh, 3, h.Mesh.Colors, vertices * 4, 0);
            data.UploadedVersion = data.Version;
            return h.Mesh;
        }
        if (h != null) Raylib.UnloadMesh(h.Mesh);
        var mesh = new Mesh(vertices, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        if (!expand) mesh.AllocIndices();
        Fill(ref mesh, data, expand);
        // Dynamic buffers: deformation rewrites vertices while playing.
        Raylib.UploadMesh(ref mesh, true);
        if (h == null)
        {
            h = _freeHandles.Count > 0 ? _freeHandles.Pop() : new MeshHandle();
            // A pooled handle still carries its old stamp, which could get the new mesh released
            // at the next sweep.
            h.LastUsed = _frame;
        }
        h.Mesh = mesh;
        h.Vertices = vertices;
        h.Expanded = expand;
        data.NativeHandle = h;
        data.UploadedVersion = data.Version;
        // A mesh re-uploaded at another size is already listed.
        if (!_meshes.Contains(data)) _meshes.Add(data);
        return mesh;
    }

    /// <summary>
    /// Writes the mesh's CPU-side arrays, which must already be allocated for the chosen layout;
    /// the caller then sends them to the GPU. When expanding, indices 0,1,2,0,2,3 produce six
    /// vertices, with 0 and 2 written twice.
    /// </summary>
    private static void Fill(ref Mesh mesh, MeshData d, bool expand)
    {
        var pos = mesh.VerticesAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var nrm = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<Color>();
        if (expand)
        {
            for (int i = 0; i < d.Indices.Length; i++)
            {
                int k = d.Indices[i];
                pos[i] = d.Vertices[k]; uv[i] = d.Uvs[k]; nrm[i] = d.Normals[k]; col[i] = d.Colors[k];
            }
            return;
        }
        d.Vertices.AsSpan().CopyTo(pos);
        d.Uvs.AsSpan().CopyTo(uv);
        d.Normals.AsSpan().CopyTo(nrm);
        d.Colors.AsSpan().CopyTo(col);
        var idx = mesh.IndicesAs<ushort>();
        // The narrowing loses nothing, as this branch has at most 65,535 vertices.
        for (int i = 0; i < d.Indices.Length; i++) idx[i] = (ushort)d.Indices[i];
    }

    /// <summary>Called once per drawn frame; now and then frees what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        // Sweeps every 120 frames, so release comes 601 to 720 frames after the last use. At frame
        // 720 the cutoff is 120: a stamp of 119 is freed, 120 stays.
        if (_frame % 120 != 0) return;
        long cutoff = _frame - ReleaseAfterFrames;
        // Runs backwards so RemoveAt does not shift entries still to be visited.
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            var m = _meshes[i];
            if (m.NativeHandle is not MeshHandle h || h.LastUsed >= cutoff) continue;
            Raylib.UnloadMesh(h.Mesh);
            // Clears the freed buffer pointers before the handle waits in the pool.
            h.Mesh = default;
            _freeHandles.Push(h);
            m.NativeHandle = null;
            m.UploadedVersion = -1;
            _meshes.RemoveAt(i);
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            var t = _textures[i];
            if (_textureUse.TryGetValue(t, out var used) && used >= cutoff) continue;
            if (t.NativeHandle is RTexture tex) Raylib.UnloadTexture(tex);
            t.NativeHandle = null;
            t.UploadedVersion = -1;
            // The dictionary would otherwise keep the texture object alive.
            _textureUse.Remove(t);
            _textures.RemoveAt(i);
        }
    }

    public int UploadedMeshes => _meshes.Count;
    public int UploadedTextures => _textures.Count;

    public void Report(string line)
    {
        // Add returns false for a line already seen, so a problem met every frame is logged once
        // per cache.
        if (_reported.Add(line)) _log.Warning(line);
    }

    /// <summary>
    /// Must run while the window is still open, since unloading needs its GL context. Handles are
    /// cleared on the CPU objects because those can outlive the cache, and a later cache would
    /// otherwise take freed handles for current ones.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes)
            if (m.NativeHandle is MeshHandle h) { Raylib.UnloadMesh(h.Mesh); m.NativeHandle = null; m.UploadedVersion = -1; }
        foreach (var t in _textures)
            if (t.NativeHandle is RTexture tex) { Raylib.UnloadTexture(tex); t.NativeHandle = null; t.UploadedVersion = -1; }
        foreach (var r in _targets)
            if (r.NativeHandle is RenderTexture2D rt) { Raylib.UnloadRenderTexture(rt); r.NativeHandle = null; }
        _meshes.Clear(); _textures.Clear(); _targets.Clear();
    }
}
