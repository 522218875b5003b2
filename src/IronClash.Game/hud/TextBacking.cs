using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Game.Hud;

/// <summary>
/// A dark strip behind a line of small text, kept about as wide as the text (which a level may rewrite), so
/// the line stays readable over kerbs, lane paint and sky. The strip grows from its pivot: put it at the
/// left for left-aligned text, in the middle for centred text.
/// </summary>
public sealed class TextBacking : Component
{
    public Label? Text;
    /// <summary>Average glyph width as a share of the font size, and the margin the strip adds.</summary>
    public float GlyphWidth = 0.46f, Margin = 16f;

    private string? _fitted;
    private UIRect? _rect;

    protected override void Awake() => _rect = GetComponent<UIRect>();

    protected override void LateUpdate()
    {
        if (Text == null || _rect == null || ReferenceEquals(Text.Text, _fitted)) return;
        _fitted = Text.Text;
        // No text, no strip.
        float width = Text.Text.Length == 0 ? 0 : Text.Text.Length * Text.FontSize * GlyphWidth + Margin;
        _rect.SizeDelta = new Vector2(width, _rect.SizeDelta.Y);
    }
}
