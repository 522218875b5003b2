/*
 * Proves that a setting changed in the panel is stored, takes effect at once and is still in force
 * after a restart. A Launch stands for one run of the game: it opens the profile file, installs
 * the settings and UI, and loads a small scene with cameras, sounds and the panel. Restarting
 * means disposing one Launch and building another on the same path. Further tests cover bad stored
 * values, held keys, command-line sizes and, in a real window, the size of the screenshot.
 */
using System.Numerics;
using IronClash.Game.Frontend;
using IronClash.Game.Profiles;
using IronClash.Game.Scenes;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Input;
using IronClash.Platform.Logging;
using IronClash.Platform.Rendering;
using IronClash.Platform.Storage;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;

namespace IronClash.Tests.Frontend;

/// <summary>
/// The settings panel against a profile file: each setting is changed through the panel as a player would,
/// the game is launched again on the same file, and the setting must read back and be in force.
/// </summary>
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// Created per test instance, so no test starts with a profile that another has written.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ironclash-settings-").FullName;
    private string ProfilePath => Path.Combine(_folder, "profile.db");

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open must not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>One launch: the profile file, the settings, a scene with the panel open and a chase camera.</summary>
    public sealed class Launch : IDisposable
    {
        public Engine Engine { get; } = new(seed: 3) { Headless = true };
        public HeadlessHost Host { get; }
        public UiSystem Ui { get; }
        public SqlitePreferenceStore Store { get; }
        /// <summary>
        /// Filled by the scene's build callback below, so these are null until LoadImmediately has
        /// run in the constructor.
        /// </summary>
        public SettingsPanelKit.Parts Panel = null!;
        public FollowCamera Chase = null!;
        public Camera Camera = null!;
        /// <summary>Chase cameras built at other angles than the truck's 60 degrees.</summary>
        public Camera BikeView = null!, YardView = null!;
        public AudioSource Effect = null!, Music = null!;

        /// <summary>
        /// The order counts: the store is a service before the settings read from it, and the
        /// settings are loaded before the scene, so its cameras and sounds start under the stored
        /// values.
        /// </summary>
        public Launch(string profile)
        {
            // Started before the store and settings load, so that warnings about bad stored values
            // are captured.
            Engine.Log.StartCapture();
            Engine.Input.ScreenSize = new Vector2(960, 640);
            Store = new SqlitePreferenceStore(profile, Engine.Log);
            Engine.AddService<IPreferenceStore>(Store);
            Engine.AddService(new ProfileStore(Store));
            Ui = UiModule.Install(Engine);
            TweenModule.Install(Engine);
            GameSettings.For(Engine);
            RenderScaleSetting.Load(Engine);
            Host = new HeadlessHost(Engine);
            Engine.Scenes.Register("Settings", s =>
            {
                var cam = s.CreateObject("MainCamera");
                // 60 degrees is the base for the field of view setting; the other cameras are
                // expected to shift by the same number of degrees as this one.
                Camera = cam.AddComponent<Camera>(c => c.FieldOfView = 60);
                Chase = cam.AddComponent<FollowCamera>(f => f.Distance = 10f);
                var bike = s.CreateObject("BikeCamera");
                BikeView = bike.AddComponent<Camera>(c => c.FieldOfView = 62);
                bike.AddComponent<BikeCamera>();
                // Left inactive on purpose of the checks: the field of view must reach cameras
                // that are switched off as well.
                bike.SetActive(false);
                var yard = s.CreateObject("YardCamera");
                YardView = yard.AddComponent<Camera>(c => c.FieldOfView = 36);
                yard.AddComponent<FollowCamera>();
                // Keeps its default channel, whereas the music source below names its own; the
                // pair shows that one volume slider leaves the other sound alone.
                Effect = s.CreateObject("Engine").AddComponent<AudioSource>(a => { a.Clip = SoundSynth.Click(); a.Loop = true; a.PlayOnAwake = true; });
                Music = s.CreateObject("Music").AddComponent<AudioSource>(a => { a.Clip = SoundSynth.Click(); a.Loop = true; a.PlayOnAwake = true; a.Channel = AudioChannel.Music; });
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                Panel = SettingsPanelKit.Build(s, canvas);
                // The kit's quality buttons are connected here to the menu's methods by name, and
                // handed to the menu so it can grey out the chosen one.
                Panel.LowQ.OnClick.Add(Panel.Menu, nameof(SettingsMenu.LowQ));
                Panel.HighQ.OnClick.Add(Panel.Menu, nameof(SettingsMenu.HighQ));
                Panel.Menu.LowQButton = Panel.LowQ;
                Panel.Menu.HighQButton = Panel.HighQ;
            });
            Engine.Scenes.LoadImmediately("Settings");
            // Opened only once the scene is loaded, then given 30 frames to settle before a test
            // presses anything.
            Panel.Holder.SetActive(true);
            Host.RunFrames(30);
        }

        public GameSettings Settings => GameSettings.For(Engine);
        public DisplaySettings Display => DisplaySettings.For(Engine);
        public AudioSystem Audio => AudioSystem.Of(Engine);

        /// <summary>
        /// Searches hidden buttons too, and Single throws if the name is missing or used twice.
        /// </summary>
        public Button ButtonNamed(string name) =>
            Panel.Holder.GetComponentsInChildren<Button>(true).Single(b => b.Object.Name == name);

        public void Press(string name)
        {
            Assert.True(Ui.Click(ButtonNamed(name)), $"{name} could not be pressed");
            Host.RunFrames(2);
        }

        /// <summary>Press on the slider's track at a share of its length and let go, as with the mouse.</summary>
        public void Drag(string slider, float share)
        {
            var rect = ButtonNamed(slider).GetComponent<UIRect>()!.GetScreenRect();
            // The pointer arrives a frame before the button goes down, so the press starts on the
            // track. A share of 0.25 on a track 200 wide lands 50 from its left edge.
            Engine.Input.MousePosition = new Vector2(rect.X + rect.Width * share, rect.Y + rect.Height / 2);
            Host.RunFrames(1);
            Engine.Input.SetMouseButton(MouseButton.Left, true);
            Host.RunFrames(2);
            Engine.Input.SetMouseButton(MouseButton.Left, false);
            Host.RunFrames(2);
            // Parked off screen so the pointer doesn't hover over a control during later steps.
            Engine.Input.MousePosition = new Vector2(-1, -1);
            Host.RunFrames(1);
        }

        /// <summary>Arrow keys on a slider that has the keyboard focus.</summary>
        public void Keys(string slider, Key key, int presses)
        {
            var b = ButtonNamed(slider);
            Ui.Focus(b);
            // A frame follows each tap, so that presses are seen one by one rather than merged.
            for (int i = 0; i < presses; i++) { Engine.Input.Tap(key); Host.RunFrames(1); }
            // The arrows changed the value and left the focus where it was.
            Assert.Same(b, Ui.FocusedButton);
        }

        /// <summary>
        /// Closes the profile database so that the next Launch can open the same file.
        /// </summary>
        public void Dispose() => Store.Dispose();
    }

    /// <summary>
    /// One row of the restart test: Change acts on the first launch, Stored is the number expected
    /// under Key, and InForce is run on both launches, so it must not rely on anything Change left
    /// in memory.
    /// </summary>
    public sealed record Case(string Name, Action<Launch> Change, string Key, int Stored, Action<Launch> InForce)
    {
        /// <summary>
        /// Gives the row a readable name in the test results.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Expected numbers follow from the defaults and the step. Three Left presses of 5 take music
    /// from 100 to 85. Twelve Right presses of 1 take the field of view from 60 to 72, and the same
    /// +12 turns 62 into 74 and 36 into 48. Ten Left presses give 50 and 52, but the yard camera's
    /// 36 - 10 = 26 is expected at CameraFieldOfViewMin. Mute silences the output yet leaves the
    /// stored master volume at 100.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("master volume by the mouse", l => l.Drag("MasterVolume", 0.25f), GameSettings.MasterVolumeKey, 25,
            l => { Assert.Equal(0.25f, l.Audio.MasterVolume, 3); Assert.Equal(0.25f, l.Effect.EffectiveVolume, 3); }),
        new("music volume by the arrow keys", l => l.Keys("MusicVolume", Key.Left, 3), GameSettings.MusicVolumeKey, 85,
            l => { Assert.Equal(0.85f, l.Music.EffectiveVolume, 3); Assert.Equal(1f, l.Effect.EffectiveVolume, 3); }),
        new("effects volume to nothing", l => l.Drag("EffectsVolume", 0f), GameSettings.EffectsVolumeKey, 0,
            l => { Assert.Equal(0f, l.Effect.EffectiveVolume); Assert.Equal(1f, l.Music.EffectiveVolume, 3); }),
        new("mute", l => l.Press("Mute"), GameSettings.MuteKey, 1,
            l => { Assert.True(l.Audio.Muted); Assert.Equal(0f, l.Music.EffectiveVolume); Assert.Equal(100, l.Settings.MasterVolume); }),
        new("fullscreen", l => l.Press("WindowMode"), GameSettings.FullscreenKey, 1, l => Assert.True(l.Display.Fullscreen)),
        new("the window's own fullscreen key", l => l.Display.SetFullscreen(true), GameSettings.FullscreenKey, 1,
            l => { Assert.True(l.Display.Fullscreen); Assert.Equal("FULLSCREEN", l.ButtonNamed("WindowMode").GetComponentInChildren<Label>()!.Text); }),
        new("window size", l => l.Press("SizeNext"), GameSettings.WindowWidthKey, 1280,
            l => Assert.Equal(new WindowSize(1280, 800), l.Display.Size)),
        new("window size down", l => l.Press("SizePrevious"), GameSettings.WindowHeightKey, 768,
            l => Assert.Equal(new WindowSize(1024, 768), l.Display.Size)),
        new("vsync off", l => l.Press("VSync"), GameSettings.VSyncKey, 0, l => Assert.False(l.Display.VSync)),
        new("far chase camera", l => l.Press("ChaseDistance"), GameSettings.ChaseFarKey, 1,
            l => Assert.Equal(10f * GameSettings.FarChaseFactor, l.Chase.Distance, 3)),
        new("field of view", l => l.Keys("FieldOfView", Key.Right, 12), GameSettings.FieldOfViewKey, 72,
            l => { Assert.Equal(72f, l.Camera.FieldOfView); Assert.Equal(74f, l.BikeView.FieldOfView); Assert.Equal(48f, l.YardView.FieldOfView); }),
        new("field of view narrowed", l => l.Keys("FieldOfView", Key.Left, 10), GameSettings.FieldOfViewKey, 50,
            l => { Assert.Equal(50f, l.Camera.FieldOfView); Assert.Equal(52f, l.BikeView.FieldOfView); Assert.Equal(GameSettings.CameraFieldOfViewMin, l.YardView.FieldOfView); }),
        new("camera shake off", l => l.Press("CameraShake"), GameSettings.CameraShakeKey, 0, l => Assert.False(l.Chase.ShakeEnabled)),
        new("render scale", l => l.Press("RenderScaleNext"), ProfileKeys.RenderScale, 100,
            l => { Assert.Equal(100, RenderScale.Of(l.Engine).Chosen); Assert.Equal("100%", l.Panel.Menu.RenderScaleText!.Text); }),
        new("render scale round to the smallest", l => l.Press("RenderScalePrevious"), ProfileKeys.RenderScale, 50,
            l => Assert.Equal(50, RenderScale.Of(l.Engine).Chosen)),
        new("low graphics", l => l.Press("LowQ"), ProfileKeys.Graphics, 0,
            l => { Assert.False(GraphicsQuality.StoredHigh(l.Engine)); Assert.False(l.Panel.LowQ.Interactable); Assert.True(l.Panel.HighQ.Interactable); }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_setting_changed_in_the_panel_is_kept_through_a_restart_and_in_force_after_it(Case c)
    {
        // The block ends before the second launch so that the first store is closed; the second
        // launch then knows only what reached the file.
        using (var first = new Launch(ProfilePath))
        {
            c.Change(first);
            // The fallback of -1 lies outside the stored values used here, so a missing key can't
            // pass for a stored 0.
            Assert.Equal(c.Stored, first.Store.GetInt(c.Key, -1));
            // In force at once, before any restart.
            c.InForce(first);
        }
        using var again = new Launch(ProfilePath);
        Assert.Equal(c.Stored, again.Store.GetInt(c.Key, -1));
        c.InForce(again);
        // Settings keep to keys of their own: nothing else of the profile was written.
        Assert.All(again.Store.Keys, k => Assert.True(k.StartsWith("Settings.", StringComparison.Ordinal) || k is ProfileKeys.Graphics or ProfileKeys.RenderScale, k));
        // Values the panel writes must be ones the loader accepts: a clamp warning on restart
        // would show up here.
        Assert.DoesNotContain(again.Engine.Log.Captured, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(GameSettings.MasterVolumeKey, 250, 100)]
    [InlineData(GameSettings.EffectsVolumeKey, -5, 0)]
    [InlineData(GameSettings.FieldOfViewKey, 10, GameSettings.FieldOfViewMin)]
    [InlineData(GameSettings.WindowWidthKey, 5, 320)]
    public void A_stored_value_out_of_range_is_used_clamped_said_once_and_left_in_the_profile(string key, int stored, int used)
    {
        // Written straight to the store, since the panel's own controls would not produce such
        // values, and closed before the launch opens the file.
        using (var store = new SqlitePreferenceStore(ProfilePath, new GameLog())) store.SetInt(key, stored);
        using var l = new Launch(ProfilePath);
        int now = key switch
        {
            GameSettings.MasterVolumeKey => l.Settings.MasterVolume,
            GameSettings.EffectsVolumeKey => l.Settings.EffectsVolume,
            GameSettings.FieldOfViewKey => l.Settings.FieldOfView,
            _ => l.Display.Size.Width,
        };
        Assert.Equal(used, now);
        // Checked after the value has been read, so neither loading nor reading may repeat the
        // warning; it must name the key.
        Assert.Single(l.Engine.Log.Captured, e => e.Level == LogLevel.Warning && e.Text.Contains(key, StringComparison.Ordinal));
        // Clamping applies to the value in use only: a stored 250 plays as 100 but stays 250 in
        // the file.
        Assert.Equal(stored, l.Store.GetInt(key, 0));
    }

    [Fact]
    public void A_held_arrow_runs_the_slider_on_after_a_pause_and_stops_when_let_go()
    {
        using var l = new Launch(ProfilePath);
        var master = l.Panel.Menu.Master!;
        l.Ui.Focus(master.Button);
        l.Engine.Input.SetKey(Key.Left, true);
        l.Host.AdvanceSeconds(0.3);
        // Still 95 after 0.3 seconds: 100 less one step of 5.
        Assert.Equal(95f, master.Value); // one step for the press, nothing yet for the hold
        l.Host.AdvanceSeconds(0.7);
        float held = master.Value;
        // A range, not an exact value, as the repeat rate isn't what is tested: from 95 it allows
        // 4 to 11 more steps of 5 in the next 0.7 seconds.
        Assert.InRange(held, 40f, 75f);
        l.Engine.Input.SetKey(Key.Left, false);
        l.Host.AdvanceSeconds(0.5);
        Assert.Equal(held, master.Value);
        // What is stored is the value the slider stopped at, not that of the first press.
        Assert.Equal((int)held, l.Store.GetInt(GameSettings.MasterVolumeKey, -1));
    }

    [Fact]
    public void The_fullscreen_key_in_a_run_sized_by_the_command_line_keeps_only_the_fullscreen_choice()
    {
        using var l = new Launch(ProfilePath);
        // What the window host does for --size 640x400: the size for this run, not a choice to keep.
        l.Display.Load(false, new WindowSize(640, 400), true);
        l.Display.SetFullscreen(true);
        Assert.Equal(1, l.Store.GetInt(GameSettings.FullscreenKey, -1));
        // Had the toggle saved the whole display state, the 640 of this run would become the
        // player's stored width.
        Assert.False(l.Store.HasKey(GameSettings.WindowWidthKey));
        Assert.False(l.Store.HasKey(GameSettings.VSyncKey));
    }

    [Fact]
    public void The_panel_follows_a_change_made_while_it_is_open_and_the_back_key_closes_it()
    {
        using var l = new Launch(ProfilePath);
        // Goes round the panel, so the slider and its label can be right only if the open panel
        // reads the setting again.
        l.Settings.SetMasterVolume(40);
        l.Host.RunFrames(1);
        Assert.Equal(40f, l.Panel.Menu.Master!.Value);
        Assert.Equal("40", l.Panel.Holder.GetComponentsInChildren<Label>(true).Single(x => x.Object.Name == "MasterVolumeValue").Text);
        l.Engine.Input.Tap(Key.Escape);
        // Closing takes some frames, so the holder is checked after 40 rather than straight after
        // the tap.
        l.Host.RunFrames(40);
        Assert.False(l.Panel.Holder.ActiveSelf);
    }

    [Smoke.XvfbFact]
    public void The_window_opens_at_the_stored_size_unless_the_command_line_gives_one()
    {
        // The store is closed before the game process starts, as that process opens the same
        // profile file.
        using (var store = new SqlitePreferenceStore(ProfilePath, new GameLog()))
        {
            store.SetInt(GameSettings.WindowWidthKey, 800);
            store.SetInt(GameSettings.WindowHeightKey, 600);
        }
        // With no arguments the stored 800x600 must be used; with --size 640x400 the command line
        // wins although the profile still says 800x600.
        foreach (var (args, size) in new[] { (Array.Empty<string>(), (800, 600)), (new[] { "--size", "640x400" }, (640, 400)) })
        {
            // Named by width, so the second run can't be judged by the picture of the first.
            var shot = Path.Combine(_folder, $"w{size.Item1}.png");
            var r = Smoke.GameProcess.Run(_folder, display: true, TimeSpan.FromMinutes(3),
                new[] { "--frames", "5", "--low-quality", "--profile", ProfilePath, "--screenshot", shot }.Concat(args).ToArray());
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Error}");
            var png = Smoke.PngImage.Read(shot);
            Assert.Equal(size, (png.Width, png.Height));
        }
    }
}
