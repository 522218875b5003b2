/*
 * Sets up a two-vehicle level as one pass of object building and wiring, with no per-frame code
 * here. The static routes come first and drive the road meshes, gates, bays and autoplay paths, so
 * a moved point shifts all of those together, while most scenery has its own fixed coordinates.
 * Build makes the kit, dresses the ground, then creates trucks, gates, bays, arrow, gauge and bike
 * in that order, since the later objects take references to the earlier ones. The truck's
 * VehicleCollision and the game manager are then handed those references, and an OnTrg callback
 * switches the HUD over to the bike.
 */
using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Vehicles;
using IronClash.Game.DevTools;

namespace IronClash.Game.Missions;

/// <summary>
/// Mission 2, the depot hand-over: drive the depot's truck out along the service road to the drop-off bay at
/// the container terminal, hold it still there, then take the courier bike that waits by the bay down the
/// terminal lane to the final bay at the gatehouse.
/// </summary>
internal static class Mission2Depot
{
    public const float TimeLimit = 150f;
    /// <summary>The depot's truck: a fixed vehicle of the chain, whatever truck the player chose.</summary>
    public const int TruckIndex = 2;
    public static readonly Vector3 Start = new(0, 2.0f, 80);

    /// <summary>
    /// Must stay above Gates: static initialisers run in textual order, and Gates interpolates
    /// between these points. The first gate lands at z = 94 - 0.66 * 50 = 61, which is 19 m ahead
    /// of Start.
    /// </summary>
    public static readonly Vector3[] TruckRoad =
    {
        new(0, 0, 94), new(0, 0, 44), new(-30, 0, 16), new(-30, 0, -30),
    };
    /// <summary>
    /// Keeps the x of the road's last point and lies 8 m beyond it, so the truck arrives in a
    /// straight line.
    /// </summary>
    public static readonly Vector3 DropBay = new(-30, 0, -38);

    /// <summary>The truck's way-point gates, one on each leg of the service road.</summary>
    public static readonly (Vector3 At, int Leg)[] Gates =
    {
        (Vector3.Lerp(TruckRoad[0], TruckRoad[1], 0.66f), 0),
        (Vector3.Lerp(TruckRoad[1], TruckRoad[2], 0.5f), 1),
        (Vector3.Lerp(TruckRoad[2], TruckRoad[3], 0.5f), 2),
    };

    /// <summary>
    /// The wheels have radius 0.34 and hang 0.3 below the bike's origin, so a height of 0.7 leaves
    /// them 0.06 above the ground.
    /// </summary>
    public static readonly Vector3 BikeAt = new(-23, 0.7f, -36);
    /// <summary>
    /// The first leg also sets the way the parked bike faces.
    /// </summary>
    public static readonly Vector3[] BikeLane =
    {
        new(-23, 0, -40), new(-14, 0, -58), new(18, 0, -62), new(40, 0, -40), new(40, 0, -8),
    };
    public static readonly Vector3 FinalBay = new(40, 0, 2);

    /// <summary>
    /// The first road point, z = 94, is behind the truck's start at z = 80, so it is skipped to
    /// keep the pilot from turning back. Each read builds a new array.
    /// </summary>
    public static Vector3[] PilotTruckRoute => TruckRoad.Skip(1).Append(DropBay).ToArray();
    public static Vector3[] PilotBikeRoute => BikeLane.Skip(1).Append(FinalBay).ToArray();

