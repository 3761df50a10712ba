using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// An edge cleaner: removes balls and blocks that fall into it. (Bottles are tagged "pig" and pass:
/// the match is exact.)
/// </summary>
public class Destroyer : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (go.CompareTag("Bird") || go.CompareTag("Pig") || go.CompareTag("Brick")) Destroy(go);
    }
}
