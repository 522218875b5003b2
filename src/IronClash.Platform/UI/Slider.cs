using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> in whole <see cref="Step"/>s, on an object that is
/// also a <see cref="Button"/>, so whatever reaches buttons (the pointer, keyboard and pad focus) reaches it.
/// The pointer sets it by pressing or dragging along the track; the wheel over it, or Left/Right (and the
/// pad's d-pad and left stick) while it has the focus, move it a step. <see cref="Fill"/> and <see cref="Handle"/> follow it.
/// </summary>
public sealed class Slider : Component
{
    private float _value;

    public float Min = 0f, Max = 100f, Step = 1f;
    /// <summary>Steps one key press moves.</summary>
    public int KeyStep = 5;
    /// <summary>Horizontal fill showing the value (its fill amount is set).</summary>
    public Image? Fill;
    /// <summary>Moved along the track to the value.</summary>
    public UIRect? Handle;
    /// <summary>Shows the value as text.</summary>
    public Label? ValueText;
    public Func<float, string> Format = v => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>After every change the player made (not when set from code).</summary>
    public event Action<float>? ValueChanged;

    public Button? Button { get; private set; }

    public float Value
    {
        get => _value;
        set { _value = Snap(value); Show(); }
    }

    public float Normalized => Max > Min ? (_value - Min) / (Max - Min) : 0f;

    protected internal override void Awake()
    {
        Button = GetComponent<Button>() ?? Object.AddComponent<Button>();
        _value = Snap(_value);
    }

    protected internal override void Start() => Show();

    private float Snap(float v)
    {
        if (!float.IsFinite(v)) v = Min;
        v = Math.Clamp(v, MathF.Min(Min, Max), MathF.Max(Min, Max));
        if (Step > 0) v = Min + MathF.Round((v - Min) / Step) * Step;
        return Math.Clamp(v, MathF.Min(Min, Max), MathF.Max(Min, Max));
    }

    /// <summary>Moves the value by <paramref name="steps"/> steps, as the player would (raises <see cref="ValueChanged"/>).</summary>
    public void Nudge(int steps) => SetByPlayer(_value + steps * (Step > 0 ? Step : (Max - Min) / 100f));

    /// <summary>Sets the value as the player would (raises <see cref="ValueChanged"/> when it changed).</summary>
    public void SetByPlayer(float v)
    {
        float before = _value;
        _value = Snap(v);
        Show();
        if (_value != before) ValueChanged?.Invoke(_value);
    }

    protected internal override void Update()
    {
        var b = Button;
        if (b == null || !b.IsInteractableInHierarchy) return;
        var ui = Engine.GetService<UiSystem>();
        var input = Engine.Input;
        bool hovered = ui?.HoveredButton == b;
        // The focus navigation leaves Left and Right to a focused slider.
        bool focused = ui != null && ui.FocusVisible && ui.FocusedButton == b;
        if (ui != null && ui.PressedButton == b && input.IsMouseDown(MouseButton.Left))
            SetByPlayer(ValueAt(input.MousePosition));
        if (hovered && input.MouseWheel != 0) Nudge(Math.Sign(input.MouseWheel));
        int stick = StickSide(input);
        // A stick already pushed when the focus arrives moves nothing until it is pushed again.
        bool stickPushed = stick != 0 && stick != _stickSide;
        _stickSide = stick;
        if (!focused) { _heldSince = -1; return; }
        int dir = 0;
        if (input.WasPressed(Key.Left) || input.WasPadPressed(PadButton.DpadLeft)) dir = -1;
        else if (input.WasPressed(Key.Right) || input.WasPadPressed(PadButton.DpadRight)) dir = 1;
        else if (stickPushed) dir = stick;
        if (dir != 0)
        {
            Nudge(dir * KeyStep);
            _heldSince = Time.RealTime;
            _nextRepeat = _heldSince + RepeatDelay;
            return;
        }
        // Held, the value runs on: after a pause, a step every RepeatEvery seconds.
        int held = input.IsDown(Key.Left) || input.IsPadDown(PadButton.DpadLeft) ? -1 : input.IsDown(Key.Right) || input.IsPadDown(PadButton.DpadRight) ? 1 : stick;
        if (held == 0) { _heldSince = -1; return; }
        if (_heldSince >= 0 && Time.RealTime >= _nextRepeat)
        {
            Nudge(held * KeyStep);
            _nextRepeat += RepeatEvery;
        }
    }

    /// <summary>
    /// The left stick's side, -1 or 1, when pushed mostly sideways past half way (0 otherwise); once out it
    /// stays out until back under 0.3, so a thumb resting near half way does not flicker. Pushed mostly up
    /// or down it belongs to the focus navigation, which moves on to the next row.
    /// </summary>
    private int StickSide(InputState input)
    {
        if (!input.GamepadConnected) return 0;
        float x = input.PadAxisValue(PadAxis.LeftX), y = input.PadAxisValue(PadAxis.LeftY);
        if (MathF.Abs(y) >= MathF.Abs(x)) return 0;
        int side = Math.Sign(x);
        float reach = side == _stickSide ? 0.3f : 0.5f;
        return MathF.Abs(x) > reach ? side : 0;
    }

    private int _stickSide;

    /// <summary>Real seconds a held arrow waits before it repeats, then between repeats.</summary>
    public double RepeatDelay = 0.45, RepeatEvery = 0.08;
    private double _heldSince = -1, _nextRepeat;

    /// <summary>The value under a screen point along the track (this object's rectangle).</summary>
    public float ValueAt(Vector2 screen)
    {
        var rect = GetComponent<UIRect>();
        if (rect == null) return _value;
        var r = rect.GetScreenRect();
        if (r.Width <= 0) return _value;
        float t = Math.Clamp((screen.X - r.X) / r.Width, 0f, 1f);
        return Min + t * (Max - Min);
    }

    private void Show()
    {
        if (Fill != null) Fill.FillAmount = Normalized;
        if (Handle != null)
        {
            var track = GetComponent<UIRect>();
            float w = track?.Size.X ?? 0f;
            var p = Handle.AnchoredPosition;
            Handle.AnchoredPosition = new Vector2((Normalized - 0.5f) * w, p.Y);
        }
        if (ValueText != null) ValueText.Text = Format(_value);
    }
}

/// <summary>
/// An on/off choice on a <see cref="Button"/>: a click flips it, and its label reads <see cref="OnText"/> or
/// <see cref="OffText"/>. Being a plain button, focus navigation and Enter reach it like any other.
/// </summary>
public sealed class Toggle : Component
{
    private bool _on;

    public string OnText = "ON", OffText = "OFF";
    public Label? Caption;
    /// <summary>Tints the button's picture: lit when on.</summary>
    public Color OnColor = new(255, 132, 24), OffColor = new(70, 80, 98);
    public Image? Picture;

    public event Action<bool>? Toggled;

    public Button? Button { get; private set; }

    public bool IsOn
    {
        get => _on;
        set { _on = value; Show(); }
    }

    protected internal override void Awake()
    {
        Button = GetComponent<Button>() ?? Object.AddComponent<Button>();
        Button.OnClick.Add(Flip);
        Show();
    }

    /// <summary>Flips it as a click does (raises <see cref="Toggled"/>).</summary>
    public void Flip()
    {
        _on = !_on;
        Show();
        Toggled?.Invoke(_on);
    }

    private void Show()
    {
        if (Caption != null) Caption.Text = _on ? OnText : OffText;
        if (Picture != null) Picture.Color = _on ? OnColor : OffColor;
    }
}
