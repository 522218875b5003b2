/*
 * Checks how sequences, which are iterators started on a component, advance with the engine's
 * frames and clock. Make builds a scene with one Runner; a test then starts sequences on it, steps
 * frames or advances time, and reads the Steps list the iterators append to. The first step runs
 * inside StartSequence, so Steps has an entry before any frame passes. A stopped sequence shows as
 * a list that no longer grows, and in some tests as a CountFor of zero.
 */
using System.Collections;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;

namespace IronClash.Tests.Core;

public class SequenceTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();

        public IEnumerator GameWait()
        {
            Steps.Add("game:start");
            // Counts scaled game time, so a TimeScale of 0 holds it; RealSeconds below ignores the
            // scale.
            yield return Wait.Seconds(1f);
            Steps.Add("game:end");
        }

        public IEnumerator RealWait()
        {
            Steps.Add("real:start");
            yield return Wait.RealSeconds(1f);
            Steps.Add("real:end");
        }

        public IEnumerator Ticks()
        {
            // The loop has no end of its own, so a growing list proves that the sequence is still
            // alive and a steady one that something stopped it.
            for (int i = 0; ; i++)
            {
                Steps.Add("tick" + i);
                yield return null;
            }
        }

        public IEnumerator ZeroWait()
        {
            Steps.Add("zero:before");
            yield return Wait.Seconds(0);
            Steps.Add("zero:after");
        }

        public IEnumerator WithArgument(int n)
        {
            Steps.Add("arg" + n);
            // Makes the method an iterator that ends on its first step, so the argument is
            // recorded within the start call.
            yield break;
        }

        public IEnumerator Outer()
        {
            Steps.Add("outer:start");
            // Yielding an iterator runs it to its end before this one goes on, so "inner" comes
            // before "outer:end".
            yield return Inner();
            Steps.Add("outer:end");
        }

        private IEnumerator Inner()
        {
            yield return Wait.Seconds(0.5f);
            Steps.Add("inner");
        }
    }

    private static (Fixture f, Runner r) Make()
    {
        // The scene callback assigns r, so it is null until the fixture has built the scene. The
        // frame stepped afterwards lets the Runner start before a test uses it.
        Runner r = null!;
        var f = new Fixture(s => r = s.CreateObject("Runner").AddComponent<Runner>());
        f.Frames(1);
        return (f, r);
    }

    [Fact]
    public void Real_time_wait_runs_while_paused_and_game_time_wait_holds()
    {
        var (f, r) = Make();
        f.Engine.Clock.TimeScale = 0;
        r.StartSequence("GameWait");
        r.StartSequence("RealWait");
        f.Host.AdvanceSeconds(1.1);
        Assert.Contains("real:end", r.Steps);
        Assert.DoesNotContain("game:end", r.Steps);

        f.Engine.Clock.TimeScale = 1;
        // The paused 1.1 s did not count: 0.9 s of game time is still too short, and 0.9 + 0.2 =
        // 1.1 s is enough.
        f.Host.AdvanceSeconds(0.9);
        Assert.DoesNotContain("game:end", r.Steps);
        f.Host.AdvanceSeconds(0.2);
        Assert.Contains("game:end", r.Steps);
    }

    [Fact]
    public void Hiding_the_object_stops_its_sequences_but_disabling_the_component_does_not()
    {
        var (f, r) = Make();
        r.StartSequence("Ticks");
        f.Frames(2);
        // Two frames enabled and two disabled each add a tick to the first one: 1 + 2 + 2 = 5.
        r.Enabled = false;
        f.Frames(2);
        Assert.Equal(5, r.Steps.Count); // tick0 at start, then one per frame

        r.Object.SetActive(false);
        f.Frames(3);
        Assert.Equal(5, r.Steps.Count);

        r.Object.SetActive(true); // showing again does not bring a stopped sequence back
        f.Frames(2);
        Assert.Equal(5, r.Steps.Count);
        Assert.Equal(0, f.Engine.Sequences.CountFor(r));
    }

    [Fact]
    public void Hiding_a_parent_stops_the_sequences_of_its_children()
    {
        var (f, r) = Make();
        var parent = f.Scene.CreateObject("Parent");
        r.Object.SetParent(parent);
        r.StartSequence("Ticks");
        // The Runner's own active flag is untouched; being hidden through its parent is enough to
        // stop the sequence.
        parent.SetActive(false);
        f.Frames(2);
        Assert.Equal(new[] { "tick0" }, r.Steps);
    }

    [Fact]
    public void Destroying_the_object_stops_its_sequences()
    {
        var (f, r) = Make();
        r.StartSequence("Ticks");
        // No frame passes between start and destruction, so the one entry is the tick made by
        // StartSequence itself.
        f.Scene.Destroy(r.Object);
        f.Frames(3);
        Assert.Single(r.Steps);
    }

    [Fact]
    public void First_step_runs_at_once_and_a_zero_wait_resumes_next_frame()
    {
        var (f, r) = Make();
        r.StartSequence("ZeroWait");
        Assert.Equal(new[] { "zero:before" }, r.Steps);
        f.Frames(1);
        Assert.Equal(new[] { "zero:before", "zero:after" }, r.Steps);
    }

    [Fact]
    public void Sequences_start_and_stop_by_name_take_an_argument_and_nest()
    {
        var (f, r) = Make();
        r.StartSequence("WithArgument", 7);
        r.StartSequence("Outer");
        r.StartSequence("Ticks");
        r.StopSequence("Ticks");
        // 0.6 s covers the 0.5 s wait in Inner. Ticks was stopped before a frame passed, so it
        // leaves tick0 alone.
        f.Host.AdvanceSeconds(0.6);
        Assert.Equal(new[] { "arg7", "outer:start", "tick0", "inner", "outer:end" }, r.Steps);

        // An unknown name returns null and is logged; it does not throw.
        Assert.Null(r.StartSequence("NoSuchSequence"));
        Assert.True(f.Engine.Log.ContainsFragment("no sequence called NoSuchSequence"));
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_stopped()
    {
        var (f, r) = Make();
        IEnumerator Bad()
        {
            // Yielding first moves the throw out of StartSequence and into a later frame, where
            // the engine has to deal with it.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        // An iterator passed directly comes with a name, which the failure message uses.
        r.StartSequence(Bad(), "Bad");
        f.Frames(3);
        Assert.True(f.Engine.Log.ContainsFragment("Runner: sequence Bad failed: InvalidOperationException: bad step"));
        Assert.Equal(0, f.Engine.Sequences.CountFor(r));
    }

    [Fact]
    public void A_wait_condition_that_throws_resumes_the_sequence_once_and_says_so()
    {
        var (f, r) = Make();
        int asked = 0;
        IEnumerator Waiting()
        {
            // A condition that throws counts as met: it is asked once, the sequence goes on to
            // "after", and the three frames log a single message.
            yield return Wait.Until(() => { asked++; throw new InvalidOperationException("no truck"); });
            r.Steps.Add("after");
        }
        r.StartSequence(Waiting(), "Waiting");
        f.Frames(3);
        Assert.Equal(new[] { "after" }, r.Steps);
        Assert.Equal(1, asked);
        Assert.Equal(1, f.Engine.Log.Count("Runner: sequence Waiting wait condition failed (InvalidOperationException: no truck); resuming"));
    }
}
