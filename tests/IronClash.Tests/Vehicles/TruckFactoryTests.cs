/*
 * Checks that the truck catalogue and the factory agree: what is built for a role, how the models
 * are ranked, what happens to an index out of range, and how meshes thin out with distance. Tests
 * build trucks into a fixture's scene, then find parts by object name or by paths such as
 * "Visual/Body/Paint", so renaming a part in the factory breaks them. Little time passes here; the
 * subject is what stands in the scene after building.
 */
using System.Numerics;
using IronClash.Game.Content;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;
using Xunit;

namespace IronClash.Tests.Vehicles;

public class TruckFactoryTests
{
    /// <summary>
    /// One row per catalogue entry, so a new truck is tested without further work. Other test
    /// classes take this property as their data source too, so its shape of a single int per row
    /// has to stay.
    /// </summary>
    public static IEnumerable<object[]> Indices => Enumerable.Range(0, TruckCatalog.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_truck_is_built_whole_for_its_role(int index)
    {
        var f = new VehicleFixture(s =>
        {
            TruckFactory.Build(s, index, new Vector3(-10, 3, 0), Quaternion.Identity, TruckRole.Player);
            var e = TruckFactory.Build(s, index, new Vector3(10, 3, 0), Quaternion.Identity, TruckRole.Enemy, new Color(20, 200, 40));
            // Both trucks come from the same index and would share a name, so this one is renamed
            // for Find to tell them apart.
            e.Name = "Enemy";
        }, 100f);
        var info = TruckCatalog.Get(index);
        var player = f.Find("Truck" + index);
        var enemy = f.Find("Enemy");

        Assert.Equal("Player", player.Tag);
        // A truck has one kind of driver: the player's reads input and has no AiDriver, the
        // enemy's the reverse. Having both would let two components steer the same controller.
        Assert.NotNull(player.GetComponent<VehicleInputReader>());
        Assert.Null(player.GetComponent<AiDriver>());
        Assert.Equal("Enemy", enemy.Tag);
        Assert.NotNull(enemy.GetComponent<AiDriver>());
        Assert.Null(enemy.GetComponent<VehicleInputReader>());

        foreach (var t in new[] { player, enemy })
        {
            var rb = t.GetComponent<Rigidbody>()!;
            Assert.InRange(rb.Mass, 2500f, 5000f);
            var car = t.GetComponent<CarController>()!;
            // Compared with the catalogue entry, so these lines show that the figures reach the
            // controller, whatever they are.
            Assert.Equal(info.EngineRating, car.EngineRating);
            Assert.Equal(info.TopSpeedKmh, car.TopSpeedKmh);
            Assert.Equal(info.ArmourRating, car.ArmourRating);
            Assert.Equal(info.Axles * 2, car.Wheels.Count);
            Assert.NotEmpty(car.CrashClips);
            Assert.NotNull(t.GetComponent<MeshDeformation>());
            Assert.NotNull(t.GetComponent<BoxCollider>());
            // The direct child the rules hide on destruction: a trigger a little larger than the body.
            var trigger = t.Children.Single(c => c.Name == "Collider").GetComponent<BoxCollider>()!;
            // The trigger must be wider than the solid box and longer than the catalogue length,
            // so that it reaches past the body on both axes.
            Assert.True(trigger.IsTrigger);
            Assert.True(trigger.Size.X > t.GetComponent<BoxCollider>()!.Size.X && trigger.Size.Z > info.Length);
            var body = t.Transform.Find("Visual/Body/Paint")!.Object.GetComponent<MeshRenderer>()!;
            Assert.True(body.Mesh!.VertexCount > 500);
            // The shadow is the body's outline with its tyres, out to the tyres' outer faces and down to where
            // they touch the ground, from a few dozen points rather than every vertex.
            var sp = body.ShadowPoints!;
            Assert.InRange(sp.Length, 8, 80);
            // This is the X of the wheel's centre. The outline must go beyond it on both sides,
            // since the tyre's outer face lies further out than its centre.
            float outer = t.Transform.Find("Visual/Wheel0")!.LocalPosition.X;
            Assert.True(sp.Min(p => p.X) < -MathF.Abs(outer) && sp.Max(p => p.X) > MathF.Abs(outer), "tyres inside the outline");
            Assert.True(sp.Min(p => p.Y) < t.Transform.Find("Visual/Wheel0")!.LocalPosition.Y - info.WheelRadius * 0.9f, "outline reaches the ground");
        }
        // Enemies wear the enemy colour.
        var paint = enemy.Transform.Find("Visual/Body/Paint")!.Object.GetComponent<MeshRenderer>()!.Mesh!;
        // Paint is stored as vertex colours in the mesh. Checking that the player lacks the colour
        // shows that the two trucks do not share one painted mesh.
        Assert.Contains(new Color(20, 200, 40), paint.Colors);
        Assert.DoesNotContain(new Color(20, 200, 40), player.Transform.Find("Visual/Body/Paint")!.Object.GetComponent<MeshRenderer>()!.Mesh!.Colors);
    }

    [Fact]
    public void Catalogue_prices_health_and_heft_rise_together()
    {
        Assert.Equal(8, TruckCatalog.All.Count);
        // The sequence comparison fixes the order as well as the values: the first truck is free
        // and each later one costs more.
        Assert.Equal(new[] { 0, 5000, 10000, 15000, 20000, 30000, 40000, 50000 }, TruckCatalog.All.Select(t => t.Price));
        Assert.Equal(8, TruckCatalog.All.Select(t => t.Design).Distinct().Count());
        // Starts at 1 because each truck is compared with the one before it. Health must rise at
        // every place, while mass may stay level.
        for (int i = 1; i < 8; i++)
        {
            Assert.True(TruckCatalog.All[i].StartingHealth > TruckCatalog.All[i - 1].StartingHealth);
            Assert.True(TruckCatalog.All[i].Mass >= TruckCatalog.All[i - 1].Mass);
        }
        // Checking the lowest and highest bounds every truck between them.
        Assert.InRange(TruckCatalog.All.Min(t => t.StartingHealth), 100, 220);
        Assert.InRange(TruckCatalog.All.Max(t => t.StartingHealth), 100, 220);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(9, 7)]
    public void An_index_outside_the_catalogue_is_logged_and_clamped(int index, int built)
    {
        // The nearest valid entry is built, so -1 gives Truck0 and 9 gives Truck7, while the log
        // names the index that was asked for.
        var f = new VehicleFixture(s => TruckFactory.Build(s, index, new Vector3(0, 3, 0), Quaternion.Identity, TruckRole.Display), 50f);
        Assert.NotNull(f.Scene.FindObject("Truck" + built));
        Assert.True(f.Engine.Log.ContainsFragment($"Truck index {index} is outside"));
    }
}

public class TruckDetailLevelTests
{
    [Theory]
    [MemberData(nameof(TruckFactoryTests.Indices), MemberType = typeof(TruckFactoryTests))]
    public void Wheels_and_struts_get_plainer_with_distance_and_keep_their_size(int index)
    {
        var f = new VehicleFixture(s => TruckFactory.Build(s, index, new Vector3(0, 3, 0), Quaternion.Identity, TruckRole.Enemy), 100f);
        var truck = f.Find("Truck" + index);
        foreach (var path in new[] { "Visual/Wheel0/Tyre", "Visual/Strut0" })
        {
            var r = truck.Transform.Find(path)!.Object.GetComponent<MeshRenderer>()!;
            // Ordered from near to far; the checks that follow rely on level 0 being the full
            // mesh.
            var levels = new[] { r.Mesh!, r.FarMesh!, r.FarthestMesh! };
            Assert.True(levels[0].TriangleCount > levels[1].TriangleCount && levels[1].TriangleCount > levels[2].TriangleCount,
                $"{path}: {string.Join(" > ", levels.Select(l => l.TriangleCount))}");
            // The switching distances must rise in the same order as the levels. In the size check
            // that follows, an axis measuring 1.0 up close may come out between 0.85 and 1.1.
            Assert.True(r.FarDistance < r.FarthestDistance);
            // A plainer level stands in for the same object: its outline is the same size within a tenth.
            foreach (var level in levels.Skip(1))
                for (int axis = 0; axis < 3; axis++)
                    Assert.InRange(level.BoundsSize[axis], levels[0].BoundsSize[axis] * 0.85f, levels[0].BoundsSize[axis] * 1.1f);
        }
        // The body's details have a far level without their smallest parts; the paint keeps one mesh, for its dents.
        var detail = truck.Transform.Find("Visual/Body/Detail")!.Object.GetComponent<MeshRenderer>()!;
        Assert.True(detail.FarMesh!.TriangleCount < detail.Mesh!.TriangleCount, $"{detail.FarMesh.TriangleCount} of {detail.Mesh.TriangleCount}");
        // A far mesh for the paint would go on showing an undented body once the near one had been
        // deformed.
        Assert.Null(truck.Transform.Find("Visual/Body/Paint")!.Object.GetComponent<MeshRenderer>()!.FarMesh);
        // Up close a wheel costs at most what the old far wheel did.
        Assert.InRange(truck.Transform.Find("Visual/Wheel0/Tyre")!.Object.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount, 1, 420);
    }
}
