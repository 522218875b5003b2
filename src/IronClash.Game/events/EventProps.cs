using System.Numerics;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Tweens;

namespace IronClash.Game.Events;

/// <summary>What <see cref="EventProps.Gate"/> builds: the frame, its two hinged leaves and the gateway trigger.</summary>
internal readonly record struct GateParts(SceneObject Root, SceneObject[] Hinges, Enterance Gateway);

/// <summary>What <see cref="EventProps.Bomb"/> builds: the controller, the bomb (hidden when it goes) and its blast.</summary>
internal readonly record struct BombParts(bombexplosionscript Script, SceneObject Bomb, SceneObject Blast);

/// <summary>
/// Ready-made scenery for the scripted events, so a level gets gates that swing on hinges, a bomb with a
/// burning fuse and a proper blast, fires that burn down and bullets with tracers. Each piece comes with
/// its event component already wired; the level sets the timings and places it.
/// </summary>
internal static class EventProps
{
    public static readonly Color HazardYellow = new(250, 196, 20), HazardBlack = new(26, 26, 28);

    private static SceneObject MeshObject(Scene scene, string name, MeshData mesh, Material material, Vector3 localPosition, SceneObject? parent, bool shadow = true)
    {
        var o = scene.CreateObject(name, localPosition, parent);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; r.CastShadow = shadow; });
        return o;
    }

    // ---- gates --------------------------------------------------------------------------------------

    /// <summary>
    /// A double gate across an opening of <paramref name="width"/> m, centred on <paramref name="center"/> and
    /// turned by <paramref name="yaw"/>. Traffic comes from local +Z; the leaves swing away from it (toward -Z)
    /// by 100 degrees. The gateway trigger reaches <paramref name="reach"/> m either side, so the gate is open
    /// before a truck gets there and shuts behind it once it is clear.
    /// </summary>
    public static GateParts Gate(Scene scene, string name, Vector3 center, float yaw, float width, float reach = 14f, float height = 2.6f)
    {
        var root = scene.CreateObject(name, center);
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var steel = new Material(name + "Steel", Color.White);
        float half = width / 2f;

        // Posts with hinge pins and amber lamps on top.
        var posts = new MeshBuilder { Color = new Color(70, 74, 82) };
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (half + 0.35f);
            posts.Color = new Color(70, 74, 82);
            posts.AddBox(new Vector3(x, (height + 1.0f) / 2, 0), new Vector3(0.6f, height + 1.0f, 0.6f));
            posts.Color = new Color(40, 40, 44);
            posts.AddBox(new Vector3(x, height + 1.08f, 0), new Vector3(0.75f, 0.16f, 0.75f));
            posts.Color = new Color(255, 160, 30);
            posts.AddBox(new Vector3(x, height + 1.3f, 0), new Vector3(0.3f, 0.3f, 0.3f));
            posts.Color = new Color(150, 154, 160);
            for (int k = 0; k < 2; k++) posts.AddBox(new Vector3(side * half, 0.55f + k * (height - 0.5f), 0), new Vector3(0.22f, 0.3f, 0.22f));
        }
        var postObj = MeshObject(scene, name + "Posts", posts.Build(name + "Posts"), new Material(name + "Posts", Color.White) { EmissionColor = new Color(40, 20, 0) }, Vector3.Zero, root);
        foreach (float side in new[] { -1f, 1f })
        {
            var pc = scene.CreateObject(name + (side < 0 ? "PostL" : "PostR"), new Vector3(side * (half + 0.35f), (height + 1) / 2, 0), postObj);
            pc.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, height + 1, 0.6f));
        }

        var leafMesh = LeafMesh(half - 0.08f, height);
        var creak = EventSounds.GateCreak();
        var hinges = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var hinge = scene.CreateObject(name + (i == 0 ? "HingeL" : "HingeR"), new Vector3(side * half, 0, 0), root);
            // The left leaf runs along +X from its hinge, the right along -X; both swing toward -Z.
            var leaf = scene.CreateObject(name + (i == 0 ? "LeafL" : "LeafR"), new Vector3(-side * (half - 0.08f) / 2, 0, 0), hinge);
            leaf.Transform.LocalEulerAngles = new Vector3(0, i == 0 ? 0 : 180, 0);
            leaf.AddComponent<MeshRenderer>(r => { r.Mesh = leafMesh; r.Material = steel; r.CastShadow = true; });
            // Kinematic, so a swinging leaf shoves what it meets instead of jumping through it.
            leaf.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.Mass = 400; });
            leaf.AddComponent<BoxCollider>(b => { b.Size = new Vector3(half - 0.1f, height, 0.25f); b.Center = new Vector3(0, 0.25f + height / 2, 0); });
            hinge.AddComponent<RotationTween>(t =>
            {
                t.From = Vector3.Zero;
                t.To = new Vector3(0, -side * 100f, 0);
                t.Duration = 1.3f;
                t.Ease = Ease.InOutQuad;
                t.PlayOnEnable = false;
            });
            hinge.AddComponent<AudioSource>(a => { a.Clip = creak; a.Spatial = true; a.MinDistance = 6; a.MaxDistance = 45; a.Volume = 0.8f; });
            hinge.AddComponent<HingeCreak>();
            hinges[i] = hinge;
        }

        var zone = scene.CreateObject(name + "Zone", new Vector3(0, 2, 0), root);
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(width + 1.5f, 4, reach * 2); b.IsTrigger = true; });
        var gateway = zone.AddComponent<Enterance>(e => e.enterancegate = hinges);
        return new GateParts(root, hinges, gateway);
    }

    /// <summary>One leaf, centred on its own origin along X: a tube frame with bars, a brace and a hazard band.</summary>
    private static MeshData LeafMesh(float length, float height)
    {
        var b = new MeshBuilder { Color = new Color(56, 96, 150) };
        float h0 = 0.25f, h1 = 0.25f + height;
        b.AddBox(new Vector3(0, h0 + 0.06f, 0), new Vector3(length, 0.14f, 0.16f));
        b.AddBox(new Vector3(0, h1 - 0.06f, 0), new Vector3(length, 0.14f, 0.16f));
        b.AddBox(new Vector3(-length / 2 + 0.07f, (h0 + h1) / 2, 0), new Vector3(0.14f, height, 0.16f));
        b.AddBox(new Vector3(length / 2 - 0.07f, (h0 + h1) / 2, 0), new Vector3(0.14f, height, 0.16f));
        b.Color = new Color(120, 130, 142);
        for (float x = -length / 2 + 0.35f; x < length / 2 - 0.2f; x += 0.3f)
            b.AddBox(new Vector3(x, (h0 + h1) / 2, 0), new Vector3(0.05f, height - 0.2f, 0.05f));
        // Diagonal brace from the hinge's foot to the far top corner.
        float diag = MathF.Sqrt(length * length + height * height);
        b.Transform = Matrix4x4.CreateRotationZ(MathF.Atan2(height, length)) * Matrix4x4.CreateTranslation(0, (h0 + h1) / 2, 0.04f);
        b.Color = new Color(56, 96, 150);
        b.AddBox(Vector3.Zero, new Vector3(diag - 0.2f, 0.12f, 0.1f));
        b.Transform = Matrix4x4.Identity;
        int stripes = Math.Max(4, (int)(length / 0.5f));
        float w = length / stripes;
        for (int s = 0; s < stripes; s++)
        {
            b.Color = s % 2 == 0 ? HazardYellow : HazardBlack;
            b.AddBox(new Vector3(-length / 2 + w * (s + 0.5f), h0 + height * 0.55f, 0), new Vector3(w, 0.4f, 0.2f));
        }
        return b.Build("GateLeaf");
    }

    // ---- the bomb -----------------------------------------------------------------------------------

    /// <summary>
    /// A bomb at <paramref name="position"/> that goes off <paramref name="seconds"/> s after the level starts:
    /// a black shell with a fuse whose spark burns down to it, then a flash, a fireball, smoke, flying sparks
    /// and a scorch mark, with a boom. Anything parented under <see cref="BombParts.Bomb"/> goes with it.
    /// </summary>
    public static BombParts Bomb(Scene scene, string name, Vector3 position, float seconds, SceneObject? parent = null)
    {
        var bomb = scene.CreateObject(name, position, parent);
        var shell = new MeshBuilder { Color = new Color(30, 30, 34) };
        shell.Transform = Matrix4x4.CreateTranslation(0, 0.75f, 0);
        shell.AddSphere(0.75f, 12, 20);
        shell.Transform = Matrix4x4.Identity;
        shell.Color = new Color(90, 92, 96);
        shell.Transform = Matrix4x4.CreateTranslation(0, 1.52f, 0);
        shell.AddCylinder(0.22f, 0.2f, 12);
        shell.Transform = Matrix4x4.Identity;
        shell.Color = new Color(220, 30, 24);
        shell.Transform = Matrix4x4.CreateTranslation(0, 0.75f, 0);
        shell.AddCylinder(0.77f, 0.16f, 20, false);
        shell.Transform = Matrix4x4.Identity;
        MeshObject(scene, name + "Shell", shell.Build(name + "Shell"), new Material(name + "Shell", Color.White), Vector3.Zero, bomb);
        bomb.AddComponent<SphereCollider>(c => { c.Radius = 0.75f; c.Center = new Vector3(0, 0.75f, 0); });

        // The fuse: a cord that shortens as the spark runs down it.
        const float fuseLength = 0.9f;
        var fuse = MeshObject(scene, name + "Fuse", MeshBuilder.Cylinder(0.045f, 1f, 6, new Color(190, 170, 120)), new Material(name + "Fuse", Color.White), new Vector3(0.05f, 1.62f + fuseLength / 2, 0), bomb, shadow: false);
        fuse.Transform.LocalScale = new Vector3(1, fuseLength, 1);
        fuse.Transform.LocalEulerAngles = new Vector3(0, 0, -14);
        var spark = scene.CreateObject(name + "Spark", new Vector3(0, 1.62f + fuseLength, 0), bomb);
        spark.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Sparks);
            p.Looping = true; p.Bursts = Array.Empty<ParticleBurst>(); p.EmissionRate = 60;
            p.StartSpeedMin = 1.2f; p.StartSpeedMax = 3f; p.ConeAngle = 80; p.Gravity = new Vector3(0, -6, 0);
            p.Seed = 71;
        });
        var glow = MeshObject(scene, name + "SparkGlow", MeshBuilder.Sphere(0.09f, 6, 8, new Color(255, 220, 120)),
            new Material(name + "Glow", Color.White) { Unlit = true, Blend = BlendMode.Additive, EmissionColor = new Color(255, 200, 80) }, Vector3.Zero, spark, shadow: false);
        glow.AddComponent<Flicker>();
        bomb.AddComponent<AudioSource>(a => { a.Clip = EventSounds.FuseHiss(); a.Loop = true; a.PlayOnAwake = true; a.Spatial = true; a.MinDistance = 3; a.MaxDistance = 22; a.Volume = 0.7f; });
        bomb.AddComponent<FuseBurn>(f => { f.Seconds = seconds; f.Fuse = fuse; f.Spark = spark; f.Length = fuseLength; f.Base = new Vector3(0.05f, 1.62f, 0); });

        var blast = Blast(scene, name + "Blast", position, parent);
        var controller = scene.CreateObject(name + "Timer", position, parent);
        var script = controller.AddComponent<bombexplosionscript>(b => { b.Target = bomb; b.ExpParticle = blast; b.TimeToInstantiateParticle = seconds; });
        return new BombParts(script, bomb, blast);
    }

    /// <summary>A hidden blast: flash, fireball, smoke column, sparks, a lingering fire, a scorch mark and a boom, all set off when it is shown.</summary>
    public static SceneObject Blast(Scene scene, string name, Vector3 position, SceneObject? parent = null)
    {
        var blast = scene.CreateObject(name, position, parent);
        var scorch = new MeshBuilder { Color = new Color(24, 22, 20) };
        scorch.AddCylinder(3.2f, 0.04f, 24);
        scorch.Color = new Color(44, 40, 36);
        scorch.Transform = Matrix4x4.CreateTranslation(0, 0.01f, 0);
        scorch.AddCylinder(4.4f, 0.02f, 24);
        scorch.Transform = Matrix4x4.Identity;
        MeshObject(scene, name + "Scorch", scorch.Build(name + "Scorch"), new Material(name + "Scorch", Color.White), new Vector3(0, 0.02f, 0), blast, shadow: false);

        var flash = MeshObject(scene, name + "Flash", MeshBuilder.Sphere(1f, 10, 16, new Color(255, 230, 170)),
            new Material(name + "Flash", new Color(255, 220, 150)) { Unlit = true, Blend = BlendMode.Additive, EmissionColor = new Color(255, 200, 120), Fog = false }, new Vector3(0, 1.2f, 0), blast, shadow: false);
        flash.AddComponent<BlastFlash>(f => { f.Radius = 4.5f; f.Seconds = 0.3f; });

        var fireball = scene.CreateObject(name + "Fireball", new Vector3(0, 1f, 0), blast);
        fireball.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Explosion);
            p.MaxParticles = 260; p.Bursts = new[] { new ParticleBurst(0, 150), new ParticleBurst(0.1f, 70) };
            p.StartSpeedMin = 6; p.StartSpeedMax = 16; p.StartSizeMin = 1.4f; p.StartSizeMax = 3f; p.ShapeRadius = 1.2f;
            p.Seed = 301;
        });
        var debris = scene.CreateObject(name + "Debris", new Vector3(0, 0.8f, 0), blast);
        debris.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Sparks);
            p.MaxParticles = 160; p.Bursts = new[] { new ParticleBurst(0, 120) }; p.StartSpeedMin = 10; p.StartSpeedMax = 22;
            p.StartLifetimeMin = 0.6f; p.StartLifetimeMax = 1.6f; p.StartSizeMin = 0.12f; p.StartSizeMax = 0.25f; p.ConeAngle = 75;
            p.Seed = 302;
        });
        var smoke = scene.CreateObject(name + "Smoke", new Vector3(0, 1f, 0), blast);
        smoke.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Smoke);
            p.MaxParticles = 220; p.EmissionRate = 26; p.Bursts = new[] { new ParticleBurst(0, 50) };
            p.StartSpeedMin = 2; p.StartSpeedMax = 5; p.StartSizeMin = 1.6f; p.StartSizeMax = 2.6f; p.ShapeRadius = 1.5f;
            p.StartColor = new Color(46, 44, 42, 220); p.StartColor2 = new Color(84, 80, 76, 200);
            p.StartLifetimeMin = 3; p.StartLifetimeMax = 5;
            p.Seed = 303;
        });
        var fire = scene.CreateObject(name + "Fire", new Vector3(0, 0.2f, 0), blast);
        fire.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Fire); p.EmissionRate = 40; p.ShapeRadius = 1.6f; p.StartSizeMin = 0.9f; p.StartSizeMax = 1.6f; p.Seed = 304; });
        blast.AddComponent<AudioSource>(a => { a.Clip = EventSounds.Explosion(); a.PlayOnAwake = true; a.Spatial = true; a.MinDistance = 10; a.MaxDistance = 120; });
        blast.SetActive(false);
        return blast;
    }

    // ---- fire ---------------------------------------------------------------------------------------

    /// <summary>
    /// The fire the attacking truck sets: flames, dark smoke and embers over a scorched patch with charred
    /// sticks, crackling. It flares up, burns for <paramref name="life"/> s, dies down and is removed.
    /// </summary>
    public static ObjectTemplate BonFire(Scene scene, float life = 22f)
    {
        var crackle = EventSounds.FireCrackle();
        var sticks = new MeshBuilder { Color = new Color(34, 26, 22) };
        var rng = new Random(17);
        for (int i = 0; i < 5; i++)
        {
            sticks.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateRotationY(i * 1.25f + (float)rng.NextDouble() * 0.4f) * Matrix4x4.CreateTranslation(0, 0.14f, 0);
            sticks.AddCylinder(0.09f, 1.3f, 6);
        }
        sticks.Transform = Matrix4x4.Identity;
        sticks.Color = new Color(255, 110, 30);
        sticks.AddBox(new Vector3(0, 0.08f, 0), new Vector3(0.6f, 0.1f, 0.6f));
        var sticksMesh = sticks.Build("BonFireSticks");
        var sticksMat = new Material("BonFireSticks", Color.White) { EmissionColor = new Color(90, 30, 0) };
        var patch = MeshBuilder.Cylinder(1.6f, 0.03f, 18, new Color(30, 26, 24));
        var patchMat = new Material("BonFirePatch", Color.White);
        int count = 0;

        return new ObjectTemplate("BonFire", (s, parent) =>
        {
            uint seed = (uint)(1000 + 37 * ++count);
            var root = s.CreateObject("BonFire", parent);
            MeshObject(s, "Patch", patch, patchMat, new Vector3(0, 0.02f, 0), root, shadow: false);
            MeshObject(s, "Sticks", sticksMesh, sticksMat, Vector3.Zero, root, shadow: false);
            var flames = s.CreateObject("Flames", new Vector3(0, 0.15f, 0), root);
            flames.AddComponent<ParticleSystem>(p =>
            {
                ParticlePresets.Apply(p, ParticlePreset.Fire);
                p.EmissionRate = 38; p.ShapeRadius = 0.7f; p.StartSizeMin = 0.8f; p.StartSizeMax = 1.4f; p.StartSpeedMin = 1.6f; p.StartSpeedMax = 3.2f;
                p.Seed = seed;
            });
            var smoke = s.CreateObject("Smoke", new Vector3(0, 1.4f, 0), root);
            smoke.AddComponent<ParticleSystem>(p =>
            {
                ParticlePresets.Apply(p, ParticlePreset.Smoke);
                p.EmissionRate = 7; p.MaxParticles = 60; p.StartColor = new Color(36, 34, 32, 190); p.StartColor2 = new Color(70, 66, 62, 160);
                p.Seed = seed + 1;
            });
            var embers = s.CreateObject("Embers", new Vector3(0, 0.4f, 0), root);
            embers.AddComponent<ParticleSystem>(p =>
            {
                ParticlePresets.Apply(p, ParticlePreset.Sparks);
                p.Looping = true; p.Bursts = Array.Empty<ParticleBurst>(); p.EmissionRate = 8; p.MaxParticles = 30;
                p.Gravity = new Vector3(0, 1.5f, 0); p.StartSpeedMin = 0.6f; p.StartSpeedMax = 2f; p.StartLifetimeMin = 0.8f; p.StartLifetimeMax = 1.6f;
                p.ConeAngle = 30; p.Seed = seed + 2;
            });
            root.AddComponent<AudioSource>(a => { a.Clip = crackle; a.Loop = true; a.PlayOnAwake = true; a.Spatial = true; a.MinDistance = 3; a.MaxDistance = 25; a.Volume = 0.6f; });
            root.AddComponent<FireLife>(f => f.Life = life);
            root.AddComponent<DisableMe>(d => { d.destroy = true; d.time = life; });
            return root;
        });
    }

    // ---- bullets ------------------------------------------------------------------------------------

    /// <summary>A round with a tracer: a glowing streak trailing a hot tip, pointing along the round's forward axis.</summary>
    public static ObjectTemplate BulletTemplate()
    {
        var streak = new MeshBuilder { Color = new Color(255, 200, 90) };
        streak.AddBox(new Vector3(0, 0, 0.45f), new Vector3(0.05f, 0.05f, 0.9f));
        streak.Color = new Color(255, 250, 220);
        streak.AddSphere(0.06f, 4, 6);
        var mesh = streak.Build("Tracer");
        var mat = new Material("Tracer", Color.White) { Unlit = true, Blend = BlendMode.Additive, EmissionColor = new Color(255, 180, 60), Fog = false };
        return new ObjectTemplate("Bullet", (s, parent) =>
        {
            var round = s.CreateObject("Bullet", parent);
            MeshObject(s, "Tracer", mesh, mat, Vector3.Zero, round, shadow: false);
            round.AddComponent<Bullet>();
            return round;
        });
    }
}

