/*
 * Animates menu elements into place with tweens, mostly as components that start when their object
 * is enabled or started. The panel components share the Build helpers: a helper puts an element at
 * its start value at once and returns a tween to the end value, and the component appends these to
 * one sequence with pauses between. MainMenuAnim instead starts three groups side by side from
 * wherever the elements stand, and PlayTween renews the tween components already on its object.
 * RotateLoading turns its object a little in each Update, without tweens.
 */
using System.Collections;
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;
using IronClash.Platform.Tweens;
using IronClash.Platform.UI;

namespace IronClash.Game.MenuAnim;

/// <summary>Tween building blocks shared by the menu's animation components.</summary>
internal static class Build
{
    public static TweenSequence Sequence(Component who) => Tweens.Sequence(who.Engine);

    /// <summary>Local x from <paramref name="from"/> (set at once) to <paramref name="to"/>.</summary>
    public static Tween? MoveX(SceneObject? o, float from, float to, float duration, Ease ease, int loops)
    {
        // A missing object gives a null tween, which Append then skips, so optional elements need
        // no check in the callers.
        if (o == null) return null;
        var p = o.Transform.LocalPosition;
        // The jump to the start happens while the sequence is being built, not when this tween's
        // turn comes. Later elements therefore wait at their start position instead of showing at
        // their resting place first. Only x is tweened; y and z stay as they were.
        o.Transform.LocalPosition = new Vector3(from, p.Y, p.Z);
        return o.Transform.TweenLocalMoveX(to, duration).SetEase(ease).SetLoops(loops);
    }

    public static Tween? MoveY(SceneObject? o, float from, float to, float duration, Ease ease, int loops)
    {
        if (o == null) return null;
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = new Vector3(p.X, from, p.Z);
        return o.Transform.TweenLocalMoveY(to, duration).SetEase(ease).SetLoops(loops);
    }

    /// <summary>
    /// Sets the start scale at once, as the move helpers do, but leaves ease and loops to the
    /// caller.
    /// </summary>
    public static Tween? Scale(SceneObject? o, Vector3 from, Vector3 to, float duration)
    {
        if (o == null) return null;
        o.Transform.LocalScale = from;
        return o.Transform.TweenScale(to, duration);
    }

    /// <summary>
    /// A null tween takes no time in the sequence, though any interval the caller adds after it
    /// still counts.
    /// </summary>
    public static void Append(TweenSequence s, Tween? t)
    {
        if (t != null) s.Append(t);
    }
}

/// <summary>The three mode buttons slide in one after another when the panel opens.</summary>
public sealed class ModePanelAnimation : Component
{
    public SceneObject? Demolition, Whirlpool, Deathrace;
    public float deminitValue, demendValue, demDuration = 0.4f;
    public float wpinitValue, wpendValue, wpDuration = 0.4f;
    public float drinitValue, drendValue, drDuration = 0.4f;
    public Ease demAnim = Ease.OutBack, wpAnim = Ease.OutBack, drAnim = Ease.OutBack;
    public int demLoop = 1, wpLoop = 1, drLoop = 1;
    public float waitDelay = 0.05f;

    protected override void OnEnable() => SettingModeAnimation();

    /// <summary>
    /// Runs on each enable and puts the buttons back at their start x, so the entrance repeats
    /// whenever the panel reopens. With the default durations and one loop, the buttons start at 0,
    /// 0.45 and 0.9 seconds and the last arrives at 1.3.
    /// </summary>
    public TweenSequence SettingModeAnimation()
    {
        var s = Build.Sequence(this);
        Build.Append(s, Build.MoveX(Demolition, deminitValue, demendValue, demDuration, demAnim, demLoop));
        s.AppendInterval(waitDelay);
        Build.Append(s, Build.MoveX(Whirlpool, wpinitValue, wpendValue, wpDuration, wpAnim, wpLoop));
        s.AppendInterval(waitDelay);
        Build.Append(s, Build.MoveX(Deathrace, drinitValue, drendValue, drDuration, drAnim, drLoop));
        return s;
    }
}

/// <summary>The play button rises into place (or bobs, with loops) when the main panel opens.</summary>
public sealed class MainMenuAnimation : Component
{
    public SceneObject? playButton;
    public float pinitValue, pendValue, pDuration = 0.5f;
    public Ease pAnim = Ease.OutBack;
    public int pLoop = 1;
    public float waitDelay;

    protected override void OnEnable() => SettingMainAnimation();

    public TweenSequence SettingMainAnimation()
    {
        var s = Build.Sequence(this);
        Build.Append(s, Build.MoveY(playButton, pinitValue, pendValue, pDuration, pAnim, pLoop));
        // This pause comes after the only tween, so it lengthens the returned sequence without
        // delaying the button.
        s.AppendInterval(waitDelay);
        return s;
    }
}

