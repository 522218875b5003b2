using IronClash.Platform.Core;
using IronClash.Platform.Input;
using IronClash.Platform.Rendering;

namespace IronClash.Platform.Ads;

/// <summary>One full-screen test advertisement on screen: its countdown, whether it pays, and what happens when it ends.</summary>
public sealed class FullScreenAdSession
{
    public string Network { get; }
    /// <summary>Kind shown on the overlay ("Interstitial", "Rewarded", ...).</summary>
    public string Kind { get; }
    public string UnitId { get; }
    public bool Rewarded { get; }
    public double Duration { get; }
    public double StartedAt { get; }
    internal double EndsAt;
    internal double AutoCloseAt;

    /// <summary>The countdown has reached 0 (a rewarded advertisement has paid).</summary>
    public bool CountdownDone { get; internal set; }
    public bool Closed { get; internal set; }

    internal Action? CountdownFinished;
    /// <summary>Runs once when the advertisement goes; the argument says whether the countdown had finished.</summary>
    internal Action<bool>? Ended;
    internal Action? Clicked;

    internal FullScreenAdSession(string network, string kind, string unitId, bool rewarded, double duration, double now, double autoCloseAfter)
    {
        Network = network; Kind = kind; UnitId = unitId; Rewarded = rewarded; Duration = duration;
        StartedAt = now; EndsAt = now + duration; AutoCloseAt = EndsAt + autoCloseAfter;
    }

    public double Remaining(double now) => Math.Max(0, EndsAt - now);

    // The overlay's texts, made when they change rather than every frame.
    private string? _title, _countdown;
    private int _countdownSecs = int.MinValue;

    internal string Title => _title ??= Network + " " + Kind;

    internal string CountdownText(int secs)
    {
        if (CountdownDone) return Rewarded ? "Reward earned" : "Ad complete";
        if (secs != _countdownSecs || _countdown == null)
        {
            _countdownSecs = secs;
            _countdown = Rewarded ? $"Reward in {secs}" : $"Ad ends in {secs}";
        }
        return _countdown;
    }
}

/// <summary>
/// Shows the full-screen test advertisements of both simulated networks, one at a time, above everything.
/// The countdown runs in real time (a paused game clock does not hold it); the close button is pressed with
/// the mouse, and while an advertisement is up the pointer belongs to it alone.
/// </summary>
public sealed class FullScreenAdPresenter : IEngineSystem
{
    private readonly Engine _engine;
    private readonly AdsProfile _profile;

    public FullScreenAdSession? Current { get; private set; }
    public bool IsShowing => Current != null;

    /// <summary>The advertisements shown in this run, in order (the last <see cref="HistoryCapacity"/> at most).</summary>
    public List<FullScreenAdSession> History { get; } = new();

    /// <summary>Sessions kept in <see cref="History"/>: each holds its advertisement and callbacks, so a long run drops the oldest.</summary>
    public const int HistoryCapacity = 64;

    private FullScreenAdPresenter(Engine engine, AdsProfile profile) { _engine = engine; _profile = profile; }

    /// <summary>The engine's presenter, installed on first use.</summary>
    public static FullScreenAdPresenter For(Engine engine, AdsProfile? profile = null)
    {
        var p = engine.GetService<FullScreenAdPresenter>();
        if (p != null) return p;
        p = new FullScreenAdPresenter(engine, profile ?? AdsProfile.Default);
        engine.AddService(p);
        engine.AddSystem(p);
        return p;
    }

    /// <summary>Moves the presenter behind every other system, so full-screen advertisements draw over the banners.</summary>
    internal void DrawLast()
    {
        _engine.Systems.Remove(this);
        _engine.Systems.Add(this);
    }

    internal FullScreenAdSession? Open(string network, string kind, string unitId, bool rewarded, double duration)
    {
        if (Current != null) return null;
        var s = new FullScreenAdSession(network, kind, unitId, rewarded, duration, _engine.Clock.RealTime, _profile.AutoCloseAfter);
        Current = s;
        if (History.Count >= HistoryCapacity) History.RemoveRange(0, HistoryCapacity / 4);
        History.Add(s);
        _engine.Input.PointerCaptured = true;
        return s;
    }

