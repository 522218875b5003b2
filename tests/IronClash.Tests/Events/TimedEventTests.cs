/*
 * Checks components that act after a wait or at scene start: DisableMe, RandomSpawn, EnemyWait and
 * the bomb. Each test builds its objects in the EventFixture lambda, steps time to just before the
 * deadline, then just past it, and looks at the scene on both sides. Some tests set TimeScale to 0
 * to show that the wait runs on game time. Missing references are tested through the log, with
 * ComponentFailures showing in some of them that no component broke.
 */
using System.Numerics;
using IronClash.Game.Content;
using IronClash.Game.Events;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;

namespace IronClash.Tests.Events;

/// <summary>Events on a timer: timed removal, random scattering, the held-back enemy and the bomb.</summary>
public sealed class TimedEventTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisableMe_removes_its_object_after_the_wait_and_starts_the_wait_over_when_shown_again(bool destroy)
    {
        SceneObject box = null!;
        var f = new EventFixture(s =>
        {
            box = s.CreateObject("Box");
            box.AddComponent<DisableMe>(d => { d.destroy = destroy; d.time = 2f; });
        });
        // 1.9 s and then 2.1 s bracket the 2 s wait, with a margin of several frames on each side.
        f.Seconds(1.9);
        Assert.True(box.ActiveSelf);
        f.Seconds(0.2);
        // A destroyed object cannot be shown again, so the second half of the test is for the
        // hidden one.
        if (destroy)
        {
            Assert.True(box.IsDestroyed);
            return;
        }
        Assert.False(box.IsDestroyed);
        Assert.False(box.ActiveSelf);

        // Shown again: a full 2 s wait, not what was left of the first.
        box.SetActive(true);
        f.Seconds(1.9);
        Assert.True(box.ActiveSelf);
        f.Seconds(0.2);
        Assert.False(box.ActiveSelf);
    }

    [Fact]
    public void DisableMe_hidden_early_forgets_its_wait_and_the_game_clock_rules_it()
    {
        SceneObject box = null!;
        var f = new EventFixture(s =>
        {
            box = s.CreateObject("Box");
            box.AddComponent<DisableMe>(d => d.time = 2f);
        });
        // 1.5 s before the hide and 1.5 s after it make 3 s, more than the wait. The box is still
        // there only if showing it began a new count.
        f.Seconds(1.5);
        box.SetActive(false);
        box.SetActive(true);
        f.Seconds(1.5);
        Assert.True(box.ActiveSelf); // the first wait ended with the hide; this one has 0.5 s to go
        f.Engine.Clock.TimeScale = 0;
        // 3 s of real time would use up the remaining 0.5 s many times over, but with game time
        // stopped nothing is used. The 0.6 s after the restart is then enough.
        f.Seconds(3);
        Assert.True(box.ActiveSelf);
        f.Engine.Clock.TimeScale = 1;
        f.Seconds(0.6);
        Assert.False(box.ActiveSelf);
    }

    private static ObjectTemplate Marker(string name) => new(name, (s, parent) => s.CreateObject(name, parent));

    /// <summary>
    /// Zero rounds, zero templates and both at once must give an empty scene without an error; 4
    /// rounds of 3 templates give 12 copies.
    /// </summary>
    public static TheoryData<int, int> SpawnCounts => new() { { 0, 2 }, { 3, 0 }, { 0, 0 }, { 1, 1 }, { 4, 3 } };

    [Theory, MemberData(nameof(SpawnCounts))]
    public void RandomSpawn_spawns_rounds_times_templates_unrotated_inside_the_box(int rounds, int templates)
    {
        var names = Enumerable.Range(0, templates).Select(i => "Spawned" + (char)('A' + i)).ToArray();
        var f = new EventFixture(s => s.CreateObject("Spawner").AddComponent<RandomSpawn>(r =>
        {
            r.Objects = names.Select(Marker).ToArray<ObjectTemplate?>();
            r.numberofSpawns = rounds;
            (r.xMin, r.xMax, r.yMin, r.yMax, r.zMin, r.zMax) = (-5, 5, 2, 2, 10, 12);
        }));
        f.Host.RunFrames(3);
        // The order in which AllObjects lists the copies stands for the order of spawning. With 4
        // rounds and 3 templates the names must run A, B, C four times over, not four of A first.
        var spawned = f.Scene.AllObjects().Where(o => o.Name.StartsWith("Spawned", StringComparison.Ordinal)).ToList();
        Assert.Equal(rounds * templates, spawned.Count);
        // Round by round, every template in order.
        Assert.Equal(Enumerable.Range(0, rounds).SelectMany(_ => names), spawned.Select(o => o.Name));
        Assert.All(spawned, o =>
        {
            var p = o.Transform.Position;
            Assert.InRange(p.X, -5f, 5f);
            // yMin and yMax are both 2, so the range has no width and the height must be exact.
            Assert.Equal(2f, p.Y);
            Assert.InRange(p.Z, 10f, 12f);
            Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        });
        // Among the cases, only the one with 12 copies is large enough for this. It asks for more
        // than 3 different X values, which copies piled on one spot would not give.
        if (rounds * templates >= 6) Assert.True(spawned.Select(o => o.Transform.Position.X).Distinct().Count() > 3, "the copies were not scattered");
    }

    [Fact]
    public void RandomSpawn_skips_an_unset_template_and_scatters_again_when_an_event_asks()
    {
        RandomSpawn spawner = null!;
        var f = new EventFixture(s => spawner = s.CreateObject("Spawner").AddComponent<RandomSpawn>(r =>
        {
            // Two rounds with one usable template give 2 crates; the empty slot is logged and
            // passed over.
            r.Objects = new ObjectTemplate?[] { Marker("Crate"), null };
            r.numberofSpawns = 2;
            (r.xMax, r.yMax, r.zMax) = (1, 1, 1);
        }));
        f.Host.RunFrames(2);
        Assert.Equal(2, f.Scene.AllObjects().Count(o => o.Name == "Crate"));
        Assert.True(f.Engine.Log.Contains("RandomSpawn on Spawner: template 1 is not set"));
        // The event finds the method by its name, as scene data would, so SpawnRandomObjects must
        // stay callable that way. The second scatter adds 2 crates to the first 2 and removes
        // none.
        new SceneEvent().Add(spawner, nameof(RandomSpawn.SpawnRandomObjects)).Invoke();
        f.Host.RunFrames(1);
        Assert.Equal(4, f.Scene.AllObjects().Count(o => o.Name == "Crate"));
    }

    [Fact]
    public void EnemyWait_starts_the_enemy_driver_6_s_after_the_scene_starts_and_not_before()
    {
        SceneObject enemy = null!, still = null!;
        var f = new EventFixture(s =>
        {
            var ground = s.CreateObject("Ground", new Vector3(0, -1, 0));
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 2, 200));
            var target = s.CreateObject("Target", new Vector3(0, 0, -60));
            enemy = TruckFactory.Build(s, 0, new Vector3(-6, 1.6f, 0), Quaternion.Identity, TruckRole.Enemy);
            enemy.Name = "Held";
            // A second truck set up the same way but without EnemyWait, to show that the release
            // reaches just the truck that carries the component.
            still = TruckFactory.Build(s, 0, new Vector3(6, 1.6f, 0), Quaternion.Identity, TruckRole.Enemy);
            still.Name = "Unheld";
            foreach (var truck in new[] { enemy, still })
            {
                var ai = truck.GetComponent<AiDriver>()!;
                ai.Target = target;
                ai.Enabled = false;
            }
            enemy.AddComponent<EnemyWait>();
        });
        var ai = enemy.GetComponent<AiDriver>()!;
        // The trucks are placed above the ground, so 1.5 s lets them drop and settle before the
        // parked position is taken. Otherwise the fall would count as movement.
        f.Host.RunFrames(90);
        var parked = enemy.Transform.Position;
        // Subtracting the time already run lands on 5.9 s of scene time, and the next step lands
        // on 6.05 s, just past the release.
        f.Seconds(5.9 - f.Engine.Clock.Time);
        Assert.False(ai.Enabled);
        Assert.True(Vector3.Distance(parked, enemy.Transform.Position) < 0.3f, "the held enemy crept off before its time");
        f.Seconds(0.15);
        Assert.True(ai.Enabled);
        f.Seconds(3);
        Assert.True(Vector3.Distance(parked, enemy.Transform.Position) > 4f, "the enemy did not drive once released");
        // Only the one with the wait is released.
        Assert.False(still.GetComponent<AiDriver>()!.Enabled);
    }

    [Fact]
    public void EnemyWait_on_an_object_without_a_driver_says_so_and_the_game_goes_on()
    {
        var f = new EventFixture(s => s.CreateObject("Prop").AddComponent<EnemyWait>());
        f.Seconds(6.2);
        Assert.True(f.Engine.Log.Contains("EnemyWait on Prop: no AI driver to start"));
        Assert.Equal(0, f.Engine.ComponentFailures);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(4f)]
    public void The_bomb_goes_off_after_its_delay_hiding_itself_and_showing_its_blast(float delay)
    {
        BombParts bomb = default;
        var f = new EventFixture(s => bomb = EventProps.Bomb(s, "Bomb", new Vector3(0, 0, 0), delay));
        var spark = f.Find("BombSpark")!;
        f.Host.RunFrames(1);
        float sparkStart = spark.Transform.Position.Y;
        // Together with the frame above this stops about 0.08 s short of the delay, and the 0.15 s
        // further on goes past it. For a delay of 0.5 that is about 0.42 s and then 0.57 s.
        f.Seconds(delay - 0.1);
        Assert.True(bomb.Bomb.ActiveSelf);
        Assert.False(bomb.Blast.ActiveSelf);
        Assert.True(spark.Transform.Position.Y < sparkStart, "the fuse did not burn down");
        f.Seconds(0.15);
        Assert.False(bomb.Bomb.ActiveSelf);
        Assert.True(bomb.Blast.ActiveSelf);
        Assert.Equal(1, bomb.Blast.GetComponent<AudioSource>()!.PlayCount);
        // Gives the particle systems two frames to emit before their particles are counted over
        // the whole blast.
        f.Host.RunFrames(2);
        Assert.True(bomb.Blast.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) > 100, "no fireball");
        Assert.Equal(0, f.Engine.ComponentFailures);
    }

    [Fact]
    public void The_bomb_waits_in_game_time_and_missing_parts_are_logged()
    {
        BombParts bomb = default;
        var f = new EventFixture(s =>
        {
            bomb = EventProps.Bomb(s, "Bomb", Vector3.Zero, 1f);
            // A bomb with neither part set, timed to go off before the real one, so that its
            // messages and the real bomb's blast fall in the same run.
            s.CreateObject("Dud").AddComponent<bombexplosionscript>(b => b.TimeToInstantiateParticle = 0.5f);
        });
        f.Engine.Clock.TimeScale = 0;
        f.Seconds(3);
        Assert.True(bomb.Bomb.ActiveSelf);
        f.Engine.Clock.TimeScale = 1;
        f.Seconds(1.1);
        Assert.False(bomb.Bomb.ActiveSelf);
        Assert.True(f.Engine.Log.Contains("bombexplosionscript on Dud: no Target to hide"));
        Assert.True(f.Engine.Log.Contains("bombexplosionscript on Dud: no ExpParticle to show"));
    }
}
