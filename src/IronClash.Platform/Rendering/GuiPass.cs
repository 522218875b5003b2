using System.Numerics;

namespace IronClash.Platform.Rendering;

/// <summary>A rectangle in screen pixels, origin top left, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public Rect Offset(float dx, float dy) => new(X + dx, Y + dy, Width, Height);
}

public enum GuiCommandKind { Texture, FillRect, Text, BeginGroup, EndGroup, SetTint, PushRotation, PopRotation, RadialTexture, Circle, Line }

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>One recorded immediate-mode command. Positions are in screen pixels, already offset by open groups.</summary>
public struct GuiCommand
{
    public GuiCommandKind Kind;
    public Rect Rect;
    public Texture? Texture;
    public Color Color;
    public string? Text;
    public float FontSize;
    /// <summary>Rotation in degrees about <see cref="Pivot"/>, clockwise on screen.</summary>
    public float Rotation;
    public Vector2 Pivot;
    /// <summary>Part of the texture to draw, in 0..1 texture coordinates; an empty rectangle means all of it.</summary>
    public Rect Uv;
    public TextAlign Align;
    /// <summary>Radial fill amount 0..1 (RadialTexture), or line thickness (Line).</summary>
    public float Fill;
    /// <summary>Second point of a Line; for Circle, X is the radius.</summary>
    public Vector2 End;
    /// <summary>RadialTexture: where the pie starts, degrees clockwise from 12 o'clock.</summary>
    public float RadialStart;
    /// <summary>RadialTexture: the pie grows counter-clockwise.</summary>
    public bool CounterClockwise;
}

/// <summary>
/// The immediate-mode drawing pass: components record textures in rectangles, a global tint, rotations
/// about a pivot and groups; the window host draws the list after the canvas, tests inspect it.
/// </summary>
public sealed class GuiPass
{
    private readonly List<GuiCommand> _commands = new(256);
    private readonly Stack<Vector2> _groups = new();
    private Vector2 _offset;
    private int _rotationDepth;

    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>Current global tint (multiplies every texture drawn after it).</summary>
    public Color Tint { get; private set; } = Color.White;

    /// <summary>Rotation currently applied to new commands (sum of the pushed rotations, same pivot).</summary>
    public float CurrentRotation { get; private set; }
    public Vector2 CurrentPivot { get; private set; }
    private readonly Stack<(float Rot, Vector2 Pivot)> _rotations = new();

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public void Begin()
    {
        _commands.Clear();
        _groups.Clear();
        _rotations.Clear();
        _offset = Vector2.Zero;
        _rotationDepth = 0;
        CurrentRotation = 0;
        CurrentPivot = Vector2.Zero;
        Tint = Color.White;
    }

    public void End()
    {
        // Unbalanced groups or rotations would leak into the next frame's drawing; close them here.
        while (_groups.Count > 0) EndGroup();
        while (_rotationDepth > 0) PopRotation();
    }

    public void DrawTexture(Rect rect, Texture? texture) => DrawTexture(rect, texture, Color.White);

