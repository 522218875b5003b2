using IronClash.Game.Profiles;
using IronClash.Platform.Core;

namespace IronClash.Game.Frontend;

/// <summary>
/// Shows <see cref="Notice"/> on the main menu while progress cannot be saved (a read-only profile, or no
/// usable profile file), so the player knows before playing; the log has already said why.
/// </summary>
public sealed class SavingNotice : Component
{
    public const string Text = "NOT SAVING: progress lasts until the game closes";

    public SceneObject? Notice;

    protected override void OnEnable()
    {
        if (Notice != null) Notice.SetActive(this.Profile.SavingDisabled);
    }
}
