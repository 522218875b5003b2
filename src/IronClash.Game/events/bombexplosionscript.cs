/*
 * Runs a single sequence from Start that waits once, then deactivates one scene object, activates
 * another and ends without repeating.
 */
#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using System.Collections;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;

namespace IronClash.Game.Events;

/// <summary>A bomb on a delay: after <see cref="TimeToInstantiateParticle"/> s the bomb goes and its blast shows.</summary>
public sealed class bombexplosionscript : Component
{
    public SceneObject? Target;
    public SceneObject? ExpParticle;
    /// <summary>
    /// Read once, when the sequence begins its wait; changing it afterwards does not move the
    /// blast.
    /// </summary>
    public float TimeToInstantiateParticle;

    protected override void Start() => StartSequence(TargetCollision(), nameof(TargetCollision));

    public IEnumerator TargetCollision()
    {
        yield return Wait.Seconds(TimeToInstantiateParticle);
        // No yield separates the two swaps, so both happen in the same resume; a missing Target
        // only logs, and the blast is still shown.
        if (Target != null) Target.SetActive(false);
        else Log.Warning($"bombexplosionscript on {Name}: no Target to hide");
        if (ExpParticle != null) ExpParticle.SetActive(true);
        else Log.Warning($"bombexplosionscript on {Name}: no ExpParticle to show");
    }
}
