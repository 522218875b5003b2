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
    [InlineData("DemolitionArena", 4, 22)]
    [InlineData("WhirlPool", 1, 0)]
    [InlineData("DeathMatch", 1, 0)]
    public void Crowds_stand_up_ribbons_scroll_lamps_glow_and_floodlights_flash(string scene, int level, int rows)
    {
        var a = ArenaSceneTests.Start(scene, level);
        var crowds = a.Scene.FindComponents<CrowdAnimation>();
        if (rows > 0) Assert.Equal(rows, crowds.Count);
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
