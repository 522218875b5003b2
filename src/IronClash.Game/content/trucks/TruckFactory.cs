using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Content;

/// <summary>Builds a driveable truck from the catalogue.</summary>
public static class TruckFactory
{
    public static SceneObject Build(Scene scene, int index, Vector3 position, Quaternion rotation, TruckRole role, Color? enemyColour = null)
    {
        var spec = TruckCatalog.Get(index);
        var truck = scene.CreateObject("Truck" + index, position);
        truck.Transform.Rotation = rotation;
        truck.AddComponent<Rigidbody>(r => r.Mass = 2500 + 1000 * spec.ArmourRating);
        truck.AddComponent<BoxCollider>(b => b.Size = spec.BodySize);
        truck.AddComponent<CarController>();
        truck.AddComponent<MeshDeformation>();
        var col = scene.CreateObject("Collider", truck);
        col.AddComponent<BoxCollider>(b => { b.Size = spec.BodySize * 1.05f; b.IsTrigger = true; });
        if (role == TruckRole.Player) { truck.Tag = "Player"; truck.AddComponent<VehicleInputReader>(); }
        else if (role == TruckRole.Enemy) { truck.Tag = "Enemy"; truck.AddComponent<AiDriver>(); }
        return truck;
    }
}
