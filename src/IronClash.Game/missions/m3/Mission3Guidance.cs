using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Game.Cosmetic;

namespace IronClash.Game.Missions;

/// <summary>
/// How the driver finds the market: three gates along the route ("point1".."point3") shown one at a time,
/// an arrow over the cab that points at the next one and then at the bay, the distance to the market where
/// the arenas count wrecks, and the hold-still gauge for the bay.
/// </summary>
internal static class Mission3Guidance
{
    /// <summary>The gates: past the junction, past the checkpoint, and into the delivery street.</summary>
    public static readonly (Vector3 At, bool AcrossX)[] Gates =
    {
        (new Vector3(0, 0, -22), true), (new Vector3(0, 0, -64), true), (new Vector3(28, 0, -80), false),
    };

    public static SceneObject[] Build(Scene scene, ArenaKit kit, SceneObject bay) => Build(scene, kit, bay, Gates, "MARKET");

    /// <summary>
    /// Gates at <paramref name="gatePlaces"/> leading to <paramref name="bay"/>, the arrow and the gauge on every
    /// player truck, and the distance to the end headed <paramref name="title"/>; the distance runs on through
    /// <paramref name="laterLegs"/>, the goals that come after the bay. Returns the legs in order.
    /// </summary>
    public static SceneObject[] Build(Scene scene, ArenaKit kit, SceneObject bay, (Vector3 At, bool AcrossX)[] gatePlaces, string title, params SceneObject[] laterLegs)
    {
        var gateMat = new Material("Gate", new Color(255, 255, 255, 150)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true };
        var gates = new SceneObject[gatePlaces.Length];
        for (int g = 0; g < gatePlaces.Length; g++)
        {
            var (at, acrossX) = gatePlaces[g];
            var o = scene.CreateObject("FollowP" + (g + 1), at);
            o.Tag = "point" + (g + 1);
            var size = acrossX ? new Vector3(10, 5, 2) : new Vector3(2, 5, 10);
            o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, 2.5f, 0); c.IsTrigger = true; });
            var m = new MeshBuilder { Color = new Color(60, 220, 120) };
            foreach (float side in new[] { -4.8f, 4.8f })
            {
                var post = acrossX ? new Vector3(side, 2.2f, 0) : new Vector3(0, 2.2f, side);
                m.AddBox(post, new Vector3(0.35f, 4.4f, 0.35f));
            }
            m.AddBox(new Vector3(0, 4.5f, 0), acrossX ? new Vector3(9.95f, 0.35f, 0.35f) : new Vector3(0.35f, 0.35f, 9.95f));
            m.Color = new Color(40, 160, 90);
            m.AddBox(new Vector3(0, 0.02f, 0), acrossX ? new Vector3(9.6f, 0.02f, 0.6f) : new Vector3(0.6f, 0.02f, 9.6f));
            kit.Mesh("GateFrame", m.Build("GateFrame"), gateMat, Vector3.Zero, 0, o);
            o.SetActive(g == 0);
            gates[g] = o;
        }
        bay.SetActive(false);

        var gauge = Gauge(scene, kit);
        var arrowMesh = ArrowMesh();
        var arrowMat = new Material("GuideArrow", Color.White) { Unlit = true, EmissionColor = new Color(40, 40, 0) };
        foreach (var truck in kit.Players)
        {
            var rules = truck.GetComponent<VehicleCollision>();
            if (rules == null) continue;
            var arrowObj = scene.CreateObject("GuideArrow", new Vector3(0, 4.4f, 0), truck);
            arrowObj.Transform.LocalScale = new Vector3(1.4f);
            arrowObj.AddComponent<MeshRenderer>(r => { r.Mesh = arrowMesh; r.Material = arrowMat; });
            var arrow = arrowObj.AddComponent<LookAt>(l => l.target = gates.Append(bay).ToArray<SceneObject?>());
            rules.arrow = arrow;
            rules.FollowP1 = gates[0];
            rules.FollowP2 = gates[1];
            rules.FollowP3 = gates[2];
            rules.target = bay;
            rules.parkingSplash = gauge;
        }

        // Where the arenas count wrecks, the distance left to the market.
        var heading = scene.FindObject("KillTitle", includeInactive: true)?.GetComponent<Label>();
        if (heading != null) heading.Text = title;
        var counter = scene.FindComponent<EnemyCount>(includeInactive: true);
        if (counter != null) counter.Enabled = false;
        var label = scene.FindObject("EnemyCounter", includeInactive: true)?.GetComponent<Label>();
        var legs = gates.Append(bay).Concat(laterLegs).ToArray();
        kit.Gm.Object.AddComponent<Mission3Distance>(d => { d.Label = label; d.Gm = kit.Gm; d.Legs = legs; });
        kit.AddCourseGuide(title == "MARKET" ? "MARKET BAY" : "BAY");
        return legs;
    }

    /// <summary>
    /// A chevron pointing along -Z, its tip raised so that the chase camera, behind and above the cab, sees its
    /// face rather than its edge, pointing up the screen.
    /// </summary>
    private static MeshData ArrowMesh()
    {
        var tilt = Matrix4x4.CreateRotationX(0.5f);
        var b = new MeshBuilder { Color = new Color(255, 214, 40), Transform = tilt };
        b.AddBox(new Vector3(0, 0, 0.35f), new Vector3(0.45f, 0.2f, 1.1f));
        b.Color = new Color(255, 190, 20);
        // The two arms of the head meet at the tip in front and trail back outward.
        b.Transform = Matrix4x4.CreateRotationY(-MathF.PI / 4) * Matrix4x4.CreateTranslation(-0.32f, 0, -0.32f) * tilt;
        b.AddBox(Vector3.Zero, new Vector3(0.32f, 0.2f, 1.1f));
        b.Transform = Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0.32f, 0, -0.32f) * tilt;
        b.AddBox(Vector3.Zero, new Vector3(0.32f, 0.2f, 1.1f));
        b.Transform = Matrix4x4.Identity;
        return b.Build("GuideArrow");
    }

    /// <summary>The hold-still gauge: a bar at the bottom of the screen, with its caption, shown while it fills.</summary>
    private static Image Gauge(Scene scene, ArenaKit kit)
    {
        var frame = scene.CreateObject("ParkingGauge", kit.InGameUI);
        frame.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(330, 54), new Vector2(0, 150)));
        var back = scene.CreateObject("GaugeBack", frame);
        back.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(320, 18), new Vector2(0, 10)));
        back.AddComponent<Image>(i => { i.Color = new Color(20, 22, 28, 220); i.RaycastTarget = false; });
        var fill = scene.CreateObject("parkingSplash", back);
        fill.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(312, 12), Vector2.Zero));
        var image = fill.AddComponent<Image>(i => { i.Color = new Color(255, 206, 40); i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; i.RaycastTarget = false; });
        var caption = scene.CreateObject("GaugeCaption", frame);
        caption.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(320, 24), new Vector2(0, -12)));
        caption.AddComponent<Label>(l => { l.Text = "HOLD STILL - UNLOADING"; l.FontSize = 18; l.Color = Color.White; });
        frame.AddComponent<Mission3GaugeShow>(g => { g.Fill = image; g.Parts = new[] { back, caption }; });
        return image;
    }
}

