using System.Numerics;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.Ads;

/// <summary>Where test advertisements go on screen: sizes are given for the 960 x 640 reference screen and scaled.</summary>
public static class AdLayout
{
    public const float ReferenceWidth = 960f;
    public const float ReferenceHeight = 640f;

    /// <summary>One uniform factor, so a 300 x 250 rectangle keeps its shape on any window.</summary>
    public static float Scale(Vector2 screen) =>
        Math.Max(0.1f, Math.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight));

    public static Rect BannerRect(AdSize size, AdPosition position, Vector2 screen)
    {
        float s = Scale(screen);
        float w = size.FullWidth ? screen.X : size.Width * s;
        float h = size.Height * s;
        float x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0,
            AdPosition.TopRight or AdPosition.BottomRight => screen.X - w,
            _ => (screen.X - w) / 2,
        };
        float y = position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0,
            AdPosition.Center => (screen.Y - h) / 2,
            _ => screen.Y - h,
        };
        return new Rect(x, y, w, h);
    }

    /// <summary>The close button of a full-screen advertisement: top right, 56 reference pixels square.</summary>
    public static Rect CloseButtonRect(Vector2 screen)
    {
        float s = Scale(screen);
        float side = 56 * s, margin = 16 * s;
        return new Rect(screen.X - side - margin, margin, side, side);
    }

    /// <summary>Draws one test banner: a framed panel with the mark, the network and the unit identifier.</summary>
    private static readonly Dictionary<(string, string), string> Captions = new();

    /// <summary>"network  unit", made once per banner unit rather than every frame it is drawn.</summary>
    private static string Caption(string network, string unitId)
    {
        lock (Captions)
        {
            if (!Captions.TryGetValue((network, unitId), out var c))
            {
                if (Captions.Count > 256) Captions.Clear();
                Captions[(network, unitId)] = c = network + "  " + unitId;
            }
            return c;
        }
    }

    internal static void DrawBanner(GuiPass pass, Rect r, string network, string unitId, Color fill)
    {
        float s = Scale(pass.ScreenSize);
        pass.FillRect(r, new Color(20, 20, 24));
        float b = Math.Max(1f, 2 * s);
        pass.FillRect(new Rect(r.X + b, r.Y + b, r.Width - 2 * b, r.Height - 2 * b), fill);
        float font = Math.Clamp(r.Height * 0.32f, 9f, 28f * s);
        if (r.Height >= 120 * s)
        {
            pass.Label(new Rect(r.X, r.Y + r.Height * 0.15f, r.Width, font * 1.4f), "TEST AD", font * 1.4f, Color.Yellow, TextAlign.Center);
            pass.Label(new Rect(r.X, r.Y + r.Height * 0.45f, r.Width, font), network, font * 0.8f, Color.White, TextAlign.Center);
            pass.Label(new Rect(r.X + 4 * s, r.Y + r.Height * 0.65f, r.Width - 8 * s, font), unitId, font * 0.6f, Color.White, TextAlign.Center);
        }
        else
        {
            pass.Label(new Rect(r.X + 10 * s, r.Y, r.Width * 0.3f, r.Height), "TEST AD", r.Height * 0.5f, Color.Yellow, TextAlign.Left);
            pass.Label(new Rect(r.X + r.Width * 0.3f, r.Y, r.Width * 0.7f - 10 * s, r.Height), Caption(network, unitId), r.Height * 0.32f, Color.White, TextAlign.Right);
        }
    }
}
