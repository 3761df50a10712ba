/*
 * Both contact callbacks, solid and trigger, feed one handler, and PickedUp latches on the first
 * tagged item so later contacts do nothing.
 */
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A drop-off point: the first item tagged "DeliverableItem" that touches it spawns an object, once.</summary>
public class CollectDeliverableItem : Behaviour
{
    public GameObject? SpawnTemplate;
    public Transform? SpawnTemplatePos;
    public Transform? SpawnParent;
    public bool PickedUp;

    protected override void OnCollisionEnter2D(Collision2D collision) => Touched(collision.gameObject);

    protected override void OnTriggerEnter2D(Collider2D other) => Touched(other.gameObject);

    private void Touched(GameObject other)
    {
        if (PickedUp || !other.CompareTag("DeliverableItem")) return;
        if (SpawnTemplate)
        {
            var at = SpawnTemplatePos ? SpawnTemplatePos!.position : transform.position;
            Instantiate(SpawnTemplate!, at, 0f, SpawnParent);
        }
        // Set even when SpawnTemplate is missing, so the first tagged item uses up the drop-off
        // either way.
        PickedUp = true;
    }
}
