using IronClash.Game.Ads;
using IronClash.Platform.Ads;
using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Game.Frontend;

/// <summary>
/// The menu's requests to the ad facade and its small show/hide helpers. A missing facade or an unset
/// object is logged and skipped, so a menu built without the ad stack (or with a hole in its layout) still works.
/// </summary>
internal static class Menu
{
    public static AdsWrapper? Ads(Component who)
    {
        var a = AdsWrapper.Instance;
        if (a == null) who.Log.Warning("Menu: no ad facade in this run; advertising request skipped");
        return a;
    }

    /// <summary>The small banner: the network's smart banner at the top.</summary>
    public static void SmallBanner(Component who) => Ads(who)?.ShowBanner(AdSize.SmartBanner, AdPosition.Top);
    /// <summary>The big banner: the medium rectangle at the top right.</summary>
    public static void BigBanner(Component who) => Ads(who)?.ShowBigBanner(AdSize.MediumRectangle, AdPosition.TopRight);
    public static void HideBanner(Component who) => Ads(who)?.HideBanner();
    public static void HideBigBanner(Component who) => Ads(who)?.HideBigBanner();
    public static void Interstitial(Component who) => Ads(who)?.ShowInterstitial();

    public static void Show(SceneObject? o, bool on = true) => o?.SetActive(on);
    public static void Hide(SceneObject? o) => o?.SetActive(false);

    /// <summary>Toggles the open/close animation of <paramref name="o"/>; without one, shows or hides it.</summary>
    public static void Toggle(Component who, SceneObject? o)
    {
        if (o == null) { who.Log.Warning($"{who.GetType().Name}: no panel set to toggle"); return; }
        var anim = o.GetComponent<OpenCloseAnimation>();
        if (anim != null) anim.Toggle();
        else o.SetActive(!o.ActiveSelf);
    }

    /// <summary>The direct child named <paramref name="name"/>, or null.</summary>
    public static SceneObject? Child(SceneObject? parent, string name)
    {
        if (parent == null) return null;
        foreach (var c in parent.Children) if (c.Name == name) return c;
        return null;
    }

    public static void SetInteractable(SceneObject? o, bool on)
    {
        var b = o?.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }

    /// <summary>A level button is open when it is interactable and its first child, the lock overlay, is hidden.</summary>
    public static void OpenLevelButton(SceneObject? button)
    {
        if (button == null) return;
        SetInteractable(button, true);
        if (button.Children.Count > 0) button.Children[0].SetActive(false);
    }
}
