/*
 * Checks how the size of the rendered picture is picked, measured and remembered, as a percentage
 * of full size. RenderScaleTuner times frames at full and half size and stores the size that
 * RenderScale.Fit gives for them, while RenderScaleSetting carries the player's choice and the
 * measurement to and from the profile store. Frame times are made up by the tests, so the results
 * don't hang on the machine's speed. The last test stands apart and checks the shape and texture
 * rows of the sky dome.
 */
using System.Numerics;
using IronClash.Game.Frontend;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Logging;
using IronClash.Platform.Rendering;
using IronClash.Platform.Storage;
using Xunit;

namespace IronClash.Tests.Hosting;

public class RenderScaleTests
{
    /// <summary>
    /// The pixel cost goes with the square of the size: at 80% the second row costs 4 + 14 x 0.64 =
    /// 12.96 ms, which fits 13.3. In the fourth row the fixed part alone is over budget, so the
    /// lower limit of 50 comes back. A negative pixel cost, as noisy timings can give, counts as
    /// fitting at full size.
    /// </summary>
    [Theory]
    // fixed ms, ms for a full screen of pixels, budget ms, expected percent
    [InlineData(2.0, 8.0, 13.3, 100)]
    [InlineData(4.0, 14.0, 13.3, 80)]
    [InlineData(4.0, 30.0, 13.3, 50)]
    [InlineData(14.0, 1.0, 13.3, 50)]
    [InlineData(5.0, -3.0, 13.3, 100)]
    public void Automatic_picks_the_largest_size_that_fits_the_budget(double fixedMs, double perScreen, double budget, int expected) =>
        Assert.Equal(expected, RenderScale.Fit(fixedMs, perScreen, budget));

    [Fact]
    public void Choices_are_kept_in_range_and_automatic_follows_the_driver()
    {
        var s = new RenderScale();
        Assert.Equal(100, s.Effective);
        s.SoftwareGl = true;
        Assert.True(s.NeedsMeasuring);
        Assert.Equal(100, s.Effective);
        s.SetMeasured(70, announce: false);
        Assert.Equal(70, s.Effective);
        Assert.Equal("Automatic (70%)", s.Label(RenderScale.Automatic));
        // A measurement outside the range is dropped and the old one stays, whereas a choice
        // outside it is pulled to the nearest end, 50 or 100.
        s.SetMeasured(20, announce: false);
        Assert.Equal(70, s.Effective);
        s.Chosen = 30;
        Assert.Equal(50, s.Effective);
        s.Chosen = 140;
        Assert.Equal(100, s.Effective);
        // The measured 70 is still stored, but automatic uses it only with a software driver.
        s.SoftwareGl = false;
        s.Chosen = RenderScale.Automatic;
        Assert.Equal(100, s.Effective);
    }

    [Fact]
    public void The_tuner_times_full_and_half_size_and_stores_what_it_chose()
    {
        var s = new RenderScale { SoftwareGl = true };
        int stored = 0;
        s.MeasuredChanged = p => stored = p;
        var tuner = new RenderScaleTuner(s, 60, new GameLog());
        // A splash with next to no meshes does not count.
        for (int i = 0; i < 50; i++) tuner.Frame(true, 2, 5);
        Assert.Null(tuner.Trial);
        int frames = 0;
        // The cap of 1000 frames makes a tuner that never finishes fail the check below instead of
        // hanging the run.
        while (tuner.Timing && frames++ < 1000)
        {
            // 4 ms fixed, 20 ms for a full screen of pixels.
            double share = (tuner.Trial ?? 100) / 100.0;
            tuner.Frame(true, 60, 4 + 20 * share * share);
        }
        Assert.False(tuner.Timing);
        // The budget is 80% of a 60 Hz frame, about 13.3 ms. At 70% the made-up cost is 4 + 20 x
        // 0.49 = 13.8 ms, just too much.
        Assert.Equal(RenderScale.Fit(4, 20, 1000.0 / 60 * 0.8), s.Measured);
        Assert.Equal(s.Measured, stored);
        Assert.Null(tuner.Trial);
    }

    [Fact]
    public void A_loading_screen_midway_starts_the_measurement_again()
    {
        var s = new RenderScale { SoftwareGl = true };
        var tuner = new RenderScaleTuner(s, 60, new GameLog());
        for (int i = 0; i < 60; i++) tuner.Frame(true, 60, 30);
        Assert.NotNull(tuner.Trial);
        // A single frame without meshes is enough to drop the trial, and nothing measured so far
        // is kept.
        tuner.Frame(true, 0, 30);
        Assert.Null(tuner.Trial);
        Assert.Null(s.Measured);
    }

    [Fact]
    public void The_profile_keeps_the_choice_and_a_bad_stored_value_means_automatic()
    {
        var store = new InMemoryPreferenceStore();
        var engine = new Engine { Headless = true };
        engine.AddService(new ProfileStore(store));
        var lines = new List<string>();
        engine.Log.AddSink(e => lines.Add(e.Text));
        // 7 is outside the accepted sizes, so Load falls back to automatic and logs the value; the
        // measurement beside it is still read.
        store.SetInt(ProfileKeys.RenderScale, 7);
        store.SetInt(ProfileKeys.RenderScaleMeasured, 60);
        RenderScaleSetting.Load(engine);
        Assert.Equal(RenderScale.Automatic, RenderScaleSetting.Get(engine));
        Assert.Contains(lines, l => l.Contains("render scale 7", StringComparison.Ordinal));
        Assert.Equal(60, RenderScale.Of(engine).Measured);

        RenderScaleSetting.Set(engine, 80);
        Assert.Equal(80, store.GetInt(ProfileKeys.RenderScale, 0));
        // An announced measurement reaches the store without a call to RenderScaleSetting.
        RenderScale.Of(engine).SetMeasured(90, announce: true);
        Assert.Equal(90, store.GetInt(ProfileKeys.RenderScaleMeasured, 0));
    }

    [Fact]
    public void The_sky_dome_ends_a_little_below_the_horizon_with_the_gradient_whole_above_it()
    {
        var dome = SceneRenderer.SkyDome(8, 32);
        Assert.Equal(1f, dome.Vertices.Max(v => v.Y), 3);
        float lowest = dome.Vertices.Min(v => v.Y);
        Assert.InRange(lowest, -0.4f, -0.1f);
        // Texture rows: the top at the zenith, the horizon row at and below the horizon.
        for (int i = 0; i < dome.VertexCount; i++)
        {
            if (dome.Vertices[i].Y > 0.999f) Assert.Equal(0f, dome.Uvs[i].Y, 3);
            if (dome.Vertices[i].Y <= 1e-4f) Assert.Equal(1f, dome.Uvs[i].Y, 3);
        }
        // Stopping just below the horizon must save at least 30% of the triangles of a whole
        // sphere with 32 segments.
        Assert.True(dome.TriangleCount < MeshBuilder.Sphere(1f, 16, 32).TriangleCount * 0.7f);
    }
}
