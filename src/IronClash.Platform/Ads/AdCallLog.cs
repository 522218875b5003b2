namespace IronClash.Platform.Ads;

/// <summary>One call the game made into a simulated network: what, for which unit or placement, with which extras.</summary>
/// <remarks><see cref="Detail"/> carries what is not a request extra: a banner's size and position, an orientation.</remarks>
public sealed record AdCall(string Network, string Method, string? UnitId, IReadOnlyDictionary<string, string> Extras, string? Detail, double RealTime)
{
    public string? Extra(string key) => Extras.TryGetValue(key, out var v) ? v : null;
    public override string ToString() => $"{Network}.{Method}({UnitId}{(Extras.Count == 0 ? "" : ", " + string.Join(", ", Extras.Select(e => e.Key + "=" + e.Value)))})";
}

/// <summary>Every call into the simulated networks, in order, for tests to assert on.</summary>
public sealed class AdCallLog
{
    private static readonly IReadOnlyDictionary<string, string> NoExtras = new Dictionary<string, string>();
    private readonly List<AdCall> _calls = new();

    public IReadOnlyList<AdCall> Calls => _calls;

    /// <summary>Calls kept; a long unattended run must not grow without end, so the oldest quarter goes first.</summary>
    public const int Capacity = 512;

    internal void Add(string network, string method, string? unitId, IReadOnlyDictionary<string, string>? extras, string? detail, double realTime)
    {
        if (_calls.Count >= Capacity) _calls.RemoveRange(0, Capacity / 4);
        _calls.Add(new AdCall(network, method, unitId, extras ?? NoExtras, detail, realTime));
    }

    public List<AdCall> Of(string method) => _calls.FindAll(c => c.Method == method);

    public int Count(string method) => _calls.Count(c => c.Method == method);

    public void Clear() => _calls.Clear();
}

/// <summary>The method names under which the simulated networks record calls.</summary>
public static class AdCalls
{
    public const string Initialize = "Initialize";
    public const string BannerLoad = "BannerView.LoadAd";
    public const string BannerShow = "BannerView.Show";
    public const string BannerHide = "BannerView.Hide";
    public const string BannerDestroy = "BannerView.Destroy";
    public const string InterstitialLoad = "InterstitialAd.LoadAd";
    public const string InterstitialShow = "InterstitialAd.Show";
    public const string InterstitialDestroy = "InterstitialAd.Destroy";
    public const string RewardedLoad = "RewardedAd.LoadAd";
    public const string RewardedShow = "RewardedAd.Show";
    public const string RewardedDestroy = "RewardedAd.Destroy";
    public const string RewardedInterstitialLoad = "RewardedInterstitialAd.Load";
    public const string RewardedInterstitialShow = "RewardedInterstitialAd.Show";
    public const string AppOpenLoad = "AppOpenAd.Load";
    public const string AppOpenShow = "AppOpenAd.Show";

    public const string VideoInitialize = "Video.Initialize";
    public const string VideoLoad = "Video.Load";
    public const string VideoShow = "Video.Show";
    public const string VideoBannerPosition = "Video.Banner.SetPosition";
    public const string VideoBannerShow = "Video.Banner.Show";
    public const string VideoBannerHide = "Video.Banner.Hide";

    /// <summary>Every load or show that reaches the main network (not start-up, not banner show or hide).</summary>
    public static bool IsNetworkRequest(string method) => method is BannerLoad or InterstitialLoad or RewardedLoad or RewardedInterstitialLoad or AppOpenLoad;
}
