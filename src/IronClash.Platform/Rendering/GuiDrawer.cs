using System.Numerics;
using System.Text;
using IronClash.Platform.Logging;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace IronClash.Platform.Rendering;

/// <summary>
/// Draws recorded <see cref="GuiCommand"/> lists (the canvas, then the immediate-mode pass) with Raylib:
/// textures with UV rectangles, flat rectangles, text in the shipped font with alignment, clipped groups,
/// rotation about a pivot, radial fills, circles and lines. Tints are already folded into each command's colour.
/// </summary>
internal sealed unsafe class GuiDrawer : IDisposable
{
    /// <summary>Text of this size and up uses the bold face (titles, big numbers).</summary>
    public float BoldFromSize { get; set; } = 30f;

    private readonly GpuCache _gpu;
    private Font _regular;
    private Font _bold;
    private readonly bool _ownFonts;
    private readonly Stack<Rect> _clips = new();
    private byte[] _utf8 = new byte[512];

    /// <summary>Size the fonts are rasterised at; drawing scales them down with bilinear filtering.</summary>
    public const int FontBaseSize = 96;

    public GuiDrawer(GpuCache gpu, GameLog log, string fontFolder) : this(gpu, log, BeginLoadingFonts(fontFolder)) { }

    /// <summary>Takes fonts rasterised by <see cref="BeginLoadingFonts"/> (waiting for them if need be) and uploads them.</summary>
    public GuiDrawer(GpuCache gpu, GameLog log, Task<FontFaces> faces)
    {
        _gpu = gpu;
        var f = faces.GetAwaiter().GetResult();
        if (f.Regular is { } regular)
        {
            _regular = Upload(regular);
            _bold = f.Bold is { } bold ? Upload(bold) : _regular;
            _ownFonts = true;
        }
        else
        {
            log.Warning($"Font {f.MissingPath} not found; using the built-in pixel font");
            _regular = _bold = Raylib.GetFontDefault();
        }
    }

    /// <summary>A face rasterised on the CPU: glyph metrics, their atlas rectangles and the atlas with its mipmaps.</summary>
    public readonly struct RasterFace
    {
        internal readonly GlyphInfo* Glyphs;
        internal readonly Rectangle* Recs;
        internal readonly Image Atlas;
        internal readonly int Count;
        internal RasterFace(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count) { Glyphs = glyphs; Recs = recs; Atlas = atlas; Count = count; }
    }

    public readonly record struct FontFaces(RasterFace? Regular, RasterFace? Bold, string MissingPath);

