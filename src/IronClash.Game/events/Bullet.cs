using IronClash.Platform.Core;

namespace IronClash.Game.Events;

/// <summary>
/// A short-lived round: it creeps along its own forward axis in game time and is gone 2 s of real time after
/// it appeared, so a paused game freezes it in the air but does not keep it.
/// </summary>
public sealed class Bullet : Component
{
    public const float Speed = 0.8f, LifeSeconds = 2f;

    /// <summary>Real seconds since the application started, taken before the first frame.</summary>
    public float startTime;

    protected override void Start() => startTime = (float)Time.RealTime;

    protected override void Update()
    {
        if (Time.RealTime - startTime < LifeSeconds) Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);
        else Destroy(Object);
    }
}
