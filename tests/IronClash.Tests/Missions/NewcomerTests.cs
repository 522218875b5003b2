using IronClash.Game.Combat;
using IronClash.Game.Profiles;
using IronClash.Game.Missions;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Level;
using IronClash.Game;
using IronClash.Game.DevTools;

namespace IronClash.Tests.Missions;

/// <summary>
/// A first-timer in the stunt yard sits at the start for a while, finding the keys, while the two rivals
/// come out of their pens; then drives the lane at a newcomer's pace. The yard must still be finished, with
/// armour to spare, however long the first look round took.
/// </summary>
[Collection("Game statics")]
public sealed class NewcomerTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(25)]
    public void A_newcomer_who_looks_round_at_the_start_still_finishes_the_stunt_yard(int secondsLookingRound)
    {
        var a = ArenaSceneTests.Start(Mission5Scene.Name, 1);
        var truck = a.Gm.Vehicle!;
        var rules = truck.GetComponent<VehicleCollision>()!;
        var reader = truck.GetComponent<VehicleInputReader>()!;
        bool driving = false;
        for (int f = 0; f < 60 * 170 && a.Ui.Result == null; f++)
        {
            // Wiggling the wheel without the throttle, the way one tries the keys.
            if (a.Engine.Clock.Time < secondsLookingRound) reader.SetOnScreen(0, 0, (float)Math.Sin(a.Engine.Clock.Time * 2), false, false);
            else if (!driving) { a.Engine.AddSystem(new Mission5Pilot()); driving = true; }
            a.Host.Step();
        }

        Assert.Equal("LevelComlete", a.Ui.Result);
        Assert.True(rules.HP >= 100, $"only {rules.HP} hit points left at the bay");
    }
}
