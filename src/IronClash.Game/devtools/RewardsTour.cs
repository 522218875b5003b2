using System.Collections;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Scenes;
using IronClash.Platform.Ads;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;
using IronClash.Platform.UI;
using IronClash.Game.Rewards;

namespace IronClash.Game.DevTools;

/// <summary>
/// Developer scenes that press through the rewarded offers as a player would and close the game on a
/// chosen screen, so a window screenshot (--screenshot) shows it: "RewardsTour-watch" (a free-coins video
/// playing), "RewardsTour-novideo" (with --ads nofill), "RewardsTour-missions" (locked missions offered for a video),
/// "RewardsTour-popup", "RewardsTour-coins", "RewardsTour-daily" (the day's coins flying to the counter),
/// "RewardsTour-unlock" (a truck bought with videos), "RewardsTour-try" (a truck lent), "RewardsTour-complete"
/// and "RewardsTour-claim5x" (the level's panel).
/// They start as on a return from a level: no splash, and the consent and first daily reward taken as seen.
/// </summary>
public static class RewardsTourScene
{
    public static readonly string[] Stops = { "watch", "novideo", "missions", "popup", "coins", "daily", "progress", "unlock", "try", "complete", "claim5x",
        "failed-timeup", "failed-wrecked", "failed-water", "failed-customer", "failed-rival" };

    public static void Register(Engine engine)
    {
        foreach (var stop in Stops)
            engine.Scenes.Register("RewardsTour-" + stop, s =>
            {
                MMController.DirectLS = true;
                var p = ProfileAccess.For(s.Engine);
                p.WriteInt(ProfileKeys.ConsentOpenOnce, 1);
                p.WriteInt(ProfileKeys.DailyOpen, 1);
                MainMenuScene.Build(s);
                s.CreateObject("RewardsTour").AddComponent<RewardsTour>(t => t.Stop = stop);
            });
    }
}

/// <summary>Walks one of the reward tours (see <see cref="RewardsTourScene"/>) and quits where it stops.</summary>
public sealed class RewardsTour : Component
{
    public string Stop = "";

    protected override void Awake() => KeepAcrossScenes(); // the level tours go on in the arena

    protected override void Start() => StartSequence(Run(), nameof(Run));

    private FullScreenAdPresenter Presenter => FullScreenAdPresenter.For(Engine);

    private IEnumerator Run()
    {
        yield return Wait.RealSeconds(2.5f);
        Presenter.CloseCurrentAd(); // the launch's app-open advertisement
        yield return Wait.RealSeconds(0.5f);
        switch (Stop)
        {
            case "watch":
            case "novideo":
            case "popup":
            case "coins":
                // The first rewarded request of a launch starts the video's load, so the rewarded interstitial plays it.
                yield return Press("MMPanel/FreeCoinsButton");
                yield return Wait.RealSeconds(0.8f);
                yield return Press("RewardWatchPopup/Window/WatchButton");
                if (Stop == "watch") { yield return Wait.RealSeconds(2.5f); break; }
                if (Stop == "novideo") { yield return Wait.RealSeconds(0.5f); break; }
                yield return WatchToTheEnd();
                if (Stop == "popup") break;
                yield return Press("RewardPopup/Window/CollectButton");
                yield return Wait.RealSeconds(0.35f); // the counter at the top of its pulse
                break;
            case "daily":
                yield return Press("DailyRewardButton");
                yield return Wait.RealSeconds(1.2f);
                yield return Press("DailyRewardPanel/Card/Claim");
                yield return Wait.RealSeconds(0.8f); // into the count-up
                yield return CoinInFlight();
                break;
            case "missions":
                yield return Press("MissionsButton");
                yield return Wait.RealSeconds(2f);
                break;
            case "progress":
            case "unlock":
            case "try":
                yield return ToGarage();
                yield return Press("CarSelectPanel/RightArrow");
                yield return Wait.RealSeconds(0.8f);
                if (Stop == "try")
                {
                    yield return Press("CarSelectPanel/RightArrow");
                    yield return Wait.RealSeconds(0.8f);
                    yield return Press("CarSelectPanel/TryButton2");
                    yield return WatchToTheEnd();
                    break;
                }
                for (int i = 0; i < (Stop == "progress" ? 2 : 3); i++)
                {
                    yield return Press("CarSelectPanel/WatchAdsButton");
                    yield return WatchToTheEnd();
                }
                break;
            case "complete":
            case "claim5x":
                // As the level list and the truck selection leave them: arena level 1 with truck 0.
                ModeSelection.modeSelected = 1;
                ModeSelection.daLevelNum = 1;
                GameManagerScript.CurrentCar_active = 0;
                Engine.Scenes.Load("DemolitionArena");
                yield return Wait.RealSeconds(2f);
                UIController.tut = false;
                yield return Press("StartContinue");
                yield return Wait.RealSeconds(1.5f);
                Scene.FindComponent<UIController>(includeInactive: true)?.LevelComlete();
                yield return Wait.RealSeconds(3f);
                Presenter.CloseCurrentAd();
                if (Stop == "claim5x")
                {
                    yield return Press("Claim5xB");
                    yield return WatchToTheEnd();
                }
                yield return Wait.RealSeconds(0.5f);
                break;
            case "failed-timeup":
            case "failed-wrecked":
            case "failed-water":
            case "failed-customer":
            case "failed-rival":
            {
                // The failed panel for each reason, in a scene where it can happen: its reason line and its advice.
                var (scene, reason) = Stop switch
                {
                    "failed-timeup" => ("1", FailReason.TimeUp),
                    "failed-water" => ("2", FailReason.Water),
                    "failed-customer" => ("3", FailReason.Customer),
                    "failed-rival" => ("DeathMatch", FailReason.RivalFirst),
                    _ => ("DemolitionArena", FailReason.Wrecked),
                };
                ModeSelection.modeSelected = scene == "DeathMatch" ? 3 : 1;
                ModeSelection.daLevelNum = 1;
                ModeSelection.dmLevelNum = 1;
                GameManagerScript.CurrentCar_active = 0;
                Engine.Scenes.Load(scene);
                yield return Wait.RealSeconds(2f);
                UIController.tut = false;
                yield return Press("StartContinue");
                yield return Wait.RealSeconds(1.5f);
                FailureText.Note(Scene, reason);
                Scene.FindComponent<UIController>(includeInactive: true)?.LevelFailed();
                yield return Wait.RealSeconds(3f);
                Presenter.CloseCurrentAd();
                yield return Wait.RealSeconds(0.5f);
                break;
            }
            default:
                Log.Warning("RewardsTour: no tour called " + Stop);
                break;
        }
        Log.Info("RewardsTour: stopped at " + Stop);
        Engine.RequestQuit();
    }

