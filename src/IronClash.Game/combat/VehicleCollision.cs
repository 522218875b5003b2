using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.UI;

namespace IronClash.Game.Combat;

/// <summary>
/// The player vehicle's level rules. This part: hit points lost on impacts and the water that fails the level;
/// the course (way-points, parking zones) and the hand-over to the next vehicle are in the other parts.
/// Once a hand-over has disabled it, the parked vehicle's contacts and triggers change nothing.
/// </summary>
public partial class VehicleCollision : Component
{
    public enum VehicleType { Bike = 0, Car = 1, HeavyTruck = 2 }

    public GameManagerScript? gameManager;
    public int HP = 200;
    public SceneObject? totalledSplash;
    public Label? HPText;
    public Image? fuelbar;
    public VehicleType mycar = VehicleType.HeavyTruck;
    public bool applydamage = true;

    /// <summary>Impacts slower than this cost nothing.</summary>
    public const float ImpactSpeed = 2f;
    public const int ImpactCost = 5;

    private Rigidbody? _body;

    public float Speed => _body?.Speed ?? 0f;

    protected override void Awake() => _body = GetComponentInParent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Enabled) ImpactRules(collision);
    }

    internal void ImpactRules(Collision collision)
    {
        // The speed the truck hit with: the solver has already slowed the body by the time this runs.
        if (HealthScript.TagOf(collision.OtherCollider) != "Trailer" && applydamage && collision.ImpactSpeed > ImpactSpeed)
        {
            HP -= ImpactCost;
            ShowHitPoints();
            if (HP <= 0)
            {
                HP = 0;
                ShowHitPoints();
                totalledSplash?.SetActive(true);
                FailLevel();
            }
        }
        MoreCollisionRules(collision);
    }

    /// <summary>The pedestrian rules join here.</summary>
    partial void MoreCollisionRules(Collision collision);

    private static readonly string?[] HitPointTexts = new string?[256];

    /// <summary>"HP: n", made once per value (a reading changes on every impact).</summary>
    private static string HitPointsText(int hp) =>
        (uint)hp < (uint)HitPointTexts.Length ? HitPointTexts[hp] ??= "HP: " + hp : "HP: " + hp;

    private void ShowHitPoints()
    {
        if (HPText != null) HPText.Text = HitPointsText(HP);
        if (fuelbar != null) fuelbar.FillAmount = HP * 0.5f / 100f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A vehicle of several colliders meets a volume once: the first of them in counts.
        if (!EnterVolume(other) || !Enabled) return;
        if (other.Object.CompareTag("Water")) { FailureText.Note(Scene, FailReason.Water); FailLevel(); }
        MoreTriggerRules(other);
    }

    /// <summary>Zones and way-points join here.</summary>
    partial void MoreTriggerRules(Collider other);

    private void FailLevel()
    {
        if (gameManager == null) { Log.Warning("VehicleCollision: no level run manager in gameManager"); return; }
        gameManager.StartSequence(gameManager.LevelFailed(), nameof(GameManagerScript.LevelFailed));
    }
}
