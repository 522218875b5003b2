using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Hud;

public enum AlignmentOfRadar { None = 0, LeftTop = 1, RightTop = 2, LeftBot = 3, RightBot = 4, MiddleTop = 5, MiddleBot = 6 }

/// <summary>
/// A square minimap drawn in the immediate-mode pass: background, one blip per nearby object of each tracked
/// tag, the player marker at the centre and a turning sweep. Laid out for a 960 x 640 screen and scaled
/// once, before the first frame, to the real one.
/// </summary>
public sealed class RadarSystem : Component
{
    public Vector2 inposition;
    public float Size = 400;
    public float Distance = 100;
    public Texture?[] Navtexture = Array.Empty<Texture?>();
    public string[] EnemyTag = Array.Empty<string>();
    public Texture? NavCompass;
    public Texture? radarRotate;
    public Texture? NavBG;
    public Vector2 PositionOffset;
    public AlignmentOfRadar PositionAlignment = AlignmentOfRadar.None;
    public float Scale = 1;
    public float ScaleIndicator = 1;
    public bool MapRotation;
    public SceneObject? Player;
    public bool Show = true;
    public Color ColorMult = Color.White;

    /// <summary>The sweep's angle in degrees, shared by every radar for the life of the process.</summary>
    public static int rotationAngle = 0;

    private Vector2 Screen => Engine.Input.ScreenSize;

    protected override void Start()
    {
        float w = Screen.X, h = Screen.Y;
        Size = Size * w / 960f;
        Scale = Scale * 960f / w;
        PositionOffset = new Vector2(PositionOffset.X * w / 960f, PositionOffset.Y * h / 640f);
    }

    protected override void Update() => Place();

    /// <summary>Places the square by <see cref="PositionAlignment"/> (every frame, so a resized window moves it).</summary>
    public void Place()
    {
        if (Player == null) Player = Object;
        if (Scale <= 0) Scale = 1;
        int w = (int)Screen.X, h = (int)Screen.Y;
        int half = w / 2;
        switch (PositionAlignment)
        {
            case AlignmentOfRadar.None:
                PositionOffset = new Vector2(8.5f * w / 960f, 221.4f * h / 640f);
                inposition = PositionOffset;
                break;
            case AlignmentOfRadar.LeftTop: inposition = PositionOffset; break;
            case AlignmentOfRadar.RightTop: inposition = new Vector2(w - Size + PositionOffset.X, PositionOffset.Y); break;
            case AlignmentOfRadar.LeftBot: inposition = new Vector2(PositionOffset.X, h - Size + PositionOffset.Y); break;
            case AlignmentOfRadar.RightBot: inposition = new Vector2(w - Size + PositionOffset.X, h - Size + PositionOffset.Y); break;
            case AlignmentOfRadar.MiddleTop: inposition = new Vector2(half - Size / 2 + PositionOffset.X, Size + PositionOffset.Y); break;
            case AlignmentOfRadar.MiddleBot: inposition = new Vector2(half - Size / 2 + PositionOffset.X, h - Size + PositionOffset.Y); break;
        }
    }

    /// <summary>
    /// A world position on the radar: world +x to the right, the forward axis (-z) up, the centre object in the
    /// middle. Seen from above with -z ahead, +x is on the right, so the map is not mirrored.
    /// </summary>
    public Vector2 ConvertToNavPosition(Vector3 p)
    {
        if (Player == null) return Vector2.Zero;
        var c = Player.Transform.Position;
        return new Vector2(
            inposition.X + (p.X - c.X + Size * Scale / 2) / Scale,
            inposition.Y + (Size * Scale / 2 + (p.Z - c.Z)) / Scale);
    }

    private Vector2 Pivot => new(inposition.X + Size / 2, inposition.Y + Size / 2);

    protected override void OnGui(GuiPass gui)
    {
        if (!Show) return;
        float w = Screen.X, h = Screen.Y;
        // A positive yaw turns a vehicle to its left (counter-clockwise seen from above), and screen rotations
        // turn clockwise: the compass turns by -yaw to show the heading, and a turning map by +yaw to keep it up.
        float yaw = Transform.EulerAngles.Y;
        var pivot = Pivot;
        int pushed = 0;
        gui.SetTint(ColorMult);
        if (MapRotation) { gui.PushRotation(yaw, pivot); pushed++; }
        if (NavBG != null) gui.DrawTexture(new Rect(inposition.X, inposition.Y, Size, Size), NavBG);
        for (int k = 0; k < EnemyTag.Length; k++)
        {
            // A tag without its blip picture draws nothing rather than someone else's picture.
            var texture = k < Navtexture.Length ? Navtexture[k] : null;
            if (texture == null) continue;
            Scene.FindAllWithTag(EnemyTag[k], _tagged);
            DrawNav(gui, _tagged, texture);
        }
        gui.PushRotation(-yaw, pivot);
        pushed++;
        if (NavCompass != null)
        {
            float cw = w / 960f * NavCompass.Width, ch = h / 640f * NavCompass.Height;
            gui.DrawTexture(new Rect(pivot.X - cw / 2, pivot.Y - ch / 2, cw, ch), NavCompass);
        }
        if (radarRotate != null)
        {
            gui.BeginGroup(new Rect(0, 0, w, h));
            rotationAngle += 1;
            gui.PushRotation(rotationAngle, pivot);
            pushed++;
            gui.DrawTexture(new Rect(inposition.X, inposition.Y, Size, Size), radarRotate);
            gui.EndGroup();
        }
        // Rotations accumulate only within this radar's pass; leave none behind for later drawing.
        for (; pushed > 0; pushed--) gui.PopRotation();
        gui.SetTint(Color.White);
    }

    /// <summary>Reused every frame so the radar makes no garbage.</summary>
    private readonly List<SceneObject> _tagged = new();

    private void DrawNav(GuiPass gui, List<SceneObject> objects, Texture texture)
    {
        if (Player == null) return;
        var centreWorld = Player.Transform.Position;
        var centre = Pivot;
        int tw = texture.Width, th = texture.Height;
        foreach (var o in objects)
        {
            if (Vector3.Distance(o.Transform.Position, centreWorld) > Distance * Scale) continue;
            var p = ConvertToNavPosition(o.Transform.Position);
            if (Vector2.Distance(p, centre) + tw / 2 >= Size / 2) continue;
            float s = Math.Max(Scale, 1);
            float bw = ScaleIndicator * tw / s, bh = ScaleIndicator * th / s;
            gui.DrawTexture(new Rect(p.X - bw / 2, p.Y - bh / 2, bw, bh), texture);
        }
    }
}
