using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Game.Cosmetic;

/// <summary>Circles a point at a fixed radius and height, always looking at it.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Center;
    public float Radius = 20f;
    public float Height = 8f;
    public float DegreesPerSecond = 8f;
    public float StartAngle;

    private float _angle;

    protected override void Start()
    {
        _angle = StartAngle;
        Place();
    }

    protected override void LateUpdate()
    {
        _angle += DegreesPerSecond * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        float a = _angle * MathF.PI / 180f;
        // A slow rise and fall keeps the view from feeling like a turntable.
        float h = Height + MathF.Sin(a * 0.7f) * 1.5f;
        Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, h, MathF.Cos(a) * Radius);
        Transform.LookAt(Center);
    }
}
