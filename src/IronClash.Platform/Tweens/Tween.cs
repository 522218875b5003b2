using IronClash.Platform.Core;

namespace IronClash.Platform.Tweens;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,
    /// <summary>Run back to the start value, then forward again.</summary>
    Yoyo,
    /// <summary>Each cycle continues from where the last ended by the same change.</summary>
    Incremental,
}

/// <summary>
/// A running change of a value over time, owned by the <see cref="TweenSystem"/>. Options chain:
/// <c>t.SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).SetDelay(0.5f).OnComplete(...)</c>.
/// The start value is read when the tween starts (after its delay), so chained tweens follow on.
/// </summary>
public abstract class Tween
{
    private float _elapsed;     // time since the tween began playing, delay included
    private float _lastPosition;
    private bool _started;
    private bool _completed;
    private Action? _onComplete, _onStepComplete, _onStart, _onUpdate;

    internal TweenSystem? System;
    internal TweenSequence? Parent;
    internal Scene? OwnerScene;

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    /// <summary>Number of cycles; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public EaseCurve? Curve { get; private set; }
    /// <summary>True: advanced by real time, so it runs while the game clock is stopped.</summary>
    public bool RealTime { get; private set; }
    /// <summary>True (the default): the tween is killed once complete.</summary>
    public bool AutoKill { get; private set; } = true;

    /// <summary>The object whose values this tween changes; when it is destroyed the tween stops silently.</summary>
    public SceneObject? TargetObject { get; internal set; }
    /// <summary>What <see cref="Tweens.Kill(Engine, object, bool)"/> matches: the transform, image, group or value owner.</summary>
    public object? Target { get; internal set; }

    public bool IsActive { get; internal set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete => _completed;
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds of tweening a full run takes (delay excluded); infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Delay plus the full duration: the span the tween takes inside a sequence.</summary>
    internal float Span => Delay + FullDuration;

    internal float Elapsed => _elapsed;

    // ---- options (the chaining forms are in TweenOptions, so they keep the tween's own type) --------

    internal void SetEaseCore(Ease ease, EaseCurve? curve) { Ease = ease; Curve = curve; }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        Parent?.Recalculate();
    }

    internal void SetDelayCore(float seconds) { Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f; Parent?.Recalculate(); }
    internal void SetUpdateCore(bool realTime) => RealTime = realTime;
    internal void SetAutoKillCore(bool autoKill) => AutoKill = autoKill;
    internal void SetTargetCore(SceneObject target) { TargetObject = target; Target ??= target; }
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnStepComplete(Action a) => _onStepComplete += a;
    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;

    // ---- control --------------------------------------------------------------------------------------

    public void Pause() => IsPlaying = false;

    public void Play()
    {
        if (!IsActive) return;
        IsPlaying = true;
    }

    /// <summary>Back to the start values and playing again (delay included).</summary>
    public void Restart()
    {
        if (!IsActive) return;
        if (_started) Render(0f, FullDuration);
        _elapsed = 0;
        _lastPosition = 0;
        _completed = false;
        CompletedLoops = 0;
        IsPlaying = true;
    }

