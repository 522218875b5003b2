namespace IronClash.Tests.Smoke;

/// <summary>The real executable, as a player or CI starts it; each test gets its own temporary home, removed afterwards.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly string _home = GameProcess.TempHome();

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [XvfbFact]
    public void Window_runs_90_frames_and_saves_a_screenshot_that_shows_a_scene()
    {
        var home = _home;
        var shot = Path.Combine(home, "shot.png");
        var r = GameProcess.Run(home, display: true, Timeout, "--frames", "90", "--screenshot", shot, "--seed", "3");
        Assert.False(r.TimedOut, "the window run did not finish in time");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{r.Output}\n{r.Error}");

        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        double share = png.DominantColourShare(out int distinct);
        Assert.True(share < 0.5, $"{share:P0} of the screenshot is one colour");
        Assert.True(distinct > 500, $"only {distinct} colours in the screenshot");
        Assert.Contains($"Scene {GameRegistry.StartScene} loaded", r.Output);
        Assert.True(File.Exists(Path.Combine(home, "state", "ironclash", "ironclash.log")), "the log file was not written");
    }

    [XvfbFact]
    public void Window_honours_the_size_option()
    {
        var home = _home;
        var shot = Path.Combine(home, "small.png");
        var r = GameProcess.Run(home, display: true, Timeout, "--frames", "5", "--size", "640x400", "--low-quality", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
        var png = PngImage.Read(shot);
        Assert.Equal((640, 400), (png.Width, png.Height));
    }

    [Fact]
    public void Headless_run_of_120_frames_exits_cleanly()
    {
        var home = _home;
        var r = GameProcess.Run(home, display: false, Timeout, "--headless", "--frames", "120", "--seed", "1");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Contains("Headless run finished after 120 frames", r.Output);
        Assert.DoesNotContain("[Error]", r.Error);
    }

    [Fact]
    public void Unknown_option_exits_non_zero_naming_it()
    {
        var home = _home;
        var r = GameProcess.Run(home, display: false, Timeout, "--bogus");
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("--bogus", r.Error);
        Assert.False(Directory.Exists(Path.Combine(home, "state", "ironclash")), "a refused command line should not start a log");
    }
}
