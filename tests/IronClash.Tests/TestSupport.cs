using IronClash.Platform.Core;
using IronClash.Platform.Hosting;

namespace IronClash.Tests;

/// <summary>A headless engine with one registered scene built by the test, loaded and ready to step.</summary>
internal sealed class Fixture
{
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Engine.Scene;

    public Fixture(Action<Scene>? build = null, string name = "Test", int seed = 1)
    {
        Engine = new Engine(seed: seed) { Headless = true };
        Engine.Log.StartCapture();
        Host = new HeadlessHost(Engine);
        Engine.Scenes.Register(name, build ?? (_ => { }));
        Engine.Scenes.LoadImmediately(name);
    }

    public void Frames(int n) => Host.RunFrames(n);
}

/// <summary>
/// Bytes a piece of work allocates once warm. The first passes can allocate inside the runtime
/// (tiering, first-use caches) while other tests load the machine, so the least of a few rounds counts.
/// </summary>
internal static class Allocations
{
    public static long SteadyState(Action work, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            if (least == 0) break;
        }
        return least;
    }
}
