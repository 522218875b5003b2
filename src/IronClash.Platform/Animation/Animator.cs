using IronClash.Platform.Core;

namespace IronClash.Platform.Animation;

/// <summary>
/// Named animation parameters on an object. Gameplay code sets them ("Dead", "Walk", ...); the object's
/// pose components read them and move the model, so rules never depend on how a pose is drawn.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>Playback speed multiplier that pose components apply to their own timing.</summary>
    public float Speed = 1f;

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>True once for each <see cref="SetTrigger"/>: the pose component that reacts consumes it.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);
}
