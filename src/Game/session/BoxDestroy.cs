using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A box that disappears three seconds after it touches the ground.</summary>
public class BoxDestroy : Behaviour
{
    public const float Delay = 3f;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject.CompareTag("ground")) Invoke(nameof(destritBox), Delay);
    }

    public void destritBox()
    {
        if (gameObject) Destroy(gameObject);
    }
}
