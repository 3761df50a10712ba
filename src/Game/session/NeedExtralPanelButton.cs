using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>The extra-ball offer's accept and close buttons.</summary>
public class NeedExtralPanelButton : Behaviour
{
    public void needextraballactivate()
    {
        Log.Info("NEEDEXTRA OK CLICKED");
        var ads = IAdManager._instance;
        if (ads == null) return;
        ads.rewardTypeToUnlock = RewardType.extraball;
        ads.ShowRewardedVideo();
    }

    /// <summary>Asks for the video with the pending reward type unchanged (the countdowns call this).</summary>
    public static void needextraballactivateStatic()
    {
        try { IAdManager._instance?.ShowRewardedVideo(); }
        catch (Exception e) { Log.Info("rewarded video: " + e.Message); }
    }

    /// <summary>Declines the offer: over an open complete panel the level stays won, otherwise it is lost.</summary>
    public void close()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.gameOverPanel && gm.gameOverPanel!.activeSelf)
        {
            gm.gameState = GameState.Won;
            if (gm.rewardCanvas) gm.rewardCanvas!.SetActive(false);
        }
        else
        {
            gm.gameState = GameState.Lost;
            gm.OnGameFail();
        }
    }
}
