/*
 * Starts a level, resizes the screen and checks that no visible image or label of the HUD overlaps
 * the rectangle AdLayout gives for the top banner. Offending pieces are collected and reported
 * together.
 */
using System.Numerics;
using IronClash.Game.Level;
using IronClash.Platform.Ads;
using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Tests.Level;

/// <summary>The small banner runs across the top of the screen through the whole level; no HUD piece may sit under it.</summary>
[Collection("Game statics")]
public sealed class HudBannerRoomTests : IDisposable
{
    public void Dispose() => IronClash.Game.CrossSceneState.ResetForNewLaunch();

    [Theory]
    [InlineData("DemolitionArena", 960, 640)]
    [InlineData("DemolitionArena", 1920, 1080)]
    [InlineData("1", 1280, 720)]
    [InlineData("2", 960, 640)]
    [InlineData("3", 1280, 720)]
    [InlineData("4", 1280, 720)]
    [InlineData("5", 1920, 1080)]
    public void Nothing_shown_on_the_hud_is_under_the_small_banner(string scene, int w, int h)
    {
        var a = ArenaSceneTests.Start(scene, 1);
        var screen = new Vector2(w, h);
        a.Engine.Input.ScreenSize = screen;
        a.Host.RunFrames(2);
        var banner = AdLayout.BannerRect(AdSize.SmartBanner, AdPosition.Top, screen);
        // Everything on the canvas that is up during play, the level's own extra HUD included.
        var hud = a.Ui.InGameUI!.Parent!;
        Assert.True(a.Ui.InGameUI!.ActiveInHierarchy);
        var under = new List<string>();
        var parts = hud.GetComponentsInChildren<Image>().Cast<Component>().Concat(hud.GetComponentsInChildren<Label>());
        foreach (var part in parts)
        {
            if (!part.Object.ActiveInHierarchy) continue;
            // Pieces that are disabled, have no layout or have no area draw nothing and cannot be
            // covered.
            if (!part.Enabled || !UiLayout.TryCompute(part.Object, out var layout, out _)) continue;
            var r = layout.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            // Overlap on both axes, with y growing downwards. Half a pixel is forgiven at the
            // banner's lower edge: if it ends at y 50, a piece starting at 49.6 is clear and one
            // at 49.4 is not.
            if (r.Y < banner.YMax - 0.5f && r.YMax > banner.Y && r.XMax > banner.X && r.X < banner.XMax) under.Add($"{part.Object.Path} at y {r.Y:0}");
        }
        Assert.True(under.Count == 0, $"under the banner (to y {banner.YMax:0}): {string.Join(", ", under)}");
    }
}
