using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Events;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash.Game.Pedestrians;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using IronClash.Game.Cosmetic;

namespace IronClash.Game.Missions;

/// <summary>
/// The last run's own pieces: the army depot south of town with its exit gate, the approach road with the
/// barricade the sappers blow once the truck is through the gate, the courier bike waiting on the delivery
/// street, the bollards that close the market lane to trucks, and the on-screen controls of truck and bike.
/// The town itself, its people and its checkpoint are the delivery mission's.
/// </summary>
internal sealed class Mission6Depot
{
    public const float DepotGateZ = 160f, FuseTripZ = 150f, BarricadeZ = 124f, TownWallZ = 100f;
    public const float BombSeconds = 9f;
    /// <summary>The bollards across the delivery street: one clear gap in the middle, wide enough for a bike and narrower than any truck.</summary>
    public const float BollardX = 54f, BollardGap = 2.15f;
    public static readonly Vector3 HandOverBay = new(22, 0, -80), FinishBay = new(82, 0, -80);
    public static readonly Vector3 BikeStart = new(33, 0.65f, -78.5f);

    private readonly ArenaKit _kit;
    private readonly Scene _scene;
    private readonly Mission5Yard _yard;

    public BombParts Bomb;
    public SceneObject HandOverZone = null!, FinishZone = null!;

    public Mission6Depot(ArenaKit kit)
    {
        _kit = kit;
        _scene = kit.Scene;
        _yard = new Mission5Yard(kit);
    }

    // ---- the depot and the approach road -------------------------------------------------------------------

    public void Depot()
    {
        var dirt = new Material("DepotDirt", new Color(168, 150, 120), _kit.Dirt) { TextureTiling = new Vector2(14, 16) };
        _kit.Mesh("DepotGround", MeshBuilder.Plane(84, 112, Vector2.One), dirt, new Vector3(0, 0.008f, 158));
        _yard.Lane("ApproachRoad", 0, 212, TownWallZ - 2, 11);

        // The perimeter, and the fence across with the depot's exit gate in it.
        _yard.Fence("DepotFenceS", new Vector3(-42, 0, 212), new Vector3(42, 0, 212));
        _yard.Fence("DepotFenceW", new Vector3(-42, 0, 212), new Vector3(-42, 0, TownWallZ));
        _yard.Fence("DepotFenceE", new Vector3(42, 0, 212), new Vector3(42, 0, TownWallZ));
        _yard.Fence("GateFenceW", new Vector3(-42, 0, DepotGateZ), new Vector3(-7.2f, 0, DepotGateZ));
        _yard.Fence("GateFenceE", new Vector3(7.2f, 0, DepotGateZ), new Vector3(42, 0, DepotGateZ));
        EventProps.Gate(_scene, "DepotGate", new Vector3(0, 0, DepotGateZ), 0, 12, reach: 16);
        // The town's back walls, so the only way in is the main street.
        _yard.Fence("TownWallW", new Vector3(-66, 0, TownWallZ), new Vector3(-6.5f, 0, TownWallZ));
        _yard.Fence("TownWallE", new Vector3(6.5f, 0, TownWallZ), new Vector3(96, 0, TownWallZ));

        // Sheds, fuel tanks and stacked containers: a working army depot.
        _yard.ShedAt("DepotShedW", new Vector3(-26, 0, 192), 90, new Vector3(24, 8, 14), new Color(110, 124, 92));
        _yard.ShedAt("DepotShedE", new Vector3(27, 0, 196), -90, new Vector3(18, 7, 12), new Color(150, 140, 110));
        _yard.ShedAt("Guardhouse", new Vector3(12, 0, 168), 180, new Vector3(6, 3.5f, 5), new Color(196, 190, 170));
        Color[] boxes = { new(84, 100, 64), new(120, 110, 80), new(70, 80, 60), new(150, 70, 40) };
        int k = 0;
        foreach (var (x, z, yaw) in new[] { (24f, 178f, 0f), (27.5f, 178f, 0f), (-30f, 170f, 90f), (-30f, 176f, 90f), (30f, 138f, 0f), (-28f, 132f, 90f) })
            _kit.Container($"DepotBox{k}", new Vector3(x, 0, z), yaw, boxes[k++ % boxes.Length]);
        _kit.Container("DepotBoxTop", new Vector3(26, 2.6f, 178), 0, boxes[3]);
        FuelTanks(new Vector3(-30, 0, 146));
        foreach (var (x, z) in new[] { (-40f, 210f), (40f, 210f), (-40f, 162f), (40f, 162f), (-10f, 102f), (10f, 102f) })
            _kit.Floodlight($"DepotFlood{x}_{z}", new Vector3(x, 0, z));
        for (int i = 0; i < 4; i++) _kit.TyreStack($"RoadTyres{i}", new Vector3(i % 2 == 0 ? -7.5f : 7.5f, 0, 140 - i * 5));

        // Two guards by the gate; running one down costs nothing, but they are people all the same.
        foreach (var (i, x, z, yaw) in new[] { (0, -8.5f, 163f, 180f), (1, 8.8f, 157f, 0f) })
        {
            var guard = PersonModel.BuildWalker(_scene, null, "DepotGuard " + (i + 1), "soldier", PersonModel.Soldier(i + 5), 1.0f);
            guard.Transform.Position = new Vector3(x, 0, z);
            guard.Transform.EulerAngles = new Vector3(0, yaw, 0);
        }
    }