    public static void Build(Scene scene)
    {
        var kit = new ArenaKit(scene);
        kit.Atmosphere(new Color(110, 150, 200), new Color(226, 220, 206), new Color(210, 208, 200),
            new Vector3(-40, -30, 0), new Color(255, 236, 214), new Color(104, 106, 116));
        kit.LevelRun(TimeLimit, Start + new Vector3(0, 6, 12));
        kit.Checker.dalevelno = 2;
        kit.Brief.Text = "PASS THE 3 GATES, PARK IN THE BAY, THEN TAKE THE BIKE";
        if (scene.FindComponent<LevelLine>(includeInactive: true) is { } line) line.Title = "MISSION 2  -  DEPOT HAND-OVER";

        // Created before the vehicles so that the pilot's input is in place before theirs is read.
        scene.CreateObject("CoursePilot").AddComponent<CoursePilot>(p =>
        {
            p.Gm = kit.Gm;
            // One route for each vehicle, in the same order as gm.Vehicles below.
            p.Stages = new[] { PilotTruckRoute, PilotBikeRoute };
            p.Active = CoursePilot.AutoplayRunning(scene.Engine);
        });
        kit.Ground(460, kit.Dirt, new Color(150, 160, 120), 80);
        Dress(kit);

        kit.PlayerTrucks(Start, 0);
        // PlayerTrucks has to run first, and must yield more than TruckIndex trucks. The chosen
        // one is then activated and given the camera explicitly, so the result does not depend on
        // the player's own choice.
        var truck = kit.Players[TruckIndex];
        foreach (var other in kit.Players) if (other != truck) scene.Destroy(other);
        truck.SetActive(true);
        kit.FollowCam.Target = truck;

        var gates = MissionPieces.CourseGates(kit, TruckRoad, Gates, 12f);
        // The tags of both bays are among those CourseRadar looks for, so renaming one here would
        // drop that bay from the minimap.
        var drop = MissionPieces.ParkingBay(kit, "DropOffBay", DropBay, 0, "Target", new Vector2(6.5f, 10f), new Color(255, 190, 30));
        drop.SetActive(false);
        var final = MissionPieces.ParkingBay(kit, "GatehouseBay", FinalBay, 180, "CompleteTag", new Vector2(4f, 6f), new Color(60, 220, 120));
        final.SetActive(false);
        // The gatehouse bay is left out because the hand-over supplies it to the arrow later.
        var arrow = MissionPieces.Arrow(kit, new SceneObject?[] { gates[0], gates[1], gates[2], drop });
        kit.AddCourseGuide();
        var gauge = kit.ParkingGauge();
        // Shares the truck's gauge and arrow, so both must exist by now. The bike comes back
        // inactive.
        var bike = Mission2Bike.Build(kit, "CourierBike", BikeAt, MissionPieces.YawOf(BikeLane[1] - BikeLane[0]), new Color(30, 110, 200), gauge, arrow);

        var rules = truck.GetComponent<VehicleCollision>()!;
        rules.FollowP1 = gates[0]; rules.FollowP2 = gates[1]; rules.FollowP3 = gates[2];
        rules.target = drop; rules.target2 = final; rules.arrow = arrow; rules.parkingSplash = gauge;
        // May be null; the callback and the bike's radar below both allow for that.
        var truckRadar = truck.GetComponent<RadarSystem>();
        Mission1Quarry.CourseRadar(truck);
        rules.OnTrg.Add(() =>
        {
            // The truck is parked for good: its minimap gives way to the bike's, the brief to the bike's leg.
            if (truckRadar != null) truckRadar.Enabled = false;
            // The hand-over gives the arrow the gatehouse bay as its first target; point it at that one.
            arrow.i = 0;
            kit.Brief.Text = "RIDE THE BIKE DOWN THE TERMINAL LANE TO THE GATEHOUSE BAY";
        });
        // Borrows the truck radar's textures, or leaves them null if the truck has no radar.
        bike.AddComponent<RadarSystem>(r =>
        {
            var source = truckRadar;
            r.Size = 150; r.Distance = 100; r.Scale = 0.8f; r.PositionAlignment = AlignmentOfRadar.None;
            r.NavBG = source?.NavBG; r.NavCompass = source?.NavCompass; r.radarRotate = source?.radarRotate;
        });
        // Has to follow the AddComponent above, because CourseRadar returns without doing anything
        // when it finds no radar.
        Mission1Quarry.CourseRadar(bike);

        var gm = kit.Gm;
        gm.Ltype = GameManagerScript.LevelType.Transport;
        gm.Vehicles = new[] { truck, bike };
        gm.Pickups = 1;
        gm.currentPickup = 0;
        // Matches currentPickup = 0, the truck's place in Vehicles.
        gm.Vehicle = truck;
        gm.TruckCamera = kit.FollowCam.Object;
        gm.bikecamera = Mission2Bike.Camera(kit);
        gm.BikeControls = Mission2Bike.Controls(kit);
        // The same HUD object whose text the bike's KeysLine replaces while the bike controls are
        // shown.
        gm.CarControls = scene.FindObject("Keys");
        gm.radarCam = kit.MapView(truck);
    }

