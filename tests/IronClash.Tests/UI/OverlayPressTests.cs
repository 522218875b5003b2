using System.Numerics;
using IronClash.Platform.Ads;
using IronClash.Platform.Input;
using IronClash.Platform.UI;

namespace IronClash.Tests.UI;

/// <summary>
/// A full-screen advertisement over a canvas whose button lies exactly under the advertisement's close button:
/// the press that closes the advertisement, and its release, reach nothing beneath it.
/// </summary>
public class OverlayPressTests
{
    private sealed class Rig
    {
        public readonly UiKit Kit = new(frameStep: 1.0 / 60);
        public readonly FullScreenAdPresenter Ads;
        public readonly Button Under;
        public readonly Vector2 Close;
        public int Clicks;

        public Rig(bool overlayFirst)
        {
            Ads = FullScreenAdPresenter.For(Kit.Engine);
            // The game runs the overlay after the canvases; either order must keep the press from them.
            if (overlayFirst) { Kit.Engine.Systems.Remove(Ads); Kit.Engine.Systems.Insert(0, Ads); }
            else Ads.DrawLast();
            var screen = Kit.Engine.Input.ScreenSize;
            var rect = AdLayout.CloseButtonRect(screen);
            Close = rect.Center;
            var canvas = Kit.AddCanvas().Object;
            // Top-left anchored, placed on the close button's own rectangle (the canvas is 1:1 with the screen here).
            var poster = Kit.Element(canvas, "Poster", new Vector2(rect.Width, rect.Height), new Vector2(rect.X, -rect.Y),
                anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
            poster.AddComponent<Image>();
            Under = poster.AddComponent<Button>();
            Under.OnClick.Add(() => Clicks++);
            Kit.Host.Step();
            Assert.Same(Under, Kit.Ui.ButtonAt(Close, out _));
        }

        public void Open() => Ads.Open("Test", "Interstitial", "unit", rewarded: false, duration: 5);

        public void Mouse(bool down, int frames = 1)
        {
            Kit.Engine.Input.SetMouseButton(MouseButton.Left, down);
            for (int i = 0; i < frames; i++) Kit.Host.Step();
        }
    }

    public enum Gesture { Tap, TapInOneFrame, HoldThenRelease }

    [Theory]
    [InlineData(Gesture.Tap, false)]
    [InlineData(Gesture.Tap, true)]
    [InlineData(Gesture.TapInOneFrame, false)]
    [InlineData(Gesture.TapInOneFrame, true)]
    [InlineData(Gesture.HoldThenRelease, false)]
    [InlineData(Gesture.HoldThenRelease, true)]
    public void Closing_the_advertisement_presses_nothing_under_its_close_button(Gesture gesture, bool overlayFirst)
    {
        var r = new Rig(overlayFirst);
        r.Open();
        r.Kit.PointAt(r.Close);
        r.Kit.Host.Step();
        switch (gesture)
        {
            case Gesture.Tap:
                r.Mouse(true);
                r.Mouse(false, 3);
                break;
            case Gesture.TapInOneFrame:
                r.Kit.Engine.Input.SetMouseButton(MouseButton.Left, true);
                r.Kit.Engine.Input.SetMouseButton(MouseButton.Left, false);
                r.Kit.Host.Step();
                r.Kit.Host.Step();
                break;
            case Gesture.HoldThenRelease:
                r.Mouse(true, 20);
                r.Mouse(false, 3);
                break;
        }
        Assert.False(r.Ads.IsShowing, "the close button did not close the advertisement");
        Assert.Equal(0, r.Clicks);

        // Once it is gone, a fresh tap on the same spot presses the button.
        r.Kit.Tap(r.Close);
        Assert.Equal(1, r.Clicks);
    }

    // A drag across the advertisement, and on after its close button took the press, swipes nothing beneath.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_that_began_on_the_advertisement_swipes_nothing_beneath(bool overlayFirst)
    {
        var r = new Rig(overlayFirst);
        var swipes = new List<SwipeDirection>();
        SwipeDetector.Install(r.Kit.Engine).Swiped += swipes.Add;
        r.Open();
        var input = r.Kit.Engine.Input;
        // Across the body of the advertisement: it stays up.
        r.Kit.PointAt(new Vector2(600, 320));
        r.Mouse(true);
        for (int x = 560; x >= 300; x -= 40) { r.Kit.PointAt(new Vector2(x, 320)); r.Kit.Host.Step(); }
        r.Mouse(false);
        Assert.True(r.Ads.IsShowing);
        // Pressed on the close button, then dragged on with the button still held after the advertisement went.
        r.Kit.PointAt(r.Close);
        r.Mouse(true);
        Assert.False(r.Ads.IsShowing);
        for (int d = 40; d <= 320; d += 40) { r.Kit.PointAt(r.Close - new Vector2(d, 0)); r.Kit.Host.Step(); }
        r.Mouse(false);
        Assert.Empty(swipes);
        Assert.Equal(0, r.Clicks);

        // With nothing over the game, the same drag swipes.
        r.Kit.PointAt(new Vector2(600, 320));
        r.Mouse(true);
        for (int x = 560; x >= 300; x -= 40) { r.Kit.PointAt(new Vector2(x, 320)); r.Kit.Host.Step(); }
        r.Mouse(false);
        Assert.Equal(new[] { SwipeDirection.Left }, swipes);
    }
}

/// <summary>
/// The same on the game's own screens: the ad showcase puts a test interstitial up over the house banner, whose
/// poster (a link to the promoted game's store page) lies under the interstitial's close button.
/// </summary>
[Collection("Game statics")]
public sealed class OverlayPressOnTheHouseBannerTests : IDisposable
{
    public void Dispose() => IronClash.Game.CrossSceneState.ResetForNewLaunch();

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void Closing_the_interstitial_over_the_house_banner_opens_no_store_page(int heldFrames)
    {
        var g = TestGame.Launch("AdShowcase", screen: new Vector2(1280, 720));
        var ads = FullScreenAdPresenter.For(g.Engine);
        g.Until("the interstitial is up", () => ads.IsShowing && g.Frame > 150);
        var close = AdLayout.CloseButtonRect(g.Engine.Input.ScreenSize).Center;
        var under = g.Ui.ButtonAt(close, out bool interactable);
        Assert.True(under != null && interactable && under.Object.Parent?.Name == "BannerCP", $"under the close button: {under?.Object.Name}");
        var links = IronClash.Platform.Analytics.UrlOpener.For(g.Engine).Opened;

        var input = g.Engine.Input;
        input.MousePosition = close;
        g.Frames(1);
        input.SetMouseButton(MouseButton.Left, true);
        g.Frames(heldFrames);
        Assert.False(ads.IsShowing, "the close button did not close the interstitial");
        input.SetMouseButton(MouseButton.Left, false);
        g.Frames(3);
        Assert.Empty(links);

        // The banner itself still answers a tap of its own.
        input.SetMouseButton(MouseButton.Left, true);
        g.Frames(1);
        input.SetMouseButton(MouseButton.Left, false);
        g.Frames(2);
        Assert.Single(links);
    }
}
