using System.Collections;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Timing;
using IronClash.Platform.Tweens;

namespace IronClash.Game.Level;

/// <summary>
/// Brings a result panel's elements in: scale, local x and local y tweens that all start when the panel is
/// first shown and run in real time (the clock is stopped behind the panel). Each "delay" value is the
/// tween's duration. <see cref="playPS"/> fires three particle bursts two game seconds apart.
/// </summary>
public sealed class LevelCompleteAnim : Component
{
    public SceneObject?[] scaleElements = Array.Empty<SceneObject?>();
    public SceneObject?[] posXElements = Array.Empty<SceneObject?>();
    public SceneObject?[] posYElements = Array.Empty<SceneObject?>();
    public float[] scaleEndValue = Array.Empty<float>(), scaleDelayValue = Array.Empty<float>();
    public float[] posXEndValue = Array.Empty<float>(), posXDelayValue = Array.Empty<float>();
    public float[] posYEndValue = Array.Empty<float>(), posYDelayValue = Array.Empty<float>();
    public ParticleSystem? ps, ps1, ps2;

    private bool _shown;

    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        for (int i = 0; i < scaleElements.Length; i++)
        {
            var o = scaleElements[i];
            if (o == null || i >= scaleEndValue.Length || i >= scaleDelayValue.Length) continue;
            o.Transform.TweenScale(scaleEndValue[i], scaleDelayValue[i]).SetUpdate(true);
        }
        for (int i = 0; i < posXElements.Length; i++)
        {
            var o = posXElements[i];
            if (o == null || i >= posXEndValue.Length || i >= posXDelayValue.Length) continue;
            o.Transform.TweenLocalMoveX(posXEndValue[i], posXDelayValue[i]).SetUpdate(true);
        }
        for (int i = 0; i < posYElements.Length; i++)
        {
            var o = posYElements[i];
            if (o == null || i >= posYEndValue.Length || i >= posYDelayValue.Length) continue;
            o.Transform.TweenLocalMoveY(posYEndValue[i], posYDelayValue[i]).SetUpdate(true);
        }
    }

    public void playPS() => StartSequence(Bursts(), nameof(Bursts));

    private IEnumerator Bursts()
    {
        yield return Wait.Seconds(2);
        ps?.Play();
        yield return Wait.Seconds(2);
        ps1?.Play();
        yield return Wait.Seconds(2);
        ps2?.Play();
    }
}
