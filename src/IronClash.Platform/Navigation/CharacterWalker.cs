using IronClash.Platform.Animation;
using IronClash.Platform.Core;

namespace IronClash.Platform.Navigation;

/// <summary>
/// Walks a character toward its <see cref="target"/> with the <see cref="NavAgent"/> on the same object, and
/// tells the character's <see cref="Animator"/> how fast it goes (float "Speed", metres per second), so the
/// pose follows the feet. No target: the agent keeps whatever destination it had.
/// </summary>
public sealed class CharacterWalker : Component
{
    public const string SpeedParameter = "Speed";

    public Transform? target;

    public NavAgent? Agent { get; private set; }
    private Animator? _animator;

    protected internal override void Awake()
    {
        Agent = GetComponent<NavAgent>();
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        if (Agent == null) Log.Warning($"{Name}: CharacterWalker found no NavAgent to walk with");
    }

    protected internal override void Update()
    {
        if (Agent == null) return;
        if (target != null && !target.Object.IsDestroyed) Agent.SetDestination(target.Position);
        _animator?.SetFloat(SpeedParameter, Agent.Velocity.Length());
    }
}
