/*
 * Checks that HUD texts fit the space drawn for them and that the strips do not cover other
 * plates. Text width is not measured but estimated by EstimatedWidth, then scaled to screen pixels
 * and compared with rectangles from UiLayout. Each test starts a level, sets the screen size and
 * runs a few frames before reading any layout. Problems are gathered in a list, so a failure names
 * all of them at once.
 */
using System.Numerics;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>
/// Every text up on the level's HUD fits the plate behind it, in every level, at 1280x720 and at 800x600:
/// the longest line, at the font's average glyph width, is no wider than the label, and a label on a plate
/// stays inside the plate.
/// </summary>
[Collection("Game statics")]
public sealed class HudTextFitTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>Average advance of the game's sans face: capitals and figures run wider than lower case.</summary>
    internal static float EstimatedWidth(string line, float fontSize)
    {
        float w = 0;
        // Punctuation counts as lower case. "HP 10" at size 20 gives four wide glyphs and a space:
        // (4 × 0.64 + 0.32) × 20 = 57.6.
        foreach (var ch in line) w += fontSize * (char.IsUpper(ch) || char.IsDigit(ch) ? 0.64f : ch == ' ' ? 0.32f : 0.44f);
        return w;
    }

    /// <summary>Every level scene, at a common wide window and a small old one.</summary>
    public static TheoryData<string, int, int> Levels()
    {
        // Nine scenes at two sizes give 18 rows, used by both tests that name this method as their
        // data.
        var d = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "DemolitionArena", "WhirlPool", "DeathMatch", "1", "2", "3", "4", "5", "6" })
            foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
                d.Add(scene, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_hud_text_fits_its_plate(string scene, int width, int height)
    {
        var a = ArenaSceneTests.Start(scene, 1);
        a.Engine.Input.ScreenSize = new Vector2(width, height);
        a.Host.RunFrames(3);
        var bad = new List<string>();
        foreach (var label in a.Ui.InGameUI!.GetComponentsInChildren<Label>())
        {
            // Hidden or empty labels show nothing, so they cannot overflow.
            if (!label.Object.ActiveInHierarchy || string.IsNullOrEmpty(label.Text)) continue;
            if (!UiLayout.TryCompute(label.Object, out var layout, out _)) continue;
            var rect = layout.ScreenRect;
            float scale = layout.ScaleFactor;
            // The estimate is in the label's own units, while the rectangle is in screen pixels,
            // so it has to be multiplied by the layout's scale factor.
            float widest = label.Text.Split('\n').Max(l => EstimatedWidth(l, label.FontSize)) * scale;
            if (widest > rect.Width + 2) bad.Add($"{label.Object.Path} \"{label.Text}\" needs {widest:0} px, has {rect.Width:0}");
            var plate = label.Object.Parent;
            // Only a direct parent with an enabled image counts as the plate. Strips that lie
            // beside their label are left to StripsHoldTheirText.
            if (plate?.GetComponent<Image>() is { } img && img.Enabled && UiLayout.TryCompute(plate, out var pl, out _))
            {
                var p = pl.ScreenRect;
                float cx = rect.X + rect.Width / 2, half = widest / 2;
                // Where the text begins depends on its alignment: at the label's left edge, back
                // from its right edge, or around its centre. A centred text 100 px wide in a label
                // from 200 to 280 starts at 240 - 50 = 190, outside the label.
                float left = label.Align is Platform.Rendering.TextAlign.Left or Platform.Rendering.TextAlign.TopLeft or Platform.Rendering.TextAlign.BottomLeft ? rect.X : label.Align is Platform.Rendering.TextAlign.Right or Platform.Rendering.TextAlign.TopRight or Platform.Rendering.TextAlign.BottomRight ? rect.XMax - widest : cx - half;
                if (left < p.X - 2 || left + widest > p.XMax + 2) bad.Add($"{label.Object.Path} \"{label.Text}\" runs past its plate {plate.Name}");
            }
        }
        StripsHoldTheirText(a, bad);
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>The strips drawn behind a label beside them (the brief, the keys line) are as wide as its longest line.</summary>
    private static void StripsHoldTheirText(ArenaSceneTests.Arena a, List<string> bad)
    {
        foreach (var (text, strip) in new[] { ("Brief", "BriefPlate"), ("Keys", "KeysPlate") })
        {
            var label = a.Scene.FindObject(text)?.GetComponent<Label>();
            var plate = a.Scene.FindObject(strip);
            // Not every level has both strips, so a missing one is passed over without an error.
            if (label == null || plate == null || !label.Object.ActiveInHierarchy || string.IsNullOrEmpty(label.Text)) continue;
            if (!UiLayout.TryCompute(plate, out var pl, out _)) continue;
            float widest = label.Text.Split('\n').Max(l => EstimatedWidth(l, label.FontSize)) * pl.ScaleFactor;
            if (widest > pl.ScreenRect.Width + 2) bad.Add($"{text} \"{label.Text}\" needs {widest:0} px, its strip is {pl.ScreenRect.Width:0}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_bike_keys_fit_the_keys_strip_once_the_bike_is_in_control(int width, int height)
    {
        var a = ArenaSceneTests.Start("2", 1);
        a.Engine.Input.ScreenSize = new Vector2(width, height);
        // Switched on by hand instead of playing the mission up to the point where the bike takes
        // over.
        a.Gm.BikeControls!.SetActive(true);
        a.Host.RunFrames(3);
        var keys = a.Scene.FindObject("Keys")!.GetComponent<Label>()!;
        // Makes sure the text has changed to the bike's keys, or the width check would measure the
        // wrong line.
        Assert.StartsWith("BIKE:", keys.Text);
        var bad = new List<string>();
        StripsHoldTheirText(a, bad);
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_brief_and_course_strips_cover_no_other_plate(string scene, int width, int height)
    {
        var a = ArenaSceneTests.Start(scene, 1);
        a.Engine.Input.ScreenSize = new Vector2(width, height);
        a.Host.RunFrames(3);
        var hud = a.Ui.InGameUI!;
        var strips = new[] { "BriefPlate", "CoursePlate", "CourseHint" };
        // Walks up through the parents, starting with the object itself.
        static bool Inside(SceneObject o, SceneObject root) { for (var p = o; p != null; p = p.Parent) if (p == root) return true; return false; }
        // Fully transparent images are left out, since nothing of them can be seen being covered.
        var plates = hud.GetComponentsInChildren<Image>().Where(i => i.Enabled && i.Object.ActiveInHierarchy && i.Color.A > 0).Select(i => i.Object).ToList();
        var bad = new List<string>();
        foreach (var strip in plates.Where(p => strips.Contains(p.Name)))
        {
            if (!UiLayout.TryCompute(strip, out var sl, out _)) continue;
            var s = sl.ScreenRect;
            if (s.Width <= 0) continue;
            foreach (var other in plates)
            {
                // A strip naturally overlaps its own contents and the panels that contain it, so
                // only unrelated plates are compared.
                if (other == strip || Inside(other, strip) || Inside(strip, other) || !UiLayout.TryCompute(other, out var ol, out _)) continue;
                var o = ol.ScreenRect;
                if (o.Width <= 0 || o.Height <= 0) continue;
                // The plates must overlap by more than a pixel on both axes, so edges that merely
                // touch pass. A strip ending at x 300 does not cover a plate starting at 299.5.
                if (s.X < o.XMax - 1 && o.X < s.XMax - 1 && s.Y < o.YMax - 1 && o.Y < s.YMax - 1) bad.Add($"{strip.Name} {s} covers {other.Path} {o}");
            }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
