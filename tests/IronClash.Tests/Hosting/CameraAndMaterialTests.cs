/*
 * Checks the rendering side that needs no graphics window: camera projection, the render world's
 * lists and settings, render targets, materials and generated textures. The camera tests place a
 * camera in a fixture scene, project world points to pixels and compare them with positions worked
 * out by hand. The render world tests build scenes, switch objects or scenes and read the shared
 * RenderWorld of the engine again. Screen positions count from the top left, with y growing
 * downwards, and z holds the depth in front of the camera.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Tests.Hosting;

public class CameraAndMaterialTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Turns the object towards lookAt before adding the camera, and passes configure on to
    /// AddComponent.
    /// </summary>
    private static Camera MakeCamera(Fixture f, Vector3 at, Vector3 lookAt, Action<Camera>? configure = null)
    {
        var o = f.Scene.CreateObject("Cam", at);
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>(configure);
    }

    [Fact]
    public void A_point_straight_ahead_lands_in_the_screen_centre_and_behind_has_negative_depth()
    {
        var f = new Fixture();
        var cam = MakeCamera(f, new Vector3(0, 5, 10), Vector3.Zero);
        var p = cam.WorldToScreenPoint(Vector3.Zero, Screen);
        Assert.Equal(640, p.X, 1);
        Assert.Equal(360, p.Y, 1);
        // The camera is 5 up and 10 back, so the distance is √(0 + 25 + 100) ≈ 11.18. For a point
        // straight ahead, depth and distance are the same.
        Assert.Equal(MathF.Sqrt(125), p.Z, 2);

        // Up in the world is up on screen (smaller y); right is right.
        var right = cam.Transform.Right;
        Assert.True(cam.WorldToScreenPoint(right, Screen).X > 640);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0), Screen).Y < 360);
        // This point is twice the camera's position, on the same line from the origin, so it lies
        // exactly behind the camera. Callers have to check z, since x and y alone don't tell front
        // from back.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 10, 20), Screen).Z < 0);
    }

    [Fact]
    public void Screen_rays_run_back_through_the_projected_point()
    {
        var f = new Fixture();
        var cam = MakeCamera(f, new Vector3(3, 8, 12), new Vector3(0, 0, -2));
        var target = new Vector3(1.5f, 0.5f, -1f);
        var s = cam.WorldToScreenPoint(target, Screen);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y), Screen);
        var toTarget = Vector3.Normalize(target - origin);
        // Both vectors are unit length, so the dot product is the cosine of the angle between
        // them; 0.9999 allows less than one degree of error.
        Assert.True(Vector3.Dot(dir, toTarget) > 0.9999f);
    }

    [Fact]
    public void Orthographic_size_is_half_the_visible_height()
    {
        var f = new Fixture();
        var cam = MakeCamera(f, new Vector3(0, 50, 0), Vector3.Zero, c => { c.Orthographic = true; c.OrthographicSize = 10; });
        // Looking straight down runs parallel to world up, which leaves the roll open. Setting the
        // angles fixes it, so that −z points to the top of the screen.
        cam.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var top = cam.WorldToScreenPoint(new Vector3(0, 0, -10), new Vector2(512, 512));
        // With size 10 the view reaches 10 units above its centre, so z = −10 lands on the top
        // edge. Were size the full height, the point would fall at y = −256.
        Assert.Equal(0, top.Y, 1);
    }

    [Fact]
    public void Viewport_maps_into_its_part_of_the_screen()
    {
        var f = new Fixture();
        var cam = MakeCamera(f, new Vector3(0, 0, 10), Vector3.Zero, c => c.Viewport = new Rect(0.5f, 0, 0.5f, 0.5f));
        var p = cam.WorldToScreenPoint(Vector3.Zero, Screen);
        // The viewport covers pixels 640 to 1280 across and 0 to 360 down, so its centre is (640 +
        // 320, 0 + 180).
        Assert.Equal(960, p.X, 1);
        Assert.Equal(180, p.Y, 1);
        Assert.Equal(new Rect(640, 0, 640, 360), cam.PixelRect(Screen));
    }

    [Fact]
    public void Render_world_tracks_enabled_components_and_picks_the_main_camera()
    {
        SceneObject? radar = null, main = null, box = null;
        var f = new Fixture(s =>
        {
            radar = s.CreateObject("Radar");
            // This camera has the highest depth set here but draws into a texture. It counts as
            // active, yet must not be chosen as the main camera.
            radar.AddComponent<Camera>(c => { c.TargetTexture = new RenderTarget(64, 64); c.Depth = 5; });
            var other = s.CreateObject("Other");
            other.AddComponent<Camera>(c => c.Depth = 3);
            main = s.CreateObject("Main");
            main.Tag = "MainCamera";
            main.AddComponent<Camera>();
            box = s.CreateObject("Box");
            box.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Cube());
            s.CreateObject("Sun").AddComponent<Light>();
        });
        var world = RenderWorld.Of(f.Engine);
        Assert.Equal(3, world.ActiveCameras.Count);
        // The tag wins over depth: the tagged camera is picked although the two others were given
        // depths of 5 and 3.
        Assert.Same(main!.GetComponent<Camera>(), world.MainCamera);
        Assert.NotNull(world.Sun);
        Assert.Single(world.ActiveRenderers);

        // No frame runs between these switches and the checks, so the render world has to reflect
        // them at once. Without the tagged camera the choice falls on Other, not on Radar with its
        // greater depth.
        main.SetActive(false);
        Assert.Equal("Other", world.MainCamera!.Name);
        box!.GetComponent<MeshRenderer>()!.Enabled = false;
        Assert.Empty(world.ActiveRenderers);
    }

    [Fact]
    public void Sky_and_ground_settings_do_not_leak_into_the_next_scene()
    {
        var f = new Fixture(s =>
        {
            var w = RenderWorld.Of(s.Engine);
            w.SkyTop = Color.Red;
            w.GroundProbe = _ => 3f;
            s.CreateObject("Cam").AddComponent<Camera>();
        });
        f.Engine.Scenes.Register("Next", _ => { });
        // The same RenderWorld is read before and after the load, so its settings must be reset in
        // place.
        var world = RenderWorld.Of(f.Engine);
        Assert.Equal(Color.Red, world.SkyTop);
        f.Engine.Scenes.Load("Next");
        // The checks wait for one frame after Load, and the next scene creates nothing, so
        // whatever is left would come from the first.
        f.Frames(1);
        Assert.NotEqual(Color.Red, world.SkyTop);
        Assert.Null(world.GroundProbe);
        Assert.Empty(world.ActiveCameras);
    }

    [Fact]
    public void Render_target_texture_shows_the_target()
    {
        var rt = new RenderTarget(128, 64, "Mirror");
        // Reading the property twice must give one texture object, so materials that hold it keep
        // showing the same target.
        Assert.Same(rt.Texture, rt.Texture);
        Assert.Same(rt, rt.Texture.RenderTarget);
        Assert.Equal((128, 64), (rt.Texture.Width, rt.Texture.Height));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTarget(0, 10));
    }

    [Fact]
    public void Material_named_properties_reach_the_drawn_values()
    {
        var m = new Material("Paint", Color.White);
        m.SetColor("_Color", Color.Red);
        m.SetColor("_EmissionColor", Color.Yellow);
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(Color.Yellow, m.EmissionColor);
        Assert.Equal(new Vector2(0.25f, 0.5f), m.TextureOffset);

        // Names the shader does not read are kept, not refused.
        m.SetColor("_RimColor", Color.Blue);
        Assert.True(m.HasProperty("_RimColor"));
        Assert.Equal(Color.Blue, m.GetColor("_RimColor"));
        // The material's colour is red by now, so white here shows that an unknown name gets a
        // fixed fallback and not the current colour.
        Assert.Equal(Color.White, m.GetColor("_Unknown"));

        var copy = m.Clone();
        // A clone has its own properties, so recolouring it must leave the source material red.
        copy.SetColor("_Color", Color.Green);
        Assert.Equal(Color.Red, m.Color);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(123)]
    public void Procedural_textures_repeat_for_a_seed_and_tile_seamlessly(int seed)
    {
        var a = ProceduralTextures.Dirt(64, seed);
        var b = ProceduralTextures.Dirt(64, seed);
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.NotEqual(a.Pixels, ProceduralTextures.Dirt(64, seed + 1).Pixels);
        Assert.True(a.Repeat);

        // The noise wraps: the left and right edges differ no more than neighbouring columns do.
        var n = ProceduralTextures.Noise(64, seed);
        int wrap = 0, inner = 0;
        for (int y = 0; y < 64; y++)
        {
            // Pixels are stored row by row, so y * 64 + 63 is the last column and y * 64 the
            // first. Only the red channel is compared.
            wrap += Math.Abs(n.Pixels![y * 64 + 63].R - n.Pixels[y * 64].R);
            inner += Math.Abs(n.Pixels[y * 64 + 31].R - n.Pixels[y * 64 + 32].R);
        }
        // The margin allows twice the inner step plus one level per row. With an inner sum of 100
        // the edge sum may reach 264, while a hard seam over 64 rows would go well beyond that.
        Assert.True(wrap <= inner * 2 + 64, $"edge seam {wrap} against inner step {inner}");
    }
}
