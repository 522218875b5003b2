/*
 * Builds the whole main-menu scene in code, from the 3D garage to the canvases drawn over it.
 * Build runs the steps in dependency order: the garage comes first because truck selection takes
 * its stand, and the mode selection comes before the carousel that takes it. Panels sharing a
 * reference, such as the loading panel, are wired to their controllers once both sides exist. The
 * boot overlay is built after the menu root, fade panel and consent dialog, since it takes all
 * three. The menu root is switched off near the end, and the collected Parts are then published
 * through Last.
 */
using System.Numerics;
using IronClash.Game.Ads;
using IronClash.Game.Content;
using IronClash.Game.Content.Menu;
using IronClash.Game.Frontend;
using IronClash.Game.MenuAnim;
using IronClash.Game.Rewards;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using static IronClash.Game.Frontend.MenuWidgets;

namespace IronClash.Game.Scenes;

/// <summary>
/// "NewMainMenu1", the first scene of the game and the one every level returns to: a truck turning on a
/// display stand in a floodlit garage, the main panel over it, the mode, level and truck selections, settings,
/// the daily-reward holder, the boot overlay with splash, loading and tap to start, the consent dialog, and the
/// kept rate-us and exit dialogs and advertising stack.
/// </summary>
public static partial class MainMenuScene
{
    public const string Name = "NewMainMenu1";

    // Canvas order: menu, boot overlay, fade, consent, rate-us, exit; the ads draw above all (900).
    public const int MenuOrder = 0, BootOrder = 600, FadeOrder = 650, ConsentOrder = 700, RateUsOrder = 750, ExitOrder = 800;

    /// <summary>The objects tests and tools reach for.</summary>
    public sealed class Parts
    {
        public loading Boot = null!;
        public MMController Controller = null!;
        public ModeSelection Modes = null!;
        public swipejhaz Carousel = null!;
        public ConsentScript Consent = null!;
        public TruckStand Stand = null!;
        public SceneObject FadePanel = null!;
    }

    /// <summary>
    /// Null until a Build has run to its end. Each later Build replaces it with a new Parts, so a
    /// reference kept from an earlier visit to the menu points at that earlier scene's objects.
    /// </summary>
    public static Parts? Last { get; private set; }

    /// <summary>
    /// Must be given a fresh scene: it creates everything from nothing and does not look for
    /// objects that already exist.
    /// </summary>
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        PhysicsModule.Install(engine);
        AdStack.Build(scene);
        var dispatcher = scene.CreateObject("RewardedAdsManager").AddComponent<RewardedAdsManager>();
        var parts = new Parts();

        // Built before any canvas because BuildTruckSelection needs the stand that this returns.
        var stand = BuildGarage(scene, parts);

        var canvasRoot = scene.CreateObject("MenuCanvas");
        canvasRoot.AddComponent<Canvas>(c => c.SortOrder = MenuOrder);

        // The menu root, shown by the boot overlay.
        var mainmenu = Stretch(scene, canvasRoot, "Mainmenu");
        // Kept in a local because BuildLoadingPanel takes this music source further down.
        var music = mainmenu.AddComponent<AudioSource>(a => { a.Clip = SoundFiles.Clip("MenuMusic", SoundSynth.MenuMusic); a.Loop = true; a.Volume = 0.45f; a.PlayOnAwake = true; a.Channel = AudioChannel.Music; });
        mainmenu.AddComponent<AudioSource>();
        var mm = mainmenu.AddComponent<MMController>(m =>
        {
            m.Button_Sound = SoundFiles.Clip("Click", SoundSynth.Click);
            m.DeveloperPageLink = MenuContent.DeveloperPage;
            m.StorePageLink = MenuContent.StorePage;
            m.PrivacyPolicyLink = MenuContent.PrivacyPolicy;
        });
        mainmenu.AddComponent<MainMenuController>();
        parts.Controller = mm;

