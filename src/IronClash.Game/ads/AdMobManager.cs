using IronClash.Platform.Core;

namespace IronClash.Game.Ads;

/// <summary>The ad network manager: one for the whole run.</summary>
public partial class AdMobManager : Component
{
    public static AdMobManager? adManager;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref adManager, this, keepAcrossScenes: true)) return;
        AwakeClaimed();
    }

    /// <summary>The rest of Awake; runs only in the copy that holds the slot.</summary>
    partial void AwakeClaimed();

    /// <summary>Back to the values of a fresh launch.</summary>
    internal static void ResetCrossSceneStatics()
    {
        adManager = null;
        ResetMoreStatics();
    }

    /// <summary>Statics that other parts of this class add are reset here.</summary>
    static partial void ResetMoreStatics();
}
