using System.Collections;
using System.Globalization;
using System.Numerics;
using IronClash.Game.Level;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Timing;
using IronClash.Platform.UI;

namespace IronClash.Game.Combat;

/// <summary>
/// A destructible vehicle's health, for the player's truck ("Player") and for each enemy ("Enemy"):
/// damage, smoke, the wreck, kill reports, pick-ups and the power-up. A vehicle is alive while this
/// component is enabled; destroying it disables the component.
/// </summary>
public partial class HealthScript : Component, IDigestState
{
    void IDigestState.AddTo(StateDigest digest)
    {
        digest.Add(currentHealth);
        digest.Add(NoKilled);
    }

    public enum EnemyAi { Attack = 0, Run = 1, None = 2 }

    public float startingHealth = 100;
    /// <summary>No bounds: it can fall below 0.</summary>
    public float currentHealth;
    public SceneObject? destroyedObjects;
    public SceneObject? NotDestroyedObjects;
    /// <summary>Enemies: the health bar in the world, scaled along its local z axis.</summary>
    public SceneObject? HealthBar;
    public SceneObject? SmokeParticle;
    public SceneObject? Wheel;
    public SceneObject? BackCameraObject;
    public bool isBackCameraOn;
    public GameManagerScript? gm;
    public EnemyAi ActionAfterHit = EnemyAi.Attack;
    /// <summary>Player: the on-screen health bar.</summary>
    public Image? fuelbar;
    public SceneObject? PartilcesRevival;
    public int NoKilled;
    public SceneEvent ThisKilled = new(), AllKilled = new(), NoOfKilled = new();
    public bool PowerGained;
    public SceneObject? power;
    public bool damageactive;
    /// <summary>The health pick-up taken last; the pick-up timers act on whatever it holds when they fire.</summary>
    public SceneObject? g;

    /// <summary>Below this share of full health the vehicle smokes.</summary>
    public const float SmokeShare = 0.5f;
    public const int WreckLayer = 19;
    public const float DamageWindowSeconds = 5f;

    private Rigidbody? _body;

    public bool IsAlive => Enabled;
    public float Speed => _body?.Speed ?? 0f;

    protected override void Awake()
    {
        _body = GetComponentInParent<Rigidbody>();
        if (_body == null) Log.Warning($"HealthScript on {Name}: no rigid body; its speed reads 0");
        AttachRammingRule();
    }

    protected override void OnEnable()
    {
        gm = Scene.FindComponent<GameManagerScript>();
        if (gm == null) Log.Warning($"HealthScript on {Name}: the scene has no level run manager");
    }

    protected override void Start() => currentHealth = startingHealth;

    protected override void OnDestroy() => DetachRammingRule();

    partial void AttachRammingRule();
    partial void DetachRammingRule();
    /// <summary>The vehicle stops driving: its car controller off.</summary>
    partial void DisableCarController();
    /// <summary>An enemy's AI driver and dent component off.</summary>
    partial void DisableEnemyDriving();

    private float Share => startingHealth != 0 ? currentHealth / startingHealth : 0f;

    /// <summary>The single entry for all damage.</summary>
    public void Damage(float amount)
    {
        currentHealth -= amount;
        if (CompareTag("Enemy"))
        {
            Log.Debug("DamageDoneEnemy", amount);
            if (HealthBar != null)
            {
                var s = HealthBar.Transform.LocalScale;
                HealthBar.Transform.LocalScale = new Vector3(s.X, s.Y, Share);
            }
            if (currentHealth < 0 && IsAlive) DestroyEnemy();
            else if (Share <= SmokeShare) SmokeParticle?.SetActive(true);
        }

        if (!CompareTag("Player") || damageactive) return;

        Log.Debug("DamageDonePlayer", amount);
        currentHealth -= amount; // outside the damage window a hit costs twice
        if (fuelbar != null) fuelbar.FillAmount = Share;
        if (currentHealth < 0 && IsAlive)
        {
            DisableCarController();
            DestructionStep();
            FailureText.Note(Scene, FailReason.Wrecked);
            if (gm != null) gm.StartSequence(gm.LevelFailed(), nameof(GameManagerScript.LevelFailed));
            else Log.Warning("HealthScript: no level run manager to fail the level");
            OpenDamageWindow();
            return;
        }
        if (Share <= SmokeShare) SmokeParticle?.SetActive(true);
        OpenDamageWindow();
    }

