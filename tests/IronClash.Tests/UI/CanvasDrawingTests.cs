/*
 * Checks what the UI writes to the engine's canvas, by reading the recorded GuiCommand entries
 * rather than pixels. A test builds a scene with UiKit, sets up images or labels, runs one frame
 * with Host.Step, and picks commands by kind through CanvasCommands. Changes to an image show up
 * in the commands only after another Step. The last test instead calls the UI system's passes
 * directly, to measure their allocations without the rest of a frame.
 */
using System.Numerics;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Tests.UI;

public class CanvasDrawingTests
{
    /// <summary>
    /// One texture shared by the tests, so a command can be checked for carrying this very
    /// instance.
    /// </summary>
    private static readonly Texture Tex = Texture.Solid("bar", Color.White, 8);

    /// <summary>
    /// Finite values are limited to 0 to 1, but NaN and positive infinity both give 0, not 1. A
    /// plain Math.Clamp would fail the last two rows: it passes NaN through and turns infinity into
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Fill_amount_is_clamped_on_set(float set, float expected)
    {
        var kit = new UiKit();
        var img = kit.Panel(kit.AddCanvas().Object, "Bar", new Vector2(10, 10), Vector2.Zero).GetComponent<Image>()!;
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    /// <summary>
    /// The whole bar covers x 380 to 580 and y 270 to 370. A quarter filled from the right is 50
    /// wide and starts at 580 - 50 = 530, with u from 0.75. From the bottom it is 25 high and
    /// starts at 370 - 25 = 345, with v from 0.75, since v runs downwards here. Cropping both
    /// together keeps the texture from being squashed.
    /// </summary>
    [Theory]
    // method, origin, expected rect {x, y, w, h} for a 200x100 bar centred on 960x640, expected uv {x, y, w, h}
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, new float[] { 380, 270, 50, 100 }, new float[] { 0, 0, .25f, 1 })]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, new float[] { 530, 270, 50, 100 }, new float[] { .75f, 0, .25f, 1 })]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, new float[] { 380, 345, 200, 25 }, new float[] { 0, .75f, 1, .25f })]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, new float[] { 380, 270, 200, 25 }, new float[] { 0, 0, 1, .25f })]
    public void Linear_fills_crop_the_rectangle_and_the_texture(FillMethod method, FillOrigin origin, float[] rect, float[] uv)
    {
        var kit = new UiKit();
        var img = kit.Panel(kit.AddCanvas().Object, "Bar", new Vector2(200, 100), Vector2.Zero).GetComponent<Image>()!;
        img.Texture = Tex;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.25f;
        kit.Host.Step();

        var cmd = Assert.Single(kit.CanvasCommands(GuiCommandKind.Texture));
        Assert.Equal(new Rect(rect[0], rect[1], rect[2], rect[3]), cmd.Rect);
        Assert.Equal(new Rect(uv[0], uv[1], uv[2], uv[3]), cmd.Uv);

        // Without a texture the same part is a flat rectangle.
        img.Texture = null;
        kit.Host.Step();
        Assert.Empty(kit.CanvasCommands(GuiCommandKind.Texture));
        Assert.Equal(new Rect(rect[0], rect[1], rect[2], rect[3]), Assert.Single(kit.CanvasCommands(GuiCommandKind.FillRect)).Rect);
    }

    /// <summary>
    /// Start angles are in degrees, clockwise from the top, and do not depend on the fill
    /// direction, which the command carries as a separate flag.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, 0f)]
    [InlineData(FillOrigin.Right, 90f)]
    [InlineData(FillOrigin.Bottom, 180f)]
    [InlineData(FillOrigin.Left, 270f)]
    public void Radial_fill_records_a_pie_with_its_start(FillOrigin origin, float start)
    {
        var kit = new UiKit();
        var img = kit.Panel(kit.AddCanvas().Object, "Clock", new Vector2(64, 64), Vector2.Zero).GetComponent<Image>()!;
        img.Texture = Tex;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = false;
        // Out of range on purpose: the setter limits it to 1. Even a full pie is recorded as
        // RadialTexture, not as a plain Texture command.
        img.FillAmount = 2f;
        kit.Host.Step();
        var cmd = Assert.Single(kit.CanvasCommands(GuiCommandKind.RadialTexture));
        Assert.Equal(1f, cmd.Fill);
        Assert.Equal(start, cmd.RadialStart);
        Assert.True(cmd.CounterClockwise);
        Assert.Same(Tex, cmd.Texture);
        Assert.Equal(new Rect(448, 288, 64, 64), cmd.Rect);
        Assert.Empty(kit.CanvasCommands(GuiCommandKind.Texture));
    }

    [Fact]
    public void Empty_linear_fill_draws_nothing_and_preserve_aspect_letterboxes()
    {
        var kit = new UiKit();
        var canvas = kit.AddCanvas().Object;
        var empty = kit.Panel(canvas, "Empty", new Vector2(100, 100), Vector2.Zero).GetComponent<Image>()!;
        empty.FillMethod = FillMethod.Horizontal;
        // With no texture this image would record a FillRect, so the empty FillRect list below
        // proves that a zero fill is skipped rather than drawn with no width.
        empty.FillAmount = 0f;
        var wide = kit.Panel(canvas, "Wide", new Vector2(200, 100), Vector2.Zero).GetComponent<Image>()!;
        // The pixel array must match the size: 16 * 16 = 256. A square picture in a 200 x 100 box
        // shrinks to 100 x 100, centred, so its left edge is 380 + 50 = 430.
        wide.Texture = new Texture("square", 16, 16, new Color[256]);
        wide.PreserveAspect = true;
        kit.Host.Step();
        Assert.Empty(kit.CanvasCommands(GuiCommandKind.FillRect));
        Assert.Equal(new Rect(430, 270, 100, 100), Assert.Single(kit.CanvasCommands(GuiCommandKind.Texture)).Rect);
    }

    [Fact]
    public void Hierarchy_order_labels_alpha_rotation_and_sort_order_are_recorded()
    {
        var kit = new UiKit(1920, 1080);
        // The top canvas is created first but has the higher sort order, so its panel must still
        // be recorded last. This separates sort order from creation order.
        var top = kit.AddCanvas("Top", sortOrder: 5).Object;
        var bottom = kit.AddCanvas("Bottom", sortOrder: 0).Object;
        kit.Panel(top, "TopPanel", new Vector2(10, 10), Vector2.Zero, Color.Red);

        var group = kit.Element(bottom, "Group", new Vector2(400, 400), Vector2.Zero);
        group.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var panel = kit.Panel(group, "Panel", new Vector2(300, 200), Vector2.Zero, new Color(10, 20, 30, 200));
        var title = kit.Element(panel, "Title", new Vector2(300, 40), new Vector2(0, 80));
        title.AddComponent<Label>(l => { l.Text = "PLAY"; l.FontSize = 20; l.Align = TextAlign.Left; l.Color = Color.Yellow; });
        var spinner = kit.Panel(group, "Spinner", new Vector2(50, 50), new Vector2(100, 0), Color.Green);
        spinner.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var hidden = kit.Panel(group, "Hidden", new Vector2(50, 50), Vector2.Zero, Color.Blue);
        hidden.SetActive(false);
        kit.Host.Step();

        // Tint changes are left out so that the fixed indexes used below count drawing and
        // rotation commands alone.
        var cmds = kit.Engine.Canvas.Commands.Where(c => c.Kind != GuiCommandKind.SetTint).ToList();
        var kinds = cmds.Select(c => c.Kind).ToArray();
        Assert.Equal(new[]
        {
            GuiCommandKind.FillRect, GuiCommandKind.Text,                                   // panel, then its label
            GuiCommandKind.PushRotation, GuiCommandKind.FillRect, GuiCommandKind.PopRotation, // spinner
            GuiCommandKind.FillRect,                                                        // the top canvas last
        }, kinds);
        // The group's alpha of 0.5 reaches everything under it: the panel's 200 becomes 100, and
        // the label, a level deeper, goes from 255 to 128. Red, green and blue stay as set.
        Assert.Equal(new Color(10, 20, 30, 100), cmds[0].Color);
        Assert.Equal("PLAY", cmds[1].Text);
        Assert.Equal(TextAlign.Left, cmds[1].Align);
        // About 1.837 at 1920 x 1080. Font size and position are set in reference units and
        // recorded in pixels, so 20 becomes about 36.7 and the spinner's offset of 100 about
        // 183.7.
        float s = Canvas.ComputeScaleFactor(new Vector2(1920, 1080), Canvas.DefaultReference, 0.5f);
        Assert.Equal(20 * s, cmds[1].FontSize, 3);
        Assert.Equal(new Color(253, 222, 40, 128), cmds[1].Color);
        // Counter-clockwise in the canvas is anticlockwise on screen, about the spinner's own pivot.
        Assert.Equal(-90f, cmds[2].Rotation, 3);
        Assert.Equal(960 + 100 * s, cmds[2].Pivot.X, 2);
        Assert.Equal(540, cmds[2].Pivot.Y, 2);
        Assert.Equal(-90f, cmds[3].Rotation, 3);
        Assert.Equal(Color.Red, cmds[5].Color);
    }

    [Fact]
    public void Pointer_and_drawing_passes_allocate_nothing_in_steady_state()
    {
        var kit = new UiKit();
        var canvas = kit.AddCanvas().Object;
        // The buttons are 40 wide but 20 apart, so they overlap and the pointer pass has several
        // candidates at x = 470. Angle, fill method and texture vary with i to send the drawing
        // pass down many paths.
        for (int i = 0; i < 20; i++)
        {
            var b = kit.Button(canvas, "B" + i, new Vector2(40, 40), new Vector2(i * 20 - 200, 0), "Go " + i);
            b.Transform.LocalEulerAngles = new Vector3(0, 0, i * 5);
            var img = b.GetComponent<Image>()!;
            img.FillMethod = (FillMethod)(i % 4);
            img.Texture = i % 2 == 0 ? Tex : null;
        }
        kit.PointAt(new Vector2(470, 320));
        // Frames run before measuring, so that one-time setup is not counted as steady-state
        // allocation.
        kit.Host.RunFrames(3);
        var sys = (IronClash.Platform.Core.IEngineSystem)kit.Ui;
        Assert.Equal(0, Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Begin and End bracket each recording, with the pointer pass before the drawing
                // pass.
                kit.Engine.Canvas.Begin();
                sys.FrameStart(kit.Engine);
                sys.BeforeDraw(kit.Engine);
                kit.Engine.Canvas.End();
            }
        }));
        // One text command for each label: 20, not 100 * 20, so commands do not pile up from pass
        // to pass.
        Assert.Equal(20, kit.CanvasCommands(GuiCommandKind.Text).Count);
    }
}