/// <summary>Level panels: two headers slide in; level buttons pop in; ads and halves of the grid slide.</summary>
public sealed class LevelAnimation : Component
{
    public SceneObject? one, two;
    public float oneinitValue, oneendValue, oneduration = 0.4f;
    public float twoinitValue, twoendValue, twoduration = 0.4f;
    public Ease oneAnim = Ease.OutQuad, twoAnim = Ease.OutQuad;
    public int oneloop = 1, twoloop = 1;
    public float onewait;

    public List<SceneObject> levelArray = new();
    public float duration = 0.15f;
    public float levwait = 0.02f;

    public List<SceneObject> Ads = new();
    public float initValue, endValue, adduration = 0.4f;
    public Ease adAnim = Ease.OutQuad;
    public int loop = 1;
    public float initwait, adwait;

    public List<SceneObject> halfLevelArray = new(), halfLevelArray2 = new();
    public float hlinitValue, hlduration = 0.3f, hlinitValue2, hlduration2 = 0.3f;
    public List<float> hlendValue = new(), hlendValue2 = new();
    public Ease hlAnim = Ease.OutQuad, hlAnim2 = Ease.OutQuad;
    public int hlloop = 1, hlloop2 = 1;
    public float hlwait;

    /// <summary>
    /// Enabling plays just the two headers; LevelAnim, AdAnim and MoveAnim each build a separate
    /// sequence when called.
    /// </summary>
    protected override void OnEnable() => NewAnim();

    public TweenSequence NewAnim()
    {
        var s = Build.Sequence(this);
        Build.Append(s, Build.MoveX(one, oneinitValue, oneendValue, oneduration, oneAnim, oneloop));
        s.AppendInterval(onewait);
        Build.Append(s, Build.MoveX(two, twoinitValue, twoendValue, twoduration, twoAnim, twoloop));
        return s;
    }

    public TweenSequence LevelAnim()
    {
        var s = Build.Sequence(this);
        foreach (var o in levelArray)
        {
            // Building the sequence shrinks the whole list to nothing first; the buttons then grow
            // one by one. By default each takes 0.15 seconds plus a 0.02 pause, so the third
            // starts at 0.34.
            Build.Append(s, Build.Scale(o, Vector3.Zero, Vector3.One, duration));
            s.AppendInterval(levwait);
        }
        return s;
    }

    public TweenSequence AdAnim()
    {
        var s = Build.Sequence(this);
        s.AppendInterval(initwait);
        foreach (var o in Ads)
        {
            // The ads share one start x and one end x, so only their own y and z keep them apart.
            Build.Append(s, Build.MoveX(o, initValue, endValue, adduration, adAnim, loop));
            s.AppendInterval(adwait);
        }
        return s;
    }

    /// <summary>
    /// Slides in the first half of the grid element by element, pauses for hlwait, then does the
    /// same with the second half. Each element has its own end x, matched by index in hlendValue or
    /// hlendValue2.
    /// </summary>
    public TweenSequence MoveAnim()
    {
        var s = Build.Sequence(this);
        // An element without an end value uses the start value for both. It is still moved to the
        // start x and stays there, while its tween keeps its place in the timing.
        for (int i = 0; i < halfLevelArray.Count; i++)
            Build.Append(s, Build.MoveX(halfLevelArray[i], hlinitValue, i < hlendValue.Count ? hlendValue[i] : hlinitValue, hlduration, hlAnim, hlloop));
        s.AppendInterval(hlwait);
        for (int i = 0; i < halfLevelArray2.Count; i++)
            Build.Append(s, Build.MoveX(halfLevelArray2[i], hlinitValue2, i < hlendValue2.Count ? hlendValue2[i] : hlinitValue2, hlduration2, hlAnim2, hlloop2));
        return s;
    }
}

/// <summary>Stars pop in one after another, in real time (they play over a stopped game clock).</summary>
public sealed class StarsAnimation : Component
{
    public List<SceneObject> star = new();
    public float initValue;
    public List<Vector3> endValue = new();
    public float duration = 0.25f;
    public Ease Anim = Ease.OutBack;
    public int loop = 1;
    public float initwait;

    protected override void OnEnable() => StarAnim();

    public TweenSequence StarAnim()
    {
        var s = Build.Sequence(this);
        s.AppendInterval(initwait);
        for (int i = 0; i < star.Count; i++)
        {
            // One number serves as the start scale on all three axes. A star with no entry in
            // endValue grows to full size, scale 1.
            var t = Build.Scale(star[i], new Vector3(initValue), i < endValue.Count ? endValue[i] : Vector3.One, duration);
            if (t != null) Build.Append(s, t.SetEase(Anim).SetLoops(loop));
        }
        // Set on the sequence as a whole, so the opening wait and the stars share one clock.
        // UIController sets the time scale to 0 when it shows the complete panel, and game time
        // would hold the stars still there.
        s.SetUpdate(true);
        return s;
    }
}

