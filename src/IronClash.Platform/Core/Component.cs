using System.Collections;
using System.Numerics;
using IronClash.Platform.Logging;
using IronClash.Platform.Timing;

namespace IronClash.Platform.Core;

/// <summary>
/// A behaviour attached to a scene object. Callbacks, in order: Awake (once, even when disabled),
/// OnEnable, Start (once, the first frame it is active and enabled), then each frame FixedUpdate per
/// physics step, Update, LateUpdate and OnGui; OnDisable and OnDestroy as the state changes.
/// Inactive or disabled components get no frame callbacks.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _object;

    internal bool LifeAwoken;
    internal bool LifeStarted;
    internal bool LifeEnabledNotified;
    internal bool IsRemoved;
    /// <summary>Its place in the scene's component list (larger joined later), and whether a start walk is to look at it.</summary>
    internal long JoinNumber;
    internal bool StartCandidate;
    internal ComponentCallbacks Callbacks;

    public SceneObject Object => _object ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => Object.Transform;
    public Scene Scene => Object.Scene;
    public Engine Engine => Object.Scene.Engine;
    public GameClock Time => Engine.Clock;
    public GameLog Log => Engine.Log;
    public UniformRandom Random => Engine.Random;

    /// <summary>Name of the owning object (used in log lines).</summary>
    public string Name => _object?.Name ?? "(detached)";
    public string Tag => Object.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object != null) Scene.RefreshComponentEnabled(this);
        }
    }

    /// <summary>True while the component gets frame callbacks.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsRemoved && _object != null && !_object.IsDestroyed && _object.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        _object = owner;
        Callbacks = ComponentCallbacks.For(GetType());
    }

    // ---- callbacks -------------------------------------------------------------------------

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>Immediate-mode drawing pass: record drawing commands into <paramref name="gui"/>.</summary>
    protected internal virtual void OnGui(Rendering.GuiPass gui) { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>Called on kept objects after a new scene has been built around them.</summary>
    protected internal virtual void OnSceneLoaded(Scene scene) { }

    // ---- timed sequences -------------------------------------------------------------------

    /// <summary>Starts a timed sequence; it runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine, string? name = null) => Engine.Sequences.Start(this, routine, name);

    /// <summary>Starts the sequence method of this component called <paramref name="methodName"/>.</summary>
    public Sequence? StartSequence(string methodName, object? argument = null)
    {
        var routine = SequenceRunner.CreateByName(this, methodName, argument);
        if (routine == null)
        {
            Log.Error($"{Name}: no sequence called {methodName} on {GetType().Name}");
            return null;
        }
        return Engine.Sequences.Start(this, routine, methodName);
    }

    public void StopSequence(string methodName) => Engine.Sequences.StopByName(this, methodName);
    public void StopSequence(Sequence? sequence) { if (sequence != null) Engine.Sequences.Stop(sequence); }
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    // ---- conveniences -------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public bool CompareTag(string tag) => Object.CompareTag(tag);

    /// <summary>Removes an object (or a component) at the end of the frame; with a delay, after that many game seconds.</summary>
    public void Destroy(SceneObject? obj, float delay = 0) { if (obj != null) obj.Scene.Destroy(obj, delay); }
    public void Destroy(Component? component) { if (component != null) component.Scene.DestroyComponent(component); }

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(ObjectTemplate template, SceneObject? parent = null) =>
        Scene.Instantiate(template, parent);

    /// <summary>Marks this component's root object to survive scene loads.</summary>
    public void KeepAcrossScenes() => Engine.Scenes.Keep(Object);

    public override string ToString() => $"{GetType().Name} on {Name}";
}

/// <summary>Which frame callbacks a component type overrides, so the loop skips the rest cheaply.</summary>
internal readonly struct ComponentCallbacks
{
    public readonly bool FixedUpdate, Update, LateUpdate, Gui;
    /// <summary>Whether it hears contacts (any of the collision callbacks) and volumes (any of the trigger ones).</summary>
    public readonly bool Contacts, Volumes;

    private ComponentCallbacks(bool f, bool u, bool l, bool g, bool contacts, bool volumes)
    {
        FixedUpdate = f; Update = u; LateUpdate = l; Gui = g; Contacts = contacts; Volumes = volumes;
    }

    private static readonly Dictionary<Type, ComponentCallbacks> Cache = new();

    public static ComponentCallbacks For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var c)) return c;
            c = new ComponentCallbacks(Overrides(t, nameof(Component.FixedUpdate)), Overrides(t, nameof(Component.Update)),
                Overrides(t, nameof(Component.LateUpdate)), Overrides(t, nameof(Component.OnGui)),
                Overrides(t, nameof(Component.OnCollisionEnter)) || Overrides(t, nameof(Component.OnCollisionStay)) || Overrides(t, nameof(Component.OnCollisionExit)),
                Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerStay)) || Overrides(t, nameof(Component.OnTriggerExit)));
            Cache[t] = c;
            return c;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var m in cur.GetMethods(flags | System.Reflection.BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
