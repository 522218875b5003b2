using System.Numerics;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Cosmetic;
using IronClash.Game.Hud;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Game.Missions;

/// <summary>
/// The town's radar: in place of the drawn rival radar (there are no rivals in town) a camera-drawn one that
/// marks the gate to make for and then the market's bay. Markers are children of the gates and the bay, so
/// only the one that is switched on shows; a far one sits on the rim in its direction. A floating
/// "MARKET" sign over the bay stays on screen once the bay is open.
/// </summary>
internal static class Mission3Radar
{
    public const float SwitchDistance = 55f;

    public static RadarMinimap.Parts Build(Scene scene, ArenaKit kit, SceneObject?[] legs, SceneObject bay)
    {
        // Where the drawn radar sits on the other levels; it has nothing to show here.
        foreach (var truck in kit.Players)
            if (truck.GetComponent<RadarSystem>() is { } drawn) drawn.Enabled = false;
        var parts = RadarMinimap.Build(scene, kit.Player, legs, kit.InGameUI, new Vector2(0, 1), new Vector2(94, -292),
            size: 168, switchDistance: SwitchDistance, markerColour: new Color(255, 214, 40));
        kit.Gm.radarCam = parts.Camera;
        Caption(scene, parts.Picture);
        MarketSign(scene, bay);
        return parts;
    }

    private static void Caption(Scene scene, SceneObject frame)
    {
        var caption = scene.CreateObject("RadarCaption", frame);
        caption.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(160, 20), new Vector2(0, -12)));
        caption.AddComponent<Label>(l => { l.Text = "NEXT STOP"; l.FontSize = 14; l.Color = new Color(255, 214, 40); });
    }

    /// <summary>A sign over the bay, held at the screen's edge while the bay is out of sight.</summary>
    private static void MarketSign(Scene scene, SceneObject bay)
    {
        var sign = scene.CreateObject("MarketSign", bay);
        sign.AddComponent<Label>(l => { l.Text = "MARKET"; l.FontSize = 22; l.Color = new Color(255, 226, 90); });
        sign.AddComponent<ObjectLabel>(o => { o.offset = new Vector3(0, 5, 0); o.clampToScreen = true; o.clampBorderSize = 0.06f; });
    }
}
