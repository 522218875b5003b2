/*
 * Checks the shapes and materials that give the trucks their look: wheel arches, lamps, halos and
 * the wreck. The arch tests work on a bare TruckModel and measure the vertices it builds, while
 * the lamp and wreck tests build a truck in a scene and inspect its renderers. The truck faces -Z
 * throughout, so a smaller Z is further forward, and both the arch and the halo checks depend on
 * that.
 */
using System.Numerics;
using IronClash.Game.Content;
using IronClash.Game.Content.Arenas;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using Xunit;

namespace IronClash.Tests.Vehicles;

/// <summary>The trucks' wheel arches, lit lamps and halos, and what becomes of them in a wreck.</summary>
public class TruckLookTests
{
    /// <summary>Every triangle faces the way its vertices' normals say; one wound the other way is culled and leaves a hole.</summary>
    private static void AssertWoundOutward(MeshData mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        // Indices come in threes, one triangle each.
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two edges points to the side the winding faces. Only the sign
            // of its dot product with the summed normals is used, so neither needs unit length. A
            // triangle without area gives zero and fails too.
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            var normal = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{mesh.Name}: triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(0.95f, 0.9f, 1.25f, 1.25f)]
    [InlineData(0.72f, 0.56f, 0.9f, 0.4f)]
    public void An_arch_curves_round_its_tyre_clear_of_it_and_faces_out(float radius, float width, float front, float back)
    {
        var m = new TruckModel();
        // The wheel centre is off the origin on all three axes, so an arch that ignored one of
        // these offsets would fall outside the ranges.
        const float x = 1.1f, wheelY = -0.7f, z = 1.5f;
        m.Arch(x, wheelY, z, radius, width, new Color(150, 20, 20), front, back);
        // One call to Arch fills both the near and the far builder, and both results must meet the
        // same limits.
        foreach (var mesh in new[] { m.Detail.Build("Near"), m.DetailFar.Build("Far") })
        {
            AssertWoundOutward(mesh);
            Assert.True(mesh.TriangleCount <= 180, $"{mesh.Name}: {mesh.TriangleCount} triangles");
            // Starting at the largest float means that a side with no vertices at all fails the
            // range checks at the end.
            float lowestAhead = float.MaxValue, lowestBehind = float.MaxValue;
            foreach (var p in mesh.Vertices)
            {
                // The offset from the wheel centre seen from the side: X holds height and Y holds
                // the distance along the truck. So d.Y below zero means ahead of the axle.
                var d = new Vector2(p.Y - wheelY, p.Z - z);
                // Clear of the tyre all round, and hugging it rather than a box standing over it.
                Assert.InRange(d.Length(), radius + 0.05f, radius + 0.25f);
                // Across the truck, the arch may overhang the tyre by at most 0.1 on either side.
                Assert.InRange(p.X, x - width * 0.5f - 0.1f, x + width * 0.5f + 0.1f);
                if (d.Y < 0) lowestAhead = MathF.Min(lowestAhead, p.Y);
                else lowestBehind = MathF.Min(lowestBehind, p.Y);
            }
            // It comes down each side as far as the angles say.
            Assert.InRange(lowestAhead - wheelY, 0f, (radius + 0.1f) * MathF.Cos(front) + 0.05f);
            // The angles are measured from straight above the wheel, so an end sits at radius
            // times cosine above the axle. For radius 0.72 and back 0.4 the limit is 0.82 * 0.921
            // + 0.05, about 0.81. The larger angle 1.25 brings an end much lower, and zero keeps
            // it from passing below the axle.
            Assert.InRange(lowestBehind - wheelY, 0f, (radius + 0.1f) * MathF.Cos(back) + 0.05f);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void Arches_on_a_tandem_stop_short_of_each_other(int index)
    {
        var s = TruckCatalog.Get(index);
        var l = TruckFactory.Layout.For(s);
        float outer = s.WheelRadius + 0.17f;
        // Axles 1 and 2 are the close pair on these models, listed from front to back.
        float spacing = l.AxleZ[2] - l.AxleZ[1];
        // Gives the angle to which both facing ends are cut. The outer radius is passed rather
        // than the tyre's, because it is the arches that must not meet.
        float reach = TruckFactory.ArchReach(spacing, outer);
        Assert.True(reach < 1.25f, "a tandem's arches are cut short");
        var m = new TruckModel();
        // The front arch of the pair keeps its full forward angle and is shortened behind; the
        // second one below is the mirror of it.
        m.Arch(l.WheelX, l.RestWheelY, l.AxleZ[1], s.WheelRadius, l.WheelWidth, Color.White, 1.25f, reach);
        float firstEnds = m.Detail.Build("A").Vertices.Max(p => p.Z);
        var n = new TruckModel();
        n.Arch(l.WheelX, l.RestWheelY, l.AxleZ[2], s.WheelRadius, l.WheelWidth, Color.White, reach, 1.25f);
        float secondStarts = n.Detail.Build("B").Vertices.Min(p => p.Z);
        // The rearmost point of the first arch must lie ahead of the foremost point of the second,
        // strictly, so touching counts as a failure.
        Assert.True(firstEnds < secondStarts, $"{firstEnds} overlaps {secondStarts}");
    }

    [Theory]
    [MemberData(nameof(TruckFactoryTests.Indices), MemberType = typeof(TruckFactoryTests))]
    public void Lamps_are_drawn_unlit_with_halos_out_of_the_front_and_back(int index)
    {
        var f = new VehicleFixture(sc => TruckFactory.Build(sc, index, new Vector3(0, 3, 0), Quaternion.Identity, TruckRole.Enemy, new Color(20, 200, 40)), 100f);
        var truck = f.Find("Truck" + index);
        var lamps = truck.Transform.Find("Visual/Body/Lamps")!.Object.GetComponent<MeshRenderer>()!;
        Assert.True(lamps.Material!.Unlit, "lamps lit by the sun go grey in shade");
        Assert.Contains(TruckModel.Lamp, lamps.Mesh!.Colors);
        Assert.Contains(TruckModel.TailLamp, lamps.Mesh.Colors);
        // The far mesh must still hold the headlamp colour, so lamps do not vanish when a truck is
        // seen from a distance.
        Assert.Contains(TruckModel.Lamp, lamps.FarMesh!.Colors);
        Assert.True(lamps.FarMesh.TriangleCount <= lamps.Mesh.TriangleCount);
        // No lamp left in the lit details, where it would not glow.
        var detail = truck.Transform.Find("Visual/Body/Detail")!.Object.GetComponent<MeshRenderer>()!;
        foreach (var mesh in new[] { detail.Mesh!, detail.FarMesh! })
            Assert.DoesNotContain(mesh.Colors, c => c == TruckModel.Lamp || c == TruckModel.TailLamp);

        var glow = truck.Transform.Find("Visual/Body/LampGlow")!.Object.GetComponent<MeshRenderer>()!;
        Assert.Equal(BlendMode.Additive, glow.Material!.Blend);
        // Single-sided drawing is what lets a halo be culled from behind, so DoubleSided has to
        // stay off, and the winding check below matters for the same reason.
        Assert.True(glow.Material.Unlit && !glow.Material.Fog && !glow.Material.DoubleSided);
        var halos = glow.Mesh!;
        AssertWoundOutward(halos);
        int ahead = 0, behind = 0;
        for (int i = 0; i < halos.VertexCount; i++)
        {
            // A halo faces straight out of its end of the truck: seen from behind it is culled, never shown through the body.
            var nz = halos.Normals[i].Z;
            // Normals must lie along Z almost exactly, so the sign alone decides whether a halo
            // belongs to the front or the back.
            Assert.True(MathF.Abs(nz) > 0.999f);
            if (nz < 0) { ahead++; Assert.True(halos.Vertices[i].Z < 0, "a headlamp halo behind the middle"); }
            else { behind++; Assert.True(halos.Vertices[i].Z > 0, "a tail lamp halo ahead of the middle"); }
        }
        // A halo has four vertices, so eight at an end means at least two halos there.
        Assert.True(ahead >= 8 && behind >= 8, $"{ahead / 4} halos ahead, {behind / 4} behind");
    }

    [Fact]
    public void A_wreck_keeps_no_glow_and_its_lamps_go_dark()
    {
        SceneObject wreck = null!;
        var f = new VehicleFixture(sc =>
        {
            var t = TruckFactory.Build(sc, 3, new Vector3(0, 3, 0), Quaternion.Identity, TruckRole.Display);
            // The wreck is a child of the truck it copies its look from, and it is switched off
            // while the scene is built.
            wreck = sc.CreateObject("Wreck", t);
            wreck.AddComponent<WreckDresser>(w => { w.Intact = t.Transform.Find("Visual")!.Object; w.Seed = 5; });
            wreck.SetActive(false);
        }, 100f);
        // Switched on only after the fixture is complete; the pieces are collected after this call
        // and not before.
        wreck.SetActive(true);
        var pieces = wreck.GetComponentsInChildren<MeshRenderer>(true).ToList();
        // Proves that the lamps do have a wreck piece, so the check on all pieces below covers
        // them and cannot pass on an empty list.
        Assert.Contains(pieces, r => r.Object.Name == "LampsWreck");
        Assert.All(pieces, r =>
        {
            // A halo is additive and a lit lamp is unlit, so either one carried over unchanged
            // would fail one of these two checks.
            Assert.Equal(BlendMode.Opaque, r.Material!.Blend);
            Assert.False(r.Material.Unlit, r.Object.Name);
        });
    }
}
