/*
 * Builds the scenery and landing volumes of an airfield from boxes and cylinders. Build is the
 * entry: it runs one private method per area, and these fill a MeshBuilder with coloured pieces,
 * hand the finished mesh to the ArenaKit and add colliders where a shape must be felt or detected.
 * Flat surfaces are stacked a few millimetres to a centimetre apart so that the upper one shows:
 * field tops lie at 0.02, taxiways at 0.03, asphalt at 0.04 and runway paint at 0.055. The two
 * landing triggers are the result a caller reads afterwards, through RightRunway and LeftRunway.
 */
using System.Numerics;
using IronClash.Game.Content.Arenas;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Missions;

/// <summary>
/// Ironfield airbase for mission 4: two parallel runways heading north (-Z), 36 LEFT closed for works
/// (yellow crosses, red lights) and 36 RIGHT open (green threshold lights), a taxiway to the apron with
/// hangars, a control tower, fuel tanks and a windsock, farmland and woods around and hills far out.
/// The runway surfaces are paint on the ground; the ground's collider carries the wheels.
/// </summary>
internal sealed class Mission4Airfield
{
    /// <summary>
    /// Paint, lights, triggers and taxiways are measured from these constants and follow a change.
    /// The clear zones in Terrain and Woods are plain numbers and do not: the tree-free box ends at
    /// z = 650, for instance, while the farthest approach bar stands at z = 582.
    /// </summary>
    public const float RunwayLength = 800f, RunwayWidth = 30f;
    /// <summary>Centre lines of the two runways (x); both run from z = +400 (threshold) to z = -400.</summary>
    public const float LeftRunwayX = -70f, RightRunwayX = 70f;
    public const float ThresholdZ = RunwayLength / 2;

    private readonly ArenaKit _kit;
    private readonly Scene _scene;
    /// <summary>
    /// Both are white so that the colours set on each MeshBuilder come through unchanged in hue.
    /// One material can therefore serve white lines, yellow crosses, parked aircraft and the fence.
    /// </summary>
    private readonly Material _paint, _glow;

    /// <summary>
    /// Runway fills one of these per call, chosen by its closed argument. The null! only satisfies
    /// the nullable check, so reading either before Build yields null.
    /// </summary>
    public SceneObject RightRunway = null!, LeftRunway = null!;

    public Mission4Airfield(ArenaKit kit)
    {
        _kit = kit;
        _scene = kit.Scene;
        _paint = new Material("AirfieldPaint", Color.White);
        _glow = new Material("RunwayLights", Color.White) { EmissionColor = new Color(150, 150, 150) };
    }

    /// <summary>
    /// Call it once per instance, since a second call would add the whole airfield again. Fields,
    /// woods and hills each own a Random with a fixed seed, so the layout repeats from run to run
    /// and changing one area does not move another.
    /// </summary>
    public void Build()
    {
        Terrain();
        Runway(LeftRunwayX, "36L", closed: true);
        Runway(RightRunwayX, "36R", closed: false);
        Taxiways();
        Apron();
        Woods();
        Hills();
    }

    // ---- ground --------------------------------------------------------------------------------------

    private void Terrain()
    {
        _kit.Ground(6000, Grass(), Color.White, 420);
        // Fields in strips of crops and ploughed earth beside the airfield.
        var fields = new MeshBuilder();
        var rng = new Random(44);
        Color[] crops = { new(150, 170, 70), new(120, 150, 60), new(176, 160, 90), new(120, 96, 64), new(96, 140, 66) };
        // Sixty is the number of attempts, not of fields: a rejected position uses up its turn.
        for (int i = 0; i < 60; i++)
        {
            float x = (float)(rng.NextDouble() * 3000 - 1500), z = (float)(rng.NextDouble() * 4400 - 1800);
            // Only the field's centre is tested. With a width of up to 240, a strip centred just
            // outside the band can still reach about 120 into it.
            if (MathF.Abs(x) < 330 && z > -700 && z < 2600) continue; // keep the approach and the airfield plain grass
            float w = 80 + (float)rng.NextDouble() * 160, d = 80 + (float)rng.NextDouble() * 200;
            fields.Color = crops[rng.Next(crops.Length)];
            fields.AddBox(new Vector3(x, 0.01f, z), new Vector3(w, 0.02f, d));
        }
        _kit.Mesh("Fields", fields.Build("Fields"), new Material("Fields", Color.White, _kit.Noise) { TextureTiling = new Vector2(30, 30) }, Vector3.Zero);
    }

