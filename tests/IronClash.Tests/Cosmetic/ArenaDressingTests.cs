/*
 * Runs the arenas' scenery and checks what it does over time: crowds, ribbons, lamps, flares, pit
 * gates, HUD parts and the hand-over of the audio listener. ArenaDressingTests starts whole arenas
 * through ArenaSceneTests.Start, reads starting values, steps the host and compares.
 * StandCostTests builds a stand, two floodlights and a gate with ArenaKit and measures what their
 * frames allocate. Starting values must be read before stepping, since the run changes them in
 * place.
 */
using IronClash.Game.Content.Arenas;
using IronClash.Game.Cosmetic;
using IronClash.Game.Profiles;
using IronClash.Platform.Rendering;
using IronClash.Tests.Level;
using IronClash.Game;

namespace IronClash.Tests.Cosmetic;

/// <summary>The arenas' stands and floodlights carry the cosmetic behaviours and they run there.</summary>
[Collection("Game statics")]
public sealed class ArenaDressingTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Theory]
    [InlineData("DemolitionArena", 4, 4)]
    [InlineData("WhirlPool", 1, 0)]
    [InlineData("DeathMatch", 1, 0)]
    public void Crowds_stand_up_ribbons_scroll_lamps_glow_and_floodlights_flash(string scene, int level, int stands)
    {
        var a = ArenaSceneTests.Start(scene, level);
        var crowds = a.Scene.FindComponents<CrowdAnimation>();
        // A row with 0 stands sets no exact count; the next check still demands at least one
        // crowd.
        if (stands > 0) Assert.Equal(stands, crowds.Count);
        Assert.NotEmpty(crowds);
        Assert.All(crowds, c => Assert.False(c.Cheering));
        // The spectators are figures in blocks of seats, each block one mesh with plainer meshes for distance.
        var blocks = a.Scene.FindComponents<CrowdWave>();
        // An average of three blocks per stand over the whole arena, so four stands need at least
        // 12.
        Assert.True(blocks.Count >= crowds.Count * 3, $"{blocks.Count} blocks of seats for {crowds.Count} stands");
        Assert.All(blocks, b =>
        {
            var r = b.GetComponent<MeshRenderer>()!;
            // Each mesh for a greater distance must have strictly fewer indices, so reusing the
            // nearer mesh fails.
            Assert.True(r.Mesh!.Indices.Length > r.FarMesh!.Indices.Length && r.FarMesh.Indices.Length > r.FarthestMesh!.Indices.Length, b.Name);
        });
        // Rest heights are paired with blocks by index, so both must keep the same order for the
        // rest[k] lookups below.
        var rest = blocks.Select(b => b.Transform.LocalPosition.Y).ToArray();
        var ribbons = a.Scene.FindComponents<OffsetTexture>();
        Assert.NotEmpty(ribbons);
        var lamps = a.Scene.FindComponents<EmissionScript>();
        Assert.NotEmpty(lamps);
        var flashes = a.Scene.FindComponents<flash>();
        // Lamps and flashes must come in equal numbers, so a floodlight built with just one of
        // them fails.
        Assert.Equal(lamps.Count, flashes.Count);
        Assert.All(flashes, f => Assert.NotNull(f.flare));

        var world = RenderWorld.Of(a.Engine);
        bool flared = false;
        var before = ribbons[0].GetComponent<MeshRenderer>()!.Material!.TextureOffset;
        for (int i = 0; i < 6 * 60; i++)
        {
            a.Host.Step();
            // Flares come and go, so one seen on any frame counts; looking at the last frame alone
            // could miss them.
            flared |= world.ActiveFlares.Count > 0;
        }
        Assert.All(crowds, c => Assert.True(c.Cheering));
        // Cheering, the blocks hop up and sit back in turn: a wave along each stand.
        bool hopped = false;
        // Stops on the first frame where a block is more than 0.05 above its rest height. The
        // range check after it therefore looks at the blocks in mid-wave: none below rest, none
        // more than 0.5 above.
        for (int i = 0; i < 6 * 60 && !hopped; i++)
        {
            a.Host.Step();
            hopped = blocks.Select((b, k) => b.Transform.LocalPosition.Y - rest[k]).Any(dy => dy > 0.05f);
        }
        Assert.True(hopped, "no block of spectators rose");
        Assert.All(blocks.Select((b, k) => b.Transform.LocalPosition.Y - rest[k]), dy => Assert.InRange(dy, 0f, 0.5f));
        Assert.NotEqual(before, ribbons[0].GetComponent<MeshRenderer>()!.Material!.TextureOffset);
        Assert.All(lamps, l => Assert.Equal(Color.White, l.mat!.Material!.EmissionColor));
        Assert.True(flared);
        Assert.Equal(0, a.Engine.ComponentFailures);
    }

    [Theory]
    [InlineData("DemolitionArena")]
    [InlineData("WhirlPool")]
    [InlineData("DeathMatch")]
    public void The_pit_gate_has_its_shutter_a_turning_beacon_and_smoke_let_out_at_the_start(string scene)
    {
        var a = ArenaSceneTests.Start(scene, 1);
        var gate = a.Scene.FindObject("PitGate")!;
        Assert.NotNull(gate.GetComponentInChildren<ShutterUp>());
        // Looked up with inactive objects included, so smoke that is switched off fails the active
        // check below and not the lookup.
        var smoke = a.Scene.FindObject("PitGateSmoke", includeInactive: true)!;
        Assert.True(smoke.ActiveInHierarchy);
        Assert.True(smoke.GetComponent<ParticleSystem>()!.IsPlaying);
        var beacon = gate.GetComponentInChildren<planetRotate>()!;
        var before = beacon.Transform.Rotation;
        a.Host.RunFrames(10);
        // The angle between two rotations is twice the arc cosine of their absolute dot product.
        // The clamp matters because rounding can push the dot just above 1, where Acos gives NaN.
        // Ten frames at 4 degrees make 40, well below the 180 where this measure would fold back.
        float turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(before, beacon.Transform.Rotation)), 0, 1)) * 180 / MathF.PI;
        Assert.InRange(turned, 39f, 41f); // 40 x 0.1 degrees a frame
    }

    [Theory]
    [InlineData("DemolitionArena")]
    [InlineData("DeathMatch")]
    public void The_hud_marks_its_hit_point_text_and_fuel_bar_and_the_show_camera_takes_the_listener_while_it_is_on(string scene)
    {
        var a = ArenaSceneTests.Start(scene, 1);
        var hp = a.Scene.FindComponent<HPScript>(includeInactive: true)!;
        Assert.Equal("HPText", hp.Object.Name);
        Assert.Same(hp.GetComponent<IronClash.Platform.UI.Label>(), hp.text);
        var fuel = a.Scene.FindComponent<FuelBarScript>(includeInactive: true)!;
        // The fuel bar that HealthScript refers to must be the very object that carries
        // FuelBarScript, not merely one like it.
        Assert.Same(a.Scene.FindComponent<IronClash.Game.Combat.HealthScript>()!.fuelbar!.Object, fuel.Object);

        var audio = IronClash.Platform.Audio.AudioSystem.Of(a.Engine);
        var main = a.Scene.FindWithTag("MainCamera")!.GetComponent<IronClash.Platform.Audio.AudioListener>();
        Assert.Same(main, audio.Listener);
        a.Gm.Active2ndcamera();
        // The show camera is on 1.5 s after the call and off again by 1.5 + 4.5 = 6 s, with the
        // listener following it both ways.
        a.Host.AdvanceSeconds(1.5);
        var show = a.Gm.ShowCam!;
        Assert.True(show.ActiveSelf);
        Assert.Same(show.GetComponent<IronClash.Platform.Audio.AudioListener>(), audio.Listener);
        a.Host.AdvanceSeconds(4.5);
        Assert.False(show.ActiveSelf);
        Assert.Same(main, audio.Listener);
        Assert.True(main!.Enabled);
        // Puts the captured error texts in the failure message, since the count alone would not
        // say which component failed.
        Assert.True(a.Engine.ComponentFailures == 0, string.Join("\n", a.Engine.Log.Captured.Where(e => e.Level == IronClash.Platform.Logging.LogLevel.Error).Select(e => e.Text)));
    }
}

