using System.Collections;
using System.Reflection;
using IronClash.Platform.Core;

namespace IronClash.Platform.Timing;

/// <summary>Yield this to wait the given game seconds (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Yield this to wait the given real seconds (runs on while the game is paused).</summary>
public sealed class WaitForRealSeconds
{
    public float Seconds { get; }
    public WaitForRealSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Yield this (or null) to resume on the next frame.</summary>
public sealed class WaitForFrame
{
    public static readonly WaitForFrame Instance = new();
    private WaitForFrame() { }
}

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>Short names for the waits, so sequences read as plain steps.</summary>
public static class Wait
{
    public static WaitForSeconds Seconds(float s) => new(s);
    public static WaitForRealSeconds RealSeconds(float s) => new(s);
    public static WaitForFrame Frame => WaitForFrame.Instance;
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>A running timed sequence; yield it from another sequence to wait for it to end.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal enum WaitKind { Frame, Game, Real, Until, Other }
    internal WaitKind Kind;
    internal double ResumeAt;
    internal long YieldFrame;
    internal Func<bool>? Until;
    internal Sequence? Awaited;

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Sequence(Component owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(routine);
    }
}

/// <summary>
/// Runs every timed sequence once per frame after Update. A sequence belongs to the component that
/// started it: it stops when that component's object is hidden or destroyed, not when the component
/// is merely disabled.
/// </summary>
public sealed class SequenceRunner
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _added = new();
    private bool _ticking;

    internal SequenceRunner(Engine engine) { _engine = engine; }

    public int Count => _running.Count + _added.Count;

    internal Sequence Start(Component owner, IEnumerator routine, string? name)
    {
        var seq = new Sequence(owner, routine, name);
        if (!owner.Object.ActiveInHierarchy || owner.Object.IsDestroyed)
        {
            _engine.Log.Warning($"{owner.Name}: sequence {name ?? routine.GetType().Name} not started, the object is inactive");
            seq.IsRunning = false;
            return seq;
        }
        // Run to the first wait now, as a caller expects the first step to happen at once.
        Advance(seq);
        if (seq.IsRunning)
        {
            if (_ticking) _added.Add(seq); else _running.Add(seq);
        }
        return seq;
    }

    internal void Stop(Sequence seq) => seq.IsRunning = false;

    internal void StopByName(Component owner, string name)
    {
        foreach (var s in _running) if (s.Owner == owner && s.Name == name) s.IsRunning = false;
        foreach (var s in _added) if (s.Owner == owner && s.Name == name) s.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _running) if (s.Owner == owner) s.IsRunning = false;
        foreach (var s in _added) if (s.Owner == owner) s.IsRunning = false;
    }

    /// <summary>Stops every sequence owned by a component of <paramref name="obj"/> (not its children).</summary>
    internal void StopAllOn(SceneObject obj)
    {
        foreach (var s in _running) if (s.Owner.Object == obj) s.IsRunning = false;
        foreach (var s in _added) if (s.Owner.Object == obj) s.IsRunning = false;
    }

    public int CountFor(Component owner)
    {
        int n = 0;
        foreach (var s in _running) if (s.Owner == owner && s.IsRunning) n++;
        foreach (var s in _added) if (s.Owner == owner && s.IsRunning) n++;
        return n;
    }

    internal void Tick()
    {
        _ticking = true;
        var clock = _engine.Clock;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            var owner = s.Owner;
            if (owner.IsRemoved || owner.Object.IsDestroyed || !owner.Object.ActiveInHierarchy) { s.IsRunning = false; continue; }
            if (s.YieldFrame >= clock.FrameCount) continue;
            if (!IsDue(s, clock)) continue;
            Advance(s);
        }
        _ticking = false;
        _running.RemoveAll(static s => !s.IsRunning);
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
    }

    private bool IsDue(Sequence s, GameClock clock) => s.Kind switch
    {
        Sequence.WaitKind.Frame => true,
        Sequence.WaitKind.Game => clock.Time >= s.ResumeAt - 1e-9,
        Sequence.WaitKind.Real => clock.RealTime >= s.ResumeAt - 1e-9,
        Sequence.WaitKind.Until => SafeCondition(s),
        Sequence.WaitKind.Other => s.Awaited == null || !s.Awaited.IsRunning,
        _ => true,
    };

    /// <summary>A wait condition that throws ends the wait, so the sequence is not stuck forever; the log says why it went on.</summary>
    private bool SafeCondition(Sequence s)
    {
        try { return s.Until!(); }
        catch (Exception ex)
        {
            _engine.Log.Warning($"{s.Owner.Name}: sequence {s.Name ?? "(unnamed)"} wait condition failed ({ex.GetType().Name}: {ex.Message}); resuming");
            return true;
        }
    }

    private void Advance(Sequence s)
    {
        var clock = _engine.Clock;
        try
        {
            while (s.IsRunning)
            {
                if (s.Stack.Count == 0) { s.IsRunning = false; return; }
                var top = s.Stack.Peek();
                if (!top.MoveNext())
                {
                    s.Stack.Pop();
                    continue;
                }
                var y = top.Current;
                if (y is IEnumerator nested) { s.Stack.Push(nested); continue; }
                s.YieldFrame = clock.FrameCount;
                switch (y)
                {
                    case null:
                    case WaitForFrame:
                        s.Kind = Sequence.WaitKind.Frame; break;
                    case WaitForSeconds w:
                        s.Kind = Sequence.WaitKind.Game; s.ResumeAt = clock.Time + Math.Max(0, w.Seconds); break;
                    case WaitForRealSeconds r:
                        s.Kind = Sequence.WaitKind.Real; s.ResumeAt = clock.RealTime + Math.Max(0, r.Seconds); break;
                    case WaitUntil u:
                        s.Kind = Sequence.WaitKind.Until; s.Until = u.Condition; break;
                    case Sequence other:
                        s.Kind = Sequence.WaitKind.Other; s.Awaited = other; break;
                    default:
                        s.Kind = Sequence.WaitKind.Frame; break;
                }
                return;
            }
        }
        catch (Exception ex)
        {
            s.IsRunning = false;
            _engine.Log.Error($"{s.Owner.Name}: sequence {s.Name ?? "(unnamed)"} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    internal void Clear()
    {
        _running.Clear();
        _added.Clear();
    }

    internal static IEnumerator? CreateByName(Component owner, string methodName, object? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in owner.GetType().GetMethods(flags))
        {
            if (m.Name != methodName || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && argument == null) return (IEnumerator?)m.Invoke(owner, null);
            if (ps.Length == 1 && (argument == null || ps[0].ParameterType.IsInstanceOfType(argument)))
                return (IEnumerator?)m.Invoke(owner, new[] { argument });
        }
        return null;
    }
}
