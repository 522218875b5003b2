/*
 * Exercises the tween system through its public calls: every tween kind, eases, loops, delays,
 * sequences, killing, scene changes and allocation. Each test builds a UiKit, starts tweens on a
 * transform, image or plain value, steps the headless host, then reads the value back along with
 * callback counts and the system's ActiveCount. Make supplies one tween per Kind for the
 * data-driven test, and Bare gives the other tests a plain object at the origin. Tests that need
 * midpoints set a linear ease, because the default is OutQuad.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;
using IronClash.Tests.UI;

namespace IronClash.Tests.Tweens;

/// <summary>Frames are 0.125 s, so one-second tweens take eight frames and the numbers stay exact.</summary>
public class TweenTests
{
    /// <summary>
    /// AllKinds feeds each of these values to the data-driven test, so a new one also needs an arm
    /// in the switch in Make, or that test throws ArgumentOutOfRangeException.
    /// </summary>
    public enum Kind { MoveX, MoveY, MoveZ, Move, Scale, ScaleVector, Rotate, AnchorPos, ImageColor, ImageFade, GroupFade, FloatValue, Vector3Value, ColorValue, Path }

    /// <summary>Builds a linear one-second tween of the given kind and a probe that reads the value as floats.</summary>
    private static (Tween Tween, Func<float[]> Read, float[] Half, float[] End) Make(UiKit kit, Kind kind)
    {
        var canvas = kit.AddCanvas().Object;
        // The half and end values in the switch assume this start: position zero, scale one and
        // opaque black.
        var o = kit.Panel(canvas, "Target", new Vector2(10, 10), Vector2.Zero, new Color(0, 0, 0, 255));
        var tr = o.Transform;
        var img = o.GetComponent<Image>()!;
        // One-element arrays act as mutable cells that the getter and setter lambdas share, so the
        // probe sees what the tween wrote.
        var box = new float[] { 0 };
        var vbox = new[] { Vector3.Zero };
        var cbox = new[] { Color.Black };
        Func<float[]> pos = () => new[] { tr.LocalPosition.X, tr.LocalPosition.Y, tr.LocalPosition.Z };
        Func<float[]> scale = () => new[] { tr.LocalScale.X, tr.LocalScale.Y, tr.LocalScale.Z };
        Func<Color, float[]> col = c => new float[] { c.R, c.G, c.B, c.A };
        (Tween, Func<float[]>, float[], float[]) r = kind switch
        {
            Kind.MoveX => (tr.TweenLocalMoveX(10, 1), pos, new float[] { 5, 0, 0 }, new float[] { 10, 0, 0 }),
            Kind.MoveY => (tr.TweenLocalMoveY(-10, 1), pos, new float[] { 0, -5, 0 }, new float[] { 0, -10, 0 }),
            Kind.MoveZ => (tr.TweenLocalMoveZ(4, 1), pos, new float[] { 0, 0, 2 }, new float[] { 0, 0, 4 }),
            Kind.Move => (tr.TweenLocalMove(new Vector3(2, 4, 6), 1), pos, new float[] { 1, 2, 3 }, new float[] { 2, 4, 6 }),
            Kind.Scale => (tr.TweenScale(3f, 1), scale, new float[] { 2, 2, 2 }, new float[] { 3, 3, 3 }),
            Kind.ScaleVector => (tr.TweenScale(new Vector3(0, 2, 1), 1), scale, new float[] { 0.5f, 1.5f, 1 }, new float[] { 0, 2, 1 }),
            Kind.Rotate => (tr.TweenLocalRotate(new Vector3(0, 0, 90), 1), () => new[] { tr.LocalEulerAngles.Z }, new float[] { 45 }, new float[] { 90 }),
            Kind.AnchorPos => (o.GetComponent<UIRect>()!.TweenAnchorPos(new Vector2(100, -50), 1), pos, new float[] { 50, -25, 0 }, new float[] { 100, -50, 0 }),
            Kind.ImageColor => (img.TweenColor(new Color(200, 100, 50, 255), 1), () => col(img.Color), new float[] { 100, 50, 25, 255 }, new float[] { 200, 100, 50, 255 }),
            Kind.ImageFade => (img.TweenFade(0f, 1), () => col(img.Color), new float[] { 0, 0, 0, 128 }, new float[] { 0, 0, 0, 0 }),
            Kind.GroupFade => (o.AddComponent<CanvasGroup>().TweenFade(0.5f, 1), () => new[] { o.GetComponent<CanvasGroup>()!.Alpha }, new float[] { 0.75f }, new float[] { 0.5f }),
            Kind.FloatValue => (IronClash.Platform.Tweens.Tweens.To(kit.Engine, () => box[0], v => box[0] = v, 8f, 1), () => box, new float[] { 4 }, new float[] { 8 }),
            Kind.Vector3Value => (IronClash.Platform.Tweens.Tweens.To(kit.Engine, () => vbox[0], v => vbox[0] = v, new Vector3(2, 0, -2), 1), () => new[] { vbox[0].X, vbox[0].Z }, new float[] { 1, -1 }, new float[] { 2, -2 }),
            Kind.ColorValue => (IronClash.Platform.Tweens.Tweens.To(kit.Engine, () => cbox[0], v => cbox[0] = v, Color.White, 1), () => col(cbox[0]), new float[] { 128, 128, 128, 255 }, new float[] { 255, 255, 255, 255 }),
            Kind.Path => (tr.TweenLocalPath(new[] { new Vector3(10, 0, 0), new Vector3(10, 10, 0) }, 1), pos, new float[] { 10, 0, 0 }, new float[] { 10, 10, 0 }),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // Replaces the default OutQuad so that half the time means half the value. For Path the
        // total length is 20, so the midpoint is the corner at (10, 0, 0).
        r.Item1.SetEase(Ease.Linear);
        return r;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Each_kind_reaches_its_end_value_and_completes_once(Kind kind)
    {
        var kit = new UiKit();
        var (tween, read, half, end) = Make(kit, kind);
        int completed = 0;
        tween.OnComplete(() => completed++);
        // Four frames of 0.125 s are half of the one-second tween, and the next four bring it to
        // its end.
        kit.Host.RunFrames(4);
        AssertClose(half, read());
        Assert.True(tween.IsPlaying);
        kit.Host.RunFrames(4);
        AssertClose(end, read());
        // Four further frames show that the value holds and that the completion callback does not
        // run again.
        kit.Host.RunFrames(4);
        AssertClose(end, read());
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        // With auto-kill left on, a finished tween also leaves the system's list.
        Assert.Equal(0, kit.Tweens.ActiveCount);
    }

    public static TheoryData<Kind> AllKinds()
    {
        var d = new TheoryData<Kind>();
        foreach (var k in Enum.GetValues<Kind>()) d.Add(k);
        return d;
    }

    /// <summary>
    /// The tolerance of 0.6 allows for colour channels stored as whole numbers: halfway from 0 to
    /// 255 is 127.5, while the tables expect 128. Lengths are compared first because the loop
    /// indexes both arrays.
    /// </summary>
    private static void AssertClose(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.True(MathF.Abs(expected[i] - actual[i]) < 0.6f, $"[{i}] expected {expected[i]}, got {actual[i]} ({string.Join(", ", actual)})");
    }

    /// <summary>
    /// The object starts at local position zero and scale one, and the expected values in the
    /// callers count from there.
    /// </summary>
    private static (UiKit Kit, Transform T) Bare()
    {
        var kit = new UiKit();
        return (kit, kit.Scene.CreateObject("Thing").Transform);
    }

    [Fact]
    public void Zero_duration_tween_lands_on_its_end_in_the_next_frame()
    {
        var (kit, t) = Bare();
        int steps = 0, done = 0;
        // With no duration the three loops collapse into one step, so both callbacks run once
        // instead of the step callback running three times.
        t.TweenLocalMoveX(5, 0).SetLoops(3).OnStepComplete(() => steps++).OnComplete(() => done++);
        kit.Host.Step();
        Assert.Equal(5f, t.LocalPosition.X);
        Assert.Equal((1, 1), (steps, done));
        Assert.Equal(0, kit.Tweens.ActiveCount);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var (kit, t) = Bare();
        var tw = t.TweenLocalMoveX(100, 1);
        Assert.Equal(Ease.OutQuad, tw.Ease);
        kit.Host.RunFrames(4);
        // OutQuad at half time is 1 - 0.5² = 0.75, so 75 of 100.
        Assert.Equal(75f, t.LocalPosition.X, 3);
    }

    /// <summary>
    /// Rows past the last loop check the resting value: Yoyo ends at 0 after two loops, back at the
    /// start, but at 10 after three. Incremental begins each loop where the last one ended, so 2.25
    /// s gives 20 + 2.5 = 22.5.
    /// </summary>
    [Theory]
    // type, loops, seconds elapsed, expected x (0 -> 10 over 1 s, linear)
    [InlineData(LoopType.Restart, 3, 0.5, 5f)]
    [InlineData(LoopType.Restart, 3, 1.25, 2.5f)]
    [InlineData(LoopType.Restart, 3, 2.75, 7.5f)]
    [InlineData(LoopType.Restart, 3, 4.0, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0.75, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 1.25, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 1.75, 2.5f)]
    [InlineData(LoopType.Yoyo, 2, 3.0, 0f)]
    [InlineData(LoopType.Yoyo, 3, 5.0, 10f)]
    [InlineData(LoopType.Incremental, 3, 1.5, 15f)]
    [InlineData(LoopType.Incremental, 3, 2.25, 22.5f)]
    [InlineData(LoopType.Incremental, 3, 5.0, 30f)]
    public void Loops_restart_yoyo_and_increment(LoopType type, int loops, double seconds, float expected)
    {
        var (kit, t) = Bare();
        int steps = 0, done = 0;
        t.TweenLocalMoveX(10, 1).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(() => done++);
        kit.Host.AdvanceSeconds(seconds);
        Assert.Equal(expected, t.LocalPosition.X, 3);
        // The step callback runs at the end of each finished loop, the last one included. 2.75 s
        // of three loops gives 2, while 5 s is capped at 3.
        int finished = Math.Min(loops, (int)Math.Floor(seconds));
        Assert.Equal(finished, steps);
        Assert.Equal(seconds >= loops ? 1 : 0, done);
    }

    [Fact]
    public void Endless_loops_never_complete_until_killed_with_complete()
    {
        var (kit, t) = Bare();
        int done = 0;
        var tw = t.TweenLocalMoveY(4, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        // 30.25 s is 60.5 loops of 0.5 s. After an even number of full loops the yoyo is heading
        // out again, so it stands halfway at 2.
        kit.Host.AdvanceSeconds(30.25);
        Assert.True(tw.IsActive);
        Assert.Equal(2f, t.LocalPosition.Y, 3);
        Assert.Equal(0, done);
        // KillTweens returns how many tweens it removed. Called without the complete argument it
        // leaves the value where it stood, so Y is still 2 four frames later.
        Assert.Equal(1, t.KillTweens());
        Assert.False(tw.IsActive);
        kit.Host.RunFrames(4);
        Assert.Equal(2f, t.LocalPosition.Y, 3);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        var (kit, t) = Bare();
        var tw = t.TweenLocalMoveX(10, 1).SetEase(Ease.Linear).SetDelay(0.5f);
        kit.Host.AdvanceSeconds(0.25);
        Assert.Equal(0f, t.LocalPosition.X);
        t.LocalPosition = new Vector3(6, 0, 0);     // moved during the delay: the tween starts from here
        // This uses up the rest of the delay exactly, so the move begins with no progress yet.
        kit.Host.AdvanceSeconds(0.25);
        Assert.Equal(6f, t.LocalPosition.X, 3);
        kit.Host.AdvanceSeconds(0.5);
        // The end value stays at 10 whatever the start, so the halfway point from 6 is 6 + 4 * 0.5
        // = 8.
        Assert.Equal(8f, t.LocalPosition.X, 3);
        kit.Host.AdvanceSeconds(0.5);
        Assert.Equal(10f, t.LocalPosition.X, 3);
        Assert.True(tw.IsComplete);
    }

    [Fact]
    public void From_sets_the_start_value_at_once()
    {
        var (kit, t) = Bare();
        // From writes the start value inside the call, without waiting for a frame, so the object
        // never shows its old position first.
        t.TweenLocalMoveX(10, 1).SetEase(Ease.Linear).From(-10);
        Assert.Equal(-10f, t.LocalPosition.X);
        kit.Host.AdvanceSeconds(0.5);
        Assert.Equal(0f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_game_clock_is_stopped_and_game_time_tweens_hold()
    {
        var kit = new UiKit();
        var real = kit.Scene.CreateObject("Real").Transform;
        var game = kit.Scene.CreateObject("Game").Transform;
        real.TweenLocalMoveX(10, 1).SetEase(Ease.Linear).SetUpdate(realTime: true);
        game.TweenLocalMoveX(10, 1).SetEase(Ease.Linear);
        kit.Engine.Clock.TimeScale = 0f;
        // The host goes on advancing real time while TimeScale is 0, which is what moves the first
        // tween but not the second.
        kit.Host.AdvanceSeconds(0.5);
        Assert.Equal(5f, real.LocalPosition.X, 3);
        Assert.Equal(0f, game.LocalPosition.X, 3);
        kit.Host.AdvanceSeconds(1);
        Assert.Equal(10f, real.LocalPosition.X, 3);
        Assert.Equal(0f, game.LocalPosition.X, 3);

        kit.Engine.Clock.TimeScale = 0.5f;          // half speed: one real second is half a game second
        kit.Host.AdvanceSeconds(1);
        // None of the 1.5 s spent stopped counts towards this tween, so half a game second gives
        // exactly half of 10.
        Assert.Equal(5f, game.LocalPosition.X, 3);
    }

    [Fact]
    public void Sequence_runs_tweens_intervals_and_callbacks_in_order()
    {
        var (kit, t) = Bare();
        var log = new List<string>();
        var seq = IronClash.Platform.Tweens.Tweens.Sequence(kit.Engine);
        // Append puts an item at the current end, Join starts it together with the last appended
        // tween, and Insert places it at a given time without moving the end. Here the first move
        // fills 0 to 1 s, the interval runs to 1.5 with cb1 there, the second move fills 1.5 to
        // 2.5 with the scale over 1.5 to 2, z covers 0 to 0.25, and cb2 sits at 2.5.
        seq.Append(t.TweenLocalMoveX(10, 1).SetEase(Ease.Linear).OnComplete(() => log.Add("x")))
           .AppendInterval(0.5f)
           .AppendCallback(() => log.Add("cb1"))
           .Append(t.TweenLocalMoveX(20, 1).SetEase(Ease.Linear).OnComplete(() => log.Add("x2")))
           .Join(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("scale")))
           .Insert(0, t.TweenLocalMoveZ(-4, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("z")))
           .AppendCallback(() => log.Add("cb2"));
        seq.OnComplete(() => log.Add("seq"));
        Assert.Equal(2.5f, seq.Duration, 4);
        // Nested tweens belong to the sequence, not to the system.
        Assert.Equal(1, kit.Tweens.ActiveCount);

        kit.Host.AdvanceSeconds(1.25);
        // Callbacks come in timeline order, not the order of building: z was added late but ends
        // at 0.25 s, before x at 1 s.
        Assert.Equal(new[] { "z", "x" }, log);
        Assert.Equal(10f, t.LocalPosition.X, 3);
        kit.Host.AdvanceSeconds(0.25);
        Assert.Equal(new[] { "z", "x", "cb1" }, log);
        kit.Host.AdvanceSeconds(0.5);
        // The second move starts from where the first ended; the joined scale runs alongside.
        Assert.Equal(15f, t.LocalPosition.X, 3);
        Assert.Equal(2f, t.LocalScale.X, 3);
        // Reaches the end at 2.5 s, beyond which the last move, the callback at the same moment
        // and the sequence's own completion must come in that order.
        kit.Host.AdvanceSeconds(1);
        Assert.Equal(new[] { "z", "x", "cb1", "scale", "x2", "cb2", "seq" }, log);
        Assert.Equal(new Vector3(20, 0, -4), t.LocalPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Nested_sequence_runs_inside_its_parent_and_kill_with_complete_finishes_everything()
    {
        var (kit, t) = Bare();
        var log = new List<string>();
        var inner = kit.Tweens.Sequence();
        inner.Append(t.TweenLocalMoveY(4, 1).SetEase(Ease.Linear)).AppendCallback(() => log.Add("inner"));
        var outer = kit.Tweens.Sequence();
        // The inner sequence lasts 1 s and takes the slot from 1 to 2 s of the outer one, after
        // which only the outer sequence counts as active.
        outer.Append(t.TweenLocalMoveX(2, 1).SetEase(Ease.Linear)).Append(inner).AppendCallback(() => log.Add("outer"));
        outer.OnComplete(() => log.Add("done"));
        Assert.Equal(2f, outer.Duration, 4);
        Assert.Equal(1, kit.Tweens.ActiveCount);
        kit.Host.AdvanceSeconds(1.5);
        // At 1.5 s the X move is over and the inner Y move is at half of 4. The inner callback
        // sits at the end of its sequence, so nothing is logged yet.
        Assert.Equal(new Vector3(2, 2, 0), t.LocalPosition);
        Assert.Empty(log);

        // Killing with complete plays out the remaining timeline first, so the nested callback,
        // the outer callback and the completion run in their usual order before both sequences
        // become inactive.
        outer.Kill(complete: true);
        Assert.Equal(new Vector3(2, 4, 0), t.LocalPosition);
        Assert.Equal(new[] { "inner", "outer", "done" }, log);
        Assert.False(outer.IsActive);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Looping_real_time_sequence_replays_its_callbacks_each_cycle()
    {
        var (kit, t) = Bare();
        int calls = 0, done = 0;
        var seq = kit.Tweens.Sequence();
        // One cycle is a 0.5 s move, a callback at 0.5 s and a 0.5 s pause, so it lasts 1 s and
        // three loops last 3 s.
        seq.Append(t.TweenLocalMoveX(10, 0.5f).SetEase(Ease.Linear)).AppendCallback(() => calls++).AppendInterval(0.5f);
        seq.SetLoops(3).SetUpdate(realTime: true).OnComplete(() => done++);
        kit.Engine.Clock.TimeScale = 0f;
        kit.Host.AdvanceSeconds(1.25);
        Assert.Equal(5f, t.LocalPosition.X, 3);     // restarted from the start value
        // At 1.25 s the second cycle is only 0.25 s in, short of its own callback, so just the
        // first cycle has counted.
        Assert.Equal(1, calls);
        kit.Host.AdvanceSeconds(2);
        Assert.Equal(3, calls);
        Assert.Equal(1, done);
        // Each cycle ends in the pause with X at 10, so that is where the last one leaves it.
        Assert.Equal(10f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void Punch_scale_swings_and_returns_exactly_to_the_start()
    {
        var (kit, t) = Bare();
        // Starting from 2 and not 1 shows that the punch is an offset around the current scale and
        // that the end returns to it.
        t.LocalScale = new Vector3(2, 2, 2);
        var seen = new List<float>();
        t.TweenPunchScale(new Vector3(0.5f, 0.5f, 0.5f), 1, vibrato: 5, elasticity: 1).OnUpdate(() => seen.Add(t.LocalScale.X));
        kit.Host.AdvanceSeconds(1.5);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        Assert.Contains(seen, v => v > 2.1f);
        Assert.Contains(seen, v => v < 1.9f);
        // A punch of 0.5 may swing at most that far to either side of 2, hence 1.5 to 2.5.
        Assert.All(seen, v => Assert.InRange(v, 1.5f, 2.5f));
    }

    [Fact]
    public void Rotation_modes_take_the_short_way_or_the_full_turn()
    {
        var (kit, t) = Bare();
        t.LocalEulerAngles = new Vector3(0, 0, 180);
        // FastBeyond360 keeps the raw difference, here -360 degrees, so the object makes a whole
        // turn: 90 after a quarter, 0 after half, and -180 at the end, which reads back as 180.
        t.TweenLocalRotate(new Vector3(0, 0, -180), 1, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        kit.Host.AdvanceSeconds(0.25);
        Assert.Equal(90f, t.LocalEulerAngles.Z, 2);
        kit.Host.AdvanceSeconds(0.25);
        Assert.Equal(0f, t.LocalEulerAngles.Z, 2);
        kit.Host.AdvanceSeconds(0.5);
        Assert.Equal(180f, t.LocalEulerAngles.Z, 2);

        var u = kit.Scene.CreateObject("Short").Transform;
        u.LocalEulerAngles = new Vector3(0, 0, 350);
        // The default mode takes the shorter way, 40 degrees up through 360 rather than 320
        // degrees down.
        u.TweenLocalRotate(new Vector3(0, 0, 30), 1).SetEase(Ease.Linear);
        kit.Host.AdvanceSeconds(0.25);
        // A quarter of 40 added to 350 is 360, which Wrap brings to 0 for the comparison.
        Assert.Equal(0f, EulerMath.Wrap(u.LocalEulerAngles.Z), 2);
        kit.Host.AdvanceSeconds(0.75);
        Assert.Equal(30f, u.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Catmull_rom_path_passes_through_its_points()
    {
        var (kit, t) = Bare();
        var seen = new List<Vector3>();
        // The path also includes the object's starting position, so the curve runs from (0, 0, 0)
        // over (10, 10, 0) to (20, 0, 0).
        var tw = t.TweenLocalPath(new[] { new Vector3(10, 10, 0), new Vector3(20, 0, 0) }, 1, PathType.CatmullRom, resolution: 10)
            .SetEase(Ease.Linear).OnUpdate(() => seen.Add(t.LocalPosition));
        kit.Host.AdvanceSeconds(0.5);
        // The path is symmetric, so halfway along it is the middle point.
        Assert.Equal(10f, t.LocalPosition.X, 1);
        Assert.Equal(10f, t.LocalPosition.Y, 1);
        kit.Host.AdvanceSeconds(0.5);
        // Unlike the midpoint, which is compared to one decimal, the end must match the last point
        // exactly.
        Assert.Equal(new Vector3(20, 0, 0), t.LocalPosition);
        Assert.Contains(seen, p => p.Y > 5 && p.X < 10);   // curved, not a straight line to the end
    }

    [Fact]
    public void Destroyed_target_stops_its_tween_silently()
    {
        var kit = new UiKit();
        var o = kit.Scene.CreateObject("Doomed");
        var other = kit.Scene.CreateObject("Other").Transform;
        int done = 0;
        o.Transform.TweenLocalMoveX(10, 1).OnComplete(() => done++);
        var seq = kit.Tweens.Sequence();
        // This sequence mixes a tween on the doomed object with one on an object that survives, so
        // losing one target must not stop the other.
        seq.Append(o.Transform.TweenScale(3f, 0.5f).OnComplete(() => done++)).Append(other.TweenLocalMoveY(5, 0.5f));
        kit.Host.AdvanceSeconds(0.25);
        // Both tweens on the object are still running at 0.25 s, so neither has completed and the
        // count must stay at 0.
        kit.Scene.Destroy(o);
        kit.Host.AdvanceSeconds(2);
        Assert.Equal(0, done);
        Assert.Equal(5f, other.LocalPosition.Y, 3);   // the rest of the sequence goes on
        Assert.Equal(0, kit.Tweens.ActiveCount);
        // A missing target counts as normal, so it must not leave a warning or error in the log.
        Assert.DoesNotContain(kit.Engine.Log.Captured, e => e.Level >= IronClash.Platform.Logging.LogLevel.Warning);
    }

    [Fact]
    public void Kill_by_target_with_and_without_completing()
    {
        var (kit, t) = Bare();
        var img = kit.AddCanvas().Object.AddComponent<Image>();
        int done = 0;
        t.TweenLocalMoveX(10, 1).OnComplete(() => done++);
        t.TweenScale(4f, 1).OnComplete(() => done++);
        img.TweenFade(0f, 1);
        kit.Host.AdvanceSeconds(0.25);
        // Only the two tweens on the transform match. They jump to their ends and run their
        // callbacks, while the image's fade has another target and keeps going.
        Assert.Equal(2, t.KillTweens(complete: true));
        Assert.Equal(2, done);
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.Equal(4f, t.LocalScale.X);
        Assert.Equal(1, IronClash.Platform.Tweens.Tweens.Kill(kit.Engine, img));
        var alpha = img.Color.A;
        kit.Host.AdvanceSeconds(1);
        Assert.Equal(alpha, img.Color.A);
        // An alpha still above 0 shows that the fade was cut off where it stood, not completed.
        Assert.True(alpha > 0);
    }

    [Fact]
    public void Pause_play_restart_complete_and_auto_kill()
    {
        var (kit, t) = Bare();
        // With auto-kill on, the tween would be gone once it finished, and the Restart further
        // down needs it to stay alive.
        var tw = t.TweenLocalMoveX(10, 1).SetEase(Ease.Linear).SetAutoKill(false);
        kit.Host.AdvanceSeconds(0.25);
        tw.Pause();
        kit.Host.AdvanceSeconds(1);
        Assert.Equal(2.5f, t.LocalPosition.X, 3);
        Assert.False(tw.IsPlaying);
        tw.Play();
        // The paused second added no progress, so 0.75 s is still to run and one second is enough
        // to finish.
        kit.Host.AdvanceSeconds(1);
        Assert.Equal(10f, t.LocalPosition.X, 3);
        Assert.True(tw.IsActive);                   // kept: auto-kill is off
        // Restart puts the start value back at once, so the check needs no frame in between.
        tw.Restart();
        Assert.Equal(0f, t.LocalPosition.X, 3);
        kit.Host.AdvanceSeconds(0.5);
        Assert.Equal(5f, t.LocalPosition.X, 3);
        // Complete jumps to the end value inside the call, from halfway.
        tw.Complete();
        Assert.Equal(10f, t.LocalPosition.X, 3);
        Assert.True(tw.IsComplete);
        tw.Kill();
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Scene_unload_drops_the_old_scene_tweens_and_keeps_those_of_kept_objects()
    {
        var kit = new UiKit();
        Transform? kept = null, local = null;
        float value = 0;
        Tween? loose = null;
        kit.Engine.Scenes.Register("A", s =>
        {
            kept = s.CreateObject("Kept").Transform;
            local = s.CreateObject("Local").Transform;
        });
        kit.Engine.Scenes.Register("B", _ => { });
        // Loading scene A runs its builder, which fills the two transforms, so they can be used
        // from here on.
        kit.Engine.Scenes.LoadImmediately("A");
        // The object must be marked as kept before B is loaded, or it would go with scene A.
        kit.Engine.Scenes.Keep(kept!.Object);
        kept.TweenLocalMoveX(10, 1).SetEase(Ease.Linear);
        local!.TweenLocalMoveX(10, 1).SetEase(Ease.Linear);
        // This tween drives a plain variable and has no scene object, so it is dropped with the
        // scene that was current.
        loose = IronClash.Platform.Tweens.Tweens.To(kit.Engine, () => value, v => value = v, 10f, 1);
        var keptSeq = kit.Tweens.Sequence().Append(kept!.TweenScale(2f, 1));
        // One tween on a kept object and one on a local object: the sequence as a whole is dropped
        // when the local object's scene goes.
        var mixedSeq = kit.Tweens.Sequence().Append(kept.TweenLocalMoveZ(1, 1)).Append(local!.TweenScale(2f, 1));
        kit.Host.AdvanceSeconds(0.5);
        kit.Engine.Scenes.Load("B");
        kit.Host.Step();
        Assert.False(loose.IsActive);
        Assert.False(mixedSeq.IsActive);
        Assert.True(keptSeq.IsActive);
        // What remains is the kept object's own move and the sequence that touches only that
        // object.
        Assert.Equal(2, kit.Tweens.ActiveCount);
        kit.Host.AdvanceSeconds(1);
        Assert.Equal(10f, kept.LocalPosition.X, 3);
        Assert.True(value < 10f);
    }

    [Fact]
    public void Steady_state_tweening_allocates_nothing()
    {
        var kit = new UiKit();
        // The cast gives access to AfterUpdate, so the measurement covers the tween system's own
        // pass and not a whole frame.
        var sys = (IronClash.Platform.Core.IEngineSystem)kit.Tweens;
        for (int i = 0; i < 100; i++)
        {
            var t = kit.Scene.CreateObject("T" + i).Transform;
            // Endless loops keep the tweens from completing during the 200 passes, so starting and
            // finishing costs stay out of the count.
            t.TweenLocalMoveX(10, 5).SetLoops(-1, LoopType.Yoyo);
            t.TweenLocalRotate(new Vector3(0, 0, 90), 3).SetLoops(-1);
        }
        var seq = kit.Tweens.Sequence();
        seq.Append(kit.Scene.CreateObject("S").Transform.TweenScale(2f, 1)).AppendInterval(1).SetLoops(-1);
        // A few real frames let the tweens start and read their start values before anything is
        // measured.
        kit.Host.RunFrames(3);
        Assert.Equal(0, Allocations.SteadyState(() => { for (int i = 0; i < 200; i++) sys.AfterUpdate(kit.Engine); }));
    }
}
