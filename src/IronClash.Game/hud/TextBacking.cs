using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Game.Hud;

/// <summary>
/// A dark strip behind a line of small text, kept about as wide as the text (which a level may rewrite), so
/// the line stays readable over kerbs, lane paint and sky. The strip grows from its pivot: put it at the
/// left for left-aligned text, in the middle for centred text. With a <see cref="MaxWidth"/>, a text too long
/// for it breaks at its "  -  " into two lines (the strip grows downward, its top staying put), and a line
/// still too long is set smaller, so no text runs past its strip.
/// </summary>
public sealed class TextBacking : Component
{
    public Label? Text;
    /// <summary>Average glyph width as a share of the font size, and the margin the strip adds.</summary>
    public float GlyphWidth = 0.46f, Margin = 16f;
    /// <summary>The widest the strip may grow, reference pixels; 0 for no limit.</summary>
    public float MaxWidth;
    /// <summary>The smallest size a long line is set in.</summary>
    public float MinFontSize = 12f;

    private string? _fitted;
    private UIRect? _rect, _textRect;
    private Vector2 _size, _position, _textSize, _textPosition;
    private float _fontSize;

    protected override void Awake()
    {
        _rect = GetComponent<UIRect>();
        if (_rect != null) { _size = _rect.SizeDelta; _position = _rect.AnchoredPosition; }
    }

    protected override void Start()
    {
        _textRect = Text?.GetComponent<UIRect>();
        if (_textRect != null) { _textSize = _textRect.SizeDelta; _textPosition = _textRect.AnchoredPosition; }
        _fontSize = Text?.FontSize ?? 0;
    }

    /// <summary>Estimated width of one line at <paramref name="fontSize"/>, strip margin included.</summary>
    public float WidthOf(string line, float fontSize) => line.Length == 0 ? 0 : line.Length * fontSize * GlyphWidth + Margin;

    protected override void LateUpdate()
    {
        if (Text == null || _rect == null || ReferenceEquals(Text.Text, _fitted)) return;
        var text = Text.Text;
        float font = _fontSize > 0 ? _fontSize : Text.FontSize;
        int lines = 1;
        if (MaxWidth > 0 && WidthOf(text, font) > MaxWidth && text.Contains("  -  "))
        {
            text = text.Replace("  -  ", "\n");
            lines = text.Split('\n').Length;
        }
        float widest = 0;
        foreach (var line in text.Split('\n')) widest = MathF.Max(widest, WidthOf(line, font));
        if (MaxWidth > 0 && widest > MaxWidth)
        {
            font = MathF.Max(MinFontSize, font * (MaxWidth - Margin) / (widest - Margin));
            widest = MathF.Min(MaxWidth, widest);
        }
        Text.FontSize = font;
        if (!ReferenceEquals(text, Text.Text)) Text.Text = text;
        _fitted = Text.Text;

        // No text, no strip; more lines, a taller strip hanging from the same top edge.
        float grow = (lines - 1) * _size.Y * 0.85f;
        _rect.SizeDelta = new Vector2(text.Length == 0 ? 0 : widest, _size.Y + grow);
        _rect.AnchoredPosition = _position - new Vector2(0, grow / 2);
        if (_textRect != null && Text.Object != Object)
        {
            _textRect.SizeDelta = new Vector2(MathF.Max(_textSize.X, widest), _textSize.Y + grow);
            _textRect.AnchoredPosition = _textPosition - new Vector2(0, grow / 2);
        }
    }

    /// <summary>How many lines the text was set in, and at what size (for tests).</summary>
    public int Lines => Text == null ? 0 : Text.Text.Split('\n').Length;
}
