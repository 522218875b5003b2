using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;

namespace IronClash.Bench;

/// <summary>Headless scenes measured frame by frame.</summary>
public static class Scenarios
{
    public sealed record Scenario(string Name, Func<Session> Create);

    public sealed class Session : IDisposable
    {
        public required HeadlessHost Host { get; init; }
        public Action Frame => Host.Step;
        public void Dispose() { }
    }

    public static IEnumerable<Scenario> All => new[]
    {
        new Scenario("headless idle scene, 200 objects", () => Make(IdleScene)),
    };

    /// <summary>Rows measured outside the frame loop (profile writes and the like).</summary>
    public static IEnumerable<FrameReport.Row> Extra() => ArenaLevelBench.Rows(3000);

    private static Session Make(Action<Scene> build)
    {
        var engine = new Engine { Headless = true };
        engine.Scenes.Register("Bench", build);
        engine.Scenes.LoadImmediately("Bench");
        return new Session { Host = new HeadlessHost(engine) };
    }

    /// <summary>200 objects in small hierarchies, each with a component that does a little work per frame.</summary>
    public static void IdleScene(Scene s)
    {
        for (int i = 0; i < 40; i++)
        {
            var root = s.CreateObject("Group" + i, new Vector3(i * 3, 0, 0));
            root.AddComponent<Spinner>();
            for (int j = 0; j < 4; j++) s.CreateObject("Child" + j, new Vector3(0, j, 0), root).AddComponent<Spinner>();
        }
    }

    public sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.DeltaTime);
    }
}