    /// <summary>Glyph padding in the atlas, as the library's own loader uses.</summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// Rasterises the two faces on a worker thread: it needs no GL context, so it runs while the window opens
    /// (the glyphs and their mipmaps took a sixth of a second of the launch).
    /// </summary>
    public static Task<FontFaces> BeginLoadingFonts(string fontFolder) => Task.Run(() =>
    {
        var regular = Path.Combine(fontFolder, "DejaVuSans.ttf");
        var bold = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular)) return new FontFaces(null, null, regular);
        var codepoints = Codepoints();
        var r = Rasterise(regular, codepoints);
        RasterFace? b = File.Exists(bold) ? Rasterise(bold, codepoints) : null;
        return new FontFaces(r, b, "");
    });

    private static RasterFace? Rasterise(string path, int[] codepoints)
    {
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, FontBaseSize, cp, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontBaseSize, GlyphPadding, 0);
        // Mipmapped so small HUD text, drawn far below the atlas size, stays crisp instead of shimmering.
        Raylib.ImageMipmaps(ref atlas);
        return new RasterFace(glyphs, recs, atlas, codepoints.Length);
    }

    private static Font Upload(RasterFace face)
    {
        var tex = Raylib.LoadTextureFromImage(face.Atlas);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.UnloadImage(face.Atlas);
        return new Font { BaseSize = FontBaseSize, GlyphCount = face.Count, GlyphPadding = GlyphPadding, Texture = tex, Recs = face.Recs, Glyphs = face.Glyphs };
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the HUD uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x00D7 });
        return list.ToArray();
    }

    public Vector2 MeasureText(string text, float size)
    {
        var font = size >= BoldFromSize ? _bold : _regular;
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    private static float Spacing(float size) => size * 0.02f;

    public void Draw(IReadOnlyList<GuiCommand> commands, int screenWidth, int screenHeight)
    {
        _clips.Clear();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case GuiCommandKind.Texture: DrawTexture(in c); break;
                case GuiCommandKind.FillRect: DrawRect(in c); break;
                case GuiCommandKind.Text: DrawText(in c); break;
                case GuiCommandKind.RadialTexture: DrawRadial(in c); break;
                case GuiCommandKind.Circle:
                    Raylib.DrawCircleV(c.Rect.Center, c.End.X, ToR(c.Color));
                    break;
                case GuiCommandKind.Line:
                {
                    var a = new Vector2(c.Rect.X, c.Rect.Y);
                    var b = c.End;
                    if (c.Rotation != 0) { a = Rotate(a, c.Pivot, c.Rotation); b = Rotate(b, c.Pivot, c.Rotation); }
                    Raylib.DrawLineEx(a, b, MathF.Max(1f, c.Fill), ToR(c.Color));
                    break;
                }
                case GuiCommandKind.BeginGroup:
                {
                    var r = c.Rect;
                    if (_clips.Count > 0) r = Intersect(r, _clips.Peek());
                    _clips.Push(r);
                    Scissor(r);
                    break;
                }
                case GuiCommandKind.EndGroup:
                    if (_clips.Count > 0) _clips.Pop();
                    if (_clips.Count > 0) Scissor(_clips.Peek());
                    else Raylib.EndScissorMode();
                    break;
                // Tint and rotation are already baked into the commands that follow them.
                case GuiCommandKind.SetTint:
                case GuiCommandKind.PushRotation:
                case GuiCommandKind.PopRotation:
                    break;
            }
        }
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
    }

    private static void Scissor(Rect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xm = MathF.Min(a.XMax, b.XMax), ym = MathF.Min(a.YMax, b.YMax);
        return new Rect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }

    private void DrawTexture(in GuiCommand c)
    {
        if (c.Texture == null) return;
        var tex = _gpu.Get(c.Texture);
        var src = Source(c.Texture, tex, c.Uv);
        var (dest, origin) = Place(c.Rect, c.Rotation, c.Pivot);
        Raylib.DrawTexturePro(tex, src, dest, origin, c.Rotation, ToR(c.Color));
    }

    private static Rectangle Source(Texture t, RTexture tex, Rect uv)
    {
        float w = tex.Width, h = tex.Height;
        var src = uv.Width == 0 && uv.Height == 0 ? new Rectangle(0, 0, w, h) : new Rectangle(uv.X * w, uv.Y * h, uv.Width * w, uv.Height * h);
        // Render targets are stored bottom-up.
        if (t.RenderTarget != null) { src.Y = h - src.Y - src.Height; src.Height = -src.Height; }
        return src;
    }

    /// <summary>Destination and origin for Raylib's "Pro" calls: the rectangle turned about the pivot.</summary>
    private static (Rectangle Dest, Vector2 Origin) Place(Rect r, float rotation, Vector2 pivot)
    {
        if (rotation == 0) return (new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero);
        return (new Rectangle(pivot.X, pivot.Y, r.Width, r.Height), new Vector2(pivot.X - r.X, pivot.Y - r.Y));
    }

    private void DrawRect(in GuiCommand c)
    {
        var (dest, origin) = Place(c.Rect, c.Rotation, c.Pivot);
        if (c.Rotation == 0) Raylib.DrawRectangleRec(dest, ToR(c.Color));
        else Raylib.DrawRectanglePro(dest, origin, c.Rotation, ToR(c.Color));
    }

    /// <summary>Texts drawn since the host last reset it (for the frame report).</summary>
    public int Texts { get; set; }

    private void DrawText(in GuiCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A == 0) return;
        Texts++;
        float size = c.FontSize > 0 ? c.FontSize : 20f;
        var font = size >= BoldFromSize ? _bold : _regular;
        float spacing = Spacing(size);
        var bytes = Encode(c.Text);
        fixed (byte* p = bytes)
        {
            var m = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
            var r = c.Rect;
            float x = c.Align switch
            {
                TextAlign.Top or TextAlign.Center or TextAlign.Bottom => r.X + (r.Width - m.X) / 2,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => r.XMax - m.X,
                _ => r.X,
            };
            float y = c.Align switch
            {
                TextAlign.Left or TextAlign.Center or TextAlign.Right => r.Y + (r.Height - m.Y) / 2,
                TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => r.YMax - m.Y,
                _ => r.Y,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            bool leftAligned = c.Align is TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft;
            if (c.Rotation == 0 && !leftAligned && c.Text.Contains('\n'))
            {
                // The library lays every line of a block from its left edge; centred and right-aligned texts
                // place each line on its own, one library line step apart.
                var text = c.Text.AsSpan();
                int count = text.Count('\n') + 1;
                float step = (m.Y - size) / (count - 1);
                for (int i = 0; i < count; i++)
                {
                    int end = text.IndexOf('\n');
                    var line = end < 0 ? text : text[..end];
                    text = end < 0 ? ReadOnlySpan<char>.Empty : text[(end + 1)..];
                    var lb = Encode(line);
                    fixed (byte* lp = lb)
                    {
                        float w = Raylib.MeasureTextEx(font, (sbyte*)lp, size, spacing).X;
                        float lx = c.Align is TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight ? r.XMax - w : r.X + (r.Width - w) / 2;
                        Raylib.DrawTextEx(font, (sbyte*)lp, new Vector2(MathF.Round(lx), MathF.Round(y + i * step)), size, spacing, ToR(c.Color));
                    }
                }
            }
            else if (c.Rotation == 0) Raylib.DrawTextEx(font, (sbyte*)p, pos, size, spacing, ToR(c.Color));
            else Raylib.DrawTextPro(font, (sbyte*)p, c.Pivot, c.Pivot - pos, c.Rotation, size, spacing, ToR(c.Color));
        }
    }

    /// <summary>Pie from 12 o'clock, clockwise; textured pies map the texture over the rectangle.</summary>
    private void DrawRadial(in GuiCommand c)
    {
        if (c.Fill <= 0) return;
        var r = c.Rect;
        var center = r.Center;
        int segments = Math.Max(3, (int)(48 * c.Fill));
        float start = -MathF.PI / 2f, sweep = MathF.Tau * c.Fill;
        var col = c.Color;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (c.Texture != null) Rlgl.SetTexture(_gpu.Get(c.Texture).Id);
        else Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        // Quads, each a slice with its last corner doubled: the batch starts in quad mode after the flush above,
        // and switching it to triangles would drop the texture just set.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < segments; i++)
        {
            float a0 = start + sweep * i / segments, a1 = start + sweep * (i + 1) / segments;
            var p0 = center + new Vector2(MathF.Cos(a0) * r.Width / 2, MathF.Sin(a0) * r.Height / 2);
            var p1 = center + new Vector2(MathF.Cos(a1) * r.Width / 2, MathF.Sin(a1) * r.Height / 2);
            Vertex(center, r, c);
            Vertex(p0, r, c);
            Vertex(p1, r, c);
            Vertex(p1, r, c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector2 p, Rect r, in GuiCommand c)
    {
        float u = (p.X - r.X) / MathF.Max(r.Width, 1e-3f), v = (p.Y - r.Y) / MathF.Max(r.Height, 1e-3f);
        // Render targets are stored bottom-up (a round radar picture is a radial fill of one).
        if (c.Texture?.RenderTarget != null) v = 1f - v;
        if (c.Rotation != 0) p = Rotate(p, c.Pivot, c.Rotation);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Vector2 Rotate(Vector2 p, Vector2 pivot, float degrees)
    {
        float a = degrees * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
        var d = p - pivot;
        return pivot + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
    }

    /// <summary>UTF-8 with a terminating zero into a reused buffer: text drawing makes no garbage.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    private static RColor ToR(Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (!_ownFonts) return;
        Raylib.UnloadFont(_regular);
        if (_bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
    }
}
