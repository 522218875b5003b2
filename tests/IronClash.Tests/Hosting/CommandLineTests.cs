/*
 * Pins down how launch arguments become options, error messages and exit codes. Most tests give
 * Parse an argument array and read the result: Ok with Options filled in, or not Ok with Options
 * null and an Error that names the culprit. The exit code test goes through Program.Main itself,
 * so it also covers what happens after parsing. The last test ties the version the game reports to
 * the one in the build files.
 */
using IronClash.Platform.Hosting;

namespace IronClash.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void No_options_give_the_defaults_a_player_needs()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        Assert.True(r.Ok);
        var o = r.Options!;
        Assert.False(o.Headless);
        // Null means the option was not given, which keeps a missing frame limit, scene or seed
        // apart from any real value.
        Assert.Null(o.Frames);
        Assert.Null(o.Scene);
        Assert.Equal(1, o.Level);
        // Trucks count from 0 and levels from 1: truck 0 is the default and valid, while level 0
        // is refused in the table below.
        Assert.Equal(0, o.Truck);
        Assert.Equal(AdsMode.Fill, o.Ads);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Seed);
    }

    [Fact]
    public void Every_option_is_read_into_the_launch_options()
    {
        // Some values are awkward on purpose: the seed starts with a dash yet must be read as a
        // value, and the screenshot's extension is in capitals.
        var r = CommandLine.Parse(new[]
        {
            "--frames", "90", "--scene", "DeathMatch", "--level", "3", "--truck", "7", "--profile", "/tmp/p.db",
            "--screenshot", "/tmp/s.PNG", "--seed", "-42", "--ads", "flaky", "--size", "960x640", "--fullscreen", "--low-quality",
        });
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal(90, o.Frames);
        Assert.Equal("DeathMatch", o.Scene);
        Assert.Equal(3, o.Level);
        // The Given flags tell an explicit choice from a default, which the number alone can't do:
        // level 1 may be either.
        Assert.True(o.LevelGiven);
        Assert.Equal(7, o.Truck);
        Assert.True(o.TruckGiven);
        Assert.Equal("/tmp/p.db", o.ProfilePath);
        Assert.Equal("/tmp/s.PNG", o.ScreenshotPath);
        Assert.Equal(-42, o.Seed);
        Assert.Equal(AdsMode.Flaky, o.Ads);
        Assert.Equal((960, 640), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.True(o.LowQuality);
    }

    /// <summary>
    /// The last row is in capitals, so mode names must match whatever their case.
    /// </summary>
    [Theory]
    [InlineData("fill", AdsMode.Fill)]
    [InlineData("nofill", AdsMode.NoFill)]
    [InlineData("offline", AdsMode.Offline)]
    [InlineData("slow", AdsMode.Slow)]
    [InlineData("FLAKY", AdsMode.Flaky)]
    public void Ads_modes(string text, AdsMode mode) =>
        Assert.Equal(mode, CommandLine.Parse(new[] { "--ads", text }).Options!.Ads);

    [Theory]
    [InlineData("--frames=120", "--headless")]
    [InlineData("--headless", "--frames", "120")]
    public void Values_may_follow_or_be_joined_with_equals(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(120, r.Options!.Frames);
        Assert.True(r.Options.Headless);
    }

    /// <summary>
    /// Each row is a command line and the text its error must contain. The rows cover unknown
    /// names, missing or empty values, numbers out of range or too big for an int, switches given a
    /// value, and options that clash. In a clash the row settles which one is blamed: a replay with
    /// a seed names --seed, and a headless run with a screenshot names --screenshot.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("-frames", "-frames")]
    [InlineData("level", "level")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -5", "--frames")]
    [InlineData("--level 0", "--level")]
    [InlineData("--truck 8", "--truck")]
    [InlineData("--truck -1", "--truck")]
    [InlineData("--truck x", "--truck")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--ads sometimes", "--ads")]
    [InlineData("--ads", "--ads")]
    [InlineData("--size 1280", "--size")]
    [InlineData("--size 100x100", "--size")]
    [InlineData("--size axb", "--size")]
    [InlineData("--screenshot shot.jpg", "--screenshot")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--scene", "--scene")]
    [InlineData("--profile", "--profile")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--headless --fullscreen", "--fullscreen")]
    [InlineData("--record", "--record")]
    [InlineData("--replay=", "--replay")]
    [InlineData("--replay r.replay --seed 4", "--seed")]
    [InlineData("--scene 2 --replay r.replay", "--scene")]
    [InlineData("--replay r.replay --autoplay", "--autoplay")]
    [InlineData("--replay r.replay --frames 10", "--frames")]
    [InlineData("--replay r.replay --record s.replay", "--record")]
    [InlineData("--frames --headless", "--frames")]
    [InlineData("--frames 1e3", "--frames")]
    [InlineData("--frames 99999999999", "--frames")]
    [InlineData("--level 11", "--level")]
    [InlineData("--level -1", "--level")]
    [InlineData("--level=", "--level")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--seed", "--seed")]
    [InlineData("--truck", "--truck")]
    [InlineData("--size 99999x720", "--size")]
    [InlineData("--size 0x0", "--size")]
    [InlineData("--size -1280x720", "--size")]
    [InlineData("--size 1280x720x2", "--size")]
    [InlineData("--size", "--size")]
    [InlineData("--scene=", "--scene")]
    [InlineData("--profile /", "--profile")]
    [InlineData("--profile /tmp", "--profile")]
    [InlineData("--profile no-such-folder/", "--profile")]
    [InlineData("--profile=", "--profile")]
    [InlineData("--fullscreen=1", "--fullscreen")]
    [InlineData("--autoplay=on", "--autoplay")]
    [InlineData("--version=2", "--version")]
    [InlineData("-v", "-v")]
    [InlineData("-h=1", "-h=1")]
    [InlineData("--headless --record-audio out.mp3", "--record-audio")]
    [InlineData("--record-audio out.wav", "--record-audio")]
    [InlineData("--headless --record-audio", "--record-audio")]
    [InlineData("--verbose=1", "--verbose")]
    public void Bad_arguments_are_refused_with_a_message_naming_them(string line, string named)
    {
        // Splitting at spaces makes the arguments, so no value in the table may contain one. A row
        // such as --level= stays a single argument with an empty value.
        var r = CommandLine.Parse(line.Split(' '));
        Assert.False(r.Ok);
        // A refused line leaves no half-filled options behind, so callers must look at Ok before
        // they touch Options.
        Assert.Null(r.Options);
        Assert.Contains(named, r.Error);
    }

    [Fact]
    public void Help_is_an_option_and_usage_lists_every_option()
    {
        // Help and version come back as successful results with a flag set; parsing itself prints
        // nothing that this test relies on.
        Assert.True(CommandLine.Parse(new[] { "--help" }).Options!.Help);
        Assert.True(CommandLine.Parse(new[] { "-h" }).Options!.Help);
        Assert.True(CommandLine.Parse(new[] { "--version" }).Options!.ShowVersion);
        // This list is kept by hand, so a new option has to be added here before its place in the
        // usage text is checked.
        foreach (var opt in new[] { "--headless", "--frames", "--scene", "--level", "--truck", "--profile", "--screenshot", "--seed", "--ads", "--size", "--fullscreen", "--help", "-h", "--version", "--verbose", "--record-audio" })
            Assert.Contains(opt, CommandLine.Usage);
    }

    /// <summary>
    /// Code 2 stands for a refused launch and 0 for a request that was answered. The --version
    /// --bogus row shows that the whole line is judged before the version is answered, so a later
    /// mistake still gives 2. Main runs inside the test process, so a new row must be one that
    /// returns without starting a game.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, 2)]
    [InlineData(new[] { "--frames", "none" }, 2)]
    [InlineData(new[] { "--headless", "--scene", "NoSuchScene" }, 2)]
    [InlineData(new[] { "--headless", "--level", "11" }, 2)]
    [InlineData(new[] { "--headless", "--profile", "/tmp" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "-h" }, 0)]
    [InlineData(new[] { "--version" }, 0)]
    [InlineData(new[] { "--version", "--bogus" }, 2)]
    public void Exit_codes(string[] args, int code) => Assert.Equal(code, Program.Main(args));

    [Fact]
    public void The_version_is_the_one_the_build_files_set_without_the_source_revision()
    {
        // The release archives are named by the same number.
        var set = IronClash.Release.Packager.Version(IronClash.Release.Repo.Root());
        // The pattern is anchored only at the start, so 1.2.3 and 1.2.3-beta both pass, but 1.2
        // does not.
        Assert.Matches(@"^\d+\.\d+\.\d+", set);
        // Exact equality means a source revision added to the game's version text would fail here.
        Assert.Equal(set, GameVersion.Text);
    }
}
