/*
 * Checks how mission 5's scene is set up before any driving. Load launches it by name, runs three
 * frames so that its components can start, and returns the engine; each test then looks objects up
 * by name or type and reads their state. START is not pressed and no pilot is added.
 */
using System.Numerics;
using IronClash;
using IronClash.Game.Events;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Missions;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Tests.Missions.M5;

/// <summary>How mission 5's yard is put together, before anybody drives it.</summary>
[Collection("Game statics")]
public sealed class Mission5SceneTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    private static Engine Load()
    {
        var g = TestGame.Launch(Mission5Scene.Name, seed: 4);
        g.Frames(3);
        return g.Engine;
    }

    [Fact]
    public void The_fire_rig_stands_still_on_its_dock_as_scenery_with_its_event_wired()
    {
        var engine = Load();
        var s = engine.Scene;
        var rig = s.FindObject("BigRig")!;
        // With no Rigidbody on the rig or its children, the box collider stays fixed in place.
        // AttachedRigidbody is checked as well, since a body higher up would also make it movable.
        Assert.Null(rig.GetComponentInChildren<Rigidbody>(true));
        var box = rig.GetComponent<BoxCollider>()!;
        Assert.True(box.InWorld);
        Assert.Null(box.AttachedRigidbody);
        var fire = s.FindComponent<attackontruck>()!;
        Assert.Same(rig, fire.BigRigGameobject);
        Assert.NotNull(fire.BonFire);
        // The component's object stands upright, so the fires it sets lie on the ground.
        Assert.True(Vector3.Dot(fire.Transform.Up, Vector3.UnitY) > 0.9999f);
        Assert.Equal("Terrain", s.FindObject("GroundCollider")!.Tag);
        Assert.Equal(0, engine.ComponentFailures);
    }

    [Fact]
    public void The_level_opens_level_6_the_rivals_wait_and_the_wreck_counter_is_hidden()
    {
        var engine = Load();
        var s = engine.Scene;
        Assert.Equal(5, s.FindComponent<LevelChecker>()!.dalevelno);
        Assert.Equal(2, s.FindComponents<EnemyWait>().Count);
        Assert.All(s.FindComponents<EnemyWait>(), w => Assert.False(w.GetComponent<Platform.Vehicles.AiDriver>()!.Enabled));
        Assert.False(s.FindObject("KillPlate", includeInactive: true)!.ActiveSelf);
        Assert.NotEmpty(s.FindObject("Brief", includeInactive: true)!.GetComponent<Label>()!.Text);
        // The yard's junk was scattered before the first frame; the crates wait for the drop zone.
        Assert.Equal(12, s.AllObjects().Count(o => o.Name == "LooseTyre"));
        // The lookup has to include inactive objects, because the crate drop is expected to be
        // switched off at this point.
        Assert.False(s.FindObject("CrateDrop", includeInactive: true)!.ActiveSelf);
        Assert.Equal(0, engine.ComponentFailures);
    }
}
