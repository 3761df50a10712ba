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

    /// <summary>A sprite shown instead of <see cref="sprite"/> (a control's sprite swap); null when none.</summary>
    internal Sprite? overrideSprite;

    /// <summary>The sprite as drawn.</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>Sets the rectangle to the sprite's design size.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is { } s && uiRect is { } r) r.SetSize(s.designSize);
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
        painter.DrawSpriteRect(s, rect, tint, options);
    }
}
