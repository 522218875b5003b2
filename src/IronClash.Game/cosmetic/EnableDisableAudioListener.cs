using IronClash.Platform.Audio;
using IronClash.Platform.Core;

namespace IronClash.Game.Cosmetic;

/// <summary>While its object is on (a second camera with its own listener), the main listener is switched off.</summary>
public sealed class EnableDisableAudioListener : Component
{
    public AudioListener? MainAudioListner;

    protected override void OnEnable()
    {
        if (MainAudioListner == null) { Log.Warning($"{Name}: EnableDisableAudioListener has no main listener"); return; }
        MainAudioListner.Enabled = false;
    }

    protected override void OnDisable()
    {
        var l = MainAudioListner;
        if (l == null || l.Object.IsDestroyed || !ReferenceEquals(l.Object.GetComponent<AudioListener>(), l)) return;
        l.Enabled = true;
    }
}
