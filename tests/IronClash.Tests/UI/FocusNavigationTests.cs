using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>
    /// A 3 x 2 grid of buttons (A B C over D E F, 200 apart), with B locked, and a dialog that can cover it
    /// with two buttons of its own. E is the grid's default.
    /// </summary>
    private sealed class Grid
    {
        public readonly UiKit Kit = new(frameStep: 1.0 / 60);
        public readonly Dictionary<string, Button> B = new();
        public readonly List<string> Clicks = new();
        public readonly SceneObject Dialog;

        public Grid()
        {
            var canvas = Kit.AddCanvas().Object;
            string[] names = { "A", "B", "C", "D", "E", "F" };
            for (int i = 0; i < names.Length; i++)
            {
                var b = Kit.Button(canvas, names[i], new Vector2(120, 60), new Vector2(-200 + (i % 3) * 200, i < 3 ? 100 : -100));
                var n = names[i];
                b.OnClick.Add(() => Clicks.Add(n));
                B[n] = b;
            }
            B["B"].Interactable = false;
            B["E"].FocusDefault = true;
            var top = Kit.AddCanvas("Top", 10).Object;
            Dialog = Kit.Element(top, "Dialog", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
            Dialog.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 128));
            foreach (var (n, x) in new[] { ("Yes", -100f), ("No", 100f) })
            {
                var b = Kit.Button(Dialog, n, new Vector2(120, 60), new Vector2(x, 0));
                b.OnClick.Add(() => Clicks.Add(n));
                B[n] = b;
            }
            Dialog.SetActive(false);
            Kit.Host.Step();
        }

        public void Key(Key k) { Kit.Engine.Input.Tap(k); Kit.Host.Step(); }
        public void Pad(PadButton b) { Kit.Engine.Input.GamepadConnected = true; Kit.Engine.Input.TapPad(b); Kit.Host.Step(); }
        public string? Focused => Kit.Ui.FocusedButton?.Object.Name;
    }

    [Theory]
    // From the default E: by position on screen, the locked B is skipped, edges stay put.
    [InlineData(new[] { Key.Up }, "A")]          // B straight above is locked: the nearest open one up is A (or C, tie to the first)
    [InlineData(new[] { Key.Left }, "D")]
    [InlineData(new[] { Key.Right }, "F")]
    [InlineData(new[] { Key.Down }, "E")]        // nothing below: stays
    [InlineData(new[] { Key.Right, Key.Up }, "C")]
    [InlineData(new[] { Key.Left, Key.Up, Key.Right }, "C")] // A's right neighbour B is locked: C
    [InlineData(new[] { Key.Right, Key.Right, Key.Right }, "F")]
    public void Arrows_move_the_focus_by_position_from_the_panel_default(Key[] keys, string expected)
    {
        var g = new Grid();
        g.Key(Key.Down); // reveals the ring on the default without moving it
        Assert.Equal("E", g.Focused);
        foreach (var k in keys) g.Key(k);
        Assert.Equal(expected, g.Focused);
        Assert.Empty(g.Clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_Space_presses_the_default_of_a_fresh_panel_and_then_the_focused_button(Key confirm)
    {
        var g = new Grid();
        g.Key(confirm);
        Assert.Equal(new[] { "E" }, g.Clicks);
        g.Key(Key.Right);
        g.Key(confirm);
        Assert.Equal(new[] { "E", "F" }, g.Clicks);
    }

    [Fact]
    public void The_pad_moves_with_the_dpad_and_the_stick_and_presses_with_A()
    {
        var g = new Grid();
        g.Pad(PadButton.DpadLeft);
        g.Pad(PadButton.DpadLeft);
        Assert.Equal("D", g.Focused);
        // A stick push moves once; holding it repeats only after a delay; letting go and pushing again moves again.
        var input = g.Kit.Engine.Input;
        input.SetPadAxis(PadAxis.LeftX, 0.9f);
        g.Kit.Host.Step();
        Assert.Equal("E", g.Focused);
        g.Kit.Host.RunFrames(10);
        Assert.Equal("E", g.Focused);
        input.SetPadAxis(PadAxis.LeftX, 0f);
        g.Kit.Host.Step();
        input.SetPadAxis(PadAxis.LeftX, 0.9f);
        g.Kit.Host.Step();
        Assert.Equal("F", g.Focused);
        input.SetPadAxis(PadAxis.LeftX, 0f);
        g.Pad(PadButton.FaceDown);
        Assert.Equal(new[] { "F" }, g.Clicks);
    }

    [Fact]
    public void A_dialog_without_a_default_takes_the_focus_off_what_it_covers_and_the_first_arrow_picks()
    {
        var g = new Grid();
        g.Key(Key.Down);
        Assert.Equal("E", g.Focused);
        g.Dialog.SetActive(true);
        g.Kit.Host.Step();
        Assert.Null(g.Focused);
        g.Key(Key.Enter); // nothing chosen: nothing pressed
        Assert.Empty(g.Clicks);
        g.Key(Key.Right);
        Assert.Equal("Yes", g.Focused);
        g.Key(Key.Right);
        Assert.Equal("No", g.Focused);
        Assert.DoesNotContain(g.Kit.Ui.FocusedButton, new[] { g.B["A"], g.B["E"] });
        g.Key(Key.Enter);
        Assert.Equal(new[] { "No" }, g.Clicks);
        // The dialog goes: the focus falls back to the grid's default.
        g.Dialog.SetActive(false);
        g.Kit.Host.Step();
        Assert.Equal("E", g.Focused);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_ring_and_the_next_arrow_only_shows_it_again()
    {
        var g = new Grid();
        g.Key(Key.Down);
        g.Key(Key.Right);
        Assert.Equal("F", g.Focused);
        Assert.True(g.Kit.Ui.FocusVisible);
        Assert.Equal(4, RingRects(g).Count);

        g.Kit.PointAt(new Vector2(100, 100));
        g.Kit.Host.Step();
        g.Kit.PointAt(new Vector2(300, 200));
        g.Kit.Host.Step();
        Assert.False(g.Kit.Ui.FocusVisible);
        Assert.Empty(RingRects(g));

        g.Key(Key.Left);
        Assert.True(g.Kit.Ui.FocusVisible);
        Assert.Equal("F", g.Focused);
        g.Key(Key.Left);
        Assert.Equal("E", g.Focused);
    }

    [Fact]
    public void Buttons_under_a_not_focusable_object_are_skipped_by_the_keys_but_not_by_the_pointer()
    {
        var g = new Grid();
        g.B["F"].Object.AddComponent<NotFocusable>();
        g.Key(Key.Down);
        g.Key(Key.Right);
        Assert.Equal("C", g.Focused); // F is out of reach of the keys: the next one that way is up at C
        Assert.True(g.Kit.Ui.Click(g.B["F"]), "the pointer still reaches it");
    }

    [Fact]
    public void Left_and_right_taken_by_the_screen_do_not_move_the_focus()
    {
        var g = new Grid();
        g.Kit.Ui.HorizontalKeysTaken = true;
        g.Key(Key.Down);
        g.Key(Key.Right);
        g.Pad(PadButton.DpadRight);
        Assert.Equal("E", g.Focused);
        g.Key(Key.Up);
        Assert.NotEqual("E", g.Focused);
    }

    [Fact]
    public void Space_and_pad_A_wait_a_moment_on_a_panel_that_just_opened_but_Enter_does_not()
    {
        var g = new Grid();
        g.B["Yes"].FocusDefault = true;
        g.Key(Key.Down); // the keyboard is in use: the ring is up
        g.Dialog.SetActive(true);
        g.Kit.Host.Step();
        Assert.Equal("Yes", g.Focused);
        g.Key(Key.Space);   // a hand-brake tap as the dialog pops up
        g.Pad(PadButton.FaceDown);
        Assert.Empty(g.Clicks);
        g.Key(Key.Enter);
        Assert.Equal(new[] { "Yes" }, g.Clicks);
        g.Kit.Host.AdvanceSeconds(0.4);
        g.Pad(PadButton.FaceDown);
        Assert.Equal(new[] { "Yes", "Yes" }, g.Clicks);
    }

    private static List<GuiCommand> RingRects(Grid g) =>
        g.Kit.CanvasCommands(GuiCommandKind.FillRect).Where(c => c.Color == UiSystem.FocusRingColor).ToList();
}
