/*
 * Checks the house ads shown when the game is offline, and the analytics events sent for levels
 * and menus. The house tests build an offline AdGame, trigger an ad through the facade or the
 * house manager, and inspect its panels, clock and opened links. The analytics tests clear the
 * recorder after start-up, make a call and compare the recorded events exactly. Both halves rely
 * on static game state, which Dispose resets after each case.
 */
using IronClash.Game.Ads;
using IronClash.Game.Content;
using IronClash.Game.Frontend;
using IronClash.Platform.Ads;
using IronClash.Platform.Hosting;
using IronClash.Platform.Analytics;
using IronClash.Platform.Input;
using IronClash.Platform.UI;
using IronClash.Game.Level;

namespace IronClash.Tests.Ads;

[Collection("Game statics")]
public sealed class HouseAdsAndAnalyticsTests : IDisposable
{
    public void Dispose() => IronClash.Game.CrossSceneState.ResetForNewLaunch();

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void The_house_interstitial_stops_the_clock_and_closing_it_restarts_it_unless_paused(bool isPaused, float scaleAfter)
    {
        var g = new AdGame(AdsMode.Offline).Started();
        // The pause flag decides what the close restores: a game that was already paused must stay
        // at time scale 0, otherwise the scale returns to 1.
        g.House.isPaused = isPaused;
        // Set by hand so that the check after closing proves the close clears it.
        g.House.isAppOpen = true;
        g.Facade.ShowInterstitial();
        Assert.True(g.House.isInterstitialShowing);
        Assert.Equal(0f, g.Engine.Clock.TimeScale);
        // Child order matters in this panel: index 0 is the close button, index 1 the picture.
        var pic = g.House.InterstitialCP!.Children[1].GetComponent<Image>()!.Texture;
        Assert.Same(g.House.InterstitialCPImage[g.House.RandomInterstitialNo], pic);

        // The close control is a real button on the panel.
        g.Frames(1);
        var ui = UiSystem.For(g.Engine);
        Assert.True(ui.Click(g.House.InterstitialCP.Children[0].GetComponent<Button>()));
        Assert.False(g.House.InterstitialCP.ActiveSelf);
        Assert.Equal(scaleAfter, g.Engine.Clock.TimeScale);
        Assert.False(g.House.isAppOpen);
        Assert.True(g.Logged("HideinterstitialCp"));
    }

    [Fact]
    public void A_tap_on_a_house_picture_opens_the_promoted_games_link()
    {
        var g = new AdGame(AdsMode.Offline).Started();
        g.Facade.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        // The banner needs a moment to appear before its on-screen position can be read.
        g.Seconds(0.2);
        var picture = g.House.BannerCP!.Children[0];
        var screen = picture.GetComponent<UIRect>()!.ScreenCenter;
        g.Engine.Input.MousePosition = screen;
        // Press and release fall in separate frames so that the UI sees both states and counts
        // them as a click. The tap goes through real input, not a direct call to the handler.
        g.Engine.Input.SetMouseButton(MouseButton.Left, true);
        g.Frames(1);
        g.Engine.Input.SetMouseButton(MouseButton.Left, false);
        g.Frames(1);
        Assert.Equal(new[] { AdSettings.HouseAdLink }, g.Links.Opened);
    }

    [Fact]
    public void A_refused_link_is_logged_and_nothing_opens()
    {
        var g = new AdGame(AdsMode.Offline).Started();
        // A file address stands for links that aren't web links. It must be stopped before it
        // reaches the link opener, whose list stays empty.
        g.House.link = "file:///etc/passwd";
        g.House.OpenLink();
        Assert.Empty(g.Links.Opened);
        Assert.True(g.Engine.Log.ContainsFragment("only http and https links are opened"));
    }

    [Fact]
    public void House_pictures_are_painted_posters_of_both_promoted_games()
    {
        var pics = AdStack.HousePictures;
        Assert.Equal(AdSettings.PromotedGames.Length, pics.Interstitial.Count);
        // Counting colours tells a painted poster from a flat fill: a picture with eight or fewer
        // distinct colours fails and is named in the message.
        Assert.All(pics.Banner.Concat(pics.BigBanner).Concat(pics.Interstitial), t =>
        {
            var distinct = t.Pixels!.Distinct().Count();
            Assert.True(distinct > 8, $"{t.Name} has only {distinct} colours");
        });
        // xUnit compares the contents, so the two games must have different pictures, not just
        // separate arrays.
        Assert.NotEqual(pics.Interstitial[0].Pixels, pics.Interstitial[1].Pixels);
        Assert.Equal((300, 250), (pics.BigBanner[0].Width, pics.BigBanner[0].Height));
    }

    [Fact]
    public void Random_pictures_are_drawn_from_the_whole_list()
    {
        var g = new AdGame(AdsMode.Offline).Started();
        var seen = new HashSet<int>();
        // With two pictures and even, independent draws, the chance that 40 draws miss one is 2 *
        // 0.5^40, about 2 in a trillion. Comparing whole sets also catches an index outside the
        // list.
        for (int i = 0; i < 40; i++) { g.House.ShowBigBannerCP(); seen.Add(g.House.RandomBigBannerNo); }
        Assert.Equal(new HashSet<int> { 0, 1 }, seen);
        g.House.BigBannerCPImage.Clear();
        g.House.ShowBigBannerCP(); // an empty list is a scene mistake: logged, nothing thrown
        Assert.True(g.Engine.Log.ContainsFragment("BigBannerCP has no pictures"));
    }

    // ---- analytics ---------------------------------------------------------------------------------

