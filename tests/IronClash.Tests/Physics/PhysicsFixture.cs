using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;

namespace IronClash.Tests.Physics;

/// <summary>A headless engine with physics and one small scene; one physics step per frame.</summary>
internal sealed class PhysicsFixture
{
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public PhysicsSettings Settings { get; }
    public Scene Scene => Engine.Scene;
    public PhysicsWorld World => PhysicsWorld.Of(Scene)!;

    public PhysicsFixture(Action<Scene> build, Action<PhysicsSettings>? configure = null)
    {
        Engine = new Engine();
        Engine.Log.StartCapture();
        Settings = PhysicsModule.Install(Engine);
        configure?.Invoke(Settings);
        Engine.Scenes.Register("PhysicsTest", build);
        Engine.Scenes.LoadImmediately("PhysicsTest");
        Host = new HeadlessHost(Engine) { FrameStep = 0.02 };
    }

    public void Steps(int n) => Host.RunFrames(n);

    public SceneObject Find(string name) => Scene.FindObject(name, includeInactive: true)!;

    /// <summary>A 40 x 1 x 40 static box whose top face is y = 0.</summary>
    public static SceneObject Ground(Scene s, string name = "Ground")
    {
        var g = s.CreateObject(name, new Vector3(0, -0.5f, 0));
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        return g;
    }

    public static SceneObject Ball(Scene s, string name, Vector3 at, float radius = 0.5f, float mass = 1f)
    {
        var o = s.CreateObject(name, at);
        o.AddComponent<Rigidbody>(r => r.Mass = mass);
        o.AddComponent<SphereCollider>(c => c.Radius = radius);
        return o;
    }
}

/// <summary>Writes down every contact report with the step it came in.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly record struct Entry(string Kind, string Other, long Step, Vector3 RelativeVelocity, ContactPoint[] Contacts,
        Vector3 Impulse, Vector3 OwnPosition, string Collider, Vector3 Velocity = default, Vector3 OtherVelocity = default,
        float SpeedNow = 0);

    public readonly List<Entry> Entries = new();

    public int Count(string kind) => Entries.Count(e => e.Kind == kind);
    public IEnumerable<Entry> Of(string kind) => Entries.Where(e => e.Kind == kind);

    private long StepNow => PhysicsWorld.Of(Scene)!.StepCount;

    private void Add(string kind, Collision c) => Entries.Add(new Entry(kind, c.Other.Name, StepNow, c.RelativeVelocity,
        c.Contacts.ToArray(), c.Impulse, Transform.Position, c.Collider.Name, c.Velocity, c.OtherVelocity, c.Rigidbody?.Speed ?? 0));

    private void Add(string kind, Collider other) => Entries.Add(new Entry(kind, other.Name, StepNow, Vector3.Zero,
        Array.Empty<ContactPoint>(), Vector3.Zero, Transform.Position, ""));

    protected internal override void OnCollisionEnter(Collision c) => Add("enter", c);
    protected internal override void OnCollisionStay(Collision c) => Add("stay", c);
    protected internal override void OnCollisionExit(Collision c) => Add("exit", c);
    protected internal override void OnTriggerEnter(Collider other) => Add("tenter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("tstay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("texit", other);
}
