using System.Runtime.CompilerServices;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Frontend;

/// <summary>
/// The graphics choice of the settings panel, in force in every scene: low quality draws no shadows and
/// emits half the particles; the window's anti-aliasing follows the stored choice from the next launch
/// (multisampling is fixed when the window opens).
/// </summary>
public sealed class GraphicsQuality : IEngineSystem
{
    /// <summary>Share of the particles low quality keeps.</summary>
    public const float LowParticleShare = 0.5f;

    private readonly ConditionalWeakTable<MeshRenderer, StrongBox<bool>> _shadow = new();
    private readonly ConditionalWeakTable<ParticleSystem, StrongBox<float>> _rate = new();

    public bool High { get; private set; } = true;

    public static GraphicsQuality For(Engine engine)
    {
        var q = engine.GetService<GraphicsQuality>();
        if (q != null) return q;
        q = new GraphicsQuality();
        engine.AddService(q);
        engine.AddSystem(q);
        return q;
    }

    /// <summary>Sets the quality and applies it to the scene on screen.</summary>
    public static void Apply(Engine engine, bool high)
    {
        var q = For(engine);
        q.High = high;
        q.ApplyTo(engine.Scene);
    }

    /// <summary>The stored choice ("Graphics", 1 high by default).</summary>
    public static bool StoredHigh(Engine engine) => engine.Profile.ReadInt(ProfileKeys.Graphics, ProfileKeys.GraphicsDefault) != 0;

    public void SceneLoaded(Scene scene) => ApplyTo(scene);

    public void ApplyTo(Scene scene)
    {
        foreach (var r in scene.FindComponents<MeshRenderer>(includeInactive: true))
        {
            var box = _shadow.GetValue(r, x => new StrongBox<bool>(x.CastShadow));
            r.CastShadow = High && box.Value;
        }
        foreach (var p in scene.FindComponents<ParticleSystem>(includeInactive: true))
        {
            var box = _rate.GetValue(p, x => new StrongBox<float>(x.EmissionRate));
            p.EmissionRate = High ? box.Value : box.Value * LowParticleShare;
        }
    }
}