    /// <summary>
    /// Blends a coarse and a fine noise layer between a dark and a light green, then varies each
    /// pixel's brightness a little. Pixels are stored row by row, and Repeat lets the ground tile
    /// the image.
    /// </summary>
    private static Texture Grass()
    {
        const int size = 256;
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float big = ProceduralTextures.Fbm(u, v, 4, 3, 91), fine = ProceduralTextures.Fbm(u, v, 32, 2, 92);
                // The weights add up to 1.1 and the 0.1 offset pulls the sum back, so two layers
                // at 1 give exactly 1. With both at 0.5 the blend is 0.35 + 0.2 - 0.1 = 0.45, just
                // on the dark side of the middle.
                float t = Math.Clamp(big * 0.7f + fine * 0.4f - 0.1f, 0, 1);
                var c = Vector3.Lerp(new Vector3(70, 104, 46), new Vector3(118, 150, 70), t) * (0.92f + 0.16f * ProceduralTextures.Hash01(x, y, 93));
                // The clamp must come before the cast, because a float outside 0 to 255 does not
                // saturate when cast to a byte.
                px[y * size + x] = new Color((byte)Math.Clamp(c.X, 0, 255), (byte)Math.Clamp(c.Y, 0, 255), (byte)Math.Clamp(c.Z, 0, 255));
            }
        return new Texture("Grass", size, size, px) { Repeat = true };
    }

    // ---- runways --------------------------------------------------------------------------------------

    private void Runway(float x, string name, bool closed)
    {
        var asphalt = new Material("Asphalt" + name, new Color(88, 90, 94), _kit.Concrete) { TextureTiling = new Vector2(3, 80) };
        // The asphalt is larger than the nominal runway: 3 wider on each side and 30 longer at
        // each end. It spans y = 0 to 0.04.
        _kit.Mesh("Runway" + name, MeshBuilder.Box(new Vector3(RunwayWidth + 6, 0.04f, RunwayLength + 60)), asphalt, new Vector3(x, 0.02f, 0));

        var m = new MeshBuilder { Color = new Color(238, 238, 232) };
        // Markings are 0.01 thick and centred on h, so they run from 0.045 to 0.055. Lowering h by
        // more than 0.005 would bring their undersides into the asphalt.
        float h = 0.05f, top = ThresholdZ, len = RunwayLength;
        // Edge lines and centre-line dashes.
        m.AddBox(new Vector3(x - RunwayWidth / 2 + 0.5f, h, 0), new Vector3(0.8f, 0.01f, len));
        m.AddBox(new Vector3(x + RunwayWidth / 2 - 0.5f, h, 0), new Vector3(0.8f, 0.01f, len));
        // Dashes are 30 long at a pitch of 50, leaving gaps of 20. They run from z = 310 to z =
        // -290, thirteen in all, since the next one at -340 fails the strict comparison.
        for (float z = top - 90; z > -top + 60; z -= 50) m.AddBox(new Vector3(x, h, z), new Vector3(0.9f, 0.01f, 30));
        // Threshold piano keys at both ends.
        for (int end = -1; end <= 1; end += 2)
            for (int k = 0; k < 8; k++)
            {
                // Keys sit 3.6 apart, and the extra 2.2 from the fifth key on widens the middle
                // step to 5.8, which splits them into two groups of four.
                float kx = x - RunwayWidth / 2 + 2.5f + k * 3.6f + (k >= 4 ? 2.2f : 0);
                m.AddBox(new Vector3(kx, h, end * (top - 14)), new Vector3(1.8f, 0.01f, 26));
            }
        // Touchdown zone bars and the aiming point.
        for (int k = 0; k < 3; k++)
        {
            // The pairs fall at z = 250, 180 and 110. They and the aiming blocks at z = 290 are
            // painted for the southern approach only, unlike the keys, which appear at both ends.
            float z = top - 150 - k * 70;
            m.AddBox(new Vector3(x - 6, h, z), new Vector3(1.8f, 0.01f, 20));
            m.AddBox(new Vector3(x + 6, h, z), new Vector3(1.8f, 0.01f, 20));
        }
        m.AddBox(new Vector3(x - 7, h, top - 110), new Vector3(4, 0.01f, 45));
        m.AddBox(new Vector3(x + 7, h, top - 110), new Vector3(4, 0.01f, 45));
        Digits(m, name, new Vector3(x, h, top - 48));
        if (closed)
        {
            // Closed-runway crosses in yellow along its length.
            m.Color = new Color(250, 204, 30);
            // Crosses lie at z = 330, 0 and -330.
            foreach (float z in new[] { top - 70f, 0f, -top + 70f })
            {
                // System.Numerics applies the left matrix first, so the bar turns about its own
                // centre and then moves into place. Swapping the factors would swing it around the
                // world origin. The added 0.005 lifts the yellow above the white paint.
                m.Transform = Matrix4x4.CreateRotationY(0.55f) * Matrix4x4.CreateTranslation(x, h + 0.005f, z);
                m.AddBox(Vector3.Zero, new Vector3(4, 0.01f, 40));
                m.Transform = Matrix4x4.CreateRotationY(-0.55f) * Matrix4x4.CreateTranslation(x, h + 0.005f, z);
                m.AddBox(Vector3.Zero, new Vector3(4, 0.01f, 40));
            }
            m.Transform = Matrix4x4.Identity;
        }
        _kit.Mesh("Markings" + name, m.Build("Markings" + name), _paint, Vector3.Zero);

        // Edge lights, and threshold lights green where landing is open, red where closed.
        var lights = new MeshBuilder { Color = new Color(255, 240, 200) };
        // Seventeen lights a side, 2 outside the nominal runway edge and so still on the asphalt,
        // which reaches 3 beyond it.
        for (float z = -top; z <= top; z += 50)
        {
            lights.AddBox(new Vector3(x - RunwayWidth / 2 - 2, 0.3f, z), new Vector3(0.5f, 0.6f, 0.5f));
            lights.AddBox(new Vector3(x + RunwayWidth / 2 + 2, 0.3f, z), new Vector3(0.5f, 0.6f, 0.5f));
        }
        // The approach bars added after the threshold row inherit this colour, as nothing resets
        // it in between. A closed runway is thus led in by red bars and an open one by green.
        lights.Color = closed ? new Color(255, 40, 30) : new Color(40, 255, 90);
        for (float lx = -RunwayWidth / 2 - 2; lx <= RunwayWidth / 2 + 2.01f; lx += 2.5f)
            lights.AddBox(new Vector3(x + lx, 0.35f, top + 2), new Vector3(0.7f, 0.7f, 0.7f));
        // Approach light bars leading in from the south.
        for (int k = 1; k <= 6; k++)
            lights.AddBox(new Vector3(x, 0.5f, top + 2 + k * 30), new Vector3(k % 2 == 0 ? 14 : 8, 0.5f, 0.6f));
        if (closed)
        {
            // Barriers across the threshold: works in progress.
            lights.Color = new Color(240, 120, 20);
            for (float lx = -RunwayWidth / 2 + 2; lx <= RunwayWidth / 2 - 2; lx += 4) lights.AddBox(new Vector3(x + lx, 0.5f, 0), new Vector3(2.4f, 1.0f, 0.4f));
        }
        _kit.Mesh("Lights" + name, lights.Build("Lights" + name), _glow, Vector3.Zero);

        var trigger = _scene.CreateObject(closed ? "WrongRunway" : "TargetRunway", new Vector3(x, 1.6f, 0));
        trigger.Tag = closed ? "FalseRunway" : "Runway";
        // The volume reaches from the ground to y = 3.2 and covers the nominal 30 by 800, leaving
        // out the wider shoulders and the overruns of the asphalt. As a trigger it detects overlap
        // without holding anything up.
        trigger.AddComponent<BoxCollider>(b => { b.Size = new Vector3(RunwayWidth, 3.2f, RunwayLength); b.IsTrigger = true; });
        if (closed) LeftRunway = trigger; else RightRunway = trigger;
    }

    /// <summary>Runway designators in block figures, read from the south threshold.</summary>
    private static void Digits(MeshBuilder m, string text, Vector3 at)
    {
        // Seven segments per figure: a, b, c, d, e, f, g; L and R get their own shapes.
        const float w = 5f, hgt = 10f, t = 1.2f;
        // Centres the text on at.X with a pitch of 7.5 per figure. For three characters x0 is at.X
        // - 7.5, which puts the figures at -7.5, 0 and 7.5.
        float x0 = at.X - (text.Length - 1) * (w + 2.5f) / 2;
        for (int i = 0; i < text.Length; i++)
        {
            float cx = x0 + i * (w + 2.5f);
            // Offsets are relative to the figure's centre. A bar across is 5 by 1.2, an upright is
            // 1.2 by 5, and two uprights make the full height of 10.
            void Seg(float sx, float sz, bool across) => m.AddBox(new Vector3(cx + sx, at.Y, at.Z + sz), across ? new Vector3(w, 0.01f, t) : new Vector3(t, 0.01f, hgt / 2));
            // Read from the south, "up" on the figure is -Z.
            bool a, b, c, d, e, f, g;
            // In the figures, a is the top, b and c the upper and lower right, d the bottom, e and
            // f the lower and upper left, and g the middle. Each case that breaks must set all
            // seven, or the code after the switch will not compile.
            switch (text[i])
            {
                case '3': a = b = c = d = g = true; e = f = false; break;
                case '6': a = c = d = e = f = g = true; b = false; break;
                case 'L':
                    Seg(-w / 2, -hgt / 4, false); Seg(-w / 2, hgt / 4, false); Seg(0, hgt / 2, true);
                    continue;
                // The last upright is the leg of the R, set at a quarter of the width instead of
                // half so that it differs from an A.
                case 'R':
                    Seg(-w / 2, -hgt / 4, false); Seg(-w / 2, hgt / 4, false); Seg(0, -hgt / 2, true); Seg(0, 0, true);
                    Seg(w / 2, -hgt / 4, false); Seg(w / 4, hgt / 4, false);
                    continue;
                // An unlisted character draws nothing but keeps its slot, because cx depends on
                // the index alone. A designator with other digits needs a new case here.
                default: continue;
            }
            if (a) Seg(0, -hgt / 2, true);
            if (b) Seg(w / 2, -hgt / 4, false);
            if (c) Seg(w / 2, hgt / 4, false);
            if (d) Seg(0, hgt / 2, true);
            if (e) Seg(-w / 2, hgt / 4, false);
            if (f) Seg(-w / 2, -hgt / 4, false);
            if (g) Seg(0, 0, true);
        }
    }

    // ---- taxiways, apron and buildings -----------------------------------------------------------------

    private void Taxiways()
    {
        var m = new MeshBuilder { Color = new Color(96, 98, 100) };
        // A parallel taxiway east of 36R with links at both ends and the middle.
        float tx = RightRunwayX + 60;
        m.AddBox(new Vector3(tx, 0.015f, 0), new Vector3(16, 0.03f, RunwayLength));
        // Links run from the runway's centre line at x = 70 to the taxiway's at x = 130. Their
        // tops at 0.03 stay below the asphalt's 0.04, so the part under the runway is hidden and
        // no seam has to be cut.
        foreach (float z in new[] { -ThresholdZ + 20, 0f, ThresholdZ - 20 })
            m.AddBox(new Vector3((RightRunwayX + tx) / 2, 0.015f, z), new Vector3(tx - RightRunwayX, 0.03f, 16));
        // Yellow centre lines.
        m.Color = new Color(240, 200, 40);
        m.AddBox(new Vector3(tx, 0.035f, 0), new Vector3(0.4f, 0.01f, RunwayLength));
        // Shifted by 8 and shortened by 16, these lines start at x = 86, near the runway's edge,
        // and still meet the taxiway line at x = 130.
        foreach (float z in new[] { -ThresholdZ + 20, 0f, ThresholdZ - 20 })
            m.AddBox(new Vector3((RightRunwayX + tx) / 2 + 8, 0.035f, z), new Vector3(tx - RightRunwayX - 16, 0.01f, 0.4f));
        _kit.Mesh("Taxiways", m.Build("Taxiways"), new Material("Taxiway", Color.White, _kit.Concrete) { TextureTiling = new Vector2(4, 40) }, Vector3.Zero);
    }

    private void Apron()
    {
        // With the apron's centre at x = 220, everything placed from ax moves along with the right
        // runway. The fence then stands at x = 310, only 20 short of the fixed limit of 330 that
        // keeps trees away in Woods.
        float ax = RightRunwayX + 150;
        _kit.Mesh("Apron", MeshBuilder.Box(new Vector3(160, 0.04f, 300)), new Material("Apron", new Color(190, 188, 182), _kit.Concrete) { TextureTiling = new Vector2(10, 18) }, new Vector3(ax, 0.02f, -40));
        var metal = new Material("Hangar", Color.White, _kit.Noise) { TextureTiling = new Vector2(3, 3) };
        for (int i = 0; i < 3; i++) Hangar("Hangar" + i, new Vector3(ax + 55, 0, -150 + i * 70), metal, i);
        Tower(new Vector3(ax - 20, 0, 120));
        for (int i = 0; i < 3; i++) FuelTank("FuelTank" + i, new Vector3(ax + 60, 0, 110 + i * 16));
        Windsock(new Vector3(RightRunwayX + 30, 0, ThresholdZ - 120));
        ParkedPlanes(ax);
        Fence(ax);
    }

    /// <summary>
    /// Pieces are laid out around the centre of the floor, with depth d along x and width w along
    /// z, and the mesh is then placed at the given point. Hangars stand 70 apart and are 50 wide,
    /// which leaves 20 between them.
    /// </summary>
    private void Hangar(string name, Vector3 at, Material metal, int index)
    {
        Color[] walls = { new(170, 176, 182), new(150, 160, 170), new(180, 170, 150) };
        var b = new MeshBuilder { Color = walls[index % walls.Length] };
        const float w = 50, d = 40, h = 14;
        b.AddBox(new Vector3(0, h / 2, 0), new Vector3(d, h, w));
        // Curved-looking roof from three slabs.
        b.Color = new Color(110, 120, 130);
        b.AddBox(new Vector3(0, h + 1.2f, 0), new Vector3(d * 0.6f, 2.4f, w + 1));
        // The side slabs tilt by about 18 degrees in opposite directions, so each has its inner
        // edge high, against the flat middle slab, and its outer edge low over the wall.
        b.Transform = Matrix4x4.CreateRotationZ(0.32f) * Matrix4x4.CreateTranslation(-d * 0.36f, h + 0.4f, 0);
        b.AddBox(Vector3.Zero, new Vector3(d * 0.34f, 1f, w + 1));
        b.Transform = Matrix4x4.CreateRotationZ(-0.32f) * Matrix4x4.CreateTranslation(d * 0.36f, h + 0.4f, 0);
        b.AddBox(Vector3.Zero, new Vector3(d * 0.34f, 1f, w + 1));
        b.Transform = Matrix4x4.Identity;
        // The doors face the apron (-X) with a dark opening and a number band.
        b.Color = new Color(36, 38, 44);
        // The opening is a thin dark panel in front of the wall, not a hole, and the collider
        // below closes the whole building.
        b.AddBox(new Vector3(-d / 2 - 0.05f, h * 0.4f, 0), new Vector3(0.1f, h * 0.8f, w * 0.8f));
        b.Color = new Color(232, 136, 28);
        b.AddBox(new Vector3(-d / 2 - 0.1f, h * 0.9f, 0), new Vector3(0.1f, 1.4f, w * 0.9f));
        var o = _kit.Mesh(name, b.Build(name), metal, at, 0, null, shadow: true);
        // The ridge is at 14 + 2.4 = 16.4, so a height of 16.5 just covers the roof.
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(d, h + 2.5f, w); c.Center = new Vector3(0, (h + 2.5f) / 2, 0); });
    }

    private void Tower(Vector3 at)
    {
        var b = new MeshBuilder { Color = new Color(214, 210, 200) };
        b.AddBox(new Vector3(0, 4, 0), new Vector3(14, 8, 10));            // ops building
        b.AddBox(new Vector3(0, 14, 0), new Vector3(5, 20, 5));            // shaft
        b.Color = new Color(60, 120, 150);
        b.Transform = Matrix4x4.CreateTranslation(0, 26, 0);
        b.AddCylinder(5.2f, 6.2f, 4, 8, true);                              // cab glass
        b.Transform = Matrix4x4.Identity;
        b.Color = new Color(70, 72, 78);
        b.AddBox(new Vector3(0, 28.4f, 0), new Vector3(13, 0.8f, 13));     // roof
        b.AddBox(new Vector3(0, 31, 0), new Vector3(0.3f, 5, 0.3f));       // mast
        b.Color = new Color(200, 36, 30);
        b.AddBox(new Vector3(0, 33.6f, 0), new Vector3(0.6f, 0.6f, 0.6f));
        b.Color = new Color(232, 136, 28);
        b.AddBox(new Vector3(0, 8.2f, 0), new Vector3(14.2f, 0.5f, 10.2f));
        var o = _kit.Mesh("ControlTower", b.Build("ControlTower"), _kit.ConcreteMat, at, 0, null, shadow: true);
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(14, 8, 10); c.Center = new Vector3(0, 4, 0); });
        // Runs from y = 3 to 29, past the roof's top at 28.8, and overlaps the lower box so that
        // no gap opens between them. It has the roof's width of 13 all the way down, 4 more on
        // each side than the shaft.
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(13, 26, 13); c.Center = new Vector3(0, 16, 0); });
    }

    private void FuelTank(string name, Vector3 at)
    {
        var b = new MeshBuilder { Color = new Color(236, 236, 230) };
        b.Transform = Matrix4x4.CreateTranslation(0, 4, 0);
        b.AddCylinder(6, 8, 16);
        b.Color = new Color(200, 36, 30);
        b.Transform = Matrix4x4.CreateTranslation(0, 6.5f, 0);
        // The band is 0.05 larger in radius than the tank, which keeps it in front of the tank's
        // wall.
        b.AddCylinder(6.05f, 0.8f, 16, false);
        b.Transform = Matrix4x4.Identity;
        var o = _kit.Mesh(name, b.Build(name), _kit.MetalMat, at, 0, null, shadow: true);
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(12, 8, 12); c.Center = new Vector3(0, 4, 0); });
    }

    private void Windsock(Vector3 at)
    {
        var b = new MeshBuilder { Color = new Color(200, 200, 204) };
        b.Transform = Matrix4x4.CreateTranslation(0, 4, 0);
        b.AddCylinder(0.12f, 8, 8);
        for (int k = 0; k < 4; k++)
        {
            b.Color = k % 2 == 0 ? new Color(250, 110, 20) : Color.White;
            b.Transform = Matrix4x4.CreateRotationZ(-MathF.PI / 2 + 0.25f) * Matrix4x4.CreateTranslation(0.6f + k * 0.9f, 7.8f - k * 0.22f, 0);
            // Each section ends at the radius where the next begins, 0.6 to 0.52, then 0.52 to
            // 0.44 and so on, so the four read as one cone narrowing to 0.28.
            b.AddCylinder(0.6f - k * 0.08f, 0.52f - k * 0.08f, 0.9f, 10, false);
        }
        b.Transform = Matrix4x4.Identity;
        _kit.Mesh("Windsock", b.Build("Windsock"), _paint, at, 30);
    }

    /// <summary>Light aircraft parked in a row on the apron, nose to the runway.</summary>
    private void ParkedPlanes(float ax)
    {
        var b = new MeshBuilder();
        Color[] liveries = { new(40, 90, 180), new(240, 200, 40), new(60, 160, 80) };
        for (int i = 0; i < 3; i++)
        {
            // The aircraft is modelled with its nose towards -Z, and the quarter turn points it
            // towards -X. The height of 1.1 puts the bottom of the wheels, 1.1 below the origin,
            // at ground level.
            var place = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(ax - 30, 1.1f, -120 + i * 30);
            b.Transform = place;
            b.Color = Color.White;
            b.AddBox(new Vector3(0, 0, 0.3f), new Vector3(1.1f, 1.1f, 7f));
            b.AddBox(new Vector3(0, 0.6f, -0.9f), new Vector3(10f, 0.15f, 1.5f));
            b.AddBox(new Vector3(0, 0.2f, 3.6f), new Vector3(3.2f, 0.1f, 0.8f));
            // Indexed directly, so adding aircraft means adding liveries, and raising the count in
            // the collider loop too.
            b.Color = liveries[i];
            b.AddBox(new Vector3(0, 1.0f, 3.6f), new Vector3(0.1f, 1.4f, 0.9f));
            b.AddBox(new Vector3(0, 0, -1), new Vector3(1.12f, 0.3f, 5f));
            b.Color = new Color(60, 110, 150);
            b.AddBox(new Vector3(0, 0.65f, -1.2f), new Vector3(0.9f, 0.5f, 1.4f));
            b.Color = new Color(30, 30, 30);
            b.AddBox(new Vector3(0, -0.8f, -2.5f), new Vector3(0.2f, 0.6f, 0.4f));
            b.AddBox(new Vector3(1.3f, -0.8f, -0.2f), new Vector3(0.25f, 0.6f, 0.5f));
            b.AddBox(new Vector3(-1.3f, -0.8f, -0.2f), new Vector3(0.25f, 0.6f, 0.5f));
        }
        b.Transform = Matrix4x4.Identity;
        var o = _kit.Mesh("ParkedPlanes", b.Build("ParkedPlanes"), _paint, Vector3.Zero, 0, null, shadow: true);
        // The three aircraft share one mesh, so each gets a child object for its collider. The
        // parent stands at the origin and does not shift them.
        for (int i = 0; i < 3; i++)
        {
            var c = _scene.CreateObject("ParkedPlaneCollider" + i, new Vector3(ax - 30, 1.1f, -120 + i * 30), o);
            // These objects are not turned like the mesh, so the size is given in world axes: the
            // fuselage's 7 along x and the wingspan's 10 along z.
            c.AddComponent<BoxCollider>(x => x.Size = new Vector3(7f, 2f, 10f));
        }
    }

    private void Fence(float ax)
    {
        var b = new MeshBuilder { Color = new Color(120, 124, 130) };
        float x = ax + 90;
        // Posts stand every 4 from z = -200 to 200, matching the rails' length of 400.
        for (float z = -200; z <= 200; z += 4) b.AddBox(new Vector3(x, 1, z), new Vector3(0.12f, 2, 0.12f));
        b.AddBox(new Vector3(x, 1.9f, 0), new Vector3(0.06f, 0.06f, 400));
        b.AddBox(new Vector3(x, 1.0f, 0), new Vector3(0.06f, 0.06f, 400));
        _kit.Mesh("Fence", b.Build("Fence"), _paint, Vector3.Zero);
    }

    // ---- woods and hills -----------------------------------------------------------------------------

    private void Woods()
    {
        var b = new MeshBuilder();
        var rng = new Random(71);
        int placed = 0;
        // Stops at 700 trees or 2000 attempts, whichever comes first, so heavy rejection cannot
        // stall the loop. The tree limit also bounds the one mesh that holds them, which matters
        // under the 16-bit index limit MeshBatch works around.
        for (int i = 0; i < 2000 && placed < 700; i++)
        {
            float x = (float)(rng.NextDouble() * 2800 - 1400), z = (float)(rng.NextDouble() * 4000 - 1600);
            // Clear of the runways, the apron and a wide approach corridor from the south.
            if (x > -220 && x < 330 && z > -650 && z < 650) continue;
            if (x > -260 && x < 260 && z >= 650) continue;
            // Trees grow in clumps.
            if (ProceduralTextures.Fbm(x / 3000f + 0.5f, z / 3000f + 0.5f, 6, 2, 5) < 0.52f) continue;
            // One factor from 0.8 to 1.6 scales the whole tree. At 1 the trunk spans 0 to 3 and
            // the crown 2.5 to 9.5, so they overlap by half a unit at any size.
            float s = 0.8f + (float)rng.NextDouble() * 0.8f;
            b.Color = new Color(92, 66, 44);
            b.Transform = Matrix4x4.CreateTranslation(x, 1.5f * s, z);
            b.AddCylinder(0.35f * s, 3f * s, 5);
            b.Color = rng.NextDouble() < 0.5 ? new Color(44, 92, 48) : new Color(60, 110, 52);
            b.Transform = Matrix4x4.CreateTranslation(x, 6f * s, z);
            b.AddCylinder(3.2f * s, 0.2f, 7f * s, 7, true);
            placed++;
        }
        b.Transform = Matrix4x4.Identity;
        _kit.Mesh("Woods", b.Build("Woods"), new Material("Trees", Color.White), Vector3.Zero);
    }

    private void Hills()
    {
        var b = new MeshBuilder();
        var rng = new Random(12);
        for (int i = 0; i < 22; i++)
        {
            // Hills are spaced by about 0.286 radians and the random part stays under 0.2, so they
            // keep their order around the circle. Dividing by 22f avoids integer division, which
            // would make each base angle zero.
            float a = i / 22f * MathF.Tau + (float)rng.NextDouble() * 0.2f;
            float r = 2100 + (float)rng.NextDouble() * 500;
            float x = MathF.Sin(a) * r, z = MathF.Cos(a) * r + 400;
            // Even the widest hill, 500 in radius at the nearest distance of 2100, leaves 1600
            // clear around the ring's centre at z = 400.
            float radius = 260 + (float)rng.NextDouble() * 240, height = 90 + (float)rng.NextDouble() * 160;
            b.Color = rng.NextDouble() < 0.5 ? new Color(84, 112, 64) : new Color(100, 118, 76);
            // Half the height would rest the base on the ground, and the further 2 sinks it
            // slightly so the rim does not show an edge.
            b.Transform = Matrix4x4.CreateTranslation(x, height / 2 - 2, z);
            b.AddCylinder(radius, radius * 0.18f, height, 9, true);
        }
        b.Transform = Matrix4x4.Identity;
        _kit.Mesh("Hills", b.Build("Hills"), new Material("Hills", Color.White, _kit.Noise) { TextureTiling = new Vector2(4, 4) }, Vector3.Zero);
    }
}
