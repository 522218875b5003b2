/*
 * Builds the rewarded-video offers of the complete panel: a bonus card, four popups on the canvas
 * and the RewardedAdsManager that runs them. BonusCard has to be called before Build, because
 * Build searches the complete panel for the offer buttons by name and binds them to the manager.
 * The popups start hidden and are handed to the manager, whose methods the popup buttons call. The
 * private helpers make the shared shapes: an element, a label, a button with a shadow, a dimmed
 * popup, and a coin with its two lines.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Game.Rewards;

namespace IronClash.Game.Hud;

/// <summary>
/// The level's rewarded offers on the complete panel, in the look of the level's panels: the bonus card
/// beside the result, the reward, collect, watch and "no video" popups, and the scene's reward dispatcher.
/// </summary>
public static class LevelRewardUi
{
    /// <summary>
    /// Plate comes from the shared palette and follows changes made there. Gold is this class's
    /// own, with a blue of 70 where HudPalette.Gold has 90.
    /// </summary>
    private static readonly Color Plate = Hud.HudPalette.Plate, Gold = new(255, 214, 70), Grey = new(200, 200, 200);
    private static readonly Color Purple = new(150, 60, 170), Green = Hud.HudPalette.Go, Orange = Hud.HudPalette.Orange, Blue = new(40, 120, 190);

    /// <summary>
    /// Ties the card to Build: BonusCard gives the button this name and Build looks for it.
    /// </summary>
    public const string BonusButtonName = "LevelCompleteCoinsB";

    /// <summary>
    /// The bonus card: it must be the complete panel's second child, and its sixth child is the offer that the
    /// bonus payout hides (the "collected" mark under it then shows).
    /// </summary>
    public static SceneObject BonusCard(Scene s, SceneObject completePanel, Vector2 position)
    {
        // The card's direct children, counted from 0, are Band, Coin, Amount, Sub, Collected and
        // the button's holder at 5. The title does not count, being a child of Band. Adding or
        // reordering elements before the button would move the holder off the index the payout
        // relies on.
        var card = Element(s, "BonusCard", completePanel, new Vector2(0.5f, 0.5f), new Vector2(176, 250), position);
        card.AddComponent<Image>(i => i.Color = Plate);
        var band = Element(s, "Band", card, new Vector2(0.5f, 1f), new Vector2(176, 44), new Vector2(0, -22));
        band.AddComponent<Image>(i => { i.Color = Purple; i.RaycastTarget = false; });
        Text(s, band, "Title", Vector2.Zero, new Vector2(176, 44), "BONUS", 26, Color.White);
        var coinIcon = Element(s, "Coin", card, new Vector2(0.5f, 1f), new Vector2(48, 48), new Vector2(0, -86));
        coinIcon.AddComponent<Image>(i => { i.Texture = Content.Menu.MenuArt.Coin; i.Color = Color.White; i.RaycastTarget = false; });
        Text(s, card, "Amount", new Vector2(0, -132), new Vector2(170, 36), "+" + RewardedAdsManager.LevelCompleteBonus, 32, Gold, new Vector2(0.5f, 1f));
        Text(s, card, "Sub", new Vector2(0, -162), new Vector2(170, 20), "FOR ONE VIDEO", 14, Grey, new Vector2(0.5f, 1f));
        Text(s, card, "Collected", new Vector2(0, 36), new Vector2(170, 30), "COLLECTED", 20, new Color(120, 220, 120), new Vector2(0.5f, 0f));
        // Centred on the same spot as the COLLECTED text and created after it, so the button
        // covers the mark until its holder is hidden.
        Button(s, card, BonusButtonName, new Vector2(0.5f, 0f), new Vector2(150, 46), new Vector2(0, 36), "WATCH", Green, 22);
        return card;
    }

    /// <summary>The dispatcher with the level's popups, bound to the complete panel's offers.</summary>
    public static RewardedAdsManager Build(Scene s, SceneObject canvas, SceneObject completePanel, Label rewardText)
    {
        // Created without a parent, so the manager does not depend on the canvas or a panel being
        // active.
        var d = s.CreateObject("RewardedAdsManager").AddComponent<RewardedAdsManager>();
        d.coins = rewardText;
        d.RewardPopup = Popup(s, canvas, "RewardPopup", "REWARD!", new Color(40, 120, 190), out var rp);
        // The multiplication comes before the joining of strings: if FreeCoins were 50, the line
        // would read "+100 COINS".
        Coin(s, rp, "+" + 2 * RewardedAdsManager.FreeCoins + " COINS", "added to your coins");
        Button(s, rp, "Collect", new Vector2(0.5f, 0f), new Vector2(200, 54), new Vector2(0, 46), "COLLECT", Orange, 24).OnClick.Add(d, nameof(RewardedAdsManager.RewardedAdCompletedCallback));

        d.RewardCollectPopup = Popup(s, canvas, "RewardCollectPopup", "5X COINS!", Purple, out var cp);
        Coin(s, cp, "ALL COINS x5", "your whole balance, five times over");
        // Calls the same method as the other popup's COLLECT button and passes nothing along, so
        // the manager itself has to know which reward is pending.
        Button(s, cp, "Collect", new Vector2(0.5f, 0f), new Vector2(200, 54), new Vector2(0, 46), "COLLECT", Orange, 24).OnClick.Add(d, nameof(RewardedAdsManager.RewardedAdCompletedCallback));

        d.RewardWatchPopup = Popup(s, canvas, "RewardWatchPopup", "BONUS COINS", Purple, out var wp);
        // Popup leaves its plate at scale zero, where nothing of it can be seen. This popup is not
        // grown in, so the plate needs its full size from the start.
        wp.Transform.LocalScale = Vector3.One; // only shown and hidden
        Coin(s, wp, "+" + RewardedAdsManager.LevelCompleteBonus, "watch a short video to get them");
        // The extra string is passed to CallReward and names the reward being asked for. The two
        // buttons sit at -100 and +100, so WATCH ends at -10 and NO THANKS begins at 25.
        Button(s, wp, "Watch", new Vector2(0.5f, 0f), new Vector2(180, 54), new Vector2(-100, 46), "WATCH", Green, 24).OnClick.Add(d, nameof(RewardedAdsManager.CallReward), "LevelCompleteCoins");
        Button(s, wp, "NoThanks", new Vector2(0.5f, 0f), new Vector2(150, 54), new Vector2(100, 46), "NO THANKS", Hud.HudPalette.Steel, 18).OnClick.Add(d, nameof(RewardedAdsManager.CloseRewardWatchPopup));

        d.RewardNotAvailablePopup = Popup(s, canvas, "RewardNotAvailablePopup", "NO VIDEO", Hud.HudPalette.Fail, out var np, new Vector2(420, 220));
        // Full size from the start for the same reason as the watch popup.
        np.Transform.LocalScale = Vector3.One;
        Text(s, np, "Message", new Vector2(0, -96), new Vector2(400, 30), RewardedAdsManager.NotAvailableMessage, 22, Color.White, new Vector2(0.5f, 1f));
        Button(s, np, "Ok", new Vector2(0.5f, 0f), new Vector2(140, 48), new Vector2(0, 40), "OK", Orange, 22).OnClick.Add(d, nameof(RewardedAdsManager.CloseRewardNotAvailablePopup));

        // The offers: the five-times claim goes once taken (it is hidden when its popup opens), the bonus asks first.
        foreach (var b in completePanel.GetComponentsInChildren<Button>(true))
        {
            // Registers the holder, so the shadow goes along with the button. The holder variable
            // is new in each pass, which gives each handler its own. The search includes inactive
            // buttons, as the complete panel may be hidden while this runs.
            if (b.Object.Name == "Claim5xB" && b.Object.Parent is { } holder) b.OnClick.Add(() => d.AddObjectToClose(holder));
            else if (b.Object.Name == BonusButtonName) b.OnClick.Add(d, nameof(RewardedAdsManager.OpenRewardWatchPopup));
        }
        return d;
    }

    private static SceneObject Element(Scene s, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<UIRect>(r => r.Set(anchor, anchor, size, position));
        return o;
    }

    private static Label Text(Scene s, SceneObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color colour, Vector2? anchor = null)
    {
        // With no anchor given the text is centred in its parent, as the band titles and button
        // captions need. The parameter is nullable because a Vector2 built with new and arguments
        // cannot be a default value.
        var o = Element(s, name, parent, anchor ?? new Vector2(0.5f, 0.5f), size, position);
        return o.AddComponent<Label>(l => { l.Text = text; l.FontSize = fontSize; l.Color = colour; });
    }

    private static Button Button(Scene s, SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string text, Color colour, float fontSize)
    {
        // The shadow is created first, so the button is drawn over it, and both are centred in the
        // holder. BonusCard counts on this being one child of the card, not two.
        var holder = Element(s, name + "Holder", parent, anchor, size, position);
        var shadow = Element(s, name + "Shadow", holder, new Vector2(0.5f, 0.5f), size, new Vector2(0, -4));
        shadow.AddComponent<Image>(i => { i.Color = colour.Scale(0.45f); i.RaycastTarget = false; });
        var o = Element(s, name, holder, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        o.AddComponent<Image>(i => i.Color = colour);
        var b = o.AddComponent<Button>(x => { x.HighlightedColor = new Color(255, 230, 200); x.PressedColor = new Color(190, 170, 150); });
        Text(s, o, name + "Text", Vector2.Zero, size, text, fontSize, Color.White);
        return b;
    }

    /// <summary>A full-screen dimmer whose first child, the plate, is what grows in and shrinks away.</summary>
    private static SceneObject Popup(Scene s, SceneObject canvas, string name, string title, Color band, out SceneObject plate, Vector2? size = null)
    {
        // Without a size the plate is 420 by 300; the band and title take their width from it.
        var plateSize = size ?? new Vector2(420, 300);
        var popup = s.CreateObject(name, canvas);
        popup.AddComponent<UIRect>(r => r.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
        popup.AddComponent<Image>(i => i.Color = new Color(8, 10, 14, 190));
        // Has to be the popup's first child, so anything added to the popup itself must come after
        // it. Contents belong on the plate, which is handed back for that.
        plate = Element(s, "Plate", popup, new Vector2(0.5f, 0.5f), plateSize, Vector2.Zero);
        plate.AddComponent<Image>(i => i.Color = Plate);
        var bandObj = Element(s, "Band", plate, new Vector2(0.5f, 1f), new Vector2(plateSize.X, 60), new Vector2(0, -30));
        bandObj.AddComponent<Image>(i => { i.Color = band; i.RaycastTarget = false; });
        Text(s, bandObj, "Title", Vector2.Zero, new Vector2(plateSize.X, 60), title, 34, Color.White);
        // Whoever opens the popup must bring this scale up from zero, unless the caller of this
        // method resets it to one.
        plate.Transform.LocalScale = Vector3.Zero;
        popup.SetActive(false);
        return popup;
    }

    private static void Coin(Scene s, SceneObject plate, string amount, string sub)
    {
        // Placed from the top for the 300-high plate: icon from 78 to 122, amount from 130 to 170,
        // second line down to 191. The band ends at 60 and a button 54 high at 46 from the bottom
        // begins at 227, so nothing meets. A plate of 220 would be too short for this set.
        var icon = Element(s, "Coin", plate, new Vector2(0.5f, 1f), new Vector2(44, 44), new Vector2(0, -100));
        icon.AddComponent<Image>(i => { i.Texture = Content.Menu.MenuArt.Coin; i.Color = Color.White; i.RaycastTarget = false; });
        Text(s, plate, "Amount", new Vector2(0, -150), new Vector2(400, 40), amount, 34, Gold, new Vector2(0.5f, 1f));
        Text(s, plate, "Sub", new Vector2(0, -180), new Vector2(400, 22), sub, 16, Grey, new Vector2(0.5f, 1f));
    }
}
