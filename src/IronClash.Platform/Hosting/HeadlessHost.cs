using IronClash.Platform.Core;

namespace IronClash.Platform.Hosting;

/// <summary>
/// Runs the loop without a window or GPU on a manual clock: each frame advances real time by
/// <see cref="FrameStep"/> (1/60 s unless a test sets another), so 600 frames are ten seconds of play.
/// </summary>
public sealed class HeadlessHost
{
    public Engine Engine { get; }

    /// <summary>Real seconds per frame.</summary>
    public double FrameStep { get; set; } = 1.0 / 60.0;

    public HeadlessHost(Engine engine) { Engine = engine; }

    public void Step() => Engine.RunFrame(FrameStep);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Engine.RunFrame(FrameStep);
    }

    /// <summary>Runs whole frames until at least <paramref name="realSeconds"/> of real time have passed.</summary>
    public void AdvanceSeconds(double realSeconds)
    {
        var end = Engine.Clock.RealTime + realSeconds - 1e-9;
        while (Engine.Clock.RealTime < end && !Engine.QuitRequested) Engine.RunFrame(FrameStep);
    }

    /// <summary>Runs until the condition holds (checked after each frame); false if <paramref name="maxFrames"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Engine.QuitRequested) return condition();
            Engine.RunFrame(FrameStep);
        }
        return condition();
    }
}
