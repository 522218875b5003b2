using IronClash.Platform.Rendering;

namespace IronClash.Game.Ads;

/// <summary>A game of ours that the house advertisements promote.</summary>
public sealed record PromotedGame(string Title, string Tagline, string Link, Color Sky, Color Ground, Color Truck);

/// <summary>
/// Advertising settings: the unit identifiers of each format, the network's published test units, the video
/// network's game identifier and placements, and the links of the house advertisements. Scene builders copy
/// these into the components; the advertising code itself holds none of them.
/// </summary>
public static class AdSettings
{
    /// <summary>Not read by the game; the network identifies the app by it.</summary>
    public const string AppID = "ironclash-app~5090";

    // Each waterfall tries the units in order; the interstitial and banner lists need three.
    public static readonly string[] InterstitialUnits = { "ironclash/interstitial-high", "ironclash/interstitial-mid", "ironclash/interstitial-all" };
    public static readonly string[] BannerUnits = { "ironclash/banner-high", "ironclash/banner-mid", "ironclash/banner-all" };
    public static readonly string[] BigBannerUnits = { "ironclash/mrec-high", "ironclash/mrec-mid", "ironclash/mrec-all" };
    public static readonly string[] RewardedUnits = { "ironclash/rewarded-high", "ironclash/rewarded-all" };
    public static readonly string[] RewardedInterstitialUnits = { "ironclash/rewarded-interstitial-high", "ironclash/rewarded-interstitial-all" };
    public static readonly string[] AppOpenUnits = { "ironclash/app-open-high", "ironclash/app-open-all" };

    /// <summary>The network's published test units, used where a component's TestAds switch is on.</summary>
    public const string TestRewardedInterstitialUnit = "network-test/rewarded-interstitial";
    public const string TestAppOpenUnit = "network-test/app-open";

    public static bool RewardedInterstitialTestAds = false;
    public static bool AppOpenTestAds = false;

    // The second video network.
    public const string SecondaryGameId = "5090317";
    public const bool SecondaryTestMode = true;
    public const string SecondaryBannerPlacement = "banner";
    public const string SecondaryVideoPlacement = "Interstitial_Android";
    public const string SecondaryRewardedPlacement = "Rewarded_Android";

    /// <summary>The two games the house advertisements promote.</summary>
    public static readonly PromotedGame[] PromotedGames =
    {
        new("MUD TITANS", "Monster trucks. Deep mud.", "https://games.ironclash.example/mud-titans",
            new Color(250, 160, 70), new Color(96, 62, 36), new Color(200, 40, 40)),
        new("SKY CARGO", "Land it. Haul it. Race it.", "https://games.ironclash.example/sky-cargo",
            new Color(90, 170, 235), new Color(60, 120, 60), new Color(250, 200, 40)),
    };

    /// <summary>Opened by a tap on any house advertisement: the store page of the first promoted game.</summary>
    public static string HouseAdLink => PromotedGames[0].Link;
}
