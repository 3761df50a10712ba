using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A block that shatters half a second after a ball hits it; its pieces stay in the level.</summary>
public class BreakBrick : Behaviour
{
    public Shatterable? shatter;

    protected override void Start() => shatter = Shattering.On(gameObject);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject.CompareTag("Bird") && shatter) Invoke(nameof(explodebottle), 0.5f);
    }

    public void explodebottle()
    {
        try
        {
            if (!shatter || shatter!.hasShattered) return;
            var p = transform.position;
            shatter.Shatter();
            Shattering.ExplodeAt(new Vector2(p.X, p.Y));
        }
        catch (Exception e) { Log.Caught(e, "BreakBrick"); }
    }
}
