/*
 * Checks the log call that takes a text and a number: unheard, it allocates nothing on the calling
 * thread; heard, it delivers both joined as one text.
 */
using IronClash.Platform.Logging;

namespace IronClash.Tests.Logging;

public class GameLogNumberTests
{
    [Fact]
    public void A_number_line_reaches_sinks_and_capture_in_invariant_form_and_costs_nothing_unheard()
    {
        var quiet = new GameLog();
        quiet.Info("DamageDoneEnemy", 1f); // the first call's one-off costs are not the point
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) quiet.Info("DamageDoneEnemy", i * 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var log = new GameLog();
        var seen = new List<string>();
        log.AddSink(e => seen.Add(e.Text));
        log.StartCapture();
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes 12.5 with a comma, so a number formatted by the current culture would
            // fail the comparison below.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            log.Info("DamageDonePlayer", 12.5f);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
        Assert.Equal(new[] { "DamageDonePlayer12.5" }, seen);
        Assert.True(log.Contains("DamageDonePlayer12.5"));

        log.MinimumLevel = LogLevel.Warning;
        // Info now lies below the minimum level, so the sink must still hold just the first line.
        log.Info("DamageDonePlayer", 3f);
        Assert.Single(seen);
    }
}
