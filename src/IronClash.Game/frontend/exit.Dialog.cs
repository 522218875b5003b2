#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using IronClash.Game.Ads;
using IronClash.Platform.Core;
using IronClash.Game.Level;

namespace IronClash.Game.Frontend;

/// <summary>The exit dialog: the back key or the menu's exit button opens it and stops the game clock.</summary>
public partial class exit
{
    public SceneObject? ExitPanel;
    public bool exitcall;
    public bool closepanel;

    protected override void Update()
    {
        var input = Engine.Input;
        if (!input.BackPressed || exitcall) return;
        if (ControlsPage.IsOpenIn(Engine)) return; // the page closes on it
        // The house advertisement's full-screen page closes on the back key, as on its X.
        if (HouseInterstitialUp)
        {
            input.TakeBack();
            CPAdManager.instance!.HideInterstitialCP();
            return;
        }
        // During play in a level the back key pauses first; the level takes it (either may run first).
        var level = Engine.Scene.FindComponent<Level.UIController>();
        if (level != null && level.IsPlaying) return;
        if (SettingsMenu.AnyOpen(Engine)) return;
        input.TakeBack();
        Exit();
    }

    /// <summary>The house advertisement's full-screen page is on screen.</summary>
    internal static bool HouseInterstitialUp => CPAdManager.instance?.InterstitialCP is { ActiveInHierarchy: true };

    public void Exit()
    {
        if (exitcall) return;
        Menu.Toggle(this, ExitPanel);
        exitcall = true;
        Time.TimeScale = 0f;
        closepanel = false;
    }

    public void exitclose()
    {
        if (closepanel) return;
        closepanel = true;
        exitcall = false;
        Menu.Toggle(this, ExitPanel);
        Time.TimeScale = 1f;
    }

    public void Quit()
    {
        Log.Info("exit: quitting");
        Engine.RequestQuit();
    }
}

/// <summary>A row of stars that shows the chosen rating and reports it.</summary>
public sealed class Rating : Component
{
    public List<SceneObject> star_Img = new();

    public void Star_Rate_Work(int value)
    {
        foreach (var s in star_Img) Menu.Hide(s);
        for (int i = 0; i < Math.Min(Math.Max(value, 0), star_Img.Count); i++) Menu.Show(star_Img[i]);
        AnalyticsCustomCallings.RatingChosen(Engine, value);
    }
}
