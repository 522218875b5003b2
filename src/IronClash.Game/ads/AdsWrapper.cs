using IronClash.Platform.Core;

namespace IronClash.Game.Ads;

/// <summary>The ad facade every part of the game asks for advertisements: one for the whole run.</summary>
public partial class AdsWrapper : Component
{
    /// <summary>Name of the consent key in the profile.</summary>
    public static readonly string ConsentValue = "setConsent";
    private static AdsWrapper? instance;
    public static AdsWrapper? Instance => instance;

    /// <summary>The banner kind the facade last put up.</summary>
    public enum CurrentBanner { Nothing = 0, Smart = 1, Big = 2 }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this, keepAcrossScenes: true)) return;
        AwakeClaimed();
    }

    /// <summary>The rest of Awake; runs only in the copy that holds the slot.</summary>
    partial void AwakeClaimed();

    /// <summary>Back to the values of a fresh launch.</summary>
    internal static void ResetCrossSceneStatics()
    {
        instance = null;
        ResetMoreStatics();
    }

    /// <summary>Statics that other parts of this class add are reset here.</summary>
    static partial void ResetMoreStatics();
}
