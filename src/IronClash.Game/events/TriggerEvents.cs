using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Tweens;

namespace IronClash.Game.Events;

/// <summary>The scene event type of <see cref="OnTrigger"/>: listeners set by the level builder, run in order.</summary>
public sealed class CustomEvents
{
    private readonly SceneEvent _listeners = new();

    public int Count => _listeners.Count;

    public CustomEvents Add(Action action) { _listeners.Add(action); return this; }
    public CustomEvents Add(Component target, string method) { _listeners.Add(target, method); return this; }
    public CustomEvents Add(Component target, string method, int argument) { _listeners.Add(target, method, argument); return this; }
    public CustomEvents Add(Component target, string method, string argument) { _listeners.Add(target, method, argument); return this; }

    public void Invoke() => _listeners.Invoke();
}

/// <summary>A trigger volume that runs its scene event whenever a collider tagged "Player" enters it.</summary>
public sealed class Give : Component
{
    public SceneEvent OnTrg = new();

    protected override void OnTriggerEnter(Collider other)
    {
        // Every entering "Player" collider counts: a vehicle with two of them runs the event twice.
        if (!other.Object.CompareTag("Player")) return;
        Log.Debug("Player");
        OnTrg.Invoke();
    }
}

/// <summary>
/// A trigger volume that runs <see cref="triggerEnter"/> and <see cref="triggerExit"/> for colliders whose
/// object carries one of the listed tags or names (exact, case-sensitive). With both lists empty it never fires.
/// </summary>
public sealed class OnTrigger : Component
{
    public List<string> tagsToDetect = new();
    public List<string> NameToDetect = new();
    public CustomEvents triggerEnter = new();
    public CustomEvents triggerExit = new();

    private bool Detects(Collider other)
    {
        var o = other.Object;
        return (tagsToDetect != null && tagsToDetect.Contains(o.Tag)) || (NameToDetect != null && NameToDetect.Contains(o.Name));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Detects(other)) triggerEnter.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Detects(other)) triggerExit.Invoke();
    }
}

/// <summary>
/// A gateway: while a "Player" collider is inside its trigger the gates swing open (each gate's rotation tween
/// played forward); when one leaves they swing shut again. Nobody else opens them.
/// </summary>
public sealed class Enterance : Component
{
    public SceneObject?[] enterancegate = Array.Empty<SceneObject?>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        Log.Debug("player" + other.Name);
        Swing(forward: true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        Swing(forward: false);
    }

    private void Swing(bool forward)
    {
        var gates = enterancegate ?? Array.Empty<SceneObject?>();
        for (int i = 0; i < gates.Length; i++)
        {
            var gate = gates[i];
            if (gate == null || gate.IsDestroyed)
            {
                Log.Warning($"Enterance on {Name}: gate {i} is not set");
                continue;
            }
            var tween = gate.GetComponent<RotationTween>();
            if (tween == null)
            {
                Log.Warning($"Enterance on {Name}: gate {gate.Name} has no rotation tween");
                continue;
            }
            tween.Play(forward);
        }
    }
}
