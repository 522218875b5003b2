using System.Numerics;
using IronClash;
using IronClash.Game.Combat;
using IronClash.Game.Level;
using IronClash.Game.Scenes;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Storage;
using IronClash.Tests.UI;
using IronClash.Game.DevTools;
using IronClash.Game;
using IronClash.Tests.Level;

namespace IronClash.Tests.DevTools;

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

    /// <summary>
    /// Plays <paramref name="seconds"/> of game time with the bot at the wheel. A non-zero <paramref name="frames"/>
    /// seed gives uneven frame times, as a window delivers them; 0 keeps the steady headless step.
    /// </summary>
    internal static ArenaSceneTests.Arena PlayWithBot(string scene, int level, int frames, double seconds, Action<ArenaSceneTests.Arena>? eachFrame = null)
    {
        // Launched as --autoplay does it: the bot presses the start panel itself and sits out the first-run
        // tutorial, while Death Match's rivals are already under way behind the start panel.
        var g = TestGame.Launch(scene, level, autoplay: true, screen: new Vector2(1280, 720));
        var a = new ArenaSceneTests.Arena { Engine = g.Engine, Host = g.Host, Profile = g.Profile };
        var steps = new Random(frames);
        int maxFrames = Math.Max(60 * 120, (int)(seconds * 150));
        for (int f = 0; f < maxFrames && a.Engine.Clock.Time < seconds && a.Ui.Result == null; f++)
        {
            // A window's first frames are long (loading), then the rate wanders.
            if (frames == 0) a.Host.Step();
            else a.Engine.RunFrame(f < 3 ? 0.05 + steps.NextDouble() * 0.5 : 1.0 / 144 + steps.NextDouble() * (1.0 / 20 - 1.0 / 144));
            eachFrame?.Invoke(a);
        }
        return a;
    }

    // Uneven frame timings under which the bot used to tailgate the attacking rivals and lose the truck
    // within seconds of the start of the hard Death Match stage.
    [Theory]
    [InlineData(12)]
    [InlineData(0)]
    public void In_death_match_the_bot_races_past_the_rivals_instead_of_shunting_them(int frames)
    {
        var a = PlayWithBot(DeathMatchScene.Name, 3, frames, 12);

        Assert.Null(a.Ui.Result);
        var health = a.Gm.Vehicle!.GetComponent<HealthScript>()!;
        Assert.True(health.IsAlive && health.currentHealth > 0, $"the player's truck is down to {health.currentHealth}");
        // It is racing: well round the course from the grid.
        Assert.True(a.Gm.Vehicle.Transform.Position.X < -40f || a.Gm.Vehicle.Transform.Position.Z < 0, $"truck at {a.Gm.Vehicle.Transform.Position}");
    }

    // The lone enemy of Whirlpool level 1 waits straight across the water from the player's start.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void In_the_whirlpool_the_bot_goes_round_the_water_to_the_enemy(int frames)
    {
        float closest = float.MaxValue;
        var a = PlayWithBot(WhirlPoolScene.Name, 1, frames, 10, a =>
        {
            var p = a.Gm.Vehicle!.Transform.Position;
            closest = MathF.Min(closest, new Vector2(p.X, p.Z).Length());
        });

        Assert.Null(a.Ui.Result);
        Assert.True(closest > WhirlPoolScene.LipRadius, $"the truck came within {closest:F1} m of the middle");
        Assert.True(a.Engine.Log.ContainsFragment("DamageDoneEnemy"), "the bot never reached the enemy");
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
