/*
 * Drives the pointer by hand through UiKit.Frame and Tap and checks who receives it: the topmost
 * widget, a button, a scroll view or the game world behind them. Clicks are counted with
 * listeners, and WorldPress counts the presses that the interface lets through to world
 * components. Tap hovers at the first point, holds the button through every point and releases at
 * the last, so a path with several points is a drag.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.UI;

public class UiPointerTests
{
    /// <summary>A world component that notes every press it sees.</summary>
    private sealed class WorldPress : Behaviour
    {
        public int presses;
        /// <summary>
        /// Reads the same Input call as game code would, so a press the interface has taken must no
        /// longer show here.
        /// </summary>
        protected internal override void Update() { if (Input.GetMouseButtonDown(0)) presses++; }
    }

    [Fact]
    public void LaterSiblingAndHigherCanvasGetThePointerAndTheWorldDoesNot()
    {
        using var kit = new UiKit();
        var world = new GameObject("World").AddComponent<WorldPress>();
        var log = new List<string>();
        var under = kit.Button("Under", 0, 0, 200, 200);
        var over = kit.Button("Over", 0, 0, 100, 100);
        under.onClick.AddListener(() => log.Add("under"));
        over.onClick.AddListener(() => log.Add("over"));

        kit.Tap(kit.At(0, 0));
        // (80, 80) lies inside Under, which reaches 100 from the centre, and outside Over, which
        // reaches 50.
        kit.Tap(kit.At(80, 80)); // only the big one is there
        Assert.Equal(new[] { "over", "under" }, log);
        Assert.Equal(0, world.presses);

        // a canvas with a higher sort order covers both, even though it was made later... and earlier ones
        var top = new GameObject("Top").AddComponent<Canvas>();
        top.sortOrder = 5;
        // The kit's canvas now ranks 10 against 5 for Top, so Over still gets the tap although
        // Cover lies at the same place on a canvas made later.
        kit.Canvas.sortOrder = 10;
        var cover = kit.Button("Cover", 0, 0, 50, 50, top.transform);
        cover.onClick.AddListener(() => log.Add("cover"));
        kit.Tap(kit.At(0, 0));
        Assert.Equal("over", log[^1]);

        kit.Tap(kit.At(500, -300)); // empty screen: the world gets it
        Assert.Equal(1, world.presses);
    }

    [Theory]
    [InlineData("release on it", true, 0f, true)]
    [InlineData("drag off and release", true, 300f, false)]
    [InlineData("not interactable", false, 0f, false)]
    public void ClickNeedsReleaseOverTheSameInteractableButton(string _, bool interactable, float moveTo, bool clicked)
    {
        using var kit = new UiKit();
        var world = new GameObject("World").AddComponent<WorldPress>();
        var button = kit.Button("B", 0, 0);
        button.interactable = interactable;
        int clicks = 0, anyClicks = 0;
        button.onClick.AddListener(() => clicks++);
        Action<Selectable> any = _ => anyClicks++;
        // AnyClicked is static and outlives the test, so the handler is removed in a finally
        // block; left in place, it would go on counting clicks from other tests.
        Selectable.AnyClicked += any;
        // The button reaches 50 from its centre, so a move to 300 releases well outside it, while
        // a move to 0 releases on it.
        try { kit.Tap(kit.At(0, 0), kit.At(moveTo, 0)); }
        finally { Selectable.AnyClicked -= any; }
        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(clicked ? 1 : 0, anyClicks);
        Assert.Equal(0, world.presses); // a disabled button still shields the world
    }

    [Fact]
    public void ButtonShowsHoverPressedAndDisabledLooks()
    {
        using var kit = new UiKit();
        var button = kit.Button("B", 0, 0);
        // Without a fade the tint reaches its target at once, so each look can be compared after a
        // single frame.
        button.fadeDuration = 0;
        var image = button.GetComponent<Image>()!;
        kit.Frame(kit.At(0, 0), false);
        Assert.Equal(button.highlightedColor, image.stateTint);
        kit.Frame(kit.At(0, 0), true);
        Assert.Equal(button.pressedColor, image.stateTint);
        // The mouse button is still held, but away from the widget the look goes back to normal
        // instead of staying pressed.
        kit.Frame(kit.At(400, 0), true);
        Assert.Equal(button.normalColor, image.stateTint);
        kit.Frame(kit.At(400, 0), false);
        button.interactable = false;
        kit.Frame(kit.At(400, 0), false);
        Assert.Equal(button.disabledColor, image.stateTint);
    }

    [Fact]
    public void CanvasGroupBlocksRaycastsFalseLetsThePointerThrough()
    {
        using var kit = new UiKit();
        var world = new GameObject("World").AddComponent<WorldPress>();
        var button = kit.Button("B", 0, 0);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The group sits on the canvas object and so covers the button below it. The press reaches
        // the world, and a direct Press on the button is refused as well.
        kit.Canvas.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        kit.Tap(kit.At(0, 0));
        Assert.Equal(0, clicks);
        Assert.Equal(1, world.presses);
        Assert.False(kit.Ui.Press(button.gameObject));
    }

    [Fact]
    public void ScrollDragMovesContentClampedAndCancelsTheButtonUnderThePress()
    {
        using var kit = new UiKit();
        var view = kit.Widget("View", 0, 0, 400, 200);
        view.AddComponent<Image>();
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var content = kit.Widget("Content", 0, 0, 1200, 200, view.transform).GetComponent<UiRect>()!;
        // Anchored at the view's left edge, the content starts at x = 0 and scrolls towards
        // negative x. Its furthest position is 400 - 1200 = -800.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(1200, 200);
        scroll.content = content;
        // The card's position counts from the content's centre, 600 from its left end, so its
        // middle is 600 - 550 = 50 in. The view's left edge is at -200, which puts it at -150 on
        // the canvas.
        var card = kit.Button("Card", -550, 0, 100, 100, content.transform);
        int clicks = 0;
        card.onClick.AddListener(() => clicks++);
        // the card is 50 design px in from the content's left end, which starts at the view's left edge
        var start = kit.At(-150, 0);

        // This has to come first, while the content is still at its start and the card lies under
        // the pointer.
        kit.Tap(start, start + new Vector2(-5, 0)); // under the threshold: a click
        Assert.Equal(1, clicks);

        // The press begins on the card, but the drag takes it over, so the release adds no click
        // and the count stays at 1.
        kit.Tap(start, start + new Vector2(-150, 0), start + new Vector2(-300, 0));
        Assert.Equal(1, clicks);
        // the content follows the pointer from where the drag began (150 px on), then glides on
        Assert.True(content.anchoredPosition.X < -150, $"content at {content.anchoredPosition}");
        Assert.Equal(0, content.anchoredPosition.Y);

        // The short first step passes the drag threshold, so the jump that follows counts in full
        // as scrolling and runs far beyond the 800 pixels available.
        kit.Tap(start, start + new Vector2(-20, 0), start + new Vector2(-2000, 0)); // far past the end: clamped
        Assert.Equal(-800, content.anchoredPosition.X, 1);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 3);

        scroll.ResetToStart();
        Assert.Equal(Vector2.Zero, content.anchoredPosition);
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 3);
    }
}
