using IronClash.Platform.Core;

namespace IronClash.Platform.Rendering;

/// <summary>
/// A screen-space flare for a bright light at its object's position: a glow and a star of rays on the
/// light, and fainter ghosts along the line through the screen centre. Drawn by screen cameras that draw
/// its layer, after their 3D pass and before the interface; enabling and disabling it turns it on and off.
/// The flare is not hidden by geometry in front of the light.
/// </summary>
public sealed class LensFlare : Component
{
    public Color Color { get; set; } = new(255, 244, 214);
    /// <summary>Scales the whole flare; 1 is a glow about a tenth of the screen height across.</summary>
    public float Brightness { get; set; } = 1f;
    /// <summary>Lights farther than this from the camera show no flare.</summary>
    public float MaxDistance { get; set; } = 400f;

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Engine).Flares, this);
    protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(Engine).Flares, this);
}
