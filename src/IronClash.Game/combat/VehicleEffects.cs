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

/// <summary>Dust thrown up behind the wheels, thicker with speed, none while standing or airborne.</summary>
public sealed class WheelDust : Component
{
    public ParticleSystem[] Emitters = Array.Empty<ParticleSystem>();
    public float RatePerSpeed = 2.2f;
    public float MaximumRate = 40f;
    public float GroundHeight = 0.9f;

    private Rigidbody? _body;

    protected override void Awake() => _body = GetComponentInParent<Rigidbody>();

    protected override void Update()
    {
        float speed = _body?.Speed ?? 0f;
        bool low = Transform.Position.Y < GroundHeight + 1.6f;
        float rate = speed > 1.5f && low ? MathF.Min(MaximumRate, speed * RatePerSpeed) : 0f;
        for (int i = 0; i < Emitters.Length; i++) Emitters[i].EmissionRate = rate;
    }
}
