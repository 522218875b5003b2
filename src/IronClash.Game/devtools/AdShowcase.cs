using System.Collections;
using System.Numerics;
using IronClash.Platform.Ads;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Timing;
using IronClash.Platform.UI;
using IronClash.Game.Ads;

namespace IronClash.Game.DevTools;

/// <summary>
/// A scene that runs the advertising stack by itself, for checking it in the window under each --ads
/// profile: the app-open advertisement at launch, the small banner at the top, then an interstitial (the
/// network's, or the video network's or the house one when the network has none).
/// </summary>
public static class AdShowcase
{
    public const string Name = "AdShowcase";

    public static void Build(Scene scene)
    {
        var ui = scene.CreateObject("Backdrop");
        ui.AddComponent<Canvas>();
        var panel = scene.CreateObject("Panel", ui);
        panel.AddComponent<UIRect>().Set(Vector2.Zero, Vector2.One, Vector2.Zero);
        panel.AddComponent<Image>(i => { i.Color = new Color(58, 64, 74); i.RaycastTarget = false; });
        var title = scene.CreateObject("Title", panel);
        title.AddComponent<UIRect>().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 80), new Vector2(0, -60));
        title.AddComponent<Label>(l => { l.Text = "IRONCLASH - advertising"; l.FontSize = 44; });
        var status = scene.CreateObject("Status", panel);
        status.AddComponent<UIRect>().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 40), new Vector2(0, -130));
        var label = status.AddComponent<Label>(l => { l.FontSize = 24; l.Color = new Color(210, 215, 225); });

        AdStack.Build(scene, respawnPreviousBanner: true, appOpen: true);
        scene.CreateObject("ShowcaseDriver").AddComponent<AdShowcaseDriver>(d => d.Status = label);
    }
}

/// <summary>
/// Walks the showcase through its requests on a fixed timeline of frames, so a screenshot taken after a
/// given number of frames shows the same step however fast the machine draws.
/// </summary>
public sealed class AdShowcaseDriver : Component
{
    public Label? Status;

    /// <summary>Frame numbers at which each step happens (at 60 frames a second: 0.5 s, 1.5 s, 2.5 s, 5 s).</summary>
    public int BannerAt = 30, CloseAppOpenAt = 90, InterstitialAt = 150, CloseInterstitialAt = 300;

    private object UntilFrame(int frame) => Wait.Until(() => Time.FrameCount >= frame);

    protected override void Start() => StartSequence(Timeline(), nameof(Timeline));

    private void Say(string text)
    {
        if (Status != null) Status.Text = text;
        Log.Info("Ad showcase: " + text);
    }

    private IEnumerator Timeline()
    {
        var network = SimulatedAdNetwork.For(Engine);
        Say($"profile {network.Profile}: starting");
        // Requests made before the network has started are dropped, as in the game.
        yield return UntilFrame(BannerAt);
        Say($"profile {network.Profile}: banner requested");
        AdsWrapper.Instance?.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        // Ask early so an interstitial is loaded by the time it is wanted (offline, asking would already
        // walk the waterfall into the house interstitial).
        if (network.IsNetworkReachable) AdMobManager.sharedManager()?.isInterstitialAdAvailable();
        yield return UntilFrame(CloseAppOpenAt);
        if (network.Presenter.IsShowing) { network.CloseCurrentAd(); Say("app-open advertisement closed"); }
        yield return UntilFrame(InterstitialAt);
        Say("interstitial requested");
        AdsWrapper.Instance?.ShowInterstitial();
        yield return UntilFrame(CloseInterstitialAt);
        if (network.Presenter.IsShowing) { network.CloseCurrentAd(); Say("interstitial closed"); }
        else if (CPAdManager.instance is { isInterstitialShowing: true }) Say("house interstitial up: close it with X");
    }
}
