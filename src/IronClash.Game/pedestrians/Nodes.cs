using IronClash.Platform.Core;
using IronClash.Platform.Physics;

namespace IronClash.Game.Pedestrians;

/// <summary>
/// A way-point of the pedestrian graph (tag "PedestrianNode", with a trigger volume). Its links are one-way:
/// a walker that reaches it goes on to one of <see cref="connect_Nodes"/>.
/// </summary>
public sealed class Nodes : Component
{
    public const string NodeTag = "PedestrianNode";

    public List<SceneObject?> connect_Nodes = new();

    /// <summary>A random link, or null (logged) when there is none to pick.</summary>
    internal SceneObject? RandomLink(UniformRandom random, string asker)
    {
        if (connect_Nodes.Count == 0)
        {
            Log.Warning($"{asker}: way-point {Name} links nowhere; the walker keeps its goal");
            return null;
        }
        var pick = connect_Nodes[random.Range(0, connect_Nodes.Count)];
        if (pick == null || pick.IsDestroyed)
        {
            Log.Warning($"{asker}: way-point {Name} has an empty link; the walker keeps its goal");
            return null;
        }
        return pick;
    }

    /// <summary>Builds a way-point object: tag, layer, a trigger sphere and the links component.</summary>
    public static Nodes Create(Scene scene, string name, System.Numerics.Vector3 position, SceneObject? parent = null, float radius = 0.6f)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = position;
        o.Tag = NodeTag;
        o.Layer = PedestrianLayers.Node;
        o.AddComponent<SphereCollider>(c => { c.Radius = radius; c.Center = new System.Numerics.Vector3(0, 0.9f, 0); c.IsTrigger = true; });
        return o.AddComponent<Nodes>();
    }

    /// <summary>Links two way-points both ways.</summary>
    public static void LinkBoth(Nodes a, Nodes b)
    {
        if (!a.connect_Nodes.Contains(b.Object)) a.connect_Nodes.Add(b.Object);
        if (!b.connect_Nodes.Contains(a.Object)) b.connect_Nodes.Add(a.Object);
    }
}
