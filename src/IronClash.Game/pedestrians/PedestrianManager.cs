using IronClash.Platform.Core;
using IronClash.Platform.Navigation;

namespace IronClash.Game.Pedestrians;

/// <summary>
/// A pool of hidden pedestrians and the spawning rule: <see cref="Shoot"/> shows one at a way-point while
/// fewer than <see cref="PedsToSpawn"/> are counted as out. A shown pedestrian that the pool's random pick
/// lands on is left walking and replaced by a fresh hidden copy, which lowers the count again.
/// </summary>
public sealed class PedestrianManager : Component
{
    /// <summary>Speed and stopping distance a pedestrian is shown with.</summary>
    public const float SpawnSpeed = 0.5f, SpawnStoppingDistance = 0.3f;

    public ObjectTemplate?[] pedsToPool = Array.Empty<ObjectTemplate?>();
    public int noOfPeds;
    public int PedsToSpawn;
    public int CurrentSpawnPeds;
    public List<SceneObject> pooledObjects = new();

    private int _made;

    protected override void Awake() => PedestrianLayers.Apply(Engine);

    protected override void Start()
    {
        for (int i = 0; i < noOfPeds; i++)
        {
            var p = SpawnHidden();
            if (p == null) break;
            pooledObjects.Add(p);
        }
    }

    /// <summary>A hidden copy of a random template under the manager, or null (logged) when there is nothing to copy.</summary>
    private SceneObject? SpawnHidden()
    {
        if (pedsToPool.Length == 0)
        {
            Log.Warning($"{Name}: PedestrianManager has no pedestrian templates in pedsToPool; the pool stays empty");
            return null;
        }
        var template = pedsToPool[Random.Range(0, pedsToPool.Length)];
        if (template == null)
        {
            Log.Warning($"{Name}: PedestrianManager has an empty entry in pedsToPool");
            return null;
        }
        var p = Instantiate(template, Object);
        p.Name = $"{template.Name} {++_made}";
        p.SetActive(false);
        return p;
    }

    /// <summary>A hidden pedestrian from the pool; null when the pool is empty.</summary>
    public SceneObject? GetPooledObject()
    {
        while (pooledObjects.Count > 0)
        {
            int i = Random.Range(0, pooledObjects.Count);
            var p = pooledObjects[i];
            if (!p.IsDestroyed && !p.ActiveSelf) return p;
            // Out walking (or gone): it leaves the pool and a hidden copy takes its place.
            pooledObjects.RemoveAt(i);
            CurrentSpawnPeds -= 1;
            var fresh = SpawnHidden();
            if (fresh != null) pooledObjects.Add(fresh);
        }
        return null;
    }

    /// <summary>Shows a pedestrian at way-point <paramref name="node"/>, within the limit.</summary>
    public void Shoot(SceneObject? node)
    {
        if (node == null) { Log.Warning($"{Name}: PedestrianManager.Shoot was given no way-point"); return; }
        if (CurrentSpawnPeds >= PedsToSpawn) return;
        var p = GetPooledObject();
        if (p == null) return;
        p.Transform.Position = node.Transform.Position;
        var behaviour = p.GetComponent<PedestrianBehaviour>();
        if (behaviour != null)
        {
            behaviour.ParentNode = node;
            behaviour.Select_Target_Node();
        }
        var agent = p.GetComponent<NavAgent>();
        if (agent != null)
        {
            agent.Speed = SpawnSpeed;
            agent.StoppingDistance = SpawnStoppingDistance;
        }
        p.SetActive(true);
        CurrentSpawnPeds += 1;
    }

    /// <summary>Kept for the scene's buttons and events; adds nothing.</summary>
    public void AddExtraPed() { }
}
