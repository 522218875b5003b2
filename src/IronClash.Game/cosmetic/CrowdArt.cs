/*
 * Paints the crowd and ribbon pictures pixel by pixel into flat colour arrays, indexed y * width +
 * x with row 0 at the top, and hands each to a repeating texture. Nothing is painted until one of
 * the public properties is first read; the result is then kept in a static field and shared by
 * later readers. Both crowd poses come from one routine, and they match only because each pass
 * takes the same random draws in the same order. The ribbon is painted in layers, so a later step
 * covers an earlier one.
 */
using IronClash.Platform.Rendering;

namespace IronClash.Game.Cosmetic;

/// <summary>
/// Pictures for the stands, drawn at start-up: a row of spectators seated and the same row cheering
/// (same people, same places), and the scrolling advert ribbon under the roof. Made once per process.
/// </summary>
public static class CrowdArt
{
    /// <summary>World size of one repeat of the crowd picture: sixteen seats of 1.2 m, 1.6 m tall.</summary>
    public const float CrowdTileWidth = 19.2f, CrowdHeight = 1.6f;
    /// <summary>World size of one repeat of the ribbon: 16 m by 1 m.</summary>
    public const float RibbonTileWidth = 16f, RibbonHeight = 1f;

    private static Texture? _seated, _cheering, _ribbon;

    /// <summary>
    /// If two threads make the first read together, the row may be painted twice, but only one
    /// texture is stored and both callers get that one.
    /// </summary>
    public static Texture Seated => LazyInitializer.EnsureInitialized(ref _seated, () => CrowdRow(cheering: false));
    public static Texture Cheering => LazyInitializer.EnsureInitialized(ref _cheering, () => CrowdRow(cheering: true));
    public static Texture Ribbon => LazyInitializer.EnsureInitialized(ref _ribbon, () => MakeRibbon());

    private static readonly Color[] Shirts =
    {
        new(200, 40, 40), new(40, 80, 200), new(240, 200, 40), new(235, 235, 235), new(40, 150, 70), new(240, 120, 30), new(34, 34, 38), new(160, 60, 160),
    };
    private static readonly Color[] Skins = { new(240, 200, 170), new(200, 150, 110), new(150, 100, 70), new(100, 70, 50) };

    /// <summary>
    /// Each seat gets 512 / 16 = 32 pixels, and the loop in CrowdRow counts the same 16 seats.
    /// </summary>
    private const int W = 512, H = 48, Seat = W / 16;

    private static Texture CrowdRow(bool cheering)
    {
        var px = new Color[W * H];
        // Same seed for both poses: the cheering row is the seated row on its feet.
        var rng = new Random(4711);
        for (int s = 0; s < 16; s++)
        {
            // Every draw down to the build is taken before an empty seat is skipped, and the scarf
            // draw is taken even when seated. A draw made in only one pose would shift the
            // sequence and turn all later seats into different people.
            bool empty = rng.NextDouble() < 0.15;
            int cx = s * Seat + Seat / 2 + rng.Next(-3, 4);
            var shirt = Shirts[rng.Next(Shirts.Length)];
            var skin = Skins[rng.Next(Skins.Length)];
            var flag = Shirts[rng.Next(Shirts.Length)];
            bool waves = rng.NextDouble() < 0.3;
            int build = rng.Next(0, 3);
            if (empty) continue;
            // Seated: the body's top at 20 px from the bottom; standing to cheer raises it by 8.
            int lift = cheering ? 8 : 0;
            // Rows count downward, so a smaller bodyTop is a taller figure: with build 2 it is 26
            // seated and 18 cheering, and bodyHalf is 7; builds 0 and 1 both give 6.
            int bodyTop = H - 20 - lift - build, bodyHalf = 6 + build / 2;
            Fill(px, cx - bodyHalf, bodyTop, cx + bodyHalf, H - 2, shirt);
            // Legs below the shirt when standing.
            if (cheering) Fill(px, cx - bodyHalf + 1, H - 10, cx + bodyHalf - 1, H - 1, new Color(44, 48, 66));
            Disc(px, cx, bodyTop - 5, 5, skin);
            Fill(px, cx - 5, bodyTop - 11, cx + 5, bodyTop - 8, rng.NextDouble() < 0.5 ? new Color(50, 36, 24) : shirt.Scale(0.6f)); // hair or cap
            if (cheering)
            {
                // Both arms up; some wave a scarf.
                Fill(px, cx - bodyHalf - 3, bodyTop - 14, cx - bodyHalf, bodyTop + 2, skin);
                Fill(px, cx + bodyHalf, bodyTop - 14, cx + bodyHalf + 3, bodyTop + 2, skin);
                // The scarf's top lies above the picture (18 - 22 = -4) and is cut off by Fill.
                if (waves) Fill(px, cx + bodyHalf - 2, bodyTop - 22, cx + bodyHalf + 9, bodyTop - 15, flag);
            }
            else
            {
                Fill(px, cx - bodyHalf - 2, bodyTop + 2, cx - bodyHalf, bodyTop + 12, shirt.Scale(0.8f));
                Fill(px, cx + bodyHalf, bodyTop + 2, cx + bodyHalf + 2, bodyTop + 12, shirt.Scale(0.8f));
            }
        }
        return new Texture(cheering ? "CrowdCheering" : "CrowdSeated", W, H, px) { Repeat = true };
    }

