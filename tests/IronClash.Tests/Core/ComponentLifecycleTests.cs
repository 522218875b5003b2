/*
 * Pins down when components receive their callbacks, in what order objects are served, how a
 * failing component is contained and how the clock drives physics steps. Small recording
 * components append to a list; each test builds a scene through Fixture, runs frames of 1/60 s and
 * compares the list with the expected sequence. Building the scene already wakes its active
 * components, so Awake and OnEnable come before the first frame. ActionComponent lets a test
 * supply the body of an update itself.
 */
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Tests.Core;

public class ComponentLifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Created with the component, so it is there for Awake, the first callback to write to it.
        /// </summary>
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnGui(GuiPass gui) => Calls.Add("OnGui");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_the_stated_order()
    {
        Recorder r = null!;
        var f = new Fixture(s => r = s.CreateObject("A").AddComponent<Recorder>());
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        r.Calls.Clear();

        // 1/60 s per frame: the first frame has no physics step due, the second has one (0.0333 > 0.02).
        f.Frames(2);
        // Start comes once, ahead of the first Update, and a physics step runs before the Update
        // of its frame.
        Assert.Equal(new[] { "Start", "Update", "LateUpdate", "OnGui", "FixedUpdate", "Update", "LateUpdate", "OnGui" }, r.Calls);

        r.Calls.Clear();
        f.Scene.Destroy(r.Object);
        Assert.Empty(r.Calls); // removal happens at the frame's end
        f.Frames(1);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls);
    }

    [Fact]
    public void Disabled_component_wakes_but_gets_no_frame_callbacks_until_enabled()
    {
        Recorder r = null!;
        // The configuring callback runs before the component wakes, so it is already disabled by
        // then and gets Awake without OnEnable.
        var f = new Fixture(s => r = s.CreateObject("A").AddComponent<Recorder>(c => c.Enabled = false));
        f.Frames(3);
        Assert.Equal(new[] { "Awake" }, r.Calls);

        // Enabling notifies at once, outside a frame, and Awake is not repeated. Start waits for
        // the next frame.
        r.Enabled = true;
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        f.Frames(1);
        Assert.Equal("Start", r.Calls[2]);

        r.Calls.Clear();
        r.Enabled = false;
        r.Enabled = false; // no second notification for the same state
        Assert.Equal(new[] { "OnDisable" }, r.Calls);
    }

    [Fact]
    public void Inactive_parent_holds_back_awake_and_reactivation_notifies_children()
    {
        SceneObject parent = null!;
        Recorder child = null!;
        var f = new Fixture(s =>
        {
            parent = s.CreateObject("Parent");
            child = s.CreateObject("Child", parent).AddComponent<Recorder>();
            // The component was added while its parent was still active, yet it does not wake:
            // during the build waking is put off, and the parent's final state decides.
            parent.SetActive(false);
        });
        Assert.Empty(child.Calls);
        Assert.False(child.Object.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays true; ActiveInHierarchy also takes the
        // parent into account.
        Assert.True(child.Object.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, child.Calls);
        // Switched off again before a frame has run, so Start, which is due in a frame, must not
        // arrive.
        parent.SetActive(false);
        Assert.Equal("OnDisable", child.Calls[^1]);
        f.Frames(2);
        Assert.DoesNotContain("Start", child.Calls);
    }

    [Fact]
    public void Component_added_during_a_frame_joins_from_the_next_frame()
    {
        var f = new Fixture();
        Recorder? added = null;
        var spawner = f.Scene.CreateObject("Spawner").AddComponent<ActionComponent>();
        // Update runs each frame, so the null check limits this to one added component.
        spawner.OnUpdate = () => { if (added == null) added = spawner.Object.AddComponent<Recorder>(); };
        f.Frames(1);
        Assert.NotNull(added);
        Assert.Equal(new[] { "Awake", "OnEnable" }, added!.Calls);
        f.Frames(1);
        // FixedUpdate is filtered out because it depends on the time gathered so far and not on
        // when the component joined.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnGui" }, added.Calls.Where(c => c != "FixedUpdate"));
    }

    private sealed class Logger : Component
    {
        /// <summary>
        /// One list is shared by several components, which makes the order between objects visible.
        /// It has to be set in the configuring callback, as it has no default and Start writes to
        /// it.
        /// </summary>
        public List<string> Seen = null!;
        protected internal override void Start() => Seen.Add("Start " + Name);
        protected internal override void Update() => Seen.Add("Update " + Name);
    }

    private sealed class LateOnly : Component
    {
        public List<string> Seen = null!;
        protected internal override void LateUpdate() => Seen.Add("Late " + Name);
    }

    [Fact]
    public void Passes_keep_the_order_of_addition_through_removals_additions_and_late_activation()
    {
        var log = new List<string>();
        SceneObject sleeper = null!, second = null!;
        var f = new Fixture(s =>
        {
            // The sleeper comes first in the list but is woken by a later component's Start, so it starts
            // on the next frame; the idle frames after that start nothing new.
            sleeper = s.CreateObject("Sleeper");
            sleeper.AddComponent<Logger>(c => c.Seen = log);
            sleeper.SetActive(false);
            s.CreateObject("First").AddComponent<Logger>(c => c.Seen = log);
            second = s.CreateObject("Second");
            second.AddComponent<Logger>(c => c.Seen = log);
            s.CreateObject("Late").AddComponent<LateOnly>(c => c.Seen = log);
            var waker = s.CreateObject("Waker").AddComponent<ActionComponent>();
            bool woke = false;
            // The flag makes this happen once. The waking takes place in the waker's Update, after
            // the frame's Start calls, so the sleeper has to wait for the next frame.
            waker.OnUpdate = () => { if (!woke) { woke = true; sleeper.SetActive(true); } };
        });
        f.Frames(1);
        Assert.Equal(new[] { "Start First", "Start Second", "Update First", "Update Second", "Late Late" }, log);

        log.Clear();
        f.Frames(1);
        // The sleeper started last but is updated first: its place comes from when it was added,
        // not from when it woke.
        Assert.Equal(new[] { "Start Sleeper", "Update Sleeper", "Update First", "Update Second", "Late Late" }, log);

        log.Clear();
        // Destroyed between frames, the object gets no further Update, so "Update Second" is
        // missing from the very next frame. The others close up without changing order.
        f.Scene.Destroy(second);
        f.Scene.CreateObject("Third").AddComponent<Logger>(c => c.Seen = log);
        f.Frames(3);
        Assert.Equal(new[]
        {
            "Start Third", "Update Sleeper", "Update First", "Update Third", "Late Late",
            "Update Sleeper", "Update First", "Update Third", "Late Late",
            "Update Sleeper", "Update First", "Update Third", "Late Late",
        }, log);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_its_object_and_the_rest_go_on()
    {
        Recorder after = null!;
        var f = new Fixture(s =>
        {
            // Throws in each of the three frames. The object comes before "After" in the scene, so
            // an exception that escaped would cost the other its updates.
            s.CreateObject("Broken").AddComponent<ActionComponent>(c => c.OnUpdate = () => throw new InvalidOperationException("boom"));
            after = s.CreateObject("After").AddComponent<Recorder>();
        });
        f.Frames(3);
        Assert.Equal(3, after.Calls.Count(c => c == "Update"));
        Assert.True(f.Engine.Log.ContainsFragment("Broken: ActionComponent.Update failed: InvalidOperationException: boom"));
    }

    [Fact]
    public void Physics_steps_are_fixed_and_stand_still_at_time_scale_zero()
    {
        int steps = 0;
        var f = new Fixture(s => s.CreateObject("P").AddComponent<ActionComponent>(c => c.OnFixedUpdate = () => steps++));
        f.Frames(60); // one real second at 60 fps = 50 steps of 0.02 s
        // 50 steps fall due in one second, but rounding in the summed frame times can leave the
        // last one for the next frame.
        Assert.InRange(steps, 49, 50);

        steps = 0;
        f.Engine.Clock.TimeScale = 0;
        f.Frames(60);
        Assert.Equal(0, steps);

        // A long stall is capped instead of spiralling.
        f.Engine.Clock.TimeScale = 1;
        f.Engine.RunFrame(5.0);
        // Five seconds would call for 250 steps of 0.02 s. The clock's limit per frame cuts that
        // down, while at least one step still runs.
        Assert.InRange(steps, 1, f.Engine.Clock.MaximumStepsPerFrame);
    }

    [Fact]
    public void Clock_separates_game_time_from_real_time()
    {
        var f = new Fixture();
        // At half speed 60 frames give 1 s of real time and 0.5 s of game time; DeltaTime is
        // halved to 1/120 s, while UnscaledDeltaTime and the frame count are unaffected.
        f.Engine.Clock.TimeScale = 0.5f;
        f.Frames(60);
        var c = f.Engine.Clock;
        Assert.Equal(1.0, c.RealTime, 3);
        Assert.Equal(0.5, c.Time, 3);
        Assert.Equal(60, c.FrameCount);
        Assert.Equal(1 / 120f, c.DeltaTime, 4);
        Assert.Equal(1 / 60f, c.UnscaledDeltaTime, 4);
        c.TimeScale = -3; // nonsense scales are refused as a pause
        Assert.Equal(0, c.TimeScale);
    }
}

/// <summary>A component whose callbacks are set by the test.</summary>
internal sealed class ActionComponent : Component
{
    /// <summary>
    /// Either may stay null, in which case that callback does nothing. They are read at each call,
    /// so a test can also set them after the component was added.
    /// </summary>
    public Action? OnUpdate, OnFixedUpdate;
    protected internal override void Update() => OnUpdate?.Invoke();
    protected internal override void FixedUpdate() => OnFixedUpdate?.Invoke();
}
