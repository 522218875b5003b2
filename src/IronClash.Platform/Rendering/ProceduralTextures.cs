using System.Numerics;

namespace IronClash.Platform.Rendering;

/// <summary>
/// Textures made in code, the same for the same seed: tiling noise, dirt, concrete, tyre tread, checker,
/// a sky gradient and the soft sprites for particles and blob shadows. Tiling ones wrap seamlessly.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>Tiling fractal value noise in 0..1 as grey.</summary>
    public static Texture Noise(int size = 128, int seed = 1, int cells = 8, int octaves = 4)
    {
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                byte v = ToByte(Fbm(x / (float)size, y / (float)size, cells, octaves, seed));
                px[y * size + x] = new Color(v, v, v);
            }
        return new Texture($"Noise{seed}", size, size, px) { Repeat = true };
    }

    /// <summary>Packed earth: warm browns, pebbles and tyre-worn patches.</summary>
    public static Texture Dirt(int size = 256, int seed = 7)
    {
        var px = new Color[size * size];
        var dark = new Vector3(92, 70, 50); var light = new Vector3(168, 134, 96); var pebble = new Vector3(190, 176, 150);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float big = Fbm(u, v, 4, 3, seed);
                float fine = Fbm(u, v, 32, 2, seed + 11);
                var c = Vector3.Lerp(dark, light, Math.Clamp(big * 0.8f + fine * 0.35f - 0.05f, 0, 1));
                float stones = Fbm(u, v, 48, 1, seed + 23);
                if (stones > 0.78f) c = Vector3.Lerp(c, pebble, (stones - 0.78f) * 3.5f);
                c *= 0.9f + 0.2f * Hash01(x, y, seed + 5);
                px[y * size + x] = FromVec(c);
            }
        return new Texture($"Dirt{seed}", size, size, px) { Repeat = true };
    }

    /// <summary>
    /// A tyre's print in dirt for ground decals: dark tread bars across the strip, see-through between and
    /// along the edges, so the ground shows through and the print reads as pressed in rather than painted on.
    /// </summary>
    public static Texture TyreTrack(int size = 64, int seed = 13)
    {
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float edge = Math.Clamp(MathF.Min(u, 1 - u) * 6f, 0, 1);
                float bar = ((v * 6f + MathF.Abs(u - 0.5f) * 0.8f) % 1f) < 0.5f ? 1f : 0.45f;
                float grit = 0.8f + 0.4f * Fbm(u, v, 8, 2, seed);
                float a = edge * bar * grit * 0.62f;
                px[y * size + x] = new Color(58, 42, 30, ToByte(a));
            }
        return new Texture($"TyreTrack{seed}", size, size, px) { Repeat = true };
    }

    /// <summary>Poured concrete slabs with seams, stains and grit.</summary>
    public static Texture Concrete(int size = 256, int seed = 3, int slabs = 2)
    {
        var px = new Color[size * size];
        var baseC = new Vector3(150, 150, 146);
        int slab = Math.Max(1, size / Math.Max(1, slabs));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float stain = Fbm(u, v, 6, 3, seed);
                float grit = Hash01(x, y, seed + 9);
                var c = baseC * (0.78f + stain * 0.3f + (grit - 0.5f) * 0.12f);
                int sx = x % slab, sy = y % slab;
                if (sx < 2 || sy < 2) c *= 0.62f;
                px[y * size + x] = FromVec(c);
            }
        return new Texture($"Concrete{seed}", size, size, px) { Repeat = true };
    }

    /// <summary>Rubber with chevron lugs, for tyres and track marks.</summary>
    public static Texture Tread(int size = 128, int seed = 5)
    {
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float chevron = (v * 4f + MathF.Abs(u - 0.5f) * 1.6f) % 1f;
                bool lug = chevron < 0.55f && MathF.Abs(u - 0.5f) > 0.04f;
                float shade = lug ? 58 : 26;
                shade *= 0.85f + 0.3f * Hash01(x, y, seed);
                byte b = ToByte(shade / 255f);
                px[y * size + x] = new Color(b, b, (byte)Math.Min(255, b + 2));
            }
        return new Texture($"Tread{seed}", size, size, px) { Repeat = true };
    }

    public static Texture Checker(int size = 64, int squares = 8, Color? a = null, Color? b = null)
    {
        var ca = a ?? new Color(230, 230, 230);
        var cb = b ?? new Color(40, 40, 40);
        int cell = Math.Max(1, size / Math.Max(1, squares));
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = ((x / cell + y / cell) & 1) == 0 ? ca : cb;
        return new Texture("Checker", size, size, px) { Repeat = true };
    }

    /// <summary>Vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> (sky backdrops, panel fills).</summary>
    public static Texture Gradient(Color top, Color bottom, int height = 128, int width = 4)
    {
        var px = new Color[width * height];
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(height - 1));
            for (int x = 0; x < width; x++) px[y * width + x] = c;
        }
        return new Texture("Gradient", width, height, px);
    }

    /// <summary>Sky: deep blue overhead to a pale horizon, with faint soft clouds.</summary>
    public static Texture GradientSky(int size = 256, int seed = 2, Color? top = null, Color? horizon = null)
    {
        var t = (top ?? new Color(58, 112, 190)).ToVector4();
        var h = (horizon ?? new Color(200, 216, 232)).ToVector4();
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = y / (float)(size - 1);
                var c = Vector4.Lerp(t, h, MathF.Pow(v, 1.6f));
                float cloud = Fbm(x / (float)size, v, 5, 4, seed);
                float amount = Math.Clamp((cloud - 0.55f) * 2.2f, 0, 1) * (1 - v) * 0.6f;
                c = Vector4.Lerp(c, Vector4.One, amount);
                px[y * size + x] = Color.FromFloats(c.X, c.Y, c.Z);
            }
        return new Texture($"Sky{seed}", size, size, px);
    }

    /// <summary>
    /// The sky dome's picture, laid out as the dome's UVs are (u round the horizon, v from the zenith down to
    /// the horizon): a gradient, the sun's disc and glow toward <paramref name="toSun"/>, and a layer of
    /// cumulus worked out on a flat cloud deck overhead, so clouds shrink toward the horizon and melt into
    /// its haze. All of it is in the one texture: the dome draws in a single call as before.
    /// </summary>
    public static Texture DomeSky(int width, int height, Vector3 toSun, int seed = 2, Color? top = null, Color? horizon = null)
    {
        var t = (top ?? new Color(58, 112, 190)).ToVector4();
        var h = (horizon ?? new Color(200, 216, 232)).ToVector4();
        var sunColour = new Vector4(1f, 0.97f, 0.88f, 1f);
        var glowColour = new Vector4(1f, 0.9f, 0.7f, 1f);
        var cloudLight = new Vector4(1f, 1f, 0.98f, 1f);
        var cloudShade = new Vector4(0.66f, 0.7f, 0.78f, 1f);
        toSun = toSun.LengthSquared() > 1e-6f ? Vector3.Normalize(toSun) : Vector3.Normalize(new Vector3(0.4f, 1f, 0.3f));
        // Toward the sun across the cloud deck, for the lit edge of each cloud.
        var sunOnDeck = new Vector2(toSun.X, toSun.Z);
        sunOnDeck = sunOnDeck.LengthSquared() > 1e-6f ? Vector2.Normalize(sunOnDeck) : Vector2.UnitX;
        float discCos = MathF.Cos(2.4f * MathF.PI / 180f), rimCos = MathF.Cos(3.2f * MathF.PI / 180f);
        var px = new Color[width * height];
        for (int y = 0; y < height; y++)
        {
            float v = (y + 0.5f) / height;
            float phi = v * MathF.PI / 2, ring = MathF.Sin(phi), up = MathF.Cos(phi);
            var sky = Vector4.Lerp(t, h, MathF.Pow(v, 1.6f));
            for (int x = 0; x < width; x++)
            {
                float a = (x + 0.5f) / width * MathF.Tau;
                var dir = new Vector3(MathF.Cos(a) * ring, up, -MathF.Sin(a) * ring);
                var c = sky;
                float toward = Vector3.Dot(dir, toSun);
                float near = MathF.Max(0, toward);
                c = Vector4.Lerp(c, glowColour, MathF.Pow(near, 10f) * 0.28f + MathF.Pow(near, 90f) * 0.4f);

                if (up > 0.015f)
                {
                    // The deck at height 1: a direction meets it at (x, z) / y.
                    var p = new Vector2(dir.X, dir.Z) / up * 0.16f;
                    float n = Fbm(p.X, p.Y, 4, 5, seed);
                    float cover = Math.Clamp((n - 0.52f) / 0.16f, 0, 1);
                    if (cover > 0)
                    {
                        float lit = Fbm(p.X + sunOnDeck.X * 0.012f, p.Y + sunOnDeck.Y * 0.012f, 4, 5, seed);
                        // Thinner toward the sun means light comes through that side.
                        float light = Math.Clamp(0.55f + (n - lit) * 9f + (n - 0.52f) * 1.2f, 0, 1);
                        var cloud = Vector4.Lerp(cloudShade, cloudLight, light);
                        cloud = Vector4.Lerp(cloud, glowColour, MathF.Pow(near, 24f) * 0.5f);
                        float haze = Math.Clamp((up - 0.015f) / 0.16f, 0, 1);
                        c = Vector4.Lerp(c, cloud, cover * cover * (3 - 2 * cover) * haze * 0.92f);
                    }
                }
                if (toward > rimCos)
                {
                    float disc = Math.Clamp((toward - rimCos) / (discCos - rimCos), 0, 1);
                    c = Vector4.Lerp(c, sunColour, disc);
                }
                px[y * width + x] = Color.FromFloats(c.X, c.Y, c.Z);
            }
        }
        return new Texture($"DomeSky{seed}", width, height, px);
    }

    /// <summary>White disc fading to transparent at the edge: smoke puffs, glows, sparks.</summary>
    public static Texture SoftCircle(int size = 64, float hardness = 0.15f)
    {
        var px = new Color[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float a = d >= 1 ? 0 : d <= hardness ? 1 : 1 - Smooth((d - hardness) / (1 - hardness));
                px[y * size + x] = new Color(255, 255, 255, ToByte(a));
            }
        return new Texture("SoftCircle", size, size, px);
    }

    /// <summary>
    /// A torn scrap of metal for flying debris: an opaque, hard-edged, lopsided shape with a lit and a shaded
    /// side, so a spinning particle reads as a part thrown off, not as a glow.
    /// </summary>
    public static Texture Chunk(int size = 32, int seed = 9)
    {
        var px = new Color[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var d = new Vector2(x + 0.5f - r, y + 0.5f - r) / r;
                float a = MathF.Atan2(d.Y, d.X);
                // A jagged outline: the edge's reach wanders with the angle.
                float reach = 0.55f + 0.35f * Fbm(a / MathF.Tau + 0.5f, 0.3f, 5, 2, seed);
                float len = MathF.Max(MathF.Abs(d.X) * 1.15f, MathF.Abs(d.Y));
                if (len > reach) { px[y * size + x] = new Color(255, 255, 255, 0); continue; }
                float shade = 0.55f + 0.45f * Math.Clamp(0.5f - d.X * 0.4f - d.Y * 0.6f, 0, 1);
                byte g = ToByte(shade);
                px[y * size + x] = new Color(g, g, g, 255);
            }
        return new Texture($"Chunk{seed}", size, size, px);
    }

    /// <summary>Cloudy puff for smoke and dust: a soft disc broken up by noise.</summary>
    public static Texture Puff(int size = 64, int seed = 4)
    {
        var px = new Color[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float n = Fbm(x / (float)size, y / (float)size, 4, 3, seed);
                float a = Math.Clamp((1 - d * d) * (0.55f + n * 0.8f), 0, 1);
                if (d >= 1) a = 0;
                byte g = ToByte(0.85f + n * 0.15f);
                px[y * size + x] = new Color(g, g, g, ToByte(a));
            }
        return new Texture($"Puff{seed}", size, size, px);
    }

    // ---- noise ------------------------------------------------------------------------------------

    /// <summary>Fractal value noise on a torus (u, v in 0..1 wrap), in 0..1.</summary>
    public static float Fbm(float u, float v, int cells, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        int c = Math.Max(1, cells);
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(u * c, v * c, c, seed + o * 101);
            norm += amp;
            amp *= 0.5f;
            c *= 2;
        }
        return sum / norm;
    }

    private static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        int xa = Mod(x0, period), xb = Mod(x0 + 1, period), ya = Mod(y0, period), yb = Mod(y0 + 1, period);
        float a = Hash01(xa, ya, seed), b = Hash01(xb, ya, seed), c = Hash01(xa, yb, seed), d = Hash01(xb, yb, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>Integer hash to 0..1; stable across runs and platforms.</summary>
    public static float Hash01(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static Color FromVec(Vector3 c) =>
        new((byte)Math.Clamp((int)c.X, 0, 255), (byte)Math.Clamp((int)c.Y, 0, 255), (byte)Math.Clamp((int)c.Z, 0, 255));
}
