using IronClash.Game.Frontend;
using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Game.Scenes;

/// <summary>
/// "MenuTour": the menu scene with a guide that presses the buttons a new player would, one step after
/// another, logging the frame of each; window screenshots at chosen frame counts show every panel.
/// </summary>
public static class MenuTourScene
{
    public const string Name = "MenuTour";

    /// <summary>Tours that stop (and close the window, saving any screenshot asked for) on one screen.</summary>
    public static readonly (string Name, int Steps)[] Stops =
    {
        ("MenuTour-consent", 1), ("MenuTour-daily", 2), ("MenuTour-settings", 4), ("MenuTour-modes", 6),
        ("MenuTour-levels", 7), ("MenuTour-garage", 8), ("MenuTour-truck", 10),
    };

    /// <summary>"MenuTour-mission": from the tap-to-start screen through the missions list into level 1, a few seconds in.</summary>
    public const string MissionName = "MenuTour-mission";

    public static void Build(Scene scene) => Build(scene, int.MaxValue);

    public static void Build(Scene scene, int stopAfter)
    {
        MainMenuScene.Build(scene);
        scene.CreateObject("MenuTour").AddComponent<MenuTour>(t => t.StopAfter = stopAfter);
    }

    private static void BuildMission(Scene scene)
    {
        MainMenuScene.Build(scene);
        scene.CreateObject("MenuTour").AddComponent<MenuTour>(t =>
        {
            t.Route = MenuTour.MissionRoute;
            t.StopAfter = MenuTour.MissionRoute.Length;
            t.SettleSeconds = 12f; // past the first-run driving hints, into play
        });
    }

    /// <summary>"MenuTour-pause" and "MenuTour-levelsettings": into mission 1 as above, then the pause panel, and its settings.</summary>
    public const string PauseName = "MenuTour-pause", LevelSettingsName = "MenuTour-levelsettings";

    private static void BuildLevelSettings(Scene scene, int extra)
    {
        MainMenuScene.Build(scene);
        var route = MenuTour.MissionRoute.Concat(new[] { ("PauseB", "pause panel"), ("Settings", "settings over the pause panel") }.Take(extra)).ToArray();
        scene.CreateObject("MenuTour").AddComponent<MenuTour>(t => { t.Route = route; t.StopAfter = route.Length; t.SettleSeconds = 1.5f; });
    }

    /// <summary>"MenuTour-nocoins": the garage on truck 1 with no coins, after a press on its price.</summary>
    public const string NoCoinsName = "MenuTour-nocoins";

    private static void BuildNoCoins(Scene scene)
    {
        MainMenuScene.Build(scene);
        var route = MenuTour.FirstPlayerRoute.Take(9).Concat(new[] { ("BuyButton", "not enough coins") }).ToArray();
        scene.CreateObject("MenuTour").AddComponent<MenuTour>(t => { t.Route = route; t.StopAfter = route.Length; t.SettleSeconds = 0.6f; });
    }

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(NoCoinsName, BuildNoCoins);
        engine.Scenes.Register(Name, Build);
        foreach (var (name, steps) in Stops) engine.Scenes.Register(name, s => Build(s, steps));
        engine.Scenes.Register(MissionName, BuildMission);
        engine.Scenes.Register(PauseName, s => BuildLevelSettings(s, 1));
        engine.Scenes.Register(LevelSettingsName, s => BuildLevelSettings(s, 2));
        DevTools.RewardsTourScene.Register(engine);
    }
}

/// <summary>Presses through the menu: tap, consent, daily reward, settings, play, a mode, a level, the garage.</summary>
public sealed class MenuTour : Component
{
    /// <summary>Frames to linger on each screen before the next press.</summary>
    public int Linger = 90;
    /// <summary>Presses before the tour waits on the screen it reached and closes the game.</summary>
    public int StopAfter = int.MaxValue;
    /// <summary>Real seconds to let the last screen settle before closing.</summary>
    public float SettleSeconds = 1f;
    private double _quitAt = -1;

    /// <summary>The way into the first mission: the main panel's missions button, then level 1's button and its start panel.</summary>
    public static readonly (string Button, string Screen)[] MissionRoute =
    {
        ("TapToStartPanel", "consent"),
        ("Yes", "main menu"),
        ("Close", "main menu without the daily reward"),
        ("MissionsButton", "missions list"),
        ("Level1", "mission 1's start panel"),
        ("StartContinue", "mission 1"),
    };

    /// <summary>The presses of this tour; the first-time player's route unless a scene gives another.</summary>
    public (string Button, string Screen)[] Route = Steps;

    /// <summary>The first-time player's presses, from the tap to the arena.</summary>
    public static IReadOnlyList<(string Button, string Screen)> FirstPlayerRoute => Steps;

    private static readonly (string Button, string Screen)[] Steps =
    {
        ("TapToStartPanel", "consent"),
        ("Yes", "main menu"),
        ("Close", "main menu without the daily reward"),
        ("SettingsButton", "settings"),
        ("Close", "main menu"),
        ("PlayButton", "mode selection"),
        ("DemolitionArena", "level list"),
        ("Level1", "truck selection"),
        ("RightArrow", "truck 1"),
        ("RightArrow", "truck 2"),
        ("LeftArrow", "truck 1"),
        ("LeftArrow", "truck 0"),
        ("StartButton", "the arena"),
    };

    private int _step, _wait = 30;

    // A route that goes on inside a level has to outlive the menu scene.
    protected override void Awake()
    {
        if (!ReferenceEquals(Route, Steps)) KeepAcrossScenes();
    }

    protected override void Update()
    {
        var ui = UiSystem.For(Engine);
        // Interstitials in the way are closed as a player would.
        var adClose = ui.VisibleInteractableButtons().Find(b => b.Object.Parent?.Name == "InterstitialCP");
        if (adClose != null) { ui.Click(adClose); _wait = 20; _quitAt = -1; return; }
        if (_quitAt >= 0)
        {
            if (Time.RealTime >= _quitAt) Engine.RequestQuit();
            return;
        }
        if (_step >= Route.Length || _step >= StopAfter)
        {
            // Stop once the screen reached is ready for its next press (or there is none).
            bool ready = _step >= Route.Length || ui.VisibleInteractableButtons().Exists(b => b.Object.Name == Route[_step].Button);
            if (StopAfter != int.MaxValue && ready) _quitAt = Time.RealTime + SettleSeconds;
            return;
        }
        if (_wait-- > 0) return;
        var (name, screen) = Route[_step];
        var button = ui.VisibleInteractableButtons().Find(b => b.Object.Name == name);
        if (button == null || !ui.Click(button)) return;
        Log.Info($"MenuTour: pressed {name} at frame {Time.FrameCount}; next screen: {screen}");
        _step++;
        _wait = Linger;
    }
}
