using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Rendering;

/// <summary>
/// What the 3D pass draws: the enabled renderers, cameras, lights, particle systems and lens flares, registered by the
/// components themselves as they are enabled and disabled, so the host never searches the scene.
/// One per engine, reached with <see cref="Of"/>.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    internal readonly List<MeshRenderer> Renderers = new(256);
    internal readonly List<Camera> Cameras = new(4);
    internal readonly List<Light> Lights = new(2);
    internal readonly List<ParticleSystem> Particles = new(32);
    internal readonly List<LensFlare> Flares = new(8);

    public IReadOnlyList<MeshRenderer> ActiveRenderers => Renderers;
    public IReadOnlyList<Camera> ActiveCameras => Cameras;
    public IReadOnlyList<Light> ActiveLights => Lights;
    public IReadOnlyList<ParticleSystem> ActiveParticleSystems => Particles;
    public IReadOnlyList<LensFlare> ActiveFlares => Flares;

    /// <summary>Sky colours, used when a camera draws a sky.</summary>
    public Color SkyTop { get; set; } = new(64, 118, 196);
    public Color SkyHorizon { get; set; } = new(196, 214, 230);
    public Color SkyGround { get; set; } = new(120, 116, 104);

    /// <summary>Height of the ground under a point, for blob shadows; by default the plane y = <see cref="GroundHeight"/>.</summary>
    public Func<Vector3, float?>? GroundProbe { get; set; }
    public float GroundHeight { get; set; }
    /// <summary>Darkness of a blob shadow right under its caster (0..1).</summary>
    public float ShadowStrength { get; set; } = 0.7f;

    public static RenderWorld Of(Engine engine)
    {
        var w = engine.GetService<RenderWorld>();
        if (w != null) return w;
        w = new RenderWorld();
        engine.AddService(w);
        engine.AddSystem(w);
        return w;
    }

    /// <summary>Sky, ground and shadow settings belong to a scene: the next one starts from the defaults.</summary>
    void IEngineSystem.SceneUnloading(Scene scene)
    {
        var d = new RenderWorld();
        SkyTop = d.SkyTop;
        SkyHorizon = d.SkyHorizon;
        SkyGround = d.SkyGround;
        GroundProbe = null;
        GroundHeight = d.GroundHeight;
        ShadowStrength = d.ShadowStrength;
    }

    /// <summary>The camera tagged "MainCamera", else the enabled screen camera with the highest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
            {
                if (c.TargetTexture != null) continue;
                if (c.CompareTag("MainCamera")) return c;
                if (best == null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The first enabled light (the sun).</summary>
    public Light? Sun => Lights.Count > 0 ? Lights[0] : null;

    internal static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
    internal static void Remove<T>(List<T> list, T item) => list.Remove(item);
}
