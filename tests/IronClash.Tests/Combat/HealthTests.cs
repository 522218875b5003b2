/*
 * Tests the health rules of player and enemy vehicles: damage, death, contacts, ramming, pick-ups
 * and respawn. TestVehicle builds a complete vehicle in a scene, and Arena puts one player and one
 * enemy into a level fixture and runs a frame before a test touches them. Most tests then call the
 * rule methods directly with a made-up collision, so no physics step is needed and the speeds are
 * exactly those set on the bodies. Delayed effects such as the wreck, the result screen and the
 * pick-up timers are reached by advancing the fixture's clock. Static game state is shared between
 * tests and is reset after each one.
 */
using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Level;
using IronClash.Game;

namespace IronClash.Tests.Combat;

/// <summary>A vehicle for the health rules: body, health, intact and wreck parts, smoke, wheel, trigger child.</summary>
internal sealed class TestVehicle
{
    public SceneObject Obj = null!;
    public HealthScript Health = null!;
    public Rigidbody Body = null!;
    public BoxCollider Collider = null!;
    public SceneObject Intact = null!, Wreck = null!, Smoke = null!, Wheel = null!, Trigger = null!, Bar = null!, Power = null!;
    public Image FuelBar = null!;

    /// <summary>
    /// The health component is added last because its callback hands it the parts created above.
    /// Wreck, smoke and power start hidden, so a test that finds one active knows a rule switched
    /// it on.
    /// </summary>
    public static TestVehicle Build(Scene s, string name, string tag, float health = 100, HealthScript.EnemyAi ai = HealthScript.EnemyAi.Attack)
    {
        var v = new TestVehicle();
        v.Obj = s.CreateObject(name);
        v.Obj.Tag = tag;
        v.Body = v.Obj.AddComponent<Rigidbody>(r => r.UseGravity = false);
        v.Collider = v.Obj.AddComponent<BoxCollider>();
        v.Obj.AddComponent<CarController>();
        v.Obj.AddComponent<AiDriver>();
        v.Obj.AddComponent<MeshDeformation>();
        v.Intact = s.CreateObject("Intact", v.Obj);
        v.Wheel = s.CreateObject("Wheels", v.Intact);
        v.Wreck = s.CreateObject("Wreck", v.Obj); v.Wreck.SetActive(false);
        v.Smoke = s.CreateObject("Smoke", v.Obj); v.Smoke.SetActive(false);
        v.Bar = s.CreateObject("HealthBar", v.Obj);
        v.Power = s.CreateObject("Power", v.Obj); v.Power.SetActive(false);
        // The name matters: this child is looked up as "Collider" when the vehicle is destroyed,
        // and a missing one is logged.
        v.Trigger = s.CreateObject("Collider", v.Obj);
        // The fuel bar is a separate object outside the vehicle, so hiding or destroying the
        // vehicle's parts leaves it readable.
        v.FuelBar = s.CreateObject("FuelBar").AddComponent<Image>();
        v.Health = v.Obj.AddComponent<HealthScript>(h =>
        {
            h.startingHealth = health;
            h.ActionAfterHit = ai;
            h.NotDestroyedObjects = v.Intact; h.destroyedObjects = v.Wreck; h.SmokeParticle = v.Smoke; h.Wheel = v.Wheel;
            h.HealthBar = v.Bar; h.power = v.Power; h.fuelbar = v.FuelBar;
        });
        return v;
    }

