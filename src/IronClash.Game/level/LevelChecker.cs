using IronClash.Platform.Core;

namespace IronClash.Game.Level;

/// <summary>
/// Arena level set-up: takes the chosen level number from the menu's statics, shows that level's content
/// and tells the run manager how many enemies the level needs.
/// </summary>
public sealed class LevelChecker : Component
{
    /// <summary>Each level's content object, level 1 first; the last entry is never shown.</summary>
    public SceneObject?[] lm = Array.Empty<SceneObject?>();
    public int dalevelno, wplevelno, dmlevelno;
    public GameManagerScript? gms;

    /// <summary>Enemies to destroy per level, levels 1 to 10 (the modes' table holds them).</summary>
    public static int[] DemolitionEnemies => GameModes.Demolition.Enemies!;
    public static int[] WhirlPoolEnemies => GameModes.WhirlPool.Enemies!;

    private bool _setUp;
    private readonly Dictionary<int, int> _takenByMode = new();

    /// <summary>The level number taken for a mode that keeps no field of its own here (by mode number).</summary>
    internal int TakenLevel(int mode) => _takenByMode.TryGetValue(mode, out int n) ? n : 0;
    internal void TakeLevel(int mode, int n) => _takenByMode[mode] = n;

    protected override void Start() => SetUp();

    /// <summary>Runs the set-up once; stage choice and counters that depend on it call this first.</summary>
    public void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        CheckLevelOpen();
        // Every mode's table applies to the number its own field holds, whatever the scene (a mission sets
        // the Demolition number); a later mode's count wins.
        foreach (var mode in GameModes.All)
            if (mode.Enemies != null) SetEnemies(mode.Enemies, mode.CheckedLevel(this));
    }

    public void CheckLevelOpen()
    {
        var mode = GameModes.Of(Scene.Name);
        if (mode == null) return;
        int n = mode.Level;
        mode.TakeLevel(this, n);
        // Level n shows entry n - 1; the last entry is never shown. Level 0 (a scene opened without a level
        // chosen) shows nothing.
        for (int k = 1; k < lm.Length; k++)
        {
            if (k != n) continue;
            var content = lm[k - 1];
            if (content != null) content.SetActive(true);
            else Log.Warning($"LevelChecker: level {n} has no content object");
        }
    }

    public void DAEnemyNumber() => SetEnemies(DemolitionEnemies, dalevelno);
    public void WPEnemyNumber() => SetEnemies(WhirlPoolEnemies, wplevelno);

    private void SetEnemies(int[] table, int level)
    {
        if (level < 1 || level > 10) return;
        if (gms == null) { Log.Warning("LevelChecker: no level run manager in gms"); return; }
        gms.Total_Enemies = table[level - 1];
    }
}

/// <summary>Death Match: levels 1 and 2 race on the second stage set-up, the rest on the first.</summary>
public sealed class ManagingStages : Component
{
    public SceneObject? Open1, Open2;
    public LevelChecker? lc;
    public int levelno;

    protected override void Start() => Stages();

    public void Stages()
    {
        if (lc == null) { Log.Warning("ManagingStages: no LevelChecker in lc"); return; }
        lc.SetUp(); // the level number must be taken first
        if (lc.dmlevelno is 1 or 2) Open2?.SetActive(true);
        else Open1?.SetActive(true);
    }
}
