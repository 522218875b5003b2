/*
 * Starts a level with the tutorial switched on, presses the start button and follows the three
 * cards in turn. For each card it compares screen rectangles with the buttons then visible, and
 * holds full throttle until the card goes. Afterwards it checks that the vehicle stayed put, that
 * play resumed, and what the brake card says.
 */
using System.Numerics;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>
/// The first-run tutorial cards stop play in every level alike (the vehicle stays put whatever the player
/// presses), sit where they cover none of the on-screen buttons, and speak of drift points only where drift
/// points are paid.
/// </summary>
[Collection("Game statics")]
public sealed class TutorialCardTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at 100 and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [MemberData(nameof(HudTextFitTests.Levels), MemberType = typeof(HudTextFitTests))]
    public void The_cards_stop_play_and_cover_no_button(string scene, int width, int height)
    {
        var a = ArenaSceneTests.Start(scene, 1, play: false);
        a.Engine.Input.ScreenSize = new Vector2(width, height);
        // This static flag has to be set before the start button is clicked, as that click leads
        // to the cards.
        UIController.tut = true;
        var start = a.Scene.FindObject("StartContinue")!.GetComponent<Button>()!;
        Assert.True(UiSystem.For(a.Engine).Click(start));
        a.Host.AdvanceSeconds(0.8);
        var vehicle = a.Gm.Vehicle!;
        var before = vehicle.Transform.Position;
        var reader = vehicle.GetComponent<VehicleInputReader>();
        // The array order is the order in which the cards must appear, each up once the one before
        // has gone.
        var cards = new[] { a.Ui.throttle!, a.Ui.airbrakes!, a.Ui.tilt! };
        var after = before;

        for (int c = 0; c < cards.Length; c++)
        {
            Assert.True(cards[c].ActiveInHierarchy, $"card {cards[c].Name} is not up");
            Assert.Equal(0f, a.Engine.Clock.TimeScale);
            var card = cards[c].GetComponent<UIRect>()!.GetScreenRect();
            foreach (var b in UiSystem.For(a.Engine).VisibleInteractableButtons())
            {
                var r = b.GetComponent<UIRect>()!.GetScreenRect();
                Assert.False(Overlap(card, r), $"card {cards[c].Name} {card} covers button {b.Name} {r}");
            }
            // Full throttle (and boost) the whole time the card is up.
            for (int f = 0; f < 240 && cards[c].ActiveInHierarchy; f++)
            {
                reader?.SetOnScreen(1f, 0f, 1f, false, true);
                // Sampled only while the panel is up, so driving off once the last card closes
                // does not count as movement.
                if (a.Ui.TutorialPanel!.ActiveInHierarchy) after = vehicle.Transform.Position;
                a.Host.Step();
            }
        }
        Assert.True(Vector3.Distance(before, after) < 0.01f, $"the vehicle moved from {before} to {after} under the cards");
        Assert.False(a.Ui.TutorialPanel!.ActiveInHierarchy);
        Assert.Equal(1f, a.Engine.Clock.TimeScale);

        // The cards are hidden by now, so the search has to include inactive children.
        var brakeCard = cards[1].GetComponentsInChildren<Label>(true).Single(l => l.Object.Name == "HintText").Text;
        bool arena = scene is "DemolitionArena" or "WhirlPool" or "DeathMatch";
        Assert.Equal(arena, brakeCard.Contains("points"));
    }
}
