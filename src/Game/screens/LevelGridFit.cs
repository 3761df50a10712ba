using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Sizes a level page's scroll view to a whole number of rows of level buttons, so the page never
/// opens with a row cut in half at its foot (its stars lost under the edge), whatever the window's
/// height. The view keeps its top edge; it takes as many rows as fit between that and
/// <see cref="bottomMargin"/> above the page's foot.
/// </summary>
public class LevelGridFit : Behaviour
{
    /// <summary>The grid of level buttons inside the view.</summary>
    public GridLayout? grid;

    /// <summary>Design pixels from the page's top to the view's top.</summary>
    public float topMargin = 124f;

    /// <summary>The least room left under the view.</summary>
    public float bottomMargin;

    /// <summary>Height of the grid down to the foot of its last row (the top padding holds the first row's faces).</summary>
    private float RowsHeight(int rows) => grid!.paddingTop + rows * grid.cellSize.Y + Math.Max(0, rows - 1) * grid.spacing.Y;

    protected override void LateUpdate()
    {
        var rect = GetComponent<UiRect>();
        var page = transform.parent?.GetComponent<UiRect>();
        if (rect == null || page == null || !grid) return;
        float pageHeight = page.size.Y;
        float room = pageHeight - topMargin - bottomMargin;
        int rows = 1;
        while (RowsHeight(rows + 1) <= room) rows++;
        float height = Math.Min(room, RowsHeight(rows));
        if (room <= 0) return;
        var wanted = new Vector2(rect.sizeDelta.X, height - pageHeight);
        var at = new Vector2(rect.anchoredPosition.X, pageHeight / 2f - topMargin - height / 2f);
        if (rect.sizeDelta != wanted) rect.sizeDelta = wanted;
        if (rect.anchoredPosition != at) rect.anchoredPosition = at;
    }
}
