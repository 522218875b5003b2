using IronClash.Platform.Core;

namespace IronClash.Platform.Rendering;

/// <summary>
/// Static batching: renderers that never move and share a material become one world-space mesh drawn
/// in one call. The originals keep their objects (and colliders); only their renderers are switched off.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Largest batch, in vertices, that still takes 16-bit indices on the GPU.</summary>
    public const int MaxVertices = 60000;

    /// <summary>Merges the renderers of <paramref name="objects"/> (and their children) by material; returns the batch objects made.</summary>
    public static List<SceneObject> Combine(Scene scene, string name, IEnumerable<SceneObject> objects)
    {
        var groups = new Dictionary<(Material?, int), List<MeshRenderer>>();
        var order = new List<(Material?, int)>();
        foreach (var o in objects)
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.Mesh == null || !r.Visible || !r.Enabled) continue;
                var key = (r.Material, r.Object.Layer);
                if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<MeshRenderer>(); order.Add(key); }
                list.Add(r);
            }

        var made = new List<SceneObject>();
        foreach (var key in order)
        {
            var list = groups[key];
            if (list.Count < 2) continue;
            var builder = new MeshBuilder();
            int part = 0;
            var members = new List<MeshRenderer>();
            void Flush()
            {
                if (members.Count < 2) { members.Clear(); builder = new MeshBuilder(); return; }
                var batchName = $"{name} ({key.Item1?.Name ?? "no material"} {++part})";
                var mesh = builder.Build(batchName);
                var o = scene.CreateObject(batchName);
                o.Layer = key.Item2;
                o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = key.Item1; });
                foreach (var m in members) m.Enabled = false;
                made.Add(o);
                members.Clear();
                builder = new MeshBuilder();
            }
            foreach (var r in list)
            {
                if (builder.VertexCount + r.Mesh!.VertexCount > MaxVertices) Flush();
                builder.Transform = r.Transform.LocalToWorld;
                builder.Append(r.Mesh);
                members.Add(r);
            }
            Flush();
        }
        return made;
    }
}
