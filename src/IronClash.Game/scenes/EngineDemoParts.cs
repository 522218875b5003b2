using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Scenes;

/// <summary>Circles a point at a fixed radius and height, always looking at it.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Center;
    public float Radius = 20f;
    public float Height = 8f;
    public float DegreesPerSecond = 8f;
    public float StartAngle;

    private float _angle;

    protected override void Start()
    {
        _angle = StartAngle;
        Place();
    }

    protected override void LateUpdate()
    {
        _angle += DegreesPerSecond * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        float a = _angle * MathF.PI / 180f;
        // A slow rise and fall keeps the view from feeling like a turntable.
        float h = Height + MathF.Sin(a * 0.7f) * 1.5f;
        Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, h, MathF.Cos(a) * Radius);
        Transform.LookAt(Center);
    }
}

/// <summary>
/// Stand-in for rigid bodies in the showcase: falls, bounces off the ground and off the other fallers as
/// spheres, tumbles, and once it has rested a while drops in again from above.
/// </summary>
public sealed class DemoFaller : Component
{
    private static readonly List<DemoFaller> All = new();

    public float Radius = 0.6f;
    public float Bounciness = 0.4f;
    public int Index;
    public float Gravity = -18f;
    /// <summary>Pad top height inside |x|,|z| below <see cref="PadHalf"/>; ground at 0 elsewhere.</summary>
    public float PadTop = 0.12f, PadHalf = 9f;

    private Vector3 _velocity;
    private Vector3 _spin;
    private float _rest;
    private int _drops;

    protected override void OnEnable() => All.Add(this);
    protected override void OnDisable() => All.Remove(this);

    protected override void Start()
    {
        Drop();
        // Stagger the first drops so they arrive one after another.
        Transform.Position += new Vector3(0, Index * 2.5f, 0);
    }

    private void Drop()
    {
        _drops++;
        float h1 = ProceduralTextures.Hash01(Index, _drops, 71), h2 = ProceduralTextures.Hash01(Index, _drops, 72), h3 = ProceduralTextures.Hash01(Index, _drops, 73);
        Transform.Position = new Vector3((h1 - 0.5f) * 11f, 11f + h3 * 6f, (h2 - 0.5f) * 11f);
        _velocity = new Vector3((h2 - 0.5f) * 2f, 0, (h1 - 0.5f) * 2f);
        _spin = new Vector3(h1 * 200 - 100, h2 * 160 - 80, h3 * 200 - 100);
        _rest = 0;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        _velocity.Y += Gravity * dt;
        var p = Transform.Position + _velocity * dt;
        float ground = MathF.Abs(p.X) < PadHalf && MathF.Abs(p.Z) < PadHalf ? PadTop : 0f;
        bool touching = false;
        if (p.Y - Radius < ground)
        {
            p.Y = ground + Radius;
            if (_velocity.Y < 0) _velocity.Y = -_velocity.Y * Bounciness;
            if (_velocity.Y < 0.6f) _velocity.Y = 0;
            _velocity.X *= 0.92f; _velocity.Z *= 0.92f;
            _spin *= 0.9f;
            touching = true;
        }
        Transform.Position = p;

        // Push apart from the fallers after this one (each pair once).
        foreach (var other in All)
        {
            if (other.Index <= Index) continue;
            var d = other.Transform.Position - p;
            float dist = d.Length(), min = Radius + other.Radius;
            if (dist >= min || dist < 1e-4f) continue;
            var n = d / dist;
            float overlap = min - dist;
            Transform.Position -= n * overlap * 0.5f;
            other.Transform.Position += n * overlap * 0.5f;
            float rel = Vector3.Dot(other._velocity - _velocity, n);
            if (rel < 0)
            {
                float e = (Bounciness + other.Bounciness) * 0.5f;
                var impulse = n * (-(1 + e) * rel * 0.5f);
                _velocity -= impulse;
                other._velocity += impulse;
                _spin += new Vector3(n.Z, 0, -n.X) * rel * 40f;
            }
        }

        Transform.Rotate(_spin * dt);
        if (touching && _velocity.LengthSquared() < 0.05f)
        {
            _spin *= 0.8f;
            _rest += dt;
            if (_rest > 4f + Index * 0.35f) Drop();
        }
        else _rest = 0;
    }
}

/// <summary>Drives a lap of the yard: wheels spin with speed and steer into the turn, the body rocks on its springs.</summary>
public sealed class DemoTruckDriver : Component
{
    public Transform? Body;
    public Transform[] Wheels = Array.Empty<Transform>();
    public Transform[] SteeringPivots = Array.Empty<Transform>();
    public float WheelRadius = 0.7f;
    public float LapRadius = 15.5f;
    public float Speed = 7f;

    private float _angle;
    private float _wheelTurn;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // A rounded-square lap: radius swells on the straights.
        _angle += Speed / LapRadius * dt;
        float r = LapRadius * (1f + 0.08f * MathF.Cos(_angle * 4f));
        var pos = new Vector3(MathF.Cos(_angle) * r, 0, -MathF.Sin(_angle) * r);
        var ahead = new Vector3(MathF.Cos(_angle + 0.05f) * r, 0, -MathF.Sin(_angle + 0.05f) * r);
        Transform.Position = pos;
        Transform.LookAt(ahead);

        _wheelTurn += Speed / WheelRadius * dt * 180f / MathF.PI;
        foreach (var w in Wheels) w.LocalEulerAngles = new Vector3(-_wheelTurn % 360f, 0, 0);
        foreach (var s in SteeringPivots) s.LocalEulerAngles = new Vector3(0, 14f, 0);
        if (Body != null)
        {
            float t = (float)Time.Time;
            Body.LocalPosition = new Vector3(0, 0.06f * MathF.Sin(t * 5.3f) + 0.03f * MathF.Sin(t * 11f), 0);
            Body.LocalEulerAngles = new Vector3(1.2f * MathF.Sin(t * 3.1f), 0, 3.5f + 0.8f * MathF.Sin(t * 4.2f));
        }
    }
}

/// <summary>The showcase's status line (frame rate, meshes, particles), drawn in the immediate-mode pass over the canvas.</summary>
public sealed class DemoHud : Component
{
    private string _status = "";
    private float _statusTimer;
    private float _fpsFrames, _fpsTime;

    public string Status => _status;

    protected override void Update()
    {
        _fpsFrames++;
        _fpsTime += Time.UnscaledDeltaTime;
        _statusTimer -= Time.UnscaledDeltaTime;
        if (_statusTimer > 0) return;
        // Twice a second is enough to read and keeps string building out of most frames.
        _statusTimer = 0.5f;
        int particles = 0;
        foreach (var p in RenderWorld.Of(Engine).ActiveParticleSystems) particles += p.ParticleCount;
        float fps = _fpsTime > 0 ? _fpsFrames / _fpsTime : 0;
        _fpsFrames = 0; _fpsTime = 0;
        _status = $"{fps:F0} fps   {RenderWorld.Of(Engine).ActiveRenderers.Count} meshes   {particles} particles";
    }

    protected override void OnGui(GuiPass gui)
    {
        var size = gui.ScreenSize;
        float s = MathF.Max(0.6f, MathF.Min(size.X / 960f, size.Y / 640f));
        gui.FillRect(new Rect(8 * s, size.Y - 34 * s, 330 * s, 26 * s), new Color(0, 0, 0, 110));
        gui.Label(new Rect(16 * s, size.Y - 34 * s, 330 * s, 26 * s), _status, 15 * s, new Color(255, 255, 255, 215), TextAlign.Left);
    }
}