/// <summary>A stand, its floodlights and a pit gate on their own, to see what the dressing costs a frame.</summary>
public sealed class StandCostTests
{
    [Fact]
    public void A_cheering_stand_with_flashing_floodlights_and_a_pit_gate_allocates_nothing_per_frame()
    {
        var engine = new IronClash.Platform.Core.Engine(seed: 2) { Headless = true };
        IronClash.Platform.Physics.PhysicsModule.Install(engine);
        engine.Scenes.Register("Stand", s =>
        {
            var kit = new IronClash.Game.Content.Arenas.ArenaKit(s);
            kit.Stand("Stand", new System.Numerics.Vector3(0, 0, 40), 0, 60, 6);
            kit.Floodlight("FloodA", new System.Numerics.Vector3(30, 0, 30));
            kit.Floodlight("FloodB", new System.Numerics.Vector3(-30, 0, 30));
            kit.PitGate("Gate", new System.Numerics.Vector3(0, 0, 30), 180);
        });
        engine.Scenes.LoadImmediately("Stand");
        var host = new IronClash.Platform.Hosting.HeadlessHost(engine);
        // Twelve seconds of warm-up go by before measuring, so that what is made once at the start
        // is not counted. The arena crowds above are cheering after six.
        host.AdvanceSeconds(12);
        Assert.Single(engine.Scene.FindComponents<CrowdAnimation>());
        // The measured action covers 300 frames because hops and flashes do not happen on every
        // frame.
        Assert.Equal(0, Allocations.SteadyState(() => host.RunFrames(300)));
        // A component that failed could stop doing its work and so allocate nothing, which would
        // make the zero above meaningless.
        Assert.Equal(0, engine.ComponentFailures);
    }
}
