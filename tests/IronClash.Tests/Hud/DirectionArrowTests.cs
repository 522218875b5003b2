using System.Numerics;
using IronClash.Game.Hud;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Game.Cosmetic;

namespace IronClash.Tests.Hud;

/// <summary>The direction arrow shows its face to a chase camera behind and above, whichever way it points.</summary>
public sealed class DirectionArrowTests
{
    [Theory]
    [InlineData(0f)]    // ahead, away from the camera
    [InlineData(90f)]   // to one side
    [InlineData(-90f)]  // to the other
    [InlineData(180f)]  // back at the camera: the case that used to show an edge
    [InlineData(150f)]
    public void The_arrow_face_turns_to_the_camera_and_keeps_its_heading(float headingDegrees)
    {
        var engine = new Engine(seed: 1) { Headless = true };
        SceneObject arrow = null!, face = null!, camera = null!;
        engine.Scenes.Register("Arrow", s =>
        {
            camera = s.CreateObject("Main Camera", new Vector3(0, 4, 9));
            camera.Tag = "MainCamera";
            camera.Transform.LookAt(new Vector3(0, 1, 0));
            arrow = s.CreateObject("DirectionArrow", new Vector3(0, 3.6f, 0));
            arrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
            face = s.CreateObject("ArrowMesh", arrow);
            face.AddComponent<TiltToCamera>();
        });
        engine.Scenes.LoadImmediately("Arrow");
        new HeadlessHost(engine).RunFrames(1);

        var toCamera = Vector3.Normalize(camera.Transform.Position - face.Transform.Position);
        var normal = Vector3.Transform(Vector3.UnitY, face.Transform.Rotation);
        float flat = Vector3.Dot(Vector3.UnitY, toCamera);
        // The tilted face looks at the camera more squarely than an untilted one would, by a clear margin.
        Assert.True(Vector3.Dot(normal, toCamera) > flat + 0.2f, $"face {Vector3.Dot(normal, toCamera):0.00} vs flat {flat:0.00}");

        // Seen from above it still points where its parent points.
        var pointed = Vector3.Transform(-Vector3.UnitZ, face.Transform.Rotation);
        var heading = Vector3.Transform(-Vector3.UnitZ, arrow.Transform.Rotation);
        var a = Vector2.Normalize(new Vector2(pointed.X, pointed.Z));
        var b = Vector2.Normalize(new Vector2(heading.X, heading.Z));
        Assert.True(Vector2.Dot(a, b) > 0.99f, $"heading drifted: {a} vs {b}");
    }
}
