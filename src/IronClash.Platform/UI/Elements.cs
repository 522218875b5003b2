using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.UI;

/// <summary>
/// A screen-space surface for panels, images, labels and buttons. Laid out at a reference resolution
/// (960 x 640) and scaled to the window by a blend of the width and height ratios. Canvases with a higher
/// <see cref="SortOrder"/> draw later and take the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReference = new(960, 640);

    public Vector2 ReferenceResolution = DefaultReference;
    /// <summary>0 follows the width ratio, 1 the height ratio; blended geometrically.</summary>
    public float MatchWidthOrHeight = 0.5f;
    public int SortOrder;

    internal int RegistrationOrder;

    /// <summary>Canvas units to screen pixels at the engine's current window size.</summary>
    public float ScaleFactor => ScaleFactorFor(Engine.Input.ScreenSize);

    public float ScaleFactorFor(Vector2 screen) => ComputeScaleFactor(screen, ReferenceResolution, MatchWidthOrHeight);

    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>The canvas area in its own units (screen size divided by the scale factor).</summary>
    public Vector2 Size => Engine.Input.ScreenSize / ScaleFactor;

    protected internal override void OnEnable() => UiSystem.For(Engine).Register(this);
    protected internal override void OnDisable() => Engine.GetService<UiSystem>()?.Unregister(this);
}

/// <summary>
/// The rectangle of a user-interface element inside its parent's. Anchors (0..1, y up) pick a point or
/// a stretched area of the parent; the anchored position, in reference pixels, is the object's local
/// position x and y, so moving the transform (or tweening it) moves the element.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Size added to the anchors' span; with point anchors it is the size.</summary>
    public Vector2 SizeDelta = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Anchors, pivot and size in one call (builders use this).</summary>
    public UIRect Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2? anchoredPosition = null, Vector2? pivot = null)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        SizeDelta = sizeDelta;
        if (pivot.HasValue) Pivot = pivot.Value;
        if (anchoredPosition.HasValue) AnchoredPosition = anchoredPosition.Value;
        return this;
    }

    public UiLayout Layout { get { UiLayout.TryCompute(Object, out var l, out _); return l; } }

    /// <summary>The laid-out size in reference pixels (before scale).</summary>
    public Vector2 Size => Layout.Size;

    /// <summary>The element on screen: pixels, origin top left, y down (unrotated; rotation is about the pivot).</summary>
    public Rect GetScreenRect() => Layout.ScreenRect;

    /// <summary>A point relative to the pivot (reference pixels, y up) to screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local) => Layout.LocalToScreen(local);

    /// <summary>A screen point (pixels, y down) to the element's own units relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => Layout.ScreenToLocal(screen);

    public bool ContainsScreenPoint(Vector2 screen) => Layout.ContainsScreenPoint(screen);

    /// <summary>The screen point at the middle of the element.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var l = Layout;
            return l.LocalToScreen(l.LocalMin + l.Size / 2);
        }
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, any edge for radial (Top is 12 o'clock).</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>A picture, or a flat colour without a texture. A panel is an object with an image.</summary>
public sealed class Image : Component
{
    private float _fill = 1f;

    public Texture? Texture;
    public Color Color = Color.White;
    public FillMethod FillMethod = FillMethod.None;
    public FillOrigin FillOrigin = FillOrigin.Left;
    /// <summary>Radial fills only: sweep clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise = true;
    public bool PreserveAspect;
    /// <summary>Takes the pointer (and so blocks what lies under it).</summary>
    public bool RaycastTarget = true;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The button that tints this image, if any.</summary>
    internal Button? TintedBy;

    /// <summary>The colour last drawn (state tint and group alpha applied).</summary>
    public Color DrawnColor { get; internal set; }
}

/// <summary>Text in the element's rectangle, in the shipped font.</summary>
public sealed class Label : Component
{
    public string Text = "";
    /// <summary>Reference pixels; scaled with the canvas.</summary>
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool RaycastTarget;
}

/// <summary>Fades and gates everything below it: alpha multiplies, and pointer input can be turned off.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>False: the buttons below show disabled and take no clicks.</summary>
    public bool Interactable = true;
    /// <summary>False: nothing below takes the pointer (what lies under it gets it instead).</summary>
    public bool BlocksRaycasts = true;
}

public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A clickable element. Tints its target image by state and runs its click listeners in order. A click
/// makes no sound by itself; listeners do that.
/// </summary>
public sealed class Button : Component
{
    private Image? _target;

    public bool Interactable = true;
    /// <summary>The panel's natural choice: keyboard and pad focus lands here when the button comes into view.</summary>
    public bool FocusDefault;
    /// <summary>Among defaults that come into view together, the highest rank takes the focus.</summary>
    public int FocusRank;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(245, 245, 245);
    public Color PressedColor = new(200, 200, 200);
    public Color DisabledColor = new(200, 200, 200, 128);

    /// <summary>Ordered listeners: plain actions and scene-bound component methods.</summary>
    public SceneEvent OnClick { get; } = new();

    public Image? TargetGraphic
    {
        get => _target;
        set
        {
            if (_target != null && _target.TintedBy == this) _target.TintedBy = null;
            _target = value;
            if (value != null) value.TintedBy = this;
        }
    }

    protected internal override void Awake()
    {
        if (_target == null) TargetGraphic = GetComponent<Image>();
    }

    /// <summary>Interactable, enabled, shown, and no group above switches interaction off.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var o = Object; o != null; o = o.Parent)
            {
                var g = o.GetComponent<CanvasGroup>();
                if (g != null && g.IsActiveAndEnabled && !g.Interactable) return false;
            }
            return true;
        }
    }

    public ButtonState State
    {
        get
        {
            if (!IsInteractableInHierarchy) return ButtonState.Disabled;
            var ui = Engine.GetService<UiSystem>();
            if (ui == null) return ButtonState.Normal;
            if (ui.PressedButton == this && ui.HoveredButton == this) return ButtonState.Pressed;
            if (ui.HoveredButton == this) return ButtonState.Highlighted;
            return ButtonState.Normal;
        }
    }

    public Color CurrentTint => State switch
    {
        ButtonState.Highlighted => HighlightedColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Runs the listeners, as a completed press does.</summary>
    internal void RaiseClick() => OnClick.Invoke();
}
