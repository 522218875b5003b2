using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Level;

/// <summary>
/// The level's playing area, a polygon on the ground. Its walls keep the vehicles in; one that gets out anyway
/// (thrown over a wall in a pile-up, off the edge of the ground) is put back inside, upright and at rest, so a
/// level is never lost or stuck because a truck left the place it is played in.
/// </summary>
public sealed class PlayArea : Component
{
    public const string ReturnedMessage = "PlayArea: returned inside: ";

    /// <summary>Corners on the ground (x, z), in order round the area.</summary>
    public Vector2[] Corners = Array.Empty<Vector2>();
    /// <summary>Below this height a vehicle has fallen out, wherever it is.</summary>
    public float FloorY = -15f;
    /// <summary>How far in toward the middle from where it last was inside a returned vehicle is put down.</summary>
    public float Inset = 10f;
    /// <summary>Frames between looks for vehicles that came into the level since the last.</summary>
    public int RefreshFrames = 120;

    private readonly List<CarController> _cars = new();
    private readonly List<BikeController> _bikes = new();
    private readonly List<Rigidbody> _bodies = new();
    /// <summary>Where each vehicle last stood inside: it came from there, so the way back is clear.</summary>
    private readonly Dictionary<Rigidbody, Vector2> _lastInside = new();
    private int _sinceRefresh = -1;
    private Vector2 _centre;

    /// <summary>Vehicles put back so far.</summary>
    public int Returned { get; private set; }

    protected override void Start()
    {
        if (Corners.Length < 3) { Log.Warning($"PlayArea on {Name}: fewer than three corners, nothing is kept inside"); Enabled = false; return; }
        var sum = Vector2.Zero;
        foreach (var c in Corners) sum += c;
        _centre = sum / Corners.Length;
    }

    // After the frame's physics, so the drive forces of the next step are worked out from where it is put back.
    protected override void LateUpdate()
    {
        if (_sinceRefresh < 0 || ++_sinceRefresh >= RefreshFrames) Refresh();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Object.IsDestroyed || !rb.Object.ActiveInHierarchy || rb.IsKinematic) continue;
            var p = rb.Transform.Position;
            var ground = new Vector2(p.X, p.Z);
            if (p.Y >= FloorY && Contains(ground)) { _lastInside[rb] = ground; continue; }
            PutBack(rb, _lastInside.TryGetValue(rb, out var last) ? last : Inside(ground));
        }
    }

    private void Refresh()
    {
        _sinceRefresh = 0;
        _bodies.Clear();
        // Vehicles gone from the scene are forgotten.
        if (_lastInside.Count > 0)
            foreach (var rb in _lastInside.Keys)
                if (rb.Object.IsDestroyed) { _lastInside.Remove(rb); break; }
        Scene.FindComponents(_cars);
        foreach (var c in _cars) Add(c.GetComponent<Rigidbody>());
        Scene.FindComponents(_bikes);
        foreach (var b in _bikes) Add(b.GetComponent<Rigidbody>());
    }

    private void Add(Rigidbody? rb)
    {
        if (rb != null && !_bodies.Contains(rb)) _bodies.Add(rb);
    }

    /// <summary>Whether a ground point (x, z) lies inside the corners (even-odd rule).</summary>
    public bool Contains(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = Corners.Length - 1; i < Corners.Length; j = i++)
        {
            var a = Corners[i];
            var b = Corners[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>The nearest point of the edge, moved in toward the middle by <see cref="Inset"/>.</summary>
    public Vector2 Inside(Vector2 p)
    {
        var best = _centre;
        float bestD = float.MaxValue;
        for (int i = 0, j = Corners.Length - 1; i < Corners.Length; j = i++)
        {
            var a = Corners[j];
            var ab = Corners[i] - a;
            float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            var q = a + ab * t;
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        var toCentre = _centre - best;
        float len = toCentre.Length();
        var spot = len > Inset ? best + toCentre / len * Inset : _centre;
        return Contains(spot) ? spot : _centre;
    }

    private void PutBack(Rigidbody rb, Vector2 last)
    {
        var t = rb.Transform;
        // In from where it was, toward the middle, clear of the barrier it went over.
        var toCentre = _centre - last;
        float len = toCentre.Length();
        var spot = len > Inset ? last + toCentre / len * Inset : _centre;
        if (!Contains(spot)) spot = _centre;
        // Dropped onto whatever is there (floor, ramp) from a little above, wheels clear, as trucks are spawned.
        float y = 3f;
        var from = new Vector3(spot.X, 60f, spot.Y);
        if (Scene.Raycast(from, -Vector3.UnitY, out var hit, 200f) && hit.Rigidbody == null) y = hit.Point.Y + 3f;
        var f = t.Forward;
        float yaw = f.X * f.X + f.Z * f.Z > 1e-8f ? MathF.Atan2(-f.X, -f.Z) : 0f;
        t.Position = new Vector3(spot.X, y, spot.Y);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        Returned++;
        Log.Info(ReturnedMessage + rb.Object.Name);
    }
}
