using IronClash.Platform.Analytics;
using IronClash.Platform.Core;

namespace IronClash.Game.Ads;

/// <summary>Starts the analytics SDK once per run: asks it to check its dependencies and keeps the answer.</summary>
public sealed class AnalyticsStarter : Component
{
    public static AnalyticsStarter? instance;

    /// <summary>The dependencies were found available; events are sent either way.</summary>
    public static bool firebaseInitialized;

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this, keepAcrossScenes: true)) return;
        AnalyticsService.For(Engine).CheckAndFixDependencies(status =>
        {
            dependencyStatus = status;
            if (status == DependencyStatus.Available) firebaseInitialized = true;
            else Log.Error("Could not resolve all analytics dependencies: " + status);
        });
    }

    internal static void ResetStatics()
    {
        instance = null;
        firebaseInitialized = false;
    }
}