    private void FuelTanks(Vector3 at)
    {
        var m = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            m.Color = new Color(196, 200, 190);
            m.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(i * 3.4f, 1.7f, 0);
            m.AddCylinder(1.4f, 7f, 18, true);
            m.Transform = Matrix4x4.Identity;
            m.Color = new Color(70, 74, 80);
            m.AddBox(new Vector3(i * 3.4f, 0.35f, -2.4f), new Vector3(2.2f, 0.7f, 0.4f));
            m.AddBox(new Vector3(i * 3.4f, 0.35f, 2.4f), new Vector3(2.2f, 0.7f, 0.4f));
            m.Color = new Color(200, 40, 30);
            m.AddBox(new Vector3(i * 3.4f, 1.7f, -3.52f), new Vector3(1.0f, 0.3f, 0.05f));
        }
        _kit.Mesh("FuelTanks", m.Build("FuelTanks"), _yard.Steel, at, 0, null, shadow: true)
            .AddComponent<BoxCollider>(b => { b.Size = new Vector3(10, 3.2f, 7); b.Center = new Vector3(3.4f, 1.6f, 0); });
    }

    /// <summary>The barricade across the approach road, with the sappers' charge under it, lit as the truck goes by.</summary>
    public void Barricade()
    {
        _yard.Fence("BarricadeFenceW", new Vector3(-42, 0, BarricadeZ - 0.5f), new Vector3(-8.2f, 0, BarricadeZ - 0.5f));
        _yard.Fence("BarricadeFenceE", new Vector3(8.2f, 0, BarricadeZ - 0.5f), new Vector3(42, 0, BarricadeZ - 0.5f));
        // The charge sits on the depot side, in sight of the driver waiting for it.
        Bomb = EventProps.Bomb(_scene, "Bomb", new Vector3(0, 0, BarricadeZ + 2f), BombSeconds, lit: false);
        // The barricade hangs under the bomb, so the blast takes it too.
        var stack = _scene.CreateObject("Barricade", new Vector3(0, 0, -2f), Bomb.Bomb);
        _yard.Barricade(stack, 16);

        var bomb = Bomb;
        var trip = _scene.CreateObject("FuseTrip", new Vector3(0, 2, FuseTripZ));
        trip.AddComponent<BoxCollider>(b => { b.Size = new Vector3(14, 4, 3); b.IsTrigger = true; });
        trip.AddComponent<OnTrigger>(t =>
        {
            t.tagsToDetect.Add("Player");
            t.triggerEnter.Add(() => bomb.Light());
        });
        _scene.CreateObject("BarricadeNotice").AddComponent<BarricadeNotice>(n =>
        {
            n.Gm = _kit.Gm; n.Bomb = bomb.Bomb; n.Fuse = bomb.Script.Object; n.Seconds = BombSeconds; n.Z = BarricadeZ; n.LightFuse = bomb.Light;
            // From just past the trip: a truck on its way lights the fuse there, as the sappers planned.
            n.Reach = FuseTripZ - BarricadeZ - 2f;
        });
    }

    // ---- the delivery street: the hand-over bay, the bike, the bollards and the finish --------------------

    public void DeliveryStreet()
    {
        HandOverZone = _yard.ParkingBay("HandOverBay", HandOverBay, new Vector2(9, 7.5f));
        HandOverZone.Tag = "Target";
        FinishZone = _yard.ParkingBay("FinishBay", FinishBay, new Vector2(7, 7));
        FinishZone.SetActive(false);

        // Bollards close the market lane to trucks; a bike slips through the middle.
        var posts = new MeshBuilder();
        var colliders = _scene.CreateObject("Bollards", new Vector3(BollardX, 0, -80));
        float half = BollardGap / 2;
        var spots = new List<float>();
        for (float z = half + 0.16f; z < 5f; z += 1.3f) { spots.Add(z); spots.Add(-z); }
        foreach (float z in spots)
        {
            posts.Color = new Color(230, 230, 226);
            posts.Transform = Matrix4x4.CreateTranslation(0, 0.5f, z);
            posts.AddCylinder(0.16f, 1.0f, 10, true);
            posts.Transform = Matrix4x4.Identity;
            posts.Color = new Color(210, 40, 30);
            posts.AddBox(new Vector3(0, 0.82f, z), new Vector3(0.34f, 0.12f, 0.34f));
            var c = _scene.CreateObject("Bollard", new Vector3(0, 0.55f, z), colliders);
            c.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.32f, 1.1f, 0.32f));
        }
        _kit.Mesh("BollardPosts", posts.Build("BollardPosts"), _yard.Paint, new Vector3(BollardX, 0, -80), 0, null, shadow: true);
        var sign = new MeshBuilder { Color = new Color(30, 60, 150) };
        sign.AddBox(new Vector3(0, 2.6f, 0), new Vector3(0.1f, 0.9f, 0.9f));
        sign.Color = Color.White;
        sign.AddBox(new Vector3(-0.06f, 2.6f, 0), new Vector3(0.02f, 0.5f, 0.16f));
        sign.Color = new Color(80, 80, 84);
        sign.AddBox(new Vector3(0, 1.1f, 0), new Vector3(0.08f, 2.2f, 0.08f));
        _kit.Mesh("BikesOnlySign", sign.Build("BikesOnlySign"), _yard.Paint, new Vector3(BollardX - 0.4f, 0.12f, -86.2f));
    }

    /// <summary>
    /// The courier bike, parked beside the bay where the driver can see it, held where it stands (the hand-over
    /// frees it), with the HUD's armour bar, the killed panel and the people's sensor of the trucks.
    /// </summary>
    public SceneObject Bike(Image gauge, LookAt arrow, SceneObject killedPanel, PedestrianManager people)
    {
        var bike = Mission2Bike.Build(_kit, "CourierBike", BikeStart, -90, new Color(230, 120, 20), gauge, arrow);
        bike.SetActive(true);
        var rules = bike.GetComponent<VehicleCollision>()!;
        rules.HP = 100;
        rules.fuelbar = _kit.FuelBar;
        rules.killedpanel = killedPanel;
        // The parcel box on the rack.
        _kit.Mesh("ParcelBox", MeshBuilder.Box(new Vector3(0.46f, 0.36f, 0.44f), new Color(176, 130, 80)), new Material("Parcel", Color.White, _kit.Noise), new Vector3(0, 0.42f, 0.72f), 0, bike, shadow: true);
        // The people on the pavements ahead come out for the bike as they did for the truck.
        enemyInSight.Mount(bike, new Vector3(0, 1.5f, -26), new Vector3(40, 6, 36), people);
        return bike;
    }

    // ---- on-screen controls ------------------------------------------------------------------------------

    /// <summary>The truck's pedals and steering (shown first) and the bike's (shown from the hand-over).</summary>
    public (SceneObject Car, SceneObject Bike) Controls(VehicleInputReader truck, GameManagerScript gm)
    {
        var car = Set("CarControls", new Color(60, 70, 90, 200), new Color(40, 140, 70, 220), new Color(170, 60, 40, 220), false);
        car.Root.AddComponent<TruckPedals>(p => { p.Reader = truck; p.Buttons = car.Buttons; });
        var bike = Set("BikeControls", new Color(40, 90, 160, 200), new Color(40, 140, 70, 220), new Color(170, 60, 40, 220), true);
        bike.Root.AddComponent<BikePedals>(p => { p.Gm = gm; p.Buttons = bike.Buttons; });
        bike.Root.SetActive(false);
        return (car.Root, bike.Root);
    }

    private (SceneObject Root, Button[] Buttons) Set(string name, Color steer, Color gas, Color brake, bool gear)
    {
        var root = _scene.CreateObject(name, _kit.InGameUI);
        root.AddComponent<UIRect>(r => r.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
        var list = new List<Button>
        {
            Hold(root, "LeftB", new Vector2(0f, 0f), new Vector2(70, 100), "<", steer),
            Hold(root, "RightB", new Vector2(0f, 0f), new Vector2(170, 100), ">", steer),
            Hold(root, "GasB", new Vector2(1f, 0f), new Vector2(-270, 96), "GAS", gas),
            Hold(root, "BrakeB", new Vector2(1f, 0f), new Vector2(-370, 76), "BRAKE", brake),
        };
        if (gear) list.Add(Hold(root, "GearB", new Vector2(1f, 0f), new Vector2(-270, 166), "GEAR", steer));
        return (root, list.ToArray());
    }

    private Button Hold(SceneObject parent, string name, Vector2 anchor, Vector2 position, string text, Color colour)
    {
        var o = _scene.CreateObject(name, parent);
        o.AddComponent<UIRect>(r => r.Set(anchor, anchor, new Vector2(86, 60), position));
        o.AddComponent<Image>(i => i.Color = colour);
        var b = o.AddComponent<Button>(x => { x.HighlightedColor = new Color(255, 240, 220); x.PressedColor = new Color(170, 170, 170); });
        var label = _scene.CreateObject(name + "Text", o);
        label.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(86, 60), Vector2.Zero));
        label.AddComponent<Label>(l => { l.Text = text; l.FontSize = 20; l.Color = Color.White; });
        return b;
    }
}

