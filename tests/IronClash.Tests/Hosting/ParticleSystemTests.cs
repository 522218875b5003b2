/*
 * Checks how a ParticleSystem emits, ages and removes particles by running one inside a small
 * scene and reading its state back. Make builds the scene with a single emitter and returns both
 * the fixture and the system. A test then advances time with the fixture's Frames, sixty to the
 * second, and compares the particles with what rate, lifetime and burst times predict. Ranges
 * stand in for exact counts where a birth or death may fall a frame to either side.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Tests.Hosting;

public class ParticleSystemTests
{
    /// <summary>
    /// The scene callback has run by the time the Fixture constructor returns, so ps is set when
    /// the tuple is built and the ps! holds.
    /// </summary>
    private static (Fixture F, ParticleSystem P) Make(Action<ParticleSystem> configure, Vector3? at = null)
    {
        ParticleSystem? ps = null;
        var f = new Fixture(s =>
        {
            var o = s.CreateObject("Emitter", at ?? Vector3.Zero);
            ps = o.AddComponent<ParticleSystem>(configure);
        });
        return (f, ps!);
    }

    [Fact]
    public void Emits_at_its_rate_and_particles_age_and_die()
    {
        var (f, ps) = Make(p =>
        {
            p.EmissionRate = 30; p.StartLifetimeMin = p.StartLifetimeMax = 0.5f; p.MaxParticles = 500; p.Duration = 10;
        });
        // 30 a second for 0.25 s is 7.5 births, and with a lifetime of 0.5 s none has died yet,
        // hence 6 to 9.
        f.Frames(15); // a quarter of a second
        Assert.InRange(ps.ParticleCount, 6, 9);
        Assert.True(ps.IsPlaying);
        float oldest = 0;
        foreach (var p in ps.Particles) oldest = MathF.Max(oldest, p.Age);
        Assert.InRange(oldest, 0.2f, 0.26f);

        // By now births and deaths balance at 30 x 0.5 = 15 particles.
        f.Frames(60);
        // Steady state: rate x lifetime alive at once.
        Assert.InRange(ps.ParticleCount, 13, 17);
        foreach (var p in ps.Particles) Assert.True(p.Age < p.Lifetime);
    }

    [Fact]
    public void Stop_ends_emission_and_the_last_particles_fade_out()
    {
        var (f, ps) = Make(p => { p.EmissionRate = 50; p.StartLifetimeMin = p.StartLifetimeMax = 0.4f; });
        f.Frames(30);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        // Half a second outlasts the 0.4 s lifetime, so even a particle born just before Stop is
        // gone. Until then IsAlive stays true although IsPlaying is already false.
        f.Frames(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Play();
        f.Frames(10);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Never_grows_past_the_pool_and_allocates_nothing_while_running()
    {
        // Ten frames at this rate ask for over 800 particles, and a 5 s lifetime frees no slot
        // meanwhile, so the pool of 64 must be full.
        var (f, ps) = Make(p => { p.EmissionRate = 5000; p.MaxParticles = 64; p.StartLifetimeMin = p.StartLifetimeMax = 5; });
        f.Frames(10);
        Assert.Equal(64, ps.ParticleCount);
        ps.Emit(100);
        Assert.Equal(64, ps.ParticleCount);

        Assert.Equal(0, Allocations.SteadyState(() => { for (int i = 0; i < 100; i++) ps.Simulate(1 / 60f); }));
    }

    [Fact]
    public void One_shot_bursts_fire_once_then_the_system_stops()
    {
        var (f, ps) = Make(p =>
        {
            p.EmissionRate = 0; p.Looping = false; p.Duration = 0.5f;
            p.Bursts = new[] { new ParticleBurst(0, 20), new ParticleBurst(0.2f, 10) };
            p.StartLifetimeMin = p.StartLifetimeMax = 2f; p.MaxParticles = 100;
        });
        // Six frames are 0.1 s: the burst at 0 has fired, the one at 0.2 s has not. After 36
        // frames (0.6 s) both have fired and the 0.5 s duration is over. After 96 frames (1.6 s)
        // the 2 s lifetime still keeps all 30 alive, so an unchanged count means no burst fired
        // again.
        f.Frames(6);
        Assert.Equal(20, ps.ParticleCount);
        f.Frames(30);
        Assert.Equal(30, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        f.Frames(60);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle()
    {
        var (f, ps) = Make(p =>
        {
            p.EmissionRate = 0; p.Looping = true; p.Duration = 0.5f;
            p.Bursts = new[] { new ParticleBurst(0, 5) };
            p.StartLifetimeMin = p.StartLifetimeMax = 10f; p.MaxParticles = 100;
        });
        f.Frames(61); // a little over two cycles: bursts at 0, 0.5 and 1.0 s
        Assert.Equal(15, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_colour_and_size_over_life_apply()
    {
        var (f, ps) = Make(p =>
        {
            // With PlayOnAwake off, the particle from Emit(1) is the one at index 0, and with no
            // speed or shape offset gravity alone moves it.
            p.PlayOnAwake = false; p.Shape = ParticleShape.Point; p.StartSpeedMin = p.StartSpeedMax = 0;
            p.StartLifetimeMin = p.StartLifetimeMax = 1f; p.StartSizeMin = p.StartSizeMax = 2f;
            p.Gravity = new Vector3(0, -10, 0); p.StartColor = p.StartColor2 = Color.White;
            p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(1, Color.White.WithAlpha(0)) };
            p.SizeOverLifetime = new[] { new FloatKey(0, 1), new FloatKey(1, 0) };
        }, new Vector3(0, 5, 0));
        f.Frames(1);
        ps.Emit(1);
        f.Frames(30);
        var p = ps.Particles[0];
        // Half a second of fall is 0.5 x 10 x 0.5² = 1.25, so Y should be near 3.75; the bounds
        // allow for an age between 0.45 and 0.55 s. Halfway through life, alpha is near 127 and
        // size near 2 x 0.5 = 1.
        Assert.InRange(p.Position.Y, 5 - 0.5f * 10 * 0.55f * 0.55f, 5 - 0.5f * 10 * 0.45f * 0.45f);
        Assert.InRange(p.Color.A, 100, 155);
        Assert.InRange(p.Size, 0.8f, 1.2f);
    }

    [Fact]
    public void Same_seed_same_particles()
    {
        Vector3 First()
        {
            // Each call builds a fresh scene, so equal velocities can only come from the seed, not
            // from a shared generator.
            var (f, ps) = Make(p => { p.Seed = 1234; p.EmissionRate = 100; });
            f.Frames(3);
            return ps.Particles[0].Velocity;
        }
        Assert.Equal(First(), First());
    }

    [Theory]
    [InlineData(ParticlePreset.Smoke)]
    [InlineData(ParticlePreset.Fire)]
    [InlineData(ParticlePreset.Explosion)]
    [InlineData(ParticlePreset.Sparks)]
    [InlineData(ParticlePreset.Dust)]
    public void Presets_produce_particles(ParticlePreset preset)
    {
        var (f, ps) = Make(p => ParticlePresets.Apply(p, preset));
        f.Frames(20);
        Assert.True(ps.ParticleCount > 0, $"{preset} emitted nothing");
        Assert.True(ps.ParticleCount <= ps.MaxParticles);
    }

    [Fact]
    public void Disabled_systems_leave_the_render_world()
    {
        SceneObject? o = null;
        var f = new Fixture(s => { o = s.CreateObject("E"); o.AddComponent<ParticleSystem>(); });
        var world = RenderWorld.Of(f.Engine);
        Assert.Single(world.ActiveParticleSystems);
        // No frame runs between this and the next check, so the system has to leave the list at
        // once.
        o!.SetActive(false);
        Assert.Empty(world.ActiveParticleSystems);
    }
}
