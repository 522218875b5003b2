using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace IronClash.Tests.Core;

/// <summary>
/// Things that happen now and then in a fight (a crash sound made, the first deep contact, the hundredth sound)
/// must not make garbage once the level is built: each used to grow a list or make a cache at that moment.
/// </summary>
public sealed class SteadyPlayGarbageTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
    }

    [Fact]
    public void The_frame_that_takes_in_new_objects_allocates_nothing()
    {
        var f = new Fixture(s =>
        {
            for (int i = 0; i < 3000; i++) s.CreateObject("Prop" + i).AddComponent<Ticker>();
        });
        var into = new List<SceneObject>(4096);
        f.Frames(3);
        f.Scene.FindAllWithTag("Untagged", into);
        long worst = 0;
        for (int round = 0; round < 12; round++)
        {
            for (int i = 0; i < 4; i++) f.Scene.CreateObject("Late").AddComponent<Ticker>();
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Frames(1);
            f.Scene.FindAllWithTag("Untagged", into);
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(worst == 0, $"a frame taking in four new objects allocated up to {worst} bytes");
    }

    [Fact]
    public void A_long_fight_of_sounds_keeps_its_play_history_without_growing_it()
    {
        var clip = new AudioClip("Crash", 1000, new float[100]);
        AudioSource source = null!;
        var f = new Fixture(s => source = s.CreateObject("Speaker").AddComponent<AudioSource>(a => a.Clip = clip));
        var audio = AudioSystem.Of(f.Engine);
        audio.OpenDevice(null);
        f.Frames(1);
        source.PlayOneShot(clip);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AudioSystem.HistoryLimit * 2; i++) source.PlayOneShot(clip);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(AudioSystem.HistoryLimit, audio.History.Count);
    }

    [Fact]
    public void A_physics_world_makes_the_narrow_phase_scratch_on_its_own_thread()
    {
        // The scratch is kept per thread: a fresh thread shows what the first deep contact of a game would cost.
        long bytes = -1;
        var t = new Thread(() =>
        {
            var f = new Fixture();
            PhysicsModule.Install(f.Engine);
            _ = f.Scene.Physics;
            var a = new SphereShape(1f);
            var b = new SphereShape(1f);
            var q = JQuaternion.Identity;
            var pa = JVector.Zero;
            var pb = new JVector(0.3f, 0.2f, 0.1f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            NarrowPhase.Collision(a, b, q, q, pa, pb, out _, out _, out _, out _);
            NarrowPhase.MprEpa(a, b, q, q, pa, pb, out _, out _, out _, out _);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        t.Start();
        t.Join();
        Assert.Equal(0, bytes);
    }
}
