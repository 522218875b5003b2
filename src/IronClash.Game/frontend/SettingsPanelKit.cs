using System.Numerics;
using IronClash.Game.Content.Menu;
using IronClash.Game.Frontend;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using static IronClash.Game.Frontend.MenuWidgets;

namespace IronClash.Game.Frontend;

/// <summary>
/// The settings panel as the menu and the levels show it: a card in the menu's style with the sound, camera
/// and display rows, the graphics choice and the CONTROLS entry. The caller adds what only its scene has
/// (the menu's rating and privacy link) and binds the graphics buttons.
/// </summary>
public static class SettingsPanelKit
{
    public static readonly Vector2 CardSize = new(860, 480);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private const float Column = 215f, RowHeight = 44f;

    public sealed class Parts
    {
        public SceneObject Holder = null!;
        public SceneObject Card = null!;
        public SettingsMenu Menu = null!;
        public Button LowQ = null!, HighQ = null!;
        /// <summary>The free space at the bottom of the card's columns (left and right), for the scene's own rows.</summary>
        public float BottomRowY;
    }

    /// <summary>Builds the panel, hidden, under <paramref name="parent"/>; the close button calls <paramref name="close"/> when given, else the panel's own close.</summary>
    public static Parts Build(Scene s, SceneObject parent, Action<Button>? bindClose = null)
    {
        var holder = Stretch(s, parent, "SettingsPanel");
        Dim(s, holder);
        Popup(holder);
        var menu = holder.AddComponent<SettingsMenu>(m => { m.Panel = holder; m.ClickSound = SoundFiles.Clip("Click", SoundSynth.Click); });
        holder.AddComponent<AudioSource>();
        var card = Card(s, holder, "Card", Centre, CardSize, new Vector2(0, -22));
        Text(s, card, "Title", "SETTINGS", 32, Color.White, TextAlign.Center, Top, new Vector2(480, 40), new Vector2(0, -30));

        // Left: sound, then camera.
        Header(s, card, "SoundLabel", "SOUND", -Column, -74);
        menu.Master = SliderRow(s, card, "MasterVolume", "Master", -Column, -110, 0, 100);
        menu.Music = SliderRow(s, card, "MusicVolume", "Music", -Column, -148, 0, 100);
        menu.Effects = SliderRow(s, card, "EffectsVolume", "Effects", -Column, -186, 0, 100);
        menu.Mute = ToggleRow(s, card, "Mute", "Mute", -Column, -224, "ON", "OFF");
        Header(s, card, "CameraLabel", "CAMERA", -Column, -262);
        menu.ChaseFar = ToggleRow(s, card, "ChaseDistance", "Distance", -Column, -298, "FAR", "NEAR");
        menu.FieldOfView = SliderRow(s, card, "FieldOfView", "Field of view", -Column, -336, GameSettings.FieldOfViewMin, GameSettings.FieldOfViewMax);
        menu.FieldOfView.Format = v => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture) + "°";
        menu.FieldOfView.KeyStep = 1;
        menu.Shake = ToggleRow(s, card, "CameraShake", "Shake", -Column, -374, "ON", "OFF");

        // Right: display, graphics, controls.
        Header(s, card, "DisplayLabel", "DISPLAY", Column, -74);
        menu.Fullscreen = ToggleRow(s, card, "WindowMode", "Window", Column, -110, "FULLSCREEN", "WINDOWED");
        menu.SizeText = Chooser(s, card, menu, "WindowSize", "Size", Column, -148, nameof(SettingsMenu.PreviousSize), nameof(SettingsMenu.NextSize));
        menu.VSync = ToggleRow(s, card, "VSync", "VSync", Column, -186, "ON", "OFF");
        menu.RenderScaleText = Chooser(s, card, menu, "RenderScale", "Render scale", Column, -224, nameof(SettingsMenu.PreviousRenderScale), nameof(SettingsMenu.NextRenderScale));
        Header(s, card, "GraphicsLabel", "GRAPHICS", Column, -262);
        var low = Btn(s, card, "LowQ", "LOW", null, Steel, Top, new Vector2(150, 40), new Vector2(Column - 82, -298), fontSize: 22);
        var high = Btn(s, card, "HighQ", "HIGH", null, Orange, Top, new Vector2(150, 40), new Vector2(Column + 82, -298), fontSize: 22);
        foreach (var q in new[] { low, high })
        {
            // The chosen one cannot be pressed and shows lit.
            q.GetComponent<Image>()!.Color = Color.White;
            q.DisabledColor = Orange;
            q.NormalColor = Steel;
            q.HighlightedColor = new Color(96, 108, 130);
        }
        Header(s, card, "ControlsLabel", "CONTROLS", Column, -336);
        menu.ControlsButton = Btn(s, card, "Controls", "KEYS AND PAD", MenuArt.Grid, Blue, Top, new Vector2(316, 40), new Vector2(Column, -374), menu, nameof(SettingsMenu.OpenControls), fontSize: 20);

