using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Tweens;

public enum PathType { Linear, CatmullRom }

/// <summary>How a rotation tween turns toward its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis turns the short way round (never more than 180 degrees).</summary>
    Shortest,
    /// <summary>Each axis turns by exactly end minus start, so -180 from 180 is a full turn.</summary>
    FastBeyond360,
}

/// <summary>Moves a transform's local position along points at an even speed, starting from where it is.</summary>
public sealed class PathTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly int _resolution;
    private Vector3[] _samples = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();

    internal PathTween(Transform transform, Vector3[] waypoints, float duration, PathType type, int resolution)
    {
        _transform = transform;
        _waypoints = (Vector3[])waypoints.Clone();
        _type = type;
        _resolution = Math.Max(1, resolution);
        Duration = Math.Max(0f, duration);
        Target = transform;
        TargetObject = transform.Object;
    }

    protected override void Startup()
    {
        var pts = new Vector3[_waypoints.Length + 1];
        pts[0] = _transform.LocalPosition;
        Array.Copy(_waypoints, 0, pts, 1, _waypoints.Length);
        _samples = _type == PathType.Linear || pts.Length < 3 ? pts : SampleCatmullRom(pts, _resolution);
        _lengths = new float[_samples.Length];
        for (int i = 1; i < _samples.Length; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    private static Vector3[] SampleCatmullRom(Vector3[] p, int resolution)
    {
        var list = new List<Vector3>((p.Length - 1) * resolution + 1) { p[0] };
        for (int i = 0; i < p.Length - 1; i++)
        {
            // The ends are mirrored so the curve passes through the first and last points.
            var p0 = i == 0 ? 2 * p[0] - p[1] : p[i - 1];
            var p1 = p[i];
            var p2 = p[i + 1];
            var p3 = i + 2 < p.Length ? p[i + 2] : 2 * p[i + 1] - p[i];
            for (int s = 1; s <= resolution; s++) list.Add(CatmullRom(p0, p1, p2, p3, s / (float)resolution));
        }
        return list.ToArray();
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    /// <summary>The point at fraction <paramref name="u"/> of the path's length.</summary>
    public Vector3 PointAt(float u)
    {
        if (_samples.Length == 0) return _transform.LocalPosition;
        if (_samples.Length == 1) return _samples[0];
        float total = _lengths[^1];
        if (total <= 1e-9f) return _samples[^1];
        float d = Math.Clamp(u, 0f, 1f) * total;
        int i = 1;
        while (i < _lengths.Length - 1 && _lengths[i] < d) i++;
        float seg = _lengths[i] - _lengths[i - 1];
        float f = seg <= 1e-9f ? 1f : (d - _lengths[i - 1]) / seg;
        return Vector3.Lerp(_samples[i - 1], _samples[i], f);
    }

    protected override void Apply(float eased, float t, int loopOffset)
    {
        var offset = loopOffset == 0 || _samples.Length == 0 ? Vector3.Zero : (_samples[^1] - _samples[0]) * loopOffset;
        _transform.LocalPosition = PointAt(eased) + offset;
    }
}

/// <summary>Turns a transform's local Euler angles toward an end value.</summary>
public sealed class RotateTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _end;
    private readonly RotateMode _mode;
    private Vector3 _start, _delta;

    internal RotateTween(Transform transform, Vector3 endEuler, float duration, RotateMode mode)
    {
        _transform = transform;
        _end = endEuler;
        _mode = mode;
        Duration = Math.Max(0f, duration);
        Target = transform;
        TargetObject = transform.Object;
    }

    protected override void Startup()
    {
        _start = _transform.LocalEulerAngles;
        _delta = _end - _start;
        if (_mode == RotateMode.Shortest) _delta = new Vector3(Short(_delta.X), Short(_delta.Y), Short(_delta.Z));
    }

    private static float Short(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    protected override void Apply(float eased, float t, int loopOffset) =>
        _transform.LocalEulerAngles = _start + _delta * (loopOffset + eased);
}

/// <summary>
/// Kicks the local scale by <c>punch</c> and lets it spring back: <c>vibrato</c> swings that die away to
/// nothing at the end, so the scale always returns to where it started. <c>elasticity</c> (0..1) is how far
/// the swings go past the start on the way back.
/// </summary>
public sealed class PunchScaleTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    internal PunchScaleTween(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        _transform = transform;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        Duration = Math.Max(0f, duration);
        Target = transform;
        TargetObject = transform.Object;
        SetEaseCore(Ease.Linear, null);
    }

    public Vector3 StartScale => _start;

    protected override void Startup() => _start = _transform.LocalScale;

    protected override void Apply(float eased, float t, int loopOffset)
    {
        if (eased >= 1f) { _transform.LocalScale = _start; return; }
        float s = MathF.Sin(eased * _vibrato * MathF.PI);
        if (s < 0) s *= _elasticity;
        _transform.LocalScale = _start + _punch * (s * (1f - eased));
    }
}

/// <summary>Tweens on transforms: local moves, paths, scale, punch and rotation.</summary>
public static class TransformTweenExtensions
{
    internal static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;

    private static T Own<T>(Transform t, T tween) where T : Tween
    {
        tween.Target = t;
        tween.TargetObject = t.Object;
        return TweenSystem.For(t.Object.Engine).Add(tween);
    }

    public static ValueTween<float> TweenLocalMoveX(this Transform t, float to, float duration) =>
        Own(t, new ValueTween<float>(() => t.LocalPosition.X, x => { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }, to, duration, LerpFloat));

    public static ValueTween<float> TweenLocalMoveY(this Transform t, float to, float duration) =>
        Own(t, new ValueTween<float>(() => t.LocalPosition.Y, y => { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }, to, duration, LerpFloat));

    public static ValueTween<float> TweenLocalMoveZ(this Transform t, float to, float duration) =>
        Own(t, new ValueTween<float>(() => t.LocalPosition.Z, z => { var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }, to, duration, LerpFloat));

    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Own(t, new ValueTween<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, LerpVector3));

    /// <summary>Follows <paramref name="points"/> (local positions) from the current position; Catmull-Rom paths are sampled <paramref name="resolution"/> times per segment.</summary>
    public static PathTween TweenLocalPath(this Transform t, Vector3[] points, float duration, PathType type = PathType.Linear, int resolution = 10) =>
        Own(t, new PathTween(t, points, duration, type, resolution));

    public static ValueTween<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Own(t, new ValueTween<Vector3>(() => t.LocalScale, v => t.LocalScale = v, to, duration, LerpVector3));

    public static PunchScaleTween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Own(t, new PunchScaleTween(t, punch, duration, vibrato, elasticity));

    public static RotateTween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Own(t, new RotateTween(t, endEuler, duration, mode));

    /// <summary>Kills the tweens of this transform's object; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) =>
        t.Object.Engine.GetService<TweenSystem>()?.Kill(t.Object, complete) ?? 0;
}
