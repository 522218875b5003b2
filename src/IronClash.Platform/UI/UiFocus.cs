using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.UI;

/// <summary>
/// Keeps keyboard and pad focus off everything below it (the driving HUD, whose buttons the driving keys
/// already reach, and whose Space and arrows must keep driving).
/// </summary>
public sealed class NotFocusable : Component { }

public enum NavDirection { None, Up, Down, Left, Right }

/// <summary>
/// Focus navigation: arrows, the D-pad and the left stick move a focus between the buttons a press would
/// reach, by where they sit on screen; Enter, Space and pad A press the focused one. A panel's default
/// button (<see cref="Button.FocusDefault"/>) takes the focus when it comes into view. Moving the mouse
/// hides the focus ring; the next key brings it back where it was.
/// </summary>
public sealed partial class UiSystem
{
    private struct FocusCandidate
    {
        public Button Button;
        public Vector2 Center;
        public Rect Rect;
    }

    private readonly List<FocusCandidate> _candidates = new(32);
    private List<Button> _defaultsSeen = new(8), _defaultsNow = new(8);
    private long _lastScanFrame = -10;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private NavDirection _held;
    private double _repeatAt;
    private bool _stickOut;
    private double _freshAt = double.NegativeInfinity;

    /// <summary>Real seconds after a panel opens during which Space and pad A (shared with the hand-brake) press nothing.</summary>
    public double SharedKeyGuard { get; set; } = 0.35;

    /// <summary>The button that Enter, Space or pad A would press; null when none is chosen.</summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>The focus ring is on screen when there is a focus: the last input was a key or the pad, not the mouse.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Left and right keys are taken by the screen itself (the garage's truck row): they do not move the focus.</summary>
    public bool HorizontalKeysTaken { get; set; }

    /// <summary>A screen reads the keys itself for now (a binding waiting for its new key): no focus moves or presses.</summary>
    public bool NavigationSuspended { get; set; }

    /// <summary>A focused slider takes Left and Right for its value; Up and Down still move the focus.</summary>
    private bool SliderHasFocus => FocusVisible && FocusedButton is { } f && f.GetComponent<Slider>() != null;

    /// <summary>Held arrows repeat after this long, then every <see cref="RepeatEvery"/> (real seconds).</summary>
    public double RepeatDelay { get; set; } = 0.45;
    public double RepeatEvery { get; set; } = 0.14;

    public static readonly Color FocusRingColor = new(255, 214, 40);

    /// <summary>Puts the focus on a button (tests, screens that know better) and shows the ring.</summary>
    public void Focus(Button? button)
    {
        FocusedButton = button;
        FocusVisible = button != null;
    }

    private void ForgetFocus()
    {
        FocusedButton = null;
        _candidates.Clear();
        _defaultsSeen.Clear();
        _defaultsNow.Clear();
    }

    private void Navigate(Engine engine, bool clickedThisFrame)
    {
        var input = engine.Input;
        var mouse = input.MousePosition;
        bool mouseUsed = input.WasMousePressed(MouseButton.Left) || input.WasMousePressed(MouseButton.Right)
            || (!float.IsNaN(_lastMouse.X) && Vector2.DistanceSquared(mouse, _lastMouse) > 4f);
        _lastMouse = mouse;
        if (mouseUsed) FocusVisible = false;

        if (NavigationSuspended) return;
        var dir = NavInput(engine);
        bool alt = input.IsDown(Key.LeftAlt) || input.IsDown(Key.RightAlt);
        bool enter = !alt && input.WasPressed(Key.Enter);
        // Space and pad A are also the hand-brake: a tap as a panel pops up mid-drive is not an answer to it.
        bool shared = input.WasPressed(Key.Space) || input.WasPadPressed(PadButton.FaceDown);
        bool confirm = enter || shared;
        if (!FocusVisible && dir == NavDirection.None && !confirm)
        {
            // Nothing asks for the focus: skip the scan (a mouse player pays nothing for it).
            return;
        }

        if (clickedThisFrame) CollectHits();
        ScanCandidates(engine.Clock.FrameCount, engine.Clock.RealTime);

        // Keys and the pad in use: the ring shows (wherever the focus is, or will be when a panel opens).
        bool wasVisible = FocusVisible;
        FocusVisible = true;
        if (dir != NavDirection.None && (wasVisible || FocusedButton == null))
        {
            // With the ring hidden, the first arrow only shows where the focus is.
            FocusedButton = Step(FocusedButton, dir) ?? FocusedButton;
        }
        // Enter on a panel just opened means its default.
        bool guarded = !enter && engine.Clock.RealTime - _freshAt < SharedKeyGuard;
        if (confirm && !guarded && FocusedButton != null && IsCandidate(FocusedButton)) FocusedButton.RaiseClick();
    }