    /// <summary>The depot, the service road past the town blocks, the container terminal and the gatehouse.</summary>
    private static void Dress(ArenaKit kit)
    {
        // Drawn 8 m past the bay's centre, to z = -46, so the 10 m long bay lies wholly on the
        // road.
        MissionPieces.Road(kit, "ServiceRoad", TruckRoad.Append(DropBay + new Vector3(0, 0, -8)).ToArray(), 10f);
        MissionPieces.Road(kit, "TerminalLane", BikeLane.Append(FinalBay + new Vector3(0, 0, 5)).ToArray(), 5.5f);

        // The depot round the start: a concrete apron, two warehouses, a loading dock and parked trailers.
        kit.Mesh("DepotApron", MeshBuilder.Box(new Vector3(46, 0.06f, 34), null, 0.2f), kit.ConcreteMat, new Vector3(0, 0.03f, 88));
        // The quarter turn lays the 22 m side along z, so each shed spans 10 to 24 m from the
        // centre line, leaving the way out open and ending at the fence line.
        MissionPieces.Shed(kit, "WarehouseWest", new Vector3(-17, 0, 92), 90, new Vector3(22, 8, 14), new Color(190, 194, 200));
        MissionPieces.Shed(kit, "WarehouseEast", new Vector3(17, 0, 92), -90, new Vector3(22, 8, 14), new Color(200, 170, 120));
        MissionPieces.Building(kit, "DepotOffice", new Vector3(0, 0, 112), 180, new Vector3(16, 7, 8), new Color(232, 228, 216), new Color(200, 60, 40));
        // Containers waiting on the apron, clear of the way out.
        for (int i = 0; i < 4; i++) kit.Container("DepotContainer" + i, new Vector3(i < 2 ? -14 : 14, (i % 2) * 2.6f, 76), i * 3, i % 2 == 0 ? new Color(40, 96, 150) : new Color(176, 60, 40));
        MissionPieces.Fence(kit, "DepotFenceW", new Vector3(-24, 0, 66), new Vector3(-24, 0, 104));
        MissionPieces.Fence(kit, "DepotFenceE", new Vector3(24, 0, 66), new Vector3(24, 0, 104));

        // Town blocks along the service road.
        Color[] walls = { new(222, 206, 180), new(190, 200, 210), new(230, 214, 200), new(200, 186, 170), new(214, 222, 204) };
        Color[] trims = { new(120, 60, 40), new(50, 80, 120), new(160, 120, 40), new(80, 110, 70), new(110, 60, 100) };
        var blocks = new (Vector3 At, float Yaw, Vector3 Size)[]
        {
            (new(16, 0, 40), 0, new(12, 10, 12)), (new(16, 0, 22), 0, new(10, 7, 10)), (new(-14, 0, 48), 0, new(10, 13, 10)),
            (new(-2, 0, 4), 40, new(12, 9, 10)), (new(-50, 0, 24), 30, new(12, 11, 12)), (new(-48, 0, -2), 0, new(10, 8, 14)),
            (new(-12, 0, -14), 0, new(10, 6, 12)), (new(-52, 0, -26), 0, new(10, 12, 10)),
        };
        // Colours wrap round: block 5 takes wall and trim 0 again.
        for (int i = 0; i < blocks.Length; i++)
            MissionPieces.Building(kit, "TownBlock" + i, blocks[i].At, blocks[i].Yaw, blocks[i].Size, walls[i % walls.Length], trims[i % trims.Length]);
        for (int i = 0; i + 1 < TruckRoad.Length; i++)
        {
            var a = TruckRoad[i];
            var b = TruckRoad[i + 1];
            var d = Vector3.Normalize(b - a);
            // The leg's direction turned a quarter in the ground plane. On the first leg d is (0,
            // 0, -1) and side is (1, 0, 0), so lamps stand at x = 7.5 and trees at x = -9, both
            // outside the road's 5 m half width. Two equal neighbouring points would make d NaN.
            var side = new Vector3(-d.Z, 0, d.X);
            // Runs twice, at 0.25 and 0.75; the trees sit at 0.45 and 0.95, staggered from the
            // lamps.
            for (float t = 0.25f; t < 1f; t += 0.5f)
            {
                MissionPieces.Lamp(kit, $"RoadLamp{i}_{t}", Vector3.Lerp(a, b, t) + side * 7.5f, MissionPieces.YawOf(-side));
                // The seeds come out as 2, 7, 9, 14, 16 and 21, so no two trees share one.
                Tree(kit, $"Tree{i}_{t}", Vector3.Lerp(a, b, t + 0.2f) - side * 9f, i * 7 + (int)(t * 10));
            }
        }

        // The container terminal: stacks in rows either side of the lane, a gantry crane over them.
        Color[] boxes = { new(176, 60, 40), new(40, 96, 150), new(70, 132, 70), new(220, 170, 40), new(150, 150, 156), new(120, 60, 140) };
        // Counts across all the stacks, which keeps names unique and the colours cycling from one
        // stack to the next.
        int n = 0;
        foreach (var (x, z, layers) in new[] { (-6f, -44f, 2), (2f, -44f, 3), (10f, -46f, 2), (-2f, -74f, 3), (8f, -74f, 2), (26f, -76f, 3), (52f, -50f, 2), (54f, -30f, 3), (28f, -30f, 2), (28f, -16f, 3) })
            for (int l = 0; l < layers; l++, n++)
                kit.Container($"TerminalBox{n}", new Vector3(x, l * 2.6f, z), 90 + (l % 2) * 2, boxes[n % boxes.Length]);
        // Modelled in world coordinates and placed at the origin. The legs straddle the lane,
        // which passes between z = -50 and z = -68, and the load hangs 11.8 m up.
        var crane = new MeshBuilder { Color = new Color(230, 160, 30) };
        foreach (var (x, z) in new[] { (-10f, -50f), (-10f, -68f), (14f, -50f), (14f, -68f) }) crane.AddBox(new Vector3(x, 9, z), new Vector3(0.9f, 18, 0.9f));
        crane.AddBox(new Vector3(2, 18.4f, -50), new Vector3(26, 1.2f, 1.2f));
        crane.AddBox(new Vector3(2, 18.4f, -68), new Vector3(26, 1.2f, 1.2f));
        crane.AddBox(new Vector3(2, 19.4f, -59), new Vector3(6, 2, 20));
        crane.Color = new Color(60, 62, 66);
        crane.AddBox(new Vector3(2, 15, -59), new Vector3(0.2f, 6, 0.2f));
        crane.AddBox(new Vector3(2, 12, -59), new Vector3(2.6f, 0.4f, 6.6f));
        var craneObj = kit.Mesh("GantryCrane", crane.Build("GantryCrane"), kit.MetalMat, Vector3.Zero, 0, null, shadow: true);
        // Repeats the four leg positions of the mesh; change both lists together or the colliders
        // will no longer match what is drawn.
        foreach (var (x, z) in new[] { (-10f, -50f), (-10f, -68f), (14f, -50f), (14f, -68f) })
        {
            var leg = kit.Scene.CreateObject("CraneLeg", new Vector3(x, 9, z), craneObj);
            leg.AddComponent<IronClash.Platform.Physics.BoxCollider>(c => c.Size = new Vector3(0.9f, 18, 0.9f));
        }

        // The gatehouse at the lane's end, with a barrier arm and a guard hut.
        MissionPieces.Building(kit, "Gatehouse", new Vector3(50, 0, 10), -90, new Vector3(8, 4.5f, 6), new Color(236, 232, 222), new Color(40, 140, 80));
        var arm = new MeshBuilder { Color = new Color(240, 240, 236) };
        // Six 1 m boxes span -3 to 3, so at x = 31 the arm ends at x = 34, short of the lane's
        // edge at 37.25.
        for (int k = 0; k < 6; k++) { arm.Color = k % 2 == 0 ? new Color(220, 40, 34) : new Color(240, 240, 236); arm.AddBox(new Vector3(-2.5f + k, 1.1f, 0), new Vector3(1, 0.14f, 0.14f)); }
        arm.Color = new Color(80, 84, 90);
        arm.AddBox(new Vector3(-3.2f, 0.55f, 0), new Vector3(0.4f, 1.1f, 0.4f));
        kit.Mesh("GateArm", arm.Build("GateArm"), new Material("GateArm", Color.White), new Vector3(31, 0, 12), 0);
        kit.BarrierRun("TerminalEdgeW", new Vector3(-36, 0, -70), new Vector3(-36, 0, -46));
        kit.BarrierRun("TerminalEdgeS", new Vector3(-30, 0, -82), new Vector3(40, 0, -82));
        kit.BarrierRun("TerminalEdgeE", new Vector3(62, 0, -70), new Vector3(62, 0, 14));
        // Alternates between x = 36.4 and 43.6, 3.6 m either side of the lane's centre and just
        // outside its 2.75 m half width.
        for (int i = 0; i < 5; i++) MissionPieces.Cone(kit, "LaneCone" + i, new Vector3(36.4f + (i % 2) * 7.2f, 0, -30 + i * 6));
    }

