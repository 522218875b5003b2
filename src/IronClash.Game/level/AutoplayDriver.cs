using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Platform.Core;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Level;

/// <summary>
/// The built-in driver bot behind --autoplay: it drives the player's truck at the nearest live enemy, or,
/// with nobody to ram, at the way-point or bay its guide arrow points to, stopping on the bay (backing out
/// when stuck, circling when there is neither) and, once a result panel has been up
/// for a moment, presses its next or retry button. It feeds the truck through the on-screen controls,
/// exactly as a player's thumbs would, so every rule downstream sees ordinary input.
/// </summary>
public sealed class AutoplayDriver : IEngineSystem
{
    /// <summary>The layer a wrecked enemy is moved to; wrecks are no longer worth ramming.</summary>
    private const int WreckLayer = 19;
    private const float CourseSpeedKmh = 40f;
    private static readonly string[] PreferredButtons = { "next", "continue", "start", "ok", "again", "retry", "restart", "menu" };

    private VehicleInputReader? _reader;
    private Transform? _target;
    /// <summary>The target is the course's next way-point or bay, not an enemy.</summary>
    private bool _course;
    private double _nextTargetSearch, _nextButtonCheck, _stuckSince = -1, _reverseUntil = -1;
    private Button? _candidate;
    private double _candidateSince;

    /// <summary>Kill zones, fans and water: places the bot steers around (centre, radius).</summary>
    private readonly List<(Vector3 Centre, float Radius)> _hazards = new();

    public int ButtonsPressed { get; private set; }

    /// <summary>Buttons are pressed only in level scenes (those with a run manager), never in the menus.</summary>
    public bool InLevel { get; private set; }

    void IEngineSystem.SceneLoaded(Scene scene)
    {
        InLevel = scene.FindComponent<GameManagerScript>(includeInactive: true) != null;
        _hazards.Clear();
        foreach (var zone in scene.FindComponents<DestroyPlayer>()) _hazards.Add((zone.Transform.Position, 9f));
        foreach (var fan in scene.FindAllWithTag("Fan")) _hazards.Add((fan.Transform.Position, 7f));
        foreach (var water in scene.FindAllWithTag("Water")) _hazards.Add((water.Transform.Position, 8f));
        _reader = null;
        _target = null;
        _candidate = null;
        _nextTargetSearch = _nextButtonCheck = 0;
        _stuckSince = _reverseUntil = -1;
    }

    void IEngineSystem.FrameStart(Engine engine)
    {
        double now = engine.Clock.RealTime;
        var scene = engine.Scene;
        if (InLevel && now >= _nextButtonCheck)
        {
            _nextButtonCheck = now + 0.5;
            PressResultButton(engine, now);
        }
        if (_reader == null || _reader.Object.IsDestroyed)
        {
            _reader = FindPlayerReader(scene);
            if (_reader == null) return;
        }
        if (now >= _nextTargetSearch || _target == null || (!_course && !IsTarget(_target.Object)))
        {
            _nextTargetSearch = now + 0.5;
            _target = NearestEnemy(scene, _reader.Transform.Position);
            _course = _target == null && (_target = CourseGoal(_reader)) != null;
        }
        Drive(_reader, now);
    }

    private void Drive(VehicleInputReader reader, double now)
    {
        var car = reader.Car;
        if (car == null) return;
        if (now < _reverseUntil)
        {
            reader.SetOnScreen(-1f, 0f, 0.8f, false, false);
            return;
        }
        // Stuck: throttling without moving for a second and a half; back out with the wheel turned.
        if (car.SpeedKmh < 3f)
        {
            if (_stuckSince < 0) _stuckSince = now;
            else if (now - _stuckSince > 1.5)
            {
                _reverseUntil = now + 1.2;
                _stuckSince = -1;
            }
        }
        else _stuckSince = -1;

        if (_target == null)
        {
            reader.SetOnScreen(0.6f, 0f, 0.35f, false, false);
            return;
        }
        var local = reader.Transform.InverseTransformDirection(_target.Position - reader.Transform.Position);
        if (_course && (local.Length() < 5f || PersonAhead(reader)))
        {
            // On the bay, or giving way to somebody on the road: stand still.
            reader.SetOnScreen(0f, 1f, 0f, car.SpeedKmh < 5f, false);
            _stuckSince = -1;
            return;
        }
        float angle = MathF.Atan2(local.X, -local.Z) * 180f / MathF.PI;
        float steer = Math.Clamp(angle / 35f + HazardSteer(reader.Transform), -1f, 1f);
        bool lined = MathF.Abs(angle) < 12f;
        // On a course, town speed: slow enough to stop for somebody stepping out.
        if (_course && car.SpeedKmh > CourseSpeedKmh) { reader.SetOnScreen(0f, 0f, steer, false, false); return; }
        reader.SetOnScreen(1f, 0f, steer, MathF.Abs(angle) > 70f && car.SpeedKmh > 30f, lined && car.SpeedKmh > 20f);
    }