        BuildMainPanel(scene, mainmenu, mm);
        // The result is passed to BuildTruckSelection below, so these two calls cannot be swapped.
        var modes = BuildModeSelection(scene, mainmenu, mm);
        parts.Modes = modes;
        var carousel = BuildTruckSelection(scene, mainmenu, mm, modes, stand, parts);
        parts.Carousel = carousel;
        BuildMissions(scene, mainmenu, mm);
        BuildLevelType(scene, mainmenu, mm);
        BuildDailyReward(scene, mainmenu, mm);
        BuildSettings(scene, mainmenu, mm);
        // One loading panel serves both the menu controller and the mode selection. It is assigned
        // to them here because both were created before it.
        var loadingPanel = BuildLoadingPanel(scene, mainmenu, music);
        mm.loading = loadingPanel;
        modes.loading = loadingPanel;
        // The controller was created before the carousel, so this link can only be made now.
        mm.carselectionswipe = carousel;
        BuildRewards(scene, mainmenu, mm, dispatcher, carousel);

        // Fade over everything of the menu and the boot overlay; laid out open so the first toggle reveals the splash.
        var fadeRoot = scene.CreateObject("FadeCanvas");
        // At 650 the fade lies above the menu (0) and the boot overlay (600) but below consent
        // (700), rate-us (750) and exit (800), so those dialogs stay visible while it is black.
        fadeRoot.AddComponent<Canvas>(c => c.SortOrder = FadeOrder);
        var fade = Stretch(scene, fadeRoot, "FadePanel");
        Picture(fade, null, Color.Black, raycast: true);
        fade.AddComponent<CanvasGroup>();
        fade.AddComponent<OpenCloseAnimation>(a => { a.Kind = OpenCloseKind.Fade; a.Duration = 0.35f; });
        fade.AddComponent<PlayUIAnim>();
        mm.FadePanel = fade;
        parts.FadePanel = fade;

        // Consent is built ahead of the boot overlay, which receives the dialog as an argument.
        var consent = BuildConsent(scene);
        parts.Consent = consent.GetComponent<ConsentScript>()!;
        parts.Boot = BuildBootOverlay(scene, mainmenu, fade, consent);

        BuildRateUs(scene);
        BuildExitDialog(scene);

