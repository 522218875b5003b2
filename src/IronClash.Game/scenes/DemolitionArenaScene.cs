using System.Numerics;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Scenes;

/// <summary>
/// The demolition arena: a walled dirt bowl under floodlights with grandstands all round, a concrete
/// centre pad with a jump, ramps along the sides, containers and tyre walls, explosive barrels, two
/// electrified crusher plates in the corners, health pick-ups and the power-up. Ten levels of enemies.
/// </summary>
public static class DemolitionArenaScene
{
    public const string Name = "DemolitionArena";

    /// <summary>Half the width of the driving floor, inside the barriers.</summary>
    public const float Half = 44f;

    public static readonly Vector3 PlayerStart = new(0, 2.0f, 32);

    public static void Build(Scene scene)
    {
        var kit = new ArenaKit(scene);
        kit.Atmosphere(new Color(70, 110, 170), new Color(214, 200, 178), new Color(206, 196, 180),
            new Vector3(-48, 30, 0), new Color(255, 238, 210), new Color(104, 100, 112));

        int level = ModeSelection.daLevelNum;
        int enemies = level is >= 1 and <= 10 ? LevelChecker.DemolitionEnemies[level - 1] : 1;
        kit.LevelRun(ArenaLevels.ClockFor(enemies), PlayerStart + new Vector3(0, 6, 12));
        kit.Brief.Text = "WRECK " + enemies + (enemies == 1 ? " TRUCK" : " TRUCKS") + " BEFORE THE CLOCK RUNS OUT  -  RED BARRELS EXPLODE, KEEP OFF THE GRILLS";

        BuildPlace(kit);
        kit.PlayerTrucks(PlayerStart, 0);
        BuildHazards(kit);

        // One content object per level (entry k is level k + 1), and an eleventh that no level shows.
        var lm = new SceneObject?[ArenaLevels.Levels + 1];
        for (int k = 0; k <= ArenaLevels.Levels; k++)
        {
            var content = scene.CreateObject("Level" + (k + 1));
            if (k < ArenaLevels.Levels)
            {
                var plan = ArenaLevels.Demolition(k + 1);
                for (int j = 0; j < plan.Length; j++)
                {
                    var e = plan[j];
                    kit.Enemy($"Enemy{k + 1}_{j + 1}", e.Truck, new Vector3(e.Position.X, 2.0f, e.Position.Y), e.Yaw, e.Attitude,
                        ArenaLevels.EnemyColours[(j + k) % ArenaLevels.EnemyColours.Length], content);
                }
                LevelExtras(kit, k + 1, content);
            }
            content.SetActive(false);
            lm[k] = content;
        }
        kit.Checker.lm = lm;
        kit.AttackInTurns();
    }

