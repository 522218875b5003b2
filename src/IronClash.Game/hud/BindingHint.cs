using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.UI;

namespace IronClash.Game.Hud;

/// <summary>
/// A label that names the player's own keys, or pad buttons when the last input came from a pad. The text
/// is rewritten only when the bindings or the device change.
/// </summary>
public sealed class BindingHint : Component
{
    /// <summary>Text with action names in braces, e.g. "{Throttle}/{Brake} drive".</summary>
    public string KeyboardText = "";
    /// <summary>The same for a pad; empty uses <see cref="KeyboardText"/>.</summary>
    public string PadText = "";

    private Label? _label;
    private int _version = -1;
    private InputDevice _device;
    private string? _written;

    /// <summary>The label's text as the scene builder wrote it; a scene that changes it afterwards keeps its own.</summary>
    public string? BuiltText;

    /// <summary>On a pad, a one-line hint draws the buttons as badges (<see cref="PadGlyphRow"/>); the keyboard keeps the words.</summary>
    public bool Glyphs;
    private PadGlyphRow? _row;

    protected override void Awake() => _label = GetComponent<Label>();

    protected override void OnEnable() => _version = -1;

    protected override void Update()
    {
        if (_label == null) return;
        // A scene that put its own text here (the aircraft's flight keys) keeps it.
        if (BuiltText != null && _label.Text != BuiltText && _label.Text != _written) { Enabled = false; return; }
        var bindings = InputBindings.For(Engine);
        // A mouse click does not change which hints a player needs.
        var device = Engine.Input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        if (bindings.Version == _version && device == _device) return;
        _version = bindings.Version;
        _device = device;
        var template = device == InputDevice.Gamepad && PadText.Length > 0 ? PadText : KeyboardText;
        if (Glyphs && device == InputDevice.Gamepad && !template.Contains('\n'))
        {
            var runs = Runs(template, bindings);
            // The label keeps a text as wide as the row, for the strip behind it to size itself by.
            var sb = new System.Text.StringBuilder();
            foreach (var r in runs) sb.Append(r.IsButton ? " " + InputBindings.PadName(r.Button) + " " : r.Text);
            _label.Text = _written = sb.ToString();
            (_row ??= Object.AddComponent<PadGlyphRow>()).Show(runs);
            return;
        }
        _row?.Show(Array.Empty<HintRun>());
        _label.Text = _written = bindings.Fill(template, device);
    }

    /// <summary>
    /// The template cut into words and the pad buttons bound to the actions named in braces; an action
    /// with no button reads "-", as in the words.
    /// </summary>
    public static List<HintRun> Runs(string template, InputBindings bindings)
    {
        var runs = new List<HintRun>();
        var words = new System.Text.StringBuilder();
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0) { words.Append(template, i, template.Length - i); break; }
            words.Append(template, i, open - i);
            if (Enum.TryParse<DriveAction>(template.AsSpan(open + 1, close - open - 1), out var a) && bindings.PadFor(a) is var b && b != PadButton.None)
            {
                if (words.Length > 0) { runs.Add(new HintRun(words.ToString(), PadButton.None)); words.Clear(); }
                runs.Add(new HintRun("", b));
            }
            else words.Append(bindings.Fill(template.Substring(open, close - open + 1), InputDevice.Gamepad));
            i = close + 1;
        }
        if (words.Length > 0) runs.Add(new HintRun(words.ToString(), PadButton.None));
        return runs;
    }

    /// <summary>Puts hints on the level's driving texts: the key strip on the HUD and the tutorial's cards.</summary>
    public static void Attach(Scene scene)
    {
        foreach (var o in scene.AllObjects(includeInactive: true).ToList())
        {
            var parent = o.Parent?.Name;
            (string Keys, string Pad)? text = (o.Name, parent) switch
            {
                ("Keys", "InGameUI") => ("{Throttle}/{Brake} drive   {SteerLeft}/{SteerRight} steer   {Handbrake} handbrake   {Boost} boost   {Pause} pause",
                                         "{Throttle}/{Brake} drive   stick steers   {Handbrake} handbrake   {Boost} boost   {Pause} pause"),
                ("KeyText", "Key") => o.Parent?.Parent?.Name switch
                {
                    "throttle" => ("{Throttle} / {Brake}", ""),
                    "airbrakes" => ("{Handbrake}", ""),
                    "tilt" => ("{SteerLeft} / {SteerRight}", "STICK"),
                    _ => null,
                },
                ("HintText", "throttle") => ("THROTTLE AND BRAKE\nhold {Throttle} to build speed,\n{Brake} to stop", ""),
                ("HintText", "tilt") => ("STEER AND TILT\nin the air {SteerLeft} and {SteerRight}\nturn the truck", "STEER AND TILT\nin the air the stick\nturns the truck"),
                _ => null,
            };
            var label = o.GetComponent<Label>();
            if (text is not { } t || label == null || o.GetComponent<BindingHint>() != null) continue;
            // The HUD's key strip and the cards' key plates are one line each: there the pad's buttons show as badges.
            bool glyphs = o.Name is "Keys" or "KeyText";
            o.AddComponent<BindingHint>(h => { h.KeyboardText = t.Keys; h.PadText = t.Pad; h.BuiltText = label.Text; h.Glyphs = glyphs; });
        }
    }
}
