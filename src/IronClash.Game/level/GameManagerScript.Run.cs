using System.Collections;
using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Timing;
using IronClash.Platform.UI;

namespace IronClash.Game.Level;

/// <summary>
/// Runs one level: puts the truck into play, runs the clock with its low-time warning, counts kills and
/// ends the level. Every end sequence passes the one <c>ended</c> guard, so the first to start wins.
/// </summary>
public partial class GameManagerScript : IDigestState
{
    void IDigestState.AddTo(StateDigest digest)
    {
        digest.Add(Level_clockTime);
        digest.Add(EnemiesKilled);
        digest.Add(currentPickup);
        digest.Add(ended);
    }

    /// <summary>The scene object that holds the level's interface controller.</summary>
    public SceneObject? UIController;
    public SceneObject? ShowCam;
    private bool timeLowSoundStarted;
    public SceneObject? timerTickSound;
    public bool explode;
    public SceneObject? explosion;
    private bool exploded;
    public Label? timerText;
    /// <summary>The level clock in seconds; the scene value is the level's time limit.</summary>
    public float Level_clockTime = 120;
    public bool allowTimer = true;
    public SceneObject? ResetB;
    public SceneObject? Vehicle;
    public int Pickups = 1;
    public SceneObject[] Vehicles = Array.Empty<SceneObject>();
    public int currentPickup;
    public SceneObject? BikeControls, CarControls;
    public SceneObject? radarCam;
    public LevelType Ltype = LevelType.Stunt;
    public int Total_Enemies;
    public int EnemiesKilled;
    /// <summary>Switch the follow camera to its cinematic mode on the last kill.</summary>
    public bool CameraActive = true;
    private bool ended;

    /// <summary>True once an end sequence has begun.</summary>
    public bool HasEnded => ended;
    public bool TimeLowSoundStarted => timeLowSoundStarted;

    private int _shownSeconds = int.MinValue;

    partial void AwakeClaimed() { }

    protected override void OnEnable()
    {
        LevelHooks.ShowLevelBanner(this);
        if (Ltype == LevelType.Stunt)
        {
            if ((uint)CurrentCar_active < (uint)Vehicles.Length && Vehicles[CurrentCar_active] != null)
            {
                Vehicle = Vehicles[CurrentCar_active];
                Vehicle.SetActive(true);
            }
            else Log.Warning($"GameManagerScript: no vehicle {CurrentCar_active} in this level's list of {Vehicles.Length}");
        }
        else if (Vehicles.Length > 0 && Vehicles[0] != null)
        {
            TakeFirstTransportVehicle(Vehicles[0]);
        }
    }

    /// <summary>Transport levels start with their vehicles as placed; only the references are set.</summary>
    partial void TakeFirstTransportVehicle(SceneObject first);

    protected override void Start()
    {
        timeLowSoundStarted = false;
        // Room for the extra time a pick-up adds.
        ClockTexts.Prepare((int)Level_clockTime + 120);
        ShowClock();
    }

    /// <summary>
    /// Where the level stands: on its start panel, in play (paused or not), in its end sequence, or showing
    /// its result. Read from the flags that drive the level, never set on its own.
    /// </summary>
    public LevelPhase Phase
    {
        get
        {
            var ui = Ui;
            if (ui?.Result != null) return LevelPhase.Result;
            if (ended) return LevelPhase.Ending;
            return ui == null || ui.Started ? LevelPhase.Playing : LevelPhase.Briefing;
        }
    }

    private LevelPhase? _loggedPhase;

    private void LogPhase()
    {
        var phase = Phase;
        if (phase == _loggedPhase) return;
        _loggedPhase = phase;
        Log.Info(LevelPhases.LogLine(phase));
    }

    protected override void Update()
    {
        LogPhase();
        if (!allowTimer) return;
        LevelTimer();
        if (Level_clockTime < 1)
        {
            if (explode && !exploded)
            {
                explosion?.SetActive(true);
                exploded = true;
            }
            FailureText.Note(Scene, FailReason.TimeUp);
            StartSequence(LevelFailed(), nameof(LevelFailed));
            timerTickSound?.SetActive(false);
            allowTimer = false;
        }
    }

