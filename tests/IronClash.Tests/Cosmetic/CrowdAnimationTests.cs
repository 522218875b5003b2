/*
 * Checks CrowdAnimation against PlainCrowd, a simple reference that starts one engine sequence per
 * frame. Build puts both in one scene with equal pictures, so they see the same clock and frame
 * steps, and the tests compare the displayed sprite and the number of runs in flight. A run shows
 * crowd[1] after five real seconds and crowd[0] after ten, and since each frame starts another,
 * hundreds overlap. The remaining tests cover allocation, missing pictures or renderer, and the
 * SpriteRenderer that the crowd draws with.
 */
using System.Collections;
using IronClash.Game.Cosmetic;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Timing;

namespace IronClash.Tests.Cosmetic;

/// <summary>The crowd's pose swapping, with its pile of overlapping runs.</summary>
public sealed class CrowdAnimationTests
{
    /// <summary>
    /// The three pictures are compared by reference, so each must be a distinct instance; Start is
    /// in neither crowd array and therefore means that no step has run yet.
    /// </summary>
    private static readonly Texture Start = Texture.Solid("start", Color.Gray);
    private static readonly Texture Seated = Texture.Solid("seated", Color.Blue);
    private static readonly Texture Cheering = Texture.Solid("cheering", Color.Red);

    /// <summary>The behaviour written the plain way: one engine sequence per frame.</summary>
    private sealed class PlainCrowd : Component
    {
        public Texture?[] crowd = Array.Empty<Texture?>();
        private SpriteRenderer? _sprite;
        protected internal override void Start() => _sprite = GetComponent<SpriteRenderer>();
        /// <summary>
        /// Nothing checks whether an earlier run is still going. At 60 frames a second about 600
        /// are alive once the first ones reach their ten second end.
        /// </summary>
        protected internal override void Update() => StartSequence(crowdAnim());

        private IEnumerator crowdAnim()
        {
            yield return new WaitForRealSeconds(5);
            // Each step indexes the array when it runs, not when the sequence starts.
            _sprite!.Sprite = crowd[1];
            yield return new WaitForRealSeconds(5);
            _sprite!.Sprite = crowd[0];
        }
    }

    private sealed class Rig
    {
        public Fixture F = null!;
        public SpriteRenderer Sprite = null!, PlainSprite = null!;
        public CrowdAnimation Crowd = null!;
        public PlainCrowd Plain = null!;
    }

    private static Rig Build()
    {
        var rig = new Rig();
        rig.F = new Fixture(s =>
        {
            var a = s.CreateObject("Crowd");
            rig.Sprite = a.AddComponent<SpriteRenderer>(r => r.Sprite = Start);
            // Index 0 is the seated picture and index 1 the cheering one, so a run stands up first
            // and sits down last.
            rig.Crowd = a.AddComponent<CrowdAnimation>(c => c.crowd = new Texture?[] { Seated, Cheering });
            var b = s.CreateObject("PlainCrowd");
            rig.PlainSprite = b.AddComponent<SpriteRenderer>(r => r.Sprite = Start);
            rig.Plain = b.AddComponent<PlainCrowd>(c => c.crowd = new Texture?[] { Seated, Cheering });
        });
        return rig;
    }

    [Fact]
    public void At_a_steady_frame_rate_the_crowd_stands_up_after_five_seconds_and_stays_up_while_both_steps_run_each_frame()
    {
        var rig = Build();
        var host = rig.F.Host;
        // The oldest run is still inside its first five second wait here, so the starting picture
        // must be untouched; 0.2 s later it has passed it.
        host.AdvanceSeconds(4.9);
        Assert.Same(Start, rig.Sprite.Sprite);
        host.AdvanceSeconds(0.2);
        Assert.Same(Cheering, rig.Sprite.Sprite);
        host.AdvanceSeconds(5.5); // past ten seconds: the first runs now show crowd[0] each frame, the younger ones crowd[1] after them
        int inFlight = rig.Crowd.RunsInFlight;
        Assert.InRange(inFlight, 595, 605); // ten seconds of frames
        for (int k = 0; k < 120; k++)
        {
            host.Step();
            // In each of these frames one old run writes crowd[0] and a younger one writes
            // crowd[1]. The younger must write last, otherwise the crowd would be seen seated.
            Assert.Same(Cheering, rig.Sprite.Sprite);
        }
        // One run starts and about one ends per frame, so the count holds level; a steady climb
        // would mean that finished runs are kept.
        Assert.InRange(rig.Crowd.RunsInFlight, inFlight - 1, inFlight + 1);
        Assert.Same(rig.Sprite.Sprite, rig.PlainSprite.Sprite);
    }

