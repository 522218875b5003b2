using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Hud;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Game.DevTools;

namespace IronClash.Game.Missions;

/// <summary>
/// Mission 1, the quarry run: a haul road winds down through a stone quarry, through three checkpoint gates,
/// to a parking bay by the site office. Drive the chosen truck through the gates in order and hold it still in
/// the bay.
/// </summary>
internal static class Mission1Quarry
{
    public const float TimeLimit = 120f;
    public static readonly Vector3 Start = new(0, 2.0f, 72);

    /// <summary>The haul road, start to bay.</summary>
    public static readonly Vector3[] Route =
    {
        new(0, 0, 84), new(0, 0, 30), new(22, 0, 4), new(40, 0, -28), new(24, 0, -60),
        new(-12, 0, -70), new(-44, 0, -48), new(-54, 0, -14), new(-54, 0, 14),
    };

    /// <summary>Gate centres: on the road, part way along three of its legs.</summary>
    public static readonly (Vector3 At, int Leg)[] Gates =
    {
        (Vector3.Lerp(Route[1], Route[2], 0.35f), 1),
        (Vector3.Lerp(Route[3], Route[4], 0.5f), 3),
        (Vector3.Lerp(Route[5], Route[6], 0.5f), 5),
    };

    public static readonly Vector3 Bay = new(-54, 0, 6);

    /// <summary>How far off a mark on the map may be before it moves to the map's edge (the picture spans 70 m).</summary>
    public const float MapMarkDistance = 27f;

    /// <summary>The road from the first bend to the bay, for the autoplay pilot.</summary>
    public static Vector3[] PilotRoute => Route.Skip(1).Take(Route.Length - 2).Append(Bay).ToArray();

    public static void Build(Scene scene)
    {
        var kit = new ArenaKit(scene);
        kit.Atmosphere(new Color(96, 146, 206), new Color(222, 214, 196), new Color(214, 204, 186),
            new Vector3(-52, 38, 0), new Color(255, 242, 222), new Color(106, 104, 112));
        kit.LevelRun(TimeLimit, Start + new Vector3(0, 6, 12));
        kit.Checker.dalevelno = 1;
        kit.Brief.Text = "PASS THE 3 GATES, THEN PARK IN THE BAY  -  RED BARRELS EXPLODE";

        // The autoplay pilot comes before the trucks, so its input is in place before theirs is read.
        scene.CreateObject("CoursePilot").AddComponent<CoursePilot>(p =>
        {
            p.Gm = kit.Gm;
            p.Stages = new[] { PilotRoute };
            p.Active = CoursePilot.AutoplayRunning(scene.Engine);
        });
        kit.Ground(460, kit.Dirt, new Color(196, 184, 164), 70);
        MissionPieces.Road(kit, "HaulRoad", Route, 9.5f);
        Dress(kit);

        kit.PlayerTrucks(Start, 0);

        var gates = MissionPieces.CourseGates(kit, Route, Gates, 12f);
        var bay = MissionPieces.ParkingBay(kit, "ParkingBay", Bay, 180, "CompleteTag", new Vector2(6.5f, 10f), new Color(255, 190, 30));
        bay.SetActive(false);

        var arrow = MissionPieces.Arrow(kit, new SceneObject?[] { gates[0], gates[1], gates[2], bay });
        kit.AddCourseGuide();
        var gauge = kit.ParkingGauge();
        kit.Gm.radarCam = kit.MapView(kit.Player);
        // The map marks the gate to make for and then the bay, on its edge while they are off the picture.
        RadarMinimap.MarkOnMap(scene, kit.Player, new SceneObject?[] { gates[0], gates[1], gates[2], bay }, kit.Gm.radarCam.GetComponent<Camera>()!,
            MapMarkDistance, new Color(60, 200, 255));
        foreach (var truck in kit.Players)
        {
            var rules = truck.GetComponent<VehicleCollision>()!;
            rules.FollowP1 = gates[0]; rules.FollowP2 = gates[1]; rules.FollowP3 = gates[2];
            rules.target = bay; rules.arrow = arrow; rules.parkingSplash = gauge;
            CourseRadar(truck);
        }
    }

