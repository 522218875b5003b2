using System.Collections;
using System.Numerics;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Cosmetic;
using IronClash.Platform.Audio;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Timing;
using IronClash.Platform.UI;

namespace IronClash.Game.Missions;

/// <summary>
/// The look at the market when its bay opens: the clock stops, a camera over the delivery street has the
/// picture and the sound for a moment, then switches itself off, which brings up the unloading orders
/// (<see cref="StopDirector"/> on the mid-level brief; its OK button starts the clock again).
/// </summary>
internal static class Mission3Cut
{
    public const float Seconds = 2.5f;
    public const string Orders = "THE MARKET IS OPEN.\nPark in the bay and hold still to unload.";

    public static SceneObject Build(Scene scene, ArenaKit kit, SceneObject bay)
    {
        var brief = kit.Ui.MideBriefPanel;
        var text = brief?.GetComponentsInChildren<Label>(true).FirstOrDefault(l => l.Object.Name == "BriefText");
        if (text != null) { text.Text = Orders; text.FontSize = 19; }
        else scene.Engine.Log.Warning("Mission 3: the mid-level brief panel has no BriefText line");

        var director = scene.CreateObject("MarketDirector", bay.Transform.Position + new Vector3(-26, 15, -14));
        // Off before anything is on it, so building it shows no brief.
        director.SetActive(false);
        director.Transform.LookAt(bay.Transform.Position + new Vector3(0, 1.5f, 0));
        var fog = kit.FogColor;
        director.AddComponent<Camera>(c => { c.FieldOfView = 55; c.FarClip = 400; c.FogColor = fog; c.FogStart = 60; c.FogEnd = 260; c.Depth = 1; });
        director.AddComponent<AudioListener>();
        var main = scene.FindWithTag("MainCamera");
        director.AddComponent<EnableDisableAudioListener>(e => e.MainAudioListner = main?.GetComponent<AudioListener>());
        director.AddComponent<StopDirector>(d => d.brief = brief);
        director.AddComponent<CutScene>(c => c.RealSeconds = Seconds);
        bay.AddComponent<CutOnOpen>(c => c.Director = director);
        return director;
    }
}

/// <summary>Starts its cut-scene the first time its object is switched on.</summary>
public sealed class CutOnOpen : Component
{
    public SceneObject? Director;
    private bool _played;

    protected override void OnEnable()
    {
        if (_played || Director == null) return;
        _played = true;
        Director.SetActive(true);
    }
}

/// <summary>
/// A cut-scene shot: while its object is on the clock stands still; after <see cref="RealSeconds"/> of real
/// time it switches its object off again.
/// </summary>
public sealed class CutScene : Component
{
    public float RealSeconds = 2.5f;

    protected override void OnEnable()
    {
        Time.TimeScale = 0;
        StartSequence(Hold(), nameof(Hold));
    }

    private IEnumerator Hold()
    {
        yield return Wait.RealSeconds(RealSeconds);
        Object.SetActive(false);
    }
}