        var close = RoundBtn(s, card, "Close", "", MenuArt.Close, new Color(200, 50, 40), new Vector2(1f, 1f), new Vector2(-8, -8), null, null, 54);
        if (bindClose != null) bindClose(close); else close.OnClick.Add(menu, nameof(SettingsMenu.Close));
        holder.SetActive(false);
        return new Parts { Holder = holder, Card = card, Menu = menu, LowQ = low, HighQ = high, BottomRowY = -430 };
    }

    private static void Header(Scene s, SceneObject card, string name, string text, float x, float y)
    {
        Text(s, card, name, text, 19, Gold, TextAlign.Left, Top, new Vector2(380, 26), new Vector2(x, y));
        var rule = Rect(s, card, name + "Rule", Top, new Vector2(380, 2), new Vector2(x, y - 16));
        Picture(rule, null, new Color(255, 150, 30, 90));
    }

    private static void RowLabel(Scene s, SceneObject card, string name, string text, float x, float y) =>
        Text(s, card, name, text, 19, Color.White, TextAlign.Left, Top, new Vector2(380, 30), new Vector2(x, y));

    /// <summary>A labelled slider: track, orange fill, a round handle and the value at the end.</summary>
    private static Slider SliderRow(Scene s, SceneObject card, string name, string caption, float x, float y, float min, float max)
    {
        RowLabel(s, card, name + "Label", caption, x, y);
        var o = Rect(s, card, name, Top, new Vector2(190, 34), new Vector2(x + 40, y));
        // The whole row height takes the pointer; the picture itself is the thin track below.
        Picture(o, null, new Color(0, 0, 0, 0), raycast: true);
        var button = o.AddComponent<Button>(b => { b.NormalColor = Color.White; b.HighlightedColor = Color.White; });
        var track = Rect(s, o, "Track", Centre, new Vector2(190, 12), Vector2.Zero);
        Picture(track, MenuArt.Rounded(64, 16, 7), new Color(44, 52, 68));
        var fill = Stretch(s, track, "Fill");
        var fillImage = Picture(fill, MenuArt.Rounded(64, 16, 7), Orange);
        fillImage.FillMethod = FillMethod.Horizontal;
        var handle = Rect(s, o, "Handle", Centre, new Vector2(24, 24), Vector2.Zero);
        Picture(handle, MenuArt.GlossyRounded(48, 48, 23), Color.White);
        var value = Text(s, card, name + "Value", "", 18, Muted, TextAlign.Right, Top, new Vector2(60, 30), new Vector2(x + 160, y));
        return o.AddComponent<Slider>(sl =>
        {
            sl.Min = min; sl.Max = max; sl.Step = 1; sl.Fill = fillImage; sl.Handle = handle.GetComponent<UIRect>(); sl.ValueText = value;
            _ = button;
        });
    }

    /// <summary>A labelled choice stepped through by arrows either side of it (the middle steps on too); returns its text.</summary>
    private static Label Chooser(Scene s, SceneObject card, SettingsMenu menu, string name, string caption, float x, float y, string previous, string next)
    {
        RowLabel(s, card, name + "Label", caption, x, y);
        string stem = name == "WindowSize" ? "Size" : name;
        Btn(s, card, stem + "Previous", "", MenuArt.ArrowLeft, Steel, Top, new Vector2(40, 32), new Vector2(x - 40, y), menu, previous);
        var middle = Btn(s, card, name, "", null, new Color(44, 52, 68), Top, new Vector2(130, 32), new Vector2(x + 50, y), menu, next, fontSize: 18);
        Btn(s, card, stem + "Next", "", MenuArt.ArrowRight, Steel, Top, new Vector2(40, 32), new Vector2(x + 140, y), menu, next);
        var label = Stretch(s, middle.Object, "Label").AddComponent<Label>(l => { l.FontSize = 15; l.Color = Color.White; });
        return label;
    }

    /// <summary>A labelled on/off button.</summary>
    private static Toggle ToggleRow(Scene s, SceneObject card, string name, string caption, float x, float y, string on, string off)
    {
        RowLabel(s, card, name + "Label", caption, x, y);
        var b = Btn(s, card, name, off, null, Steel, Top, new Vector2(190, 32), new Vector2(x + 78, y), fontSize: 17);
        var label = b.GetComponentInChildren<Label>()!;
        var picture = b.GetComponent<Image>()!;
        return b.Object.AddComponent<Toggle>(t => { t.OnText = on; t.OffText = off; t.Caption = label; t.Picture = picture; t.OffColor = Steel; t.OnColor = Orange; });
    }
}
