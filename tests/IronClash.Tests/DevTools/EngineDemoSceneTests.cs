/*
 * Loads the demo scene by name into a headless game and checks that it runs, moves and responds.
 * Boot returns the engine for inspection and the host that steps it. One test plays 600 frames and
 * examines physics, cameras, particles and sound; the other looks at the drawn text after two
 * frames and clicks the button.
 */
using System.Numerics;
using IronClash.Game.Scenes;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Game.DevTools;

namespace IronClash.Tests.DevTools;

/// <summary>The start scene, built by name through the game's registry and played headless.</summary>
public class EngineDemoSceneTests
{
    private static (Engine Engine, HeadlessHost Host) Boot()
    {
        // Not in the game-statics collection, so it leaves them alone.
        var g = new TestGame(seed: 5, screen: new Vector2(1280, 720), freshLaunch: false);
        // Loads within the call, so the tests can look up objects in engine.Scene before any frame
        // has run.
        g.Engine.Scenes.LoadImmediately(EngineDemoScene.Name);
        AudioSystem.Of(g.Engine).OpenDevice(null);
        return (g.Engine, g.Host);
    }

    [Fact]
    public void Start_scene_runs_ten_seconds_without_a_failure_and_keeps_moving()
    {
        var (engine, host) = Boot();
        Assert.Equal("EngineDemo", engine.Scene.Name);
        var crate = engine.Scene.FindObject("Crate0")!;
        var truck = engine.Scene.FindObject("DemoTruck")!;
        host.RunFrames(60);
        // Positions are noted after 60 frames, so the comparison covers the following 540 and
        // fails if things move only at the start.
        var crateAt = crate.Transform.Position;
        var truckAt = truck.Transform.Position;
        host.RunFrames(540);

        // Component failures are counted and the run continues, so a broken component shows up
        // only through this check.
        Assert.Equal(0, engine.ComponentFailures);
        Assert.DoesNotContain(engine.Log.Captured, e => e.Level >= Platform.Logging.LogLevel.Error);
        Assert.NotEqual(crateAt, crate.Transform.Position);
        Assert.True(Vector3.Distance(truckAt, truck.Transform.Position) > 5f, "the truck did not drive");
        // Dropped crates come to rest on something, not through the ground.
        var dropped = engine.Scene.FindComponents<DemoDropper>();
        // The exact count comes first, because the check on each crate below would pass on an
        // empty list.
        Assert.Equal(10, dropped.Count);
        Assert.All(dropped, d => Assert.True(d.Transform.Position.Y > 0.2f, $"{d.Name} fell to {d.Transform.Position.Y}"));

        var world = RenderWorld.Of(engine);
        Assert.NotNull(world.MainCamera);
        Assert.NotNull(world.Sun);
        // Besides the main camera, one must be drawing into a texture.
        Assert.Contains(world.ActiveCameras, c => c.TargetTexture != null);
        Assert.True(world.ActiveParticleSystems.Sum(p => p.ParticleCount) > 20);
        Assert.True(PhysicsWorld.Of(engine.Scene)!.RigidbodyCount >= 10);
        Assert.True(engine.GetService<AudioSystem>()!.CountPlays("EngineHum") >= 1);
    }

    [Fact]
    public void Title_and_button_are_drawn_and_the_button_answers_a_click()
    {
        var (engine, host) = Boot();
        host.RunFrames(2);
        // Title and button text are looked for in the canvas commands, while the particle readout
        // is in the separate Gui list.
        var texts = engine.Canvas.Commands.Where(c => c.Kind == GuiCommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("IronClash", texts);
        Assert.Contains("DRIVE", texts);
        Assert.Contains(engine.Gui.Commands, c => c.Kind == GuiCommandKind.Text && c.Text!.Contains("particles"));

        Assert.True(UiSystem.For(engine).ClickByLabel("DRIVE"));
        // No frame is stepped after the click, so the handler must have run inside ClickByLabel.
        Assert.True(engine.Log.Contains("Demo button pressed"));
    }
}
