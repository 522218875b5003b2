using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Missions;
using IronClash.Game.Level;
using IronClash.Game.Pedestrians;
using IronClash.Game.Profiles;
using IronClash.Platform.Animation;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Level;
using IronClash.Game;

namespace IronClash.Tests.Missions.M3;

/// <summary>Mission 3 driven headless: through town to the market bay, giving way to customers; and the run-over that loses it.</summary>
[Collection("Game statics")]
public sealed class Mission3ScenarioTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>The route along the main street, through the checkpoint's chicane and right into the delivery street.</summary>
    private static readonly Vector2[] Route =
    {
        new(2.5f, 60), new(2.5f, 20), new(2.5f, -30), new(2.6f, -37), new(2.2f, -43), new(-2.4f, -49), new(-2.4f, -57),
        new(-1, -66), new(1.5f, -74), new(8, -79), new(20, -80), new(50, -80), new(Mission3Course.BayCentre.X, -80),
    };

    /// <summary>
    /// A driver that follows <see cref="Route"/> through the on-screen controls, slows for the checkpoint and
    /// the bay, and stops short while a customer is on the road ahead of it.
    /// </summary>
    internal sealed class Driver
    {
        private readonly ArenaSceneTests.Arena _a;
        private int _next;
        public int GaveWay;
        public int OrdersRead;
        public float TopSpeed;

        public Driver(ArenaSceneTests.Arena a) { _a = a; }

        public SceneObject Truck => _a.Gm.Vehicle!;

        public void Step(bool giveWay = true)
        {
            // The unloading orders come up when the market opens: read them and press OK.
            var orders = _a.Scene.FindObject("MideBriefPanel", includeInactive: true);
            if (orders != null && orders.ActiveInHierarchy)
            {
                var ok = orders.GetComponentsInChildren<IronClash.Platform.UI.Button>(true).Single(b => b.Object.Name == "BriefOk");
                Assert.True(IronClash.Platform.UI.UiSystem.For(_a.Engine).Click(ok));
                OrdersRead++;
                return;
            }
            var truck = Truck;
            var reader = truck.GetComponent<VehicleInputReader>()!;
            var body = truck.GetComponent<Rigidbody>()!;
            var pos = truck.Transform.Position;
            var p2 = new Vector2(pos.X, pos.Z);
            while (_next < Route.Length - 1 && Vector2.Distance(p2, Route[_next]) < 4f) _next++;
            var goal = Route[_next];
            var fwd = truck.Transform.Forward;
            var to = goal - p2;
            float dist = to.Length();
            float heading = MathF.Atan2(fwd.X, -fwd.Z), want = MathF.Atan2(to.X, -to.Y);
            float err = MathF.IEEERemainder(want - heading, MathF.PI * 2);
            float steer = Math.Clamp(err * 2.5f, -1, 1);

            float speed = Vector3.Dot(body.Velocity, fwd);
            TopSpeed = MathF.Max(TopSpeed, speed);
            bool last = _next == Route.Length - 1;
            float limit = last ? MathF.Min(9f, dist * 0.7f) : (pos.Z < -28 && pos.Z > -62 ? 6f : 11f);
            if (last && dist < 2.2f) limit = 0;
            if (giveWay && CustomerAhead(pos, fwd)) { limit = 0; GaveWay++; }
            float throttle = speed < limit - 0.5f ? 1f : 0f;
            float brake = speed > limit + 0.5f || (limit == 0 && speed > 0.05f) ? 1f : 0f;
            if (limit == 0 && speed < 0.3f) { throttle = 0; brake = 0; }
            reader.SetOnScreen(throttle, brake, steer, limit == 0 && speed < 1.5f, false);
        }

        /// <summary>A customer on the carriageway within stopping distance, in the truck's path.</summary>
        private bool CustomerAhead(Vector3 pos, Vector3 fwd)
        {
            foreach (var person in _a.Scene.FindAllWithTag("Customer"))
            {
                var d = person.Transform.Position - pos;
                float ahead = Vector3.Dot(d, fwd), side = MathF.Abs(Vector3.Dot(d, Vector3.Cross(fwd, Vector3.UnitY)));
                if (ahead > 1 && ahead < 17 && side < 4.2f) return true;
            }
            return false;
        }
    }

    private static ArenaSceneTests.Arena StartMission(int truck = 0)
    {
        var a = ArenaSceneTests.Start(Mission3Scene.Name, level: 1, truck: truck);
        Assert.Equal(0, a.Engine.ComponentFailures);
        return a;
    }

    [Fact]
    public void The_delivery_is_made_by_driving_through_town_past_the_checkpoint_to_the_market_bay()
    {
        var a = StartMission(truck: 2);
        var gm = a.Gm;
        Assert.Equal(GameManagerScript.LevelType.Stunt, gm.Ltype);
        var bay = a.Scene.FindObject("MarketBay", includeInactive: true);
        Assert.Equal("CompleteTag", bay!.Tag);
        // The bay opens once the three gates along the route are passed.
        Assert.False(bay.ActiveSelf);
        var manager = a.Scene.FindComponent<PedestrianManager>()!;
        var driver = new Driver(a);
        var soldiers = a.Scene.FindAllWithTag("soldier");
        Assert.Equal(4, soldiers.Count);

        bool done = a.Host.RunUntil(() => { driver.Step(); return a.Ui.Result != null; }, 60 * 140);
        Assert.True(done, $"no result; truck at {driver.Truck.Transform.Position}, clock {gm.timerText!.Text}");
        Assert.Equal("LevelComlete", a.Ui.Result);
        Assert.True(a.Scene.FindObject("LevelCompleteP")!.ActiveSelf);
        Assert.False(a.Scene.FindObject("killedpanel", includeInactive: true)!.ActiveSelf);
        // The truck ended up standing in the bay, having driven there.
        Assert.True(Vector3.Distance(driver.Truck.Transform.Position, bay.Transform.Position) < 5f);
        Assert.True(bay.ActiveSelf);
        for (int g = 1; g <= 3; g++) Assert.False(a.Scene.FindObject("FollowP" + g, includeInactive: true)!.ActiveSelf);
        Assert.True(driver.TopSpeed > 8f);
        // The town came to life ahead of the truck, and the checkpoint's soldiers went down without a penalty.
        Assert.True(manager.Object.Children.Count(c => c.ActiveSelf) >= 8, "too few pedestrians were spawned");
        Assert.Contains(soldiers, s => s.GetComponent<Animator>()!.GetBool("Dead"));
        Assert.DoesNotContain(a.Scene.FindAllWithTag("Customer"), c => c.GetComponent<Animator>()!.GetBool("Dead"));
        Assert.Equal(1000, a.Profile.CoinBalance());
        Assert.Equal(0, a.Engine.ComponentFailures);
    }

    [Fact]
    public void Running_over_a_customer_shows_the_killed_panel_and_fails_the_level()
    {
        var a = StartMission();
        var driver = new Driver(a);
        var manager = a.Scene.FindComponent<PedestrianManager>()!;
        var panel = a.Scene.FindObject("killedpanel", includeInactive: true)!;
        SceneObject? sent = null, victim = null;
        // Without giving way, and with a customer sent over the first crossing just as the truck gets there.
        // The town's own customers use that crossing too and their routes are the pool's random picks, so the
        // one run over is whichever customer the truck meets first.
        bool hit = a.Host.RunUntil(() =>
        {
            driver.Step(giveWay: false);
            var truck = driver.Truck.Transform;
            float speed = driver.Truck.GetComponent<Rigidbody>()!.Velocity.Length();
            if (sent == null && speed > 6 && truck.Position.Z - 40 < speed * 2.6f + 2)
            {
                sent = manager.GetPooledObject()!;
                sent.GetComponent<PedestrianBehaviour>()!.Enabled = false;
                sent.Transform.Position = new Vector3(Mission3Course.WalkLine, 0.12f, 40);
                sent.SetActive(true);
                var across = a.Scene.CreateObject("Across", new Vector3(-Mission3Course.WalkLine, 0.12f, 40));
                sent.GetComponent<IronClash.Platform.Navigation.CharacterWalker>()!.target = across.Transform;
            }
            victim = a.Scene.FindAllWithTag("Customer").FirstOrDefault(c => c.GetComponent<Animator>()!.GetBool("Dead"));
            Assert.False(victim == null && panel.ActiveSelf, "the killed panel came up with nobody run over");
            return victim != null;
        }, 60 * 30);
        Assert.True(hit, "the truck never touched a customer");
        Assert.NotNull(sent);
        Assert.True(panel.ActiveSelf);
        Assert.False(victim!.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Null(a.Ui.Result);
        // The failed panel follows the first run-over by the run manager's 2 s, whoever else goes down meanwhile.
        a.Host.AdvanceSeconds(1.9);
        Assert.Null(a.Ui.Result);
        a.Host.AdvanceSeconds(0.6);
        Assert.Equal("LevelFailed", a.Ui.Result);
        Assert.True(a.Scene.FindObject("LevelFailedP")!.ActiveSelf);
        Assert.Equal(0, a.Profile.CoinBalance());
    }
}
