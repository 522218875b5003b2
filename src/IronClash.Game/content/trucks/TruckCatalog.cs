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

/// <summary>The eight trucks, index 0 to 7. Truck 0 is free; the rest cost coins. Every rating is named, so a
/// new truck is one entry read without counting commas.</summary>
public static class TruckCatalog
{
    public const int Count = 8;

    public static readonly IReadOnlyList<TruckSpec> All = new TruckSpec[]
    {
        new("Mud Monster", TruckDesign.MonsterTruck,
            EngineRating: 1.05f, TopSpeedKmh: 95, ArmourRating: 0.9f, StartingHealth: 100, Price: 0,
            BodyColour: new Color(206, 38, 30), CabColour: new Color(232, 232, 228), TrimColour: new Color(30, 30, 32),
            Length: 5.0f, Width: 2.6f, WheelRadius: 0.95f, SuspensionTravel: 0.62f),
        new("Dust Runner", TruckDesign.RallyPickup,
            EngineRating: 1.3f, TopSpeedKmh: 125, ArmourRating: 1.0f, StartingHealth: 110, Price: 5000,
            BodyColour: new Color(28, 92, 196), CabColour: new Color(236, 236, 236), TrimColour: new Color(250, 196, 24),
            Length: 5.0f, Width: 2.3f, WheelRadius: 0.66f, SuspensionTravel: 0.5f),
        new("Hook Hauler", TruckDesign.TowTruck,
            EngineRating: 1.2f, TopSpeedKmh: 100, ArmourRating: 1.3f, StartingHealth: 130, Price: 10000,
            BodyColour: new Color(246, 184, 22), CabColour: new Color(246, 184, 22), TrimColour: new Color(36, 36, 38),
            Length: 5.6f, Width: 2.4f, WheelRadius: 0.68f, SuspensionTravel: 0.42f),
        new("Red Rescue", TruckDesign.FireRescue,
            EngineRating: 1.3f, TopSpeedKmh: 105, ArmourRating: 1.5f, StartingHealth: 150, Price: 15000,
            BodyColour: new Color(196, 22, 24), CabColour: new Color(196, 22, 24), TrimColour: new Color(228, 228, 224),
            Length: 6.4f, Width: 2.5f, WheelRadius: 0.7f, SuspensionTravel: 0.42f),
        new("Gravel King", TruckDesign.DumpTruck,
            EngineRating: 1.4f, TopSpeedKmh: 95, ArmourRating: 1.7f, StartingHealth: 170, Price: 20000,
            BodyColour: new Color(232, 132, 18), CabColour: new Color(240, 238, 230), TrimColour: new Color(62, 62, 64),
            Length: 6.2f, Width: 2.6f, WheelRadius: 0.72f, SuspensionTravel: 0.42f, Axles: 3),
        new("Bull Flatbed", TruckDesign.BullFlatbed,
            EngineRating: 1.55f, TopSpeedKmh: 110, ArmourRating: 1.85f, StartingHealth: 180, Price: 30000,
            BodyColour: new Color(26, 118, 62), CabColour: new Color(26, 118, 62), TrimColour: new Color(190, 192, 196),
            Length: 6.2f, Width: 2.5f, WheelRadius: 0.72f, SuspensionTravel: 0.44f),
        new("Ironclad", TruckDesign.ArmouredHauler,
            EngineRating: 1.7f, TopSpeedKmh: 100, ArmourRating: 2.15f, StartingHealth: 200, Price: 40000,
            BodyColour: new Color(112, 116, 112), CabColour: new Color(96, 100, 98), TrimColour: new Color(236, 150, 20),
            Length: 6.0f, Width: 2.7f, WheelRadius: 0.8f, SuspensionTravel: 0.46f),
        new("Sentinel 6x6", TruckDesign.Military6x6,
            EngineRating: 1.9f, TopSpeedKmh: 105, ArmourRating: 2.4f, StartingHealth: 220, Price: 50000,
            BodyColour: new Color(92, 102, 60), CabColour: new Color(82, 92, 54), TrimColour: new Color(40, 42, 34),
            Length: 7.0f, Width: 2.7f, WheelRadius: 0.8f, SuspensionTravel: 0.5f, Axles: 3),
    };

    /// <summary>The truck at <paramref name="index"/>, clamped into 0..7.</summary>
    public static TruckSpec Get(int index) => All[Math.Clamp(index, 0, Count - 1)];
}
