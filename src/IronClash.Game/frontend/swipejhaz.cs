#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using IronClash.Platform.Core;

namespace IronClash.Game.Frontend;

/// <summary>The truck-selection carousel.</summary>
public partial class swipejhaz : Component
{
    /// <summary>The truck shown in the carousel, 0 to 7.</summary>
    public static int currentIndex = 0;
    public static swipejhaz? Instance;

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
        currentIndex = 0;
        Instance = null;
        ResetMoreStatics();
    }

    /// <summary>Statics that other parts of this class add are reset here.</summary>
    static partial void ResetMoreStatics();
}