/// <summary>Which of a control set's buttons are held, as a mask; the sets only write when it changes or something is held.</summary>
public abstract class HeldButtons : Component
{
    /// <summary>Left, right, gas, brake and, on the bike, gear.</summary>
    public Button[] Buttons = Array.Empty<Button>();
    private int _last;

    protected bool Held(int i) => i < Buttons.Length && Buttons[i].State == ButtonState.Pressed;

    protected override void Update()
    {
        int mask = 0;
        for (int i = 0; i < Buttons.Length; i++) if (Held(i)) mask |= 1 << i;
        // Nothing held and nothing let go: keyboards and pads keep what they set.
        if (mask == 0 && _last == 0) return;
        _last = mask;
        Apply((Held(1) ? 1f : 0f) - (Held(0) ? 1f : 0f), Held(2), Held(3), Held(4));
    }

    protected abstract void Apply(float steer, bool gas, bool brake, bool gear);
}

/// <summary>The truck's on-screen pedals, into its input reader.</summary>
public sealed class TruckPedals : HeldButtons
{
    public VehicleInputReader? Reader;

    protected override void Apply(float steer, bool gas, bool brake, bool gear) =>
        Reader?.SetOnScreen(gas ? 1f : 0f, brake ? 1f : 0f, steer, false, false);
}

