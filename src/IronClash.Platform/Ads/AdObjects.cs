/*
 * Simulates advertisement objects that load after a delay, show, and report back through events.
 * Calls are recorded with the SimulatedAdNetwork, which also decides load outcomes and runs the
 * callbacks later through Schedule and Raise. BannerView keeps its own state, while the
 * full-screen kinds share FullScreenAd: BeginLoad handles loading and Present opens the overlay
 * session and routes its events. Since an ad may be destroyed while a callback is waiting, each
 * deferred callback checks IsDestroyed before it reports. Interstitial and rewarded ads are loaded
 * by their owner and then shown; the PresentedAd kinds have no load step of their own.
 */
using System.Numerics;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.Ads;

/// <summary>A banner view for one unit, size and position. It shows once loaded unless hidden.</summary>
public sealed class BannerView
{
    private readonly SimulatedAdNetwork _network;
    /// <summary>
    /// Raised by each LoadAd. A waiting callback compares the number it captured with this one to
    /// tell whether a newer load has replaced it.
    /// </summary>
    private int _loadGeneration;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    /// <summary>
    /// Independent of loading: hiding a banner before its load finishes keeps it off screen when
    /// the load succeeds.
    /// </summary>
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsOnScreen => IsLoaded && !IsHidden && !IsDestroyed;

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<AdValue>? OnPaidEvent;

    internal BannerView(SimulatedAdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        _network = network; AdUnitId = unitId; Size = size; Position = position;
    }

    /// <summary>
    /// Can be called again on a live banner to refresh it. Only the latest call reports an outcome.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) throw new InvalidOperationException("the banner view has been destroyed");
        _network.Record(AdCalls.BannerLoad, AdUnitId, request, Size + "@" + Position);
        int gen = ++_loadGeneration;
        // The outcome is fixed at the time of the request, not when the delay ends; null means
        // success.
        var outcome = _network.DecideLoad(AdUnitId);
        _network.Schedule(_network.Latency(), () =>
        {
            if (IsDestroyed || gen != _loadGeneration) return;
            // A failure leaves IsLoaded untouched, so a banner loaded earlier stays on screen when
            // its refresh fails.
            if (outcome != null) { OnAdFailedToLoad?.Invoke(outcome); return; }
            IsLoaded = true;
            OnAdLoaded?.Invoke();
            // Raised after OnAdLoaded. If that handler destroys the banner, the event has been
            // cleared by now and nothing is raised.
            OnPaidEvent?.Invoke(new AdValue("USD", 1200, 1));
        });
    }

    /// <summary>
    /// Only lifts the hidden state and does not start a load. Unlike Hide, it throws on a destroyed
    /// banner.
    /// </summary>
    public void Show()
    {
        if (IsDestroyed) throw new InvalidOperationException("the banner view has been destroyed");
        _network.Record(AdCalls.BannerShow, AdUnitId, null);
        IsHidden = false;
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        _network.Record(AdCalls.BannerHide, AdUnitId, null);
        IsHidden = true;
    }

    /// <summary>
    /// Can be repeated; only the first call is recorded. IsLoaded keeps its value, so use
    /// IsOnScreen to ask whether the banner is visible.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        _network.Record(AdCalls.BannerDestroy, AdUnitId, null);
        IsDestroyed = true;
        OnAdLoaded = null; OnAdFailedToLoad = null; OnAdOpening = null; OnAdClosed = null; OnPaidEvent = null;
    }

    public Rect ScreenRect(Vector2 screen) => AdLayout.BannerRect(Size, Position, screen);

    /// <summary>Test hook: a tap on the banner opens its landing page and comes back.</summary>
    public void Click()
    {
        if (!IsOnScreen) return;
        // The opening event is queued and the closing one follows after a delay of 0.5. Each
        // checks again, so a banner destroyed in between reports no closing.
        _network.Raise(() => { if (!IsDestroyed) OnAdOpening?.Invoke(); });
        _network.Schedule(0.5, () => { if (!IsDestroyed) OnAdClosed?.Invoke(); });
    }
}

/// <summary>What every full-screen advertisement shares: loaded state, showing once, the overlay session.</summary>
public abstract class FullScreenAd
{
    private protected readonly SimulatedAdNetwork Network;
    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Shown already: an advertisement object is shown once, then a new one is loaded.</summary>
    public bool IsUsed { get; private protected set; }

    /// <summary>
    /// Set by a successful load and never cleared, not even by showing; IsUsed is what makes a
    /// shown ad unshowable.
    /// </summary>
    private bool _loaded;
    private int _loadGeneration;

    private protected FullScreenAd(SimulatedAdNetwork network, string unitId) { Network = network; AdUnitId = unitId; }

    /// <summary>Loaded through <see cref="BeginLoad"/> and still showable.</summary>
    private protected bool Showable => _loaded && !IsUsed && !IsDestroyed;

