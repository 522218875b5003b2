using System.Collections;
using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Physics;

/// <summary>One contact point of a collision. <see cref="Normal"/> points from the other collider toward this one
/// (the way this side is pushed); <see cref="Separation"/> is negative while the shapes overlap.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// A collider on a scene object. Without a <see cref="Rigidbody"/> on its object or an ancestor it is static;
/// otherwise it becomes part of that body, offset by its transform relative to the body's object.
/// Triggers collide with nothing and report enter, stay (every physics step) and exit.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _restitution;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsWorld? World;
    /// <summary>The static Jitter body carrying this collider when no rigid body owns it.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal Rigidbody? Owner;
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> Shapes = new();
    /// <summary>Pose pushed to the static body last, to notice game code moving the object.</summary>
    internal Vector3 PushedPosition;
    internal Quaternion PushedRotation;
    internal Vector3 PushedScale;
    internal int QueryStamp;

    /// <summary>Triggers collide with nothing and report OnTriggerEnter/Stay/Exit to both sides.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0, value); ShapeChanged(); }
    }

    /// <summary>Bounciness, 0 (none) to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0f, 1f); ShapeChanged(); }
    }

    /// <summary>The rigid body this collider belongs to, or null while it is static (or not in a world).</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>True while the collider is part of a physics world.</summary>
    public bool InWorld => World != null;

    protected internal override void OnEnable() => PhysicsWorld.For(this)?.AddCollider(this);
    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Call after changing the geometry; the shape is rebuilt before the next physics step.</summary>
    protected void ShapeChanged() => World?.MarkShapeDirty(this);

    /// <summary>
    /// The collider's shape in its object's local frame, before the object's scale: <paramref name="offset"/>
    /// and <paramref name="rotation"/> place it (the box's or sphere's centre, a capsule's axis).
    /// Null when the settings describe no volume (logged by the caller).
    /// </summary>
    internal abstract Jitter2.Collision.Shapes.RigidBodyShape? CreateConvexShape(out Vector3 offset, out Quaternion rotation);

    /// <summary>True when the collider builds a static triangle mesh instead of one convex shape.</summary>
    internal virtual bool IsTriangleMesh => false;
}

/// <summary>
/// What a collision reports to one side: this side's collider, the other collider and object, both bodies'
/// velocities and their relative velocity at the contact as they were before the physics step in which the
/// contact began (the speed it hit with, not what the solver left), the contact points and the solver's impulse.
/// The same instance is reused for the pair's later reports: copy what you keep beyond the callback.
/// </summary>
public sealed class Collision
{
    internal Collision() { }

    public Collider Collider { get; internal set; } = null!;
    public Collider OtherCollider { get; internal set; } = null!;
    public SceneObject Other => OtherCollider.Object;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>This body's velocity minus the other's at the contact point, before the step the contact began in.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>This side's body velocity before the step the contact began in (zero for a static collider).</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>The other side's body velocity before the step the contact began in (zero for a static collider).</summary>
    public Vector3 OtherVelocity { get; internal set; }

    /// <summary>The speed this side hit with: its body's speed before the step the contact began in.</summary>
    public float ImpactSpeed => Velocity.Length();

    /// <summary>The speed the other side hit with.</summary>
    public float OtherImpactSpeed => OtherVelocity.Length();

    /// <summary>How fast the two met at the contact point (the length of <see cref="RelativeVelocity"/>).</summary>
    public float RelativeSpeed => RelativeVelocity.Length();

    /// <summary>A report made by hand, for rules exercised without a physics step.</summary>
    internal static Collision Made(Collider self, Collider other, Vector3 velocity, Vector3 otherVelocity) => new()
    {
        Collider = self, OtherCollider = other, Velocity = velocity, OtherVelocity = otherVelocity,
        RelativeVelocity = velocity - otherVelocity,
    };

    /// <summary>Total normal impulse of the step's solver on this side (N·s), along the first contact normal.</summary>
    public Vector3 Impulse { get; internal set; }

    public ContactList Contacts { get; } = new();
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int index) => Contacts[index];
}

/// <summary>Reusable list of contact points; its enumerator is a struct, so iterating makes no garbage.</summary>
public sealed class ContactList : IReadOnlyList<ContactPoint>
{
    internal const int Capacity = 8;
    private readonly ContactPoint[] _items = new ContactPoint[Capacity];

    public int Count { get; private set; }

    public ContactPoint this[int index] =>
        (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Clear() => Count = 0;

    /// <summary>Keeps the <see cref="Capacity"/> deepest points whatever order they come in.</summary>
    internal void Add(in ContactPoint p)
    {
        if (Count < Capacity) { _items[Count++] = p; return; }
        int last = 0;
        for (int i = 1; i < Count; i++) if (Precedes(_items[last], _items[i])) last = i;
        if (Precedes(p, _items[last])) _items[last] = p;
    }

    /// <summary>
    /// Deepest first, then by position. The physics reports a step's contacts in an order that differs from one
    /// process to the next; sorted, the first contact (where sparks fly, which way a dent goes) is the same in every run.
    /// </summary>
    internal void Sort()
    {
        for (int i = 1; i < Count; i++)
        {
            var item = _items[i];
            int j = i - 1;
            while (j >= 0 && Precedes(item, _items[j])) { _items[j + 1] = _items[j]; j--; }
            _items[j + 1] = item;
        }
    }

    /// <summary>A strict order on contact points by value alone.</summary>
    internal static bool Precedes(in ContactPoint a, in ContactPoint b)
    {
        if (a.Separation != b.Separation) return a.Separation < b.Separation;
        if (a.Point.X != b.Point.X) return a.Point.X < b.Point.X;
        if (a.Point.Y != b.Point.Y) return a.Point.Y < b.Point.Y;
        if (a.Point.Z != b.Point.Z) return a.Point.Z < b.Point.Z;
        if (a.Normal.X != b.Normal.X) return a.Normal.X < b.Normal.X;
        if (a.Normal.Y != b.Normal.Y) return a.Normal.Y < b.Normal.Y;
        return a.Normal.Z < b.Normal.Z;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<ContactPoint> IEnumerable<ContactPoint>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<ContactPoint>
    {
        private readonly ContactList _list;
        private int _index;
        internal Enumerator(ContactList list) { _list = list; _index = -1; }
        public ContactPoint Current => _list._items[_index];
        object IEnumerator.Current => Current;
        public bool MoveNext() => ++_index < _list.Count;
        public void Reset() => _index = -1;
        public void Dispose() { }
    }
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Object.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
