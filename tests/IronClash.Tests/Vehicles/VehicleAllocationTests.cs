using System.Numerics;
using IronClash.Game.Content;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;
using Xunit;

namespace IronClash.Tests.Vehicles;

public class VehicleAllocationTests
{
    /// <summary>The arena the benchmark uses: a walled ground, the player's truck and six attacking enemies.</summary>
    internal static void Arena(Scene s)
    {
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

    /// <summary>
    /// The vehicle code (suspension, grip, AI rays, input, wheel visuals, dents) allocates nothing per step. The
    /// physics step itself is measured apart: its contact pools still grow, rarely, when more pairs touch at once
    /// than ever before, which is the physics layer's business and is reported in the message only.
    /// </summary>
    [Fact]
    public void Seven_trucks_driving_and_ramming_make_no_garbage_per_step()
    {
        var f = new VehicleFixture(Arena, 130f);
        var player = VehicleFixture.Car(f.Find("Truck0"));
        int reports = 0;
        player.CollisionReported += _ => reports++;
        f.Engine.Input.SetKey(IronClash.Platform.Input.Key.W, true);
        f.Engine.Input.SetKey(IronClash.Platform.Input.Key.D, true);
        // Warm up: first dents, first contacts, lists grown to size.
        f.Seconds(20f);

        var world = PhysicsWorld.Of(f.Scene)!;
        var clock = f.Engine.Clock;
        long vehicleBytes = 0, physicsBytes = 0;
        for (int frame = 0; frame < 500; frame++)
        {
            int steps = clock.BeginFrame(0.02);
            for (int s = 0; s < steps; s++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                clock.InFixedStep = true;
                f.Scene.RunFixedUpdate();
                long b = GC.GetAllocatedBytesForCurrentThread();
                world.Step(0.02f);
                clock.InFixedStep = false;
                long c = GC.GetAllocatedBytesForCurrentThread();
                vehicleBytes += b - a;
                physicsBytes += c - b;
            }
            long d = GC.GetAllocatedBytesForCurrentThread();
            f.Scene.RunUpdate();
            f.Scene.RunLateUpdate();
            vehicleBytes += GC.GetAllocatedBytesForCurrentThread() - d;
            f.Scene.EndOfFrame();
        }
        Assert.True(vehicleBytes == 0, $"vehicle code allocated {vehicleBytes} bytes over 500 steps (physics step: {physicsBytes})");
        Assert.True(reports > 0, "the enemies never reached the player");
    }
}
