/*
 * Checks event logging and the opening of web links. The first class installs an analytics service
 * on a headless engine, then reads back what it wrote to the JSON lines file, what its recorder
 * kept and when its dependency callback ran. The second builds a link opener around a launch
 * delegate supplied by the test, so no real process starts and the start information can be
 * inspected. Both read the game log to confirm refusals and failures, which works only if capture
 * is started before the action.
 */
using System.Diagnostics;
using System.Text.Json;
using IronClash.Platform.Analytics;
using IronClash.Platform.Core;
using IronClash.Platform.Logging;

namespace IronClash.Tests.Analytics;

public class AnalyticsTests
{
    [Fact]
    public void Events_of_both_services_go_to_the_file_as_json_lines_and_to_the_recorder()
    {
        var dir = Directory.CreateTempSubdirectory("ironclash-analytics");
        try
        {
            // The nested folder does not exist yet, so the events reach the file only if the
            // service creates the missing folder itself.
            var path = Path.Combine(dir.FullName, "nested", "analytics.jsonl");
            var engine = new Engine { Headless = true };
            var a = AnalyticsService.Install(engine, path);
            a.LogEvent("Level2: PauseClicked");
            a.LogEvent("LevelProgression_Whirlpool", "Failed", "Level3");
            // The quote in the key and the line break in the value must both be escaped. A raw
            // line break would split this event over two lines and upset the count of three below.
            a.CustomEvent("LevelFailedWhirlPool", new Dictionary<string, object?> { ["stars"] = 4, ["quote\"d"] = "a\nb" });

            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Equal(("sdk", "Level2: PauseClicked"), (docs[0].GetProperty("service").GetString(), docs[0].GetProperty("name").GetString()));
            // An event logged with a name alone leaves the parameter key out altogether instead of
            // writing it as null.
            Assert.False(docs[0].TryGetProperty("parameter", out _));
            Assert.Equal(("Failed", "Level3"), (docs[1].GetProperty("parameter").GetString(), docs[1].GetProperty("value").GetString()));
            Assert.Equal("engine", docs[2].GetProperty("service").GetString());
            Assert.Equal(4, docs[2].GetProperty("values").GetProperty("stars").GetInt32());
            Assert.Equal("a\nb", docs[2].GetProperty("values").GetProperty("quote\"d").GetString());

            Assert.True(a.Recorder.Contains("LevelProgression_Whirlpool", "Failed", "Level3"));
            // The recorder compares names by case: the logged name has a small p in Whirlpool,
            // this one a capital P.
            Assert.False(a.Recorder.Contains("LevelProgression_WhirlPool"));
            Assert.Equal(3, a.Recorder.Events.Count);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_recording_goes_on()
    {
        var engine = new Engine { Headless = true };
        engine.Log.StartCapture();
        // GetTempFileName creates the file on disk, so a path below it can never become a folder
        // and the write has to fail.
        var blocker = Path.GetTempFileName(); // a file where the folder should be
        try
        {
            var a = AnalyticsService.Install(engine, Path.Combine(blocker, "analytics.jsonl"));
            a.LogEvent("one");
            a.LogEvent("two");
            // Two events fail to reach the file but only one message is logged, so a bad path does
            // not flood the log.
            Assert.Equal(1, engine.Log.Captured.Count(e => e.Text.Contains("cannot be written")));
            Assert.Equal(new[] { "one", "two" }, a.Recorder.Names);
        }
        finally { File.Delete(blocker); }
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME is used; unset, empty and relative values fall back to
    /// .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/x", "/data/x/ironclash/analytics.jsonl")]
    [InlineData(null, "/home/p/.local/share/ironclash/analytics.jsonl")]
    [InlineData("", "/home/p/.local/share/ironclash/analytics.jsonl")]
    [InlineData("relative/dir", "/home/p/.local/share/ironclash/analytics.jsonl")]
    public void The_file_lives_in_the_data_folder(string? xdg, string expected)
    {
        // The expected paths use forward slashes and a Unix home, so on Windows the test returns
        // early and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, JsonLinesAnalyticsSink.DefaultPath(k => k == "XDG_DATA_HOME" ? xdg : null, "/home/p"));
    }

    [Fact]
    public void The_dependency_check_answers_on_the_main_thread_at_the_next_frame()
    {
        var engine = new Engine { Headless = true };
        engine.Scenes.Register("S", _ => { });
        engine.Scenes.LoadImmediately("S");
        var a = AnalyticsService.Install(engine, null);
        a.DependencyCheckResult = DependencyStatus.UnavailableMissing;
        DependencyStatus? got = null;
        a.CheckAndFixDependencies(s => got = s);
        // The answer must not arrive inside the call itself; it is delivered while the next frame
        // runs.
        Assert.Null(got);
        engine.RunFrame(1 / 60.0);
        Assert.Equal(DependencyStatus.UnavailableMissing, got);
    }
}

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.com/store?id=ironclash", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/a b  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_links_reach_the_desktop_opener(string? url, bool allowed)
    {
        var log = new GameLog();
        log.StartCapture();
        var launched = new List<ProcessStartInfo>();
        // The delegate takes the place of the process start and keeps its start information, so
        // the accepted rows open no browser.
        var opener = new UrlOpener(log, headless: false, launch: psi => { launched.Add(psi); return true; });
        Assert.Equal(allowed, opener.Open(url));
        if (allowed)
        {
            var psi = Assert.Single(launched);
            Assert.False(psi.UseShellExecute);
            // The link travels as one entry of ArgumentList with no shell in between. The row with
            // outer blanks and "a b" shows that blanks are trimmed and the inner one is escaped,
            // since the argument holds no space.
            var arg = Assert.Single(psi.ArgumentList);
            Assert.StartsWith("http", arg);
            Assert.DoesNotContain(' ', arg);
            Assert.Equal(string.Empty, psi.Arguments);
        }
        else
        {
            Assert.Empty(launched);
            Assert.Single(opener.Refused);
            Assert.True(log.ContainsFragment("only http and https links are opened"));
        }
    }

    [Fact]
    public void Headless_a_link_is_recorded_and_nothing_is_launched()
    {
        var log = new GameLog();
        int launches = 0;
        var opener = new UrlOpener(log, headless: true, launch: _ => { launches++; return true; });
        // Headless, Open still reports success, so callers behave as they would with a desktop.
        Assert.True(opener.Open("https://example.com/x"));
        Assert.Equal(new[] { "https://example.com/x" }, opener.Opened);
        Assert.Equal(0, launches);
    }

    [Fact]
    public void A_failing_opener_is_logged_and_the_game_goes_on()
    {
        var log = new GameLog();
        log.StartCapture();
        // Win32Exception is what Process.Start throws when the program cannot be found.
        var opener = new UrlOpener(log, headless: false, launch: _ => throw new System.ComponentModel.Win32Exception("no xdg-open"));
        Assert.False(opener.Open("https://example.com"));
        // The logged link ends in a slash that the input lacks, because it is the parsed and
        // normalised address that is used.
        Assert.True(log.ContainsFragment("could not open https://example.com/"));
    }
}
