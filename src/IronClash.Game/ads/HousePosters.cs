/*
 * Draws a promoted game's poster into a pixel array in memory and hands the array to a new
 * texture. Poster picks one of three layouts from the width-to-height ratio, then paints from back
 * to front: sky, far hills, ground, truck, text, badge and frame. The nested Canvas overwrites
 * pixels and never blends, so whatever is drawn later covers what was drawn earlier, and the order
 * of the calls is part of the picture. Letters come from a built-in 5 by 7 bitmap font and are
 * drawn as small boxes.
 */
using IronClash.Platform.Rendering;

namespace IronClash.Game.Ads;

/// <summary>
/// Paints the house advertisements' pictures in code: a poster for a promoted game, with its sky, hills,
/// a big-wheeled truck, the title and a play badge. Wide sizes get a banner layout.
/// </summary>
public static class HousePosters
{
    /// <summary>
    /// Sizes and positions are mostly fractions of width and height, so one routine serves every
    /// format. Pixel coordinates start at the top left and y grows downward.
    /// </summary>
    public static Texture Poster(PromotedGame game, int width, int height, string name)
    {
        var p = new Canvas(width, height);
        // The test is strict, so exactly 3:1 is not a banner: 728x90 is a banner (728 > 270),
        // 600x200 falls through to the card (600 >= 480), and 300x250 gets the tall layout.
        bool banner = width > height * 3;
        // A card (about 3:1, the result panels' poster): a small truck on the left leaves the sky to the right
        // for a title big enough to read.
        bool card = !banner && width >= height * 2.4f;
        var horizon = Color.Lerp(game.Sky, Color.White, 0.45f);
        // The sky fills the whole canvas first, so no pixel is left unpainted whatever the later
        // shapes miss. The float cast matters: integer division would give 0 for every row and a
        // flat sky.
        for (int y = 0; y < height; y++) p.Row(y, Color.Lerp(game.Sky, horizon, y / (float)height));

        float groundY = height * (banner ? 0.72f : 0.66f);
        float sunR = Math.Min(width, height) * (banner ? 0.22f : 0.1f);
        p.Disc(width * (banner ? 0.62f : 0.8f), height * (banner ? 0.3f : 0.22f), sunR, Color.Lerp(Color.Yellow, Color.White, 0.3f));
        var far = Color.Lerp(game.Ground, game.Sky, 0.45f);
        for (int x = 0; x < width; x++)
        {
            // The absolute sine gives rounded humps with sharp valleys. The ridge stays between 8%
            // and 20% of the height above the ground line.
            float hill = groundY - height * 0.08f - MathF.Abs(MathF.Sin(x * 0.013f + 1.3f)) * height * 0.12f;
            p.Column(x, (int)hill, (int)groundY, far);
            // The ground's edge ripples by 1.5% of the height either side of groundY.
            float g = groundY + MathF.Sin(x * 0.05f) * height * 0.015f;
            for (int y = (int)g; y < height; y++)
            {
                // Slanted ruts: x + 2y is cut into bands and one band in five is darkened. At
                // height 240 a band is 20 wide, so sums 0 to 19 and 100 to 119 are dark. The
                // minimum of 2 keeps the divisor from reaching zero on very low pictures.
                bool rut = ((x + y * 2) / Math.Max(2, height / 12)) % 5 == 0;
                p.Set(x, y, rut ? game.Ground.Scale(0.7f) : game.Ground);
            }
        }

        // The truck: the hero of every poster.
        float tx = banner ? height * 0.25f : width * (card ? 0.04f : 0.08f);
        float tw = banner ? height * 1.9f : width * (card ? 0.34f : 0.48f);
        // The truck is measured in tenths of its own length, so it keeps its proportions in every
        // layout; only tx, tw and groundY place it.
        float unit = tw / 10f;
        float bodyTop = groundY - unit * 3.4f;
        p.Box(tx, bodyTop, tw, unit * 1.6f, game.Truck);
        p.Box(tx + tw * 0.55f, bodyTop - unit * 1.7f, tw * 0.36f, unit * 1.8f, game.Truck.Scale(0.85f));
        p.Box(tx + tw * 0.6f, bodyTop - unit * 1.4f, tw * 0.24f, unit * 1.0f, new Color(170, 220, 250));
        p.Box(tx - unit * 0.2f, bodyTop + unit * 1.2f, tw + unit * 0.4f, unit * 0.35f, new Color(40, 40, 44));
        foreach (float wx in new[] { tx + unit * 1.8f, tx + tw - unit * 1.8f })
        {
            // Each wheel is three discs, largest first, because a later disc covers the middle of
            // the one before. The tyre's radius of 1.55 units exceeds its centre's height of 1.2,
            // so it sinks 0.35 units into the ground.
            p.Disc(wx, groundY - unit * 1.2f, unit * 1.55f, new Color(25, 25, 28));
            p.Disc(wx, groundY - unit * 1.2f, unit * 0.7f, new Color(150, 150, 150));
            p.Disc(wx, groundY - unit * 1.2f, unit * 0.25f, new Color(60, 60, 60));
        }

        // Title, tagline and the play badge.
        if (card)
        {
            float x0 = tx + tw + width * 0.04f, room = width - x0 - width * 0.03f;
            // The largest whole scale that fits both the free width and 30% of the height. At
            // 600x200 a ten-letter title has 330 pixels: 330 / 60 = 5.5 and 60 / 7 = 8.6, so s is
            // 5. An empty title divides by a float zero, which gives infinity, and the height
            // limit decides.
            int s = Math.Max(1, (int)Math.Min(room / (game.Title.Length * 6f), height * 0.3f / 7f));
            p.Text(game.Title, x0 + (room - game.Title.Length * 6 * s) / 2, height * 0.12f, s, Color.White, shadow: true);
            // The tagline only where it reads at its own size; the title carries the card alone otherwise.
            if (game.Tagline.Length * 6 <= room) p.Text(game.Tagline, x0 + (room - game.Tagline.Length * 6) / 2, height * 0.12f + 9 * s, 1, Color.White, shadow: true);
            Badge(p, x0 + room * 0.2f, height * 0.62f, room * 0.6f, height * 0.26f);
        }
        else if (banner)
        {
            // The scale comes from the height alone: 90 / 16 gives 5, and the tagline gets 2. The
            // text is not measured against the width; the badge is drawn afterwards and covers any
            // letters that reach it.
            int s = Math.Max(1, height / 16);
            float x0 = tx + tw + height * 0.4f;
            p.Text(game.Title, x0, height * 0.18f, s, Color.White, shadow: true);
            p.Text(game.Tagline, x0, height * 0.18f + 9 * s, Math.Max(1, s / 2), Color.White, shadow: true);
            Badge(p, width - height * 1.6f, height * 0.2f, height * 1.3f, height * 0.6f);
        }
        else
        {
            // Limited by the width and by a tenth of the height. At 300x250 a ten-letter title
            // gives 300 / 62 = 4.8 and 25 / 7 = 3.6, so s is 3 and the title is 180 pixels wide.
            int s = Math.Max(1, (int)(Math.Min(width / (game.Title.Length * 6f + 2), height * 0.1f / 7f)));
            float titleW = game.Title.Length * 6 * s;
            p.Text(game.Title, (width - titleW) / 2, height * 0.06f, s, Color.White, shadow: true);
            int ts = Math.Max(1, s / 2);
            float tagW = game.Tagline.Length * 6 * ts;
            p.Text(game.Tagline, (width - tagW) / 2, height * 0.06f + 9 * s, ts, Color.White, shadow: true);
            Badge(p, width * 0.62f, height * 0.8f, width * 0.32f, height * 0.14f);
        }
        // Comes last so that the border covers the scenery running to the edges.
        p.Frame(Math.Max(2, height / 60), new Color(20, 20, 24));
        return new Texture(name, width, height, p.Pixels);
    }

