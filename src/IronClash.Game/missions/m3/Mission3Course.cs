using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Pedestrians;
using IronClash.Platform.Core;
using IronClash.Platform.Navigation;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Game.Missions;

/// <summary>
/// What the delivery mission puts into the town: the pavement graph the customers walk, with its crossings;
/// the pool of customers and the sensor on the trucks; the army checkpoint with its soldiers; the market's
/// delivery bay; and the panel shown when a customer is run over.
/// </summary>
internal sealed class Mission3Course
{
    /// <summary>Lateral distance of the walkers' line from a road's centre: the middle of the pavement.</summary>
    public const float WalkLine = 7.2f;

    /// <summary>Where roads are crossed on foot: pairs of pavement spots facing each other.</summary>
    public static readonly (Vector2 A, Vector2 B)[] CrossingPairs =
    {
        (new(-WalkLine, 40), new(WalkLine, 40)),
        (new(-WalkLine, 13), new(WalkLine, 13)),
        (new(-WalkLine, -13), new(WalkLine, -13)),
        (new(-13, WalkLine), new(-13, -WalkLine)),
        (new(13, WalkLine), new(13, -WalkLine)),
        (new(40, -80 + WalkLine), new(40, -80 - WalkLine)),
    };

    /// <summary>The delivery bay on the delivery street.</summary>
    public static readonly Vector3 BayCentre = new(70, 0, -80);

    /// <summary>The army checkpoint's two barriers across halves of the main street.</summary>
    public const float BarrierOneZ = -40, BarrierTwoZ = -52;

    private readonly Scene _scene;
    private readonly ArenaKit _kit;
    private readonly Dictionary<(int, int), Nodes> _nodes = new();
    private SceneObject _graph = null!;

    public PedestrianManager Manager = null!;
    public SceneObject KilledPanel = null!;
    public SceneObject Bay = null!;
    public readonly List<SceneObject> Soldiers = new();

    public Mission3Course(Scene scene, ArenaKit kit) { _scene = scene; _kit = kit; }

    // ---- the walkers' graph ----------------------------------------------------------------------------

    private Nodes Node(float x, float z)
    {
        var key = ((int)MathF.Round(x * 10), (int)MathF.Round(z * 10));
        if (_nodes.TryGetValue(key, out var n)) return n;
        n = Nodes.Create(_scene, $"PedestrianNode {_nodes.Count + 1}", new Vector3(x, Mission3Town.Kerb, z), _graph);
        _nodes[key] = n;
        return n;
    }

    /// <summary>Way-points about every 12 m from <paramref name="a"/> to <paramref name="b"/>, through each spot in <paramref name="via"/> on the line, linked both ways.</summary>
    private void Line(Vector2 a, Vector2 b, params float[] viaAlong)
    {
        var dir = b - a;
        float len = dir.Length();
        dir /= len;
        var ts = new SortedSet<float> { 0, len };
        int steps = Math.Max(1, (int)MathF.Round(len / 12));
        for (int i = 1; i < steps; i++) ts.Add(len * i / steps);
        foreach (var v in viaAlong) ts.Add(v);
        // Drop spots crowding one another; the via spots (crossings) win.
        var list = ts.ToList();
        var kept = new List<float>();
        foreach (var t in list)
        {
            bool via = viaAlong.Contains(t) || t == 0 || t == len;
            if (!via && (kept.Count > 0 && t - kept[^1] < 5 || viaAlong.Any(v => MathF.Abs(v - t) < 5))) continue;
            kept.Add(t);
        }
        Nodes? prev = null;
        foreach (var t in kept)
        {
            var p = a + dir * t;
            var n = Node(p.X, p.Y);
            if (prev != null && prev != n) Nodes.LinkBoth(prev, n);
            prev = n;
        }
    }