    public static SceneObject Thing(Scene s, string name, string tag)
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        // Only the two pick-up tags get a trigger collider; walls, barrels, fans and false enemies
        // stay solid.
        o.AddComponent<BoxCollider>(b => b.IsTrigger = tag is "Health" or "powerHit");
        return o;
    }
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which the shared static
/// state requires.
/// </summary>
[Collection("Game statics")]
public sealed class HealthTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so static state
    /// changed by one case does not reach the next.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// The vehicles are created inside the fixture's callback, because they need its scene and run
    /// manager. The default total of 3 enemies keeps a single kill from being the last one.
    /// </summary>
    private static (LevelFixture F, TestVehicle Player, TestVehicle Enemy) Arena(float playerHealth = 100, float enemyHealth = 100,
        HealthScript.EnemyAi ai = HealthScript.EnemyAi.Attack, int total = 3)
    {
        TestVehicle p = null!, e = null!;
        var f = new LevelFixture(extra: (fx, s) =>
        {
            fx.Gm.Total_Enemies = total;
            p = TestVehicle.Build(s, "Player", "Player", playerHealth);
            e = TestVehicle.Build(s, "Enemy", "Enemy", enemyHealth, ai);
        });
        f.Frames(1);
        return (f, p, e);
    }

    // ---- damage ---------------------------------------------------------------------------------

    [Fact]
    public void Health_exactly_0_is_alive_and_smoking()
    {
        // Both start at 10. The enemy pays a hit once, 10 - 10 = 0, while the player pays double
        // outside the damage window, 10 - 2 x 5 = 0. Death needs a value below 0.
        var (f, p, e) = Arena(playerHealth: 10, enemyHealth: 10);
        e.Health.Damage(10);
        Assert.Equal(0f, e.Health.currentHealth);
        Assert.True(e.Health.IsAlive);
        Assert.True(e.Smoke.ActiveSelf);
        p.Health.Damage(5); // twice outside the window: exactly 0
        Assert.Equal(0f, p.Health.currentHealth);
        Assert.True(p.Health.IsAlive);
        Assert.True(p.Smoke.ActiveSelf);
        Assert.True(f.Engine.Log.Contains("DamageDoneEnemy10"));
        Assert.True(f.Engine.Log.Contains("DamageDonePlayer5"));
    }

    [Fact]
    public void Inside_the_damage_window_a_hit_costs_once_moves_no_bar_and_cannot_kill()
    {
        var (f, p, _) = Arena(playerHealth: 20);
        p.Health.Damage(4);                      // 20 - 8
        Assert.Equal(12f, p.Health.currentHealth);
        // The bar shows the share of starting health: 12 / 20 = 0.6. It must still read 0.6 after
        // the next hit, because hits inside the window leave it alone.
        Assert.Equal(0.6f, p.FuelBar.FillAmount, 3);
        Assert.True(p.Health.damageactive);
        p.Health.Damage(15);                     // once, and the truck lives on below 0
        Assert.Equal(-3f, p.Health.currentHealth);
        Assert.Equal(0.6f, p.FuelBar.FillAmount, 3);
        Assert.True(p.Health.IsAlive);
        // The window lasts about 5 seconds: still open at 4.9, closed at 5.1.
        f.Seconds(4.9);
        Assert.True(p.Health.damageactive);
        f.Seconds(0.2);
        Assert.False(p.Health.damageactive);
        // Health goes from -3 to -5 here. Being below 0 was not enough on its own; it takes a hit
        // outside the window to start the destruction.
        p.Health.Damage(1);                      // twice now, and it kills (the wreck sequence then sets 0)
        Assert.Equal(0f, p.Health.currentHealth);
        Assert.False(p.Health.IsAlive);
        Assert.False(p.Obj.GetComponent<CarController>()!.Enabled);
        Assert.False(p.Wheel.ActiveSelf);
        f.Seconds(2.1);
        Assert.Equal("LevelFailed", f.Ui.Result);
        Assert.True(p.Wreck.ActiveSelf);
        Assert.Equal(1, f.Counter.enemyDead);    // the player's wreck counts on the kill counter too
    }

    [Fact]
    public void A_destroyed_enemy_is_counted_before_AllKilled_NoOfKilled_and_ThisKilled_fire_in_order()
    {
        var (f, p, e) = Arena(enemyHealth: 30, total: 1);
        var order = new List<string>();
        // With one enemy in total and NoKilled at 1, a single kill meets both conditions, so all
        // three events fire and their order can be compared.
        e.Health.NoKilled = 1;
        // Each handler notes the kill count it sees. A 1 in all three entries proves that the
        // count goes up before the first event fires.
        e.Health.AllKilled.Add(() => order.Add("AllKilled" + f.Gm.EnemiesKilled));
        e.Health.NoOfKilled.Add(() => order.Add("NoOfKilled" + f.Gm.EnemiesKilled));
        e.Health.ThisKilled.Add(() => order.Add("ThisKilled" + f.Gm.EnemiesKilled));
        // One more than the health of 30, since exactly 30 would leave the enemy alive at 0.
        e.Health.Damage(31);
        Assert.Equal(["AllKilled1", "NoOfKilled1", "ThisKilled1"], order);
        Assert.Equal(HealthScript.WreckLayer, e.Obj.Layer);
        Assert.False(e.Trigger.ActiveSelf);
        Assert.False(e.Bar.ActiveSelf);
        Assert.False(e.Obj.GetComponent<AiDriver>()!.Enabled);
        Assert.False(e.Obj.GetComponent<MeshDeformation>()!.Enabled);
        Assert.False(e.Obj.GetComponent<CarController>()!.Enabled);
        Assert.False(e.Health.IsAlive);
        // The intact model vanishes at once but the wreck appears only after a short delay, so for
        // a moment neither is shown.
        Assert.False(e.Intact.ActiveSelf);
        Assert.False(e.Wreck.ActiveSelf);
        f.Seconds(0.12);
        Assert.True(e.Wreck.ActiveSelf);
        Assert.Equal(0f, e.Health.currentHealth);
        Assert.Equal(1, f.Counter.enemyDead);
        // The whole enemy object is removed once the wreck has been on show, within about 3
        // seconds of the hit.
        f.Seconds(3);
        Assert.True(e.Obj.IsDestroyed);
    }

    [Theory]
    [InlineData(2, false, true, false)]  // NoKilled not reached: only AllKilled and ThisKilled
    [InlineData(3, true, false, true)]   // not the last: NoOfKilled and ThisKilled
    public void Kill_events_follow_the_counts(int total, bool noOfKilled, bool allKilled, bool second)
    {
        var (f, _, e) = Arena(total: total);
        // One kill is already on the count, so this one makes it 2. That equals the total in the
        // first row, which fires AllKilled, and equals NoKilled in the second, which fires
        // NoOfKilled. ThisKilled fires in both.
        f.Gm.EnemiesKilled = 1;
        e.Health.NoKilled = second ? 2 : 5;
        int all = 0, no = 0, mine = 0;
        e.Health.AllKilled.Add(() => all++);
        e.Health.NoOfKilled.Add(() => no++);
        e.Health.ThisKilled.Add(() => mine++);
        e.Health.Damage(101);
        // Each event must fire once and the count must stay at 2, although the vehicle is hit
        // again after its destruction.
        e.Health.Damage(50); // a destroyed vehicle is not destroyed again
        Assert.Equal(allKilled ? 1 : 0, all);
        Assert.Equal(noOfKilled ? 1 : 0, no);
        Assert.Equal(1, mine);
        Assert.Equal(2, f.Gm.EnemiesKilled);
    }

    [Fact]
    public void The_enemy_health_bar_follows_health_along_z()
    {
        var (_, _, e) = Arena();
        e.Bar.Transform.LocalScale = new Vector3(2, 0.3f, 1);
        e.Health.Damage(25);
        // Only z changes, to 75 / 100 = 0.75. Width and height keep the values set above, so a bar
        // may have its own proportions.
        Assert.Equal(new Vector3(2, 0.3f, 0.75f), e.Bar.Transform.LocalScale);
    }

    // ---- contacts ------------------------------------------------------------------------------

    [Theory]
    [InlineData(6, 4, HealthScript.EnemyAi.Attack, 10)]  // enemy slower than 5: the player pays 5, twice
    [InlineData(4, 6, HealthScript.EnemyAi.Attack, 6)]   // standing player hit by a fast enemy: 3, twice
    [InlineData(6, 6, HealthScript.EnemyAi.Attack, 10)]
    [InlineData(4, 6, HealthScript.EnemyAi.Run, 0)]
    [InlineData(6, 4, HealthScript.EnemyAi.None, 0)]
    public void Touching_an_enemy_costs_by_attitude_and_speed(float playerSpeed, float enemySpeed, HealthScript.EnemyAi ai, float lost)
    {
        var (_, p, e) = Arena(ai: ai);
        // The two velocities lie on different axes and the player's is negative, so the rows hold
        // only if the rules compare the length of each velocity and not one signed component.
        p.Body.Velocity = new Vector3(0, 0, -playerSpeed);
        e.Body.Velocity = new Vector3(enemySpeed, 0, 0);
        p.Health.ContactRules(Hit(p, e.Collider));
        // The loss is the price of the contact doubled, as for any player hit outside the window:
        // 100 - 2 x 5 = 90 in the first row.
        Assert.Equal(100 - lost, p.Health.currentHealth);
        Assert.Equal(100f, e.Health.currentHealth);
    }

    [Fact]
    public void Holding_the_power_up_destroys_the_attacking_enemy_once()
    {
        SceneObject pickup = null!;
        var (f, p, e) = Arena();
        pickup = TestVehicle.Thing(f.Scene, "PowerUp", "powerHit");
        p.Health.PickUp(pickup.GetComponent<BoxCollider>()!);
        Assert.True(p.Health.PowerGained);
        Assert.True(p.Power.ActiveSelf);
        Assert.False(pickup.ActiveSelf);
        Assert.True(f.Engine.Log.Contains("POWER AAGAIII"));
        // These are the speeds of the contact that normally costs the player 10. Keeping 100 shows
        // that the power-up replaces that cost, and losing PowerGained shows that it is spent on
        // one enemy.
        p.Body.Velocity = new Vector3(0, 0, -6);
        e.Body.Velocity = new Vector3(4, 0, 0);
        p.Health.ContactRules(Hit(p, e.Collider));
        Assert.False(e.Health.IsAlive);
        Assert.Equal(0f, e.Health.currentHealth);
        Assert.Equal(100f, p.Health.currentHealth);
        Assert.False(p.Health.PowerGained);
        Assert.False(p.Power.ActiveSelf);
        Assert.True(f.Engine.Log.Contains("killed with power"));
        Assert.Equal(1, f.Gm.EnemiesKilled);
    }

    /// <summary>
    /// The limit is exclusive: 3.5 costs 2, doubled to 4, while exactly 3 costs nothing and logs
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 96f)]
    [InlineData(3f, 100f)]
    public void Hitting_anything_else_above_speed_3_costs_2(float speed, float after)
    {
        var (f, p, _) = Arena();
        var wall = TestVehicle.Thing(f.Scene, "Wall", "Untagged");
        p.Body.Velocity = new Vector3(speed, 0, 0);
        p.Health.ContactRules(Hit(p, wall.GetComponent<BoxCollider>()!));
        Assert.Equal(after, p.Health.currentHealth);
        Assert.Equal(after < 100, f.Engine.Log.Contains("Extrabhair"));
    }

    [Fact]
    public void An_explosive_destroys_an_enemy_and_keeps_the_camera_still()
    {
        var (f, _, e) = Arena();
        var barrel = TestVehicle.Thing(f.Scene, "Barrel", "Explosive");
        // The enemy is the one reporting the contact here. The explosive is hidden and the enemy
        // destroyed without any speed being set.
        e.Health.ContactRules(Hit(e, barrel.GetComponent<BoxCollider>()!));
        Assert.False(f.Gm.CameraActive);
        Assert.False(barrel.ActiveSelf);
        Assert.False(e.Health.IsAlive);
    }

    [Fact]
    public void An_enemy_touching_a_fan_fails_the_level()
    {
        var (f, _, e) = Arena();
        var fan = TestVehicle.Thing(f.Scene, "Fan", "Fan");
        // A fan takes a different path from ordinary damage: the enemy object is only switched off
        // while its wreck is destroyed, and the level fails although it was an enemy that was
        // lost.
        e.Health.ContactRules(Hit(e, fan.GetComponent<BoxCollider>()!));
        Assert.False(e.Intact.ActiveSelf);
        f.Seconds(0.15);
        Assert.True(e.Wreck.ActiveSelf);
        f.Seconds(2);
        Assert.False(e.Obj.ActiveSelf);
        Assert.True(e.Wreck.IsDestroyed);
        Assert.Equal("LevelFailed", f.Ui.Result);
        Assert.Equal(1, f.Counter.enemyDead);
    }

    // ---- ramming -----------------------------------------------------------------------------------

    [Fact]
    public void An_enemy_ramming_a_standing_truck_pays_two_and_a_half_times_its_own_speed()
    {
        var (f, p, e) = Arena();
        e.Body.Velocity = new Vector3(8, 0, 0);
        // The rule runs on the player's health component but charges the other side: the enemy
        // loses 2.5 x 8 = 20 and the standing player nothing.
        p.Health.RammingRule(CollisionWith(e.Collider, p.Collider));
        Assert.Equal(100 - 2.5f * 8, e.Health.currentHealth, 3);
        Assert.Equal(100f, p.Health.currentHealth);
    }

    /// <summary>The report of a contact between the two as they move now.</summary>
    private static Collision CollisionWith(Collider other, Collider self) =>
        Collision.Made(self, other, VelocityOf(self), VelocityOf(other));

    /// <summary>
    /// The body may sit on a parent of the collider. Something without a body, such as a wall,
    /// counts as standing still.
    /// </summary>
    private static Vector3 VelocityOf(Collider c) => c.Object.GetComponentInParent<Rigidbody>()?.Velocity ?? Vector3.Zero;

    /// <summary>
    /// Takes the reporting vehicle first, whereas CollisionWith takes the other collider first;
    /// mixing them up would swap the two speeds.
    /// </summary>
    private static Collision Hit(TestVehicle self, Collider other) => CollisionWith(other, self.Collider);

    // ---- pick-ups ------------------------------------------------------------------------------------

    [Fact]
    public void A_health_pick_up_at_full_health_is_neither_used_nor_hidden()
    {
        var (f, p, _) = Arena();
        var pick = TestVehicle.Thing(f.Scene, "Health1", "Health");
        p.Health.PickUp(pick.GetComponent<BoxCollider>()!);
        f.Seconds(2);
        Assert.True(pick.ActiveSelf);
        // The field g holds the pick-up in use. It stays null because a refused pick-up starts no
        // timers.
        Assert.Null(p.Health.g);
    }

    /// <summary>
    /// The timers act on whatever g holds when they fire, and g has room for one pick-up only. With
    /// a gap of 0.5 the second replaces the first before the hide timer fires; with 2.0 the first
    /// is already hidden, but its show timer then finds the second.
    /// </summary>
    [Theory]
    [InlineData(0.5, true)]   // the first's hide timer acted on the second: the first stays visible
    [InlineData(2.0, false)]  // the first was hidden; its show timer acted on the second: hidden for good
    public void Two_health_pick_ups_within_10_s_leave_the_first_as_it_was(double gap, bool firstVisibleForGood)
    {
        var (f, p, _) = Arena();
        var first = TestVehicle.Thing(f.Scene, "Health1", "Health");
        var second = TestVehicle.Thing(f.Scene, "Health2", "Health");
        p.Smoke.SetActive(true);
        p.Health.currentHealth = 40;
        p.Health.PickUp(first.GetComponent<BoxCollider>()!);
        Assert.Equal(100f, p.Health.currentHealth);
        Assert.Equal(1f, p.FuelBar.FillAmount);
        Assert.False(p.Smoke.ActiveSelf);
        f.Seconds(gap);
        // Health is lowered again because the first pick-up filled it, and a pick-up at full
        // health is refused.
        p.Health.currentHealth = 50;
        p.Health.PickUp(second.GetComponent<BoxCollider>()!);
        Assert.Same(second, p.Health.g);
        // Long enough for the show timers of both pick-ups to have fired.
        f.Seconds(15);
        Assert.Equal(firstVisibleForGood, first.ActiveSelf);
        Assert.True(second.ActiveSelf); // its own 10 s timer brought it back
    }

    [Fact]
    public void Restore_update_and_respawn_set_health_as_documented()
    {
        // UpdateHealth adds 15 and stops at 100: 50 becomes 65, and 90 becomes 100 instead of 105.
        var (_, p, _) = Arena();
        p.Health.currentHealth = 50;
        p.Health.UpdateHealth();
        Assert.Equal(65f, p.Health.currentHealth);
        p.Health.currentHealth = 90;
        p.Health.UpdateHealth();
        Assert.Equal(100f, p.Health.currentHealth);
        p.Intact.SetActive(false);
        p.Wreck.SetActive(true);
        p.Body.IsKinematic = true;
        p.Obj.Transform.Position = new Vector3(1, 2, 3);
        // Respawning sets health to 50 whatever it was, swaps the wreck for the intact model,
        // lifts the vehicle by 3 (y from 2 to 5) and hands the body back to physics.
        p.Health.reSpawnPlayerCar();
        Assert.Equal(50f, p.Health.currentHealth);
        Assert.True(p.Intact.ActiveSelf);
        Assert.False(p.Wreck.ActiveSelf);
        Assert.Equal(new Vector3(1, 5, 3), p.Obj.Transform.Position);
        Assert.False(p.Body.IsKinematic);
    }

    // ---- what is missing is skipped ------------------------------------------------------------------

    [Fact]
    public void An_enemy_without_a_Collider_child_a_manager_or_a_counter_is_destroyed_all_the_same()
    {
        TestVehicle e = null!;
        // The plain fixture brings no run manager and no enemy counter, and the rename below hides
        // the child from the lookup by name.
        var f = new Fixture(s => { e = TestVehicle.Build(s, "Enemy", "Enemy"); });
        e.Trigger.Name = "Other";
        f.Frames(1);
        e.Health.Damage(150);
        f.Host.AdvanceSeconds(3.5);
        Assert.False(e.Health.IsAlive);
        Assert.True(e.Obj.IsDestroyed);
        // Each missing piece is logged and skipped; an exception in the middle would have cut the
        // destruction short.
        Assert.Equal(0, f.Engine.ComponentFailures);
        Assert.True(f.Engine.Log.ContainsFragment("no child called Collider"));
        Assert.True(f.Engine.Log.ContainsFragment("no level run manager"));
        Assert.True(f.Engine.Log.ContainsFragment("no enemy counter"));
    }

    [Fact]
    public void Touching_an_Enemy_tagged_object_without_health_is_logged()
    {
        // The false enemy carries the tag but no health component. Both the contact and the
        // ramming rule look for one on the other side, so both must cope with finding none.
        var (f, p, _) = Arena();
        var fake = TestVehicle.Thing(f.Scene, "Fake", "Enemy");
        p.Health.ContactRules(Hit(p, fake.GetComponent<BoxCollider>()!));
        p.Health.RammingRule(CollisionWith(fake.GetComponent<BoxCollider>()!, p.Collider));
        Assert.Equal(0, f.Engine.ComponentFailures);
        Assert.True(f.Engine.Log.ContainsFragment("has no health component"));
    }
}
