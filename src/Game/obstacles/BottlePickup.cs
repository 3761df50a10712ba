using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A carrier: the first object named "bottle" that touches it rides along with it from then on.</summary>
public class BottlePickup : Behaviour
{
    public bool collisionOver = true;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (!collisionOver || other.name != "bottle") return;
        other.transform.SetParent(transform);
        collisionOver = false;
    }
}