    /// <summary>Collects the focusable, pressable buttons from this frame's pointer targets and applies the panel defaults.</summary>
    private void ScanCandidates(long frame, double now)
    {
        _candidates.Clear();
        for (int i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            if (!h.Focusable || !h.Interactable) continue;
            var b = h.Element as Button ?? h.Element.Object.GetComponent<Button>();
            if (b == null || !b.Enabled || !b.IsInteractableInHierarchy) continue;
            var layout = h.Layout;
            var center = layout.LocalToScreen(layout.LocalMin + layout.Size / 2);
            if (!OwnsPoint(b, center, i)) continue;
            _candidates.Add(new FocusCandidate { Button = b, Center = center, Rect = layout.ScreenRect });
        }

        // Defaults that came into view since the last scan take the focus. When scans were interrupted
        // (the mouse was in use) the focus stays where it was if it still can be pressed; else every
        // default in view counts as new, so the first key lands on one.
        bool continuous = frame - _lastScanFrame <= 1;
        _lastScanFrame = frame;
        if (!continuous)
        {
            _defaultsSeen.Clear();
            if (FocusedButton != null && IsCandidate(FocusedButton))
                foreach (var c in _candidates) if (c.Button.FocusDefault) _defaultsSeen.Add(c.Button);
        }
        _defaultsNow.Clear();
        Button? fresh = null;
        foreach (var c in _candidates)
        {
            if (!c.Button.FocusDefault) continue;
            _defaultsNow.Add(c.Button);
            // The highest rank among the new ones wins, then the top-most.
            if (!_defaultsSeen.Contains(c.Button) && (fresh == null || c.Button.FocusRank >= fresh.FocusRank)) fresh = c.Button;
        }
        (_defaultsSeen, _defaultsNow) = (_defaultsNow, _defaultsSeen);

        if (fresh != null)
        {
            FocusedButton = fresh;
            // Only a panel seen opening starts the guard; a first key after the mouse is a deliberate press.
            if (continuous) _freshAt = now;
        }
        else if (FocusedButton != null && !IsCandidate(FocusedButton))
        {
            Button? best = null;
            foreach (var d in _defaultsSeen) if (best == null || d.FocusRank >= best.FocusRank) best = d;
            FocusedButton = best;
        }
    }

    /// <summary>The top-most pointer target at <paramref name="point"/> belongs to <paramref name="b"/>.</summary>
    private bool OwnsPoint(Button b, Vector2 point, int from)
    {
        for (int j = _hits.Count - 1; j >= from; j--)
        {
            var h = _hits[j];
            if (!h.Layout.ContainsScreenPoint(point)) continue;
            var owner = h.Element as Button ?? h.Element.GetComponentInParent<Button>();
            return owner == b;
        }
        return false;
    }

    private bool IsCandidate(Button b)
    {
        foreach (var c in _candidates) if (c.Button == b) return true;
        return false;
    }

    /// <summary>The nearest candidate in <paramref name="dir"/>; with no focus, the first in reading order (last for left and up).</summary>
    private Button? Step(Button? from, NavDirection dir)
    {
        if (_candidates.Count == 0) return null;
        int at = -1;
        if (from != null)
            for (int i = 0; i < _candidates.Count; i++) if (_candidates[i].Button == from) { at = i; break; }
        if (at < 0)
        {
            bool forward = dir is NavDirection.Down or NavDirection.Right;
            FocusCandidate? pick = null;
            foreach (var c in _candidates)
            {
                if (pick == null) { pick = c; continue; }
                int order = ReadingOrder(c.Center, pick.Value.Center);
                if (forward ? order < 0 : order > 0) pick = c;
            }
            return pick?.Button;
        }

        var p = _candidates[at].Center;
        var d = dir switch
        {
            NavDirection.Up => new Vector2(0, -1),
            NavDirection.Down => new Vector2(0, 1),
            NavDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (i == at) continue;
            var delta = _candidates[i].Center - p;
            float along = Vector2.Dot(delta, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(delta.X * d.Y - delta.Y * d.X);
            // Straight ahead beats nearer but far to the side.
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = _candidates[i].Button; }
        }
        return best;
    }

