using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.UI;

/// <summary>
/// Where an element sits on its canvas: its pivot point in canvas units (reference pixels, origin bottom
/// left, y up), its unscaled size, its pivot, and the scale and rotation gathered down the hierarchy.
/// </summary>
public readonly struct UiLayout
{
    public readonly Vector2 Origin;
    public readonly Vector2 Size;
    public readonly Vector2 Pivot;
    public readonly Vector2 Scale;
    /// <summary>Degrees, counter-clockwise as seen (y up).</summary>
    public readonly float Rotation;
    /// <summary>Canvas units to screen pixels.</summary>
    public readonly float ScaleFactor;
    public readonly float ScreenHeight;

    public UiLayout(Vector2 origin, Vector2 size, Vector2 pivot, Vector2 scale, float rotation, float scaleFactor, float screenHeight)
    {
        Origin = origin; Size = size; Pivot = pivot; Scale = scale; Rotation = rotation; ScaleFactor = scaleFactor; ScreenHeight = screenHeight;
    }

    /// <summary>Bottom-left corner relative to the pivot, in the element's own units.</summary>
    public Vector2 LocalMin => -Size * Pivot;

    public Vector2 LocalToCanvas(Vector2 local) => Origin + Rotate(local * Scale, Rotation);

    public Vector2 CanvasToLocal(Vector2 p)
    {
        var v = Rotate(p - Origin, -Rotation);
        return new Vector2(Scale.X == 0 ? 0 : v.X / Scale.X, Scale.Y == 0 ? 0 : v.Y / Scale.Y);
    }

    public Vector2 CanvasToScreen(Vector2 p) => new(p.X * ScaleFactor, ScreenHeight - p.Y * ScaleFactor);
    public Vector2 ScreenToCanvas(Vector2 s) => new(s.X / ScaleFactor, (ScreenHeight - s.Y) / ScaleFactor);

    public Vector2 LocalToScreen(Vector2 local) => CanvasToScreen(LocalToCanvas(local));
    public Vector2 ScreenToLocal(Vector2 screen) => CanvasToLocal(ScreenToCanvas(screen));

    /// <summary>The pivot on screen (pixels, y down).</summary>
    public Vector2 ScreenPivot => CanvasToScreen(Origin);

    /// <summary>The element's rectangle on screen, before rotation (rotation is about <see cref="ScreenPivot"/>).</summary>
    public Rect ScreenRect
    {
        get
        {
            var p = ScreenPivot;
            float w = Size.X * MathF.Abs(Scale.X) * ScaleFactor, h = Size.Y * MathF.Abs(Scale.Y) * ScaleFactor;
            return new Rect(p.X - w * Pivot.X, p.Y - h * (1f - Pivot.Y), w, h);
        }
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        // Scaled to nothing (an element popping in from zero) it covers no point.
        if (Scale.X == 0 || Scale.Y == 0) return false;
        var l = ScreenToLocal(screen) - LocalMin;
        return l.X >= 0 && l.Y >= 0 && l.X <= Size.X && l.Y <= Size.Y;
    }

    /// <summary>Screen rotation for the drawing pass (clockwise degrees).</summary>
    public float ScreenRotation => -Rotation;

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>The whole canvas: origin at its bottom-left corner.</summary>
    internal static UiLayout ForCanvas(Vector2 screen, float scaleFactor) =>
        new(Vector2.Zero, screen / scaleFactor, Vector2.Zero, Vector2.One, 0f, scaleFactor, screen.Y);

    /// <summary>Lays out a child of <paramref name="parent"/>; an object without a rectangle fills its parent.</summary>
    internal static UiLayout Child(in UiLayout parent, SceneObject obj, UIRect? rect)
    {
        var tr = obj.Transform;
        var lp = tr.LocalPosition;
        Vector2 size, pivot, localPivot;
        if (rect == null)
        {
            size = parent.Size;
            pivot = parent.Pivot;
            localPivot = new Vector2(lp.X, lp.Y);
        }
        else
        {
            var pmin = parent.LocalMin;
            var aMin = pmin + parent.Size * rect.AnchorMin;
            var aMax = pmin + parent.Size * rect.AnchorMax;
            size = aMax - aMin + rect.SizeDelta;
            pivot = rect.Pivot;
            localPivot = aMin + (aMax - aMin) * pivot + new Vector2(lp.X, lp.Y);
        }
        var ls = tr.LocalScale;
        float rot = 0f;
        if (tr.LocalRotation != Quaternion.Identity)
        {
            rot = tr.LocalEulerAngles.Z;
            if (rot > 180f) rot -= 360f;
        }
        return new UiLayout(parent.LocalToCanvas(localPivot), size, pivot, parent.Scale * new Vector2(ls.X, ls.Y),
            parent.Rotation + rot, parent.ScaleFactor, parent.ScreenHeight);
    }

    /// <summary>
    /// Lays out <paramref name="obj"/> by walking up to its canvas; false when no canvas holds it
    /// (the layout is then against a full-screen canvas of the default reference size).
    /// </summary>
    public static bool TryCompute(SceneObject obj, out UiLayout layout, out Canvas? canvas)
    {
        var screen = obj.Engine.Input.ScreenSize;
        var rootCanvas = RootCanvasOf(obj);
        canvas = rootCanvas;
        layout = Walk(obj, rootCanvas, screen);
        return rootCanvas != null;
    }

    private static UiLayout Walk(SceneObject obj, Canvas? root, Vector2 screen)
    {
        if (root != null && obj == root.Object) return ForCanvas(screen, root.ScaleFactorFor(screen));
        if (obj.Parent == null)
        {
            var baseLayout = ForCanvas(screen, Canvas.ComputeScaleFactor(screen, Canvas.DefaultReference, 0.5f));
            return Child(baseLayout, obj, obj.GetComponent<UIRect>());
        }
        var parent = Walk(obj.Parent, root, screen);
        return Child(parent, obj, obj.GetComponent<UIRect>());
    }

    /// <summary>The outermost canvas above (or on) an object.</summary>
    internal static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var o = obj; o != null; o = o.Parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }
}
