/*
 * Builds a canvas with two buttons, shrinks one to nothing and checks that clicks reach only the
 * full-sized one.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Tests.Frontend;

/// <summary>Menu buttons pop in from zero scale; one not yet grown must not swallow presses meant for its neighbours.</summary>
public sealed class PopInTests
{
    [Fact]
    public void A_button_at_zero_scale_covers_nothing()
    {
        Button a = null!, b = null!;
        var f = new Fixture(s =>
        {
            var c = s.CreateObject("Canvas");
            c.AddComponent<Canvas>();
            // Both are 100 by 100 and anchored at the centre, 400 apart, so neither overlaps the
            // other at full size.
            Button Make(string n, Vector2 pos)
            {
                var o = s.CreateObject(n, c);
                o.AddComponent<UIRect>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 100), pos);
                o.AddComponent<Image>();
                return o.AddComponent<Button>();
            }
            a = Make("A", new Vector2(-200, 0));
            b = Make("B", new Vector2(200, 0));
        });
        f.Engine.Input.ScreenSize = new Vector2(960, 640);
        // Scaled before the frame runs, so the UI has seen the zero size when the clicks come.
        b.Transform.LocalScale = Vector3.Zero;
        f.Frames(1);
        var ui = UiSystem.For(f.Engine);
        Assert.True(ui.Click(a));
        // Click reports false when the press doesn't reach the button.
        Assert.False(ui.Click(b));
        Assert.Same(a, ui.ButtonAt(a.GetComponent<UIRect>()!.ScreenCenter, out _));
    }
}