    /// <summary>Jumps to the end values and completes (an endless tween goes to the end of its current cycle).</summary>
    public void Complete()
    {
        if (!IsActive || _completed) return;
        float target = Loops < 0 ? (MathF.Floor(Math.Max(0, _elapsed - Delay) / Math.Max(Duration, 1e-6f)) + 1) * Duration : FullDuration;
        Goto(Delay + target, fireCallbacks: true, forceComplete: true);
        if (AutoKill) Kill();
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end values and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !_completed)
        {
            float target = Loops < 0 ? Duration : FullDuration;
            Goto(Delay + target, fireCallbacks: true, forceComplete: true);
        }
        IsActive = false;
        IsPlaying = false;
        OnKilled();
    }

    protected virtual void OnKilled() { }

    // ---- stepping -------------------------------------------------------------------------------------

    /// <summary>Advances by <paramref name="dt"/> seconds of the tween's clock (the system calls this).</summary>
    internal void Advance(float dt)
    {
        if (!IsPlaying || !IsActive) return;
        Goto(_elapsed + dt, fireCallbacks: true, forceComplete: false);
    }

    /// <summary>Puts the tween at <paramref name="elapsed"/> seconds from its beginning (delay included).</summary>
    internal void Goto(float elapsed, bool fireCallbacks, bool forceComplete)
    {
        _elapsed = Math.Max(0f, elapsed);
        if (!_started)
        {
            if (_elapsed < Delay && !forceComplete) return;
            _started = true;
            if (!TargetAlive()) { Kill(); return; }
            Startup();
            if (fireCallbacks) Fire(_onStart);
        }
        if (!TargetAlive()) { Kill(); return; }

        float full = FullDuration;
        float pos = Math.Max(0f, _elapsed - Delay);
        bool done = forceComplete || pos >= full;
        if (done && !float.IsInfinity(full)) pos = full;

        // Cycles finished between the last position and this one.
        if (Duration > 0 && pos > _lastPosition)
        {
            int before = (int)MathF.Floor(_lastPosition / Duration + 1e-6f);
            int after = (int)MathF.Floor(pos / Duration + 1e-6f);
            if (Loops > 0) after = Math.Min(after, Loops);
            for (int i = before; i < after; i++)
            {
                // Land each finished cycle on its exact end before moving on.
                if (i < after - 1 || !done) Render((i + 1) * Duration - 1e-6f, Duration);
                CompletedLoops = i + 1;
                if (fireCallbacks) Fire(_onStepComplete);
                if (!IsActive) return;
            }
        }
        else if (Duration <= 0 && done && CompletedLoops == 0)
        {
            CompletedLoops = Math.Max(1, Loops);
            if (fireCallbacks) Fire(_onStepComplete);
        }
        _lastPosition = pos;
        Render(pos, full);
        if (fireCallbacks) Fire(_onUpdate);

        if (done && !_completed && !float.IsInfinity(full))
        {
            _completed = true;
            IsPlaying = false;
            if (fireCallbacks) Fire(_onComplete);
        }
    }

    /// <summary>Applies the value at <paramref name="pos"/> seconds into the tweening.</summary>
    private void Render(float pos, float full)
    {
        int loop;
        float t;
        if (Duration <= 0f)
        {
            loop = Math.Max(0, Loops - 1);
            t = 1f;
        }
        else if (!float.IsInfinity(full) && pos >= full)
        {
            loop = Loops - 1;
            t = 1f;
        }
        else
        {
            loop = (int)MathF.Floor(pos / Duration);
            t = (pos - loop * Duration) / Duration;
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        RenderLoop = loop;
        float eased = EaseValue(t);
        int offset = LoopType == LoopType.Incremental ? loop : 0;
        Apply(eased, t, offset);
    }

    protected virtual float EaseValue(float t) => Easing.Evaluate(Ease, t, Curve);

    private bool TargetAlive() => TargetObject == null || !TargetObject.IsDestroyed;

    internal bool TargetGone => TargetObject != null && TargetObject.IsDestroyed;

    /// <summary>Reads the start values.</summary>
    protected abstract void Startup();

    /// <summary>Sets the value for eased progress <paramref name="eased"/> (raw progress <paramref name="t"/>) in cycle offset <paramref name="loopOffset"/>.</summary>
    protected abstract void Apply(float eased, float t, int loopOffset);

    /// <summary>Back to "not started" so a looping sequence can run this child again from its start values.</summary>
    internal void RewindForLoop()
    {
        _lastPosition = 0;
        _elapsed = 0;
        _completed = false;
        CompletedLoops = 0;
        IsPlaying = true;
        if (_started) Render(0f, FullDuration);
    }

    internal bool Started => _started;

    /// <summary>The cycle (0-based) being applied by the current <see cref="Apply"/> call.</summary>
    protected int RenderLoop { get; private set; }

    private void Fire(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception ex)
        {
            var log = System?.Engine.Log;
            if (log != null) log.Error($"Tween callback failed: {ex.GetType().Name}: {ex.Message}");
            else Console.Error.WriteLine($"Tween callback failed: {ex.Message}");
        }
    }
}

/// <summary>A tween of one value through a getter and a setter, blended by <paramref name="lerp"/> (which may extrapolate past 1).</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start = default!;
    private bool _hasFrom;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        Duration = Math.Max(0f, duration);
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Starts from <paramref name="from"/> instead of the current value, and sets it at once.</summary>
    public ValueTween<T> From(T from)
    {
        _start = from;
        _hasFrom = true;
        _setter(from);
        return this;
    }

    protected override void Startup()
    {
        if (!_hasFrom) _start = _getter();
    }

    protected override void Apply(float eased, float t, int loopOffset) => _setter(_lerp(_start, _end, loopOffset + eased));
}

/// <summary>Chained tween options; each returns the tween itself with its own type.</summary>
public static class TweenOptions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.SetEaseCore(ease, ease == Ease.Custom ? t.Curve : null); return t; }

    /// <summary>Eases by a keyframed curve (an animation curve set in the scene).</summary>
    public static T SetEase<T>(this T t, EaseCurve curve) where T : Tween { t.SetEaseCore(Ease.Custom, curve); return t; }

    /// <summary>Cycles to run; -1 repeats for ever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween { t.SetLoopsCore(loops, type); return t; }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayCore(seconds); return t; }

    /// <summary>True: runs by real time, so it goes on while the game clock is stopped.</summary>
    public static T SetUpdate<T>(this T t, bool realTime) where T : Tween { t.SetUpdateCore(realTime); return t; }

    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.SetAutoKillCore(autoKill); return t; }

    /// <summary>Ties the tween to an object: it stops when that object is destroyed and goes with its scene.</summary>
    public static T SetTarget<T>(this T t, SceneObject target) where T : Tween { t.SetTargetCore(target); return t; }

    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.AddOnComplete(action); return t; }
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween { t.AddOnStepComplete(action); return t; }
    public static T OnStart<T>(this T t, Action action) where T : Tween { t.AddOnStart(action); return t; }
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.AddOnUpdate(action); return t; }
}
