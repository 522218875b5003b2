namespace IronClash.Platform.Core;

/// <summary>
/// The one-live-copy rule: the first copy to wake claims the slot (and, when kept, survives scene loads);
/// a later copy destroys its object before doing anything else.
/// </summary>
public static class SingleInstance
{
    /// <summary>Returns true when <paramref name="me"/> owns the slot; false when it is a duplicate and was destroyed.</summary>
    public static bool Claim<T>(ref T? slot, T me, bool keepAcrossScenes) where T : Component
    {
        // A slot left by another engine (an earlier run in the same process) is stale, not a rival.
        if (slot != null && !ReferenceEquals(slot, me) && !slot.IsRemovedOrDestroyed() && ReferenceEquals(slot.Engine, me.Engine))
        {
            me.Destroy(me.Object);
            return false;
        }
        slot = me;
        if (keepAcrossScenes) me.KeepAcrossScenes();
        return true;
    }

    private static bool IsRemovedOrDestroyed(this Component c) => c.IsRemoved || c.Object.IsDestroyed;
}
