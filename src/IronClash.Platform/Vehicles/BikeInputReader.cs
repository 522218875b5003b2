using IronClash.Platform.Core;
using IronClash.Platform.Input;

namespace IronClash.Platform.Vehicles;

/// <summary>
/// Feeds the bike controller on its object from the keyboard (W/Up throttle, S/Down reverse, A/D or arrows
/// steer, Space brake, Shift the tall gear) and gamepad 0. It writes only when what the keys and pad ask for
/// changes, so the on-screen bike controls, which set the controller directly, keep what they set in between.
/// Disabled, it writes nothing.
/// </summary>
public sealed class BikeInputReader : Component
{
    private BikeController? _bike;
    private float _lastForward, _lastReverse, _lastSteer;
    private bool _lastBrake, _lastShift;

    public float DeadZone { get; set; } = 0.12f;

    protected internal override void Awake()
    {
        _bike = GetComponent<BikeController>();
        if (_bike == null) Log.Warning($"{Name}: BikeInputReader found no BikeController to feed");
    }

    protected internal override void Update()
    {
        var bike = _bike;
        if (bike == null) return;
        var input = Engine.Input;
        // The truck's bindings drive the bike too: throttle, brake, steering, hand-brake and boost (its shift).
        var bind = InputBindings.For(Engine);
        float forward = bind.Value(input, DriveAction.Throttle, DeadZone);
        float reverse = bind.Value(input, DriveAction.Brake, DeadZone);
        float steer = bind.Value(input, DriveAction.SteerRight, DeadZone) - bind.Value(input, DriveAction.SteerLeft, DeadZone);
        bool brake = bind.IsDown(input, DriveAction.Handbrake);
        bool shift = bind.IsDown(input, DriveAction.Boost);
        if (input.GamepadConnected)
        {
            float x = input.PadAxisValue(PadAxis.LeftX);
            if (MathF.Abs(x) >= DeadZone && MathF.Abs(x) > MathF.Abs(steer)) steer = x;
        }
        if (forward != _lastForward) bike.ForwardThrottle = _lastForward = forward;
        if (reverse != _lastReverse) bike.ReverseThrottle = _lastReverse = reverse;
        if (steer != _lastSteer) bike.Steering = _lastSteer = steer;
        if (brake != _lastBrake) bike.Brake = _lastBrake = brake;
        if (shift != _lastShift) bike.Shift = _lastShift = shift;
    }
}
