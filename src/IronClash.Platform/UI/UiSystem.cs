using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.UI;

/// <summary>
/// Runs the canvases: at the start of each frame it routes the pointer (hover, press, click on release
/// over the same button) to the top-most element under it; before drawing it records every canvas, in
/// sort order, into <see cref="Engine.Canvas"/>. Later siblings and children lie on top of earlier ones.
/// </summary>
public sealed partial class UiSystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<HitEntry> _hits = new(64);
    private int _registrations;

    private struct HitEntry
    {
        public Component Element;
        public UiLayout Layout;
        public bool Interactable;
        public bool Focusable;
    }

    public Engine Engine { get; }

    public UiSystem(Engine engine) { Engine = engine; }

    public static UiSystem For(Engine engine) => engine.GetService<UiSystem>() ?? UiModule.Install(engine);

    /// <summary>The button under the pointer this frame (only an interactable one).</summary>
    public Button? HoveredButton { get; private set; }
    /// <summary>The button the pointer went down on and is still held over (or away from).</summary>
    public Button? PressedButton { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = _registrations++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    // The hit list and the sorted canvases are rebuilt on use; left filled they would keep the unloaded
    // scene's elements (and through them the whole scene) alive until the next pointer query.
    void IEngineSystem.SceneUnloading(Scene scene)
    {
        _hits.Clear();
        _sorted.Clear();
        ForgetFocus();
    }

    // ---- pointer ---------------------------------------------------------------------------------------

    void IEngineSystem.FrameStart(Engine engine)
    {
        var input = engine.Input;
        // A full-screen overlay (a test advertisement) owns the pointer and the keys: nothing on the canvases under it is hovered or pressed.
        if (input.PointerCaptured) { HoveredButton = null; PressedButton = null; return; }
        bool clicked = false;
        if (PressedButton != null && !PressedButton.IsActiveAndEnabled) PressedButton = null;
        var hit = ButtonAt(input.MousePosition, out bool interactable);
        HoveredButton = interactable ? hit : null;

        if (input.WasMousePressed(MouseButton.Left)) PressedButton = HoveredButton;
        if (input.WasMouseReleased(MouseButton.Left))
        {
            var pressed = PressedButton;
            PressedButton = null;
            if (pressed != null && pressed == HoveredButton) { pressed.RaiseClick(); clicked = true; }
        }
        else if (!input.IsMouseDown(MouseButton.Left) && !input.WasMousePressed(MouseButton.Left))
        {
            PressedButton = null;
        }
        Navigate(engine, clicked);
    }

    /// <summary>The button that would take a press at <paramref name="screen"/>, if the top-most element there belongs to one.</summary>
    public Button? ButtonAt(Vector2 screen, out bool interactable)
    {
        interactable = false;
        var top = TopElementAt(screen, out var entryInteractable);
        if (top == null) return null;
        var button = top as Button ?? top.GetComponentInParent<Button>();
        if (button == null || !button.IsActiveAndEnabled) return null;
        interactable = entryInteractable && button.IsInteractableInHierarchy;
        return button;
    }

    /// <summary>The top-most pointer target (image, label or bare button) at a screen point.</summary>
    public Component? TopElementAt(Vector2 screen, out bool interactable)
    {
        if (!_hitsHeld) CollectHits();
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (!h.Layout.ContainsScreenPoint(screen)) continue;
            interactable = h.Interactable;
            return h.Element;
        }
        interactable = false;
        return null;
    }

    private void CollectHits()
    {
        _hits.Clear();
        SortCanvases();
        var screen = Engine.Input.ScreenSize;
        foreach (var c in _sorted)
        {
            var root = UiLayout.ForCanvas(screen, c.ScaleFactorFor(screen));
            Visit(c.Object, root, 1f, true, true, true, null, isRoot: true);
        }
    }

    // ---- drawing ---------------------------------------------------------------------------------------

    void IEngineSystem.BeforeDraw(Engine engine)
    {
        var gui = engine.Canvas;
        gui.ScreenSize = engine.Input.ScreenSize;
        SortCanvases();
        var screen = engine.Input.ScreenSize;
        foreach (var c in _sorted)
        {
            var root = UiLayout.ForCanvas(screen, c.ScaleFactorFor(screen));
            Visit(c.Object, root, 1f, true, true, true, gui, isRoot: true);
        }
        DrawFocusRing(gui);
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Nested canvases draw as part of the one above them.
            if (c.Object.Parent != null && UiLayout.RootCanvasOf(c.Object.Parent) != null) continue;
            int i = _sorted.Count;
            while (i > 0 && Before(c, _sorted[i - 1])) i--;
            _sorted.Insert(i, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);

    /// <summary>One walk for both jobs: with <paramref name="gui"/> it draws, without it gathers pointer targets.</summary>
    private void Visit(SceneObject o, in UiLayout layout, float alpha, bool interactable, bool blocks, bool focusable, GuiPass? gui, bool isRoot)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        // Only the pointer walk keeps the focus marks; drawing does not need them.
        if (focusable && gui == null) { var nf = o.GetComponent<NotFocusable>(); if (nf != null && nf.Enabled) focusable = false; }
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        var image = o.GetComponent<Image>();
        if (image != null && !image.Enabled) image = null;
        var label = o.GetComponent<Label>();
        if (label != null && !label.Enabled) label = null;

        if (gui != null)
        {
            if (alpha > 0f)
            {
                bool rotated = MathF.Abs(layout.Rotation) > 1e-4f;
                if (rotated && (image != null || label != null)) gui.PushRotation(layout.ScreenRotation, layout.ScreenPivot);
                if (image != null) DrawImage(gui, image, layout, alpha, interactable);
                if (label != null) gui.Label(layout.ScreenRect, label.Text, label.FontSize * layout.ScaleFactor * MathF.Abs(layout.Scale.Y), Fade(label.Color, alpha), label.Align);
                if (rotated && (image != null || label != null)) gui.PopRotation();
            }
        }
        else if (alpha > 0f && blocks)
        {
            Component? target = null;
            if (image != null && image.RaycastTarget) target = image;
            else if (label != null && label.RaycastTarget) target = label;
            else if (image == null)
            {
                var b = o.GetComponent<Button>();
                if (b != null && b.Enabled) target = b;
            }
            if (target != null) _hits.Add(new HitEntry { Element = target, Layout = layout, Interactable = interactable, Focusable = focusable });
        }

        // Below a group faded out to nothing, nothing is drawn or takes the pointer (a group's alpha only
        // multiplies, from 0 to 1); below one that lets the pointer through, nothing takes it.
        if (!(alpha > 0f) || (gui == null && !blocks)) return;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (ch.IsDestroyed || !ch.ActiveInHierarchy) continue;
            var childLayout = UiLayout.Child(layout, ch, ch.GetComponent<UIRect>());
            Visit(ch, childLayout, alpha, interactable, blocks, focusable, gui, isRoot: false);
        }
    }

    private static Color Fade(Color c, float alpha) => alpha >= 1f ? c : c with { A = (byte)Math.Clamp((int)MathF.Round(c.A * alpha), 0, 255) };

    /// <summary>Nine pieces: corners at their own size, edges stretched along, the middle both ways.</summary>
    private static void DrawSliced(GuiPass gui, Rect rect, Texture tex, Color color, float scale)
    {
        float b = tex.SliceBorder;
        float bu = Math.Min(b / tex.Width, 0.5f), bv = Math.Min(b / tex.Height, 0.5f);
        float bx = Math.Min(b * scale, rect.Width / 2), by = Math.Min(b * scale, rect.Height / 2);
        float bs = Math.Min(bx, by);
        bx = by = bs; // corners stay round: the same size both ways
        Span<float> xs = stackalloc float[] { rect.X, rect.X + bx, rect.XMax - bx, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + by, rect.YMax - by, rect.YMax };
        Span<float> us = stackalloc float[] { 0, bu, 1 - bu, 1 };
        Span<float> vs = stackalloc float[] { 0, bv, 1 - bv, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0 || h <= 0) continue;
                gui.DrawTexture(new Rect(xs[i], ys[j], w, h), tex, color, new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]));
            }
    }

    private static void DrawImage(GuiPass gui, Image image, in UiLayout layout, float alpha, bool groupInteractable)
    {
        var tinter = image.TintedBy;
        if (tinter == null)
        {
            var b = image.Object.GetComponent<Button>();
            if (b != null && b.TargetGraphic == null) { b.TargetGraphic = image; tinter = b; }
        }
        var color = image.Color;
        if (tinter != null && tinter.IsActiveAndEnabled)
            color *= groupInteractable ? tinter.CurrentTint : tinter.DisabledColor;
        color = Fade(color, alpha);
        image.DrawnColor = color;

        var rect = layout.ScreenRect;
        var tex = image.Texture;
        if (image.PreserveAspect && tex != null && tex.Width > 0 && tex.Height > 0 && rect.Width > 0 && rect.Height > 0)
        {
            float ta = tex.Width / (float)tex.Height, ra = rect.Width / rect.Height;
            if (ra > ta) { float w = rect.Height * ta; rect = new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height); }
            else { float h = rect.Width / ta; rect = new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h); }
        }

        float fill = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.Radial360:
                gui.DrawRadial(rect, tex, color, fill, StartAngle(image.FillOrigin), !image.FillClockwise);
                return;
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                if (fill <= 0f) return;
                Rect part, uv;
                if (image.FillMethod == FillMethod.Horizontal)
                {
                    float w = rect.Width * fill;
                    if (image.FillOrigin == FillOrigin.Right) { part = new Rect(rect.XMax - w, rect.Y, w, rect.Height); uv = new Rect(1f - fill, 0, fill, 1); }
                    else { part = new Rect(rect.X, rect.Y, w, rect.Height); uv = new Rect(0, 0, fill, 1); }
                }
                else
                {
                    float h = rect.Height * fill;
                    // Texture rows run from the top, so a fill from the bottom shows the texture's lower part.
                    if (image.FillOrigin == FillOrigin.Top) { part = new Rect(rect.X, rect.Y, rect.Width, h); uv = new Rect(0, 0, 1, fill); }
                    else { part = new Rect(rect.X, rect.YMax - h, rect.Width, h); uv = new Rect(0, 1f - fill, 1, fill); }
                }
                if (tex == null) gui.FillRect(part, color);
                else gui.DrawTexture(part, tex, color, uv);
                return;
            }
            default:
                if (tex == null) gui.FillRect(rect, color);
                else if (tex.SliceBorder > 0 && !image.PreserveAspect) DrawSliced(gui, rect, tex, color, layout.ScaleFactor * MathF.Abs(layout.Scale.X));
                else gui.DrawTexture(rect, tex, color);
                return;
        }
    }

    private static float StartAngle(FillOrigin o) => o switch
    {
        FillOrigin.Right => 90f,
        FillOrigin.Bottom => 180f,
        FillOrigin.Left => 270f,
        _ => 0f,
    };

    // ---- helpers for scenario and monkey tests -------------------------------------------------------

    /// <summary>
    /// Presses <paramref name="button"/> as a player would, at its centre: refused (false, logged) when it
    /// is hidden, not interactable or covered there by something else.
    /// </summary>
    public bool Click(Button? button)
    {
        if (button == null) { Engine.Log.Warning("UI click: no button given"); return false; }
        if (!CanPress(button, out var why))
        {
            Engine.Log.Warning($"UI click on {button.Object.Path} refused: {why}");
            return false;
        }
        button.RaiseClick();
        return true;
    }

    /// <summary>A press at the button's centre would reach it now (shown, interactable, not covered).</summary>
    public bool IsPressable(Button? button) => button != null && CanPress(button, out _, explain: false);

    /// <summary>Without <paramref name="explain"/> a covered button costs no second walk and no text (screens ask every frame).</summary>
    private bool CanPress(Button button, out string why, bool explain = true)
    {
        if (button.IsRemoved || button.Object.IsDestroyed) { why = "it is destroyed"; return false; }
        if (!button.IsActiveAndEnabled) { why = "it is hidden"; return false; }
        if (!button.IsInteractableInHierarchy) { why = "it is not interactable"; return false; }
        if (UiLayout.RootCanvasOf(button.Object) == null) { why = "it is on no canvas"; return false; }
        UiLayout.TryCompute(button.Object, out var layout, out _);
        var center = layout.LocalToScreen(layout.LocalMin + layout.Size / 2);
        var at = ButtonAt(center, out bool interactable);
        if (at != button)
        {
            if (!explain) { why = ""; return false; }
            var top = TopElementAt(center, out _);
            why = top == null ? "nothing there takes the pointer (hidden, faded out or off screen)" : $"it is covered by {top.Object.Path}";
            return false;
        }
        if (!interactable) { why = "it is not interactable"; return false; }
        why = "";
        return true;
    }

    /// <summary>Buttons of the active scene that a player could press now.</summary>
    public List<Button> VisibleInteractableButtons()
    {
        var list = new List<Button>();
        VisibleInteractableButtons(list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the buttons a press would reach now.</summary>
    public void VisibleInteractableButtons(List<Button> results)
    {
        Engine.Scene.FindComponents(results);
        int kept = 0;
        // Asking changes nothing on the canvases, so one look at what lies where answers for every button.
        CollectHits();
        _hitsHeld = true;
        try
        {
            for (int i = 0; i < results.Count; i++)
                if (CanPress(results[i], out _, explain: false)) results[kept++] = results[i];
        }
        finally { _hitsHeld = false; }
        results.RemoveRange(kept, results.Count - kept);
    }

    private bool _hitsHeld;

    /// <summary>The first button (shown ones first) on an object of that name.</summary>
    public Button? FindButton(string objectName)
    {
        foreach (var includeInactive in new[] { false, true })
            foreach (var b in Engine.Scene.FindComponents<Button>(includeInactive))
                if (b.Object.Name == objectName) return b;
        return null;
    }

    /// <summary>The first button (shown ones first) whose label (on it or below it) reads <paramref name="text"/>, ignoring case and outer spaces.</summary>
    public Button? FindButtonByLabel(string text)
    {
        var want = text.Trim();
        foreach (var includeInactive in new[] { false, true })
            foreach (var b in Engine.Scene.FindComponents<Button>(includeInactive))
                foreach (var l in b.GetComponentsInChildren<Label>(includeInactive))
                    if (string.Equals(l.Text.Trim(), want, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }

    public bool ClickByName(string objectName) => Click(FindButton(objectName) ?? LogMissing(objectName));
    public bool ClickByLabel(string text) => Click(FindButtonByLabel(text) ?? LogMissing(text));

    private Button? LogMissing(string what)
    {
        Engine.Log.Warning($"UI click: no button {what} in scene {Engine.Scene.Name}");
        return null;
    }
}

/// <summary>Installs the user-interface systems (canvas pointer and drawing, swipes) into an engine.</summary>
public static class UiModule
{
    public static UiSystem Install(Engine engine)
    {
        var existing = engine.GetService<UiSystem>();
        if (existing != null) return existing;
        var ui = new UiSystem(engine);
        engine.AddSystem(ui);
        engine.AddService(ui);
        SwipeDetector.Install(engine);
        return ui;
    }
}
