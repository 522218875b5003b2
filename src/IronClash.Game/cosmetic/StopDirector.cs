using IronClash.Platform.Core;

namespace IronClash.Game.Cosmetic;

/// <summary>When its cut-scene object is switched off, shows the brief and stops the game clock.</summary>
public sealed class StopDirector : Component
{
    public SceneObject? brief;

    protected override void OnDisable()
    {
        // Torn down with its scene: stopping the clock then would freeze the next scene.
        if (Object.IsDestroyed) return;
        if (brief == null) Log.Warning($"{Name}: StopDirector has no brief to show");
        else brief.SetActive(true);
        Time.TimeScale = 0;
    }
}
