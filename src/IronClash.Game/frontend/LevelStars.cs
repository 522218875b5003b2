using IronClash.Game.Profiles;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Game.Frontend;

/// <summary>
/// The star row of an arena level button: gold once the level has been won (the mode's unlocked count has moved
/// past it), hollow grey before, so a locked or untried level never promises stars it has not earned.
/// </summary>
public sealed class LevelStars : Component
{
    public static readonly Color Earned = new(255, 206, 60, 255);
    public static readonly Color Unearned = new(255, 255, 255, 46);

    /// <summary>The mode's unlocked-count key ("LevelsUnlocked", ...).</summary>
    public string UnlockedKey = ProfileKeys.LevelsUnlocked;
    /// <summary>1-based level number of this button.</summary>
    public int Level = 1;
    public List<Image> Stars = new();

    protected override void OnEnable() => Refresh();

    /// <summary>A level is won when the mode's unlocked count (default 1) is above its number.</summary>
    public bool Won => this.Profile.ReadInt(UnlockedKey, 1) > Level;

    public void Refresh()
    {
        var colour = Won ? Earned : Unearned;
        foreach (var s in Stars) if (s != null) s.Color = colour;
    }
}
