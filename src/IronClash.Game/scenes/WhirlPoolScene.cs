/*
 * Builds the whirlpool arena and the enemy groups of all its levels in one pass. Build reads the
 * chosen level to set the clock and briefing, then lays out the bowl, player trucks, fans and
 * props, and finally one inactive group per level, which it hands to the level checker. HeightAt
 * is the single description of the bowl's profile: BuildBowl samples it for the mesh and collider,
 * and Build uses it to seat the fans. Props placed at height 0 rely on lying between LipRadius and
 * FloorRadius, where the floor is flat.
 */
using System.Numerics;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Scenes;

/// <summary>
/// The whirlpool: a round concrete bowl whose floor falls away in the middle into a swirling drain of
/// water (falling in fails the level), fans turning on the rim (touching one fails it too), a ring of
/// barriers and stands beyond. Ten levels of enemies.
/// </summary>
public static class WhirlPoolScene
{
    public const string Name = "WhirlPool";

    /// <summary>Radii of the bowl: water edge, where the floor starts to fall, the floor's outer edge, the rim.</summary>
    public const float WaterRadius = 11f, LipRadius = 16f, FloorRadius = 42f, RimRadius = 52f;
    /// <summary>
    /// The flat floor is height 0, so the water lies below it. By HeightAt, the slope passes -1.4
    /// near radius 9.5, which is where the visible shoreline falls.
    /// </summary>
    public const float RimHeight = 3.5f, WaterLevel = -1.4f;

    /// <summary>
    /// On the flat ring, 32 units from the centre, and 2 above the floor so the truck drops onto
    /// it.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(0, 2.0f, 32);

    public static void Build(Scene scene)
    {
        var kit = new ArenaKit(scene);
        kit.FogColor = new Color(180, 196, 210);
        kit.Atmosphere(new Color(50, 96, 170), new Color(196, 210, 224), kit.FogColor,
            new Vector3(-40, -30, 0), new Color(255, 244, 224), new Color(96, 108, 126));

        // The selected level is static state read once here, so it must be set before this scene
        // is built. Levels count from 1: level 1 reads entry 0, and a number outside 1 to 10 gives
        // one enemy.
        int level = ModeSelection.wpLevelNum;
        int enemies = level is >= 1 and <= 10 ? LevelChecker.WhirlPoolEnemies[level - 1] : 1;
        kit.LevelRun(ArenaLevels.ClockFor(enemies), PlayerStart + new Vector3(0, 7, 13));
        kit.Brief.Text = "WRECK " + enemies + (enemies == 1 ? " TRUCK" : " TRUCKS") + "  -  KEEP OUT OF THE WATER AND THE FANS, RED BARRELS EXPLODE";

        BuildBowl(kit);
        kit.PlayerTrucks(PlayerStart, 0);

        // Fans round the rim, blowing at the middle.
        for (int i = 0; i < 6; i++)
        {
            // The half step puts the first fan at 30 degrees and the rest 60 apart.
            float a = (i + 0.5f) * MathF.PI * 2 / 6;
            var p = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (RimRadius - 3.5f);
            // Radius 48.5 is on the banked rim, so the fan is lifted to (48.5 - 42) / 10 * 3.5 =
            // 2.275.
            p.Y = HeightAt(RimRadius - 3.5f);
            kit.Fan("Fan" + (i + 1), p, a * 180 / MathF.PI);
        }
        // These angles are in radians. Radii of 35 to 38 keep the barrels on the flat ring, where
        // height 0 is the floor.
        foreach (var (a, r) in new[] { (0.9f, 36f), (2.6f, 38f), (4.4f, 35f) })
            kit.Barrel("Barrel", new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r));
        kit.HealthPickup("HealthPickup1", new Vector3(-34, 0, 8));
        kit.HealthPickup("HealthPickup2", new Vector3(34, 0, -8));
        kit.PowerUp("PowerUp", new Vector3(0, 0, -36));
        kit.Ramp("RampA", new Vector3(26, 0, 20), 130, new Vector3(6, 1.6f, 7));
        kit.Ramp("RampB", new Vector3(-26, 0, -20), -50, new Vector3(6, 1.6f, 7));
        kit.TyreStack("Tyres", new Vector3(-20, 0, 28));
        kit.TyreStack("Tyres", new Vector3(22, 0, -30));

