/*
 * Checks the culling test against the camera's own picking rays, in perspective and orthographic
 * view. View builds a camera and its planes, Along turns a pixel and a distance into a world
 * point, and MaySee must then agree with where that pixel lies.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using Xunit;

namespace IronClash.Tests.Rendering;

public class ViewVolumeTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private static (Camera Cam, Vector4[] Planes) View(bool orthographic)
    {
        var f = new Fixture();
        // Off the origin and looking down at a slant, so a mix-up of axes or signs in the planes
        // can't cancel out.
        var o = f.Scene.CreateObject("Cam", new Vector3(3, 6, 14));
        o.Transform.LookAt(new Vector3(-2, 1, -10));
        var cam = o.AddComponent<Camera>(c => { c.Orthographic = orthographic; c.FarClip = 300; });
        var planes = new Vector4[ViewVolume.PlaneCount];
        ViewVolume.Planes(cam.ViewMatrix * cam.ProjectionMatrix(Screen.X / Screen.Y), planes);
        return (cam, planes);
    }

    /// <summary>
    /// The distance runs along the pixel's ray, not straight ahead, so in perspective a corner
    /// point is less deep than a centre point at the same distance.
    /// </summary>
    private static Vector3 Along(Camera cam, Vector2 pixel, float distance)
    {
        var (origin, dir) = cam.ScreenPointToRay(pixel, Screen);
        return origin + dir * distance;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_shows_on_screen_is_kept_and_what_lies_past_an_edge_or_the_far_end_is_dropped(bool orthographic)
    {
        var (cam, planes) = View(orthographic);
        // Points all over the picture, the corners and edges included, near and far: a sphere of any size there shows.
        foreach (var px in new[] { 0f, 1f, 640f, 1279f, 1280f })
            foreach (var py in new[] { 0f, 1f, 360f, 719f, 720f })
                foreach (var dist in new[] { 1f, 20f, 250f })
                    Assert.True(ViewVolume.MaySee(planes, Along(cam, new Vector2(px, py), dist), 0.001f), $"({px}, {py}) at {dist} m dropped");

        // Past each edge of the picture: dropped while small, kept once it reaches back into view.
        var outside = new[] { new Vector2(-200, 360), new Vector2(1480, 360), new Vector2(640, -200), new Vector2(640, 920) };
        // Paired by index with the outside points: each is the nearest border pixel.
        var edge = new[] { new Vector2(0, 360), new Vector2(1280, 360), new Vector2(640, 0), new Vector2(640, 720) };
        for (int i = 0; i < outside.Length; i++)
        {
            var q = Along(cam, outside[i], 30);
            // A sphere of this radius just touches the border point, which is in view; one percent
            // more puts it clearly inside.
            float gap = Vector3.Distance(q, Along(cam, edge[i], 30));
            Assert.False(ViewVolume.MaySee(planes, q, 0.05f), $"a small sphere off screen at {outside[i]} kept");
            Assert.True(ViewVolume.MaySee(planes, q, gap * 1.01f), $"a sphere reaching into view from {outside[i]} dropped");
        }

        // Beyond the far clip nothing is drawn.
        var (origin, forward) = cam.ScreenPointToRay(Screen / 2, Screen);
        // The far clip is at 300, so the centre lies about 20 beyond it: radius 5 falls short, 25
        // reaches back.
        Assert.False(ViewVolume.MaySee(planes, origin + forward * 320, 5));
        Assert.True(ViewVolume.MaySee(planes, origin + forward * 320, 25));
    }
}
