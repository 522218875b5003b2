/*
 * Checks that a TrackedRadar gives a tracked object two child markers, and that their layers
 * decide which one the minimap camera sees: its own marker up to switchDistance, the border marker
 * beyond it. Build sets up a centre object carrying either a Radar or an EnemyRadar and runs one
 * frame, after which markers exist and are placed. Tests then move, destroy or replace tracked
 * objects and run more frames, because the radar brings the markers into step as frames pass. The
 * last test checks the cameras and picture that RadarMinimap.Build creates around such a radar.
 */
using System.Numerics;
using IronClash.Game.Hud;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Tests.Hud;

/// <summary>The camera-drawn radar's markers: which of the two is on the "Radar" layer, and where the border one sits.</summary>
public sealed class TrackedRadarTests
{
    /// <summary>
    /// The tests compare against these numbers directly, so they must agree with the engine's layer
    /// names; The_two_layers_are_project_layers checks that link.
    /// </summary>
    private const int RadarLayer = 8, InvisibleLayer = 9;

    private sealed class Rig
    {
        public Fixture F = null!;
        public SceneObject Centre = null!;
        public SceneObject[] Tracked = Array.Empty<SceneObject>();
        public TrackedRadar Radar = null!;
        public SceneObject Marker(int i) => Radar.radarObjects[i]!;
        public SceneObject Border(int i) => Radar.borderObjects[i]!;
    }

    private static readonly ObjectTemplate Prefab = new("Blip", (s, parent) => s.CreateObject("Blip", parent));

    /// <summary>A centre at <paramref name="centre"/> with a radar of the given kind tracking objects at <paramref name="positions"/>.</summary>
    private static Rig Build(float switchDistance, Vector3 centre, Vector3[] positions, bool enemyRadar = false, bool helper = true)
    {
        var rig = new Rig();
        rig.F = new Fixture(s =>
        {
            rig.Centre = s.CreateObject("Truck", centre);
            // ToArray creates the objects here, once and in index order. Left as a lazy query,
            // each enumeration would create another set.
            rig.Tracked = positions.Select((p, i) => s.CreateObject("Tracked" + i, p)).ToArray();
            var aim = helper ? s.CreateObject("Aim", rig.Centre).Transform : null;
            void Configure(TrackedRadar r)
            {
                r.trackedObjects = rig.Tracked;
                r.radarPrefab = Prefab;
                r.switchDistance = switchDistance;
                r.helpTransform = aim;
                // Whatever the scene left in the lists is thrown away.
                r.radarObjects.Add(rig.Centre);
                r.borderObjects.Add(rig.Centre);
            }
            rig.Radar = enemyRadar ? rig.Centre.AddComponent<EnemyRadar>(Configure) : rig.Centre.AddComponent<Radar>(Configure);
        });
        rig.F.Frames(1);
        return rig;
    }

    [Fact]
    public void The_two_layers_are_project_layers()
    {
        var layers = new LayerNames();
        Assert.Equal(RadarLayer, layers.NameToLayer("Radar"));
        Assert.Equal(InvisibleLayer, layers.NameToLayer("Invisible"));
    }

    /// <summary>Distance of the tracked object from a centre at (5, 0, -3), along a slanted direction.</summary>
    [Theory]
    [InlineData(10f, 3f, false)]
    [InlineData(10f, 10f, false)] // exactly at the switch distance: its own marker
    [InlineData(10f, 10.01f, true)]
    [InlineData(10f, 250f, true)]
    [InlineData(0f, 0.5f, true)]  // switchDistance 0: anything off centre goes to the rim
    [InlineData(0f, 0f, false)]   // ...except an object right at the centre
    public void Exactly_one_marker_is_on_the_radar_and_a_far_one_sits_on_the_rim(float switchDistance, float distance, bool border)
    {
        // A centre away from the origin tells world positions from offsets. The direction is (0.6,
        // 0, -0.8), so with a switch distance of 10 the border marker belongs at (5 + 6, 0, -3 -
        // 8) = (11, 0, -11).
        var centre = new Vector3(5, 0, -3);
        var dir = Vector3.Normalize(new Vector3(3, 0, -4));
        // Rows with a switch distance of 0 run an EnemyRadar and the others a Radar, so both kinds
        // are covered.
        var rig = Build(switchDistance, centre, new[] { centre + dir * distance }, enemyRadar: switchDistance == 0);
        var marker = rig.Marker(0);
        var rim = rig.Border(0);
        Assert.Equal(border ? InvisibleLayer : RadarLayer, marker.Layer);
        Assert.Equal(border ? RadarLayer : InvisibleLayer, rim.Layer);
        if (border)
        {
            Assert.True(Vector3.Distance(centre + dir * switchDistance, rim.Transform.Position) < 1e-3f, $"border marker at {rim.Transform.Position}");
            // The object's own marker stays on it while hidden: hiding changes the layer, not the
            // position.
            Assert.True(Vector3.Distance(marker.Transform.Position, rig.Tracked[0].Transform.Position) < 1e-4f);
        }
        // This matters most in the row with the object right at the centre, where there is no
        // direction along which to place a border marker.
        Assert.Equal(0, rig.F.Engine.ComponentFailures);
    }

