/*
 * Sends the hazard upwards at floatStrength and turns a touch into a lost level. A collision
 * destroys the ball or bottle and schedules failLevel, which passes the loss to
 * GameManager.LoseLevel and then removes the hazard.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// A floating hazard: drifts slowly upwards; a ball or bottle that touches it is gone, and the
/// level fails half a second later.
/// </summary>
public class Bottlefall : Behaviour
{
    public float floatStrength = 0.2f;
    public GameObject? HintObj;
    public GameManager? gm;

    protected override void Start()
    {
        try
        {
            var body = GetComponent<Rigidbody2D>();
            if (body != null) body.velocity = new Vector2(0, floatStrength);
            // Replaces any value set in the scene; if there is no controller yet, failLevel looks
            // again.
            gm = GameManager.Instance;
            if (HintObj)
            {
                HintObj!.SetActive(true);
                Destroy(HintObj, 5f);
            }
        }
        catch (Exception e) { Log.Caught(e, "Bottlefall.Start"); }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        // Tags must match exactly, so a block tagged "Brick" neither vanishes nor costs the level.
        if (!other.CompareTag("Bird") && !other.CompareTag("pig")) return;
        Destroy(other);
        Invoke(nameof(failLevel), 0.5f);
    }

    public void failLevel()
    {
        try
        {
            if (!gm) gm = GameManager.Instance;
            if (!gm) return;
            // Two touches within half a second schedule two calls; once the failed panel is open,
            // a later one stops here.
            if (gm!.gameFailed && gm.gameFailed!.activeSelf) return;
            // Levels count from 0, so level 4 is shown as "5".
            if (gm.levelNoFail) gm.levelNoFail!.text = (Global.CurrentLeveltoPlay + 1).ToString();
            gm.LoseLevel();
            Destroy(gameObject);
        }
        catch (Exception e) { Log.Caught(e, "Bottlefall"); }
    }
}
