using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Missions;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Missions;

/// <summary>
/// Numbered level 6, the last run: the chosen truck leaves the army depot south of town through its gate,
/// waits for the sappers to blow the barricade on the approach road, drives up the main street among the
/// customers and through the checkpoint, and parks in the hand-over bay on the delivery street. From there
/// the courier bike takes the parcel through the bollards that close the market lane to trucks, to the
/// finish bay at its end.
/// </summary>
public static class Mission6Scene
{
    public const string Name = "6";
    public const float ClockSeconds = 240f;
    public static readonly Vector3 Start = new(0, 2.0f, 198);

    /// <summary>The way-point gates: past the depot gate, into town, past the checkpoint.</summary>
    public static readonly (Vector3 At, bool AcrossX)[] Gates =
    {
        (new Vector3(0, 0, 140), true), (new Vector3(0, 0, 84), true), (new Vector3(0, 0, -64), true),
    };

    public static void Build(Scene scene)
    {
        var kit = new ArenaKit(scene);
        kit.Atmosphere(new Color(104, 146, 206), new Color(236, 214, 188), new Color(214, 202, 190),
            new Vector3(-40, 48, 0), new Color(255, 236, 210), new Color(106, 104, 116));
        kit.FogColor = new Color(214, 202, 190);
        kit.LevelRun(ClockSeconds, Start + new Vector3(0, 7, 14));
        kit.Checker.dalevelno = 6;
        kit.Brief.Text = "DRIVE INTO TOWN, THEN RIDE THE PARCEL TO THE MARKET  -  RUNNING DOWN A CUSTOMER FAILS";

        // The delivery mission's town, open to the south where the depot road comes in.
        var course = new Mission3Course(scene, kit);
        var town = new Mission3Town(scene, kit) { OpenSouth = true };
        foreach (var (a, b) in Mission3Course.CrossingPairs) town.Crossings.Add(new Vector3((a.X + b.X) / 2, 0, (a.Y + b.Y) / 2));
        town.Build();
        foreach (var (a, b) in Mission3Course.CrossingPairs)
            town.Zebra(new Vector3((a.X + b.X) / 2, 0, (a.Y + b.Y) / 2), acrossX: MathF.Abs(a.X - b.X) > 1);
        town.FlushPaint();

        var depot = new Mission6Depot(kit);
        depot.Depot();
        depot.Barricade();
        depot.DeliveryStreet();

        kit.PlayerTrucks(Start, 0);
        course.KilledPanelUi();
        course.Graph();
        course.Customers(pool: 14, limit: 10);
        course.Checkpoint();

        var truck = kit.Player;
        var rules = truck.GetComponent<VehicleCollision>()!;
        Mission3Guidance.Build(scene, kit, depot.HandOverZone, Gates, "FINISH", depot.FinishZone);
        var bike = depot.Bike(rules.parkingSplash!, rules.arrow!, course.KilledPanel, course.Manager);

        // A chain of two: the chosen truck, placed in play at the depot, then the courier bike.
        var gm = kit.Gm;
        gm.Ltype = GameManagerScript.LevelType.Transport;
        gm.Vehicles = new[] { truck, bike };
        gm.Pickups = 1;
        gm.currentPickup = 0;
        gm.Vehicle = truck;
        truck.SetActive(true);
        gm.TruckCamera = kit.FollowCam.Object;
        gm.bikecamera = Mission2Bike.Camera(kit);
        gm.radarCam = kit.MapView(truck, 90f);
        var (carControls, bikeControls) = depot.Controls(truck.GetComponent<VehicleInputReader>()!, gm);
        gm.CarControls = carControls;
        gm.BikeControls = bikeControls;

        var bikeRules = bike.GetComponent<VehicleCollision>()!;
        rules.killedpanel = course.KilledPanel;
        rules.target2 = depot.FinishZone;
        var handOver = gm.Object.AddComponent<BikeHandOver>(h =>
        {
            h.Arrow = rules.arrow; h.Next = bikeRules; h.OldRadar = truck.GetComponent<RadarSystem>(); h.HPText = kit.HpText; h.HPBar = kit.FuelBar;
        });
        rules.OnTrg.Add(handOver, nameof(BikeHandOver.TakeOver));

        // The start panel names the mission rather than a level of an arena mode.
        if (scene.FindComponent<LevelLine>(includeInactive: true) is { } line) line.Title = "MISSION 6  -  THE LAST RUN";
        foreach (var label in scene.FindObject("LevelFailedP", includeInactive: true)?.GetComponentsInChildren<Label>(true) ?? new List<Label>())
        {
            if (label.Object.Name == "Subtitle") label.Text = "THE PARCEL NEVER REACHED THE MARKET";
            if (label.Object.Name == "Hint") label.Text = "Wait for the barricade to blow, give way to people, park still in the bays";
        }
    }
}
