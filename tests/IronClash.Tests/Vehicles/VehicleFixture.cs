using System.Numerics;
using IronClash.Game.Content;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Vehicles;

namespace IronClash.Tests.Vehicles;

/// <summary>A headless engine with physics, a wide flat ground (top at y = 0) and whatever the test adds; 50 frames a second, one physics step each.</summary>
internal sealed class VehicleFixture
{
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Engine.Scene;

    public VehicleFixture(Action<Scene>? build = null, float groundSize = 600f, int seed = 1)
    {
        Engine = new Engine(seed: seed) { Headless = true };
        Engine.Log.StartCapture();
        PhysicsModule.Install(Engine);
        Engine.Scenes.Register("VehicleTest", s =>
        {
            var g = s.CreateObject("Ground", new Vector3(0, -0.5f, 0));
            g.AddComponent<BoxCollider>(b => { b.Size = new Vector3(groundSize, 1, groundSize); b.Friction = 0.9f; });
            build?.Invoke(s);
        });
        Engine.Scenes.LoadImmediately("VehicleTest");
        Host = new HeadlessHost(Engine) { FrameStep = 0.02 };
    }

    public void Seconds(float s) => Host.RunFrames((int)MathF.Round(s / 0.02f));

    public SceneObject Find(string name) => Scene.FindObject(name, includeInactive: true)!;

    /// <summary>A truck from the catalogue resting on the ground at (x, z), nose toward -Z unless turned.</summary>
    public static SceneObject Truck(Scene s, int index, float x, float z, TruckRole role = TruckRole.Display, float yawDegrees = 0)
    {
        var t = TruckFactory.Build(s, index, new Vector3(x, TruckFactory.RideHeight(index) + 0.05f, z),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f), role);
        return t;
    }

    public static CarController Car(SceneObject o) => o.GetComponent<CarController>()!;
}
