using IronClash.Platform.Hosting;

namespace IronClash.Platform.Ads;

// The modes themselves (fill, nofill, offline, slow, flaky) are the command line's AdsMode.

/// <summary>The behaviour of both simulated networks: outcome of loads, latencies and how long test ads run.</summary>
public sealed class AdsProfile
{
    public AdsMode Mode { get; init; } = AdsMode.Fill;

    /// <summary>Seed of the flaky profile's failures and latencies.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Share of flaky loads that fail, 0..1.</summary>
    public double FlakyFailureRate { get; init; } = 0.4;

    /// <summary>Real seconds from a start-up call to its completion.</summary>
    public double InitLatency { get; init; } = 0.2;

    /// <summary>Countdown of a full-screen interstitial or app-open advertisement, in real seconds.</summary>
    public double InterstitialSeconds { get; init; } = 5;

    /// <summary>Countdown of a rewarded advertisement or video; the reward is earned when it reaches 0.</summary>
    public double RewardedSeconds { get; init; } = 6;

    /// <summary>
    /// A finished full-screen advertisement closes itself this many real seconds after its countdown, so no
    /// unattended run (headless, --frames) can be held up by one.
    /// </summary>
    public double AutoCloseAfter { get; init; } = 2;

    public static AdsProfile Default { get; } = new();

    /// <summary>Whether the device reports a network.</summary>
    public bool NetworkReachable => Mode != AdsMode.Offline;

    /// <summary>Latency of one load for this profile (flaky ones vary with the random source).</summary>
    public double LoadLatency(Random random) => Mode switch
    {
        AdsMode.Offline => 0.05,
        AdsMode.Slow => 4.0,
        AdsMode.Flaky => 0.2 + random.NextDouble() * 1.3,
        _ => 0.3,
    };

    /// <summary>The profile the command line chose (--ads and --seed).</summary>
    public static AdsProfile From(LaunchOptions? options) =>
        options == null ? Default : new AdsProfile { Mode = options.Ads, Seed = options.Seed ?? 1 };

    public override string ToString() => Mode.ToString().ToLowerInvariant();
}
