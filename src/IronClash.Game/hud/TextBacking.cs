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
    /// <summary>
    /// Where the strip must leave room: the visible plates under this object at its height (the HUD's
    /// corner panels) narrow <see cref="MaxWidth"/> to the gap between them, which a small window makes tight.
    /// </summary>
    public SceneObject? AvoidUnder;
    /// <summary>Strips that never count as something to avoid (this one's companions).</summary>
    public string[] Companions = Array.Empty<string>();
    /// <summary>How many lines the strip may take when the gap is narrow.</summary>
    public int MaxLines = 3;

    private Vector2 _screen;

    private string? _fitted, _source;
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

    /// <summary>
    /// Estimated width of one line at <paramref name="fontSize"/>, strip margin included: capitals and figures
    /// run wider than lower case and spaces, so a line of capitals needs more room than its length suggests.
    /// <see cref="GlyphWidth"/> scales the whole estimate (0.5 is the face's own average).
    /// </summary>
    public float WidthOf(string line, float fontSize)
    {
        if (line.Length == 0) return 0;
        float em = 0;
        foreach (var ch in line) em += char.IsUpper(ch) || char.IsDigit(ch) ? 0.64f : ch == ' ' ? 0.32f : 0.44f;
        return em * fontSize * (GlyphWidth / 0.5f) + Margin;
    }

    protected override void LateUpdate()
    {
        if (Text == null || _rect == null) return;
        var screen = Engine.Input.ScreenSize;
        bool resized = screen != _screen;
        _screen = screen;
        bool changed = !ReferenceEquals(Text.Text, _fitted);
        if (!changed && !resized) return;
        // The level's own words, before any line breaks this strip put in.
        if (changed || _source == null) _source = Text.Text;
        var text = _source;
        float font = _fontSize > 0 ? _fontSize : Text.FontSize;
        float max = Room();
        int lines = 1;
        if (max > 0 && WidthOf(text, font) > max)
        {
            text = Wrap(text, font, max);
            lines = text.Split('\n').Length;
        }
        float widest = 0;
        foreach (var line in text.Split('\n')) widest = MathF.Max(widest, WidthOf(line, font));
        if (max > 0 && widest > max)
        {
            font = MathF.Max(MinFontSize, font * (max - Margin) / (widest - Margin));
            widest = MathF.Min(max, widest);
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

    /// <summary>
    /// The widest the strip may be now, reference pixels: <see cref="MaxWidth"/>, narrowed to twice the
    /// distance from the strip's centre to the nearest plate beside it; 0 for no limit.
    /// </summary>
    private float Room()
    {
        float max = MaxWidth;
        if (max <= 0 || AvoidUnder == null || _rect == null || !UiLayout.TryCompute(Object, out var own, out _)) return max;
        var me = own.ScreenRect;
        float top = me.Y, bottom = me.Y + me.Height * MaxLines, centre = me.X + me.Width / 2;
        float half = float.MaxValue;
        foreach (var img in AvoidUnder.GetComponentsInChildren<Image>())
        {
            var o = img.Object;
            if (o == Object || !img.Enabled || !o.ActiveInHierarchy || img.Color.A == 0 || Array.IndexOf(Companions, o.Name) >= 0) continue;
            if (!UiLayout.TryCompute(o, out var l, out _)) continue;
            var r = l.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0 || r.YMax <= top || r.Y >= bottom) continue;
            // Only plates to one side count; one straddling the centre line is the strip's own neighbour above or below.
            if (r.XMax <= centre) half = MathF.Min(half, centre - r.XMax);
            else if (r.X >= centre) half = MathF.Min(half, r.X - centre);
        }
        if (half == float.MaxValue) return max;
        float room = (2 * half - 8) / MathF.Max(own.ScaleFactor, 1e-3f);
        return MathF.Max(160f, MathF.Min(max, room));
    }

    /// <summary>Breaks the text at its "  -  " and then between words, so each line fits <paramref name="max"/>.</summary>
    private string Wrap(string text, float font, float max)
    {
        var lines = new List<string>();
        foreach (var part in text.Split("  -  "))
        {
            var line = "";
            foreach (var word in part.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && WidthOf(longer, font) > max) { lines.Add(line); line = word; }
                else line = longer;
            }
            if (line.Length > 0) lines.Add(line);
        }
        return string.Join("\n", lines);
    }

    /// <summary>How many lines the text was set in, and at what size (for tests).</summary>
    public int Lines => Text == null ? 0 : Text.Text.Split('\n').Length;
}
