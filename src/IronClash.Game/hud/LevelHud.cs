/*
 * Builds a level's whole canvas in one pass and wires it to the run manager, the level checker and
 * the interface controller. The constructor only stores its arguments; Build makes the canvas, the
 * HUD under InGameUI and then the panels, and hands their objects to a UIController once they
 * exist. Buttons are joined to their actions mostly by object name, and other classes find some of
 * these objects by name too, so names here work as keys. RearMirror and AddCourseGuide add
 * optional parts under InGameUI and can only be called after Build. HudElement, Stretch, Text and
 * ButtonAt are the small builders the rest is made from.
 */
using System.Numerics;
using IronClash.Game.Ads;
using IronClash.Game.Combat;
using IronClash.Game.Content;
using IronClash.Game.Cosmetic;
using IronClash.Game.Level;
using IronClash.Game.Profiles;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Game.Hud;

/// <summary>
/// A level's HUD canvas: the clock, armour, coins, enemy counter, power light, the driving keys and buttons,
/// the level's sounds, and (in <c>ResultPanels.cs</c>) the result, pause, start and briefing panels. Built once
/// per level after the run manager, which it wires to the canvas's buttons.
/// </summary>
internal sealed partial class LevelHud
{
    public readonly Scene Scene;
    private readonly GameManagerScript Gm;
    private readonly LevelChecker Checker;

    /// <summary>
    /// Null until Build has run, although the type says otherwise; the null! only quiets the
    /// compiler. Code that holds a LevelHud has to call Build before it reads any of these.
    /// </summary>
    public SceneObject Canvas = null!, InGameUI = null!;
    public UIController Ui = null!;
    public Image FuelBar = null!;
    public Label HpText = null!;
    public SceneObject PowerLight = null!;
    /// <summary>One line under the clock saying what wins the level.</summary>
    public Label Brief = null!;

    /// <summary>
    /// Leaves the scene untouched. The manager and checker are kept so that Build can hand them to
    /// the counter, the buttons and the controller.
    /// </summary>
    public LevelHud(Scene scene, GameManagerScript gm, LevelChecker checker)
    {
        Scene = scene;
        Gm = gm;
        Checker = checker;
    }

    /// <summary>The rear-view mirror at the top of the HUD showing <paramref name="target"/>; hidden until the rear view is on.</summary>
    public SceneObject RearMirror(RenderTarget target)
    {
        // The element is centred on its position, so 150 units of height at -150 span 75 to 225
        // below the top of InGameUI. AddCourseGuide looks this object up by the name RearMirror to
        // move it.
        var mirror = HudElement("RearMirror", InGameUI, new Vector2(0.5f, 1f), new Vector2(330, 150), new Vector2(0, -150));
        mirror.AddComponent<Image>(i => { i.Color = new Color(20, 20, 24); i.RaycastTarget = false; });
        // Ten units smaller than its parent each way, which leaves a frame of 5 units of the dark
        // image around the picture.
        var picture = HudElement("RearPicture", mirror, new Vector2(0.5f, 0.5f), new Vector2(320, 140), Vector2.Zero);
        picture.AddComponent<Image>(i => { i.Texture = target.Texture; i.RaycastTarget = false; });
        // Hidden only after its child is built. The caller gets the outer object, so showing or
        // hiding that one switches frame and picture together.
        mirror.SetActive(false);
        return mirror;
    }