    private static void BuildPlace(ArenaKit kit)
    {
        kit.Ground(420, kit.Dirt, new Color(214, 190, 160), 70);
        kit.TyreTracks("TyreTracks", Half, 26, 71);
        kit.Mesh("CentrePad", MeshBuilder.Box(new Vector3(30, 0.1f, 30), null, 0.25f), kit.ConcreteMat, new Vector3(0, 0.05f, 0));

        // Inner barrier ring, then the tall outer wall with its banner band, then the stands.
        var c = Half;
        kit.BarrierLoop("Barrier", new[] { new Vector3(-c, 0, -c), new Vector3(c, 0, -c), new Vector3(c, 0, c), new Vector3(-c, 0, c) });
        float w = c + 1.6f;
        Color[] bands = { new(210, 60, 30), new(30, 90, 180), new(240, 190, 30), new(40, 140, 70) };
        kit.OuterWall("WallN", new Vector3(-w, 0, -w), new Vector3(w, 0, -w), 4.5f, bands[0]);
        kit.OuterWall("WallE", new Vector3(w, 0, -w), new Vector3(w, 0, w), 4.5f, bands[1]);
        kit.OuterWall("WallS", new Vector3(w, 0, w), new Vector3(-w, 0, w), 4.5f, bands[2]);
        kit.OuterWall("WallW", new Vector3(-w, 0, w), new Vector3(-w, 0, -w), 4.5f, bands[3]);
        // Above the wall, unseen, so a truck thrown up the barrier cannot climb into the stands.
        kit.Enclose("Enclosure", new[] { new Vector3(-w, 0, -w), new Vector3(w, 0, -w), new Vector3(w, 0, w), new Vector3(-w, 0, w) });
        float sd = w + 2.0f;
        kit.Stand("StandN", new Vector3(0, 0, -sd), 180, 80, 6);
        kit.Stand("StandS", new Vector3(0, 0, sd), 0, 80, 6);
        kit.Stand("StandE", new Vector3(sd, 0, 0), 90, 80, 5);
        kit.Stand("StandW", new Vector3(-sd, 0, 0), -90, 80, 5);
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            kit.Floodlight("Floodlight", new Vector3(x * (w + 3), 0, z * (w + 3)));
        // Against the north wall's inner face, in the gap before the barrier.
        kit.PitGate("PitGate", new Vector3(-16, 0, -w + 0.98f), 180);

        // The centre jump from the start line: up the first ramp, over the gap, down the second.
        // A ramp climbs toward its front, -Z turned by its yaw.
        kit.Ramp("JumpUp", new Vector3(0, 0, 8), 0, new Vector3(6, 1.8f, 8));
        kit.Ramp("JumpDown", new Vector3(0, 0, -8), 180, new Vector3(6, 1.8f, 8));
        // Side ramps to launch off along the walls.
        kit.Ramp("RampEast", new Vector3(32, 0, 10), 0, new Vector3(6, 1.5f, 7));
        kit.Ramp("RampWest", new Vector3(-32, 0, -10), 180, new Vector3(6, 1.5f, 7));
        kit.Ramp("RampNorth", new Vector3(-18, 0, -36), 90, new Vector3(7, 2.0f, 9));

        // Obstacles: containers, tyre walls, a wrecked bus of a block.
        kit.Container("ContainerA", new Vector3(-30, 0, 26), 15, new Color(176, 60, 40));
        kit.Container("ContainerB", new Vector3(30, 0, -30), -25, new Color(40, 96, 150));
        kit.Container("ContainerC", new Vector3(36, 0, 30), 80, new Color(70, 132, 70));
        kit.Container("ContainerD", new Vector3(-30, 2.6f, 26), 35, new Color(200, 160, 40));
        foreach (var p in new[] { new Vector3(-12, 0, 18), new Vector3(12, 0, 18), new Vector3(-16, 0, -14), new Vector3(16, 0, -14), new Vector3(-40, 0, 40), new Vector3(40, 0, -40) })
            kit.TyreStack("Tyres", p);
        kit.Slab("ConcreteBlock1", new Vector3(22, 0.6f, 6), new Vector3(2, 1.2f, 5), kit.BarrierMat, 20);
        kit.Slab("ConcreteBlock2", new Vector3(-22, 0.6f, 2), new Vector3(2, 1.2f, 5), kit.BarrierMat, -15);

        kit.HealthPickup("HealthPickup1", new Vector3(-36, 0, 0));
        kit.HealthPickup("HealthPickup2", new Vector3(36, 0, -6));
        kit.PowerUp("PowerUp", new Vector3(0, 0, -22));
    }

    private static void BuildHazards(ArenaKit kit)
    {
        // Electrified crusher plates in two corners, behind their hazard curbs.
        kit.KillZone("KillZoneNW", new Vector3(-36, 0, -36), new Vector2(9, 9));
        kit.KillZone("KillZoneSE", new Vector3(36, 0, 38), new Vector2(8, 7));
        // Fenced on their open sides, with a gap at the inner corner: going in takes a shove or a mistake.
        kit.BarrierRun("KillFenceNW1", new Vector3(-30.5f, 0, -43.5f), new Vector3(-30.5f, 0, -34f));
        kit.BarrierRun("KillFenceNW2", new Vector3(-43.5f, 0, -30.5f), new Vector3(-34f, 0, -30.5f));
        kit.BarrierRun("KillFenceSE1", new Vector3(31f, 0, 43.5f), new Vector3(31f, 0, 37f));
        kit.BarrierRun("KillFenceSE2", new Vector3(43.5f, 0, 33.5f), new Vector3(36.5f, 0, 33.5f));
        // Barrels always in the arena, clustered by the walls.
        foreach (var p in new[] { new Vector2(-40, 12), new Vector2(-40, 14), new Vector2(-38.8f, 13), new Vector2(40, 18), new Vector2(41, 19.5f), new Vector2(8, -40), new Vector2(9.5f, -40.5f) })
            kit.Barrel("Barrel", new Vector3(p.X, 0, p.Y));
    }

    /// <summary>Later levels get more barrels, along the walls where a shove sends a truck into them.</summary>
    private static void LevelExtras(ArenaKit kit, int level, SceneObject content)
    {
        if (level < 3) return;
        int count = Math.Min(level - 1, 6);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.PI * 2 / count + level;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p *= 38f / MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)); // onto the square just inside the barriers
            kit.Barrel($"LevelBarrel{level}_{i}", new Vector3(p.X, 0, p.Y), content);
        }
    }
}
