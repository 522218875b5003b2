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
        _label.Text = _written = bindings.Fill(device == InputDevice.Gamepad && PadText.Length > 0 ? PadText : KeyboardText, device);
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
            o.AddComponent<BindingHint>(h => { h.KeyboardText = t.Keys; h.PadText = t.Pad; h.BuiltText = label.Text; });
        }
    }
}
