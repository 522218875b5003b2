using IronClash.Platform.Core;

namespace IronClash.Platform.Input;

/// <summary>The driving actions a player can put on keys and pad buttons of their choice.</summary>
public enum DriveAction { Throttle, Brake, SteerLeft, SteerRight, Handbrake, Boost, Reset, RearView, Pause }

/// <summary>
/// Which keys (two per action) and which pad button (one per action) do each driving action. A new
/// binding that another action already uses is swapped with it, never duplicated, so every action keeps
/// a way to reach it. The left stick always steers; the triggers are pad "buttons" read as analog values.
/// Menus do not use these: arrows, Enter, Escape and the pad's D-pad, A and B stay fixed there.
/// </summary>
public sealed class InputBindings
{
    public const int KeySlots = 2;
    public static readonly DriveAction[] Actions = Enum.GetValues<DriveAction>();

    private readonly Key[,] _keys = new Key[Actions.Length, KeySlots];
    private readonly PadButton[] _pad = new PadButton[Actions.Length];

    /// <summary>Raised after any binding changed (the profile store listens and saves).</summary>
    public event Action? Changed;

    /// <summary>Goes up with every change, so hints know when to rewrite themselves.</summary>
    public int Version { get; private set; }

    private void Raise()
    {
        Version++;
        Changed?.Invoke();
    }

    public InputBindings() => ResetToDefaults(notify: false);

    public static InputBindings For(Engine engine)
    {
        var b = engine.GetService<InputBindings>();
        if (b != null) return b;
        b = new InputBindings();
        engine.AddService(b);
        return b;
    }

    public static Key DefaultKey(DriveAction a, int slot) => (a, slot) switch
    {
        (DriveAction.Throttle, 0) => Key.W, (DriveAction.Throttle, _) => Key.Up,
        (DriveAction.Brake, 0) => Key.S, (DriveAction.Brake, _) => Key.Down,
        (DriveAction.SteerLeft, 0) => Key.A, (DriveAction.SteerLeft, _) => Key.Left,
        (DriveAction.SteerRight, 0) => Key.D, (DriveAction.SteerRight, _) => Key.Right,
        (DriveAction.Handbrake, 0) => Key.Space, (DriveAction.Handbrake, _) => Key.None,
        (DriveAction.Boost, 0) => Key.LeftShift, (DriveAction.Boost, _) => Key.RightShift,
        (DriveAction.Reset, 0) => Key.R, (DriveAction.Reset, _) => Key.None,
        (DriveAction.RearView, 0) => Key.C, (DriveAction.RearView, _) => Key.None,
        (DriveAction.Pause, 0) => Key.P, (DriveAction.Pause, _) => Key.None,
        _ => Key.None,
    };

    public static PadButton DefaultPad(DriveAction a) => a switch
    {
        DriveAction.Throttle => PadButton.RightTrigger,
        DriveAction.Brake => PadButton.LeftTrigger,
        DriveAction.SteerLeft => PadButton.DpadLeft,
        DriveAction.SteerRight => PadButton.DpadRight,
        DriveAction.Handbrake => PadButton.FaceDown,
        DriveAction.Boost => PadButton.RightBumper,
        DriveAction.Reset => PadButton.FaceUp,
        DriveAction.RearView => PadButton.LeftBumper,
        DriveAction.Pause => PadButton.Start,
        _ => PadButton.None,
    };

    public Key KeyFor(DriveAction a, int slot) => _keys[(int)a, slot];
    public PadButton PadFor(DriveAction a) => _pad[(int)a];

