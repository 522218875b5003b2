using IronClash.Platform.Logging;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.Hosting;

/// <summary>
/// Measures the Automatic render scale once, in the first 3D scene on screen: half a second of frames at full
/// size, then half a second at half size, each frame's work waited for to the last pixel. The frame's cost is
/// then a fixed part plus a part that grows with the pixels drawn; the largest size that keeps the frame
/// within four fifths of the display's refresh interval is chosen and kept (the profile stores it).
/// </summary>
internal sealed class RenderScaleTuner
{
    private const int SettleFrames = 40, SampleFrames = 30, ReSettleFrames = 10, SceneDrawCalls = 20;
    private const int Half = 50;

    private readonly RenderScale _scale;
    private readonly double _budgetMs;
    private readonly GameLog _log;
    private readonly double[] _full = new double[SampleFrames];
    private readonly double[] _half = new double[SampleFrames];
    private int _phase, _n;

    public RenderScaleTuner(RenderScale scale, int refreshHz, GameLog log)
    {
        _scale = scale;
        _budgetMs = 1000.0 / Math.Max(30, refreshHz) * 0.8;
        _log = log;
    }

    /// <summary>True while frames should be timed to the last pixel for the measurement.</summary>
    public bool Timing => _scale.NeedsMeasuring && _phase < 5;

    /// <summary>The size to draw at while measuring (null: the setting's own).</summary>
    public int? Trial => Timing && _phase is >= 1 and <= 4 ? (_phase <= 2 ? RenderScale.Full : Half) : null;

    /// <param name="finished">False when the driver could not be waited for: then nothing is measured.</param>
    /// <param name="drawCalls">Mesh draws of the frame: a loading screen or the splash has next to none.</param>
    /// <param name="workMs">From the frame's start until its last pixel was drawn.</param>
    public void Frame(bool finished, int drawCalls, double workMs)
    {
        if (!finished) { _phase = 5; return; }
        if (_phase >= 1 && drawCalls < SceneDrawCalls) { _phase = 0; _n = 0; }
        switch (_phase)
        {
            case 0:
                if (drawCalls >= SceneDrawCalls) { _phase = 1; _n = 0; }
                break;
            case 1:
                if (++_n >= SettleFrames) { _phase = 2; _n = 0; }
                break;
            case 2:
                _full[_n++] = workMs;
                if (_n == SampleFrames) { _phase = 3; _n = 0; }
                break;
            case 3:
                if (++_n >= ReSettleFrames) { _phase = 4; _n = 0; }
                break;
            case 4:
                _half[_n++] = workMs;
                if (_n == SampleFrames) Decide();
                break;
        }
    }

    private void Decide()
    {
        _phase = 5;
        double full = Median(_full), half = Median(_half);
        // Half the width and height is a quarter of the pixels.
        double perScreen = Math.Max(0, (full - half) / 0.75);
        double fixedMs = full - perScreen;
        int choice = RenderScale.Fit(fixedMs, perScreen, _budgetMs);
        _scale.SetMeasured(choice, announce: true);
        _log.Info($"Render scale measured on software OpenGL: {full:F1} ms a frame at full size, {half:F1} ms at half; Automatic draws the 3D picture at {choice}% (budget {_budgetMs:F1} ms)");
    }

    private static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
