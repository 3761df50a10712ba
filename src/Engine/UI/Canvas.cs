using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// The root of an interface tree, drawn over the world in screen space. Layout is in design
/// pixels of <see cref="referenceResolution"/> (1280×720); the canvas scales that to the
/// window: <see cref="matchWidthOrHeight"/> 0 matches the width, 1 the height (the default:
/// a wider window shows more design pixels left and right), values between blend the two on
/// a logarithmic scale. Canvases draw in ascending <see cref="sortOrder"/>, ties in the order
/// they were enabled; the pointer goes to the highest first. A canvas below another canvas
/// is only a container of the outer one.
///
/// Canvas space: origin at the canvas centre, y up, in design pixels; the canvas rectangle is
/// <see cref="size"/> wide and high and fills the window.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortOrder;
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 1f;

    /// <summary>
    /// Scale by whichever of width and height is the tighter fit, so the canvas is never smaller
    /// than <see cref="referenceResolution"/> in either direction: a layout drawn for the reference
    /// size then fits any window, narrow or wide (the spare room goes to the anchored edges).
    /// </summary>
    public bool expand;

    internal static List<Canvas> s_enabled => RunInterfaceLists.Current.canvases;
    internal int enableSeq;
    private static int s_seq { get => RunInterfaceLists.Current.canvasSeq; set => RunInterfaceLists.Current.canvasSeq = value; }

    /// <summary>The player's interface scale (1 = as designed), applied to every canvas.</summary>
    public static float InterfaceScale { get; set; } = 1f;

    /// <summary>Screen pixels per design pixel for the current window.</summary>
    public float scaleFactor => ScaleFor(Input.screenWidth, Input.screenHeight);

    /// <summary>Size of the canvas rectangle in design pixels.</summary>
    public Vector2 size
    {
        get
        {
            float s = scaleFactor;
            return new Vector2(Input.screenWidth / s, Input.screenHeight / s);
        }
    }

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float rw = referenceResolution.X > 0 ? referenceResolution.X : 1280;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 720;
        if (expand)
        {
            float fit = MathF.Min(Math.Max(1, screenWidth) / rw, Math.Max(1, screenHeight) / rh);
            return fit > 1e-4f ? fit : 1e-4f;
        }
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(Math.Max(1, screenWidth) / rw);
        float logH = MathF.Log2(Math.Max(1, screenHeight) / rh);
        float s = MathF.Pow(2f, MathHelper.Lerp(logW, logH, m)) * Math.Clamp(InterfaceScale, 0.5f, 2f);
        return s > 1e-4f ? s : 1e-4f;
    }

    /// <summary>True when no canvas sits above this one (only root canvases draw and take input).</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Screen pixels to canvas space.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = scaleFactor;
        return new Vector2(screen.X / s - size.X / 2, screen.Y / s - size.Y / 2);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = scaleFactor;
        return new Vector2((canvas.X + size.X / 2) * s, (canvas.Y + size.Y / 2) * s);
    }

    /// <summary>The matrix from canvas space to screen pixels.</summary>
    internal Matrix CanvasToScreenMatrix()
    {
        float s = scaleFactor;
        var sz = size;
        return Matrix.CreateTranslation(sz.X / 2, sz.Y / 2, 0) * Matrix.CreateScale(s, s, 1);
    }

    protected internal override void OnEnable()
    {
        enableSeq = ++s_seq;
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);

    protected internal override void OnDestroy() => s_enabled.Remove(this);

    /// <summary>Enabled root canvases in drawing order.</summary>
    private static List<Canvas> s_roots => RunInterfaceLists.Current.roots;

    /// <summary>The active root canvases by sort order; the list is reused by the next call.</summary>
    internal static List<Canvas> RootsInOrder()
    {
        var list = s_roots;
        list.Clear();
        foreach (var c in s_enabled)
            if (c && c.isActiveAndEnabled && c.isRootCanvas) list.Add(c);
        list.Sort(static (a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.enableSeq.CompareTo(b.enableSeq));
        return list;
    }
}
