/*
 * Starts the quarry mission and checks which layer each radar mark is on, which cameras draw that
 * layer, and where the first gate's mark sits. The camera masks are read straight after the start;
 * the marks are compared only after two frames have run.
 */
using System.Numerics;
using IronClash.Game;
using IronClash.Game.Hud;
using IronClash.Game.Missions;
using IronClash.Platform.Rendering;
using IronClash.Tests.Level;

namespace IronClash.Tests.Missions.M1;

/// <summary>The quarry's map marks as a driver meets them.</summary>
[Collection("Game statics")]
public sealed class Mission1MapTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after the test, so static game state does not leak into the next class of
    /// the collection.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Fact]
    public void The_quarry_map_marks_the_first_gate_on_its_edge_and_only_the_map_draws_the_marks()
    {
        var a = ArenaSceneTests.Start(Mission1Scene.Name, level: 1, truck: 0);
        var truck = a.Gm.Vehicle!;
        var radar = truck.GetComponent<Radar>()!;
        // Order matters: index 0 is the open gate and 1 to 3 the shut legs checked below.
        Assert.Equal(new[] { "FollowP1", "FollowP2", "FollowP3", "ParkingBay" }, radar.trackedObjects.Select(o => o!.Name));
        int radarLayer = a.Engine.Layers.NameToLayer("Radar"), invisible = a.Engine.Layers.NameToLayer("Invisible");
        var map = a.Gm.radarCam!.GetComponent<Camera>()!;
        Assert.True(map.DrawsLayer(radarLayer));
        Assert.False(map.DrawsLayer(invisible));
        // Inactive cameras count too, since one switched on later would draw the marks.
        foreach (var cam in a.Scene.FindComponents<Camera>(includeInactive: true).Where(c => c != map))
        {
            Assert.False(cam.DrawsLayer(radarLayer), cam.Name);
            Assert.False(cam.DrawsLayer(invisible), cam.Name);
        }
        a.Host.RunFrames(2);
        // The first gate is some 50 m down the road: its mark sits near the edge, 27 m out in its direction.
        var border = radar.borderObjects[0]!;
        Assert.Equal(radarLayer, border.Layer);
        Assert.Equal(invisible, radar.radarObjects[0]!.Layer);
        var gate = radar.trackedObjects[0]!.Transform.Position;
        // The offset is a unit vector times the mark distance, so a gate 50 m away and one 80 m
        // away in the same direction give the same point.
        var expected = truck.Transform.Position + Mission1Quarry.MapMarkDistance * Vector3.Normalize(gate - truck.Transform.Position);
        Assert.Equal(expected, border.Transform.Position, new Vector3Comparer(0.05f));
        // The later legs are shut, and their marks with them.
        for (int i = 1; i < 4; i++) Assert.False(radar.radarObjects[i]!.ActiveInHierarchy);
        Assert.Equal(0, a.Engine.ComponentFailures);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Vectors within tolerance count as equal, so they must share a hash; a constant
        /// guarantees it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
