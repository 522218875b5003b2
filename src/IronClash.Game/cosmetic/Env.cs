using IronClash.Platform.Core;

namespace IronClash.Game.Cosmetic;

/// <summary>The scene-independent surroundings: the first copy is kept across scene loads, later copies remove themselves.</summary>
public sealed class Env : Component
{
    /// <summary>The one kept copy.</summary>
    public static Env? instance;

    /// <summary>Back to the value of a fresh launch.</summary>
    internal static void ResetCrossSceneStatics() => instance = null;

    protected override void Awake() => SingleInstance.Claim(ref instance, this, keepAcrossScenes: true);
}
