using IronClash.Platform.Core;

namespace IronClash.Game.Level;

/// <summary>
/// What the level asks of the advertising and analytics services, kept in one place: the standard banner
/// at level start, the results' medium rectangle and the progression events. Until those services are in
/// the game they are logged and the level goes on.
/// </summary>
internal static class LevelHooks
{
    /// <summary>Level start: both banners down, then the smart banner at the top.</summary>
    public static void ShowLevelBanner(Component from)
    {
        HideBanners(from);
        from.Log.Debug("Level banner: smart banner at the top");
    }

    /// <summary>Results: both banners down, then (unless skipped) the medium rectangle at top right.</summary>
    public static void ShowResultBanner(Component from, bool bigBanner)
    {
        HideBanners(from);
        if (bigBanner) from.Log.Debug("Level banner: medium rectangle at the top right");
    }

    public static void HideBanners(Component from)
    {
    }

    /// <summary>An analytics event with one text parameter.</summary>
    public static void Progression(Component from, string eventName, string parameter, string value) =>
        from.Log.Debug($"Analytics: {eventName} {parameter}={value}");

    /// <summary>The engine's own analytics event by name.</summary>
    public static void CustomEvent(Component from, string eventName) => from.Log.Debug($"Analytics: {eventName}");
}
