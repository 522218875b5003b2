using System.Numerics;
using BenchmarkDotNet.Attributes;
using IronClash.Game.Content;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Timing;
using IronClash.Platform.Vehicles;

namespace IronClash.Bench;

/// <summary>
/// Seven catalogue trucks in a walled 120 m arena: the player's truck driven by held keys through its input
/// reader, six enemies attacking it with their AI drivers. <see cref="Step"/> is one physics step with every
/// FixedUpdate before it (suspension rays, grip, AI rays); <see cref="Frame"/> a whole headless frame of one step.
/// </summary>
[MemoryDiagnoser]
public class VehicleStepBench
{
    private Engine _engine = null!;
    private Scene _scene = null!;
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(seed: 7) { Headless = true };
        PhysicsModule.Install(_engine);
        _engine.Scenes.Register("VehicleBench", Build);
        _engine.Scenes.LoadImmediately("VehicleBench");
        _scene = _engine.Scene;
        _world = PhysicsWorld.Of(_scene)!;
        _engine.Input.SetKey(Key.W, true);
        _engine.Input.SetKey(Key.D, true);
        // Settle, meet, first dents: then steady state.
        for (int i = 0; i < 1000; i++) _engine.RunFrame(GameClock.FixedStep);
    }

    private static void Build(Scene s)
    {
        var ground = s.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(b => { b.Size = new Vector3(130, 1, 130); b.Friction = 0.9f; });
        for (int i = 0; i < 4; i++)
        {
            var wall = s.CreateObject("Wall" + i, i switch { 0 => new Vector3(0, 2, -60), 1 => new Vector3(0, 2, 60), 2 => new Vector3(-60, 2, 0), _ => new Vector3(60, 2, 0) });
            wall.AddComponent<BoxCollider>(b => b.Size = i < 2 ? new Vector3(122, 4, 2) : new Vector3(2, 4, 122));
        }
        var player = TruckFactory.Build(s, 0, new Vector3(0, TruckFactory.RideHeight(0) + 0.05f, 0), Quaternion.Identity, TruckRole.Player);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            int index = 1 + i;
            var e = TruckFactory.Build(s, index, new Vector3(MathF.Cos(a) * 35, TruckFactory.RideHeight(index) + 0.05f, MathF.Sin(a) * 35),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, a), TruckRole.Enemy, new Color(60, 60, 200));
            var ai = e.GetComponent<AiDriver>()!;
            ai.Target = player;
            ai.Attitude = AiAttitude.Attack;
            ai.HomeRadius = 55f;
        }
    }

    [Benchmark]
    public void Step()
    {
        _engine.Clock.InFixedStep = true;
        try
        {
            _scene.RunFixedUpdate();
            _world.Step(GameClock.FixedStep);
        }
        finally { _engine.Clock.InFixedStep = false; }
    }

    [Benchmark]
    public void Frame() => _engine.RunFrame(GameClock.FixedStep);
}
