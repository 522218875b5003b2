using IronClash.Platform.Core;

namespace IronClash.Game.Rewards;

/// <summary>The rewarded-interstitial manager: one for the whole run.</summary>
public partial class RewardedInterstitalManager : Component
{
    /// <summary>A rewarded interstitial was shown and its reward popup is due.</summary>
    public static bool adShown = false;
    public static RewardedInterstitalManager? instance;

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
        adShown = false;
        instance = null;
        ResetMoreStatics();
    }

    /// <summary>Statics that other parts of this class add are reset here.</summary>
    static partial void ResetMoreStatics();
}
