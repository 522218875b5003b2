using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Game.Pedestrians;

/// <summary>
/// The spawn sensor carried by the player's vehicle: every way-point its volume meets gets a pedestrian from
/// the manager, so the streets fill ahead of the driver and nowhere else.
/// </summary>
public sealed class enemyInSight : Component
{
    public PedestrianManager? pm;

    protected override void Awake() => PedestrianLayers.Apply(Engine);

    protected override void Start()
    {
        if (pm == null) pm = Scene.FindComponent<PedestrianManager>(includeInactive: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Nodes.NodeTag)) return;
        if (pm == null) { Log.Warning($"{Name}: enemyInSight has no PedestrianManager; way-point {other.Object.Name} stays empty"); return; }
        pm.Shoot(other.Object);
    }

    /// <summary>
    /// Puts a sensor box on <paramref name="vehicle"/>: a kinematic trigger of its own, so the vehicle's rules
    /// hear none of the way-points it sweeps. <paramref name="center"/> and <paramref name="size"/> are in the
    /// vehicle's frame (ahead is -Z).
    /// </summary>
    public static enemyInSight Mount(SceneObject vehicle, System.Numerics.Vector3 center, System.Numerics.Vector3 size, PedestrianManager? manager = null)
    {
        var o = vehicle.Scene.CreateObject("PedestrianSensor", vehicle);
        o.Layer = PedestrianLayers.Sensor;
        o.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        o.AddComponent<BoxCollider>(c => { c.Center = center; c.Size = size; c.IsTrigger = true; });
        o.AddComponent<SensorMount>();
        return o.AddComponent<enemyInSight>(s => s.pm = manager);
    }
}

/// <summary>
/// Carries a kinematic sensor along with the moving body it is mounted on: before each physics step it is
/// sent to its place on the parent, since a kinematic body otherwise holds the world pose it was last given.
/// </summary>
internal sealed class SensorMount : Component
{
    private Rigidbody? _body;
    private System.Numerics.Vector3 _offset;
    private System.Numerics.Quaternion _turn = System.Numerics.Quaternion.Identity;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _offset = Transform.LocalPosition;
        _turn = Transform.LocalRotation;
    }

    protected override void FixedUpdate()
    {
        var parent = Transform.Parent;
        if (_body == null || parent == null) return;
        _body.MovePosition(parent.TransformPoint(_offset));
        _body.MoveRotation(parent.Rotation * _turn);
    }
}
