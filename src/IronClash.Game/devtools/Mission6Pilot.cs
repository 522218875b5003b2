using System.Numerics;
using IronClash.Game.Missions;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Physics;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.DevTools;

/// <summary>
/// Drives the last run as a player would, for --autoplay and the headless runs: the truck through its
/// on-screen controls (out of the depot, holding short of the barricade until it blows, up the main street
/// and through the checkpoint, still in the hand-over bay), then the bike through its input reader as a
/// gamepad (through the bollards, still in the finish bay). It gives way to customers on the road ahead,
/// and backs out when the truck is stuck.
/// </summary>
public sealed class Mission6Pilot : IEngineSystem
{
    /// <summary>The truck's line: the depot lane, the main street's right lane, the checkpoint's chicane, the delivery street.</summary>
    public static readonly Vector2[] TruckRoute =
    {
        new(0, 188), new(0, 170), new(0, Mission6Depot.DepotGateZ), new(0, 140), new(0, Mission6Depot.BarricadeZ - 6), new(0, 104),
        new(1.5f, 88), new(2.5f, 60), new(2.5f, 20), new(2.5f, -30), new(2.6f, -37), new(2.2f, -43), new(-2.4f, -49), new(-2.4f, -57),
        new(-1, -66), new(1.5f, -74), new(8, -79), new(15, -80), new(Mission6Depot.HandOverBay.X, Mission6Depot.HandOverBay.Z),
    };

    /// <summary>The bike's line: along the delivery street, through the gap in the bollards, into the finish bay.</summary>
    public static readonly Vector2[] BikeRoute =
    {
        new(42, -80), new(Mission6Depot.BollardX - 4, -80), new(Mission6Depot.BollardX + 3, -80), new(Mission6Depot.FinishBay.X, Mission6Depot.FinishBay.Z),
    };

    public bool GiveWay = true;
    public int TruckLeg { get; private set; }
    public int BikeLeg { get; private set; }
    public bool Holding { get; private set; }
    public int GaveWay { get; private set; }
    public int Reversals { get; private set; }
    public float TopSpeed { get; private set; }

    private double _stuckSince = -1, _reverseUntil = -1, _givingWaySince = -1;
    private bool _gentleReverse;
    /// <summary>Backing off for people goes no faster than this, below the speed that knocks anyone down.</summary>
    private const float GentleReverseKmh = 1.2f;
    /// <summary>This scene's run manager (not the static instance, which another engine may hold).</summary>
    private GameManagerScript? _gm;

    public static bool Drives(Scene scene) => scene.Name == Mission6Scene.Name;

    void IEngineSystem.SceneLoaded(Scene scene)
    {
        TruckLeg = BikeLeg = 0;
        _stuckSince = _reverseUntil = _givingWaySince = -1;
        _gm = null;
    }

    void IEngineSystem.FrameStart(Engine engine)
    {
        var scene = engine.Scene;
        if (!Drives(scene) || engine.Clock.TimeScale == 0) return;
        if (_gm == null || _gm.Object.IsDestroyed || _gm.Scene != scene) _gm = scene.FindComponent<GameManagerScript>(includeInactive: true);
        var gm = _gm;
        var vehicle = gm?.Vehicle;
        if (gm == null || vehicle == null || gm.HasEnded) return;
        if (vehicle.GetComponent<BikeController>() is { } bike) Ride(engine, vehicle, bike);
        else if (vehicle.GetComponent<VehicleInputReader>() is { Car: not null } reader) Drive(engine, vehicle, reader);
    }

    private static float Heading(Transform t, Vector2 goal)
    {
        var local = t.InverseTransformDirection(new Vector3(goal.X, t.Position.Y, goal.Y) - t.Position);
        return MathF.Atan2(local.X, -local.Z) * 180f / MathF.PI;
    }

    private static int Advance(Vector2[] route, int leg, Vector3 pos, Vector3 forward)
    {
        var p = new Vector2(pos.X, pos.Z);
        var f = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        // A point within reach, or one already behind the vehicle, is done.
        while (leg < route.Length - 1 && (Vector2.Distance(p, route[leg]) < 4.5f || Vector2.Dot(route[leg] - p, f) < -1f)) leg++;
        return leg;
    }

    /// <summary>A customer on the carriageway within stopping distance, in the vehicle's path.</summary>
    private bool CustomerAhead(Scene scene, Vector3 pos, Vector3 fwd, float reach, float halfWidth) =>
        GiveWay && CustomerInPath(scene, pos, fwd, reach, halfWidth);

    /// <summary>A customer on the carriageway within <paramref name="reach"/> ahead, in a path <paramref name="halfWidth"/> either side.</summary>
    internal static bool CustomerInPath(Scene scene, Vector3 pos, Vector3 fwd, float reach, float halfWidth)
    {
        foreach (var person in scene.FindAllWithTag("Customer"))
        {
            if (!person.ActiveInHierarchy) continue;
            var at = person.Transform.Position;
            var d = at - pos;
            float ahead = Vector3.Dot(d, fwd), side = MathF.Abs(Vector3.Dot(d, Vector3.Cross(fwd, Vector3.UnitY)));
            // Off the carriageway only those right by the vehicle's path count: one held up on the pavement would hold it for ever.
            float band = Mission3Town.OnRoad(at.X, at.Z) ? halfWidth : halfWidth * 0.55f;
            if (ahead > 1 && ahead < reach && side < band) return true;
        }
        return false;
    }

