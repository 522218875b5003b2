/*
 * Builds a headless game around the advertising stack and gives the ad tests short ways to step it
 * and inspect it. The constructor works in a fixed order: profile values are written, the scenes
 * are registered, the services are fetched, the caller's preparation runs, and only then is the
 * first scene loaded, which fills Stack and Dispatcher. Tests normally call Started next, then
 * alternate between facade or manager calls and steps of simulated time.
 */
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
    /// <summary>
    /// Null until the "Menu" builder runs, which happens inside the constructor; the Facade,
    /// Manager and House shortcuts read through it and so cannot be used from the prepare callback.
    /// </summary>
    public AdStack.Built Stack { get; private set; } = null!;
    public RewardedAdsManager Dispatcher { get; private set; } = null!;

    public AdsWrapper Facade => Stack.Facade;
    public AdMobManager Manager => Stack.Network;
    public CPAdManager House => Stack.House;

    /// <summary>
    /// The two consent arguments go to different profile keys, and null leaves the key unwritten,
    /// which is not the same as storing 0. The extra callback adds objects to the first scene after
    /// the stack and dispatcher exist.
    /// </summary>
    public AdGame(AdsMode mode = AdsMode.Fill, int? setConsent = null, int? consentValue = null, bool appOpen = false,
        Action<SimulatedAdNetwork, SimulatedVideoNetwork>? prepare = null, Action<Scene>? extra = null, bool respawn = true,
        Action<Scene>? secondScene = null)
    {
        var game = new TestGame(seed: 5, new LaunchOptions { Headless = true, Ads = mode, Seed = 5 }, profile =>
        {
            if (setConsent.HasValue) profile.WriteInt(AdsWrapper.ConsentValue, setConsent.Value);
            if (consentValue.HasValue) profile.WriteInt(ProfileKeys.ConsentValue, consentValue.Value);
        }, registerScenes: e =>
        {
            e.Scenes.Register("Menu", s =>
            {
                Stack = AdStack.Build(s, respawn, appOpen);
                Dispatcher = s.CreateObject("RewardedAdsManager").AddComponent<RewardedAdsManager>(d =>
                {
                    d.RewardWatchPopup = s.CreateObject("RewardWatchPopup");
                });
                extra?.Invoke(s);
            });
            e.Scenes.Register("Second", secondScene ?? (_ => { }));
        });
        Engine = game.Engine;
        Host = game.Host;
        Profile = game.Profile;
        Ads = Engine.GetService<SimulatedAdNetwork>()!;
        Video = Engine.GetService<SimulatedVideoNetwork>()!;
        Analytics = Engine.GetService<AnalyticsService>()!;
        Links = UrlOpener.For(Engine);
        // Must come before the scene loads, so that failing units are in place before the stack
        // can make its first request.
        prepare?.Invoke(Ads, Video);
        Engine.Scenes.LoadImmediately("Menu");
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(double s) => Host.AdvanceSeconds(s);

    /// <summary>Runs until both networks have started and the first loads have answered.</summary>
    public AdGame Started()
    {
        // One simulated second; requests made before the network has answered its start-up are
        // refused.
        Seconds(1.0);
        return this;
    }

    public List<AdCall> Calls(string method) => Ads.Calls.Of(method);

    public bool Logged(string text) => Engine.Log.Contains(text);
    public int LogCount(string text) => Engine.Log.Count(text);
    public bool LoggedKelvo(string text) => Engine.Log.Contains(AdMobManager.TAG + text);
}
