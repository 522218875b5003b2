/*
 * Builds the level's screens in code as trees of scene objects under Canvas, and hands back the
 * finished panel, with out parameters for pieces the caller goes on to use. The result, pause,
 * start and new-orders builders go through Panel for their dimmer, plate and title band; the
 * tutorial and loading screens stretch their own background. ResultLine needs both a start panel
 * and a result panel to exist, because it ties a label on one to a label on the other. Layout is
 * plain arithmetic: an offset runs from the anchor to the element's centre with y upward, so a
 * negative y hangs down from a top anchor.
 */
using System.Numerics;
using IronClash.Game.Level;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Game.Hud;

/// <summary>The level's panels over the HUD: complete, failed, pause, start, new orders, the tutorial cards and loading.</summary>
internal sealed partial class LevelHud
{
    // ---- panels ------------------------------------------------------------------------------------------

    /// <summary>
    /// Result and pause plates sit left of centre: the medium-rectangle banner that comes up with them takes
    /// the top right corner, and must not cover their title band.
    /// </summary>
    public const float PlateShiftX = -150f;

    /// <summary>A full-screen dimmer with a centred plate and a coloured title band; returns the panel, the plate in <paramref name="plate"/>.</summary>
    private SceneObject Panel(string name, string title, Color band, Vector2 plateSize, out SceneObject plate, byte dim = 170, float shiftX = 0)
    {
        var panel = Stretch(name, Canvas);
        panel.AddComponent<Image>(i => i.Color = new Color(8, 10, 14, dim));
        // The plate is the panel's first child, and its name matters: ResultLine finds it among
        // the panel's direct children as "Plate".
        plate = HudElement("Plate", panel, new Vector2(0.5f, 0.5f), plateSize, new Vector2(shiftX, 0));
        plate.AddComponent<Image>(i => i.Color = HudPalette.Plate);
        // Strips sit flush by offsetting half their own height: this one is 6 high and centred 3
        // above the bottom edge, the band is 64 high and centred 32 below the top. Change a height
        // and its offset must change with it.
        var edge = HudElement("Edge", plate, new Vector2(0.5f, 0f), new Vector2(plateSize.X, 6), new Vector2(0, 3));
        edge.AddComponent<Image>(i => { i.Color = band.Scale(0.7f); i.RaycastTarget = false; });
        var bandObj = HudElement("Band", plate, new Vector2(0.5f, 1f), new Vector2(plateSize.X, 64), new Vector2(0, -32));
        bandObj.AddComponent<Image>(i => i.Color = band);
        var stripe = HudElement("Stripe", bandObj, new Vector2(0.5f, 0f), new Vector2(plateSize.X, 4), new Vector2(0, 2));
        stripe.AddComponent<Image>(i => { i.Color = band.Scale(0.6f); i.RaycastTarget = false; });
        Text("Title", bandObj, new Vector2(0.5f, 0.5f), new Vector2(plateSize.X, 64), Vector2.Zero, title, 38, Color.White);
        return panel;
    }

    /// <summary>The house banner: a clickable picture of a promoted game with a small caption.</summary>
    private Image HouseBanner(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        // The frame is 104 high. The picture is 80 high and centred 44 from the bottom, so it
        // covers 4 to 84, and the 18-unit caption covers 85 to 103 above it. The frame is only a
        // backdrop and takes no raycasts; the button sits on the picture.
        var frame = HudElement("HouseBannerFrame", parent, anchor, new Vector2(248, 104), position);
        frame.AddComponent<Image>(i => { i.Color = new Color(255, 255, 255, 40); i.RaycastTarget = false; });
        Text("MoreGames", frame, new Vector2(0.5f, 1f), new Vector2(240, 18), new Vector2(0, -10), "MORE GAMES FROM US", 13, new Color(220, 220, 220));
        var o = HudElement("HouseBanner", frame, new Vector2(0.5f, 0f), new Vector2(240, 80), new Vector2(0, 44));
        var image = o.AddComponent<Image>(i => i.Color = Color.White);
        o.AddComponent<Button>(b => { b.HighlightedColor = new Color(255, 240, 220); b.PressedColor = new Color(200, 200, 200); });
        // Callers pass this image out of their own builders, so the picture can be changed later
        // without searching the tree.
        return image;
    }

