using System.Numerics;

namespace IronClash.Platform.Rendering;

/// <summary>
/// What a camera can see, as planes in world space: the four sides and the far end, each normalised with the
/// inside positive. A bounding sphere wholly outside one of them cannot show a pixel.
/// </summary>
internal static class ViewVolume
{
    public const int PlaneCount = 5;

    /// <summary>The planes of <paramref name="viewProj"/> (row vectors, clip depth 0 to w as System.Numerics makes it).</summary>
    public static void Planes(Matrix4x4 viewProj, Span<Vector4> planes)
    {
        var m = viewProj;
        // Inside is -w <= x, y <= w and z <= w in clip space: each a plane in world space.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = w + x;
        planes[1] = w - x;
        planes[2] = w + y;
        planes[3] = w - y;
        planes[4] = w - z;
        for (int i = 0; i < PlaneCount; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            // A degenerate plane keeps everything.
            planes[i] = len > 1e-12f ? planes[i] / len : new Vector4(0, 0, 0, 1);
        }
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public static bool MaySee(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }
}