/// <summary>The bike's on-screen controls, through the run manager to the bike in control.</summary>
public sealed class BikePedals : HeldButtons
{
    public GameManagerScript? Gm;

    protected override void Apply(float steer, bool gas, bool brake, bool gear)
    {
        if (Gm == null) return;
        Gm.bikeaccelForward(gas ? 1f : 0f);
        Gm.BikeSteer(steer);
        Gm.BikeHandBrake(brake);
        Gm.BikeShift(gear);
    }
}

/// <summary>
/// At the hand-over the guide arrow gets off the parked truck and onto the bike, and points at the first of
/// its targets, which the hand-over makes the finish; the armour bar shows the bike's hit points, and the
/// parked truck's own radar goes quiet.
/// </summary>
public sealed class BikeHandOver : Component
{
    public LookAt? Arrow;
    public VehicleCollision? Next;
    public Vector3 Offset = new(0, 1.9f, 0);
    /// <summary>The parked truck's own radar, which would go on centring on it.</summary>
    public Component? OldRadar;
    public Label? HPText;
    public Image? HPBar;

    public void TakeOver()
    {
        if (OldRadar != null) OldRadar.Enabled = false;
        if (Next == null) { Log.Warning("BikeHandOver: no next vehicle"); return; }
        if (HPText != null) HPText.Text = "HP: " + Next.HP;
        if (HPBar != null) HPBar.FillAmount = Next.HP * 0.5f / 100f;
        if (Arrow == null) { Log.Warning("BikeHandOver: no guide arrow to move onto " + Next.Name); return; }
        Arrow.Object.SetParent(Next.Object, keepWorld: false);
        Arrow.Transform.LocalPosition = Offset;
        Arrow.Transform.LocalScale = new Vector3(0.6f);
        Arrow.i = 0;
    }
}