    /// <summary>
    /// The label is sized from the badge's height only: h = 40 gives 24 / 7, so scale 3 and a text
    /// 72 by 21 pixels. A caller must pass a w wide enough for it.
    /// </summary>
    private static void Badge(Canvas p, float x, float y, float w, float h)
    {
        p.Box(x + 3, y + 3, w, h, new Color(0, 0, 0, 255));
        p.Box(x, y, w, h, Color.Yellow);
        int s = Math.Max(1, (int)(h * 0.6f / 7));
        float textW = 4 * 6 * s;
        p.Text("PLAY", x + (w - textW) / 2, y + (h - 7 * s) / 2, s, Color.Black, shadow: false);
    }

    /// <summary>A pixel buffer with the few shapes a poster needs.</summary>
    private sealed class Canvas
    {
        public readonly int W, H;
        /// <summary>
        /// Row by row from the top: pixel (x, y) is at y * W + x, and the shapes below rely on that
        /// layout.
        /// </summary>
        public readonly Color[] Pixels;
        public Canvas(int w, int h) { W = w; H = h; Pixels = new Color[w * h]; }

        public void Set(int x, int y, Color c) { if (x >= 0 && y >= 0 && x < W && y < H) Pixels[y * W + x] = c; }
        /// <summary>
        /// Row does not check y, so the caller must keep it within 0 to H - 1.
        /// </summary>
        public void Row(int y, Color c) { for (int x = 0; x < W; x++) Pixels[y * W + x] = c; }
        /// <summary>
        /// Clips y, with y1 exclusive, but not x: an x beyond the right edge would land in the next
        /// row.
        /// </summary>
        public void Column(int x, int y0, int y1, Color c) { for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++) Pixels[y * W + x] = c; }