    /// <summary>The minimap shows the course instead of rivals: the next gate in cyan, the bay in gold.</summary>
    internal static void CourseRadar(SceneObject vehicle)
    {
        var radar = vehicle.GetComponent<RadarSystem>();
        if (radar == null) return;
        radar.EnemyTag = new[] { "point1", "point2", "point3", "Target", "CompleteTag" };
        var gate = RadarTextures.Blip(new Color(60, 200, 255));
        var bay = RadarTextures.Blip(new Color(255, 200, 30), cross: true);
        radar.Navtexture = new Texture?[] { gate, gate, gate, bay, bay };
    }

    /// <summary>The quarry: stone faces all round, spoil heaps, the crusher plant, the site office and yard.</summary>
    private static void Dress(ArenaKit kit)
    {
        // Stone faces on a ring round the pit.
        var ring = new[]
        {
            new Vector3(-30, 0, 112), new Vector3(40, 0, 108), new Vector3(88, 0, 60), new Vector3(96, 0, -10), new Vector3(78, 0, -78),
            new Vector3(20, 0, -112), new Vector3(-50, 0, -104), new Vector3(-100, 0, -52), new Vector3(-104, 0, 20), new Vector3(-78, 0, 84),
        };
        for (int i = 0; i < ring.Length; i++) MissionPieces.RockFace(kit, "QuarryFace" + i, ring[i], ring[(i + 1) % ring.Length], 16f + (i % 3) * 5, 40 + i);
        // Lower benches inside the ring, scree round their ends too. The west one stops short of the yard, so
        // no slot narrower than a truck opens between it and the buildings.
        MissionPieces.RockFace(kit, "BenchEast", new Vector3(66, 0, 30), new Vector3(70, 0, -40), 6f, 91, ends: true);
        MissionPieces.RockFace(kit, "BenchWest", new Vector3(-82, 0, -44), new Vector3(-86, 0, -12), 7f, 92, ends: true);

        var gravel = new Color(170, 162, 150);
        var sand = new Color(214, 186, 130);
        // Heaps low enough to ride up and roll off, each well clear of the faces so none makes a pocket with them.
        MissionPieces.Heap(kit, "Heap1", new Vector3(20, 0, 46), 7, 4.2f, gravel);
        MissionPieces.Heap(kit, "Heap2", new Vector3(32, 0, 34), 5, 3f, sand);
        MissionPieces.Heap(kit, "Heap3", new Vector3(46, 0, -4), 7, 4.4f, gravel);
        MissionPieces.Heap(kit, "Heap4", new Vector3(-28, 0, -36), 6, 3.6f, sand);
        MissionPieces.Heap(kit, "Heap5", new Vector3(4, 0, -88), 9, 5.4f, gravel);
        MissionPieces.Heap(kit, "Heap6", new Vector3(-64, 0, -60), 7, 4.2f, sand);
        MissionPieces.Heap(kit, "Heap7", new Vector3(-20, 0, 56), 6, 3.6f, gravel);

        // The crusher plant on the inside of the big bend: a tower, a hopper and a conveyor up to it.
        MissionPieces.Building(kit, "CrusherHouse", new Vector3(6, 0, -36), 20, new Vector3(10, 9, 8), new Color(176, 170, 160), new Color(220, 150, 40));
        var plant = new MeshBuilder { Color = new Color(220, 150, 40) };
        plant.Transform = Matrix4x4.CreateTranslation(0, 11, 0);
        plant.AddCylinder(3.2f, 1.0f, 4, 16, false);
        plant.Transform = Matrix4x4.Identity;
        plant.Color = new Color(80, 84, 90);
        foreach (var (x, z) in new[] { (-2.2f, -2.2f), (2.2f, -2.2f), (-2.2f, 2.2f), (2.2f, 2.2f) }) plant.AddBox(new Vector3(x, 4.5f, z), new Vector3(0.4f, 9, 0.4f));
        kit.Mesh("Hopper", plant.Build("Hopper"), kit.MetalMat, new Vector3(-6, 0, -44), 0, null, shadow: true);
        var conveyor = new MeshBuilder { Color = new Color(60, 62, 66) };
        conveyor.Transform = Matrix4x4.CreateRotationX(-0.42f);
        conveyor.AddBox(Vector3.Zero, new Vector3(1.4f, 0.5f, 24));
        conveyor.Transform = Matrix4x4.Identity;
        conveyor.Color = new Color(90, 94, 100);
        for (int k = 0; k < 4; k++) conveyor.AddBox(new Vector3(0, -4.2f + k * 2.6f - 2.4f, 9 - k * 6), new Vector3(0.3f, 2.5f + k * 2.6f, 0.3f));
        kit.Mesh("Conveyor", conveyor.Build("Conveyor"), kit.MetalMat, new Vector3(-10, 6.4f, -24), -30, null, shadow: true);

        // The yard by the bay: site office, workshop shed, containers, fuel tank, lamps.
        MissionPieces.Building(kit, "SiteOffice", new Vector3(-70, 0, 8), 90, new Vector3(14, 6.4f, 8), new Color(230, 226, 214), new Color(40, 110, 180));
        MissionPieces.Shed(kit, "Workshop", new Vector3(-70, 0, 34), 90, new Vector3(16, 7, 12), new Color(170, 176, 182));
        // Containers side by side with the third on top of both: one solid block, no slot under it.
        kit.Container("YardContainer1", new Vector3(-40, 0, 26), 90, new Color(176, 60, 40));
        kit.Container("YardContainer2", new Vector3(-40, 0, 28.55f), 90, new Color(40, 96, 150));
        kit.Container("YardContainer3", new Vector3(-40, 2.6f, 27.3f), 88, new Color(220, 170, 40));
        var tank = new MeshBuilder { Color = new Color(230, 230, 226) };
        tank.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 2.2f, 0);
        tank.AddCylinder(1.6f, 7, 18);
        tank.Transform = Matrix4x4.Identity;
        tank.Color = new Color(70, 74, 80);
        tank.AddBox(new Vector3(-2.5f, 0.5f, 0), new Vector3(0.5f, 1.0f, 2.6f));
        tank.AddBox(new Vector3(2.5f, 0.5f, 0), new Vector3(0.5f, 1.0f, 2.6f));
        var tankObj = kit.Mesh("FuelTank", tank.Build("FuelTank"), kit.MetalMat, new Vector3(-63.8f, 0, -16), 90, null, shadow: true);
        tankObj.AddComponent<IronClash.Platform.Physics.BoxCollider>(c => { c.Size = new Vector3(7, 3.8f, 3.2f); c.Center = new Vector3(0, 1.9f, 0); });
        for (int k = 0; k < 4; k++) kit.Barrel("YardBarrel" + k, new Vector3(-64 + (k % 2) * 1.0f, 0, -4 + k * 0.9f));
        MissionPieces.Fence(kit, "YardFence1", new Vector3(-62, 0, -26), new Vector3(-62, 0, -6));
        MissionPieces.Fence(kit, "YardFence2", new Vector3(-62, 0, 20), new Vector3(-62, 0, 44));

