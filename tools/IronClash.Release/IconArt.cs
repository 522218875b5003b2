namespace IronClash.Release;

/// <summary>
/// The game's icon: the front of an orange monster truck on the menu's dark steel, in an orange rim. Drawn
/// from a few flat shapes on a 1024-unit square, each pixel the average of a grid of samples, so every size
/// from 16 to 512 px is drawn from the shapes themselves rather than scaled from another size.
/// </summary>
internal static class IconArt
{
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    private readonly record struct Rgb(byte R, byte G, byte B);

    private static readonly Rgb Orange = new(255, 132, 24), DeepOrange = new(214, 96, 12), Steel = new(70, 80, 98),
        Backdrop = new(48, 56, 74), Tyre = new(26, 26, 28), Tread = new(64, 64, 70), Glass = new(104, 164, 212),
        Glare = new(176, 214, 242), Lamp = new(255, 206, 60), LampCore = new(255, 250, 228), Chrome = new(200, 204, 212),
        Grille = new(28, 30, 36);

    private abstract record Shape(Rgb Colour)
    {
        public abstract bool Contains(float x, float y);
    }

    private sealed record RoundRect(float X0, float Y0, float X1, float Y1, float R, Rgb Colour) : Shape(Colour)
    {
        public override bool Contains(float x, float y)
        {
            if (x < X0 || x > X1 || y < Y0 || y > Y1) return false;
            float r = MathF.Min(R, MathF.Min(X1 - X0, Y1 - Y0) / 2);
            float cx = Math.Clamp(x, X0 + r, X1 - r), cy = Math.Clamp(y, Y0 + r, Y1 - r);
            float dx = x - cx, dy = y - cy;
            return dx * dx + dy * dy <= r * r;
        }
    }

    private sealed record Circle(float X, float Y, float R, Rgb Colour) : Shape(Colour)
    {
        public override bool Contains(float x, float y) => (x - X) * (x - X) + (y - Y) * (y - Y) <= R * R;
    }

    /// <summary>A convex polygon, corners in either turning order.</summary>
    private sealed record Polygon(Rgb Colour, params float[] Corners) : Shape(Colour)
    {
        public override bool Contains(float x, float y)
        {
            int n = Corners.Length / 2, sign = 0;
            for (int i = 0; i < n; i++)
            {
                float ax = Corners[2 * i], ay = Corners[2 * i + 1];
                float bx = Corners[2 * ((i + 1) % n)], by = Corners[2 * ((i + 1) % n) + 1];
                float cross = (bx - ax) * (y - ay) - (by - ay) * (x - ax);
                int s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
                if (s == 0) continue;
                if (sign == 0) sign = s;
                else if (s != sign) return false;
            }
            return true;
        }
    }

    /// <summary>Back to front; a later shape covers an earlier one.</summary>
    private static readonly Shape[] Shapes = BuildShapes();

    private static Shape[] BuildShapes()
    {
        var s = new List<Shape>
        {
            new RoundRect(24, 24, 1000, 1000, 200, Orange),
            new RoundRect(68, 68, 956, 956, 164, Backdrop),
            // Tyres stand out on both sides below the body, tread grooves across them.
            new RoundRect(118, 500, 352, 934, 64, Tyre),
            new RoundRect(672, 500, 906, 934, 64, Tyre),
        };
        for (int i = 0; i < 5; i++)
        {
            float y = 548 + i * 78;
            s.Add(new RoundRect(138, y, 332, y + 26, 12, Tread));
            s.Add(new RoundRect(692, y, 886, y + 26, 12, Tread));
        }
        s.AddRange(new Shape[]
        {
            new RoundRect(340, 700, 684, 770, 20, Steel),                       // axle
            new Polygon(Orange, 292, 460, 352, 196, 672, 196, 732, 460),         // cab
            new Polygon(Glass, 346, 430, 390, 240, 634, 240, 678, 430),          // windscreen
            new Polygon(Glare, 404, 430, 452, 240, 500, 240, 452, 430),
            new RoundRect(354, 150, 670, 206, 24, Grille),                       // roof light bar
            new Circle(406, 178, 17, Lamp), new Circle(474, 178, 17, Lamp), new Circle(550, 178, 17, Lamp), new Circle(618, 178, 17, Lamp),
            new RoundRect(214, 430, 810, 672, 56, Orange),                       // hood and front
            new RoundRect(214, 612, 810, 672, 40, DeepOrange),                   // its shaded lower edge
            new RoundRect(384, 462, 640, 648, 26, Grille),
        });
        for (int i = 0; i < 5; i++)
        {
            float x = 414 + i * 44;
            s.Add(new RoundRect(x, 484, x + 20, 626, 8, Steel));
        }
        s.AddRange(new Shape[]
        {
            new Circle(296, 528, 58, Lamp), new Circle(296, 528, 28, LampCore),
            new Circle(728, 528, 58, Lamp), new Circle(728, 528, 28, LampCore),
            new RoundRect(176, 676, 848, 752, 32, Chrome),                       // bumper
            new RoundRect(196, 700, 828, 716, 8, Steel),
        });
        return s.ToArray();
    }

    public static Rgba Render(int size)
    {
        var image = new Rgba(size, size);
        // Small sizes get more samples per pixel: each of their pixels covers more of the drawing.
        int grid = size <= 64 ? 8 : 4;
        float unit = 1024f / size;
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            int r = 0, g = 0, b = 0, covered = 0;
            for (int sy = 0; sy < grid; sy++)
            for (int sx = 0; sx < grid; sx++)
            {
                float x = (px + (sx + 0.5f) / grid) * unit, y = (py + (sy + 0.5f) / grid) * unit;
                for (int k = Shapes.Length - 1; k >= 0; k--)
                {
                    if (!Shapes[k].Contains(x, y)) continue;
                    var c = Shapes[k].Colour;
                    r += c.R; g += c.G; b += c.B; covered++;
                    break;
                }
            }
            int o = (py * size + px) * 4;
            if (covered == 0) continue;
            // Colour from the covered samples only, coverage as alpha: edges blend with whatever lies behind.
            image.Pixels[o] = (byte)((r + covered / 2) / covered);
            image.Pixels[o + 1] = (byte)((g + covered / 2) / covered);
            image.Pixels[o + 2] = (byte)((b + covered / 2) / covered);
            image.Pixels[o + 3] = (byte)((covered * 255 + grid * grid / 2) / (grid * grid));
        }
        return image;
    }
}