/// <summary>Shows the gauge's frame and caption only while the gauge holds something.</summary>
public sealed class Mission3GaugeShow : Component
{
    public Image? Fill;
    public SceneObject[] Parts = Array.Empty<SceneObject>();

    protected override void LateUpdate()
    {
        bool show = Fill != null && Fill.FillAmount > 0;
        foreach (var p in Parts) if (p.ActiveSelf != show) p.SetActive(show);
    }
}

/// <summary>Metres left to the market along the gates still ahead, shown in whole metres.</summary>
public sealed class Mission3Distance : Component
{
    public Label? Label;
    public GameManagerScript? Gm;
    public SceneObject[] Legs = Array.Empty<SceneObject>();
    private int _shown = -1;

    protected override void Update()
    {
        var vehicle = Gm?.Vehicle;
        if (Label == null || vehicle == null) return;
        var from = vehicle.Transform.Position;
        float total = 0;
        bool started = false;
        foreach (var leg in Legs)
        {
            // Legs already passed are hidden (and the bay is hidden until the last gate): count from the first one shown.
            if (!started && !leg.ActiveSelf && leg != Legs[^1]) continue;
            started = true;
            var to = leg.Transform.Position;
            total += new Vector2(to.X - from.X, to.Z - from.Z).Length();
            from = to;
        }
        int metres = (int)MathF.Round(total);
        if (metres == _shown) return;
        _shown = metres;
        Label.Text = metres + " m";
    }
}