    public void Graph()
    {
        _graph = _scene.CreateObject("PedestrianGraph");
        float w = WalkLine;
        // Main street, west side (south of the cross street, then north of it) and east side.
        Line(new(-w, 90), new(-w, w), 90 - 40, 90 - 13);
        Line(new(-w, -w), new(-w, -88), -w + 13);
        Line(new(w, 90), new(w, w), 90 - 40, 90 - 13);
        Line(new(w, -w), new(w, -80 + w), -w + 13);
        // Cross street, both sides and both halves.
        Line(new(-w, w), new(-60, w), 13 - w);
        Line(new(-w, -w), new(-60, -w), 13 - w);
        Line(new(w, w), new(60, w), 13 - w);
        Line(new(w, -w), new(60, -w), 13 - w);
        // Delivery street: its south side runs into the main street's east pavement, its north side along the market block.
        Line(new(w, -80 + w), new(90, -80 + w), 40 - w);
        Line(new(-2.8f, -80 - w), new(90, -80 - w), 40 + 2.8f);
        Nodes.LinkBoth(Node(-w, -88), Node(-2.8f, -80 - w));
        foreach (var (a, b) in CrossingPairs) Nodes.LinkBoth(Node(a.X, a.Y), Node(b.X, b.Y));
    }

    public int NodeCount => _nodes.Count;

    // ---- customers and the sensor --------------------------------------------------------------------------

    public void Customers(int pool, int limit)
    {
        var kinds = new ObjectTemplate?[8];
        for (int i = 0; i < kinds.Length; i++)
            kinds[i] = PersonModel.Template("Customer", "Customer", PersonModel.Civilian(i + 1), 1.1f + 0.06f * i);
        var o = _scene.CreateObject("PedestrianManager");
        Manager = o.AddComponent<PedestrianManager>(m => { m.pedsToPool = kinds; m.noOfPeds = pool; m.PedsToSpawn = limit; });
        foreach (var truck in _kit.Players)
        {
            // A box ahead of the cab: the pavements fill from 10 m to 50 m in front of the driver.
            enemyInSight.Mount(truck, new Vector3(0, 1.5f, -30), new Vector3(44, 6, 40), Manager);
        }
    }

    // ---- the checkpoint ---------------------------------------------------------------------------------

