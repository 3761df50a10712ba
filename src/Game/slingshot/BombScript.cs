using System.Collections;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// An explosive: pushes the bodies around it (harder the farther out, up to the rim), shakes the
/// camera, bangs and shows its explosion; a touched bomb is gone two seconds later. The level
/// timer uses one as its own bang.
/// </summary>
public class BombScript : Behaviour
{
    public const float ShakeMagnitude = 4f, ShakeRoughness = 4f, ShakeFadeIn = 0.1f, ShakeFadeOut = 1f;

    /// <summary>Seconds from the bang until the shake flag is cleared and the effect removed.</summary>
    public const float ShakeOffDelay = 2f;

    public float fieldOfImpact = 3f;
    public float force = 50f;
    public LayerMask LayerToHit = LayerMask.All;
    public GameObject? ExplosionEffect;
    public bool isTimerBomb;

    public void explode(bool destroy)
    {
        try
        {
            var p = transform.position;
            var centre = new Vector2(p.X, p.Y);
            foreach (var col in Physics2D.OverlapCircleAll(centre, fieldOfImpact, LayerToHit.value))
            {
                var body = col.GetComponent<Rigidbody2D>();
                if (body == null) continue;
                var q = col.transform.position;
                body.AddForce(new Vector2(q.X - p.X, q.Y - p.Y) * force);
            }
            CameraShaker.Instance?.ShakeOnce(ShakeMagnitude, ShakeRoughness, ShakeFadeIn, ShakeFadeOut);
            if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource1Clip(4, 0);
            var sr = GetComponent<SpriteRenderer>();
            if (sr != null) sr.enabled = false;
            if (!isTimerBomb)
            {
                var circle = GetComponent<CircleCollider2D>();
                if (circle != null) circle.enabled = false;
            }
            GameObject? effect = ExplosionEffect ? Instantiate(ExplosionEffect!, p, 0f) : null;
            // the bright flash of the blast goes for players who asked for less flashing; sparks and smoke stay
            if (effect != null && GameSettings.ReducedFlashing && effect.transform.Find("Flash") is { } flash) flash.gameObject.SetActive(false);
            StartCoroutine(CameraShakeOff(destroy, effect));
        }
        catch (Exception e) { Log.Caught(e, "BombScript.explode"); }
    }

    private IEnumerator CameraShakeOff(bool destroy, GameObject? effect)
    {
        yield return new WaitForSeconds(ShakeOffDelay);
        if (CameraShaker.Instance != null) CameraShaker.Instance.shakeon = false;
        if (effect) Destroy(effect);
        if (destroy) Destroy(gameObject);
    }
}
