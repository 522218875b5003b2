using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Game.Hud;

/// <summary>
/// The direction arrow: turns about the vertical axis to face way-point <see cref="i"/> of <see cref="target"/>.
/// The vehicle rules advance <see cref="i"/> at each way-point and put the next parking zone into
/// <c>target[0]</c> at a hand-over. Past the last way-point it keeps its last direction.
/// </summary>
public sealed class LookAt : Component
{
    public SceneObject?[] target = Array.Empty<SceneObject?>();
    public int i;

    protected override void Update()
    {
        if (i < 0 || i >= target.Length) return;
        var goal = target[i];
        if (goal == null || goal.IsDestroyed) return;
        var own = Transform.Position;
        var at = goal.Transform.Position;
        var point = new Vector3(at.X, own.Y, at.Z);
        // Standing on the point there is no direction to face.
        if (Vector3.DistanceSquared(point, own) < 1e-6f) return;
        Transform.LookAt(point);
    }
}
