/*
 * Checks the two steps that reduce points to an outline: Hull, which writes a flat convex outline
 * into the caller's buffer and returns its length, and Extremes, which thins a 3D point cloud but
 * keeps its corners.
 */
using System.Numerics;
using IronClash.Platform.Rendering;
using Xunit;

namespace IronClash.Tests.Rendering;

public class ShadowOutlineTests
{
    [Fact]
    public void Hull_keeps_the_corners_drops_inner_and_edge_points_and_winds_counter_clockwise()
    {
        var pts = new[]
        {
            new Vector2(0.5f, 0.5f), new Vector2(1, 1), new Vector2(0, 0), new Vector2(1, 0),
            new Vector2(0.5f, 0), new Vector2(0, 1), new Vector2(0.2f, 0.7f), new Vector2(1, 0.5f),
        };
        // The buffer has one slot more than there are points; only the first n entries are the
        // outline.
        var hull = new Vector2[pts.Length + 1];
        int n = ShadowOutline.Hull(pts, pts.Length, hull);
        Assert.Equal(4, n);
        // The set ignores the starting corner; with n at 4 it also rules out a repeated corner.
        Assert.Equal(new HashSet<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) }, hull.Take(n).ToHashSet());
        float area = 0;
        // Shoelace sum, twice the signed area: 2 for this unit square, -2 if wound clockwise. The
        // modulo joins the last corner to the first.
        for (int i = 0; i < n; i++) area += hull[i].X * hull[(i + 1) % n].Y - hull[(i + 1) % n].X * hull[i].Y;
        Assert.True(area > 0, "counter-clockwise outline");
    }

    [Fact]
    public void Hull_of_repeated_points_is_not_a_polygon()
    {
        var pts = new[] { new Vector2(2, 3), new Vector2(2, 3), new Vector2(2, 3) };
        Assert.True(ShadowOutline.Hull(pts, 3, new Vector2[4]) < 3);
    }

    [Fact]
    public void Extremes_of_a_dense_box_keep_its_corners_and_no_inner_point()
    {
        var pts = new List<Vector3>();
        // 9 x 5 x 13 = 585 points. Steps of 0.25 and 0.5 are exact in floats, so the corners can
        // be compared exactly below.
        for (int x = 0; x <= 8; x++)
            for (int y = 0; y <= 4; y++)
                for (int z = 0; z <= 12; z++)
                    pts.Add(new Vector3(x * 0.25f - 1, y * 0.25f, z * 0.5f - 3));
        var picked = ShadowOutline.Extremes(pts);
        Assert.True(picked.Length < 80, $"{picked.Length} points kept");
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sy in new[] { 0f, 1f })
                foreach (var sz in new[] { -3f, 3f })
                    Assert.Contains(new Vector3(sx, sy, sz), picked);
        Assert.DoesNotContain(picked, p => p.X > -1 && p.X < 1 && p.Y > 0 && p.Y < 1 && p.Z > -3 && p.Z < 3);
    }
}
