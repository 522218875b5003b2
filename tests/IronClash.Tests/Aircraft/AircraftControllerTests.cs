/*
 * Tests the aircraft's flight model by feeding control values to its input reader and stepping the
 * simulation. OnTheGround places the aircraft on a long field and lets it settle, and the tests
 * then look at wheel contact, take-off, braking and stalling. The limits are ranges rather than
 * exact values, so moderate tuning passes while a real change in behaviour does not.
 */
using System.Numerics;
using IronClash.Game.Aircraft;
using IronClash.Platform.Core;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Vehicles;
using Xunit;

namespace IronClash.Tests.Aircraft;

/// <summary>The flight model on a long flat field, driven through the input reader as a player would.</summary>
public class AircraftControllerTests
{
    private static (VehicleFixture f, SceneObject plane, AircraftController c, VehicleInputReader r) OnTheGround()
    {
        // The aircraft starts 5 cm above its standing height and drops onto its gear; the 1.5
        // seconds that follow let the suspension settle before a test begins.
        var f = new VehicleFixture(s => AircraftFactory.Build(s, new Vector3(0, AircraftFactory.StandingHeight + 0.05f, 0), Quaternion.Identity), 4000f);
        var plane = f.Find("Aircraft");
        f.Seconds(1.5f);
        return (f, plane, plane.GetComponent<AircraftController>()!, plane.GetComponent<VehicleInputReader>()!);
    }

    [Fact]
    public void Standing_on_its_gear_it_rests_on_all_three_wheels()
    {
        var (_, plane, c, _) = OnTheGround();
        Assert.Equal(3, c.GroundedLegs);
        Assert.True(c.Airspeed < 0.05f);
        Assert.InRange(plane.Transform.Position.Y, AircraftFactory.StandingHeight - 0.05f, AircraftFactory.StandingHeight + 0.05f);
    }

    [Fact]
    public void Full_throttle_and_pitch_up_take_off_and_climb()
    {
        var (f, plane, c, r) = OnTheGround();
        float liftOffSpeed = 0;
        for (int i = 0; i < 30 * 50; i++)
        {
            // The nose stays level until 28, then gets a gentle 0.4 pitch, so the aircraft gathers
            // speed before it is asked to climb.
            r.SetOnScreenFlight(1, c.Airspeed > 28 ? 0.4f : 0f, 0, 0, false);
            f.Host.Step();
            // Zero means lift-off has not been seen yet, so only the first moment with no wheel on
            // the ground is kept, and a later bounce cannot overwrite it.
            if (liftOffSpeed == 0 && c.GroundedLegs == 0) liftOffSpeed = c.Airspeed;
        }
        Assert.InRange(liftOffSpeed, 24f, 40f);
        Assert.True(plane.Transform.Position.Y > 60f, $"only {plane.Transform.Position.Y:F1} m up after 30 s");
        Assert.Equal(0, c.GroundedLegs);
        Assert.True(c.EnginePower > 0.99f);
        Assert.True(MathF.Abs(plane.Transform.Position.X) < 5f, "it wandered off the centre line");
    }

    [Fact]
    public void The_wheel_brakes_stop_it_well_before_it_rolls_out()
    {
        // Each run uses a fresh fixture, so the braked and the rolling run start alike. Forward is
        // towards negative Z, hence start minus end gives a positive distance. The step limit ends
        // the run if the aircraft never slows below 0.3.
        float StopDistance(bool brake)
        {
            var (f, plane, c, r) = OnTheGround();
            c.Body!.Velocity = plane.Transform.Forward * 25f;
            r.SetOnScreenFlight(0, 0, 0, 0, brake);
            f.Seconds(0.1f);
            float z0 = plane.Transform.Position.Z;
            f.Host.RunUntil(() => c.Airspeed < 0.3f, 50 * 120);
            return z0 - plane.Transform.Position.Z;
        }
        float braked = StopDistance(true), rolled = StopDistance(false);
        Assert.True(braked < 90f, $"braking took {braked:F0} m");
        Assert.True(rolled > braked * 2f, $"rolled {rolled:F0} m, braked {braked:F0} m");
    }

    [Fact]
    public void Holding_the_nose_up_at_idle_stalls_the_wing_and_it_sinks()
    {
        var (f, plane, c, r) = OnTheGround();
        plane.Transform.Position = new Vector3(0, 300, 0);
        c.StartAirborne(45f);
        bool stalled = false;
        r.SetOnScreenFlight(0, 1, 0, 0, false);
        float top = 300;
        for (int i = 0; i < 15 * 50; i++)
        {
            f.Host.Step();
            stalled |= c.IsStalled;
            // Pulling up at 45 first trades speed for height, so the sink is measured from the
            // highest point reached and not from the starting 300.
            top = MathF.Max(top, plane.Transform.Position.Y);
        }
        Assert.True(stalled);
        Assert.True(plane.Transform.Position.Y < top - 20f, $"it held {plane.Transform.Position.Y:F0} m against a top of {top:F0} m");
    }
}
