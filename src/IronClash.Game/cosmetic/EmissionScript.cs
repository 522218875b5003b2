using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Cosmetic;

/// <summary>Keeps its renderer glowing full white (lamps, lit signs).</summary>
public sealed class EmissionScript : Component
{
    /// <summary>The own renderer, looked up before the first frame.</summary>
    public MeshRenderer? mat;

    private bool _warned;

    protected override void Start()
    {
        mat = GetComponent<MeshRenderer>();
        // A private copy, so the glow does not spread to everything else sharing the material.
        if (mat != null) mat.InstanceMaterial();
    }

    protected override void Update() => Blink();

    /// <summary>Sets the glow once.</summary>
    public void Blink()
    {
        var m = mat?.Material;
        if (m == null)
        {
            if (!_warned) { _warned = true; Log.Warning($"{Name}: EmissionScript has no renderer to light"); }
            return;
        }
        m.SetColor(Material.EmissionProperty, Color.White);
    }
}
