/*
 * Checks the short message shown after a screenshot: its text, its timing and its place in the
 * window. Show notes the outcome and the time, and Record then fills Pass with the drawing
 * commands for a given time and window size. The tests read those commands and pass in their own
 * clock, so they never wait.
 */
using System.Numerics;
using IronClash.Platform.Hosting;
using IronClash.Platform.Rendering;

namespace IronClash.Tests.Hosting;

public sealed class ScreenshotNoticeTests
{
    /// <summary>
    /// The last value is ignored where the text is null, as there is no label to look at.
    /// </summary>
    public static TheoryData<string, bool, double, string?, bool> Cases => new()
    {
        { "just saved", true, 0.0, ScreenshotNotice.SavedText, true },
        { "still fully shown", true, 1.4, ScreenshotNotice.SavedText, true },
        { "fading", true, 1.9, ScreenshotNotice.SavedText, false },
        { "gone after two seconds", true, 2.0, null, false },
        { "a failed save says so", false, 0.5, ScreenshotNotice.FailedText, true },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Shows_the_outcome_for_two_seconds_then_fades_away(string why, bool saved, double age, string? text, bool opaque)
    {
        var notice = new ScreenshotNotice();
        notice.Show(saved, now: 100);
        notice.Record(100 + age, new Vector2(1280, 720));
        // The cast to a nullable makes "no text" come out as null. More than one text command
        // would throw.
        var label = notice.Pass.Commands.Where(c => c.Kind == GuiCommandKind.Text).Select(c => (GuiCommand?)c).SingleOrDefault();
        Assert.True(text == label?.Text, $"{why}: shows '{label?.Text}'");
        if (label is { } l) Assert.True(opaque == (l.Color.A == 255), $"{why}: alpha {l.Color.A}");
    }

    [Fact]
    public void Nothing_is_shown_before_a_screenshot_and_a_new_one_restarts_the_clock()
    {
        var notice = new ScreenshotNotice();
        notice.Record(5, new Vector2(1280, 720));
        Assert.Empty(notice.Pass.Commands);
        notice.Show(true, 10);
        notice.Show(false, 11.5);
        // At 13 the first notice would be 3 s old and gone; the second is 1.5 s old and still
        // showing.
        notice.Record(13, new Vector2(1280, 720));
        Assert.Contains(notice.Pass.Commands, c => c.Text == ScreenshotNotice.FailedText);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 320)]
    [InlineData(3840, 2160)]
    public void The_box_stays_inside_the_window(int w, int h)
    {
        var notice = new ScreenshotNotice();
        notice.Show(false, 0);
        notice.Record(0, new Vector2(w, h));
        foreach (var c in notice.Pass.Commands)
            Assert.True(c.Rect.X >= 0 && c.Rect.XMax <= w && c.Rect.Y >= 0 && c.Rect.YMax <= h, $"{c.Kind} at {c.Rect} in {w}x{h}");
    }
}
