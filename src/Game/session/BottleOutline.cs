using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The colour-blind-safe outline of a bottle: a dark, slightly larger silhouette drawn behind it,
/// so a bottle stands out by its shape and contrast alone, whatever its colour and the sky behind.
/// Shown while the setting is on, and follows it at once.
/// </summary>
public class BottleOutline : Behaviour
{
    /// <summary>The outline's colour: near black, readable on every world's backgrounds.</summary>
    public static readonly Color OutlineColor = new(20, 16, 28, 255);

    /// <summary>How much larger than the bottle the outline is.</summary>
    public const float Grow = 1.16f;

    private GameObject? _outline;

    /// <summary>The outline object, made on first show (tests read it).</summary>
    public GameObject? outline => _outline;

    protected override void OnEnable()
    {
        GameSettings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => GameSettings.Changed -= Refresh;

    protected override void OnDestroy() => GameSettings.Changed -= Refresh;

    public void Refresh()
    {
        if (IsDestroyed) return;
        bool on = GameSettings.BottleOutline;
        if (on && _outline == null)
        {
            var own = GetComponent<SpriteRenderer>();
            if (own == null || own.sprite == null) return;
            _outline = new GameObject("Outline");
            _outline.transform.SetParent(transform, false);
            _outline.transform.localScale = new Vector3(Grow, Grow, 1);
            var sr = _outline.AddComponent<SpriteRenderer>();
            sr.sprite = own.sprite;
            sr.color = OutlineColor;
            sr.sortingLayerName = own.sortingLayerName;
            sr.sortingOrder = own.sortingOrder - 1;
        }
        if (_outline != null && !_outline.IsDestroyed) _outline.SetActive(on);
    }
}
