using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Scenes;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Vehicles;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>Trucks driven flat out at the walls of every arena, and shoved at them harder still, stay in the arena.</summary>
[Collection("Game statics")]
public sealed class PlayAreaTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>Holds the throttle and the boost down, wheel straight, every step.</summary>
    private sealed class FlatOut : Component
    {
        protected internal override void FixedUpdate()
        {
            var car = GetComponent<CarController>()!;
            car.Throttle = 1; car.Steer = 0; car.Brake = 0; car.Boost = true;
        }
    }

    // Per arena, a start on the floor and the way to the wall, for each of its sides (the square arena's
    // walls three times: the middle, over the centre pad's jump, and either side of it).
    public static TheoryData<string, int> Walls()
    {
        var d = new TheoryData<string, int>();
        for (int run = 0; run < 12; run++) d.Add(DemolitionArenaScene.Name, run);
        foreach (var scene in new[] { WhirlPoolScene.Name, DeathMatchScene.Name })
            for (int side = 0; side < 4; side++) d.Add(scene, side);
        return d;
    }

    private static (Vector3 Start, Vector3 Towards) Run(string scene, int side)
    {
        switch (scene)
        {
            case DemolitionArenaScene.Name:
            {
                var dirs = new[] { -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX };
                var towards = dirs[side % 4];
                var across = new Vector3(towards.Z, 0, -towards.X);
                float lane = (side / 4 - 1) * 18f;
                return (across * lane - towards * 10f + new Vector3(0, 2, 0), towards);
            }
            case WhirlPoolScene.Name:
            {
                float a = side * MathF.PI / 2 + 0.4f;
                var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                return (outward * 24f + new Vector3(0, 2, 0), outward);
            }
            default:
            {
                float t = 0.08f + side * 0.25f;
                var inner = DeathMatchScene.Course(t, -5f);
                var outward = Vector3.Normalize(DeathMatchScene.Course(t, 1f) - DeathMatchScene.Course(t, 0f));
                return (inner + new Vector3(0, 2, 0), outward);
            }
        }
    }

    [Theory, MemberData(nameof(Walls))]
    public void A_truck_driven_and_shoved_at_a_wall_at_top_speed_with_boost_stays_inside(string scene, int side)
    {
        var a = ArenaSceneTests.Start(scene, 1);
        foreach (var e in a.Scene.FindComponents<HealthScript>().Where(h => h.CompareTag("Enemy"))) e.Object.SetActive(false);
        var truck = a.Gm.Vehicle!;
        var area = a.Scene.FindObject("Enclosure")!.GetComponent<PlayArea>()!;
        var input = truck.GetComponent<VehicleInputReader>();
        if (input != null) input.Enabled = false;
        truck.AddComponent<FlatOut>();
        var car = truck.GetComponent<CarController>()!;
        var body = truck.GetComponent<Rigidbody>()!;
        float top = car.TopSpeedKmh / 3.6f * car.BoostTopSpeedMultiplier;

        var (start, towards) = Run(scene, side);
        truck.Transform.Position = start;
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-towards.X, -towards.Z));
        body.Velocity = towards * top;
        // Long enough to come down again from the centre pad's jump, which throws a truck this fast high over the stands.
        a.Host.AdvanceSeconds(8);
        var p = truck.Transform.Position;
        Assert.True(area.Contains(new Vector2(p.X, p.Z)), $"driven out to {p}");
        Assert.Equal(0, area.Returned); // the walls held: nothing had to be put back
        Assert.True(p.Y < 6f, $"up on the wall at {p}");

        // A shove harder than any truck drives, up and over: the walls or the return keep it in.
        body.Velocity = towards * top * 1.6f + new Vector3(0, 9, 0);
        a.Host.AdvanceSeconds(4);
        p = truck.Transform.Position;
        Assert.True(area.Contains(new Vector2(p.X, p.Z)), $"shoved out to {p}");
        Assert.True(p.Y > area.FloorY && p.Y < 8f, $"truck at {p}");
        Assert.Equal(0, area.Returned); // the walls alone held it
        Assert.Equal(0, a.Engine.ComponentFailures);
    }

    // A truck wrecked by the wall goes onto the wreck layer without its trigger box or wheels, and is gone 3 s
    // later. Until then the walls still hold it, thrown as hard as the shove above and spinning.
    [Theory, MemberData(nameof(Walls))]
    public void A_wreck_thrown_at_a_wall_stays_inside_until_it_is_cleared_away(string scene, int side)
    {
        var a = ArenaSceneTests.Start(scene, 1);
        var enemies = a.ActiveEnemies.ToList();
        var wreck = enemies[0];
        foreach (var e in enemies.Skip(1)) e.Object.SetActive(false);
        a.Gm.Vehicle!.SetActive(false);
        var area = a.Scene.FindObject("Enclosure")!.GetComponent<PlayArea>()!;
        var body = wreck.Object.GetComponent<Rigidbody>()!;
        var car = wreck.Object.GetComponent<CarController>()!;
        float top = car.TopSpeedKmh / 3.6f * car.BoostTopSpeedMultiplier;

        var (start, towards) = Run(scene, side);
        wreck.Transform.Position = start + new Vector3(0, 1, 0);
        wreck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-towards.X, -towards.Z));
        a.Host.RunFrames(2);
        wreck.Damage(wreck.currentHealth + 300);
        Assert.False(wreck.IsAlive);
        Assert.Equal(HealthScript.WreckLayer, wreck.Object.Layer);
        body.Velocity = towards * top * 1.6f + new Vector3(0, 9, 0);
        body.AngularVelocity = new Vector3(towards.Z, 0.5f, -towards.X) * 6f;

        var highest = float.MinValue;
        for (int f = 0; f < 150; f++)
        {
            a.Host.Step();
            var q = wreck.Transform.Position;
            highest = MathF.Max(highest, q.Y);
            Assert.True(area.Contains(new Vector2(q.X, q.Z)) || area.Returned > 0, $"wreck out at {q} on frame {f}");
        }
        var p = wreck.Transform.Position;
        Assert.False(wreck.Object.IsDestroyed); // still there to look at, 2.5 s on
        Assert.True(area.Contains(new Vector2(p.X, p.Z)), $"wreck at {p}");
        Assert.True(p.Y > area.FloorY && highest < ArenaKit.EnclosureHeight, $"wreck at {p}, {highest:F1} m up at most");
        Assert.Equal(0, a.Engine.ComponentFailures);
    }

    // Thrown clean over the wall (as a pile-up might), or off the edge of a mission's ground, a truck comes back.
    [Theory]
    [InlineData("DemolitionArena", "Enclosure")]
    [InlineData("1", "GroundEdge")]
    [InlineData("2", "GroundEdge")]
    [InlineData("3", "AsphaltEdge")]
    [InlineData("5", "GroundEdge")]
    [InlineData("6", "AsphaltEdge")]
    public void A_vehicle_that_gets_out_anyway_is_put_back_inside_upright_and_at_rest(string scene, string areaName)
    {
        var a = ArenaSceneTests.Start(scene, 1);
        var area = a.Scene.FindObject(areaName)!.GetComponent<PlayArea>()!;
        var truck = a.Gm.Vehicle!;
        var body = truck.GetComponent<Rigidbody>()!;
        var far = area.Corners.Aggregate((x, y) => x.LengthSquared() > y.LengthSquared() ? x : y);
        truck.Transform.Position = new Vector3(far.X * 1.1f, 3, far.Y * 1.1f);
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2f);
        body.Velocity = new Vector3(far.X, 0, far.Y) * 0.2f;
        a.Host.RunFrames(3);
        Assert.Equal(1, area.Returned);
        a.Host.AdvanceSeconds(2); // dropped back onto its wheels

        var p = truck.Transform.Position;
        Assert.True(area.Contains(new Vector2(p.X, p.Z)), $"truck at {p}");
        Assert.Equal(1, area.Returned);
        Assert.True(Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.97f, $"put back tilted: up {truck.Transform.Up} at {p}");
        Assert.True(body.Velocity.Length() < 2f, $"still moving at {body.Velocity}");
        Assert.True(a.Engine.Log.Contains(PlayArea.ReturnedMessage + truck.Name));
    }
}
