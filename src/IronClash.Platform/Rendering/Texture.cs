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

    public static Texture Solid(string name, Color c, int size = 4)
    {
        var px = new Color[size * size];
        Array.Fill(px, c);
        return new Texture(name, size, size, px);
    }

    public void MarkChanged() => Version++;
}
