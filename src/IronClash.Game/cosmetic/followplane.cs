#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Game.Cosmetic;

/// <summary>
/// The radar camera: hovers 1000 units above <see cref="planeTarget"/> and turns with its heading, keeping its
/// own tilt (looking straight down) and roll.
/// </summary>
public sealed class followplane : Component
{
    public const float Height = 1000f;

    public SceneObject? planeTarget;

    protected override void Update()
    {
        var t = planeTarget;
        if (t == null || t.IsDestroyed) return;
        var p = t.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + Height, p.Z);
        var own = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(own.X, t.Transform.EulerAngles.Y, own.Z);
    }
}
