using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Hosting;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;

namespace IronClash.Tests.UI;

/// <summary>A headless engine with the canvas and tween systems and a builder for small interface fixtures.</summary>
internal sealed class UiKit
{
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public UiSystem Ui { get; }
    public TweenSystem Tweens { get; }
    public Scene Scene => Engine.Scene;

    public UiKit(float width = 960, float height = 640, double frameStep = 0.125)
    {
        Engine = new Engine { Headless = true };
        Engine.Log.StartCapture();
        Engine.Input.ScreenSize = new Vector2(width, height);
        Ui = UiModule.Install(Engine);
        Tweens = TweenModule.Install(Engine);
        Host = new HeadlessHost(Engine) { FrameStep = frameStep };
    }

    public Canvas AddCanvas(string name = "Canvas", int sortOrder = 0) =>
        Scene.CreateObject(name).AddComponent<Canvas>(c => c.SortOrder = sortOrder);

    /// <summary>An element with a rectangle: point anchors at <paramref name="anchor"/> unless a stretch is given.</summary>
    public SceneObject Element(SceneObject parent, string name, Vector2 size, Vector2 position, Vector2? anchor = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var o = Scene.CreateObject(name, parent);
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        o.AddComponent<UIRect>(r => r.Set(a, anchorMax ?? a, size, position, pivot));
        return o;
    }

    public SceneObject Panel(SceneObject parent, string name, Vector2 size, Vector2 position, Color? color = null)
    {
        var o = Element(parent, name, size, position);
        o.AddComponent<Image>(i => i.Color = color ?? Color.Gray);
        return o;
    }

    public Button Button(SceneObject parent, string name, Vector2 size, Vector2 position, string? label = null)
    {
        var o = Panel(parent, name, size, position, Color.White);
        var b = o.AddComponent<Button>();
        if (label != null)
        {
            var l = Element(o, name + "Text", size, Vector2.Zero);
            l.AddComponent<Label>(x => x.Text = label);
        }
        return b;
    }

    /// <summary>Moves the pointer to a screen point for the next frame.</summary>
    public void PointAt(Vector2 screen) => Engine.Input.MousePosition = screen;

    /// <summary>A full press and release at a screen point over two frames, as a player taps.</summary>
    public void Tap(Vector2 screen)
    {
        PointAt(screen);
        Engine.Input.SetMouseButton(MouseButton.Left, true);
        Host.Step();
        Engine.Input.SetMouseButton(MouseButton.Left, false);
        Host.Step();
    }

    public List<GuiCommand> CanvasCommands(GuiCommandKind kind) => Engine.Canvas.Commands.Where(c => c.Kind == kind).ToList();
}
