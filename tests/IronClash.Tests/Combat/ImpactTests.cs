using System.Numerics;
using IronClash.Game.Combat;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Level;
using IronClash.Game;

namespace IronClash.Tests.Combat;

/// <summary>
/// Real bodies meeting in a real physics step: the player's truck (health, hit points, car controller) driven
/// into a wall or an enemy truck. The solver has slowed both trucks by the time the rules hear of the contact,
/// so these rows only come out right when the rules read the speeds the trucks hit with.
/// </summary>
[Collection("Game statics")]
public sealed class ImpactTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    private const float TruckMass = 1000;

    private static SceneObject Truck(Scene s, string name, string tag, Vector3 at, float mass, HealthScript.EnemyAi ai)
    {
        var o = s.CreateObject(name, at);
        o.Tag = tag;
        o.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = false; r.AngularDrag = 0; });
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2.4f, 1.6f, 5f); b.Friction = 0; });
        o.AddComponent<CarController>();
        o.AddComponent<HealthScript>(h => { h.startingHealth = 100; h.ActionAfterHit = ai; });
        return o;
    }

    // other: "wall", or an enemy truck of the given mass (in trucks) and attitude. Speeds along the line
    // between them (the player drives +x, the enemy -x); a glancing hit comes in at 15 degrees to the wall.
    [Theory]
    [InlineData("enemy", 1f, "Attack", 10f, 0f, 10f, 20f, 5)]   // a standing enemy rammed: 2 x 10; the player pays 5, twice
    [InlineData("enemy", 4f, "Attack", 10f, 0f, 10f, 20f, 5)]   // a heavier one loses as much: it is the truck's speed that counts
    [InlineData("enemy", 1f, "Run", 10f, 0f, 0f, 20f, 5)]       // a runner costs the player nothing
    [InlineData("enemy", 1f, "Attack", 4f, 6f, 6f, 8f, 5)]      // an attacker at 6 meets the player at 4: the player pays 3, twice
    [InlineData("enemy", 1f, "Attack", 0f, 8f, 6f, 20f, 0)]     // an attacker rams the standing truck: it pays 2.5 x 8
    [InlineData("wall", 0f, "", 8f, 0f, 4f, 0f, 5)]             // head-on into a wall: 2, twice, and 5 hit points
    [InlineData("glancing", 0f, "", 8f, 0f, 4f, 0f, 5)]
    [InlineData("wall", 0f, "", 2.5f, 0f, 0f, 0f, 5)]           // too slow to dent the health, not the hit points
    public void Hits_cost_by_the_speed_the_trucks_met_with(string other, float massInTrucks, string attitude, float playerSpeed,
        float enemySpeed, float playerLoses, float enemyLoses, int hitPointsLost)
    {
        SceneObject player = null!, enemy = null!;
        var f = new LevelFixture(physics: true, extra: (fx, s) =>
        {
            fx.Gm.Total_Enemies = 3;
            player = Truck(s, "Player", "Player", new Vector3(-3.5f, 1, 0), TruckMass, HealthScript.EnemyAi.Attack);
            player.AddComponent<VehicleCollision>(v => { v.gameManager = fx.Gm; v.HP = 200; });
            if (other == "enemy")
                enemy = Truck(s, "Enemy", "Enemy", new Vector3(0, 1, 0), TruckMass * massInTrucks, Enum.Parse<HealthScript.EnemyAi>(attitude));
            else
            {
                var wall = s.CreateObject("Wall", new Vector3(0, 1, 0));
                wall.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1, 4, 60); b.Friction = 0; });
            }
        });
        // Side on: the truck's flank meets the wall or the enemy's flank.
        float glance = 15f * MathF.PI / 180f;
        player.GetComponent<Rigidbody>()!.Velocity = other == "glancing"
            ? new Vector3(MathF.Sin(glance), 0, MathF.Cos(glance)) * playerSpeed
            : new Vector3(playerSpeed, 0, 0);
        if (other == "glancing") player.Transform.Position = new Vector3(-2.3f, 1, -8);
        if (enemy != null) enemy.GetComponent<Rigidbody>()!.Velocity = new Vector3(-enemySpeed, 0, 0);
        f.Seconds(1.5);

        var health = player.GetComponent<HealthScript>()!;
        Assert.Equal(100 - playerLoses, health.currentHealth, 3);
        Assert.Equal(200 - hitPointsLost, player.GetComponent<VehicleCollision>()!.HP);
        if (enemy != null) Assert.Equal(100 - enemyLoses, enemy.GetComponent<HealthScript>()!.currentHealth, 3);
    }
}
