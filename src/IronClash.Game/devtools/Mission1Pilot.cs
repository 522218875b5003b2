using System.Numerics;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.DevTools;

/// <summary>
/// Drives a course mission for --autoplay: steers the vehicle in control along the points of its stage
/// (<see cref="Stages"/>, one list per vehicle of the chain), eases off for the bends and stops and holds still
/// on the last point, which is a parking zone. It works the controls only – a truck's on-screen input, a bike's
/// on-screen setters on the run manager – so every rule sees ordinary driving. Idle unless <see cref="Active"/>.
/// The scene adds it before the vehicles, so its input is in place before theirs is read each frame.
/// </summary>
internal sealed class CoursePilot : Component
{
    public GameManagerScript? Gm;
    public Vector3[][] Stages = Array.Empty<Vector3[]>();
    public bool Active;
    public float CruiseSpeed = 11f;
    public float ReachRadius = 7f;
    /// <summary>Stop for customers in the way (the town's streets).</summary>
    public bool GiveWay;
    public int GaveWay { get; private set; }

    private int _stage = -1, _next;
    private bool _holding;
    private double _givingWaySince = -1, _reverseUntil = -1;

    /// <summary>Index of the point the pilot is heading for in its stage.</summary>
    public int Next => _next;
    public bool Holding => _holding;

    /// <summary>True when the engine runs the autoplay bot: the pilot then drives the course for it.</summary>
    public static bool AutoplayRunning(Engine engine)
    {
        foreach (var s in engine.Systems) if (s is AutoplayDriver) return true;
        return false;
    }

    protected override void Update()
    {
        if (!Active || Gm == null) return;
        var vehicle = Gm.Vehicle;
        if (vehicle == null || vehicle.IsDestroyed || !vehicle.ActiveInHierarchy) return;
        int stage = Gm.currentPickup;
        if (stage != _stage) { _stage = stage; _next = 0; _holding = false; }
        if ((uint)stage >= (uint)Stages.Length || Stages[stage].Length == 0) return;

        var (throttle, steer, hold) = Decide(vehicle, Stages[stage]);
        var reader = vehicle.GetComponent<VehicleInputReader>();
        if (reader != null && reader.IsActiveAndEnabled)
        {
            if (hold) reader.SetOnScreen(0, 0, 0, handbrake: true, boost: false);
            else reader.SetOnScreen(MathF.Max(0, throttle), MathF.Max(0, -throttle), steer, false, false);
        }
        else if (vehicle.GetComponent<BikeController>() is { } bike && Gm.CurrentBike == bike)
        {
            Gm.bikeaccelForward(hold ? 0 : MathF.Max(0, throttle));
            Gm.bikeaccelRewarse(0);
            Gm.BikeSteer(hold ? 0 : steer);
            Gm.BikeHandBrake(hold || throttle < 0);
        }
    }

    private (float Throttle, float Steer, bool Hold) Decide(SceneObject vehicle, Vector3[] points)
    {
        var t = vehicle.Transform;
        var pos = new Vector3(t.Position.X, 0, t.Position.Z);
        float speed = vehicle.GetComponent<Rigidbody>()?.Speed ?? 0;
        while (_next < points.Length - 1 && Flat(points[_next] - pos).Length() < ReachRadius) _next++;
        bool last = _next == points.Length - 1;
        var toGoal = Flat(points[_next] - pos);
        float dist = toGoal.Length();

        var fwd = Flat(t.Forward);
        var right = Flat(t.Right);
        float angle = MathF.Atan2(Vector3.Dot(toGoal, right), Vector3.Dot(toGoal, fwd));
        float steer = Math.Clamp(angle * 2.2f, -1f, 1f);

        float want = CruiseSpeed;
        if (!last)
        {
            // Slow for the bend at the next point: the sharper, the slower.
            var after = Flat(points[_next + 1] - points[_next]);
            float turn = MathF.Abs(MathF.Atan2(toGoal.X * after.Z - toGoal.Z * after.X, Vector3.Dot(toGoal, after)));
            if (dist < 18) want = MathF.Max(5f, CruiseSpeed - turn * 5f);
        }
        else
        {
            if (dist < 1.8f || (_holding && dist < 4f)) { _holding = true; return (0, 0, true); }
            want = MathF.Min(CruiseSpeed, MathF.Max(0, dist - 0.8f) * 0.5f);
        }
        double now = Time.Time;
        if (now < _reverseUntil) return (-1f, 0f, false);
        if (GiveWay && DevTools.Mission6Pilot.CustomerInPath(Scene, t.Position, t.Forward, 8f + speed * 1.5f, 4.2f))
        {
            GaveWay++;
            // Someone waiting for the truck to go while it waits for them: back off a little to give them room.
            if (_givingWaySince < 0) _givingWaySince = now;
            else if (now - _givingWaySince > 4.0 && !DevTools.Mission6Pilot.CustomerInPath(Scene, t.Position, -t.Forward, 9f, 3f))
            {
                _reverseUntil = now + 1.2;
                _givingWaySince = -1;
            }
            // The brake pedal reverses a truck that is stopped or rolling back: brake only while going forward.
            float forward = Vector3.Dot(vehicle.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero, t.Forward);
            return forward > 1f ? (-1f, steer * 0.3f, false) : (0f, 0f, true);
        }
        _givingWaySince = -1;
        float throttle = speed < want - 0.5f ? 1f : speed > want + 1.5f ? -1f : 0.25f;
        if (MathF.Abs(angle) > 1.2f && speed > 4) throttle = MathF.Min(throttle, 0);
        return (throttle, steer, false);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
