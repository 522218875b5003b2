/*
 * Builds menu interface objects in code, so that panels share one look. Rect and Stretch create an
 * object with its layout, Picture and Text put content on it, and Card, Btn, RoundBtn and Dim
 * combine these. Entrance, Popup, Bob and Pulse add movement to an object that is already built
 * and placed. Nothing is kept between calls except the constant palette, and children are created
 * back to front.
 */
using System.Numerics;
using IronClash.Game.Content.Menu;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;

namespace IronClash.Game.Frontend;

/// <summary>Small builders for the menu's interface: rectangles, pictures, texts and buttons, and the menu's palette;
/// the main menu, the settings panel and the controls page are drawn with them.</summary>
public static class MenuWidgets
{
    // The menu's palette.
    internal static readonly Color Ink = new(16, 20, 28);
    /// <summary>
    /// The alpha of 230 out of 255 lets a little of the background through.
    /// </summary>
    internal static readonly Color PanelColour = new(20, 26, 38, 230);
    internal static readonly Color PanelEdge = new(255, 150, 30);
    internal static readonly Color Orange = new(255, 132, 24);
    internal static readonly Color Green = new(58, 184, 72);
    internal static readonly Color Blue = new(40, 118, 220);
    internal static readonly Color Purple = new(132, 70, 210);
    internal static readonly Color Steel = new(70, 80, 98);
    /// <summary>
    /// Same values as LevelStars.Earned but not linked to it, so a change of gold has to be made in
    /// both places.
    /// </summary>
    internal static readonly Color Gold = new(255, 206, 60);
    internal static readonly Color Muted = new(170, 180, 196);

    internal static readonly Vector2 Centre = new(0.5f, 0.5f);

    internal static SceneObject Rect(Scene s, SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, Vector2? pivot = null)
    {
        var o = s.CreateObject(name, parent);
        // Both anchor corners are the same point, so size is absolute and pos is the offset from
        // that point.
        o.AddComponent<UIRect>().Set(anchor, anchor, size, pos, pivot ?? Centre);
        return o;
    }

    internal static SceneObject Stretch(Scene s, SceneObject parent, string name, Vector2? inset = null)
    {
        var o = s.CreateObject(name, parent);
        // With anchors at opposite corners, size is the difference from the parent. A positive
        // inset shrinks and a negative one grows: (-3, -3) gives +6 on each axis, turning a 200 by
        // 100 parent into 206 by 106.
        o.AddComponent<UIRect>().Set(Vector2.Zero, Vector2.One, -(inset ?? Vector2.Zero) * 2);
        return o;
    }

    /// <summary>
    /// Pictures ignore clicks unless raycast is set, so icons and fills do not take them from the
    /// button or rim behind. A null texture leaves a plain colour, as in Dim.
    /// </summary>
    internal static Image Picture(SceneObject o, Texture? tex, Color colour, bool raycast = false)
    {
        var i = o.AddComponent<Image>();
        i.Texture = tex;
        i.Color = colour;
        i.RaycastTarget = raycast;
        return i;
    }

    internal static Label Text(Scene s, SceneObject parent, string name, string text, float size, Color colour, TextAlign align = TextAlign.Center,
        Vector2? anchor = null, Vector2? box = null, Vector2? pos = null)
    {
        // Without an anchor the label fills its parent, and box and pos are ignored. With one, the
        // default box is 400 wide and 1.4 times the font size high, so size 20 gives 28.
        var o = anchor == null ? Stretch(s, parent, name) : Rect(s, parent, name, anchor.Value, box ?? new Vector2(400, size * 1.4f), pos ?? Vector2.Zero);
        return o.AddComponent<Label>(l => { l.Text = text; l.FontSize = size; l.Color = colour; l.Align = align; });
    }

    /// <summary>A rounded card with an orange rim.</summary>
    internal static SceneObject Card(Scene s, SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, Color? fill = null)
    {
        var o = Rect(s, parent, name, anchor, size, pos);
        // The rim shows because it reaches 3 units past the fill on each side. It is also the part
        // that catches clicks, keeping them from what lies under the card.
        Picture(Stretch(s, o, "Rim", new Vector2(-3, -3)), MenuArt.Rounded(128, 128, 24), PanelEdge, raycast: true);
        Picture(Stretch(s, o, "Fill"), MenuArt.Rounded(128, 128, 22), fill ?? PanelColour);
        return o;
    }

