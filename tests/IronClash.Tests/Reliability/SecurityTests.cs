/*
 * Tests the game's outward paths at three levels. The menu is played in-process against simulated
 * ad networks, whose recorded calls and opened links are compared with the settings. The link
 * opener is given a launch callback that only records what would be started. The remaining process
 * tests go through Run, which starts the real executable under a made-up home and account and
 * returns its exit code and output, after which the test inspects the files left behind. The last
 * theory checks the log's home-folder replacement directly.
 */
using System.Diagnostics;
using IronClash.Game.Content;
using IronClash.Game.Content.Menu;
using IronClash.Platform.Hosting;
using IronClash.Game.Profiles;
using IronClash.Platform.Ads;
using IronClash.Platform.Analytics;
using IronClash.Platform.Logging;
using IronClash.Platform.Storage;
using IronClash.Tests.Frontend;
using IronClash.Tests.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using IronClash.Game;
using IronClash.Game.Ads;

namespace IronClash.Tests.Reliability;

/// <summary>
/// What leaves the game: links only to http and https addresses, no text of an option or a stored value ever
/// reaching a shell, advertising identifiers only from the settings, and no account name or home folder in
/// the analytics events or the log.
/// It plays the menu, which lives on the game's cross-scene statics, so it runs with the other tests that do.
/// </summary>
[Collection("Game statics")]
public sealed class SecurityTests
{
    private readonly ITestOutputHelper _output;

    public SecurityTests(ITestOutputHelper output) { _output = output; }

    /// <summary>Every text a settings file may hold for the advertising networks.</summary>
    private static HashSet<string> AdIdentifiersInSettings() =>
    [
        .. AdSettings.InterstitialUnits, .. AdSettings.BannerUnits, .. AdSettings.BigBannerUnits, .. AdSettings.RewardedUnits,
        .. AdSettings.RewardedInterstitialUnits, .. AdSettings.AppOpenUnits,
        AdSettings.TestRewardedInterstitialUnit, AdSettings.TestAppOpenUnit,
        AdSettings.SecondaryGameId, AdSettings.SecondaryBannerPlacement, AdSettings.SecondaryVideoPlacement, AdSettings.SecondaryRewardedPlacement,
    ];

    /// <summary>
    /// The complete list of addresses the menu may open; anything else the opener records fails the
    /// test.
    /// </summary>
    private static readonly string[] LinksInSettings =
        [MenuContent.PrivacyPolicy, MenuContent.StorePage, MenuContent.DeveloperPage, .. AdSettings.PromotedGames.Select(g => g.Link)];

    [Theory]
    [InlineData(AdsMode.Fill)]
    [InlineData(AdsMode.Flaky)]
    [InlineData(AdsMode.NoFill)]
    [Trait("Category", "Reliability")]
    public void The_menu_asks_the_networks_only_for_units_from_the_settings_and_opens_only_their_links(AdsMode mode)
    {
        // Must come before the game is built, as the statics may still hold what an earlier test
        // in the collection left there.
        CrossSceneState.ResetForNewLaunch();
        var g = new MenuGame(p => { p.WriteInt(ProfileKeys.ConsentOpenOnce, 1); p.WriteInt(ProfileKeys.DailyOpen, 1); }, ads: mode);
        g.BootToMenu();
        g.Seconds(4);
        // Buttons that can't be pressed at this moment are skipped; the later check that something
        // was opened keeps the test from passing when all of them were.
        foreach (var link in new[] { "MoreButton", "PrivacyButton", "RateButton" })
            if (g.CanPress(link)) { g.Press(link); g.Seconds(1); }
        // The house advertisement and the store link of the rate dialog, whatever is up now.
        foreach (var b in g.Ui.VisibleInteractableButtons().Where(b => b.Object.Path.Contains("Rate", StringComparison.Ordinal) || b.Object.Parent?.Name == "InterstitialCP"))
            g.Ui.Click(b);
        // Lets the game run on, so that requests and links set off by the last clicks are in the
        // records before they are read.
        g.Seconds(5);

        var allowed = AdIdentifiersInSettings();
        // Joins the unit names asked of both networks and drops calls that carried none.
        var ids = g.Engine.GetService<SimulatedAdNetwork>()!.Calls.Calls.Select(c => c.UnitId)
            .Concat(g.Engine.GetService<SimulatedVideoNetwork>()!.Calls.Calls.Select(c => c.UnitId))
            .Where(id => id != null).Distinct().ToList();
        // Assert.All passes on an empty list, so this is what proves that units were requested at
        // all, in each of the three modes.
        Assert.NotEmpty(ids);
        Assert.All(ids, id => Assert.Contains(id!, allowed));
        Assert.Equal(AdSettings.SecondaryGameId, g.Engine.GetService<SimulatedVideoNetwork>()!.GameId);

        var opener = UrlOpener.For(g.Engine);
        Assert.Empty(opener.Refused);
        Assert.NotEmpty(opener.Opened);
        Assert.All(opener.Opened, a => Assert.Contains(a, LinksInSettings.Select(l => new Uri(l).AbsoluteUri)));
    }