/// <summary>Menu elements scale and slide to their places a moment after the menu starts.</summary>
public sealed class MainMenuAnim : Component
{
    public List<SceneObject> scaleElements = new(), posXElements = new(), posYElements = new();
    public List<float> scaleEndValue = new(), posXEndValue = new(), posYEndValue = new();
    /// <summary>Durations of each element's tween, in seconds.</summary>
    public List<float> scaleDelayValue = new(), posXDelayValue = new(), posYDelayValue = new();

    public const float StartWait = 0.2f;

    protected override void Start()
    {
        // The three groups run as separate named sequences, so scaling and sliding overlap. Lists
        // are matched by index, and short ones fall back to scale 1, position 0 and a duration of
        // 0.3 seconds.
        StartSequence(Group(i => scaleElements[i].Transform.TweenScale(At(scaleEndValue, i, 1f), At(scaleDelayValue, i, 0.3f)), scaleElements.Count), "scale");
        StartSequence(Group(i => posXElements[i].Transform.TweenLocalMoveX(At(posXEndValue, i, 0f), At(posXDelayValue, i, 0.3f)), posXElements.Count), "posX");
        StartSequence(Group(i => posYElements[i].Transform.TweenLocalMoveY(At(posYEndValue, i, 0f), At(posYDelayValue, i, 0.3f)), posYElements.Count), "posY");
    }

    private static float At(List<float> l, int i, float fallback) => i < l.Count ? l[i] : fallback;

    /// <summary>
    /// Takes a function instead of finished tweens, so each tween is created only after the wait
    /// and starts from the element's state at that moment. The wait counts game time, while the
    /// tweens run in real time. Within a group they start together, not in turn.
    /// </summary>
    private static IEnumerator Group(Func<int, Tween> tween, int count)
    {
        yield return Wait.Seconds(StartWait);
        for (int i = 0; i < count; i++) tween(i).SetUpdate(true);
    }
}

/// <summary>Toggles a fade once at start and on request.</summary>
public sealed class Fading : Component
{
    public OpenCloseAnimation? fade;

    protected override void Start() => FadeInOut();

    public void FadeInOut()
    {
        if (fade == null) { Log.Warning("Fading: no fade animation set"); return; }
        // Start has already toggled once, so a later call acts on the state which that left
        // behind.
        fade.Toggle();
    }
}

/// <summary>Spins the loading sign: <see cref="speed"/> / 75 degrees per frame about its own z axis.</summary>
public sealed class RotateLoading : Component
{
    public float speed = 75f;

    protected override void Update()
    {
        // The default 75 gives 1 degree per frame, a full turn in 360 frames or 6 seconds at 60
        // frames per second. Elapsed time plays no part, so the pace follows the frame rate.
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed / 75f * MathF.PI / 180f);
    }
}

/// <summary>Replays the element's entrance tweens every time it is shown.</summary>
public sealed class PlayTween : Component
{
    /// <summary>
    /// An iterator's body does not run until it is advanced. Replay has no pause before its end, so
    /// this single MoveNext carries out all of it within the enable call.
    /// </summary>
    protected override void OnEnable() => Replay().MoveNext();

    /// <summary>Rebuilds and plays the position and scale tweens from their start values.</summary>
    public IEnumerator Replay()
    {
        var pos = GetComponent<PositionTween>();
        if (pos != null)
        {
            var img = GetComponent<Image>();
            // The image is off while the object jumps back to its start position and on again
            // afterwards, even if it was off before.
            if (img != null) img.Enabled = false;
            if (pos.WorldSpace) Transform.Position = pos.From; else Transform.LocalPosition = pos.From;
            if (img != null) img.Enabled = true;
            // A new component takes over the old one's settings, which must be copied before the
            // old one is destroyed. PlayOnEnable is turned off on the copy, leaving PlayForward as
            // the one start. The copy stays on the object, so the next enable has a tween to
            // renew.
            var fresh = Object.AddComponent<PositionTween>(t => { t.CopySettingsFrom(pos); t.PlayOnEnable = false; });
            fresh.PlayForward();
            Destroy(pos);
        }
        var scale = GetComponent<ScaleTween>();
        if (scale != null)
        {
            // Scale follows the same steps without hiding the image. Position and scale are
            // independent, so an object may have either tween, both or neither.
            Transform.LocalScale = scale.From;
            var fresh = Object.AddComponent<ScaleTween>(t => { t.CopySettingsFrom(scale); t.PlayOnEnable = false; });
            fresh.PlayForward();
            Destroy(scale);
        }
        yield break;
    }
}
