using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using IronClash.Game.Cosmetic;

namespace IronClash.Game.Hud;

/// <summary>
/// The course line on the HUD of a level with way-points: which gate is due of how many ("GATE 1 / 3", then
/// the bay), an arrow turned toward it as seen from the driver's seat, and how far it is. Under it, a hint
/// when the vehicle is held (throttle on, going nowhere) or has come to a goal that is not due yet, so no
/// place of the course leaves the player without knowing what to do.
/// </summary>
public sealed class CourseGuide : Component
{
    public GameManagerScript? Gm;
    public Label? Line, Distance, Hint;
    /// <summary>What shows and hides with the hint (its plate).</summary>
    public SceneObject? HintPlate;
    /// <summary>The arrow, turned about the screen's normal: 0 is straight ahead (up the screen).</summary>
    public Transform? Pointer;
    /// <summary>The strip this line hangs under (the brief, which may take two or three lines).</summary>
    public UIRect? Below;
    private UIRect? _own;

    /// <summary>What the goal after the gates is called.</summary>
    public string GoalName = "BAY";

    /// <summary>Seconds of throttle without moving before the hint says how to get free.</summary>
    public const float HeldSeconds = 3f;
    /// <summary>A goal that is not due yet, nearer than this, gets the "first" hint.</summary>
    public const float EarlyReach = 12f;

    public const string HeldText = "HELD UP?  BACK UP AND STEER ROUND  -  OR PRESS R TO RESET";

    /// <summary>A level's own word on what holds the player here (a barricade about to blow), shown before the others.</summary>
    public string? Notice;

    private float _held;
    private int _shownLeg = -1, _shownGates = -1, _shownMetres = -1;
    private string? _shownGoal;

    /// <summary>The HUD texts as last shown, for tests.</summary>
    public string LineText => Line?.Text ?? "";
    public string HintText => Hint != null && (HintPlate ?? Hint.Object).ActiveSelf ? Hint.Text : "";
    /// <summary>The pointer's angle in degrees, clockwise from straight ahead.</summary>
    public float Bearing { get; private set; }

    protected override void Update()
    {
        _own ??= GetComponent<UIRect>();
        if (Below != null && _own != null)
        {
            // Just under the brief's strip, however many lines it has.
            float y = Below.AnchoredPosition.Y - Below.SizeDelta.Y / 2 - 6 - _own.SizeDelta.Y / 2;
            if (MathF.Abs(_own.AnchoredPosition.Y - y) > 0.01f) _own.AnchoredPosition = new Vector2(_own.AnchoredPosition.X, y);
        }
        var vehicle = Gm?.Vehicle;
        var rules = Rules(vehicle);
        var arrow = rules?.arrow;
        if (vehicle == null || rules == null || arrow == null || arrow.i < 0 || arrow.i >= arrow.target.Length)
        {
            Show(false);
            return;
        }
        var goal = arrow.target[arrow.i];
        if (goal == null || goal.IsDestroyed) { Show(false); return; }
        Show(true);

        int gates = 0;
        foreach (var t in arrow.target)
            if (t != null && t.Tag.StartsWith("point", StringComparison.Ordinal)) gates++;
        SetLine(arrow.i, gates, goal);

        var t0 = vehicle.Transform;
        var to = goal.Transform.Position - t0.Position;
        to.Y = 0;
        var local = t0.InverseTransformDirection(to);
        Bearing = MathF.Atan2(local.X, -local.Z) * 180f / MathF.PI;
        if (Pointer != null) Pointer.LocalEulerAngles = new Vector3(0, 0, -Bearing);
        int metres = (int)MathF.Round(to.Length());
        if (metres != _shownMetres && Distance != null)
        {
            _shownMetres = metres;
            Distance.Text = metres + " m";
        }

        var hint = HintFor(vehicle, arrow, gates);
        SetHint(Notice ?? hint);
    }

    private static VehicleCollision? Rules(SceneObject? vehicle)
    {
        if (vehicle == null) return null;
        var rules = vehicle.GetComponent<VehicleCollision>();
        return rules != null && rules.Enabled ? rules : null;
    }

    private void SetLine(int leg, int gates, SceneObject goal)
    {
        string name = leg < gates ? "GATE" : GoalName;
        if (leg == _shownLeg && gates == _shownGates && ReferenceEquals(name, _shownGoal)) return;
        _shownLeg = leg; _shownGates = gates; _shownGoal = name;
        if (Line != null) Line.Text = leg < gates ? $"GATE {leg + 1} / {gates}" : name;
    }

    private string? HintFor(SceneObject vehicle, LookAt arrow, int gates)
    {
        // Throttling without getting anywhere.
        var car = vehicle.GetComponent<CarController>();
        var body = vehicle.GetComponent<Rigidbody>();
        bool pushing = car != null ? MathF.Abs(car.Throttle) > 0.3f : false;
        float speed = body?.Speed ?? 0f;
        _held = pushing && speed < 0.6f ? _held + Time.DeltaTime : 0f;
        if (_held >= HeldSeconds) return HeldText;

        // At a goal that comes later: say which one is due.
        var pos = vehicle.Transform.Position;
        for (int k = arrow.i + 1; k < arrow.target.Length; k++)
        {
            var later = arrow.target[k];
            if (later == null || later.IsDestroyed || later.ActiveInHierarchy) continue;
            var d = later.Transform.Position - pos;
            d.Y = 0;
            if (d.Length() > EarlyReach) continue;
            return arrow.i < gates ? $"PASS GATE {arrow.i + 1} FIRST  -  FOLLOW THE ARROW" : "FOLLOW THE ARROW TO THE " + GoalName;
        }
        return null;
    }

    private void SetHint(string? text)
    {
        if (Hint == null) return;
        bool show = text != null;
        var plate = HintPlate ?? Hint.Object;
        if (plate.ActiveSelf != show) plate.SetActive(show);
        if (show && Hint.Text != text) Hint.Text = text!;
    }

    private void Show(bool on)
    {
        foreach (var part in Parts)
            if (part != null && part.ActiveSelf != on) part.SetActive(on);
        if (!on) SetHint(null);
    }

    /// <summary>The plate and its texts, hidden together when there is no course to follow.</summary>
    public SceneObject?[] Parts = Array.Empty<SceneObject?>();
}
