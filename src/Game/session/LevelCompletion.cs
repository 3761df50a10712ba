using System.Collections;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// A level won: the complete panel, the stars dropping in for the balls left, the coins counted up, the next level
/// opened and stored, and the advert after it. Its operations keep their names on <see cref="GameManager"/>, which
/// the scenes' buttons and the other components call; the level's objects and state stay there too.
/// </summary>
internal sealed class LevelCompletion
{
    private readonly GameManager gm;

    internal LevelCompletion(GameManager owner) => gm = owner;

    /// <summary>The win set off by the bottle whose ground contact downs the last bottle.</summary>
    internal void LevelCompleteByBottle()
    {
        if (gm.HasEnded) return;
        gm.outcome = LevelOutcome.Won;
        gm.gameState = GameState.Won;
        // the bottom buttons come in after the stars have landed
        var panelAnimation = gm.gameOverPanel ? gm.gameOverPanel!.GetComponent<UIBase>() : null;
        if (panelAnimation != null) panelAnimation.bottomElements.Delay = 2.75f;
        GameManager.Show(gm.gameOverPanel, true);
        MobileAnalytics.LogEvent(GameManager.L + "_Level_Completed");
        if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource1Clip(0, 0);
        GameManager.Show(gm.pauseBtn, false);
        GameManager.Show(gm.replayBtn, false);
        Log.Info(GameManager.W + " " + GameManager.L + "-Finish");
        GameManager.FinishEvent();
        GameManager.UnlockRule();
        bool give3 = GameManager.L >= 0 && GameManager.L < gm.Give3Stars.Length && gm.Give3Stars[GameManager.L];
        NewShowStars(give3 ? 3 : GameManager.StarRule(GameManager.BallsLeft));
    }

    internal void ShowNewLevelComplete()
    {
        try
        {
            if (GameManager.Active(gm.gameOverPanel) || gm.outcome == LevelOutcome.Lost) return;
            gm.outcome = LevelOutcome.Won;
            GameManager.Show(gm.gameOverPanel, true);
            MobileAnalytics.LogEvent(GameManager.L + "_Level_Completed");
            MobileAnalytics.LogEvent("Completed", GameManager.L.ToString(), gm.birdsgroup ? gm.birdsgroup!.childCount.ToString() : "0");
            GameManager.Show(gm.pauseBtn, false);
            GameManager.Show(gm.replayBtn, false);
            GameManager.UnlockRule();
            int r = GameManager.BallsLeft;
            string key = "W" + WorldSelectionHandler.worldNumb + "level" + GameManager.L;
            int mark = StoredSettings.GetInt(key, 0);
            if (r > 1 && mark < 3) StoredSettings.SetInt(key, 3);
            else if (r > 0 && mark < 2) StoredSettings.SetInt(key, 2);
            else if (mark <= 0) StoredSettings.SetInt(key, 1);
            NewShowStars(GameManager.StarRule(r));
            gm.CallAdInPigScript();
            GameManager.FinishEvent();
        }
        catch (Exception e) { Log.Caught(e, "ShowNewLevelComplete"); }
    }

    internal void checkResult()
    {
        if (gm.isReward || gm.outcome == LevelOutcome.Lost) return;
        if (Global.count >= Global.target) showLevelComplete();
    }

    internal void showLevelComplete()
    {
        try
        {
            if (GameManager.Active(gm.gameOverPanel) || gm.outcome == LevelOutcome.Lost) return;
            gm.outcome = LevelOutcome.Won;
            GameManager.Show(gm.gameOverPanel, true);
            MobileAnalytics.LogEvent(GameManager.L + "_Level_Completed");
            MobileAnalytics.LogEvent("Completed", GameManager.L.ToString(), (long)(gm.birdsgroup ? gm.birdsgroup!.childCount : 0));
            GameManager.Show(gm.pauseBtn, false);
            GameManager.Show(gm.replayBtn, false);
            GameManager.UnlockRule();
            int n = gm.birds.Count - Global.birdCount;
            int star = n > 1 ? 2 : n <= 0 ? 0 : 1;
            if (star < gm.stars.Length) GameManager.Show(gm.stars[star], true);
            gm.CallAdInPigScript();
            GameManager.FinishEvent();
        }
        catch (Exception e) { Log.Caught(e, "showLevelComplete"); }
    }

