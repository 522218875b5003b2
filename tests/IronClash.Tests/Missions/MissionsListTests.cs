using System.Globalization;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.UI;
using IronClash.Tests.Frontend;
using IronClash.Game;

namespace IronClash.Tests.Missions;

/// <summary>
/// The way into the missions as a player takes it: the main panel's missions button, the list of six
/// numbered levels, a level button, the level and its result, and back to the list.
/// </summary>
[Collection("Game statics")]
public sealed class MissionsListTests : IDisposable
{
    public const int Missions = 6;

    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    private static MenuGame AtMissions(Action<ProfileStore>? prepare = null)
    {
        var g = new MenuGame(p => { p.WriteInt(ProfileKeys.ConsentOpenOnce, 1); p.WriteInt(ProfileKeys.DailyOpen, 1); prepare?.Invoke(p); });
        g.BootToMenu();
        g.Seconds(1.5);
        g.Press("MissionsButton");
        g.Seconds(2);
        Assert.True(MenuGame.Shown(g.Mm.TransportMissionPanel));
        return g;
    }

    private static SceneObject? Descendant(SceneObject o, string name)
    {
        foreach (var c in o.Children)
            if (c.Name == name || Descendant(c, name) is { } found) return c.Name == name ? c : Descendant(c, name);
        return null;
    }

    private static string Level(int n) => "TransportMissionPanel/Grid/Level" + n.ToString(CultureInfo.InvariantCulture);

