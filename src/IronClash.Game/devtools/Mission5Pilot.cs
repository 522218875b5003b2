using System.Numerics;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Vehicles;
using IronClash.Game.Missions;

namespace IronClash.Game.DevTools;

/// <summary>
/// Drives the player's truck round the stunt yard of mission 5 through the on-screen controls, as thumbs
/// would: along the lane's way-points, easing off for the gate, holding short of the barricade until the
/// bomb has cleared it, backing out when stuck, and stopping dead in the bay. Used by --autoplay and the
/// headless runs.
/// </summary>
public sealed class Mission5Pilot : IEngineSystem
{
    public const float CruiseKmh = 38f, GateKmh = 24f;

    public int Leg { get; private set; }
    public bool Holding { get; private set; }
    public bool InBay { get; private set; }
    public int Reversals { get; private set; }

    private double _stuckSince = -1, _reverseUntil = -1;
    /// <summary>This scene's run manager (not the static instance, which another engine may hold).</summary>
    private GameManagerScript? _gm;

    public static bool Drives(Scene scene) => scene.Name == Mission5Scene.Name;

    void IEngineSystem.SceneLoaded(Scene scene)
    {
        Leg = 0;
        Holding = InBay = false;
        _stuckSince = _reverseUntil = -1;
        _gm = null;
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    void IEngineSystem.FrameStart(Engine engine)
    {
        var scene = engine.Scene;
        if (!Drives(scene) || engine.Clock.TimeScale == 0) return;
        if (_gm == null || _gm.Object.IsDestroyed || _gm.Scene != scene) _gm = scene.FindComponent<GameManagerScript>(includeInactive: true);
        if (_gm == null || _gm.HasEnded) return;
        var truck = _gm.Vehicle;
        var reader = truck?.GetComponent<VehicleInputReader>();
        var car = reader?.Car;
        if (truck == null || reader == null || car == null) return;

        var route = Mission5Scene.Route;
        var pos = truck.Transform.Position;
        while (Leg < route.Length - 1 && (Flat(pos, route[Leg]) < 7f || pos.Z < route[Leg].Z - 2f)) Leg++;
        var target = route[Leg];

        float want = CruiseKmh;
        if (pos.Z < Mission5Scene.GateZ + 24 && pos.Z > Mission5Scene.GateZ - 6) want = GateKmh;
        bool barricadeUp = scene.FindObject("Bomb") != null;
        Holding = barricadeUp && pos.Z < Mission5Scene.BarricadeZ + 27f;
        float toBay = Flat(pos, Mission5Scene.BayCentre);
        InBay = Leg == route.Length - 1 && toBay < 2.5f;
        if (Leg == route.Length - 1) want = MathF.Min(want, 3f + toBay * 1.6f);
        if (Holding || InBay) want = 0;

        var local = truck.Transform.InverseTransformDirection(target - pos);
        float angle = MathF.Atan2(local.X, -local.Z) * 180f / MathF.PI;
        float steer = Math.Clamp(angle / 28f, -1f, 1f);
        // Knocked askew while waiting: creep round to face the way on again, short of the barricade.
        if (Holding && MathF.Abs(angle) > 20f && pos.Z > Mission5Scene.BarricadeZ + 12f) want = 6f;

        double now = engine.Clock.Time;
        float speed = car.SpeedKmh;
        if (now < _reverseUntil)
        {
            reader.SetOnScreen(-1f, 0f, 0.7f, false, false);
            return;
        }
        if (want > 5 && speed < 2.5f)
        {
            if (_stuckSince < 0) _stuckSince = now;
            else if (now - _stuckSince > 2.0)
            {
                _reverseUntil = now + 1.3;
                _stuckSince = -1;
                Reversals++;
            }
        }
        else _stuckSince = -1;

        bool rolling = car.ForwardSpeedKmh > 3f;
        if (want <= 0)
        {
            // The brake button reverses once stopped: brake while rolling, then sit on the hand-brake.
            reader.SetOnScreen(0f, rolling ? 1f : 0f, steer * 0.3f, !rolling, false);
            return;
        }
        float throttle = Math.Clamp((want - speed) / 8f, 0f, 1f);
        float brake = rolling && speed > want + 4f ? Math.Clamp((speed - want) / 10f, 0f, 1f) : 0f;
        reader.SetOnScreen(throttle, brake, steer, false, false);
    }
}
