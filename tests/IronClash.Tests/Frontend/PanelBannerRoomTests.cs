using System.Numerics;
using IronClash.Game.Frontend;
using IronClash.Game.Profiles;
using IronClash.Platform.Ads;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Game;

namespace IronClash.Tests.Frontend;

/// <summary>
/// The pause and settings panels open with an advertisement on screen (the big one at the top right in a
/// level, the strip along the top in the menu): every button they show stays on screen and clear of it.
/// </summary>
[Collection("Game statics")]
public sealed class PanelBannerRoomTests : IDisposable
{
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    [Theory]
    [InlineData("pause", 1280, 720)]
    [InlineData("pause", 800, 600)]
    [InlineData("pause", 960, 640)]
    [InlineData("pause", 1920, 1080)]
    [InlineData("level settings", 1280, 720)]
    [InlineData("level settings", 800, 600)]
    [InlineData("menu settings", 1280, 720)]
    [InlineData("menu settings", 800, 600)]
    public void No_button_of_the_panel_is_under_an_advertisement_or_off_screen(string where, int w, int h)
    {
        var screen = new Vector2(w, h);
        SceneObject panel;
        if (where == "menu settings")
        {
            var g = new MenuGame(p => { p.WriteInt(ProfileKeys.ConsentOpenOnce, 1); p.WriteInt(ProfileKeys.DailyOpen, 1); });
            g.Engine.Input.ScreenSize = screen;
            g.BootToMenu();
            g.Seconds(1.5);
            g.Press("SettingsButton");
            g.Seconds(0.5);
            panel = g.Mm.SettingsPanel!;
        }
        else
        {
            var a = Level.ArenaSceneTests.Start("DemolitionArena", 1);
            a.Engine.Input.ScreenSize = screen;
            var ui = UiSystem.For(a.Engine);
            Assert.True(ui.ClickByName("PauseB"));
            a.Host.AdvanceSeconds(0.5);
            panel = a.Ui.PausePanel!;
            if (where == "level settings")
            {
                Assert.True(ui.Click(panel.GetComponentsInChildren<Button>().Single(b => b.Object.Name == "Settings")));
                a.Host.AdvanceSeconds(0.5);
                panel = a.Scene.FindComponent<SettingsMenu>()!.Object;
            }
        }
        Assert.True(panel.ActiveInHierarchy, $"{where} is open");

        // Where the game puts them: the big one over a paused level (the settings panel takes it away while
        // it is open, as its close button sits there), the strip along the top in the menu.
        var ads = where switch
        {
            "pause" => new[] { AdLayout.BannerRect(AdSize.MediumRectangle, AdPosition.TopRight, screen) },
            "menu settings" => new[] { AdLayout.BannerRect(AdSize.SmartBanner, AdPosition.Top, screen) },
            _ => Array.Empty<Rect>(),
        };
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.Object.ActiveInHierarchy && b.IsInteractableInHierarchy).ToList();
        Assert.NotEmpty(buttons);
        var wrong = new List<string>();
        foreach (var b in buttons)
        {
            if (!UiLayout.TryCompute(b.Object, out var layout, out _)) continue;
            var r = layout.ScreenRect;
            if (r.X < 0 || r.Y < 0 || r.XMax > w || r.YMax > h) wrong.Add($"{b.Object.Name} off screen at {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}");
            foreach (var ad in ads)
                if (r.X < ad.XMax && r.XMax > ad.X && r.Y < ad.YMax && r.YMax > ad.Y)
                    wrong.Add($"{b.Object.Name} under the {ad.Width:0}x{ad.Height:0} advertisement at {r.X:0},{r.Y:0}");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }
}
