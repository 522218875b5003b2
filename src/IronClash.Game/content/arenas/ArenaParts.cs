using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Content.Arenas;

/// <summary>Turns its object about a local axis (fan blades, the whirlpool's surface, pick-ups).</summary>
public sealed class Spinner : Component
{
    public Vector3 Axis = Vector3.UnitY;
    public float DegreesPerSecond = 90f;
    /// <summary>Bob height (pick-ups); 0 keeps it still.</summary>
    public float Bob;
    private Vector3 _home;
    private float _angle;

    protected override void Start() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        _angle += DegreesPerSecond * Time.DeltaTime;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), _angle * MathF.PI / 180f);
        if (Bob > 0) Transform.LocalPosition = _home + new Vector3(0, Bob * MathF.Sin((float)Time.Time * 2.4f), 0);
    }
}

/// <summary>Scrolls a material's texture (water swirling toward the drain).</summary>
public sealed class TextureScroller : Component
{
    public Material? Material;
    public Vector2 Speed = new(0.05f, 0.02f);

    protected override void Update()
    {
        if (Material == null) return;
        var o = Material.TextureOffset + Speed * Time.DeltaTime;
        Material.TextureOffset = new Vector2(o.X % 1f, o.Y % 1f);
    }
}

/// <summary>An explosive barrel: when the contact rule hides it, its blast goes off where it stood.</summary>
public sealed class ExplosiveBarrel : Component
{
    public SceneObject? Blast;

    protected override void OnDisable()
    {
        if (Blast == null || Scene.Unloaded || Object.IsDestroyed) return;
        Blast.Transform.Position = Transform.Position;
        Blast.SetActive(true);
        foreach (var p in Blast.GetComponentsInChildren<ParticleSystem>()) p.Play();
        var sound = Blast.GetComponent<Platform.Audio.AudioSource>();
        sound?.Play();
    }
}

/// <summary>The rear-view camera: rides behind the driven truck looking back and shows its picture on the HUD.</summary>
public sealed class RearViewMirror : Component
{
    public SceneObject? Mirror;

    protected override void OnEnable() => Mirror?.SetActive(true);
    protected override void OnDisable() => Mirror?.SetActive(false);

    protected override void LateUpdate()
    {
        var truck = GameManagerScript.instance?.Vehicle;
        if (truck == null) return;
        var t = truck.Transform;
        Transform.Position = t.Position + t.Up * 2.6f - t.Forward * 0.5f;
        Transform.LookAt(Transform.Position - t.Forward * 10f + t.Up * -1.2f);
    }
}

/// <summary>Points a race car's AI at the next marker of the course as it passes each one.</summary>
public sealed class AiRaceLine : Component
{
    public SceneObject[] Markers = Array.Empty<SceneObject>();
    public float ReachDistance = 9f;
    public int Current;

    private Platform.Vehicles.AiDriver? _ai;

    protected override void Start()
    {
        _ai = GetComponent<Platform.Vehicles.AiDriver>();
        if (_ai != null && Markers.Length > 0) _ai.Target = Markers[Current % Markers.Length];
    }

    protected override void Update()
    {
        if (_ai == null || Markers.Length == 0) return;
        var target = Markers[Current % Markers.Length];
        var d = target.Transform.Position - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > ReachDistance * ReachDistance) return;
        Current++;
        _ai.Target = Markers[Current % Markers.Length];
    }
}
