/*
 * Places an ObjectLabel over a target and compares its position with a projection worked out
 * independently in Expected. The label's Transform.Position holds viewport coordinates: X and Y
 * run from 0 to 1 with Y from the bottom, and Z is the depth in front of the camera. Build makes
 * the camera, the target and a label parented to it, then runs one frame so that the position is
 * ready to read. The tests vary the target's place, the clamping and the camera used, and some
 * also check the drawn text.
 */
using System.Numerics;
using IronClash.Game.Cosmetic;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Tests.Cosmetic;

/// <summary>Floating labels: viewport placement, clamping to the screen, and a target behind the camera.</summary>
public sealed class ObjectLabelTests
{
    /// <summary>
    /// Half of the 60 degree view angle: at depth d the view reaches d * Tan30 above and below its
    /// centre.
    /// </summary>
    private static readonly float Tan30 = MathF.Tan(MathF.PI / 6);
    /// <summary>
    /// Must match the screen size set in Build and the camera's angle must stay 60, or Expected
    /// describes another view.
    /// </summary>
    private const float Aspect = 960f / 640f;

    /// <summary>Viewport point of a point in front of a camera at the origin looking down -Z (60 degrees high): y from the bottom.</summary>
    private static Vector2 Expected(Vector3 p) => new(0.5f + 0.5f * p.X / (-p.Z * Tan30 * Aspect), 0.5f + 0.5f * p.Y / (-p.Z * Tan30));

    private sealed class Rig
    {
        public Fixture F = null!;
        public SceneObject Target = null!;
        public ObjectLabel Label = null!;
        public Vector3 Position => Label.Transform.Position;
    }

