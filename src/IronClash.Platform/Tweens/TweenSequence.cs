namespace IronClash.Platform.Tweens;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline. Appended items start when everything before
/// them has ended; joined items start with the last appended one; inserted items start at a given time.
/// Items run in the order they were added when they fall due in the same frame.
/// </summary>
public sealed class TweenSequence : Tween
{
    private struct Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Item> _items = new();
    private float _lastAppendStart;
    private float _end;
    private int _lastLoop = -1;
    private float _lastLocal;

    public TweenSequence() { Duration = 0; SetEaseCore(Ease.Linear, null); }

    public int ItemCount => _items.Count;

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public TweenSequence Append(Tween tween) => Insert(_end, tween, append: true);

    /// <summary>Adds <paramref name="tween"/> to start together with the last appended item.</summary>
    public TweenSequence Join(Tween tween) => Insert(_lastAppendStart, tween, append: false);

    public TweenSequence Insert(float at, Tween tween) => Insert(Math.Max(0f, at), tween, append: false);

    public TweenSequence AppendInterval(float seconds)
    {
        _lastAppendStart = _end;
        _end += Math.Max(0f, seconds);
        Duration = _end;
        return this;
    }

    public TweenSequence AppendCallback(Action callback)
    {
        _items.Add(new Item { Start = _end, Callback = callback });
        return this;
    }

    public TweenSequence InsertCallback(float at, Action callback)
    {
        _items.Add(new Item { Start = Math.Max(0f, at), Callback = callback });
        return this;
    }

    private TweenSequence Insert(float at, Tween tween, bool append)
    {
        if (tween == this || tween.Parent != null || !tween.IsActive)
        {
            System?.Engine.Log.Warning("Tween sequence: a tween that is already nested, killed or the sequence itself cannot be added");
            return this;
        }
        // An endless child would never let the sequence end; it runs one cycle here.
        if (tween.Loops < 0) tween.SetLoopsCore(1, tween.LoopType);
        tween.System?.Detach(tween);
        tween.Parent = this;
        tween.Pause();
        _items.Add(new Item { Start = at, Tween = tween });
        if (append) _lastAppendStart = at;
        _end = Math.Max(_end, at + tween.Span);
        Duration = _end;
        return this;
    }

    /// <summary>A child changed its delay or loops: lay the timeline out again.</summary>
    internal void Recalculate()
    {
        float end = 0;
        foreach (var it in _items)
            end = Math.Max(end, it.Start + (it.Tween?.Span ?? 0f));
        _end = Math.Max(_end, end);
        Duration = _end;
    }

    protected override void Startup() { }

    protected override float EaseValue(float t) => t;

    protected override void Apply(float eased, float t, int loopOffset)
    {
        // The sequence's own position is linear: t maps straight to timeline seconds.
        float local = t * Duration;
        int loop = RenderLoop;
        bool reversed = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (loop != _lastLoop)
        {
            if (_lastLoop >= 0 && LoopType != LoopType.Yoyo)
            {
                // Finish the last cycle cleanly, then rewind for the new one.
                RunTo(Duration, forward: true);
                for (int i = 0; i < _items.Count; i++)
                {
                    var it = _items[i];
                    it.Fired = false;
                    _items[i] = it;
                }
                for (int i = _items.Count - 1; i >= 0; i--) _items[i].Tween?.RewindForLoop();
            }
            else if (_lastLoop >= 0)
            {
                RunTo(reversed ? Duration : 0f, forward: !reversed);
                for (int i = 0; i < _items.Count; i++)
                {
                    var it = _items[i];
                    it.Fired = false;
                    _items[i] = it;
                }
            }
            _lastLoop = loop;
        }
        RunTo(local, forward: !reversed || local >= _lastLocal);
        _lastLocal = local;
    }

    private void RunTo(float local, bool forward)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Tween != null)
            {
                var tw = it.Tween;
                if (!tw.IsActive) continue;
                float childTime = local - it.Start;
                if (childTime < 0f && !tw.Started) continue;
                tw.Goto(Math.Min(childTime, tw.Span), fireCallbacks: forward, forceComplete: false);
            }
            else if (it.Callback != null && forward && !it.Fired && local >= it.Start - 1e-6f)
            {
                it.Fired = true;
                _items[i] = it;
                try { it.Callback(); }
                catch (Exception ex) { System?.Engine.Log.Error($"Tween sequence callback failed: {ex.GetType().Name}: {ex.Message}"); }
            }
        }
        _lastLocal = local;
    }

    /// <summary>True when every nested tween works on an object kept across scenes.</summary>
    internal bool AllTargetsKept()
    {
        bool any = false;
        foreach (var it in _items)
        {
            if (it.Tween == null) continue;
            any = true;
            var o = it.Tween.TargetObject;
            if (o == null || o.IsDestroyed || !o.Root.KeptAcrossScenes) return false;
        }
        return any;
    }

    protected override void OnKilled()
    {
        foreach (var it in _items) it.Tween?.Kill();
    }
}
