using System.Collections;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// A level that may be lost: the check for bottles still standing, the failed panel and its offers (an extra ball,
/// skipping the level) paid by a rewarded video, and what a video that does not pay hands back. Its operations keep
/// their names on <see cref="GameManager"/>, which the scenes' buttons and the other components call; the level's
/// objects and state stay there too.
/// </summary>
internal sealed class LevelFailure
{
    private readonly GameManager gm;

    internal LevelFailure(GameManager owner) => gm = owner;

    internal IEnumerator CheckBottlsRemaining()
    {
        yield return new WaitForSeconds(2f);
        try
        {
            if (gm.outcome == LevelOutcome.Lost) yield break;
            int n = EngineObject.FindObjectsOfType<Pig>().Count;
            Log.Info("bottles pending.. 1" + n);
            if (n == 0) { gm.ShowNewLevelComplete(); yield break; }
        }
        catch (Exception e) { Log.Caught(e, "bottles pending"); }
        yield return new WaitForSeconds(1f);
        int m = EngineObject.FindObjectsOfType<Pig>().Count;
        Log.Info("bottles pending.. 2 " + m);
        if (m == 0) gm.ShowNewLevelComplete();
    }

    internal void checkBottleCollision()
    {
        try
        {
            if (gm.HasEnded) return;
            int left = gm.birdsgroup ? gm.birdsgroup!.childCount : 0;
            Log.Info("Birds count  " + left);
            if (Global.isBottleCollission)
            {
                if (left < 2 && !GameManager.Active(gm.gameOverPanel)) OnGameFail();
                return;
            }
            if (!GameManager.Active(gm.rewardCanvas) && Global.target - Global.count <= 2 && !gm.rewardUsed)
            {
                GameManager.Show(gm.ingamePausePanel, false);
                gm.SetOfferText("Level.NeedExtraBall");
                gm.rewardUsed = true;
                if (GameManager.RewardedLoaded())
                {
                    GameManager.Ads!.rewardTypeToUnlock = RewardType.extraball;
                    GameManager.Show(gm.rewardCanvas, true);
                }
                else OnGameFail();
                return;
            }
            if (left < 2) OnGameFail();
        }
        catch (Exception e) { Log.Caught(e, "checkBottleCollision"); }
    }

    internal void OnGameFail()
    {
        try
        {
            if (GameManager.Active(gm.gameFailed) || gm.outcome == LevelOutcome.Won) return;
            gm.outcome = LevelOutcome.Lost;
            gm.gameState = GameState.Lost;
            gm.Invoke(nameof(DelayShowLevelFailAd), 1f);
            GameManager.Show(gm.gameFailed, true);
            MobileAnalytics.LogEvent(GameManager.L + "_Level_Failed");
            MobileAnalytics.LogEvent("Failed", GameManager.L.ToString(), (long)Global.count);
            GameManager.Show(gm.pauseBtn, false);
            GameManager.Show(gm.replayBtn, false);
            GameManager.Show(gm.rewardCanvas, false);
            if (SoundsHandler.Instance != null && !SoundEffectManager.IsMuted()) SoundsHandler.Instance.PlaySource1Clip(1, 0);
            MarkStandingBottles(true);
            GOTeleHook();
            EngineAnalytics.CustomEvent(GameManager.W + " " + GameManager.L + "- Failed ", new Dictionary<string, object> { ["LEVEL"] = Global.retryCount });
        }
        catch (Exception e) { Log.Caught(e, "OnGameFail"); }
    }

    /// <summary>
    /// Rings the bottles that still count as standing (not yet down on the ground), or takes the rings away when
    /// play goes on after all (a paid extra ball).
    /// </summary>
    internal void MarkStandingBottles(bool on)
    {
        try
        {
            foreach (var p in gm.pigs)
                if (p && p.activeInHierarchy) StandingBottleMark.Set(p, on && !Global.botList.Contains(p));
        }
        catch (Exception e) { Log.Caught(e, "MarkStandingBottles"); }
    }

    /// <summary>A hazard, the water, the timer or a declined offer loses the level, unless it has been won already.</summary>
    internal void LoseLevel()
    {
        if (gm.outcome == LevelOutcome.Won) return;
        gm.gameState = GameState.Lost;
        OnGameFail();
    }

