using IronClash.Platform.Core;
using IronClash.Platform.Input;

namespace IronClash.Platform.Vehicles;

/// <summary>
/// Feeds the car controller on its object each frame from the player's bindings (by default: WASD or
/// arrows, Space hand-brake, Shift boost, R reset; on the pad right trigger throttle, left trigger brake
/// and reverse, A hand-brake, right bumper boost, Y reset), I/K pitch and J/L yaw in the air, the left
/// stick (always steers, on any connected pad) and the on-screen buttons. The
/// strongest source wins per input. Disabled, it feeds nothing and the inputs drop to zero.
/// On an aircraft it feeds the flight controls instead: W/S move the throttle lever, arrows or I/K pitch,
/// arrows or A/D roll, Q/E or J/L yaw, Space brakes; on the gamepad the left stick flies (pulled back for
/// nose up), the triggers move the lever, the right stick yaws and A brakes.
/// </summary>
public sealed class VehicleInputReader : Component
{
    private CarController? _car;
    private float _screenThrottle, _screenBrake, _screenSteer;
    private bool _screenHandbrake, _screenBoost;
    private AircraftController? _plane;
    private float _lever, _screenPitch, _screenRoll, _screenYaw;
    private bool _screenWheelBrake;

    /// <summary>Dead zone of the gamepad sticks and triggers.</summary>
    public float DeadZone { get; set; } = 0.12f;
    public bool AllowReset { get; set; } = true;

    public CarController? Car => _car;
    public AircraftController? Aircraft => _plane;
    /// <summary>Throttle lever of an aircraft, 0..1; it stays where it was moved.</summary>
    public float ThrottleLever => _lever;
    /// <summary>How fast the keys and triggers move the throttle lever, per second.</summary>
    public float LeverRate { get; set; } = 0.6f;

    protected internal override void Awake()
    {
        _car = GetComponent<CarController>();
        _plane = GetComponent<AircraftController>();
        if (_plane != null) _lever = _plane.Throttle;
        if (_car == null && _plane == null) Log.Warning($"{Name}: VehicleInputReader found no CarController to feed");
    }

    /// <summary>On-screen flight controls: the lever is set to <paramref name="throttle"/>; the rest is kept until changed.</summary>
    public void SetOnScreenFlight(float throttle, float pitch, float roll, float yaw, bool brake)
    {
        if (float.IsFinite(throttle)) _lever = Math.Clamp(throttle, 0f, 1f);
        _screenPitch = float.IsFinite(pitch) ? Math.Clamp(pitch, -1f, 1f) : 0f;
        _screenRoll = float.IsFinite(roll) ? Math.Clamp(roll, -1f, 1f) : 0f;
        _screenYaw = float.IsFinite(yaw) ? Math.Clamp(yaw, -1f, 1f) : 0f;
        _screenWheelBrake = brake;
    }

    /// <summary>State of the on-screen touch buttons; kept until changed.</summary>
    public void SetOnScreen(float throttle, float brake, float steer, bool handbrake, bool boost)
    {
        _screenThrottle = float.IsFinite(throttle) ? Math.Clamp(throttle, -1f, 1f) : 0f;
        _screenBrake = float.IsFinite(brake) ? Math.Clamp(brake, 0f, 1f) : 0f;
        _screenSteer = float.IsFinite(steer) ? Math.Clamp(steer, -1f, 1f) : 0f;
        _screenHandbrake = handbrake;
        _screenBoost = boost;
    }

