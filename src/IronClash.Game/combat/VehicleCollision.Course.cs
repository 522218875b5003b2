using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.UI;
using IronClash.Game.Cosmetic;

namespace IronClash.Game.Combat;

/// <summary>
/// The course: way-points "point1".."point3" followed by the direction arrow, the end trigger, and the parking
/// zones that must be held still – "Target" completes this vehicle's stage (and hands over to the next
/// vehicle), "CompleteTag" completes the level.
/// </summary>
public partial class VehicleCollision
{
    /// <summary>The parking zone of the next stage: shown at the hand-over, hidden at completion.</summary>
    public SceneObject? target2;
    /// <summary>Invoked when this vehicle's parking zone is completed.</summary>
    public SceneEvent OnTrg { get; } = new();
    public LookAt? arrow;
    /// <summary>The hold-still gauge of a parking zone, 0 to 1.</summary>
    public Image? parkingSplash;
    public SceneObject? Endtrigger;
    public SceneObject? FollowP1, FollowP2, FollowP3;
    /// <summary>The goal shown after way-point 3.</summary>
    public SceneObject? target;
    /// <summary>Set once this vehicle's parking zone is completed.</summary>
    public bool trigcompleted;

    /// <summary>Gauge gained per second of standing still in a parking zone: a full gauge takes 4 s.</summary>
    public const float ParkingRate = 0.25f;
    /// <summary>A vehicle at this speed or faster is not standing still.</summary>
    public const float ParkingSpeed = 2f;

    /// <summary>The gauge when the scene gave no image, so such a scene can still be completed.</summary>
    private float _ownGauge;
    private bool _noGaugeLogged;

    /// <summary>The hold-still gauge, 0 to 1: the <see cref="parkingSplash"/> fill when there is one.</summary>
    public float ParkingGauge => parkingSplash != null ? parkingSplash.FillAmount : _ownGauge;

    /// <summary>Which volumes the vehicle is in: how many of its colliders, and the step its stay rules last ran.</summary>
    private sealed class Visit { public int Colliders; public long Step = -1; }
    private readonly Dictionary<Collider, Visit> _inside = new();

    /// <summary>An image's fill starts full; the gauge starts empty.</summary>
    protected override void Start()
    {
        if (parkingSplash != null) parkingSplash.FillAmount = 0;
    }

    /// <summary>True when <paramref name="volume"/> is entered by the first of this vehicle's colliders.</summary>
    private bool EnterVolume(Collider volume)
    {
        if (!_inside.TryGetValue(volume, out var v)) _inside[volume] = v = new Visit();
        return ++v.Colliders == 1;
    }

    partial void MoreTriggerRules(Collider other)
    {
        var zone = other.Object;
        if (zone.CompareTag("Target") || zone.CompareTag("CompleteTag")) SetClock(false);
        if (zone.CompareTag("endtrigger")) Endtrigger?.SetActive(false);
        if (zone.CompareTag("point1")) WayPoint(FollowP1, FollowP2, 1);
        if (zone.CompareTag("point2")) WayPoint(FollowP2, FollowP3, 2);
        if (zone.CompareTag("point3")) WayPoint(FollowP3, target, 3);
    }

    private void WayPoint(SceneObject? reached, SceneObject? next, int arrowIndex)
    {
        reached?.SetActive(false);
        next?.SetActive(true);
        if (arrow != null) arrow.i = arrowIndex;
        else Log.Warning($"VehicleCollision: {Name} has no direction arrow to point at way-point {arrowIndex + 1}");
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!Enabled || !_inside.TryGetValue(other, out var visit) || visit.Colliders <= 0) return;
        // Once per physics step, however many of the vehicle's colliders are inside.
        long step = PhysicsWorld.Of(Scene)?.StepCount ?? Time.FrameCount;
        if (visit.Step == step) return;
        visit.Step = step;

        var zone = other.Object;
        bool still = Speed < ParkingSpeed;
        if (zone.CompareTag("Target") && still && !trigcompleted)
        {
            AddToGauge();
            if (ParkingGauge >= 1f) CompleteStage(other);
        }
        // The hand-over may have disabled this component; the final zone is a rule of its own all the same.
        if (zone.CompareTag("CompleteTag") && still)
        {
            AddToGauge();
            if (ParkingGauge >= 1f)
            {
                target2?.SetActive(false);
                if (gameManager != null) gameManager.StartSequence(gameManager.LevelComplete(), nameof(Level.GameManagerScript.LevelComplete));
                else Log.Warning("VehicleCollision: no level run manager in gameManager to complete the level");
                SetGauge(0);
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // The entry is kept at zero for the next visit, so driving through volumes makes no garbage.
        if (!_inside.TryGetValue(other, out var visit) || visit.Colliders <= 0) return;
        if (--visit.Colliders > 0) return; // part of the vehicle is still inside
        if (!Enabled) return;
        SetGauge(0);
        var zone = other.Object;
        if (zone.CompareTag("Target") || zone.CompareTag("CompleteTag")) SetClock(true);
    }

    private void CompleteStage(Collider zone)
    {
        OnTrg.Invoke();
        trigcompleted = true;
        SetClock(true);
        if (gameManager != null && gameManager.currentPickup < gameManager.Pickups) HandOver(zone);
    }

    private void AddToGauge() => SetGauge(ParkingGauge + ParkingRate * Time.DeltaTime);

    private void SetGauge(float value)
    {
        _ownGauge = Math.Clamp(value, 0f, 1f);
        if (parkingSplash != null) parkingSplash.FillAmount = _ownGauge;
        else if (!_noGaugeLogged && _ownGauge > 0)
        {
            _noGaugeLogged = true;
            Log.Warning($"VehicleCollision: {Name} has no parking gauge image in parkingSplash");
        }
    }

    private void SetClock(bool running)
    {
        if (gameManager != null) gameManager.allowTimer = running;
        else Log.Warning("VehicleCollision: no level run manager in gameManager for the level clock");
    }
}
