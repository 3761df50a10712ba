/*
 * Builds ready-made objects for the physics tests and records the callbacks they receive. The
 * builders return the part a test works with, the object, body or collider, and their default tags
 * are what appears in the journal. ContactProbe is added to an object to log its contacts into
 * static lists shared by all probes, so entries from both sides stand in the order they were
 * delivered; Reset starts them afresh.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes (objects made in the running scene).</summary>
internal static class PhysicsProps
{
    public static GameObject Ground(float y = 0, float width = 40, string tag = "ground", int layer = 0)
    {
        var go = new GameObject("ground") { tag = tag, layer = layer };
        // The box is 1 high and centred on the transform, so lowering it by 0.5 puts the top
        // surface at y.
        go.transform.position = new Vector3(0, y - 0.5f, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(width, 1);
        return go;
    }

    public static Rigidbody2D Box(Vector2 pos, float size = 1, string tag = "Brick", int layer = 0, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var go = new GameObject("box") { tag = tag, layer = layer };
        go.transform.position = new Vector3(pos, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(size);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        return rb;
    }

    public static Rigidbody2D Ball(Vector2 pos, float radius = 0.25f, string tag = "Bird", int layer = 0)
    {
        var go = new GameObject("ball") { tag = tag, layer = layer };
        go.transform.position = new Vector3(pos, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = radius;
        return rb;
    }

    public static CircleCollider2D Trigger(Vector2 pos, float radius, string tag = "water")
    {
        var go = new GameObject("trigger") { tag = tag };
        go.transform.position = new Vector3(pos, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = true;
        return c;
    }
}

/// <summary>Writes every contact and trigger callback of its object into a shared journal.</summary>
internal sealed class ContactProbe : Behaviour
{
    /// <summary>
    /// An entry is the probe's own tag, a sign and the other tag: + and - for contact begin and
    /// end, &gt; and &lt; for trigger enter and exit.
    /// </summary>
    public static List<string> Journal = new();
    public static List<Collision2D> Collisions = new();
    public Action<ContactProbe, Collision2D>? onEnter;

    protected internal override void OnCollisionEnter2D(Collision2D c)
    {
        Journal.Add($"{tag}+{c.gameObject.tag}");
        Collisions.Add(c);
        // Called last, so the entry is kept even if the handler destroys this object.
        onEnter?.Invoke(this, c);
    }

    protected internal override void OnCollisionExit2D(Collision2D c) => Journal.Add($"{tag}-{c.gameObject.tag}");

    protected internal override void OnTriggerEnter2D(Collider2D other) => Journal.Add($"{tag}>{other.tag}");

    protected internal override void OnTriggerExit2D(Collider2D other) => Journal.Add($"{tag}<{other.tag}");

    public static void Reset()
    {
        Journal = new();
        Collisions = new();
    }
}
