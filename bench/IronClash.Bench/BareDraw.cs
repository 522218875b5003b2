using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace IronClash.Bench;

/// <summary>
/// A bare Raylib-cs program with no game and no engine: a window of the same size drawing the same number
/// of meshes, rectangles and texts as a game frame (a ground plane and cubes through Raylib's default
/// shader, the game's font), uncapped. The game's frame time over this one is the engine's overhead.
/// </summary>
public static unsafe class BareDraw
{
    public static int Run(string[] a)
    {
        int width = 1280, height = 720, meshes = 100, texts = 100, rects = 100;
        double warmup = 2, seconds = 6;
        string output = "bare.json", label = "bare";
        for (int i = 0; i < a.Length - 1; i++)
        {
            string v = a[i + 1];
            switch (a[i])
            {
                case "--size": var wh = v.Split('x'); width = int.Parse(wh[0], CultureInfo.InvariantCulture); height = int.Parse(wh[1], CultureInfo.InvariantCulture); i++; break;
                case "--meshes": meshes = int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--texts": texts = int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--rects": rects = int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--warmup": warmup = double.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--seconds": seconds = double.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--out": output = v; i++; break;
                case "--label": label = v; i++; break;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "bare Raylib-cs");
        Raylib.SetTargetFPS(0);
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");
        var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 96, null, 0) : Raylib.GetFontDefault();
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        var cube = Raylib.GenMeshCube(1.6f, 1.6f, 1.6f);
        var ground = Raylib.GenMeshPlane(240, 240, 1, 1);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0, 6, 14), new Vector3(0, 1, -10), Vector3.UnitY, 60, CameraProjection.Perspective);
        var groundColor = new Color(150, 110, 80, 255);

        var times = new List<double>(20000);
        var sw = Stopwatch.StartNew();
        long last = Stopwatch.GetTimestamp();
        int frame = 0;
        while (!Raylib.WindowShouldClose() && sw.Elapsed.TotalSeconds < warmup + seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 170, 230, 255));
            Raylib.BeginMode3D(camera);
            material.Maps[0].Color = groundColor;
            Raylib.DrawMesh(ground, material, Matrix4x4.Identity);
            for (int m = 1; m < meshes; m++)
            {
                // A field of cubes in front of the camera, rows going away from it.
                float x = (m % 12 - 5.5f) * 3.2f, z = -(m / 12) * 4f - 2f;
                material.Maps[0].Color = new Color((byte)(60 + m * 37 % 180), (byte)(80 + m * 53 % 160), (byte)(90 + m * 71 % 150), (byte)255);
                Raylib.DrawMesh(cube, material, Matrix4x4.Transpose(Matrix4x4.CreateRotationY(m * 0.3f) * Matrix4x4.CreateTranslation(x, 0.8f, z)));
            }
            Raylib.EndMode3D();
            for (int r = 0; r < rects; r++)
                Raylib.DrawRectangle(20 + r * 37 % (width - 200), 20 + r * 53 % (height - 80), 120, 28, new Color(20, 24, 30, 170));
            for (int t = 0; t < texts; t++)
                Raylib.DrawTextEx(font, "TEXT 0123", new Vector2(24 + t * 41 % (width - 200), 24 + t * 59 % (height - 80)), 20, 0.4f, Color.White);
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (sw.Elapsed.TotalSeconds > warmup && frame > 0) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
            frame++;
        }
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(ground);
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        FrameReport.WriteJson(new[]
        {
            FrameReport.Summarise(label, $"bare Raylib-cs {width}x{height}: {meshes} meshes, {rects} rects, {texts} texts", "ms", times),
        }, output);
        return 0;
    }
}
