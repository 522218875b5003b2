/*
 * Checks what reaches a terminal, from single strings up to whole runs of the game. Colour tags
 * are stripped from text, the menu's simulated network messages stay below Info, and output
 * written by native code is captured instead of printed. The last test starts the game as a
 * separate process and holds its combined output to a strict line pattern.
 */
using System.Runtime.InteropServices;
using IronClash.Platform.Hosting;
using IronClash.Platform.Logging;
using IronClash.Tests.Frontend;
using IronClash.Tests.Smoke;

namespace IronClash.Tests.Logging;

[Collection("Game statics")]
public partial class QuietConsoleTests
{
    /// <summary>
    /// Only complete colour tags go, in whatever letter case. Other tags, a bare less-than sign and
    /// a tag that is never closed stay as they are.
    /// </summary>
    [Theory]
    [InlineData("<color=red>=====Banner Request=====</color>", "=====Banner Request=====")]
    [InlineData("a <COLOR=#ff0000>b</Color> c", "a b c")]
    [InlineData("x < 3 and y > 2", "x < 3 and y > 2")]
    [InlineData("<b>bold</b> stays", "<b>bold</b> stays")]
    [InlineData("unclosed <color=red", "unclosed <color=red")]
    [InlineData("", "")]
    public void Colour_markup_is_left_out_of_what_a_terminal_shows(string text, string shown) =>
        Assert.Equal(shown, GameLog.WithoutMarkup(text));

    [Fact]
    public void Half_a_minute_in_the_menu_says_nothing_at_info_about_the_simulated_networks()
    {
        var g = new MenuGame();
        g.BootToMenu();
        g.Seconds(30);
        // The capture also holds entries below Info, so they are filtered out here before the
        // count.
        var heard = g.Engine.Log.Captured.Where(e => e.Level >= LogLevel.Info).Select(e => e.Text).ToList();
        Assert.DoesNotContain(heard, t => t.Contains("Kelvo", StringComparison.Ordinal) || t.Contains("Load Success", StringComparison.Ordinal));
        Assert.True(heard.Count <= 5, string.Join("\n", heard));
        // The fixed texts are still written, word for word, one level down.
        Assert.True(g.Engine.Log.Contains("Kelvo Plugin:: AdMobManager:: InitializationCalling"));
    }

    /// <summary>
    /// Writes to a file descriptor directly, bypassing Console, just as a native library does.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "write")]
    private static partial nint NativeWrite(int fd, byte[] buffer, nint count);

    [Fact]
    public void What_a_native_library_prints_during_a_capture_is_handed_back_and_the_streams_work_after()
    {
        if (!OperatingSystem.IsLinux()) return;
        var text = "ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default\n"u8.ToArray();
        // Descriptor 2 is standard error and 1 is standard output, so both must be caught. The
        // delegate's 7 has to come back as the result.
        int result = NativeOutput.Capture(() => { NativeWrite(2, text, text.Length); NativeWrite(1, text, text.Length); return 7; }, out var captured);
        Assert.Equal(7, result);
        // Splitting on a phrase gives one piece more than its occurrences, so two copies make
        // three pieces, less one.
        Assert.Equal(2, captured.Split("Unknown PCM default").Length - 1);
        // The native call returns the number of bytes written, so 1 shows that standard error
        // accepts output again.
        Assert.Equal(1, (int)NativeWrite(2, "\n"u8.ToArray(), 1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_prints_only_its_own_few_log_lines(bool window)
    {
        if (window && GameProcess.FindOnPath("xvfb-run") == null) return; // no virtual display here: the headless case still runs
        var home = GameProcess.TempHome();
        try
        {
            var args = window ? new[] { "--frames", "240", "--seed", "3" } : new[] { "--headless", "--frames", "1800", "--seed", "3" };
            var r = GameProcess.Run(home, display: window, TimeSpan.FromMinutes(3), args);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
            var lines = (r.Output + r.Error).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Nothing a native library printed by itself, none of the ad stand-ins' chatter, no markup; a headless
            // run ends on its state digest.
            Assert.All(lines, l => Assert.Matches(@"^(\[(Info|Warning|Error)\] |state digest: [0-9a-f]+$)", l));
            Assert.DoesNotContain(lines, l => l.Contains("Kelvo", StringComparison.Ordinal) || l.Contains("<color", StringComparison.Ordinal));
            // The pattern alone would let through endless well-formed log lines, so their number
            // is limited too.
            Assert.True(lines.Length <= 12, string.Join("\n", lines));
        }
        finally
        {
            // An exception thrown from here would replace the test's own failure, so a folder that
            // cannot be deleted is left behind.
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
