namespace IronClash.Platform.Ads;

/// <summary>How the simulated networks behave, chosen on the command line with --ads.</summary>
public enum AdsMode
{
    /// <summary>Every load succeeds after a short latency.</summary>
    Fill,
    /// <summary>The network is reachable but never has an advertisement.</summary>
    NoFill,
    /// <summary>No network reachability: loads fail at once, banners fall back to the house ones.</summary>
    Offline,
    /// <summary>Loads succeed, but only after several seconds.</summary>
    Slow,
    /// <summary>Loads fail at random (seeded, so a run replays) and take varying time.</summary>
    Flaky,
}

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

    public static readonly string[] ModeNames = { "fill", "nofill", "offline", "slow", "flaky" };

    /// <summary>Reads a mode name as given to --ads; an unknown name gives a clear message.</summary>
    public static bool TryParse(string? text, out AdsProfile profile, out string? error, int seed = 1)
    {
        profile = Default;
        error = null;
        AdsMode? mode = text?.Trim().ToLowerInvariant() switch
        {
            "fill" => AdsMode.Fill,
            "nofill" or "no-fill" => AdsMode.NoFill,
            "offline" => AdsMode.Offline,
            "slow" => AdsMode.Slow,
            "flaky" => AdsMode.Flaky,
            _ => null,
        };
        if (mode == null)
        {
            error = $"unknown ads mode '{text}': use one of {string.Join(", ", ModeNames)}";
            return false;
        }
        profile = new AdsProfile { Mode = mode.Value, Seed = seed };
        return true;
    }

    public override string ToString() => ModeNames[(int)Mode];
}
