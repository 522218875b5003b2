using System.Numerics;
using IronClash.Game.Hud;
using IronClash.Platform.Core;

namespace IronClash.Tests.Hud;

public sealed class DirectionArrowTests
{
    private static float Yaw(SceneObject o) => o.Transform.EulerAngles.Y;

    [Fact]
    public void The_arrow_turns_only_about_the_vertical_to_its_way_point_and_keeps_its_direction_past_the_last()
    {
        SceneObject arrowObj = null!, a = null!, b = null!;
        LookAt arrow = null!;
        var f = new Fixture(s =>
        {
            a = s.CreateObject("A", new Vector3(10, 30, 0));   // high above: the arrow still points level
            b = s.CreateObject("B", new Vector3(0, -5, 10));
            arrowObj = s.CreateObject("Arrow", new Vector3(0, 2, 0));
            arrow = arrowObj.AddComponent<LookAt>(l => l.target = new SceneObject?[] { a, b });
        });
        f.Frames(1);
        var fwd = arrowObj.Transform.Forward;
        Assert.Equal(1f, fwd.X, 3);
        Assert.Equal(0f, fwd.Y, 3);
        arrow.i = 1;
        f.Frames(1);
        Assert.Equal(1f, arrowObj.Transform.Forward.Z, 3);
        float last = Yaw(arrowObj);
        arrow.i = 2; // past the last way-point
        b.Transform.Position = new Vector3(-10, 0, 0);
        f.Frames(3);
        Assert.Equal(last, Yaw(arrowObj), 3);
    }

    [Fact]
    public void The_radar_camera_hovers_1000_above_its_vehicle_and_turns_with_its_heading()
    {
        SceneObject cam = null!, truck = null!;
        followplane follow = null!;
        var f = new Fixture(s =>
        {
            truck = s.CreateObject("Truck", new Vector3(5, 1, -7));
            truck.Transform.EulerAngles = new Vector3(10, 130, 5); // a tilted truck: only its heading counts
            cam = s.CreateObject("RadarCam");
            cam.Transform.EulerAngles = new Vector3(270, 0, 0);     // looking straight down
            follow = cam.AddComponent<followplane>();
        });
        f.Frames(1);
        Assert.Equal(Vector3.Zero, cam.Transform.Position); // nothing to follow yet
        follow.planeTarget = truck;
        f.Frames(1);
        Assert.Equal(new Vector3(5, 1001, -7), cam.Transform.Position);
        Assert.Equal(-1f, cam.Transform.Forward.Y, 3);
        // Looking down with the heading of the truck: the top of the picture is the truck's forward.
        var truckFlat = Vector3.Normalize(new Vector3(truck.Transform.Forward.X, 0, truck.Transform.Forward.Z));
        Assert.True(Vector3.Dot(cam.Transform.Up, truckFlat) > 0.99f);
    }
}
