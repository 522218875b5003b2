using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Input;

namespace IronClash.Platform.UI;

public enum SwipeDirection { Left, Right, Up, Down }

/// <summary>
/// Turns a mouse drag beyond <see cref="Threshold"/> pixels, or an arrow key, into one swipe event.
/// A drag reports once, in its dominant direction, as soon as it passes the threshold.
/// </summary>
public sealed class SwipeDetector : IEngineSystem
{
    private Vector2 _start;
    private bool _tracking;

    /// <summary>Drag distance in window pixels that counts as a swipe.</summary>
    public float Threshold { get; set; } = 60f;
    public bool Enabled { get; set; } = true;
    public bool KeyboardArrows { get; set; } = true;

    public event Action<SwipeDirection>? Swiped;

    public static SwipeDetector Install(Engine engine)
    {
        var existing = engine.GetService<SwipeDetector>();
        if (existing != null) return existing;
        var s = new SwipeDetector();
        engine.AddSystem(s);
        engine.AddService(s);
        return s;
    }

    void IEngineSystem.FrameStart(Engine engine)
    {
        var input = engine.Input;
        if (!Enabled) { _tracking = false; return; }
        // A drag on a full-screen overlay is the overlay's: it ends any drag under way and starts none, also
        // after the overlay goes while the button is still held.
        if (input.PointerCaptured) _tracking = false;
        else if (input.WasMousePressed(MouseButton.Left)) { _start = input.MousePosition; _tracking = true; }
        if (_tracking && (input.IsMouseDown(MouseButton.Left) || input.WasMouseReleased(MouseButton.Left)))
        {
            var d = input.MousePosition - _start;
            if (d.Length() >= Threshold)
            {
                _tracking = false;
                // Screen y grows downwards, so a drag towards the top is an upward swipe.
                Raise(engine, MathF.Abs(d.X) >= MathF.Abs(d.Y)
                    ? (d.X > 0 ? SwipeDirection.Right : SwipeDirection.Left)
                    : (d.Y > 0 ? SwipeDirection.Down : SwipeDirection.Up));
            }
        }
        if (!input.IsMouseDown(MouseButton.Left)) _tracking = false;

        if (!KeyboardArrows) return;
        if (input.WasPressed(Key.Left)) Raise(engine, SwipeDirection.Left);
        if (input.WasPressed(Key.Right)) Raise(engine, SwipeDirection.Right);
        if (input.WasPressed(Key.Up)) Raise(engine, SwipeDirection.Up);
        if (input.WasPressed(Key.Down)) Raise(engine, SwipeDirection.Down);
    }

    private void Raise(Engine engine, SwipeDirection dir)
    {
        var handlers = Swiped;
        if (handlers == null) return;
        foreach (Action<SwipeDirection> h in handlers.GetInvocationList())
        {
            try { h(dir); }
            catch (Exception ex) { engine.Log.Error($"Swipe listener failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    /// <summary>Reports a swipe directly (tests and hosts with other gesture sources).</summary>
    public void Report(Engine engine, SwipeDirection dir) => Raise(engine, dir);
}
