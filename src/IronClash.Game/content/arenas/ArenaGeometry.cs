using System.Numerics;
using IronClash.Game.Cosmetic;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;


namespace IronClash.Game.Content.Arenas;

/// <summary>The arena's ground and shape: sky and light, floors, barriers and walls, ramps and obstacles, stands and crowd.</summary>
internal sealed partial class ArenaKit
{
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
    private static Texture TrackTexture => LazyInitializer.EnsureInitialized(ref _track, () => ProceduralTextures.TyreTrack());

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
        else ArenaCrowd.Build(this, name, root, length, rows, rng);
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
}
