using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Aircraft;

/// <summary>
/// The flying read-outs: airspeed, height above the ground, climb rate, the throttle lever, a flashing stall
/// warning, and the runway gauge's plate, shown while the aircraft is on the ground or the gauge is filling.
/// After the mid-flight brief the objective line switches to the new orders.
/// </summary>
public sealed class FlightHud : Component
{
    public AircraftController? Plane;
    public PlaneCollisions? Rules;
    public VehicleInputReader? Reader;
    public Label? SpeedText, AltitudeText, ClimbText, ThrottleText;
    public Image? ThrottleBar;
    public SceneObject? StallWarning;
    public SceneObject? GaugePlate;
    public Label? Objective;
    public string ObjectiveAfterBrief = "";

    private bool _briefSeen;

    protected override void Update()
    {
        var plane = Plane;
        if (plane == null || plane.Object.IsDestroyed) return;
        if (SpeedText != null) SpeedText.Text = ((int)MathF.Round(plane.SpeedKmh)).ToString();
        float height = plane.HeightAboveGround();
        if (AltitudeText != null) AltitudeText.Text = float.IsFinite(height) ? ((int)MathF.Round(height)).ToString() : "---";
        if (ClimbText != null)
        {
            float vs = plane.VerticalSpeed;
            ClimbText.Text = (vs >= 0 ? "+" : "") + vs.ToString("0.0") + " m/s";
            ClimbText.Color = vs < -6 && height < 60 ? new Color(255, 90, 60) : new Color(210, 230, 240);
        }
        float lever = Reader?.ThrottleLever ?? plane.Throttle;
        if (ThrottleText != null) ThrottleText.Text = ((int)MathF.Round(lever * 100)) + "%";
        if (ThrottleBar != null) ThrottleBar.FillAmount = lever;
        if (StallWarning != null)
        {
            bool show = plane.IsStalled && !plane.IsGrounded && ((int)(Time.RealTime * 4) & 1) == 0;
            if (StallWarning.ActiveSelf != show) StallWarning.SetActive(show);
        }
        if (GaugePlate != null)
        {
            bool show = plane.IsGrounded || (Rules?.parkingSplash?.FillAmount ?? 0) > 0;
            if (GaugePlate.ActiveSelf != show) GaugePlate.SetActive(show);
        }
        if (!_briefSeen && Rules != null && Rules.briefshow)
        {
            _briefSeen = true;
            if (Objective != null && ObjectiveAfterBrief.Length > 0) Objective.Text = ObjectiveAfterBrief;
        }
    }
}

/// <summary>
/// The on-screen flight buttons, held like a player's thumbs: pitch up and down, roll left and right,
/// throttle up and down (the lever moves while held) and the wheel brakes. They tell the input reader
/// only when a press starts or ends, so other sources of on-screen input are left alone in between.
/// </summary>
public sealed class FlightButtons : Component
{
    public VehicleInputReader? Reader;
    public Button? PitchUp, PitchDown, RollLeft, RollRight, ThrottleUp, ThrottleDown, Brake;
    /// <summary>Lever travel per second while a throttle button is held.</summary>
    public float LeverRate = 0.5f;

    private int _lastMask;

    protected override void Update()
    {
        var reader = Reader;
        if (reader == null) return;
        bool up = Held(PitchUp), down = Held(PitchDown), left = Held(RollLeft), right = Held(RollRight);
        bool more = Held(ThrottleUp), less = Held(ThrottleDown), brake = Held(Brake);
        int mask = (up ? 1 : 0) | (down ? 2 : 0) | (left ? 4 : 0) | (right ? 8 : 0) | (more ? 16 : 0) | (less ? 32 : 0) | (brake ? 64 : 0);
        if (mask == 0 && _lastMask == 0) return;
        float lever = reader.ThrottleLever + ((more ? 1f : 0f) - (less ? 1f : 0f)) * LeverRate * Time.DeltaTime;
        reader.SetOnScreenFlight(lever, (up ? 1f : 0f) - (down ? 1f : 0f), (right ? 1f : 0f) - (left ? 1f : 0f), 0f, brake);
        _lastMask = mask;
    }

    private static bool Held(Button? b) => b != null && b.State == ButtonState.Pressed;
}
