using System.Collections;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

// the component is named "timer" in scene data
#pragma warning disable CS8981

/// <summary>
/// The level countdown: a bomb that shows the time left, stops while the game is paused, won or
/// lost, and at zero blows itself and the slingshot up; the level fails 2.7 s later unless it was
/// won in the meantime.
/// </summary>
public class timer : Behaviour, ILevelTimer
{
    /// <summary>Seconds left.</summary>
    public int lvlTime;

    public WorldText? txt;

    /// <summary>The running countdown.</summary>
    public Coroutine? countdown;

    protected override void Start() => StartGame();

    public void StartGame()
    {
        if (!gameObject.activeInHierarchy) return;
        if (countdown != null) StopCoroutine(countdown);
        countdown = StartCoroutine(Countdown());
    }

    public void stoptime()
    {
        if (!gameObject.activeInHierarchy) return;
        StopCoroutine(countdown);
        countdown = null;
    }

    /// <summary>The label at a start or a restart: "1 : 30" above a minute, "1:00" for a minute, plain seconds below.</summary>
    public static string StartLabel(int seconds)
    {
        if (seconds <= 0) return "0";
        // a whole minute as seconds-of-the-minute would read "0", as if the time were up before it began
        if (seconds == 60) return TickLabel(60);
        if (seconds < 60) return seconds.ToString();
        return seconds / 60 + " : " + seconds % 60;
    }

    /// <summary>The label after a tick: "1:29", then "59" … "01", "00".</summary>
    public static string TickLabel(int seconds)
    {
        int m = seconds / 60, s = seconds % 60;
        return m == 0 ? s.ToString("00") : string.Format("{0:0}:{1:00}", m, s);
    }

    private static GameManager? Session => GameManager.Instance ? GameManager.Instance : null;

    private void Show(string s)
    {
        if (txt) txt!.text = s;
    }

    private IEnumerator Countdown()
    {
        if (lvlTime <= 0) lvlTime = 60;
        Show(StartLabel(lvlTime));
        while (lvlTime > 0)
        {
            yield return new WaitForSeconds(1f);
            var gm = Session;
            if (gm != null && gm.gameState is GameState.Won or GameState.Lost or GameState.Pause)
            {
                countdown = null;
                yield break;
            }
            lvlTime--;
            Show(TickLabel(lvlTime));
        }
        countdown = null;
        var session = Session;
        if (session != null && session.gameOverPanel && session.gameOverPanel!.activeInHierarchy) yield break;
        try
        {
            var bomb = GetComponent<BombScript>();
            if (bomb != null)
            {
                bomb.isTimerBomb = true;
                bomb.explode(false);
            }
            var sr = GetComponent<SpriteRenderer>();
            if (sr != null) sr.enabled = false;
            if (txt) txt!.enabled = false;
        }
        catch (Exception e) { Log.Caught(e, "timer bomb"); }
        yield return new WaitForSeconds(0.2f);
        try
        {
            var sling = Session?.slingShot;
            if (sling) sling!.SlingBlast();
        }
        catch (Exception e) { Log.Caught(e, "timer sling blast"); }
        Invoke(nameof(ShowGameOverPanel), 2.5f);
    }

    public void ShowGameOverPanel()
    {
        try
        {
            var gm = Session;
            if (gm == null) return;
            if (gm.gameOverPanel && gm.gameOverPanel!.activeInHierarchy) return;
            gm.LoseLevel();
            Destroy(gameObject);
        }
        catch (Exception e) { Log.Caught(e, "timer"); }
    }
}
