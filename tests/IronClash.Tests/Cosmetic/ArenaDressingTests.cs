using IronClash.Game.Cosmetic;
using IronClash.Game.Profiles;
using IronClash.Platform.Rendering;
using IronClash.Tests.Level;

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
        if (stands > 0) Assert.Equal(stands, crowds.Count);
        Assert.NotEmpty(crowds);
        var sprites = crowds.Select(c => c.GetComponent<SpriteRenderer>()!).ToList();
        Assert.All(sprites, s => Assert.Same(CrowdArt.Seated, s.Sprite));
        var ribbons = a.Scene.FindComponents<OffsetTexture>();
        Assert.NotEmpty(ribbons);
        var lamps = a.Scene.FindComponents<EmissionScript>();
        Assert.NotEmpty(lamps);
        var flashes = a.Scene.FindComponents<flash>();
        Assert.Equal(lamps.Count, flashes.Count);
        Assert.All(flashes, f => Assert.NotNull(f.flare));

        var world = RenderWorld.Of(a.Engine);
        bool flared = false;
        var before = ribbons[0].GetComponent<MeshRenderer>()!.Material!.TextureOffset;
        for (int i = 0; i < 6 * 60; i++)
        {
            a.Host.Step();
            flared |= world.ActiveFlares.Count > 0;
        }
        Assert.All(sprites, s => Assert.Same(CrowdArt.Cheering, s.Sprite));
        Assert.NotEqual(before, ribbons[0].GetComponent<MeshRenderer>()!.Material!.TextureOffset);
        Assert.All(lamps, l => Assert.Equal(Color.White, l.mat!.Material!.EmissionColor));
        Assert.True(flared);
        Assert.Equal(0, a.Engine.ComponentFailures);
    }
}

/// <summary>A stand and its floodlights on their own, to see what the dressing costs a frame.</summary>
public sealed class StandCostTests
{
    [Fact]
    public void A_cheering_stand_with_flashing_floodlights_allocates_nothing_per_frame()
    {
        var engine = new IronClash.Platform.Core.Engine(seed: 2) { Headless = true };
        IronClash.Platform.Physics.PhysicsModule.Install(engine);
        engine.Scenes.Register("Stand", s =>
        {
            var kit = new IronClash.Game.Content.Arenas.ArenaKit(s);
            kit.Stand("Stand", new System.Numerics.Vector3(0, 0, 40), 0, 60, 6);
            kit.Floodlight("FloodA", new System.Numerics.Vector3(30, 0, 30));
            kit.Floodlight("FloodB", new System.Numerics.Vector3(-30, 0, 30));
        });
        engine.Scenes.LoadImmediately("Stand");
        var host = new IronClash.Platform.Hosting.HeadlessHost(engine);
        host.AdvanceSeconds(12);
        Assert.Single(engine.Scene.FindComponents<CrowdAnimation>());
        Assert.Equal(0, Allocations.SteadyState(() => host.RunFrames(300)));
        Assert.Equal(0, engine.ComponentFailures);
    }
}
