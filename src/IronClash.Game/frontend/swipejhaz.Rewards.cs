#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using IronClash.Game.Rewards;

namespace IronClash.Game.Frontend;

/// <summary>The reward dispatcher's 1-based truck number follows the arrows, and shows that truck's advertisement count.</summary>
public partial class swipejhaz
{
    partial void CarOnViewStep(int delta)
    {
        var d = RewardedAdsManager.Instance;
        if (d == null || d.Object.IsDestroyed) return;
        if (delta > 0 && d.carOnView <= 7) d.carOnView++;
        else if (delta < 0 && d.carOnView > 1) d.carOnView--;
        else return;
        d.CurrentCarBuyAds(d.carOnView);
    }
}
