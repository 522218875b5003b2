using System.Diagnostics;
using System.Numerics;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;
using Raylib_cs;
using PadButtonR = Raylib_cs.GamepadButton;

namespace IronClash.Platform.Hosting;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>No multisampling (slow machines, software GL).</summary>
    public bool LowQuality { get; init; }
    public bool VSync { get; init; } = true;
    public string Title { get; init; } = "IronClash";
    /// <summary>Quit after this many frames (0: run until closed).</summary>
    public int MaxFrames { get; init; }
    /// <summary>Save the last frame here as PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Folder with DejaVuSans.ttf and DejaVuSans-Bold.ttf.</summary>
    public string FontFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    /// <summary>Folder with the icon as ironclash-N.png.</summary>
    public string IconFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets", "icon");
    public bool Audio { get; init; } = true;
    /// <summary>No frame-rate cap and no vertical sync: frames follow each other as fast as they are made (measuring).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Which parts of the picture are drawn; measuring leaves some out to see what each costs.</summary>
    public RenderPasses Passes { get; init; } = RenderPasses.All;
    /// <summary>The first, all-per-pixel surface shader (slower; for comparing pictures and costs).</summary>
    public bool PerPixelLighting { get; init; }
    /// <summary>
    /// Work for before the first frame that needs no window (building the first scene): it runs on a worker
    /// thread while the window opens, and the host waits for it before it touches the engine.
    /// </summary>
    public Action? Prepare { get; init; }
    /// <summary>
    /// The first frame draws only the interface, over the clear colour: for a start behind a full-screen fade
    /// (the splash), where the 3D pass would be hidden anyway and its first draw compiles the shaders. They
    /// compile on the next frames, while the splash plays.
    /// </summary>
    public bool FirstFrameWithout3D { get; init; }
}

/// <summary>
/// One presented frame as the window host saw it, in milliseconds: the whole frame (start to the next
/// start), the engine's frame, the 3D pass, the canvas and GUI passes, and the flush and swap. Allocated
/// bytes are the managed bytes this thread allocated during the frame.
/// </summary>
public readonly record struct WindowFrame(int Index, double FrameMs, double EngineMs, double SceneMs, double GuiMs, double PresentMs,
    long AllocatedBytes, FrameSections Sections, int DrawCalls, int GuiCommands, int Texts, int Triangles = 0);

