using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Missions;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Game.DevTools;

namespace IronClash.Game.Missions;

/// <summary>
/// Numbered level 3: a delivery across town in the chosen truck. Customers walk the pavements and cross the
/// streets; running one over loses the job. The army checkpoint on the main street is another matter. The
/// crates go to the market's bay on the delivery street, held still there for four seconds.
/// </summary>
public static class Mission3Scene
{
    public const string Name = "3";
    public const float ClockSeconds = 150;
    public static readonly Vector3 Start = new(2.5f, 1.5f, 84);

    /// <summary>For --autoplay: down the main street, through the checkpoint's chicane and into the delivery street to the bay.</summary>
    public static readonly Vector3[] PilotRoute =
    {
        new(2.5f, 0, 60), new(2.5f, 0, 20), new(2.5f, 0, -30), new(2.6f, 0, -37), new(2.2f, 0, -43), new(-2.4f, 0, -49), new(-2.4f, 0, -57),
        new(-1, 0, -66), new(1.5f, 0, -74), new(8, 0, -79), new(20, 0, -80), new(50, 0, -80), Mission3Course.BayCentre,
    };

    public static void Build(Scene scene)
    {
        var kit = new ArenaKit(scene);
        kit.Atmosphere(new Color(96, 150, 214), new Color(226, 218, 200), new Color(200, 204, 210),
            new Vector3(-48, 36, 0), new Color(255, 242, 222), new Color(104, 106, 118));
        kit.FogColor = new Color(200, 204, 210);
        kit.LevelRun(ClockSeconds, Start + new Vector3(0, 7, 14));
        kit.Checker.dalevelno = 3;
        kit.Brief.Text = "DELIVER THE CRATES TO THE MARKET - MIND THE CUSTOMERS";

        var course = new Mission3Course(scene, kit);
        var town = new Mission3Town(scene, kit);
        foreach (var (a, b) in Mission3Course.CrossingPairs) town.Crossings.Add(new Vector3((a.X + b.X) / 2, 0, (a.Y + b.Y) / 2));
        town.Build();
        foreach (var (a, b) in Mission3Course.CrossingPairs)
            town.Zebra(new Vector3((a.X + b.X) / 2, 0, (a.Y + b.Y) / 2), acrossX: MathF.Abs(a.X - b.X) > 1);
        town.FlushPaint();

        // The autoplay pilot comes before the trucks, so its input is in place before theirs is read.
        scene.CreateObject("CoursePilot").AddComponent<CoursePilot>(p =>
        {
            p.Gm = kit.Gm;
            p.Stages = new[] { PilotRoute };
            p.Active = CoursePilot.AutoplayRunning(scene.Engine);
            p.CruiseSpeed = 8f;
            p.ReachRadius = 4f;
            p.GiveWay = true;
        });
        kit.PlayerTrucks(Start, 0);
        course.KilledPanelUi();
        course.Graph();
        course.Customers(pool: 14, limit: 10);
        course.Checkpoint();
        course.DeliveryBay();
        var legs = Mission3Guidance.Build(scene, kit, course.Bay);
        Mission3Radar.Build(scene, kit, legs, course.Bay);
        Mission3Cut.Build(scene, kit, course.Bay);
        foreach (var truck in kit.Players)
        {
            var rules = truck.GetComponent<VehicleCollision>();
            if (rules != null) rules.killedpanel = course.KilledPanel;
        }
        // The start panel names the mission rather than a level of an arena mode.
        var line = scene.FindObject("LevelLine", includeInactive: true);
        var lineText = line?.GetComponent<Label>();
        if (line?.GetComponent<Hud.LevelLine>() is { } auto) auto.Enabled = false;
        if (lineText != null) lineText.Text = "MISSION 3  -  TOWN DELIVERY";
    }
}
