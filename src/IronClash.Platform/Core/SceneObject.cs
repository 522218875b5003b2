/*
 * Holds one node of the scene tree and keeps its links, cached activity and component list
 * consistent. Changes of parent go through one property that invalidates cached world transforms,
 * while changes to tag, activity, order or destruction call Touch on the scene. Activity is
 * computed from the parent's cached flag and pushed down the tree, with the scene told about each
 * object that switches. Component lookups skip removed entries and scan in the order of adding.
 */
using System.Numerics;

namespace IronClash.Platform.Core;

/// <summary>
/// A named object in a scene: tag, layer, active flag, hierarchy, transform and components.
/// It is active in the scene only when it and all its parents are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public string Name { get; set; }

    private string _tag = "Untagged";

    /// <summary>Exact, case-sensitive text; "Untagged" by default.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            _tag = value;
            Scene.Touch();
        }
    }

    public int Layer
    {
        get => _layer;
        // Values outside 0 to 31 throw and leave the old layer in place. A child copies its
        // parent's layer once, at construction, so later changes here do not reach existing
        // children.
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
    }

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public SceneObject? Parent
    {
        get => _parent;
        // Assigning the field directly would leave this object and its descendants with stale
        // cached world matrices and rotations.
        private set { _parent = value; Transform.Moved(); }
    }

    private SceneObject? _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    private bool _destroyed;

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            if (_destroyed == value) return;
            _destroyed = value;
            Scene.Touch();
        }
    }

    /// <summary>Survives scene loads (only root objects can be kept).</summary>
    public bool KeptAcrossScenes { get; internal set; }

    /// <summary>Cached effective activity; refreshed whenever an ancestor's flag changes.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Links a child into its parent's list, but does not add a root to the scene's root list; that
    /// is left to the caller.
    /// </summary>
    internal SceneObject(Scene scene, string name, SceneObject? parent)
    {
        Scene = scene;
        Name = name;
        // Must exist before Parent is assigned, because that setter calls into it.
        Transform = new Transform(this);
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            _layer = parent._layer;
        }
        // Set directly rather than through RefreshActive, so creating an object raises no
        // activation callback.
        ActiveInHierarchy = parent == null || parent.ActiveInHierarchy;
    }

    public Engine Engine => Scene.Engine;

    /// <summary>Shows (true) or hides (false) the object and, with it, its children.</summary>
    public void SetActive(bool value)
    {
        // A destroyed object ignores the call, so it cannot be shown again.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Recomputes the cached flag from this object's own flag and its parent's cached one, so the
    /// parent must be up to date first. Recursion stops where the result does not change: when a
    /// parent is shown, a child hidden by its own flag stays false and its subtree is not visited.
    /// </summary>
    private void RefreshActive()
    {
        bool now = _activeSelf && (Parent == null || Parent.ActiveInHierarchy) && !IsDestroyed;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Scene.Touch();
        if (now)
        {
            // Parents first, then children: a child's Awake may look at its parent's state.
            Scene.OnObjectActivated(this);
            // Indexing with a fresh Count tolerates callbacks that add or remove children, where
            // an enumerator would throw.
            for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
        }
        else
        {
            // The reverse of activation: descendants are told first, while this object's own
            // deactivation callback has yet to run.
            for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
            Scene.OnObjectDeactivated(this);
        }
    }

    /// <summary>
    /// Moves the object to the end of the new parent's list, or to the scene's roots when parent is
    /// null. With keepWorld false the local values stay as they are, so the object generally shifts
    /// in the world.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so making an object its own parent is refused
        // too. A cycle would make Root, Path and the world transforms loop without end.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        if (parent != null && parent.Scene != Scene) parent.Scene.Adopt(this);
        // World values are computed through the current parent, so they must be read before the
        // links change.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        // An object is listed either under its parent or among the scene's roots, so leaving one
        // list and joining the other must go together.
        if (Parent != null) Parent._children.Remove(this); else Scene.RemoveRoot(this);
        Scene.Touch();
        Parent = parent;
        if (parent != null) parent._children.Add(this); else Scene.AddRoot(this);
        if (keepWorld)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            // World scale 2 under a parent of scale 4 gives local scale 0.5. The scales are
            // divided axis by axis, so skew from rotated, unevenly scaled parents is not
            // preserved.
            var ps = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Runs after the links are set, so moving a visible object under a hidden parent
        // deactivates it, and the reverse can activate it.
        RefreshActive();
    }

    /// <summary>
    /// A parent scale of about zero has no usable inverse; the world scale is then kept as the
    /// local one, so Div(6, 0) gives 6 instead of infinity.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int SiblingIndex => Parent == null ? Scene.RootIndex(this) : Parent._children.IndexOf(this);

    /// <summary>Moves the object to the end of its parent's list (drawn last, on top, in the canvas).</summary>
    public void SetAsLastSibling()
    {
        // Roots are left where they are, since their order is held by the scene.
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
        Scene.Touch();
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
        Scene.Touch();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> runs before its Awake, so scene-set fields are seen there.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        configure?.Invoke(c);
        _components.Add(c);
        Scene.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// For types known only at run time. The type needs a public parameterless constructor and must
    /// not be abstract, or creating it throws; there is no configure step before the scene is told.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        _components.Add(c);
        Scene.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// T may be an interface or base class; the earliest added match wins, and null means none.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // Despite its non-nullable type, the out value is null when the method returns false.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsRemoved) list.Add(t);
        return list;
    }

    /// <summary>Depth-first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, as none of its descendants can
        // be active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // A destroyed object hides its subtree even when inactive ones are included. One list is
        // passed down the recursion, giving parent before children and siblings in order.
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsRemoved) list.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and ignores whether it or its ancestors are active.
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>The root of this object's hierarchy.</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);
    /// <summary>
    /// Changes only this side of the link; the child still points to its parent until
    /// ClearParentForDestroy runs on it.
    /// </summary>
    internal void DetachChild(SceneObject child)
    {
        _children.Remove(child);
        Scene.Touch();
    }
    internal void ClearParentForDestroy() => Parent = null;

    /// <summary>Path from the root, for log lines.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Name;
}
