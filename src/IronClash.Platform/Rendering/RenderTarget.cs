namespace IronClash.Platform.Rendering;

/// <summary>
/// An off-screen image a camera draws into (radar, rear-view mirror). The window host creates the GPU
/// side on first use; <see cref="Texture"/> shows it in the user interface.
/// </summary>
public sealed class RenderTarget
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    internal object? NativeHandle;

    private Texture? _texture;

    public RenderTarget(int width, int height, string name = "RenderTarget")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render target {name} needs a positive size, not {width} x {height}");
        Width = width; Height = height; Name = name;
    }

    /// <summary>The texture that displays this target (one per target).</summary>
    public Texture Texture => _texture ??= Texture.FromRenderTarget(this);

    /// <summary>Frames this target has been drawn into (tests and the radar check it is live).</summary>
    public int FramesRendered { get; internal set; }
}