    /// <summary>Records the load and reports its outcome after the network's latency; a newer load makes an older one moot.</summary>
    private protected void BeginLoad(string call, AdRequest request, Action loaded, Action<AdError> failed)
    {
        Network.Record(call, AdUnitId, request);
        int gen = ++_loadGeneration;
        // Decided when the load is requested and only reported after the latency. Null stands for
        // success.
        var outcome = Network.DecideLoad(AdUnitId);
        Network.Schedule(Network.Latency(), () =>
        {
            // Drops the result silently when the ad is gone or a newer load has started, so
            // neither callback runs for the older request.
            if (IsDestroyed || gen != _loadGeneration) return;
            if (outcome != null) { failed(outcome); return; }
            _loaded = true;
            loaded();
        });
    }

    /// <summary>False (and the failure reported in a later frame) when there is nothing loaded to show.</summary>
    private protected bool ReadyToShow(Action<AdError> failedToShow)
    {
        // Tests only that a load has succeeded, not IsUsed. A second show therefore passes here
        // and is answered by Present with the Used error instead of NotReady.
        if (_loaded) return true;
        Network.Raise(() => { if (!IsDestroyed) failedToShow(AdError.NotReady()); });
        return false;
    }

    /// <summary>
    /// Does not close an overlay that is already up. It silences it: the flag stops waiting
    /// callbacks and the handlers are dropped. Overrides must call this base method.
    /// </summary>
    public virtual void Destroy() { IsDestroyed = true; ClearHandlers(); }
    /// <summary>
    /// Each subclass clears the events it declares. An event added to a subclass must be added
    /// there too, or its subscribers stay referenced after Destroy.
    /// </summary>
    private protected abstract void ClearHandlers();

    /// <summary>Puts the overlay up, or reports why not. Events arrive at the start of a later frame.</summary>
    private protected void Present(string kind, bool rewarded, double seconds, Action presented, Action<AdError> failed, Action? earned, Action<bool> ended, Action? clicked = null)
    {
        // Checked before the overlay is requested, so a used ad never takes the screen.
        if (IsUsed) { Network.Raise(() => { if (!IsDestroyed) failed(AdError.Used()); }); return; }
        var session = Network.Presenter.Open(SimulatedAdNetwork.NetworkName, kind, AdUnitId, rewarded, seconds);
        // No session means another advertisement holds the overlay. IsUsed is still false at this
        // point, so the same ad can be shown again later.
        if (session == null) { Network.Raise(() => { if (!IsDestroyed) failed(AdError.AlreadyShowing()); }); return; }
        IsUsed = true;
        // The reward depends on the countdown finishing, not on the overlay ending, so the two
        // reach the owner as separate events. Without an earned callback nothing is attached.
        session.CountdownFinished = earned == null ? null : () => Network.Raise(() => { if (!IsDestroyed) earned(); });
        session.Ended = done => Network.Raise(() => { if (!IsDestroyed) ended(done); });
        session.Clicked = clicked == null ? null : () => Network.Raise(() => { if (!IsDestroyed) clicked(); });
        // Raised, like the session's callbacks, through the network rather than called directly,
        // so Show returns before its owner hears of the opening.
        Network.Raise(() => { if (!IsDestroyed) presented(); });
    }
}

/// <summary>An interstitial for one unit: load, then show once.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<AdError>? OnAdFailedToShow;
    public event Action<AdValue>? OnPaidEvent;

    internal InterstitialAd(SimulatedAdNetwork network, string unitId) : base(network, unitId) { }

    /// <summary>
    /// False again once the ad has been shown or destroyed, so it answers whether Show can work
    /// now.
    /// </summary>
    public bool IsLoaded() => Showable;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) throw new InvalidOperationException("the interstitial has been destroyed");
        // The lambdas look up the events when they run, so a handler added after LoadAd but before
        // the outcome is still called.
        BeginLoad(AdCalls.InterstitialLoad, request, () => OnAdLoaded?.Invoke(), e => OnAdFailedToLoad?.Invoke(e));
    }

    public void Show()
    {
        if (IsDestroyed) throw new InvalidOperationException("the interstitial has been destroyed");
        // Recorded before the checks, so attempts that fail to show also appear in the log.
        Network.Record(AdCalls.InterstitialShow, AdUnitId, null);
        if (!ReadyToShow(e => OnAdFailedToShow?.Invoke(e))) return;
        // The paid event follows the opening event. How the overlay ended is ignored, so
        // OnAdClosed comes either way.
        Present("Interstitial", false, Network.Profile.InterstitialSeconds,
            () => { OnAdOpening?.Invoke(); OnPaidEvent?.Invoke(new AdValue("USD", 9000, 1)); },
            e => OnAdFailedToShow?.Invoke(e), null, _ => OnAdClosed?.Invoke());
    }

    public override void Destroy()
    {
        // Must come before the base call, which sets IsDestroyed. A repeated Destroy is thus not
        // recorded twice.
        if (!IsDestroyed) Network.Record(AdCalls.InterstitialDestroy, AdUnitId, null);
        base.Destroy();
    }

    private protected override void ClearHandlers()
    {
        OnAdLoaded = null; OnAdFailedToLoad = null; OnAdOpening = null; OnAdClosed = null; OnAdFailedToShow = null; OnPaidEvent = null;
    }
}

