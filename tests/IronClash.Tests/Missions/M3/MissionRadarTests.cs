/*
 * Plays mission 3 headless and checks the tracked-object radar, the market sign and the cut to the
 * market when it opens. Both tests start the scene through ArenaSceneTests.Start and hand the
 * arena to a Mission3ScenarioTests.Driver, which is stepped inside the condition given to
 * RunUntil, so driving and checking share one loop. The first test runs to the result panel; the
 * second stops when the bay opens and then moves time on by hand. Dispose resets CrossSceneState
 * after each test, because static game state would otherwise reach the next one.
 */
using System.Numerics;
using IronClash.Game.Missions;
using IronClash.Game.Cosmetic;
using IronClash.Game.Hud;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Tests.Level;
using IronClash.Game;

namespace IronClash.Tests.Missions.M3;

/// <summary>The town's tracked-object radar as a driver meets it on the way to the market.</summary>
[Collection("Game statics")]
public sealed class MissionRadarTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Fact]
    public void The_radar_shows_only_the_leg_to_make_for_on_the_rim_when_far_and_itself_when_near_all_the_way_to_the_bay()
    {
        var a = ArenaSceneTests.Start(Mission3Scene.Name, level: 1, truck: 1);
        var truck = a.Gm.Vehicle!;
        var radar = truck.GetComponent<EnemyRadar>()!;
        string[] legs = { "FollowP1", "FollowP2", "FollowP3", "MarketBay" };
        Assert.Equal(legs, radar.trackedObjects.Select(o => o!.Name));
        // The drawn rival radar stands down here; the camera-drawn one hovers over the truck, handed to the run manager.
        foreach (var drawn in a.Scene.FindComponents<RadarSystem>(includeInactive: true)) Assert.False(drawn.Enabled);
        Assert.Same(truck, a.Gm.radarCam!.GetComponent<followplane>()!.planeTarget);
        Assert.Equal(new Vector3(truck.Transform.Position.X, truck.Transform.Position.Y + followplane.Height, truck.Transform.Position.Z),
            a.Gm.radarCam.Transform.Position, new Vector3Comparer(0.05f));

        int radarLayer = a.Engine.Layers.NameToLayer("Radar");
        // Near and rim markers go into one list, so a leg that shows both, or neither, fails the
        // single-marker check below.
        var markers = radar.radarObjects.Concat(radar.borderObjects).Select(m => m!).ToList();
        var seenNear = new HashSet<string>();
        var seenRim = new HashSet<string>();
        var sign = a.Scene.FindComponent<ObjectLabel>(includeInactive: true)!;
        bool signSeen = false;
        int signFrames = 0;
        var driver = new Mission3ScenarioTests.Driver(a);
        bool done = a.Host.RunUntil(() =>
        {
            driver.Step();
            if (a.Ui.Result != null) return true;
            // One leg is open at a time, so exactly one marker shows on the radar.
            var shown = markers.Where(m => m.ActiveInHierarchy && m.Layer == radarLayer).ToList();
            Assert.Single(shown);
            var leg = shown[0].Parent!;
            // The index of the marker's parent in trackedObjects also picks its rim marker in
            // borderObjects, so the two must keep the same order. A shown marker that is not the
            // rim one counts as near.
            int i = Array.IndexOf(radar.trackedObjects, leg);
            bool rim = radar.borderObjects[i] == shown[0];
            (rim ? seenRim : seenNear).Add(leg.Name);
            if (rim)
                Assert.Equal(Mission3Radar.SwitchDistance, Vector3.Distance(shown[0].Transform.Position, truck.Transform.Position), 0.01f);
            // Placed after each frame's updates: checked from its second frame on.
            if (sign.Object.ActiveInHierarchy && ++signFrames > 1)
            {
                signSeen = true;
                var p = sign.Transform.Position;
                // Both coordinates must stay within 0.06 to 0.94; the extra 1e-4 absorbs float
                // rounding at either limit.
                Assert.InRange(p.X, 0.06f - 1e-4f, 0.94f + 1e-4f);
                Assert.InRange(p.Y, 0.06f - 1e-4f, 0.94f + 1e-4f);
            }
            return false;
        }, 60 * 140);
        Assert.True(done, $"no result; truck at {truck.Transform.Position}");
        Assert.Equal("LevelComlete", a.Ui.Result);
        Assert.Contains("FollowP1", seenRim); // 100 m off at the start
        // Sorting by place in legs turns the unordered set into mission order, so equality here
        // means that all four legs were seen near, MarketBay included.
        Assert.Equal(legs, seenNear.OrderBy(n => Array.IndexOf(legs, n)));
        Assert.True(signSeen, "the market sign never showed");
        Assert.Equal(1, driver.OrdersRead);
        Assert.Equal("MARKET", sign.GetComponent<IronClash.Platform.UI.Label>()!.Text);
        Assert.Equal(0, a.Engine.ComponentFailures);
    }

    [Fact]
    public void When_the_market_opens_the_clock_stops_for_a_look_at_it_with_its_sound_then_the_orders_come_up_until_ok()
    {
        var a = ArenaSceneTests.Start(Mission3Scene.Name, level: 1, truck: 0);
        var director = a.Scene.FindObject("MarketDirector", includeInactive: true)!;
        var bay = a.Scene.FindObject("MarketBay", includeInactive: true)!;
        var orders = a.Ui.MideBriefPanel!;
        var audio = IronClash.Platform.Audio.AudioSystem.Of(a.Engine);
        var main = a.Scene.FindWithTag("MainCamera")!.GetComponent<IronClash.Platform.Audio.AudioListener>()!;
        var driver = new Mission3ScenarioTests.Driver(a);
        Assert.True(a.Host.RunUntil(() => { driver.Step(); return bay.ActiveSelf; }, 60 * 120), "the bay never opened");
        // The condition ends the run as soon as the bay is active; one more frame lets the cut
        // take hold before its state is read.
        a.Host.RunFrames(1);
        Assert.True(director.ActiveSelf);
        Assert.Equal(0f, a.Engine.Clock.TimeScale);
        Assert.Same(director.GetComponent<IronClash.Platform.Audio.AudioListener>(), audio.Listener);
        Assert.False(main.Enabled);
        Assert.False(orders.ActiveSelf);
        // The time scale is 0 during the cut, so its length has to count down in unscaled time;
        // the extra 0.2 s carries the run past its end.
        a.Host.AdvanceSeconds(Mission3Cut.Seconds + 0.2);
        Assert.False(director.ActiveSelf);
        Assert.True(orders.ActiveSelf);
        Assert.Equal(0f, a.Engine.Clock.TimeScale);
        Assert.Same(main, audio.Listener);
        Assert.Contains("MARKET IS OPEN", orders.GetComponentsInChildren<IronClash.Platform.UI.Label>(true).Single(l => l.Object.Name == "BriefText").Text);
        // A single driver step deals with the open orders: OrdersRead goes to 1, the panel closes
        // and the time scale returns to 1.
        driver.Step();
        Assert.Equal(1, driver.OrdersRead);
        Assert.False(orders.ActiveSelf);
        Assert.Equal(1f, a.Engine.Clock.TimeScale);
        // Once only: the bay shut and opened again does not cut away twice.
        bay.SetActive(false);
        bay.SetActive(true);
        Assert.False(director.ActiveSelf);
        Assert.Equal(0, a.Engine.ComponentFailures);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Equality within a distance cannot be matched by a hash of the coordinates, so all
        /// vectors share one hash and Equals decides.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
