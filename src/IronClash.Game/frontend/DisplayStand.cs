using System.Numerics;
using IronClash.Game.Content;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Frontend;

/// <summary>Turns its object about the vertical axis, in real time so it keeps turning behind dialogs.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 18f;

    protected override void Update()
    {
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.UnscaledDeltaTime * MathF.PI / 180f) * Transform.LocalRotation;
    }
}

/// <summary>The eight trucks on the menu's display stand; the one on view is shown, the others wait hidden.</summary>
public sealed class TruckStand : Component
{
    public List<SceneObject> Trucks = new();
    public int Shown = -1;

    protected override void Start() => Show(swipejhaz.currentIndex);

    public void Show(int index)
    {
        index = Math.Clamp(index, 0, Math.Max(0, Trucks.Count - 1));
        for (int i = 0; i < Trucks.Count; i++) Trucks[i]?.SetActive(i == index);
        Shown = index;
    }

    public void ShowSelected() => Show(swipejhaz.currentIndex);

    /// <summary>
    /// Builds truck <paramref name="index"/> for show under <paramref name="stand"/>: the driving parts
    /// (body, colliders, controller, sounds) are taken off so it only turns with the stand.
    /// </summary>
    public static SceneObject BuildOnStand(Scene scene, int index, SceneObject stand)
    {
        var truck = TruckFactory.Build(scene, index, stand.Transform.Position, Quaternion.Identity, TruckRole.Display);
        foreach (var c in truck.GetComponentsInChildren<Component>(includeInactive: true))
            if (c is Rigidbody or Collider or CarController or AiDriver or VehicleInputReader or MeshDeformation or AudioSource or ParticleSystem)
                scene.DestroyComponent(c);
        if (truck.GetComponentInChildren<MeshRenderer>(includeInactive: true) == null) StandIn(scene, truck, index);
        truck.SetParent(stand, keepWorld: false);
        truck.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
        truck.Transform.LocalRotation = Quaternion.Identity;
        return truck;
    }

    /// <summary>A plain body, cab and wheels in the truck's colours, for builds whose factory makes no model.</summary>
    private static void StandIn(Scene scene, SceneObject truck, int index)
    {
        var info = TruckCatalog.Get(index);
        var mb = new MeshBuilder { Color = info.BodyColour };
        mb.AddBox(new Vector3(0, 0.2f, 0.4f), new Vector3(2.4f, 0.8f, 3.2f));
        mb.Color = info.CabColour;
        mb.AddBox(new Vector3(0, 0.95f, -1.2f), new Vector3(2.2f, 0.9f, 1.6f));
        mb.Color = info.TrimColour;
        mb.AddBox(new Vector3(0, -0.25f, 0), new Vector3(2.5f, 0.25f, 5.0f));
        var body = scene.CreateObject("StandInBody", truck);
        body.AddComponent<MeshRenderer>(r => { r.Mesh = mb.Build("standin-" + index); r.Material = new Material("StandIn"); r.CastShadow = true; });
        float wr = MathF.Max(0.6f, info.WheelRadius);
        var wheel = MeshBuilder.Wheel(wr, 0.6f, new Color(28, 28, 30), new Color(200, 200, 205));
        foreach (var (x, z) in new[] { (-1.35f, -1.7f), (1.35f, -1.7f), (-1.35f, 1.7f), (1.35f, 1.7f) })
        {
            var w = scene.CreateObject("Wheel", new Vector3(x, -0.35f, z), truck);
            w.AddComponent<MeshRenderer>(r => { r.Mesh = wheel; r.Material = new Material("Tyre"); r.CastShadow = true; });
        }
    }
}
