using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Scenes;

/// <summary>
/// Death Match: a dirt oval with asphalt lanes, barriers both sides, grandstands along the straights and
/// a chequered finish. One lap against three rival trucks: the first through the finish decides the race,
/// and wrecking all three wins it as well. Levels 1 and 2 race the gentler set-up (<c>Open2</c>).
/// </summary>
public static class DeathMatchScene
{
    public const string Name = "DeathMatch";

    /// <summary>Half length of the straights, radius of the track's centre line on the bends, and track width.</summary>
    public const float Straight = 30f, Bend = 31f, Width = 16f;
    public const int Rivals = 3;

    public static readonly Vector3 PlayerStart = new(-8, 2.0f, Bend);

    public static void Build(Scene scene)
    {
        var kit = new ArenaKit(scene);
        kit.FogColor = new Color(214, 196, 170);
        kit.Atmosphere(new Color(84, 120, 176), new Color(226, 206, 176), kit.FogColor,
            new Vector3(-35, 120, 0), new Color(255, 226, 190), new Color(110, 100, 106));
        kit.LevelRun(180, PlayerStart + new Vector3(13, 6, 0));
        kit.Brief.Text = "FIRST PAST THE FLAG WINS, OR WRECK ALL THREE RIVALS  -  RED BARRELS EXPLODE, KEEP OFF THE INFIELD GRILLS";
        kit.Gm.Total_Enemies = Rivals;

        BuildTrack(kit);
        kit.PlayerTrucks(PlayerStart, 90);

        // Finish line with the lap counters.
        var finish = scene.CreateObject("Finish", new Vector3(0, 2, Bend));
        finish.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.5f, 4, Width); c.IsTrigger = true; });
        finish.AddComponent<RaceManager>(r => r.ui = kit.Ui);
        finish.AddComponent<PlayerWinPoint>();
        finish.AddComponent<EnemyWinPoint>();
        BuildFinishGantry(kit);

        var markers = RaceLine(scene);
        var open1 = scene.CreateObject("Open1");
        var open2 = scene.CreateObject("Open2");
        Stage(kit, open1, markers, hard: true);
        Stage(kit, open2, markers, hard: false);
        open1.SetActive(false);
        open2.SetActive(false);
        scene.CreateObject("Stages").AddComponent<ManagingStages>(m => { m.Open1 = open1; m.Open2 = open2; m.lc = kit.Checker; });
        kit.Checker.lm = Array.Empty<SceneObject?>();
    }

    /// <summary>A point on the centre line (offset sideways by <paramref name="lane"/>) at parameter t in 0..1, anticlockwise from the finish heading west.</summary>
    public static Vector3 Course(float t, float lane = 0)
    {
        float straightLen = 2 * Straight, bendLen = MathF.PI * Bend, total = 2 * straightLen + 2 * bendLen;
        float d = (t - MathF.Floor(t)) * total;
        float r = Bend + lane;
        // South straight westward from x = 0 to -Straight, then the west bend, the north straight eastward, the east bend, and back.
        if (d < Straight) return new Vector3(-d, 0, r);
        d -= Straight;
        if (d < bendLen) { float a = d / Bend; return new Vector3(-Straight - MathF.Sin(a) * r, 0, MathF.Cos(a) * r); }
        d -= bendLen;
        if (d < straightLen) return new Vector3(-Straight + d, 0, -r);
        d -= straightLen;
        if (d < bendLen) { float a = d / Bend; return new Vector3(Straight + MathF.Sin(a) * r, 0, -MathF.Cos(a) * r); }
        d -= bendLen;
        return new Vector3(Straight - d, 0, r);
    }

    private static SceneObject[] RaceLine(Scene scene)
    {
        const int count = 16;
        var root = scene.CreateObject("RaceLine");
        var markers = new SceneObject[count];
        for (int i = 0; i < count; i++) markers[i] = scene.CreateObject("Marker" + i, Course((i + 1) / (float)count), root);
        return markers;
    }

    private static void BuildTrack(ArenaKit kit)
    {
        kit.Ground(460, kit.Dirt, new Color(206, 178, 140), 80);
        // Asphalt lanes as one ribbon mesh, with kerbs on both edges.
        var b = new MeshBuilder();
        const int steps = 96;
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            var o0 = Course(t0, Width / 2); var o1 = Course(t1, Width / 2);
            var i0 = Course(t0, -Width / 2); var i1 = Course(t1, -Width / 2);
            var up = new Vector3(0, 0.04f, 0);
            b.Color = new Color(78, 76, 74);
            b.AddQuad(i0 + up, i1 + up, o1 + up, o0 + up, Vector3.UnitY, new Vector2(0, t0 * 40), new Vector2(2, t1 * 40));
            foreach (var (a0, a1, c0, c1) in new[] { (Course(t0, Width / 2 - 1), Course(t1, Width / 2 - 1), o0, o1), (i0, i1, Course(t0, -Width / 2 + 1), Course(t1, -Width / 2 + 1)) })
            {
                b.Color = i % 2 == 0 ? new Color(210, 36, 30) : new Color(240, 240, 236);
                var k = new Vector3(0, 0.07f, 0);
                b.AddQuad(a0 + k, a1 + k, c1 + k, c0 + k, Vector3.UnitY, Vector2.Zero, Vector2.One);
            }
        }
        kit.Mesh("Track", b.Build("Track"), new Material("Asphalt", Color.White, kit.Noise) { TextureTiling = new Vector2(1, 1) }, Vector3.Zero);

        // Barriers: outer loop and the infield island.
        var outer = new List<Vector3>();
        var inner = new List<Vector3>();
        const int barrierSteps = 36;
        for (int i = 0; i < barrierSteps; i++)
        {
            float t = i / (float)barrierSteps;
            outer.Add(Course(t, Width / 2 + 1.2f));
            inner.Add(Course(t, -Width / 2 - 1.2f));
        }
        kit.BarrierLoop("OuterBarrier", outer);
        kit.BarrierLoop("InnerBarrier", inner);
        kit.Enclose("Enclosure", outer);

        // The infield: grass, tyre walls, two crusher plates and a big screen.
        var grass = ProceduralTextures.Noise(128, 44, 6, 3);
        float island = Bend - Width / 2 - 2;
        var field = new MeshBuilder { Color = Color.White };
        field.AddBox(Vector3.Zero, new Vector3(2 * Straight, 0.06f, 2 * island), 0.2f);
        foreach (var x in new[] { -Straight, Straight })
        {
            field.Transform = Matrix4x4.CreateTranslation(x, 0, 0);
            field.AddCylinder(island, 0.06f, 32);
        }
        field.Transform = Matrix4x4.Identity;
        kit.Mesh("Infield", field.Build("Infield"), new Material("Grass", new Color(96, 150, 70), grass) { TextureTiling = new Vector2(6, 4) }, new Vector3(0, 0.03f, 0));
        kit.KillZone("KillZoneInfieldW", new Vector3(-Straight + 4, 0, 0), new Vector2(8, 8));
        kit.KillZone("KillZoneInfieldE", new Vector3(Straight - 4, 0, 0), new Vector2(8, 8));
        kit.Container("Screen", new Vector3(0, 0, 0), 90, new Color(40, 44, 52));
        kit.TyreStack("Tyres", new Vector3(-12, 0, 6));
        kit.TyreStack("Tyres", new Vector3(12, 0, -6));

        // Stands along both straights and behind the east bend.
        kit.Stand("StandSouth", new Vector3(0, 0, Bend + Width / 2 + 6), 0, 70, 7);
        kit.Stand("StandNorth", new Vector3(0, 0, -(Bend + Width / 2 + 6)), 180, 70, 7);
        kit.Stand("StandEast", new Vector3(Straight + Bend + Width / 2 + 6, 0, 0), 90, 40, 5);
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            kit.Floodlight("Floodlight", new Vector3(x * (Straight + 20), 0, z * (Bend + Width / 2 + 4)));
        kit.PitGate("PitGate", new Vector3(-44, 0, 42), -46);

        kit.HealthPickup("HealthPickup1", Course(0.3f, -3));
        kit.HealthPickup("HealthPickup2", Course(0.8f, 3));
        kit.PowerUp("PowerUp", Course(0.68f, 0));
    }

    private static void BuildFinishGantry(ArenaKit kit)
    {
        var g = new MeshBuilder { Color = new Color(60, 62, 68) };
        float half = Width / 2 + 1.5f;
        g.AddBox(new Vector3(0, 3.5f, -half), new Vector3(0.5f, 7, 0.5f));
        g.AddBox(new Vector3(0, 3.5f, half), new Vector3(0.5f, 7, 0.5f));
        g.AddBox(new Vector3(0, 7.2f, 0), new Vector3(1.2f, 1.4f, 2 * half + 0.5f));
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 2; j++)
            {
                g.Color = (i + j) % 2 == 0 ? Color.White : new Color(20, 20, 20);
                g.AddBox(new Vector3(-0.5f + j * 1f, 0.06f, -Width / 2 + Width / 16 * (i + 0.5f)), new Vector3(1f, 0.02f, Width / 16));
                g.AddBox(new Vector3(-0.62f, 6.8f + j * 0.7f, -half + (2 * half) / 16 * (i + 0.5f)), new Vector3(0.04f, 0.7f, 2 * half / 16));
            }
        var o = kit.Mesh("FinishGantry", g.Build("FinishGantry"), new Material("Gantry", Color.White), new Vector3(0, 0, Bend));
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 7, 0.5f); c.Center = new Vector3(0, 3.5f, -half); });
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 7, 0.5f); c.Center = new Vector3(0, 3.5f, half); });
    }

    /// <summary>Where the gentle stage puts the player: on pole, its rivals on the grid behind, between it and the flag.</summary>
    public static readonly Vector3 PoleStart = new(-28, 2.0f, Bend);

    /// <summary>The gentle stage's rivals top out below the free truck's 95 km/h and never boost.</summary>
    public const float GentleRivalTopSpeedKmh = 70f;

    /// <summary>
    /// One stage set-up: three rivals following the race line. The hard set-up starts them ahead of the
    /// player, attacking, with barrels on the racing line and a gate that closes the chicane; the gentle one
    /// puts the player on pole with slower rivals behind, who race the line and leave the player alone.
    /// </summary>
    private static void Stage(ArenaKit kit, SceneObject stage, SceneObject[] markers, bool hard)
    {
        var scene = kit.Scene;
        if (!hard) stage.AddComponent<StageGrid>(g => { g.Position = PoleStart; g.Yaw = 90; });
        for (int i = 0; i < Rivals; i++)
        {
            float lane = (i - 1) * 5f;
            var p = hard ? new Vector3(-15 - i * 6, 2.0f, Bend + lane) : new Vector3(-20 + i * 6, 2.0f, Bend + lane);
            var truck = (hard ? 5 : 1) + i;
            var e = kit.Enemy($"Rival{(hard ? "A" : "B")}{i + 1}", truck % 8, p, 90, hard ? HealthScript.EnemyAi.Attack : HealthScript.EnemyAi.None,
                ArenaLevels.EnemyColours[(i + (hard ? 3 : 0)) % ArenaLevels.EnemyColours.Length], stage);
            // Rivals chase the race line; their attitude toward the player decides what touching them costs.
            var ai = e.GetComponent<Platform.Vehicles.AiDriver>();
            if (ai != null) ai.Attitude = Platform.Vehicles.AiAttitude.Attack;
            if (!hard)
            {
                if (ai != null) ai.UseBoost = false;
                var car = e.GetComponent<Platform.Vehicles.CarController>();
                if (car != null) car.TopSpeedKmh = MathF.Min(car.TopSpeedKmh, GentleRivalTopSpeedKmh);
            }
            e.AddComponent<AiRaceLine>(r => r.Markers = markers);
        }
        // Barrels by the barriers, where a shove sends a truck into them. The gentle stage keeps its few to
        // the inside of the straights, clear of where a truck runs wide out of a bend.
        if (hard)
        {
            for (int i = 0; i < 6; i++)
                kit.Barrel($"TrackBarrelA{i}", Course(0.15f + i * 0.8f / 6, i % 2 == 0 ? Width / 2 - 1.2f : -Width / 2 + 1.2f), stage);
        }
        else
        {
            var spots = new[] { 0.45f, 0.55f, 0.97f };
            for (int i = 0; i < spots.Length; i++) kit.Barrel($"TrackBarrelB{i}", Course(spots[i], -Width / 2 + 1.2f), stage);
        }
        if (!hard) return;
        var chicane = scene.CreateObject("Chicane", stage);
        kit.BarrierRun("ChicaneA", Course(0.52f, -Width / 2), Course(0.54f, -1)).SetParent(chicane, true);
        kit.BarrierRun("ChicaneB", Course(0.57f, Width / 2), Course(0.59f, 1)).SetParent(chicane, true);
        chicane.SetActive(false);
        var gate = scene.CreateObject("ChicaneGate", Course(0.45f) + new Vector3(0, 2, 0), stage);
        gate.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.5f, 4, Width); c.IsTrigger = true; });
        gate.AddComponent<RaceManager>(r => { r.OpenColliders = true; r.Colliders = chicane; r.ui = kit.Ui; });
    }
}
