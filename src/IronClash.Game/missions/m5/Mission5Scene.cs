using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Missions;
using IronClash.Game.Events;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Tweens;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Missions;

/// <summary>
/// Numbered level 5, the stunt yard: the chosen truck starts behind a boom with two rivals held in their pens,
/// jumps the table-top, goes through the yard gate (it opens only for the player), runs past the rig that
/// sets the ground on fire, trips the drop zone (crates fall ahead, bollards rise behind), waits for the bomb
/// to blow the barricade and parks in the green bay.
/// </summary>
public static class Mission5Scene
{
    public const string Name = "5";

    public const float ClockSeconds = 180f;
    public const float BombSeconds = 32f;
    public const float BoomSeconds = 3f;

    public static readonly Vector3 PlayerStart = new(0, 2.0f, 112);
    public static readonly Vector3 BayCentre = new(0, 0, -126);
    public const float GateZ = 30f, BarricadeZ = -92f, DropZoneZ = -44f, BollardZ = -33f;

    /// <summary>Where the rivals roam: the start field, short of the table-top.</summary>
    public static readonly Vector3 RivalHome = new(0, 0, 112);
    public const float RivalHomeRadius = 28f;
    public const float RivalTopSpeedKmh = 42f;

    /// <summary>The lane's centre line from the start to the bay, for drivers that follow it.</summary>
    public static readonly Vector3[] Route =
    {
        new(0, 0, 100), new(0, 0, 86), new(0, 0, 50), new(0, 0, GateZ), new(0, 0, 0), new(0, 0, -30),
        new(0, 0, DropZoneZ), new(0, 0, -80), new(0, 0, BarricadeZ - 8), new(0, 0, -115), BayCentre,
    };

    public static void Build(Scene scene)
    {
        var kit = new ArenaKit(scene);
        kit.Atmosphere(new Color(84, 128, 196), new Color(236, 206, 170), new Color(222, 196, 166),
            new Vector3(-36, -40, 0), new Color(255, 226, 186), new Color(110, 100, 104));
        kit.LevelRun(ClockSeconds, PlayerStart + new Vector3(0, 6, 12));
        kit.Checker.dalevelno = 5;
        kit.Brief.Text = "TWO RIVALS RAM YOU AT THE START  -  JUMP, TAKE THE GATE, WAIT FOR THE BOMB, PARK IN THE BAY";

        var yard = new Mission5Yard(kit);
        var ground = kit.Ground(640, kit.Dirt, new Color(196, 170, 134), 96);
        // The fire rig's ray lights only what is terrain.
        var groundCollider = ground.Transform.Find("GroundCollider");
        if (groundCollider != null) groundCollider.Object.Tag = "Terrain";

        BuildPlace(kit, yard);
        kit.PlayerTrucks(PlayerStart, 0);
        BuildStart(kit, yard);
        BuildTable(kit);
        BuildGate(scene, yard);
        BuildFireField(kit, yard);
        BuildDropZone(kit, yard);
        BuildBarricade(scene, yard);
        yard.ParkingBay("FinishBay", BayCentre, new Vector2(7, 10));

        // The bay completes the level once the truck has stood still in it long enough: the gauge shows how long.
        var gauge = kit.ParkingGauge();
        kit.Gm.radarCam = kit.MapView(kit.Player, 90f);
        foreach (var truck in kit.Players)
        {
            var rules = truck.GetComponent<VehicleCollision>();
            if (rules != null) rules.parkingSplash = gauge;
        }
    }

    private static void BuildPlace(ArenaKit kit, Mission5Yard yard)
    {
        yard.Lane("Lane", 0, 128, -146, 14);
        // The walled yard, lower along the sides where the crowd watches over it.
        kit.OuterWall("WallS", new Vector3(46, 0, 132), new Vector3(-46, 0, 132), 4.5f, new Color(210, 60, 30));
        kit.OuterWall("WallN", new Vector3(-46, 0, -150), new Vector3(46, 0, -150), 4.5f, new Color(30, 90, 180));
        kit.OuterWall("WallW", new Vector3(-46, 0, 132), new Vector3(-46, 0, -150), 2.6f, new Color(240, 190, 30));
        kit.OuterWall("WallE", new Vector3(46, 0, -150), new Vector3(46, 0, 132), 2.6f, new Color(40, 140, 70));
        kit.Stand("StandW", new Vector3(-49, 0, 70), -90, 70, 6);
        kit.Stand("StandE", new Vector3(49, 0, 70), 90, 70, 6);
        kit.Stand("StandE2", new Vector3(49, 0, -40), 90, 50, 5);
        foreach (var (x, z) in new[] { (-44f, 130f), (44f, 130f), (-44f, -148f), (44f, -148f), (-44f, -10f), (44f, -10f) })
            kit.Floodlight($"Flood{x}_{z}", new Vector3(x, 0, z));

        // Sheds and stacked containers give the yard its work-a-day look.
        yard.ShedAt("ShedNW", new Vector3(-28, 0, -128), 90, new Vector3(22, 8, 14), new Color(176, 186, 196));
        yard.ShedAt("ShedNE", new Vector3(30, 0, -120), -90, new Vector3(26, 9, 16), new Color(190, 96, 60));
        yard.ShedAt("ShedE", new Vector3(32, 0, 20), -90, new Vector3(18, 7, 12), new Color(206, 196, 170));
        Color[] boxes = { new(180, 50, 40), new(40, 90, 160), new(60, 130, 80), new(210, 150, 40), new(120, 120, 126) };
        int k = 0;
        foreach (var (x, z, yaw) in new[] { (24f, -30f, 0f), (27.5f, -30f, 0f), (25.5f, -38f, 90f), (-34f, 40f, 90f), (-34f, 48f, 90f), (34f, 96f, 0f), (37.5f, 96f, 0f) })
            kit.Container($"Box{k}", new Vector3(x, 0, z), yaw, boxes[k++ % boxes.Length]);
        kit.Container("BoxTop0", new Vector3(26, 2.6f, -30), 0, boxes[3]);
        kit.Container("BoxTop1", new Vector3(-34, 2.6f, 44), 90, boxes[1]);
        for (int i = 0; i < 6; i++) kit.TyreStack($"LaneTyres{i}", new Vector3(i % 2 == 0 ? -9.5f : 9.5f, 0, 96 - i * 9));
    }

