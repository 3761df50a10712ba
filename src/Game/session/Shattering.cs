using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>The sprite-shattering and explosion-force effects as bottles, blocks and the ball use them.</summary>
public static class Shattering
{
    /// <summary>The shattering effect of an object, or null.</summary>
    public static Shatterable? On(GameObject go) => go ? go.GetComponent<Shatterable>() : null;

    /// <summary>Shatters an object when it carries the effect.</summary>
    public static void Shatter(GameObject go)
    {
        var s = On(go);
        if (s != null) s.Shatter();
    }

    /// <summary>
    /// Removes the pieces of a shattered object. The shattering component went with its object, so it
    /// reads as destroyed here: it still holds its pieces, and that is what it is kept for.
    /// </summary>
    /// <summary>Shatters an object and leaves its pieces to be swept away when the next ball is ready.</summary>
    public static void ShatterAndSweep(GameObject go)
    {
        var s = On(go);
        if (s == null || s.hasShattered) return;
        s.Shatter();
        if (s.hasShattered) Global.brokenBotList.Add(s);
    }

    public static void RemoveFragments(Shatterable? shatter) => shatter?.DeleteFragments();

    /// <summary>Removes the pieces of everything in <see cref="Global.brokenBotList"/> and empties it.</summary>
    public static void RemoveBrokenPieces()
    {
        foreach (var broken in Global.brokenBotList) RemoveFragments(broken);
        Global.brokenBotList.Clear();
    }

    /// <summary>Makes the scene's explosion-force effect push everything around <paramref name="position"/>.</summary>
    public static void ExplodeAt(Vector2 position)
    {
        var force = EngineObject.FindObjectOfType<ExplosionForce>();
        if (force != null) force.Explode(position);
    }

    /// <summary>Every object with a shattering effect that has not shattered yet.</summary>
    public static IEnumerable<GameObject> AllShatterable()
    {
        foreach (var s in EngineObject.FindObjectsOfType<Shatterable>())
            if (!s.hasShattered) yield return s.gameObject;
    }
}
