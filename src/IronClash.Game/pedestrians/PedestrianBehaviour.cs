using IronClash.Platform.Core;
using IronClash.Platform.Navigation;
using IronClash.Platform.Physics;

namespace IronClash.Game.Pedestrians;

/// <summary>
/// One pedestrian: shown on a way-point, it takes its goal from each way-point volume it walks into and goes
/// on along a random link, so it wanders the graph for as long as it is enabled.
/// </summary>
public sealed class PedestrianBehaviour : Component
{
    public SceneObject? ParentNode;
    public SceneObject? currentTargetNode;
    public float speed = 1.3f;
    public NavAgent? nma;
    public CharacterWalker? aicc;
    public float nmaStoppingDistance;
    public bool allowMovement;

    protected override void Awake()
    {
        nma ??= GetComponent<NavAgent>();
        aicc ??= GetComponent<CharacterWalker>();
        PedestrianLayers.Apply(Engine);
    }

    protected override void Start()
    {
        if (nma == null) { Log.Warning($"{Name}: PedestrianBehaviour has no NavAgent in nma; it cannot walk"); return; }
        nma.Speed = speed;
        nmaStoppingDistance = nma.StoppingDistance;
        nma.StoppingDistance = 0.3f;
    }

    protected override void OnEnable() => allowMovement = true;
    protected override void OnDisable() => allowMovement = false;

    /// <summary>Picks a random link of <see cref="ParentNode"/> as the goal (the way-point's volume then sets the walk).</summary>
    public void Select_Target_Node()
    {
        var node = ParentNode?.GetComponent<Nodes>();
        if (node == null) { Log.Warning($"{Name}: PedestrianBehaviour's ParentNode is not a way-point"); return; }
        var next = node.RandomLink(Random, Name);
        if (next != null) currentTargetNode = next;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!allowMovement || !other.Object.CompareTag(Nodes.NodeTag)) return;
        var node = other.Object.GetComponent<Nodes>();
        if (node == null) return;
        var next = node.RandomLink(Random, Name);
        if (next == null) return;
        currentTargetNode = next;
        if (aicc != null) aicc.target = next.Transform;
    }
}
