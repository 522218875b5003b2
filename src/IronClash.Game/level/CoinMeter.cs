using System.Collections;
using IronClash.Platform.Core;
using IronClash.Platform.Timing;
using IronClash.Platform.UI;

namespace IronClash.Game.Level;

/// <summary>
/// Counts a coin figure up on a result panel in steps of 50, twenty steps a batch, checking the target only
/// between batches: it stops on the first thousand at or above the target. Real-time waits let it run while
/// the game clock is stopped.
/// </summary>
public sealed class CoinMeter : Component
{
    public Label? coinText;
    public int valueToshow;
    public float delayCoinUpdate = 0.1f;

    private int totalCoins;
    private int finalNumber;
    private bool _shown;

    public int Shown => totalCoins;

    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        totalCoins = 0;
        finalNumber = valueToshow;
        if (coinText != null) coinText.Text = "0";
        StartSequence(Count(), nameof(Count));
    }

    private IEnumerator Count()
    {
        while (totalCoins < finalNumber)
        {
            for (int i = 0; i < 20; i++)
            {
                totalCoins += 50;
                if (coinText != null) coinText.Text = totalCoins.ToString();
                yield return Wait.RealSeconds(delayCoinUpdate);
            }
        }
    }
}
