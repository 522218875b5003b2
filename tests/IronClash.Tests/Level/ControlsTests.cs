/*
 * Checks how driving keys and pad buttons are bound, stored, remapped and shown, and how a level
 * pauses. The first tests work on an InputBindings or ControlBindings alone, with no level
 * running. The rest start a headless arena, feed it input through Engine.Input, run some frames
 * and then read panels, labels or truck speed, so a result is read only after frames have carried
 * the input through. The remapping test launches the game twice on one profile file to show that a
 * binding outlives the engine that made it.
 */
using System.Numerics;
using IronClash;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Input;
using IronClash.Platform.Storage;
using IronClash.Platform.UI;
using IronClash.Tests.Storage;
using IronClash.Game;

namespace IronClash.Tests.Level;

/// <summary>Driving bindings, the CONTROLS page, and the level's pause keys.</summary>
[Collection("Game statics")]
public sealed class ControlsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so statics the
    /// game keeps between scenes, such as UIController.tut, are reset before the next case. The
    /// shared collection keeps these classes from running side by side on those statics.
    /// </summary>
    public void Dispose() => CrossSceneState.ResetForNewLaunch();

    /// <summary>
    /// Each row gives the binding to make, then a second slot to look at and what it must hold
    /// afterwards. In the first row Throttle gives up W for D, so SteerRight, which had D, ends
    /// with W. In the second the hand-brake's slot 1 was empty, so the swap leaves Throttle's slot
    /// 1 empty as well.
    /// </summary>
    [Theory]
    // A key another action has is swapped with this slot's old key, never held twice.
    [InlineData(DriveAction.Throttle, 0, Key.D, DriveAction.SteerRight, 0, Key.W)]
    [InlineData(DriveAction.Handbrake, 1, Key.Up, DriveAction.Throttle, 1, Key.None)]
    [InlineData(DriveAction.Reset, 0, Key.RightShift, DriveAction.Boost, 1, Key.R)]
    // A free key simply takes the slot.
    [InlineData(DriveAction.Pause, 1, Key.F1, DriveAction.Pause, 0, Key.P)]
    public void A_key_in_use_elsewhere_is_swapped(DriveAction action, int slot, Key key, DriveAction other, int otherSlot, Key otherNow)
    {
        var b = new InputBindings();
        b.BindKey(action, slot, key);
        Assert.Equal(key, b.KeyFor(action, slot));
        Assert.Equal(otherNow, b.KeyFor(other, otherSlot));
        // Empty slots are dropped before counting, because several slots may hold Key.None at once
        // and would look like duplicates.
        var all = InputBindings.Actions.SelectMany(a => Enumerable.Range(0, InputBindings.KeySlots).Select(s => b.KeyFor(a, s))).Where(k => k != Key.None).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void A_pad_button_in_use_is_swapped_and_reset_brings_back_every_default()
    {
        var b = new InputBindings();
        int changes = 0;
        b.Changed += () => changes++;
        // FaceDown starts as the hand-brake's button and RightBumper as the boost's, so this one
        // call must move both actions.
        b.BindPad(DriveAction.Boost, PadButton.FaceDown);
        Assert.Equal(PadButton.FaceDown, b.PadFor(DriveAction.Boost));
        Assert.Equal(PadButton.RightBumper, b.PadFor(DriveAction.Handbrake));
        b.BindKey(DriveAction.Throttle, 0, Key.I);
        b.ResetToDefaults();
        foreach (var a in InputBindings.Actions)
        {
            Assert.Equal(InputBindings.DefaultPad(a), b.PadFor(a));
            for (int s = 0; s < InputBindings.KeySlots; s++) Assert.Equal(InputBindings.DefaultKey(a, s), b.KeyFor(a, s));
        }
        // One event for each of BindPad, BindKey and ResetToDefaults: a swap that alters two
        // actions, or a reset that goes over them all, still reports a single change.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Stored_codes_that_are_unknown_or_doubled_fall_back_without_a_key_held_twice()
    {
        var profile = new ProfileStore(new InMemoryPreferenceStore());
        profile.WriteInt(ControlBindings.KeyName(DriveAction.Throttle, 0), 99999);          // no such key
        profile.WriteInt(ControlBindings.KeyName(DriveAction.Brake, 0), (int)Key.D);        // also steer right's
        profile.WriteInt(ControlBindings.KeyName(DriveAction.Reset, 1), -1);                // cleared on purpose
        profile.WriteInt(ControlBindings.PadName(DriveAction.Pause), (int)PadButton.FaceDown); // also the hand-brake's
        var engine = new Engine { Headless = true };
        // Install has to read the codes written above, so they must be in the profile before this
        // call.
        var b = ControlBindings.Install(engine, profile);
        // Code 99999 names no key, so the slot keeps its default.
        Assert.Equal(Key.W, b.KeyFor(DriveAction.Throttle, 0));
        Assert.Equal(Key.D, b.KeyFor(DriveAction.Brake, 0));
        Assert.Equal(Key.None, b.KeyFor(DriveAction.SteerRight, 0)); // the later action lets go of the doubled key
        // A stored -1 means an empty slot and is kept as such; it must not be taken for an unknown
        // code and replaced by the default.
        Assert.Equal(Key.None, b.KeyFor(DriveAction.Reset, 1));
        Assert.Equal(PadButton.FaceDown, b.PadFor(DriveAction.Handbrake));
        // Same rule as for the doubled key: the hand-brake keeps FaceDown and Pause is left
        // without a button.
        Assert.Equal(PadButton.None, b.PadFor(DriveAction.Pause));
    }

    /// <summary>An arena as the game runs it, on a profile file: the bindings come from it.</summary>
    private static (Engine Engine, HeadlessHost Host, SqlitePreferenceStore Store) Launch(string profilePath)
    {
        // The caller owns the returned store and has to dispose it before launching again on the
        // same path.
        var g = TestGame.Launch("DemolitionArena", store: e => new SqlitePreferenceStore(profilePath, e.Log));
        // Has to be cleared before START is pressed, since that press brings up the tutorial cards
        // when the flag is set.
        UIController.tut = false;
        g.Frames(2);
        g.Tap("press START", Key.Enter);
        return (g.Engine, g.Host, (SqlitePreferenceStore)g.Store);
    }

    /// <summary>
    /// The frames after the tap let the game act on the press before the caller checks anything.
    /// </summary>
    private static void Tap(Engine e, HeadlessHost h, Key k) { e.Input.Tap(k); h.RunFrames(2); }

    /// <summary>Holds <paramref name="k"/> for two seconds and returns how much speed the truck gained (km/h).</summary>
    private static float SpeedHolding(Engine e, HeadlessHost h, Key k)
    {
        var car = GameManagerScript.instance!.Vehicle!.GetComponent<Platform.Vehicles.CarController>()!;
        // The gain is measured, not the final speed, because a second call finds the truck still
        // rolling from the first. A key that no longer drives then gives about zero or less,
        // however fast the truck was going.
        float before = car.SpeedKmh;
        e.Input.SetKey(k, true);
        h.AdvanceSeconds(2);
        // Released before returning, so that the next measurement does not include this key.
        e.Input.SetKey(k, false);
        return car.SpeedKmh - before;
    }

    [Fact]
    public void A_key_remapped_on_the_controls_page_drives_and_survives_a_restart()
    {
        using var temp = new TempFolder();
        var path = temp.PathOf("profile.db");
        var (e, h, store) = Launch(path);
        var ui = UiSystem.For(e);
        var level = e.Scene.FindComponent<UIController>()!;

        // Pause, down to SETTINGS, its CONTROLS entry.
        Tap(e, h, Key.Escape);
        Assert.True(level.PausePanel!.ActiveInHierarchy);
        Assert.Equal("Resume", ui.FocusedButton?.Object.Name);
        Tap(e, h, Key.Down);
        Tap(e, h, Key.Down);
        Assert.Equal("Settings", ui.FocusedButton?.Object.Name);
        Tap(e, h, Key.Enter);
        h.RunFrames(30); // the panel opens
        var settings = e.Scene.FindComponent<SettingsMenu>()!;
        Assert.True(SettingsMenu.AnyOpen(e));
        // Focused directly instead of by arrow keys, so the test does not depend on the order of
        // the entries in the settings panel.
        ui.Focus(settings.ControlsButton);
        Tap(e, h, Key.Enter);
        var page = ControlsPage.For(e);
        Assert.True(page.IsOpen);
        Assert.Equal("ControlsBack", ui.FocusedButton?.Object.Name);

        // The throttle's first key: press it, then I. Arrows do not move the focus while it waits.
        ui.Focus(page.BindingButton(DriveAction.Throttle, 0));
        Tap(e, h, Key.Enter);
        // Capturing holds the action and slot that wait for a key, and is null when nothing waits.
        Assert.Equal((DriveAction.Throttle, 0), page.Capturing);
        Assert.Equal("...", page.ShownBinding(DriveAction.Throttle, 0));
        Tap(e, h, Key.I);
        Assert.Null(page.Capturing);
        Assert.Equal("I", page.ShownBinding(DriveAction.Throttle, 0));
        // Escape while waiting cancels; Escape on the page closes it alone, then the settings, not the level.
        Tap(e, h, Key.Enter);
        Tap(e, h, Key.Escape);
        Assert.Equal("I", page.ShownBinding(DriveAction.Throttle, 0));
        Tap(e, h, Key.Escape);
        Assert.False(page.IsOpen);
        Assert.True(SettingsMenu.AnyOpen(e));
        Tap(e, h, Key.Escape);
        // The settings panel takes a number of frames to close, so AnyOpen is read only after
        // them.
        h.RunFrames(30);
        Assert.False(SettingsMenu.AnyOpen(e));
        // The pattern also passes when no exit object exists; it fails only if one of the Escapes
        // above reached the quit question.
        Assert.False(exit.instanc is { exitcall: true });
        Assert.True(level.PausePanel.ActiveInHierarchy);
        Tap(e, h, Key.P); // the pause key resumes
        Assert.False(level.PausePanel.ActiveInHierarchy);

        // The order matters: the new key is tried first, so the old one is then tested on a truck
        // already in motion, where its gain must stay under 1 km/h.
        Assert.True(SpeedHolding(e, h, Key.I) > 8f, "the new key does not drive");
        Assert.True(SpeedHolding(e, h, Key.W) < 1f, "the old key still drives");
        // Ends the first session's hold on the profile file before the second launch opens it.
        store.Dispose();

        var (e2, h2, store2) = Launch(path);
        Assert.Equal(Key.I, InputBindings.For(e2).KeyFor(DriveAction.Throttle, 0));
        Assert.True(SpeedHolding(e2, h2, Key.I) > 8f, "after a restart the new key does not drive");
        store2.Dispose();
    }

    /// <summary>
    /// The ways a pause can be triggered; public because a public test method takes it as a
    /// parameter.
    /// </summary>
    public enum PauseWay { Escape, PKey, PadStart, PadB, FocusLost }

    [Theory]
    [InlineData(PauseWay.Escape)]
    [InlineData(PauseWay.PKey)]
    [InlineData(PauseWay.PadStart)]
    [InlineData(PauseWay.PadB)]
    [InlineData(PauseWay.FocusLost)]
    public void Play_pauses_from_the_keys_the_pad_and_a_lost_window_focus_and_stays_paused(PauseWay way)
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        var input = a.Engine.Input;
        Assert.True(a.Ui.IsPlaying);
        // Set for each way, the keyboard ones included, so a connected pad must not get in the way
        // of the keys.
        input.GamepadConnected = true;
        switch (way)
        {
            case PauseWay.Escape: input.Tap(Key.Escape); break;
            case PauseWay.PKey: input.Tap(Key.P); break;
            case PauseWay.PadStart: input.TapPad(PadButton.Start); break;
            case PauseWay.PadB: input.TapPad(PadButton.FaceRight); break;
            case PauseWay.FocusLost: input.WindowFocused = false; break;
        }
        a.Host.RunFrames(2);
        Assert.True(a.Ui.PausePanel!.ActiveInHierarchy);
        // A visible panel is not enough: the game clock must stand still too.
        Assert.Equal(0f, a.Engine.Clock.TimeScale);
        Assert.False(exit.instanc is { exitcall: true }, "one press must not also ask to quit");
        // Matters for the FocusLost case, where the window gets its focus back and the level must
        // still wait for the player to resume.
        input.WindowFocused = true;
        a.Host.AdvanceSeconds(1);
        Assert.True(a.Ui.PausePanel.ActiveInHierarchy, "the focus coming back resumed play by itself");
        Assert.Equal(0f, a.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_driving_hints_name_the_bound_keys_and_the_pad_buttons_after_pad_input()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        var keys = a.Ui.InGameUI!.Children.First(c => c.Name == "Keys").GetComponent<Platform.UI.Label>()!;
        a.Host.RunFrames(1);
        Assert.StartsWith("W/S drive   A/D steer   SPACE handbrake", keys.Text);
        // Bound while the level runs, so the hint has to follow the bindings and not a text fixed
        // at the start.
        InputBindings.For(a.Engine).BindKey(DriveAction.Throttle, 0, Key.I);
        a.Host.RunFrames(1);
        Assert.StartsWith("I/S drive", keys.Text);
        a.Engine.Input.GamepadConnected = true;
        a.Engine.Input.TapPad(PadButton.FaceLeft); // a button that does nothing while driving
        a.Host.RunFrames(1);
        // On the pad the buttons are badges; the label underneath keeps as wide a text for its strip and is not drawn.
        Assert.StartsWith(" RT / LT  drive   stick steers    A  handbrake    RB  boost", keys.Text);
        Assert.False(keys.Enabled);
        // The row splits the hint into runs, each either a button or plain text. Comparing the
        // whole list checks the order of badges and words as well as their content.
        var row = keys.GetComponent<Game.Hud.PadGlyphRow>()!;
        Assert.Equal(
            new[] { "[RightTrigger]", "/", "[LeftTrigger]", " drive   stick steers   ", "[FaceDown]", " handbrake   ", "[RightBumper]", " boost   ", "[Start]", " pause" },
            row.Runs.Select(r => r.IsButton ? $"[{r.Button}]" : r.Text));
        // A rebound button shows as its own badge, in its own colour.
        InputBindings.For(a.Engine).BindPad(DriveAction.Handbrake, PadButton.FaceUp);
        a.Host.RunFrames(1);
        // A badge draws its letter in a label on an object named "Plate". Single also fails if an
        // older badge with the same letter was left behind.
        var badge = keys.Object.GetComponentsInChildren<Platform.UI.Label>().Single(l => l.Object.Name == "Plate" && l.Text == "Y");
        Assert.Equal(Game.Hud.PadGlyphRow.FaceColours(PadButton.FaceUp).Fill, badge.GetComponent<Platform.UI.Image>()!.Color);
        // The hand-brake's former badge must be gone, not just joined by the new one.
        Assert.DoesNotContain(keys.Object.GetComponentsInChildren<Platform.UI.Label>(), l => l.Text == "A");

        // Back on the keyboard: the words again, and no badges left.
        a.Engine.Input.Tap(Key.C);
        a.Host.RunFrames(2);
        Assert.True(keys.Enabled);
        // Still I, not W: the time spent on the pad must not disturb the key binding made earlier.
        Assert.StartsWith("I/S drive", keys.Text);
        // Objects already marked destroyed are let through; only a live badge row counts as left
        // over.
        Assert.DoesNotContain(keys.Object.Children, c => c.Name == "PadGlyphs" && !c.IsDestroyed);
    }

    [Fact]
    public void On_the_pad_each_tutorial_card_shows_its_buttons_as_badges_inside_its_key_plate()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        a.Engine.Input.GamepadConnected = true;
        a.Engine.Input.TapPad(PadButton.FaceLeft);
        var ui = a.Ui;
        ui.TutorialPanel!.SetActive(true);
        // The panel and cards are switched on by hand, which shows them together without waiting
        // for the timed tutorial to reach each one.
        foreach (var card in new[] { ui.throttle!, ui.airbrakes!, ui.tilt! }) card.SetActive(true);
        a.Host.RunFrames(2);
        var expected = new Dictionary<string, string[]>
        {
            ["throttle"] = new[] { "RT", "LT" },
            ["airbrakes"] = new[] { "A" },
            ["tilt"] = Array.Empty<string>(), // the stick is named, not a button
        };
        foreach (var (card, badges) in expected)
        {
            var plate = ui.TutorialPanel.Children.First(c => c.Name == card).Children.First(c => c.Name == "Key");
            Assert.True(UiLayout.TryCompute(plate, out var plateLayout, out _));
            var room = plateLayout.ScreenRect;
            // Only enabled labels count, and their order matters: the throttle card must show RT
            // before LT.
            var drawn = plate.GetComponentsInChildren<Platform.UI.Label>().Where(l => l.Enabled && l.Object.Name == "Plate").Select(l => l.Text).ToArray();
            Assert.Equal(badges, drawn);
            foreach (var piece in plate.GetComponentsInChildren<Platform.UI.UIRect>().Where(r => r.Object.Name is "Badge" or "Words"))
            {
                Assert.True(UiLayout.TryCompute(piece.Object, out var l, out _));
                var r = l.ScreenRect;
                // Checks the horizontal extent only, with half a pixel allowed for rounding.
                Assert.True(r.X >= room.X - 0.5f && r.XMax <= room.XMax + 0.5f, $"{card}: {piece.Object.Name} at {r.X:0}..{r.XMax:0} outside {room.X:0}..{room.XMax:0}");
            }
        }
    }

    [Fact]
    public void The_aircraft_keeps_its_own_flight_keys_on_the_hint_strip()
    {
        var a = ArenaSceneTests.Start("4", 1);
        // Scene "4" is the aircraft's; its strip must name flight controls instead of the truck's
        // driving hints.
        a.Host.RunFrames(3);
        var keys = a.Ui.InGameUI!.Children.First(c => c.Name == "Keys").GetComponent<Platform.UI.Label>()!;
        Assert.Contains("rudder", keys.Text);
    }

    [Fact]
    public void A_bot_at_the_wheel_plays_on_without_the_window_focus()
    {
        var a = ArenaSceneTests.Start("DemolitionArena", 1);
        // The same loss of focus pauses a human player, as the FocusLost case shows; the Autoplay
        // option is what makes the difference here.
        a.Engine.AddService(new LaunchOptions { Autoplay = true });
        a.Engine.Input.WindowFocused = false;
        a.Host.RunFrames(5);
        Assert.False(a.Ui.PausePanel!.ActiveInHierarchy);
        Assert.True(a.Ui.IsPlaying);
    }

    [Fact]
    public void Tutorial_cards_keep_their_three_seconds_when_nobody_presses()
    {
        // Left at the start panel, so that the tutorial flag can be set before START is pressed.
        var a = ArenaSceneTests.Start("DemolitionArena", 1, play: false);
        UIController.tut = true;
        Tap(a.Engine, a.Host, Key.Enter); // START
        var panel = a.Ui.TutorialPanel!;
        a.Host.AdvanceSeconds(0.6);
        Assert.True(panel.ActiveInHierarchy);
        // Three cards of three seconds make 9 s. At 0.6 + 8.7 = 9.3 s the last card, tilt, must
        // still be up, and at 9.7 s the panel must be gone. That narrow window catches a card cut
        // short as well as one that lingers.
        a.Host.AdvanceSeconds(8.7);
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(a.Ui.tilt!.ActiveSelf);
        a.Host.AdvanceSeconds(0.4);
        Assert.False(panel.ActiveInHierarchy);
    }
}
