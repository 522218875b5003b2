using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Timing;

namespace IronClash.Platform.Vehicles;

/// <summary>
/// Where a followed object is between physics steps. Bodies move only in steps (50 a second) while frames
/// come at their own rate, so a camera reading the raw pose judders; this keeps the pose before the last
/// step and blends toward the current one by the time left over since.
/// </summary>
public struct StepInterpolator
{
    private Vector3 _previous;
    private Quaternion _previousRotation;
    private float _leftover;
    private bool _primed;

    /// <summary>Call from FixedUpdate, before the world steps.</summary>
    public void BeforeStep(Transform t)
    {
        _previous = t.Position;
        _previousRotation = t.Rotation;
        _primed = true;
        _leftover -= GameClock.FixedStep;
    }

    /// <summary>Call once a frame after the physics (Update or LateUpdate) with the frame's game time.</summary>
    public void Sample(Transform t, float frameDelta, out Vector3 position, out Quaternion rotation)
    {
        _leftover = Math.Clamp(_leftover + frameDelta, 0f, GameClock.FixedStep);
        if (!_primed) { position = t.Position; rotation = t.Rotation; return; }
        float f = _leftover / GameClock.FixedStep;
        // One step behind, but smooth: between the pose before the last step and the pose after it.
        position = Vector3.Lerp(_previous, t.Position, f);
        rotation = Quaternion.Slerp(_previousRotation, t.Rotation, f);
        if (Vector3.DistanceSquared(_previous, t.Position) > 25f) { position = t.Position; rotation = t.Rotation; }
    }

    public void Reset() { _primed = false; _leftover = 0; }
}

/// <summary>
/// Chase camera for the object carrying the Camera: behind and above its <see cref="Target"/>, looking a little
/// ahead of it, following on a spring. <see cref="Cinematic"/> swaps to a slow orbit at a wider distance
/// (used when the last enemy falls). It never looks through the ground or a wall: a ray from the target back
/// to the camera pulls the camera in front of what it meets.
/// </summary>
public sealed class FollowCamera : Component
{
    private SceneObject? _target;
    private Rigidbody? _targetBody;
    private StepInterpolator _interp;
    private Vector3 _position;
    private Vector3 _lookPoint;
    private float _heading;
    private float _orbitAngle;
    private bool _placed;
    private readonly List<RaycastHit> _hits = new(8);

    public SceneObject? Target
    {
        get => _target;
        set
        {
            if (_target == value) return;
            _target = value;
            _targetBody = value?.GetComponentInParent<Rigidbody>() ?? value?.GetComponent<Rigidbody>();
            _interp.Reset();
            _placed = false;
        }
    }

    public float Distance { get; set; } = 9f;
    public float Height { get; set; } = 3.5f;
    /// <summary>How far ahead of the target the camera looks, metres.</summary>
    public float LookAhead { get; set; } = 4f;
    /// <summary>Height of the look point above the target's origin.</summary>
    public float LookHeight { get; set; } = 1.2f;
    /// <summary>Spring rate of the position, per second (higher follows tighter).</summary>
    public float Smoothing { get; set; } = 5f;
    /// <summary>How fast the camera swings round behind a turning target, per second.</summary>
    public float RotationSmoothing { get; set; } = 3f;

    public bool Cinematic { get; set; }
    public float CinematicDistance { get; set; } = 16f;
    public float CinematicHeight { get; set; } = 6f;
    /// <summary>Orbit speed in degrees per second.</summary>
    public float CinematicSpeed { get; set; } = 14f;

    /// <summary>Heading of the cinematic orbit, degrees (0 = the camera sits at +Z of the target, looking toward -Z).</summary>
    public float OrbitAngle
    {
        get => _orbitAngle * (180f / MathF.PI);
        set { _orbitAngle = value * (MathF.PI / 180f); _orbitSet = true; }
    }
    private bool _orbitSet;

    /// <summary>A hard hit on the target (its speed dropping sharply within a frame) shakes the camera for a moment.</summary>
    public bool ShakeEnabled { get; set; } = true;
    /// <summary>Loss of speed in one frame, metres per second, from which a hit shakes the camera.</summary>
    public float ShakeFromSpeedLoss { get; set; } = 4f;
    /// <summary>How far the camera is thrown now, metres (0 when still).</summary>
    public float ShakeAmount => _shake;
    private float _shake, _shakeClock;
    private Vector3 _lastVelocity;
    private bool _velocityKnown;

    /// <summary>Gap kept between the camera and what the back ray met.</summary>
    public float WallMargin { get; set; } = 0.4f;
    /// <summary>The most the camera's heading may trail the target's, degrees.</summary>
    public float MaxHeadingLag { get; set; } = 40f;
    public int ObstacleLayers { get; set; } = PhysicsSettings.DefaultRaycastLayers;

