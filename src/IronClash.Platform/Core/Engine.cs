using System.Collections.Concurrent;
using System.Diagnostics;
using IronClash.Platform.Input;
using IronClash.Platform.Logging;
using IronClash.Platform.Rendering;
using IronClash.Platform.Timing;

namespace IronClash.Platform.Core;

/// <summary>A service that takes part in every frame (tweens, the user-interface pointer, the ad SDKs).</summary>
public interface IEngineSystem
{
    /// <summary>Start of the frame, after the clock advanced and the main-thread queue drained.</summary>
    void FrameStart(Engine engine) { }
    /// <summary>After Update and the timed sequences, before LateUpdate.</summary>
    void AfterUpdate(Engine engine) { }
    /// <summary>After LateUpdate: lay out and record the canvas into <see cref="Engine.Canvas"/> (and overlays into <see cref="Engine.Overlay"/>).</summary>
    void BeforeDraw(Engine engine) { }
    void SceneUnloading(Scene scene) { }
    void SceneLoaded(Scene scene) { }
}

/// <summary>
/// The game loop and the services every component reaches: clock, log, random source, sequences,
/// scenes, input, the immediate-mode drawing pass and the engine systems.
/// </summary>
public sealed class Engine
{
    public GameClock Clock { get; } = new();
    public GameLog Log { get; }
    public UniformRandom Random { get; }
    public SequenceRunner Sequences { get; }
    public SceneManager Scenes { get; }
    public LayerNames Layers { get; } = new();
    public InputState Input { get; } = new();
    /// <summary>Immediate-mode commands recorded by OnGui callbacks, drawn last.</summary>
    public GuiPass Gui { get; } = new();
    /// <summary>The canvas (panels, images, labels, buttons) as drawing commands, drawn before <see cref="Gui"/>.</summary>
    public GuiPass Canvas { get; } = new();
    /// <summary>Full-screen overlays above everything (test advertisements, system dialogs), drawn last.</summary>
    public GuiPass Overlay { get; } = new();
    public List<IEngineSystem> Systems { get; } = new();

    /// <summary>Builds a scene's physics world on first use; the physics layer installs it.</summary>
    public Func<Scene, IPhysicsWorld>? PhysicsFactory { get; set; }

    /// <summary>Services by type (ad networks, profile, audio) for components that need them.</summary>
    private readonly Dictionary<Type, object> _services = new();

    private readonly ConcurrentQueue<Action> _mainThread = new();

    /// <summary>
    /// The local date and time, for the rules that follow the calendar (the daily reward). The executable pins it
    /// to a start moment plus the run's real time, so a seeded or replayed run meets the same dates every time.
    /// </summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    /// <summary>A recording or a replay: sees or replaces each frame's raw input and length before the frame runs.</summary>
    public Hosting.IFrameTape? Tape { get; set; }

    /// <summary>True while headless: no window, no GPU; drawing is skipped but recorded commands remain.</summary>
    public bool Headless { get; init; }

    public bool QuitRequested { get; private set; }
    public int ComponentFailures { get; private set; }

    public Engine(GameLog? log = null, int seed = 0)
    {
        Log = log ?? new GameLog();
        Log.Clock = () => Clock.RealTime;
        Random = new UniformRandom(seed);
        Sequences = new SequenceRunner(this);
        Scenes = new SceneManager(this);
    }

    public Scene Scene => Scenes.Active;

    public void AddService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        Systems.Add(system);
        return system;
    }

    /// <summary>Queues work for the start of the next frame; safe from any thread (SDK callbacks use it).</summary>
    public void Post(Action action) => _mainThread.Enqueue(action);

    public void RequestQuit() => QuitRequested = true;

    internal void ReportComponentFailure(Component c, string what, Exception ex)
    {
        ComponentFailures++;
        Log.Error($"{c.Name}: {c.GetType().Name}.{what} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    /// <summary>
    /// One frame. The order, fixed here and nowhere else:
    ///  0. a recording takes the frame's raw input and length, or a replay puts the recorded ones in their place;
    ///  1. the clock advances by <paramref name="realSeconds"/> (scaled for game time);
    ///  2. work posted from SDK callbacks runs, then each system's FrameStart (input, pointer, ad queues);
    ///  3. Start for every component that is active, enabled and not yet started;
    ///  4. physics: per due 0.02 s step, FixedUpdate then one world step with its contacts reported
    ///     (none at time scale 0);
    ///  5. Update;
    ///  6. timed sequences resume;
    ///  7. each system's AfterUpdate (tweens);
    ///  8. LateUpdate;
    ///  9. each system's BeforeDraw (the canvas records its commands), then the immediate-mode pass
    ///     records its own (OnGui); the window host then draws the 3D pass, the canvas, those commands and
    ///     the overlays;
    /// 10. objects destroyed this frame are removed; a requested scene load is applied.
    /// </summary>
    public void RunFrame(double realSeconds)
    {
        long t0 = Stopwatch.GetTimestamp();
        if (Tape != null) realSeconds = Tape.BeforeFrame(Input, realSeconds);
        int steps = Clock.BeginFrame(realSeconds);

        while (_mainThread.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception ex) { Log.Error($"Queued callback failed: {ex.GetType().Name}: {ex.Message}"); }
        }
        for (int i = 0; i < Systems.Count; i++) Systems[i].FrameStart(this);

        var scene = Scenes.Active;
        scene.RunStarts();

        long physics = 0;
        for (int s = 0; s < steps; s++)
        {
            Clock.InFixedStep = true;
            try
            {
                scene.RunFixedUpdate();
                if (scene.HasPhysics)
                {
                    long p0 = Stopwatch.GetTimestamp();
                    scene.Physics.Step(GameClock.FixedStep);
                    physics += Stopwatch.GetTimestamp() - p0;
                }
            }
            finally { Clock.InFixedStep = false; }
        }

        scene.RunUpdate();
        Sequences.Tick();
        for (int i = 0; i < Systems.Count; i++) Systems[i].AfterUpdate(this);
        scene.RunLateUpdate();

        long t1 = Stopwatch.GetTimestamp();
        Canvas.Begin();
        Overlay.Begin();
        Overlay.ScreenSize = Canvas.ScreenSize = Input.ScreenSize;
        for (int i = 0; i < Systems.Count; i++) Systems[i].BeforeDraw(this);
        Canvas.End();
        Overlay.End();
        Gui.Begin();
        Gui.ScreenSize = Input.ScreenSize;
        scene.RunGui(Gui);
        Gui.End();

        long t2 = Stopwatch.GetTimestamp();

        scene.EndOfFrame();
        Input.EndFrame();
        bool loading = Scenes.PendingLoad != null;
        Scenes.ApplyPendingLoad();
        long t3 = Stopwatch.GetTimestamp();
        LastFrame = new FrameSections(t1 - t0 - physics, physics, t2 - t1, t3 - t2, loading);
    }

    /// <summary>Where the last frame's time went, in <see cref="Stopwatch"/> ticks (the benchmark and the window host read it).</summary>
    public FrameSections LastFrame { get; private set; }
}

/// <summary>
/// One frame's time by phase, in <see cref="Stopwatch"/> ticks: game logic (starts, fixed updates, updates,
/// sequences, late updates), the physics world steps, recording the drawing commands (canvas layout, OnGui),
/// and the end of the frame (removals and, when <see cref="SceneLoaded"/>, building the next scene).
/// </summary>
public readonly record struct FrameSections(long Logic, long Physics, long DrawPrep, long EndOfFrame, bool SceneLoaded)
{
    public static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
