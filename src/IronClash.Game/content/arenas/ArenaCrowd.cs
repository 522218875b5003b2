using System.Numerics;
using IronClash.Game.Cosmetic;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Content.Arenas;

/// <summary>
/// The spectators in a grandstand: small low-poly figures on every tier, in shirts of many colours, some sitting,
/// some standing, some waving one arm or both. A stand is cut into blocks of seats, each one mesh (one draw) in
/// three levels of detail: whole figures with arms near the camera, a body and a head a little further off, and
/// a single tapered quad per person far away. Once the show is on, the blocks rise and sit back one after another,
/// a wave running along the stand, by moving their transforms only.
/// </summary>
internal static class ArenaCrowd
{
    /// <summary>Width of a block of seats, metres.</summary>
    public const float BlockWidth = 10f;
    public const float SeatPitch = 1.35f;

    private static readonly Color[] Shirts =
    {
        new(200, 40, 40), new(40, 80, 200), new(240, 200, 40), new(240, 240, 240), new(40, 150, 70), new(240, 120, 30), new(30, 30, 30),
        new(160, 60, 160), new(60, 170, 200), new(230, 90, 140),
    };
    private static readonly Color[] Skins = { new(240, 200, 170), new(210, 160, 120), new(160, 110, 75), new(105, 72, 50) };
    private static readonly Color[] Trousers = { new(40, 50, 80), new(60, 60, 64), new(90, 80, 60), new(30, 30, 34) };

    private enum Pose { Seated, SeatedWaving, Standing, Cheering }

    private readonly record struct Fan(float X, int Row, Pose Pose, Color Shirt, Color Skin, Color Legs, bool Cap);

    /// <summary>
    /// Fills the tiers of the stand under <paramref name="root"/> (<paramref name="rows"/> tiers 1.4 m deep and
    /// 0.9 m high, facing -Z) and puts the stand's <see cref="CrowdAnimation"/> on <paramref name="name"/>+"Crowd".
    /// </summary>
    public static SceneObject Build(ArenaKit kit, string name, SceneObject root, float length, int rows, Random rng)
    {
        var crowd = kit.Scene.CreateObject(name + "Crowd", root);
        var animation = crowd.AddComponent<CrowdAnimation>(c => { c.crowd = new Texture?[] { CrowdArt.Seated, CrowdArt.Cheering }; c.Figures = true; });
        int blocks = Math.Max(1, (int)MathF.Round(length / BlockWidth));
        float blockWidth = length / blocks;
        int seats = Math.Max(1, (int)((blockWidth - 0.2f) / SeatPitch));
        var fans = new List<Fan>();
        for (int b = 0; b < blocks; b++)
        {
            fans.Clear();
            for (int r = 0; r < rows; r++)
                for (int s = 0; s < seats; s++)
                {
                    if (rng.NextDouble() < 0.25) continue;
                    float x = -blockWidth / 2 + (s + 0.5f) * blockWidth / seats + (float)(rng.NextDouble() - 0.5) * 0.2f;
                    double p = rng.NextDouble();
                    var pose = p < 0.45 ? Pose.Seated : p < 0.62 ? Pose.SeatedWaving : p < 0.85 ? Pose.Standing : Pose.Cheering;
                    fans.Add(new Fan(x, r, pose, Shirts[rng.Next(Shirts.Length)], Skins[rng.Next(Skins.Length)], Trousers[rng.Next(Trousers.Length)],
                        rng.NextDouble() < 0.25));
                }
            float cx = -length / 2 + (b + 0.5f) * blockWidth;
            var block = kit.Mesh($"{name}Fans{b}", Figures(fans, Detail.Near, $"{name}Fans{b}"), kit.CrowdMat, new Vector3(cx, 0, 0), 0, crowd);
            var renderer = block.GetComponent<MeshRenderer>()!;
            renderer.FarMesh = Figures(fans, Detail.Far, $"{name}Fans{b}Far");
            renderer.FarDistance = 8f;
            renderer.FarthestMesh = Figures(fans, Detail.Farthest, $"{name}Fans{b}Farthest");
            renderer.FarthestDistance = 18f;
            block.AddComponent<CrowdWave>(w => { w.Crowd = animation; w.Phase = b * 0.55f; });
        }
        return crowd;
    }

    private enum Detail { Near, Far, Farthest }

