using IronClash.Platform.Hosting;
using Xunit;

namespace IronClash.Tests.Hosting;

public class OverlapChooserTests
{
    /// <summary>One trial's frames at <paramref name="ms"/>, checking the frames are drawn the way the trial says.</summary>
    private static void Trial(OverlapChooser c, bool overlapping, double ms)
    {
        for (int i = 0; i < OverlapChooser.Settle + OverlapChooser.TrialFrames; i++)
        {
            Assert.Equal(overlapping, c.Overlap);
            c.Frame(ms);
        }
    }

    [Theory]
    [InlineData(12.0, 10.0, true)]    // clearly shorter with it: kept
    [InlineData(12.0, 11.3, false)]   // within the margin: not worth the rasteriser's extra work
    [InlineData(12.0, 15.0, false)]   // a busy machine: longer with it
    public void Keeps_overlapping_only_when_it_made_frames_clearly_shorter(double without, double with, bool chosen)
    {
        var c = new OverlapChooser();
        Trial(c, overlapping: false, without);
        Trial(c, overlapping: true, with);
        Assert.Equal(chosen, c.Chosen);
        Assert.Equal(chosen, c.Overlap);
    }

    [Fact]
    public void Tries_again_after_a_while_and_follows_the_machine()
    {
        var c = new OverlapChooser();
        Trial(c, false, 12);
        Trial(c, true, 9);
        Assert.True(c.Overlap);
        for (int i = 0; i < OverlapChooser.KeepFrames; i++) { Assert.True(c.Overlap); c.Frame(9); }
        // The machine got busy: the next pair of trials turns it off.
        Trial(c, false, 14);
        Trial(c, true, 20);
        Assert.False(c.Overlap);
    }

    [Fact]
    public void Odd_frame_times_are_not_counted_and_a_few_slow_frames_do_not_decide()
    {
        var c = new OverlapChooser();
        foreach (var bad in new[] { 0, -1, double.NaN, double.PositiveInfinity }) c.Frame(bad);
        // Still the first trial, from its start.
        Trial(c, false, 12);
        // A handful of hitches inside the overlapping trial: the median ignores them.
        for (int i = 0; i < OverlapChooser.Settle + OverlapChooser.TrialFrames; i++) c.Frame(i % 10 == 0 ? 80 : 9);
        Assert.True(c.Chosen);
    }
}
