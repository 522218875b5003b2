using System.Globalization;

namespace IronClash.Game.Profiles;

/// <summary>
/// Every key of the profile, and the builders of the numbered families ("Cars" and 3 give "Cars3").
/// Defaults are given only where a key has one fixed default; keys such as "LevelsUnlocked" are read with
/// different defaults in different places, and each reader passes its own.
/// </summary>
public static class ProfileKeys
{
    // ---- currency and progress ----
    public const string GetCoins = "GetCoins";
    public const int GetCoinsDefault = 0;
    /// <summary>Open Demolition Arena levels (and open numbered levels); read with 1 or 0 depending on the reader.</summary>
    public const string LevelsUnlocked = "LevelsUnlocked";
    public const string WhirlPoolLevelsUnlocked = "WhirlPoolLevelsUnlocked";
    public const string DeathMatchLevelsUnlocked = "DeathMatchLevelsUnlocked";

    // ---- settings and one-time flags ----
    /// <summary>Graphics quality: 0 low, 1 high.</summary>
    public const string Graphics = "Graphics";
    public const int GraphicsDefault = 1;
    /// <summary>Render scale of the 3D picture: 0 Automatic (the default), else 50 to 100 percent.</summary>
    public const string RenderScale = "Settings.RenderScale";
    public const int RenderScaleDefault = 0;
    /// <summary>The percentage Automatic measured on this machine (absent until measured).</summary>
    public const string RenderScaleMeasured = "Settings.RenderScaleMeasured";
    public const string DailyOpen = "DailyOpen";
    public const int DailyOpenDefault = 0;
    public const string ConsentOpenOnce = "ConsentOpenOnce";
    public const int ConsentOpenOnceDefault = 0;
    /// <summary>The consent question has been answered ("showConsent").</summary>
    public const string ShowConsent = "showConsent";
    public const int ShowConsentDefault = 0;
    /// <summary>The player agreed to personalised advertising ("setConsent").</summary>
    public const string SetConsent = "setConsent";
    public const int SetConsentDefault = 0;
    /// <summary>The rate-us prompt may still be shown ("isShowRateUs"), a flag.</summary>
    public const string IsShowRateUs = "isShowRateUs";
    public const bool IsShowRateUsDefault = true;
    public const string PlayedLevelsCount = "PlayedLevelsCount";
    public const int PlayedLevelsCountDefault = 0;
    /// <summary>Read by the app-open advertisement (2 asks for personalised advertisements); nothing writes it.</summary>
    public const string ConsentValue = "ConsentValue";
    public const int ConsentValueDefault = 0;

    // ---- daily reward ----
    /// <summary>Time of the last granted daily reward ("M_time"), as the current culture's general date-and-time text.</summary>
    public const string MTime = "M_time";
    /// <summary>The moment whose text is the default of <see cref="MTime"/>.</summary>
    public static readonly DateTime MTimeDefaultMoment = new(2019, 6, 12, 18, 32, 0);
    /// <summary>The default text of <see cref="MTime"/> in the current culture (short date, long time).</summary>
    public static string MTimeDefault() => MTimeDefaultMoment.ToString("G", CultureInfo.CurrentCulture);
    /// <summary>Day of the seven-day reward cycle ("M_Day").</summary>
    public const string MDay = "M_Day";
    public const int MDayDefault = 1;
    /// <summary>Default of the last-collected-gift key, whose name the daily-reward component holds.</summary>
    public const int LastCollectedGiftDefault = 1;

    // ---- numbered families (all default to 0) ----
    public const string CarsPrefix = "Cars";
    public const string CarsTrialPrefix = "CarsTrial";
    public const string CarsPlayedPrefix = "CarsPlayed";
    public const string CarPrefix = "Car";
    public const string RewardedAdsWatchedSuffix = "RewardedAdsWatched";
    public const string LevelsTrialPrefix = "LevelsTrial";
    public const string TrialLevelsUnlockedPrefix = "TrialLevelsUnlocked";

    /// <summary>Truck n is owned: "Cars" + n.</summary>
    public static string Cars(int n) => Family(CarsCache, CarsPrefix, n, "");
    /// <summary>Truck n was lent for one play: "CarsTrial" + n.</summary>
    public static string CarsTrial(int n) => Family(CarsTrialCache, CarsTrialPrefix, n, "");
    /// <summary>Truck n has been driven at least once: "CarsPlayed" + n.</summary>
    public static string CarsPlayed(int n) => Family(CarsPlayedCache, CarsPlayedPrefix, n, "");
    /// <summary>Advertisements watched toward the truck with 1-based carousel number n: "Car" + n + "RewardedAdsWatched".</summary>
    public static string CarRewardedAdsWatched(int n) => Family(CarAdsCache, CarPrefix, n, RewardedAdsWatchedSuffix);
    /// <summary>Numbered level n was opened for one play: "LevelsTrial" + n.</summary>
    public static string LevelsTrial(int n) => Family(LevelsTrialCache, LevelsTrialPrefix, n, "");
    /// <summary>Numbered level n has been started at least once: "TrialLevelsUnlocked" + n.</summary>
    public static string TrialLevelsUnlocked(int n) => Family(TrialLevelsCache, TrialLevelsUnlockedPrefix, n, "");

    // Menus build these keys every frame for their buttons; small numbers are built once, so that costs no garbage.
    private const int CachedNumbers = 64;
    private static readonly string?[] CarsCache = new string?[CachedNumbers], CarsTrialCache = new string?[CachedNumbers],
        CarsPlayedCache = new string?[CachedNumbers], CarAdsCache = new string?[CachedNumbers],
        LevelsTrialCache = new string?[CachedNumbers], TrialLevelsCache = new string?[CachedNumbers];

    private static string Family(string?[] cache, string prefix, int n, string suffix)
    {
        if ((uint)n >= CachedNumbers) return Build(prefix, n, suffix);
        return cache[n] ??= Build(prefix, n, suffix);
    }

    // Invariant culture: plain ASCII digits and '-', whatever the player's locale.
    private static string Build(string prefix, int n, string suffix) => prefix + n.ToString(CultureInfo.InvariantCulture) + suffix;
}
