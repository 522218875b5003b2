using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Game.Frontend;

/// <summary>Plays the open/close animation of its element; the menu staggers its items by <see cref="delay"/>.</summary>
public sealed class PlayUIAnim : Component
{
    /// <summary>Seconds before this element's entrance when the menu opens.</summary>
    public float delay;

    /// <summary>Toggles the element's open/close animation (it opens when closed, closes when open).</summary>
    public void PlayAnim() => Menu.Toggle(this, Object);

    /// <summary>
    /// The entrance: an element already open snaps shut first, so showing the main panel again replays the
    /// entrance instead of toggling the element away.
    /// </summary>
    public void PlayEntrance()
    {
        var anim = GetComponent<OpenCloseAnimation>();
        if (anim == null) { Object.SetActive(true); return; }
        if (anim.IsOpen)
        {
            float d = anim.Duration;
            anim.Duration = 0f;
            anim.Close();
            anim.Duration = d;
        }
        anim.Open();
    }
}
