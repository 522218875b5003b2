using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Storage;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Frontend;

/// <summary>
/// Keeps the player told, in every scene, while progress is not reaching the profile file (a full disk, a
/// read-only file, another copy of the game holding it), and tries the failed writes again every few seconds
/// so the notice goes as soon as saving works again. Where the main menu's panel shows its own
/// <see cref="SavingNotice"/>, this one stays away.
/// </summary>
public sealed class SavingStatus : IEngineSystem
{
    /// <summary>Seconds of real time between retries of failed writes.</summary>
    public const double RetryInterval = 2.0;

    private double _nextRetry;

    void IEngineSystem.FrameStart(Engine engine)
    {
        var now = engine.Clock.RealTime;
        if (now < _nextRetry) return;
        _nextRetry = now + RetryInterval;
        (engine.GetService<IPreferenceStore>() as PreferenceStoreBase ?? engine.GetService<ProfileStore>()?.Store as PreferenceStoreBase)?.RetryPendingWrites();
    }

    void IEngineSystem.BeforeDraw(Engine engine)
    {
        var profile = engine.GetService<ProfileStore>();
        if (profile == null || !profile.SavingDisabled) return;
        // The main menu's panel says it in its own place; elsewhere in the menu (and in every level) this does.
        // Looked up only while saving fails, which is rare.
        if (engine.Scene.FindComponent<SavingNotice>()?.Notice is { ActiveInHierarchy: true }) return;
        var pass = engine.Overlay;
        var screen = pass.ScreenSize;
        float scale = Math.Clamp(screen.Y / 720f, 0.75f, 2f);
        float w = 330 * scale, h = 26 * scale;
        var box = new Rect((screen.X - w) / 2, 6 * scale, w, h);
        pass.FillRect(box, new Color(30, 12, 10, 200));
        pass.Label(box, SavingNotice.Text, 15 * scale, new Color(255, 120, 90), TextAlign.Center);
    }
}
