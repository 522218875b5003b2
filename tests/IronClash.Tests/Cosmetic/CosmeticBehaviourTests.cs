/*
 * Builds a small scene per test through Fixture, steps it frame by frame and checks what each
 * decorative component did to its object, its material, the clock or the audio listener.
 * References to the components are captured inside the scene-building lambda, because the objects
 * exist only once the fixture has run it. Most checks follow a few frames, but several are made
 * directly after a property is set, which demands that the component reacts within that call.
 * EnvTests is kept in a separate collection because it works with static state that outlives a
 * scene, and it resets that state around each test.
 */
using System.Numerics;
using IronClash.Game.Cosmetic;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Tests.Cosmetic;

/// <summary>The small decorative behaviours: scrolling, glowing, flashing, turning, pausing, listener hand-over.</summary>
public sealed class CosmeticBehaviourTests
{
    /// <summary>
    /// Each call makes a fresh material, so tests cannot affect one another through it. The offset
    /// is non-zero so that a component writing to the shared material would be noticed.
    /// </summary>
    private static Material Shared() => new("Shared", Color.White, Texture.Solid("t", Color.Gray)) { TextureOffset = new Vector2(0.25f, 0.5f) };

    [Theory]
    [InlineData(0.1f, 0f, 120)]
    [InlineData(0f, -0.5f, 60)]
    [InlineData(1.5f, 2f, 300)]
    public void A_scrolling_texture_is_offset_by_minus_speed_times_game_time_on_its_own_copy(float x, float y, int frames)
    {
        var shared = Shared();
        MeshRenderer? r = null, other = null;
        var f = new Fixture(s =>
        {
            var o = s.CreateObject("Belt");
            r = o.AddComponent<MeshRenderer>(m => { m.Mesh = MeshBuilder.Cube(); m.Material = shared; });
            o.AddComponent<OffsetTexture>(t => { t.offsetX = x; t.offsetY = y; });
            // A second user of the same material: it must keep the shared instance while the belt
            // gets its own copy.
            other = s.CreateObject("Wall").AddComponent<MeshRenderer>(m => { m.Mesh = MeshBuilder.Cube(); m.Material = shared; });
        });
        f.Engine.Clock.TimeScale = 0.5f; // game time, not real time
        f.Frames(frames);
        // The expected offset is absolute: the material's starting (0.25, 0.5) is not added, and
        // nothing is wrapped into 0 to 1. With x = 1.5 and y = 2, a game time of 2 s gives (-3,
        // -4).
        float t = (float)f.Engine.Clock.Time;
        var offset = r!.Material!.GetTextureOffset(Material.MainTexProperty);
        Assert.Equal(-x * t, offset.X, 4);
        Assert.Equal(-y * t, offset.Y, 4);
        Assert.NotSame(shared, r.Material);
        Assert.Same(shared, other!.Material);
        Assert.Equal(new Vector2(0.25f, 0.5f), shared.TextureOffset);
    }

    [Fact]
    public void A_glowing_lamp_goes_back_to_white_every_frame_on_its_own_copy_and_blinks_on_call()
    {
        var shared = Shared();
        EmissionScript? e = null;
        var f = new Fixture(s =>
        {
            var o = s.CreateObject("Lamp");
            o.AddComponent<MeshRenderer>(m => { m.Mesh = MeshBuilder.Cube(); m.Material = shared; });
            e = o.AddComponent<EmissionScript>();
        });
        f.Frames(1);
        var m = e!.mat!.Material!;
        Assert.Equal(Color.White, m.GetColor(Material.EmissionProperty));
        // Overwriting the colour by hand shows that white is written again each frame, not just
        // once at the start.
        m.EmissionColor = Color.Black;
        f.Frames(1);
        Assert.Equal(Color.White, m.EmissionColor);
        // With the component disabled its per-frame write stops, so black survives the frame.
        // Blink is then called directly and must work without any frame running.
        e.Enabled = false;
        m.EmissionColor = Color.Black;
        f.Frames(1);
        Assert.Equal(Color.Black, m.EmissionColor);
        e.Blink();
        Assert.Equal(Color.White, m.EmissionColor);
        Assert.Equal(Color.Black, shared.EmissionColor);
    }