    /// <summary>
    /// The course line under the brief for a level with way-points (the gate that is due of how many, an arrow
    /// toward it and its distance) and its hint strip; the rear-view mirror moves down to make room.
    /// </summary>
    public CourseGuide AddCourseGuide(string goalName = "BAY")
    {
        // The height of -134 is only a start: CourseGuide.Update hangs the holder under the
        // brief's strip. With that strip at its built place and size the sum is -76 - 12 - 6 - 15
        // = -109.
        var holder = HudElement("CourseGuide", InGameUI, new Vector2(0.5f, 1f), new Vector2(300, 30), new Vector2(0, -134));
        // The plate is an object of its own because CourseGuide hides its Parts when there is no
        // course to follow. The holder carrying the component stays active, so Update goes on
        // running and can show the plate again.
        var plate = HudElement("CoursePlate", holder, new Vector2(0.5f, 0.5f), new Vector2(300, 30), Vector2.Zero);
        plate.AddComponent<Image>(i => { i.Color = new Color(12, 14, 20, 170); i.RaycastTarget = false; });
        var line = Text("CourseLine", plate, new Vector2(0f, 0.5f), new Vector2(150, 30), new Vector2(85, 0), "", 19, HudPalette.Gold, TextAlign.Left);
        // An upward arrow, since CourseGuide takes an angle of 0 as straight ahead and turns this
        // label's transform by the negative bearing. Another glyph here would need to point up as
        // well.
        var pointer = Text("CoursePointer", plate, new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(40, 0), "\u2191", 26, new Color(120, 255, 150));
        var distance = Text("CourseDistance", plate, new Vector2(1f, 0.5f), new Vector2(90, 30), new Vector2(-55, 0), "", 19, Color.White, TextAlign.Right);
        // A child of the holder and not of the plate, so it is switched apart from the course
        // line: CourseGuide.SetHint shows it only while there is a hint to give.
        var hintPlate = HudElement("CourseHint", holder, new Vector2(0.5f, 0.5f), new Vector2(560, 26), new Vector2(0, -32));
        hintPlate.AddComponent<Image>(i => { i.Color = new Color(150, 60, 20, 210); i.RaycastTarget = false; });
        var hint = Text("CourseHintText", hintPlate, new Vector2(0.5f, 0.5f), new Vector2(556, 26), Vector2.Zero, "", 16, Color.White);
        hintPlate.SetActive(false);
        // The search includes inactive objects because RearMirror returns its object hidden. The
        // mirror has to be built before this call to be moved, from -150 to -240; one built later
        // stays at -150, and with no mirror the step is skipped.
        var mirror = Scene.FindObject("RearMirror", includeInactive: true)?.GetComponent<UIRect>();
        if (mirror != null) mirror.AnchoredPosition = mirror.AnchoredPosition + new Vector2(0, -90);
        var guide = holder.AddComponent<CourseGuide>(g =>
        {
            // The guide gets the label's transform for the arrow, and goalName replaces its
            // default name for the goal that follows the gates.
            g.Gm = Gm; g.Line = line; g.Distance = distance; g.Pointer = pointer.Transform; g.GoalName = goalName;
            g.Parts = new SceneObject?[] { plate }; g.Hint = hint; g.HintPlate = hintPlate;
            // Build names this strip BriefPlate. If the lookup gives null, the guide skips its
            // placing step and the holder stays at -134.
            g.Below = Scene.FindObject("BriefPlate", includeInactive: true)?.GetComponent<UIRect>();
        });
        return guide;
    }

    internal SceneObject HudElement(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        // The same point serves as both anchors, so size is a fixed size and position is measured
        // from that point of the parent to the element's centre. For example, anchor (1, 1), size
        // (190, 58) and position (-107, -38) leave a gap of 107 - 95 = 12 on the right and 38 - 29
        // = 9 at the top.
        var o = Scene.CreateObject(name, parent);
        o.AddComponent<UIRect>(r => r.Set(anchor, anchor, size, position));
        return o;
    }

