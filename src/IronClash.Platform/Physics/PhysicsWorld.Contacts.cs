using System.Numerics;
using IronClash.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static IronClash.Platform.Physics.PhysicsMath;

namespace IronClash.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>One pair of colliders touching (or a collider inside a trigger); pooled and reused.</summary>
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public ulong Key;
        public bool Trigger;
        public bool Alive;
        public bool Entered;
        /// <summary>Found by our own overlap test (no dynamic body involved), not by the solver's narrow phase.</summary>
        public bool Manual;
        public int Generation;
        public int SeenStep;
        /// <summary>The last shape pair seen, to find its contact record in the world after the step.</summary>
        public RigidBodyShape? ShapeA, ShapeB;
        /// <summary>This step's deepest contact as side A sees it.</summary>
        public ContactPoint Best;
        public readonly Collision ForA = new(), ForB = new();
    }

    private enum EventKind : byte { Enter, Stay, Exit }

    private readonly record struct PairEvent(Pair Pair, int Generation, EventKind Kind);

    private readonly ContactFilters _filters;
    // Sized for a busy arena from the start, so pairs coming and going never grow them during play.
    private const int PairCapacity = 128;
    private readonly Dictionary<ulong, Pair> _pairs = new(PairCapacity);
    private readonly List<Pair> _live = new(PairCapacity);
    private readonly Stack<Pair> _pool = new(PairCapacity);
    private readonly List<PairEvent> _events = new(PairCapacity * 2);
    private readonly List<Pair> _exiting = new(PairCapacity);
    private readonly Stack<List<Pair>> _pairLists = new();
    private int _stepIndex;

    /// <summary>Pairs currently touching or overlapping (for diagnostics and tests).</summary>
    public int ContactPairCount => _live.Count;

    /// <summary>Pairs made with the world rather than in the middle of play.</summary>
    private void FillPairPool()
    {
        for (int i = 0; i < PairCapacity / 2; i++) _pool.Push(new Pair());
    }

    private Pair GetPair(Collider a, Collider b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        ulong key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        if (_pairs.TryGetValue(key, out var p)) return p;
        p = _pool.Count > 0 ? _pool.Pop() : new Pair();
        p.A = a;
        p.B = b;
        p.Key = key;
        p.Alive = true;
        p.Entered = false;
        p.Manual = false;
        p.SeenStep = -1;
        p.ShapeA = p.ShapeB = null;
        p.ForA.Collider = a; p.ForA.OtherCollider = b;
        p.ForB.Collider = b; p.ForB.OtherCollider = a;
        p.ForA.Contacts.Clear(); p.ForB.Contacts.Clear();
        p.ForA.Impulse = p.ForB.Impulse = Vector3.Zero;
        p.ForA.RelativeVelocity = p.ForB.RelativeVelocity = Vector3.Zero;
        p.ForA.Velocity = p.ForB.Velocity = p.ForA.OtherVelocity = p.ForB.OtherVelocity = Vector3.Zero;
        _pairs[key] = p;
        _live.Add(p);
        return p;
    }

    /// <summary>Takes a pair out of the live set; its events still in the queue see it is no longer alive.</summary>
    private void Kill(Pair p)
    {
        p.Alive = false;
        _pairs.Remove(p.Key);
        int i = _live.IndexOf(p);
        if (i >= 0)
        {
            _live[i] = _live[^1];
            _live.RemoveAt(_live.Count - 1);
        }
    }

    private void Recycle(Pair p)
    {
        p.Generation++;
        p.A = p.B = null!;
        p.ShapeA = p.ShapeB = null;
        _pool.Push(p);
    }

    private void ClearPairs()
    {
        _pairs.Clear();
        _live.Clear();
        _events.Clear();
        _exiting.Clear();
    }

    /// <summary>Called from the narrow phase, inside the step: records the contact, never runs game code.</summary>
    private bool RecordContact(Collider ca, Collider cb, RigidBodyShape shapeA, RigidBodyShape shapeB,
        in JVector pointA, in JVector pointB, in JVector normal, float penetration)
    {
        bool trigger = ca.IsTrigger || cb.IsTrigger;
        var p = GetPair(ca, cb);
        p.Trigger = trigger;
        bool first = p.SeenStep != _stepIndex;
        if (first)
        {
            p.SeenStep = _stepIndex;
            p.ForA.Contacts.Clear();
            p.ForB.Contacts.Clear();
        }
        if (trigger) return false;

        bool aFirst = ca == p.A;
        var mid = (V(pointA) + V(pointB)) * 0.5f;
        // The contact pushes shape B along the normal and shape A against it.
        var n = V(normal);
        var nA = aFirst ? -n : n;
        var forA = new ContactPoint(mid, nA, -penetration);
        p.ForA.Contacts.Add(forA);
        p.ForB.Contacts.Add(new ContactPoint(mid, -nA, -penetration));
        // The shape pairs of one pair of colliders arrive in no fixed order: the deepest contact, the one sorted
        // first, names the solver record read after the step and, as the contact begins, where its speed is taken.
        if (first || ContactList.Precedes(forA, p.Best))
        {
            p.Best = forA;
            p.ShapeA = aFirst ? shapeA : shapeB;
            p.ShapeB = aFirst ? shapeB : shapeA;
            if (!p.Entered)
            {
                // The step the contact begins in: what both bodies were doing before the solver met it. These stay
                // the pair's figures while it keeps touching.
                var a = p.A.Owner;
                var b = p.B.Owner;
                var va = VelocityBefore(a);
                var vb = VelocityBefore(b);
                var rel = PointVelocityBefore(a, mid) - PointVelocityBefore(b, mid);
                p.ForA.Velocity = va; p.ForA.OtherVelocity = vb; p.ForA.RelativeVelocity = rel;
                p.ForB.Velocity = vb; p.ForB.OtherVelocity = va; p.ForB.RelativeVelocity = -rel;
            }
        }
        return true;
    }

    private static Vector3 VelocityBefore(Rigidbody? rb) => rb == null || rb.Body == null ? Vector3.Zero : rb.VelocityBeforeStep;

    private static Vector3 PointVelocityBefore(Rigidbody? rb, Vector3 point)
    {
        if (rb == null || rb.Body == null) return Vector3.Zero;
        return rb.VelocityBeforeStep + Vector3.Cross(rb.AngularVelocityBeforeStep, point - rb.CenterBeforeStep);
    }

    /// <summary>Whether the collider's body was awake when the step began, so its pairs were tested in it.</summary>
    private static bool Awake(Collider c) => c.Owner != null && c.Owner.AwakeBeforeStep;

    private bool ContactRecordExists(Pair p)
    {
        if (p.ShapeA == null || p.ShapeB == null) return false;
        return _world.GetArbiter(p.ShapeA.ShapeId, p.ShapeB.ShapeId, out _) || _world.GetArbiter(p.ShapeB.ShapeId, p.ShapeA.ShapeId, out _);
    }

    /// <summary>Sum of the solver's normal impulses on the pair's last shape pair.</summary>
    private float SolverImpulse(Pair p)
    {
        if (p.ShapeA == null || p.ShapeB == null) return 0;
        if (!_world.GetArbiter(p.ShapeA.ShapeId, p.ShapeB.ShapeId, out var arbiter) &&
            !_world.GetArbiter(p.ShapeB.ShapeId, p.ShapeA.ShapeId, out arbiter)) return 0;
        ref var cd = ref arbiter.Handle.Data;
        float sum = 0;
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) sum += cd.Contact0.Impulse;
        if ((mask & ContactData.MaskContact1) != 0) sum += cd.Contact1.Impulse;
        if ((mask & ContactData.MaskContact2) != 0) sum += cd.Contact2.Impulse;
        if ((mask & ContactData.MaskContact3) != 0) sum += cd.Contact3.Impulse;
        return MathF.Abs(sum);
    }

    /// <summary>
    /// The solver tests no pair without a dynamic body, yet a kinematic trigger (a walker, a moving volume) must
    /// still meet static and kinematic colliders: those pairs are tested here, after the step.
    /// </summary>
    private void TestKinematicTriggers()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (!rb.IsKinematic) continue;
            var body = rb.Body!;
            for (int k = 0; k < rb.Colliders.Count; k++)
            {
                var c = rb.Colliders[k];
                for (int s = 0; s < c.Shapes.Count; s++)
                {
                    var shape = c.Shapes[s];
                    _candidates.Clear();
                    var box = shape.WorldBoundingBox;
                    _world.DynamicTree.Query(_candidates, box);
                    for (int j = 0; j < _candidates.Count; j++)
                    {
                        if (_candidates[j] is not IColliderShape os || _candidates[j] is not RigidBodyShape other) continue;
                        var oc = os.Owner;
                        if (oc.Owner == rb || (!c.IsTrigger && !oc.IsTrigger) || IsMoving(oc) || oc.World != this) continue;
                        if (!Settings.LayersCollide(c.Object.Layer, oc.Object.Layer)) continue;
                        var otherBody = other.RigidBody;
                        if (otherBody == null) continue;
                        if (!NarrowPhase.Overlap(shape, other, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position)) continue;
                        var p = GetPair(c, oc);
                        p.Trigger = true;
                        p.Manual = true;
                        p.SeenStep = _stepIndex;
                    }
                }
            }
        }
        _candidates.Clear();
    }

    /// <summary>After the step: which pairs began, went on or ended.</summary>
    private void CollectEvents()
    {
        SortLive();
        for (int i = 0; i < _live.Count; i++)
        {
            var p = _live[i];
            bool touching;
            if (p.SeenStep == _stepIndex) touching = true;
            else if (p.Manual) touching = false;
            // Sleeping bodies (and those just woken) are not tested; what touched when they fell asleep still touches.
            else if (p.Trigger) touching = !Awake(p.A) && !Awake(p.B);
            else touching = ContactRecordExists(p);

            if (touching)
            {
                p.ForA.Contacts.Sort();
                p.ForB.Contacts.Sort();
                if (!p.Trigger)
                {
                    var impulse = SolverImpulse(p);
                    p.ForA.Impulse = p.ForA.Contacts.Count > 0 ? p.ForA.Contacts[0].Normal * impulse : Vector3.Zero;
                    p.ForB.Impulse = -p.ForA.Impulse;
                }
                _events.Add(new PairEvent(p, p.Generation, p.Entered ? EventKind.Stay : EventKind.Enter));
                p.Entered = true;
            }
            else
            {
                _exiting.Add(p);
            }
        }
        for (int i = 0; i < _exiting.Count; i++)
        {
            var p = _exiting[i];
            Kill(p);
            if (p.Entered) _events.Add(new PairEvent(p, p.Generation, EventKind.Exit));
        }
    }

    /// <summary>
    /// Pairs in the order of their colliders' creation. The physics finds a step's contacts in an order that
    /// differs from one process to the next, and rules hearing of them in that order would make runs differ.
    /// </summary>
    private void SortLive()
    {
        for (int i = 1; i < _live.Count; i++)
        {
            var p = _live[i];
            int j = i - 1;
            while (j >= 0 && _live[j].Key > p.Key) { _live[j + 1] = _live[j]; j--; }
            _live[j + 1] = p;
        }
    }

    private void DispatchEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var p = e.Pair;
            if (p.Generation != e.Generation) continue;
            if (e.Kind == EventKind.Exit)
            {
                p.ForA.Contacts.Clear();
                p.ForB.Contacts.Clear();
                Deliver(p, EventKind.Exit, toA: true, toB: true);
            }
            else if (p.Alive) Deliver(p, e.Kind, toA: true, toB: true);
        }
        _events.Clear();
        for (int i = 0; i < _exiting.Count; i++) Recycle(_exiting[i]);
        _exiting.Clear();
    }

    /// <summary>A collider leaves the world: its pairs end now and the other sides hear of it.</summary>
    private void EndPairsOf(Collider c)
    {
        if (_live.Count == 0) return;
        var ending = _pairLists.Count > 0 ? _pairLists.Pop() : new List<Pair>();
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            if (p.A == c || p.B == c) ending.Add(p);
        }
        foreach (var p in ending) Kill(p);
        foreach (var p in ending)
        {
            p.ForA.Contacts.Clear();
            p.ForB.Contacts.Clear();
            if (p.Entered) Deliver(p, EventKind.Exit, toA: p.A != c, toB: p.B != c);
        }
        foreach (var p in ending)
        {
            // Pairs still waiting in this step's queue are recycled when the queue is done.
            if (!_exiting.Contains(p)) Recycle(p);
        }
        ending.Clear();
        _pairLists.Push(ending);
    }

    /// <summary>Set while the scene is torn down: nothing is reported any more.</summary>
    internal bool Silenced;

    private void Deliver(Pair p, EventKind kind, bool toA, bool toB)
    {
        if (Silenced) return;
        if (toA) DeliverSide(p.A, p.B, p.ForA, p.Trigger, kind);
        if (!toB) return;
        if (kind != EventKind.Exit && !p.Alive) return; // the first side's rule ended the pair
        DeliverSide(p.B, p.A, p.ForB, p.Trigger, kind);
    }

    private void DeliverSide(Collider self, Collider other, Collision collision, bool trigger, EventKind kind)
    {
        if (self.Object.IsDestroyed) return;
        SendTo(self.Object, other, collision, trigger, kind);
        var rb = self.Owner;
        if (rb != null && rb.Object != self.Object && !rb.Object.IsDestroyed) SendTo(rb.Object, other, collision, trigger, kind);
    }

    /// <summary>Every component of the object hears it, enabled or not, as long as the object is shown.</summary>
    private void SendTo(SceneObject o, Collider other, Collision collision, bool trigger, EventKind kind)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!o.ActiveInHierarchy && kind != EventKind.Exit) return;
            var c = comps[i];
            if (c.IsRemoved) continue;
            // Most of an object's components hear nothing of contacts: their empty callbacks are not called.
            if (trigger ? !c.Callbacks.Volumes : !c.Callbacks.Contacts) continue;
            try
            {
                if (trigger)
                {
                    switch (kind)
                    {
                        case EventKind.Enter: c.OnTriggerEnter(other); break;
                        case EventKind.Stay: c.OnTriggerStay(other); break;
                        default: c.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case EventKind.Enter: c.OnCollisionEnter(collision); break;
                        case EventKind.Stay: c.OnCollisionStay(collision); break;
                        default: c.OnCollisionExit(collision); break;
                    }
                }
            }
            catch (Exception ex)
            {
                Scene.Engine.ReportComponentFailure(c, CallbackName(trigger, kind), ex);
            }
        }
    }

    private static string CallbackName(bool trigger, EventKind kind) => (trigger, kind) switch
    {
        (true, EventKind.Enter) => "OnTriggerEnter",
        (true, EventKind.Stay) => "OnTriggerStay",
        (true, _) => "OnTriggerExit",
        (false, EventKind.Enter) => "OnCollisionEnter",
        (false, EventKind.Stay) => "OnCollisionStay",
        _ => "OnCollisionExit",
    };

    private static bool IsMoving(Collider c) => c.Owner != null && !c.Owner.IsKinematic;

    /// <summary>The world's filters: layers and triggers decided here, contacts recorded for after the step.</summary>
    private sealed class ContactFilters : INarrowPhaseFilter, IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public ContactFilters(PhysicsWorld owner) { _owner = owner; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Owner;
            var b = sb.Owner;
            if (!_owner.Settings.LayersCollide(a.Object.Layer, b.Object.Layer)) return false;
            if (a.IsTrigger || b.IsTrigger) return true;
            // Two bodies that cannot be pushed have nothing to solve.
            return IsMoving(a) || IsMoving(b);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb)
                return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            var a = sa.Owner;
            var b = sb.Owner;
            if (a.World != _owner || b.World != _owner) return false;
            if (!_owner.Settings.LayersCollide(a.Object.Layer, b.Object.Layer)) return false;
            if (!a.IsTrigger && !b.IsTrigger && !_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            return _owner.RecordContact(a, b, shapeA, shapeB, pointA, pointB, normal, penetration);
        }
    }
}
