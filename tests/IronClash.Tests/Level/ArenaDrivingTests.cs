/*
 * Drives the player's truck around the demolition arena frame by frame and checks what physics and
 * damage make of it. Each test starts level 1 through ArenaSceneTests.Start, which also presses
 * the start button, then takes the controller from Drive and sets Throttle before each single
 * frame it runs. The loops are bounded, so a truck that never arrives ends in a failed assertion
 * and not in a hang. The launch writes statics that outlive the scene, so the class shares a
 * collection with the other tests that use them.
 */
using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Vehicles;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>The real trucks in the real arena: the jump, and ramming through the car controller's report.</summary>
[Collection("Game statics")]
public sealed class ArenaDrivingTests : IDisposable
{
    /// <summary>
    /// xUnit makes and disposes an instance for each test, so the statics are reset after a failed
    /// test too.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// Call it after Start, when the game manager has a vehicle. The reader stays off for the rest
    /// of the scene, so a Throttle value holds until the test sets another.
    /// </summary>
    private static CarController Drive(ArenaSceneTests.Arena a)
    {
        var truck = a.Gm.Vehicle!;
        truck.GetComponent<VehicleInputReader>()!.Enabled = false; // no keyboard here: the test holds the throttle
        return truck.GetComponent<CarController>()!;
    }

    [Fact]
    public void The_truck_takes_the_centre_jump_from_the_start_line_and_lands_driving()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        // With the enemies off, nothing can block the run-up or knock the truck off its line.
        foreach (var e in a.ActiveEnemies) e.Object.SetActive(false);
        var car = Drive(a);
        var truck = a.Gm.Vehicle!;
        a.Host.RunFrames(60); // settle on the springs
        float maxY = 0;
        bool wasAirborne = false;
        for (int i = 0; i < 320; i++)
        {
            car.Throttle = 1;
            a.Host.RunFrames(1);
            var p = truck.Transform.Position;
            // Only the stretch over the jump counts, so a bounce elsewhere can't pass for the
            // flight.
            if (p.Z < 4 && p.Z > -12) { maxY = MathF.Max(maxY, p.Y); wasAirborne |= !car.IsGrounded; }
        }
        Assert.True(maxY > 3.5f, $"highest point over the jump {maxY}");
        Assert.True(wasAirborne);
        Assert.True(truck.Transform.Position.Z < -15, $"ended at {truck.Transform.Position}");
        Assert.True(car.IsGrounded);
        // The dot product is the cosine of the tilt: 0.8 allows about 37 degrees from upright.
        Assert.True(Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.8f, "landed on its wheels");
    }

    [Fact]
    public void Ramming_an_enemy_damages_it_by_twice_the_trucks_speed_and_plays_a_crash()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        var enemy = a.ActiveEnemies.Single();
        // Driver and controller are both off so the enemy neither moves away nor adds speed of its
        // own to the hit.
        enemy.GetComponent<AiDriver>()!.Enabled = false;
        enemy.GetComponent<CarController>()!.Enabled = false;
        enemy.Transform.Position = new Vector3(0, 2, 14);
        enemy.Transform.Rotation = EulerMath.FromEuler(0, 90, 0);
        var car = Drive(a);
        var body = a.Gm.Vehicle!.GetComponent<Rigidbody>()!;
        float speedAtHit = 0;
        a.Host.RunFrames(30);
        // Read after the 30 settling frames, so health lost while dropping into place is not put
        // down to the ram.
        float start = enemy.currentHealth;
        for (int i = 0; i < 240 && enemy.currentHealth == start; i++)
        {
            car.Throttle = 1;
            // Taken before the frame runs: when the loop ends it holds the speed the truck brought
            // into the hit, not what was left after it. At 10 units per second the accepted loss
            // is 8 to 21.
            speedAtHit = body.Speed;
            a.Host.RunFrames(1);
        }
        Assert.True(enemy.currentHealth < start, "the ram did damage");
        float lost = start - enemy.currentHealth;
        // Twice the truck's speed in units per second, read when the report came (a little below the approach speed).
        Assert.InRange(lost, 2 * speedAtHit * 0.4f, 2 * speedAtHit * 1.05f);
        Assert.True(a.Engine.Log.ContainsFragment("DamageDoneEnemy"));
        Assert.NotNull(a.Scene.FindObject("Crash Sound AudioSource", includeInactive: true));
    }

    [Fact]
    public void Driving_into_a_crusher_plate_shows_the_wreck_and_fails_the_level()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        foreach (var e in a.ActiveEnemies) e.Object.SetActive(false);
        var truck = a.Gm.Vehicle!;
        // Line up short of the north-west plate, heading for it through the gap in its fence.
        truck.Transform.Position = new Vector3(-24, 2, -24);
        truck.Transform.Rotation = EulerMath.FromEuler(0, 45, 0);
        var car = Drive(a);
        var health = truck.GetComponent<HealthScript>()!;
        // Ends as soon as the intact model is hidden, or after 300 frames if the plate is missed.
        for (int i = 0; i < 300 && health.NotDestroyedObjects!.ActiveSelf; i++)
        {
            car.Throttle = 0.6f;
            a.Host.RunFrames(1);
        }
        Assert.False(health.NotDestroyedObjects!.ActiveSelf);
        // The failed result follows the wreck with a delay, so time has to pass before it is read.
        a.Host.AdvanceSeconds(2.3);
        Assert.Equal("LevelFailed", a.Ui.Result);
    }
}
