using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// A blast that pushes bodies away from a point. <see cref="Explode"/> moves the effect to the
/// point; at the next physics step every dynamic body whose centre of mass lies within
/// <see cref="radius"/> is sped up away from it, most at the centre and fading to nothing at the
/// rim, plus an upward lift. The push is a change of speed, the same for a heavy plank as for a
/// light shard: an equal impulse for all would send a shard a tenth of a bottle's weight off at
/// ten times the bottle's speed, and it would hand that on to whatever it hit.
/// </summary>
public sealed class ExplosionForce : Behaviour
{
    /// <summary>Speed (m/s) given to a body at the centre, whatever its mass.</summary>
    public float speed = 4f;

    /// <summary>Reach in metres.</summary>
    public float radius = 3f;

    /// <summary>Extra upward speed as a fraction of <see cref="speed"/>.</summary>
    public float upliftModifier = 0.5f;

    /// <summary>Layers whose bodies are pushed.</summary>
    public LayerMask layerMask = LayerMask.All;

    private bool _pending;
    private readonly List<Rigidbody2D> _scratch = new();

    public bool isPending => _pending;

    public void Explode(Vector3 position)
    {
        transform.position = position;
        _pending = true;
    }

    public void Explode(Vector2 position) => Explode(new Vector3(position, transform.position.Z));

    protected internal override void FixedUpdate()
    {
        if (!_pending) return;
        _pending = false;
        var world = PhysicsWorld.Current;
        world.SyncNow(); // pieces made this frame need their shapes for a true centre of mass
        var p = transform.position;
        var center = new Vector2(p.X, p.Y);
        world.BodiesWithin(center, radius, _scratch);
        foreach (var rb in _scratch)
        {
            if (rb.bodyType != RigidbodyType2D.Dynamic || !layerMask.Contains(rb.gameObject.layer)) continue;
            var d = rb.worldCenterOfMass - center;
            float dist = d.Length();
            float falloff = radius > 0 ? 1f - dist / radius : 0f;
            if (falloff <= 0) continue;
            var dir = dist > 1e-4f ? d / dist : Vector2.UnitY;
            rb.AddForce((dir + Vector2.UnitY * upliftModifier) * (speed * falloff * rb.mass), ForceMode2D.Impulse);
        }
        _scratch.Clear();
    }
}