    internal void DelayShowLevelFailAd()
    {
        try { GameManager.Ads?.ShowGameFailInterstitial(); }
        catch (Exception e) { Log.Caught(e, "fail advert"); }
    }

    internal void GOTeleHook()
    {
        try
        {
            if (GameManager.L < 10 && GameManager.W < 2)
            {
                gm.SessionEnd = Time.utcNow;
                int s = (gm.SessionEnd - gm.SessionStart).Seconds;
                MobileAnalytics.LogEvent("S" + (GameManager.W + 1) + "_L" + (GameManager.L + 1) + "_SD_" + GameManager.DurationBucket(s));
            }
            if (GameManager.L == 9 && GameManager.W == 0 && AnalyticsEvents.instance)
                MobileAnalytics.LogEvent("GSD_" + (Time.realtimeSinceStartup > 500f ? "MoreThan_9Mins" : "LessThan_9Mins"));
        }
        catch (Exception e) { Log.Caught(e, "GOTeleHook"); }
    }

    internal void needextraballactivate()
    {
        var ads = GameManager.Ads;
        if (ads == null) return;
        NeedExtralPanelButton.StopCountdowns(gm.rewardCanvas);
        ads.rewardTypeToUnlock = RewardType.extraball;
        ads.ShowRewardedVideo();
    }

    internal void SkiplevelRewardActivate()
    {
        var ads = GameManager.Ads;
        if (ads == null) return;
        ads.rewardTypeToUnlock = RewardType.skiplevel;
        ads.ShowRewardedVideo();
    }

    internal void ingamevideosuccess()
    {
        try
        {
            var ads = GameManager.Ads;
            if (ads == null || gm.gameState != GameState.Reward_Video_Completed) return;
            string where = "W" + GameManager.W + "_L" + GameManager.L;
            switch (ads.rewardTypeToUnlock)
            {
                case RewardType.extraball:
                    if (!GameManager.Active(gm.rewardCanvas)) { ResumeAfterUnpaidVideo(); return; }
                    if (ads.rewardedvideosuccess)
                    {
                        GameManager.Show(gm.ingamePausePanel, true);
                        GameManager.Show(gm.rewardCanvas, false);
                        gm.gameState = GameState.RewardState_Success;
                        MarkStandingBottles(false);
                        gm.AnimateBirdToSlingshot();
                        Log.Info("extra ball paid");
                        MobileAnalytics.LogEvent("RewardVideoSuccess", "Revive", where);
                    }
                    // closed early: the level is lost, unless a late bottle has won it meanwhile
                    else if (gm.outcome == LevelOutcome.Won) ResumeAfterUnpaidVideo();
                    else LoseLevel();
                    break;
                case RewardType.skiplevel:
                    if (!ads.rewardedvideosuccess) { ResumeAfterUnpaidVideo(); return; }
                    GameManager.Show(gm.SkipLevelBtn, false);
                    StoredSettings.SetInt("W" + WorldSelectionHandler.worldNumb + "level" + GameManager.L, 1);
                    MobileAnalytics.LogEvent("RewardVideoSuccess", "SkipLevel", where);
                    ads.rewardTypeToUnlock = RewardType.None;
                    gm.donextlevelcall();
                    break;
                case RewardType.continuegame:
                    if (!ads.rewardedvideosuccess) { ResumeAfterUnpaidVideo(); return; }
                    GameManager.Show(gm.rewardCanvas, false);
                    MobileAnalytics.LogEvent("RewardVideoSuccess", "continuegame", where);
                    ads.rewardTypeToUnlock = RewardType.None;
                    gm.donextlevelcall();
                    break;
                default:
                    // the store's or the wheel's video: paid by them, not by the level
                    ResumeAfterUnpaidVideo();
                    break;
            }
        }
        catch (Exception e) { Log.Caught(e, "ingamevideosuccess"); }
    }

    /// <summary>A video closed that this level does not pay for: the level goes on in the state it had before it.</summary>
    internal void ResumeAfterUnpaidVideo()
    {
        if (gm.gameState == GameState.Reward_Video_Completed) gm.gameState = gm._stateBeforeVideo;
    }
}
