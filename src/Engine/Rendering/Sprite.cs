using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// A picture from the art folder: shared, immutable content. Sizes come from the SVG's root
/// width and height: for world sprites 100 SVG units are one world unit; interface sprites use
/// the same numbers as design pixels (1 unit = 1 pixel at 1280×720). The pivot is the centre
/// unless the loader says otherwise. On the window host the sprite also knows where its pixels
/// sit in a texture atlas; headless it is size only.
/// </summary>
public sealed class Sprite : IAsset
{
    public Sprite(string name, Vector2 designSize, Vector4 border = default, Vector2? pivot = null)
    {
        AssetName = name;
        this.designSize = designSize;
        this.border = border;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string AssetName { get; }

    public string name => AssetName;

    /// <summary>Size in SVG units (interface: design pixels).</summary>
    public Vector2 designSize { get; }

    /// <summary>Size in world units: SVG units / <see cref="pixelsPerUnit"/>.</summary>
    public Vector2 size => designSize / pixelsPerUnit;

    /// <summary>SVG units per world unit.</summary>
    public float pixelsPerUnit => 100f;

    /// <summary>The pivot, 0..1 across the sprite from its lower left corner.</summary>
    public Vector2 pivot { get; }

    /// <summary>Nine-slice border in SVG units: X = left, Y = bottom, Z = right, W = top (zero when none).</summary>
    public Vector4 border { get; }

    public bool hasBorder => border != Vector4.Zero;

    /// <summary>The art was missing or broken: this is the magenta checker in its place.</summary>
    public bool isPlaceholder { get; internal set; }

    /// <summary>World-space bounds about the pivot (left, bottom, width, height) at scale 1.</summary>
    public RectangleF bounds => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    // ---- where the pixels are (window host only) ------------------------------------------

    /// <summary>The atlas page holding the pixels, or null (headless, or not rasterized yet).</summary>
    internal AtlasPage? page;

    /// <summary>Texture coordinates of the sprite in its page: u0, v0 = top left, u1, v1 = bottom right.</summary>
    internal Vector4 uv;

    /// <summary>Where the picture has coverage, as fractions of its box (left, top, right, bottom): a plain draw covers only that.</summary>
    internal Vector4 trim = new(0, 0, 1, 1);

    /// <summary>
    /// A box inside the picture where every texel is opaque, as fractions of its box (left, top, right,
    /// bottom): whatever a plain, untinted, unfaded copy covers there hides what was drawn before it.
    /// Zero when the picture has none.
    /// </summary>
    internal Vector4 solid;

    internal bool hasSolid => solid.Z > solid.X && solid.W > solid.Y;

    /// <summary>Opaque in every texel: drawn untinted and unfaded it needs no blending.</summary>
    internal bool wholeSolid => solid == new Vector4(0, 0, 1, 1);

    /// <summary>
    /// A landscape's solid profile: in each of equal columns across the picture, the fraction from
    /// its top below which it is solid down to its bottom edge (1 where it is not); null when none.
    /// </summary>
    internal float[]? solidFromBottom;

    /// <summary>
    /// In each of the same columns, the fraction from the picture's top above which it is clear (0 where
    /// it reaches the top); null when none. A plain draw need not fill that.
    /// </summary>
    internal float[]? clearAbove;

    /// <summary>A sprite made in code (tests, generated pictures) over a region of a page.</summary>
    internal static Sprite FromPage(string name, Vector2 designSize, AtlasPage page, Vector4 uv, Vector4 border = default)
        => new(name, designSize, border) { page = page, uv = uv };

    // ---- pictures made at run time (decoded images) ---------------------------------------

    /// <summary>Premultiplied RGBA pixels waiting to be uploaded on first draw; null for art sprites.</summary>
    internal byte[]? pixels;

    internal int pixelWidth, pixelHeight;

    /// <summary>Drawn without smoothing (pixel art, decoded animations).</summary>
    public bool pointFilter { get; private init; }

    /// <summary>
    /// A sprite over pixels made at run time, one design pixel per pixel. The window host uploads the
    /// pixels to a texture of their own the first time the sprite is drawn; headless it stays size only.
    /// </summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgbaPremultiplied, bool pointFilter = true)
    {
        if (width <= 0 || height <= 0 || rgbaPremultiplied.Length < width * height * 4)
            throw new ArgumentException($"{width}x{height} pixels need {width * height * 4} bytes, got {rgbaPremultiplied.Length}");
        return new Sprite(name, new Vector2(width, height)) { pixels = rgbaPremultiplied, pixelWidth = width, pixelHeight = height, pointFilter = pointFilter, uv = new Vector4(0, 0, 1, 1) };
    }

    /// <summary>Makes the texture of a run-time picture (window host, main thread).</summary>
    internal void Upload(Microsoft.Xna.Framework.Graphics.GraphicsDevice device)
    {
        if (page != null || pixels == null) return;
        var texture = new Microsoft.Xna.Framework.Graphics.Texture2D(device, pixelWidth, pixelHeight);
        texture.SetData(pixels, 0, pixelWidth * pixelHeight * 4);
        if (pointFilter) texture.Tag = Batcher.PointSampled;
        page = new AtlasPage(texture, AssetName);
        uv = new Vector4(0, 0, 1, 1);
        pixels = null;
    }

    /// <summary>Frees a run-time picture's pixels and texture; the sprite then draws as a plain rectangle.</summary>
    public void ReleasePixels()
    {
        pixels = null;
        if (pixelWidth == 0) return;
        page?.Dispose();
        page = null;
    }

    public override string ToString() => $"Sprite {AssetName} {designSize.X}x{designSize.Y}";
}
