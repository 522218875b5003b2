using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Aircraft;

/// <summary>
/// The --autoplay pilot for flying levels: through the on-screen flight controls it banks toward a point
/// ahead on the runway's centre line (the one the radar shows once the new orders are in), holds a 4° path
/// down to the touchdown point with the stick and the approach speed with the throttle, flares, and on the
/// ground keeps straight with the rudder and brakes to a stop.
/// </summary>
public sealed class LandingAutopilot : Component
{
    /// <summary>Runway centre line (x) before and after the brief; the runways run north (-Z).</summary>
    public float FiledRunwayX, OrderedRunwayX;
    public float TouchdownZ;
    public float CruiseHeight = 90f;

    private VehicleInputReader? _reader;
    private AircraftController? _plane;
    private PlaneCollisions? _rules;
    private float _integral;
    private bool _down;

    protected override void Awake()
    {
        _reader = GetComponent<VehicleInputReader>();
        _plane = GetComponent<AircraftController>();
        _rules = GetComponent<PlaneCollisions>();
    }

    private static float Heading(Vector3 d) => MathF.Atan2(d.X, -d.Z) * 180f / MathF.PI;
    private static float Wrap(float a) { while (a > 180) a -= 360; while (a < -180) a += 360; return a; }

    protected override void Update()
    {
        var plane = _plane;
        var body = plane?.Body;
        if (_reader == null || plane == null || body == null || Time.DeltaTime <= 0) return;
        var t = Transform;
        var pos = t.Position;
        var v = body.Velocity;
        float speed = v.Length();
        float height = MathF.Min(plane.HeightAboveGround(), pos.Y);
        float x = _rules != null && _rules.briefshow ? OrderedRunwayX : FiledRunwayX;
        if (plane.GroundedLegs >= 2) _down = true;

        float ahead = _down ? 60f : Math.Clamp((pos.Z - TouchdownZ) * 0.35f, 250f, 450f);
        var aim = new Vector3(x, 0, pos.Z - ahead);
        float headErr = Wrap(Heading(aim - pos) - Heading(new Vector3(t.Forward.X, 0, t.Forward.Z)));
        float bank = -MathF.Asin(Math.Clamp(t.Right.Y, -1, 1)) * 180f / MathF.PI;
        float rollRate = Vector3.Dot(body.AngularVelocity, t.Forward) * 180f / MathF.PI;
        float bankWanted = _down || height < 6 ? 0 : Math.Clamp(headErr * 1.6f, -25f, 25f);
        float roll = Math.Clamp((bankWanted - bank) * 0.06f - rollRate * 0.02f, -1f, 1f);
        float yaw = _down ? Math.Clamp(headErr * 0.15f, -1f, 1f) : 0f;

        if (_down)
        {
            _reader.SetOnScreenFlight(0, 0, roll, yaw, true);
            return;
        }
        float dz = pos.Z - TouchdownZ;
        float pathHeight = MathF.Min(CruiseHeight, MathF.Max(0f, dz) * MathF.Tan(4f * MathF.PI / 180f));
        float vsWanted = Math.Clamp((pathHeight - height) * 0.3f, -6f, 3f) - (pathHeight < CruiseHeight - 1 ? speed * 0.07f : 0f);
        float throttle = Math.Clamp(0.35f + ((height < 40 ? 36f : 42f) - speed) * 0.08f, 0f, 1f);
        if (height < 7f)
        {
            vsWanted = -MathF.Max(0.5f, height * 0.35f);
            throttle = 0;
        }
        float pitchRate = Vector3.Dot(body.AngularVelocity, t.Right) * 180f / MathF.PI;
        float err = vsWanted - v.Y;
        _integral = Math.Clamp(_integral + err * Time.DeltaTime * 0.05f, -0.5f, 0.5f);
        float pitch = Math.Clamp(err * 0.12f + _integral - pitchRate * 0.02f, -1f, 1f);
        _reader.SetOnScreenFlight(throttle, pitch, roll, 0, false);
    }
}