    [Fact]
    public void A_flare_flashes_on_for_two_tenths_then_stays_off_a_whole_number_of_seconds_even_while_paused()
    {
        LensFlare? flare = null;
        var f = new Fixture(s =>
        {
            var o = s.CreateObject("Floodlight");
            // The flare starts off, so the first change seen is a switch-on and ons[k] pairs with
            // offs[k].
            flare = o.AddComponent<LensFlare>(l => l.Enabled = false);
            o.AddComponent<flash>();
        }, seed: 5);
        // Game time stands still from here, so the flashing has to run on real time, and the times
        // below are read from RealTime.
        f.Engine.Clock.TimeScale = 0;
        // 3000 steps of 0.01 s make 30 s, and each recorded time is accurate to about one frame.
        f.Host.FrameStep = 0.01;
        var world = RenderWorld.Of(f.Engine);
        var ons = new List<double>();
        var offs = new List<double>();
        bool was = false;
        for (int i = 0; i < 3000; i++)
        {
            f.Host.Step();
            bool on = flare!.Enabled;
            // Switching the component must also add it to or remove it from the list the renderer
            // draws, within the same frame.
            Assert.Equal(on, world.ActiveFlares.Contains(flare));
            if (on && !was) ons.Add(f.Engine.Clock.RealTime);
            if (!on && was) offs.Add(f.Engine.Clock.RealTime);
            was = on;
        }
        // The longest cycle is about 4.3 s (0.2 on, 0.1 off, a pause of 4), so even the slowest
        // run fits six flashes into 30 s.
        Assert.True(ons.Count >= 6, $"{ons.Count} flashes in 30 s");
        var pauses = new HashSet<int>();
        for (int k = 0; k < offs.Count; k++)
        {
            Assert.InRange(offs[k] - ons[k], 0.19, 0.23); // two waits of a tenth, each ending on a frame
            // The last flash may have no successor, and then there is no pause to measure.
            if (k + 1 >= ons.Count) break;
            // Off, a tenth, then the next pause.
            double pause = ons[k + 1] - offs[k] - 0.1;
            // Off at 5.21 and on again at 7.33 leaves 7.33 - 5.21 - 0.1 = 2.02, which counts as a
            // pause of 2 with 0.02 of frame rounding.
            int whole = (int)Math.Round(pause);
            Assert.InRange(whole, 1, 4);
            Assert.InRange(pause - whole, -0.03, 0.03);
            pauses.Add(whole);
        }
        // A constant pause would pass the range checks above, so at least two different lengths
        // are required.
        Assert.True(pauses.Count >= 2, "the pause length varies");
        // The first flash comes after a pause alone, without the extra tenth that follows a
        // switch-off.
        Assert.InRange(ons[0], 1, 4.05);
    }