    [Fact]
    public void Markers_are_flat_children_of_their_objects_one_pair_per_object_in_order()
    {
        // The distances are about 4.1, 50 and 7.3 against a limit of 20, so the middle object is
        // on the rim and the pairing is checked for near and far objects alike.
        var rig = Build(20, Vector3.Zero, new[] { new Vector3(4, 1, 0), new Vector3(0, 0, 50), new Vector3(-7, 0, 2) });
        Assert.Equal(3, rig.Radar.radarObjects.Count);
        Assert.Equal(3, rig.Radar.borderObjects.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(rig.Tracked[i], rig.Marker(i).Parent);
            Assert.Same(rig.Tracked[i], rig.Border(i).Parent);
            Assert.NotSame(rig.Marker(i), rig.Border(i));
            // A marker's face (+Z of its own) points up.
            var face = Vector3.Transform(Vector3.UnitZ, rig.Marker(i).Transform.Rotation);
            Assert.True(Vector3.Distance(Vector3.UnitY, face) < 1e-4f, $"marker {i} faces {face}");
        }
        Assert.DoesNotContain(rig.Centre, rig.Radar.radarObjects);
        // Build put the centre object into both lists beforehand. Its layer is still 0, so it was
        // dropped without being switched like a marker.
        Assert.Equal(0, rig.Centre.Layer);
    }

