/*
 * Builds the layers that sit over the main menu: the ad consent question, the boot overlay, the
 * rate-us prompt and the quit dialog. Each builder makes a root object with its own Canvas and
 * sort order, lays out the widgets under it, and hands the pieces to the script component that
 * shows and hides them. Button clicks reach those scripts by method name, so the target methods
 * must stay callable by name. BuildBootOverlay takes the menu, the fade and the consent object as
 * arguments, so they have to exist before it runs. LoadingBar is the one piece here with per-frame
 * work: it fills the bar on the boot overlay's loading panel.
 */
using System.Numerics;
using IronClash.Game.Content.Menu;
using IronClash.Game.Frontend;
using IronClash.Game.MenuAnim;
using IronClash.Platform.Analytics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;
using static IronClash.Game.Frontend.MenuWidgets;

namespace IronClash.Game.Scenes;

public static partial class MainMenuScene
{
    /// <summary>
    /// Returns the holder rather than the dialog. Both are switched off at the end, so the question
    /// appears once the holder and the dialog inside it are both active; turning on one alone shows
    /// nothing.
    /// </summary>
    private static SceneObject BuildConsent(Scene s)
    {
        var holder = s.CreateObject("ConsentHolder");
        holder.AddComponent<Canvas>(c => c.SortOrder = ConsentOrder);
        var consent = holder.AddComponent<ConsentScript>(c => c.PrivacyPolicy = MenuContent.PrivacyPolicy);
        var dialog = Stretch(s, holder, "Dialog");
        Dim(s, dialog, 190);
        var card = Card(s, dialog, "Card", Centre, new Vector2(640, 400), new Vector2(0, -10));
        Picture(Rect(s, card, "Icon", Top, new Vector2(64, 64), new Vector2(0, -50)), MenuArt.Shield, Orange);
        Text(s, card, "Title", "YOUR PRIVACY", 36, Color.White, TextAlign.Center, Top, new Vector2(600, 44), new Vector2(0, -110));
        Text(s, card, "Body", "Iron Clash is free thanks to advertising.\nMay we show you ads picked for your interests?\nYou can still play either way.", 21, new Color(220, 226, 236),
            TextAlign.Center, Centre, new Vector2(600, 100), new Vector2(0, 0));
        // The four buttons form two columns centred 110 left and right of the middle. At 200 wide
        // they leave a gap of 20, so a wider button needs a wider offset too.
        Btn(s, card, "Yes", "YES", MenuArt.Check, Green, Bottom, new Vector2(200, 62), new Vector2(-110, 96), consent, nameof(ConsentScript.Yes), fontSize: 28);
        Btn(s, card, "No", "NO", MenuArt.Close, Steel, Bottom, new Vector2(200, 62), new Vector2(110, 96), consent, nameof(ConsentScript.No), fontSize: 28);
        Btn(s, card, "Decline", "DECIDE LATER", null, new Color(50, 58, 74), Bottom, new Vector2(200, 40), new Vector2(-110, 34), consent, nameof(ConsentScript.Decline), fontSize: 18);
        Btn(s, card, "PrivacyPolicy", "PRIVACY POLICY", null, new Color(50, 58, 74), Bottom, new Vector2(200, 40), new Vector2(110, 34), consent, nameof(ConsentScript.openPrivacyPolicy), fontSize: 18);
        consent.dialog = dialog;
        dialog.SetActive(false);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Builds the start-up stages as siblings under one root and returns the script that holds
    /// them. The logo and the disclaimer start visible, while the loading panel and the tap panel
    /// start hidden. Later siblings draw over earlier ones, so the creation order matters.
    /// </summary>
    private static loading BuildBootOverlay(Scene s, SceneObject mainmenu, SceneObject fade, SceneObject consent)
    {
        var root = s.CreateObject("BootOverlay");
        root.AddComponent<Canvas>(c => c.SortOrder = BootOrder);
        var ui = root.AddComponent<UIRect>();
        ui.Set(Vector2.Zero, Vector2.One, Vector2.Zero);
        // The backdrop takes raycasts, so clicks on the overlay stop here and do not reach the
        // menu underneath.
        Picture(root, ProceduralTextures.Gradient(new Color(34, 40, 58), new Color(8, 10, 16), 256), Color.White, raycast: true);
        var boot = root.AddComponent<loading>();

        var logo = Stretch(s, root, "Logo");
        var emblem = Rect(s, logo, "Emblem", Centre, new Vector2(150, 150), new Vector2(0, 130));
        Picture(emblem, MenuArt.GlossyRounded(96, 96, 47), Orange);
        Picture(Rect(s, emblem, "Gear", Centre, new Vector2(96, 96), Vector2.Zero), MenuArt.Gear, new Color(30, 20, 10));
        Text(s, logo, "Iron", "IRON CLASH", 92, Color.White, TextAlign.Center, Centre, new Vector2(900, 100), new Vector2(0, -10));
        Text(s, logo, "Studio", "A KELVO GAMES PRODUCTION", 20, Muted, TextAlign.Center, Centre, new Vector2(900, 30), new Vector2(0, -74));
        Pulse(emblem, 1.06f, 0.8f);

        var disclaimer = Rect(s, root, "Disclaimer", Bottom, new Vector2(900, 70), new Vector2(0, 50));
        Text(s, disclaimer, "Text", "This game is a work of fiction. Do not try its stunts in a real vehicle.\nAlways wear a seat belt and drive safely.", 18, Muted);

        var loadingPanel = Stretch(s, root, "LoadingPanel");
        Picture(loadingPanel, ProceduralTextures.Gradient(new Color(30, 34, 48), new Color(6, 8, 12), 256), Color.White, raycast: true);
        Text(s, loadingPanel, "Title", "IRON CLASH", 64, Color.White, TextAlign.Center, Top, new Vector2(900, 80), new Vector2(0, -120));
        LoadingContents(s, loadingPanel);
        var barBack = Rect(s, loadingPanel, "Progress", Centre, new Vector2(420, 14), new Vector2(0, -90));
        Picture(barBack, MenuArt.Rounded(128, 14, 6), new Color(255, 255, 255, 40));
        var bar = Picture(Stretch(s, barBack, "Fill"), MenuArt.Rounded(128, 14, 6), Orange);
        bar.FillMethod = FillMethod.Horizontal;
        // The bar takes its length from the same constant the boot script exposes, so the two stay
        // in step when that number changes.
        loadingPanel.AddComponent<LoadingBar>(l => { l.Bar = bar; l.Seconds = loading.LoadingSeconds; });
        loadingPanel.SetActive(false);

        var tap = Stretch(s, root, "TapToStartPanel");
        // With no texture and an alpha of 1 out of 255 this image cannot be seen, yet it covers
        // the screen and gives the button something to hit. That makes the whole screen clickable,
        // not just the prompt.
        var tapImg = Picture(tap, null, new Color(0, 0, 0, 1), raycast: true);
        var tapButton = tap.AddComponent<Button>();
        tapButton.TargetGraphic = tapImg;
        tapButton.OnClick.Add(boot, nameof(loading.TapToStart));
        // The title sits on its own dark plate above the display truck: bright letters on a red body do not read.
        var titlePlate = Rect(s, tap, "TitlePlate", Top, new Vector2(760, 150), new Vector2(0, -96));
        Picture(titlePlate, MenuArt.Rounded(190, 40, 18), new Color(10, 12, 18, 205));
        Text(s, titlePlate, "Title", "IRON CLASH", 84, Color.White, TextAlign.Center, Top, new Vector2(740, 96), new Vector2(0, -58));
        Text(s, titlePlate, "Tag", "MONSTER TRUCK DEMOLITION", 24, Gold, TextAlign.Center, Bottom, new Vector2(740, 30), new Vector2(0, 24));
        var prompt = Rect(s, tap, "Prompt", Bottom, new Vector2(560, 60), new Vector2(0, 70));
        Picture(prompt, MenuArt.Rounded(210, 30, 14), new Color(0, 0, 0, 150));
        // A desktop game: the click or Enter (Space and pad A or Start as well) passes this screen.
        Text(s, prompt, "Label", "CLICK OR PRESS ENTER", 34, Color.White);
        Pulse(prompt, 1.08f, 0.6f);
        tap.SetActive(false);

        // The script gets its references here, after the stages have been built. A stage added
        // above also needs a field assigned here before the script can drive it.
        boot.Mainmenu = mainmenu;
        boot.fadePanel = fade;
        boot.disclaimer = disclaimer;
        boot.ConsentPrefab = consent;
        boot.logo = logo;
        boot.LoadingPanel = loadingPanel;
        boot.TapToStartPanel = tap;
        return boot;
    }

    /// <summary>
    /// Returns nothing, because the SC_Manager component on the root keeps the references to the
    /// prompt and its two buttons.
    /// </summary>
    private static void BuildRateUs(Scene s)
    {
        var root = s.CreateObject("SC_Manager");
        root.AddComponent<Canvas>(c => c.SortOrder = RateUsOrder);
        var sc = root.AddComponent<SC_Manager>();
        var rpu = Stretch(s, root, "RPU_Root");
        Dim(s, rpu);
        var panel = Card(s, rpu, "RPU_Panel", Centre, new Vector2(540, 330), Vector2.Zero);
        Popup(panel);
        Text(s, panel, "Title", "ENJOYING IRON CLASH?", 34, Color.White, TextAlign.Center, Top, new Vector2(500, 44), new Vector2(0, -46));
        Text(s, panel, "Body", "Tell us with five stars in the store.", 20, Muted, TextAlign.Center, Top, new Vector2(500, 28), new Vector2(0, -88));
        // Centres five stars on the middle one: (i - 2) * 62 gives x = -124, -62, 0, 62 and 124.
        for (int i = 0; i < 5; i++)
            Picture(Rect(s, panel, "Star" + i, Centre, new Vector2(54, 54), new Vector2((i - 2) * 62, 10)), MenuArt.Star, Gold);
        var rate = Btn(s, panel, "Rate", "RATE", MenuArt.Star, Green, Bottom, new Vector2(200, 62), new Vector2(-110, 56), sc, nameof(SC_Manager.RPU_RateUS), fontSize: 28);
        // Rating also opens the store page.
        // The rate-us manager outlives this scene, so its button must not hold on to the scene itself.
        var engine = s.Engine;
        rate.OnClick.Add(() => UrlOpener.For(engine).Open(MenuContent.StorePage));
        var later = Btn(s, panel, "NotNow", "NOT NOW", null, Steel, Bottom, new Vector2(200, 62), new Vector2(110, 56), sc, nameof(SC_Manager.RPU_NotNow), fontSize: 26);
        sc.RPU_Root = rpu;
        sc.RPU_Panel = panel;
        sc.RPU_RateButton = rate.Object;
        sc.RPU_NotNowButton = later.Object;
        // The panel and its dimmed parent are hidden separately, so both must be activated to show
        // the prompt. The root stays active, which leaves the manager component live while nothing
        // is on screen.
        panel.SetActive(false);
        rpu.SetActive(false);
    }

    /// <summary>
    /// The exit component sits on the root, which stays active, and just the panel below it is
    /// hidden. Putting the component on the panel would switch it off along with the dialog.
    /// </summary>
    private static void BuildExitDialog(Scene s)
    {
        var root = s.CreateObject("ExitDialog");
        root.AddComponent<Canvas>(c => c.SortOrder = ExitOrder);
        var ex = root.AddComponent<exit>();
        var panel = Stretch(s, root, "ExitPanel");
        Dim(s, panel, 190);
        panel.AddComponent<OpenCloseAnimation>(a => { a.Kind = OpenCloseKind.Fade; a.Duration = 0.25f; });
        var card = Card(s, panel, "Card", Centre, new Vector2(500, 280), Vector2.Zero);
        Picture(Rect(s, card, "Icon", Top, new Vector2(60, 60), new Vector2(0, -50)), MenuArt.Power, new Color(230, 70, 50));
        Text(s, card, "Title", "QUIT THE GAME?", 36, Color.White, TextAlign.Center, Top, new Vector2(460, 44), new Vector2(0, -112));
        Btn(s, card, "Yes", "YES", MenuArt.Check, new Color(200, 50, 40), Bottom, new Vector2(180, 62), new Vector2(-100, 56), ex, nameof(exit.Quit), fontSize: 28);
        Btn(s, card, "No", "NO", MenuArt.Close, Green, Bottom, new Vector2(180, 62), new Vector2(100, 56), ex, nameof(exit.exitclose), fontSize: 28);
        ex.ExitPanel = panel;
        panel.SetActive(false);
    }
}

/// <summary>Fills a progress bar over the loading screen's wait.</summary>
public sealed class LoadingBar : Component
{
    /// <summary>
    /// May be left null; both methods below check for it and then just keep time.
    /// </summary>
    public Image? Bar;
    public float Seconds = 3f;
    private float _t;

    /// <summary>
    /// Starts again from empty whenever the component is enabled, so a panel shown a second time
    /// does not begin with a full bar.
    /// </summary>
    protected override void OnEnable() { _t = 0; if (Bar != null) Bar.FillAmount = 0; }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        // The fill is the elapsed share of the wait: 1.5 seconds into a wait of 3 gives 0.5. A
        // length of zero or less shows a full bar at once and avoids the division.
        if (Bar != null) Bar.FillAmount = Seconds > 0 ? _t / Seconds : 1f;
    }
}