/// <summary>
/// A truck waiting at the barricade is told why it cannot go on, and for how long: the charge under it is
/// burning. A truck that got there without tripping the fuse lights it, so the road always opens.
/// </summary>
public sealed class BarricadeNotice : Component
{
    public GameManagerScript? Gm;
    public SceneObject? Bomb, Fuse;
    public float Seconds = 9f, Z;
    public Action? LightFuse;
    /// <summary>How far before the barricade (toward the depot) the notice shows.</summary>
    public float Reach = 24f;

    private CourseGuide? _guide;
    private double _litAt = -1;
    private int _shownSeconds = -1;
    private string? _text;

    protected override void Start() => _guide = Scene.FindComponent<CourseGuide>(includeInactive: true);

    protected override void Update()
    {
        var vehicle = Gm?.Vehicle;
        if (Bomb == null || Fuse == null || vehicle == null || _guide == null) return;
        if (Fuse.ActiveSelf && _litAt < 0) _litAt = Time.Time;
        var p = vehicle.Transform.Position;
        bool waiting = Bomb.ActiveInHierarchy && MathF.Abs(p.X) < 12f && p.Z > Z && p.Z - Z < Reach;
        if (!waiting)
        {
            if (_text != null && ReferenceEquals(_guide.Notice, _text)) _guide.Notice = null;
            return;
        }
        if (!Fuse.ActiveSelf) LightFuse?.Invoke();
        int left = Math.Max(1, (int)MathF.Ceiling(Seconds - (float)(Time.Time - (_litAt < 0 ? Time.Time : _litAt))));
        if (left != _shownSeconds || _text == null)
        {
            _shownSeconds = left;
            _text = $"WAIT HERE: THE CHARGE BLOWS THE BARRICADE IN {left} s";
        }
        _guide.Notice = _text;
    }
}
