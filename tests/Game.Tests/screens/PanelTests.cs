/*
 * Checks the timing of interface motion: panels sliding and fading in and out through UIBase, and
 * a coin flying to a target. Each test opens a MenuFixture first, which provides the runtime and
 * an empty scene for the objects built by hand. Time moves only through the fixture's Seconds, so
 * checks can be placed just before and just after a change is due.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.screens;

public class PanelTests
{
    /// <summary>
    /// The panel is inactive before UIBase is added, and callers activate it only once needFade and
    /// the elements are set, so the slide-in starts with them in place.
    /// </summary>
    private static (GameObject panel, UIBase ui, Transform top, Image topImage) Panel(MenuFixture f, bool needFade = true)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        panel.transform.SetParent(canvas.transform, false);
        var top = new GameObject("Top");
        top.transform.SetParent(panel.transform, false);
        top.transform.localPosition = new Vector3(10, 20, 0);
        var image = top.AddComponent<Image>();
        var ui = panel.AddComponent<UIBase>();
        ui.needFade = needFade;
        ui.topElements.elements = new[] { top.transform };
        return (panel, ui, top.transform, image);
    }

    [Fact]
    public void PanelSlidesInAndTweenOutHidesItWithElementsBackInPlace()
    {
        using var f = new MenuFixture();
        var (panel, ui, top, image) = Panel(f);
        panel.SetActive(true);
        // On activation the element jumps 500 units up, from y = 20 to 520, with alpha 0, and then
        // travels back to its own place.
        Assert.Equal(new Vector3(10, 520, 0), top.localPosition);
        Assert.Equal(0f, image.alpha);
        f.Seconds(0.5f);
        Assert.Equal(new Vector3(10, 20, 0), top.localPosition);
        Assert.Equal(1f, image.alpha);

        ui.TweenOutAllElements();
        f.Seconds(0.45f);
        Assert.True(panel.activeSelf); // 0.4 s of motion + 0.2 s
        Assert.Equal(0f, image.alpha);
        // At 0.65 s the 0.6 s total is over: the panel is inactive and its element is back at y =
        // 20, ready to be shown again.
        f.Seconds(0.2f);
        Assert.False(panel.activeSelf);
        Assert.Equal(new Vector3(10, 20, 0), top.localPosition);
    }

    [Fact]
    public void WithoutFadeInTheElementsStillFadeOut()
    {
        using var f = new MenuFixture();
        var (panel, ui, _, image) = Panel(f, needFade: false);
        panel.SetActive(true);
        Assert.Equal(1f, image.alpha);
        f.Seconds(0.5f);
        ui.TweenOutAllElements();
        // 0.42 s falls after the 0.4 s of motion but before the panel is hidden at 0.6 s. needFade
        // only governs the way in, where alpha was 1 from the start.
        f.Seconds(0.42f);
        Assert.Equal(0f, image.alpha);
    }

    [Fact]
    public void EmptyPanelHidesAfterAFifthOfASecond()
    {
        using var f = new MenuFixture();
        var go = new GameObject("Empty");
        var ui = go.AddComponent<UIBase>();
        ui.TweenOutAllElements();
        // With no elements there is no motion to wait for, only the final 0.2 s: still active at
        // 0.16 s, hidden by 0.22 s.
        f.Seconds(0.16f);
        Assert.True(go.activeSelf);
        f.Seconds(0.06f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void CoinFliesToItsTargetAndIsDestroyedAtHalfOpacity()
    {
        using var f = new MenuFixture();
        var parent = new GameObject("Parent");
        var target = new GameObject("Target");
        target.transform.SetParent(parent.transform, false);
        target.transform.localPosition = new Vector3(300, 200, 0);
        var coin = new GameObject("Coin");
        coin.transform.SetParent(parent.transform, false);
        var image = coin.AddComponent<Image>();
        coin.AddComponent<CoinAnimation>().Animate(0.5f, target.transform);
        f.Seconds(1.2f);
        // A destroyed object converts to false, so this check and the last one place the coin's
        // end between 1.2 s and 1.3 s. Its alpha is still at least 0.5 shortly before that.
        Assert.True(coin);
        Assert.InRange(image.alpha, 0.5f, 0.6f);
        f.Seconds(0.1f);
        Assert.False(coin);
    }
}
