using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.Ads;

/// <summary>
/// The in-process advertising network: start-up with a completion callback, banners by unit, size and
/// position, interstitial, rewarded, rewarded-interstitial and app-open advertisements. Outcomes and
/// latencies come from the <see cref="AdsProfile"/>; every event reaches the game on the main thread at the
/// start of a frame (through <see cref="Engine.Post"/>), never inside the call that caused it. Every call is
/// recorded in <see cref="Calls"/>.
/// </summary>
public sealed class SimulatedAdNetwork : IEngineSystem
{
    public const string NetworkName = "AdNetwork";

    private readonly List<(double Due, Action Work)> _timers = new();
    private readonly List<BannerView> _banners = new();
    private readonly Random _random;

    public Engine Engine { get; }
    public AdsProfile Profile { get; }
    public AdCallLog Calls { get; } = new();
    public FullScreenAdPresenter Presenter { get; }

    /// <summary>Units that never fill, whatever the profile (tests walk waterfalls with them).</summary>
    public HashSet<string> FailingUnits { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The device's network reachability, as the profile has it.</summary>
    public bool IsNetworkReachable => Profile.NetworkReachable;

    private SimulatedAdNetwork(Engine engine, AdsProfile profile)
    {
        Engine = engine;
        Profile = profile;
        _random = new Random(profile.Seed);
        Presenter = FullScreenAdPresenter.For(engine, profile);
    }

    /// <summary>Installs the network (and the shared full-screen presenter) on an engine.</summary>
    public static SimulatedAdNetwork Install(Engine engine, AdsProfile? profile = null)
    {
        var n = new SimulatedAdNetwork(engine, profile ?? AdsProfile.Default);
        engine.AddService(n);
        engine.AddSystem(n);
        n.Presenter.DrawLast();
        return n;
    }

    /// <summary>The engine's network; a missing one is logged and installed with the default profile.</summary>
    public static SimulatedAdNetwork For(Engine engine)
    {
        var n = engine.GetService<SimulatedAdNetwork>();
        if (n != null) return n;
        engine.Log.Warning("No advertising network installed; using the simulated one with the fill profile");
        return Install(engine);
    }

    // ---- the SDK surface ------------------------------------------------------------------------------

    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        Record(AdCalls.Initialize, null, null);
        Schedule(Profile.Mode == AdsMode.Slow ? 2.0 : Profile.InitLatency, () =>
        {
            IsInitialized = true;
            onComplete?.Invoke(new InitializationStatus(true, $"simulated network ready ({Profile})"));
        });
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new BannerView(this, unitId, size, position);
        _banners.Add(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    public RewardedAd CreateRewarded(string unitId) => new(this, unitId);

    public void LoadRewardedInterstitialAd(string unitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> done)
    {
        Record(AdCalls.RewardedInterstitialLoad, unitId, request);
        var outcome = DecideLoad(unitId);
        Schedule(Latency(), () =>
        {
            if (outcome != null) done(null, outcome);
            else done(new RewardedInterstitialAd(this, unitId), null);
        });
    }

    public void LoadAppOpenAd(string unitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> done)
    {
        Record(AdCalls.AppOpenLoad, unitId, request, orientation.ToString());
        var outcome = DecideLoad(unitId);
        Schedule(Latency(), () =>
        {
            if (outcome != null) done(null, outcome);
            else done(new AppOpenAd(this, unitId), null);
        });
    }

    /// <summary>Banners that are loaded, not hidden and not destroyed: what the screen shows.</summary>
    public List<BannerView> VisibleBanners() => _banners.FindAll(b => b.IsOnScreen);

    /// <summary>Every banner view ever created (destroyed ones included), for tests.</summary>
    public IReadOnlyList<BannerView> AllBanners => _banners;

    // ---- test hooks -------------------------------------------------------------------------------------

    /// <summary>Closes the full-screen advertisement on screen, as its close button does.</summary>
    public bool CloseCurrentAd() => Presenter.CloseCurrentAd();

    /// <summary>Runs the countdown of the advertisement on screen to 0 now.</summary>
    public bool SkipToEnd() => Presenter.SkipToEnd();

    /// <summary>Real seconds until every scheduled completion has been handed to the game (0 when none is waiting).</summary>
    public double PendingFor => _timers.Count == 0 ? 0 : Math.Max(0, _timers.Max(t => t.Due) - Engine.Clock.RealTime);

    // ---- internals --------------------------------------------------------------------------------------

    internal void Record(string method, string? unitId, AdRequest? request, string? detail = null)
    {
        Calls.Add(NetworkName, method, unitId, request?.Extras, detail, Engine.Clock.RealTime);
    }

    internal double Latency() => Profile.LoadLatency(_random);

    /// <summary>Decides a load's outcome when it is made, so a seeded flaky run replays the same way. Null means filled.</summary>
    internal AdError? DecideLoad(string unitId)
    {
        if (!Profile.NetworkReachable) return AdError.NetworkError();
        if (FailingUnits.Contains(unitId)) return AdError.NoFill();
        return Profile.Mode switch
        {
            AdsMode.NoFill => AdError.NoFill(),
            AdsMode.Flaky when _random.NextDouble() < Profile.FlakyFailureRate => _random.Next(2) == 0 ? AdError.NoFill() : AdError.Internal(),
            _ => null,
        };
    }

    /// <summary>Hands <paramref name="work"/> to the main thread once <paramref name="delay"/> real seconds have passed.</summary>
    internal void Schedule(double delay, Action work)
    {
        if (delay <= 0) { Engine.Post(work); return; }
        _timers.Add((Engine.Clock.RealTime + delay, work));
    }

    internal void Raise(Action work) => Engine.Post(work);

    void IEngineSystem.FrameStart(Engine engine)
    {
        if (_timers.Count == 0) return;
        var now = engine.Clock.RealTime;
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Due > now + 1e-9) continue;
            engine.Post(_timers[i].Work);
            _timers.RemoveAt(i);
            i--;
        }
    }

    void IEngineSystem.BeforeDraw(Engine engine)
    {
        if (_banners.Count == 0) return;
        // Destroyed views are dropped here, once no caller can still be holding them for a test.
        if (_banners.Count > 64) _banners.RemoveAll(b => b.IsDestroyed);
        var pass = engine.Overlay;
        foreach (var b in _banners)
        {
            if (!b.IsOnScreen) continue;
            AdLayout.DrawBanner(pass, b.ScreenRect(pass.ScreenSize), "AdNetwork", b.AdUnitId, b.Size.Height >= 200 ? new Color(46, 80, 140) : new Color(60, 110, 170));
        }
    }
}