    private static void BuildStart(ArenaKit kit, Mission5Yard yard)
    {
        // The boom lifts a moment after the start.
        var boom = yard.Boom("StartBoom", new Vector3(0, 0, 104), 13);
        boom.AddComponent<DisableMe>(d => { d.destroy = false; d.time = BoomSeconds; });

        // Two rivals in pens either side of the start, held back until they are let go.
        var rivals = kit.Scene.CreateObject("Rivals");
        var pens = new[] { (-17f, 2, new Color(40, 40, 44)), (17f, 7, new Color(110, 30, 140)) };
        int n = 0;
        foreach (var (x, truck, colour) in pens)
        {
            n++;
            kit.BarrierRun($"Pen{n}L", new Vector3(x - 3.5f, 0, 124), new Vector3(x - 3.5f, 0, 112));
            kit.BarrierRun($"Pen{n}R", new Vector3(x + 3.5f, 0, 124), new Vector3(x + 3.5f, 0, 112));
            kit.BarrierRun($"Pen{n}B", new Vector3(x - 3.5f, 0, 124.5f), new Vector3(x + 3.5f, 0, 124.5f));
            // They drive at the player, but as bullies rather than killers: a shove costs the usual armour
            // for a knock, not the attacker's extra.
            var enemy = kit.Enemy($"Rival{n}", truck, new Vector3(x, 2.0f, 118), 0, HealthScript.EnemyAi.None, colour, rivals);
            var ai = enemy.GetComponent<AiDriver>();
            if (ai != null)
            {
                ai.Attitude = AiAttitude.Attack;
                ai.Enabled = false;
                ai.HomeCenter = RivalHome;
                ai.HomeRadius = RivalHomeRadius;
                // They chase, but a truck that drives on leaves them behind: slower than any of the player's
                // trucks, no boost, and giving up at the table-top.
                ai.UseBoost = false;
            }
            var car = enemy.GetComponent<CarController>();
            if (car != null) car.TopSpeedKmh = MathF.Min(car.TopSpeedKmh, RivalTopSpeedKmh);
            enemy.AddComponent<EnemyWait>();
        }
    }

    private static void BuildTable(ArenaKit kit)
    {
        // A table-top: up the kicker, across the deck, down the far side; quick trucks fly the deck.
        var size = new Vector3(11, 2.2f, 9);
        kit.Ramp("TableUp", new Vector3(0, 0, 80), 0, size);
        kit.Slab("TableDeck", new Vector3(0, size.Y / 2, 70), new Vector3(size.X, size.Y, 11), kit.ConcreteMat);
        kit.Ramp("TableDown", new Vector3(0, 0, 60), 180, size);
        // Sparks shoot up beside the deck whenever the player gets on it.
        var cheer = kit.Scene.CreateObject("TableCheer", new Vector3(0, size.Y + 1.5f, 70));
        cheer.AddComponent<BoxCollider>(b => { b.Size = new Vector3(size.X, 3, 11); b.IsTrigger = true; });
        var give = cheer.AddComponent<Give>();
        foreach (float x in new[] { -6.6f, 6.6f })
        {
            var fountain = kit.Scene.CreateObject("TableFountain", new Vector3(x, size.Y, 70));
            var sparks = fountain.AddComponent<ParticleSystem>(p =>
            {
                ParticlePresets.Apply(p, ParticlePreset.Sparks);
                p.PlayOnAwake = false; p.Duration = 1.2f; p.Bursts = new[] { new ParticleBurst(0, 40), new ParticleBurst(0.3f, 40), new ParticleBurst(0.6f, 40) };
                p.ConeAngle = 14; p.StartSpeedMin = 9; p.StartSpeedMax = 14; p.Gravity = new Vector3(0, -9, 0); p.StartLifetimeMin = 0.8f; p.StartLifetimeMax = 1.4f;
                p.MaxParticles = 140; p.Seed = (uint)(x > 0 ? 81 : 82);
            });
            give.OnTrg.Add(sparks, nameof(ParticleSystem.Play));
        }
        // Small kickers off to the sides for show-offs.
        kit.Ramp("KickerW", new Vector3(-24, 0, 64), 20, new Vector3(7, 1.4f, 6));
        kit.Ramp("KickerE", new Vector3(24, 0, 74), -20, new Vector3(7, 1.4f, 6));
    }

