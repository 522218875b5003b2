using System.Collections;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Timing;

namespace IronClash.Game.Cosmetic;

/// <summary>
/// A crowd picture that swaps poses. Every frame starts a new crowdAnim run on real time: wait 5 s, show
/// <c>crowd[1]</c>, wait 5 s, show <c>crowd[0]</c>. Runs started on successive frames overlap, so from ten
/// seconds on both steps happen every frame and the later-started run's <c>crowd[1]</c> is what shows: the
/// crowd stands up after five seconds and stays up while the component runs.
/// </summary>
/// <remarks>
/// Hundreds of runs are in flight at once (ten seconds of frames), so they are not engine sequences, each an
/// allocation, but entries in a ring of resume times that one sequence of this component advances every
/// frame at the point the engine resumes sequences. They keep the engine's rules: a run resumes on the first
/// frame its real-time wait is over, older runs step first, disabling the component leaves them running,
/// hiding the object ends them.
/// </remarks>
public sealed class CrowdAnimation : Component
{
    /// <summary>At least two pictures: the resting pose and the cheering pose.</summary>
    public Texture?[] crowd = Array.Empty<Texture?>();

    private const double StepSeconds = 5;

    private SpriteRenderer? _sprite;
    private Sequence? _driver;
    // Resume times of the runs in flight, oldest first, from _head on: the first _secondStep entries wait
    // to show crowd[0] (they all showed crowd[1] before any of the others started), the rest wait to show crowd[1].
    private double[] _due = new double[1024];
    private int _head, _count, _secondStep;

    /// <summary>The pose showing: 0 resting, 1 cheering.</summary>
    public int Pose { get; private set; }
    public bool Cheering => Pose == 1;
    /// <summary>True for a crowd of figures, which reads <see cref="Pose"/> and has no picture to swap.</summary>
    public bool Figures;

    /// <summary>crowdAnim runs in flight.</summary>
    public int RunsInFlight => _driver is { IsRunning: true } ? _count : 0;

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>();
        if (_sprite == null && !Figures) Log.Warning($"{Name}: CrowdAnimation has no sprite renderer");
        if (crowd.Length < 2) Log.Warning($"{Name}: CrowdAnimation needs two crowd pictures, has {crowd.Length}");
    }

    protected override void OnEnable()
    {
        if (_driver != null && _driver.IsRunning) return;
        // The object was hidden (or this is the first time): no run survived.
        _head = _count = _secondStep = 0;
        _driver = StartSequence(Drive(), "crowdAnim");
    }

    protected override void Update()
    {
        if (_count == _due.Length) Grow();
        _due[(_head + _count) % _due.Length] = Time.RealTime + StepSeconds;
        _count++;
    }

    private IEnumerator Drive()
    {
        while (true)
        {
            yield return null;
            Advance();
        }
    }

    private void Advance()
    {
        double now = Time.RealTime;
        int cap = _due.Length;
        // Older runs first: those on their second wait, then those on their first.
        while (_secondStep > 0 && now >= _due[_head] - 1e-9)
        {
            Show(0);
            _head = (_head + 1) % cap;
            _count--;
            _secondStep--;
        }
        while (_secondStep < _count)
        {
            int i = (_head + _secondStep) % cap;
            if (now < _due[i] - 1e-9) break;
            Show(1);
            _due[i] = now + StepSeconds;
            _secondStep++;
        }
    }

    private void Show(int index)
    {
        Pose = index;
        if (_sprite != null && index < crowd.Length) _sprite.Sprite = crowd[index];
    }

    private void Grow()
    {
        var bigger = new double[_due.Length * 2];
        for (int k = 0; k < _count; k++) bigger[k] = _due[(_head + k) % _due.Length];
        _due = bigger;
        _head = 0;
    }
}
