using System.Numerics;
using IronClash.Game.Content.Menu;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Game.Hud;

/// <summary>One piece of a driving hint: words, or a pad button drawn as its badge.</summary>
public readonly record struct HintRun(string Text, PadButton Button)
{
    public bool IsButton => Button != PadButton.None;
}

/// <summary>
/// Draws a one-line hint as a row of UI pieces, pad buttons as badges the way pads print them: the face
/// buttons round in their usual colours with their letter, bumpers, triggers and the rest as rounded
/// plates with their name. It sits over its label, which it hides while the row shows.
/// </summary>
public sealed class PadGlyphRow : Component
{
    /// <summary>Colours of the face buttons' badges (and their letters'), as most pads print them.</summary>
    public static (Color Fill, Color Letter) FaceColours(PadButton b) => b switch
    {
        PadButton.FaceDown => (new Color(70, 170, 70), Color.White),
        PadButton.FaceRight => (new Color(205, 60, 50), Color.White),
        PadButton.FaceLeft => (new Color(50, 110, 210), Color.White),
        PadButton.FaceUp => (new Color(235, 190, 40), new Color(30, 30, 30)),
        _ => (new Color(112, 120, 136), Color.White),
    };

    public static bool IsFace(PadButton b) => b is PadButton.FaceDown or PadButton.FaceRight or PadButton.FaceLeft or PadButton.FaceUp;

    private SceneObject? _row;
    private Label? _label;

    /// <summary>The pieces shown now; empty when the label shows its own text.</summary>
    public IReadOnlyList<HintRun> Runs { get; private set; } = Array.Empty<HintRun>();

    protected override void Awake() => _label = GetComponent<Label>();

    /// <summary>Shows <paramref name="runs"/> as the row at the label's size, or (empty) gives the label back its text.</summary>
    public void Show(IReadOnlyList<HintRun> runs)
    {
        if (_row != null) { Destroy(_row); _row = null; }
        Runs = runs;
        if (_label == null) return;
        _label.Enabled = runs.Count == 0;
        if (runs.Count == 0) return;

        float font = _label.FontSize;
        bool centred = _label.Align is TextAlign.Center or TextAlign.Top or TextAlign.Bottom;
        var pieces = new List<(HintRun Run, float Width)>(runs.Count);
        float total = Measure(runs, font, pieces);
        // Badges take more room than the letters: a row wider than its label (a card's key plate) is set smaller.
        float room = GetComponent<UIRect>()?.SizeDelta.X ?? 0f;
        if (room > 0 && total > room)
        {
            font *= room / total;
            total = Measure(runs, font, pieces);
        }

        var row = _row = Scene.CreateObject("PadGlyphs", Object);
        row.AddComponent<UIRect>(r => r.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
        var anchor = new Vector2(centred ? 0.5f : 0f, 0.5f);
        float x = centred ? -total / 2 : 0;
        foreach (var (run, w) in pieces)
        {
            var o = Scene.CreateObject(run.IsButton ? "Badge" : "Words", row);
            float h = run.IsButton ? font * 1.3f : font * 1.4f;
            o.AddComponent<UIRect>(r => r.Set(anchor, anchor, new Vector2(w, h), new Vector2(x, 0), new Vector2(0, 0.5f)));
            var colour = _label.Color;
            if (!run.IsButton)
            {
                o.AddComponent<Label>(l => { l.Text = run.Text; l.FontSize = font; l.Color = colour; l.Align = TextAlign.Center; });
            }
            else
            {
                var (fill, letter) = FaceColours(run.Button);
                bool face = IsFace(run.Button);
                // A little gap either side, so neighbouring badges and words do not touch.
                var plate = Scene.CreateObject("Plate", o);
                float side = face ? font * 1.3f : w - font * 0.3f;
                plate.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(side, h), Vector2.Zero));
                plate.AddComponent<Image>(i =>
                {
                    i.Texture = face ? MenuArt.Rounded(64, 64, 30) : MenuArt.Rounded(64, 40, 14);
                    i.Color = fill;
                    i.RaycastTarget = false;
                });
                plate.AddComponent<Label>(l =>
                {
                    l.Text = InputBindings.PadName(run.Button);
                    l.FontSize = face ? font * 0.95f : font * 0.8f;
                    l.Color = letter;
                    l.Align = TextAlign.Center;
                });
            }
            x += w;
        }
    }

    private static float Measure(IReadOnlyList<HintRun> runs, float font, List<(HintRun Run, float Width)> pieces)
    {
        pieces.Clear();
        float total = 0;
        foreach (var r in runs)
        {
            float w = r.IsButton ? BadgeWidth(r.Button, font) : TextWidth(r.Text, font);
            pieces.Add((r, w));
            total += w;
        }
        return total;
    }

    /// <summary>Room a badge takes in the row, its gap included.</summary>
    public static float BadgeWidth(PadButton b, float font) =>
        IsFace(b) ? font * 1.9f : MathF.Max(font * 2.1f, TextWidth(InputBindings.PadName(b), font * 0.8f) + font * 1.0f);

    /// <summary>The face's width estimate, as the HUD's text strips use it.</summary>
    public static float TextWidth(string text, float font)
    {
        float em = 0;
        foreach (var ch in text) em += char.IsUpper(ch) || char.IsDigit(ch) ? 0.64f : ch == ' ' ? 0.32f : 0.44f;
        return em * font;
    }
}
