using System.Numerics;
using IronClash.Game.Ads;
using IronClash.Game.Combat;
using IronClash.Game.Cosmetic;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Content.Arenas;

/// <summary>
/// The pieces every arena is built from: sky and light, ground, barriers, ramps, stands with a crowd,
/// hazards, pick-ups, the trucks, the HUD and the level's run objects. One kit per scene build; it keeps
/// the scene's shared materials so every barrier uses the same one.
/// </summary>
internal sealed partial class ArenaKit
{
    public readonly Scene Scene;
    public readonly Texture Dirt, Concrete, Tread, Noise;
    public readonly Material ConcreteMat, BarrierMat, RampMat, MetalMat, CrowdMat, StandMat;

    public GameManagerScript Gm = null!;
    public UIController Ui = null!;
    public LevelChecker Checker = null!;
    public SceneObject Canvas = null!, InGameUI = null!;
    public Image FuelBar = null!;
    public Label HpText = null!;
    public SceneObject PowerLight = null!;
    public SceneObject RearView = null!;
    /// <summary>One line under the clock saying what wins the level.</summary>
    public Label Brief = null!;
    public FollowCamera FollowCam = null!;
    public SceneObject[] Players = Array.Empty<SceneObject>();
    /// <summary>The truck the player drives in this build (the chosen one).</summary>
    public SceneObject Player = null!;
    public HealthScript PlayerHealth = null!;

    private int _seed = 1;

    public ArenaKit(Scene scene)
    {
        Scene = scene;
        Dirt = ProceduralTextures.Dirt(256, 7);
        Concrete = ProceduralTextures.Concrete(256, 3, 2);
        Tread = ProceduralTextures.Tread(128, 5);
        Noise = ProceduralTextures.Noise(128, 12, 6, 3);
        ConcreteMat = new Material("Concrete", new Color(226, 224, 218), Concrete) { TextureTiling = new Vector2(4, 4) };
        BarrierMat = new Material("Barrier", Color.White, Concrete) { TextureTiling = new Vector2(2, 1) };
        RampMat = new Material("Ramp", new Color(236, 190, 70), Concrete) { TextureTiling = new Vector2(1, 2) };
        MetalMat = new Material("Metal", Color.White, Noise) { TextureTiling = new Vector2(2, 2) };
        CrowdMat = new Material("Crowd", Color.White);
        StandMat = new Material("Stand", Color.White, Concrete) { TextureTiling = new Vector2(6, 1) };
    }

    private int NextSeed() => _seed++;

    // ---- sky, light, ground --------------------------------------------------------------------

    public void Atmosphere(Color skyTop, Color horizon, Color fog, Vector3 sunEuler, Color sun, Color ambient)
    {
        var world = RenderWorld.Of(Scene.Engine);
        world.SkyTop = skyTop;
        world.SkyHorizon = horizon;
        world.SkyGround = horizon.Scale(0.7f);
        world.GroundHeight = 0;
        world.GroundProbe = null;
        var light = Scene.CreateObject("Sun");
        light.Transform.EulerAngles = sunEuler;
        light.AddComponent<Light>(l => { l.Color = sun; l.Intensity = 1.05f; l.AmbientColor = ambient; });
        FogColor = fog;
    }

    public Color FogColor = new(196, 206, 216);