    internal SceneObject Stretch(string name, SceneObject parent)
    {
        // Anchors at opposite corners with no size or offset of its own make the object cover its
        // parent and follow it when the parent's size changes.
        var o = Scene.CreateObject(name, parent);
        o.AddComponent<UIRect>(r => r.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
        return o;
    }

    internal Label Text(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var o = HudElement(name, parent, anchor, size, position);
        return o.AddComponent<Label>(l => { l.Text = text; l.FontSize = fontSize; l.Color = color; l.Align = align; });
    }

    /// <summary>A button with a drop shadow; both sit in a holder object named <paramref name="name"/> + "Holder".</summary>
    internal Button ButtonAt(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, string text, Color colour, float fontSize = 22)
    {
        // The holder takes the place in the parent, and shadow and button are centred in it. To
        // hide a button together with its shadow, switch the holder, which is the Parent of the
        // returned button's object.
        var holder = HudElement(name + "Holder", parent, anchor, size, position);
        // Created before the button so that it is drawn behind it; the offset of -4 lets its lower
        // edge show. Its image takes no pointer input, which leaves clicks to the button.
        var shadow = HudElement(name + "Shadow", holder, new Vector2(0.5f, 0.5f), size, new Vector2(0, -4));
        shadow.AddComponent<Image>(i => { i.Color = colour.Scale(0.45f); i.RaycastTarget = false; });
        var o = HudElement(name, holder, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        o.AddComponent<Image>(i => i.Color = colour);
        var b = o.AddComponent<Button>(x => { x.HighlightedColor = new Color(255, 230, 200); x.PressedColor = new Color(190, 170, 150); });
        var label = HudElement(name + "Text", o, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        label.AddComponent<Label>(l => { l.Text = text; l.FontSize = fontSize; l.Color = Color.White; });
        return b;
    }

    /// <summary>The canvas and everything on it, in drawing order; the interface controller goes on the canvas.</summary>
    public void Build()
    {
        Canvas = Scene.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        // A layer of its own between the canvas and the HUD elements. Popups and panels go on
        // Canvas instead, beside this layer, so hiding the HUD does not hide them.
        InGameUI = Stretch("InGameUI", Canvas);
        // The small banner sits across the top of the screen for the whole level; the HUD starts below it so
        // the clock, armour and counters are never under the advertisement.
        float bannerRoom = Platform.Ads.AdSize.SmartBanner.Height;
        // With anchors on the corners the size is a difference from the parent. For a banner 50
        // high the layer becomes 50 shorter and its centre drops by 25, so all of the room comes
        // off the top and the bottom edge stays where it was.
        InGameUI.GetComponent<UIRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(0, -bannerRoom), new Vector2(0, -bannerRoom / 2));
        // Placed on Canvas, not on InGameUI, so it keeps to the real top edge: 50 high and centred
        // at -25, it fills the first 50 units.
        var bannerplace = HudElement("bannerplace", Canvas, new Vector2(0.5f, 1f), new Vector2(320, 50), new Vector2(0, -25));

        // Clock, top centre.
        var clockPlate = HudElement("ClockPlate", InGameUI, new Vector2(0.5f, 1f), new Vector2(150, 52), new Vector2(0, -36));
        clockPlate.AddComponent<Image>(i => { i.Color = HudPalette.HudPlate; i.RaycastTarget = false; });
        var clockStripe = HudElement("ClockStripe", clockPlate, new Vector2(0.5f, 0f), new Vector2(150, 4), new Vector2(0, 2));
        clockStripe.AddComponent<Image>(i => { i.Color = HudPalette.ClockStripe; i.RaycastTarget = false; });
        var timer = Text("Timer", clockPlate, new Vector2(0.5f, 0.5f), new Vector2(150, 52), new Vector2(0, 1), "00:00", 34, new Color(250, 246, 236));

        // Health bar, top left.
        var healthPlate = HudElement("HealthPlate", InGameUI, new Vector2(0f, 1f), new Vector2(270, 58), new Vector2(150, -38));
        healthPlate.AddComponent<Image>(i => { i.Color = HudPalette.HudPlate; i.RaycastTarget = false; });
        Text("HealthTitle", healthPlate, new Vector2(0f, 1f), new Vector2(120, 20), new Vector2(70, -12), "ARMOUR", 15, new Color(230, 230, 230), TextAlign.Left);
        // The starting text stands until something writes the label. The HPScript goes on the
        // label's own object, as the FuelBarScript does on the bar's.
        HpText = Text("HPText", healthPlate, new Vector2(1f, 1f), new Vector2(110, 20), new Vector2(-62, -12), "HP: 200", 15, new Color(200, 200, 200), TextAlign.Right);
        HpText.Object.AddComponent<HPScript>();
        var barBack = HudElement("HealthBack", healthPlate, new Vector2(0.5f, 0f), new Vector2(250, 20), new Vector2(0, 16));
        barBack.AddComponent<Image>(i => { i.Color = new Color(60, 20, 16); i.RaycastTarget = false; });
        var bar = HudElement("fuelbar", barBack, new Vector2(0.5f, 0.5f), new Vector2(250, 20), Vector2.Zero);
        // The armour bar is the one named fuelbar. It fills horizontally over the dark red back of
        // the same size, so the back shows through as the fill shrinks.
        FuelBar = bar.AddComponent<Image>(i => { i.Color = new Color(70, 210, 80); i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false; });
        bar.AddComponent<FuelBarScript>();

        // Coins under the health bar.
        var coinPlate = HudElement("CoinPlate", InGameUI, new Vector2(0f, 1f), new Vector2(150, 28), new Vector2(90, -84));
        coinPlate.AddComponent<Image>(i => { i.Color = new Color(14, 16, 22, 170); i.RaycastTarget = false; });
        // The title and the number are children of InGameUI, not of the plate, so their positions
        // count from the HUD's corner and hiding the plate alone would leave them on screen. They
        // are made after the plate and so draw over it.
        Text("CoinsTitle", InGameUI, new Vector2(0f, 1f), new Vector2(60, 24), new Vector2(50, -84), "COINS", 15, new Color(230, 230, 230), TextAlign.Left);
        // The balance is read from the profile once, while building. The label is passed to the
        // controller as coinstext below.
        var coins = Text("Coins", InGameUI, new Vector2(0f, 1f), new Vector2(90, 24), new Vector2(117, -84), Scene.Engine.Profile.CoinBalance().ToString(), 18, new Color(255, 210, 60), TextAlign.Left);

        // Enemy counter, top right.
        var killPlate = HudElement("KillPlate", InGameUI, new Vector2(1f, 1f), new Vector2(190, 58), new Vector2(-107, -38));
        killPlate.AddComponent<Image>(i => { i.Color = HudPalette.HudPlate; i.RaycastTarget = false; });
        Text("KillTitle", killPlate, new Vector2(0.5f, 1f), new Vector2(190, 20), new Vector2(0, -12), "WRECKED", 15, new Color(230, 120, 60));
        var killLabel = Text("EnemyCounter", killPlate, new Vector2(0.5f, 0f), new Vector2(190, 34), new Vector2(0, 19), "0 / 0", 28, Color.White);
        InGameUI.AddComponent<EnemyCount>(c => { c.enemyCount = killLabel; c.gms = Gm; });
        InGameUI.AddComponent<RadarFollowsHud>();

        // Power-up light.
        // The pick-up's light says what it does: the next ram wrecks a rival outright.
        PowerLight = HudElement("PowerLight", InGameUI, new Vector2(1f, 1f), new Vector2(190, 46), new Vector2(-107, -96));
        PowerLight.AddComponent<Image>(i => { i.Color = new Color(255, 190, 20, 220); i.RaycastTarget = false; });
        Text("PowerText", PowerLight, new Vector2(0.5f, 1f), new Vector2(190, 24), new Vector2(0, -13), "POWER RAM READY", 16, new Color(40, 24, 0));
        Text("PowerHelp", PowerLight, new Vector2(0.5f, 0f), new Vector2(186, 18), new Vector2(0, 11), "your next ram wrecks a rival", 13, new Color(70, 40, 0));
        // Starts dark; the PowerLight field lets other code switch it on, and both texts go with
        // it as its children.
        PowerLight.SetActive(false);

        // Reset and rear-view buttons, bottom right; the driving keys, bottom left.
        var reset = ButtonAt("ResetB", InGameUI, new Vector2(1f, 0f), new Vector2(120, 48), new Vector2(-78, 44), "RESET", new Color(200, 70, 40));
        // Bound by target and method name; nameof makes the compiler catch a renamed method.
        reset.OnClick.Add(Gm, nameof(GameManagerScript.RCar));
        Gm.ResetB = reset.Object;
        var rear = ButtonAt("RearB", InGameUI, new Vector2(1f, 0f), new Vector2(120, 40), new Vector2(-78, 104), "REAR VIEW", new Color(60, 90, 140), 17);
        // The vehicle is looked up at each click, not captured here, so the button follows
        // whichever vehicle the manager has at that moment. With no manager, vehicle or
        // HealthScript the click does nothing.
        rear.OnClick.Add(() => GameManagerScript.instance?.Vehicle?.GetComponent<HealthScript>()?.OnBackCamera());
        var keysPlate = Scene.CreateObject("KeysPlate", InGameUI);
        // The pivot is on the left edge, so a change of width moves only the right end. The plate
        // starts at x = 3 and the text at 270 - 260 = 10, which keeps 7 units of margin on the
        // left.
        keysPlate.AddComponent<UIRect>(r => r.Set(Vector2.Zero, Vector2.Zero, new Vector2(400, 22), new Vector2(3, 18), new Vector2(0, 0.5f)));
        keysPlate.AddComponent<Image>(i => { i.Color = new Color(12, 14, 20, 130); i.RaycastTarget = false; });
        // BindingHint.Attach recognises this label by the name Keys and the parent name InGameUI,
        // then fills in the player's bindings. Renaming either would leave the fixed text on
        // screen. The text written here is also kept as the hint's BuiltText, by which it notices
        // that a scene has put in its own words.
        var keys = Text("Keys", InGameUI, new Vector2(0f, 0f), new Vector2(520, 22), new Vector2(270, 18), "W/S drive   A/D steer   SPACE handbrake   SHIFT boost", 15, new Color(255, 255, 255, 220), TextAlign.Left);
        keysPlate.AddComponent<TextBacking>(b => { b.Text = keys; b.GlyphWidth = 0.5f; });

        // Extra time offer, shown by the low-time warning.
        var extra = ButtonAt("ExtraTime", InGameUI, new Vector2(0.5f, 1f), new Vector2(150, 40), new Vector2(0, -96), "+20 SECONDS", HudPalette.Go, 18);
        extra.OnClick.Add(() => Gm.UpdateTime(20));
        // The holder, not the button, is hidden and later given to the controller as extraTime, so
        // the shadow appears and disappears with the button.
        var extraObj = extra.Object.Parent!;
        extraObj.SetActive(false);

        // A short loop under the engines, as the menu has its own.
        Scene.CreateObject("LevelMusic", Canvas).AddComponent<AudioSource>(a =>
        {
            a.Clip = SoundFiles.Clip("LevelMusic", SoundSynth.LevelMusic); a.Loop = true; a.Volume = 0.22f; a.PlayOnAwake = true; a.Channel = AudioChannel.Music;
        });
        // The looping tick sits on an object of its own that starts hidden, and PlayWhenShown is
        // added beside the source. The controller receives that object as TimerTick, whereas the
        // music above starts by itself.
        var tick = Scene.CreateObject("TimerTick", Canvas);
        tick.AddComponent<AudioSource>(a => { a.Clip = SoundFiles.Clip("Tick", SoundSynth.Tick); a.Loop = true; a.Volume = 0.6f; });
        tick.AddComponent<PlayWhenShown>();
        tick.SetActive(false);

        // Drift points, pause button, coin popup.
        var drift = Text("DriftText", InGameUI, new Vector2(0.5f, 1f), new Vector2(200, 30), new Vector2(0, -130), "", 26, new Color(120, 230, 255));
        // Spans 212 to 268 units from the right edge, 10 clear of the enemy counter, whose plate
        // ends at 202.
        var pause = ButtonAt("PauseB", InGameUI, new Vector2(1f, 1f), new Vector2(56, 44), new Vector2(-240, -36), "II", new Color(60, 70, 90), 24);
        // On Canvas rather than InGameUI, so its height is measured from the screen's top edge and
        // not from below the banner.
        var showCoins = HudElement("showCoins", Canvas, new Vector2(0f, 1f), new Vector2(150, 40), new Vector2(90, -124));
        showCoins.AddComponent<Image>(i => { i.Color = new Color(20, 22, 28, 220); i.RaycastTarget = false; });
        Text("CoinsGot", showCoins, new Vector2(0.5f, 0.5f), new Vector2(100, 40), new Vector2(12, 0), "0", 26, new Color(255, 210, 60));
        var popupCoin = HudElement("CoinIcon", showCoins, new Vector2(0f, 0.5f), new Vector2(22, 22), new Vector2(24, 0));
        popupCoin.AddComponent<Image>(i => { i.Color = new Color(255, 196, 30); i.RaycastTarget = false; });
        showCoins.SetActive(false);

        // Each promoted game gets a poster of 240 by 80 under a name made with its index,
        // HouseBanner0, HouseBanner1 and so on, so the names do not collide.
        var posters = AdSettings.PromotedGames.Select((g, i) => (Texture?)HousePosters.Poster(g, 240, 80, "HouseBanner" + i)).ToArray();
        // Sibling order is drawing order: the tutorial sits under the pause and result panels, loading over all.
        var tutorial = TutorialPanel(out var hintThrottle, out var hintBrakes, out var hintTilt);
        var complete = CompletePanel(out var rewardText, out var bannerComplete, out _);
        var failed = FailedPanel(out var bannerFail);
        var pausePanel = PausePanel(out var bannerPause);
        // Made after the pause panel, so it is drawn over the panel from which it is opened.
        var settings = Frontend.SettingsPanelKit.Build(Scene, Canvas);
        settings.Menu.MovesBigBanner = true;
        settings.Menu.LowQButton = settings.LowQ;
        settings.Menu.HighQButton = settings.HighQ;
        settings.LowQ.OnClick.Add(settings.Menu, nameof(Frontend.SettingsMenu.LowQ));
        settings.HighQ.OnClick.Add(settings.Menu, nameof(Frontend.SettingsMenu.HighQ));
        // Finds the button by its name, Settings, and includes inactive ones because a panel may
        // be hidden at this point. A different name would leave the button without this action and
        // raise no error.
        foreach (var b in pausePanel.GetComponentsInChildren<Button>(true))
            if (b.Object.Name == "Settings") b.OnClick.Add(settings.Menu, nameof(Frontend.SettingsMenu.Open));
        // Needs the finished complete panel, since it searches that panel for the offer buttons,
        // and the reward label, which the dispatcher writes to as coins.
        LevelRewardUi.Build(Scene, Canvas, complete, rewardText);
        var start = StartPanel(out var briefCard);
        ResultLine(complete, start);
        ResultLine(failed, start);
        var midBrief = MidBriefPanel();
        var loading = LoadingPanel();

        // Added only now because it takes references to the panels, labels and posters made above.
        // A new panel has to be built before this line to be passed on.
        Ui = Canvas.AddComponent<UIController>(u =>
        {
            u.InGameUI = InGameUI; u.bannerplace = bannerplace; u.LevelCompleteP = complete; u.LevelFailedP = failed;
            u.extraTime = extraObj; u.lc = Checker;
            u.PausePanel = pausePanel; u.levelStartPanel = start; u.briefPanel = briefCard; u.MideBriefPanel = midBrief;
            u.loading = loading; u.TimerTick = tick; u.TutorialPanel = tutorial; u.throttle = hintThrottle; u.airbrakes = hintBrakes; u.tilt = hintTilt;
            u.coinTextReward = rewardText; u.coinstext = coins; u.showCoins = showCoins; u.DriftText = drift;
            u.BannerSprites = posters; u.BannerPause = bannerPause; u.BannerComplete = bannerComplete; u.BannerFail = bannerFail;
            u.clickSound = SoundFiles.Clip("Click", SoundSynth.Click);
        });
        Canvas.AddComponent<AudioSource>();
        // Bound directly, as PauseB is not among the names matched in the loop below.
        pause.OnClick.Add(Ui, nameof(UIController.PauseGame));
        // Runs after the panels and reward popups are built, and includes inactive buttons, so
        // those on hidden panels are bound too. Buttons added to the canvas later have to bind
        // themselves.
        foreach (var b in Canvas.GetComponentsInChildren<Button>(true))
        {
            // One name may occur on several panels: each button called Menu gets BackToMM, and
            // Restart and Retry share one action. Add puts a handler beside those already there,
            // so a Claim5xB on the complete panel keeps the one from LevelRewardUi.Build. Names
            // outside the list give null and are left as they are.
            string? op = b.Object.Name switch
            {
                "Next" => nameof(UIController.LoadNextLevel),
                "Restart" or "Retry" => nameof(UIController.Restart),
                "Menu" => nameof(UIController.BackToMM),
                "Resume" => nameof(UIController.ResumeGame),
                "StartContinue" => nameof(UIController.HintOk),
                "BriefOk" => nameof(UIController.BriefEndOk),
                "HouseBanner" => nameof(UIController.OpenURL),
                "RewardedCoinsB" => nameof(UIController.RequestRewardedCoins),
                "Claim5xB" => nameof(UIController.RequestClaim5x),
                _ => null,
            };
            if (op != null) b.OnClick.Add(Ui, op);
        }
        Gm.timerText = timer;
        // Made before the label so that it lies behind the text. AddCourseGuide finds it by this
        // name to place the course line beneath it.
        var briefPlate = HudElement("BriefPlate", InGameUI, new Vector2(0.5f, 1f), new Vector2(600, 24), new Vector2(0, -76));
        briefPlate.AddComponent<Image>(i => { i.Color = new Color(12, 14, 20, 120); i.RaycastTarget = false; });
        Brief = Text("Brief", InGameUI, new Vector2(0.5f, 1f), new Vector2(600, 24), new Vector2(0, -76), "", 17, new Color(255, 255, 255, 230));
        // The width limit equals the label's own 600 units. The companions are given by name
        // because AddCourseGuide creates those two objects only after Build, and only in levels
        // that call it; a renaming there has to be repeated here.
        briefPlate.AddComponent<TextBacking>(b => { b.Text = Brief; b.GlyphWidth = 0.5f; b.MaxWidth = 600; b.AvoidUnder = InGameUI; b.Companions = new[] { "CoursePlate", "CourseHint" }; });
        // The start panel repeats the brief through a LabelMirror, found even while inactive.
        // StartPanel must have created one, or this line throws.
        start.GetComponentInChildren<LabelMirror>(true)!.Source = Brief;
        Frontend.ControlsPage.Prepare(Scene);
        // Walks the scene's objects as they are now, so the key strip and the tutorial's cards
        // must already exist with their final names and texts. Labels created afterwards get no
        // hint.
        Hud.BindingHint.Attach(Scene);
        Frontend.FocusDefaults.Apply(Scene);
    }
}
