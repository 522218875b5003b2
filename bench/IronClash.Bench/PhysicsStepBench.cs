using System.Numerics;
using BenchmarkDotNet.Attributes;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Bench;

/// <summary>
/// One physics step of a busy arena: 8 truck-sized bodies (2.5 x 1.5 x 5 m, 2000 kg) on a ground inside 40 static
/// walls, each truck casting 4 wheel rays and pushing on its suspension before the step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private static readonly Vector3[] WheelOffsets =
    {
        new(-1.1f, -0.5f, -1.8f), new(1.1f, -0.5f, -1.8f), new(-1.1f, -0.5f, 1.8f), new(1.1f, -0.5f, 1.8f),
    };

    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private Rigidbody[] _trucks = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        PhysicsModule.Install(_engine);
        _engine.Scenes.Register("PhysicsBench", Build);
        _engine.Scenes.LoadImmediately("PhysicsBench");
        _world = PhysicsWorld.Of(_engine.Scene)!;
        var list = _engine.Scene.FindComponents<Rigidbody>();
        _trucks = list.ToArray();
        for (int i = 0; i < 200; i++) Step();
    }

    private static void Build(Scene s)
    {
        var ground = s.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(120, 1, 120));
        for (int i = 0; i < 40; i++)
        {
            float a = i * MathF.Tau / 40;
            var wall = s.CreateObject("Wall" + i, new Vector3(MathF.Cos(a) * 45, 1.5f, MathF.Sin(a) * 45));
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 3, 7.5f));
        }
        for (int i = 0; i < 8; i++)
        {
            var truck = s.CreateObject("Truck" + i, new Vector3((i % 4) * 8 - 12, 1.2f, (i / 4) * 10 - 5));
            truck.AddComponent<Rigidbody>(r => { r.Mass = 2000; r.AngularDrag = 0.5f; });
            truck.AddComponent<BoxCollider>(b => b.Size = new Vector3(2.5f, 1.5f, 5));
        }
    }

    [Benchmark]
    public void Step()
    {
        var trucks = _trucks;
        for (int i = 0; i < trucks.Length; i++)
        {
            var rb = trucks[i];
            var t = rb.Transform;
            var down = -t.Up;
            for (int w = 0; w < WheelOffsets.Length; w++)
            {
                var origin = t.TransformPoint(WheelOffsets[w]);
                if (_world.Raycast(origin, down, out var hit, 1.2f))
                {
                    // A stiff, damped spring per wheel, as the car controller does.
                    float compression = 1.2f - hit.Distance;
                    var v = Vector3.Dot(rb.GetPointVelocity(origin), t.Up);
                    rb.AddForceAtPosition(t.Up * (compression * 60000f - v * 4000f), origin);
                }
            }
            // Drive in circles near the middle so the trucks keep moving and meet each other.
            rb.AddForce(t.Forward * 6000f - t.Position * 800f);
            rb.AddTorque(t.Up * 3000f);
        }
        _world.Step(0.02f);
    }
}
