using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Game.Level;

namespace IronClash.Game.Hud;

/// <summary>
/// Shows another label's text (the start panel repeats the HUD's one-line brief, which the scene sets after
/// the build), breaking it into lines at its " - " separators so it fits a panel.
/// </summary>
public sealed class LabelMirror : Component
{
    public Label? Source;
    /// <summary>Copy the text as it is, without breaking it into lines.</summary>
    public bool OneLine;
    private string? _copied;

    protected override void Update()
    {
        var own = GetComponent<Label>();
        if (own == null || Source == null || ReferenceEquals(_copied, Source.Text)) return;
        _copied = Source.Text;
        own.Text = OneLine ? _copied : _copied.Replace("  -  ", "\n");
    }
}

/// <summary>The arena and level number on the start panel.</summary>
public sealed class LevelLine : Component
{
    /// <summary>A mission's own title, shown instead of the level number when set.</summary>
    public string? Title;

    protected override void Start()
    {
        var label = GetComponent<Label>();
        if (label == null) return;
        var mode = GameModes.Of(Scene.Name);
        label.Text = Title ?? (mode != null ? mode.Title + "  -  LEVEL " + mode.Level : null) ?? Scene.Name switch
        {
            // A numbered level is named by its number; its build index counts the menus and arenas before it.
            var name when int.TryParse(name, out int number) => Content.Menu.MenuContent.MissionLine(number),
            _ => "LEVEL " + Scene.BuildIndex,
        };
    }
}

/// <summary>Fills a loading bar over a fixed number of real seconds each time the panel is shown.</summary>
public sealed class LoadingBarFill : Component
{
    public Image? Bar;
    public float Seconds = 5;
    private double _since;

    protected override void OnEnable() { _since = Time.RealTime; if (Bar != null) Bar.FillAmount = 0; }

    protected override void Update()
    {
        if (Bar != null) Bar.FillAmount = (float)((Time.RealTime - _since) / Math.Max(0.01f, Seconds));
    }
}

/// <summary>
/// Confetti over a result panel: paper strips thrown up from the bottom that tumble down, moved in real time
/// because the game clock is stopped behind the panel. Drawn in the immediate-mode pass over the canvas.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public int Count = 90;
    public float Lifetime = 4.5f;
    /// <summary>Panels the paper passes behind: a strip over a plate or a button is not drawn.</summary>
    public List<UIRect> KeepClear = new();
    private readonly List<Rect> _clear = new();

    private struct Piece { public Vector2 Pos, Vel; public float Angle, Spin, Size; public Color Colour; }
    private Piece[] _pieces = Array.Empty<Piece>();
    private double _start;

    private static readonly Color[] Colours =
    {
        new(255, 206, 40), new(232, 136, 28), new(60, 190, 90), new(70, 150, 240), new(230, 60, 60), new(250, 250, 250),
    };

    protected override void OnEnable()
    {
        var rng = new Random(7 + (int)Time.FrameCount);
        _pieces = new Piece[Count];
        for (int i = 0; i < Count; i++)
        {
            bool left = i % 2 == 0;
            _pieces[i] = new Piece
            {
                Pos = new Vector2(left ? 0.08f : 0.92f, 1.02f),
                Vel = new Vector2((left ? 1 : -1) * (0.08f + (float)rng.NextDouble() * 0.3f), -(0.9f + (float)rng.NextDouble() * 0.6f)),
                Angle = (float)rng.NextDouble() * 360, Spin = (float)(rng.NextDouble() - 0.5) * 720,
                Size = 6 + (float)rng.NextDouble() * 8, Colour = Colours[rng.Next(Colours.Length)],
            };
        }
        _start = Time.RealTime;
    }

    protected override void Update()
    {
        float dt = Math.Min(Time.UnscaledDeltaTime, 0.05f);
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            p.Vel.Y += 0.9f * dt;
            p.Vel *= 1 - 0.9f * dt;
            p.Pos += p.Vel * dt;
            p.Angle += p.Spin * dt;
        }
    }

    protected override void OnGui(GuiPass gui)
    {
        float age = (float)(Time.RealTime - _start);
        if (age > Lifetime) return;
        var screen = Engine.Input.ScreenSize;
        float k = screen.Y / 640f;
        byte alpha = (byte)(255 * Math.Clamp((Lifetime - age) / 1f, 0, 1));
        _clear.Clear();
        foreach (var r in KeepClear) if (r != null && r.Object.ActiveInHierarchy) _clear.Add(r.GetScreenRect());
        foreach (var p in _pieces)
        {
            var c = new Vector2(p.Pos.X * screen.X, p.Pos.Y * screen.Y);
            if (Behind(c)) continue;
            float w = p.Size * k, h = p.Size * k * 0.45f;
            gui.PushRotation(p.Angle, c);
            gui.FillRect(new Rect(c.X - w / 2, c.Y - h / 2, w, h), new Color(p.Colour.R, p.Colour.G, p.Colour.B, alpha));
            gui.PopRotation();
        }
    }

    private bool Behind(Vector2 point)
    {
        foreach (var r in _clear)
            if (point.X >= r.X && point.X <= r.XMax && point.Y >= r.Y && point.Y <= r.YMax) return true;
        return false;
    }
}

/// <summary>
/// Shows the scene's radars only while the driving interface is up (on the HUD), or hides them while a
/// full-screen panel is up (with <see cref="HideWhileShown"/>), so no minimap sits over a panel.
/// </summary>
public sealed class RadarFollowsHud : Component
{
    public bool HideWhileShown;

    protected override void OnEnable() => Set(!HideWhileShown);
    protected override void OnDisable() => Set(HideWhileShown);

    private void Set(bool show)
    {
        foreach (var radar in Scene.FindComponents<RadarSystem>(includeInactive: true)) radar.Show = show;
    }
}

/// <summary>A panel that, when it opens, puts away the notices it replaces (a mission's own fail message).</summary>
public sealed class HideOnOpen : Component
{
    public List<SceneObject> Targets = new();

    protected override void OnEnable()
    {
        foreach (var t in Targets) t?.SetActive(false);
    }
}

/// <summary>Starts its object's sound every time the object is shown (the low-time tick can come back).</summary>
public sealed class PlayWhenShown : Component
{
    protected override void OnEnable() => GetComponent<Platform.Audio.AudioSource>()?.Play();
}
