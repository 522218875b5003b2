using IronClash.Platform.Core;

namespace IronClash.Game.Level;

/// <summary>The level run manager.</summary>
public partial class GameManagerScript : Component
{
    /// <summary>The truck to drive: an index into the level's vehicle list.</summary>
    public static int CurrentCar_active = 0;
    public static GameManagerScript? instance;

    /// <summary>Transport: a fixed chain of vehicles taken over at parking zones; Stunt: the truck chosen in the selection.</summary>
    public enum LevelType { Transport = 0, Stunt = 1 }

    protected override void Awake()
    {
        instance = this; // belongs to this scene: the newest copy wins
        AwakeClaimed();
    }

    // A scene's own instance lets go when its scene does: a static still pointing here would keep the whole
    // unloaded scene (every object, mesh and body) alive until the next copy starts.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The rest of Awake.</summary>
    partial void AwakeClaimed();

    /// <summary>Back to the values of a fresh launch.</summary>
    internal static void ResetCrossSceneStatics()
    {
        CurrentCar_active = 0;
        instance = null;
        ResetMoreStatics();
    }

    /// <summary>Statics that other parts of this class add are reset here.</summary>
    static partial void ResetMoreStatics();
}
