using IronClash.Platform.Core;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Level;

/// <summary>
/// The arena's attackers take turns: the ones nearest the player charge, at most <see cref="MaxCharging"/> at
/// once, while the rest keep their distance until a turn comes free (a charger backs off after its hit, or is
/// wrecked). A pack that all rams at once would wreck the player's truck before it could fight back.
/// </summary>
public sealed class AttackRota : Component
{
    public int MaxCharging = 2;
    /// <summary>How long a waiting attacker is kept back at each look; looks come this often too.</summary>
    public float LookSeconds = 0.5f;
    public SceneObject? Player;

    private readonly List<AiDriver> _drivers = new();
    private readonly List<(float Distance, AiDriver Driver)> _ready = new();
    private double _nextLook;

    protected override void FixedUpdate()
    {
        if (Time.Time < _nextLook) return;
        _nextLook = Time.Time + LookSeconds;
        var player = Player;
        if (player == null || player.IsDestroyed) return;
        var at = player.Transform.Position;
        Scene.FindComponents(_drivers);
        _ready.Clear();
        int charging = 0;
        foreach (var d in _drivers)
        {
            if (!d.Enabled || d.Attitude != AiAttitude.Attack || d.Target != player) continue;
            if (d.BackingOff > LookSeconds * 1.5f) continue; // backing off on its own after a hit
            _ready.Add((System.Numerics.Vector3.DistanceSquared(d.Transform.Position, at), d));
        }
        _ready.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, d) in _ready)
        {
            if (charging < MaxCharging) { charging++; continue; }
            d.PullAway(LookSeconds * 1.2f);
        }
    }
}