    public SceneObject Mesh(string name, MeshData mesh, Material material, Vector3 position, float yaw = 0, SceneObject? parent = null, bool shadow = false)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        if (yaw != 0) o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; r.CastShadow = shadow; });
        return o;
    }

    /// <summary>A flat textured floor whose top is y = 0, with a static box under it.</summary>
    public SceneObject Ground(float size, Texture texture, Color tint, float tiles, string name = "Ground")
    {
        var g = Mesh(name, MeshBuilder.Plane(size, size, new Vector2(1, 1), 16), new Material(name, tint, texture) { TextureTiling = new Vector2(tiles, tiles) }, Vector3.Zero);
        var body = Scene.CreateObject(name + "Collider", new Vector3(0, -1, 0), g);
        body.AddComponent<BoxCollider>(b => { b.Size = new Vector3(size, 2, size); b.Friction = 0.9f; });
        // Nobody drives off the edge of the world: walls just inside it, and a return for whoever gets past.
        float e = size / 2 - 4f;
        Enclose(name + "Edge", new[] { new Vector3(-e, 0, -e), new Vector3(e, 0, -e), new Vector3(e, 0, e), new Vector3(-e, 0, e) });
        return g;
    }

    /// <summary>
    /// Tyre tracks worn into the floor within <paramref name="half"/> metres of the middle: pairs of prints on
    /// curving lines, as trucks circling and charging leave them. One mesh and one see-through material, so
    /// the lot is a single draw; no collider.
    /// </summary>
    public SceneObject TyreTracks(string name, float half, int count, int seed)
    {
        var rng = new Random(seed);
        var m = new MeshBuilder { Color = Color.White };
        const float width = 0.6f, gauge = 2.3f, step = 1.2f, lift = 0.025f;
        for (int t = 0; t < count; t++)
        {
            // An arc: a centre, a radius and a sweep; small radii are the tight turns, large ones the charges.
            float radius = 6f + (float)rng.NextDouble() * 30f;
            var centre = new Vector2(((float)rng.NextDouble() * 2 - 1) * half * 0.8f, ((float)rng.NextDouble() * 2 - 1) * half * 0.8f);
            float a0 = (float)(rng.NextDouble() * MathF.Tau), sweep = (0.5f + (float)rng.NextDouble() * 1.4f) * (rng.Next(2) == 0 ? 1 : -1);
            int steps = Math.Max(4, (int)(MathF.Abs(sweep) * radius / step));
            foreach (float side in new[] { -gauge / 2, gauge / 2 })
            {
                int prev = -1;
                float along = 0;
                for (int i = 0; i <= steps; i++)
                {
                    float a = a0 + sweep * i / steps;
                    float r = radius + side;
                    var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                    var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    bool inside = MathF.Abs(p.X) < half - 1 && MathF.Abs(p.Y) < half - 1;
                    // The print fades in and out at the ends of the run.
                    float fade = MathF.Min(1f, MathF.Min(i, steps - i) / 4f);
                    var c = new Color(255, 255, 255, (byte)(255 * fade * (inside ? 1 : 0)));
                    var l = p - outward * width / 2; var rr = p + outward * width / 2;
                    int v0 = m.AddVertex(new Vector3(l.X, lift, l.Y), Vector3.UnitY, new Vector2(0, along / width), c);
                    m.AddVertex(new Vector3(rr.X, lift, rr.Y), Vector3.UnitY, new Vector2(1, along / width), c);
                    if (prev >= 0)
                    {
                        m.AddTriangle(prev, v0, prev + 1);
                        m.AddTriangle(prev + 1, v0, v0 + 1);
                    }
                    prev = v0;
                    along += MathF.Abs(sweep) * r / steps;
                }
            }
        }
        var mat = new Material(name, Color.White, TrackTexture) { Blend = BlendMode.Alpha, DoubleSided = true };
        return Mesh(name, m.Build(name), mat, Vector3.Zero);
    }

    private static Texture? _track;
    private static Texture TrackTexture => _track ??= ProceduralTextures.TyreTrack();

    public SceneObject Slab(string name, Vector3 center, Vector3 size, Material material, float yaw = 0, bool collider = true)
    {
        var o = Mesh(name, MeshBuilder.Box(size, null, 0.5f), material, center, yaw);
        if (collider) o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    // ---- barriers and walls -----------------------------------------------------------------------

    private MeshData? _barrierMesh;

    /// <summary>A concrete barrier block with red and white stripes along the top.</summary>
    private MeshData BarrierBlock(float length)
    {
        var b = new MeshBuilder { Color = new Color(204, 200, 192) };
        b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(length, 1.1f, 0.9f), 0.5f);
        b.AddBox(new Vector3(0, 0.06f, 0), new Vector3(length, 0.12f, 1.5f), 0.5f);
        int stripes = Math.Max(2, (int)(length / 0.8f));
        float w = length / stripes;
        for (int s = 0; s < stripes; s++)
        {
            b.Color = s % 2 == 0 ? new Color(206, 38, 34) : new Color(240, 240, 236);
            b.AddBox(new Vector3(-length / 2 + w * (s + 0.5f), 1.18f, 0), new Vector3(w, 0.16f, 0.92f));
        }
        return b.Build("BarrierBlock");
    }

    /// <summary>A straight run of barrier from <paramref name="a"/> to <paramref name="b"/>: one mesh, one collider.</summary>
    public SceneObject BarrierRun(string name, Vector3 a, Vector3 b, float height = 1.2f)
    {
        var d = b - a;
        float length = new Vector2(d.X, d.Z).Length();
        float yaw = MathF.Atan2(-d.Z, d.X) * 180f / MathF.PI;
        var mesh = new MeshBuilder();
        _barrierMesh ??= BarrierBlock(4f);
        int blocks = Math.Max(1, (int)MathF.Round(length / 4f));
        float step = length / blocks;
        for (int i = 0; i < blocks; i++)
        {
            mesh.Transform = Matrix4x4.CreateScale(step / 4f * 0.985f, 1, 1) * Matrix4x4.CreateTranslation(-length / 2 + step * (i + 0.5f), 0, 0);
            mesh.Append(_barrierMesh);
        }
        var o = Mesh(name, mesh.Build(name), BarrierMat, (a + b) / 2, yaw);
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(length, height + 1.2f, 1.2f); c.Center = new Vector3(0, (height + 1.2f) / 2, 0); c.Friction = 0.3f; });
        return o;
    }

    /// <summary>A polygon of barrier runs through <paramref name="corners"/> (closed).</summary>
    public void BarrierLoop(string name, IReadOnlyList<Vector3> corners)
    {
        for (int i = 0; i < corners.Count; i++) BarrierRun($"{name}{i}", corners[i], corners[(i + 1) % corners.Count]);
    }

    /// <summary>How long an attacker pulls away after hitting the player before it comes round again.</summary>
    public const float EnemyBackOffSeconds = 5f;

    /// <summary>
    /// The arena's attackers take turns at the player and pull away after each hit, so a level with several
    /// of them stays winnable now that every head-on hit counts in full.
    /// </summary>
    public AttackRota AttackInTurns()
    {
        foreach (var ai in Scene.FindComponents<AiDriver>(includeInactive: true))
            if (ai.Target == Player) ai.BackOffSeconds = EnemyBackOffSeconds;
        return Scene.CreateObject("AttackRota").AddComponent<AttackRota>(r => r.Player = Player);
    }

    /// <summary>Height of the unseen walls round a playing area: above anything a truck can climb, or reach off the centre jump at full boost.</summary>
    public const float EnclosureHeight = 40f;

    /// <summary>
    /// Closes the playing area: unseen walls along <paramref name="corners"/> (on the ground, in order, closed)
    /// taller than any truck can climb, and the <see cref="PlayArea"/> that puts back a vehicle that gets
    /// out anyway. The walls are on the "Ignore Raycast" layer, so cameras, wheels and drivers' rays pass them.
    /// </summary>
    public PlayArea Enclose(string name, IReadOnlyList<Vector3> corners, float thickness = 1.2f)
    {
        var root = Scene.CreateObject(name);
        var ground = new Vector2[corners.Count];
        for (int i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            ground[i] = new Vector2(a.X, a.Z);
            var d = b - a;
            float length = new Vector2(d.X, d.Z).Length();
            if (length < 1e-3f) continue;
            float yaw = MathF.Atan2(-d.Z, d.X) * 180f / MathF.PI;
            float baseY = MathF.Min(a.Y, b.Y);
            var wall = Scene.CreateObject($"{name}Wall{i}", new Vector3((a.X + b.X) / 2, baseY, (a.Z + b.Z) / 2), root);
            wall.Transform.Rotation = EulerMath.FromEuler(0, yaw, 0);
            wall.Layer = IgnoreRaycastLayer;
            // Overlapping at the corners, so no truck slips through a join.
            wall.AddComponent<BoxCollider>(c => { c.Size = new Vector3(length + thickness, EnclosureHeight, thickness); c.Center = new Vector3(0, EnclosureHeight / 2, 0); c.Friction = 0.1f; });
        }
        return root.AddComponent<PlayArea>(p => p.Corners = ground);
    }

    private const int IgnoreRaycastLayer = 2;

    /// <summary>A tall outer wall with a dark base and an advertising band, so the arena reads as closed.</summary>
    public void OuterWall(string name, Vector3 a, Vector3 b, float height, Color band)
    {
        var d = b - a;
        float length = new Vector2(d.X, d.Z).Length();
        float yaw = MathF.Atan2(-d.Z, d.X) * 180f / MathF.PI;
        var m = new MeshBuilder { Color = new Color(150, 148, 142) };
        m.AddBox(new Vector3(0, height / 2, 0), new Vector3(length, height, 1.2f), 0.25f);
        m.Color = band;
        m.AddBox(new Vector3(0, height * 0.55f, -0.62f), new Vector3(length, height * 0.3f, 0.06f));
        m.Color = new Color(40, 40, 44);
        m.AddBox(new Vector3(0, 0.3f, -0.64f), new Vector3(length, 0.6f, 0.06f));
        var o = Mesh(name, m.Build(name), BarrierMat, (a + b) / 2, yaw);
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(length, height, 1.2f); c.Center = new Vector3(0, height / 2, 0); });
    }

    // ---- ramps and obstacles ------------------------------------------------------------------------

    /// <summary>A ramp rising toward its front (-Z before the turn); its slope is an exact triangle mesh.</summary>
    public SceneObject Ramp(string name, Vector3 position, float yaw, Vector3 size, SceneObject? parent = null)
    {
        var b = new MeshBuilder { Color = Color.White };
        b.AddWedge(size);
        // Chevrons painted up the slope tell the driver which way it climbs.
        b.Color = new Color(30, 30, 30);
        for (int i = 0; i < 3; i++)
        {
            float t = 0.25f + i * 0.25f;
            float z = size.Z / 2 - t * size.Z, y = -size.Y / 2 + t * size.Y + 0.03f;
            var tilt = Matrix4x4.CreateRotationX(MathF.Atan2(size.Y, size.Z)) * Matrix4x4.CreateTranslation(0, y, z);
            b.Transform = tilt;
            b.AddBox(new Vector3(0, 0, 0), new Vector3(size.X * 0.5f, 0.03f, 0.35f));
        }
        b.Transform = Matrix4x4.Identity;
        var mesh = b.Build(name);
        var o = Mesh(name, mesh, RampMat, position + new Vector3(0, size.Y / 2, 0), yaw, parent, shadow: true);
        o.AddComponent<MeshCollider>(c => c.SetMesh(WedgeVertices(size), WedgeIndices));
        return o;
    }

    private static Vector3[] WedgeVertices(Vector3 size)
    {
        var h = size * 0.5f;
        return new[]
        {
            new Vector3(-h.X, -h.Y, h.Z), new Vector3(h.X, -h.Y, h.Z), new Vector3(-h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, -h.Z),
            new Vector3(-h.X, h.Y, -h.Z), new Vector3(h.X, h.Y, -h.Z),
        };
    }

    // Slope, front wall, two sides (the bottom lies on the ground).
    private static readonly int[] WedgeIndices = { 0, 1, 5, 0, 5, 4, 2, 4, 5, 2, 5, 3, 0, 4, 2, 1, 3, 5 };

    public SceneObject Container(string name, Vector3 position, float yaw, Color color, SceneObject? parent = null)
    {
        var b = new MeshBuilder { Color = color };
        b.AddBox(Vector3.Zero, new Vector3(2.5f, 2.6f, 6.5f));
        b.Color = color.Scale(0.75f);
        for (int i = 0; i < 13; i++)
        {
            float z = -3.0f + i * 0.5f;
            b.AddBox(new Vector3(1.27f, 0, z), new Vector3(0.06f, 2.4f, 0.22f));
            b.AddBox(new Vector3(-1.27f, 0, z), new Vector3(0.06f, 2.4f, 0.22f));
        }
        b.Color = new Color(60, 60, 60);
        b.AddBox(new Vector3(0, 0, 3.27f), new Vector3(2.3f, 2.4f, 0.06f));
        var o = Mesh(name, b.Build(name), MetalMat, position + new Vector3(0, 1.3f, 0), yaw, parent, shadow: true);
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.5f, 2.6f, 6.5f));
        return o;
    }

    private MeshData? _tyreStack, _tyreStackFar;

    private static MeshData BuildTyreStack(bool far)
    {
        var b = new MeshBuilder();
        for (int level = 0; level < 3; level++)
        {
            b.Transform = Matrix4x4.CreateRotationY(level * 0.7f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.3f + level * 0.56f, 0);
            b.AddWheel(0.8f, 0.55f, new Color(34, 34, 36), level == 1 ? new Color(220, 200, 40) : new Color(70, 70, 74), 8, -1, 14, hubBolts: !far, lugUndersides: false);
        }
        return b.Build(far ? "TyreStackFar" : "TyreStack");
    }

    public SceneObject TyreStack(string name, Vector3 position, SceneObject? parent = null)
    {
        _tyreStack ??= BuildTyreStack(far: false);
        _tyreStackFar ??= BuildTyreStack(far: true);
        var o = Mesh(name, _tyreStack, new Material("Rubber", Color.White, Tread), position, 0, parent, shadow: true);
        o.GetComponent<MeshRenderer>()!.FarMesh = _tyreStackFar;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.6f, 1.7f, 1.6f); c.Center = new Vector3(0, 0.85f, 0); c.Restitution = 0.3f; });
        return o;
    }

    // ---- stands and crowd -----------------------------------------------------------------------------

    /// <summary>
    /// A grandstand outside the walls: stepped concrete tiers, a roof on posts with a scrolling advert
    /// ribbon under its front edge, and a row of spectators on every tier who get up and cheer once the
    /// show is on. It faces -Z before the turn by <paramref name="yaw"/>.
    /// </summary>
    public void Stand(string name, Vector3 position, float yaw, float length, int rows = 5)
    {
        var tiers = new MeshBuilder { Color = new Color(170, 168, 162) };
        var crowd = new MeshBuilder();
        var rng = new Random(NextSeed() * 7919);
        Color[] shirts = { new(200, 40, 40), new(40, 80, 200), new(240, 200, 40), new(240, 240, 240), new(40, 150, 70), new(240, 120, 30), new(30, 30, 30), new(160, 60, 160) };
        Color[] skins = { new(240, 200, 170), new(200, 150, 110), new(150, 100, 70), new(100, 70, 50) };
        for (int r = 0; r < rows; r++)
        {
            float z = r * 1.4f, y = r * 0.9f;
            tiers.Color = r % 2 == 0 ? new Color(176, 174, 168) : new Color(150, 148, 144);
            tiers.AddBox(new Vector3(0, y / 2 + 0.25f, z), new Vector3(length, y + 0.5f, 1.4f), 0.5f);
            tiers.Color = new Color(36, 70, 140);
            tiers.AddBox(new Vector3(0, y + 0.62f, z + 0.35f), new Vector3(length, 0.24f, 0.5f)); // bench
            for (float x = -length / 2 + 0.5f; x < length / 2 - 0.4f && !CrowdSprites; x += 1.2f)
            {
                if (rng.NextDouble() < 0.2) continue;
                float jx = x + (float)(rng.NextDouble() - 0.5) * 0.2f;
                bool standing = rng.NextDouble() < 0.35;
                float body = standing ? 0.85f : 0.6f;
                float baseY = y + 0.55f;
                crowd.Color = shirts[rng.Next(shirts.Length)];
                crowd.AddBox(new Vector3(jx, baseY + body / 2, z + 0.2f), new Vector3(0.46f, body, 0.3f));
                crowd.Color = skins[rng.Next(skins.Length)];
                crowd.AddBox(new Vector3(jx, baseY + body + 0.17f, z + 0.2f), new Vector3(0.3f, 0.32f, 0.3f));
                if (standing && rng.NextDouble() < 0.5)
                {
                    // An arm up, cheering.
                    crowd.Color = shirts[rng.Next(shirts.Length)];
                    crowd.AddBox(new Vector3(jx + 0.28f, baseY + body + 0.25f, z + 0.2f), new Vector3(0.1f, 0.5f, 0.1f));
                }
            }
        }
        // Roof on posts, and a front rail.
        float depth = rows * 1.4f, top = rows * 0.9f + 3.2f;
        tiers.Color = new Color(70, 74, 82);
        tiers.AddBox(new Vector3(0, top, depth / 2 - 0.4f), new Vector3(length + 1, 0.25f, depth + 1.6f));
        tiers.Color = new Color(200, 60, 40);
        tiers.AddBox(new Vector3(0, top - 0.35f, -0.9f), new Vector3(length + 1, 0.5f, 0.12f));
        tiers.Color = new Color(90, 94, 100);
        for (float x = -length / 2; x <= length / 2 + 0.01f; x += length / 4)
            tiers.AddBox(new Vector3(x, top / 2, depth - 0.2f), new Vector3(0.25f, top, 0.25f));
        tiers.AddBox(new Vector3(0, 1.0f, -0.75f), new Vector3(length, 0.08f, 0.08f));
        var root = Scene.CreateObject(name, position);
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Mesh(name + "Tiers", tiers.Build(name + "Tiers"), StandMat, Vector3.Zero, 0, root, shadow: false);
        if (!CrowdSprites) Mesh(name + "Crowd", crowd.Build(name + "Crowd"), CrowdMat, Vector3.Zero, 0, root);
        else CrowdRows(name, root, length, rows, rng);
        AdRibbon(name + "Ribbon", root, length + 1, new Vector3(0, top - 0.6f, -0.98f));
    }

    /// <summary>Spectators as pictures, one per tier (false: the older box figures in one mesh).</summary>
    public bool CrowdSprites = true;

    /// <summary>
    /// The spectators: one picture card per tier, facing the arena, all in one sprite (one draw call) that
    /// switches from seated to cheering. Back rows are listed first so the front rows draw over them.
    /// </summary>
    private void CrowdRows(string name, SceneObject root, float length, int rows, Random rng)
    {
        var cards = new MeshBuilder();
        float width = length - 0.6f, hx = width / 2, tiles = width / CrowdArt.CrowdTileWidth;
        for (int r = rows - 1; r >= 0; r--)
        {
            float z = r * 1.4f + 0.2f, y0 = r * 0.9f + 0.5f, y1 = y0 + CrowdArt.CrowdHeight;
            // Back rows sit in the roof's shade; each tier starts the picture at another seat.
            cards.Color = Color.White.Scale(1f - r * 0.05f);
            float u = (float)rng.NextDouble();
            cards.AddQuad(new Vector3(hx, y0, z), new Vector3(-hx, y0, z), new Vector3(-hx, y1, z), new Vector3(hx, y1, z), -Vector3.UnitZ,
                new Vector2(u, 0), new Vector2(u + tiles, 1));
        }
        var crowd = Scene.CreateObject(name + "Crowd", root);
        var seated = CrowdArt.Seated;
        crowd.AddComponent<SpriteRenderer>(sr => { sr.Cards = cards.Build(name + "Crowd"); sr.Sprite = seated; });
        crowd.AddComponent<CrowdAnimation>(c => c.crowd = new Texture?[] { seated, CrowdArt.Cheering });
    }

    /// <summary>An LED advert ribbon facing -Z whose picture scrolls along it.</summary>
    private void AdRibbon(string name, SceneObject parent, float width, Vector3 position)
    {
        var b = new MeshBuilder();
        float hx = width / 2, hy = CrowdArt.RibbonHeight / 2;
        // Counter-clockwise as seen from -Z, with u running left to right for that viewer.
        b.AddQuad(new Vector3(hx, -hy, 0), new Vector3(-hx, -hy, 0), new Vector3(-hx, hy, 0), new Vector3(hx, hy, 0), -Vector3.UnitZ, Vector2.Zero, Vector2.One);
        var material = new Material(name, Color.White, CrowdArt.Ribbon) { Unlit = true, TextureTiling = new Vector2(width / CrowdArt.RibbonTileWidth, 1) };
        var o = Mesh(name, b.Build(name), material, position, 0, parent);
        o.AddComponent<OffsetTexture>(t => t.offsetX = 0.12f);
    }

    /// <summary>Floodlight masts at the arena's corners: lamps glowing white, and a flare that flashes now and then.</summary>
    public void Floodlight(string name, Vector3 position)
    {
        var b = new MeshBuilder { Color = new Color(110, 112, 118) };
        b.Transform = Matrix4x4.CreateTranslation(0, 9, 0);
        b.AddCylinder(0.25f, 18, 10);
        b.Transform = Matrix4x4.Identity;
        b.Color = new Color(60, 62, 66);
        b.AddBox(new Vector3(0, 18.3f, 0), new Vector3(3.2f, 1.4f, 0.5f));
        var o = Mesh(name, b.Build(name), new Material(name, Color.White) { EmissionColor = new Color(60, 60, 50) }, position);
        o.Transform.LookAt(new Vector3(0, position.Y, 0));
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.6f, 18, 0.6f); c.Center = new Vector3(0, 9, 0); });
        var lamps = new MeshBuilder { Color = new Color(255, 250, 220) };
        for (int i = 0; i < 3; i++) lamps.AddBox(new Vector3(-1 + i, 0, 0), new Vector3(0.8f, 1.0f, 0.08f));
        _lampMesh ??= lamps.Build("FloodLamps");
        var lampObj = Mesh(name + "Lamps", _lampMesh, _lampMat ??= new Material("FloodLamp", new Color(255, 250, 220)), new Vector3(0, 18.3f, -0.28f), 0, o);
        lampObj.AddComponent<EmissionScript>();
        var flare = Scene.CreateObject(name + "Flare", new Vector3(0, 18.3f, -0.6f), o);
        flare.AddComponent<LensFlare>(f => { f.Brightness = 0.8f; f.Enabled = false; });
        flare.AddComponent<flash>();
    }

    private MeshData? _lampMesh;
    private Material? _lampMat;

    // ---- hazards ---------------------------------------------------------------------------------------

    private MeshData? _barrelMesh;
    private Material? _barrelMat;

    /// <summary>An explosive barrel (tag "Explosive"): red with a hazard band; its blast goes off when it is hit.</summary>
    public SceneObject Barrel(string name, Vector3 position, SceneObject? parent = null)
    {
        if (_barrelMesh == null)
        {
            var b = new MeshBuilder { Color = new Color(196, 40, 30) };
            b.Transform = Matrix4x4.CreateTranslation(0, 0.6f, 0);
            b.AddCylinder(0.42f, 1.2f, 16);
            b.Color = new Color(250, 210, 30);
            b.Transform = Matrix4x4.CreateTranslation(0, 0.75f, 0);
            b.AddCylinder(0.435f, 0.22f, 16, false);
            b.Color = new Color(30, 30, 30);
            b.Transform = Matrix4x4.CreateTranslation(0, 0.75f, 0);
            b.AddCylinder(0.44f, 0.06f, 16, false);
            b.Color = new Color(150, 30, 24);
            b.Transform = Matrix4x4.CreateTranslation(0, 0.35f, 0);
            b.AddCylinder(0.44f, 0.06f, 16, false);
            b.Transform = Matrix4x4.Identity;
            _barrelMesh = b.Build("Barrel");
            _barrelMat = new Material("Barrel", Color.White) { EmissionColor = new Color(28, 6, 0) };
        }
        var o = Mesh(name, _barrelMesh, _barrelMat!, position, 0, parent, shadow: true);
        o.Tag = "Explosive";
        // Taller than it looks, so a truck riding high on its springs still strikes it with its body.
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.84f, 1.8f, 0.84f); c.Center = new Vector3(0, 0.9f, 0); });
        var blast = Scene.CreateObject(name + "Blast");
        blast.SetActive(false);
        var boom = Scene.CreateObject("Explosion", new Vector3(0, 0.6f, 0), blast);
        boom.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Explosion); p.PlayOnAwake = true; p.Seed = (uint)NextSeed(); });
        var smoke = Scene.CreateObject("Smoke", new Vector3(0, 0.4f, 0), blast);
        smoke.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Smoke); p.EmissionRate = 8; p.Seed = (uint)NextSeed(); });
        var fire = Scene.CreateObject("Fire", new Vector3(0, 0.1f, 0), blast);
        fire.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Fire); p.EmissionRate = 14; p.Seed = (uint)NextSeed(); });
        blast.AddComponent<AudioSource>(a => { a.Clip = SoundSynth.Crash(NextSeed()); a.Spatial = true; a.MinDistance = 5; a.MaxDistance = 40; });
        o.AddComponent<ExplosiveBarrel>(e => e.Blast = blast);
        return o;
    }

    /// <summary>A big industrial fan (tag "Fan") on a frame, blades turning, hazard stripes round the cage.</summary>
    public SceneObject Fan(string name, Vector3 position, float yaw, SceneObject? parent = null)
    {
        var frame = new MeshBuilder { Color = new Color(70, 74, 80) };
        frame.AddBox(new Vector3(0, 0.4f, 0), new Vector3(6.4f, 0.8f, 2.2f));
        frame.AddBox(new Vector3(-2.9f, 3.3f, 0), new Vector3(0.5f, 5.0f, 1.2f));
        frame.AddBox(new Vector3(2.9f, 3.3f, 0), new Vector3(0.5f, 5.0f, 1.2f));
        frame.AddBox(new Vector3(0, 5.9f, 0), new Vector3(6.3f, 0.5f, 1.2f));
        int stripes = 8;
        for (int s = 0; s < stripes; s++)
        {
            frame.Color = s % 2 == 0 ? new Color(250, 200, 20) : new Color(24, 24, 24);
            frame.AddBox(new Vector3(-2.8f + s * 0.8f, 0.82f, -1.12f), new Vector3(0.8f, 0.24f, 0.04f));
        }
        frame.Color = new Color(50, 50, 54);
        frame.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 3.3f, 0.3f);
        frame.AddCylinder(2.45f, 0.5f, 24, false);
        frame.AddCylinder(0.5f, 1.0f, 12);
        frame.Transform = Matrix4x4.Identity;
        var o = Mesh(name, frame.Build(name), MetalMat, position, yaw, parent, shadow: true);
        o.Tag = "Fan";
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(6.4f, 6.2f, 2.2f); c.Center = new Vector3(0, 3.1f, 0); });
        var blades = new MeshBuilder { Color = new Color(190, 192, 196) };
        for (int i = 0; i < 5; i++)
        {
            blades.Transform = Matrix4x4.CreateRotationZ(i * MathF.PI * 2 / 5) * Matrix4x4.CreateRotationY(0.35f);
            blades.AddBox(new Vector3(0, 1.2f, 0), new Vector3(0.7f, 2.1f, 0.06f));
        }
        blades.Transform = Matrix4x4.Identity;
        var b = Mesh(name + "Blades", blades.Build(name + "Blades"), MetalMat, new Vector3(0, 3.3f, -0.1f), 0, o);
        b.AddComponent<Spinner>(s => { s.Axis = Vector3.UnitZ; s.DegreesPerSecond = 420; });
        return o;
    }

    /// <summary>
    /// A kill zone: an electrified crusher plate behind a hazard curb, sparking and smoking. Touching the
    /// plate loses the level (the player's wreck is shown).
    /// </summary>
    public SceneObject KillZone(string name, Vector3 center, Vector2 size, SceneObject? parent = null)
    {
        var m = new MeshBuilder { Color = new Color(40, 36, 34) };
        m.AddBox(new Vector3(0, 0.05f, 0), new Vector3(size.X, 0.1f, size.Y));
        // Glowing grill bars.
        m.Color = new Color(255, 90, 30);
        for (float x = -size.X / 2 + 0.6f; x < size.X / 2; x += 1.2f) m.AddBox(new Vector3(x, 0.11f, 0), new Vector3(0.18f, 0.04f, size.Y * 0.92f));
        // Hazard curb round the edge.
        int n = 0;
        for (float x = -size.X / 2; x < size.X / 2 - 0.01f; x += 1f, n++)
        {
            m.Color = n % 2 == 0 ? new Color(250, 200, 20) : new Color(20, 20, 20);
            m.AddBox(new Vector3(x + 0.5f, 0.2f, -size.Y / 2), new Vector3(1f, 0.4f, 0.4f));
            m.AddBox(new Vector3(x + 0.5f, 0.2f, size.Y / 2), new Vector3(1f, 0.4f, 0.4f));
        }
        for (float z = -size.Y / 2; z < size.Y / 2 - 0.01f; z += 1f, n++)
        {
            m.Color = n % 2 == 0 ? new Color(250, 200, 20) : new Color(20, 20, 20);
            m.AddBox(new Vector3(-size.X / 2, 0.2f, z + 0.5f), new Vector3(0.4f, 0.4f, 1f));
            m.AddBox(new Vector3(size.X / 2, 0.2f, z + 0.5f), new Vector3(0.4f, 0.4f, 1f));
        }
        // Warning posts with skull-red lamps.
        m.Color = new Color(200, 30, 20);
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            m.AddBox(new Vector3(x * size.X / 2, 1.2f, z * size.Y / 2), new Vector3(0.2f, 2.4f, 0.2f));
            m.AddBox(new Vector3(x * size.X / 2, 2.5f, z * size.Y / 2), new Vector3(0.45f, 0.3f, 0.45f));
        }
        var o = Mesh(name, m.Build(name), new Material(name, Color.White) { EmissionColor = new Color(70, 18, 4) }, center, 0, parent);
        o.Tag = "KillZone";
        // The zone is a crackling field up to chassis height: trucks ride on ray-cast wheels, so only a
        // volume their bodies run into can be touched.
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size.X - 0.6f, 2.2f, size.Y - 0.6f); c.Center = new Vector3(0, 1.1f, 0); });
        var field = MeshBuilder.Box(new Vector3(size.X - 0.7f, 2.1f, size.Y - 0.7f), new Color(255, 70, 30));
        Mesh(name + "Field", field, new Material(name + "Field", new Color(255, 90, 40, 70)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true }, new Vector3(0, 1.1f, 0), 0, o);
        o.AddComponent<DestroyPlayer>(d => { d.hs = PlayerHealth; d.ui = Ui; });
        var sparks = Scene.CreateObject(name + "Sparks", new Vector3(0, 0.3f, 0), o);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Sparks);
            p.Looping = true; p.EmissionRate = 18; p.Bursts = Array.Empty<ParticleBurst>(); p.ShapeRadius = size.X * 0.3f; p.Shape = ParticleShape.Sphere; p.Seed = (uint)NextSeed();
        });
        var smoke = Scene.CreateObject(name + "Smoke", new Vector3(0, 0.3f, 0), o);
        smoke.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Smoke); p.EmissionRate = 4; p.ShapeRadius = size.X * 0.3f; p.Seed = (uint)NextSeed(); });
        return o;
    }

    // ---- pick-ups ---------------------------------------------------------------------------------------

    private AudioClip? _pickupClip;

    /// <summary>A health pick-up (tag "Health"): a green cross turning over a pad.</summary>
    public SceneObject HealthPickup(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Tag = "Health";
        o.AddComponent<SphereCollider>(c => { c.Radius = 1.6f; c.Center = new Vector3(0, 1.2f, 0); c.IsTrigger = true; });
        _pickupClip ??= SoundFiles.Clip("Tick", SoundSynth.Tick);
        o.AddComponent<AudioSource>(a => { a.Clip = _pickupClip; a.Pitch = 1.6f; a.Spatial = true; });
        var cross = new MeshBuilder { Color = new Color(40, 220, 90) };
        cross.AddBox(Vector3.Zero, new Vector3(1.2f, 0.36f, 0.36f));
        cross.AddBox(Vector3.Zero, new Vector3(0.36f, 1.2f, 0.36f));
        cross.Color = Color.White;
        cross.AddBox(Vector3.Zero, new Vector3(1.3f, 0.2f, 0.2f));
        var icon = Mesh(name + "Cross", cross.Build("HealthCross"), new Material("HealthGlow", Color.White) { EmissionColor = new Color(20, 110, 40) }, new Vector3(0, 1.4f, 0), 0, o);
        icon.AddComponent<Spinner>(s => { s.DegreesPerSecond = 90; s.Bob = 0.25f; });
        Mesh(name + "Pad", MeshBuilder.Cylinder(1.3f, 0.08f, 20, new Color(30, 120, 60)), new Material("Pad", Color.White) { EmissionColor = new Color(0, 50, 20) }, new Vector3(0, 0.04f, 0), 0, o);
        return o;
    }

    /// <summary>The power-up (tag "powerHit"): a golden bolt that makes the next attacker's wreck.</summary>
    public SceneObject PowerUp(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Tag = "powerHit";
        o.AddComponent<SphereCollider>(c => { c.Radius = 1.6f; c.Center = new Vector3(0, 1.2f, 0); c.IsTrigger = true; });
        var bolt = new MeshBuilder { Color = new Color(255, 200, 30) };
        bolt.Transform = Matrix4x4.CreateRotationZ(0.5f);
        bolt.AddBox(new Vector3(0.15f, 0.35f, 0), new Vector3(0.28f, 0.8f, 0.2f));
        bolt.Transform = Matrix4x4.CreateRotationZ(0.5f);
        bolt.AddBox(new Vector3(-0.15f, -0.35f, 0), new Vector3(0.28f, 0.8f, 0.2f));
        bolt.Transform = Matrix4x4.Identity;
        bolt.AddBox(Vector3.Zero, new Vector3(0.6f, 0.16f, 0.2f));
        var icon = Mesh(name + "Bolt", bolt.Build("PowerBolt"), new Material("PowerGlow", Color.White) { EmissionColor = new Color(140, 90, 0) }, new Vector3(0, 1.5f, 0), 0, o);
        icon.AddComponent<Spinner>(s => { s.DegreesPerSecond = 140; s.Bob = 0.3f; });
        var glow = Scene.CreateObject(name + "Glow", new Vector3(0, 1.2f, 0), o);
        glow.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Sparks);
            p.Looping = true; p.EmissionRate = 10; p.Bursts = Array.Empty<ParticleBurst>(); p.Gravity = new Vector3(0, 1f, 0);
            p.StartSpeedMin = 0.5f; p.StartSpeedMax = 1.5f; p.Shape = ParticleShape.Sphere; p.ShapeRadius = 0.7f; p.Seed = (uint)NextSeed();
        });
        return o;
    }

    // ---- trucks -----------------------------------------------------------------------------------------

    /// <summary>
    /// The eight player trucks at the start position, all hidden; the run manager shows the chosen one.
    /// The camera, rear view and enemies follow the chosen one.
    /// </summary>
    /// <summary>Drift points are the arenas' game; the missions have a course to drive and pay none.</summary>
    public bool PaysDriftPoints => IronClash.Game.Frontend.GameModes.Of(Scene.Name) != null;

    /// <summary>No drift counter on the HUD, and the hand-brake card says what the hand-brake does here.</summary>
    private void NoDriftPoints()
    {
        Ui.DriftText?.Object.SetActive(false);
        Ui.DriftText = null;
        var card = Ui.airbrakes?.GetComponentsInChildren<Label>(true).FirstOrDefault(l => l.Object.Name == "HintText");
        if (card != null) card.Text = "HAND-BRAKE\nslide the tail round\nfor a tight turn";
    }

    public void PlayerTrucks(Vector3 start, float yaw)
    {
        int chosen = Math.Clamp(GameManagerScript.CurrentCar_active, 0, TruckCatalog.Count - 1);
        Players = new SceneObject[TruckCatalog.Count];
        for (int i = 0; i < TruckCatalog.Count; i++)
        {
            var truck = TruckFactory.Build(Scene, i, start, EulerMath.FromEuler(0, yaw, 0), TruckRole.Player);
            truck.Name = "PlayerTruck" + i;
            var health = Equip(truck, i, isPlayer: true);
            health.fuelbar = FuelBar;
            health.power = PowerLight;
            health.BackCameraObject = RearView;
            truck.AddComponent<VehicleCollision>(v => { v.gameManager = Gm; v.HPText = HpText; v.HP = 200; v.mycar = VehicleCollision.VehicleType.HeavyTruck; });
            var car = truck.GetComponent<CarController>();
            if (car != null && car.CrashClips.Count == 0)
            {
                car.CrashClips.Add(SoundSynth.Crash(11));
                car.CrashClips.Add(SoundSynth.Crash(23));
            }
            if (car != null && PaysDriftPoints) car.DriftPoint += Ui.UpdateDriftPoints;
            Radar(truck);
            truck.SetActive(false);
            Players[i] = truck;
            if (i == chosen) { Player = truck; PlayerHealth = health; }
        }
        if (!PaysDriftPoints) NoDriftPoints();
        Gm.Vehicles = Players;
        Gm.Ltype = GameManagerScript.LevelType.Stunt;
        Gm.Vehicle = Player;
        FollowCam.Target = Player;
        FollowCam.Transform.LookAt(start + new Vector3(0, 1.5f, 0));
    }

    /// <summary>The minimap on a player truck: rivals in red, health pick-ups as green crosses, power-ups in gold.</summary>
    private static void Radar(SceneObject truck) => truck.AddComponent<RadarSystem>(r =>
    {
        r.Size = 150;
        r.Distance = 100;
        r.Scale = 0.8f;
        r.PositionAlignment = AlignmentOfRadar.None;
        r.EnemyTag = new[] { "Enemy", "Health", "powerHit" };
        r.Navtexture = new Texture?[] { RadarTextures.Blip(new Color(240, 60, 50)), RadarTextures.Blip(new Color(80, 230, 100), cross: true), RadarTextures.Blip(new Color(255, 200, 30)) };
        r.NavBG = RadarTextures.Background();
        r.NavCompass = RadarTextures.Arrow();
        r.radarRotate = RadarTextures.Sweep();
    });

    /// <summary>An enemy truck in another colour, attacking (or keeping away from) the player.</summary>
    public SceneObject Enemy(string name, int index, Vector3 position, float yaw, HealthScript.EnemyAi attitude, Color colour, SceneObject parent)
    {
        var truck = TruckFactory.Build(Scene, index, position, EulerMath.FromEuler(0, yaw, 0), TruckRole.Enemy, colour);
        truck.Name = name;
        truck.SetParent(parent, keepWorld: true);
        var health = Equip(truck, index, isPlayer: false);
        health.ActionAfterHit = attitude;
        var ai = truck.GetComponent<AiDriver>();
        if (ai != null)
        {
            ai.Attitude = (AiAttitude)(int)attitude;
            ai.Target = Player;
        }
        // A health bar over the cab, scaled along z as health falls.
        var info = TruckCatalog.Get(index);
        var barRoot = Scene.CreateObject("HealthBarFrame", new Vector3(0, SizeOf(truck, info).Y + 1.6f, 0), truck);
        Mesh("HealthBarBack", MeshBuilder.Box(new Vector3(0.2f, 0.2f, 2.3f), new Color(20, 20, 20)), new Material("BarBack", Color.White) { Unlit = true }, Vector3.Zero, 0, barRoot);
        var bar = Scene.CreateObject("HealthBar", new Vector3(0, 0, 0), barRoot);
        Mesh("Fill", MeshBuilder.Box(new Vector3(0.24f, 0.24f, 2.2f), new Color(230, 40, 30)), new Material("BarFill", Color.White) { Unlit = true }, Vector3.Zero, 0, bar);
        health.HealthBar = bar;
        barRoot.AddComponent<FaceCamera>();
        return truck;
    }

    /// <summary>The truck's footprint and height from its chassis collider (width, height, length).</summary>
    private static Vector3 SizeOf(SceneObject truck, TruckSpec info)
    {
        var box = truck.GetComponent<BoxCollider>();
        var size = box?.Size ?? new Vector3(2.4f, 1f, 5f);
        return new Vector3(size.X, 1.4f + info.WheelRadius, size.Z);
    }

    /// <summary>
    /// The explosion of a wrecked truck, in four parts that each read as what they are: a white flash for an
    /// instant, a fireball about the truck's size that rolls up and darkens to smoke, a spray of sparks, and
    /// torn parts of the body thrown out on arcs.
    /// </summary>
    private void Blast(SceneObject boom, Vector3 size)
    {
        float scale = MathF.Max(1f, MathF.Max(size.X, size.Z) / 4f);
        boom.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Explosion);
            // A ball, not a screen-filling glow: slower, smaller and fewer than the stock burst.
            p.MaxParticles = 60; p.Bursts = new[] { new ParticleBurst(0, 34), new ParticleBurst(0.06f, 14) };
            p.StartSpeedMin = 1.2f * scale; p.StartSpeedMax = 3.8f * scale;
            p.StartSizeMin = 0.9f * scale; p.StartSizeMax = 1.6f * scale;
            p.StartLifetimeMin = 0.7f; p.StartLifetimeMax = 1.3f;
            p.Gravity = new Vector3(0, 2.5f, 0); p.Drag = 2.6f;
            p.Seed = (uint)NextSeed();
        });
        var flash = Scene.CreateObject("Flash", boom);
        flash.AddComponent<ParticleSystem>(p =>
        {
            p.MaxParticles = 2; p.EmissionRate = 0; p.Looping = false; p.Duration = 0.3f;
            p.Bursts = new[] { new ParticleBurst(0, 1) };
            p.StartLifetimeMin = p.StartLifetimeMax = 0.16f;
            p.StartSpeedMin = p.StartSpeedMax = 0;
            p.StartSizeMin = p.StartSizeMax = 5.5f * scale;
            p.StartColor = p.StartColor2 = new Color(255, 250, 225);
            p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(1, new Color(255, 200, 120, 0)) };
            p.SizeOverLifetime = new[] { new FloatKey(0, 0.7f), new FloatKey(1, 1.3f) };
            p.Shape = ParticleShape.Point; p.Blend = BlendMode.Additive; p.WorldSpace = true;
            p.Seed = (uint)NextSeed();
        });
        var sparks = Scene.CreateObject("BlastSparks", boom);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Sparks);
            p.Bursts = new[] { new ParticleBurst(0, 36) };
            p.StartSpeedMin = 7f; p.StartSpeedMax = 15f; p.ConeAngle = 75; p.VelocityStretch = 0.05f;
            p.Seed = (uint)NextSeed();
        });
        var parts = Scene.CreateObject("FlyingParts", boom);
        parts.AddComponent<ParticleSystem>(p =>
        {
            p.MaxParticles = 24; p.EmissionRate = 0; p.Looping = false; p.Duration = 2.5f;
            p.Bursts = new[] { new ParticleBurst(0, 16) };
            p.StartLifetimeMin = 1.4f; p.StartLifetimeMax = 2.2f;
            p.StartSpeedMin = 7f; p.StartSpeedMax = 13f;
            p.StartSizeMin = 0.25f; p.StartSizeMax = 0.6f;
            p.StartColor = new Color(70, 68, 66); p.StartColor2 = new Color(150, 60, 40);
            p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(0.85f, Color.White), new ColorKey(1, Color.White.WithAlpha(0)) };
            p.AngularSpeedMax = 720f;
            p.Gravity = new Vector3(0, -16f, 0); p.Drag = 0.2f;
            p.Shape = ParticleShape.Cone; p.ConeAngle = 55; p.ShapeRadius = 0.5f;
            p.Blend = BlendMode.Alpha; p.WorldSpace = true; p.Texture = DebrisTexture;
            p.Seed = (uint)NextSeed();
        });
    }

    private static Texture? _debris;
    private static Texture DebrisTexture => _debris ??= ProceduralTextures.Chunk();

    /// <summary>
    /// Health, smoke, wreck and sparks for a truck (its dust comes with the factory's model). The factory's body and wheels go under "Intact"
    /// (the wheels in their own group); the wreck is dressed when it is first shown, from the body as it
    /// then is (dents and all), darkened and knocked askew, with fire, smoke and an explosion.
    /// </summary>
    private HealthScript Equip(SceneObject truck, int index, bool isPlayer)
    {
        var info = TruckCatalog.Get(index);
        var size = SizeOf(truck, info);
        var intact = Scene.CreateObject("Intact", truck);
        var wheels = Scene.CreateObject("Wheels", intact);
        foreach (var child in truck.Children.ToArray())
        {
            if (child == intact || child.Name == "Collider") continue;
            bool hasRenderer = child.GetComponentInChildren<MeshRenderer>(true) != null;
            bool isCollider = child.GetComponent<Collider>() != null;
            if (isCollider && !hasRenderer) continue; // extra collision shapes stay with the body
            bool wheel = child.Name.StartsWith("Wheel", StringComparison.Ordinal) || child.Name.StartsWith("Strut", StringComparison.Ordinal);
            child.SetParent(wheel ? wheels : intact, keepWorld: false);
        }

        var wreck = Scene.CreateObject("Wreck", truck);
        wreck.AddComponent<WreckDresser>(w => { w.Intact = intact; w.Sag = info.WheelRadius * 0.9f; w.Seed = NextSeed(); });
        var fire = Scene.CreateObject("WreckFire", new Vector3(0, size.Y * 0.35f, -size.Z * 0.25f), wreck);
        fire.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Fire); p.Seed = (uint)NextSeed(); });
        var wreckSmoke = Scene.CreateObject("WreckSmoke", new Vector3(0, size.Y * 0.6f, 0), wreck);
        wreckSmoke.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Smoke); p.EmissionRate = 16; p.StartColor = new Color(40, 40, 40, 220); p.StartColor2 = new Color(70, 68, 66, 200); p.Seed = (uint)NextSeed(); });
        var boom = Scene.CreateObject("WreckExplosion", new Vector3(0, size.Y * 0.4f, 0), wreck);
        Blast(boom, size);
        wreck.AddComponent<AudioSource>(a => { a.Clip = SoundSynth.Crash(NextSeed() + 40); a.PlayOnAwake = true; a.Spatial = true; a.MinDistance = 6; a.MaxDistance = 50; });
        wreck.SetActive(false);

        var smoke = Scene.CreateObject("Smoke", new Vector3(0, size.Y * 0.8f, -size.Z * 0.3f), truck);
        smoke.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Smoke); p.EmissionRate = 12; p.Seed = (uint)NextSeed(); });
        smoke.SetActive(false);
        var revival = Scene.CreateObject("Revival", new Vector3(0, 1, 0), truck);
        revival.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Sparks);
            p.StartColor = new Color(120, 255, 140); p.StartColor2 = new Color(40, 220, 90); p.Bursts = new[] { new ParticleBurst(0, 50) };
            p.Gravity = new Vector3(0, 3, 0); p.Shape = ParticleShape.Sphere; p.ShapeRadius = 1.5f; p.PlayOnAwake = false; p.Seed = (uint)NextSeed();
        });
        revival.SetActive(false);

        var sparks = Scene.CreateObject("ImpactSparks", truck);
        var sparkSystem = sparks.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Sparks); p.PlayOnAwake = false; p.Bursts = Array.Empty<ParticleBurst>(); p.Seed = (uint)NextSeed(); });
        truck.AddComponent<ImpactEffects>(e => e.Sparks = sparkSystem);


        return truck.AddComponent<HealthScript>(h =>
        {
            h.startingHealth = info.StartingHealth;
            h.NotDestroyedObjects = intact;
            h.destroyedObjects = wreck;
            h.SmokeParticle = smoke;
            h.Wheel = wheels;
            h.PartilcesRevival = revival;
            h.gm = Gm;
        });
    }

    // ---- the level's run objects ---------------------------------------------------------------------

    /// <summary>Camera rig, run manager, level set-up, interface controller, HUD and result panels.</summary>
    public void LevelRun(float clockSeconds, Vector3 cameraStart)
    {
        UiModule.Install(Scene.Engine);
        TweenModule.Install(Scene.Engine);

        var cam = Scene.CreateObject("Main Camera", cameraStart);
        cam.Tag = "MainCamera";
        var fog = FogColor;
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60; c.NearClip = 0.3f; c.FarClip = 600; c.FogColor = fog; c.FogStart = 60; c.FogEnd = 260; });
        var mainListener = cam.AddComponent<AudioListener>();
        FollowCam = cam.AddComponent<FollowCamera>(f => f.ForTruck());

        var show = Scene.CreateObject("ShowCam", new Vector3(0, 20, 40));
        show.AddComponent<Camera>(c => { c.FieldOfView = 50; c.FarClip = 600; c.FogColor = fog; c.FogStart = 60; c.FogEnd = 260; });
        show.AddComponent<Scenes.OrbitCamera>(o => { o.Center = new Vector3(0, 1, 0); o.Radius = 40; o.Height = 16; o.DegreesPerSecond = 10; });
        // While the show camera has the picture, the sound is heard from it too.
        show.AddComponent<AudioListener>();
        show.AddComponent<EnableDisableAudioListener>(e => e.MainAudioListner = mainListener);
        show.SetActive(false);

        var gmObj = Scene.CreateObject("GameManagerPrefab");
        Gm = gmObj.AddComponent<GameManagerScript>(g =>
        {
            g.Level_clockTime = clockSeconds;
            g.rccamera = FollowCam;
            g.ShowCam = show;
            g.explode = false;
        });
        // A numbered level is its scene's number unless the mission says otherwise; the results unlock the
        // next level from it, so a mission that forgot to set it would never open the one after.
        int numbered = int.TryParse(Scene.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
        Checker = gmObj.AddComponent<LevelChecker>(c => { c.gms = Gm; c.dalevelno = numbered; });

        BuildCanvas();
        Gm.UIController = Canvas;
        Gm.timerTickSound = Scene.FindObject("TimerTick", includeInactive: true);

        RearView = Scene.CreateObject("RearViewCamera");
        var target = new RenderTarget(320, 140, "RearView");
        RearView.AddComponent<Camera>(c => { c.FieldOfView = 55; c.FarClip = 300; c.TargetTexture = target; c.FogColor = fog; c.FogStart = 40; c.FogEnd = 200; c.Depth = -1; });
        var mirror = HudElement("RearMirror", InGameUI, new Vector2(0.5f, 1f), new Vector2(330, 150), new Vector2(0, -150));
        mirror.AddComponent<Image>(i => { i.Color = new Color(20, 20, 24); i.RaycastTarget = false; });
        var picture = HudElement("RearPicture", mirror, new Vector2(0.5f, 0.5f), new Vector2(320, 140), Vector2.Zero);
        picture.AddComponent<Image>(i => { i.Texture = target.Texture; i.RaycastTarget = false; });
        mirror.SetActive(false);
        RearView.AddComponent<RearViewMirror>(r => r.Mirror = mirror);
        RearView.SetActive(false);
    }

    /// <summary>
    /// The course line under the brief for a level with way-points (the gate that is due of how many, an arrow
    /// toward it and its distance) and its hint strip; the rear-view mirror moves down to make room.
    /// </summary>
    public CourseGuide AddCourseGuide(string goalName = "BAY")
    {
        var holder = HudElement("CourseGuide", InGameUI, new Vector2(0.5f, 1f), new Vector2(300, 30), new Vector2(0, -134));
        var plate = HudElement("CoursePlate", holder, new Vector2(0.5f, 0.5f), new Vector2(300, 30), Vector2.Zero);
        plate.AddComponent<Image>(i => { i.Color = new Color(12, 14, 20, 170); i.RaycastTarget = false; });
        var line = Text("CourseLine", plate, new Vector2(0f, 0.5f), new Vector2(150, 30), new Vector2(85, 0), "", 19, new Color(255, 214, 90), TextAlign.Left);
        var pointer = Text("CoursePointer", plate, new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(40, 0), "\u2191", 26, new Color(120, 255, 150));
        var distance = Text("CourseDistance", plate, new Vector2(1f, 0.5f), new Vector2(90, 30), new Vector2(-55, 0), "", 19, Color.White, TextAlign.Right);
        var hintPlate = HudElement("CourseHint", holder, new Vector2(0.5f, 0.5f), new Vector2(560, 26), new Vector2(0, -32));
        hintPlate.AddComponent<Image>(i => { i.Color = new Color(150, 60, 20, 210); i.RaycastTarget = false; });
        var hint = Text("CourseHintText", hintPlate, new Vector2(0.5f, 0.5f), new Vector2(556, 26), Vector2.Zero, "", 16, Color.White);
        hintPlate.SetActive(false);
        var mirror = Scene.FindObject("RearMirror", includeInactive: true)?.GetComponent<UIRect>();
        if (mirror != null) mirror.AnchoredPosition = mirror.AnchoredPosition + new Vector2(0, -90);
        var guide = holder.AddComponent<CourseGuide>(g =>
        {
            g.Gm = Gm; g.Line = line; g.Distance = distance; g.Pointer = pointer.Transform; g.GoalName = goalName;
            g.Parts = new SceneObject?[] { plate }; g.Hint = hint; g.HintPlate = hintPlate;
            g.Below = Scene.FindObject("BriefPlate", includeInactive: true)?.GetComponent<UIRect>();
        });
        return guide;
    }

    private SceneObject HudElement(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var o = Scene.CreateObject(name, parent);
        o.AddComponent<UIRect>(r => r.Set(anchor, anchor, size, position));
        return o;
    }

    private SceneObject Stretch(string name, SceneObject parent)
    {
        var o = Scene.CreateObject(name, parent);
        o.AddComponent<UIRect>(r => r.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
        return o;
    }

    private Label Text(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var o = HudElement(name, parent, anchor, size, position);
        return o.AddComponent<Label>(l => { l.Text = text; l.FontSize = fontSize; l.Color = color; l.Align = align; });
    }

    /// <summary>A button with a drop shadow; both sit in a holder object named <paramref name="name"/> + "Holder".</summary>
    private Button ButtonAt(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, string text, Color colour, float fontSize = 22)
    {
        var holder = HudElement(name + "Holder", parent, anchor, size, position);
        var shadow = HudElement(name + "Shadow", holder, new Vector2(0.5f, 0.5f), size, new Vector2(0, -4));
        shadow.AddComponent<Image>(i => { i.Color = colour.Scale(0.45f); i.RaycastTarget = false; });
        var o = HudElement(name, holder, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        o.AddComponent<Image>(i => i.Color = colour);
        var b = o.AddComponent<Button>(x => { x.HighlightedColor = new Color(255, 230, 200); x.PressedColor = new Color(190, 170, 150); });
        var label = HudElement(name + "Text", o, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        label.AddComponent<Label>(l => { l.Text = text; l.FontSize = fontSize; l.Color = Color.White; });
        return b;
    }

    private void BuildCanvas()
    {
        Canvas = Scene.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        InGameUI = Stretch("InGameUI", Canvas);
        // The small banner sits across the top of the screen for the whole level; the HUD starts below it so
        // the clock, armour and counters are never under the advertisement.
        float bannerRoom = Platform.Ads.AdSize.SmartBanner.Height;
        InGameUI.GetComponent<UIRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(0, -bannerRoom), new Vector2(0, -bannerRoom / 2));
        var bannerplace = HudElement("bannerplace", Canvas, new Vector2(0.5f, 1f), new Vector2(320, 50), new Vector2(0, -25));

        // Clock, top centre.
        var clockPlate = HudElement("ClockPlate", InGameUI, new Vector2(0.5f, 1f), new Vector2(150, 52), new Vector2(0, -36));
        clockPlate.AddComponent<Image>(i => { i.Color = new Color(14, 16, 22, 190); i.RaycastTarget = false; });
        var clockStripe = HudElement("ClockStripe", clockPlate, new Vector2(0.5f, 0f), new Vector2(150, 4), new Vector2(0, 2));
        clockStripe.AddComponent<Image>(i => { i.Color = new Color(232, 140, 30); i.RaycastTarget = false; });
        var timer = Text("Timer", clockPlate, new Vector2(0.5f, 0.5f), new Vector2(150, 52), new Vector2(0, 1), "00:00", 34, new Color(250, 246, 236));

        // Health bar, top left.
        var healthPlate = HudElement("HealthPlate", InGameUI, new Vector2(0f, 1f), new Vector2(270, 58), new Vector2(150, -38));
        healthPlate.AddComponent<Image>(i => { i.Color = new Color(14, 16, 22, 190); i.RaycastTarget = false; });
        Text("HealthTitle", healthPlate, new Vector2(0f, 1f), new Vector2(120, 20), new Vector2(70, -12), "ARMOUR", 15, new Color(230, 230, 230), TextAlign.Left);
        HpText = Text("HPText", healthPlate, new Vector2(1f, 1f), new Vector2(110, 20), new Vector2(-62, -12), "HP: 200", 15, new Color(200, 200, 200), TextAlign.Right);
        HpText.Object.AddComponent<HPScript>();
        var barBack = HudElement("HealthBack", healthPlate, new Vector2(0.5f, 0f), new Vector2(250, 20), new Vector2(0, 16));
        barBack.AddComponent<Image>(i => { i.Color = new Color(60, 20, 16); i.RaycastTarget = false; });
        var bar = HudElement("fuelbar", barBack, new Vector2(0.5f, 0.5f), new Vector2(250, 20), Vector2.Zero);
        FuelBar = bar.AddComponent<Image>(i => { i.Color = new Color(70, 210, 80); i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false; });
        bar.AddComponent<FuelBarScript>();

        // Coins under the health bar.
        var coinPlate = HudElement("CoinPlate", InGameUI, new Vector2(0f, 1f), new Vector2(150, 28), new Vector2(90, -84));
        coinPlate.AddComponent<Image>(i => { i.Color = new Color(14, 16, 22, 170); i.RaycastTarget = false; });
        Text("CoinsTitle", InGameUI, new Vector2(0f, 1f), new Vector2(60, 24), new Vector2(50, -84), "COINS", 15, new Color(230, 230, 230), TextAlign.Left);
        var coins = Text("Coins", InGameUI, new Vector2(0f, 1f), new Vector2(90, 24), new Vector2(117, -84), Scene.Engine.Profile.CoinBalance().ToString(), 18, new Color(255, 210, 60), TextAlign.Left);

        // Enemy counter, top right.
        var killPlate = HudElement("KillPlate", InGameUI, new Vector2(1f, 1f), new Vector2(190, 58), new Vector2(-107, -38));
        killPlate.AddComponent<Image>(i => { i.Color = new Color(14, 16, 22, 190); i.RaycastTarget = false; });
        Text("KillTitle", killPlate, new Vector2(0.5f, 1f), new Vector2(190, 20), new Vector2(0, -12), "WRECKED", 15, new Color(230, 120, 60));
        var killLabel = Text("EnemyCounter", killPlate, new Vector2(0.5f, 0f), new Vector2(190, 34), new Vector2(0, 19), "0 / 0", 28, Color.White);
        InGameUI.AddComponent<EnemyCount>(c => { c.enemyCount = killLabel; c.gms = Gm; });
        InGameUI.AddComponent<RadarFollowsHud>();

        // Power-up light.
        // The pick-up's light says what it does: the next ram wrecks a rival outright.
        PowerLight = HudElement("PowerLight", InGameUI, new Vector2(1f, 1f), new Vector2(190, 46), new Vector2(-107, -96));
        PowerLight.AddComponent<Image>(i => { i.Color = new Color(255, 190, 20, 220); i.RaycastTarget = false; });
        Text("PowerText", PowerLight, new Vector2(0.5f, 1f), new Vector2(190, 24), new Vector2(0, -13), "POWER RAM READY", 16, new Color(40, 24, 0));
        Text("PowerHelp", PowerLight, new Vector2(0.5f, 0f), new Vector2(186, 18), new Vector2(0, 11), "your next ram wrecks a rival", 13, new Color(70, 40, 0));
        PowerLight.SetActive(false);

        // Reset and rear-view buttons, bottom right; the driving keys, bottom left.
        var reset = ButtonAt("ResetB", InGameUI, new Vector2(1f, 0f), new Vector2(120, 48), new Vector2(-78, 44), "RESET", new Color(200, 70, 40));
        reset.OnClick.Add(Gm, nameof(GameManagerScript.RCar));
        Gm.ResetB = reset.Object;
        var rear = ButtonAt("RearB", InGameUI, new Vector2(1f, 0f), new Vector2(120, 40), new Vector2(-78, 104), "REAR VIEW", new Color(60, 90, 140), 17);
        rear.OnClick.Add(() => GameManagerScript.instance?.Vehicle?.GetComponent<HealthScript>()?.OnBackCamera());
        var keysPlate = Scene.CreateObject("KeysPlate", InGameUI);
        keysPlate.AddComponent<UIRect>(r => r.Set(Vector2.Zero, Vector2.Zero, new Vector2(400, 22), new Vector2(3, 18), new Vector2(0, 0.5f)));
        keysPlate.AddComponent<Image>(i => { i.Color = new Color(12, 14, 20, 130); i.RaycastTarget = false; });
        var keys = Text("Keys", InGameUI, new Vector2(0f, 0f), new Vector2(520, 22), new Vector2(270, 18), "W/S drive   A/D steer   SPACE handbrake   SHIFT boost", 15, new Color(255, 255, 255, 220), TextAlign.Left);
        keysPlate.AddComponent<TextBacking>(b => { b.Text = keys; b.GlyphWidth = 0.5f; });

        // Extra time offer, shown by the low-time warning.
        var extra = ButtonAt("ExtraTime", InGameUI, new Vector2(0.5f, 1f), new Vector2(150, 40), new Vector2(0, -96), "+20 SECONDS", new Color(40, 150, 70), 18);
        extra.OnClick.Add(() => Gm.UpdateTime(20));
        var extraObj = extra.Object.Parent!;
        extraObj.SetActive(false);

        // A short loop under the engines, as the menu has its own.
        Scene.CreateObject("LevelMusic", Canvas).AddComponent<AudioSource>(a =>
        {
            a.Clip = SoundFiles.Clip("LevelMusic", SoundSynth.LevelMusic); a.Loop = true; a.Volume = 0.22f; a.PlayOnAwake = true; a.Channel = AudioChannel.Music;
        });
        var tick = Scene.CreateObject("TimerTick", Canvas);
        tick.AddComponent<AudioSource>(a => { a.Clip = SoundFiles.Clip("Tick", SoundSynth.Tick); a.Loop = true; a.Volume = 0.6f; });
        tick.AddComponent<PlayWhenShown>();
        tick.SetActive(false);

        // Drift points, pause button, coin popup.
        var drift = Text("DriftText", InGameUI, new Vector2(0.5f, 1f), new Vector2(200, 30), new Vector2(0, -130), "", 26, new Color(120, 230, 255));
        var pause = ButtonAt("PauseB", InGameUI, new Vector2(1f, 1f), new Vector2(56, 44), new Vector2(-240, -36), "II", new Color(60, 70, 90), 24);
        var showCoins = HudElement("showCoins", Canvas, new Vector2(0f, 1f), new Vector2(150, 40), new Vector2(90, -124));
        showCoins.AddComponent<Image>(i => { i.Color = new Color(20, 22, 28, 220); i.RaycastTarget = false; });
        Text("CoinsGot", showCoins, new Vector2(0.5f, 0.5f), new Vector2(100, 40), new Vector2(12, 0), "0", 26, new Color(255, 210, 60));
        var popupCoin = HudElement("CoinIcon", showCoins, new Vector2(0f, 0.5f), new Vector2(22, 22), new Vector2(24, 0));
        popupCoin.AddComponent<Image>(i => { i.Color = new Color(255, 196, 30); i.RaycastTarget = false; });
        showCoins.SetActive(false);

        var posters = AdSettings.PromotedGames.Select((g, i) => (Texture?)HousePosters.Poster(g, 240, 80, "HouseBanner" + i)).ToArray();
        // Sibling order is drawing order: the tutorial sits under the pause and result panels, loading over all.
        var tutorial = TutorialPanel(out var hintThrottle, out var hintBrakes, out var hintTilt);
        var complete = CompletePanel(out var rewardText, out var bannerComplete, out _);
        var failed = FailedPanel(out var bannerFail);
        var pausePanel = PausePanel(out var bannerPause);
        var settings = Scenes.SettingsPanelKit.Build(Scene, Canvas);
        settings.Menu.MovesBigBanner = true;
        settings.Menu.LowQButton = settings.LowQ;
        settings.Menu.HighQButton = settings.HighQ;
        settings.LowQ.OnClick.Add(settings.Menu, nameof(Frontend.SettingsMenu.LowQ));
        settings.HighQ.OnClick.Add(settings.Menu, nameof(Frontend.SettingsMenu.HighQ));
        foreach (var b in pausePanel.GetComponentsInChildren<Button>(true))
            if (b.Object.Name == "Settings") b.OnClick.Add(settings.Menu, nameof(Frontend.SettingsMenu.Open));
        Rewards.LevelRewardUi.Build(Scene, Canvas, complete, rewardText);
        var start = StartPanel(out var briefCard);
        ResultLine(complete, start);
        ResultLine(failed, start);
        var midBrief = MidBriefPanel();
        var loading = LoadingPanel();

        Ui = Canvas.AddComponent<UIController>(u =>
        {
            u.InGameUI = InGameUI; u.bannerplace = bannerplace; u.LevelCompleteP = complete; u.LevelFailedP = failed;
            u.extraTime = extraObj; u.lc = Checker;
            u.PausePanel = pausePanel; u.levelStartPanel = start; u.briefPanel = briefCard; u.MideBriefPanel = midBrief;
            u.loading = loading; u.TimerTick = tick; u.TutorialPanel = tutorial; u.throttle = hintThrottle; u.airbrakes = hintBrakes; u.tilt = hintTilt;
            u.coinTextReward = rewardText; u.coinstext = coins; u.showCoins = showCoins; u.DriftText = drift;
            u.BannerSprites = posters; u.BannerPause = bannerPause; u.BannerComplete = bannerComplete; u.BannerFail = bannerFail;
            u.clickSound = SoundFiles.Clip("Click", SoundSynth.Click);
        });
        Canvas.AddComponent<AudioSource>();
        pause.OnClick.Add(Ui, nameof(UIController.PauseGame));
        foreach (var b in Canvas.GetComponentsInChildren<Button>(true))
        {
            string? op = b.Object.Name switch
            {
                "Next" => nameof(UIController.LoadNextLevel),
                "Restart" or "Retry" => nameof(UIController.Restart),
                "Menu" => nameof(UIController.BackToMM),
                "Resume" => nameof(UIController.ResumeGame),
                "StartContinue" => nameof(UIController.HintOk),
                "BriefOk" => nameof(UIController.BriefEndOk),
                "HouseBanner" => nameof(UIController.OpenURL),
                "RewardedCoinsB" => nameof(UIController.RequestRewardedCoins),
                "Claim5xB" => nameof(UIController.RequestClaim5x),
                _ => null,
            };
            if (op != null) b.OnClick.Add(Ui, op);
        }
        Gm.timerText = timer;
        var briefPlate = HudElement("BriefPlate", InGameUI, new Vector2(0.5f, 1f), new Vector2(600, 24), new Vector2(0, -76));
        briefPlate.AddComponent<Image>(i => { i.Color = new Color(12, 14, 20, 120); i.RaycastTarget = false; });
        Brief = Text("Brief", InGameUI, new Vector2(0.5f, 1f), new Vector2(600, 24), new Vector2(0, -76), "", 17, new Color(255, 255, 255, 230));
        briefPlate.AddComponent<TextBacking>(b => { b.Text = Brief; b.GlyphWidth = 0.5f; b.MaxWidth = 600; b.AvoidUnder = InGameUI; b.Companions = new[] { "CoursePlate", "CourseHint" }; });
        start.GetComponentInChildren<LabelMirror>(true)!.Source = Brief;
        Frontend.ControlsPage.Prepare(Scene);
        Hud.BindingHint.Attach(Scene);
        Frontend.FocusDefaults.Apply(Scene);
    }

    // ---- panels ------------------------------------------------------------------------------------------

    private static readonly Color PlateColour = new(22, 24, 30, 244), Orange = new(232, 136, 28), Steel = new(70, 80, 96);

    /// <summary>
    /// Result and pause plates sit left of centre: the medium-rectangle banner that comes up with them takes
    /// the top right corner, and must not cover their title band.
    /// </summary>
    public const float PlateShiftX = -150f;

    /// <summary>A full-screen dimmer with a centred plate and a coloured title band; returns the panel, the plate in <paramref name="plate"/>.</summary>
    private SceneObject Panel(string name, string title, Color band, Vector2 plateSize, out SceneObject plate, byte dim = 170, float shiftX = 0)
    {
        var panel = Stretch(name, Canvas);
        panel.AddComponent<Image>(i => i.Color = new Color(8, 10, 14, dim));
        plate = HudElement("Plate", panel, new Vector2(0.5f, 0.5f), plateSize, new Vector2(shiftX, 0));
        plate.AddComponent<Image>(i => i.Color = PlateColour);
        var edge = HudElement("Edge", plate, new Vector2(0.5f, 0f), new Vector2(plateSize.X, 6), new Vector2(0, 3));
        edge.AddComponent<Image>(i => { i.Color = band.Scale(0.7f); i.RaycastTarget = false; });
        var bandObj = HudElement("Band", plate, new Vector2(0.5f, 1f), new Vector2(plateSize.X, 64), new Vector2(0, -32));
        bandObj.AddComponent<Image>(i => i.Color = band);
        var stripe = HudElement("Stripe", bandObj, new Vector2(0.5f, 0f), new Vector2(plateSize.X, 4), new Vector2(0, 2));
        stripe.AddComponent<Image>(i => { i.Color = band.Scale(0.6f); i.RaycastTarget = false; });
        Text("Title", bandObj, new Vector2(0.5f, 0.5f), new Vector2(plateSize.X, 64), Vector2.Zero, title, 38, Color.White);
        return panel;
    }

    /// <summary>The house banner: a clickable picture of a promoted game with a small caption.</summary>
    private Image HouseBanner(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var frame = HudElement("HouseBannerFrame", parent, anchor, new Vector2(248, 104), position);
        frame.AddComponent<Image>(i => { i.Color = new Color(255, 255, 255, 40); i.RaycastTarget = false; });
        Text("MoreGames", frame, new Vector2(0.5f, 1f), new Vector2(240, 18), new Vector2(0, -10), "MORE GAMES FROM US", 13, new Color(220, 220, 220));
        var o = HudElement("HouseBanner", frame, new Vector2(0.5f, 0f), new Vector2(240, 80), new Vector2(0, 44));
        var image = o.AddComponent<Image>(i => i.Color = Color.White);
        o.AddComponent<Button>(b => { b.HighlightedColor = new Color(255, 240, 220); b.PressedColor = new Color(200, 200, 200); });
        return image;
    }

    private SceneObject CompletePanel(out Label rewardText, out Image banner, out CoinMeter meter)
    {
        var panel = Panel("LevelCompleteP", "LEVEL COMPLETE", new Color(40, 150, 70), new Vector2(560, 470), out var plate, shiftX: PlateShiftX);
        // The bonus offer stands right of the plate, under the banner's corner.
        var bonus = Rewards.LevelRewardUi.BonusCard(Scene, panel, new Vector2(PlateShiftX + 280 + 20 + 88, -70)); // second child: the bonus payout finds its offer there
        var stars = HudElement("Stars", plate, new Vector2(0.5f, 1f), new Vector2(300, 40), new Vector2(0, -90));
        for (int k = 0; k < 3; k++)
        {
            var star = HudElement("Star" + k, stars, new Vector2(0.5f, 0.5f), new Vector2(k == 1 ? 46 : 38, k == 1 ? 46 : 38), new Vector2(-60 + k * 60, k == 1 ? 4 : 0));
            // The menu's own star and coin pictures, so a result reads like the rest of the game.
            star.AddComponent<Image>(i => { i.Texture = Content.Menu.MenuArt.Star; i.Color = new Color(255, 206, 40); i.RaycastTarget = false; });
            star.Transform.LocalScale = new Vector3(0.01f);
        }
        Text("EarnedTitle", plate, new Vector2(0.5f, 1f), new Vector2(300, 22), new Vector2(0, -128), "COINS EARNED", 17, new Color(210, 210, 210));
        var coinIcon = HudElement("CoinIcon", plate, new Vector2(0.5f, 1f), new Vector2(30, 30), new Vector2(-90, -164));
        coinIcon.AddComponent<Image>(i => { i.Texture = Content.Menu.MenuArt.Coin; i.Color = Color.White; i.RaycastTarget = false; });
        var meterLabel = Text("CoinMeter", plate, new Vector2(0.5f, 1f), new Vector2(160, 46), new Vector2(10, -164), "0", 42, new Color(255, 214, 70), TextAlign.Left);
        meter = meterLabel.Object.AddComponent<CoinMeter>(m => { m.coinText = meterLabel; m.valueToshow = UIController.CompletionCoins; });
        rewardText = Text("coinTextReward", plate, new Vector2(0.5f, 1f), new Vector2(300, 20), new Vector2(0, -198), "1000", 15, new Color(170, 170, 170));
        rewardText.Object.SetActive(false); // the figure behind the meter; shown only once a reward has raised it

        ButtonAt("RewardedCoinsB", plate, new Vector2(0.5f, 1f), new Vector2(220, 42), new Vector2(-120, -240), "WATCH AD  +1000", new Color(40, 120, 190), 18);
        ButtonAt("Claim5xB", plate, new Vector2(0.5f, 1f), new Vector2(220, 42), new Vector2(120, -240), "WATCH AD  5X COINS", new Color(150, 60, 170), 18);
        var banner0 = HouseBanner(plate, new Vector2(0.5f, 0f), new Vector2(0, 150));
        banner = banner0;
        ButtonAt("Menu", plate, new Vector2(0.5f, 0f), new Vector2(150, 52), new Vector2(-180, 48), "MENU", Steel);
        ButtonAt("Restart", plate, new Vector2(0.5f, 0f), new Vector2(150, 52), new Vector2(0, 48), "RESTART", Steel);
        ButtonAt("Next", plate, new Vector2(0.5f, 0f), new Vector2(170, 52), new Vector2(180, 48), "NEXT LEVEL", Orange);

        var confetti = Stretch("Confetti", panel);
        confetti.AddComponent<ConfettiBurst>(c => { c.KeepClear.Add(plate.GetComponent<UIRect>()!); c.KeepClear.Add(bonus.GetComponent<UIRect>()!); });
        panel.AddComponent<LevelCompleteAnim>(a =>
        {
            a.scaleElements = new SceneObject?[] { plate, stars.Transform.GetChild(0).Object, stars.Transform.GetChild(1).Object, stars.Transform.GetChild(2).Object, bonus };
            a.scaleEndValue = new[] { 1f, 1f, 1.2f, 1f, 1f };
            a.scaleDelayValue = new[] { 0.35f, 0.5f, 0.7f, 0.9f, 0.45f };
            a.posYElements = new SceneObject?[] { plate };
            a.posYEndValue = new[] { 0f };
            a.posYDelayValue = new[] { 0.35f };
        });
        plate.Transform.LocalScale = new Vector3(0.6f);
        plate.Transform.LocalPosition = new Vector3(PlateShiftX, -60, 0);
        bonus.Transform.LocalScale = new Vector3(0.2f);
        panel.SetActive(false);
        return panel;
    }

    private SceneObject FailedPanel(out Image banner)
    {
        var panel = Panel("LevelFailedP", "LEVEL FAILED", new Color(190, 50, 36), new Vector2(520, 360), out var plate, shiftX: PlateShiftX);
        // The cause first ("TIME RAN OUT", ...), filled in when the panel opens; hidden when no cause was noted.
        Text("Reason", plate, new Vector2(0.5f, 1f), new Vector2(480, 30), new Vector2(0, -92), "", 24, Color.White);
        Text("Subtitle", plate, new Vector2(0.5f, 1f), new Vector2(480, 26), new Vector2(0, -122), "THE CROWD WANTS A REMATCH", 19, new Color(255, 214, 90));
        Text("Hint", plate, new Vector2(0.5f, 1f), new Vector2(480, 22), new Vector2(0, -148), "Hit rivals from the side and keep clear of the hazards", 15, new Color(200, 200, 200));
        banner = HouseBanner(plate, new Vector2(0.5f, 0f), new Vector2(0, 150));
        ButtonAt("Menu", plate, new Vector2(0.5f, 0f), new Vector2(170, 52), new Vector2(-100, 48), "MENU", Steel);
        ButtonAt("Retry", plate, new Vector2(0.5f, 0f), new Vector2(170, 52), new Vector2(100, 48), "TRY AGAIN", Orange);
        panel.AddComponent<LevelCompleteAnim>(a =>
        {
            a.scaleElements = new SceneObject?[] { plate };
            a.scaleEndValue = new[] { 1f };
            a.scaleDelayValue = new[] { 0.3f };
        });
        plate.Transform.LocalScale = new Vector3(0.7f);
        panel.SetActive(false);
        return panel;
    }

    private SceneObject PausePanel(out Image banner)
    {
        var panel = Panel("PausePanel", "PAUSED", Steel, new Vector2(440, 456), out var plate, shiftX: PlateShiftX);
        ButtonAt("Resume", plate, new Vector2(0.5f, 1f), new Vector2(260, 52), new Vector2(0, -110), "RESUME", new Color(40, 150, 70), 24);
        ButtonAt("Restart", plate, new Vector2(0.5f, 1f), new Vector2(260, 48), new Vector2(0, -172), "RESTART", Orange);
        ButtonAt("Settings", plate, new Vector2(0.5f, 1f), new Vector2(260, 48), new Vector2(0, -230), "SETTINGS", Steel);
        ButtonAt("Menu", plate, new Vector2(0.5f, 1f), new Vector2(260, 48), new Vector2(0, -288), "MAIN MENU", Steel);
        banner = HouseBanner(plate, new Vector2(0.5f, 0f), new Vector2(0, 66));
        panel.SetActive(false);
        return panel;
    }

    private SceneObject StartPanel(out SceneObject briefCard)
    {
        var panel = Panel("levelStartPanel", "MISSION", Orange, new Vector2(580, 320), out var plate, dim: 120);
        briefCard = HudElement("briefPanel", plate, new Vector2(0.5f, 0.5f), new Vector2(560, 220), new Vector2(0, 0));
        var levelLine = Text("LevelLine", briefCard, new Vector2(0.5f, 1f), new Vector2(480, 26), new Vector2(0, -62), "", 20, new Color(255, 214, 90));
        levelLine.Object.AddComponent<LevelLine>();
        var brief = Text("BriefText", briefCard, new Vector2(0.5f, 1f), new Vector2(540, 64), new Vector2(0, -112), "", 20, Color.White);
        brief.Object.AddComponent<LabelMirror>();
        ButtonAt("StartContinue", plate, new Vector2(0.5f, 0f), new Vector2(220, 56), new Vector2(0, 50), "START", new Color(40, 150, 70), 28);
        panel.SetActive(true);
        return panel;
    }

    /// <summary>
    /// The level named over a result plate as the start panel names it, so the player sees which level the
    /// result is for; it copies the start panel's line, which a mission may retitle while it is built.
    /// </summary>
    private void ResultLine(SceneObject resultPanel, SceneObject startPanel)
    {
        var plate = resultPanel.Children.FirstOrDefault(c => c.Name == "Plate");
        var source = startPanel.GetComponentsInChildren<LevelLine>(true).FirstOrDefault()?.GetComponent<Label>();
        if (plate == null || source == null) return;
        var line = Text("ResultLevelLine", plate, new Vector2(0.5f, 1f), new Vector2(560, 30), new Vector2(0, 22), "", 22, new Color(255, 214, 90));
        line.Object.AddComponent<LabelMirror>(m => { m.Source = source; m.OneLine = true; });
    }

    private SceneObject MidBriefPanel()
    {
        var panel = Panel("MideBriefPanel", "NEW ORDERS", Orange, new Vector2(480, 240), out var plate);
        Text("BriefText", plate, new Vector2(0.5f, 1f), new Vector2(440, 60), new Vector2(0, -110), "", 22, Color.White);
        ButtonAt("BriefOk", plate, new Vector2(0.5f, 0f), new Vector2(160, 50), new Vector2(0, 46), "OK", new Color(40, 150, 70));
        panel.SetActive(false);
        return panel;
    }

    private SceneObject TutorialPanel(out SceneObject throttleHint, out SceneObject brakeHint, out SceneObject tiltHint)
    {
        var panel = Stretch("TutorialPanel", Canvas);
        panel.AddComponent<Image>(i => { i.Color = new Color(8, 10, 14, 110); i.RaycastTarget = false; });
        SceneObject Hint(string name, string key, string text, Vector2 anchor, Vector2 position)
        {
            var h = HudElement(name, panel, anchor, new Vector2(360, 110), position);
            h.AddComponent<Image>(i => { i.Color = new Color(22, 24, 30, 235); i.RaycastTarget = false; });
            var keyPlate = HudElement("Key", h, new Vector2(0f, 0.5f), new Vector2(90, 70), new Vector2(60, 0));
            keyPlate.AddComponent<Image>(i => { i.Color = Orange; i.RaycastTarget = false; });
            Text("KeyText", keyPlate, new Vector2(0.5f, 0.5f), new Vector2(90, 70), Vector2.Zero, key, 26, Color.White);
            Text("HintText", h, new Vector2(1f, 0.5f), new Vector2(240, 90), new Vector2(-130, 0), text, 19, Color.White, TextAlign.Left);
            h.SetActive(false);
            return h;
        }
        // The hint column does not wrap: each line is kept short enough for its 240 units.
        // One card at a time, in the middle of the picture: play is stopped under them, and the on-screen
        // buttons they explain (all along the screen's edges) stay in sight.
        var middle = new Vector2(0.5f, 0.5f);
        throttleHint = Hint("throttle", "W / S", "THROTTLE AND BRAKE\nhold W to build speed,\nS to stop", middle, new Vector2(0, -20));
        brakeHint = Hint("airbrakes", "SPACE", "HAND-BRAKE\nslide the tail round;\ndrift for points", middle, new Vector2(0, -20));
        tiltHint = Hint("tilt", "A / D", "STEER AND TILT\nin the air A and D\nturn the truck", middle, new Vector2(0, -20));
        Text("TutorialTitle", panel, middle, new Vector2(600, 40), new Vector2(0, 62), "HOW TO DRIVE", 34, new Color(255, 214, 90));
        panel.SetActive(false);
        return panel;
    }

    private SceneObject LoadingPanel()
    {
        var panel = Stretch("loading", Canvas);
        panel.AddComponent<Image>(i => i.Color = new Color(14, 15, 19));
        Text("LoadingTitle", panel, new Vector2(0.5f, 0.5f), new Vector2(600, 60), new Vector2(0, 40), "IRONCLASH", 56, Orange);
        Text("LoadingText", panel, new Vector2(0.5f, 0.5f), new Vector2(400, 30), new Vector2(0, -20), "LOADING", 22, new Color(220, 220, 220));
        var barBack = HudElement("LoadingBack", panel, new Vector2(0.5f, 0.5f), new Vector2(420, 14), new Vector2(0, -60));
        barBack.AddComponent<Image>(i => i.Color = new Color(40, 42, 50));
        var bar = HudElement("LoadingBar", barBack, new Vector2(0.5f, 0.5f), new Vector2(420, 14), Vector2.Zero);
        var fill = bar.AddComponent<Image>(i => { i.Color = Orange; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; });
        panel.AddComponent<LoadingBarFill>(l => { l.Bar = fill; l.Seconds = 5; });
        panel.AddComponent<RadarFollowsHud>(r => r.HideWhileShown = true);
        panel.SetActive(false);
        return panel;
    }
}
