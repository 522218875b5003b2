using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Game.Pedestrians;

/// <summary>
/// Physics layers of the pedestrian graph. Way-point volumes are met only by the spawn sensor and by walkers,
/// so a vehicle driving through a crossing hears nothing of them (leaving any volume resets its parking
/// gauge); the sensor meets way-points only; walkers pass through one another instead of jamming at a
/// crossing, and through the sensor.
/// </summary>
public static class PedestrianLayers
{
    public const int Node = 24, Sensor = 25, Walker = 26;

    public static void Apply(Engine engine)
    {
        engine.Layers.Define(Node, "PedestrianNode");
        engine.Layers.Define(Sensor, "PedestrianSensor");
        engine.Layers.Define(Walker, "Pedestrian");
        var settings = engine.GetService<PhysicsSettings>();
        if (settings == null) return; // no physics installed: nothing can meet anything anyway
        for (int layer = 0; layer < 32; layer++)
        {
            settings.IgnoreLayerCollision(Node, layer, layer != Sensor && layer != Walker);
            settings.IgnoreLayerCollision(Sensor, layer, layer != Node);
        }
        settings.IgnoreLayerCollision(Walker, Walker);
        settings.IgnoreLayerCollision(Walker, Sensor);
    }
}
