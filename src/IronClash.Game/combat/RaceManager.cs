/*
 * Trigger volumes for a race, told apart by the tag of the object that enters. RaceManager either
 * switches on a set of objects or reports the race's result to the UI controller. PlayerWinPoint
 * and EnemyWinPoint each keep their own pass count and a flag that lapComplete depends on; neither
 * reports to RaceManager.
 */
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Game.Combat;

/// <summary>The finish: the first vehicle through decides the race, unless this trigger only opens the barriers.</summary>
public sealed class RaceManager : Component
{
    public bool OpenColliders;
    public SceneObject? Colliders;
    public UIController? ui;

    protected override void OnTriggerEnter(Collider other)
    {
        if (OpenColliders)
        {
            // Runs before the tag check, so whatever enters switches the objects on, and the
            // return keeps this trigger from deciding the race.
            Colliders?.SetActive(true);
            return;
        }
        // Reads the collider's own object only, with no fallback to its body's tag.
        var tag = other.Object.Tag;
        if (tag != "Player" && tag != "Enemy") return;
        if (ui == null) { Log.Warning("RaceManager: no UIController in ui"); return; }
        if (tag == "Player") ui.DMLevelComplete();
        else { FailureText.Note(Scene, FailReason.RivalFirst); ui.LevelFailed(); }
    }
}

/// <summary>Counts the player's passes through its volume.</summary>
public sealed class PlayerWinPoint : Component
{
    public int playerLap;
    public bool intrigger;

    protected override void Awake() => playerLap = 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        Log.Debug("Player");
        intrigger = true;
        playerLap += 1;
    }

    protected override void OnTriggerExit(Collider other) => intrigger = false;

    public void lapComplete()
    {
        // Adds to the pass already counted on entry: from 0, entering gives 1 and a call before
        // the exit gives 2.
        if (intrigger) playerLap += 1;
    }
}

/// <summary>Counts enemy passes through its volume.</summary>
public sealed class EnemyWinPoint : Component
{
    public int enemyLap;
    public bool intrigger;

    protected override void Awake() => enemyLap = 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Enemy")) return;
        Log.Debug("Enemy");
        intrigger = true;
        enemyLap += 1;
    }

    protected override void OnTriggerExit(Collider other) => intrigger = false;

    public void lapComplete()
    {
        if (intrigger) enemyLap += 1;
    }
}