    protected internal override void Update()
    {
        if (_plane != null) FeedAircraft(_plane, Engine.Input);
        var car = _car;
        if (car == null) return;
        var input = Engine.Input;

        var bind = InputBindings.For(Engine);
        float keyThrottle = bind.Value(input, DriveAction.Throttle, DeadZone);
        float keyBack = bind.Value(input, DriveAction.Brake, DeadZone);
        float keySteer = bind.Value(input, DriveAction.SteerRight, DeadZone) - bind.Value(input, DriveAction.SteerLeft, DeadZone);

        float padSteer = 0, padGas = 0, padBrake = 0;
        if (input.GamepadConnected)
        {
            // The left stick always steers, whatever the bindings; the triggers are read through them.
            padSteer = Dead(input.PadAxisValue(PadAxis.LeftX));
        }

        // The reverse key (or trigger, or brake button) brakes while rolling forward and then reverses.
        float back = MathF.Max(keyBack, MathF.Max(padBrake, _screenBrake));
        float gas = MathF.Max(keyThrottle, MathF.Max(padGas, MathF.Max(_screenThrottle, 0f)));
        float throttle = gas - back;
        if (_screenThrottle < 0) throttle = MathF.Min(throttle, _screenThrottle);
        bool rollingForward = car.ForwardSpeedKmh > 3f;

        car.Throttle = throttle;
        car.Brake = rollingForward && back > 0 && gas <= 0 ? back : 0f;
        car.Steer = Strongest(keySteer, Strongest(padSteer, _screenSteer));
        car.Handbrake = bind.IsDown(input, DriveAction.Handbrake) || _screenHandbrake;
        car.Boost = bind.IsDown(input, DriveAction.Boost) || _screenBoost;

        float tiltX = input.Tilt.X, tiltY = input.Tilt.Y;
        float pitch = (input.IsDown(Key.I) ? 1f : 0f) - (input.IsDown(Key.K) ? 1f : 0f);
        float yaw = (input.IsDown(Key.L) ? 1f : 0f) - (input.IsDown(Key.J) ? 1f : 0f);
        if (input.GamepadConnected)
        {
            pitch = Strongest(pitch, -Dead(input.PadAxisValue(PadAxis.RightY)));
            yaw = Strongest(yaw, Dead(input.PadAxisValue(PadAxis.RightX)));
        }
        car.AirPitch = Strongest(pitch, tiltY);
        car.AirYaw = Strongest(yaw, tiltX);

        if (AllowReset && bind.WasPressed(input, DriveAction.Reset)) car.ResetPose();
    }

    private void FeedAircraft(AircraftController plane, InputState input)
    {
        float lever = (input.IsDown(Key.W) ? 1f : 0f) - (input.IsDown(Key.S) ? 1f : 0f);
        float pitch = (Down(input, Key.Up, Key.I) ? 1f : 0f) - (Down(input, Key.Down, Key.K) ? 1f : 0f);
        float roll = (Down(input, Key.Right, Key.D) ? 1f : 0f) - (Down(input, Key.Left, Key.A) ? 1f : 0f);
        float yaw = (Down(input, Key.E, Key.L) ? 1f : 0f) - (Down(input, Key.Q, Key.J) ? 1f : 0f);
        bool brake = input.IsDown(Key.Space) || _screenWheelBrake;
        if (input.GamepadConnected)
        {
            lever = Strongest(lever, Trigger(input.PadAxisValue(PadAxis.RightTrigger)) - Trigger(input.PadAxisValue(PadAxis.LeftTrigger)));
            pitch = Strongest(pitch, Dead(input.PadAxisValue(PadAxis.LeftY)));
            roll = Strongest(roll, Dead(input.PadAxisValue(PadAxis.LeftX)));
            yaw = Strongest(yaw, Dead(input.PadAxisValue(PadAxis.RightX)));
            brake |= input.IsPadDown(PadButton.FaceDown);
        }
        _lever = Math.Clamp(_lever + lever * LeverRate * Time.DeltaTime, 0f, 1f);
        plane.Throttle = _lever;
        plane.Pitch = Strongest(pitch, Strongest(_screenPitch, input.Tilt.Y));
        plane.Roll = Strongest(roll, Strongest(_screenRoll, input.Tilt.X));
        plane.Yaw = Strongest(yaw, _screenYaw);
        plane.Brake = brake ? 1f : 0f;
    }

    protected internal override void OnDisable()
    {
        if (_plane != null) { _plane.Pitch = 0; _plane.Roll = 0; _plane.Yaw = 0; _plane.Brake = 0; }
        if (_car == null) return;
        _car.Throttle = 0; _car.Brake = 0; _car.Steer = 0;
        _car.Handbrake = false; _car.Boost = false; _car.AirPitch = 0; _car.AirYaw = 0;
    }

    private static bool Down(InputState input, Key a, Key b) => input.IsDown(a) || input.IsDown(b);
    private float Dead(float v) => MathF.Abs(v) < DeadZone ? 0f : v;
    private float Trigger(float v) => v < DeadZone ? 0f : v;
    private static float Strongest(float a, float b) => MathF.Abs(a) >= MathF.Abs(b) ? a : b;
}