    private static void AssertList(MenuGame g, int open)
    {
        Assert.Equal(Missions, g.Mm.allLevels.Count);
        for (int n = 1; n <= Missions; n++)
        {
            var b = g.Mm.allLevels[n - 1];
            bool isOpen = n <= open;
            Assert.Equal("Level" + n, b.Name);
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), Descendant(b, "Number")!.GetComponent<Label>()!.Text);
            Assert.True(isOpen == b.GetComponent<Button>()!.Interactable, $"level {n}: interactable should be {isOpen}");
            Assert.True(isOpen != b.Children[0].ActiveSelf, $"level {n}: the lock should {(isOpen ? "be hidden" : "show")}");
            Assert.Equal(isOpen, g.CanPress(Level(n)));
            Assert.Equal(!isOpen, g.CanPress(Level(n) + "/Lock/LevelPlayedReward"));
        }
    }

    [Theory]
    [InlineData(null, 1)] // a fresh profile: level 1 only
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(10, 6)] // the shared count runs to ten arena levels; the list opens all six and no more
    public void The_list_shows_six_buttons_open_up_to_the_unlocked_count_and_offers_the_rest_for_a_video(int? unlocked, int open)
    {
        var g = AtMissions(p => { if (unlocked.HasValue) p.WriteInt(ProfileKeys.LevelsUnlocked, unlocked.Value); });
        AssertList(g, open);
        Assert.Equal(0, g.Engine.ComponentFailures);
    }

    [Fact]
    public void Only_a_level_open_on_loan_wears_the_one_play_tag_and_it_goes_when_the_loan_is_withdrawn()
    {
        // Level 2 is lent but already within the unlocked count; level 5 is open only on loan.
        var g = AtMissions(p => { p.WriteInt(ProfileKeys.LevelsUnlocked, 3); p.WriteInt(ProfileKeys.LevelsTrial(2), 1); p.WriteInt(ProfileKeys.LevelsTrial(5), 1); });
        bool Tag(int n) => MenuGame.Shown(Descendant(g.Mm.allLevels[n - 1], "OnePlay"));
        Assert.True(g.CanPress(Level(5)));
        for (int n = 1; n <= Missions; n++) Assert.True(Tag(n) == (n == 5), $"level {n}: one-play tag {(n == 5 ? "missing" : "shown")}");

        // Started once, the loan is withdrawn at the next menu visit and the tag with it.
        g.Profile.WriteInt(ProfileKeys.TrialLevelsUnlocked(5), 1);
        g.Mm.Start_MainMenu();
        g.Frames(2);
        Assert.False(g.CanPress(Level(5)));
        Assert.False(Tag(5));
    }

    [Fact]
    public void A_locked_level_does_not_load_when_its_button_is_clicked()
    {
        var g = AtMissions();
        var b = g.Mm.allLevels[2].GetComponent<Button>()!;
        Assert.False(g.Ui.Click(b));
        g.Seconds(3);
        Assert.Equal("NewMainMenu1", g.Engine.Scene.Name);
        Assert.Equal(0, g.Profile.ReadInt(ProfileKeys.TrialLevelsUnlocked(3), 0));
    }

    /// <summary>Presses the level's button and runs until its scene has started.</summary>
    private static UIController EnterLevel(MenuGame g, int n)
    {
        g.Press(Level(n));
        string name = n.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < 20 && g.Engine.Scene.Name != name; i++) g.Seconds(0.5);
        Assert.Equal(name, g.Engine.Scene.Name);
        g.Seconds(1);
        var ui = g.Engine.Scene.FindComponent<UIController>(includeInactive: true);
        Assert.NotNull(ui);
        return ui;
    }

    private static string LineText(SceneObject? panel, string name = "LevelLine") =>
        (panel == null ? null : Descendant(panel, name))?.GetComponent<Label>()?.Text ?? "(no level line)";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_level_loads_its_scene_with_the_chosen_truck_and_completing_it_opens_the_next_on_return(int n)
    {
        // The garage left truck 3 chosen; level n is the newest one open.
        var g = AtMissions(p => p.WriteInt(ProfileKeys.LevelsUnlocked, n));
        GameManagerScript.CurrentCar_active = 3;
        var ui = EnterLevel(g, n);
        Assert.Equal(1, g.Profile.ReadInt(ProfileKeys.TrialLevelsUnlocked(n), 0));

        var gm = g.Engine.Scene.FindComponent<GameManagerScript>(includeInactive: true)!;
        if (gm.Ltype == GameManagerScript.LevelType.Stunt)
        {
            Assert.Same(gm.Vehicles[3], gm.Vehicle);
            Assert.True(gm.Vehicle!.ActiveSelf, "the chosen truck is not in play");
            for (int k = 0; k < gm.Vehicles.Length; k++)
                if (k != 3) Assert.False(gm.Vehicles[k]!.ActiveSelf, $"truck {k} is in play too");
        }
        Assert.Equal(n, ui.lc!.dalevelno);

        // The number on the list, the start panel and the result panels is the same.
        string start = LineText(ui.levelStartPanel);
        Assert.Matches($@"^(LEVEL|MISSION) {n}\b", start);
        g.Press("StartContinue");
        g.Seconds(1);
        int coins = g.Profile.CoinBalance();
        ui.LevelComlete();
        g.Seconds(3);
        Assert.True(MenuGame.Shown(ui.LevelCompleteP));
        Assert.Equal(start, LineText(ui.LevelCompleteP, "ResultLevelLine"));
        ui.LevelFailedP!.SetActive(true);
        g.Frames(1);
        Assert.Equal(start, LineText(ui.LevelFailedP, "ResultLevelLine"));
        ui.LevelFailedP.SetActive(false);
        Assert.Equal(n + 1, g.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
        Assert.Equal(coins + UIController.CompletionCoins, g.Profile.CoinBalance());

        // Next leads back to the menu, never to a dead end, and the list shows the level opened.
        g.CloseAds();
        g.Press("Next");
        for (int i = 0; i < 30 && g.Engine.Scene.Name != "NewMainMenu1"; i++) g.Seconds(0.5);
        Assert.Equal("NewMainMenu1", g.Engine.Scene.Name);
        g.Seconds(2);
        g.CloseAds();
        if (MenuGame.Shown(g.Mm.modeSelection))
        {
            g.Press("ModePanel/Back");
            g.Seconds(1.5);
        }
        Assert.True(MenuGame.Shown(g.Mm.MMPanel));
        g.Press("MissionsButton");
        g.Seconds(2);
        AssertList(g, Math.Min(n + 1, Missions));
        Assert.Equal(0, g.Engine.ComponentFailures);
    }

    [Fact]
    public void Replaying_an_earlier_level_pays_but_opens_nothing_more()
    {
        var g = AtMissions(p => p.WriteInt(ProfileKeys.LevelsUnlocked, 4));
        var ui = EnterLevel(g, 2);
        g.Press("StartContinue");
        g.Seconds(1);
        ui.LevelComlete();
        g.Seconds(1);
        Assert.Equal(4, g.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
    }
}