    [Fact]
    public void With_uneven_frames_a_disabled_spell_and_a_hidden_spell_it_shows_what_one_sequence_per_frame_shows()
    {
        var rig = Build();
        var host = rig.F.Host;
        // The fixed seed repeats the same uneven frame times on each run of the test.
        var rng = new Random(17);
        bool sawSeated = false;
        for (int frame = 0; frame < 3000; frame++)
        {
            // Ordinary frames last between about 8 and 48 ms. Each 97th lasts 0.35 s, so many runs
            // fall due in the same frame and their order matters.
            host.FrameStep = frame % 97 == 0 ? 0.35 : 1.0 / 120 + rng.NextDouble() / 25;
            // Both components are switched in the same frame, before the step, so any difference
            // afterwards comes from how they treat their pending runs.
            if (frame == 900) { rig.Crowd.Enabled = false; rig.Plain.Enabled = false; }
            if (frame == 1100) { rig.Crowd.Enabled = true; rig.Plain.Enabled = true; }
            if (frame == 1700) { rig.Crowd.Object.SetActive(false); rig.Plain.Object.SetActive(false); }
            if (frame == 1760) { rig.Crowd.Object.SetActive(true); rig.Plain.Object.SetActive(true); }
            host.Step();
            Assert.True(ReferenceEquals(rig.PlainSprite.Sprite, rig.Sprite.Sprite), $"frame {frame} at {rig.F.Engine.Clock.RealTime:F3}: {rig.Sprite.Sprite?.Name} instead of {rig.PlainSprite.Sprite?.Name}");
            // The picture alone could match by luck; equal counts also show that runs are kept or
            // dropped as the engine does with sequences when a component is disabled or its object
            // hidden.
            Assert.Equal(rig.F.Engine.Sequences.CountFor(rig.Plain), rig.Crowd.RunsInFlight);
            // Every frame starts a run, so a frame in which an old run sits down is one in which a younger one
            // stands up after it: uneven frames or not, the crowd stays up...
            if (rig.F.Engine.Clock.RealTime > 5.5 && frame < 900) Assert.Same(Cheering, rig.Sprite.Sprite);
            // ...until the runs stop being started: five seconds later only the sitting-down steps are left.
            if (frame is > 900 and < 1100) sawSeated |= rig.Sprite.Sprite == Seated;
        }
        // Guards the test itself: it proves the disabled spell lasted long enough for the seated
        // picture to appear, so the comparison covered both poses.
        Assert.True(sawSeated);
    }

    [Fact]
    public void Keeping_the_runs_allocates_nothing_once_warm()
    {
        var f = new Fixture(s =>
        {
            var a = s.CreateObject("Crowd");
            a.AddComponent<SpriteRenderer>(r => r.Sprite = Seated);
            a.AddComponent<CrowdAnimation>(c => c.crowd = new Texture?[] { Seated, Cheering });
        });
        // Twelve seconds is longer than a run's ten second life, so runs are already ending as
        // fast as they start when measuring begins.
        f.Host.AdvanceSeconds(12);
        Assert.Equal(0, Allocations.SteadyState(() => f.Frames(120)));
    }

    [Fact]
    public void Too_few_pictures_or_no_sprite_renderer_warn_and_the_game_goes_on()
    {
        var f = new Fixture(s =>
        {
            s.CreateObject("NoSprite").AddComponent<CrowdAnimation>(c => c.crowd = new Texture?[] { Seated, Cheering });
            var one = s.CreateObject("OnePicture");
            one.AddComponent<SpriteRenderer>(r => r.Sprite = Start);
            one.AddComponent<CrowdAnimation>(c => c.crowd = new Texture?[] { Seated });
        });
        f.Host.AdvanceSeconds(11);
        Assert.Equal(0, f.Engine.ComponentFailures);
        Assert.Contains(f.Engine.Log.Captured, l => l.Text.Contains("no sprite renderer"));
        Assert.Contains(f.Engine.Log.Captured, l => l.Text.Contains("needs two crowd pictures"));
        // With a single picture the step to crowd[1] has nothing to show, but the step to crowd[0]
        // at ten seconds still works, which is why the test runs for eleven.
        Assert.Same(Seated, f.Scene.FindObject("OnePicture")!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void A_sprite_draws_through_its_mesh_renderer_and_hides_with_the_component_or_without_a_picture()
    {
        SpriteRenderer? sr = null;
        var f = new Fixture(s => sr = s.CreateObject("Sign").AddComponent<SpriteRenderer>(r => { r.Sprite = Seated; r.Tiling = new System.Numerics.Vector2(3, 1); }));
        // From here on no frame is stepped, so each property change must reach the mesh renderer
        // at once.
        var mr = sr!.Renderer!;
        Assert.True(mr.Visible);
        Assert.Same(Seated, mr.Material!.Texture);
        Assert.Equal(3, mr.Material.TextureTiling.X);
        Assert.Equal(BlendMode.Alpha, mr.Material.Blend);
        sr.Sprite = Cheering;
        Assert.Same(Cheering, mr.Material.Texture);
        sr.Enabled = false;
        Assert.False(mr.Visible);
        sr.Enabled = true;
        Assert.True(mr.Visible);
        sr.Sprite = null;
        Assert.False(mr.Visible);
        // Without a picture the renderer is only invisible; it stays registered with the render
        // world.
        Assert.Contains(mr, RenderWorld.Of(f.Engine).ActiveRenderers);
        var quad = mr.Mesh;
        Assert.Equal(4, quad!.VertexCount);
        var cards = MeshBuilder.Box(System.Numerics.Vector3.One);
        sr.Cards = cards;
        sr.Size = new System.Numerics.Vector2(5, 2); // a card mesh keeps its own shape
        Assert.Same(cards, mr.Mesh);
        // Removing the cards brings back the four-vertex quad, built with the Size that was set
        // while the cards were in use, hence a width of 5.
        sr.Cards = null;
        Assert.Equal(4, mr.Mesh!.VertexCount);
        Assert.Equal(5, mr.Mesh.BoundsSize.X, 3);
    }
}
