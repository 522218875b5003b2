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
    public bool PaysDriftPoints => GameModes.Of(Scene.Name) != null;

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
            var health = Equip(truck, i, isPlayer: true, TruckCatalog.Get(i).BodyColour);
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
        var health = Equip(truck, index, isPlayer: false, colour);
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
    /// The explosion of a wrecked truck, each part reading as what it is: a white flash for an instant with a
    /// warm glow round it, a fireball about the truck's size that rolls up inside a ball of smoke lit orange at
    /// first and darkening to soot, a spray of sparks on arcs, and torn parts of the body thrown out and falling.
    /// The smoke goes first so the fire shows through it. Every part draws from its own seeded source.
    /// </summary>
    private void Blast(SceneObject boom, Vector3 size, Color paint)
    {
        float scale = MathF.Max(1f, MathF.Max(size.X, size.Z) / 4f);
        // Four seeds from the kit, whatever the parts: the seeds after them (the arena's own) stay where they were.
        uint fireSeed = (uint)NextSeed(), flashSeed = (uint)NextSeed(), sparkSeed = (uint)NextSeed(), partSeed = (uint)NextSeed();
        boom.AddComponent<ParticleSystem>(p =>
        {
            p.MaxParticles = 32; p.EmissionRate = 0; p.Looping = false; p.Duration = 3f;
            p.Bursts = new[] { new ParticleBurst(0, 14), new ParticleBurst(0.1f, 8), new ParticleBurst(0.25f, 6) };
            p.StartLifetimeMin = 1.5f; p.StartLifetimeMax = 2.4f;
            p.StartSpeedMin = 1.2f * scale; p.StartSpeedMax = 3.6f * scale;
            p.StartSizeMin = 1.3f * scale; p.StartSizeMax = 2.1f * scale;
            p.StartColor = new Color(255, 255, 255, 235); p.StartColor2 = new Color(232, 226, 218, 215);
            // Lit by the fire while it is young, then soot; it swells as it climbs.
            p.ColorOverLifetime = new[]
            {
                new ColorKey(0, new Color(255, 170, 90, 40)), new ColorKey(0.06f, new Color(220, 120, 60, 230)),
                new ColorKey(0.16f, new Color(96, 72, 60, 235)), new ColorKey(0.45f, new Color(60, 56, 54, 210)), new ColorKey(1, new Color(48, 48, 48, 0)),
            };
            p.SizeOverLifetime = new[] { new FloatKey(0, 0.45f), new FloatKey(0.3f, 1.3f), new FloatKey(1, 2.1f) };
            p.Gravity = new Vector3(0.3f, 1.9f, 0); p.Drag = 1.9f;
            p.Shape = ParticleShape.Sphere; p.ShapeRadius = 0.7f * scale;
            p.Blend = BlendMode.Alpha; p.WorldSpace = true;
            p.Seed = fireSeed * 7 + 1;
        });
        var fireball = Scene.CreateObject("Fireball", boom);
        fireball.AddComponent<ParticleSystem>(p =>
        {
            p.MaxParticles = 40; p.EmissionRate = 0; p.Looping = false; p.Duration = 1.2f;
            p.Bursts = new[] { new ParticleBurst(0, 20), new ParticleBurst(0.05f, 8) };
            p.StartLifetimeMin = 0.4f; p.StartLifetimeMax = 0.85f;
            p.StartSpeedMin = 2f * scale; p.StartSpeedMax = 5.5f * scale;
            p.StartSizeMin = 1.0f * scale; p.StartSizeMax = 1.8f * scale;
            // Not at full strength: a score of them overlap, and added up at full they burn out to a flat white.
            p.StartColor = new Color(255, 230, 160, 190); p.StartColor2 = new Color(255, 150, 60, 170);
            p.ColorOverLifetime = new[]
            {
                new ColorKey(0, Color.White), new ColorKey(0.25f, new Color(255, 168, 80, 230)),
                new ColorKey(0.6f, new Color(200, 70, 20, 120)), new ColorKey(1, new Color(80, 20, 5, 0)),
            };
            p.SizeOverLifetime = new[] { new FloatKey(0, 0.4f), new FloatKey(0.35f, 1.3f), new FloatKey(1, 1.7f) };
            p.Gravity = new Vector3(0, 3f, 0); p.Drag = 3f;
            p.Shape = ParticleShape.Sphere; p.ShapeRadius = 0.6f * scale;
            // The puff's broken edge makes billows of flame where the plain glow made a ball of light.
            p.Blend = BlendMode.Additive; p.WorldSpace = true; p.Texture = FlameTexture;
            p.Seed = fireSeed;
        });
        // The flash stands a little above the body, so the wreck does not hide the half of it below its roof.
        var flash = Scene.CreateObject("Flash", new Vector3(0, 0.9f, 0), boom);
        flash.AddComponent<ParticleSystem>(p =>
        {
            p.MaxParticles = 2; p.EmissionRate = 0; p.Looping = false; p.Duration = 0.3f;
            p.Bursts = new[] { new ParticleBurst(0, 1) };
            p.StartLifetimeMin = p.StartLifetimeMax = 0.15f;
            p.StartSpeedMin = p.StartSpeedMax = 0;
            p.StartSizeMin = p.StartSizeMax = 6.5f * scale;
            p.StartColor = p.StartColor2 = new Color(255, 252, 236);
            p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(0.4f, Color.White), new ColorKey(1, new Color(255, 210, 140, 0)) };
            p.SizeOverLifetime = new[] { new FloatKey(0, 0.6f), new FloatKey(1, 1.25f) };
            p.Shape = ParticleShape.Point; p.Blend = BlendMode.Additive; p.WorldSpace = true;
            p.Seed = flashSeed;
        });
        // A wider, warmer glow that outlasts the flash, as the light of the fire on the air round it.
        var glow = Scene.CreateObject("FlashGlow", new Vector3(0, 0.6f, 0), boom);
        glow.AddComponent<ParticleSystem>(p =>
        {
            p.MaxParticles = 1; p.EmissionRate = 0; p.Looping = false; p.Duration = 0.6f;
            p.Bursts = new[] { new ParticleBurst(0, 1) };
            p.StartLifetimeMin = p.StartLifetimeMax = 0.5f;
            p.StartSpeedMin = p.StartSpeedMax = 0;
            p.StartSizeMin = p.StartSizeMax = 11f * scale;
            p.StartColor = p.StartColor2 = new Color(255, 170, 80, 150);
            p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(1, Color.White.WithAlpha(0)) };
            p.SizeOverLifetime = new[] { new FloatKey(0, 0.7f), new FloatKey(1, 1.1f) };
            p.Shape = ParticleShape.Point; p.Blend = BlendMode.Additive; p.WorldSpace = true;
            p.Seed = flashSeed * 7 + 3;
        });
        var sparks = Scene.CreateObject("BlastSparks", boom);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Sparks);
            p.MaxParticles = 70; p.Bursts = new[] { new ParticleBurst(0, 44), new ParticleBurst(0.08f, 18) };
            p.StartSpeedMin = 8f; p.StartSpeedMax = 18f; p.ConeAngle = 80; p.ShapeRadius = 0.5f;
            p.StartLifetimeMin = 0.5f; p.StartLifetimeMax = 1.2f;
            p.StartSizeMin = 0.07f; p.StartSizeMax = 0.14f;
            p.StartColor = new Color(255, 250, 210); p.StartColor2 = new Color(255, 190, 80);
            p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(0.6f, new Color(255, 160, 60)), new ColorKey(1, new Color(255, 70, 20, 0)) };
            p.Gravity = new Vector3(0, -12f, 0); p.Drag = 0.6f; p.VelocityStretch = 0.06f;
            p.Seed = sparkSeed;
        });
        // Grit and flakes of paint among the torn parts: small, so the parts themselves are what reads.
        var grit = Scene.CreateObject("FlyingParts", boom);
        grit.AddComponent<ParticleSystem>(p =>
        {
            p.MaxParticles = 16; p.EmissionRate = 0; p.Looping = false; p.Duration = 2.5f;
            p.Bursts = new[] { new ParticleBurst(0, 12) };
            p.StartLifetimeMin = 1.2f; p.StartLifetimeMax = 2f;
            p.StartSpeedMin = 6f; p.StartSpeedMax = 12f;
            p.StartSizeMin = 0.12f; p.StartSizeMax = 0.3f;
            p.StartColor = new Color(60, 58, 56); p.StartColor2 = paint;
            p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(0.85f, Color.White), new ColorKey(1, Color.White.WithAlpha(0)) };
            p.AngularSpeedMax = 720f;
            p.Gravity = new Vector3(0, -16f, 0); p.Drag = 0.2f;
            p.Shape = ParticleShape.Cone; p.ConeAngle = 60; p.ShapeRadius = 0.5f;
            p.Blend = BlendMode.Alpha; p.WorldSpace = true; p.Texture = DebrisTexture;
            p.Seed = partSeed;
        });
        // The torn body parts themselves, and the scorch the blast leaves under the wreck; their own seed, from the parts' one.
        boom.AddComponent<BlastDebris>(d => { d.Seed = partSeed * 2246822519u + 3266489917u; d.Paint = paint; d.Scale = scale; });
    }

    private static Texture? _flame;
    private static Texture FlameTexture => LazyInitializer.EnsureInitialized(ref _flame, () => ProceduralTextures.Puff(64, 11));

    private static Texture? _debris;
    private static Texture DebrisTexture => LazyInitializer.EnsureInitialized(ref _debris, () => ProceduralTextures.Chunk());

    /// <summary>
    /// Health, smoke, wreck and sparks for a truck (its dust comes with the factory's model). The factory's body and wheels go under "Intact"
    /// (the wheels in their own group); the wreck is dressed when it is first shown, from the body as it
    /// then is (dents and all), darkened and knocked askew, with fire, smoke and an explosion.
    /// </summary>
    private HealthScript Equip(SceneObject truck, int index, bool isPlayer, Color paint)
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
        Blast(boom, size, paint);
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
