namespace IronClash.Platform.Rendering;

/// <summary>
/// An image the game draws: made in code (procedural pixels) or loaded from a file in assets/.
/// The window host uploads it on first use and keeps the native handle here.
/// </summary>
public sealed class Texture
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA pixels, row-major from the top; null for file-backed textures.</summary>
    public Color[]? Pixels { get; }
    public string? FilePath { get; }

    /// <summary>
    /// Texture pixels at each edge kept unstretched when an interface image draws it larger (nine slices);
    /// 0 stretches the whole picture. Rounded panels set it to their corner radius so corners stay round.
    /// </summary>
    public int SliceBorder { get; set; }

    /// <summary>Bumped when <see cref="Pixels"/> change, so the host re-uploads.</summary>
    public int Version { get; private set; }

    public bool Repeat { get; init; }

    internal object? NativeHandle;
    internal int UploadedVersion = -1;

    public Texture(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        Name = name; Width = width; Height = height; Pixels = pixels;
    }

    public Texture(string name, string filePath, int width = 0, int height = 0)
    {
        Name = name; FilePath = filePath; Width = width; Height = height;
    }

    private Texture(string name, RenderTarget target)
    {
        Name = name; RenderTarget = target; Width = target.Width; Height = target.Height;
    }

    /// <summary>Set when this texture shows what a camera renders into a <see cref="Rendering.RenderTarget"/>.</summary>
    public RenderTarget? RenderTarget { get; }

    /// <summary>A texture that shows a render target (radar, rear view), so UI images can display it.</summary>
    public static Texture FromRenderTarget(RenderTarget target) => new(target.Name, target);

    public static Texture Solid(string name, Color c, int size = 4)
    {
        var px = new Color[size * size];
        Array.Fill(px, c);
        return new Texture(name, size, size, px);
    }

    public void MarkChanged() => Version++;
}
