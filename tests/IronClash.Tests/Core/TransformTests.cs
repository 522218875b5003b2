/*
 * Checks rotation conversion, facing, parent and child poses, and world values that are kept
 * between reads. Forward is minus Z, angles are in degrees, and a yaw of 90 turns forward to minus
 * X. Tests that need objects make them in a Fixture and step no frames, so a change must show on
 * the very next read. Most positions are compared within a small tolerance, because rotated values
 * carry rounding errors.
 */
using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Tests.Core;

public class TransformTests
{
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 }, { 0, 90, 0 }, { 30, 45, 60 }, { 10, 200, 350 }, { 80, 10, 0 }, { 0, 0, 180 }, { 45, 270, 15 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // Compares rotations, not angles, as different angles can describe one rotation. A
        // quaternion and its negative also turn alike, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{EulerMath.ToEuler(q)}");
    }

    [Fact]
    public void Yaw_turns_forward_about_the_vertical_axis()
    {
        var f = new Fixture();
        var o = f.Scene.CreateObject("O");
        Assert.Equal(-Vector3.UnitZ, o.Transform.Forward);
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        AssertClose(-Vector3.UnitX, o.Transform.Forward);
        Assert.Equal(90, o.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void World_and_local_values_follow_the_parent()
    {
        var f = new Fixture();
        var parent = f.Scene.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = f.Scene.CreateObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, -1);

        // Scale, then turn, then move: (0, 0, -1) doubles to (0, 0, -2), the yaw of 90 makes it
        // (-2, 0, 0), and adding 10 gives (8, 0, 0).
        AssertClose(new Vector3(8, 0, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(10, 4, 0);
        // The way back: the offset from the parent is (0, 4, 0), the yaw leaves it alone, and
        // dividing by the scale of 2 gives (0, 2, 0).
        AssertClose(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        AssertClose(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // The scale of 2 and yaw of 90 inherited from the parent become the child's own local
        // values.
        child.SetParent(null); // keeps the world pose
        AssertClose(new Vector3(10, 4, 0), child.Transform.LocalPosition);
        AssertClose(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Equal(90, child.Transform.EulerAngles.Y, 2);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void World_values_read_once_follow_every_later_change_up_the_chain()
    {
        // World matrices are kept between reads: each kind of change must show in the next read below it.
        var f = new Fixture();
        var root = f.Scene.CreateObject("Root");
        var mid = f.Scene.CreateObject("Mid", root);
        var leaf = f.Scene.CreateObject("Leaf", mid);
        leaf.Transform.LocalPosition = new Vector3(0, 0, -1);
        var other = f.Scene.CreateObject("Other", new Vector3(0, 5, 0));
        // The steps build on each other, so their order matters. After "mid turns" the leaf sits
        // at 1 - 1 = 0; doubling the root's scale makes that 1 - 2 = -1; moving mid to 3 gives 3 -
        // 2 = 1.
        var steps = new (string What, Action Change, Vector3 Expected)[]
        {
            ("root moves", () => root.Transform.LocalPosition = new Vector3(1, 0, 0), new Vector3(1, 0, -1)),
            ("mid turns", () => mid.Transform.LocalEulerAngles = new Vector3(0, 90, 0), new Vector3(0, 0, 0)),
            ("root scales", () => root.Transform.LocalScale = new Vector3(2, 2, 2), new Vector3(-1, 0, 0)),
            ("mid moves in world space", () => mid.Transform.Position = new Vector3(3, 0, 0), new Vector3(1, 0, 0)),
            ("mid rotates", () => mid.Transform.Rotate(new Vector3(0, -90, 0)), new Vector3(3, 0, -2)),
            ("leaf changes parent", () => leaf.SetParent(other, keepWorld: false), new Vector3(0, 5, -1)),
        };
        foreach (var (what, change, expected) in steps)
        {
            // These reads fill the kept matrix and rotation before the change. Without them the
            // later reads would compute fresh values and a stale one would go unnoticed.
            _ = leaf.Transform.LocalToWorld;
            _ = leaf.Transform.Rotation;
            change();
            Assert.True(Vector3.Distance(expected, leaf.Transform.Position) < 1e-3f, $"after {what}: {leaf.Transform.Position}");
            Assert.True(Vector3.Distance(expected, leaf.Transform.LocalToWorld.Translation) < 1e-3f, $"after {what} (matrix)");
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
