namespace IronClash.Platform.Core;

/// <summary>
/// The scene registry: scenes by name with their build index (registration order), loaded at the end of
/// the frame that asks. Kept root objects survive the load; everything else goes with the old scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<(string Name, Action<Scene> Build)> _registry = new();
    private readonly List<SceneObject> _kept = new();
    private string? _pendingLoad;

    public Scene Active { get; private set; }

    /// <summary>Raised after a new scene is built (its components are awake, none has started).</summary>
    public event Action<Scene>? Loaded;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Active = new Scene(engine, "(empty)", -1);
    }

    public void Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"scene {name} is registered twice");
        _registry.Add((name, build));
    }

    public int Count => _registry.Count;
    public IEnumerable<string> Names => _registry.Select(r => r.Name);

    public int IndexOf(string name)
    {
        for (int i = 0; i < _registry.Count; i++) if (_registry[i].Name == name) return i;
        return -1;
    }

    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _registry.Count ? _registry[buildIndex].Name : null;

    public bool Exists(string name) => IndexOf(name) >= 0;

    public string? PendingLoad => _pendingLoad;

    /// <summary>Asks for <paramref name="name"/> to replace the scene at the end of this frame. Unknown names are logged and refused.</summary>
    public bool Load(string name)
    {
        if (IndexOf(name) < 0)
        {
            _engine.Log.Error($"Scene {name} cannot be loaded: no scene of that name is registered");
            return false;
        }
        _pendingLoad = name;
        return true;
    }

    public bool Load(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name == null)
        {
            _engine.Log.Error($"Scene #{buildIndex} cannot be loaded: no scene has that build index");
            return false;
        }
        return Load(name);
    }

    /// <summary>Loads now, outside a frame (hosts use this for the first scene).</summary>
    public Scene LoadImmediately(string name)
    {
        if (!Load(name)) throw new ArgumentException($"unknown scene {name}");
        ApplyPendingLoad();
        return Active;
    }

    /// <summary>Marks a root object (or the root of the given object) to survive scene loads.</summary>
    public void Keep(SceneObject obj)
    {
        var root = obj.Root;
        if (root.KeptAcrossScenes) return;
        root.KeptAcrossScenes = true;
        _kept.Add(root);
    }

    public IReadOnlyList<SceneObject> Kept => _kept;

    internal void ApplyPendingLoad()
    {
        // Kept apart from the load itself: the load's closures would otherwise be allocated every frame.
        if (_pendingLoad != null) LoadPending();
    }

    private void LoadPending()
    {
        var name = _pendingLoad!;
        _pendingLoad = null;
        int index = IndexOf(name);
        _kept.RemoveAll(static o => o.IsDestroyed);

        var old = Active;
        foreach (var s in _engine.Systems) s.SceneUnloading(old);
        old.Unload(_kept);

        var scene = new Scene(_engine, name, index);
        foreach (var k in _kept) scene.Adopt(k);
        Active = scene;
        scene.BeginBuild();
        try { _registry[index].Build(scene); }
        catch (Exception ex) { _engine.Log.Error($"Scene {name} failed to build: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        scene.EndBuild();
        foreach (var k in _kept)
            foreach (var c in k.GetComponentsInChildren<Component>(true))
                scene.Invoke(c, x => x.OnSceneLoaded(scene), "OnSceneLoaded");
        foreach (var s in _engine.Systems) s.SceneLoaded(scene);
        _engine.Log.Info($"Scene {name} loaded");
        Loaded?.Invoke(scene);
    }
}
