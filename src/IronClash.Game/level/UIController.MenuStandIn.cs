/*
 * Provides a substitute menu scene built wholly in code. UIController's LoadMenu calls Register
 * and then loads SceneName when the real menu scene does not exist. Build then lays out a canvas
 * with a backdrop, a title and one button per entry in GameModes.All, and each button's click
 * handler records the mode choice and loads that arena.
 */
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Game.Level;

/// <summary>
/// What "back to the menu" opens in a build without the main menu: a plain screen with one button per arena
/// that starts its chosen level, so a run never dead-ends.
/// </summary>
internal static class MenuStandIn
{
    public const string SceneName = "MenuStandIn";

    public static void Register(Engine engine)
    {
        // Leaving a level can come here more than once in a run, so a scene already registered is
        // kept.
        if (engine.Scenes.Exists(SceneName)) return;
        engine.Scenes.Register(SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        // The level just left may have stopped the clock, for example with a briefing behind its
        // loading panel.
        scene.Engine.Clock.TimeScale = 1;
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var back = scene.CreateObject("Backdrop", canvas);
        back.AddComponent<UIRect>(r => r.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
        back.AddComponent<Image>(i => i.Color = new Color(20, 22, 28));
        var title = scene.CreateObject("Title", canvas);
        title.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(600, 60), new Vector2(0, -90)));
        title.AddComponent<Label>(l => { l.Text = "IRONCLASH"; l.FontSize = 52; l.Color = new Color(255, 200, 60); });
        int i = 0;
        foreach (var mode in GameModes.All)
        {
            string sceneName = mode.Scene, text = mode.Title;
            var b = scene.CreateObject("Play" + sceneName, canvas);
            // Rows are 80 apart and 60 high, leaving a gap of 20: the first three sit at y 60, -20
            // and -100.
            b.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(320, 60), new Vector2(0, 60 - i * 80)));
            b.AddComponent<Image>(im => im.Color = new Color(232, 136, 28));
            var button = b.AddComponent<Button>();
            var label = scene.CreateObject("Text", b);
            label.AddComponent<UIRect>(r => r.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
            label.AddComponent<Label>(l => { l.Text = text; l.FontSize = 26; });
            var engine = scene.Engine;
            button.OnClick.Add(() =>
            {
                LevelChoice.modeSelected = mode.Number;
                // A level of 0 or below becomes 1; a higher one is kept, so the arena reopens at
                // the level last set.
                mode.Level = Math.Max(1, mode.Level);
                if (engine.Scenes.Exists(sceneName)) engine.Scenes.Load(sceneName);
                else engine.Log.Warning($"Menu stand-in: scene \"{sceneName}\" is not in this build");
            });
            i++;
        }
    }
}
