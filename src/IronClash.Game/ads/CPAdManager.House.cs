using IronClash.Platform.Analytics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Game.Ads;

/// <summary>
/// The house advertisements: a banner, a big banner and a full-screen interstitial for our own games,
/// each showing a picture picked at random and opening <see cref="link"/> when tapped. The interstitial
/// stops the game clock while it is up.
/// </summary>
public partial class CPAdManager
{
    public List<Texture> InterstitialCPImage = new();
    public List<Texture> BannerCPImage = new();
    public List<Texture> BigBannerCPImage = new();

    /// <summary>The panels; the banners show their picture on their first child, the interstitial on its second.</summary>
    public SceneObject? InterstitialCP;
    public SceneObject? BannerCP;
    public SceneObject? BigBannerCP;

    /// <summary>The store page opened by a tap on a house advertisement (a setting).</summary>
    public string link = "";
    /// <summary>Not used.</summary>
    public bool toMM;
    /// <summary>Cleared when the house interstitial closes.</summary>
    public bool isAppOpen;
    public bool isInterstitialShowing;
    /// <summary>When set, closing the house interstitial leaves the game clock as it is.</summary>
    public bool isPaused;

    public int RandomBannerNo, RandomBigBannerNo, RandomInterstitialNo;

    public void ShowBannerCP()
    {
        if (ShowPicture(BannerCP, 0, BannerCPImage, ref RandomBannerNo, nameof(BannerCP))) Log.Debug("BannerCp");
    }

    public void HideBannerCP()
    {
        BannerCP?.SetActive(false);
        Log.Debug("hideBannerCp");
    }

    public void ShowBigBannerCP()
    {
        if (ShowPicture(BigBannerCP, 0, BigBannerCPImage, ref RandomBigBannerNo, nameof(BigBannerCP))) Log.Debug("bigbannerCp");
    }

    public void HideBigBannerCP()
    {
        BigBannerCP?.SetActive(false);
        Log.Debug("hidebigBannerCp");
    }

    public void ShowInterstitialCP()
    {
        if (!ShowPicture(InterstitialCP, 1, InterstitialCPImage, ref RandomInterstitialNo, nameof(InterstitialCP))) return;
        Time.TimeScale = 0;
        Log.Debug("interstitialCp");
        isInterstitialShowing = true;
    }

    public void HideInterstitialCP()
    {
        InterstitialCP?.SetActive(false);
        if (!isPaused) Time.TimeScale = 1;
        if (isAppOpen) isAppOpen = false;
        Log.Debug("HideinterstitialCp");
        isInterstitialShowing = false;
    }

    /// <summary>Opens the promoted game's page (only http and https links are ever opened).</summary>
    public void OpenLink() => UrlOpener.For(Engine).Open(link);

    /// <summary>Puts a random picture of <paramref name="pictures"/> on child <paramref name="child"/> of the panel and shows it.</summary>
    private bool ShowPicture(SceneObject? panel, int child, List<Texture> pictures, ref int chosen, string what)
    {
        if (panel == null) { Log.Warning($"CPAdManager: {what} is not set"); return false; }
        if (pictures.Count == 0) { Log.Warning($"CPAdManager: {what} has no pictures"); return false; }
        chosen = Random.Range(0, pictures.Count);
        var image = panel.Children.Count > child ? panel.Children[child].GetComponent<Image>() : null;
        if (image != null) image.Texture = pictures[chosen];
        else Log.Warning($"CPAdManager: {what} has no picture image on child {child}");
        panel.SetActive(true);
        return true;
    }
}
