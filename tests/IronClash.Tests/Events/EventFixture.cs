using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;

namespace IronClash.Tests.Events;

/// <summary>A headless engine with physics and one scene the test builds; 60 frames a second of real time.</summary>
internal sealed class EventFixture
{
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Engine.Scene;

    public EventFixture(Action<Scene> build, int seed = 7)
    {
        Engine = new Engine(seed: seed) { Headless = true };
        Engine.Log.StartCapture();
        PhysicsModule.Install(Engine);
        Engine.Scenes.Register("EventTest", build);
        Engine.Scenes.LoadImmediately("EventTest");
        Host = new HeadlessHost(Engine);
    }

    public SceneObject? Find(string name) => Scene.FindObject(name, includeInactive: true);

    public void Seconds(double s) => Host.AdvanceSeconds(s);

    public int LogCount(string text) => Engine.Log.Captured.Count(e => e.Text == text);

    /// <summary>A static trigger box.</summary>
    public static SceneObject Volume(Scene s, string name, Vector3 at, Vector3 size)
    {
        var o = s.CreateObject(name, at);
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
        return o;
    }

    /// <summary>
    /// A body gliding without gravity along <paramref name="velocity"/>, with one box collider per entry of
    /// <paramref name="partTags"/> on its own child object carrying that tag.
    /// </summary>
    public static SceneObject Glider(Scene s, string name, Vector3 at, Vector3 velocity, params string[] partTags)
    {
        var o = s.CreateObject(name, at);
        o.AddComponent<Rigidbody>(r => { r.Mass = 10; r.UseGravity = false; r.Drag = 0; r.Velocity = velocity; });
        for (int i = 0; i < partTags.Length; i++)
        {
            var part = s.CreateObject(name + "Part" + i, new Vector3(i * 0.9f, 0, 0), o);
            part.Tag = partTags[i];
            part.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f, 0.8f, 0.8f));
        }
        return o;
    }
}
