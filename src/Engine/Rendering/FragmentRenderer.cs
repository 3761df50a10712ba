using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Draws one piece of a shattered sprite: the part of the sprite under the piece's outline
/// (<see cref="FragmentInfo"/>), so the pieces together show the picture they broke from.
/// </summary>
public sealed class FragmentRenderer : Renderer
{
    public Color color = Color.White;

    private FragmentInfo? _info;
    private Sprite? _sprite;
    private string? _spriteName;

    internal override int BatchKey => Resolve()?.page?.Id ?? 0;

    private Sprite? Resolve()
    {
        _info ??= GetComponent<FragmentInfo>();
        if (_info == null) return null;
        if (_spriteName != _info.sprite)
        {
            _spriteName = _info.sprite;
            _sprite = string.IsNullOrEmpty(_spriteName) ? null : Assets.Sprite(_spriteName);
        }
        return _sprite;
    }

    internal override void Draw(RenderContext ctx)
    {
        var sprite = Resolve();
        var info = _info;
        if (sprite == null || info == null || info.polygon.Length < 3 || color.A == 0) return;
        var m = DrawMatrix(ctx.Alpha);
        var c = Batcher.Premultiply(color);
        var tex = SpriteGeometry.TextureOf(sprite, ctx.Batcher);
        var uv = sprite.uv;
        var poly = info.polygon;
        int n = poly.Length;
        int first = ctx.Batcher.Reserve(tex, n, (n - 2) * 3, out var v, out var idx);
        float sx = info.sourceSize.X != 0 ? 1f / info.sourceSize.X : 0f;
        float sy = info.sourceSize.Y != 0 ? 1f / info.sourceSize.Y : 0f;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            float fu = (p.X - info.sourceMin.X) * sx;
            float fv = (p.Y - info.sourceMin.Y) * sy;
            var tc = new Vector2(MathHelper.Lerp(uv.X, uv.Z, fu), MathHelper.Lerp(uv.W, uv.Y, fv));
            v[i] = new Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture(new Vector3(Vector2.Transform(p, m), 0), c, tc);
        }
        // pieces are convex: a fan from the first corner covers them
        for (int i = 0; i < n - 2; i++)
        {
            idx[i * 3] = (short)first;
            idx[i * 3 + 1] = (short)(first + i + 1);
            idx[i * 3 + 2] = (short)(first + i + 2);
        }
    }
}
