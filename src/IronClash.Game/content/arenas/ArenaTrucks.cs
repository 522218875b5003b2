using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Hud;
using IronClash.Game.Level;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;


namespace IronClash.Game.Content.Arenas;

/// <summary>The trucks in an arena: the player's set at the start, the enemies, and what each is equipped with (health, wreck, smoke, sparks).</summary>
internal sealed partial class ArenaKit
{
    // ---- trucks -----------------------------------------------------------------------------------------

    /// <summary>
    /// The eight player trucks at the start position, all hidden; the run manager shows the chosen one.
    /// The camera, rear view and enemies follow the chosen one.
    /// </summary>
    /// <summary>Drift points are the arenas' game; the missions have a course to drive and pay none.</summary>
    public bool PaysDriftPoints => IronClash.Game.Frontend.GameModes.Of(Scene.Name) != null;

    /// <summary>No drift counter on the HUD, and the hand-brake card says what the hand-brake does here.</summary>
    private void NoDriftPoints()
    {
        Ui.DriftText?.Object.SetActive(false);
        Ui.DriftText = null;
        var card = Ui.airbrakes?.GetComponentsInChildren<Label>(true).FirstOrDefault(l => l.Object.Name == "HintText");
        if (card != null) card.Text = "HAND-BRAKE\nslide the tail round\nfor a tight turn";
    }

    public void PlayerTrucks(Vector3 start, float yaw)
    {
        int chosen = Math.Clamp(GameManagerScript.CurrentCar_active, 0, TruckCatalog.Count - 1);
        Players = new SceneObject[TruckCatalog.Count];
        for (int i = 0; i < TruckCatalog.Count; i++)
        {
            var truck = TruckFactory.Build(Scene, i, start, EulerMath.FromEuler(0, yaw, 0), TruckRole.Player);
            truck.Name = "PlayerTruck" + i;
            var health = Equip(truck, i, isPlayer: true);
            health.fuelbar = FuelBar;
            health.power = PowerLight;
            health.BackCameraObject = RearView;
            truck.AddComponent<VehicleCollision>(v => { v.gameManager = Gm; v.HPText = HpText; v.HP = 200; v.mycar = VehicleCollision.VehicleType.HeavyTruck; });
            var car = truck.GetComponent<CarController>();
            if (car != null && car.CrashClips.Count == 0)
            {
                car.CrashClips.Add(SoundSynth.Crash(11));
                car.CrashClips.Add(SoundSynth.Crash(23));
            }
            if (car != null && PaysDriftPoints) car.DriftPoint += Ui.UpdateDriftPoints;
            Radar(truck);
            truck.SetActive(false);
            Players[i] = truck;
            if (i == chosen) { Player = truck; PlayerHealth = health; }
        }
        if (!PaysDriftPoints) NoDriftPoints();
        Gm.Vehicles = Players;
        Gm.Ltype = GameManagerScript.LevelType.Stunt;
        Gm.Vehicle = Player;
        FollowCam.Target = Player;
        FollowCam.Transform.LookAt(start + new Vector3(0, 1.5f, 0));
    }

    /// <summary>The minimap on a player truck: rivals in red, health pick-ups as green crosses, power-ups in gold.</summary>
    private static void Radar(SceneObject truck) => truck.AddComponent<RadarSystem>(r =>
    {
        r.Size = 150;
        r.Distance = 100;
        r.Scale = 0.8f;
        r.PositionAlignment = AlignmentOfRadar.None;
        r.EnemyTag = new[] { "Enemy", "Health", "powerHit" };
        r.Navtexture = new Texture?[] { RadarTextures.Blip(new Color(240, 60, 50)), RadarTextures.Blip(new Color(80, 230, 100), cross: true), RadarTextures.Blip(new Color(255, 200, 30)) };
        r.NavBG = RadarTextures.Background();
        r.NavCompass = RadarTextures.Arrow();
        r.radarRotate = RadarTextures.Sweep();
    });