        public void Box(float x, float y, float w, float h, Color c)
        {
            // Both edges are cut to whole pixels from their own sums, so boxes sharing an edge
            // meet without gap or overlap. The right and bottom edges are exclusive: x = 10.6 with
            // w = 5 fills columns 10 to 14.
            int x0 = Math.Max(0, (int)x), y0 = Math.Max(0, (int)y), x1 = Math.Min(W, (int)(x + w)), y1 = Math.Min(H, (int)(y + h));
            for (int yy = y0; yy < y1; yy++) for (int xx = x0; xx < x1; xx++) Pixels[yy * W + xx] = c;
        }

        public void Disc(float cx, float cy, float r, Color c)
        {
            // Only the circle's bounding square, clipped to the canvas, is scanned. These limits
            // are inclusive, unlike those of Box.
            int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(W - 1, (int)(cx + r)), y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(H - 1, (int)(cy + r));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Pixels[y * W + x] = c;
        }

        public void Frame(int t, Color c)
        {
            Box(0, 0, W, t, c); Box(0, H - t, W, t, c); Box(0, 0, t, H, c); Box(W - t, 0, t, H, c);
        }

        public void Text(string text, float x, float y, int scale, Color c, bool shadow)
        {
            // The shadow is the same text drawn first, one font pixel down and right; passing
            // false ends the recursion after one level.
            if (shadow) Text(text, x + scale, y + scale, scale, new Color(0, 0, 0), false);
            float cx = x;
            // The font holds capitals only. Upper-casing this way keeps the string's length, so
            // the callers' width sums of 6 * scale per character stay right.
            foreach (var ch in text.ToUpperInvariant())
            {
                // Each of the seven rows is a byte whose bit 0x10 is the leftmost of five columns.
                var rows = Glyph(ch);
                for (int r = 0; r < 7; r++)
                    for (int b = 0; b < 5; b++)
                        if ((rows[r] & (0x10 >> b)) != 0) Box(cx + b * scale, y + r * scale, scale, scale, c);
                // Five columns plus one blank, for unknown characters too. There is no line
                // wrapping.
                cx += 6 * scale;
            }
        }
    }

    /// <summary>
    /// Every entry needs seven bytes, since Text reads rows 0 to 6 without checking. A new
    /// character must be added under its upper-case form.
    /// </summary>
    private static readonly Dictionary<char, byte[]> Font = new()
    {
        ['A'] = new byte[] { 0x0E, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11 },
        ['B'] = new byte[] { 0x1E, 0x11, 0x11, 0x1E, 0x11, 0x11, 0x1E },
        ['C'] = new byte[] { 0x0E, 0x11, 0x10, 0x10, 0x10, 0x11, 0x0E },
        ['D'] = new byte[] { 0x1E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x1E },
        ['E'] = new byte[] { 0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x1F },
        ['F'] = new byte[] { 0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x10 },
        ['G'] = new byte[] { 0x0E, 0x11, 0x10, 0x17, 0x11, 0x11, 0x0F },
        ['H'] = new byte[] { 0x11, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11 },
        ['I'] = new byte[] { 0x0E, 0x04, 0x04, 0x04, 0x04, 0x04, 0x0E },
        ['J'] = new byte[] { 0x07, 0x02, 0x02, 0x02, 0x02, 0x12, 0x0C },
        ['K'] = new byte[] { 0x11, 0x12, 0x14, 0x18, 0x14, 0x12, 0x11 },
        ['L'] = new byte[] { 0x10, 0x10, 0x10, 0x10, 0x10, 0x10, 0x1F },
        ['M'] = new byte[] { 0x11, 0x1B, 0x15, 0x15, 0x11, 0x11, 0x11 },
        ['N'] = new byte[] { 0x11, 0x11, 0x19, 0x15, 0x13, 0x11, 0x11 },
        ['O'] = new byte[] { 0x0E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E },
        ['P'] = new byte[] { 0x1E, 0x11, 0x11, 0x1E, 0x10, 0x10, 0x10 },
        ['Q'] = new byte[] { 0x0E, 0x11, 0x11, 0x11, 0x15, 0x12, 0x0D },
        ['R'] = new byte[] { 0x1E, 0x11, 0x11, 0x1E, 0x14, 0x12, 0x11 },
        ['S'] = new byte[] { 0x0F, 0x10, 0x10, 0x0E, 0x01, 0x01, 0x1E },
        ['T'] = new byte[] { 0x1F, 0x04, 0x04, 0x04, 0x04, 0x04, 0x04 },
        ['U'] = new byte[] { 0x11, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E },
        ['V'] = new byte[] { 0x11, 0x11, 0x11, 0x11, 0x11, 0x0A, 0x04 },
        ['W'] = new byte[] { 0x11, 0x11, 0x11, 0x15, 0x15, 0x15, 0x0A },
        ['X'] = new byte[] { 0x11, 0x11, 0x0A, 0x04, 0x0A, 0x11, 0x11 },
        ['Y'] = new byte[] { 0x11, 0x11, 0x0A, 0x04, 0x04, 0x04, 0x04 },
        ['Z'] = new byte[] { 0x1F, 0x01, 0x02, 0x04, 0x08, 0x10, 0x1F },
        ['0'] = new byte[] { 0x0E, 0x11, 0x13, 0x15, 0x19, 0x11, 0x0E },
        ['1'] = new byte[] { 0x04, 0x0C, 0x04, 0x04, 0x04, 0x04, 0x0E },
        ['2'] = new byte[] { 0x0E, 0x11, 0x01, 0x02, 0x04, 0x08, 0x1F },
        ['3'] = new byte[] { 0x1F, 0x02, 0x04, 0x02, 0x01, 0x11, 0x0E },
        ['4'] = new byte[] { 0x02, 0x06, 0x0A, 0x12, 0x1F, 0x02, 0x02 },
        ['5'] = new byte[] { 0x1F, 0x10, 0x1E, 0x01, 0x01, 0x11, 0x0E },
        ['6'] = new byte[] { 0x06, 0x08, 0x10, 0x1E, 0x11, 0x11, 0x0E },
        ['7'] = new byte[] { 0x1F, 0x01, 0x02, 0x04, 0x08, 0x08, 0x08 },
        ['8'] = new byte[] { 0x0E, 0x11, 0x11, 0x0E, 0x11, 0x11, 0x0E },
        ['9'] = new byte[] { 0x0E, 0x11, 0x11, 0x0F, 0x01, 0x02, 0x0C },
        ['.'] = new byte[] { 0x00, 0x00, 0x00, 0x00, 0x00, 0x0C, 0x0C },
        [','] = new byte[] { 0x00, 0x00, 0x00, 0x00, 0x0C, 0x04, 0x08 },
        ['!'] = new byte[] { 0x04, 0x04, 0x04, 0x04, 0x04, 0x00, 0x04 },
        ['-'] = new byte[] { 0x00, 0x00, 0x00, 0x1F, 0x00, 0x00, 0x00 },
    };

    /// <summary>
    /// Stands in for characters without an entry, such as the space, so they leave a gap instead of
    /// failing. The array is shared and must only be read.
    /// </summary>
    private static readonly byte[] Blank = new byte[7];

    private static byte[] Glyph(char c) => Font.TryGetValue(c, out var g) ? g : Blank;
}
