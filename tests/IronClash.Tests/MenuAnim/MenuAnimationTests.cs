/*
 * Builds a few objects carrying one animation component, steps the host and reads back positions,
 * scales, rotations or animator states. The build callbacks store the objects in captured locals
 * so that the checks can reach them. Setting the engine's time scale to 0 separates the two
 * clocks: what still moves runs on real time, and what holds runs on game time. Linear easing is
 * used where a value is checked partway, so that progress can be worked out from the duration.
 */
using System.Numerics;
using IronClash.Game.MenuAnim;
using IronClash.Platform.Core;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;

namespace IronClash.Tests.MenuAnim;

/// <summary>The menu's animation components on small fixtures: what they move, from where, and on which clock.</summary>
public sealed class MenuAnimationTests
{
    /// <summary>
    /// The tween module is installed before the scene is built, so it is there for components that
    /// start tweens as they come to life.
    /// </summary>
    private static Fixture Make(Action<Scene> build)
    {
        var f = new Fixture(s => { TweenModule.Install(s.Engine); build(s); });
        return f;
    }

    [Theory]
    [InlineData(75f, 1f)]
    [InlineData(150f, 2f)]
    [InlineData(-75f, -1f)]
    public void RotateLoading_turns_speed_over_75_degrees_each_frame(float speed, float perFrame)
    {
        RotateLoading r = null!;
        var f = Make(s => r = s.CreateObject("Spinner").AddComponent<RotateLoading>(x => x.speed = speed));
        f.Host.FrameStep = 1.0 / 30; // the step is per frame, whatever the frame time
        f.Frames(10);
        // A turn about Z has the sine of half the angle in Z and the cosine in W, so twice the
        // arctangent recovers it. At speed 75, ten frames give 10 degrees; turning 75 degrees a
        // second would give 25 over the same third of a second.
        var angle = 2 * MathF.Atan2(r.Transform.LocalRotation.Z, r.Transform.LocalRotation.W) * 180f / MathF.PI;
        Assert.Equal(perFrame * 10, angle, 2);
    }

    [Fact]
    public void ModePanelAnimation_plays_its_chain_from_the_start_each_time_the_panel_opens()
    {
        SceneObject panel = null!, a = null!, b = null!, c = null!;
        var f = Make(s =>
        {
            panel = s.CreateObject("Modes");
            a = s.CreateObject("A", panel); b = s.CreateObject("B", panel); c = s.CreateObject("C", panel);
            panel.AddComponent<ModePanelAnimation>(m =>
            {
                // The three elements get different end values, 0, 10 and 20, so an element driven
                // with another's settings would be noticed.
                m.Demolition = a; m.Whirlpool = b; m.Deathrace = c;
                m.deminitValue = -500; m.demendValue = 0; m.demDuration = 0.5f; m.demAnim = Ease.Linear;
                m.wpinitValue = 500; m.wpendValue = 10; m.wpDuration = 0.5f; m.wpAnim = Ease.Linear;
                m.drinitValue = 500; m.drendValue = 20; m.drDuration = 0.5f; m.drAnim = Ease.Linear;
                m.waitDelay = 0.1f;
            });
        });
        f.Frames(1);
        Assert.Equal(500, b.Transform.LocalPosition.X); // later elements wait at their start values
        // Three tweens of 0.5 s with pauses of 0.1 s fit within 2 s, so the last element has
        // arrived as well.
        f.Host.AdvanceSeconds(2);
        Assert.Equal(0, a.Transform.LocalPosition.X, 2);
        Assert.Equal(20, c.Transform.LocalPosition.X, 2);
        panel.SetActive(false);
        panel.SetActive(true);
        f.Frames(1);
        // The first tween covers 500 units in 0.5 s, so a position below -400 means that less than
        // 0.1 s of it has played since the panel reopened.
        Assert.True(a.Transform.LocalPosition.X < -400, "the chain starts again from the start value");
        // The chain runs on the game clock: stopped, it holds.
        f.Engine.Clock.TimeScale = 0;
        float x = a.Transform.LocalPosition.X;
        f.Host.AdvanceSeconds(1);
        Assert.Equal(x, a.Transform.LocalPosition.X);
    }

