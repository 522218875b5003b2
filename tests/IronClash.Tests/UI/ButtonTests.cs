/*
 * Checks how a pointer press finds its button, when it becomes a click, and how the button looks
 * meanwhile. Most tests build a Stack, whose two overlapping buttons log their names in Clicks,
 * then move the pointer or change the scene and compare that log with the expected names. Input
 * reaches the UI through UiKit: Tap does a whole click in one call, while tests that care about
 * timing set the mouse button themselves and call Host.Step to let the UI see each change. The
 * last test covers the click helpers on kit.Ui, which report success as a bool.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The middle of the 960 x 640 screen that a plain UiKit gives, where one canvas unit is one
    /// pixel. Offsets added to it below are therefore in pixels.
    /// </summary>
    private static readonly Vector2 Centre = new(480, 320);

    /// <summary>Two buttons on top of each other in the middle of the screen; Front is the later sibling.</summary>
    private sealed class Stack
    {
        public readonly UiKit Kit = new();
        public readonly SceneObject CanvasObject;
        public readonly Button Back, Front;
        public readonly List<string> Clicks = new();

        /// <summary>
        /// Back spans x 380 to 580 and y 270 to 370; Front spans x 430 to 530 and y 295 to 345.
        /// Front lies wholly inside Back, so a tap at the centre hits both rectangles, and only a
        /// tap beside Front can reach Back. The tap offsets in the tests depend on these sizes.
        /// </summary>
        public Stack()
        {
            CanvasObject = Kit.AddCanvas().Object;
            Back = Kit.Button(CanvasObject, "Back", new Vector2(200, 100), Vector2.Zero, "Back");
            Front = Kit.Button(CanvasObject, "Front", new Vector2(100, 50), Vector2.Zero, "Front");
            Back.OnClick.Add(() => Clicks.Add("Back"));
            Front.OnClick.Add(() => Clicks.Add("Front"));
        }
    }

    /// <summary>
    /// The one change made to the stack before the tap. None has no case in the switch below, so it
    /// leaves the plain stack as the baseline.
    /// </summary>
    public enum Obstacle { None, FrontHidden, FrontNotInteractable, FrontComponentDisabled, FrontGroupAlphaZero, FrontGroupNoRaycasts, FrontGroupNotInteractable, CoverPanel, CoverPanelNoRaycast, CoverOnHigherCanvas, CoverOnLowerCanvas }

    [Theory]
    [InlineData(Obstacle.None, "Front")]
    [InlineData(Obstacle.FrontHidden, "Back")]
    [InlineData(Obstacle.FrontComponentDisabled, "")]      // its image still takes the pointer
    [InlineData(Obstacle.FrontNotInteractable, "")]        // it still covers Back
    [InlineData(Obstacle.FrontGroupAlphaZero, "Back")]
    [InlineData(Obstacle.FrontGroupNoRaycasts, "Back")]
    [InlineData(Obstacle.FrontGroupNotInteractable, "")]
    [InlineData(Obstacle.CoverPanel, "")]
    [InlineData(Obstacle.CoverPanelNoRaycast, "Front")]
    [InlineData(Obstacle.CoverOnHigherCanvas, "")]
    [InlineData(Obstacle.CoverOnLowerCanvas, "Front")]
    public void A_tap_goes_to_the_top_most_target_only(Obstacle obstacle, string expected)
    {
        // An empty expected string means that no listener ran: the tap was swallowed. That differs
        // from "Back", where Front let the tap through. Joining the log also catches a double
        // click, which would read "Front,Front".
        var f = new Stack();
        var kit = f.Kit;
        switch (obstacle)
        {
            case Obstacle.FrontHidden: f.Front.Object.SetActive(false); break;
            case Obstacle.FrontNotInteractable: f.Front.Interactable = false; break;
            case Obstacle.FrontComponentDisabled: f.Front.Enabled = false; break;
            case Obstacle.FrontGroupAlphaZero: f.Front.Object.AddComponent<CanvasGroup>(g => g.Alpha = 0); break;
            case Obstacle.FrontGroupNoRaycasts: f.Front.Object.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false); break;
            case Obstacle.FrontGroupNotInteractable: f.Front.Object.AddComponent<CanvasGroup>(g => g.Interactable = false); break;
            // The panel is added after both buttons, so it is the later sibling and lies over
            // them. It has no button of its own, yet its image stops the tap.
            case Obstacle.CoverPanel: kit.Panel(f.CanvasObject, "Cover", new Vector2(960, 640), Vector2.Zero); break;
            case Obstacle.CoverPanelNoRaycast: kit.Panel(f.CanvasObject, "Cover", new Vector2(960, 640), Vector2.Zero).GetComponent<Image>()!.RaycastTarget = false; break;
            // A separate canvas is ranked by its sort order, 10 here, not by sibling order. The
            // case below uses -10, which puts the same full-screen panel behind the buttons, where
            // it blocks nothing.
            case Obstacle.CoverOnHigherCanvas: kit.Panel(kit.AddCanvas("Overlay", 10).Object, "Cover", new Vector2(960, 640), Vector2.Zero); break;
            case Obstacle.CoverOnLowerCanvas: kit.Panel(kit.AddCanvas("Underlay", -10).Object, "Cover", new Vector2(960, 640), Vector2.Zero); break;
        }
        kit.Tap(Centre);
        Assert.Equal(expected, string.Join(",", f.Clicks));
    }

    [Fact]
    public void Tap_outside_the_front_button_reaches_the_one_behind()
    {
        var f = new Stack();
        // x = 560 is past Front's right edge at 530 but within Back's at 580. The second tap, at x
        // = 780, misses both, so the log must hold a single entry.
        f.Kit.Tap(Centre + new Vector2(80, 0));
        f.Kit.Tap(Centre + new Vector2(300, 0));
        Assert.Equal(new[] { "Back" }, f.Clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        var f = new Stack();
        var input = f.Kit.Engine.Input;
        f.Kit.PointAt(Centre);
        input.SetMouseButton(MouseButton.Left, true);
        // This frame lets the UI record the press while the pointer is still over Front. Without
        // it the move would come first and the press would land on Back.
        f.Kit.Host.Step();
        f.Kit.PointAt(Centre + new Vector2(80, 0));    // slide off onto Back
        f.Kit.Host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        f.Kit.Host.Step();
        Assert.Empty(f.Clicks);

        // A press that started on nothing does not click what it is released over.
        f.Kit.PointAt(new Vector2(5, 5));
        input.SetMouseButton(MouseButton.Left, true);
        f.Kit.Host.Step();
        f.Kit.PointAt(Centre);
        input.SetMouseButton(MouseButton.Left, false);
        f.Kit.Host.Step();
        Assert.Empty(f.Clicks);
    }

    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public void Plain() => Calls.Add("plain");
        public void WithInt(int n) => Calls.Add("int " + n);
        public void WithText(string s) => Calls.Add("text " + s);
    }

    [Fact]
    public void Listeners_run_in_the_order_they_were_added()
    {
        var f = new Stack();
        // Listeners can be bound to a component and a method name with an optional argument, so
        // the test needs a real component in the scene. Using nameof keeps the strings in step
        // with the methods if they are renamed.
        var rec = f.CanvasObject.AddComponent<Recorder>();
        // Drops the listener that Stack added, leaving just the four below. They mix delegates and
        // named methods to show that both kinds share one order.
        f.Front.OnClick.Clear();
        f.Front.OnClick.Add(rec, nameof(Recorder.WithInt), 7);
        f.Front.OnClick.Add(() => rec.Calls.Add("action"));
        f.Front.OnClick.Add(rec, nameof(Recorder.Plain));
        f.Front.OnClick.Add(rec, nameof(Recorder.WithText), "go");
        f.Kit.Tap(Centre);
        Assert.Equal(new[] { "int 7", "action", "plain", "text go" }, rec.Calls);
    }

    [Fact]
    public void Hover_press_and_disabled_tint_the_target_image()
    {
        var f = new Stack();
        var kit = f.Kit;
        var front = f.Front;
        // The tint multiplies the image's own colour channel by channel, with 255 as one. Three
        // unequal base values make a swapped or skipped channel show up.
        front.GetComponent<Image>()!.Color = new Color(200, 100, 50);
        front.HighlightedColor = new Color(255, 255, 255, 128);
        front.PressedColor = new Color(128, 128, 128);
        front.DisabledColor = new Color(0, 0, 0, 255);
        var img = front.GetComponent<Image>()!;

        kit.PointAt(new Vector2(5, 5));
        kit.Host.Step();
        Assert.Equal(ButtonState.Normal, front.State);
        Assert.Equal(new Color(200, 100, 50), img.DrawnColor);

        kit.PointAt(Centre);
        kit.Host.Step();
        Assert.Equal(ButtonState.Highlighted, front.State);
        Assert.Equal(ButtonState.Normal, f.Back.State);
        // White highlight leaves 200, 100, 50 alone and only its alpha counts: 255 * 128 / 255 =
        // 128. Back stays Normal although the pointer is inside it too, because Front takes the
        // hover.
        Assert.Equal(new Color(200, 100, 50, 128), img.DrawnColor);

        kit.Engine.Input.SetMouseButton(MouseButton.Left, true);
        kit.Host.Step();
        Assert.Equal(ButtonState.Pressed, front.State);
        // 200 * 128 / 255 = 100.4, which is stored as 100; 100 and 50 become 50 and 25 in the same
        // way.
        Assert.Equal(new Color(100, 50, 25), img.DrawnColor);

        // Held but dragged off: no longer pressed-looking.
        kit.PointAt(new Vector2(5, 5));
        kit.Host.Step();
        Assert.Equal(ButtonState.Normal, front.State);
        kit.Engine.Input.SetMouseButton(MouseButton.Left, false);
        kit.Host.Step();

        front.Interactable = false;
        kit.PointAt(Centre);
        kit.Host.Step();
        Assert.Equal(ButtonState.Disabled, front.State);
        Assert.Equal(new Color(0, 0, 0), img.DrawnColor);
        // The pointer is over Front, but a disabled button does not count as hovered.
        Assert.Null(kit.Ui.HoveredButton);
    }

    [Fact]
    public void Test_click_helper_refuses_what_a_player_could_not_press()
    {
        var f = new Stack();
        var ui = f.Kit.Ui;
        f.Kit.Host.Step();
        Assert.True(ui.Click(f.Front));
        Assert.False(ui.Click(f.Back));            // its centre is under Front
        Assert.True(f.Kit.Engine.Log.ContainsFragment("covered by Canvas/Front"));
        Assert.Equal(new[] { "Front" }, f.Clicks);

        f.Front.Object.SetActive(false);
        // The label is "Back", so the lookup ignores case. The click now succeeds because hiding
        // Front uncovered Back's centre.
        Assert.True(ui.ClickByLabel("back"));
        Assert.False(ui.Click(f.Front));
        Assert.Equal(new[] { "Front", "Back" }, f.Clicks);
        // Lookups still return the hidden Front; being found does not mean being clickable.
        // VisibleInteractableButtons below does leave it out.
        Assert.Same(f.Front, ui.FindButton("Front"));
        Assert.Same(f.Front, ui.FindButtonByLabel("Front"));
        Assert.Null(ui.FindButton("Nope"));
        Assert.False(ui.ClickByName("Nope"));
        Assert.Equal(new[] { f.Back }, ui.VisibleInteractableButtons());

        f.Back.Interactable = false;
        Assert.False(ui.Click(f.Back));
        Assert.Empty(ui.VisibleInteractableButtons());
    }
}
