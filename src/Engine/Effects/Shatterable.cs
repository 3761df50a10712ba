using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Breaks its object into pieces that fly apart under physics. <see cref="Shatter"/> cuts the
/// outline of the object's collider (a unit square without one) into convex pieces, makes one
/// fragment object per piece (same parent and pose as the original, a polygon collider on
/// <see cref="fragmentLayer"/>, a body sharing the original's mass and velocity plus an outward
/// push, and a <see cref="FragmentInfo"/> for drawing), then switches the original off and
/// destroys it. <see cref="DeleteFragments"/> removes the pieces later; it works after the
/// original is gone, so callers may keep this component in a list.
/// </summary>
public sealed class Shatterable : Behaviour
{
    /// <summary>Pieces to cut (2 to 16).</summary>
    public int fragmentCount = 8;

    /// <summary>Physics layer of the pieces.</summary>
    public int fragmentLayer = 8;

    /// <summary>Name of the sprite the pieces show (for the renderer).</summary>
    public string sprite = "";

    /// <summary>Speed, m/s, added to each piece away from the object's centre.</summary>
    public float outwardSpeed = 1.5f;

    /// <summary>Largest random spin given to a piece, degrees per second.</summary>
    public float maxSpin = 180f;

    private readonly List<GameObject> _fragments = new();
    private bool _shattered;

    /// <summary>The live pieces.</summary>
    public IReadOnlyList<GameObject> fragments => _fragments;

    public bool hasShattered => _shattered;

    public void Shatter()
    {
        if (_shattered || destroyed || !gameObject) return;
        _shattered = true;
        var go = gameObject;
        var t = go.transform;
        var col = go.GetComponent<Collider2D>();
        var outline = col != null ? col.GetLocalOutline() : new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) };
        var hull = PolygonCutter.ConvexHull(outline);
        if (PolygonCutter.Area(hull) < 1e-5f)
        {
            Log.Warning($"Shatterable on '{go.Path}': the outline has no area; the object is removed without pieces");
            go.SetActive(false);
            Destroy(go);
            return;
        }
        var pieces = PolygonCutter.Cut(hull, Math.Clamp(fragmentCount, 2, 16), () => GameRandom.value);
        float totalArea = PolygonCutter.Area(hull);
        var center = PolygonCutter.Centroid(hull);
        var min = new Vector2(hull.Min(p => p.X), hull.Min(p => p.Y));
        var size = new Vector2(hull.Max(p => p.X), hull.Max(p => p.Y)) - min;

        var rb = go.GetComponent<Rigidbody2D>();
        float totalMass = rb != null ? rb.mass : 1f;
        var v0 = rb != null ? rb.velocity : Vector2.Zero;
        float w0 = rb != null ? rb.angularVelocity : 0f;
        var material = col?.sharedMaterial;
        var look = go.GetComponent<SpriteRenderer>();
        string pictureName = !string.IsNullOrEmpty(sprite) ? sprite : look?.sprite?.AssetName ?? "";

        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var frag = new GameObject($"{go.name} fragment {i}") { layer = fragmentLayer };
            frag.transform.SetParent(t.parent, false);
            frag.transform.localPosition = t.localPosition;
            frag.transform.localAngle = t.localAngle;
            frag.transform.localScale = t.localScale;

            var info = frag.AddComponent<FragmentInfo>();
            info.sprite = pictureName;
            info.polygon = piece;
            info.sourceMin = min;
            info.sourceSize = size;
            info.sourceName = go.name;

            var fr = frag.AddComponent<FragmentRenderer>();
            if (look != null)
            {
                fr.color = look.color;
                fr.sortingLayerName = look.sortingLayerName;
                fr.sortingOrder = look.sortingOrder;
            }

            var pc = frag.AddComponent<PolygonCollider2D>();
            pc.points = piece;
            pc.sharedMaterial = material;

            var frb = frag.AddComponent<Rigidbody2D>();
            frb.mass = MathF.Max(0.01f, totalMass * PolygonCutter.Area(piece) / totalArea);
            var away = PolygonCutter.Centroid(piece) - center;
            away = away.LengthSquared() > 1e-8f ? Vector2.Normalize(away) : Vector2.UnitY;
            var dir3 = t.TransformDirection(new Vector3(away, 0));
            var dir = new Vector2(dir3.X, dir3.Y);
            frb.velocity = v0 + dir * outwardSpeed * GameRandom.Range(0.75f, 1.25f);
            frb.angularVelocity = w0 + GameRandom.Range(-maxSpin, maxSpin);
            _fragments.Add(frag);
        }
        go.SetActive(false); // its colliders leave the world now, before the pieces collide with it
        Destroy(go);
    }

    /// <summary>Destroys the pieces (at the end of the frame).</summary>
    public void DeleteFragments()
    {
        foreach (var f in _fragments)
            if (f) Destroy(f);
        _fragments.Clear();
    }
}