/// <summary>
/// The Raylib window around the game loop. Each frame: window keys (F11 / Alt+Enter fullscreen,
/// F12 screenshot), input into <see cref="Engine.Input"/>, <see cref="Engine.RunFrame"/> with the real frame
/// time, then the 3D pass per camera, the canvas and the immediate-mode pass.
/// Escape is not an exit key here: it is the game's back key.
/// </summary>
public sealed class WindowHost
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    private const int SettleFrames = 60;

    public Engine Engine { get; }
    public WindowOptions Options { get; }

    /// <summary>Average milliseconds of work per frame (update and drawing, without waiting for the display).</summary>
    public double AverageWorkMs { get; private set; }
    /// <summary>Longest frame of work after the first second.</summary>
    public double WorstWorkMs { get; private set; }
    /// <summary>Average milliseconds from one frame to the next (what the player sees as frame rate).</summary>
    public double AverageFrameMs { get; private set; }
    /// <summary>Managed bytes allocated per frame once the game has settled (after the first second).</summary>
    public double AllocatedBytesPerFrame { get; private set; }
    public int FramesRun { get; private set; }

    /// <summary>Called after every presented frame with its timings (the benchmark records them).</summary>
    public Action<WindowFrame>? FrameObserver { get; set; }

    public WindowHost(Engine engine, WindowOptions options)
    {
        Engine = engine;
        Options = options;
    }

    /// <summary>Opens the window and runs until it closes, the game quits or the frame budget ends. Returns an exit code.</summary>
    public int Run()
    {
        var log = Engine.Log;
        Stage("window host starting");
        // The first scene builds and the fonts rasterise on worker threads while the window opens.
        var prepared = Options.Prepare is { } prepare ? Task.Run(prepare) : null;
        var fonts = GuiDrawer.BeginLoadingFonts(Options.FontFolder);
        bool trimmed = NativeTuning.RaiseMallocTrimThreshold();
        if (trimmed) log.Debug($"malloc trim threshold raised to {NativeTuning.TrimThreshold / (1024 * 1024)} MiB");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync && !Options.Uncapped) flags |= ConfigFlags.VSyncHint;
        bool multisample = !Options.LowQuality;
        if (multisample && GlInfo.NoGpuDevice())
        {
            // Software rasterising pays for every sample: 4x multisampling costs a third of the frame there.
            multisample = false;
            log.Info("No GPU device found: multisampling off (software OpenGL)");
        }
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(320, Options.Width), Math.Max(240, Options.Height), Options.Title);
        if (!Raylib.IsWindowReady())
        {
            prepared?.Wait();
            log.Error("The window could not be opened (no display?); try --headless");
            return 1;
        }
        Stage("window open");
        SetIcon();
        if (prepared != null)
        {
            // From here on the engine is this thread's again; a failure in the build surfaces as it would have.
            prepared.GetAwaiter().GetResult();
            Stage("first scene ready");
        }
        var glRenderer = GlInfo.Renderer();
        log.Info($"OpenGL renderer: {glRenderer ?? "unknown"}");
        if (multisample && GlInfo.IsSoftware(glRenderer)) log.Info("Software OpenGL with multisampling; --low-quality draws faster");
        Raylib.SetExitKey(KeyboardKey.Null);
        LoadPadMappings();
        Raylib.SetWindowMinSize(480, 320);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(Options.Uncapped ? 0 : refresh > 0 ? refresh : 60);
        if (Options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        var display = DisplaySettings.For(Engine);
        display.Load(Options.Fullscreen, new WindowSize(Options.Width, Options.Height), Options.VSync);
        int monitor = Raylib.GetCurrentMonitor();
        display.SetMonitor(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        _applied = (display.Fullscreen, display.Size, display.VSync);

        var audio = AudioSystem.Of(Engine);
        if (Options.Audio) audio.OpenDevice(RaylibAudioBackend.TryOpen);
        else audio.OpenDevice(null);

        Stage("audio");
        var gpu = new GpuCache(log);
        var renderer = new SceneRenderer(gpu, log, Options.PerPixelLighting) { Passes = Options.Passes };
        var scale = RenderScale.Of(Engine);
        scale.SoftwareGl = GlInfo.IsSoftware(glRenderer);
        var tuner = new RenderScaleTuner(scale, refresh > 0 ? refresh : 60, log);
        // Only a software rasteriser waits for the whole frame before drawing any of it.
        var overlap = scale.SoftwareGl ? new OverlapChooser() : null;
        double observedBefore = 0;
        Stage("renderer");
        var gui = new GuiDrawer(gpu, log, fonts);
        Stage("fonts");
        var world = RenderWorld.Of(Engine);
        var notice = new ScreenshotNotice();
        int exitCode = 0;
        var sw = new Stopwatch();
        double totalWork = 0, totalFrame = 0;
        long allocatedAtSettle = 0;
        long previousStart = 0, previousAllocated = 0;
        double observerSeconds = 0;
        WindowFrame pending = default;
        bool gui3 = (Options.Passes & RenderPasses.Gui) != 0;
        try
        {
            while (!Engine.QuitRequested)
            {
                if (Raylib.WindowShouldClose()) break;
                sw.Restart();
                long start = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                // The previous frame is reported once its whole length (through the swap to now) is known.
                double observed = 0;
                if (FramesRun > 0 && FrameObserver != null)
                {
                    FrameObserver(pending with { FrameMs = Ms(start - previousStart), AllocatedBytes = allocated - previousAllocated });
                    observed = Ms(Stopwatch.GetTimestamp() - start) / 1000.0;
                }
                // The frame just finished, without the time the observer held it.
                if (FramesRun > 0 && !tuner.Timing) overlap?.Frame(Ms(start - previousStart) - observedBefore * 1000.0);
                observedBefore = observed;
                previousStart = start;
                previousAllocated = allocated;
                HandleWindowKeys(display, out bool screenshotKey);
                FollowDisplay(display);
                FeedInput(Engine.Input);
                // Time the observer held the loop (the benchmark letting another program draw) is not game time;
                // the library counts it into the frame after this one.
                float frameTime = (float)Math.Max(0, Raylib.GetFrameTime() - observerSeconds);
                observerSeconds = observed;
                Engine.RunFrame(frameTime);
                FramesRun++;
                if (FramesRun == 1) Stage("first engine frame");
                bool last = Options.MaxFrames > 0 && FramesRun >= Options.MaxFrames;
                long t1 = Stopwatch.GetTimestamp();

                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                renderer.ScalePercent = tuner.Trial ?? scale.Effective;
                renderer.OverlapRasteriser = overlap != null && !tuner.Timing && overlap.Overlap;
                Raylib.BeginDrawing();
                if (FramesRun == 1 && Options.FirstFrameWithout3D) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                else renderer.Render(world, w, h);
                if (FramesRun == 1) Stage("first 3D pass");
                long t2 = Stopwatch.GetTimestamp();
                gui.Texts = 0;
                if (gui3)
                {
                    gui.Draw(Engine.Canvas.Commands, w, h);
                    gui.Draw(Engine.Gui.Commands, w, h);
                    gui.Draw(Engine.Overlay.Commands, w, h);
                }
                Rlgl.DrawRenderBatchActive();
                if (FramesRun == 1) Stage("first interface pass");
                long t3 = Stopwatch.GetTimestamp();
                double work = sw.Elapsed.TotalMilliseconds;
                // Read back before the swap: the back buffer holds the finished frame.
                if (screenshotKey) notice.Show(SaveScreenshot(NextScreenshotPath()), Raylib.GetTime());
                if (last && Options.ScreenshotPath != null && !SaveScreenshot(Options.ScreenshotPath)) exitCode = 1;
                // After the read-back: the notice is for the player, not for the picture.
                notice.Record(Raylib.GetTime(), new Vector2(w, h));
                if (notice.Pass.Commands.Count > 0)
                {
                    gui.Draw(notice.Pass.Commands, w, h);
                    Rlgl.DrawRenderBatchActive();
                }
                // While Automatic measures, the frame's drawing is waited for, so its length is the work and not the display's pace.
                if (tuner.Timing)
                {
                    bool finished = GlInfo.Finish();
                    tuner.Frame(finished, renderer.DrawCalls, Ms(Stopwatch.GetTimestamp() - start));
                }
                Raylib.EndDrawing();
                gpu.EndFrame();
                if (screenshotKey) RemoveLibraryScreenshots();
                if (FramesRun == 1) ReportFirstFrame();
                if (FrameObserver != null)
                    pending = new WindowFrame(FramesRun, 0, Ms(t1 - start), Ms(t2 - t1), Ms(t3 - t2), Ms(Stopwatch.GetTimestamp() - t3), 0,
                        Engine.LastFrame, renderer.DrawCalls, Engine.Canvas.Commands.Count + Engine.Gui.Commands.Count + Engine.Overlay.Commands.Count, gui.Texts, renderer.Triangles);

                if (FramesRun > 1)
                {
                    totalWork += work;
                    // Uploads and shader warm-up make the first second uneven; the worst case counts after it.
                    if (FramesRun > SettleFrames) WorstWorkMs = Math.Max(WorstWorkMs, work);
                    AverageWorkMs = totalWork / (FramesRun - 1);
                    totalFrame += frameTime * 1000.0;
                    AverageFrameMs = totalFrame / (FramesRun - 1);
                }
                if (FramesRun == SettleFrames) allocatedAtSettle = GC.GetAllocatedBytesForCurrentThread();
                if (FramesRun > SettleFrames)
                    AllocatedBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtSettle) / (double)(FramesRun - SettleFrames);
                if (last)
                {
                    if (FrameObserver != null)
                        FrameObserver(pending with { FrameMs = Ms(Stopwatch.GetTimestamp() - previousStart), AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - previousAllocated });
                    break;
                }
            }
            if (Options.ScreenshotPath != null && !(Options.MaxFrames > 0 && FramesRun >= Options.MaxFrames))
            {
                // Closed or quit before a frame budget ran out: draw the final state once more to keep it.
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Raylib.BeginDrawing();
                renderer.Render(world, w, h);
                gui.Draw(Engine.Canvas.Commands, w, h);
                gui.Draw(Engine.Gui.Commands, w, h);
                gui.Draw(Engine.Overlay.Commands, w, h);
                Rlgl.DrawRenderBatchActive();
                if (!SaveScreenshot(Options.ScreenshotPath)) exitCode = 1;
                Raylib.EndDrawing();
            }
            log.Info($"Window frames: {FramesRun}, frame time {AverageFrameMs:F2} ms average; work per frame {AverageWorkMs:F2} ms average, {WorstWorkMs:F2} ms worst after the first second; {renderer.DrawCalls} draw calls in the last frame; {AllocatedBytesPerFrame:F0} bytes allocated per frame");
        }
        finally
        {
            gui.Dispose();
            renderer.Dispose();
            gpu.Dispose();
            audio.CloseDevice();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Sizes handed to the window system, which picks the nearest for the title bar and the task switcher.</summary>
    private static readonly int[] IconSizes = { 16, 32, 48, 64, 128 };

    private unsafe void SetIcon()
    {
        var images = new List<Image>();
        foreach (int size in IconSizes)
        {
            var path = Path.Combine(Options.IconFolder, $"ironclash-{size}.png");
            if (!File.Exists(path)) continue;
            var img = Raylib.LoadImage(path);
            if (img.Width <= 0) continue;
            // The window system takes 8-bit RGBA only.
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            images.Add(img);
        }
        if (images.Count == 0)
        {
            Engine.Log.Warning($"No window icon: no ironclash-N.png in {Options.IconFolder}");
            return;
        }
        var array = images.ToArray();
        fixed (Image* p = array) Raylib.SetWindowIcons(p, array.Length);
        foreach (var img in array) Raylib.UnloadImage(img);
    }

    private void Stage(string what) => StartupTrace.Stage(Engine.Log, what);

    /// <summary>How long the launch took to show something, from the process's start.</summary>
    private void ReportFirstFrame()
    {
        try
        {
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Engine.Log.Info($"First frame presented {since.TotalSeconds:F3} s after process start");
        }
        catch (InvalidOperationException) { }
        catch (PlatformNotSupportedException) { }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Keys pressed since the last frame, including ones already released again (a quick tap).</summary>
    private readonly bool[] _tapped = new bool[512];

    private void DrainPressedKeys()
    {
        Array.Clear(_tapped);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < _tapped.Length) _tapped[k] = true;
    }

    private bool Pressed(KeyboardKey k) => Raylib.IsKeyPressed(k) || _tapped[(int)k];

    private void HandleWindowKeys(DisplaySettings display, out bool screenshot)
    {
        DrainPressedKeys();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Through the display settings, so the choice is remembered like one made in the settings panel.
        if (Pressed(KeyboardKey.F11) || (alt && Pressed(KeyboardKey.Enter))) display.SetFullscreen(!display.Fullscreen);
        screenshot = Pressed(KeyboardKey.F12);
    }

    private (bool Fullscreen, WindowSize Size, bool VSync) _applied;

    /// <summary>Brings the window to what the display settings say, once per change.</summary>
    private void FollowDisplay(DisplaySettings display)
    {
        if (display.Fullscreen != _applied.Fullscreen)
        {
            if (display.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            Engine.Log.Info(display.Fullscreen ? "Fullscreen on" : "Fullscreen off");
        }
        if (!display.Fullscreen && (display.Size != _applied.Size || display.Fullscreen != _applied.Fullscreen))
        {
            if (Raylib.GetScreenWidth() != display.Size.Width || Raylib.GetScreenHeight() != display.Size.Height)
                Raylib.SetWindowSize(display.Size.Width, display.Size.Height);
        }
        if (display.VSync != _applied.VSync && !Options.Uncapped)
        {
            if (display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        _applied = (display.Fullscreen, display.Size, display.VSync);
    }

    private void FeedInput(InputState input)
    {
        foreach (var k in Keys)
        {
            bool down = Raylib.IsKeyDown((KeyboardKey)(int)k);
            // A press and release inside one frame still reaches the game as a tap.
            if (!down && _tapped[(int)k] && !input.IsDown(k)) input.Tap(k);
            else input.SetKey(k, down);
        }
        input.MousePosition = Raylib.GetMousePosition();
        input.MouseWheel = Raylib.GetMouseWheelMove();
        input.SetMouseButton(Input.MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(Input.MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(Input.MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        input.WindowFocused = Raylib.IsWindowFocused();
        FeedPads(input);
    }

    /// <summary>Pads the library numbers; any of them drives, their buttons and sticks merged.</summary>
    private const int MaxPads = 4;
    private readonly bool[] _padDown = new bool[18];
    private readonly float[] _padAxes = new float[6];

    private void FeedPads(InputState input)
    {
        Array.Clear(_padDown);
        Array.Clear(_padAxes);
        bool any = false;
        for (int p = 0; p < MaxPads; p++)
        {
            if (!Raylib.IsGamepadAvailable(p)) continue;
            any = true;
            foreach (var b in PadButtons)
                if (Raylib.IsGamepadButtonDown(p, (PadButtonR)(int)b)) _padDown[(int)b] = true;
            for (int a = 0; a < 6; a++)
            {
                float v = Raylib.GetGamepadAxisMovement(p, (GamepadAxis)a);
                // Triggers rest at -1 in the library; the game reads them as 0 (released) to 1 (pulled).
                if (a >= 4) v = (v + 1f) * 0.5f;
                else if (MathF.Abs(v) < 0.12f) v = 0f;
                if (MathF.Abs(v) > MathF.Abs(_padAxes[a])) _padAxes[a] = v;
            }
        }
        input.GamepadConnected = any;
        foreach (var b in PadButtons) input.SetPadButton(b, _padDown[(int)b]);
        for (int a = 0; a < 6; a++) input.SetPadAxis((PadAxis)a, _padAxes[a]);
    }

    /// <summary>
    /// Loads the player's own pad mappings (the community's gamecontrollerdb.txt format) from the data
    /// folder, so pads the library does not know get the standard layout. A missing file is normal.
    /// </summary>
    private void LoadPadMappings()
    {
        var path = Path.Combine(DataPaths.DataFolder, "gamecontrollerdb.txt");
        try
        {
            if (!File.Exists(path)) return;
            var info = new FileInfo(path);
            if (info.Length > 4 * 1024 * 1024) { Engine.Log.Warning($"Gamepad mappings: {path} is larger than 4 MB; not loaded"); return; }
            var text = File.ReadAllText(path);
            // The library parses line by line and skips what it cannot read; it reports how many it took.
            int taken = Raylib.SetGamepadMappings(text);
            Engine.Log.Info($"Gamepad mappings: {path} loaded ({taken})");
        }
        catch (IOException ex) { Engine.Log.Warning($"Gamepad mappings: {path} could not be read: {ex.Message}"); }
        catch (UnauthorizedAccessException ex) { Engine.Log.Warning($"Gamepad mappings: {path} could not be read: {ex.Message}"); }
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) IronClash.Platform.Storage.PrivateFiles.CreateFolder(dir);
            var img = Raylib.LoadImageFromScreen();
            byte[]? png;
            try { png = EncodePng(img); }
            finally { Raylib.UnloadImage(img); }
            if (png == null)
            {
                Engine.Log.Error($"Screenshot could not be written to {path}: the image could not be encoded");
                return false;
            }
            // Written by us, not by the library, which reports success even when the disk refused the bytes.
            try { File.WriteAllBytes(path, png); }
            catch
            {
                try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                throw;
            }
            Engine.Log.Info($"Screenshot saved to {path}");
            return true;
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"Screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    private static unsafe byte[]? EncodePng(Image img)
    {
        int size = 0;
        var type = ".png\0"u8;
        byte* data;
        fixed (byte* t = type) data = Raylib.ExportImageToMemory(img, (sbyte*)t, &size);
        if (data == null || size <= 0) return null;
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Raylib.MemFree(data); }
    }

    private static string NextScreenshotPath() =>
        Path.Combine(DataPaths.ScreenshotsFolder, $"ironclash-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>Raylib saves its own screenshotNNN.png on F12 into the working folder; ours lives in the data folder.</summary>
    private static void RemoveLibraryScreenshots()
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(Environment.CurrentDirectory, "screenshot???.png"))
                if (File.GetLastWriteTimeUtc(f) > DateTime.UtcNow.AddSeconds(-5)) File.Delete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
