/*
 * Runs a RadarSystem in a headless engine and checks the fields it leaves on the component and the
 * GUI commands recorded while it draws. Tests start from Build, which sets the screen size, loads
 * a small scene with the test's own settings and runs one frame, so start scaling and a first
 * drawing pass are already done. A test that then adds, turns or hides something runs a further
 * frame before reading the commands again. The sweep angle is static and outlives an engine, so it
 * is reset after each test.
 */
using System.Numerics;
using IronClash.Game.Hud;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Rendering;

namespace IronClash.Tests.Hud;

/// <summary>The radar overlay, checked on the recorded drawing commands.</summary>
[Collection("Game statics")]
public sealed class RadarTests : IDisposable
{
    /// <summary>
    /// xunit makes and disposes a new instance for each test and theory row, so the angle one radar
    /// has advanced does not carry over into the next case.
    /// </summary>
    public void Dispose() => RadarSystem.rotationAngle = 0;

    private static readonly Texture Bg = Texture.Solid("bg", Color.Black, 8);
    private static readonly Texture Blip = Texture.Solid("blip", Color.Red, 10);
    private static readonly Texture Blip2 = Texture.Solid("blip2", Color.Green, 10);
    private static readonly Texture Compass = Texture.Solid("compass", Color.White, 16);
    private static readonly Texture Sweep = Texture.Solid("sweep", Color.White, 8);

