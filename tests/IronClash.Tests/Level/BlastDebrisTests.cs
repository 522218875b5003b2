using System.Numerics;
using IronClash.Game;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;

namespace IronClash.Tests.Level;

[Collection("Game statics")]
public sealed class BlastDebrisTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    private static IEnumerable<SceneObject> All(SceneObject o)
    {
        yield return o;
        foreach (var c in o.Children)
            foreach (var d in All(c)) yield return d;
    }

    private sealed class Fight
    {
        public readonly List<(int Frame, string Truck)> Kills = new();
        public BlastDebris? Blast;
        public DebrisField? FirstBlast => Blast?.Field;
        public int FirstKillFrame = -1;
        public string Bodies = "";
        public bool PartsFlewAndLanded;
        public bool PartsGoneAfterTheirLife;
        public bool ScorchLay;
    }

    /// <summary>
    /// Level 3 with seed 3 and the bot at the wheel, up to 300 frames past the first wreck; with <paramref name="debris"/>
    /// off, every blast's parts and scorch stay unlaunched, so the two runs differ only in what the blasts throw.
    /// </summary>
    private static Fight Play(bool debris)
    {
        var g = TestGame.Launch("DemolitionArena", level: 3, seed: 3, autoplay: true, screen: new Vector2(1280, 720));
        var scene = g.Engine.Scene;
        var trucks = scene.Roots.SelectMany(All).Select(o => o.GetComponent<HealthScript>()).OfType<HealthScript>().ToList();
        if (!debris)
            foreach (var d in scene.Roots.SelectMany(All).SelectMany(o => o.Components.OfType<BlastDebris>())) d.Enabled = false;
        var alive = trucks.ToDictionary(t => t, t => t.IsAlive);
        var fight = new Fight();
        for (int f = 1; f <= 3000; f++)
        {
            g.Host.Step();
            if (g.Engine.Scene != scene) break; // the level ended and restarted
            foreach (var t in trucks)
            {
                if (alive[t] && !t.IsAlive) { fight.Kills.Add((f, t.Object.Name)); if (fight.FirstKillFrame < 0) { fight.FirstKillFrame = f; fight.Blast = t.Object.GetComponentInChildren<BlastDebris>(true); } }
                alive[t] = t.IsAlive;
            }
            var blast = fight.FirstBlast;
            if (debris && blast != null && fight.FirstKillFrame > 0)
            {
                int since = f - fight.FirstKillFrame;
                // Half a second in, the parts are up in the air and spread round the wreck; two seconds in, down on the ground.
                if (since == 30 && blast.Parts.All(p => p.ActiveInHierarchy) && blast.Parts.Count(p => p.Transform.Position.Y > 1.2f) >= blast.PartCount / 2)
                    fight.PartsFlewAndLanded = true;
                if (since == 150 && !blast.Parts.All(p => p.ActiveInHierarchy && MathF.Abs(p.Transform.Position.Y - blast.Scorch!.Transform.Position.Y) < 0.35f))
                    fight.PartsFlewAndLanded = false;
                if (since == 150) fight.ScorchLay = blast.ScorchShowing && MathF.Abs(blast.Scorch!.Transform.Position.Y - DebrisField.ScorchLift) < 0.02f;
                if (since == (int)((blast.PartSeconds + 0.2f) * 60)) fight.PartsGoneAfterTheirLife = !blast.PartsShowing && blast.Parts.All(p => !p.ActiveInHierarchy) && blast.ScorchShowing;
            }
            if (fight.FirstKillFrame > 0 && f - fight.FirstKillFrame >= 300) break;
        }
        // Where every body is and how it moves, and how far the game's own random source has been drawn: the fight itself.
        var bodies = scene.Roots.SelectMany(All).Where(o => o.ActiveInHierarchy).SelectMany(o => o.Components.OfType<Rigidbody>())
            .Select(r => $"{r.Object.Name} {r.Transform.Position} {r.Transform.Rotation} {r.Velocity} {r.AngularVelocity}");
        fight.Bodies = string.Join("\n", bodies) + $"\nframe {g.Engine.Clock.FrameCount} draws {g.Engine.Random.Draws}";
        return fight;
    }

    [Fact]
    public void A_wrecked_truck_throws_parts_that_land_and_go_leaving_a_scorch_and_the_fight_runs_as_without_them()
    {
        var with = Play(debris: true);
        var without = Play(debris: false);

        Assert.True(with.FirstKillFrame > 0, "no truck was wrecked in 50 s of level 3");
        var blast = with.FirstBlast!;
        Assert.NotNull(blast);
        Assert.InRange(blast.PartCount, 6, 10);
        // Looks only: nothing thrown can be hit or push anything.
        Assert.All(blast.Parts, p => Assert.Null(p.GetComponentInChildren<Collider>(true)));
        Assert.All(blast.Parts, p => Assert.Null(p.GetComponentInChildren<Rigidbody>(true)));
        Assert.True(with.PartsFlewAndLanded, "the parts did not fly up and come down on the ground");
        Assert.True(with.ScorchLay, "no scorch on the arena floor under the wreck");
        Assert.True(with.PartsGoneAfterTheirLife, "parts still showing after their life, or the scorch gone with them");
        Assert.Equal(without.Kills, with.Kills);
        Assert.Equal(without.Bodies, with.Bodies);
    }

    /// <summary>A floor and a hidden wreck holding a blast with the given seed.</summary>
    private static (Engine Engine, HeadlessHost Host, BlastDebris Blast) Yard(uint seed, bool pit = false)
    {
        var engine = new Engine(seed: 1) { Headless = true };
        PhysicsModule.Install(engine);
        BlastDebris? blast = null;
        engine.Scenes.Register("Yard", s =>
        {
            var floor = s.CreateObject("Floor", new Vector3(0, -1, 0));
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 2, 60));
            // A pit two metres deep on the far side of x = 3.5, half a metre from the wreck.
            if (pit) floor.Transform.Position = new Vector3(-26.5f, -1, 0);
            if (pit) s.CreateObject("PitFloor", new Vector3(33.5f, -3, 0)).AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 2, 60));
            var wreck = s.CreateObject("Wreck", new Vector3(3, 1.2f, -2));
            blast = wreck.AddComponent<BlastDebris>(d => { d.Seed = seed; d.Paint = new Color(30, 90, 200); });
            wreck.SetActive(false);
        });
        engine.Scenes.LoadImmediately("Yard");
        return (engine, new HeadlessHost(engine), blast!);
    }

    [Fact]
    public void Parts_thrown_over_a_pit_come_down_on_its_floor_and_the_rest_on_the_ground()
    {
        var (_, host, blast) = Yard(11, pit: true);
        host.RunFrames(2);
        blast.Object.SetActive(true);
        host.RunFrames(180);
        var parts = blast.Field!.Parts.Select(p => p.Transform.Position).ToArray();
        Assert.Contains(parts, p => p.X > 4);
        Assert.Contains(parts, p => p.X < 3);
        foreach (var p in parts.Where(p => MathF.Abs(p.X - 3.5f) > 0.6f))
            Assert.InRange(p.Y - (p.X > 3.5f ? -2f : 0f), 0f, 0.3f);
    }

    [Fact]
    public void A_blast_makes_its_parts_once_and_then_allocates_nothing_a_frame_and_each_seed_throws_its_own_way()
    {
        var (engine, host, blast) = Yard(7);
        host.RunFrames(10);
        // A first blast runs every path once (the runtime's own first-call costs land there).
        blast.Object.SetActive(true);
        host.RunFrames(5);
        var first = blast.Field!.Parts.Select(p => p.Transform.Position).ToArray();
        host.RunFrames(300);
        Assert.False(blast.Field.PartsShowing);
        blast.Object.SetActive(false);
        host.RunFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shown again (a wreck seen a second time): the same throw, and flight, bounce, settling and shrinking away cost no garbage.
        blast.Object.SetActive(true);
        host.RunFrames(5);
        Assert.Equal(first, blast.Field.Parts.Select(p => p.Transform.Position).ToArray());
        before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        long during = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(during <= idle, $"{during} bytes over 300 frames with the parts flying, {idle} without");
        Assert.False(blast.Field.PartsShowing);

        // Another seed, another throw.
        var (_, otherHost, other) = Yard(8);
        otherHost.RunFrames(10);
        other.Object.SetActive(true);
        otherHost.RunFrames(5);
        Assert.NotEqual(first, other.Field!.Parts.Select(p => p.Transform.Position).ToArray());

        // The scorch outlasts the parts by a long way, then fades out; the wreck holding the blast may be long gone.
        engine.Scene.Destroy(blast.Object);
        host.AdvanceSeconds(12);
        Assert.True(blast.Field!.ScorchShowing && !blast.Field.PartsShowing);
        // By now (about 17 s after the blast) it is part-way through fading: lighter than when it was laid, not gone.
        byte alpha = blast.Field.Scorch!.GetComponent<MeshRenderer>()!.Material!.Color.A;
        Assert.InRange(alpha, (byte)1, (byte)(DebrisField.ScorchAlpha - 1));
        host.AdvanceSeconds(DebrisField.ScorchFadeSeconds + 3);
        Assert.False(blast.Field.ScorchShowing);
        Assert.Equal(0, engine.ComponentFailures);
    }
}
