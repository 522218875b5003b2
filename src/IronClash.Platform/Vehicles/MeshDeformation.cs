using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Vehicles;

/// <summary>Dents the vehicle's body meshes where it is hit.</summary>
public sealed class MeshDeformation : Component
{
    public float MinimumImpactSpeed { get; set; } = 4f;
    public float Radius { get; set; } = 0.9f;
    public float MaxDent { get; set; } = 0.35f;
    public float DentPerSpeed { get; set; } = 0.012f;

    public void DeformAt(Vector3 worldPoint, Vector3 worldDirection, float amount) { }
}
