using System.Numerics;
using IronClash;
using IronClash.Game.Combat;
using IronClash.Game.Missions;
using IronClash.Game.Content;
using IronClash.Game.Events;
using IronClash.Game.Frontend;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash.Game.Pedestrians;
using IronClash.Game.Profiles;
using IronClash.Platform.Animation;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Level;
using IronClash.Game.DevTools;
using IronClash.Game;
using IronClash.Game.Cosmetic;

namespace IronClash.Tests.Missions.M6;

/// <summary>
/// Mission 6, the last run, loaded by name and driven headless: the truck out of the depot, past the
/// barricade and through town to the hand-over bay, then the bike to the finish; and the customer run over
/// that loses it.
/// </summary>
[Collection("Game statics")]
public sealed class Mission6ScenarioTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    private static (ArenaSceneTests.Arena A, Mission6Pilot Pilot) StartMission(int truck = 0, bool giveWay = true)
    {
        // The truck is chosen as the truck selection does it; the launch options set it only for the arenas.
        var a = ArenaSceneTests.Start(Mission6Scene.Name, level: 1, registerScenes: e =>
        {
            GameRegistry.RegisterScenes(e);
            GameManagerScript.CurrentCar_active = truck;
        });
        Assert.Equal(0, a.Engine.ComponentFailures);
        var pilot = a.Engine.AddSystem(new Mission6Pilot { GiveWay = giveWay });
        return (a, pilot);
    }

    /// <summary>Customers within 20 m of <paramref name="vehicle"/>, for a message.</summary>
    private static string Near(ArenaSceneTests.Arena a, SceneObject v) =>
        string.Join("; ", a.Scene.FindAllWithTag("Customer").Where(c => c.ActiveInHierarchy && Vector3.Distance(c.Transform.Position, v.Transform.Position) < 20).Select(c => c.Transform.Position.ToString("F1", null)));

    private static SceneObject Find(ArenaSceneTests.Arena a, string name) => a.Scene.FindObject(name, includeInactive: true)!;

    private static void Press(ArenaSceneTests.Arena a, string panel, string button)
    {
        var b = Find(a, panel).GetComponentsInChildren<Button>(true).Single(x => x.Name == button);
        Assert.True(UiSystem.For(a.Engine).Click(b), $"{panel}/{button} could not be pressed");
    }

    [Fact]
    public void The_last_run_is_driven_by_truck_and_finished_by_bike_and_next_leads_back_to_the_menu()
    {
        var (a, pilot) = StartMission(truck: 3);
        var gm = a.Gm;
        var truck = Find(a, "PlayerTruck3");
        var bike = Find(a, "CourierBike");
        Assert.Equal(GameManagerScript.LevelType.Transport, gm.Ltype);
        Assert.Equal(new[] { truck, bike }, gm.Vehicles);
        Assert.True(truck.ActiveSelf);
        Assert.Same(truck, gm.Vehicle);
        Assert.Equal(6, a.Scene.FindComponent<LevelChecker>()!.dalevelno);
        var handOverZone = Find(a, "HandOverBayZone");
        var finishZone = Find(a, "FinishBayZone");
        Assert.Equal("Target", handOverZone.Tag);
        Assert.Equal("CompleteTag", finishZone.Tag);
        Assert.False(handOverZone.ActiveSelf);
        Assert.False(finishZone.ActiveSelf);
        var bikeStart = bike.Transform.Position;
        var hinge = Find(a, "DepotGateHingeL");
        var rules = truck.GetComponent<VehicleCollision>()!;
        var arrow = rules.arrow!;

        // The truck's stage: the gate swings open for it, the charge is lit behind it and blows the barricade.
        double gateOpened = -1, bombGone = -1, fuseLit = -1;
        bool handedOver = a.Host.RunUntil(() =>
        {
            float yaw = hinge.Transform.LocalEulerAngles.Y;
            if (gateOpened < 0 && (yaw > 95 && yaw < 180)) gateOpened = a.Engine.Clock.Time;
            if (fuseLit < 0 && Find(a, "BombTimer").ActiveSelf) fuseLit = a.Engine.Clock.Time;
            if (bombGone < 0 && !Find(a, "Bomb").ActiveSelf) bombGone = a.Engine.Clock.Time;
            // The bike waits where it stands until it is handed the parcel.
            if (gm.currentPickup == 0) Assert.True(Vector3.Distance(bike.Transform.Position, bikeStart) < 0.05f);
            return gm.currentPickup == 1;
        }, 60 * 150);
        Assert.True(handedOver, $"no hand-over: leg {pilot.TruckLeg}, truck at {truck.Transform.Position}, holding {pilot.Holding}, clock {gm.timerText!.Text}, customers near {Near(a, truck)}, zone {handOverZone.ActiveSelf}, gauge {rules.ParkingGauge}, speed {rules.Speed}, done {rules.trigcompleted}, timer {gm.allowTimer}, p3 {Find(a, "FollowP3").ActiveSelf} p2 {Find(a, "FollowP2").ActiveSelf} p1 {Find(a, "FollowP1").ActiveSelf} rev {pilot.Reversals}");
        Assert.True(gateOpened > 0, "the depot gate did not open");
        Assert.True(fuseLit > 0 && bombGone > fuseLit, "the barricade's charge was not lit on the way through");
        Assert.Equal(Mission6Depot.BombSeconds, bombGone - fuseLit, 1);
        Assert.True(Find(a, "BombBlast").ActiveSelf);
        for (int g = 1; g <= 3; g++) Assert.False(Find(a, "FollowP" + g).ActiveSelf);
        Assert.True(Vector3.Distance(truck.Transform.Position, handOverZone.Transform.Position) < 5f);
        Assert.Contains(Find(a, "PedestrianManager").Children, c => c.ActiveSelf);

        // The hand-over: truck parked and deaf, the bike free, the bike's camera, controls, rider, map and arrow.
        Assert.Same(bike, gm.Vehicle);
        Assert.Equal(VehicleCollision.ParkedDrag, truck.GetComponent<Rigidbody>()!.Drag);
        Assert.False(truck.GetComponent<VehicleInputReader>()!.Enabled);
        Assert.False(rules.Enabled);
        Assert.Equal(0f, bike.GetComponent<Rigidbody>()!.Drag);
        Assert.True(bike.GetComponent<Rigidbody>()!.UseGravity);
        var ctl = bike.GetComponent<BikeController>()!;
        Assert.True(ctl.Enabled);
        Assert.Same(ctl, gm.CurrentBike);
        Assert.True(gm.bikecamera!.Object.ActiveSelf);
        Assert.Same(bike, gm.bikecamera.Target);
        Assert.False(gm.TruckCamera!.ActiveSelf);
        Assert.True(Find(a, "Rider").ActiveSelf);
        Assert.True(gm.BikeControls!.ActiveSelf);
        Assert.False(gm.CarControls!.ActiveSelf);
        Assert.Same(bike, gm.radarCam!.GetComponent<followplane>()!.planeTarget);
        Assert.False(handOverZone.ActiveSelf);
        Assert.True(finishZone.ActiveSelf);
        Assert.Same(finishZone, arrow.target[0]);
        Assert.Equal(0, arrow.i);
        Assert.Same(bike, arrow.Object.Parent);
        Assert.Equal("HP: 100", Find(a, "HPText").GetComponent<Label>()!.Text);

        // The bike's stage: through the bollards that stop trucks, still in the finish bay.
        bool done = a.Host.RunUntil(() => a.Ui.Result != null, 60 * 60);
        Assert.True(done, $"no result: bike leg {pilot.BikeLeg}, bike at {bike.Transform.Position}, clock {gm.timerText!.Text}");
        Assert.Equal("LevelComlete", a.Ui.Result);
        Assert.True(Find(a, "LevelCompleteP").ActiveSelf);
        Assert.False(Find(a, "killedpanel").ActiveSelf);
        Assert.True(bike.Transform.Position.X > Mission6Depot.BollardX + 5, "the bike never got past the bollards");
        // ... which no truck of the garage would get through.
        Assert.All(Enumerable.Range(0, TruckCatalog.Count), i => Assert.True(TruckCatalog.Get(i).Width > Mission6Depot.BollardGap, TruckCatalog.Get(i).Name));
        Assert.True(Vector3.Distance(bike.Transform.Position, finishZone.Transform.Position) < 4f);
        Assert.True(bike.Transform.Up.Y > 0.8f, "the bike fell over");
        // The truck was left where it was parked.
        Assert.True(Vector3.Distance(truck.Transform.Position, handOverZone.Transform.Position) < 5f);
        Assert.DoesNotContain(a.Scene.FindAllWithTag("Customer"), c => c.GetComponent<Animator>()!.GetBool("Dead"));
        Assert.Equal(UIController.CompletionCoins, a.Profile.CoinBalance());
        Assert.Equal(7, a.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
        Assert.Equal(0, a.Engine.ComponentFailures);
        Assert.DoesNotContain(a.Engine.Log.Captured, e => e.Level >= Platform.Logging.LogLevel.Error);

        // The last numbered level: next goes back to the menu, which opens on a panel the player can go on from.
        Press(a, "LevelCompleteP", "Next");
        a.Host.AdvanceSeconds(5.4);
        Assert.Equal(UIController.MenuScene, a.Scene.Name);
        a.Host.RunFrames(2);
        var mm = a.Scene.FindComponent<MMController>(true)!;
        Assert.True(mm.modeSelection!.ActiveInHierarchy);
        Assert.Equal(Enumerable.Range(1, 6), Enumerable.Range(1, mm.allLevels.Count).Where(n => mm.allLevels[n - 1].GetComponent<Button>()!.Interactable));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Running_over_a_customer_shows_the_killed_panel_and_fails_the_level(bool onTheBike)
    {
        // On the bike's stage the truck gets there giving way as it should.
        var (a, pilot) = StartMission(giveWay: onTheBike);
        var gm = a.Gm;
        var manager = a.Scene.FindComponent<PedestrianManager>()!;
        SceneObject? person = null;
        var couple = new List<SceneObject>();
        SceneObject Send(Vector3 from, Vector3 to)
        {
            var p = manager.GetPooledObject()!;
            p.GetComponent<PedestrianBehaviour>()!.Enabled = false;
            p.Transform.Position = from;
            p.SetActive(true);
            p.GetComponent<IronClash.Platform.Navigation.CharacterWalker>()!.target = a.Scene.CreateObject("Across", to).Transform;
            return p;
        }
        if (onTheBike)
        {
            Assert.True(a.Host.RunUntil(() => gm.currentPickup == 1, 60 * 150), $"no hand-over to the bike: truck at {gm.Vehicle!.Transform.Position}, leg {pilot.TruckLeg}, gave way {pilot.GaveWay}, reversals {pilot.Reversals}, FollowP3 {Find(a, "FollowP3").ActiveSelf}, zone {Find(a, "HandOverBayZone").ActiveSelf}, clock {gm.timerText!.Text}, customers near {Near(a, gm.Vehicle)}");
            // A rider who does not stop, and two customers standing side by side on the delivery street's crossing.
            pilot.GiveWay = false;
            foreach (float z in new[] { -79.1f, -79.9f })
            {
                var spot = new Vector3(40, 0.12f, z);
                couple.Add(Send(spot, spot));
            }
        }
        var vehicle = gm.Vehicle!;
        bool hit = a.Host.RunUntil(() =>
        {
            person ??= couple.FirstOrDefault(c => c.GetComponent<Animator>()!.GetBool("Dead"));
            float speed = vehicle.GetComponent<Rigidbody>()!.Velocity.Length();
            float z = vehicle.Transform.Position.Z;
            // A customer sent over the first crossing in town just as the truck gets there, and a driver who does not stop.
            if (!onTheBike && person == null && z < 90 && speed > 5 && z - 40 < speed * 2.6f + 2)
                person = Send(new Vector3(Mission3Course.WalkLine, 0.12f, 40), new Vector3(-Mission3Course.WalkLine, 0.12f, 40));
            return person != null && person.GetComponent<Animator>()!.GetBool("Dead");
        }, 60 * 90);
        Assert.True(hit, $"{vehicle.Name} never touched the customer; at {vehicle.Transform.Position}, legs {pilot.TruckLeg}/{pilot.BikeLeg}");
        Assert.Equal("Customer", person!.Tag);
        Assert.True(Find(a, "killedpanel").ActiveSelf);
        Assert.False(person.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Null(a.Ui.Result);
        a.Host.AdvanceSeconds(2.5);
        Assert.Equal("LevelFailed", a.Ui.Result);
        Assert.True(Find(a, "LevelFailedP").ActiveSelf);
        Assert.Equal(0, a.Profile.CoinBalance());
        Assert.Equal(0, a.Profile.ReadInt(ProfileKeys.LevelsUnlocked, 0));
    }
}
