using IronClash.Game.Ads;
using IronClash.Game.Profiles;
using IronClash.Game.Scenes;
using IronClash.Platform.Ads;
using IronClash.Platform.Analytics;
using IronClash.Platform.Hosting;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;
using IronClash.Game.DevTools;

namespace IronClash;

/// <summary>
/// Every scene of the game by name, in build-index order. The first scene the game opens is
/// <see cref="StartScene"/> unless --scene names another.
/// </summary>
public static class GameRegistry
{
    public const string StartScene = MainMenuScene.Name;

    /// <summary>The names <see cref="RegisterScenes"/> registers, for checking --scene before anything opens.</summary>
    public static IReadOnlyList<string> SceneNames()
    {
        var probe = new Engine();
        RegisterScenes(probe);
        return probe.Scenes.Names.ToList();
    }

    public static void RegisterScenes(Engine engine)
    {
        // The menu is build index 0: the game opens on it and every level returns to it.
        engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        engine.Scenes.Register(EngineDemoScene.Name, EngineDemoScene.Build);
        engine.Scenes.Register(DemolitionArenaScene.Name, DemolitionArenaScene.Build);
        engine.Scenes.Register(WhirlPoolScene.Name, WhirlPoolScene.Build);
        engine.Scenes.Register(DeathMatchScene.Name, DeathMatchScene.Build);
        IronClash.Game.Missions.MissionScenes.Register(engine);
        // Showcases for developers, kept last so the game's own scenes keep their build indexes.
        MenuTourScene.Register(engine);
        engine.Scenes.Register(TruckYardScene.Name, TruckYardScene.Build);
        engine.Scenes.Register(AdShowcase.Name, AdShowcase.Build);
    }

    /// <summary>
    /// Installs the services every scene may use (physics world factory, canvas, tweens, ads, profile).
    /// The profile is <paramref name="profile"/> when given (tests pass an in-memory one), else the file of
    /// --profile or the user's data folder.
    /// </summary>
    public static void InstallServices(Engine engine, IPreferenceStore? profile = null)
    {
        profile ??= new SqlitePreferenceStore(engine.GetService<LaunchOptions>()?.ProfilePath ?? DataFolders.DefaultProfilePath(), engine.Log);
        engine.AddService(profile);
        var profileStore = new ProfileStore(profile);
        engine.AddService(profileStore);
        IronClash.Game.Profiles.ControlBindings.Install(engine, profileStore);
        engine.AddSystem(new IronClash.Game.Frontend.SavingStatus());
        IronClash.Game.Frontend.RenderScaleSetting.Load(engine);
        if (engine.GetService<LaunchOptions>()?.Autoplay == true)
        {
            // Missions 5 and 6 have pilots of their own (the bomb to wait for, the hand-over to the bike).
            engine.AddSystem(new IronClash.Game.DevTools.Mission5Pilot());
            engine.AddSystem(new IronClash.Game.DevTools.Mission6Pilot());
            engine.AddSystem(new IronClash.Game.DevTools.AutoplayDriver
            {
                HasOwnPilot = s => IronClash.Game.DevTools.Mission5Pilot.Drives(s) || IronClash.Game.DevTools.Mission6Pilot.Drives(s),
            });
        }
        PhysicsModule.Install(engine);
        UiModule.Install(engine);
        TweenModule.Install(engine);
        AdServices.Install(engine, AdsProfile.From(engine.GetService<LaunchOptions>()), JsonLinesAnalyticsSink.DefaultPath());
        // Sound files dropped into assets/sounds say so in the game's log.
        IronClash.Platform.Audio.SoundFiles.Log = engine.Log;
        // Volumes, window and camera as the player left them.
        IronClash.Game.Frontend.GameSettings.For(engine);
    }
}
