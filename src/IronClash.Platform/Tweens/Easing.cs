/*
 * Turns a tween's raw progress through one cycle into eased progress, which Tween then passes to
 * Apply for blending. Easing.Evaluate is the entry point: it either computes a closed formula
 * chosen by the Ease value or, for Ease.Custom, hands t to the tween's EaseCurve. An EaseCurve
 * finds the two keys around t and blends between them using their values and slopes. Nothing here
 * keeps state between calls, so a tween can ask for progress values in any order, as yoyo loops
 * and restarts do.
 */
namespace IronClash.Platform.Tweens;

/// <summary>Shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>A keyframed curve set on the tween (see <see cref="EaseCurve"/>).</summary>
    Custom,
}

/// <summary>Ease functions: progress t in 0..1 to eased progress (0 at 0 and 1 at 1; Back and Elastic overshoot).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back eases pull past the ends: InBack dips to about -0.1 near t = 0.42. The
    /// InOut form halves its result, so it needs the larger factor below to keep a dip of about
    /// 0.1.
    /// </summary>
    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;

    public static float Evaluate(Ease ease, float t, EaseCurve? curve = null)
    {
        // Custom is answered before the end checks, so a curve may start or end at values other
        // than 0 and 1. Without a curve, progress stays linear.
        if (ease == Ease.Custom) return curve == null ? t : curve.Evaluate(t);
        // Pins the exact ends, which some formulas miss: InExpo would give 2^-10, about 0.001, at
        // t = 0. It also keeps the square roots of the Circ eases from going negative.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack: return 1f + (Back + 1f) * Pow(t - 1f, 3) + Back * Pow(t - 1f, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackInOut + 1f) * (t * 2f - 2f) + BackInOut) + 2f) / 2f;
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                // The sine repeats every 4.5 / 20 = 0.225 of t. At t = 0.5 it is -1, so both
                // halves meet at 0.5.
                const float c5 = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    /// <summary>
    /// Plain repeated multiplication, so a negative base keeps its sign for odd n; OutBack relies
    /// on this when it cubes t - 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    private static float OutBounce(float t)
    {
        // n1 is d1 squared, so the first arc reaches 1 exactly at t = 1 / d1. Each later branch
        // shifts t to centre its arc on a low point: t = 1.5 / d1 gives 0.75.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}

/// <summary>One key of an <see cref="EaseCurve"/>: time and value with the slopes on either side.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// An animation curve set in a scene: keys joined by cubic Hermite segments, held flat before the
/// first key and after the last. Used as a custom ease.
/// </summary>
public sealed class EaseCurve
{
    /// <summary>
    /// Holds at least one key, in ascending time order, which the segment search in Evaluate
    /// depends on.
    /// </summary>
    private readonly CurveKey[] _keys;

    public IReadOnlyList<CurveKey> Keys => _keys;

    public EaseCurve(params CurveKey[] keys)
    {
        // The clone keeps the sort from reordering the caller's array. No keys gives a straight
        // line from 0 to 1.
        _keys = keys.Length == 0 ? new[] { new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1) } : (CurveKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public static EaseCurve Linear() => new(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1));

    /// <summary>Flat at both ends: slow in, slow out.</summary>
    public static EaseCurve EaseInOut() => new(new CurveKey(0, 0), new CurveKey(1, 1));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 1 || t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        // Stops at the last segment so that k[i + 1] exists. A t equal to a key's time stays in
        // the segment ending there, so two keys at one time make a step.
        int i = 0;
        while (i < k.Length - 2 && t > k[i + 1].Time) i++;
        var a = k[i];
        var b = k[i + 1];
        float dt = b.Time - a.Time;
        if (dt <= 1e-9f) return b.Value;
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        // Slopes are per unit of time while s runs 0 to 1 across the segment, hence the dt factors
        // below. For EaseInOut at t = 0.25 only h01 counts, giving 0.15625.
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
