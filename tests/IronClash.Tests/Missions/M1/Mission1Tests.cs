using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Missions;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Tests.Level;
using IronClash.Game;
using IronClash.Game.DevTools;
using IronClash.Game.Cosmetic;

namespace IronClash.Tests.Missions.M1;

/// <summary>Mission 1 driven from the start line through the three gates into the bay.</summary>
[Collection("Game statics")]
public sealed class Mission1Tests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Driving_through_the_gates_and_holding_still_in_the_bay_completes_the_mission(int truckIndex)
    {
        var a = ArenaSceneTests.Start("1", 1, registerScenes: e => { GameRegistry.RegisterScenes(e); GameManagerScript.CurrentCar_active = truckIndex; });
        Assert.Equal(0, a.Engine.ComponentFailures);
        var truck = a.Gm.Vehicle!;
        Assert.Equal("PlayerTruck" + truckIndex, truck.Name);
        var rules = truck.GetComponent<VehicleCollision>()!;
        var arrow = a.Scene.FindComponent<LookAt>()!;
        var gates = new[] { rules.FollowP1!, rules.FollowP2!, rules.FollowP3! };
        var bay = rules.target!;
        Assert.True(gates[0].ActiveSelf);
        Assert.Equal(new[] { false, false, false }, new[] { gates[1].ActiveSelf, gates[2].ActiveSelf, bay.ActiveSelf });

        // The game's own course pilot works the truck's on-screen controls; nothing places the truck.
        var pilot = a.Scene.FindComponent<CoursePilot>()!;
        Assert.False(pilot.Active); // only under --autoplay
        pilot.Active = true;
        var passed = new List<int>();
        float clockAtStart = a.Gm.Level_clockTime;
        for (int frame = 0; frame < 60 * 110 && a.Ui.Result == null; frame++)
        {
            a.Host.RunFrames(1);
            if (passed.Count < 3 && !gates[passed.Count].ActiveSelf) { passed.Add(arrow.i); }
        }
        Assert.True(a.Ui.Result == "LevelComlete", $"result {a.Ui.Result}, truck at {truck.Transform.Position}, heading for point {pilot.Next}, gauge {rules.ParkingGauge}, clock {a.Gm.Level_clockTime}");
        Assert.Equal(new[] { 1, 2, 3 }, passed);
        Assert.True(bay.ActiveSelf); // shown after the third gate
        Assert.True(a.Ui.LevelCompleteP!.ActiveSelf);
        Assert.Equal(2, a.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
        Assert.True(a.Gm.Level_clockTime > 1 && a.Gm.Level_clockTime < clockAtStart);
        Assert.Equal(0, a.Engine.ComponentFailures);
        Assert.Equal(200, rules.HP);
    }
}
