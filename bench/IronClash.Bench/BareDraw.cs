/*
 * Draws the same meshes, rectangles and texts every frame in a plain window and writes frame time
 * and CPU time per frame as report rows. Run reads the options, builds the meshes and font, then
 * loops until the window closes or the measuring is over. Begin and End bracket a stretch and
 * share the clocks and the list of times. Without turns there is one stretch after the warm-up;
 * with turns, Turns.Wait gives the length of each stretch and a null ends the run.
 */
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
        int width = 1280, height = 720, meshes = 100, texts = 100, rects = 100, triangles = 0;
        bool withGround = true, tuned = false, turns = false;
        double warmup = 2, seconds = 6;
        string output = "bare.json", label = "bare";
        // Stops one short so that a value always follows the option; an option in last place is
        // ignored, and so is an unknown word.
        for (int i = 0; i < a.Length - 1; i++)
        {
            string v = a[i + 1];
            switch (a[i])
            {
                case "--size": var wh = v.Split('x'); width = int.Parse(wh[0], CultureInfo.InvariantCulture); height = int.Parse(wh[1], CultureInfo.InvariantCulture); i++; break;
                case "--meshes": meshes = int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--texts": texts = int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--ground": withGround = v == "1"; i++; break;
                case "--malloc-tuned": tuned = v == "1"; i++; break;
                case "--turns": turns = v == "1"; i++; break;
                case "--triangles": triangles = int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--rects": rects = int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--warmup": warmup = double.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--seconds": seconds = double.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--out": output = v; i++; break;
                case "--label": label = v; i++; break;
            }
        }

        // The game's one C-library setting for the drawing path, so the comparison is of the engine alone.
        if (tuned) IronClash.Platform.Hosting.NativeTuning.RaiseMallocTrimThreshold();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "bare Raylib-cs");
        Raylib.SetTargetFPS(0);
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");
        var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 96, null, 0) : Raylib.GetFontDefault();
        // The texture is a struct: the mipmap count is updated in this copy, which is then put
        // back into the font. Mipmaps come first because trilinear filtering needs them.
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        // With a triangle budget the meshes are spheres fine enough to spend it; otherwise cubes.
        bool ground0 = withGround && meshes > 0;
        // The ground counts as one of the meshes, so 100 meshes are the ground and 99 cubes.
        int cubes = meshes - (ground0 ? 1 : 0);
        int perMesh = cubes > 0 ? triangles / cubes : 0;
        // A sphere has about 2 x slices² triangles. A budget of 99000 over 99 meshes gives 1000
        // each, the root of 500 is 22.4, and 22 slices make about 968.
        int slices = Math.Max(4, (int)MathF.Sqrt(perMesh / 2f));
        // A cube already has 12 triangles, so only a larger share turns it into a sphere.
        var cube = perMesh > 12 ? Raylib.GenMeshSphere(0.9f, slices, slices) : Raylib.GenMeshCube(1.6f, 1.6f, 1.6f);
        var ground = Raylib.GenMeshPlane(240, 240, 1, 1);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0, 6, 14), new Vector3(0, 1, -10), Vector3.UnitY, 60, CameraProjection.Perspective);
        var groundColor = new Color(150, 110, 80, 255);

        // Room for 20000 frames, so the list does not grow and allocate while shorter runs are
        // timed.
        var times = new List<double>(20000);
        var sw = Stopwatch.StartNew();
        long last = Stopwatch.GetTimestamp();
        int frame = 0, counted = 0, skip = 0, stretchStart = 0;
        double cpuMs = 0, mainMs = 0, cpu0 = 0, main0 = 0;
        bool ready = false, measuring = false;
        long until = long.MaxValue;
        // One stretch of measuring starts: the clocks are read and the frame after the wait is let pass.
        bool Begin(double? length)
        {
            if (length is not { } s) return false;
            measuring = true;
            skip = 1;
            // Times of all stretches share one list; this marks where the current one starts, for
            // its own median.
            stretchStart = times.Count;
            cpu0 = ThreadClock.ProcessMs();
            main0 = ThreadClock.NowUs() / 1000.0;
            until = Stopwatch.GetTimestamp() + (long)(s * Stopwatch.Frequency);
            return true;
        }
        void End()
        {
            // Added up over the stretches, so CPU time spent waiting between them is left out.
            cpuMs += ThreadClock.ProcessMs() - cpu0;
            mainMs += ThreadClock.NowUs() / 1000.0 - main0;
            measuring = false;
        }
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 170, 230, 255));
            if (meshes > 0) Raylib.BeginMode3D(camera);
            // The meshes share one material, so its colour must be set before each draw.
            material.Maps[0].Color = groundColor;
            if (ground0) Raylib.DrawMesh(ground, material, Matrix4x4.Identity);
            for (int m = 1; m <= cubes; m++)
            {
                // A field of cubes in front of the camera, rows going away from it.
                float x = (m % 12 - 5.5f) * 3.2f, z = -(m / 12) * 4f - 2f;
                // The remainders keep each channel between 60 and 239, within a byte. For m = 5,
                // red is 60 + 185 % 180 = 65.
                material.Maps[0].Color = new Color((byte)(60 + m * 37 % 180), (byte)(80 + m * 53 % 160), (byte)(90 + m * 71 % 150), (byte)255);
                // System.Numerics keeps the translation in the last row and raylib expects it in
                // the last column, hence the transpose.
                Raylib.DrawMesh(cube, material, Matrix4x4.Transpose(Matrix4x4.CreateRotationY(m * 0.3f) * Matrix4x4.CreateTranslation(x, 0.8f, z)));
            }
            if (meshes > 0) Raylib.EndMode3D();
            // The remainder wraps the positions back into the window: at width 1280, r = 40 gives
            // 20 + 1480 % 1080 = 420.
            for (int r = 0; r < rects; r++)
                Raylib.DrawRectangle(20 + r * 37 % (width - 200), 20 + r * 53 % (height - 80), 120, 28, new Color(20, 24, 30, 170));
            for (int t = 0; t < texts; t++)
                Raylib.DrawTextEx(font, "TEXT 0123", new Vector2(24 + t * 41 % (width - 200), 24 + t * 59 % (height - 80)), 20, 0.4f, Color.White);
            Raylib.EndDrawing();
            if (frame == 0) Console.WriteLine("First frame presented");
            frame++;
            long now = Stopwatch.GetTimestamp();
            double frameMs = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
            if (measuring)
            {
                // The skipped frame is counted here but not in the times, because the CPU clocks
                // run through it too.
                counted++;
                if (skip > 0) skip--;
                else times.Add(frameMs);
            }
            if (!turns)
            {
                // One stretch after the warm-up.
                double t = sw.Elapsed.TotalSeconds;
                // The stretch gets what is left of the window: with 2 s of warm-up and 6 s of
                // measuring, a start at 2.01 s leaves 5.99 s.
                if (!measuring && frame > 1 && t > warmup && t < warmup + seconds) Begin(warmup + seconds - t);
                // Tested even when nothing is being measured, so a frame slow enough to pass the
                // whole window still ends the run.
                if (frame > 0 && t >= warmup + seconds) { if (measuring) End(); break; }
                continue;
            }
            if (!ready)
            {
                if (sw.Elapsed.TotalSeconds < warmup) continue;
                ready = true;
                Turns.Ready("");
                if (!Begin(Turns.Wait())) break;
            }
            else if (measuring && now >= until)
            {
                End();
                // End comes before this, so neither reporting nor waiting for the next turn adds
                // to the CPU figures.
                Turns.Done(times.Skip(stretchStart).Median());
                if (!Begin(Turns.Wait())) break;
            }
            // Restarts the frame clock, so the wait for a turn is not taken for a long frame.
            last = Stopwatch.GetTimestamp();
        }
        // Closing the window in mid-stretch leaves the clocks open; their time is added here.
        if (measuring) End();
        // With no measured frame this divides by 1 and gives 0.
        double cpu = cpuMs / Math.Max(1, counted);
        double main = mainMs / Math.Max(1, counted);
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(ground);
        // The default font belongs to raylib, which frees it itself. Everything is unloaded before
        // CloseWindow, while the GL context still exists.
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        // The triangle counts are still readable because unloading took the mesh structs by value.
        // The CPU rows hold one average, repeated as median, minimum, maximum and 99th percentile.
        FrameReport.WriteJson(new[]
        {
            FrameReport.Summarise(label, $"bare Raylib-cs {width}x{height}: {meshes} meshes ({cubes * cube.TriangleCount + (ground0 ? ground.TriangleCount : 0)} triangles), {rects} rects, {texts} texts", "ms", times),
            new Row(label + ".cpu", $"bare Raylib-cs {width}x{height}: CPU time per frame, all threads", "ms", counted, cpu, cpu, cpu, cpu),
            new Row(label + ".cpu.main", $"bare Raylib-cs {width}x{height}: CPU time per frame, its thread", "ms", counted, main, main, main, main),
        }, output);
        return 0;
    }
}