        // Lamps along the road, cones on the bends, tyre stacks guarding the drops.
        for (int i = 0; i + 1 < Route.Length; i++)
        {
            var a = Route[i];
            var b = Route[i + 1];
            var d = Vector3.Normalize(b - a);
            var side = new Vector3(-d.Z, 0, d.X);
            var mid = (a + b) / 2 + side * 7.5f;
            MissionPieces.Lamp(kit, "Lamp" + i, mid, MissionPieces.YawOf(-side));
        }
        foreach (var (p, k) in new[] { (Route[2], 0), (Route[3], 1), (Route[4], 2), (Route[5], 3), (Route[6], 4) })
        {
            // Outside each bend, a short row of cones.
            var inDir = Vector3.Normalize(p - Route[Array.IndexOf(Route, p) - 1]);
            var outDir = Vector3.Normalize(Route[Array.IndexOf(Route, p) + 1] - p);
            var outside = Vector3.Normalize(inDir - outDir);
            for (int c = -1; c <= 1; c++)
                MissionPieces.Cone(kit, $"Cone{k}_{c}", p + outside * 6.4f + new Vector3(-outside.Z, 0, outside.X) * (c * 1.6f));
        }
        kit.TyreStack("Tyres1", new Vector3(48, 0, -30));
        kit.TyreStack("Tyres2", new Vector3(47, 0, -24));
        kit.TyreStack("Tyres3", new Vector3(-4, 0, 24));
        kit.Ramp("SpoilRamp", new Vector3(14, 0, 62), 0, new Vector3(5, 1.4f, 7));
    }
}