    public void Checkpoint()
    {
        _kit.BarrierRun("CheckpointBarrierWest", new Vector3(-5, 0, BarrierOneZ), new Vector3(-0.6f, 0, BarrierOneZ));
        _kit.BarrierRun("CheckpointBarrierEast", new Vector3(0.6f, 0, BarrierTwoZ), new Vector3(5, 0, BarrierTwoZ));
        var mat = new Material("Checkpoint", Color.White, _kit.Noise) { TextureTiling = new Vector2(0.5f, 0.5f) };
        var b = new MeshBuilder();
        // Guard booths on both pavements, sandbag walls, a raised boom and a flag.
        foreach (var (x, z) in new[] { (-8f, -44f), (8f, -48f) })
        {
            b.Color = new Color(98, 110, 70);
            b.AddBox(new Vector3(x, Mission3Town.Kerb + 1.3f, z), new Vector3(2.2f, 2.6f, 2.2f), 0.5f);
            b.Color = new Color(70, 80, 50);
            b.AddBox(new Vector3(x, Mission3Town.Kerb + 2.7f, z), new Vector3(2.6f, 0.2f, 2.6f));
            b.Color = new Color(60, 80, 96);
            b.AddBox(new Vector3(x - MathF.Sign(x) * 1.12f, Mission3Town.Kerb + 1.6f, z), new Vector3(0.05f, 0.8f, 1.4f));
        }
        for (int i = 0; i < 7; i++)
        {
            b.Color = i % 2 == 0 ? new Color(176, 160, 118) : new Color(160, 144, 104);
            b.AddBox(new Vector3(-8.6f + (i % 2) * 0.2f, Mission3Town.Kerb + 0.25f + (i / 2) * 0.42f * 0, -38 - i * 0.9f), new Vector3(0.8f, 0.5f + (i % 3) * 0.15f, 0.85f));
            b.AddBox(new Vector3(8.6f - (i % 2) * 0.2f, Mission3Town.Kerb + 0.25f, -52 + i * 0.9f), new Vector3(0.8f, 0.5f + ((i + 1) % 3) * 0.15f, 0.85f));
        }
        b.Color = new Color(40, 40, 40);
        b.AddBox(new Vector3(6.2f, Mission3Town.Kerb + 0.6f, -41), new Vector3(0.4f, 1.2f, 0.4f));
        for (int s = 0; s < 6; s++)
        {
            b.Color = s % 2 == 0 ? new Color(220, 30, 30) : new Color(240, 240, 240);
            b.Transform = Matrix4x4.CreateRotationZ(1.25f) * Matrix4x4.CreateTranslation(6.2f, Mission3Town.Kerb + 1.2f, -41);
            b.AddBox(new Vector3(0.4f + s * 0.7f, 0, 0), new Vector3(0.7f, 0.14f, 0.14f));
        }
        b.Transform = Matrix4x4.Identity;
        b.Color = new Color(200, 200, 200);
        b.AddBox(new Vector3(-8, Mission3Town.Kerb + 4.2f, -44), new Vector3(0.08f, 3.2f, 0.08f));
        b.Color = new Color(70, 110, 60);
        b.AddBox(new Vector3(-8, Mission3Town.Kerb + 5.3f, -44.6f), new Vector3(0.04f, 0.8f, 1.2f));
        _kit.Mesh("Checkpoint", b.Build("Checkpoint"), mat, Vector3.Zero);
        foreach (var (x, z) in new[] { (-8f, -44f), (8f, -48f) })
        {
            var booth = _scene.CreateObject("GuardBooth", new Vector3(x, Mission3Town.Kerb + 1.3f, z));
            booth.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.2f, 2.6f, 2.2f));
        }

        // Two guards in the gaps and two walking their beat across the street between the barriers.
        Soldier(0, new Vector3(3.6f, 0, -37.5f), 180);
        Soldier(1, new Vector3(-3.4f, 0, -55.5f), 0);
        var walker = Soldier(2, new Vector3(-4, 0, -45.5f), 90);
        Patrol(walker, new Vector3(-4, 0, -45.5f), new Vector3(4, 0, -45.5f));
        var walker2 = Soldier(3, new Vector3(4, 0, -47.5f), -90);
        Patrol(walker2, new Vector3(4, 0, -47.5f), new Vector3(-4, 0, -47.5f));
    }

    private SceneObject Soldier(int i, Vector3 at, float yaw)
    {
        var s = PersonModel.BuildWalker(_scene, null, "Soldier " + (i + 1), "soldier", PersonModel.Soldier(i), 1.0f);
        s.Transform.Position = at;
        s.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Soldiers.Add(s);
        return s;
    }

    private void Patrol(SceneObject soldier, Vector3 a, Vector3 b)
    {
        var pa = _scene.CreateObject(soldier.Name + " beat A", a);
        var pb = _scene.CreateObject(soldier.Name + " beat B", b);
        soldier.AddComponent<Mission3Beat>(p => { p.A = pa.Transform; p.B = pb.Transform; });
    }

    // ---- the delivery bay --------------------------------------------------------------------------------

    public void DeliveryBay()
    {
        Bay = _scene.CreateObject("MarketBay", BayCentre);
        Bay.Tag = "CompleteTag";
        Bay.AddComponent<BoxCollider>(c => { c.Size = new Vector3(8, 4, 8); c.Center = new Vector3(0, 2, 0); c.IsTrigger = true; });
        var m = new MeshBuilder();
        m.Color = new Color(250, 204, 30);
        foreach (var (x, z, sx, sz) in new[] { (0f, -4f, 8.2f, 0.3f), (0f, 4f, 8.2f, 0.3f), (-4f, 0f, 0.3f, 8.2f), (4f, 0f, 0.3f, 8.2f) })
            m.AddBox(new Vector3(x, 0.016f, z), new Vector3(sx, 0.02f, sz));
        for (int k = -3; k < 4; k++)
        {
            m.Transform = Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(k * 1.1f, 0.016f, 0);
            m.AddBox(Vector3.Zero, new Vector3(0.25f, 0.02f, 3.2f));
        }
        m.Transform = Matrix4x4.Identity;
        _kit.Mesh("MarketBayPaint", m.Build("MarketBayPaint"), new Material("BayPaint", Color.White), Vector3.Zero, 0, Bay);
        // A glowing column over the bay, seen from down the street.
        var beam = MeshBuilder.Cylinder(3.6f, 14f, 24, new Color(255, 210, 60));
        _kit.Mesh("MarketBayBeam", beam, new Material("BayBeam", new Color(255, 200, 60, 46)) { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true, Fog = false },
            new Vector3(0, 7, 0), 0, Bay);

        // The market's crates stacked on the pavement by the bay.
        var crates = new MeshBuilder();
        var rng = new Random(9);
        for (int i = 0; i < 9; i++)
        {
            crates.Color = new Color((byte)(150 + rng.Next(40)), (byte)(104 + rng.Next(30)), (byte)(60 + rng.Next(20)));
            float x = 64 + (i % 3) * 1.1f, y = Mission3Town.Kerb + 0.45f + (i / 3) * 0.9f * (i % 3 == 2 ? 0 : 1);
            crates.AddBox(new Vector3(x, y, -86.6f - (i / 3 == 2 ? 0.3f : 0)), new Vector3(1f, 0.9f, 1f), 1f);
        }
        var crateMat = new Material("Crates", Color.White, _kit.Noise) { TextureTiling = new Vector2(1, 1) };
        _kit.Mesh("MarketCrates", crates.Build("MarketCrates"), crateMat, Vector3.Zero, 0, null, shadow: true);
        var sign = new MeshBuilder { Color = new Color(30, 120, 60) };
        sign.AddBox(new Vector3(70, Mission3Town.Kerb + 3.9f, -89.1f), new Vector3(10, 1.2f, 0.2f));
        sign.Color = new Color(250, 240, 200);
        for (int k = 0; k < 6; k++) sign.AddBox(new Vector3(66.2f + k * 1.5f, Mission3Town.Kerb + 3.9f, -88.98f), new Vector3(1.0f, 0.7f, 0.05f));
        _kit.Mesh("MarketSign", sign.Build("MarketSign"), new Material("MarketSign", Color.White) { EmissionColor = new Color(30, 40, 20) }, Vector3.Zero);
    }

    // ---- the panel for a customer run over -------------------------------------------------------------

    public void KilledPanelUi()
    {
        KilledPanel = _scene.CreateObject("killedpanel", _kit.Canvas);
        KilledPanel.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(700, 92), new Vector2(0, -128)));
        KilledPanel.AddComponent<Image>(i => { i.Color = new Color(150, 16, 16, 235); i.RaycastTarget = false; });
        var edge = _scene.CreateObject("Edge", KilledPanel);
        edge.AddComponent<UIRect>(r => r.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0, 6), new Vector2(0, 3)));
        edge.AddComponent<Image>(i => { i.Color = new Color(255, 210, 60); i.RaycastTarget = false; });
        Text(KilledPanel, "Title", "YOU HIT A CUSTOMER", 40, new Vector2(0, 14), Color.White);
        Text(KilledPanel, "Subtitle", "The delivery is off. Give way to people on the crossings.", 17, new Vector2(0, -26), new Color(255, 220, 200));
        KilledPanel.SetActive(false);

        // The failed panel speaks of this job rather than of an arena.
        var failed = _scene.FindObject("LevelFailedP", includeInactive: true);
        // The failed panel names the cause itself; the banner-sized notice goes once it opens.
        failed?.AddComponent<Hud.HideOnOpen>(h => h.Targets.Add(KilledPanel));
        foreach (var label in failed?.GetComponentsInChildren<Label>(true) ?? new List<Label>())
        {
            if (label.Object.Name == "Subtitle") label.Text = "THE CRATES NEVER ARRIVED";
            if (label.Object.Name == "Hint") label.Text = "Stop for people on the crossings and keep an eye on the clock";
        }
    }

    private void Text(SceneObject parent, string name, string text, float size, Vector2 at, Color colour)
    {
        var o = _scene.CreateObject(name, parent);
        o.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(680, size + 8), at));
        o.AddComponent<Label>(l => { l.Text = text; l.FontSize = size; l.Color = colour; });
    }
}

/// <summary>Walks a soldier back and forth between two posts.</summary>
public sealed class Mission3Beat : Component
{
    public Transform? A, B;
    private CharacterWalker? _walker;

    protected override void Awake() => _walker = GetComponent<CharacterWalker>();

    protected override void Start()
    {
        if (_walker != null) _walker.target = B;
    }

    protected override void Update()
    {
        if (_walker?.target == null || A == null || B == null) return;
        var to = _walker.target.Position - Transform.Position;
        to.Y = 0;
        if (to.Length() < 0.45f) _walker.target = _walker.target == A ? B : A;
    }
}
