using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Game.Frontend;

/// <summary>
/// Where keyboard and pad focus lands when a panel opens: the button a player would most likely press
/// next. Named here once for the menu and the level, so the panel builders stay as they are.
/// </summary>
public static class FocusDefaults
{
    // Object name → rank; a higher rank wins when several come into view together.
    private static readonly Dictionary<string, int> Defaults = new(StringComparer.Ordinal)
    {
        // Menu.
        ["PlayButton"] = 2, ["DemolitionArena"] = 1, ["Arena"] = 1, ["StartButton"] = 2, ["BuyButton"] = 1,
        ["Claim"] = 2, ["WatchButton"] = 2, ["CollectButton"] = 2, ["OkButton"] = 2, ["NotNow"] = 2,
        // The exit dialog's safe answer (the consent dialog, whose buttons are also under a "Card", has none).
        ["ExitPanel/Card/No"] = 3,
        // Level.
        // The settings panel opens on its first row.
        ["MasterVolume"] = 0,
        ["StartContinue"] = 2, ["Resume"] = 2, ["Next"] = 3, ["Retry"] = 2, ["BriefOk"] = 2,
        // The house advertisement's page: its X is the only way on.
        ["InterstitialCP/Close"] = 9,
        // A panel's close button when nothing better is on it.
        ["Close"] = -1,
    };

    // Taken by keys of their own: the tap-to-start screen (any of Enter, Space, pad A), the garage's
    // arrows (left and right keys), the driving HUD (the driving keys); the house banners over every screen
    // stay out of the way (the mouse still reaches them).
    private static readonly HashSet<string> Excluded = new(StringComparer.Ordinal) { "TapToStartPanel", "LeftArrow", "RightArrow", "InGameUI", "BannerCP", "BigBannerCP" };

    /// <summary>Marks the defaults among the scene's buttons, shown or not. Level buttons: the newest open one.</summary>
    public static void Apply(Scene scene)
    {
        foreach (var o in scene.AllObjects(includeInactive: true))
            if (Excluded.Contains(o.Name)) Exclude(o);
        foreach (var b in scene.FindComponents<Button>(includeInactive: true))
        {
            var o = b.Object;
            var parent = o.Parent;
            var grand = parent?.Parent;
            if (grand != null && Defaults.TryGetValue(grand.Name + "/" + parent!.Name + "/" + o.Name, out int rank)) Mark(b, rank);
            else if (parent != null && Defaults.TryGetValue(parent.Name + "/" + o.Name, out rank)) Mark(b, rank);
            else if (Defaults.TryGetValue(o.Name, out rank)) Mark(b, rank);
            else if (o.Name.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(o.Name.AsSpan(5), out int n) && n > 0)
                Mark(b, n); // locked ones are not interactable, so the highest open number wins
        }
    }

    private static void Mark(Button b, int rank)
    {
        b.FocusDefault = true;
        b.FocusRank = rank;
    }

    /// <summary>Keeps the focus off <paramref name="o"/> and everything under it.</summary>
    public static void Exclude(SceneObject? o)
    {
        if (o != null && o.GetComponent<NotFocusable>() == null) o.AddComponent<NotFocusable>();
    }
}
