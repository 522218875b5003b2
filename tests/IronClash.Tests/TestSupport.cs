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
