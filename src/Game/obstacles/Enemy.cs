/*
 * Damage counts hits down, and the one that reaches zero starts a coroutine that ends by
 * deactivating the object.
 */
using System.Collections;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>An enemy the ball knocks out in <see cref="HealthCount"/> hits.</summary>
public class Enemy : Behaviour
{
    public int HealthCount = 1;
    public GameObject? EnemyDieAnim;

    public void Damage()
    {
        if (HealthCount <= 0) return;
        HealthCount--;
        if (HealthCount == 0) StartCoroutine(KnockOut());
    }

    private IEnumerator KnockOut()
    {
        if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource1Clip(5, 0);
        // Spawned as a sibling of the enemy, so deactivating the enemy does not hide it.
        if (EnemyDieAnim) Instantiate(EnemyDieAnim!, transform.position, 0f, transform.parent);
        yield return new WaitForSeconds(0f);
        gameObject.SetActive(false);
    }
}