        // Switched off only after every builder has added its panels to it. The boot overlay holds
        // the reference it needs to show it later.
        mainmenu.SetActive(false);
        // This call and the next take the whole scene, so they come after all panels and dialogs
        // have been created. A panel added below them would be missed.
        ControlsPage.Prepare(scene);
        FocusDefaults.Apply(scene);
        // Published last, so a reader never sees a Parts with fields still unfilled by this Build.
        Last = parts;
    }

    /// <summary>The garage behind the menu: floor, back wall with light strips, floodlights, the turning stand with the trucks.</summary>
    private static TruckStand BuildGarage(Scene scene, Parts parts)
    {
        // The render world is looked up from the engine, not the scene, so the sky and ground
        // settings are assigned here rather than assumed to hold defaults.
        var world = RenderWorld.Of(scene.Engine);
        world.SkyTop = new Color(14, 18, 30);
        world.SkyHorizon = new Color(44, 52, 70);
        world.SkyGround = new Color(30, 30, 34);
        world.GroundHeight = 0;
        world.GroundProbe = null;

        var fog = new Color(22, 26, 36);
        var cam = scene.CreateObject("Main Camera", new Vector3(0, 3.1f, 11.5f));
        cam.Tag = "MainCamera";
        cam.Transform.LookAt(new Vector3(0, 1.3f, 0));
        cam.AddComponent<Camera>(c =>
        {
            // The clear colour equals the fog colour, so distant floor fades into the background
            // without a visible edge. The stand is about 11.5 units from the camera, inside the
            // fog start of 18, and stays clear; the back wall at about 25 is lightly fogged.
            c.FieldOfView = 42; c.NearClip = 0.3f; c.FarClip = 200; c.Sky = false; c.ClearColor = fog;
            c.FogColor = fog; c.FogStart = 18; c.FogEnd = 70;
        });
        cam.AddComponent<AudioListener>();

        var sun = scene.CreateObject("Key Light");
        sun.Transform.EulerAngles = new Vector3(-42, 28, 0);
        sun.AddComponent<Light>(l => { l.Color = new Color(255, 236, 210); l.Intensity = 1.15f; l.AmbientColor = new Color(70, 78, 100); });

        var concrete = ProceduralTextures.Concrete(256, 9, 4);
        Mesh(scene, "Floor", MeshBuilder.Plane(120, 120, new Vector2(1, 1), 4), new Material("GarageFloor", new Color(120, 124, 132), concrete) { TextureTiling = new Vector2(24, 24) }, Vector3.Zero);
        // Centred at half its height of 16, so it rests on the floor. Its front face lies at z
        // -13.75, which is why strips and stripes sit at -13.7, just proud of it.
        Mesh(scene, "BackWall", MeshBuilder.Box(new Vector3(60, 16, 0.5f)), new Material("Wall", new Color(46, 52, 66), concrete) { TextureTiling = new Vector2(8, 2) }, new Vector3(0, 8, -14));
        // Light strips and hazard stripes on the back wall.
        for (int i = -3; i <= 3; i++)
            Mesh(scene, "Strip", MeshBuilder.Box(new Vector3(5.5f, 0.18f, 0.1f)), new Material("Strip", new Color(255, 190, 110)) { Unlit = true }, new Vector3(i * 7.5f, 6.5f, -13.7f));
        var stripes = ProceduralTextures.Checker(64, 8, new Color(240, 180, 20), new Color(30, 30, 30));
        Mesh(scene, "Hazard", MeshBuilder.Box(new Vector3(60, 0.6f, 0.12f)), new Material("Hazard", Color.White, stripes) { TextureTiling = new Vector2(40, 1) }, new Vector3(0, 0.5f, -13.7f));
        // Tyre stacks and crates either side for depth.
        var tyre = MeshBuilder.Wheel(0.6f, 0.45f, new Color(26, 26, 28), new Color(60, 60, 64));
        foreach (var x in new[] { -9f, -7.6f, 8.2f, 9.6f })
            for (int k = 0; k < 3; k++)
            {
                // Tyres are 0.45 thick and stacked in steps of 0.46, giving centres at 0.23, 0.69
                // and 1.15. Stacks on the right stand one unit nearer the camera.
                var t = Mesh(scene, "Tyre", tyre, new Material("Rubber"), new Vector3(x, 0.23f + k * 0.46f, -6f + (x > 0 ? 1 : 0)));
                t.Transform.EulerAngles = new Vector3(0, 0, 90);
            }
        Mesh(scene, "Crate", MeshBuilder.Box(new Vector3(1.6f, 1.6f, 1.6f)), new Material("Crate", new Color(150, 110, 60), ProceduralTextures.Noise(64, 3)), new Vector3(-8.5f, 0.8f, -9f));
        Mesh(scene, "Crate", MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f)), new Material("Crate", new Color(150, 110, 60), ProceduralTextures.Noise(64, 3)), new Vector3(-7.3f, 0.6f, -8.2f));

        // The stand: a low ring with a lit rim, turning.
        var stand = scene.CreateObject("DisplayStand", new Vector3(0, 0, 0));
        Mesh(scene, "StandBase", MeshBuilder.Cylinder(4.2f, 0.3f, 48, new Color(58, 62, 72)), new Material("StandBase"), new Vector3(0, 0.15f, 0));
        Mesh(scene, "StandRim", MeshBuilder.Cylinder(4.35f, 0.08f, 48), new Material("StandRim", new Color(255, 140, 30)) { Unlit = true }, new Vector3(0, 0.06f, 0));
        // Only what is parented to this object turns with it. The base and rim above have no
        // parent and stay still.
        var top = scene.CreateObject("Turntable", new Vector3(0, 0.3f, 0), stand);
        Mesh(scene, "Plate", MeshBuilder.Cylinder(3.9f, 0.08f, 48, new Color(84, 90, 104)), new Material("Plate", Color.White, ProceduralTextures.Tread(64, 5)), new Vector3(0, 0.34f, 0)).SetParent(top);
        top.AddComponent<Turntable>();
        var sd = top.AddComponent<TruckStand>();
        // The list index is the catalogue index, and RideHeight below is asked with the same
        // number, so the order must not change. All trucks share the centre of the turntable.
        for (int i = 0; i < TruckCatalog.Count; i++) sd.Trucks.Add(TruckStand.BuildOnStand(scene, i, top));
        for (int i = 0; i < sd.Trucks.Count; i++) sd.Trucks[i].Transform.LocalPosition = new Vector3(0, 0.12f + TruckFactory.RideHeight(i), 0);
        parts.Stand = sd;
        return sd;
    }


    /// <summary>
    /// Creates the object without a parent at the given position and returns it, so the caller can
    /// rotate or reparent it.
    /// </summary>
    private static SceneObject Mesh(Scene scene, string name, MeshData mesh, Material material, Vector3 position)
    {
        var o = scene.CreateObject(name, position);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o;
    }
}
