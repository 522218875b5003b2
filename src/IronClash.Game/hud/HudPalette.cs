using IronClash.Platform.Rendering;

namespace IronClash.Game.Hud;

/// <summary>
/// The level screens' colours, named once: the HUD, the result and pause panels and the reward popups on them
/// all read from here, so a plate or a band looks the same wherever it is drawn.
/// </summary>
public static class HudPalette
{
    /// <summary>The dark plate under a panel's contents (result, pause, reward popups).</summary>
    public static readonly Color Plate = new(22, 24, 30, 244);
    /// <summary>The see-through plate under the HUD's clock, armour and counters.</summary>
    public static readonly Color HudPlate = new(14, 16, 22, 190);
    /// <summary>The game's accent: the start panel's band, the main buttons, the loading bar.</summary>
    public static readonly Color Orange = new(232, 136, 28);
    /// <summary>The stripe under the clock, a shade warmer than <see cref="Orange"/>.</summary>
    public static readonly Color ClockStripe = new(232, 140, 30);
    /// <summary>Quiet buttons (menu, restart, settings) and the pause band.</summary>
    public static readonly Color Steel = new(70, 80, 96);
    /// <summary>Title bands and buttons: green for a win and for going on, red for a loss.</summary>
    public static readonly Color Go = new(40, 150, 70), Fail = new(190, 50, 36);
    /// <summary>Gold lines of text: the level line, notes, the parking title.</summary>
    public static readonly Color Gold = new(255, 214, 90);
}