    /// <summary>Advances the clock by the game frame time and shows it; fires the warning at 00:22.</summary>
    public void LevelTimer()
    {
        if (Level_clockTime > 0) Level_clockTime -= Time.DeltaTime;
        int s = (int)Level_clockTime;
        int minutes = s / 60, seconds = s % 60;
        if (minutes == 0 && seconds == 22 && !timeLowSoundStarted)
        {
            timeLowSoundStarted = true;
            timerTickSound?.SetActive(true);
            Ui?.extraTime?.SetActive(true);
        }
        ShowClock();
    }

    private void ShowClock()
    {
        if (timerText == null) return;
        int s = (int)Level_clockTime;
        if (s == _shownSeconds) return;
        _shownSeconds = s;
        timerText.Text = ClockText(s);
    }

    /// <summary>Minutes and seconds, each at least two digits, joined by ":".</summary>
    public static string ClockText(int wholeSeconds) => ClockTexts.For(wholeSeconds);

    /// <summary>Extra time: adds <paramref name="tm"/> seconds and re-arms the low-time warning.</summary>
    public void UpdateTime(float tm)
    {
        Level_clockTime += tm;
        ClockTexts.Prepare((int)Level_clockTime);
        ShowClock();
        timeLowSoundStarted = false;
        timerTickSound?.SetActive(false);
        Ui?.extraTime?.SetActive(false);
    }

    /// <summary>Counts a destroyed enemy; the kill that reaches the target exactly ends the level 6 s later.</summary>
    public void IncreamentEnemies()
    {
        EnemiesKilled += 1;
        if (EnemiesKilled != Total_Enemies) return;
        Log.Debug("CallComplete");
        if (CameraActive) SwitchToCinematic();
        // A scene that is no arena mode's (a mission) completes as a Demolition level does.
        var mode = GameModes.Of(Scene.Name) ?? GameModes.Demolition;
        if (mode.CompleteDirect != null) StartSequence(mode.CompleteDirect(this, 6), mode.CompleteDirectName);
        else StartSequence(ModeLevelCompleteDirect(mode, 6), nameof(ModeLevelCompleteDirect));
    }

    /// <summary>The follow camera's cinematic orbit for the last kill.</summary>
    partial void SwitchToCinematic();

    // ---- end sequences: one guard, the first to start wins ----------------------------------------

    private enum Outcome { Complete, WhirlPoolComplete, DeathMatchComplete, ModeComplete, Failed }

    public IEnumerator LevelComplete() => End(2, Outcome.Complete);
    public IEnumerator LevelFailed() => End(2, Outcome.Failed);
    public IEnumerator LevelCompleteDirect(float tm) => End(tm, Outcome.Complete);
    public IEnumerator WPLevelCompleteDirect(float tm) => End(tm, Outcome.WhirlPoolComplete);
    public IEnumerator DMLevelCompleteDirect(float tm) => End(tm, Outcome.DeathMatchComplete);
    /// <summary>The completion of a mode whose row names no routine of its own: its row says what it pays and unlocks.</summary>
    public IEnumerator ModeLevelCompleteDirect(GameMode mode, float tm) => End(tm, Outcome.ModeComplete, mode);

    private IEnumerator End(float wait, Outcome outcome, GameMode? mode = null)
    {
        if (ended) yield break;
        allowTimer = false;
        ended = true;
        yield return Wait.Seconds(wait);
        var ui = Ui;
        if (ui == null) Log.Warning("GameManagerScript: the level has no UIController; the result is not shown");
        else
        {
            switch (outcome)
            {
                case Outcome.Complete: ui.LevelComlete(); break;
                case Outcome.WhirlPoolComplete: ui.WPLevelComplete(); break;
                case Outcome.DeathMatchComplete: ui.DMLevelComplete(); break;
                case Outcome.ModeComplete: ui.CompleteAs(mode!); break;
                default: ui.LevelFailed(); break;
            }
        }
        Scene.FindObject("TimerTick")?.SetActive(false);
    }

    /// <summary>Clear road a reset truck wants in front of it, metres.</summary>
    public const float ResetClearance = 8f;

    /// <summary>
    /// The heading a reset truck is set down with: its own, unless a wall or building stands right in front;
    /// then the way to its next way-point if that is open, else the nearest open way round, so a truck that
    /// ran into a building is not put back facing it.
    /// </summary>
    private float OpenHeading(Vector3 at, float yaw, Rigidbody? own)
    {
        var physics = PhysicsWorld.Of(Scene);
        if (physics == null || Open(physics, at, yaw, own)) return yaw;
        var goal = Vehicle?.GetComponent<IronClash.Game.Combat.VehicleCollision>()?.arrow;
        if (goal != null && goal.i >= 0 && goal.i < goal.target.Length && goal.target[goal.i] is { IsDestroyed: false } next)
        {
            var d = next.Transform.Position - at;
            float toGoal = MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI;
            if (Open(physics, at, toGoal, own)) return toGoal;
        }
        for (int step = 1; step <= 4; step++)
            foreach (int sign in new[] { 1, -1 })
            {
                float turned = yaw + sign * step * 45f;
                if (Open(physics, at, turned, own)) return turned;
            }
        return yaw;
    }

