using IronClash.Platform.Core;

namespace IronClash.Game.Frontend;

/// <summary>The main-menu controller.</summary>
public partial class MMController : Component
{
    /// <summary>On the next menu start, skip the splash and open the main-menu panel.</summary>
    public static bool DirectLS = false;
    /// <summary>On the next menu start, skip the splash and open the mode-selection panel (tested before <see cref="DirectLS"/>).</summary>
    public static bool DirectLS_new = false;
    /// <summary>The tap-to-start screen has been passed in this run.</summary>
    public static bool isSecondLoad = false;
    public static MMController? MMC;

    protected override void Awake()
    {
        MMC = this; // belongs to this scene: the newest copy wins
        AwakeClaimed();
    }

    // A scene's own instance lets go when its scene does: a static still pointing here would keep the whole
    // unloaded scene (every object, mesh and body) alive until the next copy starts.
    protected override void OnDestroy()
    {
        if (MMC == this) MMC = null;
    }

    /// <summary>The rest of Awake.</summary>
    partial void AwakeClaimed();

    /// <summary>Back to the values of a fresh launch.</summary>
    internal static void ResetCrossSceneStatics()
    {
        DirectLS = false;
        DirectLS_new = false;
        isSecondLoad = false;
        MMC = null;
        ResetMoreStatics();
    }

    /// <summary>Statics that other parts of this class add are reset here.</summary>
    static partial void ResetMoreStatics();
}
