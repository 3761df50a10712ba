using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// A block that shatters half a second after another block lands on it; its pieces are swept away
/// when the next ball is placed.
/// </summary>
public class BrickBreak : Behaviour
{
    public Shatterable? shatter;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject.CompareTag("Brick") && shatter) Invoke(nameof(explodebottle), 0.5f);
    }

    public void explodebottle()
    {
        try
        {
            if (!shatter || shatter!.hasShattered) return;
            var p = transform.position;
            shatter.Shatter();
            Shattering.ExplodeAt(new Vector2(p.X, p.Y));
            Global.brokenBotList.Add(shatter);
        }
        catch (Exception e) { Log.Caught(e, "BrickBreak"); }
    }
}
