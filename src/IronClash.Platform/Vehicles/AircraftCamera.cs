using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Platform.Vehicles;

/// <summary>
/// Chase camera for an aircraft: behind and a little above it along where the nose points (pitch included,
/// roll left out so the horizon stays level), looking ahead of it, following on a spring. It never dips
/// below the ground under it. Clearing <see cref="Target"/> leaves the camera where it is (after a crash).
/// </summary>
public sealed class AircraftCamera : Component
{
    private SceneObject? _target;
    private StepInterpolator _interp;
    private Vector3 _position, _look, _dir;
    private bool _placed;
    private readonly List<RaycastHit> _hits = new(8);

    public SceneObject? Target
    {
        get => _target;
        set
        {
            if (_target == value) return;
            _target = value;
            _interp.Reset();
            _placed = false;
        }
    }

    public float Distance { get; set; } = 16f;
    public float Height { get; set; } = 4.5f;
    public float LookAhead { get; set; } = 12f;
    /// <summary>Spring rate of the position, per second.</summary>
    public float Smoothing { get; set; } = 6f;
    /// <summary>How fast the camera swings behind a turning aircraft, per second.</summary>
    public float RotationSmoothing { get; set; } = 2.5f;
    /// <summary>Lowest the camera goes above what is under it, metres.</summary>
    public float GroundClearance { get; set; } = 1.5f;

    public void Snap() => _placed = false;

    protected internal override void FixedUpdate()
    {
        if (_target is { IsDestroyed: false } t) _interp.BeforeStep(t.Transform);
    }

    protected internal override void LateUpdate()
    {
        var target = _target;
        if (target == null || target.IsDestroyed) return;
        float dt = Time.DeltaTime;
        _interp.Sample(target.Transform, dt, out var pos, out var rot);
        var nose = Vector3.Transform(-Vector3.UnitZ, rot);
        // Halve the pitch so a steep climb or dive does not swing the camera under or over the aircraft.
        var dir = new Vector3(nose.X, nose.Y * 0.5f, nose.Z);
        if (dir.LengthSquared() < 1e-4f) dir = _dir.LengthSquared() > 0 ? _dir : -Vector3.UnitZ;
        dir = Vector3.Normalize(dir);

        if (!_placed) _dir = dir;
        else if (dt > 0)
        {
            float k = 1f - MathF.Exp(-RotationSmoothing * dt);
            var blended = Vector3.Lerp(_dir, dir, k);
            _dir = blended.LengthSquared() > 1e-6f ? Vector3.Normalize(blended) : dir;
        }

        var desired = pos - _dir * Distance + Vector3.UnitY * Height;
        var look = pos + _dir * LookAhead + Vector3.UnitY * 1f;
        if (!_placed || dt <= 0)
        {
            if (!_placed) { _position = desired; _look = look; }
        }
        else
        {
            float k = 1f - MathF.Exp(-Smoothing * dt);
            _position = Vector3.Lerp(_position, desired, k);
            _look = Vector3.Lerp(_look, look, MathF.Min(1f, k * 2f));
        }
        _placed = true;
        _position = AboveGround(_position, target);
        Transform.Position = _position;
        if (Vector3.DistanceSquared(_look, _position) > 1e-6f) Transform.LookAt(_look);
    }

    private Vector3 AboveGround(Vector3 p, SceneObject target)
    {
        var physics = PhysicsWorld.Of(Scene);
        if (physics == null) return p;
        var from = p + Vector3.UnitY * 200f;
        physics.RaycastAll(from, -Vector3.UnitY, _hits, 400f);
        for (int i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            bool own = false;
            for (var o = h.Object; o != null; o = o.Parent) if (o == target) { own = true; break; }
            if (own) continue;
            float floor = h.Point.Y + GroundClearance;
            if (p.Y < floor) p.Y = floor;
            break;
        }
        return p;
    }
}