    /// <summary>
    /// The configure action sets up the label as it is added; more can add further objects to the
    /// same scene afterwards.
    /// </summary>
    private static Rig Build(Vector3 target, Action<ObjectLabel>? configure = null, Action<Scene>? more = null)
    {
        var rig = new Rig();
        rig.F = new Fixture(s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>(c => c.FieldOfView = 60);
            rig.Target = s.CreateObject("Truck", target);
            var label = s.CreateObject("Label", rig.Target);
            label.AddComponent<Label>(l => { l.Text = "RIVAL"; l.FontSize = 20; });
            rig.Label = label.AddComponent<ObjectLabel>(o => configure?.Invoke(o));
            more?.Invoke(s);
        });
        // Set before the first frame, because the horizontal placement depends on the aspect
        // ratio.
        rig.F.Engine.Input.ScreenSize = new Vector2(960, 640);
        rig.F.Frames(1);
        return rig;
    }

    [Theory]
    [InlineData(0f, -1f, -10f)]
    [InlineData(2f, 0f, -10f)]
    [InlineData(-3f, 2f, -25f)]
    public void A_label_sits_at_the_viewport_point_above_its_target(float x, float y, float z)
    {
        var rig = Build(new Vector3(x, y, z));
        // No target was assigned, so the label must have taken its parent.
        Assert.Same(rig.Target.Transform, rig.Label.target);
        // The label aims one unit above the target. For the second row that point is (2, 1, -10),
        // which lands at about (0.615, 0.587).
        var world = new Vector3(x, y + 1, z);
        var want = Expected(world);
        var p = rig.Position;
        Assert.Equal(want.X, p.X, 3);
        Assert.Equal(want.Y, p.Y, 3);
        Assert.Equal(-z, p.Z, 3);
    }

    /// <summary>Targets behind the camera, to the right, left, above, below: with clamping the label sits on that side's edge.</summary>
    [Theory]
    [InlineData(5f, -1f, 10f, 0.95f, 0.5f)]
    [InlineData(-5f, -1f, 10f, 0.05f, 0.5f)]
    [InlineData(0f, 8f, 3f, 0.5f, 0.95f)]
    [InlineData(0f, -9f, 3f, 0.5f, 0.05f)]
    public void Behind_the_camera_a_clamped_label_is_on_the_edge_of_its_own_side_not_mirrored(float x, float y, float z, float vx, float vy)
    {
        // In the first row the point is 10 behind the camera and to the right. Plain projection
        // divides by a negative depth and would put it left of centre; clamped, it must sit at
        // 0.95, on the right.
        var rig = Build(new Vector3(x, y, z), o => o.clampToScreen = true);
        var p = rig.Position;
        Assert.Equal(vx, p.X, 3);
        Assert.Equal(vy, p.Y, 3);
        // A clamped label gets a positive depth even for a target behind the camera, since text at
        // negative depth is not drawn.
        Assert.True(p.Z >= 1 - 1e-4f, $"depth {p.Z}");
        // Drawn on that side too.
        var text = Assert.Single(rig.F.Engine.Gui.Commands, c => c.Kind == GuiCommandKind.Text);
        Assert.Equal(vx * 960, text.Rect.Center.X, 0);
        // Viewport Y counts from the bottom and screen Y from the top, so 0.95 becomes 32 pixels
        // from the top.
        Assert.Equal((1 - vy) * 640, text.Rect.Center.Y, 0);
    }

    [Fact]
    public void Without_clamping_a_target_behind_the_camera_is_placed_mirrored_and_not_drawn()
    {
        var rig = Build(new Vector3(5, -1, 10));
        var p = rig.Position;
        Assert.True(p.Z < 0);
        Assert.True(p.X < 0.5f); // through the centre to the other side
        Assert.DoesNotContain(rig.F.Engine.Gui.Commands, c => c.Kind == GuiCommandKind.Text);
    }

    [Theory]
    [InlineData(0.05f, -50f, 40f, 0.05f, 0.95f)]
    [InlineData(0.1f, 60f, -40f, 0.9f, 0.1f)]
    [InlineData(0.05f, 1f, 0f, -1f, -1f)] // on screen: not moved (-1: the unclamped point)
    public void Clamping_keeps_a_label_inside_the_border_and_leaves_one_on_screen_alone(float border, float x, float y, float vx, float vy)
    {
        // The target is put one unit lower to cancel the label's lift, so the aimed point is
        // exactly (x, y, -10).
        var rig = Build(new Vector3(x, y - 1, -10), o => { o.clampToScreen = true; o.clampBorderSize = border; });
        var p = rig.Position;
        var free = Expected(new Vector3(x, y, -10));
        // A border of 0.05 allows 0.05 to 0.95. A negative expected value is a marker for the
        // unclamped projection.
        Assert.Equal(vx < 0 ? free.X : vx, p.X, 3);
        Assert.Equal(vy < 0 ? free.Y : vy, p.Y, 3);
        Assert.Equal(10, p.Z, 3);
    }

    [Fact]
    public void The_given_camera_is_used_when_the_main_one_is_not_wanted_and_the_label_follows_each_frame()
    {
        Camera? side = null;
        var rig = Build(new Vector3(0, -1, -10), o => o.useMainCamera = false, s =>
        {
            var c = s.CreateObject("SideCam", new Vector3(10, 0, -10));
            c.Transform.EulerAngles = new Vector3(0, 90, 0); // looking along -X, at the target
            side = c.AddComponent<Camera>(k => { k.FieldOfView = 60; k.Depth = -5; });
        });
        rig.Label.cameraToUse = side;
        // Clearing cam makes the next frame choose again, now that cameraToUse is set; the side
        // camera did not exist when the label was configured.
        rig.Label.cam = null;
        rig.F.Frames(1);
        Assert.Same(side, rig.Label.cam);
        Assert.Equal(0.5f, rig.Position.X, 3);
        Assert.Equal(10, rig.Position.Z, 3);
        rig.Target.Transform.Position = new Vector3(0, -1, -14); // moves away to the camera's right
        rig.F.Frames(1);
        // The target is now 4 to the right at depth 10, which projects to about 0.73.
        Assert.True(rig.Position.X > 0.6f);
    }

    [Fact]
    public void A_label_without_a_parent_or_camera_warns_and_the_game_goes_on()
    {
        var f = new Fixture(s => s.CreateObject("Loose").AddComponent<ObjectLabel>());
        f.Frames(3);
        Assert.Equal(0, f.Engine.ComponentFailures);
        // Three frames have run but exactly one message is allowed, so the warning must not repeat
        // each frame.
        Assert.Single(f.Engine.Log.Captured, l => l.Text.Contains("ObjectLabel has no object to follow"));
    }
}
