using IronClash.Game.Combat;
using IronClash.Game.Profiles;
using IronClash.Platform.Vehicles;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>The arena's attackers take turns at the player's truck and pull away after each hit.</summary>
[Collection("Game statics")]
public sealed class AttackRotaTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Fact]
    public void In_the_four_attacker_level_two_charge_at_a_time_and_each_pulls_away_after_its_hit()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 10);
        var truck = a.Gm.Vehicle!;
        var attackers = a.Scene.FindComponents<AiDriver>().Where(d => d.Attitude == AiAttitude.Attack && d.Target == truck).ToList();
        Assert.Equal(4, attackers.Count);
        // The player's truck stands still and cannot be wrecked: the attackers come to it, again and again.
        truck.GetComponent<VehicleInputReader>()!.Enabled = false;
        var health = truck.GetComponent<HealthScript>()!;
        health.startingHealth = health.currentHealth = 100000;
        truck.GetComponent<VehicleCollision>()!.applydamage = false;

        int mostCharging = 0;
        var pulledAway = new HashSet<AiDriver>();
        var backingOff = attackers.ToDictionary(d => d, _ => false);
        for (int f = 0; f < 60 * 40; f++)
        {
            a.Host.Step();
            var alive = attackers.Where(d => d.Enabled && d.Object.ActiveInHierarchy).ToList();
            mostCharging = Math.Max(mostCharging, alive.Count(d => d.BackingOff <= 0));
            foreach (var d in alive)
            {
                // A long pull-away starting from a charge only follows a hit on the truck.
                if (d.BackingOff > 4f && !backingOff[d]) pulledAway.Add(d);
                backingOff[d] = d.BackingOff > 0;
            }
        }
        Assert.True(mostCharging <= 2, $"{mostCharging} attackers charged at once");
        Assert.True(pulledAway.Count >= 2, $"only {pulledAway.Count} attackers hit the truck and pulled away in 40 s");
        Assert.Equal(0, a.Engine.ComponentFailures);
    }
}
