/*
 * Drives the tween components on scene objects and checks the transform values they write. Each
 * test builds its own UiKit, configures a component in the AddComponent callback, then advances
 * the host clock by exact amounts and compares the result with hand-worked numbers. No test sets
 * an ease unless it needs one, so most expected values rest on the components moving linearly by
 * default.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Tweens;
using IronClash.Tests.UI;

namespace IronClash.Tests.Tweens;

public class TweenComponentTests
{
    [Fact]
    public void Gate_rotation_plays_forward_then_reverses_from_where_it_got_to()
    {
        var kit = new UiKit();
        var gate = kit.Scene.CreateObject("Gate");
        // PlayOnEnable is turned off so that the gate waits at From until PlayForward is called.
        var tween = gate.AddComponent<RotationTween>(t => { t.From = Vector3.Zero; t.To = new Vector3(0, 90, 0); t.Duration = 1; t.PlayOnEnable = false; });
        var finished = new List<string>();
        // Direction is read when the callback runs, so each entry records which way the tween was
        // going when it finished.
        tween.OnFinished.Add(() => finished.Add(tween.Direction > 0 ? "open" : "closed"));

        kit.Host.AdvanceSeconds(0.5);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0f, gate.Transform.LocalEulerAngles.Y, 3);

        tween.PlayForward();
        kit.Host.AdvanceSeconds(0.75);
        Assert.Equal(67.5f, gate.Transform.LocalEulerAngles.Y, 2);
        // Reversing keeps the progress made: 0.75 of the way less 0.25 s leaves 0.5, or 45
        // degrees, not a jump to the far end.
        tween.PlayReverse();
        kit.Host.AdvanceSeconds(0.25);
        Assert.Equal(45f, gate.Transform.LocalEulerAngles.Y, 2);
        Assert.True(tween.IsPlaying);
        kit.Host.AdvanceSeconds(1);
        Assert.Equal(0f, gate.Transform.LocalEulerAngles.Y, 2);
        Assert.False(tween.IsPlaying);
        // The forward run was turned round before its end, so it adds no "open" entry.
        Assert.Equal(new[] { "closed" }, finished);

        tween.PlayForward();
        kit.Host.AdvanceSeconds(2);
        Assert.Equal(90f, gate.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(new[] { "closed", "open" }, finished);
    }

    [Fact]
    public void Play_on_enable_restarts_with_its_delay_each_time_the_object_is_shown()
    {
        var kit = new UiKit();
        var o = kit.Scene.CreateObject("Button");
        var tween = o.AddComponent<PositionTween>(t => { t.From = new Vector3(-100, 0, 0); t.To = Vector3.Zero; t.Duration = 1; t.Delay = 0.5f; });
        // From is applied as soon as the component is added, before any frame has run, and holds
        // through the delay.
        Assert.Equal(-100f, o.Transform.LocalPosition.X);
        kit.Host.AdvanceSeconds(0.5);
        Assert.Equal(-100f, o.Transform.LocalPosition.X, 3);
        kit.Host.AdvanceSeconds(0.5);
        // One second in, 0.5 s went to the delay and 0.5 s to the move, which is halfway from -100
        // to 0.
        Assert.Equal(-50f, o.Transform.LocalPosition.X, 3);
        kit.Host.AdvanceSeconds(1);
        Assert.Equal(0f, o.Transform.LocalPosition.X, 3);

        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(-100f, o.Transform.LocalPosition.X, 3);
        // The replay needs the full 1.5 s again, 0.5 s of delay and 1 s of movement.
        kit.Host.AdvanceSeconds(1.5);
        Assert.Equal(0f, o.Transform.LocalPosition.X, 3);
        Assert.True(tween.Progress >= 1f);
    }

    [Theory]
    // style, seconds, expected scale x (1 -> 3 over 1 s)
    [InlineData(TweenStyle.Once, 1.5, 3f)]
    [InlineData(TweenStyle.Loop, 1.25, 1.5f)]
    [InlineData(TweenStyle.PingPong, 1.25, 2.5f)]
    [InlineData(TweenStyle.PingPong, 2.25, 1.5f)]
    public void Scale_tween_loop_styles(TweenStyle style, double seconds, float expected)
    {
        var kit = new UiKit();
        var o = kit.Scene.CreateObject("Star");
        // At 1.25 s Loop is 0.25 into its second pass, 1 + 2 * 0.25 = 1.5, while PingPong is on
        // its way back at 0.75, giving 2.5. At 2.25 s PingPong goes forward again at 0.25.
        o.AddComponent<ScaleTween>(t => { t.From = Vector3.One; t.To = new Vector3(3, 3, 3); t.Duration = 1; t.Style = style; });
        kit.Host.AdvanceSeconds(seconds);
        Assert.Equal(expected, o.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Real_time_component_runs_at_time_scale_zero_and_a_disabled_one_stops()
    {
        var kit = new UiKit();
        kit.Engine.Clock.TimeScale = 0;
        var a = kit.Scene.CreateObject("A");
        var b = kit.Scene.CreateObject("B");
        var real = a.AddComponent<PositionTween>(t => { t.To = new Vector3(0, 10, 0); t.Duration = 1; t.RealTime = true; t.Ease = Ease.InQuad; });
        b.AddComponent<PositionTween>(t => { t.To = new Vector3(0, 10, 0); t.Duration = 1; });
        kit.Host.AdvanceSeconds(0.5);
        // InQuad at half time is 0.25, and 0.25 * 10 = 2.5; the game-time tween on the other
        // object has not moved.
        Assert.Equal(2.5f, a.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, b.Transform.LocalPosition.Y, 3);
        real.Enabled = false;
        kit.Host.AdvanceSeconds(0.5);
        Assert.Equal(2.5f, a.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void World_space_position_tween_and_curve()
    {
        var kit = new UiKit();
        var parent = kit.Scene.CreateObject("Parent", new Vector3(100, 0, 0));
        var o = kit.Scene.CreateObject("Child", parent);
        o.AddComponent<PositionTween>(t =>
        {
            t.From = Vector3.Zero; t.To = new Vector3(10, 0, 0); t.Duration = 1; t.WorldSpace = true;
            // Keys given without tangents are flat at both ends, so the curve is smoothstep:
            // 0.15625 at a quarter, or 1.5625 of 10 units. In local space that is 1.5625 - 100 =
            // -98.4375.
            t.Curve = new EaseCurve(new CurveKey(0, 0), new CurveKey(1, 1));
        });
        kit.Host.AdvanceSeconds(0.25);
        Assert.Equal(1.5625f, o.Transform.Position.X, 3);
        Assert.Equal(-98.4375f, o.Transform.LocalPosition.X, 3);
    }
}
