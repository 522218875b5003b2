/*
 * Creates one scene object for each advertising component and fills in its units, placements and
 * switches in the callback given to AddComponent. Build does this in one pass and leaves the one
 * piece that needs a UI tree to BuildHouse, which uses Panel and Picture for the layout and wires
 * taps to CPAdManager. The poster textures are the only state kept between calls. The order in
 * which children are created matters, because CPAdManager finds its images by child index.
 */
using System.Numerics;
using IronClash.Game.Rewards;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Game.Ads;

/// <summary>
/// Builds the advertising stack into a scene, as the first scene of the game holds it: the facade, the
/// network manager, the house advertisements with their panels, the app-open manager, the video network's
/// manager, the rewarded interstitial and the analytics starter, each configured from <see cref="AdSettings"/>.
/// Every one is kept across scene loads; building it again in a later scene leaves the first copies alone.
/// </summary>
public static class AdStack
{
    /// <summary>Sort order of the house advertisements' canvas: above the game's own canvases.</summary>
    public const int HouseCanvasOrder = 900;

    /// <summary>
    /// The posters are drawn on the first read of HousePictures, and a later build in the same run
    /// reuses the same textures.
    /// </summary>
    private static readonly Lazy<Posters> SharedPosters = new(() => new Posters());

    /// <summary>The generated pictures of the promoted games, one per game in each format.</summary>
    public sealed class Posters
    {
        /// <summary>
        /// All three lists follow the order of AdSettings.PromotedGames, so index 1 is the second
        /// game in each. CPAdManager picks an index per format, so two formats may show different
        /// games at once.
        /// </summary>
        public readonly List<Texture> Banner = new(), BigBanner = new(), Interstitial = new();

        internal Posters()
        {
            int i = 0;
            foreach (var g in AdSettings.PromotedGames)
            {
                Banner.Add(HousePosters.Poster(g, 960, 50, $"house-banner-{i}"));
                BigBanner.Add(HousePosters.Poster(g, 300, 250, $"house-bigbanner-{i}"));
                Interstitial.Add(HousePosters.Poster(g, 720, 480, $"house-interstitial-{i}"));
                i++;
            }
        }
    }

    public static Posters HousePictures => SharedPosters.Value;

    /// <summary>
    /// Holds the components created by this one call. In a repeated build they need not be the
    /// copies that hold the static slots, such as AdMobManager.adManager. AppOpen is null when the
    /// caller left that advertisement out.
    /// </summary>
    public sealed record Built(AdsWrapper Facade, AdMobManager Network, CPAdManager House, AppOpenAdManager? AppOpen,
        SecondaryAdsManager Secondary, RewardedInterstitalManager RewardedInterstitial, AnalyticsStarter Analytics);

    /// <param name="appOpen">Include the app-open advertisement (the first scene of a launch does).</param>
    public static Built Build(Scene scene, bool respawnPreviousBanner = true, bool appOpen = true)
    {
        var facade = scene.CreateObject("AdsWrapper").AddComponent<AdsWrapper>(w => w.RespawnPreviousBanner = respawnPreviousBanner);
        var network = scene.CreateObject("AdMobManager").AddComponent<AdMobManager>(m =>
        {
            m.AppID = AdSettings.AppID;
            // The component gets its own list, so changing it at run time leaves the shared arrays
            // in AdSettings intact for the next build.
            m.interID = new List<string>(AdSettings.InterstitialUnits);
            m.bannerID = new List<string>(AdSettings.BannerUnits);
            m.BigBannerID = new List<string>(AdSettings.BigBannerUnits);
            m.rewardedID = new List<string>(AdSettings.RewardedUnits);
        });
        var house = BuildHouse(scene);
        var open = !appOpen ? null : scene.CreateObject("AppOpenAdManager").AddComponent<AppOpenAdManager>(a =>
        {
            a.AppOpenID = new List<string>(AdSettings.AppOpenUnits);
            a.TestAds = AdSettings.AppOpenTestAds;
        });
        var secondary = scene.CreateObject("SecondaryAdsManager").AddComponent<SecondaryAdsManager>(s =>
        {
            s.GAME_ID = AdSettings.SecondaryGameId;
            s.testMode = AdSettings.SecondaryTestMode;
            s.BANNER_PLACEMENT = AdSettings.SecondaryBannerPlacement;
            s.VIDEO_PLACEMENT = AdSettings.SecondaryVideoPlacement;
            s.REWARDED_VIDEO_PLACEMENT = AdSettings.SecondaryRewardedPlacement;
        });
        var ri = scene.CreateObject("RewardedInterstitalManager").AddComponent<RewardedInterstitalManager>(r =>
        {
            r.RewardedInterstitialID = new List<string>(AdSettings.RewardedInterstitialUnits);
            r.TestAds = AdSettings.RewardedInterstitialTestAds;
        });
        var analytics = scene.CreateObject("AnalyticsStarter").AddComponent<AnalyticsStarter>();
        return new Built(facade, network, house, open, secondary, ri, analytics);
    }

