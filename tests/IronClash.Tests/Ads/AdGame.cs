using System.Numerics;
using IronClash.Game.Ads;
using IronClash.Game.Profiles;
using IronClash.Game.Rewards;
using IronClash.Platform.Ads;
using IronClash.Platform.Hosting;
using IronClash.Platform.Analytics;
using IronClash.Platform.Core;
using IronClash.Platform.Storage;
using IronClash.Platform.UI;

namespace IronClash.Tests.Ads;

/// <summary>
/// A headless launch with the real advertising stack in its first scene (as built from the settings), the
/// reward dispatcher, an in-memory profile and the simulated networks under one profile.
/// </summary>
internal sealed class AdGame
{
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public SimulatedAdNetwork Ads { get; }
    public SimulatedVideoNetwork Video { get; }
    public AnalyticsService Analytics { get; }
    public ProfileStore Profile { get; }
    public UrlOpener Links { get; }
    public AdStack.Built Stack { get; private set; } = null!;
    public RewardedAdsManager Dispatcher { get; private set; } = null!;

    public AdsWrapper Facade => Stack.Facade;
    public AdMobManager Manager => Stack.Network;
    public CPAdManager House => Stack.House;

    public AdGame(AdsMode mode = AdsMode.Fill, int? setConsent = null, int? consentValue = null, bool appOpen = false,
        Action<SimulatedAdNetwork, SimulatedVideoNetwork>? prepare = null, Action<Scene>? extra = null, bool respawn = true,
        Action<Scene>? secondScene = null)
    {
        CrossSceneState.ResetForNewLaunch();
        Engine = new Engine(seed: 5) { Headless = true };
        Engine.Log.StartCapture();
        Engine.Input.ScreenSize = new Vector2(960, 640);
        Host = new HeadlessHost(Engine);
        Profile = new ProfileStore(new InMemoryPreferenceStore());
        if (setConsent.HasValue) Profile.WriteInt(AdsWrapper.ConsentValue, setConsent.Value);
        if (consentValue.HasValue) Profile.WriteInt(ProfileKeys.ConsentValue, consentValue.Value);
        Engine.AddService(Profile);
        UiModule.Install(Engine);
        AdServices.Install(Engine, new AdsProfile { Mode = mode, Seed = 5 });
        Ads = Engine.GetService<SimulatedAdNetwork>()!;
        Video = Engine.GetService<SimulatedVideoNetwork>()!;
        Analytics = Engine.GetService<AnalyticsService>()!;
        Links = UrlOpener.For(Engine);
        prepare?.Invoke(Ads, Video);
        Engine.Scenes.Register("Menu", s =>
        {
            Stack = AdStack.Build(s, respawn, appOpen);
            Dispatcher = s.CreateObject("RewardedAdsManager").AddComponent<RewardedAdsManager>(d =>
            {
                d.RewardWatchPopup = s.CreateObject("RewardWatchPopup");
            });
            extra?.Invoke(s);
        });
        Engine.Scenes.Register("Second", secondScene ?? (_ => { }));
        Engine.Scenes.LoadImmediately("Menu");
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(double s) => Host.AdvanceSeconds(s);

    /// <summary>Runs until both networks have started and the first loads have answered.</summary>
    public AdGame Started()
    {
        Seconds(1.0);
        return this;
    }

    public List<AdCall> Calls(string method) => Ads.Calls.Of(method);

    public bool Logged(string text) => Engine.Log.Contains(text);
    public int LogCount(string text) => Engine.Log.Count(text);
    public bool LoggedKelvo(string text) => Engine.Log.Contains(AdMobManager.TAG + text);
}
