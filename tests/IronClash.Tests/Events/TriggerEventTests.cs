/*
 * Exercises the trigger components OnTrigger, Give and Enterance with gliding bodies that pass
 * through real trigger volumes. EventFixture.Glider puts the colliders on child parts, so tags and
 * names are matched against a part such as "CrateGliderPart0" and not against the body. Without
 * gravity or drag the body keeps its speed, so its position at any moment is start plus velocity
 * times time. The tests use that to look before entry, while inside and after leaving.
 */
using System.Numerics;
using IronClash.Game.Events;
using IronClash.Platform.Core;
using IronClash.Platform.Tweens;

namespace IronClash.Tests.Events;

/// <summary>Trigger-driven events with real trigger volumes: bodies glide through them on the physics steps.</summary>
public sealed class TriggerEventTests
{
    [Theory]
    // tags listed, names listed, the entering part's tag, and whether enter and exit fire
    [InlineData("", "", "Player", false)]
    [InlineData("Player", "", "Player", true)]
    [InlineData("Player", "", "player", false)]
    [InlineData("Enemy,Player", "", "Enemy", true)]
    [InlineData("", "CrateGliderPart0", "Untagged", true)]
    [InlineData("", "crategliderpart0", "Untagged", false)]
    [InlineData("Enemy", "Somebody", "Player", false)]
    public void OnTrigger_fires_enter_and_exit_only_for_a_listed_tag_or_name(string tags, string names, string partTag, bool fires)
    {
        int enters = 0, exits = 0;
        var f = new EventFixture(s =>
        {
            // The volume reaches 1.5 m each way and the part 0.4 m, so they touch while the part's
            // centre is between z 1.9 and -1.9. At 8 m/s from z 6 that is from about 0.51 s to
            // 0.99 s.
            var zone = EventFixture.Volume(s, "Zone", Vector3.Zero, new Vector3(3, 3, 3));
            zone.AddComponent<OnTrigger>(t =>
            {
                // Dropping empty entries turns "" into an empty list; a plain split would leave
                // one empty string to be matched.
                t.tagsToDetect = tags.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
                t.NameToDetect = names.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
                t.triggerEnter.Add(() => enters++);
                t.triggerExit.Add(() => exits++);
            });
            EventFixture.Glider(s, "CrateGlider", new Vector3(0, 0, 6), new Vector3(0, 0, -8), partTag);
        });
        // At 0.7 s the part is at z 0.4, well inside, so enter has fired and exit has not.
        f.Seconds(0.7);
        Assert.Equal(fires ? 1 : 0, enters);
        Assert.Equal(0, exits);
        f.Seconds(1.5);
        Assert.Equal(fires ? 1 : 0, enters);
        Assert.Equal(fires ? 1 : 0, exits);
    }

    [Fact]
    public void OnTrigger_with_lists_left_unset_never_fires_and_nothing_fails()
    {
        int calls = 0;
        var f = new EventFixture(s =>
        {
            EventFixture.Volume(s, "Zone", Vector3.Zero, new Vector3(3, 3, 3)).AddComponent<OnTrigger>(t =>
            {
                // Unset lists must act like empty ones: two parts pass through and neither event
                // may run.
                t.tagsToDetect = null!;
                t.NameToDetect = null!;
                t.triggerEnter.Add(() => calls++);
                t.triggerExit.Add(() => calls++);
            });
            EventFixture.Glider(s, "G", new Vector3(0, 0, 6), new Vector3(0, 0, -8), "Player", "Untagged");
        });
        f.Seconds(2);
        Assert.Equal(0, calls);
        Assert.Equal(0, f.Engine.ComponentFailures);
    }

    [Theory]
    [InlineData(new[] { "Player", "Player" }, 2)]
    [InlineData(new[] { "Player", "Untagged" }, 1)]
    [InlineData(new[] { "Enemy", "Untagged" }, 0)]
    public void Give_runs_its_event_once_per_entering_Player_collider(string[] partTags, int expected)
    {
        int given = 0;
        var f = new EventFixture(s =>
        {
            EventFixture.Volume(s, "Pickup", Vector3.Zero, new Vector3(4, 3, 3)).AddComponent<Give>(g => g.OnTrg.Add(() => given++));
            // Parts sit 0.9 m apart across the 4 m wide volume, so both go through it. A truck
            // with two Player parts therefore collects twice, which is the count the first case
            // expects.
            EventFixture.Glider(s, "Truck", new Vector3(0, 0, 6), new Vector3(0, 0, -8), partTags);
        });
        f.Seconds(2);
        Assert.Equal(expected, given);
        Assert.Equal(expected, f.LogCount("Player"));
    }

