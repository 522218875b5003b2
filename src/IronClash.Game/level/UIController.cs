using IronClash.Platform.Core;

namespace IronClash.Game.Level;

/// <summary>The in-level interface.</summary>
public partial class UIController : Component
{
    /// <summary>The in-level tutorial is still due in this run.</summary>
    public static bool tut = true;

    /// <summary>Back to the values of a fresh launch.</summary>
    internal static void ResetCrossSceneStatics()
    {
        tut = true;
        ResetMoreStatics();
    }

    /// <summary>Statics that other parts of this class add are reset here.</summary>
    static partial void ResetMoreStatics();
}
