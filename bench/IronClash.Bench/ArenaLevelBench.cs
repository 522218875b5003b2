using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Bench;

/// <summary>
/// Headless frames of "DemolitionArena" level 10: six enemies after the player's truck (driven by the
/// built-in bot), the whole arena with its hazards, pick-ups and HUD. One physics step per frame (frames
/// of 0.02 s) unless told otherwise.
/// </summary>
[MemoryDiagnoser]
public class ArenaLevelBench
{
    public const string SceneName = "DemolitionArena";
    public const int Level = 10;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = Create();
        for (int i = 0; i < 600; i++) _host.Step();
    }

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>A fresh launch straight into level 10, as the command line starts it.</summary>
    public static HeadlessHost Create(double frameStep = 0.02)
    {
        CrossSceneState.ResetForNewLaunch();
        var engine = new Engine(seed: 7) { Headless = true };
        engine.Input.ScreenSize = new Vector2(960, 640);
        engine.AddService(new ProfileStore(new InMemoryPreferenceStore()));
        PhysicsModule.Install(engine);
        UiModule.Install(engine);
        // The player's truck is driven by the built-in bot, as --autoplay does.
        engine.AddSystem(new Game.DevTools.AutoplayDriver());
        GameRegistry.RegisterScenes(engine);
        ArenaLaunch.Apply(new LaunchOptions { Scene = SceneName, Level = Level, Truck = 3 });
        engine.Scenes.LoadImmediately(SceneName);
        // Long enough that the clock never ends the level while it is measured (90 minutes: the clock's texts,
        // made at load up to 99:59, cover it, as they cover a real level's time).
        var gm = engine.Scene.FindComponent<Game.Level.GameManagerScript>();
        if (gm != null) gm.Level_clockTime = 90 * 60;
        var host = new HeadlessHost(engine) { FrameStep = frameStep };
        host.RunFrames(2);
        // Nobody may win or lose while it is measured: the fight goes on, the damage rules keep running.
        foreach (var h in engine.Scene.FindComponents<Game.Combat.HealthScript>(includeInactive: true))
        {
            h.startingHealth = 1e9f;
            h.currentHealth = 1e9f;
        }
        foreach (var zone in engine.Scene.FindComponents<Game.Combat.DestroyPlayer>(includeInactive: true)) engine.Scene.DestroyComponent(zone);
        // The truck's own hit points (the HUD's "HP") would fail the level after enough impacts.
        foreach (var v in engine.Scene.FindComponents<Game.Combat.VehicleCollision>(includeInactive: true)) v.applydamage = false;
        return host;
    }

}
