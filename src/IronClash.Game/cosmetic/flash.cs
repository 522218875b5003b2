#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using System.Collections;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.Timing;

namespace IronClash.Game.Cosmetic;

/// <summary>
/// Makes its lens flare flash twice in quick succession after a pause of one to four whole seconds, over
/// and over, in real time (it goes on while the game is paused).
/// </summary>
public sealed class flash : Component
{
    /// <summary>The own lens flare, looked up before the first frame.</summary>
    public LensFlare? flare;

    private static readonly WaitForRealSeconds Blip = new(0.1f);
    private static readonly WaitForRealSeconds[] Pauses = { new(1), new(2), new(3), new(4) };

    protected override void Start()
    {
        flare = GetComponent<LensFlare>();
        if (flare == null) Log.Warning($"{Name}: flash has no lens flare to flash");
        StartSequence(Flash(), nameof(Flash));
    }

    /// <summary>
    /// One flash, then the next: going round the loop is starting Flash again (under the same name, so
    /// stopping "Flash" ends it), without a new sequence every few seconds.
    /// </summary>
    private IEnumerator Flash()
    {
        while (true)
        {
            yield return Pauses[Random.Range(1, 5) - 1];
            SetFlare(true);
            yield return Blip;
            SetFlare(true);
            yield return Blip;
            SetFlare(false);
            yield return Blip;
            SetFlare(false);
        }
    }

    private void SetFlare(bool on)
    {
        if (flare != null) flare.Enabled = on;
    }
}
