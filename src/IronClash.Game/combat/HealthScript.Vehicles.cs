using IronClash.Platform.Physics;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Combat;

/// <summary>The health component's ties to the car controller: the ramming rule and switching driving off.</summary>
public partial class HealthScript
{
    private CarController? _car;
    private Action<Collision>? _rammingHandler;

    /// <summary>Ramming from a moving truck costs the enemy this many times the truck's speed.</summary>
    public const float RamFactor = 2f;
    /// <summary>An enemy that rams a standing truck pays this many times its own speed.</summary>
    public const float StandingRamFactor = 2.5f;
    /// <summary>Below this speed reading (km/h) the truck counts as standing.</summary>
    public const float StandingKmh = 2f;

    partial void AttachRammingRule()
    {
        _car = GetComponentInParent<CarController>();
        if (_car == null) return;
        _rammingHandler = RammingRule;
        _car.CollisionReported += _rammingHandler;
    }

    partial void DetachRammingRule()
    {
        if (_car != null && _rammingHandler != null) _car.CollisionReported -= _rammingHandler;
    }

    /// <summary>
    /// On each collision the car controller reports: the player's truck damages the enemy it hit. Both speeds
    /// are the ones the trucks hit with (the report's), the truck's read as the car controller's km/h would.
    /// </summary>
    internal void RammingRule(Collision collision)
    {
        if (!CompareTag("Player")) return;
        var other = collision.OtherCollider;
        if (TagOf(other) == "Enemy")
        {
            var enemy = EnemyHealth(other);
            float speed = collision.ImpactSpeed;
            if (enemy == null) Log.Warning($"HealthScript: enemy {other.Object.Name} has no health component");
            else if (_car != null && speed * CarController.KmhPerUnit >= StandingKmh) enemy.Damage(RamFactor * speed);
            else enemy.Damage(StandingRamFactor * collision.OtherImpactSpeed);
        }
        // As loud as the two met: the closing speed from before the step the contact began in.
        _car?.PlayCrashClip(collision.RelativeSpeed);
    }

    partial void DisableCarController()
    {
        var car = GetComponentInParent<CarController>();
        if (car != null) car.Enabled = false;
        // A wreck's engine falls silent and kicks up no more dust.
        var effects = GetComponentInParent<VehicleEffects>();
        if (effects != null)
        {
            effects.EngineSound?.Stop();
            effects.Enabled = false;
        }
    }

    partial void DisableEnemyDriving()
    {
        var ai = GetComponentInParent<AiDriver>();
        if (ai != null) ai.Enabled = false;
        var dents = GetComponentInParent<MeshDeformation>();
        if (dents != null) dents.Enabled = false;
    }
}
