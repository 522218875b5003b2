using System.Numerics;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Tests.UI;

namespace IronClash.Tests.Level;

[Collection("Game statics")]
public sealed class AutoplayTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Fact]
    public void The_bot_drives_the_truck_into_the_enemies()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        var bot = a.Engine.AddSystem(new AutoplayDriver());
        ((IEngineSystem)bot).SceneLoaded(a.Scene);

        // A hit needs the player's truck moving at the enemy: the ram rule logs it each hit on an enemy; a restart after a lost level keeps the log going.
        bool hit = a.Host.RunUntil(() => a.Engine.Log.ContainsFragment("DamageDoneEnemy"), 90 * 60);

        Assert.True(hit, "no enemy was hit in 90 s of play");
    }

    /// <summary>The quarry run: three gates and the parking bay, nobody on foot (the town's customers walk routes
    /// drawn at random, so whether the bot meets one there is not a fixed outcome).</summary>
    [Fact]
    public void With_nobody_to_ram_the_bot_follows_the_guide_arrow_through_the_gates_and_parks_on_the_bay()
    {
        var a = ArenaSceneTests.Start("1", 1);
        var bot = a.Engine.AddSystem(new AutoplayDriver());
        ((IEngineSystem)bot).SceneLoaded(a.Scene);

        bool ended = a.Host.RunUntil(() => a.Ui.Result != null, 120 * 60);

        Assert.True(ended, $"no result in 120 s; truck at {a.Gm.Vehicle!.Transform.Position}");
        Assert.Equal("LevelComlete", a.Ui.Result);
        Assert.Equal(0, a.Engine.ComponentFailures);
    }

    [Fact]
    public void The_bot_presses_a_result_button_once_it_has_stood_for_a_second_but_never_the_menu_during_play()
    {
        var kit = new UiKit(frameStep: 1.0 / 60);
        var bot = kit.Engine.AddSystem(new AutoplayDriver());
        var canvas = kit.AddCanvas().Object;
        canvas.AddComponent<GameManagerScript>(g => g.Enabled = false);
        ((IEngineSystem)bot).SceneLoaded(kit.Scene);
        Assert.True(bot.InLevel);
        int menu = 0, next = 0;
        kit.Button(canvas, "MenuButton", new Vector2(100, 40), new Vector2(-200, 0), "MENU").OnClick.Add(() => menu++);
        kit.Host.AdvanceSeconds(3);
        Assert.Equal(0, menu);

        kit.Button(canvas, "NextButton", new Vector2(100, 40), new Vector2(200, 0), "NEXT").OnClick.Add(() => next++);
        kit.Host.AdvanceSeconds(0.4);
        Assert.Equal(0, next);
        kit.Host.AdvanceSeconds(1.5);
        Assert.Equal(1, next);
        Assert.Equal(0, menu);
        Assert.Equal(1, bot.ButtonsPressed);
    }
}
