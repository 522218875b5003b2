using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Rendering;

/// <summary>
/// Looks along its object's forward axis (-Z). Cameras draw in <see cref="Depth"/> order; those with a
/// <see cref="TargetTexture"/> draw first so screen cameras and the UI can show their picture.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(40, 44, 52);
    /// <summary>Draws the sky gradient instead of the flat clear colour.</summary>
    public bool Sky { get; set; } = true;
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(196, 214, 230);
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 220f;
    /// <summary>Draw order: lower first.</summary>
    public float Depth { get; set; }
    /// <summary>Bit mask of the layers this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Draw into this instead of the screen (radar, rear view).</summary>
    public RenderTarget? TargetTexture { get; set; }
    /// <summary>Part of the screen or target to fill, in 0..1 from the top left.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);
    public bool Orthographic { get; set; }
    /// <summary>Half the visible height in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 10f;

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Engine).Cameras, this);
    protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(Engine).Cameras, this);

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2f * aspect, OrthographicSize * 2f, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f, aspect, NearClip, FarClip);

    /// <summary>Pixel rectangle this camera fills on a surface of the given size.</summary>
    public Rect PixelRect(Vector2 surface) =>
        new(Viewport.X * surface.X, Viewport.Y * surface.Y, Viewport.Width * surface.X, Viewport.Height * surface.Y);

    /// <summary>
    /// Screen position (pixels from the top left of the surface) of a world point; Z is the distance in
    /// front of the camera, negative when the point is behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 surface)
    {
        var r = PixelRect(surface);
        float aspect = r.Height > 0 ? r.Width / r.Height : 1f;
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix(aspect));
        if (MathF.Abs(clip.W) < 1e-6f) clip.W = 1e-6f;
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(r.X + (nx * 0.5f + 0.5f) * r.Width, r.Y + (0.5f - ny * 0.5f) * r.Height, -view.Z);
    }

    /// <summary>World-space ray through a screen pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, Vector2 surface)
    {
        var r = PixelRect(surface);
        float aspect = r.Height > 0 ? r.Width / r.Height : 1f;
        float nx = (pixel.X - r.X) / MathF.Max(r.Width, 1) * 2f - 1f;
        float ny = 1f - (pixel.Y - r.Y) / MathF.Max(r.Height, 1) * 2f;
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix(aspect), out var inv);
        var near = Vector4.Transform(new Vector4(nx, ny, 0, 1), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }
}
