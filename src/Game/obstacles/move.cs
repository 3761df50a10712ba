using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

// the level data names this component in lower case
#pragma warning disable CS8981
namespace Tallyfoss.Game;

/// <summary>
/// Nudged by the ball: each hit puts <see cref="childTransf"/> one step (speed × frame time) from its start
/// towards the marker <see cref="transfB"/>; repeated hits give the same point. No motion of its own.
/// </summary>
public class move : Behaviour
{
    public float speed;
    public Transform? transfB;
    public Transform? childTransf;
    public Vector3 startPosition;
    public Vector3 nextPosition;

    protected override void Start()
    {
        if (childTransf) startPosition = childTransf!.localPosition;
        if (transfB) nextPosition = transfB!.position;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.gameObject.CompareTag("Bird") || !childTransf) return;
        // the start was read as a local position: take it into world space before stepping to B
        var parent = childTransf!.parent;
        var from = parent != null ? parent.TransformPoint(startPosition) : startPosition;
        childTransf.position = PathMotion.MoveTowards(from, nextPosition, speed * Time.deltaTime);
    }
}