    private sealed class Rig
    {
        public Engine Engine = null!;
        public HeadlessHost Host = null!;
        public SceneObject Player = null!;
        public RadarSystem Radar = null!;
        /// <summary>
        /// The filter runs when the result is enumerated, so count or copy it before running
        /// another frame. The command list covers one pass: after two frames, an enemy in range
        /// still counts once.
        /// </summary>
        public IEnumerable<GuiCommand> Blips(Texture t) => Engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Texture && c.Texture == t);
    }

    /// <summary>A player at the origin with a radar, and objects tagged "Enemy" at <paramref name="enemies"/>.</summary>
    private static Rig Build(Vector2 screen, Action<RadarSystem> configure, params Vector3[] enemies)
    {
        var rig = new Rig { Engine = new Engine(seed: 1) { Headless = true } };
        rig.Engine.Input.ScreenSize = screen;
        rig.Engine.Scenes.Register("Radar", s =>
        {
            rig.Player = s.CreateObject("Player");
            rig.Player.Tag = "Player";
            foreach (var p in enemies) s.CreateObject("Enemy", p).Tag = "Enemy";
            // The initializer sets one tag with one texture and runs configure last, so a test can
            // replace both, as the drawing-order test does with its two tags.
            rig.Radar = rig.Player.AddComponent<RadarSystem>(r =>
            {
                r.EnemyTag = new[] { "Enemy" };
                r.Navtexture = new Texture?[] { Blip };
                configure(r);
            });
        });
        rig.Engine.Scenes.LoadImmediately("Radar");
        rig.Host = new HeadlessHost(rig.Engine);
        rig.Host.RunFrames(1);
        return rig;
    }

    /// <summary>
    /// On this screen the start scaling factor is 1, so a Size of 200 stays 200 px and the expected
    /// positions can be written out directly.
    /// </summary>
    private static readonly Vector2 Ref = new(960, 640);

    /// <summary>
    /// Right and bottom alignments subtract the square's size from the screen's and then add the
    /// offset with its sign unchanged: RightTop gives x = 960 - 200 + 10 = 770.
    /// </summary>
    [Theory]
    [InlineData(AlignmentOfRadar.LeftTop, 10, 20)]
    [InlineData(AlignmentOfRadar.RightTop, 960 - 200 + 10, 20)]
    [InlineData(AlignmentOfRadar.LeftBot, 10, 640 - 200 + 20)]
    [InlineData(AlignmentOfRadar.RightBot, 960 - 200 + 10, 640 - 200 + 20)]
    [InlineData(AlignmentOfRadar.MiddleTop, 480 - 100 + 10, 200 + 20)] // one radar size below the top edge
    [InlineData(AlignmentOfRadar.MiddleBot, 480 - 100 + 10, 640 - 200 + 20)]
    [InlineData(AlignmentOfRadar.None, 8.5f, 221.4f)] // the configured offset is ignored
    public void The_square_is_placed_by_its_alignment(AlignmentOfRadar alignment, float x, float y)
    {
        var rig = Build(Ref, r => { r.Size = 200; r.PositionOffset = new Vector2(10, 20); r.PositionAlignment = alignment; r.NavBG = Bg; });
        Assert.Equal(x, rig.Radar.inposition.X, 3);
        Assert.Equal(y, rig.Radar.inposition.Y, 3);
        var bg = rig.Blips(Bg).Single();
        Assert.Equal(new Rect(x, y, 200, 200), bg.Rect);
    }

    [Fact]
    public void A_larger_screen_scales_size_offset_and_range_once_before_the_first_frame()
    {
        var rig = Build(new Vector2(1920, 1080), r => { r.Size = 200; r.Scale = 1; r.PositionOffset = new Vector2(10, 20); r.PositionAlignment = AlignmentOfRadar.LeftTop; });
        // The width ratio 1920 / 960 = 2 doubles Size and halves Scale, so their product, the
        // world width shown, stays 200. The offset takes one ratio per axis: 10 x 2 = 20 and 20 x
        // 1.6875 = 33.75.
        Assert.Equal(400, rig.Radar.Size, 3);
        Assert.Equal(0.5f, rig.Radar.Scale, 5);
        Assert.Equal(new Vector2(20, 20 * 1080 / 640f), rig.Radar.inposition);
        rig.Host.RunFrames(3);
        Assert.Equal(400, rig.Radar.Size, 3); // not again
        // The square still covers Size x Scale = 200 world units: an object 100 units right sits on its edge.
        Assert.Equal(rig.Radar.inposition.X + 400, rig.Radar.ConvertToNavPosition(new Vector3(100, 0, 0)).X, 3);
        Assert.Equal(rig.Radar.inposition.Y, rig.Radar.ConvertToNavPosition(new Vector3(0, 5, -100)).Y, 3); // ahead (-z) is up, height ignored
    }

    /// <summary>
    /// The factors 0.6 and 0.8 form a 3-4-5 triangle, so the first row's object stands at (36, 0,
    /// 48), exactly 60 from the player and 120 px from the radar's centre.
    /// </summary>
    [Theory]
    [InlineData(60, true)]    // exactly at Distance x Scale
    [InlineData(60.01f, false)]
    public void An_object_at_the_range_is_drawn_and_one_beyond_never(float distance, bool drawn)
    {
        // Size 400 x Scale 0.5 = 200 world units across; range 120 x 0.5 = 60 fits well inside the circle.
        var rig = Build(Ref, r => { r.Size = 400; r.Scale = 0.5f; r.Distance = 120; r.PositionAlignment = AlignmentOfRadar.LeftTop; }, new Vector3(distance * 0.6f, 0, distance * 0.8f));
        rig.Host.RunFrames(1);
        Assert.Equal(drawn ? 1 : 0, rig.Blips(Blip).Count());
    }

    [Fact]
    public void An_object_in_range_near_a_corner_is_left_out_by_the_inscribed_circle_test()
    {
        // Square 200 px, Scale 1: the corner at (90, 90) world is inside the square and in range, but outside the circle.
        var rig = Build(Ref, r => { r.Size = 200; r.Distance = 1000; r.PositionAlignment = AlignmentOfRadar.LeftTop; },
            new Vector3(90, 0, -90), new Vector3(0, 0, -94), new Vector3(0, 0, -95));
        var blips = rig.Blips(Blip).ToList();
        // 94 + 10/2 < 100 fits; 95 + 5 = 100 touches the circle and is not drawn.
        var only = Assert.Single(blips);
        // The blip's centre lies at y = 100 - 94 = 6 and its top edge 5 px higher, at 1, which
        // identifies the survivor as the object at 94.
        Assert.Equal(100 - 94 - 5, only.Rect.Y, 3);
    }

    /// <summary>
    /// The 10 px texture gives 10 x 2 = 20 in the first row, where Scale 0.5 does not enlarge it
    /// further, and 10 x 1 / 2 = 5 in the second.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 20f)] // below 1 the blips keep texture size x ScaleIndicator
    [InlineData(2f, 1f, 5f)]    // above 1 they shrink by 1 / Scale
    [InlineData(1f, 1f, 10f)]
    public void Blip_size_follows_ScaleIndicator_and_shrinks_only_above_Scale_1(float scale, float indicator, float size)
    {
        var rig = Build(Ref, r => { r.Size = 400; r.Scale = scale; r.ScaleIndicator = indicator; r.Distance = 1000; r.PositionAlignment = AlignmentOfRadar.LeftTop; }, new Vector3(5, 0, 5));
        var blip = rig.Blips(Blip).Single();
        Assert.Equal(size, blip.Rect.Width, 3);
        Assert.Equal(size, blip.Rect.Height, 3);
        var p = rig.Radar.ConvertToNavPosition(new Vector3(5, 0, 5));
        Assert.Equal(p, blip.Rect.Center);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_scale_of_0_or_below_becomes_1_after_the_start_scaling_used_it(float scale)
    {
        // Start scaling halves Scale first, to 0 or -1.5, and the replacement by 1 comes after it.
        // In the opposite order the 1 would be halved and Scale would end at 0.5.
        var rig = Build(new Vector2(1920, 1280), r => { r.Scale = scale; r.Size = 100; r.PositionAlignment = AlignmentOfRadar.LeftTop; });
        Assert.Equal(1f, rig.Radar.Scale);
        Assert.Equal(200, rig.Radar.Size, 3);
    }

    [Fact]
    public void Drawing_order_rotations_tint_and_the_sweep_advancing_a_degree_per_pass()
    {
        var tint = new Color(200, 255, 200, 230);
        var rig = Build(Ref, r =>
        {
            r.Size = 200; r.Distance = 1000; r.PositionAlignment = AlignmentOfRadar.LeftTop; r.MapRotation = true; r.ColorMult = tint;
            r.NavBG = Bg; r.NavCompass = Compass; r.radarRotate = Sweep;
            r.EnemyTag = new[] { "Enemy", "Pickup" }; r.Navtexture = new Texture?[] { Blip, Blip2 };
        }, new Vector3(10, 0, 0));
        // The pickup enters after a frame has been drawn without one, so its blip shows that
        // objects are looked up by tag while the radar runs, not just at the start.
        rig.Player.Scene.CreateObject("Pickup", new Vector3(0, 0, 10)).Tag = "Pickup";
        rig.Player.Transform.EulerAngles = new Vector3(0, 30, 0);
        // Read after Build, whose own frame has already moved the angle, so the checks below are
        // relative to this value and not to 0.
        int before = RadarSystem.rotationAngle;
        rig.Host.RunFrames(1);
        var cmds = rig.Engine.Gui.Commands.ToList();
        var kinds = cmds.Select(c => c.Kind == GuiCommandKind.Texture ? "T:" + c.Texture!.Name : c.Kind.ToString()).ToList();
        var pivot = new Vector2(100, 100);
        // The indexes used below rely on this order. Background and blips are drawn under the
        // map's rotation, the compass adds a second one, and the sweep has its own inside a group.
        // What follows EndGroup is left unchecked.
        Assert.Equal(new[] { "SetTint", "PushRotation", "T:bg", "T:blip", "T:blip2", "PushRotation", "T:compass", "BeginGroup", "PushRotation", "T:sweep", "EndGroup" }, kinds.Take(11));
        Assert.Equal(tint, cmds[0].Color);
        Assert.Equal(30f, cmds[1].Rotation, 3);
        Assert.Equal(pivot, cmds[1].Pivot);
        Assert.Equal(-30f, cmds[5].Rotation, 3);
        Assert.Equal(before + 1, RadarSystem.rotationAngle);
        Assert.Equal(before + 1, cmds[8].Rotation, 3);
        Assert.Equal(new Rect(0, 0, 960, 640), cmds[7].Rect);
        // The compass is centred on the pivot and upright: the two rotations cancel.
        Assert.Equal(0f, cmds[6].Rotation, 3);
        Assert.Equal(new Rect(92, 92, 16, 16), cmds[6].Rect);
        rig.Host.RunFrames(1);
        Assert.Equal(before + 2, RadarSystem.rotationAngle);
    }

    /// <summary>Where a compass rotated clockwise by <paramref name="degrees"/> on screen points (y down).</summary>
    private static Vector2 ScreenDirection(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        // With y down, 0 degrees gives (0, -1), the top of the screen, and 90 gives (1, 0), the
        // right.
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, false)]
    [InlineData(-135f, false)]
    [InlineData(90f, true)]
    [InlineData(-135f, true)]
    public void An_object_straight_ahead_shows_where_the_compass_points_and_a_turning_map_puts_it_at_the_top(float yaw, bool mapRotation)
    {
        var rig = Build(Ref, r => { r.Size = 200; r.Distance = 1000; r.PositionAlignment = AlignmentOfRadar.LeftTop; r.NavCompass = Compass; r.MapRotation = mapRotation; });
        rig.Player.Transform.EulerAngles = new Vector3(0, yaw, 0);
        rig.Player.Scene.CreateObject("Ahead", rig.Player.Transform.Forward * 40).Tag = "Enemy";
        rig.Host.RunFrames(1);
        var cmds = rig.Engine.Gui.Commands.ToList();
        var blip = cmds.Single(c => c.Kind == GuiCommandKind.Texture && c.Texture == Blip);
        var rotations = cmds.Where(c => c.Kind == GuiCommandKind.PushRotation).Select(c => c.Rotation).ToList();
        var pivot = new Vector2(100, 100);
        // On the unturned map the blip lies along the compass's heading.
        var onMap = Vector2.Normalize(blip.Rect.Center - pivot);
        // With MapRotation on, the map's push comes first and the compass's second; with it off,
        // the compass's push is the first.
        float compass = mapRotation ? rotations[1] : rotations[0];
        Assert.True(Vector2.Distance(onMap, ScreenDirection(compass)) < 1e-3f, $"blip toward {onMap}, compass toward {ScreenDirection(compass)}");
        if (mapRotation)
        {
            // The map's own turn carries the blip to the top, and the compass stays upright.
            var turned = Vector2.Transform(onMap, Matrix3x2.CreateRotation(rotations[0] * MathF.PI / 180f));
            // For yaw 90 the blip lies left of the centre, at (-1, 0), the compass is turned by
            // -90, and the map's +90 carries (-1, 0) to (0, -1).
            Assert.True(Vector2.Distance(turned, new Vector2(0, -1)) < 1e-3f, $"ahead shows at {turned}");
            Assert.Equal(0f, rotations[0] + rotations[1], 3);
        }
    }

    [Fact]
    public void Without_a_set_player_the_radar_centres_on_its_own_object_and_hidden_it_draws_nothing()
    {
        var rig = Build(Ref, r => { r.Size = 200; r.Distance = 1000; r.PositionAlignment = AlignmentOfRadar.LeftTop; }, new Vector3(0, 0, 0));
        Assert.Same(rig.Player, rig.Radar.Player);
        Assert.Equal(new Vector2(100, 100), rig.Blips(Blip).Single().Rect.Center);
        // Hiding shows in the next pass; until a frame has run, the list still holds the blip
        // drawn before.
        rig.Radar.Show = false;
        rig.Host.RunFrames(1);
        Assert.Empty(rig.Blips(Blip));
    }
}
