using IronClash.Platform.Core;

namespace IronClash.Platform.Hosting;

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>Which part of the display settings a change touched.</summary>
[Flags]
public enum DisplayChange { None = 0, Fullscreen = 1, Size = 2, VSync = 4 }

/// <summary>
/// What the window should be: fullscreen or windowed, its size when windowed, vertical sync. The game sets
/// it (the settings panel) and the window host follows it each frame; the host's own fullscreen key goes
/// through it too, so whoever stores the choice hears of that change like any other. Headless there is no
/// window and this is simply the state.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>Common window sizes; the list offered is those that fit the monitor.</summary>
    public static readonly WindowSize[] CommonSizes =
    {
        new(800, 600), new(1024, 768), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900),
        new(1600, 900), new(1680, 1050), new(1920, 1080), new(1920, 1200), new(2560, 1440), new(3840, 2160),
    };

    public static readonly WindowSize DefaultSize = new(1280, 720);

    private WindowSize[] _sizes = CommonSizes;

    public bool Fullscreen { get; private set; }
    public WindowSize Size { get; private set; } = DefaultSize;
    public bool VSync { get; private set; } = true;

    /// <summary>Raised after any change, with what changed; the game stores it, the host applies it.</summary>
    public event Action<DisplaySettings, DisplayChange>? Changed;

    public static DisplaySettings For(Engine engine)
    {
        var d = engine.GetService<DisplaySettings>();
        if (d != null) return d;
        d = new DisplaySettings();
        engine.AddService(d);
        return d;
    }

    /// <summary>The sizes the player can choose: the common ones that fit the monitor (the current size always among them).</summary>
    public IReadOnlyList<WindowSize> Sizes => _sizes;

    /// <summary>The host tells the monitor's size; sizes larger than it are left out of the choice.</summary>
    public void SetMonitor(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        var fit = CommonSizes.Where(s => s.Width <= width && s.Height <= height).ToList();
        if (!fit.Contains(Size)) fit.Add(Size);
        fit.Sort((a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        _sizes = fit.ToArray();
    }

    public void SetFullscreen(bool on)
    {
        if (Fullscreen == on) return;
        Fullscreen = on;
        Changed?.Invoke(this, DisplayChange.Fullscreen);
    }

    public void SetSize(WindowSize size)
    {
        if (size.Width < 320 || size.Height < 240 || size == Size) return;
        Size = size;
        Changed?.Invoke(this, DisplayChange.Size);
    }

    public void SetVSync(bool on)
    {
        if (VSync == on) return;
        VSync = on;
        Changed?.Invoke(this, DisplayChange.VSync);
    }

    /// <summary>The next (or previous, with -1) size of <see cref="Sizes"/> from the current one, wrapping round.</summary>
    public WindowSize Neighbour(int direction)
    {
        var list = _sizes;
        if (list.Length == 0) return Size;
        int i = Array.IndexOf(list, Size);
        if (i < 0)
        {
            // Not in the list: the first one larger (going up) or the last one smaller (going down).
            i = direction > 0 ? -1 : list.Length;
            for (int k = 0; k < list.Length; k++) if (Area(list[k]) <= Area(Size)) i = direction > 0 ? k : k + 1;
        }
        int n = ((i + Math.Sign(direction)) % list.Length + list.Length) % list.Length;
        return list[n];
    }

    private static long Area(WindowSize s) => (long)s.Width * s.Height;

    /// <summary>Sets everything at once without raising <see cref="Changed"/> (start-up, from what was stored).</summary>
    public void Load(bool fullscreen, WindowSize size, bool vsync)
    {
        Fullscreen = fullscreen;
        if (size.Width >= 320 && size.Height >= 240) Size = size;
        VSync = vsync;
    }
}