    [Theory]
    [InlineData("https://x.example/a$(touch pwned)`id`;rm -rf ~|cat&echo")]
    [InlineData("http://x.example/\"' --new-window file:///etc/passwd")]
    public void A_link_with_shell_characters_goes_to_the_opener_as_one_escaped_argument_without_a_shell(string link)
    {
        var launched = new List<ProcessStartInfo>();
        // The callback stores the start information and reports success, so no browser is started
        // and the test can examine exactly what would have run.
        var opener = new UrlOpener(new GameLog(), headless: false, launch: psi => { launched.Add(psi); return true; });
        Assert.True(opener.Open(link));
        var psi = Assert.Single(launched);
        Assert.False(psi.UseShellExecute);
        // Only the file name is compared, so a full path such as /bin/sh is caught as well.
        Assert.DoesNotContain(Path.GetFileName(psi.FileName), new[] { "sh", "bash", "cmd.exe", "cmd", "powershell" });
        // ArgumentList hands each entry over as one argument, with no command line to quote or
        // split.
        var arg = Assert.Single(psi.ArgumentList);
        // The address itself, escaped as a URI; with no shell in between its characters mean nothing more.
        Assert.Equal(new Uri(link).AbsoluteUri, arg);
        // In the second link the spaces turn into %20, which keeps "--new-window" inside the
        // address instead of letting it become an option of its own.
        Assert.DoesNotContain(' ', arg);
    }

    /// <summary>Runs the executable with a home folder of its own that carries a made-up account name.</summary>
    private (int Code, string Output) Run(TempFolder root, string home, string user, params string[] args)
    {
        // All three variables are replaced, so the name is the made-up one whichever of them the
        // game reads.
        var env = new Dictionary<string, string> { ["HOME"] = home, ["USER"] = user, ["LOGNAME"] = user };
        using var p = new ChildProcess(ChildProcess.GameDll, home, args, environment: env);
        int code = p.RunToEnd(TimeSpan.FromMinutes(3));
        // Standard output comes first and standard error after it, so the order of lines between
        // the two is lost.
        return (code, p.StandardOutput + p.StandardError);
    }

