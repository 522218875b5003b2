using IronClash.Game.Profiles;
using IronClash.Platform.Core;

namespace IronClash.Game.Frontend;

/// <summary>
/// Shows <see cref="Notice"/> on the main menu while progress cannot be saved (a read-only profile, no
/// usable profile file, a write that failed and waits to be retried), so the player knows before playing;
/// the log has already said why. It goes as soon as saving works again.
/// </summary>
public sealed class SavingNotice : Component
{
    public const string Text = "Progress is not being saved";

    public SceneObject? Notice;

    protected override void OnEnable() => Refresh();

    // A write can fail (or start working again) at any moment: a disk that fills during play.
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Notice != null && Notice.ActiveSelf != this.Profile.SavingDisabled) Notice.SetActive(this.Profile.SavingDisabled);
    }
}
