using IronClash.Game.Ads;
using IronClash.Game.Frontend;
using IronClash.Game.Level;
using IronClash.Game.Rewards;

namespace IronClash.Game;

/// <summary>
/// The statics that carry choices from scene to scene and the single-instance slots. They live for the
/// whole process; a new launch starts them from their initial values, and so does this reset (tests run
/// each case as a fresh launch; a host that restarts the game in-process calls it too).
/// </summary>
public static class CrossSceneState
{
    public static void ResetForNewLaunch()
    {
        ModeSelection.ResetCrossSceneStatics();
        swipejhaz.ResetCrossSceneStatics();
        GameManagerScript.ResetCrossSceneStatics();
        MMController.ResetCrossSceneStatics();
        UIController.ResetCrossSceneStatics();
        RewardedAdsManager.ResetCrossSceneStatics();
        SC_Manager.ResetCrossSceneStatics();
        RewardedInterstitalManager.ResetCrossSceneStatics();
        AdsWrapper.ResetCrossSceneStatics();
        AdMobManager.ResetCrossSceneStatics();
        CPAdManager.ResetCrossSceneStatics();
        AppOpenAdManager.ResetCrossSceneStatics();
        SecondaryAdsManager.ResetCrossSceneStatics();
        exit.ResetCrossSceneStatics();
        Cosmetic.Env.ResetCrossSceneStatics();
    }
}
