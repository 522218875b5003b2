using System.Collections;
using IronClash.Game.Profiles;

namespace IronClash.Game.Level;

/// <summary>
/// One arena mode: everything the menu, the launch options, the level and the analytics need to know about
/// it, so a mode is one row of <see cref="GameModes"/> rather than a case in every switch.
/// </summary>
public sealed class GameMode
{
    /// <summary>The scene the mode plays in.</summary>
    public required string Scene { get; init; }
    /// <summary>The mode's number in <see cref="LevelChoice.modeSelected"/>.</summary>
    public required int Number { get; init; }
    /// <summary>The name on the start panel ("DEATH MATCH").</summary>
    public required string Title { get; init; }

    private readonly Func<int> _getLevel;
    private readonly Action<int> _setLevel;

    /// <summary>The chosen level: the mode's own static in <see cref="LevelChoice"/>.</summary>
    public int Level { get => _getLevel(); set => _setLevel(value); }

    /// <summary>The level number the level set-up took for this mode (a field of the checker's, or kept by it per mode).</summary>
    public Func<LevelChecker, int> CheckedLevel { get; init; }
    public Action<LevelChecker, int> TakeLevel { get; init; }

    /// <summary>Enemies to destroy per level, levels 1 to 10; null keeps the scene's own count.</summary>
    public int[]? Enemies { get; init; }

    /// <summary>
    /// The run manager's end sequence once the last enemy is down, and its name for the sequence log; null
    /// uses the run manager's completion by row, which shows the result as <see cref="CompleteName"/>.
    /// </summary>
    public Func<GameManagerScript, float, IEnumerator>? CompleteDirect { get; init; }
    public string? CompleteDirectName { get; init; }
    /// <summary>The name the level's result is known by ("WPLevelComplete").</summary>
    public required string CompleteName { get; init; }

    /// <summary>The profile key counting the mode's unlocked levels.</summary>
    public required string UnlockKey { get; init; }
    /// <summary>The per-mode analytics event (started, paused, failed, ...).</summary>
    public required string ProgressionEvent { get; init; }
    /// <summary>The completion event: two modes spell it differently from <see cref="ProgressionEvent"/>, and they are different events.</summary>
    public required string CompletedEvent { get; init; }
    /// <summary>Play waits for the start panel's button; false starts at once (the rivals are already racing).</summary>
    public required bool WaitsForStartPanel { get; init; }

    private int _ownLevel;
    private readonly bool _keepsOwnLevel;

    /// <param name="getLevel">where the chosen level is kept (a menu static); in the row itself when null</param>
    public GameMode(Func<int>? getLevel = null, Action<int>? setLevel = null)
    {
        _keepsOwnLevel = getLevel == null;
        _getLevel = getLevel ?? (() => _ownLevel);
        _setLevel = setLevel ?? (n => _ownLevel = n);
        CheckedLevel = c => c.TakenLevel(Number);
        TakeLevel = (c, n) => c.TakeLevel(Number, n);
    }

    /// <summary>A level kept in the row goes back to 0 with the other cross-scene values.</summary>
    internal void ResetOwnLevel()
    {
        if (_keepsOwnLevel) _ownLevel = 0;
    }
}

/// <summary>The arena modes, in mode-number order.</summary>
public static class GameModes
{
    public static readonly GameMode Demolition = new(() => LevelChoice.daLevelNum, n => LevelChoice.daLevelNum = n)
    {
        Scene = "DemolitionArena", Number = 1, Title = "DEMOLITION ARENA",
        CheckedLevel = c => c.dalevelno, TakeLevel = (c, n) => c.dalevelno = n,
        Enemies = new[] { 1, 2, 2, 3, 3, 2, 3, 4, 5, 6 },
        CompleteDirect = (g, t) => g.LevelCompleteDirect(t), CompleteDirectName = nameof(GameManagerScript.LevelCompleteDirect),
        CompleteName = nameof(UIController.LevelComlete),
        UnlockKey = ProfileKeys.LevelsUnlocked,
        ProgressionEvent = "LevelProgression_Demolition", CompletedEvent = "LevelProgression_Demolition",
        WaitsForStartPanel = true,
    };

    public static readonly GameMode WhirlPool = new(() => LevelChoice.wpLevelNum, n => LevelChoice.wpLevelNum = n)
    {
        Scene = "WhirlPool", Number = 2, Title = "WHIRLPOOL",
        CheckedLevel = c => c.wplevelno, TakeLevel = (c, n) => c.wplevelno = n,
        Enemies = new[] { 1, 2, 2, 3, 4, 2, 3, 4, 5, 6 },
        CompleteDirect = (g, t) => g.WPLevelCompleteDirect(t), CompleteDirectName = nameof(GameManagerScript.WPLevelCompleteDirect),
        CompleteName = nameof(UIController.WPLevelComplete),
        UnlockKey = ProfileKeys.WhirlPoolLevelsUnlocked,
        ProgressionEvent = "LevelProgression_Whirlpool", CompletedEvent = "LevelProgression_WhirlPool",
        WaitsForStartPanel = true,
    };

    public static readonly GameMode DeathMatch = new(() => LevelChoice.dmLevelNum, n => LevelChoice.dmLevelNum = n)
    {
        Scene = "DeathMatch", Number = 3, Title = "DEATH MATCH",
        CheckedLevel = c => c.dmlevelno, TakeLevel = (c, n) => c.dmlevelno = n,
        Enemies = null, // the race's rivals are the scene's own
        CompleteDirect = (g, t) => g.DMLevelCompleteDirect(t), CompleteDirectName = nameof(GameManagerScript.DMLevelCompleteDirect),
        CompleteName = nameof(UIController.DMLevelComplete),
        UnlockKey = ProfileKeys.DeathMatchLevelsUnlocked,
        ProgressionEvent = "LevelProgression_Deathrace", CompletedEvent = "LevelProgression_DeathRace",
        WaitsForStartPanel = false,
    };

    /// <summary>Every mode, in mode-number order (the menu stand-in lists them so).</summary>
    public static readonly IReadOnlyList<GameMode> All = new[] { Demolition, WhirlPool, DeathMatch };

    /// <summary>The mode played in <paramref name="scene"/>, or null for a scene that is not an arena mode's.</summary>
    public static GameMode? Of(string? scene)
    {
        foreach (var m in All) if (m.Scene == scene) return m;
        return null;
    }

    /// <summary>Back to a fresh launch's levels, for the modes that keep theirs in the row.</summary>
    internal static void ResetOwnLevels()
    {
        foreach (var m in All) m.ResetOwnLevel();
    }

    /// <summary>The mode with number <paramref name="number"/>, or null.</summary>
    public static GameMode? ByNumber(int number)
    {
        foreach (var m in All) if (m.Number == number) return m;
        return null;
    }
}
