using System.Numerics;
using IronClash.Game.Content.Menu;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Game.Frontend;

/// <summary>
/// The CONTROLS page: every driving action with its two keys and its pad button. Press a binding, then
/// the new key (or pad button); Escape, pad B or a click cancels. A key another action already has is
/// swapped, never duplicated. RESET TO DEFAULTS puts everything back. The page is its own full-screen
/// canvas, opened from the settings panel's CONTROLS entry, in the menu and in a level alike.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>Over the house banners too: the pause panel shows one where the pad column sits.</summary>
    public const int SortOrder = Ads.AdStack.HouseCanvasOrder + 20;
    private const int PadSlot = -1;

    private readonly Dictionary<(DriveAction, int), Label> _labels = new();
    private readonly Dictionary<(DriveAction, int), Button> _buttons = new();
    private SceneObject? _page;
    private Label? _prompt;
    private (DriveAction Action, int Slot)? _capture;
    private long _captureFrame;

    /// <summary>The binding waiting for its new key or button, if any.</summary>
    public (DriveAction Action, int Slot)? Capturing => _capture;

    public bool IsOpen => _page != null && _page.ActiveInHierarchy;

    /// <summary>The page in the active scene, built on first use.</summary>
    public static ControlsPage For(Engine engine) => Prepare(engine.Scene);

    /// <summary>
    /// Builds the page, closed, in <paramref name="s"/> when it has none. A scene that offers it builds it with
    /// the scene, so its objects never come and go later.
    /// </summary>
    public static ControlsPage Prepare(Scene s) => s.FindComponent<ControlsPage>(includeInactive: true) ?? Build(s);

    /// <summary>Opens the page in the active scene (the settings panel's CONTROLS entry).</summary>
    public static ControlsPage Open(Engine engine)
    {
        var page = For(engine);
        page.Show();
        return page;
    }

    private static ControlsPage? _live;

    protected override void Awake() => _live = this;

    protected override void OnDestroy()
    {
        if (_live == this) _live = null;
    }

    /// <summary>The page is open (the back key and the pause keys are its own then).</summary>
    public static bool IsOpenIn(Engine engine) => _live is { IsOpen: true } p && p.Engine == engine;

    public void Show()
    {
        Object.SetActive(true);
        _page?.SetActive(true);
        _capture = null;
        Refresh();
    }

    public void Close()
    {
        EndCapture();
        _page?.SetActive(false);
    }

    public void ResetToDefaults()
    {
        EndCapture();
        InputBindings.For(Engine).ResetToDefaults();
        Log.Info("Controls: bindings reset to the defaults");
        Refresh();
    }

    /// <summary>The binding's button: wait for the new key (slot 0 or 1) or pad button (slot -1).</summary>
    public void BeginCapture(DriveAction action, int slot)
    {
        _capture = (action, slot);
        _captureFrame = Engine.Clock.FrameCount;
        var ui = Engine.GetService<UiSystem>();
        if (ui != null) ui.NavigationSuspended = true;
        if (_prompt != null)
            _prompt.Text = slot == PadSlot
                ? $"PRESS A PAD BUTTON FOR {InputBindings.ActionName(action)}  (B CANCELS)"
                : $"PRESS A KEY FOR {InputBindings.ActionName(action)}  (ESCAPE CANCELS)";
        Refresh();
    }

    private void EndCapture()
    {
        _capture = null;
        var ui = Engine.GetService<UiSystem>();
        if (ui != null) ui.NavigationSuspended = false;
        if (_prompt != null) _prompt.Text = "PRESS A BINDING, THEN THE NEW KEY OR PAD BUTTON";
    }

    protected override void OnDisable() => EndCapture();

    protected override void Update()
    {
        if (!IsOpen) return;
        var input = Engine.Input;
        if (input.PointerCaptured) return;
        if (_capture is not { } c)
        {
            // The back key closes the page before anything under it sees it.
            if (input.BackPressed) { input.TakeBack(); Close(); }
            return;
        }
        // The press that chose the binding is not its new key.
        if (Engine.Clock.FrameCount <= _captureFrame) return;
        if (input.BackPressed || input.WasMousePressed(MouseButton.Left))
        {
            input.TakeBack();
            EndCapture();
            Refresh();
            return;
        }
        var bindings = InputBindings.For(Engine);
        if (c.Slot == PadSlot)
        {
            var b = PressedPad(input);
            if (b == PadButton.None || InputBindings.Reserved(b)) return;
            bindings.BindPad(c.Action, b);
            Log.Info($"Controls: {c.Action} on the pad is now {InputBindings.PadName(b)}");
        }
        else
        {
            var k = PressedKey(input);
            if (k == Key.None || InputBindings.Reserved(k)) return;
            bindings.BindKey(c.Action, c.Slot, k);
            Log.Info($"Controls: {c.Action} key {c.Slot + 1} is now {InputBindings.KeyName(k)}");
        }
        var done = _buttons.GetValueOrDefault((c.Action, c.Slot));
        EndCapture();
        Refresh();
        Engine.GetService<UiSystem>()?.Focus(done);
    }

    private static Key PressedKey(InputState input)
    {
        foreach (var k in input.PressedKeys) return k;
        return Key.None;
    }

    private static PadButton PressedPad(InputState input)
    {
        foreach (var b in input.PressedPadButtons) return b;
        // Triggers come as axes on most pads.
        if (input.PadAxisValue(PadAxis.RightTrigger) > 0.6f) return PadButton.RightTrigger;
        if (input.PadAxisValue(PadAxis.LeftTrigger) > 0.6f) return PadButton.LeftTrigger;
        return PadButton.None;
    }

    /// <summary>Writes the current bindings into the buttons.</summary>
    public void Refresh()
    {
        var bindings = InputBindings.For(Engine);
        foreach (var ((action, slot), label) in _labels)
        {
            bool waiting = _capture is { } c && c.Action == action && c.Slot == slot;
            label.Text = waiting ? "..." : slot == PadSlot ? InputBindings.PadName(bindings.PadFor(action)) : InputBindings.KeyName(bindings.KeyFor(action, slot));
        }
    }

    /// <summary>The text a binding's button shows now (tests and the hints read it).</summary>
    public string ShownBinding(DriveAction action, int slot) => _labels.TryGetValue((action, slot), out var l) ? l.Text : "";

    public Button? BindingButton(DriveAction action, int slot) => _buttons.GetValueOrDefault((action, slot));

    // ---- building ----------------------------------------------------------------------------------------

    private static ControlsPage Build(Scene s)
    {
        var root = s.CreateObject("ControlsPage");
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        var page = root.AddComponent<ControlsPage>();
        var panel = MenuWidgets.Stretch(s, root, "ControlsPanel");
        MenuWidgets.Dim(s, panel, 200);
        int rows = InputBindings.Actions.Length;
        float rowH = 38, top = -112;
        var card = MenuWidgets.Card(s, panel, "Card", MenuWidgets.Centre, new Vector2(700, 200 + rows * rowH), Vector2.Zero);
        var topAnchor = new Vector2(0.5f, 1f);
        MenuWidgets.Text(s, card, "Title", "CONTROLS", 38, Color.White, TextAlign.Center, topAnchor, new Vector2(660, 46), new Vector2(0, -34));
        page._prompt = MenuWidgets.Text(s, card, "Prompt", "", 16, MenuWidgets.Muted, TextAlign.Center, topAnchor, new Vector2(660, 22), new Vector2(0, -66));
        string[] heads = { "KEY", "KEY", "PAD" };
        float[] xs = { 20, 150, 280 };
        for (int h = 0; h < heads.Length; h++)
            MenuWidgets.Text(s, card, "Head" + h, heads[h], 15, MenuWidgets.Gold, TextAlign.Center, topAnchor, new Vector2(120, 20), new Vector2(xs[h], -90));
        for (int r = 0; r < rows; r++)
        {
            var action = InputBindings.Actions[r];
            float y = top - r * rowH;
            MenuWidgets.Text(s, card, "Action" + action, InputBindings.ActionName(action), 18, Color.White, TextAlign.Left, topAnchor, new Vector2(260, 30), new Vector2(-190, y));
            for (int c = 0; c < 3; c++)
            {
                int slot = c < 2 ? c : PadSlot;
                var b = MenuWidgets.Btn(s, card, $"{action}{(slot == PadSlot ? "Pad" : "Key" + slot)}", "-", null, c < 2 ? MenuWidgets.Steel : MenuWidgets.Purple,
                    topAnchor, new Vector2(120, 32), new Vector2(xs[c], y), fontSize: 16);
                var a = action;
                b.OnClick.Add(() => page.BeginCapture(a, slot));
                page._labels[(action, slot)] = b.GetComponentInChildren<Label>()!;
                page._buttons[(action, slot)] = b;
            }
        }
        var bottom = new Vector2(0.5f, 0f);
        var reset = MenuWidgets.Btn(s, card, "ResetControls", "RESET TO DEFAULTS", null, MenuWidgets.Orange, bottom, new Vector2(250, 48), new Vector2(-140, 44), fontSize: 18);
        reset.OnClick.Add(page.ResetToDefaults);
        var back = MenuWidgets.Btn(s, card, "ControlsBack", "BACK", MenuArt.Back, MenuWidgets.Green, bottom, new Vector2(200, 48), new Vector2(150, 44), fontSize: 22);
        back.OnClick.Add(page.Close);
        back.FocusDefault = true;
        back.FocusRank = 5;
        page._page = panel;
        page.EndCapture();
        panel.SetActive(false);
        return page;
    }
}
