using System.Reflection;
using IronClash.Game.Ads;
using IronClash.Game.Cosmetic;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Game.Rewards;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Game;

namespace IronClash.Tests.Profile;

/// <summary>Tests that touch the game's statics; they share one collection so they never run side by side.</summary>
[CollectionDefinition("Game statics")]
public sealed class GameStaticsCollection { }

/// <summary>Counts the frame callbacks its object gets.</summary>
public sealed class FrameProbe : Component
{
    public int Starts, Updates;
    protected internal override void Start() => Starts++;
    protected internal override void Update() => Updates++;
}

[Collection("Game statics")]
public sealed class CrossSceneStateTests : IDisposable
{
    public CrossSceneStateTests() => CrossSceneState.ResetForNewLaunch();
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    // ---- every static starts from its initial value -------------------------------------------

    /// <summary>Every cross-scene static and single-instance slot, with its value at launch.</summary>
    public static TheoryData<Type, string, object?> Statics => new()
    {
        { typeof(LevelChoice), "modeSelected", 0 },
        { typeof(LevelChoice), "daLevelNum", 0 },
        { typeof(LevelChoice), "wpLevelNum", 0 },
        { typeof(LevelChoice), "dmLevelNum", 0 },
        { typeof(swipejhaz), "currentIndex", 0 },
        { typeof(swipejhaz), "Instance", null },
        { typeof(GameManagerScript), "CurrentCar_active", 0 },
        { typeof(GameManagerScript), "instance", null },
        { typeof(MMController), "DirectLS", false },
        { typeof(MMController), "DirectLS_new", false },
        { typeof(MMController), "isSecondLoad", false },
        { typeof(MMController), "MMC", null },
        { typeof(UIController), "tut", true },
        { typeof(RewardedAdsManager), "RewardName", null },
        { typeof(RewardedAdsManager), "LevelNo", 0 },
        { typeof(RewardedAdsManager), "carNo", 0 },
        { typeof(RewardedAdsManager), "Instance", null },
        { typeof(SC_Manager), "ShowRateUs", true },
        { typeof(SC_Manager), "SC_Instance", null },
        { typeof(RewardedInterstitalManager), "adShown", false },
        { typeof(RewardedInterstitalManager), "instance", null },
        { typeof(AdsWrapper), "ConsentValue", "setConsent" },
        { typeof(AdsWrapper), "instance", null },
        { typeof(AdMobManager), "adManager", null },
        { typeof(CPAdManager), "instance", null },
        { typeof(AppOpenAdManager), "instance", null },
        { typeof(SecondaryAdsManager), "Instance", null },
        { typeof(SecondaryAdsManager), "OnDebugLog", null },
        { typeof(AppOpenAdManager), "firstRunOnly", true },
        { typeof(exit), "instanc", null },
        { typeof(Env), "instance", null },
    };

    private const BindingFlags AnyStatic = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static FieldInfo Field(Type t, string name) => t.GetField(name, AnyStatic) ?? throw new MissingFieldException(t.Name, name);

    /// <summary>A value other than the launch value, of the field's type.</summary>
    private static object? Other(FieldInfo f, object? initial) => initial switch
    {
        int i => i + 7,
        bool b => !b,
        null when f.FieldType == typeof(string) => "Claim5x",
        null when f.FieldType == typeof(Action<string>) => (Action<string>)(_ => { }),
        null => Activator.CreateInstance(f.FieldType),
        _ => throw new InvalidOperationException(f.Name),
    };

    [Theory, MemberData(nameof(Statics))]
    public void A_new_launch_restores_each_static(Type type, string name, object? initial)
    {
        var f = Field(type, name);
        Assert.Equal(initial, f.GetValue(null));
        if (f.IsInitOnly) return; // read-only: nothing can change it
        f.SetValue(null, Other(f, initial));
        Assert.NotEqual(initial, f.GetValue(null));
        CrossSceneState.ResetForNewLaunch();
        Assert.Equal(initial, f.GetValue(null));
    }

    [Fact]
    public void Every_static_of_these_classes_is_in_the_table()
    {
        var listed = Statics.Select(row => ((Type)row[0], (string)row[1])).ToHashSet();
        var declared = listed.Select(l => l.Item1).Distinct()
            .SelectMany(t => t.GetFields(AnyStatic).Where(f => !f.IsLiteral).Select(f => (t, f.Name)));
        var unlisted = declared.Where(d => !listed.Contains(d)).Select(d => $"{d.t.Name}.{d.Name}").ToList();
        Assert.Empty(unlisted); // a new static needs its reset (ResetMoreStatics) and a row above
    }

    [Fact]
    public void The_level_type_and_banner_kind_have_their_numbers()
    {
        Assert.Equal(0, (int)GameManagerScript.LevelType.Transport);
        Assert.Equal(1, (int)GameManagerScript.LevelType.Stunt);
        Assert.Equal([0, 1, 2], Enum.GetValues<AdsWrapper.CurrentBanner>().Select(v => (int)v));
        Assert.Equal(["Nothing", "Smart", "Big"], Enum.GetNames<AdsWrapper.CurrentBanner>());
    }

    // ---- single instances ------------------------------------------------------------------------

