using System.Numerics;
using IronClash.Game.Hud;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Tests.Level;
using IronClash.Game;
using IronClash.Tests.DevTools;

namespace IronClash.Tests.Missions;

/// <summary>
/// The mistake every newcomer makes once: off the road, into the rough, facing the wrong way. From there
/// the course line still points at the gate that is due, and the mission is still finished.
/// </summary>
[Collection("Game statics")]
public sealed class OffTheRoadTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Theory]
    [InlineData("1", 14f)]
    [InlineData("2", -14f)]
    public void A_truck_that_leaves_the_road_once_gets_back_and_finishes(string mission, float sideways)
    {
        bool thrown = false;
        string? pointed = null;
        var a = AutoplayTests.PlayWithBot(mission, 1, frames: 0, seconds: 300, eachFrame: x =>
        {
            if (thrown || x.Engine.Clock.Time < 12) return;
            thrown = true;
            // Off the road to the right, turned round.
            var truck = x.Gm.Vehicle!;
            var t = truck.Transform;
            t.Position += t.Right * sideways + Vector3.UnitY * 0.5f;
            t.Rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var body = truck.GetComponent<Rigidbody>()!;
            body.Velocity = body.AngularVelocity = Vector3.Zero;
            var guide = x.Scene.FindComponent<CourseGuide>()!;
            x.Host.RunFrames(2);
            pointed = guide.LineText + " at " + guide.Bearing.ToString("0");
        });

        Assert.True(thrown, "the truck never got going");
        Assert.True(pointed != null && (pointed.StartsWith("GATE") || pointed.StartsWith("BAY")), $"the course line read \"{pointed}\"");
        var where = a.Gm.Vehicle?.Transform.Position.ToString() ?? "?";
        Assert.True(a.Ui.Result == "LevelComlete", $"mission {mission} ended {a.Ui.Result ?? "without a result"} at {a.Engine.Clock.Time:0} s after leaving the road; truck at {where}: " + string.Join(" | ", a.Engine.Log.Captured.TakeLast(8).Select(e => e.Text)));
    }
}
