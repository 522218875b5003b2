using IronClash.Game.Ads;
using IronClash.Platform.Ads;
using IronClash.Platform.Analytics;
using IronClash.Platform.Core;

namespace IronClash.Game.Level;

/// <summary>
/// What the level asks of the ad facade and of analytics, kept in one place: the standard banner at level
/// start, the results' medium rectangle and the progression events. A level opened without the facade
/// (straight from the command line, or in tests) logs that once per call and goes on.
/// </summary>
internal static class LevelHooks
{
    private static AdsWrapper? Facade(Component from, string what)
    {
        var ads = AdsWrapper.Instance;
        if (ads == null) from.Log.Debug($"No ad facade in this run; {what} skipped");
        return ads;
    }

    /// <summary>Level start: both banners down, then the smart banner at the top.</summary>
    public static void ShowLevelBanner(Component from)
    {
        var ads = Facade(from, "the level banner");
        if (ads == null) return;
        ads.HideBanner();
        ads.HideBigBanner();
        ads.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
    }

    /// <summary>Results: both banners down, then (unless skipped) the medium rectangle at top right.</summary>
    public static void ShowResultBanner(Component from, bool bigBanner)
    {
        var ads = Facade(from, "the result banner");
        if (ads == null) return;
        ads.HideBanner();
        ads.HideBigBanner();
        if (bigBanner) ads.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
    }

    /// <summary>An analytics event with one text parameter.</summary>
    public static void Progression(Component from, string eventName, string parameter, string value) =>
        AnalyticsService.For(from.Engine).LogEvent(eventName, parameter, value);

    /// <summary>The engine's own analytics event by name.</summary>
    public static void CustomEvent(Component from, string eventName) => AnalyticsService.For(from.Engine).CustomEvent(eventName);
}
