using IronClash.Platform.Core;

namespace IronClash.Game.Missions;

/// <summary>
/// The numbered levels of the missions list. Each scene is named by its number in decimal, which is how the
/// menu loads it; they come after the arenas in the build order.
/// </summary>
public static class MissionScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Mission1Scene.Name, Mission1Scene.Build);
        engine.Scenes.Register(Mission2Scene.Name, Mission2Scene.Build);
        engine.Scenes.Register(Mission3Scene.Name, Mission3Scene.Build);
        engine.Scenes.Register(Mission4Scene.Name, Mission4Scene.Build);
        engine.Scenes.Register(Mission5Scene.Name, Mission5Scene.Build);
        engine.Scenes.Register(Mission6Scene.Name, Mission6Scene.Build);
    }
}
