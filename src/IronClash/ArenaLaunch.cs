using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Platform.Hosting;

namespace IronClash;

/// <summary>
/// Starting straight into an arena (<c>--scene DemolitionArena --level 4 --truck 2</c>) sets the statics the
/// menu would set: the mode, that mode's level number and the truck to drive.
/// </summary>
public static class ArenaLaunch
{
    /// <summary>The arena scenes by mode number.</summary>
    public static int ModeOf(string? scene) => GameModes.Of(scene)?.Number ?? 0;

    public static void Apply(LaunchOptions options)
    {
        var mode = GameModes.Of(options.Scene);
        if (mode == null) return;
        ModeSelection.modeSelected = mode.Number;
        mode.Level = options.Level;
        GameManagerScript.CurrentCar_active = options.Truck;
    }
}
