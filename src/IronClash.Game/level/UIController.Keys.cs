using System.Collections;
using IronClash.Game.Frontend;
using IronClash.Platform.Input;
using IronClash.Platform.Timing;
using IronClash.Platform.UI;

namespace IronClash.Game.Level;

/// <summary>
/// The level from the keyboard and the pad: Escape, the pause binding (P) and pad Start pause play, as
/// the ‖ button does; on the open pause panel the back key is the device's back key again (the exit
/// dialog), and P or Start resume. The level pauses itself when the window loses focus. The rear-view
/// binding presses the rear-view button. Any press moves the tutorial on to its next card.
/// </summary>
public partial class UIController
{
    private bool _exitWasOpen;

    /// <summary>Driving is on: the HUD is up and no panel, dialog or loading screen is over it.</summary>
    public bool IsPlaying =>
        Shown(InGameUI) && !Shown(PausePanel) && !Shown(loading) && !Shown(LevelCompleteP) && !Shown(LevelFailedP)
        && !Shown(levelStartPanel) && !Shown(MideBriefPanel) && exit.instanc is not { exitcall: true } && !exit.HouseInterstitialUp;

    private static bool Shown(Platform.Core.SceneObject? o) => o != null && o.ActiveInHierarchy;

    protected override void Update()
    {
        var input = Engine.Input;
        var bind = InputBindings.For(Engine);
        bool exitOpen = exit.instanc is { exitcall: true };

        // Closing the exit dialog restarts the clock; over the pause panel the level stays paused.
        if (_exitWasOpen && !exitOpen && Shown(PausePanel) && !Shown(loading)) Time.TimeScale = 0;
        _exitWasOpen = exitOpen;
        bool pauseKey = bind.WasPressed(input, DriveAction.Pause);
        // Most frames nothing here is asked for: no scene search then.
        // A bot at the wheel (--autoplay: soak runs, the benchmark, which opens windows of its own beside
        // the game's) plays on whatever has the focus.
        bool focusLost = !input.WindowFocused && Engine.GetService<Platform.Hosting.LaunchOptions>() is not { Autoplay: true };
        if (!input.BackPressed && !pauseKey && !focusLost && !bind.WasPressed(input, DriveAction.RearView)) return;
        if (exitOpen || input.PointerCaptured || exit.HouseInterstitialUp || ControlsPage.IsOpenIn(Engine) || SettingsMenu.AnyOpen(Engine)) return;

        if (IsPlaying)
        {
            if (input.BackPressed || pauseKey)
            {
                input.TakeBack();
                Log.Info("Pause: from the keys");
                PauseGame();
                return;
            }
            if (focusLost)
            {
                Log.Info("Pause: the window lost focus");
                PauseGame();
                return;
            }
            if (bind.WasPressed(input, DriveAction.RearView)) PressRearView();
        }
        else if (Shown(PausePanel) && !Shown(loading) && pauseKey)
        {
            ResumeGame();
        }
    }

    private void PressRearView()
    {
        var ui = Engine.GetService<UiSystem>();
        if (ui == null || InGameUI == null) return;
        foreach (var b in InGameUI.GetComponentsInChildren<Button>())
            if (b.Object.Name == "RearB") { ui.Click(b); return; }
    }

    /// <summary>One tutorial card: up for <paramref name="seconds"/> of real time, or until the player presses anything.</summary>
    private IEnumerator HintCard(float seconds)
    {
        double end = Engine.Clock.RealTime + Math.Max(0, seconds);
        // A press in the frame the card appears belongs to the card before.
        yield return Wait.Frame;
        while (Engine.Clock.RealTime < end - 1e-9)
        {
            if (SkipsCard()) { Log.Info("Tutorial: next card"); yield break; }
            yield return Wait.Frame;
        }
    }

    private bool SkipsCard()
    {
        var input = Engine.Input;
        if (!input.AnyPressed || input.PointerCaptured) return false;
        // The window's own keys (fullscreen, screenshot) are not the player answering the card.
        bool onlyWindowKeys = input.PressedPadButtons.Count == 0 && !input.WasMousePressed(MouseButton.Left) && !input.WasMousePressed(MouseButton.Right);
        if (onlyWindowKeys)
        {
            bool other = false;
            foreach (var k in input.PressedKeys)
                if (k is not (Key.F11 or Key.F12 or Key.LeftAlt or Key.RightAlt)) { other = true; break; }
            if (!other) return false;
        }
        if (Shown(PausePanel) || exit.instanc is { exitcall: true }) return false;
        // The back and pause keys pause (the tutorial goes on under the pause panel); they skip nothing.
        if (input.WasPressed(Key.Escape) || input.WasPadPressed(PadButton.Select) || input.WasPadPressed(PadButton.FaceRight)) return false;
        if (InputBindings.For(Engine).WasPressed(input, DriveAction.Pause)) return false;
        return true;
    }
}