        // Slot k holds level k + 1. There is one slot more than there are levels, and its group
        // stays empty.
        var lm = new SceneObject?[ArenaLevels.Levels + 1];
        for (int k = 0; k <= ArenaLevels.Levels; k++)
        {
            var content = scene.CreateObject("Level" + (k + 1));
            if (k < ArenaLevels.Levels)
            {
                var plan = ArenaLevels.WhirlPool(k + 1);
                for (int j = 0; j < plan.Length; j++)
                {
                    var e = plan[j];
                    // The plan's positions are two-dimensional, so their Y becomes world Z. Adding
                    // the level index to the colour index makes the same slot start on a different
                    // colour in the next level.
                    kit.Enemy($"Enemy{k + 1}_{j + 1}", e.Truck, new Vector3(e.Position.X, 2.0f, e.Position.Y), e.Yaw, e.Attitude,
                        ArenaLevels.EnemyColours[(j + k + 2) % ArenaLevels.EnemyColours.Length], content);
                }
                // From level 5 on, three more barrels stand at radius 39. Steps of 2.1 radians
                // spread them about evenly, and adding k turns the trio from level to level.
                if (k + 1 >= 5)
                    for (int b = 0; b < 3; b++)
                    {
                        float a = b * 2.1f + k;
                        kit.Barrel($"LevelBarrel{k + 1}_{b}", new Vector3(MathF.Sin(a) * 39, 0, MathF.Cos(a) * 39), content);
                    }
            }
            // Switched off after its children are added, so no level's enemies are left active by
            // the build.
            content.SetActive(false);
            lm[k] = content;
        }
        kit.Checker.lm = lm;
        kit.AttackInTurns();
    }

    /// <summary>Height of the bowl's surface at radius <paramref name="r"/>.</summary>
    public static float HeightAt(float r)
    {
        // The banked rim rises in a straight line and then stays level: radius 47 gives 1.75, and
        // 52 or more gives 3.5.
        if (r >= FloorRadius) return MathF.Min(1, (r - FloorRadius) / (RimRadius - FloorRadius)) * RimHeight;
        if (r >= LipRadius) return 0;
        // The lip: gentle at first, then steep toward the water.
        float t = (LipRadius - r) / (LipRadius - WaterRadius * 0.4f);
        // Squaring makes the slope start flat at LipRadius, so there is no step there. Radius 11
        // gives t = 5 / 11.6 = 0.43 and a height of about -0.84; from 4.4 inward the depth is held
        // at -4.5.
        return -4.5f * MathF.Min(1, t * t);
    }

    private static void BuildBowl(ArenaKit kit)
    {
        var s = kit.Scene;
        // The bowl as rings of quads: concrete, darker where it dips toward the water.
        float[] radii = { 0, 3, 5.5f, 7.5f, 9, 10.5f, 12, 13.5f, 15, 16, 22, 30, 36, 42, 45, 48, 50, 52, 56, 70, 95, 140, 220 };
        // With 23 radii this makes 22 rings of 48 quads. The radii include 16, 42 and 52 so that
        // each bend in the profile falls on an edge, and they are closest together where the floor
        // curves.
        const int segments = 48;
        var b = new MeshBuilder();
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int ring = 0; ring < radii.Length - 1; ring++)
        {
            float r0 = radii[ring], r1 = radii[ring + 1];
            for (int seg = 0; seg < segments; seg++)
            {
                float a0 = seg * MathF.PI * 2 / segments, a1 = (seg + 1) * MathF.PI * 2 / segments;
                Vector3 P(float r, float a) => new(MathF.Sin(a) * r, r >= RimRadius ? RimHeight : HeightAt(r), MathF.Cos(a) * r);
                var p00 = P(r0, a0); var p01 = P(r0, a1); var p10 = P(r1, a0); var p11 = P(r1, a1);
                var n = Vector3.Normalize(Vector3.Cross(p01 - p00, p10 - p00));
                if (n.Y < 0) n = -n;
                // Darkens with depth. Between radii 0 and 3 the sum is -9, giving 0.46, which is
                // raised to 0.55; on the rim the value is held at 1.
                float shade = Math.Clamp(1 + (p00.Y + p10.Y) * 0.06f, 0.55f, 1f);
                b.Color = (seg + ring) % 2 == 0 ? new Color(214, 210, 202).Scale(shade) : new Color(200, 196, 188).Scale(shade);
                // Each later test overrides the colour before it. This one paints red and white on
                // the rings 45 to 48 and 50 to 52; the next turns everything from 56 outward to
                // earth.
                if (r0 >= FloorRadius - 0.01f && ring % 2 == 0 && r0 < RimRadius) b.Color = seg % 2 == 0 ? new Color(210, 40, 34) : new Color(236, 236, 230);
                if (r0 >= RimRadius + 3) b.Color = new Color(150, 128, 98).Scale(0.9f + 0.1f * ((seg * 7 + ring * 3) % 3));
                // Texture coordinates come from world position, so the concrete repeats every 8
                // units whatever the size of the quad.
                var uv0 = new Vector2(p00.X, p00.Z) / 8f; var uv1 = new Vector2(p11.X, p11.Z) / 8f;
                b.AddQuad(p00, p10, p11, p01, n, uv0, uv1);
                int i0 = verts.Count;
                verts.Add(p00); verts.Add(p01); verts.Add(p10); verts.Add(p11);
                // The collider gets the same corners as the drawn quad, split into two triangles
                // in the same winding. Change both together, or trucks will drive on a surface
                // that differs from the visible one.
                tris.AddRange(new[] { i0, i0 + 2, i0 + 3, i0, i0 + 3, i0 + 1 });
            }
        }
        var bowl = kit.Mesh("Bowl", b.Build("Bowl"), new Material("BowlConcrete", Color.White, kit.Concrete) { TextureTiling = new Vector2(1, 1) }, new Vector3(0, 0.02f, 0));
        bowl.AddComponent<MeshCollider>(c => c.SetMesh(verts.ToArray(), tris.ToArray()));

        // The water: a swirling disc over the drain, and the volume that fails the level.
        var water = new MeshBuilder { Color = new Color(60, 130, 190) };
        // The disc reaches radius 12.5, past the shoreline, so its edge is hidden under the
        // concrete.
        water.AddCylinder(WaterRadius + 1.5f, 0.05f, 40);
        var waterMat = new Material("Water", new Color(200, 230, 255, 210), ProceduralTextures.Noise(128, 31, 5, 3)) { TextureTiling = new Vector2(3, 3), Blend = BlendMode.Alpha, EmissionColor = new Color(10, 30, 50) };
        var surface = kit.Mesh("WaterSurface", water.Build("Water"), waterMat, new Vector3(0, WaterLevel, 0));
        surface.AddComponent<Spinner>(sp => sp.DegreesPerSecond = 40);
        // The scroller is given the same material instance the surface is drawn with; a separate
        // copy would not move the visible water.
        surface.AddComponent<TextureScroller>(t => { t.Material = waterMat; t.Speed = new Vector2(0.03f, 0.08f); });
        var foam = s.CreateObject("Foam", new Vector3(0, WaterLevel + 0.3f, 0));
        foam.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Smoke);
            p.StartColor = new Color(230, 240, 250, 150); p.StartColor2 = new Color(200, 220, 240, 120);
            p.Shape = ParticleShape.Sphere; p.ShapeRadius = WaterRadius * 0.7f; p.EmissionRate = 10; p.Gravity = new Vector3(0, 0.2f, 0);
            p.StartLifetimeMin = 1.5f; p.StartLifetimeMax = 2.5f;
        });
        var waterVolume = s.CreateObject("Water");
        // Three square boxes turned by 0, 30 and 60 degrees approximate a round volume. Each spans
        // heights -4.1 to -1.1, so its top is 0.3 above the water, and its corners at radius 14.3
        // lie beneath the concrete.
        for (int i = 0; i < 3; i++)
        {
            var part = s.CreateObject("WaterVolume" + i, new Vector3(0, WaterLevel - 1.2f, 0), waterVolume);
            part.Tag = "Water";
            part.Transform.EulerAngles = new Vector3(0, i * 30, 0);
            part.AddComponent<BoxCollider>(c => { c.Size = new Vector3(WaterRadius * 2 * 0.92f, 3f, WaterRadius * 2 * 0.92f); c.IsTrigger = true; });
        }

        // A ring of barriers on the rim, stands and floodlights beyond.
        var corners = new List<Vector3>();
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.PI * 2 / 24;
            // One unit outside the rim. The barriers and the enclosure share these points, so they
            // stay in line.
            corners.Add(new Vector3(MathF.Sin(a) * (RimRadius + 1), RimHeight, MathF.Cos(a) * (RimRadius + 1)));
        }
        kit.BarrierLoop("RimBarrier", corners);
        kit.Enclose("Enclosure", corners);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            var p = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (RimRadius + 12) + new Vector3(0, RimHeight, 0);
            // The stands are at 45, 135, 225 and 315 degrees; the extra 180 turns them back toward
            // the centre. Floodlights are shifted by about 45 degrees to fall between them.
            kit.Stand("Stand" + i, p, a * 180 / MathF.PI + 180, 46, 6);
            kit.Floodlight("Floodlight", new Vector3(MathF.Sin(a + 0.78f), 0, MathF.Cos(a + 0.78f)) * (RimRadius + 8) + new Vector3(0, RimHeight, 0));
        }
        float g = 160 * MathF.PI / 180;
        kit.PitGate("PitGate", new Vector3(MathF.Sin(g), 0, MathF.Cos(g)) * (RimRadius + 5) + new Vector3(0, RimHeight, 0), 160);
    }
}
