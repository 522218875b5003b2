using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Tweens;

namespace IronClash.Platform.UI;

public enum OpenCloseKind { Scale, Fade, Slide }

public enum SlideEdge { Left, Right, Top, Bottom }

/// <summary>
/// A panel's show and hide animation. <see cref="Toggle"/> opens a closed panel (activates the object, then
/// animates it in) or closes an open one (animates it out, then deactivates it). Runs in real time by
/// default so it works while the game clock is stopped. The resting scale, position and alpha are those the
/// object had when first opened or closed.
/// </summary>
public sealed class OpenCloseAnimation : Component
{
    private enum Phase { Unknown, Closed, Opening, Open, Closing }

    private Phase _phase;
    private Tween? _tween;
    private bool _haveRest;
    private Vector3 _restScale, _restPosition;
    private float _restAlpha = 1f;

    public OpenCloseKind Kind = OpenCloseKind.Scale;
    public float Duration = 0.3f;
    public Ease OpenEase = Ease.OutBack;
    public Ease CloseEase = Ease.InQuad;
    public SlideEdge SlideFrom = SlideEdge.Bottom;
    /// <summary>Slide distance in reference pixels (local units).</summary>
    public float SlideDistance = 1000f;
    public bool RealTime = true;

    public SceneEvent OnOpened { get; } = new();
    public SceneEvent OnClosed { get; } = new();

    /// <summary>Open or opening (a panel that was never toggled is open when its object is shown).</summary>
    public bool IsOpen
    {
        get
        {
            if (_phase == Phase.Unknown) return Object.ActiveSelf;
            return _phase is Phase.Open or Phase.Opening;
        }
    }

    public bool IsAnimating => _phase is Phase.Opening or Phase.Closing;

    public void Toggle()
    {
        if (IsOpen) Close(); else Open();
    }

    public void Open()
    {
        if (Object.IsDestroyed) return;
        CaptureRest();
        if (_phase == Phase.Unknown) _phase = Object.ActiveSelf ? Phase.Open : Phase.Closed;
        if (_phase is Phase.Open or Phase.Opening) return;
        bool fromClosed = _phase == Phase.Closed;
        _tween?.Kill();
        _phase = Phase.Opening;
        if (fromClosed) ApplyHidden();
        Object.SetActive(true);
        _tween = Build(opening: true)?.OnComplete(() =>
        {
            _phase = Phase.Open;
            _tween = null;
            OnOpened.Invoke();
        });
        if (_tween == null) { _phase = Phase.Open; OnOpened.Invoke(); }
    }

    public void Close()
    {
        if (Object.IsDestroyed) return;
        CaptureRest();
        if (_phase == Phase.Unknown) _phase = Object.ActiveSelf ? Phase.Open : Phase.Closed;
        if (_phase is Phase.Closed or Phase.Closing) return;
        _tween?.Kill();
        _phase = Phase.Closing;
        _tween = Build(opening: false)?.OnComplete(FinishClose);
        if (_tween == null) FinishClose();
    }

    private void FinishClose()
    {
        _phase = Phase.Closed;
        _tween = null;
        Object.SetActive(false);
        ApplyRest();
        OnClosed.Invoke();
    }

    private void CaptureRest()
    {
        if (_haveRest) return;
        _haveRest = true;
        _restScale = Transform.LocalScale;
        _restPosition = Transform.LocalPosition;
        _restAlpha = GetComponent<CanvasGroup>()?.Alpha ?? 1f;
    }

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    private Vector3 HiddenPosition => _restPosition + SlideFrom switch
    {
        SlideEdge.Left => new Vector3(-SlideDistance, 0, 0),
        SlideEdge.Right => new Vector3(SlideDistance, 0, 0),
        SlideEdge.Top => new Vector3(0, SlideDistance, 0),
        _ => new Vector3(0, -SlideDistance, 0),
    };

    private void ApplyHidden()
    {
        switch (Kind)
        {
            case OpenCloseKind.Scale: Transform.LocalScale = Vector3.Zero; break;
            case OpenCloseKind.Fade: Group.Alpha = 0f; break;
            case OpenCloseKind.Slide: Transform.LocalPosition = HiddenPosition; break;
        }
    }

    private void ApplyRest()
    {
        switch (Kind)
        {
            case OpenCloseKind.Scale: Transform.LocalScale = _restScale; break;
            case OpenCloseKind.Fade: Group.Alpha = _restAlpha; break;
            case OpenCloseKind.Slide: Transform.LocalPosition = _restPosition; break;
        }
    }

    private Tween? Build(bool opening)
    {
        if (Duration <= 0f) { if (opening) ApplyRest(); return null; }
        Tween t = Kind switch
        {
            OpenCloseKind.Fade => Group.TweenFade(opening ? _restAlpha : 0f, Duration),
            OpenCloseKind.Slide => Transform.TweenLocalMove(opening ? _restPosition : HiddenPosition, Duration),
            _ => Transform.TweenScale(opening ? _restScale : Vector3.Zero, Duration),
        };
        // A fade has no overshoot to show; Back would push alpha past its ends.
        var ease = opening ? OpenEase : CloseEase;
        if (Kind == OpenCloseKind.Fade && ease is Ease.OutBack or Ease.InBack or Ease.InOutBack) ease = opening ? Ease.OutQuad : Ease.InQuad;
        return t.SetEase(ease).SetUpdate(RealTime);
    }

    protected internal override void OnDestroy() => _tween?.Kill();
}
