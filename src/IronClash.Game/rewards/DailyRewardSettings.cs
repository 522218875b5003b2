using IronClash.Game.Content.Menu;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Rewards;

/// <summary>The daily reward's content: each day's coins and picture, the day rule, the menu's key names.</summary>
public static class DailyRewardSettings
{
    /// <summary>Coins of days 1 to 7; the seventh is the week's big prize.</summary>
    public static readonly int[] Coins = { 100, 150, 200, 250, 300, 400, 1000 };

    /// <summary>The day rule the menu uses: days run 1..7, missed days move the cycle on.</summary>
    public const DailyRewaredPattern Pattern = DailyRewaredPattern.System_3;

    /// <summary>The menu scene's name for the last claimed day's key.</summary>
    public const string LastCollectedGiftKey = "LastCollectedGift";

    /// <summary>The big picture of day <paramref name="day"/> (1-based): coins, and a gift on the last day.</summary>
    public static Texture Picture(int day) => day >= 7 ? MenuArt.Gift : MenuArt.Coin;
}