    /// <summary>Steering away from hazards ahead, stronger the closer they are.</summary>
    private float HazardSteer(Transform truck)
    {
        float steer = 0;
        var pos = truck.Position;
        foreach (var (centre, radius) in _hazards)
        {
            var to = centre - pos;
            to.Y = 0;
            float reach = radius + 12f;
            float d = to.Length();
            if (d > reach) continue;
            var local = truck.InverseTransformDirection(to);
            float angle = MathF.Atan2(local.X, -local.Z) * 180f / MathF.PI;
            if (MathF.Abs(angle) > 75f) continue;
            float push = 2.5f * (1f - d / reach);
            steer += angle >= 0 ? -push : push;
        }
        return steer;
    }

    /// <summary>Reused for tag look-ups so the bot makes no garbage while it plays.</summary>
    private readonly List<SceneObject> _tagged = new();

    private VehicleInputReader? FindPlayerReader(Scene scene)
    {
        scene.FindAllWithTag("Player", _tagged);
        foreach (var o in _tagged)
        {
            var reader = o.GetComponentInParent<VehicleInputReader>() ?? o.GetComponentInChildren<VehicleInputReader>();
            if (reader != null && reader.IsActiveAndEnabled) return reader;
        }
        return null;
    }

    /// <summary>A customer on the road in front, within stopping distance.</summary>
    private bool PersonAhead(VehicleInputReader reader)
    {
        var t = reader.Transform;
        reader.Object.Scene.FindAllWithTag("Customer", _tagged);
        foreach (var o in _tagged)
        {
            if (!o.ActiveInHierarchy) continue;
            var d = t.InverseTransformDirection(o.Transform.Position - t.Position);
            if (-d.Z > 1f && -d.Z < 17f && MathF.Abs(d.X) < 4.2f) return true;
        }
        return false;
    }

    /// <summary>Where the driven vehicle's guide arrow points: its current way-point or bay, if shown.</summary>
    private static Transform? CourseGoal(VehicleInputReader reader)
    {
        var arrow = reader.GetComponent<VehicleCollision>()?.arrow;
        if (arrow == null || arrow.i < 0 || arrow.i >= arrow.target.Length) return null;
        var goal = arrow.target[arrow.i];
        return goal != null && !goal.IsDestroyed && goal.ActiveInHierarchy ? goal.Transform : null;
    }

    private static bool IsTarget(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy || o.Layer == WreckLayer || o.GetComponent<CarController>() == null) return false;
        var health = o.GetComponent<HealthScript>();
        return health == null || health.IsAlive;
    }

    private Transform? NearestEnemy(Scene scene, Vector3 from)
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        scene.FindAllWithTag("Enemy", _tagged);
        foreach (var o in _tagged)
        {
            if (!IsTarget(o)) continue;
            float d = Vector3.DistanceSquared(o.Transform.Position, from);
            if (d < bestDistance) { bestDistance = d; best = o.Transform; }
        }
        return best;
    }

    /// <summary>Presses the most forward-looking visible button once it has stood still for a second.</summary>
    private void PressResultButton(Engine engine, double now)
    {
        var ui = engine.GetService<UiSystem>();
        if (ui == null) return;
        Button? pick = null;
        int rank = int.MaxValue;
        foreach (var b in ui.VisibleInteractableButtons())
        {
            var text = (b.GetComponentInChildren<Label>()?.Text ?? "") + " " + b.Name;
            for (int i = 0; i < PreferredButtons.Length && i < rank; i++)
            {
                if (!text.Contains(PreferredButtons[i], StringComparison.OrdinalIgnoreCase)) continue;
                pick = b;
                rank = i;
                break;
            }
        }
        // "menu" only when the clock is stopped (a result panel is up), never from the HUD during play.
        if (pick == null || rank == PreferredButtons.Length - 1 && engine.Clock.TimeScale > 0) { _candidate = null; return; }
        if (pick != _candidate) { _candidate = pick; _candidateSince = now; return; }
        if (now - _candidateSince < 1.0) return;
        if (ui.Click(pick))
        {
            ButtonsPressed++;
            engine.Log.Info($"Autoplay: pressed {pick.Name}");
        }
        _candidate = null;
    }
}