// ---- small visual behaviours -------------------------------------------------------------------------------

/// <summary>Plays its hinge's creak each time the gate's rotation tween starts moving or turns back.</summary>
public sealed class HingeCreak : Component
{
    private RotationTween? _tween;
    private AudioSource? _sound;
    private bool _wasPlaying;
    private int _direction;

    protected override void Awake()
    {
        _tween = GetComponent<RotationTween>();
        _sound = GetComponent<AudioSource>();
    }

    protected override void LateUpdate()
    {
        if (_tween == null) return;
        bool playing = _tween.IsPlaying;
        if (playing && (!_wasPlaying || _tween.Direction != _direction) && _sound?.Clip != null) _sound.PlayOneShot(_sound.Clip);
        _wasPlaying = playing;
        _direction = _tween.Direction;
    }
}

/// <summary>Burns a bomb's fuse down: the cord shortens and the spark rides its end until the bomb goes.</summary>
public sealed class FuseBurn : Component
{
    public float Seconds = 10f;
    public SceneObject? Fuse, Spark;
    public float Length = 0.9f;
    /// <summary>Where the fuse leaves the bomb, in the bomb's frame.</summary>
    public Vector3 Base;
    private double _lit;

    /// <summary>0 when lit, 1 when the spark reaches the bomb.</summary>
    public float Burnt => Seconds <= 0 ? 1f : Math.Clamp((float)((Time.Time - _lit) / Seconds), 0f, 1f);