    private void Drive(Engine engine, SceneObject truck, VehicleInputReader reader)
    {
        var car = reader.Car!;
        var t = truck.Transform;
        var pos = t.Position;
        TruckLeg = Advance(TruckRoute, TruckLeg, pos, t.Forward);
        var goal = TruckRoute[TruckLeg];
        bool last = TruckLeg == TruckRoute.Length - 1;
        float dist = Vector2.Distance(new Vector2(pos.X, pos.Z), goal);

        float want = 40f;
        if (pos.Z < Mission6Depot.DepotGateZ + 22 && pos.Z > Mission6Depot.DepotGateZ - 6) want = 24f;
        if (pos.Z < -28 && pos.Z > -62) want = 20f;
        if (TruckLeg >= TruckRoute.Length - 4) want = 26f;
        bool barricadeUp = engine.Scene.FindObject("Bomb") != null;
        Holding = barricadeUp && pos.Z > Mission6Depot.BarricadeZ && pos.Z < Mission6Depot.BarricadeZ + 27f;
        if (last) want = MathF.Min(want, 3f + dist * 2.2f);
        bool parked = last && dist < 1.6f;
        if (Holding || parked) want = 0;
        double now = engine.Clock.Time;
        // People about the road ahead may step into it: slow enough to stop short of them when they do.
        if (want > 12f && CustomerAhead(engine.Scene, pos, t.Forward, 28f, 8f)) want = 12f;
        if (want > 0 && CustomerAhead(engine.Scene, pos, t.Forward, 17f, 4.2f))
        {
            want = 0;
            GaveWay++;
            // People walking round a waiting truck can end up waiting on it in turn: after a while, back off
            // a little to give them room, as a driver would, when nobody is behind.
            if (_givingWaySince < 0) _givingWaySince = now;
            else if (now - _givingWaySince > 4.0 && now >= _reverseUntil && !CustomerAhead(engine.Scene, pos, -t.Forward, 9f, 3f))
            {
                // Slowly: people are close, and a truck that touches one at more than a walk has run them over.
                _reverseUntil = now + 3.0;
                _gentleReverse = true;
                _givingWaySince = -1;
                Reversals++;
            }
        }
        else _givingWaySince = -1;

        float angle = Heading(t, goal);
        float steer = Math.Clamp(angle / 28f, -1f, 1f);
        float speed = car.SpeedKmh;
        TopSpeed = MathF.Max(TopSpeed, speed);
        if (now < _reverseUntil)
        {
            bool creep = _gentleReverse && -car.ForwardSpeedKmh > GentleReverseKmh;
            reader.SetOnScreen(creep ? 0f : _gentleReverse ? -0.6f : -1f, 0f, -steer, false, false);
            return;
        }
        _gentleReverse = false;
        if (want > 5 && speed < 2.5f)
        {
            if (_stuckSince < 0) _stuckSince = now;
            else if (now - _stuckSince > 2.5) { _reverseUntil = now + 1.3; _gentleReverse = false; _stuckSince = -1; Reversals++; }
        }
        else _stuckSince = -1;

        bool rolling = car.ForwardSpeedKmh > 3f;
        if (want <= 0)
        {
            // The brake pedal reverses once stopped: brake while rolling, then sit on the hand-brake.
            reader.SetOnScreen(0f, rolling ? 1f : 0f, steer * 0.3f, !rolling, false);
            return;
        }
        float throttle = Math.Clamp((want - speed) / 8f, 0f, 1f);
        float brake = rolling && speed > want + 4f ? Math.Clamp((speed - want) / 10f, 0f, 1f) : 0f;
        reader.SetOnScreen(throttle, brake, steer, false, false);
    }

    private void Ride(Engine engine, SceneObject bike, BikeController ctl)
    {
        var input = engine.Input;
        var t = bike.Transform;
        var pos = t.Position;
        BikeLeg = Advance(BikeRoute, BikeLeg, pos, t.Forward);
        var goal = BikeRoute[BikeLeg];
        // The street runs along x: aim a few metres ahead on its centre line, so the bike keeps to it through the gap.
        var aim = new Vector2(MathF.Min(pos.X + 5f, goal.X), goal.Y);
        bool last = BikeLeg == BikeRoute.Length - 1;
        float dist = Vector2.Distance(new Vector2(pos.X, pos.Z), goal);

        float want = 30f;
        if (MathF.Abs(pos.X - Mission6Depot.BollardX) < 7f) want = 10f;
        if (last) want = MathF.Min(want, 2f + dist * 2.4f);
        if (last && dist < 1.2f) want = 0;
        if (want > 0 && CustomerAhead(engine.Scene, pos, t.Forward, 12f, 2.2f)) { want = 0; GaveWay++; }

        float speed = ctl.SpeedKmh;
        TopSpeed = MathF.Max(TopSpeed, speed);
        float steer = Math.Clamp(Heading(t, pos.X + 1f < goal.X ? aim : goal) / 20f, -1f, 1f);
        // A thumb on a pad: the stick steers, the right trigger opens the throttle, the bottom face button brakes.
        input.GamepadConnected = true;
        input.SetPadAxis(PadAxis.LeftX, MathF.Abs(steer) < 0.13f ? 0f : steer);
        input.SetPadAxis(PadAxis.RightTrigger, want > 0 ? Math.Clamp((want - speed) / 6f, 0f, 1f) : 0f);
        input.SetPadAxis(PadAxis.LeftTrigger, 0f);
        input.SetPadButton(PadButton.FaceDown, want <= 0 || speed > want + 5f);
    }
}
