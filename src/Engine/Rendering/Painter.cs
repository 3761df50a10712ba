/*
 * Feeds sprites, text and clips into the render context's batcher, one pass at a time. Begin
 * resets the state and sets a projection of one unit per pixel, the drawing calls follow, and End
 * closes the batch and drops what is still pushed. Transforms and clips are separate stacks, so
 * their pushes and pops need only balance within each kind. Drawing goes through _current, while a
 * clip is turned into pixels when pushed and stays put under later transforms.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>The window host's <see cref="IPainter"/>: screen pixels, y up, drawing into the shared batch.</summary>
internal sealed class Painter : IPainter
{
    private readonly RenderContext _ctx;
    /// <summary>
    /// The matrices to go back to; the one in force is in _current and not in this list.
    /// </summary>
    private readonly List<Matrix> _transforms = new();
    /// <summary>
    /// Top-left pixel boxes, each already cut to the one below it, so the last alone is the
    /// scissor.
    /// </summary>
    private readonly List<Rectangle> _clips = new();
    private Matrix _current = Matrix.Identity;
    private float _currentScale = 1f;

    public Painter(RenderContext ctx) => _ctx = ctx;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public void Begin(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        _transforms.Clear();
        _clips.Clear();
        _current = Matrix.Identity;
        _currentScale = 1f;
        _ctx.Batcher.SetScissor(null);
        _ctx.Batcher.Begin(Matrix.CreateOrthographicOffCenter(0, width, 0, height, -1, 1));
    }

    public void End()
    {
        _ctx.Batcher.End();
        // an overlay that threw may have left clips and transforms pushed: none outlive the pass
        _clips.Clear();
        _transforms.Clear();
        _current = Matrix.Identity;
        _currentScale = 1f;
        _ctx.Batcher.SetScissor(null);
    }

    public void DrawSprite(Sprite? sprite, Matrix world, Color tint, bool flipX = false, bool flipY = false)
    {
        if (tint.A == 0) return;
        // Without a sprite this is a unit square with its lower left corner at the origin, so the
        // world matrix alone gives its place and size.
        var size = sprite?.designSize ?? Vector2.One;
        var piv = sprite?.pivot ?? Vector2.Zero;
        var m = world * _current;
        // The corners are set so that the pivot falls on the local origin: a 40 by 20 sprite with
        // pivot (0.5, 0) spans x -20 to 20 and y 0 to 20.
        SpriteGeometry.Simple(_ctx.Batcher, sprite, -piv.X * size.X, -piv.Y * size.Y, (1 - piv.X) * size.X, (1 - piv.Y) * size.Y, m, Batcher.Premultiply(tint), flipX, flipY);
    }

    public void DrawSpriteRect(Sprite? sprite, RectangleF r, Color tint, in SpriteDrawOptions o = default)
    {
        if (tint.A == 0 || r.width <= 0 || r.height <= 0) return;
        float x0 = r.x, y0 = r.y, x1 = r.xMax, y1 = r.yMax;
        if (o.preserveAspect && sprite != null && sprite.designSize.X > 0 && sprite.designSize.Y > 0)
        {
            // The smaller ratio fits the whole picture inside: 100 by 50 in a 200 by 200 rectangle
            // gives k = 2, so 200 by 100 with 50 left free below and above.
            float k = MathF.Min(r.width / sprite.designSize.X, r.height / sprite.designSize.Y);
            float w = sprite.designSize.X * k, h = sprite.designSize.Y * k;
            x0 = r.x + (r.width - w) / 2; y0 = r.y + (r.height - h) / 2; x1 = x0 + w; y1 = y0 + h;
        }
        var m = _current;
        if (o.rotationDegrees != 0)
        {
            // The pivot is a fraction of the full rectangle, not of the aspect-fitted box; zero,
            // the options' default, means the centre.
            var pivot = o.rotationPivot == Vector2.Zero ? new Vector2(0.5f, 0.5f) : o.rotationPivot;
            var p = new Vector3(r.x + r.width * pivot.X, r.y + r.height * pivot.Y, 0);
            m = Matrix.CreateTranslation(-p) * Matrix.CreateRotationZ(MathHelper.ToRadians(o.rotationDegrees)) * Matrix.CreateTranslation(p) * _current;
        }
        var c = Batcher.Premultiply(tint);
        // Cover gives way to a fill or a nine-slice, and a sprite without a size falls through to
        // the plain stretch.
        if (o.cover && o.fillMethod == FillMethod.None && !o.sliced && CoverRect(sprite, r) is { } big)
        {
            SpriteGeometry.Simple(_ctx.Batcher, sprite, big.x, big.y, big.xMax, big.yMax, m, c, o.flipX, o.flipY, new Vector4(x0, y0, x1, y1));
            return;
        }
        // A fill method wins over slicing. A border scale left at zero counts as 1.
        if (o.fillMethod != FillMethod.None) SpriteGeometry.Filled(_ctx.Batcher, sprite, x0, y0, x1, y1, m, c, o);
        else if (o.sliced) SpriteGeometry.Sliced(_ctx.Batcher, sprite, x0, y0, x1, y1, m, c, o.borderScale > 0 ? o.borderScale : 1f);
        else SpriteGeometry.Simple(_ctx.Batcher, sprite, x0, y0, x1, y1, m, c, o.flipX, o.flipY);
    }

    /// <summary>
    /// The rectangle, centred on <paramref name="r"/>, that the sprite fills at its own aspect while covering all of
    /// <paramref name="r"/>; null for a sprite without a size.
    /// </summary>
    public static RectangleF? CoverRect(Sprite? sprite, RectangleF r)
    {
        if (sprite == null || sprite.designSize.X <= 0 || sprite.designSize.Y <= 0) return null;
        // The larger ratio leaves no gap: 100 by 50 over 200 by 200 gives k = 4, so 400 by 200,
        // reaching 100 past the left and right sides.
        float k = MathF.Max(r.width / sprite.designSize.X, r.height / sprite.designSize.Y);
        float w = sprite.designSize.X * k, h = sprite.designSize.Y * k;
        return new RectangleF(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
    }

    /// <summary>The share of light what is drawn keeps (below 1 while a folded dim is pending).</summary>
    public float Light => _ctx.Batcher.Light;

    /// <summary>Darkens what follows by <paramref name="light"/> (1 for none).</summary>
    public void SetLight(float light) => _ctx.Batcher.SetLight(light);

    /// <summary>Draws what follows without blending, or with it again (pictures opaque in every texel).</summary>
    public void SetOpaque(bool opaque) => _ctx.Batcher.SetOpaque(opaque);

    /// <summary>A sprite stretched plainly over <paramref name="r"/>, drawn only inside <paramref name="part"/> (left, bottom, right, top).</summary>
    public void DrawSpritePart(Sprite? sprite, RectangleF r, Vector4 part, Color tint, bool flipX)
    {
        if (tint.A == 0 || r.width <= 0 || r.height <= 0) return;
        SpriteGeometry.Simple(_ctx.Batcher, sprite, r.x, r.y, r.xMax, r.yMax, _current, Batcher.Premultiply(tint), flipX, false, part);
    }

    /// <summary>A nine-slice over <paramref name="r"/>, drawn only inside <paramref name="part"/> (left, bottom, right, top).</summary>
    public void DrawSlicedPart(Sprite? sprite, RectangleF r, Vector4 part, Color tint, float borderScale)
    {
        if (tint.A == 0 || r.width <= 0 || r.height <= 0) return;
        SpriteGeometry.Sliced(_ctx.Batcher, sprite, r.x, r.y, r.xMax, r.yMax, _current, Batcher.Premultiply(tint), borderScale > 0 ? borderScale : 1f, part);
    }

    public void DrawText(string text, Vector2 position, float sizePx, Color color, bool bold = false,
        TextAlign align = TextAlign.Left, TextVAlign valign = TextVAlign.Baseline, float rotationDegrees = 0f)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        // Turned about the text's own origin first, then moved into place, then taken through the
        // pushed transforms.
        var placement = Matrix.CreateRotationZ(MathHelper.ToRadians(rotationDegrees)) * Matrix.CreateTranslation(position.X, position.Y, 0) * _current;
        _ctx.Text.Draw(text, placement, sizePx, Batcher.Premultiply(color), bold, align, valign, _currentScale);
    }

    /// <summary>
    /// Takes the same scale as DrawText, so measure under the transform the text will be drawn
    /// with.
    /// </summary>
    public Vector2 MeasureText(string text, float sizePx, bool bold = false) => _ctx.Text.Measure(text, sizePx, bold, _currentScale);

    public float LineHeight(float sizePx, bool bold = false) => _ctx.Text.LineHeight(sizePx, bold, _currentScale);

    public void PushClip(RectangleF r)
    {
        // the rectangle's corners through the current transform, as a box in top-left pixels
        Span<Vector2> c = stackalloc Vector2[4];
        // All four corners are needed because a transform may turn the rectangle; the clip is then
        // the upright box around it, larger than the rectangle itself.
        c[0] = Vector2.Transform(new Vector2(r.x, r.y), _current);
        c[1] = Vector2.Transform(new Vector2(r.xMax, r.y), _current);
        c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), _current);
        c[3] = Vector2.Transform(new Vector2(r.x, r.yMax), _current);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in c) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        // Rounded outwards so that partly covered pixels stay in: 10.4 to 20.2 becomes 10 to 21.
        int left = (int)MathF.Floor(minX), right = (int)MathF.Ceiling(maxX);
        // Flips y: on a screen 600 high, y 400 to 500 becomes rows 100 to 200.
        int top = ScreenHeight - (int)MathF.Ceiling(maxY), bottom = ScreenHeight - (int)MathF.Floor(minY);
        var rect = new Rectangle(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
        rect = Rectangle.Intersect(rect, _clips.Count > 0 ? _clips[^1] : new Rectangle(0, 0, ScreenWidth, ScreenHeight));
        // Pushed even when nothing is left of it, so that each PopClip still matches its push.
        _clips.Add(rect);
        _ctx.Batcher.SetScissor(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) { Log.Warning("painter: PopClip without PushClip"); return; }
        _clips.RemoveAt(_clips.Count - 1);
        _ctx.Batcher.SetScissor(_clips.Count > 0 ? _clips[^1] : null);
    }

    public void PushTransform(Matrix transform)
    {
        _transforms.Add(_current);
        // The new transform applies first and the outer ones after it, so nested pushes work in
        // their parent's space.
        _current = transform * _current;
        // The length of the transformed x axis: turning leaves it alone, doubling the width gives
        // 2, and a stretch in y alone is not seen. The floor keeps the text scale above zero.
        _currentScale = MathF.Max(0.01f, new Vector2(_current.M11, _current.M12).Length());
    }

    public void PopTransform()
    {
        if (_transforms.Count == 0) { Log.Warning("painter: PopTransform without PushTransform"); return; }
        _current = _transforms[^1];
        _transforms.RemoveAt(_transforms.Count - 1);
        _currentScale = MathF.Max(0.01f, new Vector2(_current.M11, _current.M12).Length());
    }
}
