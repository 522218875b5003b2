using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Frontend;

/// <summary>
/// The render scale as the profile keeps it ("Settings.RenderScale": 0 Automatic, or a percentage; "Settings.RenderScaleMeasured":
/// what Automatic measured here). A settings panel lists <see cref="RenderScale.Choices"/>, shows
/// <see cref="Label"/> and calls <see cref="Set"/>; the change shows from the next frame.
/// </summary>
public static class RenderScaleSetting
{
    /// <summary>Reads the stored choice into the engine's render scale and has a new measurement stored.</summary>
    public static void Load(Engine engine)
    {
        var scale = RenderScale.Of(engine);
        var profile = engine.GetService<ProfileStore>();
        if (profile == null) return;
        int chosen = profile.ReadInt(ProfileKeys.RenderScale, ProfileKeys.RenderScaleDefault);
        if (chosen != RenderScale.Automatic && (chosen < RenderScale.Smallest || chosen > RenderScale.Full))
        {
            engine.Log.Warning($"Stored render scale {chosen} is not 0 (Automatic) or 50 to 100; using Automatic");
            chosen = RenderScale.Automatic;
        }
        scale.Chosen = chosen;
        int measured = profile.ReadInt(ProfileKeys.RenderScaleMeasured, 0);
        if (measured != 0) scale.SetMeasured(measured, announce: false);
        scale.MeasuredChanged = m => profile.WriteInt(ProfileKeys.RenderScaleMeasured, m);
        // The window's own measure of this machine: a replay elsewhere, or headless, measures nothing.
        DigestExclusions.Of(engine).ProfileKeys.Add(ProfileKeys.RenderScaleMeasured);
    }

    /// <summary>The current choice (0 Automatic, or a percentage).</summary>
    public static int Get(Engine engine) => RenderScale.Of(engine).Chosen;

    /// <summary>Applies and stores a choice: <see cref="RenderScale.Automatic"/> or 50 to 100 (clamped).</summary>
    public static void Set(Engine engine, int choice)
    {
        var scale = RenderScale.Of(engine);
        scale.Chosen = choice;
        engine.GetService<ProfileStore>()?.WriteInt(ProfileKeys.RenderScale, scale.Chosen);
    }

    public static string Label(Engine engine, int choice) => RenderScale.Of(engine).Label(choice);
}
