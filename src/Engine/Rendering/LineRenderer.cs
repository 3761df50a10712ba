using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// A ribbon through a list of points (the flight preview, bands). Width and colour run from
/// the start values to the end values along its length; an optional sprite runs along it,
/// repeated by <see cref="textureScale"/> (dashes).
/// </summary>
public sealed class LineRenderer : Renderer
{
    public Vector3[] positions = Array.Empty<Vector3>();

    public float startWidth = 0.1f;

    public float endWidth = 0.1f;

    public Color startColor = Color.White;

    public Color endColor = Color.White;

    /// <summary>Texture along the line; null draws solid colour.</summary>
    public Sprite? sprite;

    public LineTextureMode textureMode = LineTextureMode.Stretch;

    /// <summary>Repeats of the texture: x along the line (see <see cref="textureMode"/>); y is kept for scene data.</summary>
    public Vector2 textureScale = Vector2.One;

    /// <summary>Points are world positions (true) or local to this object (false).</summary>
    public bool useWorldSpace = true;

    private int _count = -1;
    private Vector2[] _scratch = Array.Empty<Vector2>();

    /// <summary>Number of points used (growing keeps the existing points, new ones at the origin).</summary>
    public int positionCount
    {
        get => _count < 0 ? positions.Length : Math.Min(_count, positions.Length);
        set
        {
            value = Math.Max(0, value);
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= positionCount) throw new ArgumentOutOfRangeException(nameof(index), $"line has {positionCount} points");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if (index < 0 || index >= positionCount) throw new ArgumentOutOfRangeException(nameof(index), $"line has {positionCount} points");
        return positions[index];
    }

    public void SetPositions(Vector3[] points)
    {
        positionCount = points.Length;
        Array.Copy(points, positions, points.Length);
    }

    public float widthMultiplier
    {
        get => startWidth;
        set { startWidth = value; endWidth = value; }
    }

    internal override int BatchKey => sprite?.page?.Id ?? 0;

    internal override void Draw(RenderContext ctx)
    {
        int n = positionCount;
        if (n < 2) return;
        if (_scratch.Length < n) _scratch = new Vector2[Math.Max(n, 8)];
        var m = useWorldSpace ? Matrix.Identity : DrawMatrix(ctx.Alpha);
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            _scratch[i] = useWorldSpace ? new Vector2(p.X, p.Y) : Vector2.Transform(new Vector2(p.X, p.Y), m);
        }
        float overLength = textureMode == LineTextureMode.Stretch ? textureScale.X : 0;
        float perUnit = textureMode == LineTextureMode.Tile ? textureScale.X : 0;
        if (sprite == null) overLength = perUnit = 0;
        StripGeometry.Draw(ctx.Batcher, _scratch.AsSpan(0, n), startWidth, endWidth, startColor, endColor, sprite, overLength, perUnit);
    }
}
