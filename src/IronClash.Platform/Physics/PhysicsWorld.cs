using System.Numerics;
using System.Runtime.CompilerServices;
using IronClash.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static IronClash.Platform.Physics.PhysicsMath;

namespace IronClash.Platform.Physics;

/// <summary>
/// A scene's physics: one Jitter2 world. Each step: rebuild changed shapes and masses; push poses that game code
/// set (and kinematic targets, forces, damping) into the world; step it single-threaded; pull the moving bodies'
/// poses back into their objects; then report the contacts collected during the step.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsWorld
{
    private readonly World _world;
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _dirtyShapes = new();
    private readonly List<Rigidbody> _dirtyMass = new();
    private readonly Stack<List<Collider>> _colliderLists = new();
    private bool _disposed;

    public Scene Scene { get; }
    public PhysicsSettings Settings { get; }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>The underlying world, for tuning (solver iterations, sleeping) and diagnostics.</summary>
    public World JitterWorld => _world;

    public int RigidbodyCount => _rigidbodies.Count;
    public int ColliderCount => _colliders.Count;

    public PhysicsWorld(Scene scene, PhysicsSettings settings)
    {
        Scene = scene;
        Settings = settings;
        _world = new World();
        // The regular solver's order follows the broad phase, whose order differs from one process to the next even
        // in a single-threaded step; the same run would then part after a few hundred steps of contact.
        // Measured at level 10: no difference in the step's cost.
        _world.SolveMode = SolveMode.Deterministic;
        _world.Gravity = J(settings.Gravity);
        _filters = new ContactFilters(this);
        _world.NarrowPhaseFilter = _filters;
        _world.BroadPhaseFilter = _filters;
        _rayPre = RayPre;
        FillPairPool();
        ReserveContacts();
        WarmNarrowPhase();
    }

    /// <summary>
    /// Jitter's narrow phase keeps its scratch solver per thread and makes it (some 35 KB) the first time two
    /// shapes need it, which in play is the first deep contact. Two overlapping spheres tested here, on the thread
    /// that builds and steps the world, make it with the world instead; the test changes nothing else.
    /// </summary>
    private static void WarmNarrowPhase()
    {
        var a = new SphereShape(1f);
        var b = new SphereShape(1f);
        var q = JQuaternion.Identity;
        var pa = JVector.Zero;
        var pb = new JVector(0.5f, 0f, 0f);
        NarrowPhase.MprEpa(a, b, q, q, pa, pb, out _, out _, out _, out _);
        NarrowPhase.Collision(a, b, q, q, pa, pb, out _, out _, out _, out _);
    }

    /// <summary>Arbiters Jitter makes room for before play, as contact pairs a busy arena reaches at once.</summary>
    private const int ContactReserve = 256;

    // Jitter has no capacity setting for its arbiter table, its arbiter pool or its contact storage: each grows
    // (and makes garbage) the first time more pairs touch at once than ever before. Pairs made and removed
    // here, on the world's static null body and with keys no shape can have, leave all three at that size.
    // Nothing else changes: no body or shape is added and no step runs.
    private void ReserveContacts()
    {
        var made = new Arbiter[ContactReserve];
        var nul = _world.NullBody;
        for (int i = 0; i < made.Length; i++)
            _world.GetOrCreateArbiter(ulong.MaxValue - (ulong)(2 * i + 1), ulong.MaxValue - (ulong)(2 * i), nul, nul, out made[i]);
        foreach (var a in made) _world.Remove(a);
    }

    /// <summary>The scene's physics world, or null when the engine has no physics installed.</summary>
    public static PhysicsWorld? Of(Scene scene) =>
        scene.Engine.PhysicsFactory == null || scene.Unloaded ? null : scene.Physics as PhysicsWorld;

    private static readonly ConditionalWeakTable<Engine, object> Warned = new();

    internal static PhysicsWorld? For(Component c)
    {
        var scene = c.Scene;
        if (scene.Engine.PhysicsFactory == null)
        {
            if (!Warned.TryGetValue(scene.Engine, out _))
            {
                Warned.Add(scene.Engine, new object());
                c.Log.Warning($"{c.Name}: no physics is installed, so {c.GetType().Name} takes no part in the simulation");
            }
            return null;
        }
        if (scene.Unloaded) return null;
        return scene.Physics as PhysicsWorld;
    }

    // ---- the step ----------------------------------------------------------------------------------------

    /// <summary>Stopwatch ticks the last step spent inside Jitter's own solver (the rest is this wrapper's).</summary>
    public long LastSolverTicks { get; private set; }

    public void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        _world.Gravity = J(Settings.Gravity);
        ApplyDirty();
        PushPoses(dt);
        StepCount++;
        _stepIndex++;
        long solver = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(dt, false);
        LastSolverTicks = System.Diagnostics.Stopwatch.GetTimestamp() - solver;
        PullPoses();
        TestKinematicTriggers();
        CollectEvents();
        DispatchEvents();
    }

    private void ApplyDirty()
    {
        if (_dirtyShapes.Count > 0)
        {
            for (int i = 0; i < _dirtyShapes.Count; i++)
            {
                var c = _dirtyShapes[i];
                if (c.World != this) continue;
                Detach(c);
                Attach(c);
            }
            _dirtyShapes.Clear();
        }
        if (_dirtyMass.Count > 0)
        {
            for (int i = 0; i < _dirtyMass.Count; i++)
                if (_dirtyMass[i].World == this && _dirtyMass[i].MassDirty) RebuildMass(_dirtyMass[i]);
            _dirtyMass.Clear();
        }
    }

    private void PushPoses(float dt)
    {
        float invDt = 1f / dt;
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (rb.IsKinematic)
            {
                var targetPos = rb.MoveTarget ?? pos;
                var targetRot = rb.RotateTarget ?? rot;
                rb.MoveTarget = null;
                rb.RotateTarget = null;
                var bodyTarget = targetPos + Vector3.Transform(rb.BodyCenter, targetRot);
                if (rb.Fresh || Vector3.DistanceSquared(bodyTarget, V(body.Position)) > TeleportDistance * TeleportDistance)
                {
                    // A spawn or a jump: put it there rather than sweep it through everything between.
                    body.Position = J(bodyTarget);
                    body.Orientation = J(targetRot);
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    body.SetActivationState(true);
                    rb.Fresh = false;
                    rb.PushedPosition = targetPos;
                    rb.PushedRotation = targetRot;
                    continue;
                }
                // Reach the target by the end of the step, moving through the space between so it pushes.

                var v = (bodyTarget - V(body.Position)) * invDt;
                var w = AngularVelocityBetween(Q(body.Orientation), targetRot, invDt);
                body.Velocity = J(v);
                body.AngularVelocity = J(w);
                if (v.LengthSquared() > 0 || w.LengthSquared() > 0) body.SetActivationState(true);
                rb.PushedPosition = targetPos;
                rb.PushedRotation = targetRot;
                continue;
            }
            rb.Fresh = false;
            if (rb.MoveTarget is { } mp) { pos = mp; rb.MoveTarget = null; }
            if (rb.RotateTarget is { } mr) { rot = mr; rb.RotateTarget = null; }
            if (pos != rb.PushedPosition || rot != rb.PushedRotation)
            {
                // Game code moved the object (a reset, a hand-over): the body jumps there, keeping its velocity.
                body.Position = J(pos + Vector3.Transform(rb.BodyCenter, rot));
                body.Orientation = J(rot);
                body.SetActivationState(true);
                rb.PushedPosition = pos;
                rb.PushedRotation = rot;
            }
            if (rb.AccumulatedForce != Vector3.Zero)
            {
                body.Velocity += J(rb.AccumulatedForce * (dt / rb.Mass));
                rb.AccumulatedForce = Vector3.Zero;
            }
            if (rb.AccumulatedTorque != Vector3.Zero)
            {
                body.AngularVelocity += J(rb.InverseInertiaWorld(rb.AccumulatedTorque) * dt);
                rb.AccumulatedTorque = Vector3.Zero;
            }
            if (body.AffectedByGravity != rb.UseGravity) body.AffectedByGravity = rb.UseGravity;
            body.Damping = (DampingFactor(rb.Drag, dt), DampingFactor(rb.AngularDrag, dt));
        }

        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            // A scaled object (a growing blast volume) needs its shape rebuilt.
            if (t.LossyScale != c.PushedScale)
            {
                MarkShapeDirty(c);
                continue;
            }
            if (pos == c.PushedPosition && rot == c.PushedRotation) continue;
            var body = c.StaticBody!;
            body.Position = J(pos);
            body.Orientation = J(rot);
            body.SetActivationState(true);
            c.PushedPosition = pos;
            c.PushedRotation = rot;
        }
        // Scale changes found above rebuild before this step.
        if (_dirtyShapes.Count > 0) ApplyDirty();
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body!;
            rb.AwakeBeforeStep = body.IsActive;
            // Kept for the contacts this step begins: they report the speed a body hit with, not what the solver left.
            rb.VelocityBeforeStep = V(body.Velocity);
            rb.AngularVelocityBeforeStep = V(body.AngularVelocity);
            rb.CenterBeforeStep = V(body.Position);
        }
    }

    /// <summary>A kinematic body asked to move farther than this in one step jumps instead of sweeping.</summary>
    public const float TeleportDistance = 5f;

    /// <summary>1 - 1/(1 + drag·dt): no damping at 0, approaching a full stop for very large drag.</summary>
    private static float DampingFactor(float drag, float dt) => drag <= 0 ? 0f : 1f - 1f / (1f + drag * dt);

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float invDt)
    {
        var dq = to * Quaternion.Conjugate(from);
        if (dq.W < 0) dq = -dq;
        var s = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        if (s < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(s, dq.W);
        return new Vector3(dq.X, dq.Y, dq.Z) * (angle / s * invDt);
    }

    private void PullPoses()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (t.Position != rb.PushedPosition) t.Position = rb.PushedPosition;
                if (t.Rotation != rb.PushedRotation) t.Rotation = rb.PushedRotation;
            }
            else
            {
                if (!body.IsActive) continue;
                var rot = Q(body.Orientation);
                t.Rotation = rot;
                rot = t.Rotation;
                t.Position = V(body.Position) - Vector3.Transform(rb.BodyCenter, rot);
            }
            // Read back what the transform holds, so only a change by game code differs next step.
            rb.PushedPosition = t.Position;
            rb.PushedRotation = t.Rotation;
        }
    }

    // ---- registration ------------------------------------------------------------------------------------

    internal void AddRigidbody(Rigidbody rb)
    {
        if (_disposed || rb.World != null) return;
        rb.World = this;
        rb.Fresh = true;
        _rigidbodies.Add(rb);
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.EnableCcd = rb.ContinuousCollision;
        rb.Body = body;
        rb.BodyCenter = Vector3.Zero;
        var t = rb.Transform;
        body.Position = J(t.Position);
        body.Orientation = J(t.Rotation);
        // Colliders below this body (static until now, or on an outer body) join it.
        var list = RentList();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Owner != rb && IsInSubtree(c.Object, rb.Object) && FindOwner(c) == rb) list.Add(c);
        }
        foreach (var c in list) { Detach(c); Attach(c); }
        ReturnList(list);
        RebuildMass(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = J(rb.PendingVelocity);
            body.AngularVelocity = J(rb.FreezeRotation ? Vector3.Zero : rb.PendingAngularVelocity);
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.World != this) return;
        var list = RentList();
        list.AddRange(rb.Colliders);
        foreach (var c in list) Detach(c);
        if (rb.Body != null && !_disposed) _world.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
        rb.Colliders.Clear();
        rb.AccumulatedForce = rb.AccumulatedTorque = Vector3.Zero;
        _rigidbodies.Remove(rb);
        // Its colliders fall to an outer body or become static until they are disabled too.
        foreach (var c in list) if (c.World == this) Attach(c);
        ReturnList(list);
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World != null) return;
        c.World = this;
        _colliders.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        EndPairsOf(c);
        if (c.World != this) return;
        Detach(c);
        _colliders.Remove(c);
        _dirtyShapes.Remove(c);
        c.World = null;
    }

    internal void MarkShapeDirty(Collider c)
    {
        if (c.World == this && !_dirtyShapes.Contains(c)) _dirtyShapes.Add(c);
    }

    internal void MarkMassDirty(Rigidbody rb)
    {
        if (rb.World == this && !_dirtyMass.Contains(rb)) _dirtyMass.Add(rb);
    }

    /// <summary>Brings mass and centre up to date for a reading between steps.</summary>
    internal void RebuildMassNow(Rigidbody rb)
    {
        if (rb.World == this && rb.MassDirty) RebuildMass(rb);
    }

    private static bool IsInSubtree(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private Rigidbody? FindOwner(Collider c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.World == this && rb.Body != null) return rb;
        }
        return null;
    }

    private List<Collider> RentList() => _colliderLists.Count > 0 ? _colliderLists.Pop() : new List<Collider>();

    private void ReturnList(List<Collider> list)
    {
        list.Clear();
        _colliderLists.Push(list);
    }

    /// <summary>Builds the collider's shapes and puts them on its body (or on a static body of its own).</summary>
    private void Attach(Collider c)
    {
        var rb = FindOwner(c);
        c.Owner = rb;
        c.Shapes.Clear();
        var t = c.Transform;
        var scale = t.LossyScale;
        if (rb != null)
        {
            var bt = rb.Transform;
            Vector3 relPos = Vector3.Zero;
            Quaternion relRot = Quaternion.Identity;
            if (rb.Object != c.Object)
            {
                var inv = Quaternion.Conjugate(bt.Rotation);
                relPos = Vector3.Transform(t.Position - bt.Position, inv);
                relRot = Quaternion.Normalize(inv * t.Rotation);
            }
            BuildShapes(c, relPos, relRot, scale, allowTriangles: rb.IsKinematic);
            var body = rb.Body!;
            foreach (var s in c.Shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Add(c);
            rb.MarkMassDirty();
            body.SetActivationState(true);
        }
        else
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            var pos = t.Position;
            var rot = t.Rotation;
            body.Position = J(pos);
            body.Orientation = J(rot);
            body.Friction = c.Friction;
            body.Restitution = c.Restitution;
            BuildShapes(c, Vector3.Zero, Quaternion.Identity, scale, allowTriangles: true);
            foreach (var s in c.Shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.StaticBody = body;
            c.PushedPosition = pos;
            c.PushedRotation = rot;
            c.PushedScale = scale;
            _statics.Add(c);
        }
    }

    private void Detach(Collider c)
    {
        if (c.StaticBody != null)
        {
            if (!_disposed) _world.Remove(c.StaticBody);
            c.StaticBody = null;
            _statics.Remove(c);
        }
        else if (c.Owner != null)
        {
            var rb = c.Owner;
            if (rb.Body != null && !_disposed)
                foreach (var s in c.Shapes) rb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.MarkMassDirty();
        }
        c.Owner = null;
        c.Shapes.Clear();
    }

    private void BuildShapes(Collider c, Vector3 relPos, Quaternion relRot, Vector3 scale, bool allowTriangles)
    {
        if (c.IsTriangleMesh && c is MeshCollider mesh)
        {
            if (allowTriangles)
            {
                var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(relRot) * Matrix4x4.CreateTranslation(relPos);
                var tm = mesh.CreateTriangleMesh(m);
                if (tm == null)
                {
                    c.Log.Warning($"{c.Name}: MeshCollider has no usable triangles; it is left out of the physics");
                    return;
                }
                int count = tm.Indices.Length;
                for (int i = 0; i < count; i++) c.Shapes.Add(new ColliderTriangle(c, tm, i));
                return;
            }
            c.Log.Warning($"{c.Name}: a triangle-mesh collider cannot move with a dynamic body; its convex hull is used");
        }
        var inner = c.CreateConvexShape(out var offset, out var shapeRot);
        if (inner == null)
        {
            c.Log.Warning($"{c.Name}: {c.GetType().Name} has no volume; it is left out of the physics");
            return;
        }
        var linear = JMatrix.Multiply(RotationScale(relRot, scale), JMatrix.CreateFromQuaternion(J(shapeRot)));
        var translation = relPos + Vector3.Transform(offset * scale, relRot);
        c.Shapes.Add(new ColliderShape(c, inner, J(translation), linear));
    }

    /// <summary>Centre of mass and inertia from the solid colliders, scaled to the body's mass; the body origin sits at the centre.</summary>
    private void RebuildMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        var body = rb.Body;
        if (body == null) return;
        float total = 0;
        var sum = Vector3.Zero;
        Collider? first = null;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger) continue;
            first ??= c;
            foreach (var s in c.Shapes)
            {
                if (s is not ColliderShape cs) continue;
                cs.Translation = cs.BaseTranslation;
                cs.CalculateMassInertia(out _, out var com, out var m);
                total += m;
                sum += V(com) * m;
            }
        }
        Vector3 center;
        if (rb.IsKinematic && HasTriangles(rb)) center = Vector3.Zero; // baked triangles cannot shift
        else if (!rb.AutoCenterOfMass) center = rb.UserCenterOfMass * rb.Transform.LossyScale;
        else center = total > 0 ? sum / total : Vector3.Zero;

        var inertia = JSymmetricMatrix.Zero;
        var jc = J(center);
        foreach (var c in rb.Colliders)
        {
            foreach (var s in c.Shapes)
            {
                if (s is not ColliderShape cs) continue;
                cs.Translation = cs.BaseTranslation - jc;
                if (c.IsTrigger) continue;
                cs.CalculateMassInertia(out var I, out _, out _);
                inertia = JSymmetricMatrix.Add(inertia, I);
            }
        }
        if (total > 0 && inertia.Trace() > 0) inertia = JSymmetricMatrix.Multiply(inertia, rb.Mass / total);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * rb.Mass); // a solid ball of radius 0.5
        body.SetMassInertia(inertia, rb.Mass, false);
        if (first != null)
        {
            body.Friction = first.Friction;
            body.Restitution = first.Restitution;
        }
        // Keep the object where it is while the body origin moves to the new centre.
        var t = rb.Transform;
        var pos = rb.MoveTarget ?? t.Position;
        var rot = t.Rotation;
        rb.BodyCenter = center;
        body.Position = J(pos + Vector3.Transform(center, rot));
        body.Orientation = J(rot);
        rb.PushedPosition = pos;
        rb.PushedRotation = rot;
    }

    private static bool HasTriangles(Rigidbody rb)
    {
        foreach (var c in rb.Colliders)
            foreach (var s in c.Shapes)
                if (s is ColliderTriangle) return true;
        return false;
    }

    // ---- teardown ------------------------------------------------------------------------------------------

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var rb in _rigidbodies) { rb.World = null; rb.Body = null; rb.Colliders.Clear(); }
        foreach (var c in _colliders) { c.World = null; c.Owner = null; c.StaticBody = null; c.Shapes.Clear(); }
        _rigidbodies.Clear();
        _colliders.Clear();
        _statics.Clear();
        _dirtyShapes.Clear();
        _dirtyMass.Clear();
        ClearPairs();
        _world.Dispose();
    }
}
