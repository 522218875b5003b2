using System.Numerics;
using IronClash.Platform.Logging;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace IronClash.Platform.Rendering;

/// <summary>Parts of the picture, for measuring what each costs.</summary>
[Flags]
public enum RenderPasses
{
    None = 0,
    Opaque = 1,
    Sky = 2,
    Shadows = 4,
    Transparent = 8,
    Particles = 16,
    Gui = 32,
    All = Opaque | Sky | Shadows | Transparent | Particles | Gui,
}

/// <summary>
/// The 3D pass. Per camera, in depth order with render-target cameras first: clear, sky dome, opaque
/// meshes through the lit shader, blob shadows, transparent meshes far to near, then particles as
/// camera-facing quads, and for screen cameras the lens flares. Everything is read from the <see cref="RenderWorld"/>; nothing is allocated per frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>The passes drawn; measuring turns some off to see what each costs.</summary>
    public RenderPasses Passes { get; set; } = RenderPasses.All;

    /// <summary>Percentage of the window's width and height the screen cameras draw at (see <see cref="RenderScale"/>).</summary>
    public int ScalePercent { get; set; } = 100;

    /// <summary>
    /// Hand the opaque pass to the GL in parts. A software rasteriser bins a whole frame on this thread before its
    /// worker threads draw any of it; given a part at a time they draw one while the next is binned.
    /// </summary>
    public bool OverlapRasteriser { get; set; }

    /// <summary>Triangles of opaque meshes in one part handed over early (see <see cref="OverlapRasteriser"/>).</summary>
    public const int OverlapTriangles = 8000;

    private RenderTexture2D _scaled;
    private bool _hasScaled;

    private readonly GpuCache _gpu;
    private readonly GameLog _log;
    private readonly LitShader _lit;
    /// <summary>A lit shader and the library material that carries it, with the game material whose values it holds.</summary>
    private sealed class Surface
    {
        public LitShader Lit = null!;
        public Raylib_cs.Material Material;
        public Material? Last;
    }
    /// <summary>Transparent meshes (and every mesh when lit per pixel).</summary>
    private readonly Surface _blended;
    /// <summary>Opaque meshes: the packed shader where it compiled, else the same as <see cref="_blended"/>.</summary>
    private readonly Surface _solid;
    /// <summary>Raylib's own shader (texture times colour), for the sky: software GL runs both sides of the lit
    /// shader's unlit branch for every pixel, and the sky is a third of the screen.</summary>
    private Raylib_cs.Material _plain;
    private readonly MeshData _skyDome;
    private Texture _skyTexture;
    /// <summary>The direction to the sun the sky picture was painted for.</summary>
    private Vector3 _skySun;
    private readonly Material _skyMaterial;
    private readonly Texture _blob;
    private readonly Texture _puff;
    private readonly Texture _glow;
    private readonly List<Camera> _cameraOrder = new(8);
    private readonly List<(float Key, MeshRenderer R)> _transparent = new(64);
    private readonly List<(float Key, MeshRenderer R)> _opaque = new(256);
    /// <summary>Opaque meshes bigger than this (bounding radius, m) are drawn after the others.</summary>
    private const float BackdropRadius = 30f;
    private const float BackdropKey = 1e6f;
    private Vector3 _viewPos;
    private Vector3 _camRight, _camUp, _camForward;
    private Matrix4x4 _viewProj;

    /// <summary>Draw calls and culled renderers in the last frame (for the frame-time log and tuning).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Triangles submitted in the last frame by mesh draws.</summary>
    public int Triangles { get; private set; }
    public int Culled { get; private set; }

    private static readonly Comparison<Camera> CameraOrder = static (a, b) =>
    {
        int t = (a.TargetTexture == null ? 1 : 0).CompareTo(b.TargetTexture == null ? 1 : 0);
        return t != 0 ? t : a.Depth.CompareTo(b.Depth);
    };
    private static readonly Comparison<(float Key, MeshRenderer R)> FarFirst = static (a, b) => b.Key.CompareTo(a.Key);
    private static readonly Comparison<(float Key, MeshRenderer R)> NearFirst = static (a, b) => a.Key.CompareTo(b.Key);

    public SceneRenderer(GpuCache gpu, GameLog log, bool perPixelLighting = false)
    {
        _gpu = gpu;
        _log = log;
        _lit = LitShader.Load(perPixelLighting);
        if (!_lit.Valid) log.Warning("Lit shader failed to compile; drawing unlit colours");
        _blended = new Surface { Lit = _lit, Material = Raylib.LoadMaterialDefault() };
        if (_lit.Valid) _blended.Material.Shader = _lit.Shader;
        var packed = perPixelLighting || !_lit.Valid ? null : LitShader.LoadOpaque();
        if (packed is { Valid: true })
        {
            _solid = new Surface { Lit = packed, Material = Raylib.LoadMaterialDefault() };
            _solid.Material.Shader = packed.Shader;
        }
        else
        {
            if (packed != null) log.Warning("Packed lit shader failed to compile; opaque meshes use the full one");
            _solid = _blended;
        }
        _plain = Raylib.LoadMaterialDefault();
        _skyDome = SkyDome(8, 32);
        _skySun = -DefaultSunDirection;
        _skyTexture = ProceduralTextures.DomeSky(SkyWidth, SkyHeight, _skySun);
        _skyMaterial = new Material("Sky", Color.White, _skyTexture) { Unlit = true, Fog = false };
        _blob = ProceduralTextures.SoftCircle(64, 0.3f);
        _puff = ProceduralTextures.Puff(64);
        _glow = ProceduralTextures.SoftCircle(32, 0.2f);
    }

    public void Render(RenderWorld world, int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        Triangles = 0;
        Culled = 0;
        _cameraOrder.Clear();
        _cameraOrder.AddRange(world.Cameras);
        _cameraOrder.Sort(CameraOrder);
        bool screenDrawn = false;
        // Screen cameras draw into a smaller picture first when the scale is below full, then it is stretched.
        int sw = screenWidth, sh = screenHeight;
        bool scaled = ScalePercent < 100 && screenWidth > 0 && screenHeight > 0;
        if (scaled)
        {
            sw = Math.Max(1, screenWidth * ScalePercent / 100);
            sh = Math.Max(1, screenHeight * ScalePercent / 100);
            EnsureScaled(sw, sh);
        }
        foreach (var cam in _cameraOrder)
        {
            if (cam.TargetTexture != null)
            {
                var rt = _gpu.Get(cam.TargetTexture);
                Raylib.BeginTextureMode(rt);
                RenderCamera(world, cam, cam.TargetTexture.Width, cam.TargetTexture.Height);
                Raylib.EndTextureMode();
                cam.TargetTexture.FramesRendered++;
            }
            else if (scaled)
            {
                Raylib.BeginTextureMode(_scaled);
                RenderCamera(world, cam, sw, sh);
                Raylib.EndTextureMode();
                screenDrawn = true;
            }
            else
            {
                RenderCamera(world, cam, screenWidth, screenHeight);
                screenDrawn = true;
            }
        }
        if (!screenDrawn) Raylib.ClearBackground(new RColor(24, 26, 30, 255));
        else if (scaled)
        {
            // Render textures are stored bottom-up: the source rectangle's negative height turns it the right way.
            Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, RColor.White);
            Rlgl.DrawRenderBatchActive();
        }
    }

    private void EnsureScaled(int width, int height)
    {
        if (_hasScaled && _scaled.Texture.Width == width && _scaled.Texture.Height == height) return;
        if (_hasScaled) Raylib.UnloadRenderTexture(_scaled);
        _scaled = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        _hasScaled = true;
    }

    private void RenderCamera(RenderWorld world, Camera cam, int width, int height)
    {
        var px = cam.PixelRect(new Vector2(width, height));
        int vx = (int)px.X, vy = (int)px.Y, vw = Math.Max(1, (int)px.Width), vh = Math.Max(1, (int)px.Height);
        bool partial = vx != 0 || vy != 0 || vw != width || vh != height;
        if (partial)
        {
            Raylib.BeginScissorMode(vx, vy, vw, vh);
            Rlgl.Viewport(vx, height - vy - vh, vw, vh);
        }
        Raylib.ClearBackground(ToR(cam.ClearColor));

        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        _camForward = Vector3.Transform(-Vector3.UnitZ, rot);
        _camUp = Vector3.Transform(Vector3.UnitY, rot);
        _camRight = Vector3.Transform(Vector3.UnitX, rot);
        _viewPos = pos;
        float aspect = vw / (float)vh;
        var rcam = new Camera3D(pos, pos + _camForward, _camUp, cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Raylib.BeginMode3D(rcam);
        // Raylib's own near and far are fixed; the camera's are put in place here.
        var proj = cam.Orthographic
            ? Raymath.MatrixOrtho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, cam.NearClip, cam.FarClip)
            : Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, aspect, cam.NearClip, cam.FarClip);
        Rlgl.SetMatrixProjection(proj);
        _viewProj = cam.ViewMatrix * cam.ProjectionMatrix(aspect);
        ViewVolume.Planes(_viewProj, _planes);

        SetFrameUniforms(world, cam, _blended.Lit);
        if (_solid != _blended) SetFrameUniforms(world, cam, _solid.Lit);
        _blended.Last = null;
        _solid.Last = null;


        // Opaque first; transparent ones wait to be drawn far to near.
        _transparent.Clear();
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible || r.Mesh == null || !cam.DrawsLayer(r.Object.Layer)) continue;
            var m = r.Transform.LocalToWorld;
            if (!InView(r.Mesh, m, out float depth, out float radius)) { Culled++; continue; }
            var mat = r.Material;
            if (mat != null && mat.Blend != BlendMode.Opaque)
            {
                if ((Passes & RenderPasses.Transparent) != 0) _transparent.Add((Vector3.DistanceSquared(pos, m.Translation), r));
                continue;
            }
            // Near to far, so the depth test spares the pixel shader everything hidden; big backdrops
            // (ground, stands) whose centre says little about their pixels go after the rest.
            if ((Passes & RenderPasses.Opaque) != 0) _opaque.Add((radius > BackdropRadius ? BackdropKey + depth : depth - radius, r));
        }
        if (_opaque.Count > 0)
        {
            _opaque.Sort(NearFirst);
            int part = 0;
            for (int i = 0; i < _opaque.Count; i++)
            {
                var r = _opaque[i].R;
                var mesh = MeshFor(r);
                DrawMesh(mesh, r.Material, r.Transform.LocalToWorld, _solid);
                part += mesh.TriangleCount;
                if (part >= OverlapTriangles) { HandOver(); part = 0; }
            }
            HandOver();
            _opaque.Clear();
        }

        // The sky goes after the opaque meshes so the depth test skips every pixel they already cover
        // (on software GL that is a third of the frame).
        if (cam.Sky && (Passes & RenderPasses.Sky) != 0) DrawSky(world, cam);
        if ((Passes & RenderPasses.Shadows) != 0) DrawShadows(world, cam);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarFirst);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, r) in _transparent)
            {
                Raylib.BeginBlendMode(r.Material!.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                DrawMesh(MeshFor(r), r.Material, r.Transform.LocalToWorld);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }

        if ((Passes & RenderPasses.Particles) != 0) DrawParticles(world, cam);

        Raylib.EndMode3D();
        if (partial)
        {
            Raylib.EndScissorMode();
            Rlgl.Viewport(0, 0, width, height);
        }

        if (cam.TargetTexture == null && world.Flares.Count > 0)
        {
            if (partial) Raylib.BeginScissorMode(vx, vy, vw, vh);
            DrawFlares(world, cam, width, height);
            if (partial) Raylib.EndScissorMode();
        }
    }

    // ---- lens flares -------------------------------------------------------------------------------

    /// <summary>Screen-space flares over the camera's picture: glow and streaks on the light, ghosts toward the centre.</summary>
    private void DrawFlares(RenderWorld world, Camera cam, int width, int height)
    {
        var surface = new Vector2(width, height);
        var rect = cam.PixelRect(surface);
        var centre = rect.Center;
        var glow = _gpu.Get(_glow);
        var src = new Rectangle(0, 0, glow.Width, glow.Height);
        bool begun = false;
        var flares = world.Flares;
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (f.Brightness <= 0 || !cam.DrawsLayer(f.Object.Layer)) continue;
            var sp = cam.WorldToScreenPoint(f.Transform.Position, surface);
            if (sp.Z <= cam.NearClip || sp.Z > f.MaxDistance) continue;
            float size = rect.Height * 0.1f * f.Brightness;
            // Fade as the light nears the edge of the picture, and with distance.
            float inside = MathF.Min(MathF.Min(sp.X - rect.X, rect.XMax - sp.X), MathF.Min(sp.Y - rect.Y, rect.YMax - sp.Y));
            float fade = Math.Clamp(inside / (rect.Height * 0.06f), 0f, 1f) * Math.Clamp(1.2f - sp.Z / f.MaxDistance, 0f, 1f);
            if (fade <= 0.01f) continue;
            if (!begun) { begun = true; Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive); }
            var p = new Vector2(sp.X, sp.Y);
            var c = f.Color;
            Glow(glow, src, p, new Vector2(size * 1.2f), c, fade * 0.5f);
            Glow(glow, src, p, new Vector2(size * 0.45f), Color.White, fade);
            Glow(glow, src, p, new Vector2(size * 5f, size * 0.1f), c, fade * 0.9f);
            Glow(glow, src, p, new Vector2(size * 0.08f, size * 1.8f), c, fade * 0.5f);
            // Ghosts along the line from the light through the centre of the picture.
            var axis = centre - p;
            Glow(glow, src, p + axis * 0.55f, new Vector2(size * 0.3f), c, fade * 0.35f);
            Glow(glow, src, p + axis * 1.25f, new Vector2(size * 0.55f), new Color(150, 200, 255), fade * 0.25f);
            Glow(glow, src, p + axis * 1.7f, new Vector2(size * 0.22f), new Color(255, 170, 120), fade * 0.35f);
        }
        if (begun) Raylib.EndBlendMode();
    }

    private static void Glow(Texture2D tex, Rectangle src, Vector2 at, Vector2 size, Color c, float alpha)
    {
        var dest = new Rectangle(at.X - size.X / 2, at.Y - size.Y / 2, size.X, size.Y);
        Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, new RColor(c.R, c.G, c.B, (byte)(Math.Clamp(alpha, 0f, 1f) * c.A)));
    }

    // ---- meshes ------------------------------------------------------------------------------------

    private void SetFrameUniforms(RenderWorld world, Camera cam, LitShader lit)
    {
        if (!lit.Valid) return;
        var sun = world.Sun;
        var dir = sun?.Direction ?? new Vector3(-0.4f, -1f, -0.3f);
        // Normalised here once rather than in every pixel.
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : -Vector3.UnitY;
        var lc = sun != null ? Rgb(sun.Color) * sun.Intensity : new Vector3(1f, 0.96f, 0.9f);
        var amb = sun != null ? Rgb(sun.AmbientColor) : new Vector3(0.36f, 0.39f, 0.46f);
        var s = lit.Shader;
        Raylib.SetShaderValue(s, lit.LightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, lit.LightColor, lc, ShaderUniformDataType.Vec3);
        // Sky light from above is a touch bluer and brighter than light bounced off the ground.
        Raylib.SetShaderValue(s, lit.AmbientSky, amb * new Vector3(1.0f, 1.04f, 1.12f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, lit.AmbientGround, amb * new Vector3(0.78f, 0.72f, 0.66f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, lit.ViewPos, _viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, lit.FogColor, Rgb(cam.FogColor), ShaderUniformDataType.Vec3);
        var range = cam.FogEnabled ? new Vector2(cam.FogStart, cam.FogEnd) : new Vector2(1e9f, 2e9f);
        Raylib.SetShaderValue(s, lit.FogRange, range, ShaderUniformDataType.Vec2);
    }

    /// <summary>The renderer's mesh, or one of its plainer ones when it stands far enough from the camera.</summary>
    private MeshData MeshFor(MeshRenderer r)
    {
        if (r.FarMesh == null && r.FarthestMesh == null) return r.Mesh!;
        float d2 = Vector3.DistanceSquared(_viewPos, r.Transform.LocalToWorld.Translation);
        if (r.FarthestMesh != null && d2 > r.FarthestDistance * r.FarthestDistance) return r.FarthestMesh;
        return r.FarMesh != null && d2 > r.FarDistance * r.FarDistance ? r.FarMesh : r.Mesh!;
    }

    private void DrawMesh(MeshData data, Material? mat, Matrix4x4 world) => DrawMesh(data, mat, world, _blended);

    /// <summary>What was drawn so far goes to the GL's workers now (see <see cref="OverlapRasteriser"/>).</summary>
    private void HandOver()
    {
        if (!OverlapRasteriser) return;
        Rlgl.DrawRenderBatchActive();
        IronClash.Platform.Hosting.GlInfo.Flush();
    }

    private void DrawMesh(MeshData data, Material? mat, Matrix4x4 world, Surface surface)
    {
        var mesh = _gpu.Get(data);
        var tex = mat?.Texture;
        ref var material = ref surface.Material;
        material.Maps[0].Texture = tex != null ? _gpu.Get(tex) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[0].Color = ToR(mat?.Color ?? Color.White);
        var lit = surface.Lit;
        if (lit.Valid && !ReferenceEquals(mat, surface.Last))
        {
            surface.Last = mat;
            var s = lit.Shader;
            var tt = mat != null ? new Vector4(mat.TextureTiling, mat.TextureOffset.X, mat.TextureOffset.Y) : new Vector4(1, 1, 0, 0);
            Raylib.SetShaderValue(s, lit.TexTransform, tt, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, lit.Emission, mat != null ? Rgb(mat.EmissionColor) : Vector3.Zero, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, lit.Unlit, mat != null && mat.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, lit.UseFog, mat == null || mat.Fog ? 1 : 0, ShaderUniformDataType.Int);
        }
        bool twoSided = mat?.DoubleSided ?? false;
        if (twoSided) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
        if (twoSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Triangles += data.TriangleCount;
    }

    private const int SkyWidth = 1024, SkyHeight = 256;
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    private void DrawSky(RenderWorld world, Camera cam)
    {
        // The sun is painted into the sky where the scene's light comes from; a scene whose light points
        // elsewhere gets its sky painted again (once: arenas do not move their sun).
        var toSun = -(world.Sun?.Direction ?? DefaultSunDirection);
        if (Vector3.Dot(toSun, _skySun) < 0.9986f)
        {
            _skySun = toSun;
            _skyTexture = ProceduralTextures.DomeSky(SkyWidth, SkyHeight, toSun);
            _skyMaterial.Texture = _skyTexture;
        }
        float radius = MathF.Min(cam.FarClip * 0.8f, 600f);
        _skyMaterial.Color = Color.White;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var dome = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(_viewPos);
        if (_lit.Valid)
        {
            // The same picture as the lit shader gives an unlit, unfogged material; the tiling lives in the dome's UVs.
            _plain.Maps[0].Texture = _gpu.Get(_skyTexture);
            _plain.Maps[0].Color = ToR(_skyMaterial.Color);
            Raylib.DrawMesh(_gpu.Get(_skyDome), _plain, Matrix4x4.Transpose(dome));
            DrawCalls++;
            Triangles += _skyDome.TriangleCount;
        }
        else DrawMesh(_skyDome, _skyMaterial, dome);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Lowest the dome reaches below the horizon (radians): enough to meet the arena's walls and stands.</summary>
    private const float SkySkirt = 0.3f;

    /// <summary>
    /// The sky: the upper half of a unit sphere, the gradient's top at the zenith and its horizon row at the
    /// horizon, and a short skirt of horizon colour below it. Below the skirt the ground and the stands are
    /// always in front, so a whole sphere only made the rasteriser cover pixels the depth test then threw away.
    /// </summary>
    internal static MeshData SkyDome(int rings, int segments)
    {
        int rows = rings + 2, stride = segments + 1;
        var v = new Vector3[rows * stride];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        var c = new Color[v.Length];
        for (int r = 0; r < rows; r++)
        {
            float phi = r <= rings ? r / (float)rings * MathF.PI / 2 : MathF.PI / 2 + SkySkirt;
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int sIdx = 0; sIdx <= segments; sIdx++)
            {
                float a = sIdx / (float)segments * MathF.Tau;
                int i = r * stride + sIdx;
                v[i] = new Vector3(MathF.Cos(a) * ring, y, -MathF.Sin(a) * ring);
                n[i] = v[i];
                uv[i] = new Vector2(sIdx / (float)segments, MathF.Min(1f, r / (float)rings));
                c[i] = Color.White;
            }
        }
        var idx = new List<int>(rows * segments * 6);
        for (int r = 0; r < rows - 1; r++)
            for (int sIdx = 0; sIdx < segments; sIdx++)
            {
                int a = r * stride + sIdx, b = a + stride, cc = b + 1, d = a + 1;
                if (r != 0) { idx.Add(a); idx.Add(b); idx.Add(d); }
                idx.Add(d); idx.Add(b); idx.Add(cc);
            }
        return new MeshData("SkyDome", v, n, uv, c, idx.ToArray());
    }

    /// <summary>The view's sides and far end, from <see cref="_viewProj"/>.</summary>
    private readonly Vector4[] _planes = new Vector4[ViewVolume.PlaneCount];

    /// <summary>
    /// Bounding sphere against the view: drawn unless wholly outside a side or the far plane. Also gives the
    /// sphere's distance along the view and its radius.
    /// </summary>
    private bool InView(MeshData mesh, Matrix4x4 world, out float d, out float r)
    {
        var c = Vector3.Transform(mesh.BoundsCenter, world);
        var half = mesh.BoundsSize * 0.5f;
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        r = half.Length() * scale;
        var toC = c - _viewPos;
        d = Vector3.Dot(toC, _camForward);
        if (d < -r) return false;
        return ViewVolume.MaySee(_planes, c, r);
    }

    // ---- shadows -----------------------------------------------------------------------------------

    private void DrawShadows(RenderWorld world, Camera cam)
    {
        var list = world.Renderers;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.CastShadow || !r.Visible || r.Mesh == null || !cam.DrawsLayer(r.Object.Layer)) continue;
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(_gpu.Get(_blob).Id);
                Rlgl.Begin(DrawMode.Quads);
            }
            var m = r.Transform.LocalToWorld;
            var center = Vector3.Transform(r.Mesh.BoundsCenter, m);
            float ground = world.GroundProbe?.Invoke(center) ?? world.GroundHeight;
            if (r.ShadowPoints is { Length: >= 3 } pts)
            {
                OutlineShadow(world, pts, m, ground);
                continue;
            }
            var half = r.Mesh.BoundsSize * 0.5f * r.ShadowScale;
            // Footprint axes: the object's right and forward flattened onto the ground.
            var ax = new Vector3(m.M11, 0, m.M13) * half.X;
            var az = new Vector3(m.M31, 0, m.M33) * half.Z;
            float lowest = center.Y - MathF.Abs(half.Y * new Vector3(m.M21, m.M22, m.M23).Length());
            float height = MathF.Max(0, lowest - ground);
            float size = MathF.Max(0.5f, MathF.Max(ax.Length(), az.Length()));
            float fade = Math.Clamp(1f - height / (size * 3f + 1f), 0f, 1f);
            if (fade <= 0.01f) continue;
            float grow = 1f + height * 0.15f;
            ax *= grow; az *= grow;
            var c = new Vector3(center.X, ground + 0.03f, center.Z);
            byte a = (byte)(world.ShadowStrength * fade * 255f);
            Rlgl.Color4ub(0, 0, 0, a);
            Quad(c - ax - az, c + ax - az, c + ax + az, c - ax + az);
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private Vector2[] _castPoints = new Vector2[64];
    private Vector2[] _hull = new Vector2[65];

    /// <summary>
    /// The object's outline points cast along the sun onto the ground, filled as one convex polygon with a
    /// soft rim fading out round it (the blob texture's solid centre under every vertex, the colour's alpha
    /// doing the fade). Fades and spreads with height as the blob does.
    /// </summary>
    private void OutlineShadow(RenderWorld world, Vector3[] points, Matrix4x4 m, float ground)
    {
        var sun = world.Sun?.Direction ?? new Vector3(-0.4f, -1f, -0.3f);
        // A low sun would stretch the shadow across the arena: cap its length at about one and a half heights.
        if (sun.Y > -0.55f) sun = Vector3.Normalize(new Vector3(sun.X, 0, sun.Z) * (0.835f / MathF.Max(1e-4f, new Vector2(sun.X, sun.Z).Length())) + new Vector3(0, -0.55f, 0));
        if (_castPoints.Length < points.Length) { _castPoints = new Vector2[points.Length]; _hull = new Vector2[points.Length + 1]; }
        float lowest = float.PositiveInfinity;
        var sum = Vector2.Zero;
        for (int i = 0; i < points.Length; i++)
        {
            var p = Vector3.Transform(points[i], m);
            lowest = MathF.Min(lowest, p.Y);
            float t = (p.Y - ground) / -sun.Y;
            var g = new Vector2(p.X + sun.X * t, p.Z + sun.Z * t);
            _castPoints[i] = g;
            sum += g;
        }
        float height = MathF.Max(0, lowest - ground);
        int n = ShadowOutline.Hull(_castPoints, points.Length, _hull);
        if (n < 3) return;
        var mid = sum / points.Length;
        float size = 0;
        for (int i = 0; i < n; i++) size = MathF.Max(size, Vector2.Distance(_hull[i], mid));
        float fade = Math.Clamp(1f - height / (size * 3f + 1f), 0f, 1f);
        if (fade <= 0.01f) return;
        byte a = (byte)(world.ShadowStrength * fade * 255f);
        float y = ground + 0.03f;
        float rim = 0.18f + height * 0.12f;
        var centre = Vector2.Zero;
        for (int i = 0; i < n; i++) centre += _hull[i];
        centre /= n;
        Rlgl.Color4ub(0, 0, 0, a);
        for (int i = 0; i < n; i++)
        {
            var p0 = _hull[i];
            var p1 = _hull[(i + 1) % n];
            // The fill, a fan from the middle drawn as quads with the last corner twice.
            Rlgl.Color4ub(0, 0, 0, a);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex3f(centre.X, y, centre.Y);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex3f(p0.X, y, p0.Y);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex3f(p1.X, y, p1.Y);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex3f(p1.X, y, p1.Y);
            // The rim: each corner pushed out along its two edges' mean outward normal, alpha to nothing.
            var o0 = Outward(_hull[(i + n - 1) % n], p0, p1) * rim;
            var o1 = Outward(p0, p1, _hull[(i + 2) % n]) * rim;
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex3f(p0.X, y, p0.Y);
            Rlgl.Color4ub(0, 0, 0, 0);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex3f(p0.X + o0.X, y, p0.Y + o0.Y);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex3f(p1.X + o1.X, y, p1.Y + o1.Y);
            Rlgl.Color4ub(0, 0, 0, a);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex3f(p1.X, y, p1.Y);
        }
    }

    /// <summary>The outward direction at corner <paramref name="b"/> of a counter-clockwise outline.</summary>
    private static Vector2 Outward(Vector2 a, Vector2 b, Vector2 c)
    {
        var e0 = b - a; var e1 = c - b;
        var n = new Vector2(e0.Y, -e0.X) / MathF.Max(1e-5f, e0.Length()) + new Vector2(e1.Y, -e1.X) / MathF.Max(1e-5f, e1.Length());
        return n.LengthSquared() > 1e-8f ? Vector2.Normalize(n) : Vector2.Zero;
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
    }

    // ---- particles ---------------------------------------------------------------------------------

    private void DrawParticles(RenderWorld world, Camera cam)
    {
        var systems = world.Particles;
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Blended systems first, then the glowing ones, each kind in one batch: a batch of the library's is one
        // vertex upload, and systems side by side with the same texture share its draw. Glows added over smoke
        // rather than smoke laid over them; among themselves added glows come out the same in any order.
        for (int kind = 0; kind < 2; kind++)
        {
            bool additive = kind == 1;
            bool begun = false;
            for (int s = 0; s < systems.Count; s++)
            {
                var ps = systems[s];
                if ((ps.Blend == BlendMode.Additive) != additive || ps.ParticleCount == 0 || !cam.DrawsLayer(ps.Object.Layer)) continue;
                if (!begun)
                {
                    begun = true;
                    Raylib.BeginBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                }
                DrawSystem(ps);
            }
            if (!begun) continue;
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>One system's particles as camera-facing quads into the open batch.</summary>
    private void DrawSystem(ParticleSystem ps)
    {
        var tex = ps.Texture ?? (ps.Blend == BlendMode.Additive ? _glow : _puff);
        Rlgl.SetTexture(_gpu.Get(tex).Id);
        Rlgl.Begin(DrawMode.Quads);
        var local = ps.WorldSpace ? Matrix4x4.Identity : ps.Transform.LocalToWorld;
        var parts = ps.Particles;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            if (p.Color.A == 0 || p.Size <= 0) continue;
            var pos = ps.WorldSpace ? p.Position : Vector3.Transform(p.Position, local);
            // A puff the camera is inside fills the whole screen with one flat colour: fade it out as
            // the camera comes into it, so driving through smoke never blinds the view.
            byte alpha = (byte)(p.Color.A * NearFade(Vector3.Distance(pos, _viewPos), p.Size));
            if (alpha == 0) continue;
            float h = p.Size * 0.5f;
            Vector3 right, up;
            if (ps.VelocityStretch > 0 && p.Velocity.LengthSquared() > 1e-4f)
            {
                var vel = ps.WorldSpace ? p.Velocity : Vector3.TransformNormal(p.Velocity, local);
                var along = Vector3.Normalize(vel);
                var side = Vector3.Cross(along, pos - _viewPos);
                side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : _camRight;
                right = side * h;
                up = along * (h + vel.Length() * ps.VelocityStretch);
            }
            else
            {
                float cs = MathF.Cos(p.Rotation * (MathF.PI / 180f)), sn = MathF.Sin(p.Rotation * (MathF.PI / 180f));
                right = (_camRight * cs + _camUp * sn) * h;
                up = (_camUp * cs - _camRight * sn) * h;
            }
            Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, alpha);
            Quad(pos - right - up, pos + right - up, pos + right + up, pos - right + up);
        }
        Rlgl.End();
    }

    /// <summary>
    /// How much of a particle of <paramref name="size"/> shows at <paramref name="distance"/> from the camera:
    /// nothing with the camera inside its inner half, all of it from a size and a metre away.
    /// </summary>
    public static float NearFade(float distance, float size)
    {
        float inner = size * 0.5f, outer = size + 1f;
        return Math.Clamp((distance - inner) / (outer - inner), 0f, 1f);
    }

    private static Vector3 Rgb(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    internal static RColor ToR(Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (_hasScaled) { Raylib.UnloadRenderTexture(_scaled); _hasScaled = false; }
        if (_solid != _blended && _solid.Lit.Valid) Raylib.UnloadShader(_solid.Lit.Shader);
        if (_lit.Valid) Raylib.UnloadShader(_lit.Shader);
    }
}
