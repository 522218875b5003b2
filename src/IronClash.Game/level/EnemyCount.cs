using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Game.Level;

/// <summary>The kill counter on the HUD: wrecks shown so far over the enemies the level needs.</summary>
public sealed class EnemyCount : Component
{
    public Label? enemyCount;
    public GameManagerScript? gms;
    public int enemyDead;

    private int _shownDead = -1, _shownTotal = -1;

    protected override void Start() => enemyDead = 0;

    protected override void Update() => EnemyCounter();

    public void EnemyCounter()
    {
        if (enemyCount == null || gms == null) return;
        int total = gms.Total_Enemies;
        // Rebuilt only when a figure changes: no garbage per frame.
        if (enemyDead == _shownDead && total == _shownTotal) return;
        _shownDead = enemyDead;
        _shownTotal = total;
        enemyCount.Text = enemyDead + " / " + total;
    }

    public void EnemyIncreament() => enemyDead += 1;
}
