/*
 * Starts the game as a separate process on a virtual display, lets its built-in tour press through
 * the menu to the garage, then judges the run by its exit code, its output and the saved
 * screenshot.
 */
using IronClash.Tests.Smoke;

namespace IronClash.Tests.Frontend;

/// <summary>The menu in the real window: a guide presses through to each screen and the window saves it.</summary>
public sealed class MenuWindowSmokeTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly string _home = GameProcess.TempHome();

    public void Dispose()
    {
        // A folder still in use or locked must not turn a passed test into a failed one.
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [XvfbFact]
    public void Window_reaches_the_garage_through_consent_settings_and_the_mode_selection()
    {
        var shot = Path.Combine(_home, "garage.png");
        var r = GameProcess.Run(_home, display: true, Timeout, "--scene", "MenuTour-garage", "--ads", "nofill", "--frames", "6000", "--screenshot", shot);
        Assert.False(r.TimedOut, "the window run did not finish in time");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
        // The picture alone can't show the route taken, so the printed steps are checked as well.
        foreach (var step in new[] { "pressed TapToStartPanel", "pressed Yes", "pressed SettingsButton", "pressed PlayButton", "pressed DemolitionArena", "pressed Level1" })
            Assert.Contains(step, r.Output);
        var png = PngImage.Read(shot);
        double share = png.DominantColourShare(out int distinct);
        // A blank or half-drawn window would be mostly one colour with few shades; both limits
        // have to hold.
        Assert.True(share < 0.5, $"{share:P0} of the screenshot is one colour");
        Assert.True(distinct > 500, $"only {distinct} colours in the screenshot");
    }
}
