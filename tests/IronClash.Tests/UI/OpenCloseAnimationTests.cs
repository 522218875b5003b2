/*
 * Runs a dialog's open and close animation, and swipe detection, in a headless engine whose time
 * moves only when a test steps the host. A tuple helper builds one panel with the animation on it
 * and collects its opened and closed events in order. The tests then toggle it, advance a set
 * time, and compare the animated value, the active flag and the event list. Steps are 0.125 s by
 * default, so the 0.5 s animation spans about four of them.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;

namespace IronClash.Tests.UI;

public class OpenCloseAnimationTests
{
    /// <summary>
    /// The active state is set before the component is added, so the animation meets the panel as
    /// already shown or hidden. The scale of 1.5 lets a test tell a return to the panel's own size
    /// from a return to 1.
    /// </summary>
    private static (UiKit Kit, OpenCloseAnimation Anim, List<string> Events) Dialog(OpenCloseKind kind, bool startActive, bool realTime = true)
    {
        var kit = new UiKit();
        var panel = kit.Panel(kit.AddCanvas().Object, "ExitPanel", new Vector2(400, 300), new Vector2(0, 20));
        panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        panel.SetActive(startActive);
        var anim = panel.AddComponent<OpenCloseAnimation>(a => { a.Kind = kind; a.Duration = 0.5f; a.RealTime = realTime; a.SlideFrom = SlideEdge.Left; a.SlideDistance = 800; });
        var events = new List<string>();
        anim.OnOpened.Add(() => events.Add("opened"));
        anim.OnClosed.Add(() => events.Add("closed"));
        return (kit, anim, events);
    }

    /// <summary>
    /// Reads the one value that each kind moves. A slide is read on X alone, where the panel rests
    /// at 0 and hides 800 to the left; its Y of 20 plays no part.
    /// </summary>
    private static float Measure(OpenCloseAnimation a, OpenCloseKind kind) => kind switch
    {
        OpenCloseKind.Scale => a.Transform.LocalScale.X,
        OpenCloseKind.Fade => a.GetComponent<CanvasGroup>()!.Alpha,
        _ => a.Transform.LocalPosition.X,
    };

    [Theory]
    // kind, value at rest, value when hidden
    [InlineData(OpenCloseKind.Scale, 1.5f, 0f)]
    [InlineData(OpenCloseKind.Fade, 1f, 0f)]
    [InlineData(OpenCloseKind.Slide, 0f, -800f)]
    public void Toggle_opens_and_closes_while_the_game_clock_is_stopped(OpenCloseKind kind, float rest, float hidden)
    {
        var (kit, anim, events) = Dialog(kind, startActive: false);
        // With the game clock at zero, only an animation that runs on real time can progress.
        kit.Engine.Clock.TimeScale = 0f;
        Assert.False(anim.IsOpen);

        anim.Toggle();
        Assert.True(anim.Object.ActiveSelf);
        Assert.True(anim.IsOpen);
        // Checked before any frame runs: the toggle itself must put the panel in its hidden pose,
        // or it would show at rest for a moment.
        Assert.Equal(hidden, Measure(anim, kind), 3);
        kit.Host.AdvanceSeconds(0.25);
        Assert.True(anim.IsAnimating);
        float mid = Measure(anim, kind);
        Assert.NotEqual(hidden, mid);
        // Brings the total to 0.75 s, past the 0.5 s duration, so the end doesn't depend on
        // hitting the last frame exactly.
        kit.Host.AdvanceSeconds(0.5);
        Assert.Equal(rest, Measure(anim, kind), 3);
        Assert.Equal(new[] { "opened" }, events);

        anim.Toggle();
        // IsOpen turns false as soon as closing starts, while the object stays active until the
        // animation has run out.
        Assert.False(anim.IsOpen);
        kit.Host.AdvanceSeconds(0.25);
        Assert.True(anim.Object.ActiveSelf);         // still animating out
        kit.Host.AdvanceSeconds(0.5);
        Assert.False(anim.Object.ActiveSelf);
        Assert.Equal(new[] { "opened", "closed" }, events);
        // The resting look is back, ready for the next open.
        Assert.Equal(rest, Measure(anim, kind), 3);

        anim.Toggle();
        Assert.True(anim.Object.ActiveSelf);
        kit.Host.AdvanceSeconds(1);
        Assert.Equal(rest, Measure(anim, kind), 3);
        Assert.Equal(new[] { "opened", "closed", "opened" }, events);
    }

    [Fact]
    public void A_shown_panel_counts_as_open_and_its_first_toggle_closes_it()
    {
        var (kit, anim, events) = Dialog(OpenCloseKind.Scale, startActive: true);
        Assert.True(anim.IsOpen);
        anim.Toggle();
        kit.Host.AdvanceSeconds(1);
        Assert.False(anim.Object.ActiveSelf);
        // No "opened" comes first, because a panel that starts out shown has not been opened by
        // the animation.
        Assert.Equal(new[] { "closed" }, events);
        Assert.Equal(1.5f, anim.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Toggling_mid_opening_turns_back_from_where_it_is()
    {
        var (kit, anim, events) = Dialog(OpenCloseKind.Fade, startActive: false);
        anim.Toggle();
        kit.Host.AdvanceSeconds(0.25);
        float mid = anim.GetComponent<CanvasGroup>()!.Alpha;
        anim.Toggle();
        // No time passes between the two readings, so a jump to full alpha before fading out would
        // show here.
        Assert.Equal(mid, anim.GetComponent<CanvasGroup>()!.Alpha, 3);
        kit.Host.AdvanceSeconds(1);
        Assert.False(anim.Object.ActiveSelf);
        // The interrupted opening reports nothing; only the close that ran to its end does.
        Assert.Equal(new[] { "closed" }, events);
    }

    [Fact]
    public void Game_time_animation_holds_while_the_clock_is_stopped()
    {
        var (kit, anim, events) = Dialog(OpenCloseKind.Scale, startActive: false, realTime: false);
        kit.Engine.Clock.TimeScale = 0f;
        anim.Open();
        // Four times the duration in real time, yet the scale must still be exactly 0.
        kit.Host.AdvanceSeconds(2);
        Assert.Equal(0f, anim.Transform.LocalScale.X);
        Assert.Empty(events);
        kit.Engine.Clock.TimeScale = 1f;
        kit.Host.AdvanceSeconds(1);
        Assert.Equal(new[] { "opened" }, events);
    }

    [Fact]
    public void A_button_inside_a_closing_dialog_can_be_pressed_until_it_is_gone()
    {
        var (kit, anim, _) = Dialog(OpenCloseKind.Fade, startActive: false);
        var yes = kit.Button(anim.Object, "Yes", new Vector2(100, 40), Vector2.Zero, "Yes");
        anim.Open();
        kit.Host.AdvanceSeconds(1);
        Assert.True(kit.Ui.Click(yes));
        anim.Close();
        kit.Host.AdvanceSeconds(1);
        Assert.False(kit.Ui.Click(yes));
        Assert.Empty(kit.Ui.VisibleInteractableButtons());
    }
}

public class SwipeDetectorTests
{
    [Fact]
    public void Drags_past_the_threshold_and_arrow_keys_report_one_swipe_each()
    {
        var kit = new UiKit();
        var swipes = kit.Engine.GetService<SwipeDetector>()!;
        var seen = new List<SwipeDirection>();
        swipes.Swiped += seen.Add;
        var input = kit.Engine.Input;

        // Each change of the mouse gets its own step, since the detector can only see the state
        // that a frame finds. The halfway point makes the travel span two frames, and it must
        // still count as one swipe.
        void Drag(Vector2 from, Vector2 to)
        {
            input.MousePosition = from;
            input.SetMouseButton(MouseButton.Left, true);
            kit.Host.Step();
            input.MousePosition = (from + to) / 2;
            kit.Host.Step();
            input.MousePosition = to;
            kit.Host.Step();
            input.SetMouseButton(MouseButton.Left, false);
            kit.Host.Step();
        }

        Drag(new Vector2(500, 300), new Vector2(300, 310));
        Drag(new Vector2(300, 300), new Vector2(500, 280));
        // Screen Y grows downwards, so going from 300 to 100 is a swipe up.
        Drag(new Vector2(300, 300), new Vector2(310, 100));   // towards the top of the screen
        Drag(new Vector2(300, 100), new Vector2(290, 300));
        Drag(new Vector2(300, 300), new Vector2(330, 300));   // too short
        input.Tap(Key.Left);
        kit.Host.Step();
        input.Tap(Key.Up);
        kit.Host.Step();

        // Seven gestures give six entries: the 30 pixel drag adds none, while the 200 pixel ones
        // add one each.
        Assert.Equal(new[]
        {
            SwipeDirection.Left, SwipeDirection.Right, SwipeDirection.Up, SwipeDirection.Down,
            SwipeDirection.Left, SwipeDirection.Up,
        }, seen);

        swipes.Swiped -= seen.Add;
        swipes.Enabled = false;
        input.Tap(Key.Right);
        kit.Host.Step();
        Assert.Equal(6, seen.Count);
    }
}
