using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Cosmetic;

/// <summary>Scrolls the main texture of its renderer with game time (water, advert ribbons, belts).</summary>
public sealed class OffsetTexture : Component
{
    /// <summary>Texture widths per game second, along u and v; positive values scroll toward -u and -v.</summary>
    public float offsetX;
    public float offsetY;

    private MeshRenderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer == null) { Log.Warning($"{Name}: OffsetTexture has no renderer to scroll"); return; }
        // A private copy, so each scrolling object keeps its own offset.
        _renderer.InstanceMaterial();
    }

    protected override void Update()
    {
        var m = _renderer?.Material;
        if (m == null) return;
        float t = (float)Time.Time;
        m.SetTextureOffset(Material.MainTexProperty, new Vector2(-offsetX * t, -offsetY * t));
    }
}
