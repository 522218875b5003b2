/*
 * Checks generated meshes for the properties a renderer depends on, and checks that static objects
 * are merged into fewer meshes. A shared set of shapes runs through two general tests, one for
 * array sizes, index range and normals, the other for winding. Further tests compare bounds,
 * texture coordinates and colours with sizes worked out by hand. The batching test builds a scene,
 * combines its objects and reads the renderers still active in the render world.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Tests.Hosting;

public class MeshBuilderTests
{
    /// <summary>
    /// Feeds both theories below, so a new shape added here gets both checks. The merged row scales
    /// one part unevenly and rotates another, which shows whether normals are turned with their
    /// part and brought back to unit length. The matrices apply from left to right, so the cube is
    /// stretched before it is moved.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { "box", MeshBuilder.Box(new Vector3(2, 1, 3)) },
        new object[] { "cylinder", MeshBuilder.Cylinder(0.5f, 2f, 16) },
        new object[] { "sphere", MeshBuilder.Sphere(1.5f, 10, 20) },
        new object[] { "plane", MeshBuilder.Plane(10, 20, new Vector2(4, 8), 3) },
        new object[] { "wedge", MeshBuilder.Wedge(new Vector3(4, 1.5f, 6)) },
        new object[] { "wheel", MeshBuilder.Wheel(0.7f, 0.5f, Color.DarkGray, Color.Gray) },
        new object[] { "merged", MeshBuilder.Merge("m", new[]
        {
            new MeshPart(MeshBuilder.Cube(), Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(0, 3, 0), Color.Red),
            new MeshPart(MeshBuilder.Sphere(1), Matrix4x4.CreateRotationX(1.2f) * Matrix4x4.CreateTranslation(5, 0, 0)),
        }) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_are_unit_length_and_indices_in_range(string name, MeshData mesh)
    {
        Assert.True(mesh.TriangleCount > 0, name);
        Assert.Equal(0, mesh.Indices.Length % 3);
        // The highest valid index is one below the vertex count.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_face_the_way_their_normals_point(string name, MeshData mesh)
    {
        // Counter-clockwise winding seen from outside: the face normal agrees with the vertex normals.
        int agree = 0, tris = mesh.TriangleCount;
        for (int t = 0; t < tris; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            // The cross product follows the winding: (0,0,0), (1,0,0), (0,1,0) gives (0,0,1),
            // towards a viewer who sees the corners run counter-clockwise.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // A triangle without area has no direction to compare, so it counts as agreeing. The
            // limit is on the squared length, meaning a cross product shorter than 0.000001.
            if (face.LengthSquared() < 1e-12f) { agree++; continue; }
            // On curved shapes the three normals differ, so their sum stands for the surface
            // direction. Only the sign matters, which is why nothing is normalised.
            if (Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0) agree++;
        }
        Assert.True(agree == tris, $"{name}: {tris - agree} of {tris} triangles wind against their normals");
    }

    [Fact]
    public void Box_bounds_match_its_size_and_parts_land_where_placed()
    {
        var box = MeshBuilder.Box(new Vector3(2, 1, 3));
        // Boxes are centred on the origin, so each bound is half the size.
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), box.BoundsMin);
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), box.BoundsMax);

        var merged = MeshBuilder.Merge("m", new[] { new MeshPart(MeshBuilder.Cube(), Matrix4x4.CreateTranslation(10, 0, 0), Color.Red) });
        // The cube's edge is 1, so moving it by 10 puts its lowest x at 10 − 0.5 = 9.5, which
        // shows that the part's matrix was applied to the vertices.
        Assert.Equal(new Vector3(9.5f, -0.5f, -0.5f), merged.BoundsMin);
        Assert.All(merged.Colors, c => Assert.Equal(Color.Red, c));
    }

    [Fact]
    public void Plane_tiles_its_texture()
    {
        var plane = MeshBuilder.Plane(10, 10, new Vector2(4, 6));
        // The largest coordinate equals the number of repeats, so the texture runs 4 times one way
        // and 6 times the other.
        Assert.Equal(4f, plane.Uvs.Max(u => u.X), 3);
        Assert.Equal(6f, plane.Uvs.Max(u => u.Y), 3);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Wheel_axle_runs_along_x_with_tread_outside_the_tyre()
    {
        var wheel = MeshBuilder.Wheel(0.7f, 0.5f, Color.DarkGray, Color.Gray, lugs: 12);
        var size = wheel.BoundsSize;
        // A radius of 0.7 gives a diameter of 1.4 in y and z; the range leaves a little room for
        // the tread. The width of 0.5 must show up in x, or the axle points the wrong way.
        Assert.InRange(size.Y, 1.39f, 1.45f);
        Assert.InRange(size.Z, 1.39f, 1.45f);
        Assert.InRange(size.X, 0.5f, 0.6f);
    }

    [Fact]
    public void Editing_vertices_moves_the_change_counter_for_reupload()
    {
        var mesh = MeshBuilder.Cube();
        int v = mesh.Version;
        mesh.Vertices[0] += new Vector3(0, -0.2f, 0);
        // Vertices are edited in place, so MarkChanged has to follow every edit; it moves Version
        // on, and the bounds read below must include the new position.
        mesh.MarkChanged();
        Assert.True(mesh.Version > v);
        // This relies on vertex 0 being at the bottom of the cube: −0.5 − 0.2 = −0.7. Reordering
        // the cube's vertices could break the test.
        Assert.Equal(-0.7f, mesh.BoundsMin.Y, 4);
    }

    [Fact]
    public void Mesh_data_refuses_indices_outside_its_vertices()
    {
        var v = new Vector3[3];
        var n = Enumerable.Repeat(Vector3.UnitY, 3).ToArray();
        // Three vertices allow indices 0 to 2, so 3 is one too far. The next case has good indices
        // but only two texture coordinates for three vertices.
        Assert.Throws<ArgumentException>(() => new MeshData("bad", v, n, new Vector2[3], new Color[3], new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new MeshData("bad", v, n, new Vector2[2], new Color[3], new[] { 0, 1, 2 }));
    }
}

public class StaticBatcherTests
{
    [Fact]
    public void Static_renderers_sharing_a_material_become_one_world_space_mesh()
    {
        List<SceneObject>? batches = null;
        MeshRenderer? loner = null;
        var f = new Fixture(s =>
        {
            // The walls share this one Material object, which is what lets them be batched
            // together.
            var shared = new Material("Wall");
            var objects = new List<SceneObject>();
            for (int i = 0; i < 5; i++)
            {
                var o = s.CreateObject($"Wall{i}", new Vector3(i * 10, 0, 0));
                o.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Cube(); r.Material = shared; });
                objects.Add(o);
            }
            var odd = s.CreateObject("Odd", new Vector3(0, 5, 0));
            // The only object with its own material has nothing to merge with, so it must keep its
            // renderer.
            loner = odd.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Cube(); r.Material = new Material("Other"); });
            objects.Add(odd);
            batches = StaticBatcher.Combine(s, "Yard", objects);
        });
        var world = RenderWorld.Of(f.Engine);
        Assert.Single(batches!);
        // One batch and the loner remain, so the five original wall renderers must no longer be
        // active, or the walls would be drawn twice.
        Assert.Equal(2, world.ActiveRenderers.Count);
        Assert.True(loner!.Enabled);
        var mesh = batches![0].GetComponent<MeshRenderer>()!.Mesh!;
        // Each cube has 24 vertices, four for each of its six faces, so five make 120.
        Assert.Equal(5 * 24, mesh.VertexCount);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), mesh.BoundsMin);
        // The last wall stands at x = 40, so the far bound is 40.5. Bounds this wide show that
        // each wall's position is built into the vertices.
        Assert.Equal(new Vector3(40.5f, 0.5f, 0.5f), mesh.BoundsMax);
    }
}
