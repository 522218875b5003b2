/*
 * Ends the level on a vehicle's collision by running a timed sequence on the health component in
 * hs, whichever vehicle made the contact.
 */
using System.Collections;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Timing;

namespace IronClash.Game.Combat;

/// <summary>A kill zone: any vehicle that touches it loses the level, shown as the player's wreck.</summary>
public sealed class DestroyPlayer : Component
{
    public HealthScript? hs;
    public UIController? ui;

    protected override void OnCollisionEnter(Collision collision)
    {
        // The tag falls back to the rigid body's object when the collider's own is untagged, so an
        // untagged part still counts.
        var tag = HealthScript.TagOf(collision.OtherCollider);
        if (tag is "Player" or "Enemy") StartSequence(nameof(delay));
    }

    /// <summary>
    /// Swaps models directly without calling Damage, so hs.currentHealth stays as it was; the
    /// failure comes about 2.1 s after contact.
    /// </summary>
    public IEnumerator delay()
    {
        if (hs == null) Log.Warning("DestroyPlayer: no player health component in hs");
        hs?.NotDestroyedObjects?.SetActive(false);
        yield return Wait.Seconds(0.1f);
        hs?.destroyedObjects?.SetActive(true);
        yield return Wait.Seconds(2);
        if (hs?.destroyedObjects != null) Destroy(hs.destroyedObjects);
        FailureText.Note(Scene, FailReason.Wrecked);
        if (ui != null) ui.LevelFailed();
        else Log.Warning("DestroyPlayer: no UIController in ui");
    }
}
