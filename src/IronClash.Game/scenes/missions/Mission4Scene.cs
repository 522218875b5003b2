using System.Numerics;
using IronClash.Game.Content.Arenas;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Scenes.Missions;

/// <summary>Numbered level 4.</summary>
public static class Mission4Scene
{
    public const string Name = "4";

    public static void Build(Scene scene)
    {
        // First cut: an open yard with the chosen truck; the mission's course is built on top of this.
        var kit = new ArenaKit(scene);
        kit.Atmosphere(new Color(90, 140, 200), new Color(220, 214, 196), new Color(206, 200, 188),
            new Vector3(-50, 35, 0), new Color(255, 240, 220), new Color(100, 100, 110));
        kit.LevelRun(180, new Vector3(0, 8, 14));
        kit.Brief.Text = "MISSION 4";
        kit.Ground(400, kit.Dirt, new Color(200, 186, 160), 60);
        kit.PlayerTrucks(new Vector3(0, 2, 0), 0);
    }
}
