namespace IronClash.Platform.Hosting;

/// <summary>
/// Chooses by measuring whether the 3D pass hands its parts to a software rasteriser early (see
/// <see cref="Rendering.SceneRenderer.OverlapRasteriser"/>). On an idle machine the rasteriser's threads then
/// draw while the frame is still being built, which shortens it; on a busy one they fight that thread for the
/// cores and lengthen it. So it takes turns: a stretch of frames without, a stretch with, and keeps whichever
/// gave the shorter median frame (with, only by a clear margin) until the next pair of trials.
/// </summary>
internal sealed class OverlapChooser
{
    /// <summary>Frames timed in each trial, after <see cref="Settle"/> frames let the change take hold.</summary>
    public const int TrialFrames = 40, Settle = 3;
    /// <summary>Frames the choice is kept before it is tried again (about ten seconds at 60 frames a second).</summary>
    public const int KeepFrames = 600;
    /// <summary>Overlapping is kept only when its median frame is at most this share of the other's.</summary>
    public const double Margin = 0.92;

    private readonly double[] _without = new double[TrialFrames];
    private readonly double[] _with = new double[TrialFrames];
    private int _phase, _n;
    private bool _chosen;

    /// <summary>Whether the frame about to be drawn overlaps.</summary>
    public bool Overlap => _phase switch { 0 => false, 1 => true, _ => _chosen };

    /// <summary>The choice the last pair of trials made (false before any).</summary>
    public bool Chosen => _chosen;

    /// <summary>The frame just drawn took <paramref name="frameMs"/>, its whole length to the next one's start.</summary>
    public void Frame(double frameMs)
    {
        if (!(frameMs > 0) || double.IsInfinity(frameMs)) return;
        switch (_phase)
        {
            case 0:
            case 1:
                int i = _n++ - Settle;
                if (i >= 0) (_phase == 0 ? _without : _with)[i] = frameMs;
                if (_n == Settle + TrialFrames)
                {
                    _n = 0;
                    if (_phase == 1)
                    {
                        _chosen = Median(_with) <= Median(_without) * Margin;
                        _phase = 2;
                    }
                    else _phase = 1;
                }
                break;
            default:
                if (++_n >= KeepFrames) { _n = 0; _phase = 0; }
                break;
        }
    }

    /// <summary>Sorts the trial in place: it is written afresh before it is read again.</summary>
    private static double Median(double[] v)
    {
        Array.Sort(v);
        return v[v.Length / 2];
    }
}
