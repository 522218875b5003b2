namespace IronClash.Game.Level;

/// <summary>
/// The chosen arena mode and level numbers, carried from the menu into the level scene. They are the level's
/// to read, so they live here; the menu's <c>ModeSelection</c> sets them under its own names.
/// </summary>
public static class LevelChoice
{
    /// <summary>1 Demolition Arena, 2 Whirlpool, 3 Death Match; 0 until chosen.</summary>
    public static int modeSelected = 0;
    /// <summary>Chosen Demolition Arena level, 1-based.</summary>
    public static int daLevelNum = 0;
    /// <summary>Chosen Whirlpool level, 1-based.</summary>
    public static int wpLevelNum = 0;
    /// <summary>Chosen Death Match level, 1-based.</summary>
    public static int dmLevelNum = 0;

    /// <summary>Back to the values of a fresh launch, with the levels the modes' table keeps itself.</summary>
    internal static void ResetCrossSceneStatics()
    {
        modeSelected = 0;
        daLevelNum = 0;
        wpLevelNum = 0;
        dmLevelNum = 0;
        GameModes.ResetOwnLevels();
    }
}
