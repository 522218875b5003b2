/*
 * Launches the game as a separate process on a display and judges it by its exit code, printed
 * output and a screenshot. Both tests work in a temporary home folder that Dispose removes. They
 * check the timeout before the exit code, then the log lines, and pass the picture to
 * AssertPicture last. The second test also writes a profile database first, so the process starts
 * from known progress.
 */
using IronClash.Game.Profiles;
using IronClash.Platform.Logging;
using IronClash.Platform.Storage;
using IronClash.Tests.Smoke;

namespace IronClash.Tests.Missions;

/// <summary>The missions in the real window: the list on a profile with progress, and mission 1 reached from the menu.</summary>
public sealed class MissionsWindowSmokeTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly string _home = GameProcess.TempHome();

    public void Dispose()
    {
        // A folder that is still in use or may not be deleted is left behind rather than failing
        // the test.
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void AssertPicture(string shot)
    {
        var png = PngImage.Read(shot);
        // Catches a blank or barely drawn window without a reference image: a single flat colour
        // would give a share of 1 and a distinct count of 1, failing both limits.
        double share = png.DominantColourShare(out int distinct);
        Assert.True(share < 0.5, $"{share:P0} of the screenshot is one colour");
        Assert.True(distinct > 500, $"only {distinct} colours in the screenshot");
    }

    [XvfbFact]
    public void Window_walks_from_tap_to_start_through_the_missions_list_into_mission_one()
    {
        var shot = Path.Combine(_home, "mission1.png");
        var r = GameProcess.Run(_home, display: true, Timeout, "--scene", "MenuTour-mission", "--frames", "6000", "--screenshot", shot);
        Assert.False(r.TimedOut, "the window run did not finish in time");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
        foreach (var step in new[] { "pressed MissionsButton", "pressed Level1", "pressed StartContinue", "Scene 1 loaded" })
            Assert.Contains(step, r.Output);
        AssertPicture(shot);
    }

    [XvfbFact]
    public void Window_shows_the_missions_list_of_a_profile_with_four_levels_open_and_one_lent()
    {
        var profile = Path.Combine(_home, "progress.db");
        // The store is disposed before the launch, so the process does not open a database this
        // test still holds. Level 6 lies beyond the four unlocked, so only its trial flag lends
        // it.
        using (var store = new SqlitePreferenceStore(profile, new GameLog()))
        {
            var p = new ProfileStore(store);
            p.WriteInt(ProfileKeys.LevelsUnlocked, 4);
            p.WriteInt(ProfileKeys.LevelsTrial(6), 1);
        }
        var shot = Path.Combine(_home, "missions.png");
        var r = GameProcess.Run(_home, display: true, Timeout, "--scene", "RewardsTour-missions", "--profile", profile, "--screenshot", shot);
        Assert.False(r.TimedOut, "the window run did not finish in time");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Contains("RewardsTour: pressed MissionsButton", r.Output);
        AssertPicture(shot);
    }
}
