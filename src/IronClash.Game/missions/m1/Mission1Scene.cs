using IronClash.Game.Missions;
using IronClash.Platform.Core;

namespace IronClash.Game.Missions;

/// <summary>Numbered level 1: the quarry run, gates and a parking bay for the chosen truck.</summary>
public static class Mission1Scene
{
    public const string Name = "1";

    public static void Build(Scene scene) => Mission1Quarry.Build(scene);
}