    private bool Open(PhysicsWorld physics, Vector3 at, float yaw, Rigidbody? own)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, EulerMath.FromEuler(0, yaw, 0));
        foreach (float height in new[] { 0.8f, 1.8f })
        {
            var origin = at + new Vector3(0, height, 0);
            if (!physics.Raycast(origin, forward, out var hit, ResetClearance)) continue;
            // The truck itself and slopes it can drive up do not count.
            if (hit.Rigidbody != null && hit.Rigidbody == own) { if (Blocked(physics, hit.Point + forward * 0.05f, forward, ResetClearance - hit.Distance, own)) return false; continue; }
            if (hit.Normal.Y > 0.6f) continue;
            return false;
        }
        return true;
    }

    private static bool Blocked(PhysicsWorld physics, Vector3 origin, Vector3 dir, float reach, Rigidbody? own)
    {
        for (int k = 0; k < 4 && reach > 0; k++)
        {
            if (!physics.Raycast(origin, dir, out var hit, reach)) return false;
            if ((hit.Rigidbody == null || hit.Rigidbody != own) && hit.Normal.Y <= 0.6f) return true;
            origin = hit.Point + dir * 0.05f;
            reach -= hit.Distance + 0.05f;
        }
        return false;
    }

    /// <summary>
    /// The player pressed a leaving button: the clock stops and no end sequence starts from here on, so
    /// nothing that happens behind the loading panel ends the level.
    /// </summary>
    public void StopForLeaving()
    {
        allowTimer = false;
        ended = true;
        timerTickSound?.SetActive(false);
    }

    private IronClash.Game.Level.UIController? Ui => UIController?.GetComponent<IronClash.Game.Level.UIController>();

    // ---- camera cut ----------------------------------------------------------------------------------

    /// <summary>Scene event: a short cut to the showcase camera.</summary>
    public void Active2ndcamera() => StartSequence(StartDelayTormi(), nameof(StartDelayTormi));

    public IEnumerator StartDelayTormi()
    {
        yield return Wait.Seconds(1);
        RcCameraObject?.SetActive(false);
        ShowCam?.SetActive(true);
        Ui?.InGameUI?.SetActive(false);
        StartSequence(EndDelayTormi(), nameof(EndDelayTormi));
    }

    public IEnumerator EndDelayTormi()
    {
        yield return Wait.Seconds(4);
        Ui?.InGameUI?.SetActive(true);
        RcCameraObject?.SetActive(true);
        ShowCam?.SetActive(false);
    }

    // ---- reset --------------------------------------------------------------------------------------

    /// <summary>The reset button: the truck back on its wheels.</summary>
    public void RCar() => StartSequence(ResetCar(), nameof(ResetCar));

    public IEnumerator ResetCar()
    {
        var button = ResetB?.GetComponent<Button>();
        if (button != null) button.Interactable = false;
        if (Vehicle != null)
        {
            var t = Vehicle.Transform;
            t.Position += Vector3.UnitY;
            float yaw = EulerMath.ToEuler(t.Rotation).Y;
            var body = Vehicle.GetComponent<Rigidbody>();
            t.Rotation = EulerMath.FromEuler(0, OpenHeading(t.Position, yaw, body), 0);
            if (body != null)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        else Log.Warning("GameManagerScript: no vehicle to reset");
        yield return Wait.Seconds(2);
        if (button != null) button.Interactable = true;
    }
}

/// <summary>The stages a level passes through, in order.</summary>
public enum LevelPhase { Briefing, Playing, Ending, Result }

public static class LevelPhases
{
    // Made once, so a change of phase logs without building a string.
    private static readonly string[] Lines = { "Level phase: briefing", "Level phase: playing", "Level phase: ending", "Level phase: result" };

    /// <summary>The log line for entering <paramref name="phase"/>.</summary>
    public static string LogLine(LevelPhase phase) => Lines[(int)phase];
}
