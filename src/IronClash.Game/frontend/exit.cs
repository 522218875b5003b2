#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using IronClash.Platform.Core;

namespace IronClash.Game.Frontend;

/// <summary>The exit dialog object: one for the whole run.</summary>
public partial class exit : Component
{
    public static exit? instanc;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instanc, this, keepAcrossScenes: true)) return;
        AwakeClaimed();
    }

    /// <summary>The rest of Awake; runs only in the copy that holds the slot.</summary>
    partial void AwakeClaimed();

    /// <summary>Back to the values of a fresh launch.</summary>
    internal static void ResetCrossSceneStatics()
    {
        instanc = null;
        ResetMoreStatics();
    }

    /// <summary>Statics that other parts of this class add are reset here.</summary>
    static partial void ResetMoreStatics();
}
