using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Places the object's active children (those with a <see cref="UiRect"/>) in its rectangle
/// every layout pass, in sibling order; children are anchored at the parent's top-left corner.
/// With <see cref="fitContent"/> the object grows or shrinks along its growing axis to hold
/// them all (scroll contents).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool fitContent;

    private readonly List<UiRect> _laidOut = new();

    /// <summary>The active children with a rectangle, in order; the list is this group's own, refilled by the next call.</summary>
    internal List<UiRect> LaidOutChildren()
    {
        var list = _laidOut;
        list.Clear();
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf && children[i].gameObject.GetComponent<UiRect>() is { } r) list.Add(r);
        return list;
    }

    /// <summary>Places the children in <paramref name="rect"/> (own space); returns the size wanted when fitting, else null.</summary>
    internal abstract Vector2? Arrange(RectangleF rect);

    /// <summary>Puts a child with its top-left corner at (left, top) of the parent's own space.</summary>
    protected static void Place(UiRect child, RectangleF parentRect, float left, float top, Vector2 size)
    {
        child.anchorMin = child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = size;
        var p = child.pivot;
        child.anchoredPosition = new Vector2(left + p.X * size.X - parentRect.x, top - (1 - p.Y) * size.Y - parentRect.yMax);
    }

    /// <summary>Offset of a block of the given size inside the padded area, by <see cref="childAlignment"/>.</summary>
    protected Vector2 AlignOffset(RectangleF rect, Vector2 block)
    {
        float freeX = rect.width - paddingLeft - paddingRight - block.X;
        float freeY = rect.height - paddingTop - paddingBottom - block.Y;
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        return new Vector2(Math.Max(0, freeX) * col / 2f, Math.Max(0, freeY) * row / 2f);
    }
}
