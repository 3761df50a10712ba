using System.Collections;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

// the level data names this component in lower case
#pragma warning disable CS8981
namespace Tallyfoss.Game;

/// <summary>
/// A portal's entry: swallows the ball that touches it and half a second later throws it out of
/// <see cref="PortalExit"/>, pushed along the exit's facing with a strength from the ball's speed.
/// </summary>
public class portal : Behaviour
{
    public const float MinPush = 350f, MaxPush = 500f;

    public GameObject? PortalExit;
    public portalexitdir PEdir = portalexitdir.right;
    public float ballaccleration;

    /// <summary>Starts a transfer of that ball (the ball calls this when it touches the entry).</summary>
    public void getObjectin(GameObject ball) => StartCoroutine(Transfer(ball));

    /// <summary>The push a transfer gives, in world axes.</summary>
    public Vector2 ExitPush()
    {
        var right = PortalExit ? PortalExit!.transform.right : Vector3.UnitX;
        var dir = new Vector2(right.X, right.Y);
        if (PEdir == portalexitdir.left) dir = -dir;
        return dir * Math.Clamp(ballaccleration, MinPush, MaxPush);
    }

    private IEnumerator Transfer(GameObject ball)
    {
        ball.transform.Move(transform.position, 0.4f);
        var sprite = ball.GetComponent<SpriteRenderer>();
        var trail = ball.GetComponent<TrailRenderer>();
        var circle = ball.GetComponent<CircleCollider2D>();
        if (sprite != null) sprite.enabled = false;
        if (trail != null) { trail.enabled = false; trail.Clear(); }
        if (circle != null) circle.enabled = false;
        yield return new WaitForSeconds(0.5f);
        if (!ball || !PortalExit) yield break;
        ball.transform.position = PortalExit!.transform.position;
        ball.transform.localScale = Vector3.One;
        if (sprite) sprite!.enabled = true;
        if (circle) circle!.enabled = true;
        // pushed in world axes: in the ball's own axes a spinning ball would leave in any direction
        var body = ball.GetComponent<Rigidbody2D>();
        body?.AddForce(ExitPush());
        yield return new WaitForSeconds(0.2f);
        if (trail) trail!.enabled = true;
    }
}
