using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Rendering;

public enum LightType { Directional }

/// <summary>The sun: a directional light shining along its object's forward axis, plus the ambient colour.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(255, 244, 226);
    public float Intensity { get; set; } = 1f;
    /// <summary>Light that reaches every surface; shades facing away from the sun.</summary>
    public Color AmbientColor { get; set; } = new(92, 100, 118);

    /// <summary>Direction the light travels (world space, unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Engine).Lights, this);
    protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(Engine).Lights, this);
}