    public static TheoryData<Type> KeptTypes => new()
    {
        typeof(AdsWrapper), typeof(exit), typeof(SC_Manager), typeof(RewardedInterstitalManager),
        typeof(AdMobManager), typeof(CPAdManager), typeof(AppOpenAdManager), typeof(SecondaryAdsManager), typeof(Env),
    };

    public static TheoryData<Type> SceneOwnedTypes => new()
    {
        typeof(GameManagerScript), typeof(MMController), typeof(swipejhaz), typeof(RewardedAdsManager),
    };

    private static readonly Dictionary<Type, Func<Component?>> Slot = new()
    {
        [typeof(AdsWrapper)] = () => AdsWrapper.Instance,
        [typeof(exit)] = () => exit.instanc,
        [typeof(SC_Manager)] = () => SC_Manager.SC_Instance,
        [typeof(RewardedInterstitalManager)] = () => RewardedInterstitalManager.instance,
        [typeof(AdMobManager)] = () => AdMobManager.adManager,
        [typeof(CPAdManager)] = () => CPAdManager.instance,
        [typeof(AppOpenAdManager)] = () => AppOpenAdManager.Instance,
        [typeof(SecondaryAdsManager)] = () => SecondaryAdsManager.Instance,
        [typeof(Env)] = () => Env.instance,
        [typeof(GameManagerScript)] = () => GameManagerScript.instance,
        [typeof(MMController)] = () => MMController.MMC,
        [typeof(swipejhaz)] = () => swipejhaz.Instance,
        [typeof(RewardedAdsManager)] = () => RewardedAdsManager.Instance,
    };

    /// <summary>Two scenes that each hold one copy of <paramref name="type"/>, with a probe on the same object.</summary>
    private static HeadlessHost TwoScenes(Type type)
    {
        var engine = new Engine();
        engine.Log.StartCapture();
        foreach (var name in new[] { "first", "second" })
            engine.Scenes.Register(name, s =>
            {
                var o = s.CreateObject(type.Name + " in " + name);
                o.AddComponent(type);
                o.AddComponent<FrameProbe>();
            });
        engine.Scenes.LoadImmediately("first");
        return new HeadlessHost(engine);
    }

    [Theory, MemberData(nameof(KeptTypes))]
    public void A_kept_instance_survives_scene_loads_and_a_later_copy_destroys_itself_before_its_first_frame(Type type)
    {
        var host = TwoScenes(type);
        var engine = host.Engine;
        host.Step();
        var first = Slot[type]();
        Assert.NotNull(first);
        Assert.IsType(type, first);

        engine.Scenes.Load("second");
        host.Step();
        var copy = engine.Scene.FindObject(type.Name + " in second", includeInactive: true);
        Assert.Null(copy); // gone at the end of the frame that built it
        host.RunFrames(3);

        Assert.Same(first, Slot[type]());
        Assert.Same(engine.Scene, first!.Scene);
        Assert.False(first.Object.IsDestroyed);
        var probes = engine.Scene.FindComponents<FrameProbe>(includeInactive: true);
        var probe = Assert.Single(probes);
        Assert.Same(first.Object, probe.Object);
        Assert.Equal(1, probe.Starts);
        Assert.Equal(0, engine.ComponentFailures);
    }

    [Theory, MemberData(nameof(KeptTypes))]
    public void A_second_copy_in_the_same_scene_never_gets_a_frame(Type type)
    {
        var engine = new Engine();
        FrameProbe? secondProbe = null;
        engine.Scenes.Register("s", s =>
        {
            var a = s.CreateObject("a");
            a.AddComponent(type);
            var b = s.CreateObject("b");
            b.AddComponent(type);
            secondProbe = b.AddComponent<FrameProbe>();
        });
        engine.Scenes.LoadImmediately("s");
        new HeadlessHost(engine).RunFrames(3);

        Assert.Same(engine.Scene.FindObject("a"), Slot[type]()!.Object);
        Assert.Null(engine.Scene.FindObject("b", includeInactive: true));
        Assert.Equal(0, secondProbe!.Starts + secondProbe.Updates);
    }

    [Theory, MemberData(nameof(SceneOwnedTypes))]
    public void A_scene_owned_instance_is_replaced_by_the_next_scenes_copy(Type type)
    {
        var host = TwoScenes(type);
        host.Step();
        var first = Slot[type]();
        Assert.NotNull(first);

        host.Engine.Scenes.Load("second");
        host.Step();
        var second = Slot[type]();
        Assert.NotSame(first, second);
        Assert.Equal(type.Name + " in second", second!.Name);
        Assert.True(first!.Object.IsDestroyed);
    }

    [Fact]
    public void After_a_reset_the_next_launch_claims_the_slots_afresh()
    {
        var host = TwoScenes(typeof(AdsWrapper));
        host.Step();
        var old = AdsWrapper.Instance;
        CrossSceneState.ResetForNewLaunch();
        Assert.Null(AdsWrapper.Instance);

        var relaunch = TwoScenes(typeof(AdsWrapper));
        relaunch.Step();
        Assert.NotNull(AdsWrapper.Instance);
        Assert.NotSame(old, AdsWrapper.Instance);
        Assert.Same(relaunch.Engine, AdsWrapper.Instance!.Engine);
    }
}
