/*
 * Starts the game through GameProcess with different command lines and judges it from outside, by
 * exit code, output and the files it leaves. The window tests save a screenshot, and two of them
 * read it back with PngImage to check its size or content. The others cover a screenshot that
 * cannot be written, a headless run and an unknown option. They share just the time limit and the
 * way the home folder is made and removed.
 */
namespace IronClash.Tests.Smoke;

/// <summary>The real executable, as a player or CI starts it; each test gets its own temporary home, removed afterwards.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this initialiser gives every test
    /// a fresh folder and Dispose removes it.
    /// </summary>
    private readonly string _home = GameProcess.TempHome();

    public void Dispose()
    {
        // A folder that cannot be removed, for example because a file in it is still in use, must
        // not turn a passed test into a failed one.
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [XvfbFact]
    public void Window_runs_90_frames_and_saves_a_screenshot_that_shows_a_scene()
    {
        var home = _home;
        var shot = Path.Combine(home, "shot.png");
        var r = GameProcess.Run(home, display: true, Timeout, "--frames", "90", "--screenshot", shot, "--seed", "3");
        // Checked before the exit code, so that a run that took too long is reported as such and
        // not as an odd exit code.
        Assert.False(r.TimedOut, "the window run did not finish in time");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{r.Output}\n{r.Error}");

        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        double share = png.DominantColourShare(out int distinct);
        // A blank or barely drawn window would be nearly one colour. At 1280 by 720 there are
        // 921,600 pixels, so the commonest colour must cover fewer than 460,800.
        Assert.True(share < 0.5, $"{share:P0} of the screenshot is one colour");
        Assert.True(distinct > 500, $"only {distinct} colours in the screenshot");
        Assert.Contains($"Scene {GameRegistry.StartScene} loaded", r.Output);
        // Both lit shaders (the packed one for opaque meshes, the full one) compiled: a failure falls back quietly.
        Assert.DoesNotContain("shader failed to compile", r.Output + r.Error);
        Assert.True(File.Exists(Path.Combine(home, "state", "ironclash", "ironclash.log")), "the log file was not written");
    }

    [XvfbFact]
    public void A_screenshot_that_cannot_be_written_is_reported_as_failed()
    {
        using var dir = new IronClash.Tests.Storage.TempFolder();
        // Holds the places that really could be made unwritable on this machine; the game is run
        // once for each.
        var places = new List<string>();
        // A full disk (the window library says it saved, having written nothing) and a folder that refuses files.
        var full = Directory.CreateDirectory(dir.PathOf("full")).FullName;
        // Mounting needs privileges, so without them the full disk is left out and the locked
        // folder has to do.
        if (Environment.IsPrivilegedProcess && GameProcess.Tool("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", full))
        {
            // The loop ends by the IOException of a full disk. With no buffer each write goes
            // straight to the file, so the error comes up inside the try and not later, when the
            // stream is closed.
            using (var filler = new FileStream(Path.Combine(full, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
                try { while (true) filler.Write(new byte[4096]); } catch (IOException) { }
            places.Add(full);
        }
        var locked = Directory.CreateDirectory(dir.PathOf("locked")).FullName;
        if (dir.MakeReadOnly(locked)) places.Add(locked);
        try
        {
            // Without this check the loop below could run zero times and the test would pass
            // having tested nothing. No place at all is accepted only where read-only folders are
            // reported as unsupported.
            Assert.True(places.Count > 0 || IronClash.Tests.Storage.TempFolder.ReadOnlyUnsupported != null, "no unwritable place could be made");
            foreach (var place in places)
            {
                var shot = Path.Combine(place, "shot.png");
                var r = GameProcess.Run(_home, display: true, Timeout, "--frames", "5", "--low-quality", "--screenshot", shot);
                Assert.True(r.ExitCode == 1, $"{place}: exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
                Assert.DoesNotContain("Screenshot saved", r.Output + r.Error);
                Assert.Contains($"Screenshot could not be written to {shot}", r.Output + r.Error);
                Assert.False(File.Exists(shot), $"{place}: an empty screenshot was left behind");
            }
        }
        finally
        {
            // The mount has to go before the temporary folder is deleted, and it does: dir is
            // disposed when the method ends, after this block. The -l option detaches it even if
            // something still uses it.
            if (places.Contains(full)) GameProcess.Tool("umount", "-l", full);
        }
    }

    [XvfbFact]
    public void Window_honours_the_size_option()
    {
        var home = _home;
        var shot = Path.Combine(home, "small.png");
        // The size differs from the 1280 by 720 that the first test gets without the option, so a
        // game that ignored it would fail here.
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
