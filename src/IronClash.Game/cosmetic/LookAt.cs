using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Game.Cosmetic;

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

/// <summary>
/// Tips the arrow's face toward the camera: the tilt turns about the camera's own right-hand axis, so the
/// chevron shows its face whether it points ahead, aside or back at the viewer (a back-pointing arrow reads
/// as a "V" coming toward the player rather than a sliver seen edge-on).
/// </summary>
public sealed class TiltToCamera : Component
{
    /// <summary>Degrees the face is raised toward the camera.</summary>
    public float Tilt = 34f;
    private Transform? _camera;

    protected override void LateUpdate()
    {
        if (_camera == null || _camera.Object.IsDestroyed || !_camera.Object.ActiveInHierarchy)
            _camera = Scene.FindWithTag("MainCamera")?.Transform;
        var parent = Transform.Parent;
        if (_camera == null || parent == null) return;
        var right = Vector3.Transform(Vector3.UnitX, _camera.Rotation);
        right.Y = 0;
        if (right.LengthSquared() < 1e-6f) return;
        right = Vector3.Normalize(right);
        // Positive about the camera's right axis lifts the far edge: the face turns to a viewer behind and above.
        Transform.Rotation = Quaternion.CreateFromAxisAngle(right, Tilt * MathF.PI / 180f) * parent.Rotation;
    }
}