    [Theory]
    [InlineData(0, 10f, 0f, 0.1f)]
    [InlineData(3, 0f, -2f, 0.5f)]
    [InlineData(1, 1f, 1f, 2f)]
    public void A_planet_turns_by_factor_times_speed_degrees_about_its_own_axes_each_frame(int z, float y, float x, float speed)
    {
        planetRotate? p = null;
        var f = new Fixture(s =>
        {
            var o = s.CreateObject("Planet");
            // The initial 45 degree turn makes the planet's own axes differ from its parent's, so
            // turning about the wrong ones gives another result.
            o.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
            p = o.AddComponent<planetRotate>(r => { r.rotateFactorZ = z; r.rotateFactorY = y; r.rotateFactorX = x; r.speed = speed; });
        });
        var start = p!.Transform.LocalRotation;
        f.Frames(3);
        // The step is per frame and contains no frame time. The second row gives (-1, 0, 1.5)
        // degrees. Multiplying on the right of the start rotation applies it about the object's
        // own axes.
        var step = EulerMath.FromEuler(x * speed, y * speed, z * speed);
        var want = start * step * step * step;
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(want, p.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Default_speed_is_a_tenth()
    {
        Assert.Equal(0.1f, new planetRotate().speed);
    }

    [Fact]
    public void The_effect_object_is_shown_when_the_level_starts()
    {
        SceneObject? par = null;
        var f = new Fixture(s =>
        {
            par = s.CreateObject("Fireworks");
            par.SetActive(false);
            s.CreateObject("Starter").AddComponent<startparticle>(c => c.par = par);
            // A starter with nothing assigned must log a message and not count as a component
            // failure.
            s.CreateObject("Empty").AddComponent<startparticle>();
        });
        f.Frames(1);
        Assert.True(par!.ActiveSelf);
        Assert.Contains(f.Engine.Log.Captured, l => l.Text.Contains("no effect object"));
        Assert.Equal(0, f.Engine.ComponentFailures);
    }

    /// <summary>
    /// The first two leave the director alive but off; the last two remove it. Only the first two
    /// may stop the clock.
    /// </summary>
    public enum Off { DisableComponent, HideObject, DestroyObject, LoadScene }

    [Theory]
    [InlineData(Off.DisableComponent, true)]
    [InlineData(Off.HideObject, true)]
    [InlineData(Off.DestroyObject, false)]
    [InlineData(Off.LoadScene, false)]
    public void Switching_the_director_off_shows_the_brief_and_stops_the_clock_but_tearing_it_down_does_not(Off how, bool stops)
    {
        SceneObject? brief = null;
        StopDirector? d = null;
        var f = new Fixture(s =>
        {
            brief = s.CreateObject("BriefPanel");
            brief.SetActive(false);
            d = s.CreateObject("Director").AddComponent<StopDirector>(c => c.brief = brief);
        });
        // The next scene is empty, so nothing in it can touch the time scale before the check.
        f.Engine.Scenes.Register("Next", _ => { });
        f.Frames(2);
        switch (how)
        {
            case Off.DisableComponent: d!.Enabled = false; break;
            case Off.HideObject: d!.Object.SetActive(false); break;
            case Off.DestroyObject: f.Scene.Destroy(d!.Object); break;
            case Off.LoadScene: f.Engine.Scenes.Load("Next"); break;
        }
        f.Frames(1);
        Assert.Equal(stops ? 0f : 1f, f.Engine.Clock.TimeScale);
        // After a scene load the brief belongs to the scene that was left, so its state is
        // compared only in the other three cases.
        if (how != Off.LoadScene) Assert.Equal(stops, brief!.ActiveSelf);
    }

    [Fact]
    public void A_director_without_a_brief_still_stops_the_clock()
    {
        StopDirector? d = null;
        var f = new Fixture(s => d = s.CreateObject("Director").AddComponent<StopDirector>());
        f.Frames(1);
        d!.Enabled = false;
        // No frame runs between disabling and this check, so the clock must stop inside the
        // setter.
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
        Assert.Contains(f.Engine.Log.Captured, l => l.Text.Contains("no brief"));
    }

    [Fact]
    public void A_second_camera_takes_the_listener_while_it_is_on_and_gives_it_back()
    {
        AudioListener? main = null;
        SceneObject? second = null;
        var f = new Fixture(s =>
        {
            main = s.CreateObject("Main Camera").AddComponent<AudioListener>();
            second = s.CreateObject("CutsceneCamera");
            second.AddComponent<AudioListener>();
            second.AddComponent<EnableDisableAudioListener>(e => e.MainAudioListner = main);
            second.SetActive(false);
        });
        f.Frames(1);
        Assert.True(main!.Enabled);
        second!.SetActive(true);
        // Checked without stepping a frame: the hand-over happens during SetActive, so two
        // listeners are not left on until the next update.
        Assert.False(main.Enabled);
        Assert.Same(second.GetComponent<AudioListener>(), AudioSystem.Of(f.Engine).Listener);
        second.SetActive(false);
        Assert.True(main.Enabled);
        Assert.Same(main, AudioSystem.Of(f.Engine).Listener);

        // Once the main listener is gone there is nothing to give back.
        second.SetActive(true);
        f.Scene.Destroy(main.Object);
        f.Frames(1);
        second.SetActive(false);
        f.Frames(1);
        // The main listener was switched off by the second camera and then destroyed, so hiding
        // that camera must neither switch it on again nor fail.
        Assert.False(main.Enabled);
        Assert.Equal(0, f.Engine.ComponentFailures);
    }

    [Fact]
    public void The_hit_point_marker_finds_its_own_label()
    {
        HPScript? hp = null;
        Label? label = null;
        var f = new Fixture(s =>
        {
            var o = s.CreateObject("HPText");
            label = o.AddComponent<Label>();
            hp = o.AddComponent<HPScript>();
            o.AddComponent<FuelBarScript>();
            o.AddComponent<ShutterUp>();
        });
        f.Frames(1);
        Assert.Same(label, hp!.text);
    }
}

/// <summary>The kept surroundings object across scene loads.</summary>
[Collection("Game statics")]
public sealed class EnvTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so this constructor and Dispose clear the static
    /// state on both sides of each test.
    /// </summary>
    public EnvTests() => IronClash.Game.CrossSceneState.ResetForNewLaunch();
    public void Dispose() => IronClash.Game.CrossSceneState.ResetForNewLaunch();

    [Fact]
    public void A_second_env_in_a_later_scene_removes_itself_and_the_first_stays()
    {
        var f = new Fixture(s => s.CreateObject("Env").AddComponent<Env>(), name: "First");
        // This scene builds its own Env, so a duplicate exists after the load until it removes
        // itself.
        f.Engine.Scenes.Register("Second", s => s.CreateObject("Env").AddComponent<Env>());
        f.Frames(1);
        var first = Env.instance;
        Assert.NotNull(first);
        f.Engine.Scenes.Load("Second");
        f.Frames(3);
        Assert.Same(first, Env.instance);
        Assert.False(first!.Object.IsDestroyed);
        Assert.Equal("Second", f.Scene.Name);
        // Inactive components are included, so a duplicate that merely hid itself would still fail
        // here.
        Assert.Single(f.Scene.FindComponents<Env>(includeInactive: true));
        // The survivor must have moved into the new scene, not just stayed alive outside it.
        Assert.Same(f.Scene, first.Scene);
    }
}