    [Fact]
    [Trait("Category", "Reliability")]
    public void Options_and_stored_texts_with_shell_syntax_stay_plain_text()
    {
        using var root = new TempFolder();
        var home = Directory.CreateDirectory(root.PathOf("player")).FullName;
        // A legal file name in which each kind of shell syntax would create a differently numbered
        // file, so a stray shows which one was run.
        var odd = "p;touch pwned1;$(touch pwned2)`touch pwned3`|touch pwned4.db";
        var profile = Path.Combine(home, odd);
        // The block closes the store before the game opens the same profile in another process.
        using (var s = new SqlitePreferenceStore(profile, new GameLog()))
        {
            // Texts the game reads back and shows or parses.
            s.SetString(ProfileKeys.MTime, "$(touch pwned5); `touch pwned6`");
            s.SetInt(ProfileKeys.ConsentOpenOnce, 1);
        }

        var (code, output) = Run(root, home, "player", "--headless", "--frames", "900", "--profile", profile);
        Assert.True(code == 0, output);
        // The scene name is refused with the usage exit code, and the message must repeat it
        // letter for letter, which shows that nothing expanded it on the way.
        var (badScene, sceneOutput) = Run(root, home, "player", "--headless", "--scene", "$(touch pwned7)", "--profile", profile);
        Assert.Equal(CommandLine.BadUsageExitCode, badScene);
        Assert.Contains("no scene called '$(touch pwned7)'", sceneOutput);

        Assert.True(File.Exists(profile), "the profile lives under its literal name");
        // The profile's own name begins with "p;touch", so the pattern skips it and any companion
        // files named after it, while a file made by one of the touch commands would match. The
        // home lies under the root and is covered by the recursive search; the test's current
        // folder is searched at its top level only.
        var strays = Directory.GetFiles(root.Path, "pwned*", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Environment.CurrentDirectory, "pwned*")).ToList();
        Assert.Empty(strays);
    }

    [Fact]
    [Trait("Category", "Reliability")]
    public void Analytics_events_and_the_log_carry_no_account_name_or_home_folder()
    {
        using var root = new TempFolder();
        // Used both as the account and as the last part of the home path, so a leak of either
        // contains it. It has to be a text that would not turn up in the output by chance.
        const string user = "zqplayer7";
        var home = Directory.CreateDirectory(root.PathOf(user)).FullName;
        // Left to the defaults, the profile, analytics and log all live under the home folder.
        var menu = Run(root, home, user, "--headless", "--frames", "1500", "--seed", "3");
        var arena = Run(root, home, user, "--headless", "--frames", "3600", "--scene", "DemolitionArena", "--autoplay", "--seed", "3");
        Assert.Equal(0, menu.Code);
        Assert.Equal(0, arena.Code);

        // Point the folders at the home the child saw, without the test's own overrides.
        var data = DataFolders.DataFolder(n => n == "XDG_DATA_HOME" ? Path.Combine(home, "data") : null, false, home);
        var state = DataFolders.StateFolder(n => n == "XDG_STATE_HOME" ? Path.Combine(home, "state") : null, false, home);
        // Reading throws if the child wrote elsewhere, so a wrong folder fails the test instead of
        // leaving nothing to search.
        var analytics = File.ReadAllText(Path.Combine(data, JsonLinesAnalyticsSink.FileName));
        var log = File.ReadAllText(Path.Combine(state, DataFolders.LogFileName));
        _output.WriteLine($"{analytics.Split('\n').Length} analytics lines, {log.Split('\n').Length} log lines");
        // This and the next check show that events were written and that the profile's path was
        // logged in its short form; without them, the searches below would also pass on empty
        // files.
        Assert.Contains("\"name\"", analytics);
        Assert.Contains("Profile ~/", log);

        foreach (var (what, text) in new[] { ("analytics", analytics), ("log file", log), ("console", menu.Output + arena.Output) })
        {
            // Case is ignored for the name, since a changed capital would still give the account
            // away, but the path is compared exactly.
            Assert.False(text.Contains(user, StringComparison.OrdinalIgnoreCase), $"the {what} names the account");
            Assert.False(text.Contains(home, StringComparison.Ordinal), $"the {what} holds the home folder");
        }
    }

    /// <summary>
    /// The folder must match as whole path parts from the root: /home/al is replaced in
    /// /home/al/.local, but not in /home/alice or /data/home/al. A trailing slash on the home makes
    /// no difference, and a home of "/" or null leaves the text as it is, since replacing "/" would
    /// spoil every path.
    /// </summary>
    [Theory]
    [InlineData("Profile /home/al/.local/share/ironclash/profile.db opened", "/home/al", "Profile ~/.local/share/ironclash/profile.db opened")]
    [InlineData("cannot open '/home/al' (denied)", "/home/al/", "cannot open '~' (denied)")]
    [InlineData("Profile /home/alice/p.db opened", "/home/al", "Profile /home/alice/p.db opened")]
    [InlineData("Profile /data/home/al/p.db opened", "/home/al", "Profile /data/home/al/p.db opened")]
    [InlineData("Screenshot saved to /tmp/x.png", "/", "Screenshot saved to /tmp/x.png")]
    [InlineData("nothing here", null, "nothing here")]
    public void The_home_folder_is_written_as_a_tilde_only_where_it_is_the_whole_folder(string text, string? home, string expected) =>
        Assert.Equal(expected, GameLog.WithoutHome(text, home));
}
