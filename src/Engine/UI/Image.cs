namespace Tallyfoss.Engine;

/// <summary>
/// A sprite drawn over the object's rectangle (a solid colour when it has none). Filled
/// images show the part <see cref="fillAmount"/> (0..1) of the picture: progress bars
/// (horizontal, vertical) and countdown rings (radial).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public float fillAmount = 1f;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>
    /// Fill the whole rectangle at the picture's own aspect, cutting off what overhangs (a backdrop behind a
    /// screen of any shape: never stretched). Plain pictures only; a nine-slice or a fill ignores it.
    /// </summary>
    public bool coverAspect;

    /// <summary>Where a covering picture lies (larger than <paramref name="rect"/>); the rectangle itself otherwise.</summary>
    private RectangleF PictureRect(RectangleF rect)
        => coverAspect && type != ImageType.Sliced && !(type == ImageType.Filled && fillMethod != FillMethod.None) && Painter.CoverRect(activeSprite, rect) is { } big ? big : rect;

    /// <summary>The same as <see cref="type"/>, under a name scene data can use ("type" names the component there).</summary>
    public ImageType imageType { get => type; set => type = value; }

    /// <summary>A sprite shown instead of <see cref="sprite"/> (a control's sprite swap); null when none.</summary>
    internal Sprite? overrideSprite;

    /// <summary>The sprite as drawn.</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>Sets the rectangle to the sprite's design size.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is { } s && uiRect is { } r) r.SetSize(s.designSize);
    }

    /// <summary>A plain solid colour (no sprite, no fill).</summary>
    internal bool isPlainColour => activeSprite == null && !(type == ImageType.Filled && fillMethod != FillMethod.None);

    /// <summary>
    /// A plain solid colour, a plainly stretched picture or a nine-slice, unturned: it may be drawn in pieces, leaving
    /// out what is hidden behind something opaque drawn later.
    /// </summary>
    internal bool CanLeaveOut(in UiFrame frame)
    {
        if (type == ImageType.Filled && fillMethod != FillMethod.None) return false;
        if (activeSprite != null && preserveAspect) return false;
        return frame.angle == 0;
    }

    /// <summary>
    /// The screen box (left, bottom, right, top, as the painter takes it) this image covers with opaque
    /// texels only; false when it has none: faded, see-through tint, turned, filled or fitted to its aspect.
    /// </summary>
    internal bool SolidScreenBox(in UiFrame frame, float groupAlpha, out Microsoft.Xna.Framework.Vector4 box)
    {
        box = Occlusion.Empty;
        if (activeSprite is not { page: not null, hasSolid: true } s || preserveAspect) return false;
        if (type == ImageType.Filled && fillMethod != FillMethod.None) return false;
        if (WithAlpha(drawColor, groupAlpha).A != 255) return false;
        var (rect, rotation, _) = frame.ForPainter();
        if (rotation != 0 || rect.width <= 0 || rect.height <= 0) return false;
        var pic = PictureRect(rect);
        box = type == ImageType.Sliced && s.hasBorder
            ? Occlusion.SolidOfSliced(s, rect.x, rect.y, rect.xMax, rect.yMax, frame.scale.Y)
            : Occlusion.SolidOfSimple(s, pic.x, pic.y, pic.xMax, pic.yMax, frame.mirrored, false);
        // a covering picture shows only inside its rectangle
        if (pic != rect) box = new Microsoft.Xna.Framework.Vector4(MathF.Max(box.X, rect.x), MathF.Max(box.Y, rect.y), MathF.Min(box.Z, rect.xMax), MathF.Min(box.W, rect.yMax));
        return !Occlusion.IsEmpty(box);
    }

    /// <summary>
    /// Drawn everywhere but inside the <paramref name="holes"/> (hidden by something opaque drawn later),
    /// in pieces whose texture coordinates follow their edges, so what shows is what a whole draw shows.
    /// </summary>
    internal void DrawAround(Painter painter, in UiFrame frame, float groupAlpha, ReadOnlySpan<Microsoft.Xna.Framework.Vector4> holes, List<Microsoft.Xna.Framework.Vector4> pieces)
    {
        var tint = WithAlpha(drawColor, groupAlpha);
        if (tint.A == 0) return;
        var (rect, rotation, _) = frame.ForPainter();
        if (rect.width <= 0 || rect.height <= 0) return;
        if (rotation != 0 || !CanLeaveOut(frame)) { Draw(painter, frame, groupAlpha); return; }
        Occlusion.Subtract(new Microsoft.Xna.Framework.Vector4(rect.x, rect.y, rect.xMax, rect.yMax), holes, pieces);
        bool opaque = tint.A == 255 && activeSprite is { page: not null, wholeSolid: true };
        if (opaque) painter.SetOpaque(true);
        bool sliced = type == ImageType.Sliced && activeSprite is { hasBorder: true };
        var pic = PictureRect(rect); // the pieces lie inside the rectangle; a covering picture maps over a larger one
        foreach (var piece in pieces)
        {
            if (sliced) painter.DrawSlicedPart(activeSprite, rect, piece, tint, frame.scale.Y);
            else painter.DrawSpritePart(activeSprite, pic, piece, tint, frame.mirrored);
        }
        if (opaque) painter.SetOpaque(false);
    }

    internal override void Draw(IPainter painter, in UiFrame frame, float groupAlpha)
    {
        var tint = WithAlpha(drawColor, groupAlpha);
        if (tint.A == 0) return;
        var (rect, rotation, pivot) = frame.ForPainter();
        if (rect.width <= 0 || rect.height <= 0) return;
        var options = new SpriteDrawOptions
        {
            rotationDegrees = rotation,
            rotationPivot = pivot,
            preserveAspect = preserveAspect,
            cover = coverAspect,
            flipX = frame.mirrored,
        };
        var s = activeSprite;
        if (type == ImageType.Sliced && s is { hasBorder: true })
        {
            options.sliced = true;
            options.borderScale = frame.scale.Y;
        }
        else if (type == ImageType.Filled && fillMethod != FillMethod.None)
        {
            float amount = float.IsNaN(fillAmount) ? 0f : Math.Clamp(fillAmount, 0f, 1f);
            if (amount <= 0f) return;
            options.fillMethod = fillMethod;
            options.fillAmount = amount;
            options.fillOrigin = fillOrigin;
            options.fillClockwise = fillClockwise;
        }
        // a picture opaque in every texel, unfaded, needs no blending
        var real = tint.A == 255 && s is { page: not null, wholeSolid: true } ? painter as Painter : null;
        real?.SetOpaque(true);
        painter.DrawSpriteRect(s, rect, tint, options);
        real?.SetOpaque(false);
    }
}
