using IronClash.Game.Level;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Aircraft;

/// <summary>
/// The aircraft's landing rules: the mid-flight brief, the come-to-rest gauge on the right runway, the
/// failure on a wrong runway and the crash on any fast contact. Wheels roll on ray casts, so touching down
/// on the gear is no contact; a belly, a wing tip or a nose that meets anything is.
/// </summary>
public sealed class PlaneCollisions : Component
{
    public const string ManagerObjectName = "GameManagerPrefab";
    /// <summary>Contacts faster than this crash the aircraft, world units per second.</summary>
    public const float CrashSpeed = 10f;
    /// <summary>Below this speed the aircraft counts as at rest on the runway.</summary>
    public const float RestSpeed = 2f;
    /// <summary>Gauge filled per second at rest on the runway.</summary>
    public const float GaugeRate = 0.15f;

    public SceneObject? explosionParticle;
    public AudioClip? explosionSound;
    /// <summary>The aircraft's speed, refreshed every frame.</summary>
    public float planeVelocity;
    /// <summary>The come-to-rest gauge, 0 to 1.</summary>
    public Image? parkingSplash;
    /// <summary>The mid-flight brief has been shown.</summary>
    public bool briefshow;
    public SceneObject? MidBriefPanel;
    public SceneObject? FalseRadarpoint;
    public SceneObject? RunwayRadarObject;
    /// <summary>Shown on a landing on a wrong runway.</summary>
    public SceneObject? LFailWrong;
    /// <summary>The follow camera rig; its target is cleared on a crash.</summary>
    public SceneObject? MCamera;

    private Rigidbody? _body;
    // A trigger is met by each of the aircraft's colliders; its rule runs once per step.
    private readonly HashSet<Collider> _stayedThisStep = new();

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>() ?? GetComponentInParent<Rigidbody>();
        if (_body == null) Log.Warning($"{Name}: PlaneCollisions found no Rigidbody; the aircraft's speed reads 0");
    }

    protected override void Update()
    {
        planeVelocity = _body != null ? _body.Velocity.Length() : 0f;
    }

    protected override void FixedUpdate() => _stayedThisStep.Clear();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("briefpoint") || briefshow) return;
        MidBriefPanel?.SetActive(true);
        FalseRadarpoint?.SetActive(false);
        RunwayRadarObject?.SetActive(true);
        Time.TimeScale = 0;
        briefshow = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!_stayedThisStep.Add(other)) return;
        if (other.CompareTag("Runway"))
        {
            if (planeVelocity >= RestSpeed || parkingSplash == null) return;
            parkingSplash.FillAmount += GaugeRate * Time.DeltaTime;
            if (parkingSplash.FillAmount == 1f)
            {
                other.Object.SetActive(false);
                RunManagerSequence("LevelComplete");
                parkingSplash.FillAmount = 0;
            }
        }
        else if (other.CompareTag("FalseRunway"))
        {
            LFailWrong?.SetActive(true);
            RunManagerSequence("LevelFailed");
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Runway") && parkingSplash != null) parkingSplash.FillAmount = 0;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Other;
        if (TagOf(collision.OtherCollider) == "Bullet") return;
        if (!(planeVelocity > CrashSpeed)) return;
        Log.Debug(other.Name);
        Log.Debug("PlaneHit");
        if (MCamera != null)
        {
            var chase = MCamera.GetComponent<AircraftCamera>();
            if (chase != null) chase.Target = null;
            var follow = MCamera.GetComponent<FollowCamera>();
            if (follow != null) follow.Target = null;
        }
        explosionParticle?.SetActive(true);
        var source = GetComponent<AudioSource>();
        if (source != null)
        {
            source.Clip = explosionSound;
            source.Play();
        }
        else Log.Warning($"{Name}: PlaneCollisions has no AudioSource for the explosion");
        RunManagerSequence("LevelFailed");
    }

    /// <summary>Starts an end sequence of the run manager by name; a scene without one only logs it.</summary>
    private void RunManagerSequence(string sequence)
    {
        var manager = Scene.FindObject(ManagerObjectName)?.GetComponent<GameManagerScript>();
        if (manager == null)
        {
            Log.Warning($"PlaneCollisions: no {nameof(GameManagerScript)} on an object named \"{ManagerObjectName}\"; {sequence} has no receiver");
            return;
        }
        manager.StartSequence(sequence);
    }

    /// <summary>The tag of the collider's object, or of its body's object when the collider's own is untagged.</summary>
    private static string TagOf(Collider c)
    {
        var tag = c.Object.Tag;
        if (tag == "Untagged" && c.AttachedRigidbody != null) return c.AttachedRigidbody.Object.Tag;
        return tag;
    }
}
