/*
 * Stores listeners for one event and runs them in the order they were added. A listener is either
 * an action or a component with a method name, and names are resolved by reflection on each run,
 * so a wrong name surfaces only as a logged error when the event fires. Adding returns the event
 * itself, so calls can be chained. Exceptions a listener throws are reported, and the run moves on
 * to the next one.
 */
using System.Reflection;

namespace IronClash.Platform.Core;

/// <summary>
/// A parameterless event whose listeners the scene builder sets: a component and a method name with
/// an optional int or text argument, or a plain action. Invoking runs them in order.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Listener> _listeners = new();

    /// <summary>
    /// Either Action is set and the rest is null, or Target and Method are set and Action is null;
    /// Invoke picks its branch by Action alone.
    /// </summary>
    private readonly record struct Listener(Component? Target, string? Method, object? Argument, Action? Action);

    public int Count => _listeners.Count;

    public SceneEvent Add(Action action) { _listeners.Add(new Listener(null, null, null, action)); return this; }

    public SceneEvent Add(Component target, string method) { _listeners.Add(new Listener(target, method, null, null)); return this; }

    public SceneEvent Add(Component target, string method, int argument) { _listeners.Add(new Listener(target, method, argument, null)); return this; }

    public SceneEvent Add(Component target, string method, string argument) { _listeners.Add(new Listener(target, method, argument, null)); return this; }

    public void Clear() => _listeners.Clear();

    public void Invoke()
    {
        // Copy so a listener that edits the list cannot upset this run.
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
        {
            if (l.Action != null)
            {
                try { l.Action(); }
                catch (Exception ex) { Console.Error.WriteLine($"scene event listener failed: {ex.Message}"); }
                continue;
            }
            var target = l.Target!;
            if (target.IsRemoved || target.Object.IsDestroyed)
            {
                target.Engine.Log.Warning($"Scene event: the target of {l.Method} is gone");
                continue;
            }
            var method = FindMethod(target.GetType(), l.Method!, l.Argument);
            if (method == null)
            {
                target.Log.Error($"Scene event: {target.GetType().Name} on {target.Name} has no method {l.Method}");
                continue;
            }
            try
            {
                // The lookup may settle on a parameterless method although an argument is stored;
                // passing that argument would make reflection throw on the parameter count.
                var result = method.Invoke(target, method.GetParameters().Length == 0 ? null : new[] { l.Argument });
                // A listener that names a sequence method starts it, as a bound button would.
                if (result is System.Collections.IEnumerator routine) target.StartSequence(routine, l.Method);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what the listener threw, so the inner exception is the one
                // worth reporting.
                target.Engine.ReportComponentFailure(target, l.Method!, ex.InnerException ?? ex);
            }
        }
    }

    /// <summary>
    /// With argument 3, a method taking int wins and a parameterless one is the fallback; one
    /// taking long is passed over, since a boxed int is no instance of long.
    /// </summary>
    internal static MethodInfo? FindMethod(Type type, string name, object? argument)
    {
        // Private handlers are found only on the target's own class; reflection leaves out private
        // methods inherited from a base class.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? fallback = null;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (argument == null && ps.Length == 0) return m;
            if (argument != null && ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(argument)) return m;
            if (ps.Length == 0) fallback = m;
        }
        return fallback;
    }
}
