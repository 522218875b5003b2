#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using IronClash.Platform.Input;
using IronClash.Platform.UI;

namespace IronClash.Game.Frontend;

/// <summary>
/// The truck row from the keyboard and the pad: left and right (arrows, A and D, the shoulders, the D-pad, the stick)
/// press the on-screen arrows, so a key does exactly what the arrow under it does and nothing when that
/// arrow is hidden or covered. Drags across the panel still do nothing: only the arrows move the row.
/// </summary>
public partial class swipejhaz
{
    private bool _stickOut;

    protected override void Update()
    {
        var ui = Engine.GetService<UiSystem>();
        if (ui == null) return;
        var input = Engine.Input;
        var left = leftBtn?.GetComponent<Button>();
        var right = rightBtn?.GetComponent<Button>();
        bool leftOpen = ui.IsPressable(left), rightOpen = ui.IsPressable(right);
        // While the row's arrows can be pressed, left and right belong to the row, not to the focus.
        ui.HorizontalKeysTaken = leftOpen || rightOpen;
        if (input.PointerCaptured) return;
        // The stick flicks once per push past half way, and again only after it came back.
        float sx = input.GamepadConnected ? input.PadAxisValue(PadAxis.LeftX) : 0f;
        bool flick = !_stickOut && MathF.Abs(sx) > 0.6f;
        if (MathF.Abs(sx) > 0.6f) _stickOut = true;
        else if (MathF.Abs(sx) < 0.3f) _stickOut = false;
        bool prev = input.WasPressed(Key.Left) || input.WasPressed(Key.A) || input.WasPadPressed(PadButton.LeftBumper) || input.WasPadPressed(PadButton.DpadLeft) || (flick && sx < 0);
        bool next = input.WasPressed(Key.Right) || input.WasPressed(Key.D) || input.WasPadPressed(PadButton.RightBumper) || input.WasPadPressed(PadButton.DpadRight) || (flick && sx > 0);
        if (prev && !next && leftOpen) ui.Click(left);
        else if (next && !prev && rightOpen) ui.Click(right);
    }

    protected override void OnDisable()
    {
        var ui = Engine.GetService<UiSystem>();
        if (ui != null) ui.HorizontalKeysTaken = false;
    }
}
