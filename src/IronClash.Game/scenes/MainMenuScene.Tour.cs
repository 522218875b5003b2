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

    public static void Build(Scene scene)
    {
        MainMenuScene.Build(scene);
        scene.CreateObject("MenuTour").AddComponent<MenuTour>();
    }
}

/// <summary>Presses through the menu: tap, consent, daily reward, settings, play, a mode, a level, the garage.</summary>
public sealed class MenuTour : Component
{
    /// <summary>Frames to linger on each screen before the next press.</summary>
    public int Linger = 90;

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
    };

    private int _step, _wait = 30;

    protected override void Update()
    {
        if (_step >= Steps.Length) return;
        if (_wait-- > 0) return;
        var ui = UiSystem.For(Engine);
        // Interstitials in the way are closed as a player would.
        var adClose = ui.VisibleInteractableButtons().Find(b => b.Object.Parent?.Name == "InterstitialCP");
        if (adClose != null) { ui.Click(adClose); _wait = 20; return; }
        var (name, screen) = Steps[_step];
        var button = ui.VisibleInteractableButtons().Find(b => b.Object.Name == name);
        if (button == null || !ui.Click(button)) return;
        Log.Info($"MenuTour: pressed {name} at frame {Time.FrameCount}; next screen: {screen}");
        _step++;
        _wait = Linger;
    }
}
