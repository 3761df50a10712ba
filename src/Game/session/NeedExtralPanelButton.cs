using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The reward offer panel's buttons. The panel serves two offers, the extra ball and the continue
/// before the next level; each has its own buttons, and the panel shows the pair of the offer
/// being made (the one whose reward is pending) each time it opens.
/// </summary>
public class NeedExtralPanelButton : Behaviour
{
    /// <summary>The extra-ball offer's buttons (accept, close).</summary>
    public GameObject[] extraBallButtons = Array.Empty<GameObject>();

    /// <summary>The continue offer's buttons (accept, go on without the video).</summary>
    public GameObject[] continueButtons = Array.Empty<GameObject>();

    protected override void OnEnable()
    {
        bool continueOffer = IAdManager._instance?.rewardTypeToUnlock == RewardType.continuegame;
        foreach (var b in extraBallButtons) if (b) b.SetActive(!continueOffer);
        foreach (var b in continueButtons) if (b) b.SetActive(continueOffer);
        // a countdown that ran out on an earlier offer of this scene would otherwise ask for the
        // video the moment the next offer opens, before the player has read it
        foreach (var t in gameObject.GetComponentsInChildren<NeedExteraballTimer>(true)) t.Restart();
        foreach (var r in gameObject.GetComponentsInChildren<RadialProgress>(true)) r.Restart();
    }

    public void needextraballactivate()
    {
        Log.Info("NEEDEXTRA OK CLICKED");
        StopCountdowns(gameObject);
        Ask(RewardType.extraball);
    }

    /// <summary>The continue offer's accept button: the video pays the next level.</summary>
    public void continuegameactivate()
    {
        Log.Info("CONTINUE OK CLICKED");
        StopCountdowns(gameObject);
        Ask(RewardType.continuegame);
    }

    private static void Ask(RewardType reward)
    {
        var ads = IAdManager._instance;
        if (ads == null) return;
        try
        {
            ads.rewardTypeToUnlock = reward;
            ads.ShowRewardedVideo();
        }
        catch (Exception e) { Log.Caught(e, "rewarded video"); }
    }

    /// <summary>
    /// The player has accepted the offer: its countdowns have done their work and stop, so that one running out
    /// under the video cannot end the offer the video is paying for.
    /// </summary>
    public static void StopCountdowns(GameObject? panel)
    {
        if (!panel) return;
        foreach (var t in panel!.GetComponentsInChildren<NeedExteraballTimer>(true)) t.enabled = false;
        foreach (var r in panel.GetComponentsInChildren<RadialProgress>(true)) r.enabled = false;
    }

    /// <summary>Asks for the video with the pending reward type unchanged (the countdowns call this).</summary>
    public static void needextraballactivateStatic()
    {
        try { IAdManager._instance?.ShowRewardedVideo(); }
        catch (Exception e) { Log.Caught(e, "rewarded video"); }
    }

    /// <summary>
    /// A countdown on the offer has run out. With adverts switched off (<c>--no-ads</c>, the settings' switch) a
    /// video plays only when the player presses for it, so the offer ends as its "no" button would (the extra ball
    /// declined, or on to the next level without the continue video); otherwise the video is asked for.
    /// </summary>
    public static void CountdownEnded()
    {
        if (!AdManager.noAds)
        {
            needextraballactivateStatic();
            return;
        }
        var gm = GameManager.Instance;
        if (gm == null || !gm.rewardCanvas || !gm.rewardCanvas!.activeSelf) return;
        // the continue offer's "no" goes on to the next level without the video; the extra ball's declines it
        if (IAdManager._instance?.rewardTypeToUnlock == RewardType.continuegame)
        {
            gm.rewardCanvas.SetActive(false);
            gm.donextlevelcall();
        }
        else Decline(gm);
    }

    /// <summary>Declines the offer: over an open complete panel the level stays won, otherwise it is lost.</summary>
    public void close()
    {
        var gm = GameManager.Instance;
        if (gm != null) Decline(gm);
    }

    private static void Decline(GameManager gm)
    {
        if (gm.gameOverPanel && gm.gameOverPanel!.activeSelf)
        {
            gm.gameState = GameState.Won;
            if (gm.rewardCanvas) gm.rewardCanvas!.SetActive(false);
        }
        else
        {
            gm.LoseLevel();
        }
    }
}
