using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// What the gameplay camera shows of a level, for the editor (which has its own camera, zoomed and panned): the view at
/// each window shape of <see cref="LayoutMeasure.Sizes"/> and where the playing overlay's buttons cover it. The camera
/// stands at (1, 1.4) with a half height of 5.4 for 16:9 and keeps its width in taller windows; the buttons keep their
/// distance from the view's top. A test measures both against the real gameplay scene.
/// </summary>
public static class PlayView
{
    public static readonly Vector2 CameraAt = new(1f, 1.4f);
    public const float HalfHeight = 5.4f;
    public const float DesignAspect = 16f / 9f;

    /// <summary>The slingshot's foot.</summary>
    public static readonly Vector2 Slingshot = new(-5.6f, -3f);

    /// <summary>The buttons at 1280×720, in world units: level, balls, coins and store; pause and replay; the next ball and power balls.</summary>
    public static readonly (string name, RectangleF rect)[] Buttons =
    {
        ("level, balls and coins", new RectangleF(-8.24f, 4.16f, 8.22f, 2.40f)),
        ("pause and replay", new RectangleF(6.96f, 5.02f, 3.16f, 1.44f)),
        ("power balls", new RectangleF(2.59f, 3.16f, 7.71f, 1.69f)),
    };

    /// <summary>The camera's view in a window of that size.</summary>
    public static RectangleF View(int width, int height)
    {
        float aspect = (float)width / height;
        float hh = aspect >= DesignAspect ? HalfHeight : HalfHeight * DesignAspect / aspect;
        float hw = hh * aspect;
        return new RectangleF(CameraAt.X - hw, CameraAt.Y - hh, hw * 2, hh * 2);
    }

    /// <summary>The views of <see cref="LayoutMeasure.Sizes"/>, each with the buttons moved to its top.</summary>
    public static List<LayoutView> Views()
    {
        var wide = View(1280, 720);
        var views = new List<LayoutView>();
        foreach (var (w, h) in LayoutMeasure.Sizes)
        {
            var view = View(w, h);
            float up = view.yMax - wide.yMax;
            views.Add(new LayoutView($"{w}x{h}", view, Buttons.Select(b => (b.name, new RectangleF(b.rect.x, b.rect.y + up, b.rect.width, b.rect.height))).ToList()));
        }
        return views;
    }
}
