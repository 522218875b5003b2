using IronClash.Platform.Core;

namespace IronClash.Game.Frontend;

/// <summary>The rate-us manager: one for the whole run.</summary>
public partial class SC_Manager : Component
{
    /// <summary>Copy of the profile flag "isShowRateUs".</summary>
    public static bool ShowRateUs = true;
    public static SC_Manager? SC_Instance;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref SC_Instance, this, keepAcrossScenes: true)) return;
        AwakeClaimed();
    }

    /// <summary>The rest of Awake; runs only in the copy that holds the slot.</summary>
    partial void AwakeClaimed();

    /// <summary>Back to the values of a fresh launch.</summary>
    internal static void ResetCrossSceneStatics()
    {
        ShowRateUs = true;
        SC_Instance = null;
        ResetMoreStatics();
    }

    /// <summary>Statics that other parts of this class add are reset here.</summary>
    static partial void ResetMoreStatics();
}
