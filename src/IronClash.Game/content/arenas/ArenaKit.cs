using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Content.Arenas;

/// <summary>
/// What a scene builder holds while it builds an arena or a mission: the scene, its shared materials (so every
/// barrier uses the same one) and the level's parts once they are up. The pieces are built by job:
/// <c>ArenaGeometry.cs</c> (sky, ground, barriers, ramps, stands), <c>ArenaProps.cs</c> (hazards, pick-ups),
/// <c>ArenaTrucks.cs</c> (the trucks and their equipment), <see cref="LevelRig"/> (cameras, run manager, rear
/// view) and <see cref="LevelHud"/> (the HUD canvas and its panels). One kit per scene build.
/// </summary>
internal sealed partial class ArenaKit
{
    public readonly Scene Scene;
    public readonly Texture Dirt, Concrete, Tread, Noise;
    public readonly Material ConcreteMat, BarrierMat, RampMat, MetalMat, CrowdMat, StandMat;

    public GameManagerScript Gm = null!;
    public UIController Ui = null!;
    public LevelChecker Checker = null!;
    public SceneObject RearView = null!;
    public FollowCamera FollowCam = null!;
    /// <summary>The level's HUD, once <see cref="LevelRun"/> has built it.</summary>
    public LevelHud Hud = null!;
    public SceneObject Canvas => Hud.Canvas;
    public SceneObject InGameUI => Hud.InGameUI;
    public Image FuelBar => Hud.FuelBar;
    public Label HpText => Hud.HpText;
    public SceneObject PowerLight => Hud.PowerLight;
    /// <summary>One line under the clock saying what wins the level.</summary>
    public Label Brief => Hud.Brief;
    public SceneObject[] Players = Array.Empty<SceneObject>();
    /// <summary>The truck the player drives in this build (the chosen one).</summary>
    public SceneObject Player = null!;
    public HealthScript PlayerHealth = null!;

    private int _seed = 1;

    public ArenaKit(Scene scene)
    {
        Scene = scene;
        Dirt = ProceduralTextures.Dirt(256, 7);
        Concrete = ProceduralTextures.Concrete(256, 3, 2);
        Tread = ProceduralTextures.Tread(128, 5);
        Noise = ProceduralTextures.Noise(128, 12, 6, 3);
        ConcreteMat = new Material("Concrete", new Color(226, 224, 218), Concrete) { TextureTiling = new Vector2(4, 4) };
        BarrierMat = new Material("Barrier", Color.White, Concrete) { TextureTiling = new Vector2(2, 1) };
        RampMat = new Material("Ramp", new Color(236, 190, 70), Concrete) { TextureTiling = new Vector2(1, 2) };
        MetalMat = new Material("Metal", Color.White, Noise) { TextureTiling = new Vector2(2, 2) };
        CrowdMat = new Material("Crowd", Color.White);
        StandMat = new Material("Stand", Color.White, Concrete) { TextureTiling = new Vector2(6, 1) };
    }

    private int NextSeed() => _seed++;


    // ---- the level's run objects ---------------------------------------------------------------------

    /// <summary>Camera rig, run manager, level set-up, interface controller, HUD and result panels.</summary>
    public void LevelRun(float clockSeconds, Vector3 cameraStart)
    {
        var rig = new LevelRig(Scene, FogColor);
        rig.Build(clockSeconds, cameraStart);
        FollowCam = rig.FollowCam;
        Gm = rig.Gm;
        Checker = rig.Checker;

        Hud = new LevelHud(Scene, Gm, Checker);
        Hud.Build();
        Ui = Hud.Ui;

        rig.AttachCanvas(Hud.Canvas);
        RearView = rig.RearView;
        var mirror = Hud.RearMirror(rig.RearPicture);
        RearView.AddComponent<RearViewMirror>(r => r.Mirror = mirror);
        RearView.SetActive(false);
    }

    /// <inheritdoc cref="LevelHud.AddCourseGuide"/>
    public CourseGuide AddCourseGuide(string goalName = "BAY") => Hud.AddCourseGuide(goalName);

    // The course and pit pieces put their gauges on the HUD with its own helpers.
    private SceneObject HudElement(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position) =>
        Hud.HudElement(name, parent, anchor, size, position);

    private Label Text(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, string text, float fontSize, Color color, TextAlign align = TextAlign.Center) =>
        Hud.Text(name, parent, anchor, size, position, text, fontSize, color, align);
}
