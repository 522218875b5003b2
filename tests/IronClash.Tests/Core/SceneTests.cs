/*
 * Checks scene loading, lookups, destruction, event listeners and seeded random numbers in a
 * headless engine. The loading test builds its own Engine and HeadlessHost, while those that need
 * just one scene use a Fixture. A load requested through Load and the removal of a destroyed
 * object from the scene wait for the end of a frame, so tests assert both before and after
 * stepping. Keeper holds its instance in a static field that outlives a test, so the test that
 * relies on it clears it first.
 */
using IronClash.Platform.Core;

namespace IronClash.Tests.Core;

public class SceneTests
{
    /// <summary>A kept single instance, as the ad and rate-us managers are.</summary>
    private sealed class Keeper : Component
    {
        public static Keeper? Instance;
        /// <summary>
        /// Stays false on a copy destroyed before its first frame, which is how the test knows that
        /// Start was skipped.
        /// </summary>
        public bool Started;
        public static int Awakes;
        protected internal override void Awake()
        {
            Awakes++;
            // The claim gets the field by ref. The first copy to wake takes it and is kept across
            // loads; a later copy gets false, and the test below finds its object destroyed.
            if (!SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true)) return;
        }
        protected internal override void Start() => Started = true;
    }

    private sealed class Plain : Component { }

    [Fact]
    public void Kept_single_instance_survives_loads_and_a_later_copy_destroys_itself_before_its_first_frame()
    {
        Keeper.Instance = null;
        var engine = new Engine { Headless = true };
        var host = new IronClash.Platform.Hosting.HeadlessHost(engine);
        Keeper? second = null;
        engine.Scenes.Register("Menu", s => { s.CreateObject("Keeper").AddComponent<Keeper>(); s.CreateObject("MenuThing").AddComponent<Plain>(); });
        // The lambda keeps the Level's own Keeper in second, because that copy never reaches
        // Keeper.Instance and could not be found through it.
        engine.Scenes.Register("Level", s => second = s.CreateObject("Keeper").AddComponent<Keeper>());
        // This load does not wait for a frame: Awake has run by the time it returns, so Instance
        // can be read on the next line.
        engine.Scenes.LoadImmediately("Menu");
        var first = Keeper.Instance!;
        host.RunFrames(1);

        Assert.True(engine.Scenes.Load("Level"));
        Assert.Equal("Menu", engine.Scene.Name); // the load waits for the end of the frame
        host.RunFrames(1);
        Assert.Equal("Level", engine.Scene.Name);
        Assert.Equal(1, engine.Scene.BuildIndex);
        Assert.Same(first, Keeper.Instance);
        Assert.False(first.Object.IsDestroyed);
        // The survivor now belongs to the new scene, while MenuThing, which claimed nothing, went
        // with the old one.
        Assert.Same(engine.Scene, first.Scene);
        Assert.Null(engine.Scene.FindObject("MenuThing"));

        Assert.NotNull(second);
        Assert.True(second!.Object.IsDestroyed);
        // Two more frames give the destroyed copy every chance to start, so a false Started means
        // that it never will.
        host.RunFrames(2);
        Assert.False(second.Started);
        Assert.Single(engine.Scene.FindComponents<Keeper>());
    }

    [Fact]
    public void Unknown_scene_is_logged_and_the_current_scene_stays()
    {
        var f = new Fixture(name: "Only");
        Assert.False(f.Engine.Scenes.Load("Nowhere"));
        // A refused load must leave nothing queued, and a queued one would show at the end of this
        // frame.
        f.Frames(1);
        Assert.Equal("Only", f.Scene.Name);
        Assert.True(f.Engine.Log.Contains("Scene Nowhere cannot be loaded: no scene of that name is registered"));
    }

    [Fact]
    public void Lookups_by_name_tag_and_type_return_nothing_when_absent()
    {
        var f = new Fixture(s =>
        {
            var car = s.CreateObject("Truck");
            car.Tag = "Player";
            s.CreateObject("Wheel", car).AddComponent<Plain>();
            var hidden = s.CreateObject("Hidden");
            hidden.Tag = "Enemy";
            hidden.SetActive(false);
        });
        var sc = f.Scene;
        Assert.Equal("Truck", sc.FindWithTag("Player")!.Name);
        Assert.Null(sc.FindWithTag("player")); // tags are case-sensitive
        Assert.Null(sc.FindWithTag("Enemy")); // inactive objects are not found
        Assert.NotNull(sc.FindObject("Hidden", includeInactive: true));
        Assert.Null(sc.FindObject("Nobody"));
        Assert.NotNull(sc.FindComponent<Plain>());
        Assert.Null(sc.FindComponent<Keeper>());
        Assert.Equal("Wheel", sc.FindObject("Truck")!.Transform.Find("Wheel")!.Object.Name);
        // Find takes a path of child names; a missing last part gives null even though Wheel
        // itself exists.
        Assert.Null(sc.FindObject("Truck")!.Transform.Find("Wheel/Nut"));
    }

    [Fact]
    public void Destroyed_objects_vanish_from_lookups_at_once_and_from_the_scene_at_the_frame_end()
    {
        var f = new Fixture(s => s.CreateObject("Crate"));
        var crate = f.Scene.FindObject("Crate")!;
        f.Scene.Destroy(crate);
        Assert.Null(f.Scene.FindObject("Crate"));
        f.Frames(1);
        Assert.DoesNotContain(crate, f.Scene.Roots);

        var later = f.Scene.CreateObject("Later");
        f.Scene.Destroy(later, 0.5f);
        // 0.4 s is short of the 0.5 s delay and 0.6 s in total is past it, so neither check
        // depends on the exact frame.
        f.Host.AdvanceSeconds(0.4);
        Assert.NotNull(f.Scene.FindObject("Later"));
        f.Host.AdvanceSeconds(0.2);
        Assert.Null(f.Scene.FindObject("Later"));
    }

    [Fact]
    public void Scene_event_runs_listeners_in_order_with_their_arguments()
    {
        var f = new Fixture();
        var target = f.Scene.CreateObject("Target").AddComponent<EventTarget>();
        // Methods are bound by name and Add returns the event for chaining. The missing method is
        // logged and skipped, and the listener after it still runs.
        var ev = new SceneEvent()
            .Add(target, nameof(EventTarget.Plain))
            .Add(target, nameof(EventTarget.WithInt), 5)
            .Add(() => target.Calls.Add("action"))
            .Add(target, "Missing")
            .Add(target, nameof(EventTarget.WithText), "hello");
        ev.Invoke();
        Assert.Equal(new[] { "plain", "int:5", "action", "text:hello" }, target.Calls);
        Assert.True(f.Engine.Log.ContainsFragment("has no method Missing"));
    }

    private sealed class EventTarget : Component
    {
        public readonly List<string> Calls = new();
        public void Plain() => Calls.Add("plain");
        public void WithInt(int n) => Calls.Add("int:" + n);
        public void WithText(string s) => Calls.Add("text:" + s);
    }

    [Fact]
    public void Seeded_random_source_replays_and_stays_in_range()
    {
        // Both sources must be drawn from in step: one extra draw on either side would shift the
        // later values and break the comparison.
        var a = new UniformRandom(42);
        var b = new UniformRandom(42);
        for (int i = 0; i < 100; i++)
        {
            int x = a.Range(3, 7);
            Assert.Equal(x, b.Range(3, 7));
            // The upper bound of a whole-number range is exclusive, so Range(3, 7) gives 3 to 6.
            Assert.InRange(x, 3, 6);
            float v = a.Range(-2f, 2f);
            Assert.Equal(v, b.Range(-2f, 2f));
            Assert.InRange(v, -2f, 2f);
        }
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
    }
}
