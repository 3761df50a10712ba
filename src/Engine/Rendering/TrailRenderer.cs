using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// A ribbon left behind a moving object: a point is added whenever the object has moved
/// <see cref="minVertexDistance"/> since the last one, and points older than <see cref="time"/>
/// seconds fall off the tail. The start values apply at the object, the end values at the tail.
/// Recording runs on every host (so the trail's length can be checked headless).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point lives. Setting 0 erases the trail.</summary>
    public float time = 0.5f;

    public float startWidth = 0.2f;

    public float endWidth;

    public Color startColor = Color.White;

    public Color endColor = new(255, 255, 255, 0);

    public float minVertexDistance = 0.1f;

    /// <summary>While false no points are added; the existing ones still fade out.</summary>
    public bool emitting = true;

    public Sprite? sprite;

    /// <summary>Draw with additive light instead of ordinary blending.</summary>
    public bool additive;

    private Vector2[] _points = new Vector2[64];
    private float[] _times = new float[64];
    private int _head, _count; // ring buffer; _head = index of the oldest point
    private Vector2[] _scratch = new Vector2[64];

    /// <summary>Points currently in the trail (not counting the object's own position).</summary>
    public int positionCount => _count;

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _head = 0;
        _count = 0;
        _hasLast = false;
    }

    public Vector3 GetPosition(int index)
    {
        if (index < 0 || index >= _count) throw new ArgumentOutOfRangeException(nameof(index), $"trail has {_count} points");
        var p = _points[(_head + index) % _points.Length];
        return new Vector3(p, 0);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        float now = Time.time;
        Expire(now);
        if (!emitting || time <= 0) return;
        var p3 = transform.position;
        var p = new Vector2(p3.X, p3.Y);
        if (_hasLast && Vector2.DistanceSquared(_last, p) < minVertexDistance * minVertexDistance) return;
        _last = p;
        _hasLast = true;
        Push(p, now);
    }

    private Vector2 _last;
    private bool _hasLast;

    private void Expire(float now)
    {
        if (time <= 0) { _head = 0; _count = 0; return; }
        while (_count > 0 && now - _times[_head] > time)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
    }

    private void Push(Vector2 p, float t)
    {
        if (_count == _points.Length)
        {
            if (_points.Length >= 4096) { _head = (_head + 1) % _points.Length; _count--; }
            else Grow();
        }
        int i = (_head + _count) % _points.Length;
        _points[i] = p;
        _times[i] = t;
        _count++;
    }

    private void Grow()
    {
        var np = new Vector2[_points.Length * 2];
        var nt = new float[_times.Length * 2];
        for (int k = 0; k < _count; k++)
        {
            np[k] = _points[(_head + k) % _points.Length];
            nt[k] = _times[(_head + k) % _times.Length];
        }
        _points = np;
        _times = nt;
        _head = 0;
    }

    internal override int BatchKey => sprite?.page?.Id ?? 0;

    internal override void Draw(RenderContext ctx)
    {
        if (_count == 0) return;
        int n = _count + 1;
        if (_scratch.Length < n) _scratch = new Vector2[n * 2];
        var head = DrawMatrix(ctx.Alpha).Translation;
        _scratch[0] = new Vector2(head.X, head.Y);
        for (int k = 0; k < _count; k++) _scratch[k + 1] = _points[(_head + _count - 1 - k) % _points.Length];
        StripGeometry.Draw(ctx.Batcher, _scratch.AsSpan(0, n), startWidth, endWidth, startColor, endColor, sprite, sprite != null ? 1f : 0f, 0f, additive);
    }
}
