using IronClash.Platform.Core;

namespace IronClash.Game.Rewards;

/// <summary>The reward dispatcher: pays what a rewarded advertisement earned.</summary>
public partial class RewardedAdsManager : Component
{
    /// <summary>What the pending rewarded advertisement pays; empty after the payout.</summary>
    public static string? RewardName = null;
    /// <summary>The numbered level (1-based) offered for one play.</summary>
    public static int LevelNo = 0;
    /// <summary>The truck offered on loan.</summary>
    public static int carNo = 0;
    public static RewardedAdsManager? Instance;

    protected override void Awake()
    {
        Instance = this; // belongs to this scene: the newest copy wins
        AwakeClaimed();
    }

    // A scene's own instance lets go when its scene does: a static still pointing here would keep the whole
    // unloaded scene (every object, mesh and body) alive until the next copy starts.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The rest of Awake.</summary>
    partial void AwakeClaimed();

    /// <summary>Back to the values of a fresh launch.</summary>
    internal static void ResetCrossSceneStatics()
    {
        RewardName = null;
        LevelNo = 0;
        carNo = 0;
        Instance = null;
        ResetMoreStatics();
    }

    /// <summary>Statics that other parts of this class add are reset here.</summary>
    static partial void ResetMoreStatics();
}
