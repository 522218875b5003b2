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
    public static int ModeOf(string? scene) => scene switch
    {
        "DemolitionArena" => 1,
        "WhirlPool" => 2,
        "DeathMatch" => 3,
        _ => 0,
    };

    public static void Apply(LaunchOptions options)
    {
        int mode = ModeOf(options.Scene);
        if (mode == 0) return;
        ModeSelection.modeSelected = mode;
        switch (mode)
        {
            case 1: ModeSelection.daLevelNum = options.Level; break;
            case 2: ModeSelection.wpLevelNum = options.Level; break;
            case 3: ModeSelection.dmLevelNum = options.Level; break;
        }
        GameManagerScript.CurrentCar_active = options.Truck;
    }
}