    [Fact]
    public void A_marker_switches_as_its_object_crosses_the_distance_and_the_rim_marker_follows_its_bearing()
    {
        var rig = Build(10, Vector3.Zero, new[] { new Vector3(0, 0, -5) });
        var t = rig.Tracked[0].Transform;
        Assert.Equal(RadarLayer, rig.Marker(0).Layer);
        // The border marker is a child of the tracked object and is dragged along when that moves.
        // The following frame lets the radar put it back 10 units from the centre, on the new
        // bearing.
        t.Position = new Vector3(0, 0, -40);
        rig.F.Frames(1);
        Assert.Equal(RadarLayer, rig.Border(0).Layer);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -10), rig.Border(0).Transform.Position) < 1e-3f);
        t.Position = new Vector3(30, 0, 0);
        rig.F.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), rig.Border(0).Transform.Position) < 1e-3f);
        t.Position = new Vector3(2, 0, 2);
        rig.F.Frames(1);
        Assert.Equal(RadarLayer, rig.Marker(0).Layer);
        Assert.Equal(InvisibleLayer, rig.Border(0).Layer);
    }

    [Fact]
    public void A_destroyed_object_takes_its_markers_the_lists_keep_their_length_and_the_rest_go_on()
    {
        var rig = Build(10, Vector3.Zero, new[] { new Vector3(0, 0, -40), new Vector3(0, 0, 30) });
        var gone = (rig.Marker(0), rig.Border(0));
        rig.F.Scene.Destroy(rig.Tracked[0]);
        rig.F.Frames(1);
        Assert.True(gone.Item1.IsDestroyed && gone.Item2.IsDestroyed);
        // Markers are matched to trackedObjects by index, so removing the destroyed object's slot
        // would shift the second object's pair to the wrong place.
        Assert.Equal(2, rig.Radar.radarObjects.Count);
        Assert.Equal(2, rig.Radar.borderObjects.Count);
        // The second object comes in from 30 to 3, so its own marker shows again only if the radar
        // goes on updating past the destroyed entry.
        rig.Tracked[1].Transform.Position = new Vector3(0, 0, 3);
        rig.F.Frames(2);
        Assert.Equal(RadarLayer, rig.Marker(1).Layer);
        Assert.Equal(0, rig.F.Engine.ComponentFailures);
        Assert.DoesNotContain(rig.F.Engine.Log.Captured, l => l.Level == IronClash.Platform.Logging.LogLevel.Error);
    }

    [Fact]
    public void A_missing_tracked_entry_keeps_its_place_and_no_template_marks_nothing()
    {
        // The scene is made by hand because it needs a null entry and two radars on one object,
        // the second without a radarPrefab.
        var rig = new Rig();
        EnemyRadar? noTemplate = null;
        rig.F = new Fixture(s =>
        {
            var c = s.CreateObject("Truck");
            var a = s.CreateObject("A", new Vector3(0, 0, 3));
            rig.Radar = c.AddComponent<EnemyRadar>(r => { r.trackedObjects = new SceneObject?[] { null, a }; r.radarPrefab = Prefab; r.switchDistance = 10; });
            noTemplate = c.AddComponent<EnemyRadar>(r => { r.trackedObjects = new SceneObject?[] { a }; r.switchDistance = 10; });
        });
        rig.F.Frames(2);
        Assert.Null(rig.Radar.radarObjects[0]);
        Assert.Equal(RadarLayer, rig.Marker(1).Layer); // no aiming aid: the near one needs none
        // Without a template the radar leaves its list empty and reports it in the log, and this
        // does not count as a component failure.
        Assert.Empty(noTemplate!.radarObjects);
        Assert.Contains(rig.F.Engine.Log.Captured, l => l.Text.Contains("no marker template"));
        Assert.Equal(0, rig.F.Engine.ComponentFailures);
    }

    [Fact]
    public void Setting_up_again_replaces_the_markers_for_the_new_list()
    {
        var rig = Build(10, Vector3.Zero, new[] { new Vector3(0, 0, 5) }, enemyRadar: true);
        var old = rig.Marker(0);
        var added = rig.F.Scene.CreateObject("Late", new Vector3(0, 0, -50));
        // The new list has to be in place before createRadarObjects is called, since the markers
        // are built from it.
        rig.Radar.trackedObjects = new SceneObject?[] { rig.Tracked[0], added };
        ((EnemyRadar)rig.Radar).createRadarObjects();
        rig.F.Frames(1);
        Assert.True(old.IsDestroyed);
        Assert.Equal(2, rig.Radar.radarObjects.Count);
        Assert.Equal(RadarLayer, rig.Border(1).Layer);
        // Destroyed children are filtered out. A live pair left over from the first set-up would
        // put a second visible marker on this object.
        Assert.Single(rig.Tracked[0].Children, c => !c.IsDestroyed && c.Layer == RadarLayer);
    }

    [Fact]
    public void Keeping_the_markers_in_step_allocates_nothing()
    {
        // Objects 3 to 8 start within 10 units of the centre and the other six beyond, so both
        // kinds of placement run in a measured frame.
        var rig = Build(10, Vector3.Zero, Enumerable.Range(0, 12).Select(i => new Vector3(i * 3 - 18, 0, i * 2 - 10)).ToArray());
        // These frames keep the set-up and first-use allocations out of the measurement.
        rig.F.Frames(30);
        var moving = rig.Tracked[3].Transform;
        long bytes = Allocations.SteadyState(() =>
        {
            for (int k = 0; k < 60; k++)
            {
                // x runs from 0 to 59 and passes the switch distance after 10, so the change of
                // layer is measured as well.
                moving.Position = new Vector3(k, 0, 0);
                rig.F.Host.Step();
            }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_minimap_camera_draws_only_the_markers_into_a_round_picture_and_the_others_no_longer_draw_them()
    {
        RadarMinimap.Parts? parts = null;
        Camera? main = null;
        var f = new Fixture(s =>
        {
            var camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            main = camObj.AddComponent<Camera>();
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var truck = s.CreateObject("Truck", new Vector3(3, 0, 4));
            truck.Transform.EulerAngles = new Vector3(0, 30, 0);
            // The enemy is 204 units from the truck, far past the switch distance of 60, so its
            // border marker has to be the visible one.
            var enemy = s.CreateObject("Enemy", new Vector3(3, 0, -200));
            parts = RadarMinimap.Build(s, truck, new SceneObject?[] { enemy }, canvas, new Vector2(0, 1), new Vector2(90, -200), switchDistance: 60);
        });
        f.Frames(2);
        var p = parts!;
        var cam = p.Camera.GetComponent<Camera>()!;
        Assert.Same(p.Target, cam.TargetTexture);
        Assert.True(cam.Orthographic);
        Assert.True(cam.DrawsLayer(RadarLayer));
        Assert.False(cam.DrawsLayer(InvisibleLayer));
        Assert.False(cam.DrawsLayer(0));
        // Build takes both marker layers away from the camera that was there before it and leaves
        // it layer 0.
        Assert.False(main!.DrawsLayer(RadarLayer));
        Assert.False(main.DrawsLayer(InvisibleLayer));
        Assert.True(main.DrawsLayer(0));
        // Straight down from 1000 over the truck, the picture's top along the truck's heading.
        Assert.True(Vector3.Distance(new Vector3(3, 1000, 4), p.Camera.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, p.Camera.Transform.Forward) < 1e-4f);
        // The expected top of the picture is worked out from the truck's yaw, with -Z as forward,
        // so a map that kept a fixed direction at the top would fail.
        var truckForward = Vector3.Transform(-Vector3.UnitZ, EulerMath.FromEuler(0, 30, 0));
        Assert.True(Vector3.Distance(truckForward, p.Camera.Transform.Up) < 1e-4f);
        var picture = p.Picture.GetComponentsInChildren<Image>().Single(i => i.Texture == p.Target.Texture);
        Assert.Equal(FillMethod.Radial360, picture.FillMethod);
        Assert.Equal(1f, picture.FillAmount);
        // The far enemy shows on the rim.
        Assert.Equal(RadarLayer, p.Radar.borderObjects[0]!.Layer);
    }
}