    private void DestroyEnemy()
    {
        Object.Layer = WreckLayer;
        var collider = DirectChild(Object, "Collider");
        if (collider != null) collider.SetActive(false);
        else Log.Warning($"HealthScript on {Name}: no child called Collider to hide");
        if (gm != null) gm.IncreamentEnemies();
        else Log.Warning($"HealthScript on {Name}: no level run manager to count the kill");
        HealthBar?.SetActive(false);
        DisableCarController();
        DisableEnemyDriving();
        DestructionStep();
        if (gm != null)
        {
            if (gm.Total_Enemies == gm.EnemiesKilled) AllKilled.Invoke();
            if (NoKilled == gm.EnemiesKilled) NoOfKilled.Invoke();
        }
        ThisKilled.Invoke();
    }

    private static SceneObject? DirectChild(SceneObject o, string name)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == name && !children[i].IsDestroyed) return children[i];
        return null;
    }

    private void OpenDamageWindow()
    {
        if (damageactive) return;
        damageactive = true;
        StartSequence(Damagedelay(), nameof(Damagedelay));
    }

    public IEnumerator Damagedelay()
    {
        yield return Wait.Seconds(DamageWindowSeconds);
        damageactive = false;
    }

    private void DestructionStep()
    {
        Enabled = false;
        Wheel?.SetActive(false);
        StartSequence(HideCar(), nameof(HideCar));
    }

    /// <summary>The destruction sequence: wreck in, counted, and an enemy's object gone 3 s later.</summary>
    public IEnumerator HideCar()
    {
        if (currentHealth < 0)
        {
            currentHealth = 0;
            NotDestroyedObjects?.SetActive(false);
            yield return Wait.Seconds(0.1f);
            destroyedObjects?.SetActive(true);
            CountWreck();
        }
        yield return Wait.Seconds(3);
        if (CompareTag("Enemy")) Destroy(Object);
    }

    private void CountWreck()
    {
        var counter = Scene.FindComponent<EnemyCount>();
        if (counter != null) counter.EnemyIncreament();
        else Log.Warning("HealthScript: the scene has no enemy counter");
    }

    // ---- contact rules ---------------------------------------------------------------------------

    /// <summary>The tag a collider answers to: its own object's, or its body's when the collider's part is untagged.</summary>
    internal static string TagOf(Collider c)
    {
        var tag = c.Object.Tag;
        if (tag == "Untagged" && c.AttachedRigidbody != null) return c.AttachedRigidbody.Object.Tag;
        return tag;
    }

    protected override void OnCollisionEnter(Collision collision) => ContactRules(collision);

    /// <summary>
    /// The contact rules for one collision; more than one can apply. Speeds are the ones the bodies hit with,
    /// as the report gives them: by now the solver has already slowed them.
    /// </summary>
    internal void ContactRules(Collision collision)
    {
        var other = collision.OtherCollider;
        float speed = collision.ImpactSpeed;
        var otherTag = TagOf(other);
        if (CompareTag("Player"))
        {
            if (otherTag != "Enemy")
            {
                if (speed > 3)
                {
                    Damage(2);
                    Log.Debug("Extrabhair");
                }
            }
            else
            {
                var enemy = EnemyHealth(other);
                if (enemy == null) Log.Warning($"HealthScript: enemy {other.Object.Name} has no health component");
                else if (enemy.ActionAfterHit == EnemyAi.Attack)
                {
                    if (collision.OtherImpactSpeed > 5 && speed < 5) Damage(3);
                    else if (PowerGained)
                    {
                        Log.Debug("killed with power");
                        enemy.currentHealth = 0;
                        enemy.Damage(300);
                        PowerGained = false;
                        power?.SetActive(false);
                    }
                    else Damage(5);
                }
            }
        }
        if (otherTag == "Explosive")
        {
            if (CompareTag("Enemy") && gm != null) gm.CameraActive = false;
            ExplosiveRoot(other).SetActive(false);
            Damage(300);
        }
        if (otherTag == "Fan") StartSequence(delay(), nameof(delay));
    }

    internal static HealthScript? EnemyHealth(Collider other) =>
        other.Object.GetComponentInParent<HealthScript>() ?? other.AttachedRigidbody?.Object.GetComponent<HealthScript>();

    /// <summary>The object to hide for an explosive: the tagged object itself (or the body carrying it).</summary>
    private static SceneObject ExplosiveRoot(Collider c) =>
        c.Object.Tag == "Explosive" || c.AttachedRigidbody == null ? c.Object : c.AttachedRigidbody.Object;

    /// <summary>A fan took the vehicle: wreck, gone, and the level is lost.</summary>
    public IEnumerator delay()
    {
        NotDestroyedObjects?.SetActive(false);
        yield return Wait.Seconds(0.1f);
        destroyedObjects?.SetActive(true);
        yield return Wait.Seconds(2);
        if (destroyedObjects != null) Destroy(destroyedObjects);
        Object.SetActive(false);
        CountWreck();
        var ui = Scene.FindComponent<UIController>(includeInactive: true);
        FailureText.Note(Scene, FailReason.Wrecked);
        if (ui != null) ui.LevelFailed();
        else Log.Warning("HealthScript: the scene has no UIController to show the failure");
    }

    // ---- pick-ups ---------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other) => PickUp(other);

    /// <summary>Health pick-ups and the power-up, met as trigger volumes.</summary>
    internal void PickUp(Collider other)
    {
        var o = other.Object;
        if (o.CompareTag("Health"))
        {
            if (currentHealth == startingHealth) return;
            RestoreHealth();
            g = o;
            StartSequence(HealthDeactive(), nameof(HealthDeactive));
            StartSequence(HealtheActive(), nameof(HealtheActive));
            var sound = o.GetComponent<AudioSource>();
            if (sound != null && !sound.IsPlaying) sound.Play();
        }
        else if (o.CompareTag("powerHit") && CompareTag("Player") && !PowerGained)
        {
            PowerGained = true;
            power?.SetActive(true);
            Log.Debug("POWER AAGAIII");
            o.SetActive(false);
        }
    }

    public IEnumerator HealthDeactive()
    {
        yield return Wait.Seconds(1);
        g?.SetActive(false);
    }

    public IEnumerator HealtheActive()
    {
        yield return Wait.Seconds(10);
        g?.SetActive(true);
    }

    public void RestoreHealth()
    {
        currentHealth = startingHealth;
        if (fuelbar != null) fuelbar.FillAmount = 1;
        SmokeParticle?.SetActive(false);
        if (PartilcesRevival != null)
        {
            PartilcesRevival.SetActive(true);
            PartilcesRevival.GetComponent<ParticleSystem>()?.Play();
        }
    }

    public void UpdateHealth() => currentHealth = MathF.Min(startingHealth, 1.3f * currentHealth);

    public void reSpawnPlayerCar()
    {
        currentHealth = 0.5f * startingHealth;
        NotDestroyedObjects?.SetActive(true);
        destroyedObjects?.SetActive(false);
        SmokeParticle?.SetActive(false);
        Transform.Rotation = Quaternion.Identity;
        Transform.Position += new Vector3(0, 3, 0);
        if (_body != null) _body.IsKinematic = false;
    }

    /// <summary>Rear-view camera on or off; the radar gives way to it.</summary>
    public void OnBackCamera()
    {
        if (isBackCameraOn)
        {
            BackCameraObject?.SetActive(false);
            SetRadar(true);
        }
        else
        {
            BackCameraObject?.SetActive(true);
            SetRadar(false);
        }
        isBackCameraOn = !isBackCameraOn;
    }

    private void SetRadar(bool on)
    {
        foreach (var c in Object.Components)
            if (c.GetType().Name == "RadarSystem") c.Enabled = on;
    }
}
