using System.Numerics;

namespace IronClash.Platform.Rendering;

/// <summary>
/// The geometry of a shape shadow: a handful of points that stand for an object's outline, cast along the
/// sun onto the ground each frame and filled as their convex hull. One flat polygon per object, so shadows
/// that overlap never darken twice inside one object and cost a few dozen triangles, not a shadow pass.
/// </summary>
public static class ShadowOutline
{
    /// <summary>
    /// The points of <paramref name="points"/> that lie furthest out along evenly spread directions: the
    /// corners of the shape's convex hull as seen from any side, which is all its shadow needs.
    /// </summary>
    public static Vector3[] Extremes(IReadOnlyList<Vector3> points, int directions = 72)
    {
        if (points.Count == 0) return Array.Empty<Vector3>();
        var picked = new List<Vector3>();
        var seen = new HashSet<int>();
        // Directions on a Fibonacci sphere; each one's furthest point is a hull corner.
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < directions; i++)
        {
            float y = 1f - (i + 0.5f) * 2f / directions;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            var d = new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
            int best = 0;
            float bestDot = float.NegativeInfinity;
            for (int k = 0; k < points.Count; k++)
            {
                float dot = Vector3.Dot(points[k], d);
                if (dot > bestDot) { bestDot = dot; best = k; }
            }
            if (seen.Add(best)) picked.Add(points[best]);
        }
        return picked.ToArray();
    }

    /// <summary>
    /// The convex hull of <paramref name="points"/>[0..<paramref name="count"/>), counter-clockwise in (X, Y),
    /// written to <paramref name="hull"/> (room for <paramref name="count"/> + 1 points); returns its corner
    /// count. Sorts the points in place; allocates nothing.
    /// </summary>
    public static int Hull(Vector2[] points, int count, Vector2[] hull)
    {
        if (count < 3)
        {
            for (int i = 0; i < count; i++) hull[i] = points[i];
            return count;
        }
        // Insertion sort by x then y: a few dozen points, and no comparer to allocate.
        for (int i = 1; i < count; i++)
        {
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y))) { points[j + 1] = points[j]; j--; }
            points[j + 1] = p;
        }
        // Monotone chain: lower hull then upper, dropping every point that does not turn left.
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            while (n >= 2 && Cross(hull[n - 2], hull[n - 1], points[i]) <= 0) n--;
            hull[n++] = points[i];
        }
        int lower = n + 1;
        for (int i = count - 2; i >= 0; i--)
        {
            while (n >= lower && Cross(hull[n - 2], hull[n - 1], points[i]) <= 0) n--;
            hull[n++] = points[i];
        }
        return n - 1;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