    /// <summary>An enemy truck in another colour, attacking (or keeping away from) the player.</summary>
    public SceneObject Enemy(string name, int index, Vector3 position, float yaw, HealthScript.EnemyAi attitude, Color colour, SceneObject parent)
    {
        var truck = TruckFactory.Build(Scene, index, position, EulerMath.FromEuler(0, yaw, 0), TruckRole.Enemy, colour);
        truck.Name = name;
        truck.SetParent(parent, keepWorld: true);
        var health = Equip(truck, index, isPlayer: false);
        health.ActionAfterHit = attitude;
        var ai = truck.GetComponent<AiDriver>();
        if (ai != null)
        {
            ai.Attitude = (AiAttitude)(int)attitude;
            ai.Target = Player;
        }
        // A health bar over the cab, scaled along z as health falls.
        var info = TruckCatalog.Get(index);
        var barRoot = Scene.CreateObject("HealthBarFrame", new Vector3(0, SizeOf(truck, info).Y + 1.6f, 0), truck);
        Mesh("HealthBarBack", MeshBuilder.Box(new Vector3(0.2f, 0.2f, 2.3f), new Color(20, 20, 20)), new Material("BarBack", Color.White) { Unlit = true }, Vector3.Zero, 0, barRoot);
        var bar = Scene.CreateObject("HealthBar", new Vector3(0, 0, 0), barRoot);
        Mesh("Fill", MeshBuilder.Box(new Vector3(0.24f, 0.24f, 2.2f), new Color(230, 40, 30)), new Material("BarFill", Color.White) { Unlit = true }, Vector3.Zero, 0, bar);
        health.HealthBar = bar;
        barRoot.AddComponent<FaceCamera>();
        return truck;
    }

    /// <summary>The truck's footprint and height from its chassis collider (width, height, length).</summary>
    private static Vector3 SizeOf(SceneObject truck, TruckSpec info)
    {
        var box = truck.GetComponent<BoxCollider>();
        var size = box?.Size ?? new Vector3(2.4f, 1f, 5f);
        return new Vector3(size.X, 1.4f + info.WheelRadius, size.Z);
    }

