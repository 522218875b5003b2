/*
 * Builds small headless worlds that show what a frame costs the engine without game content.
 * HeadlessFigures.Scenes walks All, calls each Create, and times the session's Frame after a
 * warm-up. Create goes through Make, which loads a scene builder into a fresh engine, so scenarios
 * share no state. The components the builders attach then supply the work on each step.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;
using IronClash.Game.Profiles;

namespace IronClash.Bench;

/// <summary>Headless scenes measured frame by frame.</summary>
public static class Scenarios
{
    /// <summary>
    /// Key is appended to "scene." to form the row key, so idle200 is reported as scene.idle200.
    /// Create defers building until the scenario is about to be measured.
    /// </summary>
    public sealed record Scenario(string Key, string Name, Func<Session> Create);

    public sealed class Session : IDisposable
    {
        public required HeadlessHost Host { get; init; }
        public Action Frame => Host.Step;
        public void Dispose() { }
    }

    public static IEnumerable<Scenario> All => new[]
    {
        new Scenario("idle200", "headless idle scene, 200 objects", () => Make(IdleScene)),
        new Scenario("bodies20", "headless, 200 objects + 20 rigid bodies", () => Make(BodiesScene)),
    };

    private static Session Make(Action<Scene> build)
    {
        var engine = new Engine { Headless = true };
        PhysicsModule.Install(engine);
        // The builder must be registered under this name before the load asks for it.
        engine.Scenes.Register("Bench", build);
        engine.Scenes.LoadImmediately("Bench");
        return new Session { Host = new HeadlessHost(engine) };
    }

    /// <summary>200 objects in small hierarchies, each with a component that does a little work per frame.</summary>
    public static void IdleScene(Scene s)
    {
        // 40 groups of one root and four children make the 200 objects; a root's spin also carries
        // its children.
        for (int i = 0; i < 40; i++)
        {
            var root = s.CreateObject("Group" + i, new Vector3(i * 3, 0, 0));
            root.AddComponent<Spinner>();
            for (int j = 0; j < 4; j++) s.CreateObject("Child" + j, new Vector3(0, j, 0), root).AddComponent<Spinner>();
        }
    }

    /// <summary>The idle scene plus 20 boxes tumbling in a walled pen, so contacts never settle fully.</summary>
    public static void BodiesScene(Scene s)
    {
        IdleScene(s);
        var ground = s.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(60, 1, 60));
        for (int w = 0; w < 4; w++)
        {
            var wall = s.CreateObject("Wall" + w);
            // Quarter turns put even walls at x = ±10, long in Z, and odd ones at z = ±10, long in
            // X, closing the square.
            float a = w * MathF.PI / 2;
            wall.Transform.Position = new Vector3(MathF.Cos(a) * 10, 1, MathF.Sin(a) * 10);
            wall.AddComponent<BoxCollider>(c => c.Size = w % 2 == 0 ? new Vector3(1, 2, 20) : new Vector3(20, 2, 1));
        }
        for (int i = 0; i < 20; i++)
        {
            // Integer division gives four layers of five, each higher and shifted in Z: i = 7
            // starts at (0, 3.5, -2).
            var box = s.CreateObject("Body" + i, new Vector3((i % 5) * 2.5f - 5, 1 + i / 5 * 2.5f, (i / 5) * 2f - 4));
            box.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.5f, 1, 2));
            box.AddComponent<Rigidbody>(r => r.Mass = 500);
            box.AddComponent<Shover>();
        }
    }

    /// <summary>Pushes its body toward the pen's centre now and then, as a driver would.</summary>
    public sealed class Shover : Component
    {
        private Rigidbody? _body;
        protected internal override void Start() => _body = GetComponent<Rigidbody>();
        protected internal override void FixedUpdate()
        {
            // Name length sets the turn: Body0 to Body9 push when the frame count modulo 60 is 5,
            // Body10 to Body19 when it is 6.
            if (_body == null || Time.FrameCount % 60 != Object.Name.Length % 60) return;
            var toCentre = -Transform.Position;
            // Dropping the height keeps the push horizontal.
            toCentre.Y = 0;
            _body.AddForce(Vector3.Normalize(toCentre + Vector3.UnitX) * 4000, ForceMode.Impulse);
        }
    }

    public sealed class Spinner : Component
    {
        /// <summary>
        /// The angle is in radians, so this turns one radian per second of game time at any frame
        /// rate.
        /// </summary>
        protected internal override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.DeltaTime);
    }
}
