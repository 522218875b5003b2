using IronClash.Game.Profiles;
using IronClash.Platform.Core;

namespace IronClash.Game.Frontend;

/// <summary>
/// On the missions list, marks a level that is open only on loan (lent by a video, beyond the unlocked count)
/// so the player knows it closes again once played. Looks at the profile while the list is up, because a loan
/// can be paid while the player watches.
/// </summary>
public sealed class LentLevelTags : Component
{
    public MMController? mm;
    /// <summary>Element i is the tag of level i + 1.</summary>
    public List<SceneObject> tags = new();

    protected override void OnEnable() => Refresh();
    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (mm == null) return;
        var p = this.Profile;
        for (int n = 1; n <= tags.Count; n++)
        {
            var tag = tags[n - 1];
            if (tag == null) continue;
            bool lent = n > mm.LevelsUnlocked && p.ReadInt(ProfileKeys.LevelsTrial(n), 0) == 1
                && n <= mm.allLevels.Count && mm.allLevels[n - 1]?.GetComponent<Platform.UI.Button>()?.Interactable == true;
            if (tag.ActiveSelf != lent) tag.SetActive(lent);
        }
    }
}