    /// <summary>
    /// The explosion of a wrecked truck, in four parts that each read as what they are: a white flash for an
    /// instant, a fireball about the truck's size that rolls up and darkens to smoke, a spray of sparks, and
    /// torn parts of the body thrown out on arcs.
    /// </summary>
    private void Blast(SceneObject boom, Vector3 size)
    {
        float scale = MathF.Max(1f, MathF.Max(size.X, size.Z) / 4f);
        boom.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Explosion);
            // A ball, not a screen-filling glow: slower, smaller and fewer than the stock burst.
            p.MaxParticles = 60; p.Bursts = new[] { new ParticleBurst(0, 34), new ParticleBurst(0.06f, 14) };
            p.StartSpeedMin = 1.2f * scale; p.StartSpeedMax = 3.8f * scale;
            p.StartSizeMin = 0.9f * scale; p.StartSizeMax = 1.6f * scale;
            p.StartLifetimeMin = 0.7f; p.StartLifetimeMax = 1.3f;
            p.Gravity = new Vector3(0, 2.5f, 0); p.Drag = 2.6f;
            p.Seed = (uint)NextSeed();
        });
        var flash = Scene.CreateObject("Flash", boom);
        flash.AddComponent<ParticleSystem>(p =>
        {
            p.MaxParticles = 2; p.EmissionRate = 0; p.Looping = false; p.Duration = 0.3f;
            p.Bursts = new[] { new ParticleBurst(0, 1) };
            p.StartLifetimeMin = p.StartLifetimeMax = 0.16f;
            p.StartSpeedMin = p.StartSpeedMax = 0;
            p.StartSizeMin = p.StartSizeMax = 5.5f * scale;
            p.StartColor = p.StartColor2 = new Color(255, 250, 225);
            p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(1, new Color(255, 200, 120, 0)) };
            p.SizeOverLifetime = new[] { new FloatKey(0, 0.7f), new FloatKey(1, 1.3f) };
            p.Shape = ParticleShape.Point; p.Blend = BlendMode.Additive; p.WorldSpace = true;
            p.Seed = (uint)NextSeed();
        });
        var sparks = Scene.CreateObject("BlastSparks", boom);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Sparks);
            p.Bursts = new[] { new ParticleBurst(0, 36) };
            p.StartSpeedMin = 7f; p.StartSpeedMax = 15f; p.ConeAngle = 75; p.VelocityStretch = 0.05f;
            p.Seed = (uint)NextSeed();
        });
        var parts = Scene.CreateObject("FlyingParts", boom);
        parts.AddComponent<ParticleSystem>(p =>
        {
            p.MaxParticles = 24; p.EmissionRate = 0; p.Looping = false; p.Duration = 2.5f;
            p.Bursts = new[] { new ParticleBurst(0, 16) };
            p.StartLifetimeMin = 1.4f; p.StartLifetimeMax = 2.2f;
            p.StartSpeedMin = 7f; p.StartSpeedMax = 13f;
            p.StartSizeMin = 0.25f; p.StartSizeMax = 0.6f;
            p.StartColor = new Color(70, 68, 66); p.StartColor2 = new Color(150, 60, 40);
            p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(0.85f, Color.White), new ColorKey(1, Color.White.WithAlpha(0)) };
            p.AngularSpeedMax = 720f;
            p.Gravity = new Vector3(0, -16f, 0); p.Drag = 0.2f;
            p.Shape = ParticleShape.Cone; p.ConeAngle = 55; p.ShapeRadius = 0.5f;
            p.Blend = BlendMode.Alpha; p.WorldSpace = true; p.Texture = DebrisTexture;
            p.Seed = (uint)NextSeed();
        });
    }

    private static Texture? _debris;
    private static Texture DebrisTexture => _debris ??= ProceduralTextures.Chunk();

    /// <summary>
    /// Health, smoke, wreck and sparks for a truck (its dust comes with the factory's model). The factory's body and wheels go under "Intact"
    /// (the wheels in their own group); the wreck is dressed when it is first shown, from the body as it
    /// then is (dents and all), darkened and knocked askew, with fire, smoke and an explosion.
    /// </summary>
    private HealthScript Equip(SceneObject truck, int index, bool isPlayer)
    {
        var info = TruckCatalog.Get(index);
        var size = SizeOf(truck, info);
        var intact = Scene.CreateObject("Intact", truck);
        var wheels = Scene.CreateObject("Wheels", intact);
        foreach (var child in truck.Children.ToArray())
        {
            if (child == intact || child.Name == "Collider") continue;
            bool hasRenderer = child.GetComponentInChildren<MeshRenderer>(true) != null;
            bool isCollider = child.GetComponent<Collider>() != null;
            if (isCollider && !hasRenderer) continue; // extra collision shapes stay with the body
            bool wheel = child.Name.StartsWith("Wheel", StringComparison.Ordinal) || child.Name.StartsWith("Strut", StringComparison.Ordinal);
            child.SetParent(wheel ? wheels : intact, keepWorld: false);
        }

        var wreck = Scene.CreateObject("Wreck", truck);
        wreck.AddComponent<WreckDresser>(w => { w.Intact = intact; w.Sag = info.WheelRadius * 0.9f; w.Seed = NextSeed(); });
        var fire = Scene.CreateObject("WreckFire", new Vector3(0, size.Y * 0.35f, -size.Z * 0.25f), wreck);
        fire.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Fire); p.Seed = (uint)NextSeed(); });
        var wreckSmoke = Scene.CreateObject("WreckSmoke", new Vector3(0, size.Y * 0.6f, 0), wreck);
        wreckSmoke.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Smoke); p.EmissionRate = 16; p.StartColor = new Color(40, 40, 40, 220); p.StartColor2 = new Color(70, 68, 66, 200); p.Seed = (uint)NextSeed(); });
        var boom = Scene.CreateObject("WreckExplosion", new Vector3(0, size.Y * 0.4f, 0), wreck);
        Blast(boom, size);
        wreck.AddComponent<AudioSource>(a => { a.Clip = SoundSynth.Crash(NextSeed() + 40); a.PlayOnAwake = true; a.Spatial = true; a.MinDistance = 6; a.MaxDistance = 50; });
        wreck.SetActive(false);

        var smoke = Scene.CreateObject("Smoke", new Vector3(0, size.Y * 0.8f, -size.Z * 0.3f), truck);
        smoke.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Smoke); p.EmissionRate = 12; p.Seed = (uint)NextSeed(); });
        smoke.SetActive(false);
        var revival = Scene.CreateObject("Revival", new Vector3(0, 1, 0), truck);
        revival.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Sparks);
            p.StartColor = new Color(120, 255, 140); p.StartColor2 = new Color(40, 220, 90); p.Bursts = new[] { new ParticleBurst(0, 50) };
            p.Gravity = new Vector3(0, 3, 0); p.Shape = ParticleShape.Sphere; p.ShapeRadius = 1.5f; p.PlayOnAwake = false; p.Seed = (uint)NextSeed();
        });
        revival.SetActive(false);

        var sparks = Scene.CreateObject("ImpactSparks", truck);
        var sparkSystem = sparks.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Sparks); p.PlayOnAwake = false; p.Bursts = Array.Empty<ParticleBurst>(); p.Seed = (uint)NextSeed(); });
        truck.AddComponent<ImpactEffects>(e => e.Sparks = sparkSystem);


        return truck.AddComponent<HealthScript>(h =>
        {
            h.startingHealth = info.StartingHealth;
            h.NotDestroyedObjects = intact;
            h.destroyedObjects = wreck;
            h.SmokeParticle = smoke;
            h.Wheel = wheels;
            h.PartilcesRevival = revival;
            h.gm = Gm;
        });
    }
}
