using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// A ring round a bottle that still counts as standing once the balls have run out. A bottle is down only when it
/// has touched the ground, so one that rode a plank down or lies on a fallen plank still stands; the ring shows the
/// player which ones kept the level from being won, in the moment before the failed panel and while it is open.
/// It goes as soon as its bottle reaches the ground (or is carried off), and pulses gently unless flashing is reduced.
/// </summary>
public class StandingBottleMark : Behaviour
{
    public static readonly Color RingColor = new(232, 65, 44, 255);

    public const int Segments = 36;
    public const float Width = 0.07f;

    private LineRenderer? _ring;
    private float _radius;

    /// <summary>The ring is on screen.</summary>
    public bool Shown => _ring != null && !_ring.IsDestroyed && _ring.enabled && _ring.gameObject.activeInHierarchy;

    /// <summary>Puts the ring on a bottle (once), or takes it away.</summary>
    public static void Set(GameObject bottle, bool on)
    {
        if (!bottle) return;
        var mark = bottle.GetComponent<StandingBottleMark>();
        if (on && mark == null) mark = bottle.AddComponent<StandingBottleMark>();
        if (mark != null) mark.enabled = on;
    }

    protected override void OnEnable()
    {
        if (_ring == null || _ring.IsDestroyed) Build();
        _ring!.enabled = true;
        Place();
    }

    protected override void OnDisable()
    {
        if (_ring != null && !_ring.IsDestroyed) _ring.enabled = false;
    }

    private void Build()
    {
        var go = new GameObject("StandingMark");
        go.transform.SetParent(transform, false);
        _ring = go.AddComponent<LineRenderer>();
        _ring.useWorldSpace = true;
        _ring.positionCount = Segments + 1;
        _ring.startColor = _ring.endColor = RingColor;
        _ring.startWidth = _ring.endWidth = Width;
        var own = GetComponent<SpriteRenderer>();
        if (own != null)
        {
            _ring.sortingLayerName = own.sortingLayerName;
            _ring.sortingOrder = own.sortingOrder + 10;
        }
        // round the bottle's box, with a little air
        var box = GetComponent<BoxCollider2D>();
        var scale = transform.lossyScale;
        var size = box != null ? new Vector2(box.size.X * MathF.Abs(scale.X), box.size.Y * MathF.Abs(scale.Y)) : new Vector2(0.4f, 1f);
        _radius = 0.5f * MathF.Max(size.X, size.Y) + 0.18f;
    }

    protected override void Update()
    {
        // counted after all (it reached the ground late): it no longer stands
        if (Global.botList.Contains(gameObject))
        {
            enabled = false;
            return;
        }
        Place();
    }

    private void Place()
    {
        if (_ring == null || _ring.IsDestroyed) return;
        var c = transform.position;
        float pulse = GameSettings.ReducedFlashing ? 1f : 1f + 0.06f * MathF.Sin(Time.time * 5f);
        float r = _radius * pulse;
        for (int i = 0; i <= Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            _ring.SetPosition(i, new Vector3(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a), c.Z));
        }
    }
}