    [Fact]
    public void StarsAnimation_keeps_running_while_the_game_clock_is_stopped()
    {
        SceneObject star = null!;
        var f = Make(s =>
        {
            var row = s.CreateObject("Stars");
            star = s.CreateObject("Star", row);
            row.AddComponent<StarsAnimation>(a => { a.star.Add(star); a.initValue = 0; a.endValue.Add(new Vector3(1.2f)); a.duration = 0.3f; a.Anim = Ease.Linear; });
        });
        // The clock is stopped before the first frame, so none of the animation can have run on
        // game time.
        f.Engine.Clock.TimeScale = 0;
        f.Frames(1);
        // Growing to 1.2 in 0.3 s is 4 units a second, so a scale under 0.2 means the star has
        // barely started.
        Assert.True(star.Transform.LocalScale.X < 0.2f);
        f.Host.AdvanceSeconds(0.5);
        Assert.Equal(1.2f, star.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void MainMenuAnim_waits_in_game_time_then_tweens_in_real_time()
    {
        SceneObject e = null!;
        var f = Make(s =>
        {
            e = s.CreateObject("Logo");
            s.CreateObject("Anim").AddComponent<MainMenuAnim>(m => { m.posYElements.Add(e); m.posYEndValue.Add(100); m.posYDelayValue.Add(0.3f); });
        });
        f.Engine.Clock.TimeScale = 0;
        // A whole second passes with the game clock stopped and the element has not moved, so the
        // delay is not counted in real time.
        f.Host.AdvanceSeconds(1);
        Assert.Equal(0, e.Transform.LocalPosition.Y);
        f.Engine.Clock.TimeScale = 1;
        f.Host.AdvanceSeconds(0.25);
        // Stopped again, the game clock can no longer carry the tween, so reaching 100 below
        // depends on real time.
        f.Engine.Clock.TimeScale = 0;
        f.Host.AdvanceSeconds(0.5);
        Assert.Equal(100, e.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void PlayAnimationScript_crossfades_each_layer_and_an_empty_name_to_Null()
    {
        Animator anim = null!;
        var f = Make(s =>
        {
            var o = s.CreateObject("Badge");
            anim = o.AddComponent<Animator>();
            // The position in the array is the layer number, so the empty name in the middle
            // belongs to layer 1, which must go to the state called Null.
            o.AddComponent<PlayAnimationScript>(p => p.stateNames = new[] { "Idle", "", "Glow" });
        });
        f.Frames(1);
        Assert.Equal("Idle", anim.States[0]);
        Assert.Equal("Null", anim.States[1]);
        Assert.Equal("Glow", anim.States[2]);
        Assert.Equal(PlayAnimationScript.Transition, anim.LastTransition);
    }

    [Fact]
    public void PlayTween_replays_the_entrance_from_its_start_each_time_the_element_shows()
    {
        SceneObject o = null!;
        var f = Make(s =>
        {
            o = s.CreateObject("Button");
            o.AddComponent<PositionTween>(t => { t.From = new Vector3(-300, 0, 0); t.To = Vector3.Zero; t.Duration = 0.4f; });
            o.AddComponent<PlayTween>();
        });
        f.Host.AdvanceSeconds(1);
        Assert.Equal(0, o.Transform.LocalPosition.X, 2);
        o.SetActive(false);
        o.SetActive(true);
        // No frame runs between showing the element and this check, so it must be back at its
        // start the moment it is enabled, or it would be seen at its resting place first.
        Assert.Equal(-300, o.Transform.LocalPosition.X, 2);
        f.Host.AdvanceSeconds(1);
        Assert.Equal(0, o.Transform.LocalPosition.X, 2);
        // Replaying has to reuse the tween already on the object; adding another on every show
        // would pile up components that move the same transform.
        Assert.Single(o.GetComponents<PositionTween>());
    }

    [Fact]
    public void LevelAnimation_pops_each_level_button_in_turn_and_Fading_toggles_once_at_start()
    {
        LevelAnimation la = null!;
        SceneObject b1 = null!, b2 = null!, fade = null!;
        var f = Make(s =>
        {
            var p = s.CreateObject("Levels");
            b1 = s.CreateObject("L1", p); b2 = s.CreateObject("L2", p);
            la = p.AddComponent<LevelAnimation>(l => { l.levelArray.Add(b1); l.levelArray.Add(b2); l.duration = 0.2f; l.levwait = 0.1f; });
            fade = s.CreateObject("Fade");
            var oc = fade.AddComponent<OpenCloseAnimation>(a => { a.Kind = OpenCloseKind.Fade; a.Duration = 0.2f; });
            s.CreateObject("Fader").AddComponent<Fading>(x => x.fade = oc);
        });
        // The pop is started by this call, while the fade beside it needs none and toggles by
        // itself.
        la.LevelAnim();
        f.Frames(1);
        Assert.True(b2.Transform.LocalScale.X < 0.01f);
        f.Host.AdvanceSeconds(0.25);
        // After about 0.25 s the first button has finished its 0.2 s pop while the second is below
        // half size, so they do not grow together.
        Assert.Equal(1, b1.Transform.LocalScale.X, 2);
        Assert.True(b2.Transform.LocalScale.X < 0.5f);
        f.Host.AdvanceSeconds(1);
        Assert.Equal(1, b2.Transform.LocalScale.X, 2);
        // A second toggle would have opened the fade again and left its object active, so this
        // also shows that it happened only once.
        Assert.False(fade.ActiveSelf, "the fade laid out open was toggled shut");
    }
}
