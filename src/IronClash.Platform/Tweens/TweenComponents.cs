using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Tweens;

public enum TweenStyle
{
    /// <summary>Plays once and stops at the end it runs to.</summary>
    Once,
    /// <summary>Starts over at the beginning each time it reaches the end.</summary>
    Loop,
    /// <summary>Runs back and forth.</summary>
    PingPong,
}

/// <summary>
/// A tween placed on an object in the scene: From and To, duration, delay, ease (or a keyframed curve),
/// loop style; played forward or in reverse from wherever it has got to. Works on any object. Disabling
/// the component stops it where it is.
/// </summary>
public abstract class TweenComponent : Component
{
    private float _progress;
    private float _delayLeft;
    private int _direction = 1;

    public Vector3 From;
    public Vector3 To;
    public float Duration = 1f;
    /// <summary>Seconds to wait when a play starts from its beginning (or, in reverse, from its end).</summary>
    public float Delay;
    public Ease Ease = Ease.Linear;
    /// <summary>When set, replaces <see cref="Ease"/>.</summary>
    public EaseCurve? Curve;
    public TweenStyle Style = TweenStyle.Once;
    /// <summary>Restart from the beginning and play forward whenever the component is enabled.</summary>
    public bool PlayOnEnable = true;
    /// <summary>Run by real time, so it goes on while the game clock is stopped.</summary>
    public bool RealTime;
    /// <summary>Sharpens the curve's start and end (a slower start, a faster middle).</summary>
    public bool SteeperCurves;

    /// <summary>Runs each time a play reaches its end (forward or reverse) with the Once style. A replacement
    /// tween can share the listeners of the one it replaces by taking this very event.</summary>
    public SceneEvent OnFinished { get; set; } = new();

    /// <summary>0 at From, 1 at To (before easing).</summary>
    public float Progress
    {
        get => _progress;
        set { _progress = Math.Clamp(value, 0f, 1f); Sample(_progress); }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>+1 toward To, -1 toward From.</summary>
    public int Direction => _direction;

    protected internal override void OnEnable()
    {
        if (!PlayOnEnable) return;
        _progress = 0f;
        Sample(0f);
        PlayForward();
    }

    /// <summary>Plays toward To from the current progress.</summary>
    public void PlayForward() => Play(forward: true);

    /// <summary>Plays back toward From from the current progress.</summary>
    public void PlayReverse() => Play(forward: false);

    public void Play(bool forward)
    {
        _direction = forward ? 1 : -1;
        bool atStart = forward ? _progress <= 0f : _progress >= 1f;
        _delayLeft = atStart ? Delay : 0f;
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Back to From (or To, for a reverse play) without playing.</summary>
    public void ResetToBeginning()
    {
        _progress = _direction > 0 ? 0f : 1f;
        Sample(_progress);
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        float dt = RealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        Step(dt);
    }

    /// <summary>Advances the play by <paramref name="dt"/> seconds (Update calls this).</summary>
    internal void Step(float dt)
    {
        float step = Duration > 0f ? dt / Duration : float.PositiveInfinity;
        float p = _progress + step * _direction;
        bool finished = false;
        switch (Style)
        {
            case TweenStyle.Once:
                if (p >= 1f) { p = 1f; finished = _direction > 0; }
                if (p <= 0f) { p = 0f; finished = _direction < 0; }
                break;
            case TweenStyle.Loop:
                if (float.IsInfinity(p)) p = _direction > 0 ? 1f : 0f;
                else if (p > 1f || p < 0f) p -= MathF.Floor(p);
                break;
            case TweenStyle.PingPong:
                if (float.IsInfinity(p)) p = _direction > 0 ? 1f : 0f;
                while (p > 1f || p < 0f)
                {
                    if (p > 1f) p = 2f - p; else p = -p;
                    _direction = -_direction;
                }
                break;
        }
        _progress = p;
        Sample(p);
        if (finished)
        {
            IsPlaying = false;
            OnFinished.Invoke();
        }
    }

    /// <summary>Applies the value at raw progress <paramref name="t"/>.</summary>
    public void Sample(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (SteeperCurves) t = t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
        float e = Curve != null ? Curve.Evaluate(t) : Easing.Evaluate(Ease, t);
        Apply(From + (To - From) * e);
    }

    protected abstract void Apply(Vector3 value);

    /// <summary>Copies the settings and finish listeners (not the progress) of another tween.</summary>
    public virtual void CopySettingsFrom(TweenComponent other)
    {
        OnFinished = other.OnFinished;
        From = other.From; To = other.To; Duration = other.Duration; Delay = other.Delay; Ease = other.Ease; Curve = other.Curve;
        Style = other.Style; PlayOnEnable = other.PlayOnEnable; RealTime = other.RealTime; SteeperCurves = other.SteeperCurves;
    }
}

/// <summary>Moves the object between two positions (local by default).</summary>
public sealed class PositionTween : TweenComponent
{
    public bool WorldSpace;

    public override void CopySettingsFrom(TweenComponent other)
    {
        base.CopySettingsFrom(other);
        if (other is PositionTween p) WorldSpace = p.WorldSpace;
    }

    protected override void Apply(Vector3 value)
    {
        if (WorldSpace) Transform.Position = value; else Transform.LocalPosition = value;
    }

    /// <summary>Adds a position tween to <paramref name="obj"/> and plays it forward now.</summary>
    public static PositionTween Begin(SceneObject obj, float duration, Vector3 from, Vector3 to) =>
        obj.AddComponent<PositionTween>(t => { t.Duration = duration; t.From = from; t.To = to; t.PlayOnEnable = true; });
}

/// <summary>Scales the object between two local scales.</summary>
public sealed class ScaleTween : TweenComponent
{
    public ScaleTween() { From = Vector3.One; To = Vector3.One; }

    protected override void Apply(Vector3 value) => Transform.LocalScale = value;
}

/// <summary>Turns the object between two local Euler angles (blended per axis, so more than a half turn works).</summary>
public sealed class RotationTween : TweenComponent
{
    protected override void Apply(Vector3 value) => Transform.LocalEulerAngles = value;
}
