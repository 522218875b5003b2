using IronClash.Platform.Rendering;

namespace IronClash.Game.Hud;

/// <summary>The radar's pictures, drawn at start-up: a dark disc with range rings, blips, the player arrow and the sweep.</summary>
public static class RadarTextures
{
    private static Texture? _bg, _grid, _sweep, _arrow;
    private static readonly Dictionary<(byte, byte, byte, bool), Texture> Blips = new();

    public static Texture Background(int size = 256)
    {
        if (_bg != null) return _bg;
        var px = new Color[size * size];
        float c = (size - 1) / 2f, r = size / 2f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                Color col = default;
                if (d <= r)
                {
                    float t = d / r;
                    col = new Color((byte)(10 + 8 * t), (byte)(34 + 20 * t), (byte)(24 + 12 * t), 210);
                    if (OnGrid(dx, dy, d, r)) col = new Color(70, 170, 110, 200);
                    if (d > r - 3) col = new Color(150, 220, 170, 255);
                }
                px[y * size + x] = col;
            }
        return _bg = new Texture("RadarBG", size, size, px);
    }

    /// <summary>The range rings and cross alone, on a transparent square: laid over a camera-drawn radar picture.</summary>
    public static Texture Grid(int size = 256)
    {
        if (_grid != null) return _grid;
        var px = new Color[size * size];
        float c = (size - 1) / 2f, r = size / 2f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                if (d <= r - 3 && OnGrid(dx, dy, d, r)) px[y * size + x] = new Color(70, 170, 110, 170);
            }
        return _grid = new Texture("RadarGrid", size, size, px);
    }

    /// <summary>On one of the two range rings or the cross through the centre.</summary>
    private static bool OnGrid(float dx, float dy, float d, float r) =>
        MathF.Abs(d - r * 0.33f) < 0.9f || MathF.Abs(d - r * 0.66f) < 0.9f || MathF.Abs(dx) < 0.7f || MathF.Abs(dy) < 0.7f;

    public static Texture Sweep(int size = 256)
    {
        if (_sweep != null) return _sweep;
        var px = new Color[size * size];
        float c = (size - 1) / 2f, r = size / 2f - 3;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r) continue;
                // Angle clockwise from 12 o'clock; the bright edge leads at 0 and fades over 50 degrees behind it.
                float a = MathF.Atan2(dx, -dy) * 180f / MathF.PI;
                float behind = -a;
                if (behind < 0) behind += 360;
                if (behind > 50) continue;
                byte alpha = (byte)(150 * (1 - behind / 50f));
                px[y * size + x] = new Color(120, 255, 160, alpha);
            }
        return _sweep = new Texture("RadarSweep", size, size, px);
    }

    /// <summary>A round blip (or, with <paramref name="cross"/>, a plus sign) with a dark rim.</summary>
    public static Texture Blip(Color colour, bool cross = false, int size = 14)
    {
        // Engines on other threads (tests run several at once) share the cache: looked up and filled under its lock.
        lock (Blips)
        {
            if (Blips.TryGetValue((colour.R, colour.G, colour.B, cross), out var t)) return t;
            t = Paint(colour, cross, size);
            Blips[(colour.R, colour.G, colour.B, cross)] = t;
            return t;
        }
    }

    private static Texture Paint(Color colour, bool cross, int size)
    {
        var px = new Color[size * size];
        float c = (size - 1) / 2f, r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                bool inside = cross ? (MathF.Abs(dx) < size * 0.2f || MathF.Abs(dy) < size * 0.2f) && MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) < r : d < r - 0.5f;
                if (!inside) continue;
                bool rim = cross ? MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) > r - 1.5f : d > r - 2;
                px[y * size + x] = rim ? new Color(20, 20, 20, 255) : colour;
            }
        return new Texture("RadarBlip", size, size, px);
    }

    /// <summary>The player marker: an arrow pointing up.</summary>
    public static Texture Arrow(int size = 18)
    {
        if (_arrow != null) return _arrow;
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float half = (y / (float)(size - 1)) * (size / 2f);
                float dx = MathF.Abs(x - (size - 1) / 2f);
                if (dx > half) continue;
                if (y > size * 0.8f && dx < half * 0.45f) continue; // notch at the tail
                px[y * size + x] = dx > half - 1.5f ? new Color(20, 20, 20) : Color.White;
            }
        return _arrow = new Texture("RadarArrow", size, size, px);
    }
}