    private static void Tree(ArenaKit kit, string name, Vector3 at, int seed)
    {
        // Seeded, so a tree looks the same on each build. Colour is drawn before size; swapping
        // the draws changes every tree.
        var rng = new Random(seed);
        var m = new MeshBuilder { Color = new Color(100, 74, 50) };
        m.Transform = Matrix4x4.CreateTranslation(0, 1.5f, 0);
        m.AddCylinder(0.22f, 3f, 8);
        // Ranges from 100 to 149, so it fits a byte.
        byte g = (byte)(100 + rng.Next(50));
        m.Color = new Color((byte)(g / 3), g, (byte)(g / 3));
        // From 1.8 up to just under 2.8. The crown's underside is at 3.6 - 0.4r, between 2.88 and
        // 2.48, so it always overlaps the top of the 3 m trunk.
        float r = 1.8f + (float)rng.NextDouble();
        m.Transform = Matrix4x4.CreateTranslation(0, 3.6f + r * 0.6f, 0);
        m.AddSphere(r, 8, 12);
        m.Transform = Matrix4x4.Identity;
        var o = kit.Mesh(name, m.Build(name), new Material(name, Color.White, kit.Noise), new Vector3(at.X, 0, at.Z), 0, null, shadow: true);
        // Covers the trunk, not the wider crown.
        o.AddComponent<IronClash.Platform.Physics.BoxCollider>(c => { c.Size = new Vector3(0.5f, 3, 0.5f); c.Center = new Vector3(0, 1.5f, 0); });
    }
}