    /// <summary>The house advertisements on their own canvas: banner at the top, big banner top right, interstitial over everything.</summary>
    private static CPAdManager BuildHouse(Scene scene)
    {
        var root = scene.CreateObject("CPAdManager");
        root.AddComponent<Canvas>(c => c.SortOrder = HouseCanvasOrder);
        var pictures = HousePictures;
        // The component is added before its panels exist because the buttons below need it as
        // their click target; the panel fields are filled in at the end. The picture lists are
        // copies, but the textures in them are shared with HousePictures.
        var cp = root.AddComponent<CPAdManager>(m =>
        {
            m.link = AdSettings.HouseAdLink;
            m.BannerCPImage = new List<Texture>(pictures.Banner);
            m.BigBannerCPImage = new List<Texture>(pictures.BigBanner);
            m.InterstitialCPImage = new List<Texture>(pictures.Interstitial);
        });

        // Anchored from the left to the right end of the top edge, so the width follows the
        // canvas: the size adds 0 to the width and sets the height to 50.
        var banner = Panel(scene, root, "BannerCP", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 50));
        Picture(scene, banner, cp, stretch: true, Vector2.Zero);

        // Both anchors sit on the top right corner, so the size is absolute: 300 by 250, the same
        // as the poster drawn for this format.
        var big = Panel(scene, root, "BigBannerCP", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(300, 250));
        Picture(scene, big, cp, stretch: true, Vector2.Zero);

        // Anchors spanning the whole parent with a size of zero make the panel cover the canvas;
        // its nearly opaque image darkens what lies behind.
        var inter = Panel(scene, root, "InterstitialCP", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        inter.AddComponent<Image>(i => i.Color = new Color(10, 12, 20, 235));
        var close = scene.CreateObject("Close", inter);
        // With the pivot on its own top right corner, the 56 by 56 button sits 16 units in from
        // the panel's right and top edges.
        close.AddComponent<UIRect>().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(56, 56), new Vector2(-16, -16), new Vector2(1, 1));
        close.AddComponent<Image>(i => i.Color = new Color(235, 235, 235));
        close.AddComponent<Button>().OnClick.Add(cp, nameof(CPAdManager.HideInterstitialCP));
        var x = scene.CreateObject("X", close);
        x.AddComponent<UIRect>().Set(Vector2.Zero, Vector2.One, Vector2.Zero);
        x.AddComponent<Label>(l => { l.Text = "X"; l.FontSize = 34; l.Color = Color.Black; });
        // Must stay the second child created under this panel: ShowInterstitialCP puts its texture
        // on child 1, and Close is child 0. Creating anything else before this line would send the
        // texture to the wrong object.
        Picture(scene, inter, cp, stretch: false, new Vector2(720, 480));
        var tag = scene.CreateObject("AdTag", inter);
        tag.AddComponent<UIRect>().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(80, 32), new Vector2(16, -16), new Vector2(0, 1));
        // The tag is not a raycast target, so its background takes no taps.
        tag.AddComponent<Image>(i => { i.Color = Color.Yellow; i.RaycastTarget = false; });
        var tagText = scene.CreateObject("AdTagText", tag);
        tagText.AddComponent<UIRect>().Set(Vector2.Zero, Vector2.One, Vector2.Zero);
        tagText.AddComponent<Label>(l => { l.Text = "AD"; l.FontSize = 22; l.Color = Color.Black; });

        cp.BannerCP = banner;
        cp.BigBannerCP = big;
        cp.InterstitialCP = inter;
        // All panels start hidden; CPAdManager activates one only after it has tried to put a
        // picture on it.
        banner.SetActive(false);
        big.SetActive(false);
        inter.SetActive(false);
        return cp;
    }

    /// <summary>
    /// The min and max vectors are anchors given as fractions of the parent, with (1, 1) at the top
    /// right. The offset is zero, so the pivot lands exactly on the anchor.
    /// </summary>
    private static SceneObject Panel(Scene scene, SceneObject parent, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<UIRect>().Set(min, max, size, Vector2.Zero, pivot);
        return o;
    }

    /// <summary>The picture child: an image that opens the promoted game's page when tapped.</summary>
    private static void Picture(Scene scene, SceneObject panel, CPAdManager cp, bool stretch, Vector2 size)
    {
        var pic = scene.CreateObject("Picture", panel);
        var rect = pic.AddComponent<UIRect>();
        if (stretch) rect.Set(Vector2.Zero, Vector2.One, Vector2.Zero);
        else rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size);
        // Left without a texture, since ShowPicture assigns one each time the panel is shown. It
        // looks for the Image on this object itself, not on a child of it.
        pic.AddComponent<Image>();
        pic.AddComponent<Button>().OnClick.Add(cp, nameof(CPAdManager.OpenLink));
    }
}
