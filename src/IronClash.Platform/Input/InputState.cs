using System.Numerics;

namespace IronClash.Platform.Input;

/// <summary>Keys the game reads; values match the window library's key codes so the host maps 1:1.</summary>
public enum Key
{
    None = 0, Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Zero = 48, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Gamepad buttons in the window library's numbering.</summary>
public enum PadButton
{
    None = 0, DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4,
    FaceUp = 5, FaceRight = 6, FaceDown = 7, FaceLeft = 8,
    LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12,
    Select = 13, Home = 14, Start = 15, LeftStick = 16, RightStick = 17,
}

public enum PadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

/// <summary>Where the player's last press came from, so hints can show keys or pad buttons.</summary>
public enum InputDevice { Keyboard, Mouse, Gamepad }

/// <summary>
/// This frame's input, filled by the host before the frame runs (or by tests). "Pressed" and "released"
/// are true for the one frame in which the change happened.
/// </summary>
public sealed partial class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mousePressed = new bool[3];
    private readonly bool[] _mouseReleased = new bool[3];
    private readonly HashSet<PadButton> _padDown = new();
    private readonly HashSet<PadButton> _padPressed = new();
    private readonly HashSet<PadButton> _padReleased = new();
    private readonly float[] _axes = new float[6];
    private bool _backTaken;

    /// <summary>Pointer in window pixels (origin top left).</summary>
    public Vector2 MousePosition { get; set; } = new(-1, -1);
    public float MouseWheel { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>Window size in pixels, for the canvas scaling.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Device tilt stand-in (-1..1 per axis), set from tilt keys or a pad.</summary>
    public Vector2 Tilt { get; set; }

    /// <summary>
    /// True while a full-screen overlay (a test advertisement) owns the pointer: the canvas and anything else
    /// that reads the mouse should ignore it, so a click never reaches what lies under the overlay.
    /// </summary>
    public bool PointerCaptured { get; set; }

    /// <summary>The window has the keyboard focus (always true headless unless a test says otherwise).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The device of the last press (or stick push); the keyboard until anything else is used.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Keyboard;

    public bool IsDown(Key k) => _down.Contains(k);
    public bool WasPressed(Key k) => _pressed.Contains(k);
    public bool WasReleased(Key k) => _released.Contains(k);

    public bool IsMouseDown(MouseButton b) => _mouseDown[(int)b];
    public bool WasMousePressed(MouseButton b) => _mousePressed[(int)b];
    public bool WasMouseReleased(MouseButton b) => _mouseReleased[(int)b];

    public bool IsPadDown(PadButton b) => _padDown.Contains(b);
    public bool WasPadPressed(PadButton b) => _padPressed.Contains(b);
    public bool WasPadReleased(PadButton b) => _padReleased.Contains(b);
    public float PadAxisValue(PadAxis a) => _axes[(int)a];

    /// <summary>
    /// The device back key (Escape, or the pad's Back/Select or B button), until something has taken it
    /// this frame (<see cref="TakeBack"/>), so one press does one thing.
    /// </summary>
    public bool BackPressed => !_backTaken && (WasPressed(Key.Escape) || WasPadPressed(PadButton.Select) || WasPadPressed(PadButton.FaceRight));

    /// <summary>Marks this frame's back press as handled: <see cref="BackPressed"/> reads false until the next frame.</summary>
    public void TakeBack() => _backTaken = true;

    /// <summary>Any key, pad button or mouse button went down this frame.</summary>
    public bool AnyPressed => _pressed.Count > 0 || _padPressed.Count > 0 || _mousePressed[0] || _mousePressed[1] || _mousePressed[2];

    /// <summary>Keys that went down this frame (a copy-free view for remapping and hints).</summary>
    public IReadOnlyCollection<Key> PressedKeys => _pressed;
    public IReadOnlyCollection<PadButton> PressedPadButtons => _padPressed;

    // ---- feeding (hosts and tests) ---------------------------------------------------------------------

    // Every edge is latched until the end of the frame: a press and release fed within one frame
    // (a tap shorter than a frame) reads as pressed and released, never as nothing.

    public void SetKey(Key k, bool down)
    {
        if (down) { if (_down.Add(k)) { _pressed.Add(k); LastDevice = InputDevice.Keyboard; } }
        else if (_down.Remove(k)) _released.Add(k);
    }

    /// <summary>Press and release within one frame (a tap).</summary>
    public void Tap(Key k) { _pressed.Add(k); _released.Add(k); LastDevice = InputDevice.Keyboard; }

    public void SetMouseButton(MouseButton b, bool down)
    {
        int i = (int)b;
        if (down && !_mouseDown[i]) { _mousePressed[i] = true; LastDevice = InputDevice.Mouse; }
        if (!down && _mouseDown[i]) _mouseReleased[i] = true;
        _mouseDown[i] = down;
    }

    /// <summary>A click shorter than a frame: pressed and released in this one.</summary>
    public void TapMouse(MouseButton b)
    {
        int i = (int)b;
        if (!_mouseDown[i]) _mousePressed[i] = true;
        _mouseReleased[i] = true;
        _mouseDown[i] = false;
        LastDevice = InputDevice.Mouse;
    }

    /// <summary>Drops this frame's mouse presses and releases, once an overlay has handled them.</summary>
    public void ConsumePointer()
    {
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
    }

    public void SetPadButton(PadButton b, bool down)
    {
        if (down) { if (_padDown.Add(b)) { _padPressed.Add(b); LastDevice = InputDevice.Gamepad; } }
        else if (_padDown.Remove(b)) _padReleased.Add(b);
    }

    /// <summary>A pad button pressed and released within one frame.</summary>
    public void TapPad(PadButton b)
    {
        _padDown.Remove(b);
        _padPressed.Add(b);
        _padReleased.Add(b);
        LastDevice = InputDevice.Gamepad;
    }

    public void SetPadAxis(PadAxis a, float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        // A stick pushed well over or a trigger pulled counts as using the pad.
        if (MathF.Abs(v) > 0.5f && MathF.Abs(_axes[(int)a]) <= 0.5f) LastDevice = InputDevice.Gamepad;
        _axes[(int)a] = v;
    }

    /// <summary>Clears the one-frame edges; called by the loop at the end of each frame.</summary>
    public void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _padPressed.Clear();
        _padReleased.Clear();
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        MouseWheel = 0;
        _backTaken = false;
    }

    public void ReleaseAll()
    {
        foreach (var k in _down) _released.Add(k);
        _down.Clear();
        foreach (var b in _padDown) _padReleased.Add(b);
        _padDown.Clear();
        Array.Clear(_mouseDown);
        Array.Clear(_axes);
    }
}
