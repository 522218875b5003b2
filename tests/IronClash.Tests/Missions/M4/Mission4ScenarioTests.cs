/*
 * Flies mission 4 with an autopilot that works through VehicleInputReader, and checks that landing
 * on the right runway wins and landing on the left one loses. Start builds the scene and returns
 * the aircraft with its PlaneCollisions rules; each test then gives Autopilot a function for the
 * runway's X and calls FlyToResult. That loop presses OK when the brief appears, lets the
 * autopilot set the controls from the current position and velocity, and then steps the host one
 * frame. The order matters, since the controls must be set before the frame that uses them.
 */
using System.Numerics;
using IronClash.Game.Aircraft;
using IronClash.Game.Missions;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Level;
using Xunit;
using Xunit.Abstractions;
using IronClash.Game;

namespace IronClash.Tests.Missions.M4;

/// <summary>Mission 4 flown headless from the start panel to the result, by an autopilot on the input reader.</summary>
[Collection("Game statics")]
public sealed class Mission4ScenarioTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    public Mission4ScenarioTests(ITestOutputHelper output) { _out = output; }
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// Flies like a careful pilot with the on-screen controls only: banks toward a point ahead on the chosen
    /// runway's centre line, holds a descent path with the stick and the speed with the throttle, flares,
    /// and once rolling holds the centre line with the rudder and brakes to a stop.
    /// </summary>
    private sealed class Autopilot
    {
        private readonly VehicleInputReader _reader;
        private readonly AircraftController _plane;
        /// <summary>
        /// Asked again on each Fly call, so the target runway can change in mid-flight once the
        /// brief is shown.
        /// </summary>
        private readonly Func<float> _runwayX;
        private float _integral;
        public float LowestFlightHeight = float.MaxValue;
        /// <summary>
        /// Latches once two legs are on the ground, so a bounce does not send the pilot back to
        /// flying.
        /// </summary>
        public bool TouchedDown;

        public Autopilot(SceneObject plane, Func<float> runwayX)
        {
            _reader = plane.GetComponent<VehicleInputReader>()!;
            _plane = plane.GetComponent<AircraftController>()!;
            _runwayX = runwayX;
        }

        /// <summary>
        /// Degrees from -Z, positive toward +X: (0,0,-1) gives 0 and (1,0,0) gives 90.
        /// </summary>
        private static float Heading(Vector3 d) => MathF.Atan2(d.X, -d.Z) * 180f / MathF.PI;
        /// <summary>
        /// Brings an angle into -180 to 180, so 350 becomes -10 and the turn goes the short way
        /// round.
        /// </summary>
        private static float Wrap(float a) { while (a > 180) a -= 360; while (a < -180) a += 360; return a; }

        public void Fly(float dt)
        {
            var t = _plane.Transform;
            var pos = t.Position;
            var body = _plane.Body!;
            var v = body.Velocity;
            float speed = v.Length();
            float height = pos.Y - AircraftFactory.StandingHeight;
            float x = _runwayX();
            const float touchZ = Mission4Airfield.ThresholdZ - 120f;
            bool rolling = _plane.GroundedLegs >= 2;
            if (rolling) TouchedDown = true;

            // Steering: a point ahead on the centre line.
            float ahead = TouchedDown ? 60f : Math.Clamp((pos.Z - touchZ) * 0.35f, 250f, 450f);
            // In the air the steering point is farther off the farther the touchdown is: 1000 m
            // out gives 350 m, held between 250 and 450. On the ground it is 60 m, for tighter
            // tracking.
            var aim = new Vector3(x, 0, pos.Z - ahead);
            float headErr = Wrap(Heading(aim - pos) - Heading(new Vector3(t.Forward.X, 0, t.Forward.Z)));
            float bank = -MathF.Asin(Math.Clamp(t.Right.Y, -1, 1)) * 180f / MathF.PI;
            float rollRate = Vector3.Dot(body.AngularVelocity, t.Forward) * 180f / MathF.PI;
            // A heading error of 10° asks for 16° of bank, and the 25° limit is met from about
            // 15.6°. Below 6 m the wanted bank is 0, so the aircraft touches down with its wings
            // level.
            float bankWanted = TouchedDown || height < 6 ? 0 : Math.Clamp(headErr * 1.6f, -25f, 25f);
            float roll = Math.Clamp((bankWanted - bank) * 0.06f - rollRate * 0.02f, -1f, 1f);
            float yaw = TouchedDown ? Math.Clamp(headErr * 0.15f, -1f, 1f) : 0f;

            float pitch, throttle;
            bool brake = false;
            if (TouchedDown)
            {
                pitch = 0; throttle = 0; brake = true;
            }
            else
            {
                // A 4° path to the touchdown point, never above the cruise height.
                float dz = pos.Z - touchZ;
                // The 4° path rises about 7 m per 100 m, so the 90 m ceiling holds until roughly
                // 1290 m before touchdown. Past the touchdown point dz is negative and the path
                // stays at 0.
                float pathHeight = MathF.Min(90f, MathF.Max(0f, dz) * MathF.Tan(4f * MathF.PI / 180f));
                // The height error gives a correction of -6 to +3 m/s. On the slope, speed * 0.07
                // is taken off as the sink that follows 4° (its tangent is about 0.07): 42 m/s
                // needs about 2.9 m/s down.
                float vsWanted = Math.Clamp((pathHeight - height) * 0.3f, -6f, 3f) - (pathHeight < 89f ? speed * 0.07f : 0f);
                float speedWanted = height < 40 ? 36f : 42f;
                throttle = Math.Clamp(0.35f + (speedWanted - speed) * 0.08f, 0f, 1f);
                // Below 7 m the wanted sink shrinks with height, for example 1.4 m/s at 4 m, and
                // stays at 0.5 m/s under about 1.4 m so that the aircraft still comes down.
                if (height < 7f)
                {
                    // Flare: throttle closed, sink slowing to a touch.
                    vsWanted = -MathF.Max(0.5f, height * 0.35f);
                    throttle = 0;
                }
                float pitchRate = Vector3.Dot(body.AngularVelocity, t.Right) * 180f / MathF.PI;
                float err = vsWanted - v.Y;
                // The integral works off the steady error that the proportional part leaves; the
                // clamp holds it to half the stick so that it cannot wind up.
                _integral = Math.Clamp(_integral + err * dt * 0.05f, -0.5f, 0.5f);
                pitch = Math.Clamp(err * 0.12f + _integral - pitchRate * 0.02f, -1f, 1f);
                LowestFlightHeight = MathF.Min(LowestFlightHeight, height);
            }
            _reader.SetOnScreenFlight(throttle, pitch, roll, yaw, brake);
        }
    }

    private (ArenaSceneTests.Arena a, SceneObject plane, PlaneCollisions rules) Start()
    {
        var a = ArenaSceneTests.Start(Mission4Scene.Name, 4);
        var plane = a.Scene.FindObject("Aircraft")!;
        return (a, plane, plane.GetComponent<PlaneCollisions>()!);
    }

    /// <summary>Flies until a result panel is up or the clock would have run out; presses OK on the brief.</summary>
    private string? FlyToResult(ArenaSceneTests.Arena a, SceneObject plane, Autopilot pilot)
    {
        var ui = UiSystem.For(a.Engine);
        // 12000 frames are 200 s at 60 per second. If no result has come by then the method
        // returns null, and the caller's check of the result fails.
        for (int frame = 0; frame < 60 * 200; frame++)
        {
            if (a.Ui.Result != null) return a.Ui.Result;
            var brief = a.Ui.MideBriefPanel;
            if (brief != null && brief.ActiveInHierarchy)
            {
                // The brief holds the game at time scale 0 until OK is pressed, so the click has
                // to come before the flight can go on.
                Assert.Equal(0f, a.Engine.Clock.TimeScale);
                Assert.True(ui.ClickByName("BriefOk"));
            }
            pilot.Fly((float)a.Host.FrameStep);
            a.Host.Step();
            if (frame % 120 == 0)
            {
                var p = plane.Transform.Position;
                var c = plane.GetComponent<AircraftController>()!;
                _out.WriteLine($"{frame / 60}s pos=({p.X:F0},{p.Y:F1},{p.Z:F0}) v={c.Airspeed:F1} vs={c.VerticalSpeed:F1} legs={c.GroundedLegs} gauge={plane.GetComponent<PlaneCollisions>()!.parkingSplash!.FillAmount:F2}");
            }
        }
        return a.Ui.Result;
    }

    [Fact]
    public void Following_the_new_orders_lands_on_36_right_and_completes_the_level()
    {
        var (a, plane, rules) = Start();
        Assert.Equal(GameManagerScript.LevelType.Transport, a.Gm.Ltype);
        Assert.Same(plane, a.Gm.Vehicle);
        Assert.False(rules.RunwayRadarObject!.ActiveSelf);
        Assert.True(rules.FalseRadarpoint!.ActiveSelf);
        var pilot = new Autopilot(plane, () => rules.briefshow ? Mission4Airfield.RightRunwayX : Mission4Airfield.LeftRunwayX);

        var result = FlyToResult(a, plane, pilot);

        Assert.True(rules.briefshow);
        Assert.True(rules.RunwayRadarObject.ActiveSelf);
        Assert.False(rules.FalseRadarpoint.ActiveSelf);
        Assert.True(pilot.TouchedDown);
        Assert.Equal("LevelComlete", result);
        Assert.False(rules.LFailWrong!.ActiveSelf);
        Assert.False(a.Scene.FindObject("TargetRunway", includeInactive: true)!.ActiveSelf);
        Assert.DoesNotContain(a.Engine.Log.Captured, l => l.Text == "PlaneHit");
        Assert.True(Math.Abs(plane.Transform.Position.X - Mission4Airfield.RightRunwayX) < Mission4Airfield.RunwayWidth / 2);
        Assert.Equal(1000, a.Profile.CoinBalance());
        Assert.Equal(0, a.Engine.ComponentFailures);
    }

    [Fact]
    public void Keeping_to_the_filed_runway_lands_on_the_closed_one_and_fails()
    {
        var (a, plane, rules) = Start();
        var pilot = new Autopilot(plane, () => Mission4Airfield.LeftRunwayX);

        var result = FlyToResult(a, plane, pilot);

        Assert.True(rules.briefshow);
        Assert.Equal("LevelFailed", result);
        Assert.True(rules.LFailWrong!.ActiveSelf);
        Assert.True(Math.Abs(plane.Transform.Position.X - Mission4Airfield.LeftRunwayX) < Mission4Airfield.RunwayWidth / 2);
        Assert.Equal(0, a.Engine.ComponentFailures);
    }
}
