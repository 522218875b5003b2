#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using IronClash.Platform.Core;

namespace IronClash.Game.Cosmetic;

/// <summary>Shows an effect object (kept hidden in the scene) when the level starts.</summary>
public sealed class startparticle : Component
{
    public SceneObject? par;

    protected override void Start()
    {
        if (par == null) { Log.Warning($"{Name}: startparticle has no effect object to show"); return; }
        par.SetActive(true);
    }
}
