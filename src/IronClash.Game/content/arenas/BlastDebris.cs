using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Content.Arenas;

/// <summary>
/// What a truck's explosion leaves in the air and on the ground: a handful of torn parts (bent panels, a door, a
/// wheel, bits of frame) in the truck's paint or burnt black, thrown on arcs and tumbling, that bounce once and
/// settle, then shrink away; and a scorch on the ground under the wreck that fades after a while.
/// Only looks: the parts carry no collider and no body, move on their own little arcs, and draw their numbers
/// from their own seed, so the fight runs exactly as it would without them. Everything is made the first time the
/// wreck is shown, and nothing after that: the frames of the flight only move what is there.
/// </summary>
public sealed class BlastDebris : Component
{
    public uint Seed = 1;
    public Color Paint = new(180, 60, 40);
    public float Scale = 1f;

    /// <summary>The parts and the scorch: made with the blast, standing at the scene's root so they outlast the wreck.</summary>
    public DebrisField? Field { get; private set; }

    protected override void Awake()
    {
        var holder = Scene.CreateObject(Object.Name + "Debris");
        var (seed, paint, scale) = (Seed, Paint, Scale);
        Field = holder.AddComponent<DebrisField>(f => { f.Seed = seed; f.Paint = paint; f.Scale = scale; });
    }

    /// <summary>The wreck is shown: the blast happens now, from where the wreck stands.</summary>
    protected override void OnEnable() => Field?.Launch(Transform.Position);
}

/// <summary>The pieces one blast throws and the scorch it leaves, moved by their own hand and never by the physics.</summary>
public sealed class DebrisField : Component
{
    public uint Seed = 1;
    public Color Paint = new(180, 60, 40);
    /// <summary>How far parts fly, against a truck of ordinary size.</summary>
    public float Scale = 1f;
    /// <summary>Seconds a part is seen, the last <see cref="ShrinkSeconds"/> of them shrinking away.</summary>
    public float PartSeconds = 4.5f;
    public const float ShrinkSeconds = 0.6f;
    /// <summary>The scorch stays dark this long, then fades over <see cref="ScorchFadeSeconds"/>.</summary>
    public float ScorchSeconds = 14f;
    public const float ScorchFadeSeconds = 8f;
    /// <summary>The scorch sits this far above the ground: above the tyre tracks, below what could be seen as floating.</summary>
    public const float ScorchLift = 0.04f;
    /// <summary>The scorch's opacity while it is dark (of 255): soot, not paint.</summary>
    public const byte ScorchAlpha = 230;

    private struct Part
    {
        public SceneObject Object;
        public Vector3 Position, Velocity, SpinAxis;
        public float Spin, Rest, Yaw, Floor;
        public Quaternion Rotation;
        public int Bounces;
        public bool Settled, Probed;
    }

    private Part[] _parts = Array.Empty<Part>();
    private SceneObject? _scorch;
    private Material? _scorchMat;
    private readonly List<RaycastHit> _hits = new();
    private float _age;
    private uint _rng;
    private bool _live;

    /// <summary>True while any part is in flight or lying on the ground.</summary>
    public bool PartsShowing { get; private set; }
    public bool ScorchShowing => _scorch != null && _scorch.ActiveSelf;
    public int PartCount => _parts.Length;
    public IEnumerable<SceneObject> Parts { get { foreach (var p in _parts) yield return p.Object; } }
    public SceneObject? Scorch => _scorch;

