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
        float forward = input.IsDown(Key.W) || input.IsDown(Key.Up) ? 1f : 0f;
        float reverse = input.IsDown(Key.S) || input.IsDown(Key.Down) ? 1f : 0f;
        float steer = (input.IsDown(Key.D) || input.IsDown(Key.Right) ? 1f : 0f) - (input.IsDown(Key.A) || input.IsDown(Key.Left) ? 1f : 0f);
        bool brake = input.IsDown(Key.Space);
        bool shift = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
        if (input.GamepadConnected)
        {
            float x = input.PadAxisValue(PadAxis.LeftX);
            if (MathF.Abs(x) >= DeadZone && MathF.Abs(x) > MathF.Abs(steer)) steer = x;
            float gas = input.PadAxisValue(PadAxis.RightTrigger), back = input.PadAxisValue(PadAxis.LeftTrigger);
            if (gas >= DeadZone) forward = MathF.Max(forward, gas);
            if (back >= DeadZone) reverse = MathF.Max(reverse, back);
            brake |= input.IsPadDown(PadButton.FaceDown);
            shift |= input.IsPadDown(PadButton.FaceLeft);
        }
        if (forward != _lastForward) bike.ForwardThrottle = _lastForward = forward;
        if (reverse != _lastReverse) bike.ReverseThrottle = _lastReverse = reverse;
        if (steer != _lastSteer) bike.Steering = _lastSteer = steer;
        if (brake != _lastBrake) bike.Brake = _lastBrake = brake;
        if (shift != _lastShift) bike.Shift = _lastShift = shift;
    }
}