    /// <summary>As the close button: the advertisement goes; a rewarded one closed before its countdown ends pays nothing.</summary>
    public bool CloseCurrentAd()
    {
        var s = Current;
        if (s == null) return false;
        CheckCountdown(s);
        s.Closed = true;
        Current = null;
        _engine.Input.PointerCaptured = false;
        s.Ended?.Invoke(s.CountdownDone);
        return true;
    }

    /// <summary>Test hook: the countdown reaches 0 now (a rewarded advertisement pays).</summary>
    public bool SkipToEnd()
    {
        var s = Current;
        if (s == null) return false;
        var now = _engine.Clock.RealTime;
        s.EndsAt = Math.Min(s.EndsAt, now);
        s.AutoCloseAt = Math.Min(s.AutoCloseAt, now + _profile.AutoCloseAfter);
        CheckCountdown(s);
        return true;
    }

    /// <summary>Test hook: a click on the advertisement's body (not its close button).</summary>
    public bool ClickCurrentAd()
    {
        if (Current == null) return false;
        Current.Clicked?.Invoke();
        return true;
    }

    private void CheckCountdown(FullScreenAdSession s)
    {
        if (s.CountdownDone || _engine.Clock.RealTime < s.EndsAt - 1e-9) return;
        s.CountdownDone = true;
        s.CountdownFinished?.Invoke();
    }

    void IEngineSystem.FrameStart(Engine engine)
    {
        var s = Current;
        if (s == null) return;
        var input = engine.Input;
        input.PointerCaptured = true;
        if (input.WasMousePressed(MouseButton.Left))
        {
            var screen = input.ScreenSize;
            bool onClose = AdLayout.CloseButtonRect(screen).Contains(input.MousePosition);
            // Nothing under the advertisement may see this press, whatever it hit.
            input.ConsumePointer();
            if (onClose) { CloseCurrentAd(); return; }
            s.Clicked?.Invoke();
        }
        CheckCountdown(s);
        // The back key (Escape, pad B or Back) is the keyboard's X once the countdown is over; before, it is
        // swallowed, so it never reaches the game under the advertisement.
        if (input.BackPressed)
        {
            input.TakeBack();
            if (s.CountdownDone) { CloseCurrentAd(); return; }
        }
        if (s.CountdownDone && engine.Clock.RealTime >= s.AutoCloseAt - 1e-9) CloseCurrentAd();
    }

    void IEngineSystem.BeforeDraw(Engine engine)
    {
        var s = Current;
        if (s == null) return;
        var pass = engine.Overlay;
        var screen = pass.ScreenSize;
        float k = AdLayout.Scale(screen);
        pass.FillRect(new Rect(0, 0, screen.X, screen.Y), new Color(16, 18, 30));
        var panel = new Rect(screen.X * 0.12f, screen.Y * 0.16f, screen.X * 0.76f, screen.Y * 0.68f);
        pass.FillRect(panel, s.Rewarded ? new Color(40, 92, 60) : new Color(38, 62, 110));
        pass.Label(new Rect(panel.X, panel.Y + 24 * k, panel.Width, 72 * k), "TEST AD", 64 * k, Color.Yellow, TextAlign.Center);
        pass.Label(new Rect(panel.X, panel.Y + 110 * k, panel.Width, 36 * k), s.Title, 30 * k, Color.White, TextAlign.Center);
        pass.Label(new Rect(panel.X, panel.Y + 156 * k, panel.Width, 28 * k), s.UnitId, 22 * k, new Color(210, 220, 235), TextAlign.Center);

        var now = engine.Clock.RealTime;
        int secs = (int)Math.Ceiling(s.Remaining(now) - 1e-9);
        string countdown = s.CountdownText(secs);
        pass.Label(new Rect(panel.X, panel.Y + 230 * k, panel.Width, 56 * k), countdown, 44 * k, Color.White, TextAlign.Center);
        float bar = s.Duration <= 0 ? 1f : (float)Math.Clamp((now - s.StartedAt) / s.Duration, 0, 1);
        var track = new Rect(panel.X + 40 * k, panel.YMax - 48 * k, panel.Width - 80 * k, 14 * k);
        pass.FillRect(track, new Color(10, 10, 14));
        pass.FillRect(track with { Width = track.Width * bar }, Color.Yellow);

        var close = AdLayout.CloseButtonRect(screen);
        pass.FillRect(close, new Color(230, 230, 230));
        pass.Label(close, "X", close.Height * 0.6f, Color.Black, TextAlign.Center);
    }

}
