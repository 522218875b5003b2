using System.Numerics;
using IronClash.Platform.Input;
using IronClash.Platform.UI;

namespace IronClash.Tests.UI;

public class SliderPadTests
{
    /// <summary>A slider at 50 (key step 5) over a plain button, the slider focused with the ring showing.</summary>
    private sealed class Fixture
    {
        public readonly UiKit Kit = new(frameStep: 1.0 / 60);
        public readonly Slider Slider;
        public readonly Button Below;

        public Fixture()
        {
            var canvas = Kit.AddCanvas().Object;
            var track = Kit.Panel(canvas, "Track", new Vector2(300, 30), new Vector2(0, 100));
            Slider = track.AddComponent<Slider>(s => s.Value = 50);
            Below = Kit.Button(canvas, "Below", new Vector2(120, 40), new Vector2(0, -100));
            Kit.Engine.Input.GamepadConnected = true;
            Kit.Host.Step();
            Kit.Ui.Focus(Slider.Button);
        }

        public InputState Input => Kit.Engine.Input;
        public void Stick(float x, float y) { Input.SetPadAxis(PadAxis.LeftX, x); Input.SetPadAxis(PadAxis.LeftY, y); }
    }

    [Theory]
    // A push one way, held for a few frames (under the repeat delay), then let go.
    [InlineData(0.9f, 0f, 55f, "Track")]
    [InlineData(-0.9f, 0f, 45f, "Track")]
    [InlineData(0.9f, 0.3f, 55f, "Track")]   // mostly sideways still counts as sideways
    [InlineData(0.4f, 0f, 50f, "Track")]     // under half way: a resting thumb moves nothing
    [InlineData(0.3f, 0.9f, 50f, "Below")]   // mostly down: the focus moves on, the value stays
    public void The_left_stick_moves_a_focused_slider_and_leaves_the_focus_on_it(float x, float y, float value, string focused)
    {
        var f = new Fixture();
        f.Stick(x, y);
        f.Kit.Host.RunFrames(10);
        f.Stick(0, 0);
        f.Kit.Host.Step();
        Assert.Equal(value, f.Slider.Value);
        Assert.Equal(focused, f.Kit.Ui.FocusedButton?.Object.Name);
    }

    [Fact]
    public void A_held_stick_repeats_as_a_held_dpad_does_and_sinking_towards_the_centre_keeps_it_held()
    {
        var pad = new Fixture();
        pad.Input.SetPadButton(PadButton.DpadRight, true);
        pad.Kit.Host.RunFrames(60);
        pad.Input.SetPadButton(PadButton.DpadRight, false);
        pad.Kit.Host.Step();

        var stick = new Fixture();
        stick.Stick(0.9f, 0);
        stick.Kit.Host.RunFrames(30);
        stick.Stick(0.4f, 0); // eased off, still out
        stick.Kit.Host.RunFrames(30);
        stick.Stick(0, 0);
        stick.Kit.Host.Step();

        Assert.True(pad.Slider.Value > 60f, $"the held d-pad repeated: {pad.Slider.Value}");
        Assert.Equal(pad.Slider.Value, stick.Slider.Value);
        Assert.Same(stick.Slider.Button, stick.Kit.Ui.FocusedButton);
    }

    [Fact]
    public void A_stick_already_pushed_when_the_focus_arrives_waits_for_a_fresh_push()
    {
        var f = new Fixture();
        f.Kit.Ui.Focus(f.Below);
        f.Stick(0.9f, 0);
        f.Kit.Host.RunFrames(3);
        f.Kit.Ui.Focus(f.Slider.Button);
        f.Kit.Host.RunFrames(40);
        Assert.Equal(50f, f.Slider.Value);
        f.Stick(0, 0);
        f.Kit.Host.Step();
        f.Stick(0.9f, 0);
        f.Kit.Host.Step();
        Assert.Equal(55f, f.Slider.Value);
    }
}
