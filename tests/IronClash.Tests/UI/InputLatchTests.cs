/*
 * Checks that InputState keeps a press and a release that both arrive before the frame ends, and
 * that buttons act on them. PressAndRelease sends the pair for one device and Read fetches that
 * device's three flags, so the same test runs for keyboard, mouse and pad. Tests on a bare
 * InputState must call EndFrame themselves to move on; the button test lets Host.Step run whole
 * frames.
 */
using System.Numerics;
using IronClash.Platform.Input;
using IronClash.Platform.UI;

namespace IronClash.Tests.UI;

/// <summary>Presses shorter than a frame still count, once, for every device.</summary>
public class InputLatchTests
{
    public enum Device { Key, Mouse, Pad }

    /// <summary>
    /// No EndFrame comes between the two calls. The button is already up when anything reads it, so
    /// the press survives only if it was latched.
    /// </summary>
    private static void PressAndRelease(InputState input, Device d)
    {
        switch (d)
        {
            case Device.Key: input.SetKey(Key.Enter, true); input.SetKey(Key.Enter, false); break;
            case Device.Mouse: input.SetMouseButton(MouseButton.Left, true); input.SetMouseButton(MouseButton.Left, false); break;
            case Device.Pad: input.SetPadButton(PadButton.FaceDown, true); input.SetPadButton(PadButton.FaceDown, false); break;
        }
    }

    private static (bool Pressed, bool Released, bool Down) Read(InputState input, Device d) => d switch
    {
        Device.Key => (input.WasPressed(Key.Enter), input.WasReleased(Key.Enter), input.IsDown(Key.Enter)),
        Device.Mouse => (input.WasMousePressed(MouseButton.Left), input.WasMouseReleased(MouseButton.Left), input.IsMouseDown(MouseButton.Left)),
        _ => (input.WasPadPressed(PadButton.FaceDown), input.WasPadReleased(PadButton.FaceDown), input.IsPadDown(PadButton.FaceDown)),
    };

    [Theory]
    [InlineData(Device.Key)]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Pad)]
    public void A_press_and_release_within_one_frame_reads_as_both_for_that_frame_only(Device d)
    {
        var input = new InputState();
        PressAndRelease(input, d);
        // Down is false while Pressed is true: code that polls only the held state would miss this
        // tap. EndFrame then clears both edges.
        Assert.Equal((true, true, false), Read(input, d));
        input.EndFrame();
        Assert.Equal((false, false, false), Read(input, d));
    }

    [Theory]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Key)]
    [InlineData(Device.Pad)]
    public void A_click_shorter_than_a_frame_presses_a_button_once(Device d)
    {
        var kit = new UiKit(frameStep: 1.0 / 60);
        var canvas = kit.AddCanvas().Object;
        var b = kit.Button(canvas, "Go", new Vector2(200, 80), Vector2.Zero);
        // Enter and the pad act on the focused button and the mouse on the one under the pointer,
        // so the setup below makes "Go" the target for all three.
        b.FocusDefault = true;
        int clicks = 0;
        b.OnClick.Add(() => clicks++);
        kit.Engine.Input.GamepadConnected = true;
        kit.PointAt(new Vector2(480, 320));
        kit.Host.Step();
        PressAndRelease(kit.Engine.Input, d);
        kit.Host.Step();
        // The extra frame would expose a latched press that fired a second time.
        kit.Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_back_key_taken_once_is_gone_for_the_rest_of_the_frame()
    {
        var input = new InputState();
        input.Tap(Key.Escape);
        Assert.True(input.BackPressed);
        // Taking it hides the press from later readers of BackPressed, so one press cannot close
        // two screens. After EndFrame a new press counts again, here from the pad's FaceRight.
        input.TakeBack();
        Assert.False(input.BackPressed);
        Assert.True(input.WasPressed(Key.Escape), "the snapshot itself is unchanged");
        input.EndFrame();
        input.TapPad(PadButton.FaceRight);
        Assert.True(input.BackPressed);
    }

    [Theory]
    [InlineData(Device.Key, InputDevice.Keyboard)]
    [InlineData(Device.Mouse, InputDevice.Mouse)]
    [InlineData(Device.Pad, InputDevice.Gamepad)]
    public void The_last_device_follows_the_last_press(Device d, InputDevice expected)
    {
        // Starts from a device other than the expected one, so the test cannot pass on the initial
        // value.
        var input = new InputState { LastDevice = expected == InputDevice.Keyboard ? InputDevice.Gamepad : InputDevice.Keyboard };
        PressAndRelease(input, d);
        Assert.Equal(expected, input.LastDevice);
    }
}