    protected override void Awake()
    {
        var shapes = Shapes.Value;
        var paint = new Material("DebrisPaint", Paint);
        var charred = new Material("DebrisCharred", Color.Lerp(Paint, new Color(34, 30, 28), 0.8f));
        _parts = new Part[shapes.Length];
        for (int i = 0; i < shapes.Length; i++)
        {
            var (mesh, kind, rest) = shapes[i];
            var o = Scene.CreateObject("Debris" + i, Object);
            var mat = kind switch { Finish.Paint => paint, Finish.Charred => charred, _ => Rubber };
            o.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = mat; });
            o.SetActive(false);
            _parts[i] = new Part { Object = o, Rest = rest };
        }
        _scorchMat = new Material("Scorch", new Color(16, 13, 11, 0), ScorchTexture) { Blend = BlendMode.Alpha };
        _scorch = Scene.CreateObject("Scorch", Object);
        var scorchMat = _scorchMat;
        _scorch.AddComponent<MeshRenderer>(m => { m.Mesh = ScorchMesh.Value; m.Material = scorchMat; });
        _scorch.SetActive(false);
    }

    public void Launch(Vector3 origin)
    {
        _rng = Seed * 2654435761u + 0x9E3779B9u;
        if (_rng == 0) _rng = 1;
        _age = 0;
        var (ground, normal) = FindGround(origin);
        for (int i = 0; i < _parts.Length; i++)
        {
            ref var p = ref _parts[i];
            float heading = Next() * MathF.Tau;
            float out_ = (3.5f + Next() * 6f) * Scale;
            float up = 5f + Next() * 7f;
            var dir = new Vector3(MathF.Cos(heading), 0, MathF.Sin(heading));
            p.Position = origin + dir * (0.4f + Next() * 0.6f) + new Vector3(0, Next() * 0.6f, 0);
            p.Velocity = dir * out_ + new Vector3(0, up, 0);
            p.SpinAxis = Vector3.Normalize(new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f) + new Vector3(0.01f, 0, 0));
            p.Spin = 5f + Next() * 12f;
            p.Yaw = Next() * MathF.Tau;
            p.Rotation = Quaternion.CreateFromAxisAngle(p.SpinAxis, Next() * MathF.Tau);
            p.Bounces = 0;
            p.Settled = false;
            p.Probed = false;
            p.Floor = ground;
            p.Object.Transform.LocalScale = Vector3.One;
            Place(ref p);
            p.Object.SetActive(true);
        }
        PartsShowing = true;

        // The scorch lies on the ground under the blast, turned to its slope and at a turn of its own.
        if (_scorch != null && _scorchMat != null)
        {
            var tilt = Vector3.Dot(normal, Vector3.UnitY) > 0.9999f ? Quaternion.Identity
                : Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal)), MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)));
            var turn = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next() * MathF.Tau);
            var at = new Vector3(origin.X, ground, origin.Z) + normal * ScorchLift;
            float size = (2.6f + Next() * 0.8f) * Scale;
            _scorch.Transform.LocalScale = new Vector3(size, 1, size * (0.85f + Next() * 0.3f));
            _scorchMat.Color = _scorchMat.Color with { A = ScorchAlpha };
            _scorch.Transform.Position = at;
            _scorch.Transform.Rotation = turn;
            _scorch.SetActive(true);
        }
        _live = true;
    }

    /// <summary>The first thing below that stands still (floor, ramp, deck), skipping the wreck's own body and anyone else's.</summary>
    private (float Height, Vector3 Normal) FindGround(Vector3 from)
    {
        Scene.RaycastAll(from + new Vector3(0, 1f, 0), -Vector3.UnitY, _hits, 30f);
        foreach (var h in _hits)
            if (h.Collider.AttachedRigidbody == null && !h.Collider.IsTrigger && h.Normal.Y > 0.5f)
                return (h.Point.Y, Vector3.Normalize(h.Normal));
        return (RenderWorld.Of(Engine).GroundHeight, Vector3.UnitY);
    }

    protected override void Update()
    {
        if (!_live) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        _age += dt;
        if (PartsShowing)
        {
            bool any = false;
            float shrink = Math.Clamp((PartSeconds - _age) / ShrinkSeconds, 0f, 1f);
            for (int i = 0; i < _parts.Length; i++)
            {
                ref var p = ref _parts[i];
                if (!p.Object.ActiveSelf) continue;
                if (shrink <= 0) { p.Object.SetActive(false); continue; }
                Step(ref p, dt);
                if (shrink < 1) p.Object.Transform.LocalScale = new Vector3(shrink);
                Place(ref p);
                any = true;
            }
            PartsShowing = any;
        }
        if (_scorch != null && _scorchMat != null && _scorch.ActiveSelf)
        {
            float fade = Math.Clamp(1f - (_age - ScorchSeconds) / ScorchFadeSeconds, 0f, 1f);
            if (fade <= 0) _scorch.SetActive(false);
            else
            {
                _scorchMat.Color = _scorchMat.Color with { A = (byte)(ScorchAlpha * fade) };
            }
        }
        _live = PartsShowing || ScorchShowing;
    }

    /// <summary>One frame of a part's flight: gravity and a little air drag, a tumble, one bounce, then lying still.</summary>
    private void Step(ref Part p, float dt)
    {
        if (p.Settled)
        {
            // Drop flat onto its face over a few frames rather than all at once.
            var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw);
            p.Rotation = Quaternion.Slerp(p.Rotation, flat, MathF.Min(1f, dt * 10f));
            return;
        }
        p.Velocity += new Vector3(0, -15f, 0) * dt;
        p.Velocity *= 1f - MathF.Min(0.5f, 0.25f * dt);
        p.Position += p.Velocity * dt;
        p.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.SpinAxis, p.Spin * dt) * p.Rotation);
        // Coming down, each part looks once for the ground under itself: it may have flown over a ramp's foot or a pit.
        if (!p.Probed && p.Velocity.Y < 0 && p.Position.Y < p.Floor + 2f)
        {
            p.Probed = true;
            if (Scene.Raycast(p.Position + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 40f) && hit.Collider.AttachedRigidbody == null && hit.Normal.Y > 0.5f)
                p.Floor = hit.Point.Y;
        }
        float floor = p.Floor + p.Rest;
        if (p.Position.Y > floor || p.Velocity.Y > 0) return;
        p.Position.Y = floor;
        if (p.Bounces == 0 && p.Velocity.Y < -3f)
        {
            p.Bounces = 1;
            p.Velocity = new Vector3(p.Velocity.X * 0.45f, -p.Velocity.Y * 0.3f, p.Velocity.Z * 0.45f);
            p.Spin *= 0.5f;
            return;
        }
        p.Settled = true;
        p.Velocity = Vector3.Zero;
    }

    private static void Place(ref Part p)
    {
        p.Object.Transform.Position = p.Position;
        p.Object.Transform.Rotation = p.Rotation;
    }

    /// <summary>0..1 from the blast's own xorshift source.</summary>
    private float Next()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }

    // ---- the parts' shapes, shared by every blast -----------------------------------------------------

    private enum Finish { Paint, Charred, Rubber }

    private static readonly Material Rubber = new("DebrisRubber", new Color(40, 38, 36));

    /// <summary>Each part: its mesh (a few dozen triangles at most), its finish, and its half-thickness lying flat.</summary>
    private static readonly Lazy<(MeshData Mesh, Finish Kind, float Lie)[]> Shapes = new(() => new[]
    {
        (BentPanel("DebrisPanel", new Vector2(1.1f, 0.7f), 28f), Finish.Paint, 0.1f),
        (Door(), Finish.Paint, 0.05f),
        (LooseWheel(), Finish.Rubber, 0.14f),
        (FrameBit("DebrisFrame", 1.6f), Finish.Charred, 0.07f),
        (BentPanel("DebrisPanelSmall", new Vector2(0.7f, 0.5f), 40f), Finish.Charred, 0.09f),
        (Scrap("DebrisScrap", new Vector3(0.5f, 0.12f, 0.4f)), Finish.Paint, 0.06f),
        (FrameBit("DebrisFrameShort", 0.9f), Finish.Charred, 0.07f),
        (Scrap("DebrisScrapDark", new Vector3(0.4f, 0.16f, 0.35f)), Finish.Charred, 0.08f),
    });

    /// <summary>A sheet of body panel folded along its middle.</summary>
    private static MeshData BentPanel(string name, Vector2 size, float bend)
    {
        var b = new MeshBuilder { Color = Color.White };
        const float t = 0.04f;
        b.Transform = Matrix4x4.CreateTranslation(-size.X * 0.25f, 0, 0);
        b.AddBox(Vector3.Zero, new Vector3(size.X * 0.5f, t, size.Y));
        // The second half turns up about the fold at x = 0.
        b.Transform = Matrix4x4.CreateTranslation(size.X * 0.25f, 0, 0) * Matrix4x4.CreateRotationZ(bend * MathF.PI / 180f);
        b.AddBox(Vector3.Zero, new Vector3(size.X * 0.5f, t, size.Y));
        return b.Build(name);
    }

    /// <summary>A cab door: the panel, a window frame standing on it, a handle.</summary>
    private static MeshData Door()
    {
        var b = new MeshBuilder { Color = Color.White };
        b.AddBox(Vector3.Zero, new Vector3(1.0f, 0.06f, 0.7f));
        b.Color = new Color(70, 70, 74);
        b.AddBox(new Vector3(0.05f, 0.02f, -0.5f), new Vector3(0.8f, 0.05f, 0.3f));
        return b.Build("DebrisDoor");
    }

    /// <summary>A wheel lying on its side when it comes to rest: a short eight-sided drum with a grey hub.</summary>
    private static MeshData LooseWheel()
    {
        var b = new MeshBuilder { Color = Color.White };
        b.AddCylinder(0.42f, 0.28f, 8, caps: true);
        b.Color = new Color(190, 190, 196);
        b.AddBox(Vector3.Zero, new Vector3(0.36f, 0.3f, 0.36f));
        return b.Build("DebrisWheel");
    }

    /// <summary>A length of chassis rail with a stub of cross-member.</summary>
    private static MeshData FrameBit(string name, float length)
    {
        var b = new MeshBuilder { Color = Color.White };
        b.AddBox(Vector3.Zero, new Vector3(0.14f, 0.14f, length));
        b.AddBox(new Vector3(0.25f, 0, length * 0.3f), new Vector3(0.4f, 0.1f, 0.1f));
        return b.Build(name);
    }

    /// <summary>A torn lump of bodywork.</summary>
    private static MeshData Scrap(string name, Vector3 size)
    {
        var b = new MeshBuilder { Color = Color.White };
        b.AddWedge(size);
        return b.Build(name);
    }

    /// <summary>A flat square on y = 0, one metre each way (scaled to the blast), facing up.</summary>
    private static readonly Lazy<MeshData> ScorchMesh = new(() => MeshBuilder.Plane(2f, 2f, Vector2.One, 1));

    private static readonly Lazy<Texture> ScorchTextureLazy = new(() => MakeScorch(64, 17));
    private static Texture ScorchTexture => ScorchTextureLazy.Value;

    /// <summary>A soot blot: dark in the middle, broken and ragged towards a soft edge, with a few streaks thrown outward.</summary>
    private static Texture MakeScorch(int size, int seed)
    {
        var px = new Color[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var d = new Vector2(x + 0.5f - r, y + 0.5f - r) / r;
                float len = d.Length();
                float angle = MathF.Atan2(d.Y, d.X) / MathF.Tau + 0.5f;
                float edge = 0.62f + 0.3f * ProceduralTextures.Fbm(angle, 0.5f, 9, 3, seed);
                float streak = 0.25f * MathF.Max(0, ProceduralTextures.Fbm(angle * 3, 0.2f, 24, 1, seed + 7) - 0.55f) * 4f;
                float reach = edge + streak;
                float a = len >= reach ? 0 : 1 - MathF.Pow(len / reach, 2.2f);
                float grain = 0.75f + 0.25f * ProceduralTextures.Fbm(x / (float)size, y / (float)size, 8, 3, seed + 3);
                a = Math.Clamp(a * grain, 0, 1);
                px[y * size + x] = new Color(255, 255, 255, (byte)(a * 255));
            }
        return new Texture($"Scorch{seed}", size, size, px);
    }
}