    public FollowCamera ForTruck() { Distance = 10f; Height = 4.2f; LookAhead = 4f; LookHeight = 1.4f; Smoothing = 5f; CinematicDistance = 18f; CinematicHeight = 7f; return this; }
    public FollowCamera ForCar() { Distance = 7f; Height = 2.6f; LookAhead = 3f; LookHeight = 1f; Smoothing = 7f; CinematicDistance = 13f; CinematicHeight = 5f; return this; }
    public FollowCamera ForBike() { Distance = 5f; Height = 2f; LookAhead = 2.5f; LookHeight = 1f; Smoothing = 8f; CinematicDistance = 10f; CinematicHeight = 4f; return this; }

    protected internal override void FixedUpdate()
    {
        if (_target != null && !_target.IsDestroyed) _interp.BeforeStep(_target.Transform);
    }

    /// <summary>Jumps straight to the resting spot behind the target (after a cut or a respawn).</summary>
    public void Snap() => _placed = false;

    protected internal override void LateUpdate()
    {
        var target = _target;
        if (target == null || target.IsDestroyed) return;
        float dt = Time.DeltaTime;
        _interp.Sample(target.Transform, dt, out var pos, out var rot);

        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        // A truck on its nose or roof has no useful heading; keep the last one.
        float targetHeading = flat.LengthSquared() > 0.04f ? MathF.Atan2(-flat.X, -flat.Z) : _heading;

        if (!_placed)
        {
            _heading = targetHeading;
            if (!_orbitSet) _orbitAngle = _heading;
            _orbitSet = false;
        }
        else
        {
            float k = 1f - MathF.Exp(-RotationSmoothing * dt);
            _heading += WrapPi(targetHeading - _heading) * k;
            // On a hard turn the lag is held to a bound, so the camera stays behind the truck instead of
            // swinging out wide over the scenery beside it.
            float lag = WrapPi(_heading - targetHeading), most = MaxHeadingLag * (MathF.PI / 180f);
            if (MathF.Abs(lag) > most) _heading = targetHeading + MathF.CopySign(most, lag);
        }

        Vector3 desired, look;
        if (Cinematic)
        {
            _orbitAngle += CinematicSpeed * (MathF.PI / 180f) * dt;
            var dir = new Vector3(-MathF.Sin(_orbitAngle), 0, -MathF.Cos(_orbitAngle));
            desired = pos - dir * CinematicDistance + Vector3.UnitY * CinematicHeight;
            look = pos + Vector3.UnitY * LookHeight;
        }
        else
        {
            if (!_orbitSet) _orbitAngle = _heading;
            var dir = new Vector3(-MathF.Sin(_heading), 0, -MathF.Cos(_heading));
            desired = pos - dir * Distance + Vector3.UnitY * Height;
            look = pos + dir * LookAhead + Vector3.UnitY * LookHeight;
        }

        desired = KeepClear(pos + Vector3.UnitY * LookHeight, desired);

        if (!_placed || dt <= 0)
        {
            if (!_placed) { _position = desired; _lookPoint = look; }
        }
        else
        {
            float k = 1f - MathF.Exp(-Smoothing * dt);
            _position = Vector3.Lerp(_position, desired, k);
            _lookPoint = Vector3.Lerp(_lookPoint, look, MathF.Min(1f, k * 2f));
            if (!Cinematic)
            {
                // Measured from straight behind the truck as it points now, not from the lagging heading.
                var behind = pos + new Vector3(MathF.Sin(targetHeading), 0, MathF.Cos(targetHeading)) * Distance;
                _position = WithinLag(pos, _position, behind);
            }
            // The spring may lag into a wall the ray just cleared; never end up behind it.
            _position = KeepClear(pos + Vector3.UnitY * LookHeight, _position);
        }
        _position = ClearOfBodies(pos + Vector3.UnitY * LookHeight, _position);
        _placed = true;

        var shaken = _position + Shake(dt);
        Transform.Position = shaken;
        if (Vector3.DistanceSquared(_lookPoint, shaken) > 1e-6f) Transform.LookAt(_lookPoint);
    }

