using System.Numerics;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.Hosting;

/// <summary>
/// The short line the window shows after F12, so the player knows the key did something: "Screenshot saved"
/// (or that it failed), bottom centre, for two seconds, fading out over the last half second. The window
/// draws it after reading the frame back, so it never appears in a screenshot.
/// </summary>
public sealed class ScreenshotNotice
{
    public const string SavedText = "Screenshot saved";
    public const string FailedText = "Screenshot could not be saved (see the log)";
    public const double ShowSeconds = 2.0, FadeSeconds = 0.5;

    private string? _text;
    private double _shownAt;

    /// <summary>What to draw this frame; empty while nothing is shown.</summary>
    public GuiPass Pass { get; } = new();

    public void Show(bool saved, double now)
    {
        _text = saved ? SavedText : FailedText;
        _shownAt = now;
    }

    public void Record(double now, Vector2 screen)
    {
        Pass.Begin();
        double age = now - _shownAt;
        if (_text != null && age >= 0 && age < ShowSeconds)
        {
            float alpha = (float)Math.Clamp((ShowSeconds - age) / FadeSeconds, 0, 1);
            // Sized from the screen's height like the menus, and kept inside narrow windows.
            float scale = Math.Max(0.6f, screen.Y / 720f);
            float w = Math.Min(screen.X - 16, (_text.Length * 11 + 48) * scale), h = 40 * scale;
            var box = new Rect((screen.X - w) / 2, screen.Y - h - 28 * scale, w, h);
            Pass.FillRect(box, new Color(10, 12, 18, (byte)(200 * alpha)));
            Pass.Label(box, _text, 20 * scale, new Color(255, 255, 255, (byte)(255 * alpha)), TextAlign.Center);
        }
        Pass.End();
    }
}
