using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// A block with health: every hit by a moving body takes ten times that body's speed from it, and
/// the block is gone when nothing is left (one hit at 7 units/s or more, or several slower ones).
/// </summary>
public class Brick : Behaviour
{
    public const float DamagePerSpeed = 10f;

    public float health = 70f;

    /// <summary>Shown once the brick is down to half its health or less (optional).</summary>
    public Sprite? damagedSprite;

    private float _startHealth;

    protected override void Start() => _startHealth = health;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        try
        {
            if (collision.rigidbody == null) return;
            health -= DamagePerSpeed * collision.otherVelocity.Length();
            if (health <= 0) { Destroy(gameObject); return; }
            var sr = GetComponent<SpriteRenderer>();
            if (damagedSprite != null && sr != null && health <= _startHealth / 2) sr.sprite = damagedSprite;
        }
        catch (Exception e) { Log.Caught(e, "Brick"); }
    }
}