    /// <summary>
    /// Both corners are inclusive. Rows outside the picture are clipped, while columns wrap so the
    /// repeating picture has no cut at its seam: a scarf in the last seat reaching x = 515
    /// continues at column 3.
    /// </summary>
    private static void Fill(Color[] px, int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = Math.Max(0, y0); y <= Math.Min(H - 1, y1); y++)
            for (int x = x0; x <= x1; x++)
                px[y * W + ((x % W) + W) % W] = c;
    }

    private static void Disc(Color[] px, int cx, int cy, int r, Color c)
    {
        // The extra 1 in the radius test admits points such as (5, 1), where 26 <= 26, which
        // rounds off the single-pixel tips.
        for (int y = -r; y <= r; y++)
            for (int x = -r; x <= r; x++)
                if (x * x + y * y <= r * r + 1) Fill(px, cx + x, cy + y, cx + x, cy + y, c);
    }

    // ---- the advert ribbon -------------------------------------------------------------------------

    private const int RW = 512, RH = 32;

    private static Texture MakeRibbon()
    {
        var px = new Color[RW * RH];
        Panel(px, 0, 256, new Color(232, 136, 28), new Color(24, 20, 16), "IRONCLASH");
        Panel(px, 256, 512, new Color(26, 44, 110), new Color(250, 246, 236), "DEMOLITION");
        // Chevrons at the joins, and LED scan lines over all.
        foreach (int join in new[] { 0, 256 })
            for (int y = 0; y < RH; y++)
                for (int k = 0; k < 3; k++)
                {
                    // The offset is 8 at the top row and 0 at the middle, so the chevrons point
                    // left. They end at most 33 pixels past the join, short of the lettering,
                    // which starts 39 or more past it.
                    int x = join + 4 + k * 9 + Math.Abs(y - RH / 2) / 2;
                    for (int t = 0; t < 4; t++) px[y * RW + (x + t) % RW] = new Color(255, 214, 40);
                }
        // Darkens odd rows last, so lettering and chevrons are striped along with the background.
        for (int y = 1; y < RH; y += 2)
            for (int x = 0; x < RW; x++) px[y * RW + x] = px[y * RW + x].Scale(0.78f);
        return new Texture("AdRibbon", RW, RH, px) { Repeat = true };
    }

    /// <summary>
    /// Here x1 is exclusive, unlike in Fill, so panels 0-256 and 256-512 meet without overlap.
    /// </summary>
    private static void Panel(Color[] px, int x0, int x1, Color back, Color ink, string text)
    {
        for (int y = 0; y < RH; y++)
            for (int x = x0; x < x1; x++) px[y * RW + x] = back;
        const int scale = 3, advance = 6 * scale;
        // The last letter needs no gap after it: nine letters take 9 * 18 - 3 = 159 pixels, giving
        // a left edge of 48. Ink is written without clipping, so the text must fit its panel;
        // fourteen letters take 249 of 256.
        int width = text.Length * advance - scale;
        int left = x0 + (x1 - x0 - width) / 2, top = (RH - 5 * scale) / 2;
        for (int i = 0; i < text.Length; i++)
        {
            var glyph = Glyph(text[i]);
            for (int gy = 0; gy < 5; gy++)
                for (int gx = 0; gx < 5; gx++)
                {
                    if (glyph[gy][gx] != '#') continue;
                    for (int sy = 0; sy < scale; sy++)
                        for (int sx = 0; sx < scale; sx++)
                            px[(top + gy * scale + sy) * RW + left + i * advance + gx * scale + sx] = ink;
                }
        }
    }

    /// <summary>
    /// Five rows from the top down, with '#' as ink. A character not listed comes out blank but
    /// still takes up its advance, so new wording may need new letters here.
    /// </summary>
    private static string[] Glyph(char c) => c switch
    {
        'A' => new[] { ".###.", "#...#", "#####", "#...#", "#...#" },
        'C' => new[] { ".####", "#....", "#....", "#....", ".####" },
        'D' => new[] { "####.", "#...#", "#...#", "#...#", "####." },
        'E' => new[] { "#####", "#....", "####.", "#....", "#####" },
        'H' => new[] { "#...#", "#...#", "#####", "#...#", "#...#" },
        'I' => new[] { "#####", "..#..", "..#..", "..#..", "#####" },
        'L' => new[] { "#....", "#....", "#....", "#....", "#####" },
        'M' => new[] { "#...#", "##.##", "#.#.#", "#...#", "#...#" },
        'N' => new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#" },
        'O' => new[] { ".###.", "#...#", "#...#", "#...#", ".###." },
        'R' => new[] { "####.", "#...#", "####.", "#..#.", "#...#" },
        'S' => new[] { ".####", "#....", ".###.", "....#", "####." },
        'T' => new[] { "#####", "..#..", "..#..", "..#..", "..#.." },
        _ => new[] { ".....", ".....", ".....", ".....", "....." },
    };
}
