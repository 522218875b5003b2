using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Tweens;

namespace IronClash.Game.MenuAnim;

/// <summary>
/// A small state player for menu elements: one named state per layer, changed by cross-fades. The menu's
/// elements use it to switch between idle and highlight looks.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, string> _states = new();

    /// <summary>Each layer's state after the last cross-fade.</summary>
    public IReadOnlyDictionary<int, string> States => _states;
    /// <summary>Length of the last cross-fade, as a share of the state's length.</summary>
    public float LastTransition { get; private set; }

    public void CrossFade(string state, float normalizedTransition, int layer)
    {
        _states[layer] = state;
        LastTransition = normalizedTransition;
    }
}

/// <summary>Cross-fades the animator's layers to the listed states when shown.</summary>
public sealed class PlayAnimationScript : Component
{
    public Animator? animator;
    public string[] stateNames = Array.Empty<string>();

    public const float Transition = 0.1f;

    protected override void OnEnable()
    {
        var own = GetComponent<Animator>();
        if (own != null) animator = own;
        if (animator != null) PlayAnims();
    }

    public void PlayAnims() => PlayAnims(stateNames);

    public void PlayAnims(string[] stateAnims)
    {
        if (animator == null) { Log.Warning("PlayAnimationScript: no animator"); return; }
        for (int i = 0; i < stateAnims.Length; i++)
            animator.CrossFade(string.IsNullOrEmpty(stateAnims[i]) ? "Null" : stateAnims[i], Transition, i);
    }
}

/// <summary>A demonstration of the tween kinds the menus use: slides, a path, rotations and a punch.</summary>
public sealed class TestingScript : Component
{
    public SceneObject? button, playButton, spbut, rButton, mButton, eButton;
    public float initVal, endval, animDuration = 1f;
    public Ease animEase = Ease.OutQuad;
    public int loopVal = 1;
    public float initVal1, endval1, endval2, endval3, endval4, endval5;
    public float animDuration1 = 1f, animDuration2 = 1f, animDuration3 = 1f, animDuration4 = 1f, animDuration5 = 1f;
    public EaseCurve? animCurve;
    public int loopVal1 = 1;
    public Vector3[] path = Array.Empty<Vector3>();
    public PathType pathtype = PathType.CatmullRom;
    public RotateMode rotMode = RotateMode.FastBeyond360;

    protected override void Start()
    {
        Build.MoveX(button, initVal, endval, animDuration, animEase, loopVal);
        Curve(Build.MoveY(playButton, initVal1, endval1, animDuration1, Ease.Linear, loopVal1));
        Curve(Build.MoveY(spbut, initVal1, endval2, animDuration2, Ease.Linear, loopVal1));
        Curve(Build.MoveY(rButton, initVal1, endval3, animDuration3, Ease.Linear, loopVal1));
        Curve(Build.MoveY(mButton, initVal1, endval4, animDuration4, Ease.Linear, loopVal1));
        Curve(Build.MoveY(eButton, initVal1, endval5, animDuration5, Ease.Linear, loopVal1));
        if (playButton == null) return;
        if (path.Length > 0) playButton.Transform.TweenLocalPath(path, animDuration1, pathtype, 10);
        var s = Build.Sequence(this);
        s.Append(playButton.Transform.TweenLocalRotate(new Vector3(0, 0, 180), animDuration1));
        s.Append(playButton.Transform.TweenLocalRotate(new Vector3(0, 0, -180), animDuration1, rotMode));
        s.AppendInterval(2f);
        s.Append(playButton.Transform.TweenPunchScale(new Vector3(0.5f), animDuration1, 5, 1f).SetLoops(3));
    }

    private void Curve(Tween? t)
    {
        if (t != null && animCurve != null) t.SetEase(animCurve);
    }
}
