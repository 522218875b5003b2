using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Physics;

/// <summary>Per-engine physics settings: gravity and which layers collide with which (triggers included).</summary>
public sealed class PhysicsSettings
{
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private readonly uint[] _ignore = new uint[32];

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        if (ignore)
        {
            _ignore[a] |= 1u << b;
            _ignore[b] |= 1u << a;
        }
        else
        {
            _ignore[a] &= ~(1u << b);
            _ignore[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        return (_ignore[a] & (1u << b)) != 0;
    }

    internal bool LayersCollide(int a, int b) => (_ignore[a & 31] & (1u << (b & 31))) == 0;

    private static void Check(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "layers are 0 to 31");
    }
}

/// <summary>Installs the physics layer on an engine: every scene gets its own world built with these settings.</summary>
public static class PhysicsModule
{
    public static PhysicsSettings Install(Engine engine, PhysicsSettings? settings = null)
    {
        var existing = engine.GetService<PhysicsSettings>();
        if (existing != null && engine.PhysicsFactory != null && settings == null) return existing;
        settings ??= existing ?? new PhysicsSettings();
        engine.AddService(settings);
        engine.PhysicsFactory = scene => new PhysicsWorld(scene, settings);
        bool hooked = false;
        foreach (var s in engine.Systems) if (s is KeptBodiesHook) hooked = true;
        if (!hooked) engine.AddSystem(new KeptBodiesHook());
        return settings;
    }

    /// <summary>Objects kept across a scene load lose their old world with it; this puts their bodies and colliders in the new one.</summary>
    private sealed class KeptBodiesHook : IEngineSystem
    {
        public void SceneUnloading(Scene scene)
        {
            // Objects going with the scene hear no contact endings while it is torn down.
            if (scene.HasPhysics && scene.Physics is PhysicsWorld w) w.Silenced = true;
        }

        public void SceneLoaded(Scene scene)
        {
            foreach (var root in scene.Engine.Scenes.Kept)
            {
                if (root.IsDestroyed || root.Scene != scene) continue;
                foreach (var rb in root.GetComponentsInChildren<Rigidbody>())
                    if (rb.LifeEnabledNotified && rb.World == null) PhysicsWorld.For(rb)?.AddRigidbody(rb);
                foreach (var c in root.GetComponentsInChildren<Collider>())
                    if (c.LifeEnabledNotified && c.World == null) PhysicsWorld.For(c)?.AddCollider(c);
            }
        }
    }
}
