using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Game.Level;

/// <summary>Why a level was lost; the failed panel names it and gives advice that fits it.</summary>
public enum FailReason { None, TimeUp, Wrecked, Water, Customer, RivalFirst }

/// <summary>The failed panel's reason and advice lines for a <see cref="FailReason"/>.</summary>
public static class FailureText
{
    /// <summary>The failed panel's subtitle in an arena, and in its place on a driving mission.</summary>
    public const string ArenaSubtitle = "THE CROWD WANTS A REMATCH", MissionSubtitle = "THE JOB IS NOT DONE YET";

    /// <summary>The reason line; empty for <see cref="FailReason.None"/>.</summary>
    public static string Reason(FailReason r) => r switch
    {
        FailReason.TimeUp => "TIME RAN OUT",
        FailReason.Wrecked => "YOUR TRUCK WAS WRECKED",
        FailReason.Water => "YOUR TRUCK FELL IN THE WATER",
        FailReason.Customer => "YOU HIT A CUSTOMER",
        FailReason.RivalFirst => "A RIVAL GOT THERE FIRST",
        _ => "",
    };

    /// <summary>
    /// Advice for the reason, or null to keep the panel's own (an arena's wreck keeps the arena's fighting advice;
    /// a mission's wreck or clock gets driving advice rather than arena advice).
    /// </summary>
    public static string? Advice(FailReason r, bool arena) => r switch
    {
        FailReason.TimeUp when arena => "Go for the rivals at once: hit them from the side before the clock runs down",
        FailReason.TimeUp => "Follow the arrow, keep to the road and boost on the straights",
        FailReason.Wrecked when arena => null,
        FailReason.Wrecked => "Every knock costs armour: slow down for bends and keep clear of hazards",
        FailReason.Water => "Keep to the road and brake before the water's edge",
        FailReason.Customer => "Slow down near people and give way on the crossings",
        FailReason.RivalFirst => "Take the inside of the bends and save your boost for the straights",
        _ => null,
    };

    /// <summary>Records the first reason a level is lost on the scene's result controller.</summary>
    public static void Note(Scene scene, FailReason reason)
    {
        var ui = scene.FindComponent<UIController>(includeInactive: true);
        if (ui != null && ui.FailedBecause == FailReason.None) ui.FailedBecause = reason;
    }
}