    /// <summary>
    /// Stacks the plate from the top down (stars, coins, ad buttons, banner, navigation row), then
    /// adds the confetti and the opening animation, whose targets must already exist. The start
    /// poses are written last and the panel is returned inactive.
    /// </summary>
    private SceneObject CompletePanel(out Label rewardText, out Image banner, out CoinMeter meter)
    {
        var panel = Panel("LevelCompleteP", "LEVEL COMPLETE", HudPalette.Go, new Vector2(560, 470), out var plate, shiftX: PlateShiftX);
        // The bonus offer stands right of the plate, under the banner's corner.
        var bonus = LevelRewardUi.BonusCard(Scene, panel, new Vector2(PlateShiftX + 280 + 20 + 88, -70)); // second child: the bonus payout finds its offer there
        // Holds nothing but the three stars, because the animation below picks them out by child
        // index.
        var stars = HudElement("Stars", plate, new Vector2(0.5f, 1f), new Vector2(300, 40), new Vector2(0, -90));
        for (int k = 0; k < 3; k++)
        {
            // Centres fall at x = -60, 0 and 60. The middle star (k = 1) is 46 units instead of 38
            // and sits 4 higher.
            var star = HudElement("Star" + k, stars, new Vector2(0.5f, 0.5f), new Vector2(k == 1 ? 46 : 38, k == 1 ? 46 : 38), new Vector2(-60 + k * 60, k == 1 ? 4 : 0));
            // The menu's own star and coin pictures, so a result reads like the rest of the game.
            star.AddComponent<Image>(i => { i.Texture = Content.Menu.MenuArt.Star; i.Color = new Color(255, 206, 40); i.RaycastTarget = false; });
            // Starts almost invisible; the star's final scale is in scaleEndValue below. Without
            // that animation it would stay a speck.
            star.Transform.LocalScale = new Vector3(0.01f);
        }
        Text("EarnedTitle", plate, new Vector2(0.5f, 1f), new Vector2(300, 22), new Vector2(0, -128), "COINS EARNED", 17, new Color(210, 210, 210));
        var coinIcon = HudElement("CoinIcon", plate, new Vector2(0.5f, 1f), new Vector2(30, 30), new Vector2(-90, -164));
        coinIcon.AddComponent<Image>(i => { i.Texture = Content.Menu.MenuArt.Coin; i.Color = Color.White; i.RaycastTarget = false; });
        // Left-aligned so that a growing number extends to the right and leaves the coin alone:
        // the label is 160 wide around x = 10, so its text starts at -70, just past the icon's
        // right edge at -75.
        var meterLabel = Text("CoinMeter", plate, new Vector2(0.5f, 1f), new Vector2(160, 46), new Vector2(10, -164), "0", 42, new Color(255, 214, 70), TextAlign.Left);
        meter = meterLabel.Object.AddComponent<CoinMeter>(m => { m.coinText = meterLabel; m.valueToshow = UIController.CompletionCoins; });
        rewardText = Text("coinTextReward", plate, new Vector2(0.5f, 1f), new Vector2(300, 20), new Vector2(0, -198), "1000", 15, new Color(170, 170, 170));
        rewardText.Object.SetActive(false); // the figure behind the meter; shown only once a reward has raised it

        // These two buttons span 219 to 261 below the plate's top. The banner under them is 104
        // high and centred 150 above the bottom of a 470-high plate, so its top is 268 below the
        // plate's top, leaving 7 units between them. A taller button or a shorter plate would make
        // them collide.
        ButtonAt("RewardedCoinsB", plate, new Vector2(0.5f, 1f), new Vector2(220, 42), new Vector2(-120, -240), "WATCH AD  +1000", new Color(40, 120, 190), 18);
        ButtonAt("Claim5xB", plate, new Vector2(0.5f, 1f), new Vector2(220, 42), new Vector2(120, -240), "WATCH AD  5X COINS", new Color(150, 60, 170), 18);
        var banner0 = HouseBanner(plate, new Vector2(0.5f, 0f), new Vector2(0, 150));
        banner = banner0;
        ButtonAt("Menu", plate, new Vector2(0.5f, 0f), new Vector2(150, 52), new Vector2(-180, 48), "MENU", HudPalette.Steel);
        ButtonAt("Restart", plate, new Vector2(0.5f, 0f), new Vector2(150, 52), new Vector2(0, 48), "RESTART", HudPalette.Steel);
        ButtonAt("Next", plate, new Vector2(0.5f, 0f), new Vector2(170, 52), new Vector2(180, 48), "NEXT LEVEL", HudPalette.Orange);

        // Created after the plate and the bonus card so that the card keeps its place as second
        // child. The confetti is given the rectangles of both to keep clear of, which requires a
        // UIRect on each.
        var confetti = Stretch("Confetti", panel);
        confetti.AddComponent<ConfettiBurst>(c => { c.KeepClear.Add(plate.GetComponent<UIRect>()!); c.KeepClear.Add(bonus.GetComponent<UIRect>()!); });
        panel.AddComponent<LevelCompleteAnim>(a =>
        {
            // The three scale arrays are matched by index, so an element added or moved here needs
            // the same change in the end values and delays. Index 2 is the middle star, which ends
            // at 1.2 (46 units become about 55). By delay the order is plate 0.35, bonus 0.45,
            // then the stars at 0.5, 0.7 and 0.9.
            a.scaleElements = new SceneObject?[] { plate, stars.Transform.GetChild(0).Object, stars.Transform.GetChild(1).Object, stars.Transform.GetChild(2).Object, bonus };
            a.scaleEndValue = new[] { 1f, 1f, 1.2f, 1f, 1f };
            a.scaleDelayValue = new[] { 0.35f, 0.5f, 0.7f, 0.9f, 0.45f };
            a.posYElements = new SceneObject?[] { plate };
            a.posYEndValue = new[] { 0f };
            a.posYDelayValue = new[] { 0.35f };
        });
        plate.Transform.LocalScale = new Vector3(0.6f);
        // Start pose: 60 units below the resting height that posYEndValue gives as 0. The whole
        // vector is replaced, so PlateShiftX has to be repeated or the plate would jump back to
        // the centre.
        plate.Transform.LocalPosition = new Vector3(PlateShiftX, -60, 0);
        bonus.Transform.LocalScale = new Vector3(0.2f);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Same scheme as the complete panel but with only the plate animated, and only in scale. Its
    /// position stays as Panel set it, so no start position is written.
    /// </summary>
    private SceneObject FailedPanel(out Image banner)
    {
        var panel = Panel("LevelFailedP", "LEVEL FAILED", HudPalette.Fail, new Vector2(520, 360), out var plate, shiftX: PlateShiftX);
        // The cause first ("TIME RAN OUT", ...), filled in when the panel opens; hidden when no cause was noted.
        Text("Reason", plate, new Vector2(0.5f, 1f), new Vector2(480, 30), new Vector2(0, -92), "", 24, Color.White);
        Text("Subtitle", plate, new Vector2(0.5f, 1f), new Vector2(480, 26), new Vector2(0, -122), FailureText.ArenaSubtitle, 19, HudPalette.Gold);
        Text("Hint", plate, new Vector2(0.5f, 1f), new Vector2(480, 22), new Vector2(0, -148), "Hit rivals from the side and keep clear of the hazards", 15, new Color(200, 200, 200));
        banner = HouseBanner(plate, new Vector2(0.5f, 0f), new Vector2(0, 150));
        ButtonAt("Menu", plate, new Vector2(0.5f, 0f), new Vector2(170, 52), new Vector2(-100, 48), "MENU", HudPalette.Steel);
        ButtonAt("Retry", plate, new Vector2(0.5f, 0f), new Vector2(170, 52), new Vector2(100, 48), "TRY AGAIN", HudPalette.Orange);
        panel.AddComponent<LevelCompleteAnim>(a =>
        {
            // One entry in each array: the plate grows from the 0.7 set below to 1.
            a.scaleElements = new SceneObject?[] { plate };
            a.scaleEndValue = new[] { 1f };
            a.scaleDelayValue = new[] { 0.3f };
        });
        plate.Transform.LocalScale = new Vector3(0.7f);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Has no opening animation, so the plate keeps its full size from the start.
    /// </summary>
    private SceneObject PausePanel(out Image banner)
    {
        var panel = Panel("PausePanel", "PAUSED", HudPalette.Steel, new Vector2(440, 456), out var plate, shiftX: PlateShiftX);
        ButtonAt("Resume", plate, new Vector2(0.5f, 1f), new Vector2(260, 52), new Vector2(0, -110), "RESUME", HudPalette.Go, 24);
        ButtonAt("Restart", plate, new Vector2(0.5f, 1f), new Vector2(260, 48), new Vector2(0, -172), "RESTART", HudPalette.Orange);
        ButtonAt("Settings", plate, new Vector2(0.5f, 1f), new Vector2(260, 48), new Vector2(0, -230), "SETTINGS", HudPalette.Steel);
        ButtonAt("Menu", plate, new Vector2(0.5f, 1f), new Vector2(260, 48), new Vector2(0, -288), "MAIN MENU", HudPalette.Steel);
        // Centred only 66 above the bottom, not 150 as on the result plates, because the buttons
        // here are stacked above the banner and no row runs beneath it.
        banner = HouseBanner(plate, new Vector2(0.5f, 0f), new Vector2(0, 66));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Uses a lighter dimmer (120 instead of 170) and leaves the plate centred, without the
    /// sideways shift of the result and pause plates.
    /// </summary>
    private SceneObject StartPanel(out SceneObject briefCard)
    {
        var panel = Panel("levelStartPanel", "MISSION", HudPalette.Orange, new Vector2(580, 320), out var plate, dim: 120);
        // Holds the two text lines but not the title band or the START button, which belong to the
        // plate, so hiding the card leaves both in place. The 220-high card is centred in a
        // 320-high plate and starts 50 below its top, which puts the level line's centre at 50 +
        // 62 = 112, clear of the 64-unit band.
        briefCard = HudElement("briefPanel", plate, new Vector2(0.5f, 0.5f), new Vector2(560, 220), new Vector2(0, 0));
        var levelLine = Text("LevelLine", briefCard, new Vector2(0.5f, 1f), new Vector2(480, 26), new Vector2(0, -62), "", 20, HudPalette.Gold);
        levelLine.Object.AddComponent<LevelLine>();
        var brief = Text("BriefText", briefCard, new Vector2(0.5f, 1f), new Vector2(540, 64), new Vector2(0, -112), "", 20, Color.White);
        brief.Object.AddComponent<LabelMirror>();
        ButtonAt("StartContinue", plate, new Vector2(0.5f, 0f), new Vector2(220, 56), new Vector2(0, 50), "START", HudPalette.Go, 28);
        // Left visible, while the other panel builders here return theirs inactive.
        panel.SetActive(true);
        return panel;
    }

    /// <summary>
    /// The level named over a result plate as the start panel names it, so the player sees which level the
    /// result is for; it copies the start panel's line, which a mission may retitle while it is built.
    /// </summary>
    private void ResultLine(SceneObject resultPanel, SceneObject startPanel)
    {
        // The plate is found by name and the source label by its LevelLine component. If either is
        // missing the method returns quietly and the result panel simply has no level line.
        var plate = resultPanel.Children.FirstOrDefault(c => c.Name == "Plate");
        var source = startPanel.GetComponentsInChildren<LevelLine>(true).FirstOrDefault()?.GetComponent<Label>();
        if (plate == null || source == null) return;
        // A positive offset from the top anchor lifts the line out of the plate: 30 high and
        // centred 22 up, it covers 7 to 37 above the edge. As a child of the plate it follows the
        // plate's shift and opening animation.
        var line = Text("ResultLevelLine", plate, new Vector2(0.5f, 1f), new Vector2(560, 30), new Vector2(0, 22), "", 22, HudPalette.Gold);
        line.Object.AddComponent<LabelMirror>(m => { m.Source = source; m.OneLine = true; });
    }

    private SceneObject MidBriefPanel()
    {
        var panel = Panel("MideBriefPanel", "NEW ORDERS", HudPalette.Orange, new Vector2(480, 240), out var plate);
        // The start panel has a "BriefText" too, so a search by name has to begin at the right
        // panel.
        Text("BriefText", plate, new Vector2(0.5f, 1f), new Vector2(440, 60), new Vector2(0, -110), "", 22, Color.White);
        ButtonAt("BriefOk", plate, new Vector2(0.5f, 0f), new Vector2(160, 50), new Vector2(0, 46), "OK", HudPalette.Go);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes its own backdrop rather than using Panel, and switches raycasts off on the images so
    /// that the cards do not take input meant for the controls around them.
    /// </summary>
    private SceneObject TutorialPanel(out SceneObject throttleHint, out SceneObject brakeHint, out SceneObject tiltHint)
    {
        var panel = Stretch("TutorialPanel", Canvas);
        panel.AddComponent<Image>(i => { i.Color = new Color(8, 10, 14, 110); i.RaycastTarget = false; });
        SceneObject Hint(string name, string key, string text, Vector2 anchor, Vector2 position)
        {
            // Across the 360-unit card the key plate covers 15 to 105 and the text column 110 to
            // 350, so widening either one needs a wider card.
            var h = HudElement(name, panel, anchor, new Vector2(360, 110), position);
            h.AddComponent<Image>(i => { i.Color = new Color(22, 24, 30, 235); i.RaycastTarget = false; });
            var keyPlate = HudElement("Key", h, new Vector2(0f, 0.5f), new Vector2(90, 70), new Vector2(60, 0));
            keyPlate.AddComponent<Image>(i => { i.Color = HudPalette.Orange; i.RaycastTarget = false; });
            Text("KeyText", keyPlate, new Vector2(0.5f, 0.5f), new Vector2(90, 70), Vector2.Zero, key, 26, Color.White);
            Text("HintText", h, new Vector2(1f, 0.5f), new Vector2(240, 90), new Vector2(-130, 0), text, 19, Color.White, TextAlign.Left);
            h.SetActive(false);
            return h;
        }
        // The hint column does not wrap: each line is kept short enough for its 240 units.
        // One card at a time, in the middle of the picture: play is stopped under them, and the on-screen
        // buttons they explain (all along the screen's edges) stay in sight.
        var middle = new Vector2(0.5f, 0.5f);
        // All three cards share one spot and would overlap if shown together. Each starts inactive
        // inside an inactive panel, so showing one takes two steps: activate the panel and
        // activate that card.
        throttleHint = Hint("throttle", "W / S", "THROTTLE AND BRAKE\nhold W to build speed,\nS to stop", middle, new Vector2(0, -20));
        brakeHint = Hint("airbrakes", "SPACE", "HAND-BRAKE\nslide the tail round;\ndrift for points", middle, new Vector2(0, -20));
        tiltHint = Hint("tilt", "A / D", "STEER AND TILT\nin the air A and D\nturn the truck", middle, new Vector2(0, -20));
        Text("TutorialTitle", panel, middle, new Vector2(600, 40), new Vector2(0, 62), "HOW TO DRIVE", 34, HudPalette.Gold);
        panel.SetActive(false);
        return panel;
    }

    private SceneObject LoadingPanel()
    {
        var panel = Stretch("loading", Canvas);
        panel.AddComponent<Image>(i => i.Color = new Color(14, 15, 19));
        Text("LoadingTitle", panel, new Vector2(0.5f, 0.5f), new Vector2(600, 60), new Vector2(0, 40), "IRONCLASH", 56, HudPalette.Orange);
        Text("LoadingText", panel, new Vector2(0.5f, 0.5f), new Vector2(400, 30), new Vector2(0, -20), "LOADING", 22, new Color(220, 220, 220));
        var barBack = HudElement("LoadingBack", panel, new Vector2(0.5f, 0.5f), new Vector2(420, 14), new Vector2(0, -60));
        barBack.AddComponent<Image>(i => i.Color = new Color(40, 42, 50));
        var bar = HudElement("LoadingBar", barBack, new Vector2(0.5f, 0.5f), new Vector2(420, 14), Vector2.Zero);
        // Same size as the dark bar behind it and filled from zero, so the backing shows wherever
        // the fill has not reached.
        var fill = bar.AddComponent<Image>(i => { i.Color = HudPalette.Orange; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; });
        // The fill is given a duration of 5 seconds; nothing here connects it to real loading
        // progress.
        panel.AddComponent<LoadingBarFill>(l => { l.Bar = fill; l.Seconds = 5; });
        // The radar draws itself in the immediate-mode pass and is not part of this canvas tree,
        // so it needs its own component to be hidden while this screen is up.
        panel.AddComponent<RadarFollowsHud>(r => r.HideWhileShown = true);
        panel.SetActive(false);
        return panel;
    }
}
