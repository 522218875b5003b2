using System.Numerics;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Analytics;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Storage;
using IronClash.Platform.Input;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Tests;

/// <summary>
/// The game as the executable boots it (every service through <see cref="GameRegistry.InstallServices"/>,
/// every scene registered), headless on a fresh launch, with an in-memory profile unless the test gives a
/// store. Scenario steps carry names, so a failure says which step it was and on which frame.
/// </summary>
internal sealed class TestGame
{
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public IPreferenceStore Store { get; }
    public ProfileStore Profile => Engine.GetService<ProfileStore>()!;
    public LaunchOptions? Options { get; }
    public Scene Scene => Engine.Scene;
    public UiSystem Ui => UiSystem.For(Engine);
    public AnalyticsService Analytics => Engine.GetService<AnalyticsService>()!;
    public long Frame => Engine.Clock.FrameCount;

    /// <param name="prepare">writes to the profile before any service reads it</param>
    /// <param name="store">a profile store of the test's own (a file); in memory when null</param>
    /// <param name="registerScenes">the scenes the build has; the game's own when null</param>
    /// <param name="freshLaunch">false for a test outside the "Game statics" collection, which must not reset them</param>
    public TestGame(int seed = 3, LaunchOptions? options = null, Action<ProfileStore>? prepare = null,
        Func<Engine, IPreferenceStore>? store = null, Vector2? screen = null, bool freshLaunch = true,
        Action<Engine>? registerScenes = null)
    {
        if (freshLaunch) CrossSceneState.ResetForNewLaunch();
        Options = options;
        Engine = new Engine(seed: seed) { Headless = true };
        Engine.Log.StartCapture();
        Engine.Input.ScreenSize = screen ?? new Vector2(960, 640);
        if (options != null) Engine.AddService(options);
        // Events stay in memory: a test never writes the player's analytics file.
        AnalyticsService.Install(Engine, null);
        Store = store?.Invoke(Engine) ?? new InMemoryPreferenceStore();
        prepare?.Invoke(new ProfileStore(Store));
        GameRegistry.InstallServices(Engine, Store);
        (registerScenes ?? GameRegistry.RegisterScenes)(Engine);
        Host = new HeadlessHost(Engine);
    }

    /// <summary>A launch straight into <paramref name="scene"/>, as <c>--scene</c> (and for an arena <c>--level</c>, <c>--truck</c>) starts it.</summary>
    public static TestGame Launch(string scene, int level = 1, int truck = 0, int seed = 3, bool autoplay = false,
        Func<Engine, IPreferenceStore>? store = null, Vector2? screen = null, bool freshLaunch = true,
        Action<Engine>? registerScenes = null)
    {
        var options = new LaunchOptions { Headless = true, Autoplay = autoplay, Scene = scene, Level = level, Truck = truck };
        var g = new TestGame(seed, options, store: store, screen: screen, freshLaunch: freshLaunch, registerScenes: registerScenes);
        ArenaLaunch.Apply(options);
        g.Engine.Scenes.LoadImmediately(scene);
        return g;
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(double s) => Host.AdvanceSeconds(s);

    /// <summary>Does <paramref name="act"/> then plays <paramref name="frames"/> frames; an assertion or fault inside names the step.</summary>
    public TestGame Step(string name, Action act, int frames = 1)
    {
        try { act(); }
        catch (Exception e) { throw new StepFailed($"step \"{name}\" failed on frame {Frame}: {e.Message}", e); }
        Frames(frames);
        return this;
    }

    /// <summary>Plays frames until <paramref name="condition"/> holds; fails with the step's name and the frames it waited.</summary>
    public TestGame Until(string name, Func<bool> condition, int maxFrames = 60 * 120)
    {
        long from = Frame;
        if (!Host.RunUntil(condition, maxFrames))
            throw new StepFailed($"step \"{name}\" not reached after {Frame - from} frames (frame {Frame})");
        return this;
    }

    /// <summary>Taps a key and lets two frames pass, the time a menu takes to answer it.</summary>
    public TestGame Tap(string name, Key key) => Step(name, () => Engine.Input.Tap(key), frames: 2);

    /// <summary>Clicks the pressable button named <paramref name="objectName"/>.</summary>
    public TestGame Press(string name, string objectName, int frames = 1) => Step(name, () =>
    {
        var buttons = Ui.VisibleInteractableButtons();
        var b = buttons.FindLast(x => x.Object.Name == objectName);
        Assert.True(b != null, $"no pressable button '{objectName}'; pressable: {string.Join(", ", buttons.Select(x => x.Object.Name))}");
        Assert.True(Ui.Click(b), $"the press on {objectName} was refused");
    }, frames);

    public GameManagerScript Gm => Scene.FindComponent<GameManagerScript>()!;
    public UIController Level => Scene.FindComponent<UIController>(true)!;

    public sealed class StepFailed(string message, Exception? inner = null) : Exception(message, inner);
}
