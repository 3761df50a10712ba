/*
 * Measures every active child, then places them one after another along the main axis, keeping the
 * sizes from the first pass in a reused list parallel to the children. childAlignment shifts the
 * whole run along the main axis but positions each child separately across it.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>Children in a row (<see cref="vertical"/> false) or a column, each keeping its own size.</summary>
public sealed class LinearLayout : LayoutGroup
{
    public bool vertical;
    public float spacing;

    private readonly List<Vector2> _sizes = new();

    internal override Vector2? Arrange(RectangleF rect)
    {
        var children = LaidOutChildren();
        var sizes = _sizes;
        sizes.Clear();
        float main = 0, cross = 0;
        foreach (var c in children)
        {
            // sizeDelta is the full size only when both anchors coincide; a stretched child uses
            // its resolved size, which Place then fixes.
            var s = c.anchorMin == c.anchorMax ? c.sizeDelta : c.size;
            sizes.Add(s);
            main += vertical ? s.Y : s.X;
            cross = Math.Max(cross, vertical ? s.X : s.Y);
        }
        // Gaps lie between children, so three need two; Max stops an empty group from counting
        // minus one.
        main += Math.Max(0, children.Count - 1) * spacing;
        var block = vertical ? new Vector2(cross, main) : new Vector2(main, cross);
        var off = AlignOffset(rect, block);
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float at = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            float left, top;
            if (vertical)
            {
                // With 100 free, a 40-wide child and col 1, the inset is 60 * 1 / 2 = 30.
                left = rect.x + paddingLeft + (rect.width - paddingLeft - paddingRight - s.X) * col / 2f;
                top = rect.yMax - paddingTop - off.Y - at;
                at += s.Y + spacing;
            }
            else
            {
                left = rect.x + paddingLeft + off.X + at;
                top = rect.yMax - paddingTop - (rect.height - paddingTop - paddingBottom - s.Y) * row / 2f;
                at += s.X + spacing;
            }
            Place(children[i], rect, left, top, s);
        }
        if (!fitContent) return null;
        var want = new Vector2(rect.width, rect.height);
        if (vertical) want.Y = paddingTop + paddingBottom + main;
        else want.X = paddingLeft + paddingRight + main;
        return want;
    }
}
