using IronClash.Game.Frontend;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Game.Level;

/// <summary>
/// The level's results: complete (three flavours, one per arena mode) and failed. A level has one result:
/// the first call wins and later calls change nothing, so a race finish or kill zone reached after the end
/// can neither pay the completion twice nor turn a win into a loss.
/// </summary>
public partial class UIController
{
    /// <summary>The driving interface (controls, clock, counters).</summary>
    public SceneObject? InGameUI;
    /// <summary>The area kept for the standard banner during play.</summary>
    public SceneObject? bannerplace;
    public SceneObject? LevelCompleteP, LevelFailedP;
    /// <summary>The extra-time offer, shown and hidden by the level run manager.</summary>
    public SceneObject? extraTime;
    /// <summary>The reward text on the complete panel.</summary>
    public Label? coinTextReward;
    public LevelChecker? lc;

    private string? _result;

    /// <summary>The result this level ended with ("Complete", "WhirlPoolComplete", "DeathMatchComplete", "Failed"), or null.</summary>
    public string? Result => _result;

    public const int CompletionCoins = 1000;

    public void LevelComlete() => Complete(nameof(LevelComlete), ModeSelection.daLevelNum, lc?.dalevelno, ProfileKeys.LevelsUnlocked, "LevelProgression_Demolition");
    public void WPLevelComplete() => Complete(nameof(WPLevelComplete), ModeSelection.wpLevelNum, lc?.wplevelno, ProfileKeys.WhirlPoolLevelsUnlocked, "LevelProgression_WhirlPool");
    public void DMLevelComplete() => Complete(nameof(DMLevelComplete), ModeSelection.dmLevelNum, lc?.dmlevelno, ProfileKeys.DeathMatchLevelsUnlocked, "LevelProgression_DeathRace");

    private bool ClaimResult(string operation)
    {
        if (_result != null)
        {
            Log.Info($"UIController: {operation} ignored, the level already ended ({_result})");
            return false;
        }
        _result = operation;
        return true;
    }

    private void Complete(string operation, int modeLevel, int? comparedLevel, string unlockKey, string eventName)
    {
        if (!ClaimResult(operation)) return;
        Log.Info("UiComplete");
        Time.TimeScale = 0;
        LevelCompleteP?.SetActive(true);
        bannerplace?.SetActive(false);
        InGameUI?.SetActive(false);
        LevelHooks.ShowResultBanner(this, modeLevel % 3 != 0);

        if (comparedLevel == null) Log.Warning("UIController: no LevelChecker in lc; the next level is not opened");
        else
        {
            int n = comparedLevel.Value;
            int s = this.Profile.ReadInt(unlockKey, 0);
            if (n >= s && s <= 9)
            {
                this.Profile.WriteInt(unlockKey, n + 1);
                Log.Info("Levels after 10 " + (n + 1));
            }
        }
        this.Profile.CreditCoins(CompletionCoins);
        LevelHooks.Progression(this, eventName, "Completed", "Level" + modeLevel);
    }

    public void LevelFailed()
    {
        if (!ClaimResult(nameof(LevelFailed))) return;
        Time.TimeScale = 0;
        LevelFailedP?.SetActive(true);
        bannerplace?.SetActive(false);
        InGameUI?.SetActive(false);
        LevelHooks.CustomEvent(this, "LevelFailed" + Scene.Name);
        switch (Scene.Name)
        {
            case "DemolitionArena": LevelHooks.Progression(this, "LevelProgression_Demolition", "Failed", "Level" + ModeSelection.daLevelNum); break;
            case "WhirlPool": LevelHooks.Progression(this, "LevelProgression_Whirlpool", "Failed", "Level" + ModeSelection.wpLevelNum); break;
            case "DeathMatch": LevelHooks.Progression(this, "LevelProgression_Deathrace", "Failed", "Level" + ModeSelection.dmLevelNum); break;
        }
    }

    /// <summary>Result panels' restart: the same level again.</summary>
    public void Restart()
    {
        Time.TimeScale = 1;
        Engine.Scenes.Load(Scene.Name);
    }

    /// <summary>Complete panel: the mode's next level (after the last one, level 1 again).</summary>
    public void LoadNextLevel()
    {
        switch (Scene.Name)
        {
            case "DemolitionArena": ModeSelection.daLevelNum = Next(ModeSelection.daLevelNum); break;
            case "WhirlPool": ModeSelection.wpLevelNum = Next(ModeSelection.wpLevelNum); break;
            case "DeathMatch": ModeSelection.dmLevelNum = Next(ModeSelection.dmLevelNum); break;
        }
        Restart();
    }

    private static int Next(int level) => level >= 10 ? 1 : level + 1;
}