    /// <summary>Negative when <paramref name="a"/> comes first reading top to bottom, left to right (rows within 8 px).</summary>
    private static int ReadingOrder(Vector2 a, Vector2 b)
    {
        if (MathF.Abs(a.Y - b.Y) > 8f) return a.Y < b.Y ? -1 : 1;
        return a.X.CompareTo(b.X);
    }

    /// <summary>This frame's navigation step from the arrows, the D-pad or the left stick, with repeat while held.</summary>
    private NavDirection NavInput(Engine engine)
    {
        var input = engine.Input;
        bool horizontal = !HorizontalKeysTaken && !SliderHasFocus;
        NavDirection pressed = NavDirection.None;
        if (input.WasPressed(Key.Up) || input.WasPadPressed(PadButton.DpadUp)) pressed = NavDirection.Up;
        else if (input.WasPressed(Key.Down) || input.WasPadPressed(PadButton.DpadDown)) pressed = NavDirection.Down;
        else if (horizontal && (input.WasPressed(Key.Left) || input.WasPadPressed(PadButton.DpadLeft))) pressed = NavDirection.Left;
        else if (horizontal && (input.WasPressed(Key.Right) || input.WasPadPressed(PadButton.DpadRight))) pressed = NavDirection.Right;

        // The stick counts once when pushed past half way, and again only after it came back.
        float sx = input.PadAxisValue(PadAxis.LeftX), sy = input.PadAxisValue(PadAxis.LeftY);
        float reach = MathF.Max(MathF.Abs(sx), MathF.Abs(sy));
        NavDirection stick = NavDirection.None;
        if (input.GamepadConnected && reach > 0.5f)
            stick = MathF.Abs(sy) >= MathF.Abs(sx) ? (sy < 0 ? NavDirection.Up : NavDirection.Down) : (sx < 0 ? NavDirection.Left : NavDirection.Right);
        if (!horizontal && stick is NavDirection.Left or NavDirection.Right) stick = NavDirection.None;
        if (stick != NavDirection.None && !_stickOut && pressed == NavDirection.None) pressed = stick;
        if (reach > 0.5f) _stickOut = true;
        else if (reach < 0.3f) _stickOut = false;

        double now = engine.Clock.RealTime;
        if (pressed != NavDirection.None)
        {
            _held = pressed;
            _repeatAt = now + RepeatDelay;
            return pressed;
        }
        if (_held != NavDirection.None && HeldStill(input, _held, stick))
        {
            if (now >= _repeatAt)
            {
                _repeatAt = now + RepeatEvery;
                return _held;
            }
            return NavDirection.None;
        }
        _held = NavDirection.None;
        return NavDirection.None;
    }

    private bool HeldStill(InputState input, NavDirection d, NavDirection stick) => stick == d || d switch
    {
        NavDirection.Up => input.IsDown(Key.Up) || input.IsPadDown(PadButton.DpadUp),
        NavDirection.Down => input.IsDown(Key.Down) || input.IsPadDown(PadButton.DpadDown),
        NavDirection.Left => !HorizontalKeysTaken && !SliderHasFocus && (input.IsDown(Key.Left) || input.IsPadDown(PadButton.DpadLeft)),
        NavDirection.Right => !HorizontalKeysTaken && !SliderHasFocus && (input.IsDown(Key.Right) || input.IsPadDown(PadButton.DpadRight)),
        _ => false,
    };

    /// <summary>The ring round the focused button, over everything on the canvases.</summary>
    private void DrawFocusRing(GuiPass gui)
    {
        var b = FocusedButton;
        if (!FocusVisible || b == null || b.IsRemoved || b.Object.IsDestroyed || !b.IsActiveAndEnabled) return;
        if (!UiLayout.TryCompute(b.Object, out var layout, out _)) return;
        var r = layout.ScreenRect;
        float k = Math.Max(1f, layout.ScaleFactor);
        float t = 3f * k, gap = 3f * k;
        var outer = new Rect(r.X - gap - t, r.Y - gap - t, r.Width + 2 * (gap + t), r.Height + 2 * (gap + t));
        var c = FocusRingColor;
        gui.FillRect(new Rect(outer.X, outer.Y, outer.Width, t), c);
        gui.FillRect(new Rect(outer.X, outer.YMax - t, outer.Width, t), c);
        gui.FillRect(new Rect(outer.X, outer.Y + t, t, outer.Height - 2 * t), c);
        gui.FillRect(new Rect(outer.XMax - t, outer.Y + t, t, outer.Height - 2 * t), c);
    }
}
