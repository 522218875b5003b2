using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Combat;

/// <summary>Sparks where the vehicle strikes something hard enough.</summary>
public sealed class ImpactEffects : Component
{
    /// <summary>A one-shot sparks system, moved to the contact point and fired.</summary>
    public ParticleSystem? Sparks;
    public float MinimumSpeed = 3f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Sparks == null || collision.ContactCount == 0) return;
        float speed = collision.RelativeVelocity.Length();
        if (speed < MinimumSpeed) return;
        var contact = collision.GetContact(0);
        var t = Sparks.Transform;
        t.Position = contact.Point;
        // Spray away from the surface that was hit.
        if (contact.Normal.LengthSquared() > 0.5f) t.Rotation = EulerMath.LookRotation(contact.Normal, MathF.Abs(contact.Normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        Sparks.Emit(Math.Clamp((int)(speed * 3), 8, 40));
    }
}
