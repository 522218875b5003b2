using System.Numerics;
using IronClash.Platform.Physics;

namespace IronClash.Tests.Physics;

/// <summary>
/// The physics reports a step's contacts in an order that differs from one process to the next; what a collision
/// carries must not depend on it.
/// </summary>
public sealed class ContactOrderTests
{
    // Eleven points, more than a collision keeps; two share a depth and are told apart by position.
    private static readonly ContactPoint[] Points = Enumerable.Range(0, 11)
        .Select(i => new ContactPoint(new Vector3(i % 3, i * 0.25f, -i), Vector3.UnitY, i == 7 ? -0.02f * 3 : -0.02f * i))
        .ToArray();

    public static TheoryData<int> Orders => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_collision_keeps_the_same_deepest_points_in_the_same_order_whatever_order_they_arrive_in(int shuffle)
    {
        var order = Points.ToArray();
        if (shuffle == 1) Array.Reverse(order);
        else if (shuffle > 1) new Random(shuffle).Shuffle(order);

        var list = new ContactList();
        foreach (var p in order) list.Add(p);
        list.Sort();

        var expected = Points.OrderBy(p => p.Separation).ThenBy(p => p.Point.X).ThenBy(p => p.Point.Y).ThenBy(p => p.Point.Z).Take(ContactList.Capacity).ToArray();
        Assert.Equal(expected, list.ToArray());
    }
}
