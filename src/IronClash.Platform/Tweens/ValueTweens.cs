/*
 * Builds tweens that read and write a value through delegates, and registers each with the
 * engine's TweenSystem, whose AfterUpdate pass advances them. Creation goes through
 * TweenSystem.For, which installs the system when it is absent, whereas Kill only looks it up and
 * returns 0 if there is none. The component extensions share Own, which ties the tween to its
 * component and scene object.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Platform.Tweens;

/// <summary>Entry points for tweens that are not on a transform: any value, sequences, killing by target.</summary>
public static class Tweens
{
    internal static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) =>
    {
        // Alpha is blended like the other channels, and t is not clamped: 0.2 to 0.6 gives 0.4 at
        // t = 0.5 and 0.64 at t = 1.1.
        var v = a.ToVector4() + (b.ToVector4() - a.ToVector4()) * t;
        return Color.FromFloats(v.X, v.Y, v.Z, v.W);
    };

    /// <summary>Tweens any float through a getter and a setter.</summary>
    public static ValueTween<float> To(Engine engine, Func<float> getter, Action<float> setter, float end, float duration) =>
        TweenSystem.For(engine).Add(new ValueTween<float>(getter, setter, end, duration, TransformTweenExtensions.LerpFloat));

    /// <summary>
    /// No target is set here, so Add files the tween under the engine's current scene and it is
    /// killed when that scene unloads.
    /// </summary>
    public static ValueTween<Vector3> To(Engine engine, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        TweenSystem.For(engine).Add(new ValueTween<Vector3>(getter, setter, end, duration, TransformTweenExtensions.LerpVector3));

    public static ValueTween<Color> To(Engine engine, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        TweenSystem.For(engine).Add(new ValueTween<Color>(getter, setter, end, duration, LerpColor));

    /// <summary>
    /// Without a target object, the sequence is killed by any scene unload unless all its nested
    /// tweens act on kept objects.
    /// </summary>
    public static TweenSequence Sequence(Engine engine) => TweenSystem.For(engine).Sequence();

    /// <summary>Kills every tween on <paramref name="target"/> (object, transform, image, group or the value owner given to SetTarget).</summary>
    public static int Kill(Engine engine, object target, bool complete = false) =>
        engine.GetService<TweenSystem>()?.Kill(target, complete) ?? 0;

    private static ValueTween<T> Own<T>(Component c, ValueTween<T> tween)
    {
        // Set both before Add, which takes the owner scene from TargetObject. Kill then matches
        // the component, its object or that object's transform.
        tween.Target = c;
        tween.TargetObject = c.Object;
        return TweenSystem.For(c.Engine).Add(tween);
    }

    /// <summary>
    /// Starting a second colour tween does not stop the first; both keep writing until one ends or
    /// is killed.
    /// </summary>
    public static ValueTween<Color> TweenColor(this Image image, Color to, float duration) =>
        Own(image, new ValueTween<Color>(() => image.Color, c => image.Color = c, to, duration, LerpColor));

    /// <summary>Fades an image's colour alpha to <paramref name="to"/> (0..1).</summary>
    public static ValueTween<float> TweenFade(this Image image, float to, float duration) =>
        Own(image, new ValueTween<float>(() => image.Color.A / 255f, a => image.Color = image.Color.WithAlpha(a), to, duration, TransformTweenExtensions.LerpFloat));

    public static ValueTween<float> TweenFade(this CanvasGroup group, float to, float duration) =>
        Own(group, new ValueTween<float>(() => group.Alpha, a => group.Alpha = a, to, duration, TransformTweenExtensions.LerpFloat));

    public static ValueTween<Color> TweenColor(this Label label, Color to, float duration) =>
        Own(label, new ValueTween<Color>(() => label.Color, c => label.Color = c, to, duration, LerpColor));

    public static ValueTween<Vector2> TweenAnchorPos(this UIRect rect, Vector2 to, float duration) =>
        Own(rect, new ValueTween<Vector2>(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, duration, TransformTweenExtensions.LerpVector2));
}
