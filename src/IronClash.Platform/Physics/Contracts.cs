using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Physics;

/// <summary>One contact point of a collision.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>A collider on a scene object. Triggers collide with nothing and report enter, stay and exit.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>What a collision reports to each side: the other object and collider, relative velocity and contacts.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public required Collider OtherCollider { get; init; }
    public SceneObject Other => OtherCollider.Object;
    public Vector3 RelativeVelocity { get; init; }
    public IReadOnlyList<ContactPoint> Contacts { get; init; } = Array.Empty<ContactPoint>();
}
