using System.Globalization;

namespace IronClash.Game.Content.Menu;

/// <summary>The menu's content settings: links, truck prices and ratings, the bar animation, the hints.</summary>
public static class MenuContent
{
    public const string PrivacyPolicy = "https://ironclash.example.com/privacy";
    public const string StorePage = "https://ironclash.example.com/store";
    public const string DeveloperPage = "https://ironclash.example.com/developer";

    /// <summary>Seconds the rating bars take to move to the next truck's values.</summary>
    public const float TimeToLerp = 0.5f;

    /// <summary>Numbered-level buttons on the missions list.</summary>
    public const int NumberedLevels = 6;
    /// <summary>The short name on each numbered level's button, level 1 first.</summary>
    public static readonly string[] MissionNames = { "QUARRY RUN", "HAND-OVER", "DELIVERY", "LANDING", "STUNT YARD", "FINALE" };

    /// <summary>The missions' full titles, as their start and result panels name them.</summary>
    public static readonly string[] MissionTitles = { "QUARRY RUN", "DEPOT HAND-OVER", "TOWN DELIVERY", "AIRCRAFT LANDING", "STUNT YARD", "THE LAST RUN" };

    /// <summary>"MISSION n  -  TITLE", or "LEVEL n" for a number without a mission.</summary>
    public static string MissionLine(int number) =>
        number >= 1 && number <= MissionTitles.Length ? "MISSION " + number + "  -  " + MissionTitles[number - 1] : "LEVEL " + number;

    public static string MissionName(int number) => number >= 1 && number <= MissionNames.Length ? MissionNames[number - 1] : "";

    /// <summary>Level buttons per arena mode.</summary>
    public const int ArenaLevels = 10;

    // The rating bars show the ratings against the strongest truck of the catalogue.
    public const float EngineScale = 2.0f;
    public const float TopSpeedScale = 130f;
    public const float ArmourScale = 2.5f;

    public static float EngineBar(int i) => Math.Clamp(TruckCatalog.Get(i).EngineRating / EngineScale, 0f, 1f);
    public static float TopSpeedBar(int i) => Math.Clamp(TruckCatalog.Get(i).TopSpeedKmh / TopSpeedScale, 0f, 1f);
    public static float ArmourBar(int i) => Math.Clamp(TruckCatalog.Get(i).ArmourRating / ArmourScale, 0f, 1f);
    public static string PriceText(int i) => TruckCatalog.Get(i).Price.ToString(CultureInfo.InvariantCulture);

    public static readonly string[] Hints =
    {
        "Ram enemies from the side: the driver's door is the weak spot.",
        "Keep moving. A parked truck is an easy target.",
        "Heavier trucks take more hits but turn slower.",
        "Stay away from the pit edge in Whirlpool.",
        "Finish six arena levels to open Whirlpool.",
        "Coins from every win buy stronger trucks in the garage.",
    };
}
