namespace IronClash.Platform.Timing;

/// <summary>
/// Game time runs at real time times <see cref="TimeScale"/>; real time ignores the scale.
/// The host feeds real frame durations in; headless hosts feed a fixed step (a manual clock).
/// </summary>
public sealed class GameClock
{
    /// <summary>Fixed physics step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A frame longer than this counts as this long, so one stall cannot spiral.</summary>
    public float MaximumFrameTime { get; set; } = 1f / 3f;

    /// <summary>Physics steps per frame are capped; the remainder is dropped.</summary>
    public int MaximumStepsPerFrame { get; set; } = 8;

    private float _timeScale = 1f;
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    /// <summary>Scaled seconds of the current frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start (unscaled).</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    private float _frameDelta;
    private double _accumulator;

    /// <summary>Advances the clock by one frame of <paramref name="realSeconds"/>; returns the number of physics steps due.</summary>
    public int BeginFrame(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        var capped = Math.Min(realSeconds, MaximumFrameTime);
        UnscaledDeltaTime = (float)capped;
        RealTime += realSeconds;
        _frameDelta = (float)(capped * _timeScale);
        Time += _frameDelta;
        FrameCount++;

        if (_timeScale <= 0) return 0;
        _accumulator += _frameDelta;
        int steps = (int)Math.Floor(_accumulator / FixedStep + 1e-9);
        if (steps > MaximumStepsPerFrame)
        {
            steps = MaximumStepsPerFrame;
            _accumulator = 0;
        }
        else
        {
            _accumulator -= steps * FixedStep;
            if (_accumulator < 0) _accumulator = 0;
        }
        return steps;
    }
}