    private static MeshData Figures(List<Fan> fans, Detail detail, string name)
    {
        var m = new MeshBuilder();
        foreach (var f in fans)
        {
            float z = f.Row * 1.4f + 0.2f, seat = f.Row * 0.9f + 0.74f;
            bool standing = f.Pose is Pose.Standing or Pose.Cheering;
            // Hips at the bench when sitting, a leg's length over the tier when standing.
            float hip = standing ? f.Row * 0.9f + 0.5f + 0.62f : seat;
            const float torso = 0.55f, head = 0.27f;
            float shoulders = hip + torso;
            if (detail == Detail.Farthest)
            {
                // One tapered quad, shirt below and face above, from the hips to the top of the head.
                float top = shoulders + head + 0.02f;
                int a = m.AddVertex(new Vector3(0.24f + f.X, hip, z), -Vector3.UnitZ, Vector2.Zero, f.Shirt);
                int b = m.AddVertex(new Vector3(-0.24f + f.X, hip, z), -Vector3.UnitZ, Vector2.Zero, f.Shirt);
                int c = m.AddVertex(new Vector3(-0.15f + f.X, top, z), -Vector3.UnitZ, Vector2.Zero, f.Skin);
                int d = m.AddVertex(new Vector3(0.15f + f.X, top, z), -Vector3.UnitZ, Vector2.Zero, f.Skin);
                m.AddTriangle(a, b, c);
                m.AddTriangle(a, c, d);
                continue;
            }
            bool near = detail == Detail.Near;
            if (standing && near) Block(m, new Vector3(f.X, hip - 0.31f, z), new Vector3(0.36f, 0.62f, 0.22f), f.Legs, sides: false, top: false);
            Block(m, new Vector3(f.X, hip + torso / 2, z), new Vector3(0.46f, torso, 0.26f), f.Shirt, sides: near, top: near);
            Block(m, new Vector3(f.X, shoulders + 0.02f + head / 2, z - 0.01f), new Vector3(0.26f, head, 0.24f), f.Skin, sides: near, top: near);
            if (!near) continue;
            if (f.Cap) Block(m, new Vector3(f.X, shoulders + 0.04f + head, z - 0.04f), new Vector3(0.28f, 0.07f, 0.3f), f.Shirt, sides: false, top: true);
            // Arms: down at the sides, one up waving, or both up in a V.
            bool leftUp = f.Pose is Pose.Cheering, rightUp = f.Pose is Pose.Cheering or Pose.SeatedWaving;
            Arm(m, f, shoulders, z, -1, leftUp);
            Arm(m, f, shoulders, z, 1, rightUp);
        }
        return m.Build(name);
    }

    private static void Arm(MeshBuilder m, Fan f, float shoulders, float z, int side, bool up)
    {
        const float length = 0.5f;
        var shoulder = new Vector3(f.X + side * 0.29f, shoulders - 0.04f, z);
        if (!up)
        {
            Block(m, shoulder - new Vector3(0, length / 2, 0), new Vector3(0.11f, length, 0.13f), f.Shirt, sides: true, top: false);
            return;
        }
        // Raised and leaning out; the hand at the top in skin colour.
        var tilt = Matrix4x4.CreateRotationZ(-side * 0.35f) * Matrix4x4.CreateTranslation(shoulder);
        m.Transform = tilt;
        Block(m, new Vector3(0, length / 2, 0), new Vector3(0.11f, length, 0.13f), f.Shirt, sides: true, top: false);
        Block(m, new Vector3(0, length + 0.06f, 0), new Vector3(0.12f, 0.12f, 0.13f), f.Skin, sides: false, top: true);
        m.Transform = Matrix4x4.Identity;
    }

    /// <summary>
    /// The faces of a box a spectator shows the arena: the front (toward -Z), and with <paramref name="sides"/> and
    /// <paramref name="top"/> those too; never the back or the bottom, which face the tiers.
    /// </summary>
    private static void Block(MeshBuilder m, Vector3 c, Vector3 size, Color colour, bool sides, bool top)
    {
        var h = size / 2;
        m.Color = colour;
        m.AddQuad(c + new Vector3(h.X, -h.Y, -h.Z), c + new Vector3(-h.X, -h.Y, -h.Z), c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, -h.Z),
            -Vector3.UnitZ, Vector2.Zero, Vector2.One);
        if (top)
        {
            m.Color = colour.Scale(1.08f);
            m.AddQuad(c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(-h.X, h.Y, -h.Z),
                Vector3.UnitY, Vector2.Zero, Vector2.One);
        }
        if (!sides) return;
        m.Color = colour.Scale(0.8f);
        m.AddQuad(c + new Vector3(h.X, -h.Y, h.Z), c + new Vector3(h.X, -h.Y, -h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, h.Z),
            Vector3.UnitX, Vector2.Zero, Vector2.One);
        m.AddQuad(c + new Vector3(-h.X, -h.Y, -h.Z), c + new Vector3(-h.X, -h.Y, h.Z), c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(-h.X, h.Y, -h.Z),
            -Vector3.UnitX, Vector2.Zero, Vector2.One);
    }
}

/// <summary>
/// A block of spectators that, once the stand's <see cref="CrowdAnimation"/> shows the cheering pose, jumps up and
/// sits back in turn with its neighbours: the Mexican wave, done by moving the block's transform.
/// </summary>
internal sealed class CrowdWave : Component
{
    public CrowdAnimation? Crowd;
    /// <summary>Seconds behind the stand's first block.</summary>
    public float Phase;
    public float Lift = 0.32f;
    public float Period = 6f;

    private Vector3 _rest;
    private bool _started;

    protected override void LateUpdate()
    {
        if (!_started) { _rest = Transform.LocalPosition; _started = true; }
        float y = 0;
        if (Crowd != null && Crowd.Cheering)
        {
            // A short hop once per period, each block a little after the one before it.
            float t = ((float)Time.Time - Phase) % Period;
            if (t < 0) t += Period;
            if (t < 0.9f) y = Lift * MathF.Sin(t / 0.9f * MathF.PI);
        }
        var p = _rest + new Vector3(0, y, 0);
        if (p != Transform.LocalPosition) Transform.LocalPosition = p;
    }
}