    private IEnumerator ToGarage()
    {
        yield return Press("PlayButton");
        yield return Wait.RealSeconds(7f);
        Presenter.CloseCurrentAd();
        yield return Press("ModePanel/DemolitionArena");
        yield return Wait.RealSeconds(0.8f);
        yield return Press("DemolitionArenaLevels/Grid/Level1");
        yield return Wait.RealSeconds(3.8f);
        Presenter.CloseCurrentAd();
    }

    /// <summary>Waits (a few seconds at most) for a frame with a daily-reward coin on its way to the counter.</summary>
    private IEnumerator CoinInFlight()
    {
        var daily = Scene.FindComponent<DailyRewared>(includeInactive: true);
        if (daily?.coinsInitialPos == null || daily.coinsFinalPos == null) yield break;
        float from = daily.coinsInitialPos.ScreenCenter.X, to = daily.coinsFinalPos.ScreenCenter.X;
        Engine.Clock.TimeScale = 0.1f; // slow motion, so a frame moves a coin only a little way
        for (int i = 0; i < 300; i++)
        {
            foreach (var coin in daily.Scene.FindComponents<Image>())
            {
                if (coin.Object.Name != "FlyingCoin" || coin.Object.GetComponent<UIRect>() is not { } r) continue;
                float along = (r.ScreenCenter.X - from) / (to - from);
                if (along > 0.3f && along < 0.6f)
                {
                    Engine.Clock.TimeScale = 0f; // the coins fly in game time: hold this one for the picture
                    yield break;
                }
            }
            yield return Wait.Frame;
        }
        Engine.Clock.TimeScale = 1f;
        Log.Warning("RewardsTour: no coin caught in flight");
    }

    /// <summary>Waits out a rewarded advertisement's countdown and closes it once the reward is earned, as a player would.</summary>
    private IEnumerator WatchToTheEnd()
    {
        yield return Wait.RealSeconds(0.2f);
        while (Presenter.Current is { CountdownDone: false }) yield return Wait.RealSeconds(0.1f);
        yield return Wait.RealSeconds(0.3f);
        Presenter.CloseCurrentAd();
        yield return Wait.RealSeconds(0.3f);
    }

    /// <summary>Presses the visible button whose path ends with <paramref name="path"/>, waiting for it a few seconds.</summary>
    private IEnumerator Press(string path)
    {
        var ui = UiSystem.For(Engine);
        for (int i = 0; i < 60; i++)
        {
            var b = ui.VisibleInteractableButtons().FindLast(x => x.Object.Path == path || x.Object.Path.EndsWith("/" + path, StringComparison.Ordinal));
            if (b != null && ui.Click(b))
            {
                Log.Info("RewardsTour: pressed " + path);
                yield break;
            }
            yield return Wait.RealSeconds(0.1f);
        }
        Log.Warning("RewardsTour: could not press " + path);
    }
}
