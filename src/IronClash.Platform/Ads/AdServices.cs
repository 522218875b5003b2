using IronClash.Platform.Analytics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Ads;

/// <summary>What a host installs for the advertising stack: both simulated networks, analytics and the link opener.</summary>
public static class AdServices
{
    /// <summary>
    /// Installs everything the advertising and analytics code reaches through the engine. With no
    /// <paramref name="analyticsFile"/>, events are only recorded in memory (tests).
    /// </summary>
    public static void Install(Engine engine, AdsProfile? profile = null, string? analyticsFile = null)
    {
        profile ??= AdsProfile.Default;
        if (engine.GetService<SimulatedAdNetwork>() == null) SimulatedAdNetwork.Install(engine, profile);
        if (engine.GetService<SimulatedVideoNetwork>() == null) SimulatedVideoNetwork.Install(engine, profile);
        if (engine.GetService<AnalyticsService>() == null) AnalyticsService.Install(engine, analyticsFile);
        UrlOpener.For(engine);
        engine.Log.Info($"Advertising: simulated networks with the {profile} profile");
    }
}
