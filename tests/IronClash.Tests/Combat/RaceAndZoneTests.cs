/*
 * Tests the race finish, lap counters, kill zone, water and hit points of vehicles. Most cases
 * drop or drive simple bodies into trigger volumes or solid boxes with physics switched on, so the
 * rules are reached through the engine's own contact reports. The helpers Faller and Volume build
 * those bodies and triggers, and the tag given to them decides how a rule treats them. Outcomes
 * are read from the level fixture's result screen, coin balance and run manager after enough
 * frames or seconds have passed.
 */
using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Tests.Level;
using IronClash.Game;

namespace IronClash.Tests.Combat;

/// <summary>Race finish, lap counters, kill zone and water, with real triggers and contacts.</summary>
[Collection("Game statics")]
public sealed class RaceAndZoneTests : IDisposable
{
    /// <summary>
    /// Clears the static game state after each case, since these tests share it with the others in
    /// the collection.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>A falling body with one collider per entry of <paramref name="parts"/>, on child objects tagged <paramref name="tag"/>.</summary>
    private static SceneObject Faller(Scene s, string name, string tag, Vector3 at, params float[] parts)
    {
        var o = s.CreateObject(name, at);
        o.Tag = tag;
        o.AddComponent<Rigidbody>(r => r.Mass = 10);
        // Each entry of parts is a sideways offset from the root. The body sits on the root and
        // the colliders on its children, so several colliders move as one vehicle but enter and
        // leave a trigger one by one.
        for (int i = 0; i < parts.Length; i++)
        {
            var part = s.CreateObject(name + "Part" + i, new Vector3(parts[i], 0, 0), o);
            part.Tag = tag;
            part.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f, 0.8f, 0.8f));
        }
        return o;
    }

    /// <summary>
    /// A trigger reports what passes through without stopping it, so a faller enters at the top and
    /// leaves below.
    /// </summary>
    private static SceneObject Volume(Scene s, string name, Vector3 at, Vector3 size, string tag = "Untagged")
    {
        var o = s.CreateObject(name, at);
        o.Tag = tag;
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
        return o;
    }

    [Theory]
    [InlineData("Player", "DMLevelComplete")]
    [InlineData("Enemy", "LevelFailed")]
    public void The_first_vehicle_through_the_finish_decides_and_a_later_one_changes_nothing(string first, string result)
    {
        var f = new LevelFixture("DeathMatch", physics: true, extra: (fx, s) =>
        {
            Volume(s, "Finish", Vector3.Zero, new Vector3(6, 1, 6)).AddComponent<RaceManager>(r => r.ui = fx.Ui);
            // The height sets the order of arrival: the body dropped from 3 reaches the finish
            // before the one dropped from 8.
            Faller(s, "First", first, new Vector3(0, 3, 0), 0f);
            Faller(s, "Second", first == "Player" ? "Enemy" : "Player", new Vector3(0, 8, 0), 0f);
        });
        f.Frames(150);
        Assert.Equal(result, f.Ui.Result);
        // A win pays 1000 coins and a loss nothing. The balance is read after both have had time
        // to pass, so a second payment or a changed result would show.
        Assert.Equal(result == "LevelFailed" ? 0 : 1000, f.Profile.CoinBalance());
    }

    [Fact]
    public void With_OpenColliders_nobody_wins_and_the_barriers_show()
    {
        SceneObject barriers = null!;
        var f = new LevelFixture("DeathMatch", physics: true, extra: (fx, s) =>
        {
            barriers = s.CreateObject("Barriers");
            barriers.SetActive(false);
            // With OpenColliders set, passing the gate reveals the barriers instead of deciding
            // the race, so the result stays null.
            Volume(s, "Gate", Vector3.Zero, new Vector3(6, 1, 6)).AddComponent<RaceManager>(r => { r.ui = fx.Ui; r.OpenColliders = true; r.Colliders = barriers; });
            Faller(s, "P", "Player", new Vector3(0, 3, 0), 0f);
            Faller(s, "E", "Enemy", new Vector3(3, 3, 0), 0f);
        });
        f.Frames(150);
        Assert.Null(f.Ui.Result);
        Assert.True(barriers.ActiveSelf);
    }

    [Fact]
    public void Each_player_collider_counts_a_lap_and_any_leaving_collider_clears_intrigger()
    {
        PlayerWinPoint point = null!;
        EnemyWinPoint enemyPoint = null!;
        var f = new LevelFixture("DeathMatch", physics: true, extra: (fx, s) =>
        {
            var v = Volume(s, "Lap", Vector3.Zero, new Vector3(8, 0.5f, 8));
            // Both counters sit on the same volume and hear the same entries, so the enemy lap
            // staying at 0 shows that each goes by the tag.
            point = v.AddComponent<PlayerWinPoint>();
            enemyPoint = v.AddComponent<EnemyWinPoint>();
            // The colliders at -1 and 1 are 0.8 wide and do not touch, so one vehicle enters twice
            // and a single pass gives two laps.
            Faller(s, "P", "Player", new Vector3(0, 2, 0), -1f, 1f); // two colliders, both tagged
        });
        Assert.True(f.Host.RunUntil(() => point.playerLap == 2, 200));
        Assert.True(point.intrigger);
        // A direct call counts only while intrigger is set: here it raises the laps from 2 to 3,
        // and after the flag is cleared the same call leaves them at 3.
        point.lapComplete();                 // a second count for the same pass
        Assert.Equal(3, point.playerLap);
        Assert.Equal(0, enemyPoint.enemyLap);
        Assert.True(f.Host.RunUntil(() => !point.intrigger, 200)); // the first collider out clears it
        point.lapComplete();
        Assert.Equal(3, point.playerLap);
        Assert.False(enemyPoint.intrigger);
    }

    [Fact]
    public void A_kill_zone_shows_the_players_wreck_and_fails_the_level_whoever_touched_it()
    {
        TestVehicle player = null!;
        var f = new LevelFixture(physics: true, extra: (fx, s) =>
        {
            player = TestVehicle.Build(s, "Player", "Player");
            // The player waits at x = 30, far outside the zone, which reaches only to x = 5. Any
            // effect on it must come from the enemy that lands there.
            player.Obj.Transform.Position = new Vector3(30, 0, 0);
            var zone = s.CreateObject("KillZone", new Vector3(0, -0.5f, 0));
            // The zone is a solid box, not a trigger, with its top at y = 0, so the rule is
            // reached by a collision when the enemy lands.
            zone.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 1, 10));
            zone.AddComponent<DestroyPlayer>(d => { d.hs = player.Health; d.ui = fx.Ui; });
            Faller(s, "Enemy", "Enemy", new Vector3(0, 2, 0), 0f);
        });
        Assert.True(f.Host.RunUntil(() => !player.Intact.ActiveSelf, 200));
        // The wreck follows the vanished intact model after a short delay, and about 2 seconds
        // later it is destroyed and the level has failed.
        f.Seconds(0.15);
        Assert.True(player.Wreck.ActiveSelf);
        f.Seconds(2);
        Assert.True(player.Wreck.IsDestroyed);
        Assert.Equal("LevelFailed", f.Ui.Result);
    }

    [Theory]
    [InlineData("Water", true)]
    [InlineData("Untagged", false)]
    public void Water_fails_the_level_through_the_run_manager(string tag, bool fails)
    {
        var f = new LevelFixture(physics: true, extra: (fx, s) =>
        {
            Volume(s, "Pool", Vector3.Zero, new Vector3(8, 1, 8), tag);
            var truck = Faller(s, "Truck", "Player", new Vector3(0, 3, 0), 0f);
            // Impact damage is switched off, so only the tag of the pool can end the level. The
            // untagged row must end with no result and the run manager still going.
            truck.AddComponent<VehicleCollision>(v => { v.gameManager = fx.Gm; v.applydamage = false; });
        });
        f.Seconds(3.5);
        Assert.Equal(fails ? "LevelFailed" : null, f.Ui.Result);
        Assert.Equal(fails, f.Gm.HasEnded);
    }

    [Theory]
    [InlineData("Untagged", 6f, 5)]
    [InlineData("Trailer", 6f, 10)]   // the own trailer never costs hit points
    [InlineData("Untagged", 1.5f, 10)] // below speed 2 costs nothing
    public void Impacts_above_speed_2_cost_5_hit_points(string wallTag, float speed, int hpAfter)
    {
        SceneObject truck = null!;
        var f = new LevelFixture(physics: true, extra: (fx, s) =>
        {
            var wall = s.CreateObject("Wall", new Vector3(3, 0, 0));
            wall.Tag = wallTag;
            // Without friction and gravity nothing but the wall changes the truck's speed, so it
            // arrives at the speed set below.
            wall.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1, 4, 40); b.Friction = 0; });
            truck = Faller(s, "Truck", "Player", Vector3.Zero, 0f);
            truck.GetComponent<Rigidbody>()!.UseGravity = false;
            truck.AddComponent<VehicleCollision>(v => { v.gameManager = fx.Gm; v.HP = 10; });
        });
        // Head-on: the wall stops the truck dead, and the hit still counts at the speed it arrived with.
        truck.GetComponent<Rigidbody>()!.Velocity = new Vector3(speed, 0, 0);
        f.Frames(60);
        var rules = truck.GetComponent<VehicleCollision>()!;
        Assert.Equal(hpAfter, rules.HP);
        Assert.Equal(hpAfter == 10 ? null : "HP: 5", hpAfter == 10 ? null : rules.HPText?.Text ?? "HP: " + rules.HP);
    }

    [Fact]
    public void Hit_points_run_out_at_0_show_the_totalled_panel_and_fail_the_level_once()
    {
        // No physics here: the rule is called directly with a made-up contact, so the speed can be
        // set exactly on either side of the limit.
        VehicleCollision rules = null!;
        SceneObject totalled = null!;
        Collider wall = null!;
        var f = new LevelFixture(extra: (fx, s) =>
        {
            totalled = s.CreateObject("Totalled");
            totalled.SetActive(false);
            var truck = s.CreateObject("Truck");
            truck.Tag = "Player";
            truck.AddComponent<Rigidbody>();
            rules = truck.AddComponent<VehicleCollision>(v =>
            {
                v.gameManager = fx.Gm; v.HP = 5; v.totalledSplash = totalled;
                v.HPText = s.CreateObject("HPText").AddComponent<IronClash.Platform.UI.Label>();
                v.fuelbar = s.CreateObject("Bar").AddComponent<IronClash.Platform.UI.Image>();
            });
            wall = s.CreateObject("Wall").AddComponent<BoxCollider>();
        });
        f.Frames(1);
        // The wall stands on both sides of the contact because the speed is what this case varies.
        // 2.5 is above the limit of 2 and costs 5, which takes HP from 5 to 0.
        var hit = Collision.Made(wall, wall, new Vector3(2.5f, 0, 0), Vector3.Zero);
        rules.ImpactRules(hit);
        Assert.Equal(0, rules.HP);
        Assert.Equal("HP: 0", rules.HPText!.Text);
        Assert.Equal(0f, rules.fuelbar!.FillAmount);
        Assert.True(totalled.ActiveSelf);
        // HP must stop at 0 and not fall to -5.
        rules.ImpactRules(hit); // again: stays at 0, asks again, and the run manager ignores it
        Assert.Equal(0, rules.HP);
        // The failure shows on the result screen only after a delay, which 2.1 seconds covers.
        f.Seconds(2.1);
        Assert.Equal("LevelFailed", f.Ui.Result);
        // Raised again so that a charge would be visible as 45; at 0 a wrongly counted hit could
        // not be seen.
        rules.HP = 50;
        rules.ImpactRules(Collision.Made(wall, wall, new Vector3(2f, 0, 0), Vector3.Zero)); // exactly 2 costs nothing
        Assert.Equal(50, rules.HP);
    }
}
