using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Game.Rewards;

/// <summary>
/// The reward dispatcher: every rewarded advertisement is asked for here under the name of what it pays,
/// and paid here once watched. One per scene that offers rewards (the menu and every level); not kept.
/// </summary>
public partial class RewardedAdsManager : Component
{
    /// <summary>What the pending rewarded advertisement pays; empty after the payout.</summary>
    public static string? RewardName = null;
    /// <summary>The numbered level (1-based) offered for one play.</summary>
    public static int LevelNo = 0;
    /// <summary>The truck offered on loan.</summary>
    public static int carNo = 0;
    public static RewardedAdsManager? Instance;

    /// <summary>Told when no advertisement could be shown for a request.</summary>
    public SceneObject? RewardNotAvailablePopup;
    /// <summary>A coin label pulsed after a coin reward.</summary>
    public Label? coins;
    /// <summary>Progress of the advertisements watched toward the truck on view ("2/5 Unlock").</summary>
    public Label? AdWatch;
    /// <summary>The truck on view, 1-based, moved by the carousel arrows.</summary>
    public int carOnView = 1;
    /// <summary>Advertisements required to own the truck on view.</summary>
    public int currentCarAds;
    /// <summary>The level-complete count-up's running figure; kept for the life of the scene.</summary>
    public int coin;

    protected override void Awake()
    {
        Instance = this; // belongs to this scene: the newest copy wins
        carOnView = 1;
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
