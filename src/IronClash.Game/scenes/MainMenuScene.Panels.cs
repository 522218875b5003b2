/*
 * Builds the menu's screens in code: main panel, mode selection with its level grids, garage,
 * missions, level type, daily reward, settings and loading. Each builder creates its objects under
 * the given root, stores them in the fields of the controller scripts, and connects buttons to
 * those scripts by method name. The MMController instance is the shared state through which the
 * screens find each other. BuildMainPanel has to run before BuildModeSelection, which reads the
 * main panel from it, and BuildTruckSelection needs the ModeSelection that the latter returns. The
 * main panel is left active and the other screens are left hidden until a controller opens them.
 */
using System.Numerics;
using IronClash.Game.Content;
using IronClash.Game.Content.Menu;
using IronClash.Game.Frontend;
using IronClash.Game.Profiles;
using IronClash.Game.MenuAnim;
using IronClash.Game.Rewards;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;
using static IronClash.Game.Frontend.MenuWidgets;

namespace IronClash.Game.Scenes;

public static partial class MainMenuScene
{
    // Anchors.
    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0),
        BottomLeft = new(0, 0), BottomRight = new(1, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    /// <summary>Room the small banner takes at the top of the screen.</summary>
    private const float BannerRoom = 56;

    /// <summary>
    /// Adds a coin display and registers its label with the controller. A screen that wants the
    /// balance calls this rather than making its own text, since a label missing from the
    /// controller's list would not be known to it.
    /// </summary>
    private static void CoinCounter(Scene s, SceneObject parent, MMController mm, Vector2 pos)
    {
        var pill = Rect(s, parent, "Coins", TopRight, new Vector2(190, 48), pos, new Vector2(1, 1));
        Picture(pill, MenuArt.Rounded(192, 48, 23), new Color(10, 12, 18, 210));
        Picture(Rect(s, pill, "CoinIcon", Left, new Vector2(40, 40), new Vector2(26, 0)), MenuArt.Coin, Color.White);
        var l = Text(s, pill, "CoinText", "0", 26, Gold, TextAlign.Right, Right, new Vector2(130, 40), new Vector2(-78, 0));
        mm.coinText.Add(l);
        // Just the first counter built fills this single-label field; later ones are reachable
        // through the list alone. The order in which screens are built therefore decides which
        // label it is.
        mm.coinstext ??= l;
    }

    /// <summary>
    /// The back button is created only when both the target and the method name are given, so
    /// passing null for either makes a title without a way back.
    /// </summary>
    private static void Header(Scene s, SceneObject parent, string title, Component? back, string? backMethod)
    {
        // The band's offset is the banner's room plus 40, so -96 from the top. The back button
        // uses the same figure, which keeps the two in line if the banner height changes.
        var band = Rect(s, parent, "Header", Top, new Vector2(560, 64), new Vector2(0, -BannerRoom - 40));
        Picture(band, MenuArt.Band, new Color(0, 0, 0, 150));
        Text(s, band, "Title", title, 38, Color.White);
        if (back != null && backMethod != null)
            RoundBtn(s, parent, "Back", "", MenuArt.Back, Steel, TopLeft, new Vector2(52, -BannerRoom - 40), back, backMethod, 60);
    }

    // ---- main panel -------------------------------------------------------------------------

    private static void BuildMainPanel(Scene s, SceneObject root, MMController mm)
    {
        var panel = Stretch(s, root, "MMPanel");
        // Stored straight away because BuildModeSelection copies this reference while it builds;
        // if it were still null then, the mode screen would have no main panel to return to.
        mm.MMPanel = panel;
        panel.AddComponent<PopUpCounter>();
        // The controller's own list, passed to each Entrance call below. The timing arguments go
        // from 0.05 for the title up to 0.69 for the last icon, so a new widget should get a value
        // that fits its place in that sequence.
        var items = mm.MMItems;

        var title = Rect(s, panel, "Title", TopLeft, new Vector2(420, 150), new Vector2(36, -BannerRoom - 6), new Vector2(0, 1));
        Text(s, title, "Iron", "IRON", 78, Color.White, TextAlign.Left, TopLeft, new Vector2(420, 80), new Vector2(210, -40));
        Text(s, title, "Clash", "CLASH", 78, Orange, TextAlign.Left, TopLeft, new Vector2(420, 80), new Vector2(214, -100));
        Text(s, title, "Tagline", "MONSTER TRUCK DEMOLITION", 17, Muted, TextAlign.Left, TopLeft, new Vector2(420, 24), new Vector2(212, -146));
        Entrance(title, 0.05f, items, OpenCloseKind.Slide, SlideEdge.Left);
        // The notice starts at x = 246, which is the title block's offset of 36 plus the 210 its
        // first text uses. Its object is also handed to the SavingNotice component on the panel.
        var notice = Text(s, panel, "SavingNotice", SavingNotice.Text, 15, new Color(255, 120, 90), TextAlign.Left, TopLeft, new Vector2(420, 22), new Vector2(36 + 210, -BannerRoom - 174));
        panel.AddComponent<SavingNotice>(n => n.Notice = notice.Object);
        Text(s, panel, "Version", "v" + IronClash.Platform.Hosting.GameVersion.Text, 13, Muted, TextAlign.Right, BottomRight, new Vector2(120, 18), new Vector2(-76, 14));

        var coins = Rect(s, panel, "CoinHolder", TopRight, new Vector2(200, 50), new Vector2(-20, -BannerRoom - 8), new Vector2(1, 1));
        CoinCounter(s, coins, mm, new Vector2(0, 0));
        Entrance(coins, 0.15f, items, OpenCloseKind.Slide, SlideEdge.Right);

        var play = Btn(s, panel, "PlayButton", "PLAY", MenuArt.Play, Orange, BottomRight, new Vector2(270, 96), new Vector2(-170, 150), mm, nameof(MMController.PlayButton), fontSize: 44);
        Entrance(play.Object, 0.3f, items);

        var missions = Btn(s, panel, "MissionsButton", "MISSIONS", MenuArt.Flag, Blue, BottomRight, new Vector2(270, 64), new Vector2(-170, 64), mm, nameof(MMController.OpenMissions), fontSize: 28);
        Entrance(missions.Object, 0.4f, items);

        var row = Rect(s, panel, "IconRow", BottomLeft, new Vector2(420, 90), new Vector2(30, 30), new Vector2(0, 0));
        // One entry makes one round button, in this order from left to right. The method name must
        // belong to the controller, since the loop below connects every entry to it.
        var icons = new (string Name, string Caption, Texture Icon, Color Colour, string Method)[]
        {
            ("SettingsButton", "SETTINGS", MenuArt.Gear, Steel, nameof(MMController.Settings)),
            ("RateButton", "RATE US", MenuArt.Star, Purple, nameof(MMController.Rate)),
            ("MoreButton", "MORE", MenuArt.Grid, Blue, nameof(MMController.More)),
            ("PrivacyButton", "PRIVACY", MenuArt.Shield, Steel, nameof(MMController.PrivacyPolicy)),
            ("ExitButton", "EXIT", MenuArt.Power, new Color(200, 50, 40), nameof(MMController.ExitFromMain)),
        };
        for (int i = 0; i < icons.Length; i++)
        {
            var (n, c, ic, col, m) = icons[i];
            // Buttons stand 82 apart from x = 40, so the five sit at 40, 122, 204, 286 and 368. A
            // sixth would land at 450, past the row's width of 420.
            var b = RoundBtn(s, row, n, c, ic, col, BottomLeft, new Vector2(40 + i * 82, 56), mm, m);
            Entrance(b.Object, 0.45f + i * 0.06f, items);
        }

        var daily = RoundBtn(s, panel, "DailyRewardButton", "DAILY", MenuArt.Gift, Green, Left, new Vector2(70, -10), mm, nameof(MMController.DailyRewardPButton), 78);
        // The controller keeps this object as well as receiving its clicks, so it can reach the
        // button later.
        mm.dailyRewardButton = daily.Object;
        Entrance(daily.Object, 0.2f, items, OpenCloseKind.Slide, SlideEdge.Left);
    }

    // ---- mode selection ---------------------------------------------------------------------

    private static ModeSelection BuildModeSelection(Scene s, SceneObject root, MMController mm)
    {
        // Builds the mode cards and the three level grids beneath one panel. ModeSelection does
        // the navigation, ModeChecker receives the level buttons, and ForAds receives the lock
        // pieces of the second and third cards.
        var panel = Stretch(s, root, "ModeSelection");
        Picture(panel, MenuArt.Vignette, new Color(0, 0, 0, 200));
        mm.modeSelection = panel;
        var ms = panel.AddComponent<ModeSelection>();
        var checker = panel.AddComponent<ModeChecker>();
        var forAds = panel.AddComponent<ForAds>(f => { f.FirstGameLink = AdSettingsLink(0); f.SecondGameLink = AdSettingsLink(1); });
        ms.modeselectionpanel = panel;
        // Copied by reference at build time, so the main panel must already have been built and
        // stored on the controller.
        ms.mainMenuPanel = mm.MMPanel;
        CoinCounter(s, panel, mm, new Vector2(-20, -BannerRoom - 8));

        var modePanel = Stretch(s, panel, "ModePanel");
        ms.modePanel = modePanel;
        Header(s, modePanel, "SELECT MODE", ms, nameof(ModeSelection.backButton));

        // The order here is fixed by position: index 0 has no lock, index 1 goes to the Whirlpool
        // fields and index 2 to the Death Match fields. Swapping entries would connect cards to
        // the wrong mode. The first lock text is empty because no sign is made for that card.
        var cards = new (string Name, string Title, string Blurb, Color Colour, string Select, string LockText)[]
        {
            ("DemolitionArena", "DEMOLITION\nARENA", "Wreck every truck\nin the bowl", new Color(200, 70, 30), nameof(ModeSelection.DemolitionArenaSelection), ""),
            ("WhirlPool", "WHIRLPOOL", "Survive the spinning\npit and its fans", new Color(30, 110, 190), nameof(ModeSelection.WhirlPoolSelection), "Finish 6 arena\nlevels to unlock"),
            ("DeathMatch", "DEATH MATCH", "Last truck\nstanding wins", new Color(120, 40, 160), nameof(ModeSelection.DeathMatchSelection), "Finish 3 Whirlpool\nlevels to unlock"),
        };
        var buttons = new Button[3];
        var anim = modePanel.AddComponent<ModePanelAnimation>();
        for (int i = 0; i < 3; i++)
        {
            var (n, t, blurb, col, sel, lockText) = cards[i];
            // Gives x = -290, 0 and 290, which leaves 28 between cards 262 wide. The slide
            // animation set up after the loop repeats these three positions as its end values, so
            // change both together.
            float x = (i - 1) * 290;
            var card = Rect(s, modePanel, n, Centre, new Vector2(262, 330), new Vector2(x, -30));
            var img = card.AddComponent<Image>();
            img.Texture = MenuArt.GlossyRounded(128, 160, 20);
            img.Color = col;
            // A locked card greys out but stays solid: the display truck must not show through it.
            var b = card.AddComponent<Button>(x => x.DisabledColor = new Color(150, 150, 150, 255));
            b.TargetGraphic = img;
            b.OnClick.Add(ms, sel);
            buttons[i] = b;
            Text(s, card, "Title", t, 34, Color.White, TextAlign.Center, Top, new Vector2(250, 90), new Vector2(0, -62));
            Text(s, card, "Blurb", blurb, 19, new Color(235, 235, 240), TextAlign.Center, Centre, new Vector2(240, 60), new Vector2(0, -6));
            var badge = Rect(s, card, "PlayBadge", Bottom, new Vector2(150, 46), new Vector2(0, 46));
            Picture(badge, MenuArt.Rounded(150, 46, 22), new Color(0, 0, 0, 120));
            Text(s, badge, "Label", "PLAY  ▶", 24, Color.White);
            if (i > 0)
            {
                // Covers the whole card and is created after the title, blurb and badge, so it
                // draws over them. The hint text and the overlay button are siblings of this sign,
                // not children, so hiding the sign does not hide them; that is why ForAds is given
                // each one.
                var lockSign = Rect(s, card, "Lock", Centre, new Vector2(262, 330), Vector2.Zero);
                Picture(lockSign, MenuArt.GlossyRounded(128, 160, 20), new Color(0, 0, 0, 160));
                // The lock sits between the blurb and the foot, and a solid plate over the PLAY badge carries the
                // unlock hint, so no text lies over another.
                Picture(Rect(s, lockSign, "LockIcon", Bottom, new Vector2(56, 56), new Vector2(0, 114)), MenuArt.Lock, Gold);
                Picture(Rect(s, lockSign, "HintPlate", Bottom, new Vector2(238, 66), new Vector2(0, 48)), MenuArt.Rounded(119, 33, 14), new Color(14, 16, 24, 255));
                var hint = Text(s, card, "UnlockText", lockText, 20, Gold, TextAlign.Center, Bottom, new Vector2(230, 56), new Vector2(0, 48));
                var over = Rect(s, card, "Overlay", Bottom, new Vector2(150, 46), new Vector2(0, 46));
                // Connected to the same selection method as the card but not interactable, so it
                // does nothing until something enables it.
                over.AddComponent<Button>(ob => ob.Interactable = false).OnClick.Add(ms, sel);
                // Taken after layout so the tween moves around the true resting place: it swings
                // between p0 and 6 units above it. The tween starts disabled, so the overlay holds
                // still until it is switched on.
                var p0 = over.Transform.LocalPosition;
                over.AddComponent<PositionTween>(pt => { pt.From = p0; pt.To = p0 + new Vector3(0, 6, 0); pt.Duration = 0.6f; pt.Style = TweenStyle.PingPong; pt.Ease = Ease.InOutSine; pt.Enabled = false; });
                // The loop skips index 0 here, so anything that is not 1 is the third card. A
                // fourth card would overwrite the third card's references in the else branch.
                if (i == 1) { forAds.Wp = b; forAds.wpLock = lockSign; forAds.wpText = hint.Object; forAds.wpAnim = over; }
                else { forAds.DR = b; forAds.drLock = lockSign; forAds.drText = hint.Object; forAds.drAnim = over; }
            }
        }
        ms.demolitionArena = buttons[0];
        ms.whirlPool = buttons[1];
        ms.deathMatch = buttons[2];
        // The first card comes in from the left at -1200 and the other two from the right at 1200.
        // They stop at -290, 0 and 290, the same x values the cards were laid out with; a mismatch
        // would leave a card out of place after the animation.
        anim.Demolition = buttons[0].Object; anim.deminitValue = -1200; anim.demendValue = -290; anim.demDuration = 0.35f;
        anim.Whirlpool = buttons[1].Object; anim.wpinitValue = 1200; anim.wpendValue = 0; anim.wpDuration = 0.35f;
        anim.Deathrace = buttons[2].Object; anim.drinitValue = 1200; anim.drendValue = 290; anim.drDuration = 0.35f;
        anim.waitDelay = 0.02f;

        // The three calls differ in the load and back methods, the checker list that receives the
        // buttons, the colour, and the profile key passed on to the stars. Keep all of these for
        // the same mode, or one mode's buttons will show another mode's progress.
        ms.demolitionArenapanel = LevelGrid(s, panel, "DemolitionArenaLevels", "DEMOLITION ARENA", ms, nameof(ModeSelection.DALoadLevel), nameof(ModeSelection.BackButtonforDA), checker.daAllLevels, new Color(200, 70, 30), ProfileKeys.LevelsUnlocked);
        ms.whirlPoolpanel = LevelGrid(s, panel, "WhirlPoolLevels", "WHIRLPOOL", ms, nameof(ModeSelection.WPLoadLevel), nameof(ModeSelection.BackButtonforWP), checker.wpAllLevels, new Color(30, 110, 190), ProfileKeys.WhirlPoolLevelsUnlocked);
        ms.deathMatchpanel = LevelGrid(s, panel, "DeathMatchLevels", "DEATH MATCH", ms, nameof(ModeSelection.DMLoadLevel), nameof(ModeSelection.BackButtonforDM), checker.dmAllLevels, new Color(120, 40, 160), ProfileKeys.DeathMatchLevelsUnlocked);
        // Opening a mode pops its level buttons in one after another.
        var levelPanels = new[] { ms.demolitionArenapanel, ms.whirlPoolpanel, ms.deathMatchpanel };
        // The card's selection handler was added in the loop above, and this adds a second one for
        // the animation. The component is assumed to be present because LevelGrid puts it on each
        // panel it returns.
        for (int i = 0; i < 3; i++) buttons[i].OnClick.Add(levelPanels[i].GetComponent<LevelAnimation>()!, nameof(LevelAnimation.LevelAnim));
        panel.SetActive(false);
        return ms;
    }

    /// <summary>
    /// Gives an empty link when there are fewer promoted games than asked for: with one game in the
    /// list, index 0 returns its link and index 1 returns "". The index must not be negative, as
    /// just the upper end is checked.
    /// </summary>
    private static string AdSettingsLink(int i) =>
        i < IronClash.Game.Ads.AdSettings.PromotedGames.Length ? IronClash.Game.Ads.AdSettings.PromotedGames[i].Link : "";

    /// <summary>A level panel: a grid of level buttons, each locked until opened (child 0 is the lock overlay).</summary>
    private static SceneObject LevelGrid(Scene s, SceneObject parent, string name, string title, Component target, string load, string back,
        List<SceneObject> buttons, Color colour, string unlockedKey, int count = MenuContent.ArenaLevels, int columns = 5)
    {
        // Fills the caller's list as well as returning the panel, so the list order is the level
        // order. The back button goes to the given target, and the panel starts hidden.
        var panel = Stretch(s, parent, name);
        Header(s, panel, title, target, back);
        var grid = Rect(s, panel, "Grid", Centre, new Vector2(columns * 140, 300), new Vector2(0, -40));
        var anim = panel.AddComponent<LevelAnimation>(a => { a.duration = 0.12f; a.levwait = 0.01f; });
        for (int i = 0; i < count; i++)
        {
            // Columns are centred on the grid and the rows sit at 70 and -70. With 5 columns,
            // index 0 lands at (-280, 70) and index 7, being column 2 of row 1, at (0, -70). When
            // everything fits in one row the height becomes 0. Any row after the first gets -70,
            // so count must not exceed twice the columns or buttons will overlap.
            int col = i % columns, rowi = i / columns;
            var b = LevelButton(s, grid, i + 1, colour, new Vector2((col - (columns - 1) / 2f) * 140, (rowi == 0 ? 1 : -1) * 70 * (count > columns ? 1 : 0)), starsKey: unlockedKey);
            // Levels are numbered from 1 in the click argument and on the button's face, while the
            // list positions start at 0.
            b.OnClick.Add(target, load, i + 1);
            buttons.Add(b.Object);
            anim.levelArray.Add(b.Object);
        }
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A level button; with a <paramref name="caption"/> (a mission's name) in place of the stars.</summary>
    internal static Button LevelButton(Scene s, SceneObject grid, int number, Color colour, Vector2 pos, string? caption = null, string starsKey = ProfileKeys.LevelsUnlocked)
    {
        // Starts locked: the button is not interactable and the lock overlay is showing. Whoever
        // holds the returned button has to enable it and hide child 0 to open the level.
        var o = Rect(s, grid, "Level" + number, Centre, new Vector2(116, 116), pos);
        var img = o.AddComponent<Image>();
        img.Texture = MenuArt.GlossyRounded(96, 96, 20);
        img.Color = colour;
        var b = o.AddComponent<Button>(x => x.Interactable = false);
        b.TargetGraphic = img;
        // Child 0: the lock overlay.
        var lockO = Stretch(s, o, "Lock");
        Picture(lockO, MenuArt.Rounded(96, 96, 20), new Color(10, 12, 18, 190));
        Picture(Rect(s, lockO, "LockIcon", TopRight, new Vector2(34, 34), new Vector2(-20, -20)), MenuArt.Lock, Gold);
        // Created after the lock overlay, so it draws on top and the number can still be read on a
        // locked level. Moving it earlier would also take child 0 away from the lock.
        Text(s, o, "Number", number.ToString(System.Globalization.CultureInfo.InvariantCulture), 46, Color.White, TextAlign.Center, Centre, new Vector2(110, 60), new Vector2(0, 10));
        // A captioned button returns here without a LevelStars component, so starsKey has no
        // effect on it. The caption takes the place at the foot where the stars would go.
        if (caption != null)
        {
            Text(s, o, "Caption", caption, 14, new Color(235, 240, 255), TextAlign.Center, Bottom, new Vector2(112, 22), new Vector2(0, 20));
            return b;
        }
        var stars = Rect(s, o, "Stars", Bottom, new Vector2(96, 26), new Vector2(0, 20));
        // The component gets the profile key and level number, and then its three images in
        // left-to-right order at x = -26, 0 and 26. They begin in the unearned colour, which is
        // what shows until the component changes them.
        var row = stars.AddComponent<LevelStars>(r => { r.UnlockedKey = starsKey; r.Level = number; });
        for (int k = 0; k < 3; k++) row.Stars.Add(Picture(Rect(s, stars, "Star" + k, Centre, new Vector2(24, 24), new Vector2((k - 1) * 26, 0)), MenuArt.Star, LevelStars.Unearned));
        return b;
    }

    // ---- truck selection --------------------------------------------------------------------

    private static swipejhaz BuildTruckSelection(Scene s, SceneObject root, MMController mm, ModeSelection ms, TruckStand stand, Parts parts)
    {
        // Builds the garage. The swipejhaz component returned at the end holds nearly all of its
        // state, and both the menu controller and the mode selection keep a reference to the panel
        // so either can open or close it.
        var panel = Stretch(s, root, "CarSelectPanel");
        mm.CarSelectPanel = panel;
        ms.carSelection = panel;
        panel.AddComponent<AudioSource>(a => a.Clip = SoundFiles.Clip("Click", SoundSynth.Click));
        // The four lists run in parallel, with entry i of each belonging to truck i of the
        // catalogue. They are filled in one loop so their lengths cannot drift apart; the
        // per-truck signs and try buttons further down follow the same index.
        var sw = panel.AddComponent<swipejhaz>(w =>
        {
            w.timeToLerp = MenuContent.TimeToLerp;
            for (int i = 0; i < TruckCatalog.Count; i++)
            {
                w.Engine_.Add(MenuContent.EngineBar(i));
                w.TopSpeed.Add(MenuContent.TopSpeedBar(i));
                w.Armour.Add(MenuContent.ArmourBar(i));
                w.TotalCoins.Add(MenuContent.PriceText(i));
            }
        });
        // Joins the selection to the 3D display: when the component reports a truck as shown, the
        // stand is told to show the selected one.
        sw.OnTruckShown.Add(stand.ShowSelected);
        Header(s, panel, "GARAGE", mm, nameof(MMController.BackToModeS));
        CoinCounter(s, panel, mm, new Vector2(-20, -BannerRoom - 8));

        // Name plates, one slot a truck, 1000 apart; the row slides under the header.
        var row = Rect(s, panel, "ButtonPanel", Top, new Vector2(460, 60), new Vector2(0, -BannerRoom - 112));
        // Two objects are kept: the fixed row, and the inner panel whose children are the name
        // slots. Slot i lies at i times the slot spacing, so moving the inner panel brings another
        // name into view.
        sw.buttonPanel = row;
        var slots = Stretch(s, row, "Panel");
        sw.Panel = slots;
        for (int i = 0; i < TruckCatalog.Count; i++)
        {
            // Narrow enough that the neighbours, a slot away, stay off even a wide screen.
            var slot = Rect(s, slots, "Slot" + i, Centre, new Vector2(460, 60), new Vector2(i * swipejhaz.SlotSpacing, 0));
            Text(s, slot, "Name", TruckCatalog.Get(i).Name.ToUpperInvariant(), 36, Color.White, TextAlign.Center, Centre, new Vector2(460, 44), new Vector2(0, 6));
            Text(s, slot, "Index", $"{i + 1} / {TruckCatalog.Count}", 17, Muted, TextAlign.Center, Centre, new Vector2(460, 20), new Vector2(0, -26));
        }

        // The left arrow calls MoveRight on purpose. An earlier truck's slot lies further left, so
        // the row has to travel right to bring it to the middle, and the right arrow is the
        // reverse.
        var left = RoundBtn(s, panel, "LeftArrow", "", MenuArt.ArrowLeft, Orange, Left, new Vector2(70, 70), sw, nameof(swipejhaz.MoveRight), 84);
        var right = RoundBtn(s, panel, "RightArrow", "", MenuArt.ArrowRight, Orange, Right, new Vector2(-70, 70), sw, nameof(swipejhaz.MoveLeft), 84);
        sw.leftBtn = left.Object;
        sw.rightBtn = right.Object;
        // The first truck has nothing before it, so the left arrow starts hidden.
        left.Object.SetActive(false);

        // Ratings.
        var stats = Card(s, panel, "Stats", BottomLeft, new Vector2(330, 150), new Vector2(190, 100));
        var bars = new[] { "ENGINE", "TOP SPEED", "ARMOUR" };
        var fills = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Places the three rows at y = 40, 0 and -40. The index also picks the label, colour
            // and starting value, and decides which bar field gets the image after the loop, so a
            // new order must be applied in all of those places.
            float y = 40 - i * 40;
            Text(s, stats, bars[i] + "Label", bars[i], 18, Muted, TextAlign.Left, Centre, new Vector2(120, 24), new Vector2(-90, y));
            var back = Rect(s, stats, bars[i] + "Bar", Centre, new Vector2(170, 16), new Vector2(60, y));
            Picture(back, MenuArt.Rounded(128, 16, 7), new Color(255, 255, 255, 40));
            var fill = Stretch(s, back, "Fill");
            fills[i] = Picture(fill, MenuArt.Rounded(128, 16, 7), i == 0 ? Orange : i == 1 ? Gold : Green);
            fills[i].FillMethod = FillMethod.Horizontal;
            // Shows the first truck's ratings from the beginning, so the bars have sensible values
            // before any truck has been browsed.
            fills[i].FillAmount = i == 0 ? MenuContent.EngineBar(0) : i == 1 ? MenuContent.TopSpeedBar(0) : MenuContent.ArmourBar(0);
        }
        sw.Engine_Bar = fills[0];
        sw.TopSpeed_Bar = fills[1];
        sw.Armour_Bar = fills[2];

        // Actions on the right.
        var start = Btn(s, panel, "StartButton", "START", MenuArt.Play, Green, BottomRight, new Vector2(250, 84), new Vector2(-160, 70), sw, nameof(swipejhaz.StartLevel), fontSize: 38);
        sw.StartLevel_button = start.Object;
        Pulse(start.Object, 1.05f, 0.7f);

        // Shares its place and size with the start button, so the two must not be visible
        // together. The start button begins active and this one hidden.
        var buy = Btn(s, panel, "BuyButton", "", null, Orange, BottomRight, new Vector2(250, 84), new Vector2(-160, 70), sw, nameof(swipejhaz.BuyCars));
        var price = Stretch(s, buy.Object, "Price");
        // Moves the price group ahead of the children Btn made, so it is child 0 of the button and
        // anything Btn made draws over it.
        price.SetAsFirstSibling();
        Picture(Rect(s, price, "Coin", Left, new Vector2(44, 44), new Vector2(40, 0)), MenuArt.Coin, Color.White);
        Text(s, price, "PriceText", "0", 34, Color.White, TextAlign.Center, Centre, new Vector2(160, 44), new Vector2(24, 0));
        sw.coins_Button = buy.Object;
        buy.Object.SetActive(false);

        var adOffer = Btn(s, panel, "WatchAdsButton", "UNLOCK WITH ADS", MenuArt.Film, Purple, BottomRight, new Vector2(250, 54), new Vector2(-160, 152), sw, nameof(swipejhaz.WatchAdForTruck), fontSize: 20);
        sw.CoinsBuyImages_WithAds = adOffer.Object;
        adOffer.Object.SetActive(false);

        for (int i = 0; i < TruckCatalog.Count; i++)
        {
            // One sign and one try button are made per truck, each set stacked at the same spot
            // and hidden. Just the entry for the current truck should be active, otherwise their
            // texts lie on top of each other.
            var sign = Rect(s, panel, "PriceSign" + i, Right, new Vector2(250, 40), new Vector2(-160, -10));
            Picture(sign, MenuArt.Rounded(250, 40, 19), new Color(0, 0, 0, 150));
            Text(s, sign, "Text", i == 0 ? "FREE" : "LOCKED", 22, Gold);
            sign.SetActive(false);
            sw.CoinsBuyImages.Add(sign);

            // The truck's index goes along as the click argument, so TryTruck knows which truck
            // was asked for without looking at the current selection.
            var tryB = Btn(s, panel, "TryButton" + i, "TRY ONCE", MenuArt.Film, Blue, BottomRight, new Vector2(250, 48), new Vector2(-160, 218), sw, nameof(swipejhaz.TryTruck), i, fontSize: 20);
            tryB.Object.SetActive(false);
            sw.tryButtons.Add(tryB.Object);
        }

        // Moves the ratings card off to the left at x = -260, and the animation then brings it to
        // 190 after a delay of 0.4. The 190 repeats the x the card was created with. The three
        // lists added to here run in parallel, one entry per moved element.
        stats.Transform.LocalPosition = new Vector3(-260, stats.Transform.LocalPosition.Y, 0);
        panel.AddComponent<MainMenuAnim>(a => { a.posXElements.Add(stats); a.posXEndValue.Add(190); a.posXDelayValue.Add(0.4f); });

        // Below the truck's name and number, so it never covers them.
        var unlocked = Rect(s, panel, "NewTruckUnlocked", Centre, new Vector2(520, 84), new Vector2(0, 40));
        // Grows the banner from a fifth of its size to full size, overshooting slightly because of
        // the OutBack ease.
        unlocked.AddComponent<ScaleTween>(t => { t.From = new Vector3(0.2f); t.To = Vector3.One; t.Duration = 0.3f; t.Ease = Platform.Tweens.Ease.OutBack; });
        unlocked.AddComponent<PlayTween>();
        Picture(unlocked, MenuArt.Rounded(256, 64, 30), new Color(40, 150, 60));
        Text(s, unlocked, "Text", swipejhaz.NewTruckText, 36, Color.White);
        unlocked.SetActive(false);
        sw.NewCarsUnlocked = unlocked;

        // A purchase short of coins says so instead of doing nothing.
        var poor = Card(s, panel, "NotEnoughCoins", Centre, new Vector2(560, 230), new Vector2(0, 10));
        Picture(Rect(s, poor, "Coin", Top, new Vector2(48, 48), new Vector2(-170, -44)), MenuArt.Coin, Color.White);
        Text(s, poor, "Title", "NOT ENOUGH COINS", 32, Gold, TextAlign.Center, Top, new Vector2(420, 40), new Vector2(20, -44));
        // The label is kept so the message can be filled in for a particular purchase; the zero is
        // a starting value to give the text some content.
        sw.NotEnoughCoinsText = Text(s, poor, "Detail", swipejhaz.NotEnoughCoinsDetail(0), 19, Color.White, TextAlign.Center, Centre, new Vector2(520, 80), new Vector2(0, -4));
        Btn(s, poor, "Ok", "OK", MenuArt.Check, Green, Bottom, new Vector2(150, 50), new Vector2(0, 40), sw, nameof(swipejhaz.CloseNotEnoughCoins), fontSize: 24);
        Popup(poor);
        poor.SetActive(false);
        sw.NotEnoughCoinsNotice = poor;

        var hand = Text(s, panel, "ArrowsHint", "Use the arrows to browse the trucks", 20, Muted, TextAlign.Center, Bottom, new Vector2(500, 26), new Vector2(0, 30));
        sw.tutorialHand = hand.Object;

        // A closer camera for the garage, switched on while this panel is up.
        var mainCam = s.FindObject("Main Camera");
        // CamRotDisplay sets the camera's angles as the display was laid out (a left-handed frame: pitch down
        // and yaw right are positive). The rig mirrors them into this engine's frame and places the view.
        var rig = s.CreateObject("DisplayRig", new Vector3(-2.4f, 4.7f, 12.6f));
        // The rig's turn is the wanted view times the inverse of the camera's own turn, so the
        // camera's part cancels out. With the camera at (8.85, 10.96, 0) under the rig, the result
        // is (-8.85, -10.96, 0). If CamRotDisplay's angles change, the second factor must change
        // with them.
        rig.Transform.Rotation = EulerMath.FromEuler(-8.85f, -10.96f, 0) * Quaternion.Inverse(EulerMath.FromEuler(8.85f, 10.96f, 0));
        var displayCam = s.CreateObject("DisplayCamera", rig);
        // The fog and the clear colour are the same, so objects fade into the background between
        // distances 18 and 70 with no visible edge. Change them together.
        displayCam.AddComponent<Camera>(c => { c.FieldOfView = 40; c.Sky = false; c.ClearColor = new Color(22, 26, 36); c.FogColor = new Color(22, 26, 36); c.FogStart = 18; c.FogEnd = 70; });
        displayCam.SetActive(false);
        var crd = panel.AddComponent<CamRotDisplay>(c => { c.cam = displayCam; c.CarSelectPanel = panel; c.player = mainCam; });
        // A second handler on the start button, in addition to StartLevel, so that leaving the
        // garage for a level also resets the camera.
        start.OnClick.Add(crd, nameof(CamRotDisplay.CamReset));
        panel.SetActive(false);
        return sw;
    }

    // ---- numbered levels, level type, daily reward, settings, loading ----------------------------

    private static void BuildMissions(Scene s, SceneObject root, MMController mm)
    {
        // Lays out the numbered missions on one board. The buttons go into the controller's
        // allLevels list, and a matching list of "1 PLAY" tags goes to LentLevelTags.
        var panel = Stretch(s, root, "TransportMissionPanel");
        Picture(panel, MenuArt.Vignette, new Color(0, 0, 0, 200));
        mm.TransportMissionPanel = panel;
        Header(s, panel, "MISSIONS", mm, nameof(MMController.BackToMM));
        var grid = Rect(s, panel, "Grid", Centre, new Vector2(840, 300), new Vector2(0, -40));
        // The grid slides up from y = -420 and settles at -40, the same height it was laid out at.
        // Everything on the board is a child of the grid, so it all moves as one.
        panel.AddComponent<MainMenuAnimation>(a => { a.playButton = grid; a.pinitValue = -420; a.pendValue = -40; a.pDuration = 0.45f; a.pAnim = Platform.Tweens.Ease.OutBack; });
        // A board under the row keeps the garage behind from showing between the buttons; it rides with them.
        int rows = (MenuContent.NumberedLevels + 5) / 6;
        var boardSize = new Vector2(880, 110 + rows * 140);
        var board = Rect(s, grid, "Board", Centre, boardSize, new Vector2(0, -29));
        // Drawn at the board's own proportions so its corners stay round rather than stretched.
        int bw = (int)boardSize.X / 2, bh = (int)boardSize.Y / 2;
        // The rim is drawn first and is slightly larger than the fill that follows, so a thin edge
        // stays visible around the board.
        Picture(Stretch(s, board, "Rim", new Vector2(-3, -3)), MenuArt.Rounded(bw, bh, 14), PanelEdge);
        Picture(Stretch(s, board, "Fill"), MenuArt.Rounded(bw, bh, 13), new Color(14, 18, 28, 236));
        var tags = new List<SceneObject>();
        for (int i = 0; i < MenuContent.NumberedLevels; i++)
        {
            // Six columns centred on the grid at 136 apart, so x runs from -340 to 340. Mission 8
            // has index 7, which is column 1 of row 1, and lands at (-204, -70). With six or fewer
            // the single row sits at 0. Rows past the second would share y = -70, so this layout
            // holds twelve at most.
            int col = i % 6, rowi = i / 6;
            var b = LevelButton(s, grid, i + 1, new Color(40, 118, 220), new Vector2((col - 2.5f) * 136, MenuContent.NumberedLevels <= 6 ? 0 : rowi == 0 ? 70 : -70), MenuContent.MissionName(i + 1));
            b.OnClick.Add(mm, nameof(MMController.LoadLevel), i + 1);
            mm.allLevels.Add(b.Object);
            // A child of the level button, so it moves with it, but created last so the lock
            // remains child 0. It is hidden here, and its place in the list matches the button's
            // place in allLevels.
            var tag = Rect(s, b.Object, "OnePlay", TopLeft, new Vector2(70, 24), new Vector2(34, -2));
            Picture(tag, MenuArt.Rounded(70, 24, 11), Gold);
            Text(s, tag, "Text", "1 PLAY", 14, new Color(40, 30, 10));
            tag.SetActive(false);
            tags.Add(tag);
        }
        // Sits 20 above the board's lower edge, worked out from the board's height: y is -134 for
        // one row and -204 for two.
        Text(s, grid, "Hint", "Missions open as you finish missions or win arena levels. A locked one can be played once for a video.", 17, Muted,
            TextAlign.Center, Centre, new Vector2(860, 24), new Vector2(0, -29 - boardSize.Y / 2 + 20));
        // Added after the loop because the tags are copied into the component's list at this
        // point; a tag made later would not be in it.
        panel.AddComponent<LentLevelTags>(t => { t.mm = mm; t.tags.AddRange(tags); });
        panel.SetActive(false);
    }

    private static void BuildLevelType(Scene s, SceneObject root, MMController mm)
    {
        var panel = Stretch(s, root, "LevelTypePanel");
        Picture(panel, MenuArt.Vignette, new Color(0, 0, 0, 200));
        mm.LevelTypePanel = panel;
        Header(s, panel, "LEVEL TYPE", mm, nameof(MMController.BackToMMfromLeveltypePanel));
        // The last argument is the value SelectLevelType receives, separate from the caption. The
        // caption can be reworded freely, but the string has to stay one that the method
        // understands.
        Btn(s, panel, "Arena", "ARENA", MenuArt.Play, Orange, Centre, new Vector2(260, 90), new Vector2(-150, 0), mm, nameof(MMController.SelectLevelType), "DemolitionArena");
        Btn(s, panel, "Pool", "WHIRLPOOL", MenuArt.Play, Blue, Centre, new Vector2(260, 90), new Vector2(150, 0), mm, nameof(MMController.SelectLevelType), "WhirlPool");
        panel.SetActive(false);
    }

    private static void BuildDailyReward(Scene s, SceneObject root, MMController mm)
    {
        // Builds the seven-day card and hands nearly every piece to the DailyRewared component,
        // which decides what is shown. The pieces that depend on the day's state start hidden, and
        // so does the whole panel.
        var holder = Stretch(s, root, "DailyRewardPanel");
        var dim = Dim(s, holder);
        // The dimming layer is switched off on its own, apart from the holder. Fading keeps its
        // animation, so opening the holder by itself does not darken the screen.
        var dimFade = dim.AddComponent<OpenCloseAnimation>(a => { a.Kind = OpenCloseKind.Fade; a.Duration = 0.4f; });
        dim.SetActive(false);
        holder.AddComponent<Fading>(f => f.fade = dimFade);
        var card = Card(s, holder, "Card", Centre, new Vector2(680, 420), new Vector2(0, -10));
        Text(s, card, "Title", "DAILY REWARD", 40, Gold, TextAlign.Center, Top, new Vector2(600, 50), new Vector2(0, -40));
        Text(s, card, "Sub", "Come back every day for a bigger prize", 19, Muted, TextAlign.Center, Top, new Vector2(600, 26), new Vector2(0, -78));
        var daily = holder.AddComponent<DailyRewared>(r =>
        {
            r._DailyRewardPAttern = DailyRewardSettings.Pattern;
            r._m_pref_LastCollectedGift = DailyRewardSettings.LastCollectedGiftKey;
            // The tiles below read this same source for days 1 to 7, so it needs at least seven
            // amounts or the loop runs out of range.
            r.Coins.AddRange(DailyRewardSettings.Coins);
            r.mmController = mm;
            r._rewarededPanel = holder;
            r.dailyRewardParent = holder;
        });
        // Centres the week on day 4: (d - 3) * 90 puts day 1 at -270 and day 7 at 270, with 8
        // between tiles 82 wide.
        for (int d = 0; d < 7; d++)
        {
            var tile = Rect(s, card, "Day" + (d + 1), Centre, new Vector2(82, 130), new Vector2((d - 3) * 90, 0));
            Picture(tile, MenuArt.Rounded(82, 130, 14), d == 6 ? new Color(120, 70, 200) : new Color(255, 255, 255, 30), raycast: true);
            var tileButton = tile.AddComponent<Button>();
            // Every tile calls the same method as the claim button and passes no day, so the
            // reward component, not the tile that was clicked, determines which day is paid.
            tileButton.OnClick.Add(daily, nameof(DailyRewared.ClaimRewared));
            // Child order matters to the reward: first the claimed tick, third the first-visit badge, fifth the glow.
            var claimed = Stretch(s, tile, "Claimed");
            Picture(claimed, MenuArt.Rounded(82, 130, 14), new Color(20, 160, 70, 200));
            Picture(Rect(s, claimed, "Tick", Centre, new Vector2(44, 44), new Vector2(0, -8)), MenuArt.Check, Color.White);
            claimed.SetActive(false);
            Text(s, tile, "Label", "DAY " + (d + 1), 17, Color.White, TextAlign.Center, Top, new Vector2(80, 24), new Vector2(0, -18));
            var badge = Text(s, tile, "New", "NEW", 14, Gold, TextAlign.Center, Bottom, new Vector2(80, 20), new Vector2(0, -10)).Object;
            badge.SetActive(false);
            Picture(Rect(s, tile, "Prize", Centre, new Vector2(50, 50), new Vector2(0, -8)), DailyRewardSettings.Picture(d + 1), Color.White);
            var glow = Stretch(s, tile, "Glow", new Vector2(-4, -4));
            Picture(glow, MenuArt.Rounded(82, 130, 14, 0.1f), new Color(255, 206, 60, 120));
            glow.SetActive(false);
            Text(s, tile, "Coins", DailyRewardSettings.Coins[d].ToString(System.Globalization.CultureInfo.InvariantCulture), 18, Gold, TextAlign.Center, Bottom, new Vector2(80, 24), new Vector2(0, 18));
            // Day 7 alone gets the animator with its "Glow" state and a pulse, to set the week's
            // last prize apart.
            if (d == 6)
            {
                tile.AddComponent<Animator>();
                tile.AddComponent<PlayAnimationScript>(p => p.stateNames = new[] { "Glow" });
                Pulse(tile, 1.06f, 0.7f);
            }
            // Tiles and large pictures are added together, so position d in either list is day d +
            // 1.
            daily._dailyPanels.Add(tile);
            daily.rewardBigImages.Add(DailyRewardSettings.Picture(d + 1));
        }
        var big = Rect(s, card, "RewardBigImage", Bottom, new Vector2(64, 64), new Vector2(-150, 88));
        daily.rewardBigImage = Picture(big, DailyRewardSettings.Picture(1), Color.White);
        daily.coinsInitialPos = big.GetComponent<UIRect>();
        daily.Claimbtn = Btn(s, card, "Claim", "CLAIM", MenuArt.Check, Orange, Bottom, new Vector2(200, 60), new Vector2(0, 88), daily, nameof(DailyRewared.ClaimRewared), fontSize: 24).Object;
        daily.Claimbtn.SetActive(false);
        daily.coins2x = Btn(s, card, "Claim2x", "2X", MenuArt.Film, Purple, Bottom, new Vector2(140, 60), new Vector2(190, 88), daily, nameof(DailyRewared.Watch2x), fontSize: 24).Object;
        // The doubling offer lapses on its own; the line under it counts down so it does not just vanish.
        var offerEnds = Text(s, daily.coins2x, "EndsIn", "", 15, Muted, TextAlign.Center, Bottom, new Vector2(220, 20), new Vector2(0, -20));
        // The countdown uses the component's own constant for the offer's length, so the number on
        // screen and the offer end together.
        daily.coins2x.AddComponent<OfferCountdown>(c => { c.Label = offerEnds; c.Seconds = DailyRewared.DoubleOfferSeconds; });
        daily.coins2x.SetActive(false);
        // The claim button's place: the claim row is empty once the day is paid.
        var next = Rect(s, card, "NextRewardTime", Bottom, new Vector2(300, 44), new Vector2(0, 88));
        Text(s, next, "Caption", "NEXT REWARD IN", 16, Muted, TextAlign.Center, Top, new Vector2(420, 18), new Vector2(0, -6));
        daily.remainingTimetxt = Text(s, next, "RemainingTime", "", 22, Gold, TextAlign.Center, Bottom, new Vector2(420, 24), new Vector2(0, 10));
        next.SetActive(false);
        daily.nextRewardTime = next;
        // No second countdown in the card (remaingTimeTextInPopup stays unset): the one above says it all.
        // The balance after a claim, under the reward's picture, with a coin so it reads as coins; it comes up with the first claim.
        daily.txt_rewaredquantity = Text(s, card, "Quantity", "", 18, Gold, TextAlign.Left, BottomLeft, new Vector2(120, 22), new Vector2(178, 42));
        // The coin and the caption are children of the quantity label, so hiding that one object
        // hides the whole balance line.
        Picture(Rect(s, daily.txt_rewaredquantity.Object, "Coin", Left, new Vector2(22, 22), new Vector2(-14, 0)), MenuArt.Coin, Color.White);
        Text(s, daily.txt_rewaredquantity.Object, "Caption", "BALANCE", 15, Muted, TextAlign.Right, Left, new Vector2(90, 20), new Vector2(-74, 0));
        daily.txt_rewaredquantity.Object.SetActive(false);
        // The coins fly to the menu's coin counter, whose icon sits at this spot of the screen.
        daily.coinsFinalPos = Rect(s, holder, "CoinsTarget", TopRight, new Vector2(40, 40), new Vector2(-184, -BannerRoom - 32)).GetComponent<UIRect>();
        RoundBtn(s, card, "Close", "", MenuArt.Close, new Color(200, 50, 40), TopRight, new Vector2(-8, -8), mm, nameof(MMController.DailyRewardBackButton), 54);
        var flying = MenuArt.Coin;
        // No coin is created here; the template holds a function that makes one under a given
        // parent when asked. The coin ignores raycasts so that it does not block clicks while it
        // flies over buttons.
        daily.coins = new ObjectTemplate("FlyingCoin", (sc, parent) =>
        {
            var c = sc.CreateObject("FlyingCoin", parent);
            c.AddComponent<UIRect>().Set(Centre, Centre, new Vector2(40, 40));
            c.AddComponent<Image>(i => { i.Texture = flying; i.RaycastTarget = false; });
            return c;
        });
        mm.dailyRewardPanel = holder;
        holder.SetActive(false);
    }

    private static void BuildSettings(Scene s, SceneObject root, MMController mm)
    {
        // The controller's settings handler opens and closes it, as it always has.
        var kit = SettingsPanelKit.Build(s, root, close => close.OnClick.Add(mm, nameof(MMController.Settings)));
        // The kit supplies the frame and the quality buttons; the star rating and the privacy
        // button are added to its card here. They take their height from BottomRowY so they follow
        // the kit's layout.
        var holder = kit.Holder;
        var card = kit.Card;
        mm.lowQ = kit.LowQ;
        mm.highQ = kit.HighQ;
        mm.lowQ.OnClick.Add(mm, nameof(MMController.LowQ));
        mm.highQ.OnClick.Add(mm, nameof(MMController.HighQ));
        var rating = card.AddComponent<Rating>();
        var starsAnim = card.AddComponent<StarsAnimation>(a => { a.initValue = 0; a.duration = 0.18f; a.initwait = 0.1f; });
        Text(s, card, "RateLabel", "RATE US", 17, Muted, TextAlign.Left, Top, new Vector2(100, 26), new Vector2(215 - 140, kit.BottomRowY));
        for (int i = 0; i < 5; i++)
        {
            // The five slots run from x = 175 to 359 in steps of 46. The faint star belongs to the
            // slot and stays as the clickable base, while the gold one on top is a separate object
            // the rating can show or hide. A click passes 1 to 5.
            var slot = Rect(s, card, "StarSlot" + (i + 1), Top, new Vector2(40, 40), new Vector2(215 - 40 + i * 46, kit.BottomRowY));
            Picture(slot, MenuArt.Star, new Color(255, 255, 255, 50), raycast: true);
            slot.AddComponent<Button>().OnClick.Add(rating, nameof(Rating.Star_Rate_Work), i + 1);
            var star = Stretch(s, slot, "Star");
            Picture(star, MenuArt.Star, Gold);
            // The same gold star goes to the rating and to the animation, and each one needs a
            // matching end scale. Adding to one list without the others would put them out of
            // step.
            rating.star_Img.Add(star);
            starsAnim.star.Add(star);
            starsAnim.endValue.Add(Vector3.One);
        }
        Btn(s, card, "PrivacyPolicy", "PRIVACY POLICY", MenuArt.Shield, Steel, Top, new Vector2(260, 44), new Vector2(-215, kit.BottomRowY), mm, nameof(MMController.PrivacyPolicy), fontSize: 18);
        mm.SettingsPanel = holder;
        holder.SetActive(false);
    }

    private static SceneObject BuildLoadingPanel(Scene s, SceneObject root, AudioSource music)
    {
        // Returned to the caller instead of being stored on the controller. The opaque backdrop
        // takes raycasts, so the menu beneath cannot be clicked while loading, and the sound
        // manager is given the menu music's source.
        var panel = Stretch(s, root, "LoadingPanel");
        Picture(panel, null, new Color(12, 14, 20), raycast: true);
        Picture(Stretch(s, panel, "Vignette"), MenuArt.Vignette, new Color(0, 0, 0, 255));
        LoadingContents(s, panel);
        panel.AddComponent<LoadingSoundManager>(l => l.menu = music);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Spinner, caption and a hint: the look every loading screen shares.</summary>
    private static void LoadingContents(Scene s, SceneObject panel)
    {
        // Adds to whatever panel it is given and leaves the backdrop to the caller, which lets the
        // boot overlay and the level loading screen use different backgrounds.
        var spin = Rect(s, panel, "Spinner", Centre, new Vector2(90, 90), new Vector2(0, 40));
        Picture(spin, MenuArt.Spinner, Orange);
        spin.AddComponent<RotateLoading>(r => r.speed = -300);
        Text(s, panel, "Caption", "LOADING", 34, Color.White, TextAlign.Center, Centre, new Vector2(400, 44), new Vector2(0, -36));
        // Shows the first hint until the rotation takes over, so the hint list must hold at least
        // one entry.
        var hint = Text(s, panel, "Hint", MenuContent.Hints[0], 20, Muted, TextAlign.Center, Bottom, new Vector2(860, 28), new Vector2(0, 60));
        // The component gets its own copy of the hints, so reordering or removing entries there
        // leaves the shared list as it was. The index starts at -1, before the first entry.
        panel.AddComponent<hintLoading>(h => { h.hints = new List<string>(MenuContent.Hints); h.hint_text = hint; h.hintsIndex = -1; });
    }
}