    private static void BuildGate(Scene scene, Mission5Yard yard)
    {
        // The gate fence crosses the whole yard: the only way on is through the gate, which opens for the player.
        yard.Fence("GateFenceW", new Vector3(-45, 0, GateZ), new Vector3(-7.2f, 0, GateZ));
        yard.Fence("GateFenceE", new Vector3(7.2f, 0, GateZ), new Vector3(45, 0, GateZ));
        EventProps.Gate(scene, "YardGate", new Vector3(0, 0, GateZ), 0, 12, reach: 16);
    }

    private static void BuildFireField(ArenaKit kit, Mission5Yard yard)
    {
        var s = kit.Scene;
        yard.Dock("FireDock", new Vector3(-28, 0, -10), new Vector3(12, 3.5f, 16));
        var (mount, truck) = yard.FireRig("BigRig", new Vector3(-24.5f, 3.5f, -10), -90, -12);
        mount.AddComponent<attackontruck>(a => { a.BigRigGameobject = truck; a.BonFire = EventProps.BonFire(s, 22f); });

        // Junk lying about the field east of the lane.
        s.CreateObject("JunkScatter").AddComponent<RandomSpawn>(r =>
        {
            r.Objects = new ObjectTemplate?[] { yard.LooseTyre() };
            r.numberofSpawns = 12;
            (r.xMin, r.xMax, r.yMin, r.yMax, r.zMin, r.zMax) = (12f, 38f, 0f, 0f, -20f, 12f);
        });
    }

    private static void BuildDropZone(ArenaKit kit, Mission5Yard yard)
    {
        var s = kit.Scene;
        var bollards = yard.Bollards("Bollards", BollardZ, -6.4f, 6.4f);
        var rise = bollards.GetComponent<PositionTween>()!;

        // Crates drop out of the sky onto the lane ahead once the player is in the zone.
        var drop = s.CreateObject("CrateDrop");
        drop.AddComponent<RandomSpawn>(r =>
        {
            r.Objects = new ObjectTemplate?[] { yard.Crate(45f) };
            r.numberofSpawns = 6;
            (r.xMin, r.xMax, r.yMin, r.yMax, r.zMin, r.zMax) = (-6f, 6f, 7f, 11f, DropZoneZ - 20f, DropZoneZ - 8f);
        });
        drop.SetActive(false);

        var zone = s.CreateObject("DropZone", new Vector3(0, 2, DropZoneZ));
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(16, 4, 6); b.IsTrigger = true; });
        zone.AddComponent<OnTrigger>(t =>
        {
            t.tagsToDetect.Add("Player");
            t.triggerEnter.Add(() => drop.SetActive(true));
            t.triggerEnter.Add(rise, nameof(PositionTween.PlayForward));
        });
        // Hazard paint where the zone starts.
        var paint = new MeshBuilder();
        for (int i = 0; i < 9; i++)
        {
            paint.Color = i % 2 == 0 ? EventProps.HazardYellow : EventProps.HazardBlack;
            paint.AddBox(new Vector3(-6.3f + i * 1.575f, 0, 0), new Vector3(1.575f, 0.02f, 1.2f));
        }
        kit.Mesh("DropZonePaint", paint.Build("DropZonePaint"), yard.Paint, new Vector3(0, 0.045f, DropZoneZ + 3));
    }

    private static void BuildBarricade(Scene scene, Mission5Yard yard)
    {
        yard.Fence("BarricadeFenceW", new Vector3(-45, 0, BarricadeZ - 0.5f), new Vector3(-8.2f, 0, BarricadeZ - 0.5f));
        yard.Fence("BarricadeFenceE", new Vector3(8.2f, 0, BarricadeZ - 0.5f), new Vector3(45, 0, BarricadeZ - 0.5f));
        var bomb = EventProps.Bomb(scene, "Bomb", new Vector3(0, 0, BarricadeZ + 2f), BombSeconds);
        // The barricade hangs under the bomb, so the blast takes it too.
        var stack = scene.CreateObject("Barricade", new Vector3(0, 0, -2f), bomb.Bomb);
        yard.Barricade(stack, 16);
    }
}
