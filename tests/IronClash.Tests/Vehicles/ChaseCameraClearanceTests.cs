using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Physics;

namespace IronClash.Tests.Vehicles;

/// <summary>
/// The chase camera keeps out of other bodies: a rival parked where the camera wants to be, beside the line
/// back from the target (so the wall ray misses it), does not get the camera inside it; and smoke the
/// camera is inside is not drawn.
/// </summary>
public sealed class ChaseCameraClearanceTests
{
    // Sideways offsets of the rival from the camera's resting spot: 0 is right on it.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.9f)]
    [InlineData(-1.3f)]
    public void The_camera_never_rests_inside_another_body(float sideways)
    {
        FollowCamera cam = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Ground(s);
            var target = s.CreateObject("Target", new Vector3(0, 1, 0));
            target.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            target.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 4));
            // Facing -Z, the camera sits 9 m behind (+Z) and 3.5 m up.
            var rival = s.CreateObject("Rival", new Vector3(sideways, 4.2f, 9f));
            rival.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            rival.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.2f, 1.2f, 1.2f));
            cam = s.CreateObject("Camera").AddComponent<FollowCamera>(c => c.Target = target);
        });
        f.Steps(30);

        var at = cam.Transform.Position;
        var near = f.World.OverlapSphere(at, 1.0f).Where(c => c.Object.Name == "Rival").ToList();
        Assert.True(near.Count == 0, $"the camera at {at} is within a metre of the rival");
        // Still behind the target, looking at it.
        Assert.True(at.Z > 1.5f, $"the camera went to {at}");
    }

    [Theory]
    [InlineData(0.3f, 4f, 0f)]  // inside the puff: not drawn at all
    [InlineData(5f, 4f, 1f)]    // a size and a metre away: drawn in full
    public void Smoke_fades_out_as_the_camera_comes_into_it(float distance, float size, float expected)
    {
        Assert.Equal(expected, SceneRenderer.NearFade(distance, size), 3);
    }
}
