using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, and optionally a shadow under it (a blob, or its outline cast along the sun).</summary>
public sealed class MeshRenderer : Component
{
    public MeshData? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>
    /// A plainer version of <see cref="Mesh"/> drawn once the object is more than <see cref="FarDistance"/>
    /// metres from the camera, where its fine detail covers a pixel or two: software GL pays for every vertex.
    /// </summary>
    public MeshData? FarMesh { get; set; }
    public float FarDistance { get; set; } = 20f;
    /// <summary>Plainer still, past <see cref="FarthestDistance"/> metres, where the object is a handful of pixels.</summary>
    public MeshData? FarthestMesh { get; set; }
    public float FarthestDistance { get; set; } = 40f;
    /// <summary>Hidden without disabling the component (flicker, wreck swap).</summary>
    public bool Visible { get; set; } = true;
    public bool CastShadow { get; set; }
    /// <summary>Shadow size relative to the mesh's footprint.</summary>
    public float ShadowScale { get; set; } = 1.15f;
    /// <summary>
    /// Points in the object's frame standing for its shape (see <see cref="ShadowOutline.Extremes"/>): when set,
    /// the shadow is their outline cast along the sun instead of a blob under the bounds.
    /// </summary>
    public Vector3[]? ShadowPoints { get; set; }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Engine).Renderers, this);
    protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(Engine).Renderers, this);

    /// <summary>Replaces the material with a private copy (so colour changes touch this object only) and returns it.</summary>
    public Material InstanceMaterial()
    {
        Material = Material?.Clone() ?? new Material(Name);
        return Material;
    }
}
