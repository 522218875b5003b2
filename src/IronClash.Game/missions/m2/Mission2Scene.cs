using IronClash.Game.Missions;
using IronClash.Platform.Core;

namespace IronClash.Game.Missions;

/// <summary>Numbered level 2: the depot hand-over, a truck to the drop-off bay and a bike to the gatehouse.</summary>
public static class Mission2Scene
{
    public const string Name = "2";

    public static void Build(Scene scene) => Mission2Depot.Build(scene);
}
