/*
 * Checks that the digest of an engine's state differs when the run state differs and matches when
 * it does not. Run builds and steps the same seeded scene twice, the second engine gets the change
 * named by the theory row, and the two digests are compared. Row names and switch cases must match
 * as text: a name without a case changes nothing, which is what the "nothing" row relies on.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;

namespace IronClash.Tests.Core;

public sealed class StateDigestTests
{
    private sealed class Counter : Component, IDigestState
    {
        public int Value;
        /// <summary>
        /// The component feeds its own field to the digest here, which is how the changed counter
        /// comes to show.
        /// </summary>
        void IDigestState.AddTo(StateDigest digest) => digest.Add(Value);
    }

    /// <summary>A falling crate with a rule counter, a hidden marker and a profile, two seconds into the run.</summary>
    private static Engine Run()
    {
        // Both runs need the same seed, or their random sources would differ before a change is
        // made.
        var engine = new Engine(seed: 5) { Headless = true };
        PhysicsModule.Install(engine);
        engine.AddService<IPreferenceStore>(new InMemoryPreferenceStore());
        // Excludes this key from the digest, so the row that sets it expects equal digests while
        // the "Coins" row expects different ones.
        DigestExclusions.Of(engine).ProfileKeys.Add("FrameRateHere");
        engine.Scenes.Register("Digest", s =>
        {
            // Centred at -0.5 and 1 high, the ground has its top at 0, and the crate falls towards
            // it from 3.
            var ground = s.CreateObject("Ground", new Vector3(0, -0.5f, 0));
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
            var crate = s.CreateObject("Crate", new Vector3(0, 3, 0));
            crate.AddComponent<Rigidbody>(r => r.Mass = 2);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Counter>();
            s.CreateObject("Marker", new Vector3(1, 1, 1)).SetActive(false);
        });
        engine.Scenes.LoadImmediately("Digest");
        new HeadlessHost(engine).RunFrames(120);
        return engine;
    }

    public static TheoryData<string, bool> Changes => new()
    {
        // what changes after an identical run, whether the digest must show it
        { "nothing", false },
        { "a pose by one float step", true },
        { "a velocity", true },
        { "a rule's own state", true },
        { "a profile value", true },
        { "a number drawn from the random source", true },
        { "one more frame", true },
        { "the pose of a hidden object", false },
        { "a key the host measured of the machine", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_digest_shows_a_change_in_the_run_state_and_nothing_else(string change, bool shows)
    {
        var a = Run();
        var b = Run();
        var crate = b.Scene.FindObject("Crate")!;
        switch (change)
        {
            case "a pose by one float step":
                var p = crate.Transform.Position;
                // BitIncrement gives the next float above X, the smallest step there is, so a
                // digest of rounded poses would miss it.
                crate.Transform.Position = p with { X = MathF.BitIncrement(p.X) };
                break;
            case "a velocity": crate.GetComponent<Rigidbody>()!.Velocity += new Vector3(0, 0, 0.001f); break;
            case "a rule's own state": crate.GetComponent<Counter>()!.Value++; break;
            case "a profile value": b.GetService<IPreferenceStore>()!.SetInt("Coins", 5); break;
            // The number is thrown away; drawing it moves the random source on, and that is the
            // change to detect.
            case "a number drawn from the random source": b.Random.Range(0, 10); break;
            case "one more frame": new HeadlessHost(b).Step(); break;
            case "a key the host measured of the machine": b.GetService<IPreferenceStore>()!.SetInt("FrameRateHere", 31); break;
            case "the pose of a hidden object": b.Scene.FindObject("Marker", includeInactive: true)!.Transform.Position = Vector3.One * 7; break;
        }

        Assert.Equal(shows, StateDigest.Of(a) != StateDigest.Of(b));
    }
}
