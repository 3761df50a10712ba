using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The look of a level piece the magic ball passes through (physics layer <see cref="Layer"/>): every
/// picture of the piece takes the magic ball's violet, and a veil of its gold stars is drawn over the
/// block, so a player who has seen the magic ball once knows which pieces it flies through. The whole
/// piece is on the layer, its parts too (a cloud's puff, a laser's beam), since the magic ball goes through
/// all of it or none of it.
/// </summary>
public class PassThroughLook : Behaviour
{
    /// <summary>The physics layer that a magic ball's throw switches off against the ball's own layer 0.</summary>
    public const int Layer = 9;

    /// <summary>The tint, the magic ball's violet; a little see-through, as the ball sees through it.</summary>
    public static readonly Color Tint = new(190, 150, 255, 215);

    /// <summary>The picture of gold stars laid over the piece (scene data; none draws only the tint).</summary>
    public Sprite? veil;

    private GameObject? _veil;

    /// <summary>The veil drawn over the piece, once made (tests read it).</summary>
    public GameObject? veilObject => _veil;

    protected override void Awake()
    {
        int layer = gameObject.layer;
        foreach (var t in GetComponentsInChildren<Transform>(true)) t.gameObject.layer = layer;
    }

    protected override void Start()
    {
        try
        {
            foreach (var sr in GetComponentsInChildren<SpriteRenderer>(true))
                sr.color = new Color(sr.color.R * Tint.R / 255, sr.color.G * Tint.G / 255, sr.color.B * Tint.B / 255, sr.color.A * Tint.A / 255);
            var own = GetComponent<SpriteRenderer>();
            if (veil == null || own == null || own.sprite == null) return;
            _veil = new GameObject("MagicVeil") { layer = gameObject.layer };
            _veil.transform.SetParent(transform, false);
            var v = _veil.AddComponent<SpriteRenderer>();
            v.sprite = veil;
            v.drawMode = SpriteDrawMode.Tiled;
            var b = own.localBounds;
            v.size = new Vector2(b.width, b.height);
            v.sortingLayerName = own.sortingLayerName;
            v.sortingOrder = own.sortingOrder + 1;
        }
        catch (Exception e) { Log.Caught(e, "PassThroughLook.Start"); }
    }
}
