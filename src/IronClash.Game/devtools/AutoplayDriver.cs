using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using IronClash.Game.Level;

namespace IronClash.Game.DevTools;

/// <summary>
/// The built-in driver bot behind --autoplay: it drives the player's truck at the nearest live enemy, or,
/// with nobody to ram, at the way-point or bay its guide arrow points to, stopping on the bay (going round
/// water and kill zones, backing out when stuck, circling when there is neither; in a race it drives the race
/// line instead) and, once a result panel has been up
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

    private SceneObject[] _raceLine = Array.Empty<SceneObject>();
    private int _marker = -1;

    /// <summary>Race-line markers passed closer than this count as reached.</summary>
    private const float MarkerReach = 9f;

    public int ButtonsPressed { get; private set; }

    /// <summary>How the bot's hands reach the truck: the on-screen controls (--autoplay), or the keyboard or a pad through the player's bindings.</summary>
    public AutoplayHands Hands { get; set; } = AutoplayHands.OnScreen;

    /// <summary>False: the bot only drives; the result panels wait for someone else.</summary>
    public bool PressesButtons { get; set; } = true;

    /// <summary>Levels with a pilot of their own: there the bot only presses the result buttons.</summary>
    public Func<Scene, bool>? HasOwnPilot;

    /// <summary>Buttons are pressed only in level scenes (those with a run manager), never in the menus.</summary>
    public bool InLevel { get; private set; }

    void IEngineSystem.SceneLoaded(Scene scene)
    {
        InLevel = scene.FindComponent<GameManagerScript>(includeInactive: true) != null;
        _hazards.Clear();
        foreach (var zone in scene.FindComponents<DestroyPlayer>()) _hazards.Add((zone.Transform.Position, 9f));
        foreach (var fan in scene.FindAllWithTag("Fan")) _hazards.Add((fan.Transform.Position, 7f));
        // Water sits in a bowl whose bank slides a truck in, so the bot keeps well outside the volume itself.
        foreach (var water in scene.FindAllWithTag("Water")) _hazards.Add((water.Transform.Position, MathF.Max(8f, HalfWidth(water) + 6f)));
        // A race is won at the flag: the bot drives the rivals' race line instead of chasing them.
        _raceLine = scene.FindComponent<IronClash.Game.Content.Arenas.AiRaceLine>(includeInactive: true)?.Markers ?? Array.Empty<SceneObject>();
        _marker = -1;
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
        if (InLevel && PressesButtons && now >= _nextButtonCheck)
        {
            _nextButtonCheck = now + 0.5;
            PressResultButton(engine, now);
        }
        if (HasOwnPilot?.Invoke(scene) == true) return;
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
        if (Hands != AutoplayHands.OnScreen && reader.Engine.Scene.FindComponent<UIController>() is { IsPlaying: false })
        {
            // Off the wheel while a panel is up: a held Space or pad A would press its buttons.
            Release(reader.Engine.Input);
            return;
        }
        if (now < _reverseUntil)
        {
            Feed(reader, -1f, 0f, 0.8f, false, false);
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

        if (_raceLine.Length > 0)
        {
            Race(reader, car);
            return;
        }
        if (_target == null)
        {
            Feed(reader, 0.6f, 0f, 0.35f, false, false);
            return;
        }
        var aim = Detour(reader.Transform.Position, _target.Position);
        var local = reader.Transform.InverseTransformDirection(aim - reader.Transform.Position);
        if (_course && (Vector3.Distance(_target.Position, reader.Transform.Position) < 5f || PersonAhead(reader)))
        {
            // On the bay, or giving way to somebody on the road: stand still.
            Feed(reader, 0f, 1f, 0f, car.SpeedKmh < 5f, false);
            _stuckSince = -1;
            return;
        }
        float angle = MathF.Atan2(local.X, -local.Z) * 180f / MathF.PI;
        float steer = Math.Clamp(angle / 35f + HazardSteer(reader.Transform), -1f, 1f);
        bool lined = MathF.Abs(angle) < 12f;
        // On a course, town speed: slow enough to stop for somebody stepping out.
        if (_course && car.SpeedKmh > CourseSpeedKmh) { Feed(reader, 0f, 0f, steer, false, false); return; }
        Feed(reader, 1f, 0f, steer, MathF.Abs(angle) > 70f && car.SpeedKmh > 30f, lined && car.SpeedKmh > 20f);
    }

    /// <summary>
    /// Racing: full throttle at the next marker, swinging out past any truck just ahead rather than
    /// shunting it, since touching an attacking rival costs the player health and wins nothing.
    /// </summary>
    private void Race(VehicleInputReader reader, CarController car)
    {
        var t = reader.Transform;
        var pos = t.Position;
        if (_marker < 0) _marker = FirstMarkerAhead(t);
        var marker = _raceLine[_marker % _raceLine.Length].Transform.Position;
        var flat = marker - pos;
        flat.Y = 0;
        // Reached, or already past it (nearer the next marker than it is): a missed marker is never
        // circled back to, which in a bend's tight radius can go on for ever.
        var next = _raceLine[(_marker + 1) % _raceLine.Length].Transform.Position;
        if (flat.Length() < MarkerReach || Flat(next - pos).Length() < Flat(next - marker).Length())
        {
            _marker++;
            marker = next;
        }
        var aim = marker;
        var blocker = TruckAhead(t, 14f, 30f);
        if (blocker != null)
        {
            var side = t.InverseTransformDirection(blocker.Position - pos).X;
            aim = blocker.Position + t.Right * (side > 0 ? -6f : 6f);
        }
        var local = t.InverseTransformDirection(Detour(pos, aim) - pos);
        float angle = MathF.Atan2(local.X, -local.Z) * 180f / MathF.PI;
        float steer = Math.Clamp(angle / 35f + HazardSteer(t), -1f, 1f);
        // A bend ahead (the line turns at the marker): take it at a speed the truck can hold, as a driver
        // lifts off before a corner, so it neither runs into the outer barrier nor spins round.
        var inbound = Flat(marker - pos);
        var outbound = Flat(_raceLine[(_marker + 1) % _raceLine.Length].Transform.Position - marker);
        bool bend = inbound.Length() < 30f && inbound.LengthSquared() > 0.01f && outbound.LengthSquared() > 0.01f
                    && Vector2.Dot(Vector2.Normalize(inbound), Vector2.Normalize(outbound)) < MathF.Cos(15f * MathF.PI / 180f);
        float throttle = bend && car.SpeedKmh > RaceBendKmh ? 0f : 1f;
        float brake = bend && car.SpeedKmh > RaceBendKmh + 12f ? 0.6f : 0f;
        Feed(reader, throttle, brake, steer, MathF.Abs(angle) > 70f && car.SpeedKmh > 30f, !bend && MathF.Abs(angle) < 12f && car.SpeedKmh > 20f);
    }

    /// <summary>The speed the bot takes a race track's bends at.</summary>
    private const float RaceBendKmh = 75f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private int FirstMarkerAhead(Transform truck)
    {
        int first = 0;
        float best = float.MaxValue;
        for (int i = 0; i < _raceLine.Length; i++)
        {
            var d = _raceLine[i].Transform.Position - truck.Position;
            if (Vector3.Dot(d, truck.Forward) <= 0) continue;
            if (d.LengthSquared() < best) { best = d.LengthSquared(); first = i; }
        }
        return first;
    }

    /// <summary>The nearest live enemy within <paramref name="range"/> and <paramref name="halfAngle"/> degrees of straight ahead.</summary>
    private Transform? TruckAhead(Transform truck, float range, float halfAngle)
    {
        Transform? best = null;
        float bestDistance = range;
        truck.Object.Scene.FindAllWithTag("Enemy", _tagged);
        foreach (var o in _tagged)
        {
            if (!IsTarget(o)) continue;
            var local = truck.InverseTransformDirection(o.Transform.Position - truck.Position);
            float d = local.Length();
            if (d >= bestDistance || -local.Z <= 0) continue;
            if (MathF.Abs(MathF.Atan2(local.X, -local.Z) * 180f / MathF.PI) > halfAngle) continue;
            best = o.Transform;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>
    /// Where to head for <paramref name="target"/>: the target itself, or, when the straight line to it crosses
    /// a hazard, a point on the hazard's rim on the side the line already passes, so the truck goes round.
    /// </summary>
    internal Vector3 Detour(Vector3 from, Vector3 target, int depth = 0)
    {
        var p = new Vector2(from.X, from.Z);
        var line = new Vector2(target.X, target.Z) - p;
        float length2 = line.LengthSquared();
        if (length2 < 1f) return target;
        foreach (var (centre, radius) in _hazards)
        {
            var c = new Vector2(centre.X, centre.Z);
            float clear = radius + 3f;
            // Already at the hazard: the steering push handles it.
            if (Vector2.Distance(p, c) < clear) continue;
            // A target in or by the hazard is waited for on the rim nearest it, never followed in.
            var fromCentre = p + line - c;
            if (fromCentre.LengthSquared() < clear * clear)
            {
                var dir = fromCentre.LengthSquared() > 0.01f ? Vector2.Normalize(fromCentre) : Vector2.Normalize(p - c);
                var edge = c + dir * clear * 1.25f;
                // Hazards that overlap could send the wait point back and forth: one hop is enough.
                var wait = new Vector3(edge.X, target.Y, edge.Y);
                return depth == 0 ? Detour(from, wait, 1) : wait;
            }
            float u = Vector2.Dot(c - p, line) / length2;
            if (u <= 0 || u >= 1) continue;
            var offset = p + u * line - c;
            if (offset.LengthSquared() >= clear * clear) continue;
            // Dead centre: pass on the left of the line, a fixed choice so the bot does not dither.
            var side = offset.LengthSquared() > 0.01f ? Vector2.Normalize(offset) : Vector2.Normalize(new Vector2(line.Y, -line.X));
            var rim = c + side * clear * 1.25f;
            return new Vector3(rim.X, target.Y, rim.Y);
        }
        return target;
    }

    /// <summary>Half the horizontal diagonal of the object's box collider (its reach however it is turned), 0 without one.</summary>
    private static float HalfWidth(SceneObject o)
    {
        var box = o.GetComponent<BoxCollider>();
        if (box == null) return 0f;
        var size = box.Size * o.Transform.LossyScale;
        return new Vector2(size.X, size.Z).Length() / 2f;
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
    private readonly List<Button> _buttons = new();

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
    private void Feed(VehicleInputReader reader, float throttle, float brake, float steer, bool handbrake, bool boost)
    {
        if (Hands == AutoplayHands.OnScreen) { reader.SetOnScreen(throttle, brake, steer, handbrake, boost); return; }
        var input = reader.Engine.Input;
        var bind = Platform.Input.InputBindings.For(reader.Engine);
        float gas = MathF.Max(throttle, 0f), back = MathF.Max(brake, MathF.Max(-throttle, 0f));
        if (Hands == AutoplayHands.Keyboard)
        {
            // Keys are all or nothing: a small correction is left to the next frames.
            Key(input, bind, Platform.Input.DriveAction.Throttle, gas > 0.3f);
            Key(input, bind, Platform.Input.DriveAction.Brake, back > 0.3f);
            Key(input, bind, Platform.Input.DriveAction.SteerLeft, steer < -0.25f);
            Key(input, bind, Platform.Input.DriveAction.SteerRight, steer > 0.25f);
            Key(input, bind, Platform.Input.DriveAction.Handbrake, handbrake);
            Key(input, bind, Platform.Input.DriveAction.Boost, boost);
            return;
        }
        input.GamepadConnected = true;
        input.SetPadAxis(Platform.Input.PadAxis.LeftX, steer);
        Pad(input, bind, Platform.Input.DriveAction.Throttle, gas);
        Pad(input, bind, Platform.Input.DriveAction.Brake, back);
        Pad(input, bind, Platform.Input.DriveAction.Handbrake, handbrake ? 1f : 0f);
        Pad(input, bind, Platform.Input.DriveAction.Boost, boost ? 1f : 0f);
    }

    private static void Key(Platform.Input.InputState input, Platform.Input.InputBindings bind, Platform.Input.DriveAction a, bool down)
    {
        var k = bind.KeyFor(a, 0);
        if (k != Platform.Input.Key.None) input.SetKey(k, down);
    }

    private static void Pad(Platform.Input.InputState input, Platform.Input.InputBindings bind, Platform.Input.DriveAction a, float value)
    {
        var b = bind.PadFor(a);
        if (b == Platform.Input.PadButton.LeftTrigger) input.SetPadAxis(Platform.Input.PadAxis.LeftTrigger, value);
        else if (b == Platform.Input.PadButton.RightTrigger) input.SetPadAxis(Platform.Input.PadAxis.RightTrigger, value);
        else if (b != Platform.Input.PadButton.None) input.SetPadButton(b, value > 0.5f);
    }

    private void Release(Platform.Input.InputState input)
    {
        if (Hands == AutoplayHands.Keyboard)
        {
            foreach (var a in Platform.Input.InputBindings.Actions)
                for (int s = 0; s < Platform.Input.InputBindings.KeySlots; s++)
                {
                    var k = Platform.Input.InputBindings.For(_reader!.Engine).KeyFor(a, s);
                    if (k != Platform.Input.Key.None && input.IsDown(k)) input.SetKey(k, false);
                }
            return;
        }
        input.SetPadAxis(Platform.Input.PadAxis.LeftX, 0);
        input.SetPadAxis(Platform.Input.PadAxis.LeftTrigger, 0);
        input.SetPadAxis(Platform.Input.PadAxis.RightTrigger, 0);
        foreach (var a in Platform.Input.InputBindings.Actions)
        {
            var b = Platform.Input.InputBindings.For(_reader!.Engine).PadFor(a);
            if (b != Platform.Input.PadButton.None && input.IsPadDown(b)) input.SetPadButton(b, false);
        }
    }

    private void PressResultButton(Engine engine, double now)
    {
        var ui = engine.GetService<UiSystem>();
        if (ui == null) return;
        Button? pick = null;
        int rank = int.MaxValue;
        ui.VisibleInteractableButtons(_buttons);
        foreach (var b in _buttons)
        {
            var label = b.GetComponentInChildren<Label>()?.Text ?? "";
            for (int i = 0; i < PreferredButtons.Length && i < rank; i++)
            {
                if (!label.Contains(PreferredButtons[i], StringComparison.OrdinalIgnoreCase) && !b.Name.Contains(PreferredButtons[i], StringComparison.OrdinalIgnoreCase)) continue;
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

/// <summary>What the bot drives through: the on-screen controls, or the keys or pad of the player's bindings.</summary>
public enum AutoplayHands { OnScreen, Keyboard, Gamepad }
