/*
 * Turns small shape formulas into shared textures for the menu. Reading a picture property calls
 * Make, which draws the pixels on the first request and afterwards returns the cached texture of
 * that name. Most formulas build a signed distance, negative inside, from Circle, Box, Segment and
 * Triangle, and combine them: the minimum joins shapes, the maximum keeps their overlap, and a
 * negated distance cuts a hole. Edge then turns the distance into coverage, which becomes alpha.
 * Pictures with a second formula also choose their own colour.
 */
using System.Numerics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Content.Menu;

/// <summary>
/// The menu's pictures, drawn at start-up: icons as white shapes on transparency (the image colour tints
/// them), rounded panels and buttons, the coin and the lock. Each is made once and shared.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// Keyed by name alone, so a name must spell out whatever changes the picture. Two pictures
    /// under one name would both show whichever was drawn first.
    /// </summary>
    private static readonly Dictionary<string, Texture> Cache = new();

    private static Texture Make(string name, int w, int h, Func<float, float, float> coverage, Func<float, float, Color>? colour = null)
    {
        // Held through the drawing as well as the lookup, so two threads asking for one name
        // cannot both draw it.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var t)) return t;
            var px = new Color[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // 4 samples a pixel for smooth edges.
                    float a = 0;
                    for (int s = 0; s < 4; s++)
                    {
                        // The low bit of s picks the column and the high bit the row, at a quarter
                        // and three quarters of the pixel: s = 2 samples (x + 0.25, y + 0.75).
                        float u = (x + 0.25f + 0.5f * (s & 1)) / w, v = (y + 0.25f + 0.5f * (s >> 1)) / h;
                        a += Math.Clamp(coverage(u, v), 0f, 1f);
                    }
                    a /= 4f;
                    // Colour is sampled once, at the pixel's centre; only coverage is smoothed.
                    // Without a colour formula the pixel is white, ready for tinting.
                    var c = colour?.Invoke((x + 0.5f) / w, (y + 0.5f) / h) ?? Color.White;
                    px[y * w + x] = new Color(c.R, c.G, c.B, (byte)(a * c.A));
                }
            t = new Texture(name, w, h, px);
            Cache[name] = t;
            return t;
        }
    }

    // Signed distances (negative inside) in unit space, centre (0.5, 0.5), v down.
    private static float Edge(float d, float px) => 0.5f - d / px;
    private static float Circle(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;
    /// <summary>
    /// Shrinks the half-sizes by r and takes r off the distance again, so rounding never enlarges
    /// the box. With hw = 0.27 and r = 0.05, a point level with the centre on the right side has dx
    /// = 0.05 and distance 0. Keep r no larger than either half-size.
    /// </summary>
    private static float Box(float u, float v, float cx, float cy, float hw, float hh, float r = 0)
    {
        float dx = MathF.Abs(u - cx) - hw + r, dy = MathF.Abs(v - cy) - hh + r;
        return MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0)) + MathF.Min(MathF.Max(dx, dy), 0) - r;
    }
    private static float Segment(float u, float v, Vector2 a, Vector2 b)
    {
        var p = new Vector2(u, v);
        var ab = b - a;
        // Clamping t gives strokes round ends. The ends a and b must differ, since the division is
        // by their squared distance.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
    private static float Triangle(float u, float v, Vector2 a, Vector2 b, Vector2 c)
    {
        // Inside when on the same side of all three edges; distance by the nearest edge.
        var p = new Vector2(u, v);
        float Side(Vector2 e0, Vector2 e1) => (e1.X - e0.X) * (p.Y - e0.Y) - (e1.Y - e0.Y) * (p.X - e0.X);
        // Both signs are accepted, so the corners may be listed in either winding.
        bool inside = (Side(a, b) >= 0 && Side(b, c) >= 0 && Side(c, a) >= 0) || (Side(a, b) <= 0 && Side(b, c) <= 0 && Side(c, a) <= 0);
        float d = MathF.Min(Segment(u, v, a, b), MathF.Min(Segment(u, v, b, c), Segment(u, v, c, a)));
        return inside ? -d : d;
    }

    private const int Icon = 96;
    /// <summary>
    /// One pixel in unit space. Given this width, Edge fades from full coverage half a pixel inside
    /// the outline to none half a pixel outside.
    /// </summary>
    private const float Px = 1f / Icon;

    public static Texture Play => Make("icon-play", Icon, Icon, (u, v) => Edge(Triangle(u, v, new(0.3f, 0.18f), new(0.82f, 0.5f), new(0.3f, 0.82f)), Px));

    /// <summary>
    /// Segment's distance is unsigned; subtracting 0.07 thickens the line into a stroke 0.14 wide.
    /// </summary>
    public static Texture ArrowRight => Make("icon-arrow-right", Icon, Icon, (u, v) =>
        Edge(MathF.Min(Segment(u, v, new(0.36f, 0.2f), new(0.66f, 0.5f)), Segment(u, v, new(0.66f, 0.5f), new(0.36f, 0.8f))) - 0.07f, Px));

    public static Texture ArrowLeft => Make("icon-arrow-left", Icon, Icon, (u, v) =>
        Edge(MathF.Min(Segment(u, v, new(0.64f, 0.2f), new(0.34f, 0.5f)), Segment(u, v, new(0.34f, 0.5f), new(0.64f, 0.8f))) - 0.07f, Px));

    public static Texture Back => Make("icon-back", Icon, Icon, (u, v) =>
        Edge(MathF.Min(MathF.Min(Segment(u, v, new(0.22f, 0.5f), new(0.78f, 0.5f)), Segment(u, v, new(0.22f, 0.5f), new(0.45f, 0.27f))), Segment(u, v, new(0.22f, 0.5f), new(0.45f, 0.73f))) - 0.06f, Px));

    public static Texture Close => Make("icon-close", Icon, Icon, (u, v) =>
        Edge(MathF.Min(Segment(u, v, new(0.28f, 0.28f), new(0.72f, 0.72f)), Segment(u, v, new(0.72f, 0.28f), new(0.28f, 0.72f))) - 0.06f, Px));

    public static Texture Check => Make("icon-check", Icon, Icon, (u, v) =>
        Edge(MathF.Min(Segment(u, v, new(0.22f, 0.52f), new(0.42f, 0.72f)), Segment(u, v, new(0.42f, 0.72f), new(0.8f, 0.3f))) - 0.06f, Px));

    public static Texture Star => Make("icon-star", Icon, Icon, (u, v) =>
    {
        // With v pointing down, the quarter turn added here puts angle 0, and so one point of the
        // star, straight up.
        float a = MathF.Atan2(v - 0.53f, u - 0.5f) + MathF.PI / 2, r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.53f) * (v - 0.53f));
        // Blend between the inner and outer radius along each point.
        float sector = ((a / (2 * MathF.PI / 5)) % 1 + 1) % 1;
        float tri = MathF.Abs(sector - 0.5f) * 2; // 1 at the points, 0 between
        // The radius runs from 0.19 between points to 0.44 at them. The power keeps the points
        // slim: halfway, at tri = 0.5, it is about 0.27, not 0.315.
        float limit = 0.19f + (0.44f - 0.19f) * MathF.Pow(tri, 1.6f);
        return Edge(r - limit, Px);
    });

    public static Texture Gear => Make("icon-gear", Icon, Icon, (u, v) =>
    {
        float a = MathF.Atan2(v - 0.5f, u - 0.5f), r = Circle(u, v, 0.5f, 0.5f, 0);
        // The cosine peaks eight times per turn, giving eight teeth; the 0.2 threshold makes them
        // slightly narrower than the gaps.
        float teeth = MathF.Cos(a * 8) > 0.2f ? 0.42f : 0.33f;
        float outer = r - teeth, hole = 0.13f - r;
        return Edge(MathF.Max(outer, hole), Px);
    });

    public static Texture Lock => Make("icon-lock", Icon, Icon, (u, v) =>
    {
        float body = Box(u, v, 0.5f, 0.64f, 0.27f, 0.2f, 0.05f);
        float ring = MathF.Abs(Circle(u, v, 0.5f, 0.42f, 0.17f)) - 0.06f;
        // Keeps only the part of the ring above v = 0.48. The body starts at 0.44, so the two
        // still overlap without a seam.
        ring = MathF.Max(ring, v - 0.48f);
        float hole = -Circle(u, v, 0.5f, 0.62f, 0.05f);
        return Edge(MathF.Max(MathF.Min(body, ring), hole), Px);
    });

    public static Texture Gift => Make("icon-gift", Icon, Icon, (u, v) =>
    {
        float box = Box(u, v, 0.5f, 0.62f, 0.3f, 0.22f, 0.03f);
        float lid = Box(u, v, 0.5f, 0.36f, 0.34f, 0.07f, 0.02f);
        float bowL = MathF.Abs(Circle(u, v, 0.4f, 0.22f, 0.08f)) - 0.03f, bowR = MathF.Abs(Circle(u, v, 0.6f, 0.22f, 0.08f)) - 0.03f;
        // Positive within 0.035 of the middle, so the maximum below cuts a vertical ribbon through
        // box, lid and bows alike.
        float gap = -(MathF.Abs(u - 0.5f) - 0.035f);
        return Edge(MathF.Max(MathF.Min(MathF.Min(box, lid), MathF.Min(bowL, bowR)), gap), Px);
    });

    public static Texture Power => Make("icon-power", Icon, Icon, (u, v) =>
    {
        float ring = MathF.Abs(Circle(u, v, 0.5f, 0.54f, 0.28f)) - 0.055f;
        // Opens the top of the ring between u = 0.38 and 0.62, leaving clear space on both sides
        // of the bar.
        ring = MathF.Max(ring, -(Box(u, v, 0.5f, 0.25f, 0.12f, 0.2f)));
        float bar = Segment(u, v, new(0.5f, 0.16f), new(0.5f, 0.5f)) - 0.055f;
        return Edge(MathF.Min(ring, bar), Px);
    });

    public static Texture Shield => Make("icon-shield", Icon, Icon, (u, v) =>
    {
        float top = Box(u, v, 0.5f, 0.38f, 0.3f, 0.2f, 0.04f);
        float tip = Triangle(u, v, new(0.2f, 0.5f), new(0.8f, 0.5f), new(0.5f, 0.88f));
        return Edge(MathF.Min(top, tip), Px);
    });

    public static Texture Grid => Make("icon-grid", Icon, Icon, (u, v) =>
    {
        // Starts above any distance the four squares can give here, so the first one replaces it.
        float d = 1;
        for (int i = 0; i < 2; i++) for (int j = 0; j < 2; j++) d = MathF.Min(d, Box(u, v, 0.33f + i * 0.34f, 0.33f + j * 0.34f, 0.13f, 0.13f, 0.04f));
        return Edge(d, Px);
    });

    public static Texture Flag => Make("icon-flag", Icon, Icon, (u, v) =>
    {
        float pole = Box(u, v, 0.28f, 0.5f, 0.04f, 0.34f);
        float cloth = Box(u, v, 0.52f, 0.34f, 0.22f, 0.16f);
        return Edge(MathF.Min(pole, cloth), Px);
    });

    public static Texture Film => Make("icon-film", Icon, Icon, (u, v) =>
    {
        float body = Box(u, v, 0.42f, 0.5f, 0.26f, 0.2f, 0.05f);
        float lens = Triangle(u, v, new(0.66f, 0.5f), new(0.88f, 0.3f), new(0.88f, 0.7f));
        return Edge(MathF.Min(body, lens), Px);
    });

    /// <summary>Spinner: three quarters of a ring.</summary>
    public static Texture Spinner => Make("icon-spinner", Icon, Icon, (u, v) =>
    {
        float ring = MathF.Abs(Circle(u, v, 0.5f, 0.5f, 0.36f)) - 0.06f;
        float a = MathF.Atan2(v - 0.5f, u - 0.5f);
        // The whole ring is drawn, but its alpha climbs clockwise from 0.1 at the left to 1 at the
        // bottom, three quarters of a turn on, and stays full for the last quarter.
        return Edge(ring, Px) * Math.Clamp((a + MathF.PI) / (1.5f * MathF.PI), 0.1f, 1f);
    });

    /// <summary>A gold coin, drawn in its own colours.</summary>
    public static Texture Coin => Make("coin", Icon, Icon,
        (u, v) => Edge(Circle(u, v, 0.5f, 0.5f, 0.44f), Px),
        (u, v) =>
        {
            float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
            if (r > 0.37f) return new Color(196, 128, 20);
            if (r > 0.33f) return new Color(255, 226, 120);
            // Reaches about 1.01 at the top of the face, where 250 * shade is still about 252. A
            // steeper slope or brighter base could pass 255 and no longer fit the byte.
            float shade = 1f - (v - 0.2f) * 0.35f;
            bool mark = MathF.Abs(u - 0.5f) < 0.05f && MathF.Abs(v - 0.5f) < 0.19f;
            return mark ? new Color(200, 130, 20) : new Color((byte)(250 * shade), (byte)(196 * shade), (byte)(40 * shade));
        });

    /// <summary>A white rounded rectangle; tinted by the image colour. Radius in pixels of the texture.</summary>
    public static Texture Rounded(int w, int h, int radius, float border = 0f) => Sliced(Make($"rounded-{w}x{h}-{radius}-{border}", w, h, (u, v) =>
    {
        float x = u * w, y = v * h;
        // Measured in texture pixels, so the distance needs no Edge scaling. The one-pixel inset
        // leaves room for the soft outline.
        float d = Box(x, y, w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, radius);
        float fill = 0.5f - d;
        if (border <= 0) return fill;
        // A positive border keeps only a band that deep: with border 4, d = -2 is solid and d =
        // -10 is empty.
        return MathF.Min(fill, 0.5f + (d + border));
    }), radius);

    /// <summary>Keeps the corners of a rounded picture at their size however wide it is drawn.</summary>
    private static Texture Sliced(Texture t, int radius)
    {
        // Covers the one-pixel inset, the corner arc and one pixel more, so the stretched middle
        // holds no curve.
        t.SliceBorder = radius + 2;
        return t;
    }

    /// <summary>A vertical gradient from white at the top to <paramref name="bottomShade"/> grey, for glossy buttons.</summary>
    public static Texture GlossyRounded(int w, int h, int radius) => Sliced(Make($"glossy-{w}x{h}-{radius}", w, h,
        (u, v) => 0.5f - Box(u * w, v * h, w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, radius),
        (u, v) =>
        {
            // Falls from 255 to about 236, drops sharply to 205 just above the middle for the
            // gloss line, then darkens to about 163.
            byte g = (byte)(v < 0.48f ? 255 - v * 40 : 205 - (v - 0.48f) * 80);
            return new Color(g, g, g);
        }), radius);

    /// <summary>A soft dark vignette for full-screen backgrounds.</summary>
    public static Texture Vignette => Make("vignette", 128, 128, (u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        // Clear within 0.3 of the centre, then darker outward: about 0.44 at the middle of a side
        // and 0.9 in the corners.
        return Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - 0.3f) * 2.2f, 0f, 1f);
    }, (_, _) => Color.Black);

    /// <summary>A horizontal band fading out at both ends, for title backings.</summary>
    public static Texture Band => Make("band", 256, 16, (u, _) => MathF.Min(1f, MathF.Min(u, 1 - u) * 5f));
}
