/*
 * Checks the rules that decide what happens when the aircraft touches ground, bullets, runways and
 * the briefing zone. Build makes a scene with a gravity-free box aircraft, its panels and
 * optionally a run manager, and each case adds its own obstacles or zones and sets a velocity.
 * OnTheRunway puts the rules on the full aircraft instead, for cases that need wheels and brakes.
 * Outcomes are read from the captured log, the panels, the gauge and the manager. The game's
 * static state is reset before each build and after each test, so cases don't affect one another.
 */
using System.Numerics;
using IronClash.Game.Aircraft;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using Xunit;
using IronClash.Game;

namespace IronClash.Tests.Aircraft;

/// <summary>The landing rules on a bare body without gravity, so each case moves it exactly as it sets.</summary>
[Collection("Game statics")]
public sealed class PlaneCollisionsTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// Build fills these fields, partly while the scene loads, so they must not be read before it
    /// returns. Gm stays null when a case asks for no manager.
    /// </summary>
    private sealed class Rig
    {
        public Engine Engine = null!;
        public HeadlessHost Host = null!;
        public Scene Scene => Engine.Scene;
        public SceneObject Plane = null!, Camera = null!;
        public Rigidbody Body = null!;
        public PlaneCollisions Rules = null!;
        public GameManagerScript? Gm;
        /// <summary>
        /// Reads the crash from the log, so it only works because Build starts capturing before the
        /// scene is loaded.
        /// </summary>
        public bool Crashed => Engine.Log.Captured.Any(l => l.Text == "PlaneHit");
        /// <summary>
        /// Converts seconds to frames of 0.02 s, for example 0.2 s to 10 frames. It has to match
        /// the FrameStep set in Build.
        /// </summary>
        public void Seconds(float s) => Host.RunFrames((int)MathF.Round(s / 0.02f));
    }

    /// <summary>A box "aircraft" at <paramref name="start"/> with the rules wired to stand-in panels, and whatever the case adds.</summary>
    private static Rig Build(Vector3 start, Action<Scene>? world = null, bool manager = true)
    {
        CrossSceneState.ResetForNewLaunch();
        var rig = new Rig { Engine = new Engine(seed: 5) { Headless = true } };
        rig.Engine.Log.StartCapture();
        // The profile store and the physics module are put in place before the scene loads, so
        // they are there when its components start.
        rig.Engine.AddService(new ProfileStore(new InMemoryPreferenceStore()));
        PhysicsModule.Install(rig.Engine);
        rig.Engine.Scenes.Register("PlaneRules", s =>
        {
            if (manager) rig.Gm = s.CreateObject("GameManagerPrefab").AddComponent<GameManagerScript>();
            // The case's own objects are created before the aircraft and while rig.Body and
            // rig.Rules are still null, so this callback must not use them.
            world?.Invoke(s);
            rig.Camera = s.CreateObject("Main Camera");
            var chase = rig.Camera.AddComponent<AircraftCamera>();
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            SceneObject Panel(string name, bool shown) { var o = s.CreateObject(name, canvas); o.SetActive(shown); return o; }
            var gauge = Panel("parkingSplash", true).AddComponent<Image>(i => { i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; });
            var mid = Panel("MidBrief", false);
            // The two radar marks start in opposite states, so the swap made by the briefing can
            // be seen on both.
            var falseMark = Panel("FalseMark", true);
            var runwayMark = Panel("RunwayMark", false);
            var wrong = Panel("LFailWrong", false);
            var plane = s.CreateObject("Plane", start);
            plane.Tag = "Player";
            plane.AddComponent<AudioSource>();
            // Without gravity the velocity a case sets is the speed at impact, which the crash
            // limit tests depend on.
            rig.Body = plane.AddComponent<Rigidbody>(r => { r.Mass = 1000; r.UseGravity = false; });
            plane.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 4));
            var boom = s.CreateObject("Boom", plane);
            boom.SetActive(false);
            rig.Rules = plane.AddComponent<PlaneCollisions>(p =>
            {
                p.explosionParticle = boom; p.explosionSound = SoundSynth.Crash(3); p.parkingSplash = gauge;
                p.MidBriefPanel = mid; p.FalseRadarpoint = falseMark; p.RunwayRadarObject = runwayMark; p.LFailWrong = wrong; p.MCamera = rig.Camera;
            });
            chase.Target = plane;
            rig.Plane = plane;
        });
        rig.Engine.Scenes.LoadImmediately("PlaneRules");
        rig.Host = new HeadlessHost(rig.Engine) { FrameStep = 0.02 };
        return rig;
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top surface lies at exactly y = 0.
    /// </summary>
    private static void Ground(Scene s, string tag = "Untagged")
    {
        var g = s.CreateObject("Runway surface", new Vector3(0, -0.5f, 0));
        g.Tag = tag;
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(400, 1, 400));
    }

    private static void Zone(Scene s, string name, string tag, Vector3 centre, Vector3 size)
    {
        var z = s.CreateObject(name, centre);
        z.Tag = tag;
        z.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
    }

    /// <summary>
    /// Tests both sides of the limit: 10 exactly survives and 10.1 crashes. The box's underside
    /// starts at 2.5, so it lands after about a quarter of a second, well within the second
    /// simulated.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.1f, true)]
    public void Meeting_the_ground_crashes_only_above_10(float speed, bool crashes)
    {
        var rig = Build(new Vector3(0, 3f, 0), s => Ground(s));
        rig.Body.Velocity = new Vector3(0, -speed, 0);
        rig.Seconds(1f);

        Assert.Equal(crashes, rig.Crashed);
        Assert.Equal(crashes, rig.Rules.explosionParticle!.ActiveSelf);
        Assert.Equal(crashes, rig.Gm!.HasEnded);
        // A crash must also clear the camera's target, so the camera stops following the aircraft;
        // a soft landing leaves it in place.
        Assert.Equal(crashes ? null : rig.Plane, rig.Camera.GetComponent<AircraftCamera>()!.Target);
        var source = rig.Plane.GetComponent<AudioSource>()!;
        Assert.Equal(crashes ? 1 : 0, source.PlayCount);
        if (crashes)
        {
            Assert.Same(rig.Rules.explosionSound, source.Clip);
            // The name of what was hit comes first, then the crash line.
            var lines = rig.Engine.Log.Captured.Select(l => l.Text).ToList();
            Assert.Equal("Runway surface", lines[lines.IndexOf("PlaneHit") - 1]);
        }
    }

    /// <summary>
    /// Both cases use the same wall and the same speed of 60, so the tag alone decides the result.
    /// The untagged case proves that the hit does happen and would be fatal.
    /// </summary>
    [Theory]
    [InlineData("Bullet", false)]
    [InlineData("Untagged", true)]
    public void Bullets_never_crash_the_aircraft_however_fast(string tag, bool crashes)
    {
        var rig = Build(new Vector3(0, 0, 10), s =>
        {
            var wall = s.CreateObject("Slug", new Vector3(0, 0, 0));
            wall.Tag = tag;
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(6, 6, 1));
        });
        rig.Body.Velocity = new Vector3(0, 0, -60);
        rig.Seconds(0.5f);
        Assert.Equal(crashes, rig.Crashed);
        Assert.Equal(crashes, rig.Gm!.HasEnded);
    }

    [Fact]
    public void A_bullet_body_fired_into_a_fast_aircraft_does_not_crash_it()
    {
        SceneObject bullet = null!;
        var rig = Build(new Vector3(0, 10, 0), s =>
        {
            bullet = s.CreateObject("Round", new Vector3(0, 10, -12));
            bullet.Tag = "Bullet";
            // At 200 the round covers 4 m in one 0.02 s frame, far more than its 0.1 radius, so
            // continuous collision keeps it from passing through unnoticed.
            bullet.AddComponent<Rigidbody>(r => { r.Mass = 0.05f; r.UseGravity = false; r.ContinuousCollision = true; });
            bullet.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
        });
        rig.Body.Velocity = new Vector3(0, 0, -30);
        rig.Seconds(0.1f);
        // The round is fired towards the oncoming aircraft, so they close at about 230, far above
        // the crash limit of 10.
        bullet.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 200);
        rig.Seconds(0.5f);
        Assert.False(rig.Crashed);
        Assert.False(rig.Gm!.HasEnded);
    }

    /// <summary>The real aircraft on its gear, rolling north at <paramref name="speed"/> on a runway zone of <paramref name="length"/> from z = 0 northward.</summary>
    private static (Rig rig, VehicleInputReader reader, AircraftController plane) OnTheRunway(float speed, float length)
    {
        SceneObject craft = null!;
        // Puts the bare aircraft at z = 500, beyond the ground and the runway zone, where it
        // cannot take part in the case.
        var rig = Build(new Vector3(0, 50, 500), s =>
        {
            Ground(s);
            // The zone reaches from z = 0 to -length and from the ground up to 3.2, so the
            // aircraft starts inside it at z = -10.
            Zone(s, "TargetRunway", "Runway", new Vector3(0, 1.6f, -length / 2), new Vector3(30, 3.2f, length));
            craft = AircraftFactory.Build(s, new Vector3(0, AircraftFactory.StandingHeight, -10), Quaternion.Identity);
        });
        // The rules ride on the real aircraft here, wired as the bare rig's were.
        var rules = craft.AddComponent<PlaneCollisions>(p => { p.parkingSplash = rig.Rules.parkingSplash; p.MCamera = rig.Camera; });
        // The two sets of rules share one gauge, so the bare aircraft's set is switched off to
        // leave only the real aircraft's in charge of it.
        rig.Rules.Enabled = false;
        rig.Plane = craft;
        rig.Rules = rules;
        rig.Body = craft.GetComponent<Rigidbody>()!;
        rig.Body.Velocity = new Vector3(0, 0, -speed);
        return (rig, craft.GetComponent<VehicleInputReader>()!, craft.GetComponent<AircraftController>()!);
    }

    [Fact]
    public void At_rest_on_the_runway_the_gauge_fills_at_015_a_second_and_completes_at_exactly_1()
    {
        var (rig, reader, plane) = OnTheRunway(8f, 200f);
        var gauge = rig.Rules.parkingSplash!;
        reader.SetOnScreenFlight(0, 0, 0, 0, brake: true);
        rig.Seconds(0.2f);
        Assert.True(rig.Rules.planeVelocity > 2f);
        Assert.True(rig.Host.RunUntil(() => rig.Rules.planeVelocity < 2f, 500));
        // No filling may have happened while braking from 8, so the gauge is still empty when the
        // speed first drops below 2.
        Assert.Equal(0f, gauge.FillAmount);
        int frames = 0;
        rig.Seconds(2f);
        frames += 100;
        // Two seconds at 0.15 a second gives about 0.30, and the range leaves room for the frame
        // on which filling begins.
        Assert.InRange(gauge.FillAmount, 0.27f, 0.32f);
        Assert.False(rig.Gm!.HasEnded);

        // 1 / 0.15 s in all; the step that reaches 1 completes and empties the gauge.
        while (!rig.Gm.HasEnded && frames < 600) { rig.Host.Step(); frames++; }
        // 1 / 0.15 is about 6.67 s, counted from the first frame below 2, including the 100 frames
        // already run.
        Assert.InRange(frames * 0.02f, 6.5f, 6.8f);
        Assert.Equal(0f, gauge.FillAmount);
        // Completing the landing switches the runway object off, so the search has to include
        // inactive objects to find it.
        Assert.False(rig.Scene.FindObject("TargetRunway", includeInactive: true)!.ActiveSelf);
        Assert.False(rig.Crashed);
    }

    [Fact]
    public void Rolling_at_2_or_faster_holds_the_gauge_and_leaving_the_runway_empties_it()
    {
        var (rig, reader, plane) = OnTheRunway(6f, 60f);
        var gauge = rig.Rules.parkingSplash!;
        reader.SetOnScreenFlight(0, 0, 0, 0, brake: true);
        rig.Seconds(4f);
        float held = gauge.FillAmount;
        Assert.True(held > 0.2f, $"gauge {held}");

        // Taxi on: once rolling at 2 or more the gauge holds; past the runway's end it empties.
        reader.SetOnScreenFlight(0.5f, 0, 0, 0, brake: false);
        // Waits for 2.5 and not 2, so that the next second of taxiing stays clearly on the holding
        // side of the limit.
        Assert.True(rig.Host.RunUntil(() => rig.Rules.planeVelocity >= 2.5f, 500));
        float rolling = gauge.FillAmount;
        // The gauge may go on filling until the aircraft passes 2, so it can be higher here than
        // when the brakes were released.
        Assert.True(rolling >= held);
        rig.Seconds(1f);
        Assert.True(rig.Rules.planeVelocity >= 2f);
        Assert.Equal(rolling, gauge.FillAmount);
        // The zone ends at z = -60; going on to -70 takes the whole aircraft out of it, not just
        // the nose.
        Assert.True(rig.Host.RunUntil(() => rig.Plane.Transform.Position.Z < -70, 60 * 30));
        Assert.Equal(0f, gauge.FillAmount);
        Assert.False(rig.Gm!.HasEnded);
    }

    [Fact]
    public void The_brief_shows_once_pausing_the_game_and_swapping_the_radar_markers()
    {
        var rig = Build(new Vector3(0, 50, 20), s => Zone(s, "BriefPoint", "briefpoint", new Vector3(0, 50, 0), new Vector3(200, 100, 4)));
        rig.Body.Velocity = new Vector3(0, 0, -30);
        // The gap between aircraft and zone is 16 m, covered in just over half a second at 30, so
        // 200 frames are plenty.
        Assert.True(rig.Host.RunUntil(() => rig.Rules.briefshow, 200));
        Assert.True(rig.Rules.MidBriefPanel!.ActiveSelf);
        Assert.False(rig.Rules.FalseRadarpoint!.ActiveSelf);
        Assert.True(rig.Rules.RunwayRadarObject!.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);

        // The OK button's work: the panel goes, the clock runs; then fly back through the same volume.
        rig.Rules.MidBriefPanel.SetActive(false);
        rig.Engine.Clock.TimeScale = 1;
        rig.Seconds(1f);
        // One second outbound and two back at 30 bring the aircraft through the volume and out on
        // the near side; the position check below confirms that it passed through again.
        rig.Body.Velocity = new Vector3(0, 0, 30);
        rig.Seconds(2f);
        Assert.True(rig.Plane.Transform.Position.Z > 5);
        Assert.False(rig.Rules.MidBriefPanel.ActiveSelf);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void The_wrong_runway_fails_the_level_at_any_speed(float speed)
    {
        // The zone spans z = 10 to -210, so the aircraft starts inside it. The standing case
        // therefore needs the rule to fire on an overlap that exists from the start.
        var rig = Build(new Vector3(0, 1, 0), s => Zone(s, "WrongRunway", "FalseRunway", new Vector3(0, 1, -100), new Vector3(30, 4, 220)));
        rig.Body.Velocity = new Vector3(0, 0, -speed);
        rig.Seconds(0.2f);
        Assert.True(rig.Rules.LFailWrong!.ActiveSelf);
        Assert.True(rig.Gm!.HasEnded);
        Assert.False(rig.Crashed);
    }

    [Fact]
    public void Without_a_run_manager_the_requests_are_logged_and_play_goes_on()
    {
        var rig = Build(new Vector3(0, 1, 0), s => Zone(s, "WrongRunway", "FalseRunway", new Vector3(0, 1, 0), new Vector3(30, 4, 30)), manager: false);
        rig.Seconds(0.5f);
        Assert.True(rig.Rules.LFailWrong!.ActiveSelf);
        // The log entry must name both the missing object and the request it would have received.
        // The panel still shows, and no component may have failed along the way.
        Assert.Contains(rig.Engine.Log.Captured, l => l.Text.Contains("GameManagerPrefab") && l.Text.Contains("LevelFailed"));
        Assert.Equal(0, rig.Engine.ComponentFailures);
    }
}
