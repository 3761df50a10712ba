using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>The layout arithmetic of interface objects: a pure function of the fields and transforms.</summary>
internal static class UiLayout
{
    /// <summary>The frame of a canvas: its rectangle filling the window.</summary>
    public static UiFrame CanvasFrame(Canvas canvas)
    {
        var sz = canvas.size;
        return new UiFrame(new RectangleF(-sz.X / 2, -sz.Y / 2, sz.X, sz.Y), canvas.CanvasToScreenMatrix());
    }

    /// <summary>Frame of any object, walking up to its canvas (an object outside any canvas gets a 1:1 window frame).</summary>
    public static UiFrame FrameOf(GameObject go)
    {
        if (go.GetComponent<Canvas>() is { } canvas && canvas.isRootCanvas) return CanvasFrame(canvas);
        var parent = go.transform.parent;
        UiFrame parentFrame = parent != null
            ? FrameOf(parent.gameObject)
            : new UiFrame(new RectangleF(0, 0, Input.screenWidth, Input.screenHeight), Matrix.Identity);
        return ChildFrame(parentFrame, go);
    }

    public static RectangleF ParentRect(GameObject go)
    {
        var parent = go.transform.parent;
        return parent != null ? FrameOf(parent.gameObject).rect : new RectangleF(0, 0, Input.screenWidth, Input.screenHeight);
    }

    public static UiFrame ChildFrame(in UiFrame parent, GameObject go)
    {
        var pr = parent.rect;
        var psize = new Vector2(pr.width, pr.height);
        var pmin = new Vector2(pr.x, pr.y);
        Vector2 size, anchorRef, pivot;
        var ui = go.GetComponent<UiRect>();
        if (ui != null)
        {
            var aMin = pmin + ui.anchorMin * psize;
            var aMax = pmin + ui.anchorMax * psize;
            size = aMax - aMin + ui.sizeDelta;
            pivot = ui.pivot;
            anchorRef = aMin + (aMax - aMin) * pivot;
        }
        else
        {
            size = psize;
            pivot = new Vector2(0.5f, 0.5f);
            anchorRef = pmin + psize * 0.5f;
        }
        var t = go.transform;
        var lp = t.localPosition;
        var ls = t.localScale;
        // most elements are neither scaled nor turned: their scale and turn multiply out to exactly the identity
        var local = ls.X == 1f && ls.Y == 1f && t.localAngle == 0f
            ? Matrix.CreateTranslation(anchorRef.X + lp.X, anchorRef.Y + lp.Y, 0f)
            : Matrix.CreateScale(ls.X, ls.Y, 1f)
              * Matrix.CreateRotationZ(MathHelper.ToRadians(t.localAngle))
              * Matrix.CreateTranslation(anchorRef.X + lp.X, anchorRef.Y + lp.Y, 0f);
        var rect = new RectangleF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        return new UiFrame(rect, local * parent.toScreen);
    }
}