    public static TheoryData<string, int, string, (string Channel, string Name, string? Param, string? Value)[]> FailedEvents => new()
    {
        { "WhirlPool", 3, "Failed", new[] { ("Custom", "LevelFailedWhirlPool", (string?)null, (string?)null), ("Sdk", "LevelProgression_Whirlpool", "Failed", "Level3") } },
        { "DemolitionArena", 2, "Failed", new[] { ("Custom", "LevelFailedDemolitionArena", (string?)null, (string?)null), ("Sdk", "LevelProgression_Demolition", "Failed", "Level2") } },
        { "DeathMatch", 4, "Failed", new[] { ("Custom", "LevelFailedDeathMatch", (string?)null, (string?)null), ("Sdk", "LevelProgression_Deathrace", "Failed", "Level4") } },
        { "7", 4, "Failed", new[] { ("Custom", "LevelFailed7", (string?)null, (string?)null) } },
        { "WhirlPool", 3, "Started", new[] { ("Sdk", "LevelProgression_Whirlpool", (string?)"Started", (string?)"Level3") } },
        { "DeathMatch", 1, "Paused", new[] { ("Sdk", "LevelProgression_Deathrace", (string?)"Paused", (string?)"Level1") } },
        { "7", 1, "Started", new (string, string, string?, string?)[0] },
    };

    [Theory]
    [MemberData(nameof(FailedEvents))]
    public void Level_events_follow_the_scene_and_the_modes_level_number(string scene, int level, string what, (string Channel, string Name, string? Param, string? Value)[] expected)
    {
        // The scene name picks the event. A failure sends a custom event ending in the scene's
        // name, and the three named modes add an SDK event with their own spelling, so DeathMatch
        // at level 4 gives LevelProgression_Deathrace, Failed, Level4. Scene "7" has no SDK event,
        // so "Started" there records nothing.
        var g = new AdGame(secondScene: _ => { });
        g.Engine.Scenes.Register(scene, _ => { });
        // The scene must be current before the call, because the events are chosen from the
        // engine's active scene. An empty scene is enough.
        g.Engine.Scenes.LoadImmediately(scene);
        ModeSelection.daLevelNum = ModeSelection.wpLevelNum = ModeSelection.dmLevelNum = level;
        // Drops whatever start-up recorded, since the comparison below is exact in both content
        // and order.
        g.Analytics.Recorder.Clear();
        switch (what)
        {
            case "Failed": AnalyticsCustomCallings.LevelFailed(g.Engine); break;
            case "Started": AnalyticsCustomCallings.LevelStarted(g.Engine); break;
            case "Paused": AnalyticsCustomCallings.LevelPaused(g.Engine); break;
        }
        Assert.Equal(expected, g.Analytics.Recorder.Events.Select(e => (e.Channel.ToString(), e.Name, e.ParameterName, e.ParameterValue)));
    }

    [Fact]
    public void Completions_use_their_own_spellings_and_the_other_events_their_fixed_texts()
    {
        var g = new AdGame().Started();
        // Three different numbers show that each completion reads its own mode's level: 5, 2 and 3
        // come back in that order.
        ModeSelection.daLevelNum = 5; ModeSelection.wpLevelNum = 2; ModeSelection.dmLevelNum = 3;
        g.Analytics.Recorder.Clear();
        AnalyticsCustomCallings.LevelCompleteDemolition(g.Engine);
        AnalyticsCustomCallings.WhirlPoolCompleted(g.Engine);
        AnalyticsCustomCallings.DeathMatchCompleted(g.Engine);
        AnalyticsCustomCallings.PauseClicked(g.Engine);
        AnalyticsCustomCallings.MainmenuStarted(g.Engine);
        AnalyticsCustomCallings.RatingChosen(g.Engine, 4);
        g.Engine.Scene.CreateObject("A").AddComponent<AnalyticsCustomCallings>().LevelStartCall();
        // These spellings differ from the other level events, WhirlPool against Whirlpool and
        // DeathRace against Deathrace, and must not be unified. The trailing double spaces come
        // from events whose parameter name and value are null.
        Assert.Equal(new[]
        {
            "LevelProgression_Demolition Completed Level5", "LevelProgression_WhirlPool Completed Level2", "LevelProgression_DeathRace Completed Level3",
            "Level0: PauseClicked  ", "Mainmenu Started  ", "Rating Ingame : 4  ", "LevelProgression Started Level1",
        }, g.Analytics.Recorder.Events.Select(e => $"{e.Name} {e.ParameterName} {e.ParameterValue}"));
        Assert.True(g.Logged("Pause"));
    }

    [Fact]
    public void The_analytics_starter_keeps_the_dependency_answer_and_logs_a_failure()
    {
        var g = new AdGame(prepare: (_, _) => { });
        g.Frames(2);
        Assert.True(AnalyticsStarter.firebaseInitialized);
        Assert.Equal(DependencyStatus.Available, g.Stack.Analytics.dependencyStatus);

        // Clears the flag left true by the first starter, which would otherwise hide the result of
        // the failing one.
        AnalyticsStarter.ResetStatics();
        // The answer is set before the component is added, because the new starter asks for it
        // within the next frames.
        g.Analytics.DependencyCheckResult = DependencyStatus.UnavailableMissing;
        var again = g.Engine.Scene.CreateObject("AnalyticsStarter").AddComponent<AnalyticsStarter>();
        g.Frames(2);
        Assert.False(AnalyticsStarter.firebaseInitialized);
        Assert.True(g.Logged("Could not resolve all analytics dependencies: UnavailableMissing"));
    }
}
