using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// What the interface layer draws with. The window host hands one to every registered
/// overlay (see <see cref="RenderHooks.Overlay"/>) once per frame, after the world is drawn.
///
/// Coordinates: screen pixels of the window's back buffer, origin at the BOTTOM LEFT, y up,
/// the same space as <see cref="Input.mousePosition"/> and <see cref="Input.rawPointer"/>.
/// <see cref="ScreenWidth"/>/<see cref="ScreenHeight"/> give the size; an interface laid out
/// for 1280×720 design pixels multiplies by its own canvas scale (or pushes it with
/// <see cref="PushTransform"/>: every later call is mapped through the product of the pushed
/// matrices, so a panel can be scaled or rotated as a whole).
///
/// Colours are straight (not premultiplied) alpha, like scene data: Color(255, 0, 0, 128) is
/// half-transparent red. The painter premultiplies. Draw order is call order (painter's
/// algorithm): later calls cover earlier ones. Calls are batched; consecutive draws from the same
/// atlas page cost nothing extra, so keep a panel's sprites together where that is natural.
///
/// Text: drawn as given, left to right in visual order. Right-to-left scripts are reshaped and
/// reordered by the caller before they get here. Fonts come from <see cref="FontSettings"/>
/// (regular and bold families with fallbacks for other scripts, each font with its own scale).
///
/// Nothing here touches the game state; a painter is only valid inside the overlay callback.
/// The headless host never creates one.
/// </summary>
public interface IPainter
{
    /// <summary>Back-buffer width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Back-buffer height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>
    /// Draws a sprite through an arbitrary matrix. The sprite's local space is its own units
    /// (design pixels for interface sprites, 1 unit = 1 SVG unit), origin at its pivot, y up:
    /// the sprite covers (-pivot.x·w, -pivot.y·h) … ((1-pivot.x)·w, (1-pivot.y)·h) with (w, h) =
    /// <see cref="Sprite.designSize"/>. <paramref name="world"/> maps that space to screen pixels
    /// (after any pushed transform). A null sprite draws a solid rectangle of the design size 1×1.
    /// </summary>
    void DrawSprite(Sprite? sprite, Matrix world, Color tint, bool flipX = false, bool flipY = false);

    /// <summary>
    /// Draws a sprite stretched over a screen rectangle (x, y = lower left corner), the usual
    /// way for an interface image. A null sprite fills the rectangle with <paramref name="tint"/>.
    /// <paramref name="options"/> adds nine-slicing, partial fills, rotation and aspect keeping.
    /// </summary>
    void DrawSpriteRect(Sprite? sprite, RectangleF screenRect, Color tint, in SpriteDrawOptions options = default);

    /// <summary>
    /// Draws one line of text. <paramref name="position"/> is the anchor point in screen pixels;
    /// <paramref name="align"/> says which horizontal point of the line sits on it and
    /// <paramref name="valign"/> which vertical one (top of the line box, its middle, the
    /// baseline or its bottom). <paramref name="sizePx"/> is the font size in screen pixels (the
    /// height of the line box before per-font scaling). Newlines start new lines below.
    /// <paramref name="rotationDegrees"/> turns the text counter-clockwise about the anchor.
    /// </summary>
    void DrawText(string text, Vector2 position, float sizePx, Color color, bool bold = false,
        TextAlign align = TextAlign.Left, TextVAlign valign = TextVAlign.Baseline, float rotationDegrees = 0f);

    /// <summary>
    /// Size in screen pixels of <paramref name="text"/> as <see cref="DrawText"/> would draw it:
    /// X = width of the widest line, Y = line height × number of lines.
    /// </summary>
    Vector2 MeasureText(string text, float sizePx, bool bold = false);

    /// <summary>Distance between two baselines at that size (for wrapping and layout).</summary>
    float LineHeight(float sizePx, bool bold = false);

    /// <summary>
    /// Restricts drawing to a screen rectangle (intersected with the current clip; the
    /// rectangle goes through the current transform's bounding box). Pair with <see cref="PopClip"/>.
    /// </summary>
    void PushClip(RectangleF screenRect);

    void PopClip();

    /// <summary>Multiplies a transform onto the stack (applied to everything drawn until the matching pop).</summary>
    void PushTransform(Matrix transform);

    void PopTransform();
}

/// <summary>How a partially filled image is cut (a progress bar, a radial timer).</summary>
public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>Reveals from the left (origin 0) or from the right (origin 1).</summary>
    Horizontal,
    /// <summary>Reveals from the bottom (origin 0) or from the top (origin 1).</summary>
    Vertical,
    /// <summary>A pie from the centre; origin 0 bottom, 1 right, 2 top, 3 left; <see cref="SpriteDrawOptions.fillClockwise"/> sets the sense.</summary>
    Radial360,
}

public enum TextAlign { Left, Center, Right }

public enum TextVAlign { Top, Middle, Baseline, Bottom }

/// <summary>Extras for <see cref="IPainter.DrawSpriteRect"/>; the default draws the sprite plainly stretched.</summary>
public struct SpriteDrawOptions
{
    public FillMethod fillMethod;

    /// <summary>0..1, the part shown (ignored with <see cref="FillMethod.None"/>).</summary>
    public float fillAmount;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/>.</summary>
    public int fillOrigin;

    public bool fillClockwise;

    /// <summary>Draw with the sprite's nine-slice border (<see cref="Sprite.border"/>): corners keep their size, edges and centre stretch.</summary>
    public bool sliced;

    /// <summary>Scale of the nine-slice border in screen pixels per sprite unit (the canvas scale; 0 means 1).</summary>
    public float borderScale;

    /// <summary>Counter-clockwise rotation about <see cref="rotationPivot"/>.</summary>
    public float rotationDegrees;

    /// <summary>Point of the rectangle the rotation turns about, 0..1 in each axis (default: centre when both are 0).</summary>
    public Vector2 rotationPivot;

    /// <summary>Fit the sprite inside the rectangle keeping its aspect, centred.</summary>
    public bool preserveAspect;

    /// <summary>Cover the whole rectangle keeping the sprite's aspect, centred: what overhangs is cut off (backdrops).</summary>
    public bool cover;

    public bool flipX;

    public bool flipY;

    public static SpriteDrawOptions Fill(FillMethod method, float amount, int origin = 0, bool clockwise = true)
        => new() { fillMethod = method, fillAmount = amount, fillOrigin = origin, fillClockwise = clockwise };

    public static SpriteDrawOptions Sliced(float borderScale = 1f) => new() { sliced = true, borderScale = borderScale };
}
