using System.Numerics;
using IronClash.Platform.Logging;

namespace IronClash.Platform.Core;

/// <summary>
/// One loaded scene: its objects, its components in creation order and its physics world.
/// Components added during a frame join from the next pass; destroyed objects go at the frame's end.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pending = new();
    private readonly List<Component> _awakeQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject Obj, double Due)> _delayedDestroy = new();
    private List<Component> _componentDestroyQueue = new();
    // The queue being worked through: removals it causes queue up in the other list, not this one.
    private List<Component> _componentDestroying = new();
    private IPhysicsWorld? _physics;

    public Engine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>True while the scene builder runs: Awake and OnEnable wait until the whole scene exists.</summary>
    public bool Building { get; private set; }

    public bool Unloaded { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's physics world, created on first use.</summary>
    public IPhysicsWorld Physics
    {
        get
        {
            if (_physics != null) return _physics;
            var factory = Engine.PhysicsFactory ?? throw new InvalidOperationException("no physics world factory is installed");
            _physics = factory(this);
            return _physics;
        }
    }

    public bool HasPhysics => _physics != null;

    // ---- creation ---------------------------------------------------------------------------------

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent != null && parent.Scene != this) throw new ArgumentException("the parent belongs to another scene");
        var o = new SceneObject(this, name, parent);
        if (parent == null)
        {
            WithRoom(_roots, 1);
            _roots.Add(o);
        }
        Touch();
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 localPosition, SceneObject? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>Builds a copy of a template; its components wake at once (or with the scene while it is being built).</summary>
    public SceneObject Instantiate(ObjectTemplate template, SceneObject? parent = null)
    {
        var o = template.Build(this, parent);
        return o;
    }

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var o = template.Build(this, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return o;
    }

    internal void BeginBuild() => Building = true;

    internal void EndBuild()
    {
        Building = false;
        // Awake every component first, then enable them, so OnEnable can rely on every Awake having run.
        var queue = _awakeQueue.ToArray();
        _awakeQueue.Clear();
        foreach (var c in queue)
            if (!c.LifeAwoken && !c.IsRemoved && c.Object.ActiveInHierarchy && !c.Object.IsDestroyed) CallAwake(c);
        foreach (var c in queue)
            RefreshComponentEnabled(c);
    }

    // ---- lifecycle hooks from objects and components -----------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        _pending.Add(c);
        if (Building) { _awakeQueue.Add(c); return; }
        if (c.Object.ActiveInHierarchy && !c.Object.IsDestroyed)
        {
            CallAwake(c);
            RefreshComponentEnabled(c);
        }
    }

    internal void OnObjectActivated(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved) continue;
            if (Building) { if (!_awakeQueue.Contains(c)) _awakeQueue.Add(c); continue; }
            if (!c.LifeAwoken) CallAwake(c);
            if (o.IsDestroyed || !o.ActiveInHierarchy) return;
            RefreshComponentEnabled(c);
        }
    }

    internal void OnObjectDeactivated(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) RefreshComponentEnabled(comps[i]);
        // Hiding an object ends the sequences its components started.
        Engine.Sequences.StopAllOn(o);
    }

    internal void RefreshComponentEnabled(Component c)
    {
        StartCandidate(c);
        if (Building && !c.LifeAwoken) return;
        bool want = c.Enabled && !c.IsRemoved && !c.Object.IsDestroyed && c.Object.ActiveInHierarchy;
        if (want && !c.LifeAwoken)
        {
            CallAwake(c);
            want = c.Enabled && !c.IsRemoved && !c.Object.IsDestroyed && c.Object.ActiveInHierarchy;
        }
        if (want == c.LifeEnabledNotified) return;
        c.LifeEnabledNotified = want;
        if (want) Invoke(c, static x => x.OnEnable(), "OnEnable");
        else Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    private void CallAwake(Component c)
    {
        c.LifeAwoken = true;
        Invoke(c, static x => x.Awake(), "Awake");
    }

    internal void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception ex) { Engine.ReportComponentFailure(c, what, ex); }
    }

    // ---- destruction ---------------------------------------------------------------------------------

    public void Destroy(SceneObject obj, float delay = 0)
    {
        if (obj.IsDestroyed) return;
        if (obj.Scene != this) { obj.Scene.Destroy(obj, delay); return; }
        if (delay > 0)
        {
            _delayedDestroy.Add((obj, Engine.Clock.Time + delay));
            return;
        }
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Children) MarkDestroyed(c);
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsRemoved) return;
        _componentDestroyQueue.Add(c);
    }

    // ---- lookups (absent gives null, never an exception) --------------------------------------------

    /// <summary>First active object with this name, searching depth-first from the roots.</summary>
    public SceneObject? FindObject(string name, bool includeInactive = false)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Children)
        {
            var f = FindIn(c, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        var list = Tagged(tag);
        return list != null && list.Count > 0 ? list[0] : null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = Tagged(tag);
        return list == null ? new List<SceneObject>() : new List<SceneObject>(list);
    }

    /// <summary>Like <see cref="FindAllWithTag(string)"/> into a list the caller keeps (cleared first): nothing allocated.</summary>
    public int FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        var list = Tagged(tag);
        if (list != null) results.AddRange(list);
        return results.Count;
    }

    // Tag look-ups run every frame (radar, AI targets); the active objects by tag are kept in depth-first
    // order and rebuilt only after the hierarchy, an activity or a tag changed.
    private int _version, _tagIndexVersion = -1;
    private readonly Dictionary<string, List<SceneObject>> _activeByTag = new(StringComparer.Ordinal);
    private readonly Stack<SceneObject> _walk = new();

    /// <summary>Marks the hierarchy, activity or tags as changed.</summary>
    internal void Touch() => _version++;

    private List<SceneObject>? Tagged(string tag)
    {
        if (_tagIndexVersion != _version)
        {
            foreach (var l in _activeByTag.Values) l.Clear();
            _walk.Clear();
            for (int i = _roots.Count - 1; i >= 0; i--) _walk.Push(_roots[i]);
            while (_walk.Count > 0)
            {
                var o = _walk.Pop();
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                if (!_activeByTag.TryGetValue(o.Tag, out var list)) _activeByTag[o.Tag] = list = new List<SceneObject>();
                list.Add(o);
                var children = o.Children;
                for (int i = children.Count - 1; i >= 0; i--) _walk.Push(children[i]);
            }
            foreach (var l in _activeByTag.Values) WithRoom(l, 16);
            _tagIndexVersion = _version;
        }
        return _activeByTag.TryGetValue(tag, out var found) ? found : null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var f = r.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first), for callers that look every frame and keep one list.</summary>
    public int FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var r in _roots) r.CollectInChildren(results, includeInactive);
        return results.Count;
    }

    /// <summary>Every live object, depth-first.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<SceneObject>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            yield return o;
            for (int i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }

    public int ObjectCount
    {
        get
        {
            int n = 0;
            foreach (var _ in AllObjects()) n++;
            return n;
        }
    }

    /// <summary>Live components in creation order (for the drawing pass and tests).</summary>
    public IReadOnlyList<Component> Components => _components;

    // ---- hierarchy bookkeeping -----------------------------------------------------------------------

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); Touch(); }
    internal void RemoveRoot(SceneObject o) { _roots.Remove(o); Touch(); }
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    /// <summary>Moves an object (and its subtree) into this scene, for kept objects and re-parenting.</summary>
    internal void Adopt(SceneObject o)
    {
        var old = o.Scene;
        if (old == this) return;
        old.Touch();
        Touch();
        if (o.Parent == null) old.RemoveRoot(o);
        MoveSubtree(o, old);
        if (o.Parent == null) AddRoot(o);
    }

    private void MoveSubtree(SceneObject o, Scene old)
    {
        o.Scene = this;
        foreach (var c in o.Components)
        {
            if (old._components.Remove(c) | old._pending.Remove(c)) { _components.Add(c); Joined(c); old._componentsVersion++; _componentsVersion++; }
        }
        foreach (var ch in o.Children) MoveSubtree(ch, old);
    }

    // ---- frame passes ----------------------------------------------------------------------------------

    private void MergePending()
    {
        if (_pending.Count == 0) return;
        WithRoom(_components, _pending.Count);
        _components.AddRange(_pending);
        for (int i = 0; i < _pending.Count; i++) Joined(_pending[i]);
        _pending.Clear();
        _componentsVersion++;
    }

    // A scene holds thousands of components (most of them idle: inactive effects, static props) and only a
    // few hundred take a given callback, so each pass walks its own list: the components whose type has
    // that callback, in the order of _components, rebuilt only after _components changed. The checks per
    // component are the same as over the whole list, so the calls and their order are too.
    private int _componentsVersion;
    private readonly PassList _fixedPass = new(), _updatePass = new(), _latePass = new(), _guiPass = new();

    private sealed class PassList
    {
        public int Version = -1;
        public long Started = -1;
        public readonly List<Component> Items = new();
    }

    private enum PassKind { Fixed, Update, Late, Gui }

    // Objects made in play (a crash sound, a wreck's parts) join these lists; grown with room to spare, a
    // few more never make a list copy itself again in the middle of a fight.
    private static void WithRoom<T>(List<T> list, int more)
    {
        int needed = list.Count + more;
        if (needed > list.Capacity) list.Capacity = needed + Math.Max(64, needed / 8);
    }

    private List<Component> Pass(PassList pass, PassKind kind)
    {
        if (pass.Version != _componentsVersion || pass.Started != _started)
        {
            pass.Items.Clear();
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                var cb = c.Callbacks;
                bool has = kind switch
                {
                    PassKind.Fixed => cb.FixedUpdate,
                    PassKind.Update => cb.Update,
                    PassKind.Late => cb.LateUpdate,
                    _ => cb.Gui,
                };
                // Only started components get frame callbacks, and starts happen only before the passes: the
                // thousands never started (parts of wrecks not yet shown, spare effects) are left out of the walk.
                if (has && c.LifeStarted) pass.Items.Add(c);
            }
            WithRoom(pass.Items, 16);
            pass.Version = _componentsVersion;
            pass.Started = _started;
        }
        return pass.Items;
    }

    // Starts are due only for components added, enabled or activated since the last walk: those are kept as
    // candidates and visited in the order of _components (their join numbers), each checked as the walk over the
    // whole list would check it. A Start that makes a later component ready has it started in the same walk, an
    // earlier one in the next, as the walk over the whole list did; the rest of the list is never touched.
    private long _joined;
    /// <summary>Components started so far: the frame passes are rebuilt when it moves.</summary>
    private long _started;
    private readonly List<Component> _startCandidates = new();
    private List<Component> _startWalk = new();
    private static readonly Comparison<Component> ByJoin = static (a, b) => a.JoinNumber.CompareTo(b.JoinNumber);
    private static readonly IComparer<Component> JoinOrder = Comparer<Component>.Create(ByJoin);

    private void Joined(Component c)
    {
        c.JoinNumber = ++_joined;
        c.StartCandidate = false;
        StartCandidate(c);
    }

    private void StartCandidate(Component c)
    {
        if (c.LifeStarted || c.StartCandidate || c.JoinNumber == 0) return;
        c.StartCandidate = true;
        _startCandidates.Add(c);
    }

    internal void RunStarts()
    {
        MergePending();
        if (_startCandidates.Count == 0) return;
        var walk = _startWalk;
        walk.Clear();
        walk.AddRange(_startCandidates);
        _startCandidates.Clear();
        walk.Sort(ByJoin);
        for (int i = 0; i < walk.Count; i++)
        {
            var c = walk[i];
            if (c.Object.Scene != this) continue; // moved to another scene: a candidate there
            c.StartCandidate = false;
            if (c.LifeStarted || !c.IsActiveAndEnabled) continue;
            c.LifeStarted = true;
            _started++;
            Invoke(c, static x => x.Start(), "Start");
            if (_startCandidates.Count > 0) TakeLaterCandidates(walk, i, c.JoinNumber);
        }
        walk.Clear();
    }

    /// <summary>Candidates a Start just made that come after <paramref name="at"/> in the list join this walk, in order.</summary>
    private void TakeLaterCandidates(List<Component> walk, int index, long at)
    {
        for (int k = _startCandidates.Count - 1; k >= 0; k--)
        {
            var c = _startCandidates[k];
            if (c.JoinNumber <= at) continue;
            _startCandidates.RemoveAt(k);
            int pos = walk.BinarySearch(index + 1, walk.Count - index - 1, c, JoinOrder);
            walk.Insert(pos < 0 ? ~pos : pos, c);
        }
    }

    internal void RunFixedUpdate()
    {
        MergePending();
        var list = Pass(_fixedPass, PassKind.Fixed);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.LifeStarted || !c.IsActiveAndEnabled || c.Object.Scene != this) continue;
            try { c.FixedUpdate(); } catch (Exception ex) { Engine.ReportComponentFailure(c, "FixedUpdate", ex); }
        }
    }

    internal void RunUpdate()
    {
        MergePending();
        var list = Pass(_updatePass, PassKind.Update);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.LifeStarted || !c.IsActiveAndEnabled || c.Object.Scene != this) continue;
            try { c.Update(); } catch (Exception ex) { Engine.ReportComponentFailure(c, "Update", ex); }
        }
    }

    internal void RunLateUpdate()
    {
        MergePending();
        var list = Pass(_latePass, PassKind.Late);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.LifeStarted || !c.IsActiveAndEnabled || c.Object.Scene != this) continue;
            try { c.LateUpdate(); } catch (Exception ex) { Engine.ReportComponentFailure(c, "LateUpdate", ex); }
        }
    }

    internal void RunGui(Rendering.GuiPass gui)
    {
        MergePending();
        var list = Pass(_guiPass, PassKind.Gui);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.LifeStarted || !c.IsActiveAndEnabled || c.Object.Scene != this) continue;
            try { c.OnGui(gui); } catch (Exception ex) { Engine.ReportComponentFailure(c, "OnGui", ex); }
        }
    }

    /// <summary>Removes what was destroyed this frame (and delayed destructions now due).</summary>
    internal void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = Engine.Clock.Time;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].Due > now) continue;
                var o = _delayedDestroy[i].Obj;
                _delayedDestroy.RemoveAt(i);
                Destroy(o);
            }
        }
        if (_componentDestroyQueue.Count > 0)
        {
            (_componentDestroying, _componentDestroyQueue) = (_componentDestroyQueue, _componentDestroying);
            foreach (var c in _componentDestroying) RemoveComponentNow(c);
            _componentDestroying.Clear();
        }
        if (_destroyQueue.Count == 0) return;
        // Destroying can queue more destruction (OnDestroy handlers); loop until settled.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) TearDown(o);
        }
        if (_components.RemoveAll(static c => c.IsRemoved) > 0) _componentsVersion++;
        _pending.RemoveAll(static c => c.IsRemoved);
    }

    private void TearDown(SceneObject o)
    {
        if (o.Parent != null && !o.Parent.IsDestroyed) o.Parent.DetachChild(o);
        else if (o.Parent == null) RemoveRoot(o);
        TearDownSubtree(o);
    }

    private void TearDownSubtree(SceneObject o)
    {
        for (int i = o.Children.Count - 1; i >= 0; i--) TearDownSubtree(o.Children[i]);
        Engine.Sequences.StopAllOn(o);
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsRemoved) continue;
            if (c.LifeEnabledNotified) { c.LifeEnabledNotified = false; Invoke(c, static x => x.OnDisable(), "OnDisable"); }
            if (c.LifeAwoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            c.IsRemoved = true;
        }
    }

    private void RemoveComponentNow(Component c)
    {
        if (c.IsRemoved) return;
        Engine.Sequences.StopAll(c);
        if (c.LifeEnabledNotified) { c.LifeEnabledNotified = false; Invoke(c, static x => x.OnDisable(), "OnDisable"); }
        if (c.LifeAwoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsRemoved = true;
        c.Object.RemoveComponent(c);
        if (_components.Remove(c)) _componentsVersion++;
        _pending.Remove(c);
    }

    /// <summary>Tears the whole scene down except the kept roots.</summary>
    internal void Unload(IReadOnlyCollection<SceneObject> kept)
    {
        foreach (var r in _roots.ToArray())
        {
            if (kept.Contains(r)) continue;
            if (!r.IsDestroyed) MarkDestroyed(r);
            TearDown(r);
        }
        if (_components.RemoveAll(static c => c.IsRemoved) > 0) _componentsVersion++;
        _pending.RemoveAll(static c => c.IsRemoved);
        _physics?.Dispose();
        _physics = null;
        Unloaded = true;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>A scene's physics world as the loop sees it; the physics layer implements it.</summary>
public interface IPhysicsWorld : IDisposable
{
    /// <summary>One fixed step of <paramref name="dt"/> game seconds, then the contacts are reported.</summary>
    void Step(float dt);
}

/// <summary>A template for spawned copies: a function that builds the object tree.</summary>
public sealed class ObjectTemplate
{
    private readonly Func<Scene, SceneObject?, SceneObject> _build;
    public string Name { get; }

    public ObjectTemplate(string name, Func<Scene, SceneObject?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public SceneObject Build(Scene scene, SceneObject? parent) => _build(scene, parent);
}