    /// <summary>A glossy button with an optional icon and label, bound to <paramref name="target"/>.<paramref name="method"/>.</summary>
    internal static Button Btn(Scene s, SceneObject parent, string name, string label, Texture? icon, Color colour, Vector2 anchor, Vector2 size, Vector2 pos,
        Component? target = null, string? method = null, object? arg = null, float fontSize = 0)
    {
        var o = Rect(s, parent, name, anchor, size, pos);
        var img = o.AddComponent<Image>();
        img.Texture = MenuArt.GlossyRounded(192, 64, 18);
        img.Color = colour;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        // The method is bound by its name as text, so renaming a handler means changing the string
        // too. With either part missing the button has no action.
        if (target != null && method != null)
        {
            // Only int and string arguments are passed on; any other type binds the method without
            // an argument.
            if (arg is int n) b.OnClick.Add(target, method, n);
            else if (arg is string t) b.OnClick.Add(target, method, t);
            else b.OnClick.Add(target, method);
        }
        // Without a given size the font follows the height up to 30: a height of 50 gives 21, a
        // height of 80 would give 33.6 and is held at 30.
        float fs = fontSize > 0 ? fontSize : MathF.Min(30, size.Y * 0.42f);
        bool hasLabel = !string.IsNullOrEmpty(label);
        if (icon != null)
        {
            // Beside a label the icon takes 0.6 of the height; alone it takes 0.62 of the shorter
            // side, so 31 on a 100 by 50 button.
            float isz = hasLabel ? size.Y * 0.6f : MathF.Min(size.X, size.Y) * 0.62f;
            var io = hasLabel
                ? Rect(s, o, "Icon", new Vector2(0, 0.5f), new Vector2(isz, isz), new Vector2(size.Y * 0.5f + 4, 0))
                : Rect(s, o, "Icon", Centre, new Vector2(isz, isz), Vector2.Zero);
            Picture(io, icon, Color.White);
        }
        if (hasLabel)
        {
            var lo = Stretch(s, o, "Label");
            // Narrows the label by 0.7 of the height and moves it right by half that, which keeps
            // the right edge in place. On a 200 by 60 button it is 158 wide and runs from 42 to
            // 200.
            if (icon != null) lo.GetComponent<UIRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(-size.Y * 0.7f, 0), new Vector2(size.Y * 0.35f, 0));
            lo.AddComponent<Label>(l => { l.Text = label; l.FontSize = fs; l.Color = Color.White; });
        }
        return b;
    }

    /// <summary>A round icon button with a caption under it.</summary>
    internal static Button RoundBtn(Scene s, SceneObject parent, string name, string caption, Texture icon, Color colour, Vector2 anchor, Vector2 pos,
        Component? target, string? method, float diameter = 64)
    {
        var o = Rect(s, parent, name, anchor, new Vector2(diameter, diameter), pos);
        var img = o.AddComponent<Image>();
        // A corner radius of 47 on a 96-unit square is almost half the side, which makes it nearly
        // a circle.
        img.Texture = MenuArt.GlossyRounded(96, 96, 47);
        img.Color = colour;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        if (target != null && method != null) b.OnClick.Add(target, method);
        Picture(Rect(s, o, "Icon", Centre, new Vector2(diameter * 0.56f, diameter * 0.56f), Vector2.Zero), icon, Color.White);
        // Hangs from the bottom edge: centred 14 below it and 20 high, the text covers 4 to 24
        // units under the button. The caption may be empty but not null.
        if (caption.Length > 0)
            Text(s, o, "Caption", caption, 15, Muted, TextAlign.Center, new Vector2(0.5f, 0), new Vector2(120, 20), new Vector2(0, -14));
        return b;
    }

    /// <summary>A scale-in entrance for a menu element; it waits closed until the menu plays it.</summary>
    internal static PlayUIAnim Entrance(SceneObject o, float delay, List<SceneObject> items, OpenCloseKind kind = OpenCloseKind.Scale, SlideEdge from = SlideEdge.Bottom)
    {
        o.AddComponent<OpenCloseAnimation>(a => { a.Kind = kind; a.Duration = 0.35f; a.SlideFrom = from; a.SlideDistance = 400; });
        var p = o.AddComponent<PlayUIAnim>(x => x.delay = delay);
        // The list has to be the one the menu plays, such as MMController.MMItems; an item left
        // out of it stays hidden, since it is switched off here.
        items.Add(o);
        o.SetActive(false);
        return p;
    }

    /// <summary>A panel that pops open and shut (dialogs).</summary>
    internal static OpenCloseAnimation Popup(SceneObject o, OpenCloseKind kind = OpenCloseKind.Scale)
    {
        // Menu.Toggle looks for this component and animates the panel instead of switching it on
        // or off. The object's active state is left as it is.
        var a = o.AddComponent<OpenCloseAnimation>(x => { x.Kind = kind; x.Duration = 0.3f; });
        return a;
    }

    /// <summary>A full-screen dimmer that also keeps clicks off what lies under a dialog.</summary>
    internal static SceneObject Dim(Scene s, SceneObject parent, byte alpha = 170)
    {
        // Create it before the dialog's own card, so that it lies behind the card and not over it.
        var d = Stretch(s, parent, "Dim");
        Picture(d, null, new Color(0, 0, 0, alpha), raycast: true);
        return d;
    }

    /// <summary>Gentle up-and-down bob forever.</summary>
    internal static void Bob(SceneObject o, float by, float seconds)
    {
        // The resting position is read now, so place the object first. The movement goes from
        // there to by units above and back, also while the game clock is stopped.
        var p = o.Transform.LocalPosition;
        o.AddComponent<PositionTween>(t =>
        {
            t.From = p; t.To = p + new Vector3(0, by, 0); t.Duration = seconds; t.Style = TweenStyle.PingPong; t.Ease = Ease.InOutSine; t.RealTime = true;
        });
    }

    /// <summary>Slow pulse of the scale forever.</summary>
    internal static void Pulse(SceneObject o, float to, float seconds)
    {
        o.AddComponent<ScaleTween>(t =>
        {
            // Starts from a scale of 1 whatever the object had before; a value of 1.05 swings
            // evenly on all axes between 1 and 1.05.
            t.From = Vector3.One; t.To = new Vector3(to); t.Duration = seconds; t.Style = TweenStyle.PingPong; t.Ease = Ease.InOutSine; t.RealTime = true;
        });
    }
}