    internal void NewShowStars(int count)
    {
        try
        {
            gm.GOTeleHook();
            for (int i = 0; i < count && i < gm.stars.Length; i++)
            {
                var scale = DropStarIn(i, 500f, 1.2f, 0.5f + 0.3f * i, 0.5f + 0.5f * i, Ease.OutCirc);
                scale?.OnStart(PlayStarSound);
                Log.Info("star " + (i + 1));
            }
            int before = GameManager.GetCoins();
            if (gm.totalcoinsatWin) gm.totalcoinsatWin!.text = before.ToString();
            // a level being made gives no coins and leaves the game's progress alone
            if (EditorSession.TestPlaying) { EditorSession.TestPlayStars = count; return; }
            if (DailyScene.IsActive)
            {
                // the daily level keeps a record of its own and pays once a day, in the same save as that record
                int pay = DailySelection.Date == DailyLevels.Today ? DailyProgress.RecordWin(DailyLevels.Today, count) : 0;
                if (pay > 0) GameManager.ChangeCoins(pay);
            }
            else
            {
                // the best so far is this world's stored one, read now: the level pages' shared copy holds whichever
                // world was read last. The coins go into the same save as the stars, so leaving the level (or the
                // game) while the coins fly in loses nothing, and a replayed win is never paid twice
                int prev = Math.Clamp(LevelSelectionHandler.StoredStars(GameManager.W, GameManager.L), 0, 3);
                if (prev < count) GameManager.ChangeCoins(100L * (count - prev));
                LevelSelectionHandler.SetStarsOfLevel(GameManager.L, GameManager.W, count);
            }
            int after = GameManager.GetCoins();
            if (after != before) gm.StartCoroutine(ShowCoinsAnimation(before, after));
        }
        catch (Exception e) { Log.Caught(e, "NewShowStars"); }
    }

    internal void ShowStars(int count)
    {
        for (int i = 0; i < count && i < gm.stars.Length; i++)
            DropStarIn(i, 1000f, 0.5f, 1.5f + 0.3f * i, 1.5f + 0.4f * i, Ease.OutBounce);
    }

    /// <summary>Shows star <paramref name="i"/>: it drops from a local height to where it rests (bounce-out) while it grows from nothing; returns the growth tween.</summary>
    internal Tween? DropStarIn(int i, float fromHeight, float duration, float moveDelay, float scaleDelay, Ease scaleEase)
    {
        var star = gm.stars[i];
        if (!star) return null;
        star.SetActive(true);
        var t = star.transform;
        var rest = t.localPosition;
        var restScale = t.localScale;
        t.localPosition = new Vector3(rest.X, fromHeight, rest.Z);
        t.LocalMoveY(rest.Y, duration).SetDelay(moveDelay).SetEase(Ease.OutBounce);
        t.localScale = Vector3.Zero;
        return t.Scale(restScale, duration).SetDelay(scaleDelay).SetEase(scaleEase);
    }

    /// <summary>Shows coins already paid and stored: the balance before, then after 2 s the count up to the balance after.</summary>
    internal IEnumerator ShowCoinsAnimation(int before, int after)
    {
        if (gm.totalcoinsatWin) gm.totalcoinsatWin!.text = before.ToString();
        yield return new WaitForSeconds(2f);
        try
        {
            if (gm.totalcoinsatWin)
            {
                var counter = gm.totalcoinsatWin!.GetComponent<CoinCountUp>();
                if (counter != null) counter.Run(before, after);
                else gm.totalcoinsatWin.text = after.ToString();
            }
            if (gm.CoinsEffect) gm.CoinsEffect!.Play();
            GameManager.AddCoins();
        }
        catch (Exception e) { Log.Caught(e, "coin reward"); }
        yield return null;
    }

    internal void PlayStarSound()
    {
        if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource2Clip(3, 0);
    }

    internal void DelayShowLevelCompleteAd()
    {
        try { GameManager.Ads?.ShowGameWinInterstitial(); }
        catch (Exception e) { Log.Caught(e, "win advert"); }
    }
}
