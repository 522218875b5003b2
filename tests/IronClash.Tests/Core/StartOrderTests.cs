using IronClash.Platform.Core;

namespace IronClash.Tests.Core;

/// <summary>
/// Starts run in the order components joined the scene, on the first frame each is active and enabled. A Start that
/// shows a later component has it started in the same frame; one that shows an earlier component, in the next.
/// </summary>
public sealed class StartOrderTests
{
    private sealed class Logged : Component
    {
        public static readonly List<string> Order = new();
        public SceneObject? Shows;
        public Component? Enables;
        protected internal override void Start()
        {
            Order.Add($"{Time.FrameCount}:{Name}");
            Shows?.SetActive(true);
            if (Enables != null) Enables.Enabled = true;
        }
    }

    [Fact]
    public void Starts_follow_the_join_order_and_a_start_can_wake_later_ones_at_once_and_earlier_ones_next_frame()
    {
        Logged.Order.Clear();
        SceneObject early = null!, late = null!;
        Logged disabled = null!;
        var f = new Fixture(s =>
        {
            early = s.CreateObject("Early");
            early.AddComponent<Logged>();
            early.SetActive(false);
            disabled = s.CreateObject("Disabled").AddComponent<Logged>();
            disabled.Enabled = false;
            var waker = s.CreateObject("Waker").AddComponent<Logged>();
            late = s.CreateObject("Late");
            late.AddComponent<Logged>();
            late.SetActive(false);
            waker.Shows = late;
            s.CreateObject("Plain").AddComponent<Logged>();
            var second = s.CreateObject("Second").AddComponent<Logged>();
            second.Shows = early;
            second.Enables = disabled;
        });
        f.Frames(3);
        var first = Logged.Order[0].Split(':')[0];
        var next = (int.Parse(first) + 1).ToString();
        Assert.Equal(new[] { $"{first}:Waker", $"{first}:Late", $"{first}:Plain", $"{first}:Second", $"{next}:Early", $"{next}:Disabled" }, Logged.Order);

        // One made in play starts on the next frame, once.
        f.Scene.CreateObject("Made").AddComponent<Logged>();
        f.Frames(2);
        Assert.Single(Logged.Order, e => e.EndsWith(":Made", StringComparison.Ordinal));
        Assert.Equal(7, Logged.Order.Count);
    }
}
