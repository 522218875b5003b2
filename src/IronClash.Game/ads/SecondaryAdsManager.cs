using IronClash.Platform.Core;

namespace IronClash.Game.Ads;

/// <summary>The manager of the second video network: one for the whole run.</summary>
public partial class SecondaryAdsManager : Component
{
    public static SecondaryAdsManager? Instance;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true)) return;
        AwakeClaimed();
    }

    /// <summary>The rest of Awake; runs only in the copy that holds the slot.</summary>
    partial void AwakeClaimed();

    /// <summary>Back to the values of a fresh launch.</summary>
    internal static void ResetCrossSceneStatics()
    {
        Instance = null;
        ResetMoreStatics();
    }

    /// <summary>Statics that other parts of this class add are reset here.</summary>
    static partial void ResetMoreStatics();
}