    protected override void Start() => _lit = Time.Time;

    protected override void Update()
    {
        float left = MathF.Max(0.04f, Length * (1f - Burnt));
        var tilt = EulerMath.FromEuler(0, 0, -14);
        var dir = Vector3.Transform(Vector3.UnitY, tilt);
        if (Fuse != null)
        {
            Fuse.Transform.LocalScale = new Vector3(1, left, 1);
            Fuse.Transform.LocalPosition = Base + dir * (left / 2);
        }
        if (Spark != null) Spark.Transform.LocalPosition = Base + dir * left;
    }
}

/// <summary>A light that wavers: scales its object a little, quickly and unevenly.</summary>
public sealed class Flicker : Component
{
    public float Amount = 0.35f;

    protected override void Update()
    {
        float t = (float)Time.Time;
        float f = 1f + Amount * (0.6f * MathF.Sin(t * 37f) + 0.4f * MathF.Sin(t * 91f + 1.3f));
        Transform.LocalScale = new Vector3(f);
    }
}

/// <summary>The blinding ball of a blast: swells to <see cref="Radius"/> and fades out over <see cref="Seconds"/>, then hides.</summary>
public sealed class BlastFlash : Component
{
    public float Radius = 6f;
    public float Seconds = 0.4f;
    private float _age;
    private MeshRenderer? _renderer;
    private Material? _material;
    private Color _base;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer?.Material != null)
        {
            _material = _renderer.InstanceMaterial();
            _base = _material.Color;
        }
    }

    protected override void OnEnable()
    {
        _age = 0;
        Apply(0);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = Seconds > 0 ? _age / Seconds : 1f;
        if (t >= 1f) { Object.SetActive(false); return; }
        Apply(t);
    }

    private void Apply(float t)
    {
        float r = Radius * (0.25f + 0.75f * MathF.Sqrt(t));
        Transform.LocalScale = new Vector3(r);
        if (_material != null) _material.Color = _base.WithAlpha(0.75f * (1f - t) * (1f - t));
    }
}

/// <summary>A fire's life: it flares up at first, burns steadily and dies down over its last few seconds.</summary>
public sealed class FireLife : Component
{
    public float Life = 20f;
    public float FadeSeconds = 4f;
    private readonly List<(ParticleSystem System, float Rate)> _systems = new();
    private AudioSource? _sound;
    private float _age;
    private float _volume;

    protected override void Start()
    {
        foreach (var p in GetComponentsInChildren<ParticleSystem>()) _systems.Add((p, p.EmissionRate));
        _sound = GetComponent<AudioSource>();
        _volume = _sound?.Volume ?? 0;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float share = _age < 0.6f ? 1.8f - _age / 0.6f * 0.8f : 1f;
        float left = Life - _age;
        if (left < FadeSeconds) share *= MathF.Max(0f, left / FadeSeconds);
        foreach (var (system, rate) in _systems) system.EmissionRate = rate * share;
        if (_sound != null) _sound.Volume = _volume * MathF.Min(1f, share);
    }
}
