using System.Numerics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Content;

/// <summary>What a built truck is for: the player's (input reader, "Player"), an enemy's (AI, "Enemy"), or for show.</summary>
public enum TruckRole { Player, Enemy, Display }

/// <summary>The silhouette the model builder draws.</summary>
public enum TruckDesign { MonsterTruck, RallyPickup, TowTruck, FireRescue, DumpTruck, BullFlatbed, ArmouredHauler, Military6x6 }

/// <summary>
/// One truck: ratings that drive the handling, its starting health and price, its paint and its build.
/// Length and width are the chassis footprint in metres; <see cref="Axles"/> is 2 or 3.
/// </summary>
public sealed record TruckSpec(
    string Name,
    TruckDesign Design,
    float EngineRating,
    float TopSpeedKmh,
    float ArmourRating,
    float StartingHealth,
    int Price,
    Color BodyColour,
    Color CabColour,
    Color TrimColour,
    float Length,
    float Width,
    float WheelRadius,
    float SuspensionTravel,
    int Axles = 2)
{
    /// <summary>Mass from armour: 2500 kg for the lightest build to 5000 kg for the heaviest.</summary>
    public float Mass => 2500f + Math.Clamp((ArmourRating - 0.9f) / 1.5f, 0f, 1f) * 2500f;
}

/// <summary>The eight trucks, index 0 to 7. Truck 0 is free; the rest cost coins.</summary>
public static class TruckCatalog
{
    public const int Count = 8;

    public static readonly IReadOnlyList<TruckSpec> All = new TruckSpec[]
    {
        new("Mud Monster", TruckDesign.MonsterTruck, 1.05f, 95, 0.9f, 100, 0,
            new Color(206, 38, 30), new Color(232, 232, 228), new Color(30, 30, 32), 5.0f, 2.6f, 0.95f, 0.62f),
        new("Dust Runner", TruckDesign.RallyPickup, 1.3f, 125, 1.0f, 110, 5000,
            new Color(28, 92, 196), new Color(236, 236, 236), new Color(250, 196, 24), 5.0f, 2.3f, 0.66f, 0.5f),
        new("Hook Hauler", TruckDesign.TowTruck, 1.2f, 100, 1.3f, 130, 10000,
            new Color(246, 184, 22), new Color(246, 184, 22), new Color(36, 36, 38), 5.6f, 2.4f, 0.68f, 0.42f),
        new("Red Rescue", TruckDesign.FireRescue, 1.3f, 105, 1.5f, 150, 15000,
            new Color(196, 22, 24), new Color(196, 22, 24), new Color(228, 228, 224), 6.4f, 2.5f, 0.7f, 0.42f),
        new("Gravel King", TruckDesign.DumpTruck, 1.4f, 95, 1.7f, 170, 20000,
            new Color(232, 132, 18), new Color(240, 238, 230), new Color(62, 62, 64), 6.2f, 2.6f, 0.72f, 0.42f, 3),
        new("Bull Flatbed", TruckDesign.BullFlatbed, 1.55f, 110, 1.85f, 180, 30000,
            new Color(26, 118, 62), new Color(26, 118, 62), new Color(190, 192, 196), 6.2f, 2.5f, 0.72f, 0.44f),
        new("Ironclad", TruckDesign.ArmouredHauler, 1.7f, 100, 2.15f, 200, 40000,
            new Color(112, 116, 112), new Color(96, 100, 98), new Color(236, 150, 20), 6.0f, 2.7f, 0.8f, 0.46f),
        new("Sentinel 6x6", TruckDesign.Military6x6, 1.9f, 105, 2.4f, 220, 50000,
            new Color(92, 102, 60), new Color(82, 92, 54), new Color(40, 42, 34), 7.0f, 2.7f, 0.8f, 0.5f, 3),
    };

    /// <summary>The truck at <paramref name="index"/>, clamped into 0..7.</summary>
    public static TruckSpec Get(int index) => All[Math.Clamp(index, 0, Count - 1)];
}
