using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Rendering;

/// <summary>
/// A flat picture in the world: a quad in its object's XY plane, seen from both sides, unlit and alpha
/// blended (crowds, signs, cut-out figures). It draws through a <see cref="MeshRenderer"/> it adds to its
/// object, so layers, culling, fog and far-to-near sorting are the mesh pass's own. Swapping
/// <see cref="Sprite"/> allocates nothing.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private Texture? _sprite;
    private Color _color = Color.White;
    private Vector2 _size = Vector2.One;
    private Vector2 _tiling = Vector2.One;
    private MeshRenderer? _renderer;
    private Material? _material;

    /// <summary>The picture shown; null shows nothing.</summary>
    public Texture? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (_material != null) _material.Texture = value;
            if (_renderer != null) _renderer.Visible = value != null && IsActiveAndEnabled;
        }
    }

    public Color Color
    {
        get => _color;
        set { _color = value; if (_material != null) _material.Color = value; }
    }

    /// <summary>Width and height in world units, centred on the object.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            if (_renderer != null && _cards == null) _renderer.Mesh = Quad(value);
        }
    }

    /// <summary>Repeats of the picture across the quad (a long row of a crowd from one short picture).</summary>
    public Vector2 Tiling
    {
        get => _tiling;
        set { _tiling = value; if (_material != null) _material.TextureTiling = value; }
    }

    /// <summary>
    /// Instead of the one quad: a mesh of several picture cards (rows of a crowd in one draw call), with
    /// their picture coordinates and tints in the mesh; drawn in index order, so put the far cards first.
    /// </summary>
    public MeshData? Cards
    {
        get => _cards;
        set { _cards = value; if (_renderer != null) _renderer.Mesh = value ?? Quad(_size); }
    }

    private MeshData? _cards;

    /// <summary>The renderer that draws the quad (made on wake).</summary>
    public MeshRenderer? Renderer => _renderer;

    protected internal override void Awake()
    {
        _material = new Material(Name + "Sprite", _color, _sprite)
        {
            Unlit = true, Blend = BlendMode.Alpha, DoubleSided = true, TextureTiling = _tiling,
        };
        var mesh = _cards ?? Quad(_size);
        _renderer = Object.GetComponent<MeshRenderer>() ?? Object.AddComponent<MeshRenderer>();
        _renderer.Mesh = mesh;
        _renderer.Material = _material;
        _renderer.Visible = false;
    }

    protected internal override void OnEnable() { if (_renderer != null) _renderer.Visible = _sprite != null; }
    protected internal override void OnDisable() { if (_renderer != null) _renderer.Visible = false; }

    private static MeshData Quad(Vector2 size)
    {
        var b = new MeshBuilder();
        float hx = size.X / 2, hy = size.Y / 2;
        b.AddQuad(new Vector3(-hx, -hy, 0), new Vector3(hx, -hy, 0), new Vector3(hx, hy, 0), new Vector3(-hx, hy, 0), Vector3.UnitZ, Vector2.Zero, Vector2.One);
        return b.Build("SpriteQuad");
    }
}
