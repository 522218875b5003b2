/*
 * Drives trucks through a simulated scene and checks what comes out: speed, steering, braking,
 * suspension, impacts, crash sounds, drift points, dust, smooth drawing and jumps. A test builds
 * its own VehicleFixture, sets inputs such as Throttle or Steer on the CarController, advances
 * time with Seconds or Host.Step, and only then reads the result. Inputs are set once and stay in
 * force while time runs, so the order of setting, stepping and reading is what gives each
 * assertion its meaning. No scene is shared between tests. Limits are mostly bands rather than
 * exact values, because they measure the outcome of a simulation.
 */
using System.Numerics;
using IronClash.Game.Content;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;
using Xunit;

namespace IronClash.Tests.Vehicles;

public class CarControllerTests
{
    /// <summary>
    /// Builds a scene with one truck at the origin and returns it with its controller, already
    /// settled. The default ground is large because a truck at full throttle covers a long
    /// distance; tests that hardly move pass a smaller size.
    /// </summary>
    private static (VehicleFixture f, SceneObject truck, CarController car) OneTruck(int index = 0, float groundSize = 3000f)
    {
        // The index picks the truck model and also forms its object name, so index 7 is found as
        // "Truck7".
        var f = new VehicleFixture(s => VehicleFixture.Truck(s, index, 0, 0), groundSize);
        var truck = f.Find("Truck" + index);
        // One second passes before any input, so the truck is resting on its wheels and the
        // landing does not mix with what a test measures.
        f.Seconds(1f);
        return (f, truck, VehicleFixture.Car(truck));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void Full_throttle_approaches_top_speed_and_never_passes_it(int index)
    {
        var (f, _, car) = OneTruck(index);
        car.Throttle = 1;
        // The peak is kept as well as the final speed, because a brief overshoot that settled back
        // would not show in the last reading.
        float highest = 0;
        // At 50 steps a second this is 30 seconds of driving, sampled after every step.
        for (int i = 0; i < 30 * 50; i++)
        {
            f.Host.Step();
            highest = MathF.Max(highest, car.SpeedKmh);
        }
        // The two limits form a band: with a top speed of 100 km/h the truck must end above 90 and
        // must never have read more than 101.
        Assert.True(car.SpeedKmh > car.TopSpeedKmh * 0.9f, $"truck {index} only reached {car.SpeedKmh:F1} of {car.TopSpeedKmh} km/h");
        Assert.True(highest <= car.TopSpeedKmh * 1.01f, $"truck {index} reached {highest:F1} km/h, over its top speed {car.TopSpeedKmh}");
    }

    [Theory]
    [InlineData(1.0f, 1.6f)]
    [InlineData(1.2f, 2.0f)]
    public void A_stronger_engine_accelerates_faster(float weaker, float stronger)
    {
        // Each call builds a fresh fixture with the same truck model, so the two runs differ only
        // in the rating.
        float SpeedAfter3s(float rating)
        {
            var (f, _, car) = OneTruck(2);
            car.EngineRating = rating;
            car.Throttle = 1;
            f.Seconds(3f);
            return car.SpeedKmh;
        }
        float slow = SpeedAfter3s(weaker), fast = SpeedAfter3s(stronger);
        // The rating rises by 60% in the first case and 67% in the second, but speed need only
        // rise by more than 20%, which leaves room for losses that do not scale with the engine.
        Assert.True(fast > slow * 1.2f, $"rating {stronger} reached {fast:F1} km/h, rating {weaker} {slow:F1} km/h");
    }

    [Fact]
    public void Heavier_armour_accelerates_slower()
    {
        // Same scheme as the engine test: a new scene per call, one changed rating, and the speed
        // after three seconds compared.
        float SpeedAfter3s(float armour)
        {
            var (f, _, car) = OneTruck(2);
            car.ArmourRating = armour;
            car.Throttle = 1;
            f.Seconds(3f);
            return car.SpeedKmh;
        }
        Assert.True(SpeedAfter3s(1f) > SpeedAfter3s(2f) * 1.2f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_truck_toward_that_side(float steer)
    {
        // The truck starts facing -Z, so its forward X is near zero and any sideways heading comes
        // from the steering.
        var (f, truck, car) = OneTruck(1);
        car.Throttle = 0.6f;
        car.Steer = steer;
        f.Seconds(3f);
        var fwd = truck.Transform.Forward;
        // Started facing -Z; right is +X.
        Assert.True(fwd.X * steer > 0.5f, $"steer {steer}: forward is {fwd}");
        // The heading check alone could pass for a truck on its side; an up vector above 0.9 in Y
        // means a lean of less than about 26 degrees.
        Assert.True(truck.Transform.Up.Y > 0.9f, "it rolled over in a plain turn");
    }

    [Fact]
    public void Brakes_bring_it_to_a_stop()
    {
        var (f, truck, car) = OneTruck(3);
        car.Throttle = 1;
        f.Seconds(6f);
        // Guards the test itself: stopping means little unless the truck was really moving, here
        // above 60 km/h or 16.7 m/s.
        Assert.True(car.SpeedKmh > 60f);
        // Taken before the brake goes on, so the distance checked at the end is the whole stopping
        // distance, measured in a straight line.
        var start = truck.Transform.Position;
        // The throttle is released first; inputs persist, so otherwise the engine would still be
        // pushing against the brake.
        car.Throttle = 0;
        car.Brake = 1;
        f.Seconds(4f);
        Assert.True(car.SpeedKmh < 1f, $"still at {car.SpeedKmh:F1} km/h");
        Assert.True(Vector3.Distance(start, truck.Transform.Position) < 45f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(7)]
    public void Suspension_holds_it_at_ride_height_at_rest(int index)
    {
        var (f, truck, car) = OneTruck(index);
        f.Seconds(2f);
        // The expected height comes from the factory rather than a literal, so a change to a
        // truck's dimensions moves both sides together. The last argument is a tolerance of 0.06
        // either way.
        Assert.Equal(TruckFactory.RideHeight(index), truck.Transform.Position.Y, 0.06f);
        Assert.True(car.IsGrounded);
        // IsGrounded alone does not show that the whole truck is supported, so the count must
        // match the number of wheels, which varies by model.
        Assert.Equal(car.Wheels.Count, car.GroundedWheelCount);
        foreach (var w in car.WheelStates)
        {
            Assert.InRange(w.Compression, 0.3f, 0.5f);
        }
        // Rest is checked too: a truck still bouncing could pass through the right height at the
        // moment of the reading.
        Assert.True(truck.GetComponent<Rigidbody>()!.Speed < 0.05f);
    }

    [Fact]
    public void Speed_reading_is_body_speed_times_3_6()
    {
        var (f, truck, car) = OneTruck(1);
        car.Throttle = 1;
        // A little steering keeps the velocity off a single axis, so the reading has to match the
        // length of the whole vector and not one component of it.
        car.Steer = 0.3f;
        f.Seconds(2f);
        var rb = truck.GetComponent<Rigidbody>()!;
        Assert.True(rb.Speed > 3f);
        // The factor turns metres per second into km/h: 10 m/s must read as 36. The 4 is the
        // number of decimals compared.
        Assert.Equal(rb.Velocity.Length() * 3.6f, car.SpeedKmh, 4);
    }

    [Fact]
    public void Wheels_spin_forward_and_the_front_ones_steer()
    {
        var (f, truck, car) = OneTruck(0);
        car.Throttle = 1;
        car.Steer = 1;
        f.Seconds(0.6f);
        // Wheel 0 is a steered front wheel and wheel 2 an unsteered one on this truck, so the
        // order in which wheels are listed matters here.
        Assert.True(car.WheelStates[0].SteerAngle > 10f);
        Assert.Equal(0f, car.WheelStates[2].SteerAngle);
        float spin = car.WheelStates[2].SpinAngle;
        f.Seconds(0.2f);
        Assert.NotEqual(spin, car.WheelStates[2].SpinAngle);
        // The visual pivot follows: steered about Y, lowered by the suspension.
        var pivot = car.Wheels[0].Visual!;
        // The pivot hangs below its mount by the current suspension length: a mount at 0.2 with a
        // length of 0.5 puts it at -0.3.
        Assert.Equal(car.Wheels[0].Mount.Y - car.WheelStates[0].SuspensionLength, pivot.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Makes a collision by hand so that the speed and the number of contacts can be set exactly.
    /// The truck's own collider fills both sides, which will do because the tests here vary only
    /// those two values.
    /// </summary>
    private static Collision MakeCollision(SceneObject self, float relativeSpeed, int contacts)
    {
        var c = new Collision
        {
            Collider = self.GetComponent<BoxCollider>()!,
            OtherCollider = self.GetComponent<BoxCollider>()!,
            RelativeVelocity = new Vector3(0, 0, relativeSpeed),
        };
        for (int i = 0; i < contacts; i++) c.Contacts.Add(new ContactPoint(self.Transform.Position, Vector3.UnitZ, -0.01f));
        return c;
    }

    [Theory]
    [InlineData(4.99f, 1, false)]
    [InlineData(5.0f, 1, true)]
    [InlineData(9.0f, 1, true)]
    [InlineData(9.0f, 0, false)]
    [InlineData(0f, 2, false)]
    public void Collision_is_reported_only_with_contacts_and_enough_relative_speed(float speed, int contacts, bool reported)
    {
        var (_, truck, car) = OneTruck(0, 100f);
        // The threshold is compared with relative speed and is inclusive: 4.99 is not reported and
        // 5.0 is. Speed is not enough by itself, since 9.0 without contacts stays silent.
        car.MinimumCollisionForce = 5f;
        int count = 0;
        // Subscribed after the truck has settled, so contacts made while it came to rest are not
        // counted.
        car.CollisionReported += _ => count++;
        // The handler is called directly, without a physics step, so the count can only come from
        // this one collision.
        car.OnCollisionEnter(MakeCollision(truck, speed, contacts));
        Assert.Equal(reported ? 1 : 0, count);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(14f, true)]
    public void A_real_impact_is_reported_by_its_speed(float ballSpeed, bool reported)
    {
        // Unlike the hand-made collisions, this sends a ball through the physics step. It has no
        // gravity, so it stays at the height of the truck's side while it crosses the 8 m.
        var f = new VehicleFixture(s =>
        {
            VehicleFixture.Truck(s, 2, 0, 0);
            var ball = s.CreateObject("Ball", new Vector3(8, 1.4f, 0));
            ball.AddComponent<Rigidbody>(r => { r.Mass = 800; r.UseGravity = false; });
            ball.AddComponent<SphereCollider>(c => c.Radius = 0.6f);
        }, 200f);
        var car = VehicleFixture.Car(f.Find("Truck2"));
        car.MinimumCollisionForce = 5f;
        var hits = new List<(float speed, int contacts)>();
        car.CollisionReported += c => hits.Add((c.RelativeVelocity.Length(), c.ContactCount));
        f.Seconds(1f);
        f.Find("Ball").GetComponent<Rigidbody>()!.Velocity = new Vector3(-ballSpeed, 0, 0);
        // The wait scales with the ball's speed, the time to cover 8 m plus a second: about 6.3 s
        // at 1.5 and 1.6 s at 14. A fixed short wait would let the slow case pass without the ball
        // ever arriving.
        f.Seconds(8f / ballSpeed + 1f);
        if (!reported) { Assert.Empty(hits); return; }
        Assert.NotEmpty(hits);
        // More than one report is allowed, but each must itself meet the speed threshold and carry
        // a contact.
        Assert.All(hits, h => { Assert.True(h.speed >= 5f); Assert.True(h.contacts >= 1); });
    }

    [Fact]
    public void Crash_clip_plays_once_on_a_new_positional_source_that_goes_away()
    {
        var (f, truck, car) = OneTruck(0, 100f);
        var clip = SoundSynth.Crash(3);
        // The truck comes with clips of its own; with a single known clip left, the one played can
        // be compared by reference.
        car.CrashClips.Clear();
        car.CrashClips.Add(clip);
        car.CrashVolume = 0.7f;
        car.PlayCrashClip();
        f.Host.Step();
        var sources = f.Scene.AllObjects().Where(o => o.Name == "Crash Sound AudioSource").ToList();
        // Single fails on none as well as on several, so one call must make exactly one source
        // object.
        var one = Assert.Single(sources);
        var src = one.GetComponent<AudioSource>()!;
        Assert.Equal(5f, src.MinDistance);
        Assert.Equal(20f, src.MaxDistance);
        Assert.True(src.Spatial);
        Assert.Equal(0.7f, src.Volume);
        Assert.Same(clip, src.LastPlayed);
        Assert.Equal(1, src.PlayCount);
        Assert.Equal(truck.Transform.Position.X, one.Transform.Position.X, 1);
        f.Seconds(clip.Length + 0.5f);
        // Looks at active objects only: once the clip has ended, the source is switched off and
        // kept, as the reuse below shows.
        Assert.DoesNotContain(f.Scene.AllObjects(includeInactive: false), o => o.Name == "Crash Sound AudioSource");
        Assert.False(src.IsPlaying);

        // The next impact sounds from the same object, moved to where the truck is now.
        truck.Transform.Position += new System.Numerics.Vector3(10, 0, 0);
        // The counter covers this thread only and is read just before the call. The earlier call
        // has already created the source, so replaying through it must allocate nothing, and the
        // assertion wrapped round the call falls within the measured span too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Same(src, car.PlayCrashClip());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(one.ActiveSelf);
        Assert.True(src.IsPlaying);
        Assert.Equal(2, src.PlayCount);
        Assert.Equal(truck.Transform.Position.X, one.Transform.Position.X, 1);
        Assert.Single(f.Scene.AllObjects(), o => o.Name == "Crash Sound AudioSource");

        // Two at once need two sources; the vehicle's end takes them with it once they are done.
        var second = car.PlayCrashClip()!;
        Assert.NotSame(src, second);
        // The truck goes while both clips are sounding. The search after the wait no longer passes
        // the active-only option, so it asks for the sources to be gone and not merely switched
        // off.
        f.Scene.Destroy(truck);
        f.Seconds(clip.Length + 0.5f);
        Assert.DoesNotContain(f.Scene.AllObjects(), o => o.Name == "Crash Sound AudioSource");
    }

    [Fact]
    public void Crash_clip_without_clips_is_logged_not_thrown()
    {
        var (f, _, car) = OneTruck(0, 100f);
        car.CrashClips.Clear();
        // An empty list gives null and a log line, so a caller must be ready for no source.
        Assert.Null(car.PlayCrashClip());
        Assert.True(f.Engine.Log.ContainsFragment("no crash clips"));
    }

    [Fact]
    public void Handbrake_slide_scores_drift_points_and_straight_driving_does_not()
    {
        var (f, _, car) = OneTruck(1);
        int points = 0;
        car.DriftPoint += () => points++;
        car.Throttle = 1;
        f.Seconds(5f);
        // Five seconds of straight driving must score nothing, which also means that every point
        // counted later comes from the slide.
        Assert.Equal(0, points);
        // The slide needs speed to begin with; without this check a slow truck would show up only
        // as too few points.
        Assert.True(car.SpeedKmh > 50f);
        car.Handbrake = true;
        car.Steer = 1;
        car.Throttle = 0.5f;
        f.Seconds(2f);
        Assert.True(points >= 3, $"only {points} drift points");
        // One point per 0.1 s at most.
        Assert.True(points <= 20);
    }

    [Fact]
    public void Reset_puts_it_upright_a_metre_up_at_rest()
    {
        var (f, truck, car) = OneTruck(0, 100f);
        // A roll of 2.6 radians is about 149 degrees, so the truck starts on its back with an up Y
        // near -0.86.
        truck.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0, 2.6f);
        var rb = truck.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(3, 0, 1);
        // Read just before the reset, with no step in between, so the one metre rise and the zero
        // velocity are the direct work of ResetPose.
        float y = truck.Transform.Position.Y;
        car.ResetPose();
        Assert.Equal(y + 1f, truck.Transform.Position.Y, 3);
        Assert.True(truck.Transform.Up.Y > 0.999f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // The truck now drops the metre it was lifted and must stay upright through the landing.
        f.Seconds(2f);
        Assert.True(truck.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Air_control_pitches_the_truck_in_the_air()
    {
        // Built 60 m up and without the settling second. A one second fall covers about 5 m, so
        // the ground plays no part.
        var f = new VehicleFixture(s => TruckFactory.Build(s, 0, new Vector3(0, 60, 0), Quaternion.Identity, TruckRole.Display), 100f);
        var truck = f.Find("Truck0");
        var car = VehicleFixture.Car(truck);
        car.AirPitch = 1;
        f.Seconds(1f);
        Assert.False(car.IsGrounded);
        // Nose up: forward gains +Y.
        Assert.True(truck.Transform.Forward.Y > 0.3f, $"forward {truck.Transform.Forward}");
    }

    [Fact]
    public void Without_a_rigid_body_it_logs_and_does_nothing()
    {
        var f = new VehicleFixture(s => s.CreateObject("Bare").AddComponent<CarController>(), 50f);
        f.Seconds(0.2f);
        // The missing body is reported through the log, and a failure count of zero shows that the
        // component did not throw while being stepped.
        Assert.True(f.Engine.Log.ContainsFragment("CarController has no Rigidbody"));
        Assert.Equal(0, f.Engine.ComponentFailures);
    }
}

public class VehicleEffectsTests
{
    [Fact]
    public void Dust_and_engine_pitch_follow_speed()
    {
        var f = new VehicleFixture(s => VehicleFixture.Truck(s, 1, 0, 0), 2000f);
        var truck = f.Find("Truck1");
        var fx = truck.GetComponent<VehicleEffects>()!;
        f.Seconds(1f);
        Assert.All(fx.DustEmitters, d => Assert.Equal(0f, d.EmissionRate));
        // The pitch at rest is the baseline; the later check asks for a rise of 0.3 over it and
        // not for a fixed value.
        float idle = fx.EngineSound!.Pitch;
        Assert.True(fx.EngineSound.IsPlaying);
        VehicleFixture.Car(truck).Throttle = 1;
        f.Seconds(6f);
        Assert.All(fx.DustEmitters, d => Assert.True(d.EmissionRate > 5f));
        Assert.True(fx.EngineSound.Pitch > idle + 0.3f, $"pitch {fx.EngineSound.Pitch:F2} from {idle:F2}");
    }
}

public class SmoothMotionTests
{
    /// <summary>At 60 frames a second the body moves in 50 steps a second: 0 or 1 step per frame. The drawn truck
    /// and the chase camera must glide instead (equal moves per frame), or the truck judders on screen.</summary>
    [Fact]
    public void Visuals_and_camera_glide_between_physics_steps()
    {
        // Assigned inside the scene builder, which runs during the fixture's construction, so it
        // is set by the time the frames are measured.
        SceneObject? cam = null;
        var f = new VehicleFixture(s =>
        {
            var t = VehicleFixture.Truck(s, 1, 0, 0);
            cam = s.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<FollowCamera>(c => { c.Target = t; c.Smoothing = 1000f; c.RotationSmoothing = 1000f; });
        }, 3000f);
        var truck = f.Find("Truck1");
        var visual = truck.Transform.Find("Visual")!;
        VehicleFixture.Car(truck).Throttle = 1;
        f.Seconds(4f);
        // At 50 steps to 60 frames, about ten of the 60 measured frames contain no step. The
        // speed-up before this uses the fixture's usual frame length.
        f.Host.FrameStep = 1 / 60.0;
        // Lets the drawing settle into the new frame rate, so the change itself is not measured.
        f.Host.RunFrames(30);
        var raw = new List<float>(); var drawn = new List<float>(); var camMoves = new List<float>();
        Vector3 lastRaw = truck.Transform.Position, lastDrawn = visual.Position, lastCam = cam!.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            // One frame each time; the three lists hold the distance moved since the previous
            // frame by the body, the drawn truck and the camera.
            f.Host.Step();
            raw.Add(Vector3.Distance(truck.Transform.Position, lastRaw)); lastRaw = truck.Transform.Position;
            drawn.Add(Vector3.Distance(visual.Position, lastDrawn)); lastDrawn = visual.Position;
            camMoves.Add(Vector3.Distance(cam.Transform.Position, lastCam)); lastCam = cam.Transform.Position;
        }
        // The raw body stands still in some frames; the drawn truck and the camera never do.
        Assert.Contains(raw, d => d < 1e-4f);
        // Judged against the average, so the test does not depend on speed: with an average of 0.3
        // m, each drawn move must lie between 0.21 and 0.39. A single frame standing still would
        // fail it.
        Assert.True(drawn.Min() > drawn.Average() * 0.7f, $"drawn moves {drawn.Min():F3}..{drawn.Max():F3}");
        Assert.True(drawn.Max() < drawn.Average() * 1.3f, $"drawn moves {drawn.Min():F3}..{drawn.Max():F3}");
        Assert.True(camMoves.Min() > camMoves.Average() * 0.6f, $"camera moves {camMoves.Min():F3}..{camMoves.Max():F3}");
        // And the drawn truck stays within a step of the body.
        Assert.True(Vector3.Distance(visual.Position, truck.Transform.Position) < 1.2f);
    }
}

public class RampTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void A_truck_jumps_a_ramp_and_lands_on_its_wheels(int index)
    {
        var f = new VehicleFixture(s =>
        {
            var ramp = s.CreateObject("Ramp", new Vector3(0, 0.35f, -40));
            // Turning about +X by 0.22 radians, near 13 degrees, lifts the -Z end, so the slope
            // rises in the direction of travel. The top face runs from about y -0.05 at the near
            // edge to 1.92 at the far one, leaving no step to hit at ground height 0.
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.22f);
            ramp.AddComponent<BoxCollider>(b => b.Size = new Vector3(7, 1.2f, 9));
            VehicleFixture.Truck(s, index, 0, 0);
        }, 1000f);
        var truck = f.Find("Truck" + index);
        var car = VehicleFixture.Car(truck);
        f.Seconds(0.5f);
        car.Throttle = 1;
        car.Boost = true;
        int longestAir = 0, air = 0;
        for (int i = 0; i < 9 * 50; i++)
        {
            f.Host.Step();
            // Any grounded step resets the run, so separate hops do not add up. Ten steps in a row
            // are 0.2 s in the air.
            air = car.IsGrounded ? 0 : air + 1;
            longestAir = Math.Max(longestAir, air);
        }
        car.Throttle = 0;
        car.Boost = false;
        // With the throttle and boost released, three seconds are allowed for landing before the
        // pose is judged.
        f.Seconds(3f);
        Assert.True(longestAir >= 10, $"truck {index} was airborne for only {longestAir} steps");
        Assert.True(truck.Transform.Up.Y > 0.9f, $"truck {index} landed badly: up {truck.Transform.Up}");
        Assert.True(car.IsGrounded);
    }
}
