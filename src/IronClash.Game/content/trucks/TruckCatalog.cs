using System.Numerics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Content;

public enum TruckRole { Player, Enemy, Display }

/// <summary>One truck's ratings, price and looks.</summary>
public sealed record TruckSpec(
    string Name,
    float EngineRating,
    float TopSpeedKmh,
    float ArmourRating,
    float StartingHealth,
    int Price,
    Color BodyColour,
    Color CabColour,
    Color TrimColour,
    Vector3 BodySize,
    float WheelRadius,
    float SuspensionTravel);

/// <summary>The eight trucks, index 0 to 7.</summary>
public static class TruckCatalog
{
    public const int Count = 8;

    public static readonly IReadOnlyList<TruckSpec> All = new TruckSpec[]
    {
        new("Mud Monster", 1.0f, 95, 1.0f, 100, 0, new Color(200, 40, 30), new Color(230, 230, 230), new Color(40, 40, 40), new Vector3(2.4f, 1.0f, 4.2f), 0.85f, 0.6f),
        new("Rally Raptor", 1.25f, 120, 0.9f, 110, 5000, new Color(30, 90, 200), new Color(240, 240, 240), new Color(250, 200, 20), new Vector3(2.2f, 0.9f, 4.8f), 0.6f, 0.45f),
        new("Tow Titan", 1.15f, 100, 1.3f, 130, 10000, new Color(250, 190, 20), new Color(250, 190, 20), new Color(30, 30, 30), new Vector3(2.4f, 1.1f, 5.4f), 0.62f, 0.4f),
        new("Rescue Hauler", 1.3f, 105, 1.45f, 150, 15000, new Color(200, 20, 20), new Color(200, 20, 20), new Color(230, 230, 230), new Vector3(2.5f, 1.4f, 6.0f), 0.64f, 0.4f),
        new("Gravel King", 1.35f, 95, 1.7f, 170, 20000, new Color(230, 140, 20), new Color(240, 240, 235), new Color(60, 60, 60), new Vector3(2.6f, 1.3f, 5.8f), 0.7f, 0.4f),
        new("Bull Flatbed", 1.5f, 110, 1.8f, 180, 30000, new Color(30, 120, 60), new Color(30, 120, 60), new Color(180, 180, 180), new Vector3(2.5f, 1.0f, 6.2f), 0.68f, 0.42f),
        new("Ironclad Hauler", 1.6f, 100, 2.1f, 200, 40000, new Color(80, 85, 90), new Color(70, 75, 80), new Color(200, 60, 20), new Vector3(2.7f, 1.5f, 6.0f), 0.72f, 0.45f),
        new("Sentinel 6x6", 1.8f, 105, 2.4f, 220, 50000, new Color(90, 100, 60), new Color(80, 90, 55), new Color(40, 40, 35), new Vector3(2.7f, 1.4f, 7.0f), 0.75f, 0.5f),
    };

    public static TruckSpec Get(int index) => All[Math.Clamp(index, 0, Count - 1)];
}