    private static float Yaw(SceneObject hinge)
    {
        // Angles come back as 0 to 360, so a leaf turned by -100 reads 260 and is folded back.
        float y = hinge.Transform.LocalEulerAngles.Y;
        return y > 180 ? y - 360 : y;
    }

    [Fact]
    public void Gates_swing_open_for_the_player_and_shut_after_it_has_left()
    {
        GateParts gate = default;
        var f = new EventFixture(s =>
        {
            gate = EventProps.Gate(s, "Gate", Vector3.Zero, 0, width: 8, reach: 6);
            // High enough to pass over the leaves, low enough to be inside the gateway.
            EventFixture.Glider(s, "PlayerTruck", new Vector3(0, 3.5f, 12), new Vector3(0, 0, -6), "Player");
        });
        var left = gate.Hinges[0];
        var right = gate.Hinges[1];
        // At 6 m/s from z 12 the glider is at z 9 now, short of the gateway. It reaches z -6 at
        // the next check and z -18 at the last.
        f.Seconds(0.5);
        Assert.Equal(0f, Yaw(left), 1);

        // Inside the gateway: both leaves turn away from the oncoming truck, toward -Z.
        f.Seconds(2.5);
        Assert.Equal(100f, Yaw(left), 1);
        Assert.Equal(-100f, Yaw(right), 1);
        // The message is "player" followed by the name of the part that entered, with no space
        // between.
        Assert.True(f.Engine.Log.Contains("playerPlayerTruckPart0"));
        var leafTip = f.Find("GateLeafL")!.Transform.Position;
        Assert.True(leafTip.Z < -1.5f, $"the left leaf swung to z {leafTip.Z}");

        // Clear of the gateway: they swing shut again.
        f.Seconds(2);
        Assert.Equal(0f, Yaw(left), 1);
        Assert.Equal(0f, Yaw(right), 1);
        Assert.Equal(0, f.Engine.ComponentFailures);
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("Untagged")]
    public void Gates_stay_shut_for_anybody_but_the_player(string tag)
    {
        GateParts gate = default;
        var f = new EventFixture(s =>
        {
            gate = EventProps.Gate(s, "Gate", Vector3.Zero, 0, width: 8, reach: 6);
            EventFixture.Glider(s, "Rival", new Vector3(0, 3.5f, 12), new Vector3(0, 0, -6), tag);
        });
        // Looks every half second over 4 s, while the glider goes from z 12 to z -12, so a gate
        // that opened and shut again on the way would be noticed.
        for (int i = 0; i < 8; i++)
        {
            f.Seconds(0.5);
            Assert.All(gate.Hinges, h => Assert.Equal(0f, Yaw(h), 1));
        }
        Assert.False(f.Engine.Log.ContainsFragment("playerRival"));
    }

    [Fact]
    public void A_gateway_with_an_unset_gate_or_one_without_a_tween_opens_the_rest_and_says_so()
    {
        SceneObject good = null!;
        var f = new EventFixture(s =>
        {
            good = s.CreateObject("Good");
            // PlayOnEnable is off, so the turn to 90 degrees can come only from the gateway
            // starting the tween.
            good.AddComponent<RotationTween>(t => { t.To = new Vector3(0, 90, 0); t.Duration = 0.5f; t.PlayOnEnable = false; });
            var bare = s.CreateObject("Bare");
            // The unset gate and the one without a tween come before the good one, so the good
            // gate opens only if the loop carries on past both.
            EventFixture.Volume(s, "Gateway", Vector3.Zero, new Vector3(3, 3, 3)).AddComponent<Enterance>(e => e.enterancegate = new SceneObject?[] { null, bare, good });
            EventFixture.Glider(s, "P", new Vector3(0, 0, 5), new Vector3(0, 0, -4), "Player");
        });
        // The part enters at about 0.78 s and leaves at about 1.73 s, so at 1.5 s the half-second
        // tween has finished and nothing has yet asked the gate to shut.
        f.Seconds(1.5);
        Assert.Equal(90f, good.Transform.LocalEulerAngles.Y, 1);
        Assert.True(f.Engine.Log.Contains("Enterance on Gateway: gate 0 is not set"));
        Assert.True(f.Engine.Log.Contains("Enterance on Gateway: gate Bare has no rotation tween"));
        Assert.Equal(0, f.Engine.ComponentFailures);
    }
}
