/*
 * Launches the game once per screenshot and judges each run by its log and by a few single pixels
 * of the saved picture. Each frame count is therefore a separate launch with the same scene, size
 * and seed, not a later moment of one run. Shot runs the process and loads the picture, and At
 * reads one pixel for the assertions.
 */
using IronClash.Tests.Smoke;

namespace IronClash.Tests.Ads;

/// <summary>The advertising stack in the real window, under Xvfb: what a player sees under each --ads profile.</summary>
public class AdWindowSmokeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    /// <summary>
    /// The timeout and exit code are checked before the picture is read, so a crashed run reports
    /// its own output instead of a missing file.
    /// </summary>
    private static (PngImage Png, GameProcess.Result Run) Shot(string ads, int frames)
    {
        var home = GameProcess.TempHome();
        var shot = Path.Combine(home, $"{ads}-{frames}.png");
        var r = GameProcess.Run(home, display: true, Timeout, "--scene", "AdShowcase", "--ads", ads, "--frames", frames.ToString(),
            "--size", "960x640", "--seed", "3", "--verbose", "--screenshot", shot);
        Assert.False(r.TimedOut, "the window run did not finish in time");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
        return (PngImage.Read(shot), r);
    }

    /// <summary>
    /// Pixels lie row by row, four bytes each, and alpha is dropped. At width 960, (480, 30) starts
    /// at byte (30 * 960 + 480) * 4 = 117120.
    /// </summary>
    private static (byte R, byte G, byte B) At(PngImage p, int x, int y)
    {
        int i = (y * p.Width + x) * 4;
        return (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2]);
    }

    [XvfbFact]
    public void With_fill_the_app_open_ad_shows_at_launch_then_the_banner_then_an_interstitial_that_closes()
    {
        var (open, r1) = Shot("fill", 80);
        Assert.Contains("KelvoPlugin:: Displayed app open ad", r1.Output);
        Assert.Equal((16, 18, 30), At(open, 20, 600)); // the full-screen overlay's backdrop

        var (banner, r2) = Shot("fill", 120);
        Assert.Contains("Ad showcase: app-open advertisement closed", r2.Output);
        Assert.Equal((60, 110, 170), At(banner, 480, 30)); // the test banner across the top
        // Together with the line above, this bounds the banner: it covers y 30 and has ended by y
        // 70.
        Assert.NotEqual((60, 110, 170), At(banner, 480, 70));

        var (inter, r3) = Shot("fill", 210);
        Assert.Contains("Kelvo Plugin:: AdMobManager:: HandleInterstitialAdOpened event received", r3.Output);
        Assert.Equal((38, 62, 110), At(inter, 480, 420)); // the interstitial's panel, over the banner
        Assert.Equal((16, 18, 30), At(inter, 20, 600));

        var (after, r4) = Shot("fill", 330);
        Assert.Contains("Kelvo Plugin:: AdMobManager:: HandleInterstitialAdClosed event received", r4.Output);
        Assert.Equal((60, 110, 170), At(after, 480, 30));
        // The same pixel held the overlay's backdrop at frame 210, so a different colour means the
        // overlay has gone.
        Assert.NotEqual((16, 18, 30), At(after, 20, 600));
    }

    [XvfbFact]
    public void With_offline_the_house_banner_and_the_house_interstitial_show_instead()
    {
        var (banner, r1) = Shot("offline", 90);
        Assert.Contains("BannerCp", r1.Output);
        Assert.DoesNotContain("BannerView", r1.Output);
        var top = At(banner, 480, 25);
        Assert.NotEqual((58, 64, 74), top); // not the backdrop: a poster is up there

        var (inter, r2) = Shot("offline", 210);
        Assert.Contains("interstitialCp", r2.Output);
        Assert.NotEqual(At(inter, 480, 320), At(banner, 480, 320)); // the poster covers the middle of the screen
    }
}
