using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Game.Cosmetic;

/// <summary>Turns its object about its own axes by a fixed amount every rendered frame (so faster at higher frame rates).</summary>
public sealed class planetRotate : Component
{
    public int rotateFactorZ;
    public float rotateFactorY;
    public float rotateFactorX;
    public float speed = 0.1f;

    protected override void Update() =>
        Transform.Rotate(new Vector3(rotateFactorX * speed, rotateFactorY * speed, rotateFactorZ * speed));
}
