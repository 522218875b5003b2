/*
 * Builds a small level scene on a headless engine, without an arena's content, for tests of the
 * level scripts. The constructor resets the statics, sets up engine, log capture, an in-memory
 * profile and the host, then registers a scene builder and loads the scene at once. The builder
 * fills the properties below and calls the test's extra callback last. Tests then move time on
 * with Frames, Seconds or RunUntilClock.
 */
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>
/// A bare level scene of the given name: run manager with clock label and tick object, interface controller
/// with its panels, level set-up and kill counter. The test adds what it needs in <c>extra</c>.
/// </summary>
internal sealed class LevelFixture
{
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Engine.Scene;
    public ProfileStore Profile { get; }
    /// <summary>
    /// This and the scene properties after it are assigned by the scene builder, which has run by
    /// the time the constructor returns; the null! initialisers only hold their place until then.
    /// </summary>
    public GameManagerScript Gm { get; private set; } = null!;
    public UIController Ui { get; private set; } = null!;
    public LevelChecker Checker { get; private set; } = null!;
    public EnemyCount Counter { get; private set; } = null!;
    public Label Clock { get; private set; } = null!;
    public SceneObject Tick { get; private set; } = null!;
    public SceneObject ExtraTime { get; private set; } = null!;
    public SceneObject CompleteP { get; private set; } = null!;
    public SceneObject FailedP { get; private set; } = null!;

    public LevelFixture(string sceneName = "DemolitionArena", float clock = 120, Action<LevelFixture, Scene>? extra = null, bool physics = false)
    {
        // Comes first, so a static set before the constructor is called is lost. Tests choose
        // their level inside extra or after construction.
        CrossSceneState.ResetForNewLaunch();
        Engine = new Engine(seed: 1) { Headless = true };
        Engine.Log.StartCapture();
        Profile = new ProfileStore(new InMemoryPreferenceStore());
        Engine.AddService(Profile);
        if (physics) PhysicsModule.Install(Engine);
        Host = new HeadlessHost(Engine);
        Engine.Scenes.Register(sceneName, s =>
        {
            var uiObj = s.CreateObject("UIController");
            var inGame = s.CreateObject("InGameUI", uiObj);
            Clock = s.CreateObject("Timer", inGame).AddComponent<Label>();
            var counterLabel = s.CreateObject("EnemyCounter", inGame).AddComponent<Label>();
            ExtraTime = s.CreateObject("ExtraTime", uiObj);
            ExtraTime.SetActive(false);
            CompleteP = s.CreateObject("LevelCompleteP", uiObj);
            CompleteP.SetActive(false);
            FailedP = s.CreateObject("LevelFailedP", uiObj);
            FailedP.SetActive(false);
            Tick = s.CreateObject("TimerTick");
            Tick.SetActive(false);

            var gmObj = s.CreateObject("GameManagerPrefab");
            // Run manager, checker and interface controller are added in this order because each
            // refers to one created before it.
            Gm = gmObj.AddComponent<GameManagerScript>(g =>
            {
                g.UIController = uiObj;
                g.timerText = Clock;
                g.timerTickSound = Tick;
                g.Level_clockTime = clock;
                g.Ltype = GameManagerScript.LevelType.Transport;
            });
            Checker = gmObj.AddComponent<LevelChecker>(c => c.gms = Gm);
            Ui = uiObj.AddComponent<UIController>(u =>
            {
                u.InGameUI = inGame; u.extraTime = ExtraTime; u.LevelCompleteP = CompleteP; u.LevelFailedP = FailedP; u.lc = Checker;
            });
            Counter = inGame.AddComponent<EnemyCount>(c => { c.gms = Gm; c.enemyCount = counterLabel; });
            // Runs when the other components exist, so a test can rewire fx.Ui or fx.Checker here
            // before the first frame.
            extra?.Invoke(this, s);
        });
        // The scene exists from here on, but no frame has run yet; tests call Frames(1) before
        // they rely on what the components do at start.
        Engine.Scenes.LoadImmediately(sceneName);
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(double s) => Host.AdvanceSeconds(s);

    /// <summary>Runs frames until the clock display reads <paramref name="text"/>.</summary>
    public bool RunUntilClock(string text, int maxFrames = 60 * 200) => Host.RunUntil(() => Clock.Text == text, maxFrames);
}
