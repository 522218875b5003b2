using System.Numerics;

namespace IronClash.Platform.Input;

/// <summary>
/// One frame's raw input as the host hands it to the game, before anything in the frame reads it: what a
/// recording keeps and a replay puts back. Key bindings act later, so a recording survives a remapping.
/// </summary>
public sealed class InputFrame
{
    public readonly List<Key> Down = new(), Pressed = new(), Released = new();
    /// <summary>Mouse buttons: bits 0-2 held, 3-5 pressed, 6-8 released.</summary>
    public int Mouse;
    public Vector2 MousePosition;
    public float Wheel;
    /// <summary>Pad buttons as bits of their numbers: held, pressed, released.</summary>
    public uint PadDown, PadPressed, PadReleased;
    public bool GamepadConnected;
    public readonly float[] Axes = new float[6];
    public Vector2 ScreenSize;
    public Vector2 Tilt;
    public bool PointerCaptured;
    public bool WindowFocused = true;
    public InputDevice LastDevice;

    public void CopyFrom(InputFrame o)
    {
        Copy(o.Down, Down); Copy(o.Pressed, Pressed); Copy(o.Released, Released);
        Mouse = o.Mouse; MousePosition = o.MousePosition; Wheel = o.Wheel;
        PadDown = o.PadDown; PadPressed = o.PadPressed; PadReleased = o.PadReleased;
        GamepadConnected = o.GamepadConnected;
        Array.Copy(o.Axes, Axes, Axes.Length);
        ScreenSize = o.ScreenSize; Tilt = o.Tilt;
        PointerCaptured = o.PointerCaptured; WindowFocused = o.WindowFocused; LastDevice = o.LastDevice;
    }

    private static void Copy(List<Key> from, List<Key> to)
    {
        to.Clear();
        to.AddRange(from);
    }
}

public sealed partial class InputState
{
    /// <summary>This frame's raw state into <paramref name="f"/> (key lists sorted, so equal states compare equal).</summary>
    public void SaveTo(InputFrame f)
    {
        Sorted(_down, f.Down); Sorted(_pressed, f.Pressed); Sorted(_released, f.Released);
        int mouse = 0;
        for (int i = 0; i < 3; i++)
        {
            if (_mouseDown[i]) mouse |= 1 << i;
            if (_mousePressed[i]) mouse |= 1 << (3 + i);
            if (_mouseReleased[i]) mouse |= 1 << (6 + i);
        }
        f.Mouse = mouse;
        f.MousePosition = MousePosition;
        f.Wheel = MouseWheel;
        f.PadDown = Bits(_padDown); f.PadPressed = Bits(_padPressed); f.PadReleased = Bits(_padReleased);
        f.GamepadConnected = GamepadConnected;
        Array.Copy(_axes, f.Axes, _axes.Length);
        f.ScreenSize = ScreenSize;
        f.Tilt = Tilt;
        f.PointerCaptured = PointerCaptured;
        f.WindowFocused = WindowFocused;
        f.LastDevice = LastDevice;
    }

    /// <summary>Replaces the whole raw state with <paramref name="f"/>: what the host fed is dropped.</summary>
    public void LoadFrom(InputFrame f)
    {
        Fill(_down, f.Down); Fill(_pressed, f.Pressed); Fill(_released, f.Released);
        for (int i = 0; i < 3; i++)
        {
            _mouseDown[i] = (f.Mouse & (1 << i)) != 0;
            _mousePressed[i] = (f.Mouse & (1 << (3 + i))) != 0;
            _mouseReleased[i] = (f.Mouse & (1 << (6 + i))) != 0;
        }
        MousePosition = f.MousePosition;
        MouseWheel = f.Wheel;
        Fill(_padDown, f.PadDown); Fill(_padPressed, f.PadPressed); Fill(_padReleased, f.PadReleased);
        GamepadConnected = f.GamepadConnected;
        Array.Copy(f.Axes, _axes, _axes.Length);
        ScreenSize = f.ScreenSize;
        Tilt = f.Tilt;
        PointerCaptured = f.PointerCaptured;
        WindowFocused = f.WindowFocused;
        LastDevice = f.LastDevice;
    }

    private static void Sorted(HashSet<Key> from, List<Key> to)
    {
        to.Clear();
        foreach (var k in from) to.Add(k);
        to.Sort();
    }

    private static void Fill(HashSet<Key> to, List<Key> from)
    {
        to.Clear();
        foreach (var k in from) to.Add(k);
    }

    private static uint Bits(HashSet<PadButton> set)
    {
        uint bits = 0;
        foreach (var b in set) bits |= 1u << (int)b;
        return bits;
    }

    private static void Fill(HashSet<PadButton> to, uint bits)
    {
        to.Clear();
        for (int b = 0; b < 32; b++) if ((bits & (1u << b)) != 0) to.Add((PadButton)b);
    }
}
