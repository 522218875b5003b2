using IronClash.Platform.Core;

namespace IronClash.Platform.Tweens;

/// <summary>
/// Advances every running tween once per frame after Update: by scaled game time, or by real time for
/// tweens set to <see cref="TweenOptions.SetUpdate{T}(T, bool)"/> true. Tweens of an unloaded scene are dropped,
/// except those on objects kept across scenes.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tween> _tweens = new(64);
    private bool _updating;

    public Engine Engine { get; }

    public TweenSystem(Engine engine) { Engine = engine; }

    /// <summary>Running top-level tweens and sequences (nested ones belong to their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>The engine's tween system; installs one if the host has not (so a missing set-up cannot stop the menus).</summary>
    public static TweenSystem For(Engine engine) => engine.GetService<TweenSystem>() ?? TweenModule.Install(engine);

    /// <summary>Hands a new tween to the system; it starts running this frame's AfterUpdate.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        tween.System = this;
        tween.OwnerScene ??= tween.TargetObject?.Scene ?? Engine.Scene;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>A tween nested into a sequence is driven by that sequence from now on.</summary>
    internal void Detach(Tween tween)
    {
        int i = _tweens.IndexOf(tween);
        if (i < 0) return;
        if (_updating) _tweens[i] = DeadTween.Instance;
        else _tweens.RemoveAt(i);
    }

    public TweenSequence Sequence() => Add(new TweenSequence());

    void IEngineSystem.AfterUpdate(Engine engine)
    {
        var clock = engine.Clock;
        float game = clock.DeltaTime, real = clock.UnscaledDeltaTime;
        _updating = true;
        // Tweens added by callbacks during this pass start next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (t.TargetGone) { t.Kill(); continue; }
            t.Advance(t.RealTime ? real : game);
            if (t.IsComplete && t.AutoKill && t.IsActive) t.Kill();
        }
        _updating = false;
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.IsActive) continue;
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (a transform, image, group, object or owner); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (!Matches(t, target)) continue;
            t.Kill(complete);
            n++;
        }
        if (!_updating) Compact();
        return n;
    }

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || ReferenceEquals(t.TargetObject, target) ||
        (target is Transform tr && ReferenceEquals(t.TargetObject, tr.Object));

    public int CountFor(object target)
    {
        int n = 0;
        foreach (var t in _tweens) if (t.IsActive && Matches(t, target)) n++;
        return n;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray()) t.Kill(complete);
        if (!_updating) Compact();
    }

    void IEngineSystem.SceneUnloading(Scene scene)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            bool kept = t.TargetObject != null
                ? !t.TargetObject.IsDestroyed && t.TargetObject.Root.KeptAcrossScenes
                : t is TweenSequence seq && seq.AllTargetsKept();
            if (kept) continue;
            if (t.TargetObject != null ? t.TargetObject.Scene == scene : t.OwnerScene == scene || t is TweenSequence) t.Kill();
        }
        Compact();
    }

    /// <summary>A placeholder that keeps indexes stable while a pass runs.</summary>
    private sealed class DeadTween : Tween
    {
        public static readonly DeadTween Instance = new();
        private DeadTween() { IsActive = false; }
        protected override void Startup() { }
        protected override void Apply(float eased, float t, int loopOffset) { }
    }
}

/// <summary>Installs the tween system into an engine.</summary>
public static class TweenModule
{
    public static TweenSystem Install(Engine engine)
    {
        var existing = engine.GetService<TweenSystem>();
        if (existing != null) return existing;
        var system = new TweenSystem(engine);
        engine.AddSystem(system);
        engine.AddService(system);
        return system;
    }
}
