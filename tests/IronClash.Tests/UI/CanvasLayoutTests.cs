/*
 * Checks the arithmetic that turns anchors, pivots, sizes and transforms into screen pixels. The
 * canvas first derives a scale factor from the screen size; each UIRect then places itself within
 * its parent's rectangle, in reference units with y up, and reports screen coordinates with y
 * down. Tests build elements with UiKit and read UIRect directly, with no frame step, so a
 * transform change must be visible at once. Comparisons are rounded, as the results are floats.
 */
using System.Numerics;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// With the default match of 0.5 the factor is the square root of the two ratios multiplied.
    /// For 1280 x 720 that is sqrt(1280/960 * 720/640) = sqrt(1.5) = 1.2247. The canvas size is the
    /// screen divided by the factor, here about 1045 x 588 units, so it differs from 960 x 640
    /// whenever the aspect ratio does.
    /// </summary>
    [Theory]
    [InlineData(960, 640, 1.0)]
    // Geometric blend of 4/3 and 9/8, and of 2 and 27/16.
    [InlineData(1280, 720, 1.2247449)]
    [InlineData(1920, 1080, 1.8371173)]
    [InlineData(480, 320, 0.5)]
    public void Scale_factor_blends_width_and_height_ratios(float w, float h, double expected)
    {
        var kit = new UiKit(w, h);
        var canvas = kit.AddCanvas();
        Assert.Equal(expected, canvas.ScaleFactor, 5);
        Assert.Equal(w / expected, canvas.Size.X, 2);
        Assert.Equal(h / expected, canvas.Size.Y, 2);
    }

    [Fact]
    public void Match_zero_and_one_follow_one_axis_only()
    {
        var screen = new Vector2(1920, 1080);
        // Match 0 uses width alone, 1920 / 960 = 2; match 1 uses height alone, 1080 / 640 =
        // 1.6875.
        Assert.Equal(2.0, Canvas.ComputeScaleFactor(screen, Canvas.DefaultReference, 0f), 5);
        Assert.Equal(1.6875, Canvas.ComputeScaleFactor(screen, Canvas.DefaultReference, 1f), 5);
    }

    /// <summary>
    /// Size is added to the span between the anchors. With equal anchors it is the plain size; with
    /// full stretch, -20 gives 960 - 20 = 940. Position moves the pivot from the anchor with y up,
    /// so the bottom right row lands at x = 960 - 5 - 100 = 855 and y = 640 - 5 - 40 = 595.
    /// </summary>
    public static TheoryData<string, float, float, float[], float[]> AnchorCases => new()
    {
        // name, screen w, h, {anchorMin.x, y, anchorMax.x, y, pivot.x, y, size.x, y, pos.x, y}, expected {x, y, w, h}
        { "centre", 960, 640, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 100, 100, 0, 0 }, new float[] { 430, 270, 100, 100 } },
        { "centre moved up-right", 960, 640, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 100, 100, 40, 30 }, new float[] { 470, 240, 100, 100 } },
        { "top left corner", 960, 640, new float[] { 0, 1, 0, 1, 0, 1, 200, 50, 10, -20 }, new float[] { 10, 20, 200, 50 } },
        { "bottom right corner", 960, 640, new float[] { 1, 0, 1, 0, 1, 0, 100, 40, -5, 5 }, new float[] { 855, 595, 100, 40 } },
        { "full stretch with margin", 960, 640, new float[] { 0, 0, 1, 1, .5f, .5f, -20, -20, 0, 0 }, new float[] { 10, 10, 940, 620 } },
        { "top bar stretch", 960, 640, new float[] { 0, 1, 1, 1, .5f, 1, 0, 80, 0, 0 }, new float[] { 0, 0, 960, 80 } },
        { "centre at 1920x1080", 1920, 1080, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 100, 100, 0, 0 }, new float[] { 960 - 91.855865f, 540 - 91.855865f, 183.71173f, 183.71173f } },
        // Stretch anchors fill the wider canvas: 1920/1.8371 = 1045.1 units across.
        { "full stretch at 1920x1080", 1920, 1080, new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0 }, new float[] { 0, 0, 1920, 1080 } },
        { "top right at 1280x720", 1280, 720, new float[] { 1, 1, 1, 1, 1, 1, 100, 50, 0, 0 }, new float[] { 1280 - 122.47449f, 0, 122.47449f, 61.237244f } },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_size_place_the_screen_rectangle(string name, float w, float h, float[] s, float[] expected)
    {
        var kit = new UiKit(w, h);
        var canvas = kit.AddCanvas();
        // The helper takes size and position before the anchors and pivot, so the array is not
        // read in index order. Keep these indexes in step with the rows above.
        var o = kit.Element(canvas.Object, name, new Vector2(s[6], s[7]), new Vector2(s[8], s[9]),
            new Vector2(s[0], s[1]), new Vector2(s[2], s[3]), new Vector2(s[4], s[5]));
        var r = o.GetComponent<UIRect>()!.GetScreenRect();
        Assert.Equal(expected[0], r.X, 2);
        Assert.Equal(expected[1], r.Y, 2);
        Assert.Equal(expected[2], r.Width, 2);
        Assert.Equal(expected[3], r.Height, 2);
    }

    [Fact]
    public void Children_follow_the_parent_rectangle_scale_and_rotation()
    {
        var kit = new UiKit();
        var canvas = kit.AddCanvas();
        var parent = kit.Element(canvas.Object, "Parent", new Vector2(200, 100), new Vector2(100, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Child anchored at the parent's top-right corner.
        var child = kit.Element(parent, "Child", new Vector2(20, 10), Vector2.Zero, new Vector2(1, 1));
        // The child's pivot is its middle, so it is centred on the corner and half of it sticks
        // out. Its own 20 x 10 doubles too, because scale is inherited.
        var rect = child.GetComponent<UIRect>()!;
        // Parent pivot at screen (580, 320); its top-right corner is 100x50 units away, doubled.
        Assert.Equal(new Rect(780 - 20, 220 - 10, 40, 20), Round(rect.GetScreenRect()));

        // A quarter turn counter-clockwise swings the corner to the top-left of the pivot.
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Relative to the pivot the corner was 200 right and 100 up; a quarter turn makes that 100
        // left and 200 up, which is (480, 120) on screen. The last assertion checks that the place
        // it left no longer counts as a hit.
        var c = rect.ScreenCenter;
        Assert.Equal(580 - 100, c.X, 2);
        Assert.Equal(320 - 200, c.Y, 2);
        Assert.True(rect.ContainsScreenPoint(c));
        Assert.False(rect.ContainsScreenPoint(new Vector2(780, 220)));
    }

    [Fact]
    public void Screen_and_local_conversions_are_inverse()
    {
        var kit = new UiKit(1920, 1080);
        var canvas = kit.AddCanvas();
        var o = kit.Element(canvas.Object, "Rotated", new Vector2(300, 120), new Vector2(-50, 70));
        // Rotation together with unequal scales makes the order of the steps matter: an inverse
        // that undid them in the wrong order would not return the starting point.
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        o.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1);
        var rect = o.GetComponent<UIRect>()!;
        foreach (var local in new[] { Vector2.Zero, new Vector2(150, 60), new Vector2(-140, 10) })
        {
            var back = rect.ScreenToLocal(rect.LocalToScreen(local));
            Assert.Equal(local.X, back.X, 2);
            Assert.Equal(local.Y, back.Y, 2);
        }
        // The pivot sits where the anchored position says, y up in reference pixels.
        var pivot = rect.LocalToScreen(Vector2.Zero);
        float s = canvas.ScaleFactor;
        Assert.Equal(960 - 50 * s, pivot.X, 2);
        Assert.Equal(540 - 70 * s, pivot.Y, 2);
    }

    /// <summary>
    /// Rect is compared as a whole, with no tolerance argument, so float noise has to be rounded
    /// away first.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
