/*
 * Checks the screen rectangles that come out of anchors, pivots, canvas scale, transforms and the
 * grid. Each test builds widgets on a UiKit canvas and compares screenRect, in window pixels with
 * y pointing up, against numbers worked out by hand. Anchored and transformed rectangles are read
 * straight after a change, while the grid test runs Layout first.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.UI;

public class UiLayoutTests
{
    [Theory]
    // window, expected scale, top-right corner button's screen rect (x, y), stretched bar width
    [InlineData(1280, 720, 1.0f, 1160f, 640f, 1280f)]
    [InlineData(1920, 1080, 1.5f, 1740f, 960f, 1920f)]
    [InlineData(1600, 720, 1.0f, 1480f, 640f, 1600f)] // wider window: more design pixels, same height
    public void AnchorsFollowTheWindow(int w, int h, float scale, float buttonX, float buttonY, float barWidth)
    {
        using var kit = new UiKit(w, h);
        Assert.Equal(scale, kit.Canvas.scaleFactor, 3);

        // a 100×60 button 20 design px in from the top-right corner
        var corner = kit.Widget("Corner", 0, 0, 100, 60).GetComponent<UiRect>()!;
        // With anchors and pivot at the top-right, the position is the gap from that corner. At
        // 1280×720 the left edge is 1280 - 20 - 100 = 1160 and the bottom 720 - 20 - 60 = 640; at
        // scale 1.5 they are 1920 - 30 - 150 = 1740 and 1080 - 30 - 90 = 960.
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1, 1);
        corner.anchoredPosition = new Vector2(-20, -20);
        var r = corner.screenRect;
        Assert.Equal(buttonX, r.x, 2);
        Assert.Equal(buttonY, r.y, 2);
        Assert.Equal(100 * scale, r.width, 2);

        // a bar across the bottom, 50 design px high
        var bar = kit.Widget("Bar", 0, 0, 0, 0).GetComponent<UiRect>()!;
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        // On a stretched axis sizeDelta is added to the span between the anchors, so 0 gives the
        // full window width; on y the anchors coincide and 50 is the height itself.
        bar.sizeDelta = new Vector2(0, 50);
        Assert.Equal(new RectangleF(0, 0, barWidth, 50 * scale), bar.screenRect);
    }

    [Fact]
    public void MatchingWidthScalesByWidth()
    {
        using var kit = new UiKit(1920, 720);
        // At 0 only the width sets the scale: 1920 / 1280 = 1.5, which leaves 720 / 1.5 = 480
        // design pixels of height.
        kit.Canvas.matchWidthOrHeight = 0;
        Assert.Equal(1.5f, kit.Canvas.scaleFactor, 3);
        Assert.Equal(new Vector2(1280, 480), kit.Canvas.size);
    }

    [Fact]
    public void TransformMovesAndScalesTheWidgetAndItsChildren()
    {
        using var kit = new UiKit();
        var panel = kit.Widget("Panel", 0, 0, 200, 100);
        var child = kit.Widget("Child", 50, 0, 20, 20, panel.transform).GetComponent<UiRect>()!;

        // anchoredPosition is the transform's local position, so a move tween moves the widget
        panel.transform.localPosition = new Vector3(100, 0, 0);
        Assert.Equal(new Vector2(100, 0), panel.GetComponent<UiRect>()!.anchoredPosition);
        Assert.Equal(new RectangleF(640 + 100 + 50 - 10, 350, 20, 20), child.screenRect);

        // The scale works about the panel's own pivot: the child's offset of 50 becomes 100 and
        // its size 20 becomes 40, while the panel's move of 100 stays as it is.
        panel.transform.localScale = new Vector3(2, 2, 1);
        Assert.Equal(new RectangleF(640 + 100 + 100 - 20, 340, 40, 40), child.screenRect);
    }

    [Fact]
    public void GridPlacesChildrenLeftToRightThenDown()
    {
        using var kit = new UiKit();
        var panel = kit.Widget("Levels", 0, 0, 330, 400);
        var grid = panel.AddComponent<GridLayout>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        // The 1×1 size is replaced by the grid's cellSize, as the expected 100×100 rectangles
        // show.
        var cells = Enumerable.Range(0, 4).Select(i => kit.Widget("L" + i, 0, 0, 1, 1, panel.transform).GetComponent<UiRect>()!).ToArray();
        kit.Ui.Layout();
        // panel spans x 475..805, y 160..560; three columns fit
        Assert.Equal(new RectangleF(475, 460, 100, 100), cells[0].screenRect);
        // Three columns take 3 × 100 + 2 × 10 = 320 of the 330 available. The third starts at 475
        // + 2 × 110 = 695, and the fourth cell wraps to y = 460 - 110 = 350.
        Assert.Equal(new RectangleF(695, 460, 100, 100), cells[2].screenRect);
        Assert.Equal(new RectangleF(475, 350, 100, 100), cells[3].screenRect);
    }
}
