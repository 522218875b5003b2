using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.DevTools;

/// <summary>
/// Keeps the showcase busy: drops its rigid body in from above at a spot of its own, and once the body has
/// lain still for a few seconds (or left the yard) lifts it back up to fall again.
/// </summary>
public sealed class DemoDropper : Component
{
    public int Index;
    public float RestSeconds = 4f;

    private Rigidbody? _body;
    private float _rest;
    private int _drops;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        if (_body == null) Log.Warning($"{Name}: DemoDropper has no rigid body to drop");
        Drop(Index * 2.5f);
    }

    private void Drop(float extraHeight)
    {
        _drops++;
        float h1 = ProceduralTextures.Hash01(Index, _drops, 71), h2 = ProceduralTextures.Hash01(Index, _drops, 72), h3 = ProceduralTextures.Hash01(Index, _drops, 73);
        Transform.Position = new Vector3((h1 - 0.5f) * 11f, 11f + h3 * 6f + extraHeight, (h2 - 0.5f) * 11f);
        Transform.EulerAngles = new Vector3(h1 * 360f, h2 * 360f, h3 * 360f);
        if (_body == null) return;
        _body.Velocity = new Vector3((h2 - 0.5f) * 2f, 0, (h1 - 0.5f) * 2f);
        _body.AngularVelocity = new Vector3(h1 * 4 - 2, h2 * 4 - 2, h3 * 4 - 2);
        _body.WakeUp();
        _rest = 0;
    }

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        var p = Transform.Position;
        if (p.Y < -5f || MathF.Abs(p.X) > 30f || MathF.Abs(p.Z) > 30f) { Drop(0); return; }
        bool still = _body.IsSleeping || (_body.Speed < 0.15f && _body.AngularVelocity.LengthSquared() < 0.05f);
        _rest = still ? _rest + Time.DeltaTime : 0f;
        if (_rest > RestSeconds + Index * 0.35f) Drop(0);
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
    private Rigidbody? _body;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        Place(0);
    }

    /// <summary>The lap moves in physics steps so the kinematic body sweeps into what it hits.</summary>
    protected override void FixedUpdate() => Place(Time.DeltaTime);

    private void Place(float dt)
    {
        // A rounded-square lap: radius swells on the straights.
        _angle += Speed / LapRadius * dt;
        var pos = LapPoint(_angle);
        var rot = EulerMath.LookRotation(LapPoint(_angle + 0.05f) - pos, Vector3.UnitY);
        if (_body != null && dt > 0)
        {
            _body.MovePosition(pos);
            _body.MoveRotation(rot);
        }
        else
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
    }

    private Vector3 LapPoint(float angle)
    {
        float r = LapRadius * (1f + 0.08f * MathF.Cos(angle * 4f));
        return new Vector3(MathF.Cos(angle) * r, 0, -MathF.Sin(angle) * r);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;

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
