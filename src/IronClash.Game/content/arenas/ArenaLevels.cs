using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Level;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Content.Arenas;

/// <summary>One enemy of a level: truck model, where it starts and how it treats the player.</summary>
internal readonly record struct EnemyPlacement(int Truck, Vector2 Position, float Yaw, HealthScript.EnemyAi Attitude);

/// <summary>
/// The arena levels' contents: per level the enemies (as many as the level needs destroyed, and no fewer)
/// and the clock. Attackers ram the player; runners keep away and must be hunted down.
/// </summary>
internal static class ArenaLevels
{
    public const int Levels = 10;

    public static readonly Color[] EnemyColours =
    {
        new(60, 60, 66), new(120, 30, 140), new(20, 120, 130), new(150, 90, 30), new(30, 40, 110), new(110, 110, 30),
    };

    /// <summary>Spots round the arena floor, far enough from the player's start (which is at +Z) to give a run-up.</summary>
    private static readonly Vector2[] Spots =
    {
        new(0, -30), new(-24, -20), new(24, -20), new(-30, 4), new(30, 4), new(-14, -34), new(14, -34), new(0, -8),
    };

    /// <summary>Attitudes per level, one per enemy; the count is the level's target from the level set-up tables.</summary>
    private static readonly string[] DemolitionPlan =
    {
        "A", "AR", "AA", "AAA", "AAR", "AA", "AAR", "AAAR", "AAARA", "AAARAR",
    };

    private static readonly string[] WhirlPoolPlan =
    {
        "A", "AR", "AA", "AAA", "AARA", "AA", "AAR", "AAAR", "AAARA", "AAARAR",
    };

    public static EnemyPlacement[] Demolition(int level) => Place(DemolitionPlan[level - 1], level, 1f);

    /// <summary>Whirlpool enemies start on the ring between the drain and the rim.</summary>
    public static EnemyPlacement[] WhirlPool(int level) => Place(WhirlPoolPlan[level - 1], level, 1f, ring: true);

    private static EnemyPlacement[] Place(string plan, int level, float scale, bool ring = false)
    {
        var list = new EnemyPlacement[plan.Length];
        for (int j = 0; j < plan.Length; j++)
        {
            Vector2 p;
            if (ring)
            {
                float a = MathF.PI * (1.1f + 0.8f * j / Math.Max(1, plan.Length - 1)) + level * 0.13f;
                p = new Vector2(MathF.Cos(a), -MathF.Sin(a)) * 30f;
                if (plan.Length == 1) p = new Vector2(0, -30);
            }
            else p = Spots[(j + level) % Spots.Length] * scale;
            // Face the middle of the arena.
            float yaw = MathF.Atan2(p.X, p.Y) * 180f / MathF.PI;
            int truck = (level + j * 3) % 8;
            list[j] = new EnemyPlacement(truck, p, yaw, plan[j] == 'A' ? HealthScript.EnemyAi.Attack : HealthScript.EnemyAi.Run);
        }
        return list;
    }

    /// <summary>Time limit: a base and more for each enemy.</summary>
    public static float ClockFor(int enemies) => 75 + 25 * enemies;

    /// <summary>Checks each plan has the level set-up's enemy count (tests use it).</summary>
    public static int PlannedDemolition(int level) => DemolitionPlan[level - 1].Length;
    public static int PlannedWhirlPool(int level) => WhirlPoolPlan[level - 1].Length;

    internal static int[] TargetsDemolition => LevelChecker.DemolitionEnemies;
}