    /// <summary>Puts <paramref name="key"/> on the action's slot; where it was already bound, that place gets this slot's old key.</summary>
    public void BindKey(DriveAction a, int slot, Key key)
    {
        if ((uint)slot >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot));
        var old = _keys[(int)a, slot];
        if (old == key) return;
        if (key != Key.None)
            for (int i = 0; i < Actions.Length; i++)
                for (int s = 0; s < KeySlots; s++)
                    if (_keys[i, s] == key) _keys[i, s] = old;
        _keys[(int)a, slot] = key;
        Raise();
    }

    /// <summary>Puts <paramref name="button"/> on the action; an action that had it gets this action's old button.</summary>
    public void BindPad(DriveAction a, PadButton button)
    {
        var old = _pad[(int)a];
        if (old == button) return;
        if (button != PadButton.None)
            for (int i = 0; i < Actions.Length; i++)
                if (_pad[i] == button) _pad[i] = old;
        _pad[(int)a] = button;
        Raise();
    }

    public void ResetToDefaults() => ResetToDefaults(notify: true);

    private void ResetToDefaults(bool notify)
    {
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++) _keys[(int)a, s] = DefaultKey(a, s);
            _pad[(int)a] = DefaultPad(a);
        }
        if (notify) Raise();
    }

    /// <summary>Sets every binding at once from stored values (unknown codes fall back to the defaults); no <see cref="Changed"/>.</summary>
    public void Load(Func<DriveAction, int, Key?> key, Func<DriveAction, PadButton?> pad)
    {
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++)
            {
                var k = key(a, s);
                _keys[(int)a, s] = k.HasValue && (k == Key.None || Enum.IsDefined(k.Value)) ? k.Value : DefaultKey(a, s);
            }
            var p = pad(a);
            _pad[(int)a] = p.HasValue && Enum.IsDefined(p.Value) ? p.Value : DefaultPad(a);
        }
        // Stored data could bind one key twice (edited by hand): the later action loses it.
        var seenKeys = new HashSet<Key>();
        var seenPad = new HashSet<PadButton>();
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++)
                if (_keys[(int)a, s] != Key.None && !seenKeys.Add(_keys[(int)a, s])) _keys[(int)a, s] = Key.None;
            if (_pad[(int)a] != PadButton.None && !seenPad.Add(_pad[(int)a])) _pad[(int)a] = PadButton.None;
        }
        Version++;
    }

    // ---- reading ---------------------------------------------------------------------------------------

    /// <summary>How far the action is held, 0..1: keys and buttons read 1, a trigger its pull.</summary>
    public float Value(InputState input, DriveAction a, float deadZone = 0.12f)
    {
        for (int s = 0; s < KeySlots; s++)
        {
            var k = _keys[(int)a, s];
            if (k != Key.None && input.IsDown(k)) return 1f;
        }
        if (!input.GamepadConnected) return 0f;
        var b = _pad[(int)a];
        if (b == PadButton.LeftTrigger || b == PadButton.RightTrigger)
        {
            // Pads report the triggers as axes, some also as buttons; either counts.
            float v = input.PadAxisValue(b == PadButton.LeftTrigger ? PadAxis.LeftTrigger : PadAxis.RightTrigger);
            if (input.IsPadDown(b)) v = 1f;
            return v < deadZone ? 0f : v;
        }
        return b != PadButton.None && input.IsPadDown(b) ? 1f : 0f;
    }

    public bool IsDown(InputState input, DriveAction a) => Value(input, a) > 0f;

    /// <summary>The action's key or pad button went down this frame.</summary>
    public bool WasPressed(InputState input, DriveAction a)
    {
        for (int s = 0; s < KeySlots; s++)
        {
            var k = _keys[(int)a, s];
            if (k != Key.None && input.WasPressed(k)) return true;
        }
        var b = _pad[(int)a];
        return b != PadButton.None && input.WasPadPressed(b);
    }

    // ---- names for hints and the controls page ----------------------------------------------------------

    public static string ActionName(DriveAction a) => a switch
    {
        DriveAction.Throttle => "THROTTLE",
        DriveAction.Brake => "BRAKE / REVERSE",
        DriveAction.SteerLeft => "STEER LEFT",
        DriveAction.SteerRight => "STEER RIGHT",
        DriveAction.Handbrake => "HAND-BRAKE",
        DriveAction.Boost => "BOOST",
        DriveAction.Reset => "RESET TRUCK",
        DriveAction.RearView => "REAR VIEW",
        DriveAction.Pause => "PAUSE",
        _ => a.ToString().ToUpperInvariant(),
    };

    public static string KeyName(Key k) => k switch
    {
        Key.None => "-",
        Key.Space => "SPACE",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.Enter => "ENTER",
        Key.Backspace => "BACKSPACE",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DOWN",
        >= Key.Zero and <= Key.Nine => ((char)('0' + (k - Key.Zero))).ToString(),
        >= Key.A and <= Key.Z => ((char)('A' + (k - Key.A))).ToString(),
        _ => k.ToString().ToUpperInvariant(),
    };

    /// <summary>Pad buttons by the common face-button letters (A bottom, B right, X left, Y top).</summary>
    public static string PadName(PadButton b) => b switch
    {
        PadButton.None => "-",
        PadButton.FaceDown => "A",
        PadButton.FaceRight => "B",
        PadButton.FaceLeft => "X",
        PadButton.FaceUp => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DpadUp => "D-UP",
        PadButton.DpadDown => "D-DOWN",
        PadButton.DpadLeft => "D-LEFT",
        PadButton.DpadRight => "D-RIGHT",
        PadButton.Start => "START",
        PadButton.Select => "BACK",
        PadButton.LeftStick => "L-STICK",
        PadButton.RightStick => "R-STICK",
        _ => b.ToString().ToUpperInvariant(),
    };

    /// <summary>What the player presses for the action on the device they last used: "W / UP" or "RT".</summary>
    public string Hint(DriveAction a, InputDevice device)
    {
        if (device == InputDevice.Gamepad) return PadName(_pad[(int)a]);
        var k0 = _keys[(int)a, 0];
        var k1 = _keys[(int)a, 1];
        if (k0 == Key.None) return KeyName(k1);
        if (k1 == Key.None) return KeyName(k0);
        return KeyName(k0) + " / " + KeyName(k1);
    }

    /// <summary>
    /// A text with the action names in braces filled in for the device: "{Throttle}/{Brake} drive" reads
    /// "W/S drive" on the keyboard and "RT/LT drive" on a pad. Only the first key of an action is named.
    /// </summary>
    public string Fill(string template, InputDevice device)
    {
        var sb = new System.Text.StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            if (open < 0) { sb.Append(template, i, template.Length - i); break; }
            int close = template.IndexOf('}', open + 1);
            if (close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            var name = template.AsSpan(open + 1, close - open - 1);
            if (Enum.TryParse<DriveAction>(name, out var a))
            {
                if (device == InputDevice.Gamepad) sb.Append(PadName(_pad[(int)a]));
                else
                {
                    var k = _keys[(int)a, 0] != Key.None ? _keys[(int)a, 0] : _keys[(int)a, 1];
                    sb.Append(KeyName(k));
                }
            }
            else sb.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>Keys a player may not take for driving: the menu and window keys.</summary>
    public static bool Reserved(Key k) => k is Key.Escape or Key.Enter or Key.F11 or Key.F12 or Key.None;

    /// <summary>Pad buttons that stay the menu's: B (back) and Back/Select.</summary>
    public static bool Reserved(PadButton b) => b is PadButton.FaceRight or PadButton.Select or PadButton.Home or PadButton.None;
}