    /// <summary>
    /// The throw of the camera this frame: a hit sets it by how much speed the target lost, and it dies
    /// away in about half a second. The wobble is a fixed function of time, so a replay shakes alike.
    /// </summary>
    private Vector3 Shake(float dt)
    {
        if (_targetBody != null)
        {
            var v = _targetBody.Velocity;
            if (_velocityKnown)
            {
                float loss = (_lastVelocity - v).Length();
                if (loss > ShakeFromSpeedLoss) _shake = MathF.Max(_shake, MathF.Min(0.6f, (loss - ShakeFromSpeedLoss) * 0.05f + 0.12f));
            }
            _lastVelocity = v;
            _velocityKnown = true;
        }
        if (!ShakeEnabled || dt <= 0) { _shake = 0; return Vector3.Zero; }
        if (_shake < 1e-3f) { _shake = 0; return Vector3.Zero; }
        _shakeClock += dt;
        var offset = new Vector3(MathF.Sin(_shakeClock * 61f), MathF.Sin(_shakeClock * 47f + 1.3f), MathF.Sin(_shakeClock * 53f + 2.1f)) * _shake;
        _shake *= MathF.Exp(-8f * dt);
        return offset;
    }

    /// <summary>
    /// Turns the lagging camera about the target, keeping its distance and height, until it is no more than
    /// <see cref="MaxHeadingLag"/> round from where it wants to be: the spring may trail, but not swing wide.
    /// </summary>
    private Vector3 WithinLag(Vector3 target, Vector3 current, Vector3 wanted)
    {
        var c = new Vector2(current.X - target.X, current.Z - target.Z);
        var w = new Vector2(wanted.X - target.X, wanted.Z - target.Z);
        if (c.LengthSquared() < 1e-4f || w.LengthSquared() < 1e-4f) return current;
        float ca = MathF.Atan2(c.Y, c.X), wa = MathF.Atan2(w.Y, w.X);
        float off = WrapPi(ca - wa), most = MaxHeadingLag * (MathF.PI / 180f);
        if (MathF.Abs(off) <= most) return current;
        float a = wa + MathF.CopySign(most, off), r = c.Length();
        return new Vector3(target.X + MathF.Cos(a) * r, current.Y, target.Z + MathF.Sin(a) * r);
    }

    /// <summary>Pulls <paramref name="wanted"/> toward <paramref name="pivot"/> in front of any obstacle between them.</summary>
    private Vector3 KeepClear(Vector3 pivot, Vector3 wanted)
    {
        var physics = PhysicsWorld.Of(Scene);
        if (physics == null) return wanted;
        var d = wanted - pivot;
        float len = d.Length();
        if (len < 1e-3f) return wanted;
        var dir = d / len;
        physics.RaycastAll(pivot, dir, _hits, len + WallMargin, ObstacleLayers);
        for (int i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            if (IsTargetPart(h)) continue;
            float keep = MathF.Max(0.5f, h.Distance - WallMargin);
            return pivot + dir * MathF.Min(len, keep);
        }
        return wanted;
    }

    /// <summary>
    /// How much room the camera keeps round itself from other bodies, metres. A truck's wheels stand out of
    /// its chassis collider, so a rival alongside could otherwise put the camera inside a tyre.
    /// </summary>
    public float BodyClearance { get; set; } = 1.6f;
    private readonly List<Collider> _overlaps = new(8);

    /// <summary>Whether some other moving body (a rival, a barrel, a person) is within <see cref="BodyClearance"/> of <paramref name="at"/>.</summary>
    private bool NearBody(PhysicsWorld physics, Vector3 at)
    {
        physics.OverlapSphere(at, BodyClearance, _overlaps, ObstacleLayers);
        for (int i = 0; i < _overlaps.Count; i++)
        {
            var c = _overlaps[i];
            var body = c.AttachedRigidbody;
            if (body == null || body == _targetBody) continue;
            bool own = false;
            for (var o = c.Object; o != null && !own; o = o.Parent) own = o == _target;
            if (!own) return true;
        }
        return false;
    }

    /// <summary>
    /// Moves <paramref name="wanted"/> out of any other body's room: first in along the line to the target, then,
    /// when the body is right behind the target, up over it.
    /// </summary>
    private Vector3 ClearOfBodies(Vector3 pivot, Vector3 wanted)
    {
        var physics = PhysicsWorld.Of(Scene);
        if (physics == null || !NearBody(physics, wanted)) return wanted;
        var d = wanted - pivot;
        float len = d.Length();
        var dir = len > 1e-3f ? d / len : Vector3.UnitY;
        for (float l = len - 0.5f; l >= 2f; l -= 0.5f)
        {
            var p = pivot + dir * l;
            if (!NearBody(physics, p)) return p;
        }
        for (float up = 0.5f; up <= 5f; up += 0.5f)
        {
            var p = wanted + Vector3.UnitY * up;
            if (!NearBody(physics, p)) return p;
        }
        return wanted;
    }

    private bool IsTargetPart(in RaycastHit h)
    {
        if (_targetBody != null && h.Rigidbody == _targetBody) return true;
        for (var o = h.Object; o != null; o = o.Parent) if (o == _target) return true;
        return false;
    }

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
