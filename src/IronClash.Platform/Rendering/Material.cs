using System.Numerics;

namespace IronClash.Platform.Rendering;

/// <summary>How a surface blends with what is behind it.</summary>
public enum BlendMode { Opaque, Alpha, Additive }

/// <summary>
/// Surface settings for a mesh: colour, optional texture with offset and tiling, emission, unlit flag.
/// Named properties ("_Color", "_EmissionColor", "_MainTex") reach the same values for code that sets
/// them by name (damage flashes, scrolling textures).
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    public const string MainTexProperty = "_MainTex";

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Added after lighting; black adds nothing.</summary>
    public Color EmissionColor { get; set; } = Color.Black;
    public Vector2 TextureOffset { get; set; } = Vector2.Zero;
    public Vector2 TextureTiling { get; set; } = Vector2.One;
    /// <summary>Unlit surfaces show their colour as is (sky, glowing signs).</summary>
    public bool Unlit { get; set; }
    /// <summary>Fog off for things that must read at any distance.</summary>
    public bool Fog { get; set; } = true;
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Draw both faces (flags, thin panels).</summary>
    public bool DoubleSided { get; set; }

    private Dictionary<string, float>? _floats;
    private Dictionary<string, Color>? _colors;

    public Material(string name = "Material") { Name = name; }

    public Material(string name, Color color, Texture? texture = null) : this(name)
    {
        Color = color;
        Texture = texture;
    }

    public Material Clone(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        m.Name = name ?? Name;
        m._floats = _floats == null ? null : new Dictionary<string, float>(_floats);
        m._colors = _colors == null ? null : new Dictionary<string, Color>(_colors);
        return m;
    }

    public bool HasProperty(string name) =>
        name is ColorProperty or EmissionProperty or MainTexProperty || (_floats?.ContainsKey(name) ?? false) || (_colors?.ContainsKey(name) ?? false);

    /// <summary>Sets a colour by name; names the shader does not read are kept for game code to read back.</summary>
    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty: Color = value; break;
            case EmissionProperty: EmissionColor = value; break;
            default: (_colors ??= new())[name] = value; break;
        }
    }

    public Color GetColor(string name) => name switch
    {
        ColorProperty => Color,
        EmissionProperty => EmissionColor,
        _ => _colors != null && _colors.TryGetValue(name, out var c) ? c : Color.White,
    };

    /// <summary>Only the main texture scrolls; other names are ignored (nothing draws them).</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == MainTexProperty) TextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string name) => name == MainTexProperty ? TextureOffset : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 tiling)
    {
        if (name == MainTexProperty) TextureTiling = tiling;
    }

    public void SetTexture(string name, Texture? texture)
    {
        if (name == MainTexProperty) Texture = texture;
    }

    /// <summary>Free-form numbers for game code (glossiness, flash amount); the lit shader reads none of them.</summary>
    public void SetFloat(string name, float value) => (_floats ??= new())[name] = value;
    public float GetFloat(string name, float fallback = 0) => _floats != null && _floats.TryGetValue(name, out var v) ? v : fallback;
}
