using IronClash.Game.Level;
using IronClash.Platform.Core;

namespace IronClash.Game.Frontend;

/// <summary>The chosen arena mode and level numbers, carried from the menu into the level scene.</summary>
public partial class ModeSelection : Component
{
    /// <summary>1 Demolition Arena, 2 Whirlpool, 3 Death Match; 0 until chosen (kept by <see cref="LevelChoice"/>).</summary>
    public static int modeSelected { get => LevelChoice.modeSelected; set => LevelChoice.modeSelected = value; }
    /// <summary>Chosen Demolition Arena level, 1-based.</summary>
    public static int daLevelNum { get => LevelChoice.daLevelNum; set => LevelChoice.daLevelNum = value; }
    /// <summary>Chosen Whirlpool level, 1-based.</summary>
    public static int wpLevelNum { get => LevelChoice.wpLevelNum; set => LevelChoice.wpLevelNum = value; }
    /// <summary>Chosen Death Match level, 1-based.</summary>
    public static int dmLevelNum { get => LevelChoice.dmLevelNum; set => LevelChoice.dmLevelNum = value; }

    /// <summary>Back to the values of a fresh launch.</summary>
    internal static void ResetCrossSceneStatics()
    {
        LevelChoice.ResetCrossSceneStatics();
        ResetMoreStatics();
    }

    /// <summary>Statics that other parts of this class add are reset here.</summary>
    static partial void ResetMoreStatics();
}