/// <summary>A rewarded advertisement for one unit: the reward is earned when its countdown reaches 0.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<AdError>? OnAdFailedToShow;
    public event Action<Reward>? OnUserEarnedReward;
    public event Action? OnAdClosed;
    public event Action<AdValue>? OnPaidEvent;

    internal RewardedAd(SimulatedAdNetwork network, string unitId) : base(network, unitId) { }

    public bool IsLoaded() => Showable;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) throw new InvalidOperationException("the rewarded ad has been destroyed");
        BeginLoad(AdCalls.RewardedLoad, request, () => OnAdLoaded?.Invoke(), e => OnAdFailedToLoad?.Invoke(e));
    }

    public void Show()
    {
        if (IsDestroyed) throw new InvalidOperationException("the rewarded ad has been destroyed");
        Network.Record(AdCalls.RewardedShow, AdUnitId, null);
        if (!ReadyToShow(e => OnAdFailedToShow?.Invoke(e))) return;
        // Closing is reported whether or not the reward was earned. Grant the reward from
        // OnUserEarnedReward; OnAdClosed says nothing about it.
        Present("Rewarded", true, Network.Profile.RewardedSeconds,
            () => { OnAdOpening?.Invoke(); OnPaidEvent?.Invoke(new AdValue("USD", 15000, 1)); },
            e => OnAdFailedToShow?.Invoke(e),
            () => OnUserEarnedReward?.Invoke(new Reward("coins", 1)),
            _ => OnAdClosed?.Invoke());
    }

    public override void Destroy()
    {
        if (!IsDestroyed) Network.Record(AdCalls.RewardedDestroy, AdUnitId, null);
        base.Destroy();
    }

    private protected override void ClearHandlers()
    {
        OnAdLoaded = null; OnAdFailedToLoad = null; OnAdOpening = null; OnAdFailedToShow = null; OnUserEarnedReward = null; OnAdClosed = null; OnPaidEvent = null;
    }
}

/// <summary>Full-screen content events, as the newer advertisement kinds report them.</summary>
public abstract class PresentedAd : FullScreenAd
{
    public event Action? OnAdDidPresentFullScreenContent;
    public event Action? OnAdDidDismissFullScreenContent;
    public event Action<AdError>? OnAdFailedToPresentFullScreenContent;
    public event Action? OnAdDidRecordImpression;
    public event Action<AdValue>? OnPaidEvent;

    private protected PresentedAd(SimulatedAdNetwork network, string unitId) : base(network, unitId) { }

    /// <summary>
    /// Goes straight to Present without ReadyToShow. These kinds do not use BeginLoad, so the
    /// loaded flag stays false and that check would refuse them. Showing one twice still fails with
    /// the Used error.
    /// </summary>
    private protected void PresentContent(string kind, bool rewarded, double seconds, Action? earned)
    {
        Present(kind, rewarded, seconds,
            () =>
            {
                OnAdDidPresentFullScreenContent?.Invoke();
                OnAdDidRecordImpression?.Invoke();
                OnPaidEvent?.Invoke(new AdValue("USD", rewarded ? 15000 : 7000, 1));
            },
            e => OnAdFailedToPresentFullScreenContent?.Invoke(e), earned, _ => OnAdDidDismissFullScreenContent?.Invoke());
    }

    private protected override void ClearHandlers()
    {
        OnAdDidPresentFullScreenContent = null; OnAdDidDismissFullScreenContent = null; OnAdFailedToPresentFullScreenContent = null;
        OnAdDidRecordImpression = null; OnPaidEvent = null;
    }
}

/// <summary>A loaded rewarded interstitial; <see cref="Show"/> takes the earned-reward callback.</summary>
public sealed class RewardedInterstitialAd : PresentedAd
{
    internal RewardedInterstitialAd(SimulatedAdNetwork network, string unitId) : base(network, unitId) { }

    public void Show(Action<Reward>? userRewardEarned)
    {
        if (IsDestroyed) throw new InvalidOperationException("the rewarded interstitial has been destroyed");
        Network.Record(AdCalls.RewardedInterstitialShow, AdUnitId, null);
        // A null callback means no reward is reported, but the ad still runs as a rewarded one.
        // The callback is an argument, not an event, so ClearHandlers cannot drop it; the
        // IsDestroyed check in Present is what stops it after Destroy.
        PresentContent("Rewarded Interstitial", true, Network.Profile.RewardedSeconds,
            userRewardEarned == null ? null : () => userRewardEarned(new Reward("coins", 1)));
    }
}

/// <summary>A loaded app-open advertisement.</summary>
public sealed class AppOpenAd : PresentedAd
{
    internal AppOpenAd(SimulatedAdNetwork network, string unitId) : base(network, unitId) { }

    public void Show()
    {
        if (IsDestroyed) throw new InvalidOperationException("the app-open ad has been destroyed");
        Network.Record(AdCalls.AppOpenShow, AdUnitId, null);
        // Uses the interstitial's duration from the profile and passes no earned callback, so
        // changing that setting affects both kinds.
        PresentContent("App Open", false, Network.Profile.InterstitialSeconds, null);
    }
}