    public void DrawTexture(Rect rect, Texture? texture, Color tint)
    {
        if (texture == null) return;
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.Texture, Rect = rect.Offset(_offset.X, _offset.Y), Texture = texture, Color = tint * Tint, Rotation = CurrentRotation, Pivot = CurrentPivot });
    }

    /// <summary>Draws part of a texture (<paramref name="uv"/> in 0..1 texture coordinates) into a rectangle.</summary>
    public void DrawTexture(Rect rect, Texture? texture, Color tint, Rect uv)
    {
        if (texture == null) return;
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.Texture, Rect = rect.Offset(_offset.X, _offset.Y), Texture = texture, Color = tint * Tint, Uv = uv, Rotation = CurrentRotation, Pivot = CurrentPivot });
    }

    /// <summary>A texture (or, with none, a flat colour) shown as a pie from 12 o'clock, clockwise, <paramref name="fill"/> of the way round.</summary>
    public void DrawRadial(Rect rect, Texture? texture, Color tint, float fill) =>
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.RadialTexture, Rect = rect.Offset(_offset.X, _offset.Y), Texture = texture, Color = tint * Tint, Fill = Math.Clamp(fill, 0f, 1f), Rotation = CurrentRotation, Pivot = CurrentPivot });

    /// <summary>A pie like <see cref="DrawRadial(Rect, Texture?, Color, float)"/> starting <paramref name="startDegrees"/> clockwise from 12 o'clock.</summary>
    public void DrawRadial(Rect rect, Texture? texture, Color tint, float fill, float startDegrees, bool counterClockwise) =>
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.RadialTexture, Rect = rect.Offset(_offset.X, _offset.Y), Texture = texture, Color = tint * Tint, Fill = Math.Clamp(fill, 0f, 1f), Rotation = CurrentRotation, Pivot = CurrentPivot, RadialStart = startDegrees, CounterClockwise = counterClockwise });

    public void DrawCircle(Vector2 center, float radius, Color color) =>
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.Circle, Rect = new Rect(center.X + _offset.X - radius, center.Y + _offset.Y - radius, radius * 2, radius * 2), End = new Vector2(radius, 0), Color = color * Tint });

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.Line, Rect = new Rect(from.X + _offset.X, from.Y + _offset.Y, 0, 0), End = to + _offset, Fill = thickness, Color = color * Tint, Rotation = CurrentRotation, Pivot = CurrentPivot });

    public void Label(Rect rect, string text, float fontSize, Color color, TextAlign align) =>
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.Text, Rect = rect.Offset(_offset.X, _offset.Y), Text = text, FontSize = fontSize, Color = color * Tint, Align = align, Rotation = CurrentRotation, Pivot = CurrentPivot });

    public void FillRect(Rect rect, Color color) =>
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.FillRect, Rect = rect.Offset(_offset.X, _offset.Y), Color = color * Tint, Rotation = CurrentRotation, Pivot = CurrentPivot });

    public void Label(Rect rect, string text, float fontSize, Color color) =>
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.Text, Rect = rect.Offset(_offset.X, _offset.Y), Text = text, FontSize = fontSize, Color = color * Tint, Rotation = CurrentRotation, Pivot = CurrentPivot });

    public void SetTint(Color tint)
    {
        Tint = tint;
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.SetTint, Color = tint });
    }

    /// <summary>Starts a group: later rectangles are relative to <paramref name="rect"/> and clipped to it.</summary>
    public void BeginGroup(Rect rect)
    {
        var abs = rect.Offset(_offset.X, _offset.Y);
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.BeginGroup, Rect = abs });
        _groups.Push(_offset);
        _offset = new Vector2(abs.X, abs.Y);
    }

    public void EndGroup()
    {
        if (_groups.Count == 0) return;
        _offset = _groups.Pop();
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.EndGroup });
    }

    /// <summary>Rotates what follows by <paramref name="degrees"/> about a screen point (relative to the open group).</summary>
    public void PushRotation(float degrees, Vector2 pivot)
    {
        var abs = pivot + _offset;
        _rotations.Push((CurrentRotation, CurrentPivot));
        _rotationDepth++;
        CurrentRotation += degrees;
        CurrentPivot = abs;
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.PushRotation, Rotation = degrees, Pivot = abs });
    }

    public void PopRotation()
    {
        if (_rotationDepth == 0) return;
        _rotationDepth--;
        (CurrentRotation, CurrentPivot) = _rotations.Pop();
        _commands.Add(new GuiCommand { Kind = GuiCommandKind.PopRotation });
    }

    public int CountOf(GuiCommandKind kind)
    {
        int n = 0;
        foreach (var c in _commands) if (c.Kind == kind) n++;
        return n;
    }
}
