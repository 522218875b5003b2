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

/// <summary>
/// A stage's own starting place for the player: when the stage is switched on, the level's trucks move
/// there, at rest, so a stage can put the player on pole or at the back of the grid.
/// </summary>
public sealed class StageGrid : Component
{
    public Vector3 Position;
    public float Yaw;

    protected override void OnEnable()
    {
        var gm = Scene.FindComponent<GameManagerScript>();
        if (gm == null) { Log.Warning("StageGrid: no level run manager; the player starts where it was built"); return; }
        foreach (var truck in gm.Vehicles)
        {
            if (truck == null) continue;
            truck.Transform.Position = Position;
            truck.Transform.Rotation = EulerMath.FromEuler(0, Yaw, 0);
            var body = truck.GetComponent<Platform.Physics.Rigidbody>();
            if (body == null) continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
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
        if (Markers.Length == 0) return;
        // Start from the nearest marker that lies ahead, so no rival turns back on the grid.
        float best = float.MaxValue;
        for (int i = 0; i < Markers.Length; i++)
        {
            var d = Markers[i].Transform.Position - Transform.Position;
            if (Vector3.Dot(d, Transform.Forward) <= 0) continue;
            if (d.LengthSquared() < best) { best = d.LengthSquared(); Current = i; }
        }
        if (_ai != null) _ai.Target = Markers[Current % Markers.Length];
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

/// <summary>
/// Dresses a wreck the first time it is shown: a darkened copy of the truck's body as it is at that moment
/// (dents included), sagged to the ground and knocked askew, with some of the wheels gone.
/// </summary>
public sealed class WreckDresser : Component
{
    public SceneObject? Intact;
    public float Sag = 0.6f;
    public int Seed = 1;
    private bool _dressed;

    protected override void OnEnable()
    {
        if (_dressed || Intact == null) return;
        _dressed = true;
        var rng = new Random(Seed * 31);
        var truck = Object.Parent ?? Object;
        var toTruck = truck.Transform.WorldToLocal;
        var charred = new Dictionary<Material, Material>();
        int pieces = 0;
        foreach (var r in Intact.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Halos and other glows go out with the truck; they would float lit over the burnt shell.
            if (r.Mesh == null || r.Material == null || r.Material.Blend == BlendMode.Additive) continue;
            bool wheel = r.Object.Name.Contains("Tyre", StringComparison.Ordinal) || r.Object.Name.Contains("Wheel", StringComparison.Ordinal);
            if (wheel && rng.NextDouble() < 0.5) continue; // some wheels came off
            if (!charred.TryGetValue(r.Material, out var mat))
            {
                mat = r.Material.Clone(r.Material.Name + "Charred");
                mat.Color = Color.Lerp(r.Material.Color, new Color(36, 32, 30), 0.75f);
                mat.EmissionColor = Color.Black;
                mat.Unlit = false; // the lamps are dead too
                charred[r.Material] = mat;
            }
            Matrix4x4.Decompose(r.Transform.LocalToWorld * toTruck, out var scale, out var rot, out var pos);
            var piece = Scene.CreateObject(r.Object.Name + "Wreck", Object);
            var tilt = EulerMath.FromEuler((float)(rng.NextDouble() - 0.5) * 14, (float)(rng.NextDouble() - 0.5) * 10, (float)(rng.NextDouble() - 0.5) * 16);
            piece.Transform.LocalPosition = pos - new Vector3(0, Sag, 0) + new Vector3((float)(rng.NextDouble() - 0.5) * 0.25f, 0, 0);
            piece.Transform.LocalRotation = tilt * rot;
            piece.Transform.LocalScale = scale * new Vector3(1, 0.86f, 0.95f);
            var mesh = r.Mesh;
            piece.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = mat; m.CastShadow = true; });
            pieces++;
        }
        if (pieces > 0) return;
        // Nothing to copy: a burnt-out shell.
        var b = new MeshBuilder { Color = new Color(46, 42, 38) };
        b.AddBox(new Vector3(0, -Sag * 0.3f, 0), new Vector3(2.3f, 0.9f, 4.6f));
        b.Color = new Color(30, 28, 26);
        b.AddBox(new Vector3(0, 0.5f, -1.1f), new Vector3(2.0f, 0.8f, 1.6f));
        var shell = Scene.CreateObject("Shell", Object);
        shell.Transform.LocalEulerAngles = new Vector3(4, 6, -8);
        shell.AddComponent<MeshRenderer>(m => { m.Mesh = b.Build("WreckShell"); m.Material = new Material("Charred", Color.White); m.CastShadow = true; });
    }
}

/// <summary>Keeps an enemy's health bar lying across the screen, whichever way the truck faces.</summary>
public sealed class FaceCamera : Component
{
    protected override void LateUpdate()
    {
        var cam = RenderWorld.Of(Engine).MainCamera;
        if (cam == null) return;
        var right = cam.Transform.Right;
        right.Y = 0;
        if (right.LengthSquared() < 1e-6f) return;
        // The bar runs along its local z axis: turn that axis across the view.
        Transform.Rotation = EulerMath.LookRotation(Vector3.Normalize(right), Vector3.UnitY);
    }
}
